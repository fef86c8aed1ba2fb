/*
 * Builds a UI tree under a new canvas root and attaches one behaviour that animates it. Build
 * creates the objects from the root down, using Place for a fixed-size rectangle pinned to a point
 * of its parent, Inset for one that stretches with its parent, and SetText for labels. It keeps
 * references to the two fills, the number and the button, and hands them to DemoClock last, once
 * they exist. From then on DemoClock derives what it shows from the engine's time and its own
 * startedAt, which a press of Play moves.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// A small UI canvas for the placeholder scene that shows the UI drawing at work: a framed rounded panel with a
/// heading, a time bar (a horizontal fill), a countdown ring (a radial fill) with its number, a tilted badge and a
/// Play button whose press restarts the countdown. It sits at the bottom centre of the window.
/// </summary>
public static class DemoCanvas
{
    public static readonly Color PanelColor = Color.FromRgb(0x24336E);
    public static readonly Color FrameColor = Color.FromRgb(0x4A5FA8);
    public static readonly Color TextColor = Color.FromRgb(0xF4F1E8);
    public static readonly Color MutedTextColor = Color.FromRgb(0xA9B4D8);
    public static readonly Color TrackColor = Color.FromRgb(0x16224E);
    public static readonly Color BarColor = Color.FromRgb(0x3FA9E0);
    public static readonly Color RingColor = Color.FromRgb(0xF2A93B);
    public static readonly Color ButtonColor = Color.FromRgb(0x5BC46A);
    public static readonly Color BadgeColor = Color.FromRgb(0xE8584A);

    /// <summary>The panel's size in canvas units and its distance from the bottom of the canvas.</summary>
    public static readonly Vector2 PanelSize = new(720f, 400f);

    public const float PanelMargin = 32f;

    // White shapes, coloured by each graphic: one texture per shape and size serves every colour.
    private static readonly Sprite Pill = new("ui_demo_pill", SpriteShape.Panel, Color.White, 100f, 100f);
    private static readonly Sprite Disc = new("ui_demo_disc", SpriteShape.Circle, Color.White, 200f, 200f);
    private static readonly Sprite Badge = new("ui_demo_badge", SpriteShape.RoundedSquare, Color.White, 140f, 54f);
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below PanelColor and
    /// FrameColor; above them it would read default colours.
    /// </summary>
    private static readonly Sprite FramedPanel = new("ui_demo_panel", SpriteShape.Panel, PanelColor, 120f, 120f) { AccentColor = FrameColor };

    /// <summary>
    /// Returns the canvas root, with everything else below it. DemoSceneFactory calls this inside
    /// its BeginBuild scope.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject("Demo Canvas");
        root.AddComponent<Canvas>(c => c.SortingOrder = 10);
        root.AddComponent<UIRect>();

        // Anchor and pivot are both the bottom centre, so the positive y offset lifts the panel by
        // PanelMargin. Children pinned to the top therefore use negative y offsets to move down.
        var panel = Place(scene, "Panel", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, PanelMargin), PanelSize);
        panel.AddComponent<Image>(i => i.Sprite = FramedPanel);

        var heading = Place(scene, "Heading", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -30f), new Vector2(400f, 72f));
        heading.AddComponent<UIText>(t => SetText(t, "Interface", 54f, TextColor, TextAlignment.Left, bold: true));

        var label = Place(scene, "Time Label", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -110f), new Vector2(400f, 42f));
        label.AddComponent<UIText>(t => SetText(t, "Time left", 32f, MutedTextColor, TextAlignment.Left, bold: false));

        var track = Place(scene, "Time Bar", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -160f), new Vector2(400f, 44f));
        track.AddComponent<Image>(i =>
        {
            i.Sprite = Pill;
            i.Color = TrackColor;
        });
        // The margin of 7 leaves a 386 by 30 fill inside the 400 by 44 track, so a rim of the
        // track stays visible around it.
        var bar = Inset(scene, "Time Fill", track, 7f);
        var barFill = bar.AddComponent<FillImage>(f =>
        {
            f.Sprite = Pill;
            f.Color = BarColor;
            f.FillMethod = FillMethod.Horizontal;
        });

        var ring = Place(scene, "Countdown", panel, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-52f, -6f), new Vector2(212f, 212f));
        ring.AddComponent<Image>(i =>
        {
            i.Sprite = Disc;
            i.Color = TrackColor;
        });
        var ringFill = Inset(scene, "Countdown Fill", ring, 0f).AddComponent<FillImage>(f =>
        {
            f.Sprite = Disc;
            f.Color = RingColor;
            f.FillMethod = FillMethod.Radial360;
            f.FillOrigin = 2;
        });
        // Covers the middle of the disc in the panel's own colour, so only a band 24 units wide
        // shows as a ring: 212 - 2 * 24 leaves a hole 164 across. It must come after the fill and
        // before the number, and its colour must follow PanelColor.
        Inset(scene, "Countdown Hole", ring, 24f).AddComponent<Image>(i =>
        {
            i.Sprite = Disc;
            i.Color = PanelColor;
        });
        // The "5" is only a starting value; DemoClock overwrites it on each frame.
        var number = Inset(scene, "Countdown Number", ring, 0f).AddComponent<UIText>(t => SetText(t, "5", 88f, TextColor, TextAlignment.Center, bold: true));

        var button = Place(scene, "Play Button", panel, Vector2.Zero, Vector2.Zero, new Vector2(44f, 40f), new Vector2(280f, 104f));
        button.AddComponent<Image>(i =>
        {
            i.Sprite = Pill;
            i.Color = ButtonColor;
        });
        var play = button.AddComponent<Button>();
        Inset(scene, "Play Label", button, 0f).AddComponent<UIText>(t => SetText(t, "Play", 50f, Color.White, TextAlignment.Center, bold: true));

        var badge = Place(scene, "Badge", panel, Vector2.One, Vector2.One, new Vector2(-92f, -4f), new Vector2(140f, 54f));
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        badge.AddComponent<Image>(i =>
        {
            i.Sprite = Badge;
            i.Color = BadgeColor;
        });
        Inset(scene, "Badge Label", badge, 0f).AddComponent<UIText>(t => SetText(t, "NEW", 32f, Color.White, TextAlignment.Center, bold: true));

        root.AddComponent<DemoClock>(c =>
        {
            c.Bar = barFill;
            c.Ring = ringFill;
            c.Number = number;
            c.Play = play;
        });
        return root;
    }

    /// <summary>
    /// Gives both anchors the same point, so the rectangle keeps the given size instead of
    /// stretching with its parent. Callers pass the same value for anchor and pivot, which makes
    /// position the offset between matching points of child and parent.
    /// </summary>
    private static SceneObject Place(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>A child covering its parent less a margin on every side.</summary>
    private static SceneObject Inset(Scene scene, string name, SceneObject parent, float margin)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UIRect>(r =>
        {
            r.StretchToParent();
            r.OffsetMin = new Vector2(margin, margin);
            // The upper corner moves inwards by a negative offset; a positive one would push the
            // child past its parent's edge.
            r.OffsetMax = new Vector2(-margin, -margin);
        });
        return obj;
    }

    private static void SetText(UIText text, string value, float size, Color color, TextAlignment alignment, bool bold)
    {
        text.Text = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
    }

    /// <summary>Drives the demo: the bar breathes, the ring counts five seconds down and Play starts it again.</summary>
    private sealed class DemoClock : Behaviour
    {
        private const float Countdown = 5f;

        /// <summary>
        /// Indexed by the whole seconds left, so showing a number builds no new string per frame. A
        /// Countdown above 5 needs more entries, or the clamp in OnFrame would hold the display at
        /// "5".
        /// </summary>
        private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5"];

        public FillImage? Bar { get; set; }

        public FillImage? Ring { get; set; }

        public UIText? Number { get; set; }

        public Button? Play { get; set; }

        // Begins part-way through, so a still of the first frames shows a partly drained ring.
        private float startedAt = -2f;

        protected override void OnCreate()
        {
            // Play is read just this once, so it must be set before OnCreate runs, as Build's
            // callback does; a button assigned later would not restart the countdown.
            Play?.OnClick.AddListener(Restart);
        }

        protected override void OnFrame()
        {
            float now = Time.Time;
            if (Bar != null)
            {
                // Swings between 0.25 and 0.85, so the bar is never empty or full; one cycle takes
                // 2π / 1.3, about 4.8 seconds.
                Bar.FillAmount = 0.55f + 0.3f * MathF.Sin(now * 1.3f);
            }

            // The remainder makes the countdown loop without a reset. With startedAt at -2 and now
            // at 0, 2 % 5 leaves 3 seconds, so the ring is 0.6 full; at now = 3 the remainder is 0
            // and left jumps back to 5.
            float left = Countdown - (now - startedAt) % Countdown;
            if (Ring != null)
            {
                Ring.FillAmount = left / Countdown;
            }

            if (Number != null)
            {
                // Rounds up, so 3.2 seconds left shows "4" and "1" stays until the wrap to "5".
                // The clamp keeps the index inside Digits.
                Number.Text = Digits[Math.Clamp((int)MathF.Ceiling(left), 0, Digits.Length - 1)];
            }
        }

        /// <summary>
        /// Makes the elapsed time zero, so the next frame computes from a full 5 seconds.
        /// </summary>
        private void Restart() => startedAt = Time.Time;
    }
}

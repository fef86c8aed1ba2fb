/*
 * Sends pointer input through a headless host to check which UI object is hit, who receives the
 * press and release, and when a button clicks. Most scenes place a button near the canvas corner
 * and tap a point computed separately from its layout, so a placement error shows up as a missed
 * click. Other tests call Raycast directly or read the opacity that nested groups produce. Pointer
 * changes take effect when the host steps, so each one is followed by a frame before its result is
 * read.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.UI;

public class UIInputTests
{
    /// <summary>
    /// Takes both the down and the up event, so it can own a press and show whether the release
    /// came back to it. The name in each entry tells the recorders apart.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Journal { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.up");
    }

    /// <summary>A 300x120 button held 40 units from the right and 60 from the top of the canvas.</summary>
    private static (Button Button, int[] Clicks) AddCornerButton(UiFixture ui)
    {
        var rect = ui.Add("button", place: r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
            r.AnchoredPosition = new Vector2(-40, -60);
            r.SizeDelta = new Vector2(300, 120);
        });
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var clicks = new int[1];
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    /// <summary>The button's rectangle in screen pixels, worked out from the canvas scale alone.</summary>
    private static Rect ExpectedScreenRect(UiFixture ui)
    {
        float scale = ui.Canvas.ScaleFactor;
        var size = ui.Canvas.Size;
        return new Rect((size.X - 340) * scale, (size.Y - 180) * scale, 300 * scale, 120 * scale);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_press_and_release_over_the_button_fires_it_once(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var (_, clicks) = AddCornerButton(ui);
        ui.Host.Start();
        var screen = ExpectedScreenRect(ui);

        ui.Tap(screen.Center);
        // Idle frames after the tap would expose a click that repeats while no input arrives.
        ui.Host.Step(5);
        Assert.Equal(1, clicks[0]);

        // Just outside each edge nothing is hit.
        ui.Tap(new Vector2(screen.x - 2, screen.Center.Y));
        ui.Tap(new Vector2(screen.Center.X, screen.YMax + 2));
        ui.Tap(new Vector2(screen.Center.X, screen.y - 2));
        Assert.Equal(1, clicks[0]);

        // Just inside the corners it is.
        ui.Tap(screen.Min + new Vector2(2, 2));
        ui.Tap(screen.Max - new Vector2(2, 2));
        // One click from the centre tap plus one from each of the two corner taps.
        Assert.Equal(3, clicks[0]);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_press_inside_released_outside_does_not_fire(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var (button, clicks) = AddCornerButton(ui);
        ui.Host.Start();
        var screen = ExpectedScreenRect(ui);

        ui.Host.Pointer.DownAt(screen.Center);
        ui.Host.Step();
        // Checked while the pointer is still down: the press must show in the button's state
        // before any release.
        Assert.True(UIInput.PointerOverUI);
        Assert.Equal(ButtonState.Pressed, button.State);

        // The canvas holds no other graphic, so near the lower-left corner the pointer is over no
        // UI even though the press began on the button.
        ui.Host.Pointer.MoveTo(new Vector2(10, 10));
        ui.Host.Step();
        Assert.False(UIInput.PointerOverUI);
        ui.Host.Pointer.Up();
        ui.Host.Step(2);
        Assert.Equal(0, clicks[0]);

        // A press outside released inside does not fire either.
        ui.Tap(new Vector2(10, 10), screen.Center);
        Assert.Equal(0, clicks[0]);
    }

    /// <summary>
    /// The popup canvas sorts above the button's canvas and its image covers the whole of it. With
    /// blocking on, the image takes the tap and the button counts 0; with blocking off, the tap
    /// falls through and it counts 1. The group sits on the popup's root, so its setting has to
    /// reach the image below it.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_popup_group_that_blocks_hits_shields_the_button_below(bool blocksPointerHits, int expectedClicks)
    {
        var ui = new UiFixture(540, 960);
        var (_, clicks) = AddCornerButton(ui);
        var popup = ui.AddCanvas(sortingOrder: 10);
        popup.AddComponent<OpacityGroup>(g => g.BlocksPointerHits = blocksPointerHits);
        var overlay = ui.AddStretched("overlay", popup);
        overlay.SceneObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));
        ui.Host.Start();

        ui.Tap(ExpectedScreenRect(ui).Center);

        Assert.Equal(expectedClicks, clicks[0]);
    }

    [Fact]
    public void A_later_sibling_is_on_top_and_a_non_interactable_group_gates_the_button()
    {
        var ui = new UiFixture();
        var (button, clicks) = AddCornerButton(ui);
        var centre = ExpectedScreenRect(ui).Center;
        var cover = ui.AddStretched("cover");
        var coverImage = cover.SceneObject.AddComponent<Image>();
        ui.Host.Start();

        // The cover has no handler of its own, yet its image being on top is enough to keep the
        // tap from the button.
        ui.Tap(centre);
        Assert.Equal(0, clicks[0]);

        // The cover must leave the hit test first; otherwise it would go on stopping taps and the
        // next zero would say nothing about the group.
        coverImage.RaycastTarget = false;
        var group = button.SceneObject.AddComponent<OpacityGroup>(g => g.Interactable = false);
        ui.Tap(centre);
        Assert.Equal(0, clicks[0]);
        Assert.Equal(ButtonState.Disabled, button.State);

        group.Interactable = true;
        ui.Tap(centre);
        // A total of 1 also shows that the two refused taps were not kept and delivered later.
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void The_press_goes_to_the_nearest_down_handler_up_the_hierarchy_and_its_release_back_to_it()
    {
        var ui = new UiFixture();
        var panel = ui.AddStretched("panel");
        var panelRecorder = panel.SceneObject.AddComponent<Recorder>();
        var inner = ui.Add("inner", panel.SceneObject, r => r.SizeDelta = new Vector2(400, 400));
        var innerRecorder = inner.SceneObject.AddComponent<Recorder>();
        var label = ui.Add("label", inner.SceneObject);
        label.SceneObject.AddComponent<Image>();
        ui.Host.Start();

        // The label sits at the centre; the inner panel has no graphic of its own and is reached through it.
        ui.Tap(new Vector2(540, 960), new Vector2(5, 5));
        Assert.Equal(new[] { "inner.down", "inner.up" }, innerRecorder.Journal);
        Assert.Empty(panelRecorder.Journal);
    }

    /// <summary>
    /// The box keeps its default size; the numbers fit a 100-unit square. Its side is then 50 from
    /// the centre, so 80 misses, and doubled to 100 it hits. Turned by 45 degrees, a corner reaches
    /// about 70.7 along x, so 60 hits, while (45, 45) is about 63.6 away towards a flat side 50
    /// from the centre and misses.
    /// </summary>
    [Fact]
    public void Hits_follow_scale_and_rotation_about_the_pivot()
    {
        var ui = new UiFixture();
        var box = ui.Add("box");
        box.SceneObject.AddComponent<Image>();
        ui.Host.Start();
        var centre = new Vector2(540, 960);

        ui.Host.Step();
        Assert.Null(ui.Host.Engine.UI.Raycast(centre + new Vector2(80, 0)));

        box.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Host.Step();
        Assert.NotNull(ui.Host.Engine.UI.Raycast(centre + new Vector2(80, 0)));

        box.Transform.LocalScale = Vector3.One;
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        ui.Host.Step();
        Assert.NotNull(ui.Host.Engine.UI.Raycast(centre + new Vector2(60, 0)));
        Assert.Null(ui.Host.Engine.UI.Raycast(centre + new Vector2(45, 45)));
    }

    [Fact]
    public void Opacity_groups_multiply_their_alpha_down_the_hierarchy()
    {
        var ui = new UiFixture();
        var outer = ui.AddStretched("outer");
        outer.SceneObject.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        var inner = ui.AddStretched("inner", outer.SceneObject);
        inner.SceneObject.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        var image = inner.SceneObject.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.8f));
        var fresh = ui.AddStretched("fresh", inner.SceneObject);
        fresh.SceneObject.AddComponent<OpacityGroup>(g => { g.Alpha = 0.9f; g.IgnoreParentGroups = true; });
        var freshImage = fresh.SceneObject.AddComponent<Image>();
        ui.Host.Start();
        ui.Host.Step();

        // The image multiplies both groups and its own colour: 0.5 * 0.5 * 0.8 = 0.2. The fresh
        // group ignores its parents, so its image has 0.9 and not 0.225. EffectiveAlpha covers the
        // groups without the image colour, hence 0.25.
        Assert.Equal(0.2f, image.DrawColor.a, 5);
        Assert.Equal(0.9f, freshImage.DrawColor.a, 5);
        Assert.Equal(0.25f, OpacityGroup.EffectiveAlpha(inner.SceneObject), 5);
    }
}

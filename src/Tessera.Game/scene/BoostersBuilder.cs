using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The boosters: the manager (it subscribes to the game's set-up after the tray and the play controller), its
/// hammer figure, the templates of the two sweepers, and, called from the game screen's HUD, the row of four
/// booster buttons under the tray.
/// </summary>
public static class BoostersBuilder
{
    /// <summary>Physics layer of the sweepers: off the pointer's layer, so a tap on a cell never hits one.</summary>
    public const int SweeperLayer = 8;

    public const int SweeperOrder = 85;
    public const int HammerOrder = 86;

    /// <summary>World units per second: a sweep crosses the largest board well before its step is saved.</summary>
    public const float SweepSpeed = 18f;

    /// <summary>A sweeper hides itself this long after it starts, once its step is saved and the tray checked.</summary>
    public const float SweepLifetime = 1.2f;

    public const float HammerStrikeLength = 0.45f;

    /// <summary>Diameter of a booster button, in canvas units of the reference column.</summary>
    public const float ButtonSize = 120f;

    /// <summary>Height of the buttons' centres above the bottom of the reference column: below the tray on every board.</summary>
    public const float ButtonY = 80f;

    public const float ButtonSpacing = 220f;

    /// <summary>Layout ids of the buttons, in button order (hammer, row, column, take-back).</summary>
    public static readonly string[] ButtonIds = ["booster.hammer", "booster.row", "booster.column", "booster.undo"];

    private static readonly string[] ButtonIcons = ["hammer", "arrow", "sword", "undo"];

    private static readonly BoosterManager.BoosterType[] Types =
    [
        BoosterManager.BoosterType.ONE_BLOCK_DESTROY,
        BoosterManager.BoosterType.ONE_HORIZONTAL,
        BoosterManager.BoosterType.ONE_VERTICAL,
        BoosterManager.BoosterType.BACK,
    ];

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(Scene scene, GameSceneRefs refs)
    {
        var obj = scene.CreateObject("BoosterManager");
        var (hammer, strike) = BuildHammer(scene, obj);
        refs.BoosterManager = obj.AddComponent<BoosterManager>(m =>
        {
            foreach (var type in Types)
            {
                m.hintInfors.Add(new HintInfor { boosterType = type, start = 1 });
            }

            m.hammerObj = hammer;
            m.hammerAnimation = strike;
        });

        refs.TemplatesManager.arrowTemplate = Sweeper("Row sweeper", "arrow", horizontal: true, figureTurn: 0f, size: 1.2f);
        // Turned over so that its up axis points down the column; the sword's blade then points down too.
        refs.TemplatesManager.swordTemplate = Sweeper("Column sweeper", "sword", horizontal: false, figureTurn: -45f, size: 1.4f);
    }

    /// <summary>The four booster buttons in the game screen's reference column, each with its mark, icon and stock label.</summary>
    public static void BuildButtons(Scene scene, GameSceneRefs refs, SceneObject column)
    {
        var manager = refs.BoosterManager;
        for (int i = 0; i < ButtonIds.Length; i++)
        {
            int index = i;
            // The holder is what the window's shape moves and scales; the button's own scale grows it when selected.
            var holder = UiKit.Place(scene, $"Holder {ButtonIds[i]}", column, Bottom, new Vector2((i - 1.5f) * ButtonSpacing, ButtonY), new Vector2(ButtonSize));
            var obj = UiKit.Stretch(scene, $"Button {ButtonIds[i]}", holder);
            UiKit.Paint(obj, UiKit.Disc, UiKit.ButtonColor, hits: true);
            var layoutId = obj.AddComponent<LayoutId>(l => l.Id = ButtonIds[index]);
            obj.AddComponent<SoundButton>();
            var button = obj.AddComponent<Button>();
            button.OnClick.AddListener(() => manager.OnEventUseBooster(index));

            // First child: the selection mark, shown while the button is selected.
            var mark = UiKit.Stretch(scene, "Selected", obj);
            UiKit.Paint(mark, UiKit.Disc, UiKit.Accent);
            mark.SetActive(false);

            UiKit.Paint(UiKit.Place(scene, "Icon", obj, Middle, new Vector2(0f, 8f), new Vector2(ButtonSize * 0.52f)), UiKit.Icon(ButtonIcons[i]), UiKit.TextColor);
            var badge = UiKit.Place(scene, "Stock", obj, Middle, new Vector2(ButtonSize * 0.35f, -ButtonSize * 0.35f), new Vector2(118f, 42f));
            UiKit.Paint(badge, UiKit.Pill, UiKit.TextColor);
            // On its own object: a canvas draws only the first graphic of an object.
            var label = UiKit.Text(UiKit.Stretch(scene, "Label", badge), "", 28f, UiKit.Backdrop, bold: true);
            layoutId.Label = label;

            manager.rectButtonsBooster[i] = obj.GetComponent<UIRect>();
            refs.GameManager.buttonsInGame.Add(button);
            switch (i)
            {
                case 0:
                    manager.textBoosterOneBlock = label;
                    break;
                case 1:
                    manager.textBoosterOneHorizontal = label;
                    break;
                case 2:
                    manager.textBoosterOneVertical = label;
                    break;
                default:
                    manager.textBoosterBack = label;
                    break;
            }
        }
    }

    /// <summary>
    /// The hammer, hidden until it strikes: it stands beside the cell and swings its head onto it about its handle's
    /// end, the blow landing at the moment the block is destroyed, then hides itself.
    /// </summary>
    private static (SceneObject Hammer, AnimationPlayer Strike) BuildHammer(Scene scene, SceneObject parent)
    {
        const float size = 1.4f;
        var hammer = scene.CreateObject("Hammer", parent);
        var arm = scene.CreateObject("Arm", hammer);
        arm.Transform.LocalPosition = new Vector3(0.5f, -0.2f, 0f);
        var figure = scene.CreateObject("Figure", arm);
        // The icon's handle end (its lower left) on the arm's pivot.
        figure.Transform.LocalPosition = new Vector3(0.39f, 0.47f, 0f);
        figure.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("hammer_figure", SpriteShape.Icon, UiKit.TextColor, size, size) { Text = "hammer" };
            r.SortingOrder = HammerOrder;
        });

        float impact = BoosterManager.HammerStrikeDelay / HammerStrikeLength;
        var clip = new AnimationClip("strike", HammerStrikeLength, (obj, t) =>
        {
            float angle = t < 0.35f
                ? -20f * Utilities.EaseOut(t / 0.35f)
                : t < impact ? -20f + 138f * Utilities.EaseIn((t - 0.35f) / (impact - 0.35f)) : 118f;
            obj.Transform.Children[0].LocalEulerAngles = new Vector3(0f, 0f, angle);
        });
        var strike = hammer.AddComponent<AnimationPlayer>(p =>
        {
            p.Clips.Add(clip);
            p.Finished = player => player.SceneObject.SetActive(false);
        });
        hammer.SetActive(false);
        return (hammer, strike);
    }

    private static Template Sweeper(string name, string icon, bool horizontal, float figureTurn, float size) =>
        new(name, scene =>
        {
            var root = scene.CreateObject(name);
            root.Layer = SweeperLayer;
            if (!horizontal)
            {
                root.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            }

            root.AddComponent<Rigidbody2D>(b =>
            {
                b.IsKinematic = true;
                b.GravityScale = 0f;
            });
            // Long along its path, thin across it: it meets the cells of its own row or column only.
            root.AddComponent<BoxCollider2D>(c =>
            {
                c.IsTrigger = true;
                c.Size = horizontal ? new Vector2(0.6f, 0.3f) : new Vector2(0.3f, 0.6f);
            });
            root.AddComponent<BoosterMoveDestroy>(m =>
            {
                m.speed = SweepSpeed;
                m.horizontal = horizontal;
            });
            root.AddComponent<DestroyByTime>(d =>
            {
                d.hideObject = true;
                d.destroyTime = SweepLifetime;
            });
            var figure = scene.CreateObject("Figure", root);
            figure.Transform.LocalEulerAngles = new Vector3(0f, 0f, figureTurn);
            figure.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = new Sprite($"{icon}_sweeper", SpriteShape.Icon, UiKit.TextColor, size, size) { Text = icon };
                r.SortingOrder = SweeperOrder;
            });
            return root;
        });
}

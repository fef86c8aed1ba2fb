using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The placement hint: its behaviour with the marks it draws over the board and the tray (built with the world),
/// and, called from the game screen's HUD, its button under the gear.
/// </summary>
public static class HintBuilder
{
    public const string ButtonId = "hint";

    /// <summary>Above the blocks and their highlight, below the pieces.</summary>
    public const int CellMarkOrder = 12;

    /// <summary>Just below the tray's pieces.</summary>
    public const int TrayMarkOrder = PiecesBuilder.PieceBlockOrder - 1;

    /// <summary>Diameter of the disc behind the hinted tray slot: a resting piece reaches 1.25 units from its centre.</summary>
    public const float TrayMarkSize = 2.8f;

    /// <summary>The button's size and its place in the reference column (top right, under the gear).</summary>
    public const float ButtonSize = 130f;

    public static readonly Vector2 ButtonPosition = new(-100f, -260f);

    /// <summary>Its place in a landscape window's side panel: between Home and the gear.</summary>
    public static readonly Vector2 LandscapePosition = new(0f, 860f);

    public static readonly Color MarkColor = Color.White;

    public static void Build(Scene scene, GameSceneRefs refs)
    {
        var art = refs.Art;
        var root = scene.CreateObject("PlacementHints");
        int largest = 0;
        foreach (var kind in BoardKinds.All)
        {
            foreach (var cells in kind.PieceCells)
            {
                largest = Math.Max(largest, cells.Length);
            }
        }

        var marks = new List<SpriteRenderer>();
        for (int i = 0; i < largest; i++)
        {
            var mark = scene.CreateObject($"Hint Mark {i}", root).AddComponent<SpriteRenderer>(r => r.SortingOrder = CellMarkOrder);
            mark.SceneObject.SetActive(false);
            marks.Add(mark);
        }

        var tray = scene.CreateObject("Hint Tray Mark", root).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("hint_tray_mark", SpriteShape.Circle, Color.White, TrayMarkSize, TrayMarkSize);
            r.SortingOrder = TrayMarkOrder;
        });
        tray.SceneObject.SetActive(false);

        refs.PlacementHints = root.AddComponent<PlacementHints>(h =>
        {
            h.marks = marks;
            h.trayMark = tray;
            h.squareMark = new Sprite("hint_mark_square", SpriteShape.RoundedSquare, Color.White, art.SquareEmpty.Width, art.SquareEmpty.Height);
            h.hexaMark = new Sprite("hint_mark_hexa", SpriteShape.Hexagon, Color.White, art.HexEmpty.Width, art.HexEmpty.Height);
            h.color = MarkColor;
        });

        // Every hint shown counts in the played slot's statistics.
        var statistics = refs.StatisticsManager;
        refs.PlacementHints.HintShown += statistics.CountHintUsed;
    }

    /// <summary>The hint button in the game screen's reference column; the behaviour keeps it enabled only while a hint can be shown.</summary>
    public static Button BuildButton(Scene scene, GameSceneRefs refs, SceneObject column)
    {
        var hints = refs.PlacementHints;
        var button = UiKit.Button(scene, ButtonId, column, new Vector2(1f, 1f), ButtonPosition, new Vector2(ButtonSize), UiKit.Disc, UiKit.ButtonColor, "bulb", null, 0f,
            () => hints.ShowHint());
        hints.button = button;
        return button;
    }
}

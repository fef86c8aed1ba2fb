/*
 * Builds four static pictures out of tiles, icons and hexagons placed through UiKit, each under
 * its own root stretched over the same area. BuildAll is the entry point: it runs one method per
 * picture and hands the roots back switched off. Time and Bomb share the tray row drawn by Queue,
 * and Tile and Hex do the placing and painting of single blocks. Positions are offsets from the
 * parent's middle with y growing upwards, apart from the time bar's fill, which hangs on the bar's
 * left edge.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The small pictures of the mode cards, one per <see cref="GameMode"/>, made of the game's own blocks and icons:
/// a row filling the clock (time), a board with a counting bomb (bomb), the three ways of a hexagonal line (hexa),
/// and a row being cleared (classic). The time and bomb pictures also show the tray's queue.
/// </summary>
public static class ModeCardArt
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Color Blue = Color.FromRgb(0x3FA9E0);

    /// <summary>
    /// The roots overlap in one area, so all start inactive and the caller has to switch on the one
    /// it wants. The list's order is fixed here: classic, time, bomb, hexa.
    /// </summary>
    public static List<SceneObject> BuildAll(Scene scene, SceneObject area)
    {
        // Height is width times 2/√3, about 115.5 for 100, the proportions of a regular hexagon
        // standing on a corner.
        var hex = new Sprite("ui_hex_block", SpriteShape.HexBlock, Color.White, 100f, 100f * 2f / MathF.Sqrt(3f));
        var pictures = new List<SceneObject>
        {
            Classic(scene, area),
            Time(scene, area),
            Bomb(scene, area),
            Hexa(scene, area, hex),
        };
        foreach (var picture in pictures)
        {
            picture.SetActive(false);
        }

        return pictures;
    }

    private static SceneObject Classic(Scene scene, SceneObject area)
    {
        var root = UiKit.Stretch(scene, "Classic Picture", area);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 6; x++)
            {
                bool row = y == 1;
                // The middle row is the one being cleared. Elsewhere every third cell on a
                // diagonal is Track: x 0 and 3 in the top row, 1 and 4 in the bottom one.
                var colour = row ? UiKit.Accent : (x + y) % 3 == 0 ? UiKit.Track : UiKit.FrameColor;
                // Subtracting 2.5 centres six columns, from -240 to 240; 1 - y puts row 0 on top.
                Tile(scene, root, new Vector2((x - 2.5f) * 96f, (1 - y) * 96f), colour);
            }
        }

        return root;
    }

    private static SceneObject Time(Scene scene, SceneObject area)
    {
        var root = UiKit.Stretch(scene, "Time Picture", area);
        for (int x = 0; x < 5; x++)
        {
            Tile(scene, root, new Vector2(-300f + x * 84f, 110f), UiKit.Accent, 76f);
        }

        UiKit.Paint(UiKit.Place(scene, "Arrow", root, Centre, new Vector2(130f, 110f), new Vector2(70f)), UiKit.Icon("arrow_right"), UiKit.MutedText);
        UiKit.Paint(UiKit.Place(scene, "Clock", root, Centre, new Vector2(260f, 110f), new Vector2(130f)), UiKit.Icon("clock"), UiKit.TextColor);
        var bar = UiKit.Place(scene, "Bar", root, Centre, new Vector2(0f, 0f), new Vector2(640f, 34f));
        UiKit.Paint(bar, UiKit.Pill, UiKit.PanelColor);
        // The offset of 224 is half the fill's width, so its left end meets the bar's. It covers
        // 448 of 640, or 70 percent; change offset and width together.
        UiKit.Paint(UiKit.Place(scene, "Fill", bar, new Vector2(0f, 0.5f), new Vector2(224f, 0f), new Vector2(448f, 34f)), UiKit.Pill, UiKit.Go);
        Queue(scene, root);
        return root;
    }

    private static SceneObject Bomb(Scene scene, SceneObject area)
    {
        var root = UiKit.Stretch(scene, "Bomb Picture", area);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                Tile(scene, root, new Vector2(-168f + x * 84f, 150f - y * 84f), y == 0 ? UiKit.Accent : UiKit.FrameColor, 76f);
            }
        }

        // Same spot and size as the top row's middle tile (x = 2: -168 + 168 = 0). The count sits
        // one 84 step lower, on the tile beneath.
        var bomb = UiKit.Place(scene, "Bomb", root, Centre, new Vector2(0f, 150f), new Vector2(76f));
        UiKit.Paint(bomb, UiKit.Icon("bomb"), UiKit.Backdrop);
        UiKit.Label(scene, "Count", root, Centre, new Vector2(0f, 66f), new Vector2(76f), "3", 54f, UiKit.Stop, bold: true);
        Queue(scene, root);
        return root;
    }

    private static SceneObject Hexa(Scene scene, SceneObject area, Sprite hex)
    {
        var root = UiKit.Stretch(scene, "Hexa Picture", area);
        const float W = 104f;
        // About 120 for W = 104. Rows 0.75 h apart and shifted by W / 2 keep all neighbouring
        // centres W apart; the 6 taken off the size leaves the gap.
        float h = W * 2f / MathF.Sqrt(3f);
        var size = new Vector2(W - 6f, h - 6f);

        // A flower of seven: each way through the middle is a line of three in its own colour.
        Hex(scene, root, hex, Vector2.Zero, size, UiKit.TextColor);
        Hex(scene, root, hex, new Vector2(-W, 0f), size, UiKit.Accent);
        Hex(scene, root, hex, new Vector2(W, 0f), size, UiKit.Accent);
        Hex(scene, root, hex, new Vector2(W / 2f, 0.75f * h), size, UiKit.Go);
        Hex(scene, root, hex, new Vector2(-W / 2f, -0.75f * h), size, UiKit.Go);
        Hex(scene, root, hex, new Vector2(-W / 2f, 0.75f * h), size, Blue);
        Hex(scene, root, hex, new Vector2(W / 2f, -0.75f * h), size, Blue);
        return root;
    }

    /// <summary>Three tray slots under the picture, the last piece sliding in from the right.</summary>
    private static void Queue(Scene scene, SceneObject root)
    {
        for (int i = 0; i < 3; i++)
        {
            // Slots stand at -220, -70 and 80, so the last ends at 140, leaving room for the arrow
            // at 170 and the incoming tile at 250.
            var slot = UiKit.Place(scene, $"Slot {i}", root, Centre, new Vector2(-220f + i * 150f, -120f), new Vector2(120f));
            UiKit.Paint(slot, UiKit.Pill, UiKit.PanelColor);
            Tile(scene, slot, Vector2.Zero, i == 2 ? UiKit.Accent.WithAlpha(0.55f) : UiKit.Accent, 60f);
        }

        Tile(scene, root, new Vector2(250f, -120f), UiKit.Accent, 60f);
        UiKit.Paint(UiKit.Place(scene, "Slide", root, Centre, new Vector2(170f, -120f), new Vector2(56f)), UiKit.Icon("arrow_left"), UiKit.TextColor);
    }

    private static void Tile(Scene scene, SceneObject parent, Vector2 at, Color colour, float size = 88f) =>
        UiKit.Paint(UiKit.Place(scene, "Tile", parent, Centre, at, new Vector2(size)), UiKit.Tile, colour);

    private static void Hex(Scene scene, SceneObject parent, Sprite hex, Vector2 at, Vector2 size, Color colour) =>
        UiKit.Paint(UiKit.Place(scene, "Hex", parent, Centre, at, size), hex, colour);
}

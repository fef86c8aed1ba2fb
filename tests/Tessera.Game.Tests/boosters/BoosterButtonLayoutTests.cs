/*
 * Checks that the booster buttons fit on screen for several portrait window sizes and three board
 * types. Windows supplies the cases; the theory starts a game at that size, scales each button as
 * if selected, and compares the world boxes from WorldBox with the camera's view, the tray and the
 * neighbouring button. The view limits are symmetric about the world origin, so they describe the
 * view while the camera is centred there.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Boosters;

public class BoosterButtonLayoutTests
{
    /// <summary>
    /// Four window sizes times three boards give twelve cases, with width to height ratios from
    /// 0.45 (1080 x 2400) to 0.9 (900 x 1000).
    /// </summary>
    public static TheoryData<int, int, BoardType> Windows()
    {
        var data = new TheoryData<int, int, BoardType>();
        foreach (var (width, height) in new[] { (540, 960), (1080, 1920), (1080, 2400), (900, 1000) })
        {
            foreach (var board in new[] { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa })
            {
                data.Add(width, height, board);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_booster_buttons_grown_as_when_selected_stay_in_view_of_a_portrait_window_below_the_tray_and_clear_of_each_other(int width, int height, BoardType boardType)
    {
        using var game = new GameFixture(width: width, height: height, playSide: false).Start();
        game.Flow.SetBoardType(boardType);
        game.Flow.PlayGame();
        game.Host.Step();

        var camera = game.Refs.Camera;
        float halfHeight = camera.OrthographicSize;
        // Evaluated left to right in floats; width / height on its own would be an integer
        // division and give 0 in a portrait window.
        float halfWidth = halfHeight * width / height;
        // A resting piece reaches 1.25 units below its slot; the board is above the tray.
        float trayBottom = game.Refs.TraySlots.Min(s => s.Position.Y) - 1.25f;
        float boardBottom = game.Refs.BoardOf(boardType).GetBlocks.Min(c => c.Transform.Position.Y - c.block.WorldSize.Y / 2f);
        Assert.True(trayBottom < boardBottom);

        var boxes = new List<(float Left, float Right, float Bottom, float Top)>();
        foreach (var rect in game.Refs.BoosterManager.rectButtonsBooster)
        {
            rect!.Transform.LocalScale = new Vector3(BoosterManager.SelectedScale, BoosterManager.SelectedScale, 1f);
            var box = WorldBox(camera, rect);
            Assert.InRange(box.Left, -halfWidth, halfWidth);
            Assert.InRange(box.Right, -halfWidth, halfWidth);
            Assert.InRange(box.Bottom, -halfHeight, trayBottom);
            Assert.InRange(box.Top, -halfHeight, trayBottom);
            boxes.Add(box);
        }

        // Neighbours are compared in list order, so the list must run from left to right; touching
        // edges count as an overlap.
        for (int i = 1; i < boxes.Count; i++)
        {
            Assert.True(boxes[i - 1].Right < boxes[i].Left, $"buttons {i - 1} and {i} overlap");
        }
    }

    /// <summary>The world box around a button and everything drawn on it (mark, icon, stock label).</summary>
    private static (float Left, float Right, float Bottom, float Top) WorldBox(Camera camera, UIRect button)
    {
        // Starting from the opposite extremes lets the first corner set both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var rect in button.SceneObject.GetComponentsInChildren<UIRect>())
        {
            rect.GetScreenCorners(corners);
            foreach (var corner in corners)
            {
                var world = camera.ScreenToWorld(corner);
                min = Vector2.Min(min, new Vector2(world.X, world.Y));
                max = Vector2.Max(max, new Vector2(world.X, world.Y));
            }
        }

        return (min.X, max.X, min.Y, max.Y);
    }
}

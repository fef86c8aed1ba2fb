using System.Text.Json;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Pictures of the live window in a tall and a wide window, taken along one journey: the menu, the settings popup,
/// a game in progress and the game-over popup. Each is no blank window, and the buttons (and on the game screen the
/// board's cells) are drawn where the layout dump says they are.
/// </summary>
public sealed class ScreenshotEndToEndTests : IDisposable
{
    private const int PlayedCells = 16;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_screen_and_popup_is_drawn_where_the_layout_says(int width, int height)
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's buttons.");
        }

        // The 10×10 game is under way (two rows partly filled, no line full); in the 8×8 one nothing fits any more.
        var played = Enumerable.Range(0, 20).Where(i => i % 10 % 4 != 3).ToList();
        Assert.Equal(PlayedCells, played.Count);
        SavedGames.Write(
            folder,
            SavedGames.Slot(SavedGames.Classic8x8, 12, 30, SavedGames.Chessboard(8), [SavedGames.Square2, SavedGames.Square2, SavedGames.Square2]),
            SavedGames.Slot(SavedGames.Classic10x10, PlayedCells, 80, played, [3, SavedGames.Square2, 12]));

        // Without ads the 8×8 game over shows the game-over popup at once (SecondChanceEndToEndTests shows the other way).
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "5", "--window", $"{width}x{height}", "--ads", "off"]);
        game.WaitForDump(d => MenuShown(d) && d.GetProperty("window").GetProperty("width").GetInt32() == width, StartTimeout, "the menu");

        Shoot(game, "menu", MenuShown);

        game.Click("settings", StepTimeout);
        Shoot(game, "settings", d => Popups(d).SequenceEqual(["setting"]) && GameWindow.Button(d, "settings.close") != null);
        game.Click("settings.close", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the menu with the settings closed");

        game.Click("board.10", StepTimeout);
        game.Click("play", StepTimeout);
        var (dump, picture) = Shoot(game, "game", d => GameShown(d, 100) && FilledCells(d).Count == PlayedCells);
        AssertCellsDrawn(picture, dump);

        game.PressBack(MenuShown, StepTimeout, "the menu after the back key");
        game.Click("board.8", StepTimeout);
        game.Click("play", StepTimeout);
        Shoot(game, "game-over", d => Popups(d).SequenceEqual(["gameOver"]) && GameWindow.Button(d, "gameOver.home") != null);

        game.Click("gameOver.home", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the menu after Home");
        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
    }

    private (JsonElement Dump, WindowPicture Picture) Shoot(GameWindow game, string name, Func<JsonElement, bool> state)
    {
        var (dump, picture) = game.WaitForSteadyLook(state, StepTimeout, name);
        Screenshots.Keep(picture, folder, name, dump);
        Looks.AssertShowsLayout(picture, dump, name);
        return (dump, picture);
    }

    /// <summary>Every cell's centre shows the board, not the background, and a filled cell differs from an empty one.</summary>
    private static void AssertCellsDrawn(WindowPicture picture, JsonElement dump)
    {
        var cells = dump.GetProperty("cells").EnumerateArray().ToList();
        foreach (var cell in cells)
        {
            var (x, y) = At(cell);
            Assert.False(WindowPicture.Near(picture.At(x, y), Looks.Background, 4), $"cell {cell.GetProperty("blockIndex").GetInt32()} is not drawn at ({x}, {y})");
        }

        var empty = cells.First(c => !c.GetProperty("filled").GetBoolean());
        var filled = cells.First(c => c.GetProperty("filled").GetBoolean());
        Assert.False(
            WindowPicture.Near(picture.At(At(empty).X, At(empty).Y), picture.At(At(filled).X, At(filled).Y), 24),
            "a filled cell looks like an empty one");
    }
}

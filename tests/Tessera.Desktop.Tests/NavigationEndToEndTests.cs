using System.Text.Json;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// One run of the real window through the menu and back: hexagonal, classic 10×10 and classic 8×8 games, a move,
/// the settings' music switch and the Home button, all with the mouse and the back key; then the saves show the
/// move and the switch. Every step waits on the layout dump, the window's pixels or prefs.json.
/// </summary>
public sealed class NavigationEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-navigation-" + Guid.NewGuid().ToString("N"));

    public NavigationEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Trait("Category", NativeBuild.Category)]
    [DisplayFact]
    public void The_menu_leads_to_each_board_and_back_and_the_settings_and_the_move_are_saved()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's buttons.");
        }

        // Ordinary games: the first ones would be the tutorials.
        SavedGames.TutorialsDone(folder);
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "7"]);
        game.WaitForDump(MenuShown, StartTimeout, "the menu at start");

        Choose(game, "mode.hexa", instead: "mode.classic");
        game.Click("play", StepTimeout);
        game.WaitForDump(d => GameShown(d, 61), StepTimeout, "the hexagonal board (61 cells)");
        game.PressBack(MenuShown, StepTimeout, "the menu after the back key");

        Choose(game, "mode.classic", instead: "mode.hexa");
        Choose(game, "board.10", instead: "board.8");
        game.Click("play", StepTimeout);
        game.WaitForDump(d => GameShown(d, 100), StepTimeout, "the 10x10 board");
        game.PressBack(MenuShown, StepTimeout, "the menu after the back key");

        Choose(game, "board.8", instead: "board.10");
        game.Click("play", StepTimeout);
        var start = game.WaitForDump(d => GameShown(d, 64), StepTimeout, "the 8x8 board");
        Assert.Empty(FilledCells(start));

        // The piece rides 3 units above the pointer with a block on the slot's centre: a pointer 3 units below a
        // cell brings that block over the cell.
        var target = CellNearestTheMiddle(start);
        int targetIndex = target.GetProperty("blockIndex").GetInt32();
        var (cellX, cellY) = At(target);
        bool previewed = game.Drag(
            At(Slot(start, 1)),
            (cellX, cellY + 3 * start.GetProperty("pixelsPerUnit").GetDouble()),
            d => Filled(d, targetIndex),
            d => !Filled(d, targetIndex),
            StepTimeout);
        Assert.True(previewed, $"the piece never previewed over cell {targetIndex}:\n{game.Transcript}");
        var placed = game.WaitForDump(d => Filled(d, targetIndex) && PieceIn(d, 1) == -1, StepTimeout, $"cell {targetIndex} filled and the middle slot empty");

        game.Click("settings", StepTimeout);
        game.WaitForDump(d => Popups(d).SequenceEqual(["setting"]), StepTimeout, "the settings popup");
        game.Click("settings.music", StepTimeout);
        SavedGames.WaitFor(folder, (s, _) => s.GetProperty("muteMusic").GetBoolean(), StepTimeout, "the music muted");
        game.Click("settings.close", StepTimeout);
        game.WaitForDump(d => Screen(d) == "game" && Popups(d).Length == 0, StepTimeout, "the settings closed");

        game.Click("home", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the menu after Home");

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        var (setting, slots) = SavedGames.Read(folder);
        Assert.True(setting.GetProperty("muteMusic").GetBoolean());
        Assert.False(setting.GetProperty("muteSound").GetBoolean());
        var classic = SavedGames.SlotOf(slots, SavedGames.Classic8x8);
        var blocks = SavedGames.Blocks(classic);
        Assert.Contains(targetIndex, blocks);
        Assert.Equal(FilledCells(placed).Order(), blocks.Order());
        Assert.Equal(blocks.Count, classic.GetProperty("currentScore").GetInt32());
        Assert.All(
            slots.Where(s => s.GetProperty("dataGameMode").GetInt32() != SavedGames.Classic8x8),
            s => Assert.Empty(SavedGames.Blocks(s)));
    }

    /// <summary>Clicks a menu choice and sees its selection frame move to it from the former choice.</summary>
    private static void Choose(GameWindow game, string id, string instead)
    {
        game.Click(id, StepTimeout);
        var (dump, picture) = game.WaitForSteadyLook(MenuShown, StepTimeout, $"the menu after choosing {id}");
        Assert.True(Looks.MarkerShown(picture, dump, id), $"no selection frame around {id}");
        Assert.False(Looks.MarkerShown(picture, dump, instead), $"the selection frame stayed around {instead}");
    }
}

using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Games played to their end in the real window, from a prepared save: the last move that fits ends the classic
/// 8×8 game, Replay starts a fresh one; the classic 10×10 game, where nothing fits, ends as soon as it resumes, and
/// Home leads back to the menu. The slots are cleared in prefs.json and the best scores kept.
/// </summary>
public sealed class GameOverEndToEndTests : IDisposable
{
    private const int StartScore = 37;
    private const int StartBest = 39;
    private const int NoFitScore = 55;
    private const int NoFitBest = 60;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    // A 2 by 2 hole in a chessboard of blocks: the one place where the 2 by 2 square fits, and none for the 3 by 3.
    private static readonly int[] Hole = [27, 28, 35, 36];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-game-over-" + Guid.NewGuid().ToString("N"));

    public GameOverEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Trait("Category", NativeBuild.Category)]
    [DisplayFact]
    public void The_last_move_that_fits_ends_the_game_and_replay_and_home_follow()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        var nearlyFull = SavedGames.Chessboard(8, Hole);
        SavedGames.Write(
            folder,
            SavedGames.Slot(SavedGames.Classic8x8, StartScore, StartBest, nearlyFull, [SavedGames.Square3, SavedGames.Square2, SavedGames.Square3]),
            SavedGames.Slot(SavedGames.Classic10x10, NoFitScore, NoFitBest, SavedGames.Chessboard(10), [SavedGames.Square2, SavedGames.Square2, SavedGames.Square2]));

        // Without ads no second chance is offered: the game over comes at once.
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "11", "--mode", "classic", "--board", "8", "--ads", "off"]);
        var start = game.WaitForDump(
            d => GameShown(d, 64) && FilledCells(d).Order().SequenceEqual(nearlyFull.Order()) && PieceIn(d, 1) == SavedGames.Square2,
            StartTimeout,
            "the saved 8x8 board and the 2x2 square in the middle slot");

        // The square's bottom-left block stands on the slot's centre and rides 3 units above the pointer.
        var corner = Hole.Select(i => Cell(start, i)).OrderBy(c => c.GetProperty("x").GetDouble()).ThenByDescending(c => c.GetProperty("y").GetDouble()).First();
        var (cornerX, cornerY) = At(corner);
        bool previewed = game.Drag(
            At(Slot(start, 1)),
            (cornerX, cornerY + 3 * start.GetProperty("pixelsPerUnit").GetDouble()),
            d => Hole.All(i => Filled(d, i)),
            d => !Hole.Any(i => Filled(d, i)),
            StepTimeout);
        Assert.True(previewed, $"the square never previewed over the hole:\n{game.Transcript}");

        // The move scores its 4 blocks, a new best; then nothing fits and the game ends (no second chance offered:
        // with --ads off no rewarded ad is ever ready).
        var over = game.WaitForSteadyLook(
            d => Popups(d).SequenceEqual(["gameOver"]) && GameWindow.Button(d, "gameOver.replay") != null,
            StepTimeout,
            "the game-over popup after the last move");
        Assert.Equal(64, CellCount(over.Dump));
        Screenshots.Keep(over.Picture, folder, "game-over-after-move", over.Dump);
        Looks.AssertShowsLayout(over.Picture, over.Dump, "the game-over popup");
        foreach (string id in new[] { "gameOver.home", "gameOver.replay", "gameOver.rate" })
        {
            Assert.NotNull(GameWindow.Button(over.Dump, id));
        }

        var (_, slots) = SavedGames.WaitFor(
            folder,
            (_, s) => SavedGames.Blocks(SavedGames.SlotOf(s, SavedGames.Classic8x8)).Count == 0,
            StepTimeout,
            "the 8x8 slot cleared");
        var cleared = SavedGames.SlotOf(slots, SavedGames.Classic8x8);
        Assert.Equal(0, cleared.GetProperty("currentScore").GetInt32());
        Assert.Equal(StartScore + 4, cleared.GetProperty("bestScore").GetInt32());
        Assert.Empty(cleared.GetProperty("dataPlacePieces").EnumerateArray());

        // Rate is answered on screen by a thank-you card; the panel stays.
        Assert.DoesNotContain(over.Dump.GetProperty("texts").EnumerateArray(), t => t.GetProperty("id").GetString() == "gameOver.thanks");
        game.Click("gameOver.rate", StepTimeout);
        var thanked = game.WaitForSteadyLook(
            d => d.GetProperty("texts").EnumerateArray().Any(t => t.GetProperty("id").GetString() == "gameOver.thanks") && Popups(d).SequenceEqual(["gameOver"]),
            StepTimeout,
            "the thank-you card after Rate");
        Screenshots.Keep(thanked.Picture, folder, "game-over-rated", thanked.Dump);
        var card = thanked.Dump.GetProperty("texts").EnumerateArray().First(t => t.GetProperty("id").GetString() == "gameOver.thanks");
        Assert.Equal("Thank you for rating Tessera!", card.GetProperty("text").GetString());
        Assert.False(WindowPicture.Near(thanked.Picture.At(card.GetProperty("x").GetDouble() - 150, card.GetProperty("y").GetDouble()), Looks.Background, 30), "no card drawn");

        game.Click("gameOver.replay", StepTimeout);
        var fresh = game.WaitForDump(d => GameShown(d, 64) && FilledCells(d).Count == 0, StepTimeout, "a fresh 8x8 game after Replay");
        Assert.Empty(Popups(fresh));

        game.PressBack(MenuShown, StepTimeout, "the menu after the back key");
        game.Click("board.10", StepTimeout);
        game.Click("play", StepTimeout);
        game.WaitForSteadyLook(
            d => Popups(d).SequenceEqual(["gameOver"]) && CellCount(d) == 100 && GameWindow.Button(d, "gameOver.home") != null,
            StepTimeout,
            "the game-over popup of the 10x10 game where nothing fits");
        game.Click("gameOver.home", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the menu after Home");

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        (_, slots) = SavedGames.Read(folder);
        var classic = SavedGames.SlotOf(slots, SavedGames.Classic8x8);
        Assert.Equal((0, StartScore + 4), (classic.GetProperty("currentScore").GetInt32(), classic.GetProperty("bestScore").GetInt32()));
        Assert.Empty(SavedGames.Blocks(classic));
        var large = SavedGames.SlotOf(slots, SavedGames.Classic10x10);
        Assert.Equal((0, NoFitBest), (large.GetProperty("currentScore").GetInt32(), large.GetProperty("bestScore").GetInt32()));
        Assert.Empty(SavedGames.Blocks(large));
    }
}

using System.Text.Json;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The second chance in the real window: a saved classic 8x8 game laid out like a chessboard, with three 2x2 squares
/// in the tray, ends as soon as it resumes. With the house ads a rewarded ad is ready, so the second-chance popup
/// opens; Yes shows the house's rewarded card; once it has counted down the middle of the board is cleared and
/// play goes on. With --ads off the game-over popup follows directly. Every step waits on the layout dump.
/// </summary>
public sealed class SecondChanceEndToEndTests : IDisposable
{
    private const int Score = 30;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-second-" + Guid.NewGuid().ToString("N"));

    public SecondChanceEndToEndTests()
    {
        Directory.CreateDirectory(folder);
        SavedGames.Write(
            folder,
            SavedGames.Slot(SavedGames.Classic8x8, Score, Score, SavedGames.Chessboard(8), [SavedGames.Square2, SavedGames.Square2, SavedGames.Square2]));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void With_a_rewarded_ad_ready_yes_shows_the_house_card_and_after_it_the_middle_is_cleared_and_play_goes_on()
    {
        RequireXdotool();
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8"]);

        // The popup zooms in; its countdown then keeps changing the picture, so the zoom's end is read off the dump:
        // Yes has its full width.
        var offer = game.WaitForDump(
            d => Popups(d).SequenceEqual(["secondChance"]) && HasFullWidth(d, "secondChance.yes", 620),
            StartTimeout,
            "the second-chance popup, zoomed in");
        Assert.Equal(32, FilledCells(offer).Count);
        Keep(game, "second-chance", offer);

        game.ClickUntil(GameWindow.Button(offer, "secondChance.yes") ?? throw new InvalidOperationException("No button 'secondChance.yes' in the dump."), d => Popups(d).Contains("rewardedAd"), StepTimeout, "the rewarded card");
        var card = game.WaitForDump(
            d => Popups(d).SequenceEqual(["secondChance", "rewardedAd"]) && GameWindow.Button(d, "ad.close") != null,
            StepTimeout,
            "the rewarded card with its close button");
        Keep(game, "rewarded-card", card);

        // Five seconds of countdown, then the reward's action closes the offer under the card.
        game.WaitForDump(d => Popups(d).SequenceEqual(["rewardedAd"]), StepTimeout + TimeSpan.FromSeconds(5), "the offer closed by the reward");
        game.Click("ad.close", StepTimeout);

        var after = game.WaitForDump(
            d => Popups(d).Length == 0 && MiddleIsEmpty(d) && Enumerable.Range(0, 3).All(s => PieceIn(d, s) == SavedGames.Square2),
            StepTimeout,
            "the middle of the board cleared, the tray as it was and no popup");
        Assert.Equal("game", Screen(after));
        Assert.Equal(16, FilledCells(after).Count);

        // The game goes on in its slot: the cleared board and the score are saved.
        var (_, slots) = SavedGames.WaitFor(
            folder,
            (_, s) => SavedGames.Blocks(SavedGames.SlotOf(s, SavedGames.Classic8x8)).Count == 16,
            StepTimeout,
            "the cleared board saved");
        var slot = SavedGames.SlotOf(slots, SavedGames.Classic8x8);
        Assert.DoesNotContain(SavedGames.Blocks(slot), i => i / 8 is >= 2 and < 6);
        Assert.Equal(Score, slot.GetProperty("currentScore").GetInt32());

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
    }

    [DisplayFact]
    public void With_ads_off_the_game_over_popup_follows_directly()
    {
        RequireXdotool();
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--mode", "classic", "--board", "8", "--ads", "off"]);
        var first = game.WaitForDump(d => Popups(d).Length > 0, StartTimeout, "a popup");

        Assert.Equal(["gameOver"], Popups(first));

        // The back key does not close the game-over popup: Home leads to the menu, where the back key quits.
        game.Click("gameOver.home", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the menu after Home");
        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        var (_, slots) = SavedGames.Read(folder);
        Assert.Empty(SavedGames.Blocks(SavedGames.SlotOf(slots, SavedGames.Classic8x8)));
    }

    private static void RequireXdotool()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the buttons.");
        }
    }

    /// <summary>The button is shown at its full size (a popup's zoom has ended); its width in reference units.</summary>
    private static bool HasFullWidth(JsonElement dump, string id, double referenceWidth) =>
        GameWindow.Button(dump, id) is { } button
        && Math.Abs(button.GetProperty("width").GetDouble() - referenceWidth * Looks.ReferenceScale(dump)) < 0.6;

    private static bool MiddleIsEmpty(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("blockIndex").GetInt32() / 8 is >= 2 and < 6)
            .All(c => !c.GetProperty("filled").GetBoolean());

    /// <summary>A picture of the window as it is now, kept with the test's pictures; it shows what the dump lays out.</summary>
    private void Keep(GameWindow game, string name, JsonElement dump)
    {
        var picture = game.TryCapture();
        Assert.True(picture != null, $"the window could not be read for {name}");
        Screenshots.Keep(picture, folder, name, dump);
        Looks.AssertShowsLayout(picture, dump, name);
    }

}

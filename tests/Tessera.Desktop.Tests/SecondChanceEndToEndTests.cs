using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The second chance in the real window: a saved classic game whose free cells never touch and whose tray holds
/// three 2x2 squares ends as soon as it resumes. With the house ads a rewarded ad is ready, so the second-chance
/// popup opens; Yes shows the house's rewarded card; once it has counted down the middle of the board is cleared
/// and play goes on. With --ads off the game-over popup follows directly. Every step waits on the layout dump.
/// Set TESSERA_SHOTS to a folder to keep the window's pictures of the popup and the card there.
/// </summary>
public sealed class SecondChanceEndToEndTests : IDisposable
{
    private const int ClickAttempts = 3;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-second-" + Guid.NewGuid().ToString("N"));

    public SecondChanceEndToEndTests()
    {
        Directory.CreateDirectory(folder);
        PrepareNearlyFinishedGame(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void With_a_rewarded_ad_ready_yes_shows_the_house_card_and_after_it_the_middle_is_cleared_and_play_goes_on()
    {
        RequireXdotool();
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8"]);
        // The popup zooms in: its buttons stand still once Yes has its full width.
        var offer = game.WaitForDump(
            d => Popups(d).SequenceEqual(["secondChance"]) && HasFullWidth(d, "secondChance.yes", 620f),
            StartTimeout,
            "the second-chance popup, zoomed in");
        Assert.True(offer.GetProperty("cells").EnumerateArray().Count(c => c.GetProperty("filled").GetBoolean()) > 30);
        KeepShot(game, "second-chance.png");

        ClickUntil(game, offer, "secondChance.yes", d => Popups(d).Contains("rewardedAd"), "the rewarded card");
        var card = game.WaitForDump(d => Popups(d).SequenceEqual(["secondChance", "rewardedAd"]) && Button(d, "ad.close") != null, StepTimeout, "the card with its close button");
        KeepShot(game, "rewarded-card.png");

        // The countdown runs for 5 seconds; then the reward's action closes the offer under the card.
        var watched = game.WaitForDump(d => Popups(d).SequenceEqual(["rewardedAd"]), StepTimeout + TimeSpan.FromSeconds(5), "the offer closed by the reward");
        ClickUntil(game, watched, "ad.close", d => Popups(d).Count == 0, "the card closed");

        var after = game.WaitForDump(
            d => Popups(d).Count == 0 && MiddleIsEmpty(d) && d.GetProperty("tray").EnumerateArray().All(s => s.GetProperty("pieceId").GetInt32() >= 0),
            StepTimeout,
            "the middle of the board cleared with the tray full and no popup");
        Assert.Equal("game", after.GetProperty("screen").GetString());
        Assert.Contains(after.GetProperty("cells").EnumerateArray(), c => c.GetProperty("filled").GetBoolean());

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        // The game went on in its slot: the cleared middle and the score are saved.
        var slot = SavedClassic8x8(folder);
        var blocks = slot.GetProperty("blocksModeIndex").EnumerateArray().Select(b => b.GetInt32()).ToList();
        Assert.NotEmpty(blocks);
        Assert.DoesNotContain(blocks, i => i / 8 is >= 2 and < 6);
        Assert.Equal(30, slot.GetProperty("currentScore").GetInt32());
        Assert.DoesNotContain("error", game.Errors, StringComparison.OrdinalIgnoreCase);
    }

    [DisplayFact]
    public void With_ads_off_the_game_over_popup_follows_directly()
    {
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--mode", "classic", "--board", "8", "--ads", "off"]);
        RequireXdotool();
        var first = game.WaitForDump(d => Popups(d).Count > 0, StartTimeout, "a popup");

        Assert.Equal(["gameOver"], Popups(first));
        var over = game.WaitForDump(d => HasFullWidth(d, "gameOver.replay", 620f), StepTimeout, "the game-over popup, zoomed in");

        // The back key does not close the game-over popup: Home goes to the menu, and the back key quits there.
        ClickUntil(game, over, "gameOver.home", d => d.GetProperty("screen").GetString() == "menu", "the menu");
        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        Assert.Equal(0, SavedClassic8x8(folder).GetProperty("currentScore").GetInt32());
    }

    /// <summary>The classic 8x8 slot: every cell filled but those that never touch, three 2x2 squares in the tray.</summary>
    private static void PrepareNearlyFinishedGame(string folder)
    {
        int square2 = SquareId((0, 0), (1, 0), (0, 1), (1, 1));
        var data = new DataInGame();
        data.Load();
        var slot = data.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        slot.piecesId = [square2, square2, square2];
        for (int i = 0; i < 64; i++)
        {
            if ((i / 8 + i % 8) % 3 != 0)
            {
                slot.blocksModeIndex.Add(i);
            }
        }

        slot.currentScore = 30;
        data.Save();
        var store = new FilePreferenceStore(folder);
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));
        Assert.False(store.HasUnsavedChanges);
    }

    private static int SquareId(params (int Col, int Row)[] cells)
    {
        var wanted = cells.Order().ToArray();
        for (int id = 0; id < PieceShapes.Square.Count; id++)
        {
            if (PieceShapes.Square[id].Order().SequenceEqual(wanted))
            {
                return id;
            }
        }

        throw new ArgumentException("No template has that shape.");
    }

    private static JsonElement SavedClassic8x8(string folder)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, FilePreferenceStore.FileName)));
        using var data = JsonDocument.Parse(prefs.RootElement.GetProperty(GameManager.DataKey).GetString()!);
        return data.RootElement.GetProperty("dataGameModes")[(int)DataGameMode.CLASSIC_8X8].Clone();
    }

    private static List<string> Popups(JsonElement dump) => dump.GetProperty("popups").EnumerateArray().Select(p => p.GetString()!).ToList();

    private static JsonElement? Button(JsonElement dump, string id)
    {
        foreach (var button in dump.GetProperty("buttons").EnumerateArray())
        {
            if (button.GetProperty("id").GetString() == id)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The button is shown at its full size: a popup's zoom has ended. Its width is given in canvas units.</summary>
    private static bool HasFullWidth(JsonElement dump, string id, float canvasWidth)
    {
        if (Button(dump, id) is not { } button)
        {
            return false;
        }

        var window = dump.GetProperty("window");
        double scale = Math.Min(window.GetProperty("width").GetDouble() / 1080d, window.GetProperty("height").GetDouble() / 1920d);
        return Math.Abs(button.GetProperty("width").GetDouble() - canvasWidth * scale) < 0.6;
    }

    private static bool MiddleIsEmpty(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("blockIndex").GetInt32() / 8 is >= 2 and < 6)
            .All(c => !c.GetProperty("filled").GetBoolean());

    private static void RequireXdotool()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the buttons.");
        }
    }

    /// <summary>
    /// Clicks a button of the dump until the game shows the state: the press is held for a couple of polls so that a
    /// frame sees it, and a click that a late frame missed is tried again.
    /// </summary>
    private static void ClickUntil(GameWindow game, JsonElement dump, string id, Func<JsonElement, bool> shown, string what)
    {
        var button = Button(dump, id) ?? throw new InvalidOperationException($"No button '{id}' in the dump.");
        double x = button.GetProperty("x").GetDouble();
        double y = button.GetProperty("y").GetDouble();
        for (int attempt = 0; attempt < ClickAttempts; attempt++)
        {
            game.MoveTo(x, y);
            game.Xdotool("mousedown", "1");
            Thread.Sleep(GameWindow.PollInterval * 2);
            game.Xdotool("mouseup", "1");
            if (game.TryWaitForDump(shown, StepTimeout, out _, out _))
            {
                return;
            }
        }

        Assert.Fail($"clicking '{id}' never showed {what}:\n{game.Transcript}");
    }

    /// <summary>Has the window save a picture of itself (the F12 key) and keeps it in TESSERA_SHOTS when that is set.</summary>
    private void KeepShot(GameWindow game, string name)
    {
        string? shots = Environment.GetEnvironmentVariable("TESSERA_SHOTS");
        if (string.IsNullOrEmpty(shots))
        {
            return;
        }

        var before = Directory.GetFiles(folder, "screenshot*.png").ToHashSet();
        game.Xdotool("keydown", "--window", game.WindowId, "F12");
        string? taken = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (taken == null && clock.Elapsed < StepTimeout)
        {
            taken = Directory.GetFiles(folder, "screenshot*.png").FirstOrDefault(f => !before.Contains(f) && IsWholePng(f));
            Thread.Sleep(GameWindow.PollInterval);
        }

        game.Xdotool("keyup", "--window", game.WindowId, "F12");
        Assert.True(taken != null, $"the window saved no picture:\n{game.Transcript}");
        Directory.CreateDirectory(shots);
        File.Copy(taken, Path.Combine(shots, name), overwrite: true);
    }

    private static bool IsWholePng(string path)
    {
        try
        {
            PngReader.Read(path);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
    }
}

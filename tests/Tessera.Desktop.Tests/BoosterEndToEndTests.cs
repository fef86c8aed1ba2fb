using System.Diagnostics;
using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The four boosters in the real window, on a saved 8x8 game: each button is clicked, grows as it is selected, and
/// a click on a cell applies it (the take-back acts at once); after each, the layout dump shows the board it leads
/// to and the saved game in prefs.json holds that board. Every step waits on the dump or on the saved file.
/// </summary>
public sealed class BoosterEndToEndTests : IDisposable
{
    private const int Side = 8;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    // Row 2 all but its last cell, most of column 5, and one more cell for the hammer.
    private static readonly int[] Row2 = [16, 17, 18, 19, 20, 21, 22];
    private static readonly int[] Column5 = [37, 45, 53, 61];
    private const int HammerTarget = 6 * Side + 1;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-boosters-" + Guid.NewGuid().ToString("N"));

    public BoosterEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Each_booster_button_pressed_and_then_a_cell_clicked_acts_and_the_saved_board_follows()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        var filled = Row2.Concat(Column5).Append(HammerTarget).Order().ToArray();
        SaveGame(filled);
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8"]);
        var start = game.WaitForDump(
            d => d.GetProperty("screen").GetString() == "game"
                && !d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
                && FilledCells(d).SequenceEqual(filled)
                && BoostersBuilder.ButtonIds.All(id => Label(d, id) == "x1"),
            StartTimeout,
            "the saved 8x8 game with every booster at x1");

        // The hammer: the target's block goes, and so does one unit of the hammer.
        var expected = filled.Except([HammerTarget]).ToArray();
        Arm(game, start, "booster.hammer");
        ClickCell(game, start, HammerTarget, "booster.hammer");
        AssertBoard(game, expected, "booster.hammer", "the hammer's cell emptied");

        // The row sweep from the row's one empty cell takes the row.
        expected = expected.Except(Row2).ToArray();
        Arm(game, start, "booster.row");
        ClickCell(game, start, 2 * Side + 7, "booster.row");
        AssertBoard(game, expected, "booster.row", "row 2 swept");

        // The column sweep from an empty cell of column 5 takes what is left of it.
        Arm(game, start, "booster.column");
        ClickCell(game, start, 5, "booster.column");
        AssertBoard(game, [], "booster.column", "column 5 swept");

        // The take-back, enabled once the sweep's step is saved, brings column 5 back at once.
        game.WaitForDump(d => Button(d, "booster.undo").GetProperty("interactable").GetBoolean(), StepTimeout, "the take-back enabled");
        game.ClickUntil(Button(start, "booster.undo"), d => Label(d, "booster.undo") == "AD + 2", StepTimeout, "the take-back used");
        AssertBoard(game, Column5, "booster.undo", "column 5 back after the take-back");

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, FilePreferenceStore.FileName)));
        Assert.All(new[] { "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK" }, key => Assert.Equal(0, prefs.RootElement.GetProperty(key).GetInt32()));
    }

    /// <summary>A saved classic 8x8 game with the given cells filled, three single blocks in the tray, tutorials done.</summary>
    private void SaveGame(int[] filled)
    {
        var store = new FilePreferenceStore(folder);
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var data = new DataInGame();
        data.Load();
        var slot = data.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        slot.piecesId = [0, 0, 0];
        slot.blocksModeIndex.AddRange(filled);
        data.Save();
        store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));
        store.Flush();
    }

    /// <summary>Clicks a booster button until the dump shows it grown (selected).</summary>
    private static void Arm(GameWindow game, JsonElement start, string id)
    {
        double width = Button(start, id).GetProperty("width").GetDouble();
        game.ClickUntil(Button(start, id), d => Button(d, id).GetProperty("width").GetDouble() > width * 1.08, StepTimeout, $"{id} selected");
    }

    /// <summary>
    /// Presses on a cell and holds the button until the armed booster is used (its label shows the stock spent: the
    /// press itself applies it), then releases.
    /// </summary>
    private static void ClickCell(GameWindow game, JsonElement dump, int blockIndex, string booster)
    {
        var cell = dump.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("blockIndex").GetInt32() == blockIndex);
        game.MoveTo(cell.GetProperty("x").GetDouble(), cell.GetProperty("y").GetDouble());
        game.Xdotool("mousedown", "1");
        game.WaitForDump(d => Label(d, booster) == "AD + 2", StepTimeout, $"{booster} used on cell {blockIndex}");
        game.Xdotool("mouseup", "1");
    }

    /// <summary>Waits for the window to show exactly these cells filled with the booster's stock spent, then for the saved game to hold them.</summary>
    private void AssertBoard(GameWindow game, int[] expected, string booster, string what)
    {
        game.WaitForDump(d => FilledCells(d).SequenceEqual(expected) && Label(d, booster) == "AD + 2", StepTimeout, what);

        var clock = Stopwatch.StartNew();
        int[] saved = [];
        while (clock.Elapsed < StepTimeout)
        {
            saved = SavedBoard();
            if (saved.SequenceEqual(expected))
            {
                return;
            }

            Thread.Sleep(GameWindow.PollInterval);
        }

        Assert.Fail($"after {what} the saved board is [{string.Join(",", saved)}], not [{string.Join(",", expected)}]:\n{game.Transcript}");
    }

    /// <summary>The classic 8x8 slot's occupied cells as prefs.json holds them now (replaced by a rename, so read whole).</summary>
    private int[] SavedBoard()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, FilePreferenceStore.FileName)));
        using var data = JsonDocument.Parse(prefs.RootElement.GetProperty(GameManager.DataKey).GetString()!);
        var slot = data.RootElement.GetProperty("dataGameModes").EnumerateArray()
            .Single(s => s.GetProperty("dataGameMode").GetInt32() == (int)DataGameMode.CLASSIC_8X8);
        return slot.GetProperty("blocksModeIndex").EnumerateArray().Select(b => b.GetInt32()).Order().ToArray();
    }

    private static int[] FilledCells(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("filled").GetBoolean()).Select(c => c.GetProperty("blockIndex").GetInt32()).Order().ToArray();

    private static JsonElement Button(JsonElement dump, string id) =>
        dump.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("id").GetString() == id);

    private static string? Label(JsonElement dump, string id) =>
        dump.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("id").GetString() == id)
            .Select(b => b.GetProperty("label").GetString()).FirstOrDefault();
}

using System.Text.Json;
using Tessera.Game;

namespace Tessera.Desktop.Tests;

/// <summary>
/// A time game in the real window: the bar under the score drains in the layout dump, and the tray works as a
/// queue, a dragged piece's neighbours moving up and a new piece entering the last slot. The saves hold the bar
/// and the tray the window showed. Every step waits on the dump, not on the clock.
/// </summary>
public sealed class TimeModeEndToEndTests : IDisposable
{
    private const int Attempts = 3;
    private const int DragSteps = 10;
    private const float StartingBar = 0.5f;

    /// <summary>The saved slot of the time mode on the 8x8 board.</summary>
    private const int TimeSlot = 2;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    // A hundredth of the bar drains in 5 s of game time.
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(20);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-time-" + Guid.NewGuid().ToString("N"));

    public TimeModeEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_time_game_shows_its_bar_draining_and_its_tray_working_as_a_queue()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // The tutorials are done (until then the tray is no queue), the bar is half full and the time 8x8 slot's
        // tray holds a single block, a domino and a single block, so that every shift shows in the ids.
        int single = IdOf([(0, 0)]);
        int domino = IdOf([(0, 0), (1, 0)]);
        WritePrefs(new { muteMusic = true, muteSound = true, tutorialClassic = false, tutorialHexa = false, fillTimer = StartingBar },
            new { dataGameMode = TimeSlot, piecesId = new[] { single, domino, single } });

        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "2", "--mode", "time", "--board", "8"]);
        var start = game.WaitForDump(
            d => d.GetProperty("screen").GetString() == "game"
                && !d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
                && d.GetProperty("cells").GetArrayLength() == 64
                && d.GetProperty("timeBar").ValueKind == JsonValueKind.Number
                && Ids(d).SequenceEqual([single, domino, single]),
            StartTimeout,
            "the time game with its bar and the prepared tray");
        float shown = Bar(start);
        Assert.InRange(shown, StartingBar - 0.02f, StartingBar);

        var drained = game.WaitForDump(d => Bar(d) < shown, DrainTimeout, $"the bar below {shown}");
        Assert.Equal(shown - 0.01f, Bar(drained), 3);

        // Each drag places the first slot's piece: the other two move up and a new piece enters the last slot.
        var first = Drag(game, drained, Cell(start, 3, 3));
        Assert.Equal([domino, single], Ids(first).Take(2));
        var second = Drag(game, first, Cell(start, 5, 3));
        Assert.Equal([single, Ids(first)[2]], Ids(second).Take(2));
        float left = Bar(second);

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        using var saved = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSetting").GetString()!);
        Assert.InRange(saved.RootElement.GetProperty("fillTimer").GetSingle(), left - 0.02f, left + 0.005f);
        using var data = JsonDocument.Parse(prefs.RootElement.GetProperty("DataInGame").GetString()!);
        var slot = data.RootElement.GetProperty("dataGameModes").EnumerateArray()
            .Single(s => s.GetProperty("dataGameMode").GetInt32() == TimeSlot);
        // The single block and the domino: three cells, as the window showed them.
        var filled = second.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("filled").GetBoolean()).Select(c => c.GetProperty("blockIndex").GetInt32());
        Assert.Equal(3, filled.Count());
        Assert.Equal(filled.Order(), slot.GetProperty("blocksModeIndex").EnumerateArray().Select(b => b.GetInt32()).Order());
        Assert.Equal(Ids(second), slot.GetProperty("piecesId").EnumerateArray().Select(i => i.GetInt32()));
    }

    /// <summary>The settings, and a saved game whose only slot given is the one shown (the others start fresh).</summary>
    private void WritePrefs(object setting, object slot)
    {
        string slots = JsonSerializer.Serialize(new { private_ad = new[] { slot } });
        string data = JsonSerializer.Serialize(new { jsonGameMode = slots });
        var prefs = new Dictionary<string, string> { ["GameSetting"] = JsonSerializer.Serialize(setting), ["DataInGame"] = data };
        File.WriteAllText(Path.Combine(folder, "prefs.json"), JsonSerializer.Serialize(prefs));
    }

    private static int IdOf((int Col, int Row)[] cells)
    {
        for (int id = 0; id < PieceShapes.Square.Count; id++)
        {
            if (PieceShapes.Square[id].Order().SequenceEqual(cells.Order()))
            {
                return id;
            }
        }

        throw new ArgumentException("No piece has that shape.");
    }

    private static JsonElement Cell(JsonElement dump, int x, int y) =>
        dump.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("blockIndex").GetInt32() == x * 8 + y);

    /// <summary>Drags the first slot's piece onto the cell with the mouse; the dump once it stands there and the tray is full again.</summary>
    private static JsonElement Drag(GameWindow game, JsonElement before, JsonElement target)
    {
        int targetIndex = target.GetProperty("blockIndex").GetInt32();
        var (fromX, fromY) = At(Slot(before, 0));
        var (cellX, cellY) = At(target);
        // The piece rides 3 units above the pointer with its block on its origin, the slot's centre.
        double toY = cellY + 3 * before.GetProperty("pixelsPerUnit").GetDouble();
        var ids = Ids(before);

        bool previewed = false;
        for (int attempt = 0; attempt < Attempts && !previewed; attempt++)
        {
            game.MoveTo(fromX, fromY);
            game.Xdotool("mousedown", "1");
            for (int step = 1; step <= DragSteps; step++)
            {
                // Short steps, so the press is seen on the piece even if a frame comes late.
                Thread.Sleep(GameWindow.PollInterval);
                game.MoveTo(fromX + (cellX - fromX) * step / DragSteps, fromY + (toY - fromY) * step / DragSteps);
            }

            previewed = game.TryWaitForDump(d => Filled(d, targetIndex), StepTimeout, out _, out _);
            game.Xdotool("mouseup", "1");
            if (!previewed)
            {
                game.WaitForDump(d => !Filled(d, targetIndex), StepTimeout, "the missed piece's preview gone");
            }
        }

        Assert.True(previewed, $"the piece never previewed over cell {targetIndex}:\n{game.Transcript}");
        return game.WaitForDump(
            d => Filled(d, targetIndex) && Ids(d)[0] == ids[1] && Ids(d)[1] == ids[2] && Ids(d)[2] >= 0 && Ids(d)[0] != ids[0],
            StepTimeout,
            $"cell {targetIndex} filled and the tray moved up with a new piece last");
    }

    private static float Bar(JsonElement dump) => dump.GetProperty("timeBar").GetSingle();

    private static int[] Ids(JsonElement dump) =>
        dump.GetProperty("tray").EnumerateArray().OrderBy(s => s.GetProperty("slot").GetInt32()).Select(s => s.GetProperty("pieceId").GetInt32()).ToArray();

    private static JsonElement Slot(JsonElement dump, int slot) =>
        dump.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("slot").GetInt32() == slot);

    private static (double X, double Y) At(JsonElement item) => (item.GetProperty("x").GetDouble(), item.GetProperty("y").GetDouble());

    private static bool Filled(JsonElement dump, int blockIndex) =>
        dump.GetProperty("cells").EnumerateArray().Any(c => c.GetProperty("blockIndex").GetInt32() == blockIndex && c.GetProperty("filled").GetBoolean());
}

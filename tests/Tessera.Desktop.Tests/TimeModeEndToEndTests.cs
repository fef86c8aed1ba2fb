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
    private const float StartingBar = 0.5f;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    // A hundredth of the bar drains in 5 s of game time.
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(20);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-time-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Not in the native category for now: on the native build the second drag, pressed at once after the tray has
    // moved up, missed its piece in three tries in about one run of six, which the JIT build has not shown.
    [DisplayFact]
    public void A_time_game_shows_its_bar_draining_and_its_tray_working_as_a_queue()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // The bar is half full, and the tray holds a single block, a domino and a single block, so that every
        // shift of the tray shows in its ids.
        int domino = IdOf([(0, 0), (1, 0)]);
        int[] tray = [SavedGames.Single, domino, SavedGames.Single];
        SavedGames.Write(folder, StartingBar, SavedGames.Slot(SavedGames.Time8x8, pieces: tray));

        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "2", "--mode", "time", "--board", "8"]);
        var start = game.WaitForDump(
            d => Dumps.GameShown(d, 64) && Ids(d).SequenceEqual(tray) && d.GetProperty("timeBar").ValueKind == JsonValueKind.Number,
            StartTimeout,
            "the time game with its bar and the saved tray");
        float shown = Bar(start);
        Assert.InRange(shown, StartingBar - 0.02f, StartingBar);

        var drained = game.WaitForDump(d => Bar(d) < shown, DrainTimeout, $"the bar below {shown}");
        Assert.Equal(shown - 0.01f, Bar(drained), 3);

        // Each drag places the first slot's piece: the other two move up and a new piece enters the last slot.
        var first = PlaceFirst(game, drained, 3 * 8 + 3);
        Assert.Equal([domino, SavedGames.Single], Ids(first).Take(2));
        var second = PlaceFirst(game, first, 5 * 8 + 3);
        Assert.Equal([SavedGames.Single, Ids(first)[2]], Ids(second).Take(2));
        float left = Bar(second);

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        var (setting, slots) = SavedGames.Read(folder);
        Assert.InRange(setting.GetProperty("fillTimer").GetSingle(), left - 0.02f, left + 0.005f);
        var slot = SavedGames.SlotOf(slots, SavedGames.Time8x8);
        // The single block and the domino: three cells, as the window showed them.
        var filled = Dumps.FilledCells(second);
        Assert.Equal(3, filled.Count);
        Assert.Equal(filled.Order(), SavedGames.Blocks(slot).Order());
        Assert.Equal(Ids(second), slot.GetProperty("piecesId").EnumerateArray().Select(i => i.GetInt32()));
    }

    /// <summary>Drags the first slot's piece onto the cell with the mouse; the dump once it stands there and the tray has moved up.</summary>
    private static JsonElement PlaceFirst(GameWindow game, JsonElement before, int blockIndex)
    {
        var (cellX, cellY) = Dumps.At(Dumps.Cell(before, blockIndex));
        // The piece rides 3 units above the pointer with a block on its origin, the slot's centre.
        double toY = cellY + 3 * before.GetProperty("pixelsPerUnit").GetDouble();
        var ids = Ids(before);

        bool previewed = game.Drag(
            Dumps.At(Dumps.Slot(before, 0)),
            (cellX, toY),
            d => Dumps.Filled(d, blockIndex),
            d => !Dumps.Filled(d, blockIndex),
            StepTimeout);
        Assert.True(previewed, $"the piece never previewed over cell {blockIndex}:\n{game.Transcript}");
        return game.WaitForDump(
            d => Dumps.Filled(d, blockIndex) && Ids(d)[0] != ids[0] && Ids(d)[0] == ids[1] && Ids(d)[1] == ids[2] && Ids(d)[2] >= 0,
            StepTimeout,
            $"cell {blockIndex} filled and the tray moved up with a new piece last");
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

    private static float Bar(JsonElement dump) => dump.GetProperty("timeBar").GetSingle();

    private static int[] Ids(JsonElement dump) => Enumerable.Range(0, 3).Select(i => Dumps.PieceIn(dump, i)).ToArray();
}

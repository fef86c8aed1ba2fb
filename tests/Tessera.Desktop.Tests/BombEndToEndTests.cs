using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Game;

namespace Tessera.Desktop.Tests;

/// <summary>
/// A bomb game in the real window, from a prepared save (tutorials done, a tray of single blocks, 10x10 board): the
/// mouse drags five pieces onto the board, aiming with the layout dump's coordinates, and the dump shows a bomb
/// counting 9 on a filled cell after the fifth placement and none before. Every step waits on the dump or on the
/// saved game, not on the clock.
/// </summary>
public sealed class BombEndToEndTests : IDisposable
{
    private const int Side = 10;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);
    private const int SingleId = SavedGames.Single;

    // Three singles along the top row, then two pieces of any shape, each in a 5x5 square of its own that no other
    // placement touches: every square piece reaches at most two cells from the block that rides on the target.
    private static readonly int[] Targets = [0 * Side + 9, 0 * Side + 8, 0 * Side + 7, 2 * Side + 2, 7 * Side + 7];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-bomb-" + Guid.NewGuid().ToString("N"));

    public BombEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Trait("Category", NativeBuild.Category)]
    [DisplayFact]
    public void A_bomb_game_shows_a_bomb_counting_9_after_the_fifth_placement()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // Tutorials done, and the 10x10 bomb slot with an empty board and three single blocks in the tray.
        SavedGames.Write(folder, SavedGames.Slot((int)DataGameMode.BOMB_10X10, pieces: [SingleId, SingleId, SingleId]));
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "bomb", "--board", "10"]);
        var dump = game.WaitForDump(
            d => d.GetProperty("screen").GetString() == "game"
                && !d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
                && d.GetProperty("cells").GetArrayLength() == Side * Side
                && Slot(d, 0).GetProperty("pieceId").GetInt32() == SingleId,
            StartTimeout,
            "the bomb game on the 10x10 board with a single block in the first slot");
        Assert.Empty(dump.GetProperty("bombs").EnumerateArray());

        for (int placement = 0; placement < Targets.Length; placement++)
        {
            // Each piece previewing over its target shows the board long after the last clearing: the first four
            // placements brought no bomb.
            dump = Place(game, dump, Targets[placement], placement + 1);
            Assert.Empty(dump.GetProperty("bombs").EnumerateArray());
        }

        var shown = game.WaitForDump(d => d.GetProperty("bombs").GetArrayLength() > 0, StepTimeout, "a bomb after the fifth placement");
        var bomb = Assert.Single(shown.GetProperty("bombs").EnumerateArray());
        Assert.Equal(["blockIndex", "count"], bomb.EnumerateObject().Select(p => p.Name));
        Assert.Equal(9, bomb.GetProperty("count").GetInt32());
        Assert.True(Filled(shown, bomb.GetProperty("blockIndex").GetInt32()), $"the bomb stands on an empty cell:\n{shown}");

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
    }

    [Fact]
    public void The_dump_writes_each_standing_bomb_with_its_cell_and_count()
    {
        var snapshot = new LayoutSnapshot();
        snapshot.Bombs.Add(new LayoutSnapshot.Bomb(37, 4));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            LayoutDump.WriteJson(snapshot, writer);
        }

        using var json = JsonDocument.Parse(buffer.WrittenMemory);
        Assert.Equal("""[{"blockIndex":37,"count":4}]""", json.RootElement.GetProperty("bombs").GetRawText());
    }

    /// <summary>Drags the first slot's piece onto the target until it previews there, drops it, and waits for the save.</summary>
    private static JsonElement Place(GameWindow game, JsonElement dump, int targetIndex, int placement)
    {
        var target = dump.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("blockIndex").GetInt32() == targetIndex);
        var (fromX, fromY) = At(Slot(dump, 0));
        var (cellX, cellY) = At(target);

        // The piece rides 3 units above the pointer with the block standing on the slot's centre on its origin.
        double toY = cellY + 3 * dump.GetProperty("pixelsPerUnit").GetDouble();
        bool held = game.Drag((fromX, fromY), (cellX, toY), d => Filled(d, targetIndex), d => !Filled(d, targetIndex), StepTimeout, out var previewed);

        Assert.True(held, $"placement {placement}: the piece never previewed over cell {targetIndex}:\n{game.Transcript}");
        // The placement is in the saved game: the 10x10 bomb slot's board holds the target cell.
        SavedGames.WaitFor(
            Path.GetDirectoryName(game.DumpPath)!,
            (_, slots) => SavedGames.Blocks(SavedGames.SlotOf(slots, (int)DataGameMode.BOMB_10X10)).Contains(targetIndex),
            StepTimeout,
            $"placement {placement} on cell {targetIndex}");
        return previewed;
    }

    private static JsonElement Slot(JsonElement dump, int slot) =>
        dump.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("slot").GetInt32() == slot);

    private static (double X, double Y) At(JsonElement item) => (item.GetProperty("x").GetDouble(), item.GetProperty("y").GetDouble());

    private static bool Filled(JsonElement dump, int blockIndex) =>
        dump.GetProperty("cells").EnumerateArray().Any(c => c.GetProperty("blockIndex").GetInt32() == blockIndex && c.GetProperty("filled").GetBoolean());
}

using System.Text.Json;
using Tessera.Game;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The hint in the real window, on a saved 8x8 game: a click on the hint button shows where the upright pair of
/// the middle slot completes two rows; the layout dump lists the hinted cells, the window shows them lit where the
/// dump says they are and the pair's slot marked, nothing is placed, and the hint goes by itself; the H key then
/// shows it again.
/// </summary>
public sealed class HintEndToEndTests : IDisposable
{
    private const int Side = 8;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-hint-" + Guid.NewGuid().ToString("N"));

    public HintEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_hint_button_lights_the_cells_of_the_placement_that_clears_two_rows_and_places_nothing()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // Row 2 lacks its cell in column 3, rows 5 and 6 theirs: a single completes one row, the pair two.
        int pair = PieceId((0, 0), (0, 1));
        var filled = Row(2, 3).Concat(Row(5, 3)).Concat(Row(6, 3)).Order().ToArray();
        SavedGames.Write(folder, SavedGames.Slot(SavedGames.Classic8x8, blocks: filled, pieces: [SavedGames.Single, pair, SavedGames.Single]));
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8"]);
        game.WaitForDump(
            d => d.GetProperty("screen").GetString() == "game" && FilledCells(d).SequenceEqual(filled) && GameWindow.Button(d, "hint") != null
                && d.GetProperty("hint").ValueKind == JsonValueKind.Null,
            StartTimeout,
            "the saved 8x8 game with the hint button enabled");

        game.Click("hint", StepTimeout);
        int[] expected = [5 * Side + 3, 6 * Side + 3];
        var dump = game.WaitForDump(d => d.GetProperty("hint").ValueKind == JsonValueKind.Object, StepTimeout, "a hint shown");
        var picture = game.TryCapture();
        var hint = dump.GetProperty("hint");
        Assert.Equal(1, hint.GetProperty("slot").GetInt32());
        Assert.Equal(expected, hint.GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()).Order());
        Assert.Equal(filled, FilledCells(dump));
        Assert.NotNull(picture);

        // The hinted cells are lit well above an empty cell's colour; the other empty cells keep it.
        var cells = dump.GetProperty("cells").EnumerateArray().ToList();
        int empty = Brightness(BoardArt.EmptyCellColor);
        foreach (var cell in cells.Where(c => !c.GetProperty("filled").GetBoolean()))
        {
            int index = cell.GetProperty("blockIndex").GetInt32();
            var at = picture.At(cell.GetProperty("x").GetDouble(), cell.GetProperty("y").GetDouble());
            int brightness = at.R + at.G + at.B;
            if (expected.Contains(index))
            {
                Assert.True(brightness > empty + 120, $"hinted cell {index} is {at}");
            }
            else
            {
                Assert.True(Math.Abs(brightness - empty) < 30, $"cell {index} is {at}, not empty");
            }
        }

        // The disc behind the pair's slot lightens the background beside the piece.
        var slot = dump.GetProperty("tray")[1];
        double ppu = dump.GetProperty("pixelsPerUnit").GetDouble();
        var beside = picture.At(slot.GetProperty("x").GetDouble() + 1.1 * ppu, slot.GetProperty("y").GetDouble());
        var background = Looks.Background;
        Assert.True(beside.R + beside.G + beside.B > background.R + background.G + background.B + 30, $"beside the hinted slot: {beside}");

        // A few seconds later the hint has gone and the board is as it was.
        var after = game.WaitForDump(d => d.GetProperty("hint").ValueKind == JsonValueKind.Null, StepTimeout, "the hint gone");
        Assert.Equal(filled, FilledCells(after));

        // The H key shows the same hint; it is held until the dump shows it, or one frame might not see it.
        game.Xdotool("keydown", "--window", game.WindowId, "h");
        try
        {
            var byKey = game.WaitForDump(d => d.GetProperty("hint").ValueKind == JsonValueKind.Object, StepTimeout, "a hint shown by the H key");
            Assert.Equal(expected, byKey.GetProperty("hint").GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()).Order());
        }
        finally
        {
            game.Xdotool("keyup", "--window", game.WindowId, "h");
        }

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        var (_, slots) = SavedGames.Read(folder);
        Assert.Equal(filled, SavedGames.Blocks(SavedGames.SlotOf(slots, SavedGames.Classic8x8)).Order());
    }

    private static int PieceId(params (int, int)[] cells)
    {
        var wanted = cells.Order().ToArray();
        for (int id = 0; id < PieceShapes.Square.Count; id++)
        {
            if (PieceShapes.Square[id].Order().SequenceEqual(wanted))
            {
                return id;
            }
        }

        throw new ArgumentException("No square piece has that shape.");
    }

    private static IEnumerable<int> Row(int x, int skip) => Enumerable.Range(0, Side).Where(y => y != skip).Select(y => x * Side + y);

    private static int[] FilledCells(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("filled").GetBoolean()).Select(c => c.GetProperty("blockIndex").GetInt32()).Order().ToArray();

    private static int Brightness(Tessera.Platform.Color colour) =>
        (int)MathF.Round(colour.r * 255f) + (int)MathF.Round(colour.g * 255f) + (int)MathF.Round(colour.b * 255f);
}

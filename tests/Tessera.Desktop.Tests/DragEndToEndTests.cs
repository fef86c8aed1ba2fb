using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Plays one move in the real window: the mouse presses on the middle tray piece, drags it over a cell near the
/// board's centre and releases; the layout dump shows the cell filled and the slot empty, and the placement is in
/// the saved game. Every step waits on the dump, not on the clock.
/// </summary>
public sealed class DragEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-drag-" + Guid.NewGuid().ToString("N"));

    public DragEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Trait("Category", NativeBuild.Category)]
    [DisplayFact]
    public void Dragging_a_tray_piece_onto_the_board_with_the_mouse_places_it()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // An ordinary game: the first one would be the tutorial.
        SavedGames.TutorialsDone(folder);
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "2", "--mode", "classic", "--board", "8"]);
        // The game starts from the menu, which fades out: until its Play button is gone it takes the pointer.
        var start = game.WaitForDump(
            d => d.GetProperty("screen").GetString() == "game"
                && !d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
                && d.GetProperty("cells").GetArrayLength() == 64
                && Slot(d, 1).GetProperty("pieceId").GetInt32() >= 0,
            StartTimeout,
            "the game screen alone with the 8x8 board and a piece in the middle slot");
        Assert.DoesNotContain(start.GetProperty("cells").EnumerateArray(), c => c.GetProperty("filled").GetBoolean());

        // The piece rides 3 units above the pointer with one of its blocks on its origin, the slot's centre: a
        // pointer 3 units below a cell brings that block over the cell, and the others over its neighbours.
        var target = CellNearestTheMiddle(start);
        int targetIndex = target.GetProperty("blockIndex").GetInt32();
        var (fromX, fromY) = At(Slot(start, 1));
        var (cellX, cellY) = At(target);
        double toY = cellY + 3 * start.GetProperty("pixelsPerUnit").GetDouble();

        // The held piece previews its landing cells: the target shows a block before the release.
        bool previewed = game.Drag(
            (fromX, fromY), (cellX, toY), d => Filled(d, targetIndex), d => !Filled(d, targetIndex), StepTimeout);

        Assert.True(previewed, $"the piece never previewed over cell {targetIndex}:\n{game.Transcript}");
        var placed = game.WaitForDump(
            d => Filled(d, targetIndex) && Slot(d, 1).GetProperty("pieceId").GetInt32() == -1,
            StepTimeout,
            $"cell {targetIndex} filled and the middle slot empty");

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        using var data = JsonDocument.Parse(prefs.RootElement.GetProperty("DataInGame").GetString()!);
        var classic = data.RootElement.GetProperty("dataGameModes")[0];
        var blocks = classic.GetProperty("blocksModeIndex").EnumerateArray().Select(b => b.GetInt32()).ToList();
        Assert.Contains(targetIndex, blocks);
        Assert.Equal(
            placed.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("filled").GetBoolean()).Select(c => c.GetProperty("blockIndex").GetInt32()).Order(),
            blocks.Order());
        Assert.Equal(blocks.Count, classic.GetProperty("currentScore").GetInt32());
        Assert.Single(classic.GetProperty("dataPlacePieces").EnumerateArray());
    }

    private static JsonElement Slot(JsonElement dump, int slot) =>
        dump.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("slot").GetInt32() == slot);

    private static (double X, double Y) At(JsonElement item) => (item.GetProperty("x").GetDouble(), item.GetProperty("y").GetDouble());

    private static bool Filled(JsonElement dump, int blockIndex) =>
        dump.GetProperty("cells").EnumerateArray().Any(c => c.GetProperty("blockIndex").GetInt32() == blockIndex && c.GetProperty("filled").GetBoolean());

    private static JsonElement CellNearestTheMiddle(JsonElement dump)
    {
        var cells = dump.GetProperty("cells").EnumerateArray().ToList();
        double middleX = cells.Average(c => c.GetProperty("x").GetDouble());
        double middleY = cells.Average(c => c.GetProperty("y").GetDouble());
        return cells.MinBy(c => Math.Pow(c.GetProperty("x").GetDouble() - middleX, 2) + Math.Pow(c.GetProperty("y").GetDouble() - middleY, 2));
    }
}

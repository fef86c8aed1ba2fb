using System.Text.Json;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Beating the slot's best in the real window: the drop that does it shows the "New best!" banner (newBest true in
/// the layout dump) while the score counts up, and the banner goes again a couple of seconds later.
/// </summary>
public sealed class NewBestEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-newbest-" + Guid.NewGuid().ToString("N"));

    public NewBestEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_drop_past_the_slots_best_shows_the_new_best_banner_and_then_takes_it_away()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // A classic 8x8 game at its slot's best, with three single blocks in the tray.
        SavedGames.Write(folder, SavedGames.Slot(SavedGames.Classic8x8, score: 11, best: 11, pieces: [SavedGames.Single, SavedGames.Single, SavedGames.Single]));
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "5", "--mode", "classic"]);
        var start = game.WaitForDump(d => GameShown(d, 64), StartTimeout, "the classic game");
        Assert.False(start.GetProperty("newBest").GetBoolean());

        var target = CellNearestTheMiddle(start);
        int index = target.GetProperty("blockIndex").GetInt32();
        var (x, y) = At(target);
        bool previewed = game.Drag(At(Slot(start, 0)), (x, y + 3 * start.GetProperty("pixelsPerUnit").GetDouble()), d => Filled(d, index), d => !Filled(d, index), StepTimeout);
        Assert.True(previewed, $"the piece never previewed over cell {index}:\n{game.Transcript}");

        game.WaitForDump(d => d.GetProperty("newBest").GetBoolean() && Filled(d, index), StepTimeout, "the New best! banner after the drop");
        game.WaitForDump(d => !d.GetProperty("newBest").GetBoolean(), StepTimeout, "the banner gone again");
        var saved = SavedGames.SlotOf(SavedGames.Read(folder).Slots, SavedGames.Classic8x8);
        Assert.Equal((12, 12), (saved.GetProperty("currentScore").GetInt32(), saved.GetProperty("bestScore").GetInt32()));
        Assert.True(game.Close(TimeSpan.FromSeconds(30)) == 0, game.Transcript);
    }
}

using System.Diagnostics;
using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Platform;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The settings' "Lift piece" switch in the real landscape window: turned off, it is saved in the window's record at
/// once; the next run loads it, and a piece dragged with the pointer on a cell (not below it) lands on that cell.
/// </summary>
public sealed class LiftSettingEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-lift-" + Guid.NewGuid().ToString("N"));

    public LiftSettingEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool Ready(JsonElement d) =>
        GameShown(d, 64) && !HasButton(d, "play") && PieceIn(d, 1) >= 0;

    [DisplayFact]
    public void The_switch_turned_off_is_saved_and_the_next_run_drops_the_piece_under_the_pointer()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        SavedGames.TutorialsDone(folder);
        string[] arguments = ["--data-dir", folder, "--seed", "2", "--mode", "classic", "--board", "8", "--window", "1280x720"];
        using (var game = GameWindow.Start(folder, arguments))
        {
            game.WaitForDump(Ready, StartTimeout, "the 8x8 game");
            game.Click("settings", StepTimeout);
            game.WaitForDump(d => Popups(d).Contains("setting") && HasButton(d, "settings.lift"), StepTimeout, "the settings popup");
            game.Click("settings.lift", StepTimeout);

            // Saved at once, not only when the window closes.
            var clock = Stopwatch.StartNew();
            while (DesktopSettings.Load(SavedGames.ReadPrefs(folder)) is not { liftPiece: false } && clock.Elapsed < StepTimeout)
            {
                Thread.Sleep(GameWindow.PollInterval);
            }

            Assert.False(DesktopSettings.Load(SavedGames.ReadPrefs(folder))?.liftPiece ?? true, "the switch was not saved");
            Assert.Equal(0, game.Close(StartTimeout));
        }

        // The first run's dump and display file must not answer for the second run.
        File.Delete(Path.Combine(folder, "layout.json"));
        File.Delete(Path.Combine(folder, "display.env"));
        using (var game = GameWindow.Start(folder, arguments))
        {
            var start = game.WaitForDump(Ready, StartTimeout, "the 8x8 game again");
            var target = CellNearestTheMiddle(start);
            int index = target.GetProperty("blockIndex").GetInt32();
            // No lift: the pointer on the cell itself brings the single block over it.
            bool previewed = game.Drag(At(Slot(start, 1)), At(target), d => Filled(d, index), d => !Filled(d, index), StepTimeout);
            Assert.True(previewed, $"the piece never previewed under the pointer on cell {index}:\n{game.Transcript}");
            game.WaitForDump(d => Filled(d, index) && PieceIn(d, 1) == -1, StepTimeout, $"cell {index} filled");
            Assert.False(DesktopSettings.Load(SavedGames.ReadPrefs(folder))!.liftPiece);
        }
    }
}

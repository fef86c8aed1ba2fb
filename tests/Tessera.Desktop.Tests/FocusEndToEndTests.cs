using System.Diagnostics;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The window's focus is the app's foreground: losing it pauses the game and getting it back resumes it, which the
/// social network's stand-in shows in the log as one more activation of the app (never one on the pause).
/// </summary>
public sealed class FocusEndToEndTests : IDisposable
{
    private const string Activation = "[social] activate app";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-focus-" + Guid.NewGuid().ToString("N"));

    public FocusEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Losing_the_focus_pauses_and_getting_it_back_resumes_the_app()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can take the focus away.");
        }

        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--verbose"]);
        game.WaitForDump(MenuShown, StartTimeout, "the menu");
        WaitForActivations(game, 1);

        // Unmapped, the window loses the focus; mapped and focused again, it has it back.
        game.Xdotool("windowunmap", "--sync", game.WindowId);
        game.Xdotool("windowmap", "--sync", game.WindowId);
        game.Xdotool("windowfocus", "--sync", game.WindowId);
        WaitForActivations(game, 2);

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        Assert.Equal(2, Activations(game));
    }

    private static int Activations(GameWindow game) =>
        game.Errors.Split('\n').Count(line => line.TrimEnd() == Activation);

    private static void WaitForActivations(GameWindow game, int count)
    {
        var clock = Stopwatch.StartNew();
        while (Activations(game) < count && !game.HasExited && clock.Elapsed < StepTimeout)
        {
            Thread.Sleep(GameWindow.PollInterval);
        }

        Assert.True(Activations(game) == count, $"{Activations(game)} activations of the app, not {count}:\n{game.Transcript}");
    }
}

using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real window at rest: it writes its layout dump after its first frame though nothing moves afterwards, wakes
/// for the pointer, and the frames that change nothing are not drawn (its performance report says so at exit).
/// </summary>
public sealed class IdleWindowEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-idle-" + Guid.NewGuid().ToString("N"));

    public IdleWindowEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_window_at_rest_wakes_for_the_pointer_and_draws_no_frame_it_already_shows()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        string report = Path.Combine(folder, "perf.json");
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--perf-report", report]);
        game.WaitForDump(d => d.GetProperty("screen").GetString() == "menu", StartTimeout, "the menu");

        // Pointer moves over an empty stretch of the menu, each waited for by the window picture staying the same.
        var (_, before) = game.WaitForSteadyLook(d => d.GetProperty("screen").GetString() == "menu", StartTimeout, "the menu at rest");
        for (int step = 0; step < 8; step++)
        {
            game.MoveTo(30 + step, 930);
            Thread.Sleep(GameWindow.PollInterval);
        }

        var (_, after) = game.WaitForSteadyLook(d => d.GetProperty("screen").GetString() == "menu", StartTimeout, "the menu at rest again");
        Assert.True(after.SameAs(before), "moving the pointer over nothing changed the picture");

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        using var perf = JsonDocument.Parse(File.ReadAllText(report));
        var root = perf.RootElement;
        long frames = root.GetProperty("frames").GetInt64();
        long drawn = root.GetProperty("framesDrawn").GetInt64();
        long skipped = root.GetProperty("framesSkipped").GetInt64();
        Assert.Equal(frames, drawn + skipped);

        // The pointer's frames ran, and found nothing new to draw.
        Assert.True(skipped >= 8, $"{skipped} frames skipped of {frames}:\n{root}");
        Assert.True(drawn < frames / 2, $"{drawn} frames drawn of {frames}:\n{root}");
        Assert.True(root.GetProperty("launchToFirstFrameMs").GetDouble() > 0);
        Assert.True(root.GetProperty("gameMs").GetProperty("max").GetDouble() >= root.GetProperty("gameMs").GetProperty("p50").GetDouble());
    }
}

/*
 * Crashes the real program in a child process and checks what it leaves behind, then checks the
 * in-memory log that a crash report quotes. The crash test prepares a save, asks for the crash
 * through an environment variable, and reads the exit code, terminal output, prefs.json and report
 * in turn. Two ordinary launches on the same data folder follow, so their order matters: the first
 * must mention the report and the second must not. The log ring test needs no process.
 */
using System.Text.RegularExpressions;
using Tessera.Desktop.Hosting;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>An exception no one catches: the saves made durable, a report in the data folder, one line, exit code 70.</summary>
public sealed partial class CrashReportTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [Trait("Category", NativeBuild.Category)]
    [InlineData("frame", "main", "from the window's frame")]
    [InlineData("thread", "crash test", "on a thread of its own")]
    public void A_crash_flushes_the_saves_writes_a_report_names_it_exits_with_70_and_the_next_start_says_so_once(
        string where, string thread, string message)
    {
        string data = Path.Combine(folder, "data");
        SavedGames.TutorialsDone(data);
        // The variable goes to this one child process; the later launches are started without it,
        // so they run normally and can exit with 0.
        var crash = new Dictionary<string, string> { [CrashReporter.TestVariable] = where };
        var (exitCode, output, errors) = ExecutableRunner.Run(["--data-dir", data, "--mode", "classic", "--seed", "1"], folder,
            TimeSpan.FromSeconds(90), environment: crash);

        Assert.True(exitCode == CrashReporter.ExitCode, $"exit code {exitCode}:\n{output}{errors}");

        // One line names the report; nothing else about the crash (no stack trace) reaches the terminal.
        var named = Assert.Single(errors.Split('\n'), line => line.Contains("crash", StringComparison.OrdinalIgnoreCase));
        // The path is taken from the message itself, so the checks below read the very file the
        // player is pointed to.
        var match = ReportLine().Match(named);
        Assert.True(match.Success, named);
        string report = match.Groups[1].Value;
        Assert.Equal(data, Path.GetDirectoryName(report));
        Assert.Matches(@"^crash-\d{8}-\d{6}\.txt$", Path.GetFileName(report));
        // .NET starts each line of a stack trace with "   at ", so finding none means the trace
        // stayed out of the terminal.
        Assert.DoesNotContain("   at ", errors);

        // The change the frame made just before the crash, kept only in memory until then, is on disk.
        Assert.Contains($"\"CrashTest\": \"{where}\"", File.ReadAllText(Path.Combine(data, "prefs.json")));

        string text = File.ReadAllText(report);
        Assert.StartsWith($"Tessera {AppVersion.Current} crashed at ", text);
        Assert.Contains("\nOS: ", text);
        Assert.Contains("\nRuntime: .NET ", text);
        Assert.Contains($"\nThread: {thread}\n", text);
        Assert.Contains($"System.InvalidOperationException: A crash asked for by the test, {message}.", text);

        // The log's plain lines are kept although only warnings reached the terminal.
        string log = text[text.IndexOf("The log's last ", StringComparison.Ordinal)..];
        Assert.Contains("[analytics] collection on", log);
        Assert.DoesNotContain("[analytics] collection on", errors);

        // The next start says where the report is, once.
        for (int run = 0; run < 2; run++)
        {
            var (nextCode, nextOutput, nextErrors) = ExecutableRunner.Run(["--data-dir", data, "--frames", "2"], folder, TimeSpan.FromSeconds(90));
            Assert.True(nextCode == 0, $"exit code {nextCode}:\n{nextOutput}{nextErrors}");
            string said = $"the last run ended in a crash; a report is in {report}";
            // One matching line is expected in run 0 and none in run 1, so the notice has to be
            // marked as given during the first launch.
            Assert.Equal(run == 0 ? 1 : 0, nextErrors.Split('\n').Count(line => line.Contains(said, StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_log_ring_keeps_the_last_lines_of_every_level_in_order_and_passes_every_line_on()
    {
        using var capture = Log.Capture();
        // The ring stores lines of every level, while the filter behind it lets warnings and
        // errors through to the capture. That is why the two lists differ at the end.
        var ring = new LogRing(new LevelFilterSink(capture, LogLevel.Warning), capacity: 3);
        ring.Write(LogLevel.Info, "one");
        ring.Write(LogLevel.Error, "two");
        Assert.Equal(["one", "error: two"], ring.Lines());

        ring.Write(LogLevel.Info, "three");
        ring.Write(LogLevel.Warning, "four");
        ring.Write(LogLevel.Info, "five");
        // Five lines went into three places, so "one" and "two" are gone. The capture still holds
        // "two", since dropping a line from the ring does not take back what was passed on.
        Assert.Equal(["three", "warning: four", "five"], ring.Lines());
        Assert.Equal(["two", "four"], capture.Lines);
    }

    [GeneratedRegex("^Tessera crashed; a report is in (.+)$")]
    private static partial Regex ReportLine();
}

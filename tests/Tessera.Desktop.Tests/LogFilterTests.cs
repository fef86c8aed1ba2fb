/*
 * Writes one line of each level through LevelFilterSink into a captured log, and checks that plain
 * lines arrive only in verbose mode.
 */
using Tessera.Desktop.Hosting;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

public class LogFilterTests
{
    [Theory]
    [InlineData(false, new[] { "careful", "broken" })]
    [InlineData(true, new[] { "Hide 3", "careful", "broken" })]
    public void The_desktop_log_passes_warnings_and_errors_and_plain_lines_only_when_verbose(bool verbose, string[] expected)
    {
        using var inner = Log.Capture();
        var sink = LevelFilterSink.For(new DesktopOptions { DataDirectory = "/tmp", Verbose = verbose }, inner);

        sink.Write(LogLevel.Info, "Hide 3");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "broken");

        Assert.Equal(expected, inner.Lines);
        // Info entries are left out so that one expectation fits both cases; warnings and errors
        // must keep their level and order.
        Assert.Equal([LogLevel.Warning, LogLevel.Error], inner.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Level));
    }
}

using System.Diagnostics;
using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>The performance report's preference figures: the changes passed to the store, and the writes it made to disk.</summary>
public class PerfReportTests
{
    [Fact]
    public void The_report_counts_the_changes_and_the_durable_writes_with_their_times()
    {
        var inner = new MemoryPreferenceStore();
        var store = new MeasuredPreferenceStore(inner);
        var report = new PerfReport("unused.json", Stopwatch.GetTimestamp()) { Preferences = store };

        // Two frames of changes, one of them a draining bar's deferred value only; then a flush at exit.
        store.SetString("DataInGame", "move");
        store.SetInt("BACK", 1);
        store.EndFrame(1.0 / 60.0);
        store.SetDeferred("GameSetting", () => "bar");
        store.EndFrame(2.0 / 60.0);
        store.Flush();
        store.Flush();

        using var json = Parse(report);
        var changes = json.RootElement.GetProperty("preferenceWrites");
        var durable = json.RootElement.GetProperty("durableWrites");
        Assert.Equal(3, changes.GetProperty("count").GetInt32());
        Assert.Equal(2, durable.GetProperty("count").GetInt32());
        Assert.Equal(inner.DurableWrites, durable.GetProperty("count").GetInt32());
        foreach (var figure in new[] { "totalMs", "p50", "p99", "max" })
        {
            Assert.Equal(JsonValueKind.Number, durable.GetProperty(figure).ValueKind);
        }
    }

    private static JsonDocument Parse(PerfReport report)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            report.WriteJson(writer);
        }

        return JsonDocument.Parse(stream.ToArray());
    }
}

using BenchmarkDotNet.Attributes;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>
/// The preference store's durable write against a plain atomic write of the same bytes (the baseline): a full save
/// (the saved game serialized, set, and written at the end of its frame), a frame of several changes (one write),
/// and half a second of a draining time bar (a deferred change at each of 30 frames: one write).
/// </summary>
[MemoryDiagnoser]
public class StoreWriteBenchmarks
{
    private const double Frame = 1.0 / 60.0;

    private BenchSaveRecord record = null!;
    private string folder = "";
    private string plainPath = "";
    private byte[] fileBytes = [];
    private FilePreferenceStore store = null!;
    private double gameTime;
    private int counter;
    private Func<string?>? settingText;

    [GlobalSetup]
    public void Setup()
    {
        record = BenchSaveRecord.Build();
        folder = Path.Combine(Path.GetTempPath(), "tessera-bench-store-" + Guid.NewGuid().ToString("N"));
        store = new FilePreferenceStore(folder);
        store.SetString("DataInGame", RecordSerializer.ToJson(record));
        store.SetString("GameSetting", Setting(0.5f));
        foreach (var booster in new[] { "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK" })
        {
            store.SetInt(booster, 3);
        }

        store.Flush();
        fileBytes = File.ReadAllBytes(store.FilePath);
        plainPath = Path.Combine(folder, "plain.json");
        Console.WriteLine($"// preferences file: {fileBytes.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void PlainAtomicWrite() => AtomicFile.Write(plainPath, fileBytes);

    /// <summary>A move's save: the record serialized and set, then the end of its frame writes the file.</summary>
    [Benchmark]
    public void FullSave()
    {
        record.slots[0].score = ++counter;
        store.SetString("DataInGame", RecordSerializer.ToJson(record));
        store.EndFrame(gameTime += Frame);
    }

    /// <summary>One frame changing the saved game, a booster stock and the bar: one durable write.</summary>
    [Benchmark]
    public void CoalescedFrame()
    {
        record.slots[0].score = ++counter;
        store.SetString("DataInGame", RecordSerializer.ToJson(record));
        store.SetInt("BACK", counter & 7);
        store.SetString("GameSetting", Setting(counter * 1e-4f), SaveTiming.Deferred);
        store.EndFrame(gameTime += Frame);
    }

    /// <summary>
    /// Half a second of a draining bar, set at every frame as a deferred value made when written (as the game
    /// does): one durable write, and one text made.
    /// </summary>
    [Benchmark]
    public void HalfSecondOfDrain()
    {
        for (int frame = 0; frame < 30; frame++)
        {
            counter++;
            store.SetDeferred("GameSetting", settingText ??= () => Setting(counter * 1e-4f));
            store.EndFrame(gameTime += Frame);
        }
    }

    private static string Setting(float bar) =>
        $$"""{"muteMusic":false,"muteSound":false,"tutorialClassic":false,"tutorialHexa":false,"fillTimer":{{bar.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}}}""";
}

using System.Diagnostics;
using System.Text.Json;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The --perf-report figures, gathered while the game runs and written as one JSON object at exit: the start-up
/// time, how many frames ran and how many were drawn, the game work and drawing time per frame, garbage
/// collections, allocation per frame once started, and the preference writes. Its memory does not grow with the
/// length of the run (times go into fixed histograms).
/// </summary>
public sealed class PerfReport
{
    /// <summary>Frames in the first seconds after the first drawn frame count as start-up for the allocation figure.</summary>
    public const double StartupSeconds = 2.0;

    // As numbers through the enum's type: the typed GetValues would be compiled at run time on the JIT, and an array
    // of the enum made from its type cannot be made in the native build.
    private static readonly int[] PendingKinds = (int[])Enum.GetValuesAsUnderlyingType(typeof(PendingWork));

    private readonly Histogram gameWork = new();
    private readonly Histogram drawing = new();
    private readonly long[] pending = new long[PendingKinds.Length];
    private readonly long mainStarted;
    private DateTime firstFrameAt;
    private double firstFrameMs = double.NaN;
    private long firstFrameTimestamp;
    private long frames;
    private long drawn;
    private long drawnInPart;
    private long steadyFromFrame = -1;
    private long steadyAllocated;

    /// <param name="path">Full path of the JSON file, written at exit.</param>
    /// <param name="mainStarted">The <see cref="Stopwatch"/> reading when the program's code began.</param>
    public PerfReport(string path, long mainStarted)
    {
        Path = path;
        this.mainStarted = mainStarted;
    }

    public string Path { get; }

    /// <summary>The store whose writes are counted, when the report counts them.</summary>
    public MeasuredPreferenceStore? Preferences { get; set; }

    /// <summary>A frame ran: its game work, and its drawing time when it was drawn.</summary>
    public void Frame(long gameTicks, long drawTicks, bool wasDrawn, bool inPart = false)
    {
        if (inPart)
        {
            drawnInPart++;
        }

        frames++;
        gameWork.Add(Milliseconds(gameTicks));
        if (!wasDrawn)
        {
            return;
        }

        drawing.Add(Milliseconds(drawTicks));
        drawn++;
        long now = Stopwatch.GetTimestamp();
        if (drawn == 1)
        {
            firstFrameTimestamp = now;
            firstFrameMs = Stopwatch.GetElapsedTime(mainStarted, now).TotalMilliseconds;
            firstFrameAt = DateTime.Now;
        }
    }

    /// <summary>Marks the end of start-up once it is over, and counts what the frame left pending (call after each frame; cheap).</summary>
    public void AfterFrame(PendingWork left)
    {
        pending[(int)left]++;
        if (steadyFromFrame < 0 && drawn > 0 && Stopwatch.GetElapsedTime(firstFrameTimestamp).TotalSeconds >= StartupSeconds)
        {
            steadyFromFrame = frames;
            steadyAllocated = GC.GetTotalAllocatedBytes(precise: true);
        }
    }

    /// <summary>Writes the file; a failure is logged.</summary>
    public void Write()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var stream = File.Create(Path);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            WriteJson(json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The performance report '{Path}' could not be written: {e.Message}");
        }
    }

    internal void WriteJson(Utf8JsonWriter json)
    {
        json.WriteStartObject();

        // The process's start is asked for only now: the question costs more than a frame at start-up.
        Number(json, "launchToFirstFrameMs", drawn > 0 ? (firstFrameAt - ProcessStart()).TotalMilliseconds : double.NaN);
        Number(json, "mainToFirstFrameMs", firstFrameMs);

        // For a tool that launched the game and read the same clock (Stopwatch ticks: nanoseconds of the monotonic clock on Linux).
        json.WriteNumber("firstFrameTimestamp", firstFrameTimestamp);
        json.WriteNumber("timestampFrequency", Stopwatch.Frequency);
        json.WriteNumber("frames", frames);
        json.WriteNumber("framesDrawn", drawn);
        json.WriteNumber("framesDrawnInPart", drawnInPart);
        json.WriteNumber("framesSkipped", frames - drawn);
        gameWork.Write(json, "gameMs");
        drawing.Write(json, "drawMs");
        json.WriteStartObject("gcCollections");
        json.WriteNumber("gen0", GC.CollectionCount(0));
        json.WriteNumber("gen1", GC.CollectionCount(1));
        json.WriteNumber("gen2", GC.CollectionCount(2));
        json.WriteEndObject();
        if (steadyFromFrame >= 0 && frames > steadyFromFrame)
        {
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - steadyAllocated;
            json.WriteNumber("allocatedBytesPerFrame", Math.Round((double)allocated / (frames - steadyFromFrame), 1));
        }
        else
        {
            json.WriteNull("allocatedBytesPerFrame");
        }

        json.WriteStartObject("framesFollowedBy");
        foreach (var number in PendingKinds)
        {
            if (pending[number] > 0)
            {
                var name = ((PendingWork)number).ToString();
                json.WriteNumber(char.ToLowerInvariant(name[0]) + name[1..], pending[number]);
            }
        }

        json.WriteEndObject();
        json.WriteNumber("peakWorkingSetMiB", Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, 1));
        var heap = GC.GetGCMemoryInfo();
        json.WriteNumber("gcHeapMiB", Math.Round(heap.HeapSizeBytes / 1048576.0, 1));
        json.WriteNumber("gcCommittedMiB", Math.Round(heap.TotalCommittedBytes / 1048576.0, 1));
        json.WriteNumber("gcLiveMiB", Math.Round(GC.GetTotalMemory(forceFullCollection: false) / 1048576.0, 1));
        json.WriteNumber("gcAllocatedMiB", Math.Round(GC.GetTotalAllocatedBytes(precise: true) / 1048576.0, 1));
        if (Preferences is { } store)
        {
            json.WriteStartObject("preferenceWrites");
            json.WriteNumber("count", store.Writes);
            Number(json, "totalMs", Milliseconds(store.WriteTicks));
            Number(json, "maxMs", Milliseconds(store.LongestWriteTicks));
            json.WriteEndObject();
            json.WriteStartObject("durableWrites");
            json.WriteNumber("count", store.DurableWrites);
            Number(json, "totalMs", Milliseconds(store.DurableWriteTicks));
            store.DurableWriteTimes.WriteFigures(json);
            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    internal static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal static void Number(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumber(name, Math.Round(value, 3));
        }
        else
        {
            json.WriteNull(name);
        }
    }

    private static DateTime ProcessStart()
    {
        try
        {
            return Process.GetCurrentProcess().StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }

}

/// <summary>Times in 0.01 ms steps up to 100 ms (longer ones in the last step), and the exact longest.</summary>
internal sealed class Histogram
{
    private const double Step = 0.01;
    private readonly int[] counts = new int[10001];
    private long total;
    private double max;

    public void Add(double milliseconds)
    {
        int bucket = (int)Math.Clamp(milliseconds / Step, 0, counts.Length - 1);
        counts[bucket]++;
        total++;
        max = Math.Max(max, milliseconds);
    }

    public void Write(Utf8JsonWriter json, string name)
    {
        json.WriteStartObject(name);
        WriteFigures(json);
        json.WriteEndObject();
    }

    /// <summary>p50, p99 and max as members of the object being written.</summary>
    public void WriteFigures(Utf8JsonWriter json)
    {
        PerfReport.Number(json, "p50", Percentile(0.50));
        PerfReport.Number(json, "p99", Percentile(0.99));
        PerfReport.Number(json, "max", total > 0 ? max : double.NaN);
    }

    private double Percentile(double share)
    {
        if (total == 0)
        {
            return double.NaN;
        }

        long rank = (long)Math.Ceiling(share * total);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank)
            {
                return Math.Min((i + 1) * Step, max);
            }
        }

        return max;
    }
}

/// <summary>
/// A preference store that times what it passes on: the changes (kept in memory by the store) and its durable
/// writes, the ends of frames and flushes that wrote the file (the report's preference and durable writes).
/// </summary>
public sealed class MeasuredPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore inner;

    public MeasuredPreferenceStore(IPreferenceStore inner)
    {
        this.inner = inner;
    }

    public int Writes { get; private set; }

    public long WriteTicks { get; private set; }

    public long LongestWriteTicks { get; private set; }

    public int DurableWrites => inner.DurableWrites;

    public long DurableWriteTicks { get; private set; }

    internal Histogram DurableWriteTimes { get; } = new();

    public bool HasKey(string key) => inner.HasKey(key);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetString(string key, string value)
    {
        long started = Stopwatch.GetTimestamp();
        inner.SetString(key, value);
        Count(started);
    }

    public void SetString(string key, string value, SaveTiming timing)
    {
        long started = Stopwatch.GetTimestamp();
        inner.SetString(key, value, timing);
        Count(started);
    }

    public void SetDeferred(string key, Func<string?> make)
    {
        long started = Stopwatch.GetTimestamp();
        inner.SetDeferred(key, make);
        Count(started);
    }

    public void SetInt(string key, int value)
    {
        long started = Stopwatch.GetTimestamp();
        inner.SetInt(key, value);
        Count(started);
    }

    public void DeleteKey(string key)
    {
        long started = Stopwatch.GetTimestamp();
        inner.DeleteKey(key);
        Count(started);
    }

    public void EndFrame(double gameTime)
    {
        int before = inner.DurableWrites;
        long started = Stopwatch.GetTimestamp();
        inner.EndFrame(gameTime);
        CountDurable(before, started);
    }

    public void Flush()
    {
        int before = inner.DurableWrites;
        long started = Stopwatch.GetTimestamp();
        inner.Flush();
        CountDurable(before, started);
    }

    private void Count(long started)
    {
        long ticks = Stopwatch.GetTimestamp() - started;
        Writes++;
        WriteTicks += ticks;
        LongestWriteTicks = Math.Max(LongestWriteTicks, ticks);
    }

    private void CountDurable(int before, long started)
    {
        long ticks = Stopwatch.GetTimestamp() - started;
        if (inner.DurableWrites != before)
        {
            DurableWriteTicks += ticks;
            DurableWriteTimes.Add(PerfReport.Milliseconds(ticks));
        }
    }
}

namespace Tessera.Platform;

/// <summary>
/// A preference store that lives in memory (tests, and the fallback when nothing can be written). It makes its
/// durable writes as the file store does (same <see cref="WriteSchedule"/>), into a copy of its values that stands
/// for the file: <see cref="Durable"/> is what a kill would leave, <see cref="DurableWrites"/> counts the writes.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new();
    private readonly Dictionary<string, object> durable = new();
    private readonly WriteSchedule schedule = new();
    private readonly Dictionary<string, Func<string?>> makers = new();
    private double gameTime;

    /// <summary>Calls that set or deleted a value, whether or not they changed it.</summary>
    public int WriteCount { get; private set; }

    public int DurableWrites { get; private set; }

    /// <summary>Game time of the last durable write (of the last frame seen, for a flush); NaN before the first.</summary>
    public double LastDurableWriteTime { get; private set; } = double.NaN;

    /// <summary>The values as of the last durable write: what a process killed now would find at its next start.</summary>
    public IReadOnlyDictionary<string, object> Durable => durable;

    public bool HasUnsavedChanges => schedule.Pending;

    public bool HasKey(string key)
    {
        MakeDeferred(key);
        return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        MakeDeferred(key);
        return values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
    }

    public void SetDeferred(string key, Func<string?> make)
    {
        WriteCount++;
        makers[key] = make;
        schedule.Changed(key, SaveTiming.Deferred);
    }

    public void SetString(string key, string value) => Set(key, value ?? "", SaveTiming.EndOfFrame);

    public void SetString(string key, string value, SaveTiming timing) => Set(key, value ?? "", timing);

    public int GetInt(string key, int defaultValue = 0)
    {
        MakeDeferred(key);
        return values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value, SaveTiming.EndOfFrame);

    public void DeleteKey(string key)
    {
        makers.Remove(key);
        if (values.Remove(key))
        {
            WriteCount++;
            schedule.Changed(SaveTiming.EndOfFrame);
        }
    }

    public void EndFrame(double gameTime)
    {
        this.gameTime = gameTime;
        if (schedule.IsDue(gameTime))
        {
            Write();
        }
    }

    public void Flush()
    {
        if (schedule.Pending)
        {
            Write();
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        MakeAllDeferred();
        return new Dictionary<string, object>(values);
    }

    private void Set(string key, object value, SaveTiming timing)
    {
        WriteCount++;
        makers.Remove(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value) && !schedule.Hurries(key, timing))
        {
            return;
        }

        values[key] = value;
        schedule.Changed(key, timing);
    }

    private void MakeDeferred(string key)
    {
        if (makers.Count > 0 && makers.Remove(key, out var make) && DeferredValue.Make(key, make) is { } text)
        {
            values[key] = text;
        }
    }

    private void MakeAllDeferred()
    {
        foreach (var (key, make) in makers)
        {
            if (DeferredValue.Make(key, make) is { } text)
            {
                values[key] = text;
            }
        }

        makers.Clear();
    }

    private void Write()
    {
        MakeAllDeferred();
        schedule.Written(gameTime);
        durable.Clear();
        foreach (var (key, value) in values)
        {
            durable[key] = value;
        }

        DurableWrites++;
        LastDurableWriteTime = gameTime;
    }
}

namespace Tessera.Platform;

/// <summary>A preference store that lives in memory (tests, and the fallback when nothing can be written).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new();

    public int WriteCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        values[key] = value ?? "";
        WriteCount++;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        WriteCount++;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            WriteCount++;
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);
}

using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>
/// The preference store on disk: one JSON object of keys to strings and integers in prefs.json inside the data
/// folder. Every change rewrites the whole file atomically (see <see cref="AtomicFile"/>).
/// A file that cannot be read is moved aside and the store starts empty; a write that fails is logged and the
/// values stay in memory (the next change tries again). Nothing here throws at the game.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly SortedDictionary<string, Preference> values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    private readonly Func<DateTime> utcClock;

    // False for an unusable folder path, and when an unreadable file could not be moved aside
    // (overwriting it would lose it for good).
    private readonly bool mayWrite = true;

    /// <param name="dataDirectory">The folder of prefs.json; created when missing.</param>
    /// <param name="utcClock">Names the file a corrupt one is moved to; the wall clock when not given.</param>
    public FilePreferenceStore(string dataDirectory, Func<DateTime>? utcClock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        this.utcClock = utcClock ?? (() => DateTime.UtcNow);
        writer = new Utf8JsonWriter(buffer, WriterOptions);
        try
        {
            DataDirectory = Path.GetFullPath(dataDirectory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Preferences folder '{dataDirectory}' is not a usable path ({e.Message}); preferences will not be saved.");
            DataDirectory = dataDirectory;
            FilePath = Path.Join(dataDirectory, FileName);
            mayWrite = false;
            return;
        }

        FilePath = Path.Combine(DataDirectory, FileName);
        mayWrite = Load();
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>Where the last load moved a corrupt file to, or null when the file was fine or absent.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>True while the file on disk is behind the values in memory (the last write failed).</summary>
    public bool HasUnsavedChanges { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Text is null ? value.Number : defaultValue;

    public void SetString(string key, string value) => Set(key, new Preference(value ?? "", 0));

    public void SetInt(string key, int value) => Set(key, new Preference(null, value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    private void Set(string key, Preference value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value && !HasUnsavedChanges)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    private void Save()
    {
        if (!mayWrite)
        {
            HasUnsavedChanges = true;
            return;
        }

        try
        {
            Directory.CreateDirectory(DataDirectory);
            AtomicFile.Write(FilePath, Serialize());
            HasUnsavedChanges = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            HasUnsavedChanges = true;
            Log.Warning($"Could not save preferences to '{FilePath}' ({e.Message}); the change is kept in memory.");
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value.Text is { } text)
            {
                writer.WriteString(key, text);
            }
            else
            {
                writer.WriteNumber(key, value.Number);
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <returns>False when the store must not write its file this run.</returns>
    private bool Load()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Could not create the preferences folder '{DataDirectory}' ({e.Message}).");
            return true;
        }

        DeleteUnfinishedSave();
        if (!File.Exists(FilePath))
        {
            return true;
        }

        string? fault;
        try
        {
            fault = PreferenceFileReader.TryRead(File.ReadAllBytes(FilePath), values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = "cannot be read: " + e.Message;
        }

        if (fault is null)
        {
            return true;
        }

        values.Clear();
        return MoveAside(fault);
    }

    private void DeleteUnfinishedSave()
    {
        var temp = AtomicFile.TempPathFor(FilePath);
        if (!File.Exists(temp))
        {
            return;
        }

        try
        {
            File.Delete(temp);
            Log.Info($"Removed the unfinished preferences save '{temp}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished preferences save '{temp}' ({e.Message}).");
        }
    }

    private bool MoveAside(string fault)
    {
        var stamp = utcClock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var counter = 1; File.Exists(aside) || Directory.Exists(aside); counter++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{counter}";
        }

        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning(
                $"Preferences file '{FilePath}' {fault}, and it could not be moved aside ({e.Message}); " +
                "starting with empty preferences, which will not be saved this run so the file is kept.");
            return false;
        }

        RecoveredFrom = aside;
        Log.Warning($"Preferences file '{FilePath}' {fault}; moved it to '{aside}' and started with empty preferences.");
        return true;
    }
}

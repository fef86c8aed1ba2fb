using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>
/// The preference store on disk: one JSON object of keys to strings and integers in prefs.json inside the data
/// folder. A change is kept in memory at once; the frame loop makes the changes durable (<see cref="EndFrame"/>,
/// <see cref="Flush"/>), each time in one atomic rewrite of the whole file (see <see cref="AtomicFile"/>), as
/// <see cref="WriteSchedule"/> decides: however many changes a frame makes, it writes at most once.
/// A file that cannot be read is moved aside and the store starts empty; a write that fails is logged and the
/// values stay in memory (the next change, or a flush, tries again). Nothing here throws at the game.
/// <para>Only a regular file of at most <see cref="MaxFileBytes"/> is read (a pipe, a device or a directory under
/// the name is moved aside like a corrupt file), and no file larger than that is written. A file that names a key
/// twice keeps the last value, as JSON readers do; a copy of it is kept beside it and it is rewritten once.</para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preferences file read or written: 16 MiB, far beyond what a player's saves reach.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>A value set aside larger than this is kept in a file of its own, not in prefs.json.</summary>
    public const int MaxKeptValueBytes = 1024 * 1024;

    /// <summary>Values set aside beyond this total are kept in files of their own, so prefs.json stays small.</summary>
    public const int MaxKeptTotalBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly PreferenceTable values = new();
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    private readonly Func<DateTime> utcClock;
    private readonly WriteSchedule schedule = new();
    private readonly Dictionary<string, Func<string?>> makers = new(StringComparer.Ordinal);
    private double gameTime;
    private bool writeFailed;
    private string? lastFailure;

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

    /// <summary>Where the last load kept a copy of a file that named a key twice, or null.</summary>
    public string? DuplicatesKeptIn { get; private set; }

    /// <summary>True while the file on disk is behind the values in memory (a change not written yet, or the last write failed).</summary>
    public bool HasUnsavedChanges => schedule.Pending || writeFailed;

    public int DurableWrites { get; private set; }

    /// <summary>The file operations of the rewrites: the disk's, or a test's that stops a rewrite midway.</summary>
    internal IAtomicWriteSteps WriteSteps { get; set; } = AtomicWriteSteps.Disk;

    public bool HasKey(string key)
    {
        MakeDeferred(key);
        return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        MakeDeferred(key);
        return values.Find(key) is { Text: { } text } ? text : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        MakeDeferred(key);
        return values.Find(key) is { Text: null } value ? value.Number : defaultValue;
    }

    public void SetDeferred(string key, Func<string?> make)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        makers[key] = make;
        schedule.Changed(key, SaveTiming.Deferred);
    }

    public void SetString(string key, string value) => Set(key, value ?? "", 0, SaveTiming.EndOfFrame);

    public void SetString(string key, string value, SaveTiming timing) => Set(key, value ?? "", 0, timing);

    public void SetInt(string key, int value) => Set(key, null, value, SaveTiming.EndOfFrame);

    public void EndFrame(double gameTime)
    {
        this.gameTime = gameTime;
        if (schedule.IsDue(gameTime))
        {
            Save();
        }
    }

    public void Flush()
    {
        if (HasUnsavedChanges)
        {
            Save();
        }
    }

    /// <summary>
    /// Keeps the value under a key of its own (see <see cref="IPreferenceStore.KeepAside"/>), or, when it is large,
    /// in a file of its own beside prefs.json, named after the key and the time and never overwritten.
    /// </summary>
    public string KeepAside(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        int bytes = Encoding.UTF8.GetByteCount(value);
        if (bytes > MaxKeptValueBytes || KeptBytes() + bytes > MaxKeptTotalBytes)
        {
            var file = TryWriteAsideFile(SafeName(key) + IPreferenceStore.UnreadableSuffix, Encoding.UTF8.GetBytes(value));
            if (file != null)
            {
                return $"in the file '{file}'";
            }
        }

        var aside = IPreferenceStore.FreeAsideKey(this, key);
        SetString(aside, value);
        return $"under \"{aside}\"";
    }

    public void DeleteKey(string key)
    {
        makers.Remove(key);
        if (values.Remove(key))
        {
            schedule.Changed(SaveTiming.EndOfFrame);
        }
    }

    private void Set(string key, string? text, int number, SaveTiming timing)
    {
        ArgumentNullException.ThrowIfNull(key);
        makers.Remove(key);
        // The same value again is no change, unless it must now be durable sooner than it was to be; after a failed
        // write any change, even to the same value, tries again.
        if (values.Find(key) is { } old && old.Holds(text, number) && !writeFailed && !schedule.Hurries(key, timing))
        {
            return;
        }

        values.Set(key, text, number);
        schedule.Changed(key, timing);
    }

    /// <summary>Makes the key's deferred value, when one waits, into its value.</summary>
    private void MakeDeferred(string key)
    {
        if (makers.Count > 0 && makers.Remove(key, out var make) && DeferredValue.Make(key, make) is { } text)
        {
            values.Set(key, text, 0);
        }
    }

    private void MakeAllDeferred()
    {
        foreach (var (key, make) in makers)
        {
            if (DeferredValue.Make(key, make) is { } text)
            {
                values.Set(key, text, 0);
            }
        }

        makers.Clear();
    }

    /// <summary>One durable write of every value; a failure leaves them in memory for the next change or flush to retry.</summary>
    private void Save()
    {
        MakeAllDeferred();
        schedule.Written(gameTime);
        if (!mayWrite)
        {
            writeFailed = true;
            return;
        }

        ReadOnlySpan<byte> content;
        try
        {
            content = Serialize();
        }
        catch (ArgumentException e)
        {
            // A value too long for the JSON writer.
            Failed($"Could not save preferences to '{FilePath}' ({e.Message}); the change is kept in memory.");
            return;
        }

        if (content.Length > MaxFileBytes)
        {
            // The next start would refuse such a file: keep the one on disk instead.
            Failed(
                $"Preferences would take {content.Length} bytes, more than the {MaxFileBytes / (1024 * 1024)} MiB a " +
                $"preferences file may hold; '{FilePath}' was not rewritten and the change is kept in memory.");
            return;
        }

        try
        {
            try
            {
                AtomicFile.Write(FilePath, content, WriteSteps);
            }
            catch (DirectoryNotFoundException)
            {
                // Removed while the game ran: made again (not looked for at every write, which costs a call).
                Directory.CreateDirectory(DataDirectory);
                AtomicFile.Write(FilePath, content, WriteSteps);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed($"Could not save preferences to '{FilePath}' ({e.Message}); the change is kept in memory.");
            return;
        }

        if (writeFailed)
        {
            Log.Info($"Preferences saved to '{FilePath}' again.");
        }

        writeFailed = false;
        DurableWrites++;
    }

    /// <summary>The first failure of a run of them is a warning; the retries that fail the same way are only noted.</summary>
    private void Failed(string message)
    {
        if (writeFailed && message == lastFailure)
        {
            Log.Info(message);
        }
        else
        {
            Log.Warning(message);
        }

        writeFailed = true;
        lastFailure = message;
    }

    private ReadOnlySpan<byte> Serialize()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        for (int i = 0; i < values.Count; i++)
        {
            var value = values[i];
            if (value.Text is { } text)
            {
                writer.WriteString(value.Key, text);
            }
            else
            {
                writer.WriteNumber(value.Key, value.Number);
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
        var outcome = RegularFile.TryRead(FilePath, MaxFileBytes, out var content, out var fault, out var isDirectory);
        if (outcome == RegularFile.Outcome.Missing)
        {
            return true;
        }

        if (outcome == RegularFile.Outcome.Read)
        {
            var duplicates = new List<string>();
            var readFault = PreferenceFileReader.TryRead(content, values, duplicates);
            if (readFault is null)
            {
                return duplicates.Count == 0 || KeepDuplicatesCopy(content, duplicates);
            }

            fault = readFault;
        }

        values.Clear();
        return MoveAside(fault, isDirectory);
    }

    /// <summary>
    /// The last value of each key is kept, but the file is kept as it was beside it before it is rewritten without
    /// the earlier values; false (no writing this run) when the copy could not be made.
    /// </summary>
    private bool KeepDuplicatesCopy(byte[] content, List<string> duplicates)
    {
        var keys = string.Join(", ", duplicates.Select(k => $"\"{k}\""));
        var copy = TryWriteAsideFile("duplicates", content);
        if (copy == null)
        {
            Log.Warning(
                $"Preferences file '{FilePath}' names {keys} more than once and no copy of it could be kept; using " +
                "the last value of each, and the file will not be rewritten this run.");
            return false;
        }

        DuplicatesKeptIn = copy;
        Log.Warning(
            $"Preferences file '{FilePath}' names {keys} more than once; kept the last value of each, a copy of the " +
            $"file in '{copy}', and rewrote it.");
        Save();
        return true;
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

    private bool MoveAside(string fault, bool isDirectory)
    {
        var aside = FreeAsidePath("corrupt");
        try
        {
            if (isDirectory)
            {
                Directory.Move(FilePath, aside);
            }
            else
            {
                File.Move(FilePath, aside);
            }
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

    /// <summary>"prefs.json.{what}-{time}", with a counter after the time when that name is taken.</summary>
    private string FreeAsidePath(string what)
    {
        var stamp = utcClock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.{what}-{stamp}";
        for (var counter = 1; File.Exists(aside) || Directory.Exists(aside); counter++)
        {
            aside = $"{FilePath}.{what}-{stamp}-{counter}";
        }

        return aside;
    }

    /// <summary>Writes a new file beside prefs.json that never replaces another; its path, or null when it failed.</summary>
    private string? TryWriteAsideFile(string what, byte[] content)
    {
        if (!mayWrite)
        {
            return null;
        }

        for (int attempt = 0; attempt < 3; attempt++)
        {
            var path = FreeAsidePath(what);
            try
            {
                Directory.CreateDirectory(DataDirectory);
                using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    stream.Write(content);
                    stream.Flush(flushToDisk: true);
                }

                DirectorySync.Flush(DataDirectory);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken between the look and the creation: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning($"Could not write '{path}' ({e.Message}).");
                return null;
            }
        }

        return null;
    }

    private int KeptBytes()
    {
        int total = 0;
        for (int i = 0; i < values.Count; i++)
        {
            if (values[i] is { Text: { } text } value && value.Key.Contains(IPreferenceStore.UnreadableSuffix, StringComparison.Ordinal))
            {
                total += Encoding.UTF8.GetByteCount(text);
            }
        }

        return total;
    }

    private static string SafeName(string key)
    {
        var name = new StringBuilder(Math.Min(key.Length, 64));
        foreach (var c in key.AsSpan(0, Math.Min(key.Length, 64)))
        {
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        }

        return name.ToString();
    }
}

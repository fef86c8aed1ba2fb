/*
 * Plants something at the preference path that ordinary saving would not leave there, then checks
 * that FilePreferenceStore gets past it. The usual path is to plant, construct the store, change a
 * value and Flush, then open a second store on the same folder to prove that the save reached the
 * disk. The constructor creates the folder so that planting needs no setup, and the fixed clock
 * makes the name in Aside predictable. Starts that could block go through StartWithin, so a
 * regression fails the test instead of hanging the run.
 */
using System.Diagnostics;
using System.Text;
using Tessera.Platform;

namespace Tessera.Platform.Tests.Persistence;

/// <summary>
/// prefs.json as a player never makes it and an attacker easily does: huge, not a file at all, naming a key twice.
/// The store must start within moments, keep what it could not use, and be able to save again.
/// </summary>
public sealed class HostilePreferenceFileTests : IDisposable
{
    private const string Stamp = "20240102T030405Z";
    private static readonly Func<DateTime> Clock = () => new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// A limit against hanging, not a performance target. StartWithin may wait this long twice,
    /// once for the start and once after unblocking it.
    /// </summary>
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-hostile-" + Guid.NewGuid().ToString("N"));

    public HostilePreferenceFileTests() => Directory.CreateDirectory(folder);

    private string PrefsPath => Path.Combine(folder, FilePreferenceStore.FileName);

    /// <summary>
    /// The name without a numeric suffix, which holds because a test here moves at most one item
    /// aside under this stamp.
    /// </summary>
    private string Aside => PrefsPath + ".corrupt-" + Stamp;

    /// <summary>
    /// Needs no existence check, since the constructor made the folder. The recursive delete
    /// removes a symbolic link itself and leaves its target alone.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_string_too_long_for_the_json_writer_does_not_stop_the_next_write()
    {
        // 170 MiB, past what the JSON writer takes in one string: written back whole, it would throw at every start.
        const int Length = 170 * 1024 * 1024;
        // The file is well-formed JSON with a small usable value ahead of the huge one, so its
        // size is what must get it refused.
        WriteLargeFile(PrefsPath, "{\"GameSetting\":\"{}\",\"note\":\"", Length, "\"}");
        using var log = Log.Capture();

        var store = new FilePreferenceStore(folder, Clock);
        store.SetInt("BACK", 2);
        store.Flush();

        Assert.Equal(Aside, store.RecoveredFrom);
        // The prefix and suffix come on top of Length, so a larger size shows that the file was
        // kept and not cut down to the long string.
        Assert.True(new FileInfo(Aside).Length > Length);
        Assert.Equal(2, new FilePreferenceStore(folder, Clock).GetInt("BACK"));
        Assert.Contains(log.Warnings, w => w.Contains("16 MiB"));
    }

    [Fact]
    public void A_file_over_the_limit_is_moved_aside_unread()
    {
        // The letters alone fill the limit; the 9-byte prefix and 2-byte suffix put the file 11
        // bytes over it. The JSON is valid, so just the size can cause the move.
        WriteLargeFile(PrefsPath, "{\"note\":\"", (int)FilePreferenceStore.MaxFileBytes, "\"}");

        var store = new FilePreferenceStore(folder, Clock);

        Assert.Equal(Aside, store.RecoveredFrom);
        Assert.False(store.HasKey("note"));
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_named_pipe_under_the_name_is_moved_aside_without_waiting_for_a_writer()
    {
        SkipUnlessUnix();
        Run("mkfifo", PrefsPath);
        using var log = Log.Capture();

        // Opening a pipe for reading blocks until something opens it for writing. If the store
        // does get stuck, the unblock action acts as that writer and lets the thread finish.
        var store = StartWithin(StartBound, () => new FilePreferenceStore(folder, Clock), unblock: () => File.WriteAllText(PrefsPath, "{}"));
        store.SetInt("BACK", 1);
        store.Flush();

        Assert.Equal(Aside, store.RecoveredFrom);
        Assert.Contains(log.Warnings, w => w.Contains("named pipe"));
        Assert.Equal(1, new FilePreferenceStore(folder, Clock).GetInt("BACK"));
    }

    [Fact]
    public void A_link_to_an_endless_device_is_moved_aside_unread()
    {
        SkipUnlessUnix();
        // Reading this device never reaches an end, so the store must judge what the link leads to
        // before it reads.
        File.CreateSymbolicLink(PrefsPath, "/dev/zero");
        using var log = Log.Capture();

        var store = StartWithin(StartBound, () => new FilePreferenceStore(folder, Clock));
        store.SetInt("BACK", 1);
        store.Flush();

        // The link itself must have been renamed, still pointing at the device.
        Assert.Equal("/dev/zero", new FileInfo(Aside).LinkTarget);
        Assert.Contains(log.Warnings, w => w.Contains("character device"));
        // No link target means that the save made an ordinary file here and did not write through
        // the old link.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(1, new FilePreferenceStore(folder, Clock).GetInt("BACK"));
    }

    [Fact]
    public void A_folder_under_the_name_is_moved_aside_so_the_store_can_save()
    {
        // The inner folder makes this one non-empty, so the check below shows that the whole tree
        // was moved.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));

        var store = new FilePreferenceStore(folder, Clock);
        store.SetInt("BACK", 3);
        store.Flush();

        Assert.True(Directory.Exists(Path.Combine(Aside, "inside")));
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, new FilePreferenceStore(folder, Clock).GetInt("BACK"));
    }

    [Fact]
    public void A_file_naming_a_key_twice_keeps_the_last_value_warns_keeps_a_copy_and_is_rewritten_once()
    {
        const string Content = """{"DataInGame":"in progress","BACK":1,"DataInGame":"fresh"}""";
        File.WriteAllText(PrefsPath, Content);
        using var log = Log.Capture();

        var store = new FilePreferenceStore(folder, Clock);

        Assert.Equal("fresh", store.GetString("DataInGame"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"DataInGame\"", warning);
        // This suffix differs from the one in Aside because the file was usable: the untouched
        // text is copied here while the store goes on with the values.
        var copy = PrefsPath + ".duplicates-" + Stamp;
        Assert.Equal(copy, store.DuplicatesKeptIn);
        Assert.Equal(Content, File.ReadAllText(copy));

        // No Flush has been called, so a quiet second load proves that constructing the first
        // store already rewrote the file without the duplicate. A new capture keeps the first
        // load's warning out of the count.
        using var again = Log.Capture();
        var reloaded = new FilePreferenceStore(folder, Clock);
        Assert.Equal(("fresh", 1), (reloaded.GetString("DataInGame"), reloaded.GetInt("BACK")));
        Assert.Empty(again.Warnings);
        Assert.Null(reloaded.DuplicatesKeptIn);
    }

    [Fact]
    public void A_change_that_would_make_the_file_too_large_is_kept_in_memory_and_the_file_stays()
    {
        var store = new FilePreferenceStore(folder, Clock);
        store.SetInt("BACK", 1);
        store.Flush();
        var before = File.ReadAllText(PrefsPath);
        using var log = Log.Capture();

        // The value alone is as long as the whole file may be, so its key and quotes push the text
        // over the limit.
        store.SetString("note", new string('x', (int)FilePreferenceStore.MaxFileBytes));
        store.Flush();

        // Nothing is lost on either side: the change stays pending in memory and the last good
        // file stays on disk.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Values_kept_aside_never_replace_one_another_and_large_ones_go_to_files_of_their_own()
    {
        var store = new FilePreferenceStore(folder, Clock);

        // The first call goes through the interface and the rest through the class, and the names
        // below show that they share one numbering.
        var first = ((IPreferenceStore)store).KeepAside("DataInGame", "one");
        var second = store.KeepAside("DataInGame", "two");
        // One over the limit; the letters are ASCII, so characters and bytes are the same count.
        var large = new string('y', FilePreferenceStore.MaxKeptValueBytes + 1);
        var third = store.KeepAside("DataInGame", large);
        var fourth = store.KeepAside("DataInGame", large + "z");
        store.Flush();

        Assert.Equal("under \"DataInGame.unreadable\"", first);
        // The first value gets the bare suffix and numbering begins at 2, so "one" stays where it
        // was when "two" arrives.
        Assert.Equal("under \"DataInGame.unreadable-2\"", second);
        var reloaded = new FilePreferenceStore(folder, Clock);
        Assert.Equal(("one", "two"), (reloaded.GetString("DataInGame.unreadable"), reloaded.GetString("DataInGame.unreadable-2")));
        // GetFiles promises no order, so the names are sorted before being paired with the calls.
        var files = Directory.GetFiles(folder, "prefs.json.DataInGame.unreadable-*").Order().ToArray();
        Assert.Equal(2, files.Length);
        Assert.Contains(files[0], third);
        Assert.Contains(files[1], fourth);
        Assert.Equal(large, File.ReadAllText(files[0]));
        Assert.Equal(large + "z", File.ReadAllText(files[1]));
        // The main file stays tiny, which shows that the large values were not stored in it as
        // well.
        Assert.True(new FileInfo(PrefsPath).Length < 1024);
    }

    private static void SkipUnlessUnix()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Pipes and device links under a file name are a Unix matter.");
        }
    }

    /// <summary>Runs the start on another thread; if it is still blocked after the bound, unblocks it and fails.</summary>
    private static T StartWithin<T>(TimeSpan bound, Func<T> start, Action? unblock = null)
    {
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = start();
            }
            catch (Exception e)
            {
                // An exception that escapes a thread ends the whole test process, so it is held
                // here and checked by the caller after the join.
                failure = e;
            }
        })
        { IsBackground = true };
        var clock = Stopwatch.StartNew();
        thread.Start();
        if (!thread.Join(bound))
        {
            // The test fails either way; unblocking just gives the stuck thread a chance to let go
            // of the folder before Dispose deletes it.
            unblock?.Invoke();
            thread.Join(bound);
            Assert.Fail($"the store was still starting after {bound.TotalSeconds} s");
        }

        Assert.Null(failure);
        return result!;
    }

    /// <summary>
    /// Arguments go through ArgumentList, so a path with spaces needs no quoting. A missing tool
    /// makes Start throw, and a non-zero exit code fails the test.
    /// </summary>
    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>A file of a prefix, <paramref name="length"/> ASCII letters and a suffix, written in chunks.</summary>
    private static void WriteLargeFile(string path, string prefix, int length, string suffix)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(Encoding.UTF8.GetBytes(prefix));
        var chunk = new byte[1 << 20];
        Array.Fill(chunk, (byte)'a');
        // Writes whole 1 MiB chunks and then the rest: a length of 1.5 MiB gives 1048576 and then
        // 524288 bytes, which takes left below zero and ends the loop. A length of zero writes
        // none.
        for (int left = length; left > 0; left -= chunk.Length)
        {
            stream.Write(chunk, 0, Math.Min(left, chunk.Length));
        }

        stream.Write(Encoding.UTF8.GetBytes(suffix));
    }
}

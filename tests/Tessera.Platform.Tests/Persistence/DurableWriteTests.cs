/*
 * Drives the file and memory preference stores through sets, EndFrame and Flush, and compares what
 * a reader sees at once with what has become durable. Most tests pass the game time to EndFrame
 * themselves, so no real time has to elapse; the last one lets a headless host and its engine make
 * those calls. Durable state is read from a second store opened on the same folder, or from the
 * memory store's Durable copy, and DurableWrites tells how many writes it took.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Persistence;

/// <summary>
/// When the stores make their changes durable: changes are read at once, written as one at the end of the frame, a
/// deferred change waits at most a little over half a second of game time, and quitting or pausing flushes.
/// </summary>
public sealed class DurableWriteTests : IDisposable
{
    /// <summary>
    /// Seconds per frame; the tests multiply it by a frame number to get the time they hand to
    /// EndFrame.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>The first frame at which a deferred change alone is written, counted from a write at frame 0.</summary>
    private static readonly int DueFrame = (int)Math.Ceiling(WriteSchedule.DeferredSeconds / Frame - 1e-6);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and no case
    /// finds another's file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-durable-" + Guid.NewGuid().ToString("N"));

    private string PrefsPath => Path.Combine(folder, FilePreferenceStore.FileName);

    public void Dispose()
    {
        // Cases that use only the memory store never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What a process killed now would find at its next start.</summary>
    private FilePreferenceStore AfterKill() => new(folder);

    [Fact]
    public void Changes_are_read_at_once_and_one_frame_of_them_makes_one_durable_write_at_its_end()
    {
        var store = new FilePreferenceStore(folder);
        // With nothing changed this makes no write, as the count of 0 further down confirms.
        store.EndFrame(0.0);

        store.SetString("DataInGame", "move 1");
        store.SetInt("BACK", 2);
        store.SetString("GameSetting", "bar", SaveTiming.Deferred);
        // Replaces the value set above within the same frame, so only this one may reach the file.
        store.SetString("DataInGame", "move 1, cleared");

        Assert.Equal(("move 1, cleared", 2), (store.GetString("DataInGame"), store.GetInt("BACK")));
        Assert.Equal(0, store.DurableWrites);
        Assert.False(File.Exists(PrefsPath));

        store.EndFrame(Frame);
        Assert.Equal(1, store.DurableWrites);
        var killed = AfterKill();
        Assert.Equal(("move 1, cleared", 2, "bar"), (killed.GetString("DataInGame"), killed.GetInt("BACK"), killed.GetString("GameSetting")));

        // Nothing changed, nothing written; the same value again is no change.
        store.SetInt("BACK", 2);
        // Both ways to write are tried, and the count stays at 1 because neither finds a change.
        store.EndFrame(2 * Frame);
        store.Flush();
        Assert.Equal(1, store.DurableWrites);
    }

    [Fact]
    public void A_store_dropped_before_the_end_of_the_frame_leaves_the_file_as_the_last_frame_wrote_it()
    {
        var store = new FilePreferenceStore(folder);
        store.SetString("DataInGame", "move 1");
        store.EndFrame(Frame);

        store.SetString("DataInGame", "move 2");
        // A deletion is held until the end of the frame like a set, so the file still has the key
        // with "move 1".
        store.DeleteKey("DataInGame");

        Assert.Equal("move 1", AfterKill().GetString("DataInGame"));
        store.EndFrame(2 * Frame);
        Assert.False(AfterKill().HasKey("DataInGame"));
    }

    public static TheoryData<string> Stores => new() { "file", "memory" };

    private IPreferenceStore Make(string kind) => kind == "file" ? new FilePreferenceStore(folder) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_value_deferred_at_every_frame_is_written_at_most_twice_a_second_and_never_lags_half_a_second(string kind)
    {
        var store = Make(kind);
        var writes = new List<double>();
        // The first frame must write and replace this NaN. If it did not, Math.Max would carry the
        // NaN into worstLag and the last assertion would fail, as no comparison with NaN is true.
        double lastDurableValue = double.NaN;
        double worstLag = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            double now = frame * Frame;
            // The text differs at each frame, so each set is a real change that wants writing.
            store.SetString("GameSetting", now.ToString("R"), SaveTiming.Deferred);
            int before = store.DurableWrites;
            store.EndFrame(now);
            if (store.DurableWrites != before)
            {
                writes.Add(now);
                lastDurableValue = now;
            }

            worstLag = Math.Max(worstLag, now - lastDurableValue);
        }

        // Ten seconds: the first frame's write, then one every DueFrame frames.
        int expected = 1 + (600 - 1) / DueFrame;
        // The division drops the fraction, counting only whole waits in the 599 frames after the
        // first write. One more or less is allowed because rounding in the frame times can move a
        // write by a frame.
        Assert.InRange(writes.Count, expected - 1, expected + 1);
        Assert.All(writes.Zip(writes.Skip(1)), pair => Assert.True(pair.Second - pair.First >= WriteSchedule.DeferredSeconds - 1e-6));

        // Never three in one second, even should a frame end a little late.
        Assert.All(writes.Zip(writes.Skip(2)), pair => Assert.True(pair.Second - pair.First > 1.05, $"writes at {pair.First} and {pair.Second}"));
        // The lag returns to 0 in the frame that writes, so the longest wait seen is DueFrame - 1
        // frames, which is just short of the limit.
        Assert.True(worstLag < WriteSchedule.DeferredSeconds, $"a deferred value waited {worstLag} s");
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_deferred_maker_is_called_only_when_its_key_is_read_or_written_and_a_later_set_replaces_it(string kind)
    {
        var store = Make(kind);
        int made = 0;
        int bar = 0;
        // The lambda captures the variable bar, not its value, so its text shows when the store
        // called it rather than when it was handed over.
        Func<string?> text = () =>
        {
            made++;
            return "bar " + bar;
        };

        store.SetString("DataInGame", "move");
        // Writes the urgent value at time 0, the moment from which DueFrame counts.
        store.EndFrame(0.0);
        // Stops one frame short of the due one, so each EndFrame here must leave the maker
        // waiting.
        for (int frame = 1; frame < DueFrame; frame++)
        {
            bar = frame;
            store.SetDeferred("GameSetting", text);
            store.EndFrame(frame * Frame);
        }

        // Nothing read it and no write was due: not made once.
        Assert.Equal(0, made);
        // The read calls the maker once and keeps its text; the second read below gets that text
        // without another call.
        Assert.Equal($"bar {DueFrame - 1}", store.GetString("GameSetting"));
        Assert.Equal(1, made);
        Assert.Equal($"bar {DueFrame - 1}", store.GetString("GameSetting"));
        Assert.Equal(1, made);

        bar = DueFrame;
        store.SetDeferred("GameSetting", text);
        int writes = store.DurableWrites;
        store.EndFrame(DueFrame * Frame);
        // The second call comes from the write itself, since nobody read the key after it was set
        // again.
        Assert.Equal((2, writes + 1), (made, store.DurableWrites));
        Assert.Equal($"bar {DueFrame}", new FilePreferenceStoreProbe(store, folder).Durable("GameSetting"));

        store.SetDeferred("GameSetting", text);
        // A plain set drops the waiting maker, so the flush writes "chosen" and the count of calls
        // stays at 2.
        store.SetString("GameSetting", "chosen");
        store.Flush();
        Assert.Equal(2, made);
        Assert.Equal("chosen", new FilePreferenceStoreProbe(store, folder).Durable("GameSetting"));
    }

    [Fact]
    public void A_maker_that_fails_is_logged_and_the_key_keeps_its_value()
    {
        var store = new FilePreferenceStore(folder);
        store.SetString("GameSetting", "before");
        using var log = Log.Capture();

        // The exception is raised inside Flush, when the maker is called. Flush must not pass it
        // on, and must still write the earlier value, which had not reached the file before.
        store.SetDeferred("GameSetting", () => throw new InvalidOperationException("no bar"));
        store.Flush();

        Assert.Equal("before", store.GetString("GameSetting"));
        Assert.Equal("before", AfterKill().GetString("GameSetting"));
        Assert.Contains(log.Errors, e => e.Contains("no bar"));
    }

    /// <summary>What a store has made durable: its file, or a memory store's copy.</summary>
    private readonly record struct FilePreferenceStoreProbe(IPreferenceStore Store, string Folder)
    {
        /// <summary>
        /// Asking the store under test would return its current value, durable or not, so a file
        /// store is checked through a fresh one that has to load the file.
        /// </summary>
        public string Durable(string key) => Store is MemoryPreferenceStore memory
            ? (string)memory.Durable[key]
            : new FilePreferenceStore(Folder).GetString(key);
    }

    [Fact]
    public void An_urgent_change_is_written_at_the_end_of_its_frame_and_takes_the_deferred_ones_with_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("GameSetting", "bar 1", SaveTiming.Deferred);
        // No earlier write holds this deferred value back, so it goes out at once; the next one, a
        // frame later, has to wait.
        store.EndFrame(Frame);
        store.SetString("GameSetting", "bar 2", SaveTiming.Deferred);
        store.EndFrame(2 * Frame);
        Assert.Equal(1, store.DurableWrites);

        store.SetString("DataInGame", "move");
        store.EndFrame(3 * Frame);

        Assert.Equal(2, store.DurableWrites);
        Assert.Equal(("move", "bar 2"), ((string)store.Durable["DataInGame"], (string)store.Durable["GameSetting"]));
        // The deferred value waits its half second from this write.
        store.SetString("GameSetting", "bar 3", SaveTiming.Deferred);
        // A quarter of a second after the write at frame 3 is less than the deferred wait, so the
        // count stays at 2.
        store.EndFrame(3 * Frame + 0.25);
        Assert.Equal(2, store.DurableWrites);
    }

    [Fact]
    public void The_same_value_set_again_as_urgent_makes_a_deferred_one_durable_by_the_end_of_the_frame()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("GameSetting", "bar 1", SaveTiming.Deferred);
        store.EndFrame(Frame);
        store.SetString("GameSetting", "bar 2", SaveTiming.Deferred);

        // The value equals the one in memory but not the durable one. Skipping it as unchanged
        // would leave "bar 2" waiting for its deferred time.
        store.SetString("GameSetting", "bar 2");
        store.EndFrame(2 * Frame);

        Assert.Equal("bar 2", store.Durable["GameSetting"]);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_set_again_unchanged_while_another_keys_deferred_change_waits_makes_no_write(string kind)
    {
        // A move, then its clearing saving the game unchanged two frames later, while the bar drains.
        var store = Make(kind);
        store.SetString("DataInGame", "move");
        store.SetInt("BACK", 0);
        store.SetString("GameSetting", "bar 1", SaveTiming.Deferred);
        store.EndFrame(Frame);
        int writes = store.DurableWrites;

        store.SetString("GameSetting", "bar 2", SaveTiming.Deferred);
        // These calls use the default, urgent timing but change nothing, so they must not hurry
        // the waiting "bar 2" along. Deleting an absent key is no change either.
        store.SetString("DataInGame", "move");
        store.SetInt("BACK", 0);
        store.DeleteKey("not there");
        store.EndFrame(3 * Frame);
        Assert.Equal(writes, store.DurableWrites);

        // The deferred key itself set again to its value, as urgent, is still written with the frame.
        store.SetString("GameSetting", "bar 2");
        store.EndFrame(4 * Frame);
        Assert.Equal(writes + 1, store.DurableWrites);
        Assert.Equal("bar 2", new FilePreferenceStoreProbe(store, folder).Durable("GameSetting"));
    }

    [Fact]
    public void A_new_game_clock_that_starts_again_from_zero_does_not_hold_deferred_changes_back()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("GameSetting", "old run", SaveTiming.Deferred);
        store.EndFrame(100.0);

        // A new engine on the same store.
        store.SetString("GameSetting", "new run", SaveTiming.Deferred);
        // The time since the last write comes out as about -99.98 s. Taken as a plain wait, it
        // would hold the change back for over 100 s.
        store.EndFrame(Frame);

        Assert.Equal("new run", store.Durable["GameSetting"]);
    }

    [Fact]
    public void The_engine_writes_a_frames_changes_at_its_end_and_flushes_when_the_app_pauses()
    {
        var scene = new Scene();
        var store = new MemoryPreferenceStore();
        var host = new HeadlessHost(scene, store);
        var saver = scene.CreateObject("saver").AddComponent<Saver>();
        host.Start();
        host.Step();
        // Taken after the first frame, so that writes made while starting up do not count.
        int writes = store.DurableWrites;

        saver.OnEachFrame = () => store.SetString("DataInGame", "move");
        host.Step();
        Assert.Equal(writes + 1, store.DurableWrites);
        Assert.Equal("move", store.Durable["DataInGame"]);
        // Without this the hook would stay set; the next count is meant to show only the flush of
        // the deferred value.
        saver.OnEachFrame = null;

        store.SetString("GameSetting", "bar", SaveTiming.Deferred);
        // No Step follows, so only the pause itself can have written the value.
        host.Engine.SetPaused(true);
        Assert.Equal(writes + 2, store.DurableWrites);
        Assert.Equal("bar", store.Durable["GameSetting"]);
    }

    private sealed class Saver : Behaviour
    {
        public Action? OnEachFrame { get; set; }

        protected override void OnFrame() => OnEachFrame?.Invoke();
    }
}

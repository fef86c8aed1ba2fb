using Tessera.Platform;

namespace Tessera.Platform.Tests.Persistence;

/// <summary>
/// The store's rewrite of prefs.json stopped after each of its steps, as a power cut would stop it, and failing at
/// each: the file on disk then holds the old values or the new ones, whole, no temp file stays, and the next write
/// goes through.
/// </summary>
public sealed class AtomicWriteTests : IDisposable
{
    private static readonly string NewText = "new " + new string('x', 20_000);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-atomic-" + Guid.NewGuid().ToString("N"));

    private string TempPath => AtomicFile.TempPathFor(Path.Combine(folder, FilePreferenceStore.FileName));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("create", false)]
    [InlineData("write", false)]
    [InlineData("flush", false)]
    [InlineData("rename", true)]
    [InlineData("folder", true)]
    public void A_power_cut_after_any_step_leaves_the_old_values_or_the_new_whole_and_the_next_start_writes_again(string step, bool renamed)
    {
        var store = StoreWithOldValues();
        store.WriteSteps = new InterruptedSteps { PowerCutAfter = step };
        store.SetString("text", NewText);
        store.SetInt("number", 2);
        Assert.Throws<PowerCut>(store.Flush);

        using var log = Log.Capture();
        var next = new FilePreferenceStore(folder);
        Assert.Null(next.RecoveredFrom);
        Assert.Equal(renamed ? (NewText, 2) : ("old", 1), (next.GetString("text"), next.GetInt("number")));
        Assert.False(File.Exists(TempPath), "the unfinished temp file is still there");

        next.SetString("text", "after");
        next.Flush();
        Assert.False(next.HasUnsavedChanges);
        Assert.Equal(("after", renamed ? 2 : 1), Reread());
        Assert.False(File.Exists(TempPath));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_step_that_fails_keeps_the_old_file_whole_and_the_values_in_memory_until_the_next_write(string step)
    {
        var store = StoreWithOldValues();
        var steps = new InterruptedSteps { FailAt = step };
        store.WriteSteps = steps;
        using var log = Log.Capture();
        store.SetString("text", NewText);
        store.SetInt("number", 2);
        store.Flush();

        Assert.True(store.HasUnsavedChanges);
        Assert.Single(log.Warnings, w => w.Contains("Could not save preferences", StringComparison.Ordinal));
        Assert.Equal(NewText, store.GetString("text"));
        Assert.Equal(("old", 1), Reread());
        Assert.False(File.Exists(TempPath), "the failed write left its temp file");

        steps.FailAt = null;
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal((NewText, 2), Reread());
        Assert.False(File.Exists(TempPath));
    }

    private FilePreferenceStore StoreWithOldValues()
    {
        var store = new FilePreferenceStore(folder);
        store.SetString("text", "old");
        store.SetInt("number", 1);
        store.Flush();
        Assert.Equal(("old", 1), Reread());
        return store;
    }

    /// <summary>The values a fresh store reads from the file; it must not find the file damaged.</summary>
    private (string Text, int Number) Reread()
    {
        using var log = Log.Capture();
        var store = new FilePreferenceStore(folder);
        Assert.Null(store.RecoveredFrom);
        return (store.GetString("text"), store.GetInt("number"));
    }

    private sealed class PowerCut : Exception
    {
    }

    /// <summary>
    /// The disk's own steps, stopped by a power cut after one of them (nothing runs after it, and content not yet
    /// flushed is lost: the file that holds it keeps only its first half), or with one of them failing.
    /// </summary>
    private sealed class InterruptedSteps : IAtomicWriteSteps
    {
        private readonly IAtomicWriteSteps disk = AtomicWriteSteps.Disk;
        private bool off;
        private string? unflushed;
        private Stream? open;

        public string? PowerCutAfter { get; init; }

        public string? FailAt { get; set; }

        public Stream Create(string path)
        {
            Before("create");
            var file = disk.Create(path);
            (unflushed, open) = (path, file);
            After("create");
            return file;
        }

        public void Write(Stream file, ReadOnlySpan<byte> content)
        {
            Before("write");
            disk.Write(file, content);
            After("write");
        }

        public void Flush(Stream file)
        {
            Before("flush");
            disk.Flush(file);
            unflushed = null;
            After("flush");
        }

        public void Rename(string from, string to)
        {
            Before("rename");
            disk.Rename(from, to);
            if (unflushed == from)
            {
                unflushed = to;
            }

            After("rename");
        }

        public void FlushFolder(string folder)
        {
            Before("folder");
            disk.FlushFolder(folder);
            After("folder");
        }

        public void Delete(string path)
        {
            Before("delete");
            disk.Delete(path);
        }

        private void Before(string step)
        {
            if (off)
            {
                throw new PowerCut();
            }

            if (step == FailAt)
            {
                throw new IOException($"the {step} failed");
            }
        }

        private void After(string step)
        {
            if (step != PowerCutAfter)
            {
                return;
            }

            off = true;
            if (open is { CanWrite: true } && unflushed != null)
            {
                // Still open (the rewrite holds the file to itself): cut through its own handle.
                open.SetLength(open.Length / 2);
            }
            else if (unflushed != null && File.Exists(unflushed))
            {
                using var lost = new FileStream(unflushed, FileMode.Open, FileAccess.Write);
                lost.SetLength(lost.Length / 2);
            }

            throw new PowerCut();
        }
    }
}

/*
 * Runs FilePreferenceStore against a real directory: a test builds a store over a folder, changes
 * it through its setters, saves with Flush or EndFrame, then judges the raw file text or a second
 * store built over the same folder. xUnit makes a new instance of the class for each test case, so
 * the random folder belongs to one case and Dispose removes it. The fixed clock makes the names of
 * files moved aside predictable. The DataPaths tests compare computed paths and create nothing on
 * disk.
 */
using Tessera.Platform;


namespace Tessera.Platform.Tests.Persistence;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// This is the instant of Clock written out: 2024-01-02 03:04:05 UTC gives 20240102T030405Z.
    /// Change both together, because the tests build the expected names of moved files from it.
    /// </summary>
    private const string Stamp = "20240102T030405Z";
    private static readonly Func<DateTime> Clock = () => new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly ITestOutputHelper output;
    /// <summary>
    /// The folder is named here but not created, so a test that plants a file must create it first,
    /// while others show that the store manages without it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-prefs-" + Guid.NewGuid().ToString("N"));

    public FilePreferenceStoreTests(ITestOutputHelper output) => this.output = output;

    private string PrefsPath => Path.Combine(folder, FilePreferenceStore.FileName);

    /// <summary>
    /// Must match the temporary name the store writes to, since tests plant a file or a folder
    /// there to get in its way.
    /// </summary>
    private string TempPath => PrefsPath + ".tmp";

    public void Dispose()
    {
        // Some tests never bring the folder into being, and Directory.Delete throws on a missing
        // directory.
        if (Directory.Exists(folder))
        {
            if (!OperatingSystem.IsWindows())
            {
                // The read-only test takes away write permission, and Unix refuses to delete
                // entries of a directory without it, so the mode is restored before the delete.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        // In a raw literal \n stays a backslash and a letter, so the value is itself JSON text,
        // with quotes, backslashes and a non-ASCII letter that must survive a second round of
        // escaping.
        const string saved = """{"jsonGameMode":"{\"private_ad\":[]}","note":"line\nbreak é"}""";
        using var log = Log.Capture();

        var store = new FilePreferenceStore(folder, Clock);
        store.SetString("DataInGame", saved);
        store.SetInt("BACK", -3);
        store.SetInt("max", int.MaxValue);
        store.SetString("empty", "");
        store.SetString("gone", "soon");
        store.DeleteKey("gone");
        store.Flush();

        Assert.False(File.Exists(TempPath));
        var fileText = File.ReadAllText(PrefsPath);
        // One more level of escaping than in the value: a quote becomes \" and the value's own \"
        // becomes \\\".
        Assert.Contains("""{\"jsonGameMode\":\"{\\\"private_ad\\\":[]}\",""", fileText);
        Assert.DoesNotContain("\\u0022", fileText);
        Assert.Contains("é", fileText);

        var reloaded = new FilePreferenceStore(folder, Clock);
        Assert.Equal(saved, reloaded.GetString("DataInGame"));
        Assert.Equal(-3, reloaded.GetInt("BACK"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        // An empty string counts as a stored value, unlike a deleted key.
        Assert.True(reloaded.HasKey("empty"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(-1, reloaded.GetInt("DataInGame", -1)); // a string is not an integer
        Assert.Equal("none", reloaded.GetString("BACK", "none")); // nor an integer a string
        Assert.Null(reloaded.RecoveredFrom);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_file_lists_its_keys_in_ordinal_order_whatever_order_they_were_set_in()
    {
        Directory.CreateDirectory(folder);
        // The planted keys are out of order, and _x starts at 2 so that the later SetInt also
        // shows a loaded value being replaced.
        File.WriteAllText(PrefsPath, """{"b":1,"Zed":"z","_x":2}""");
        var store = new FilePreferenceStore(folder, Clock);
        store.SetString("é", "accent");
        store.SetInt("a", 7);
        store.SetString("B", "upper");
        store.SetInt("_x", 3);
        store.SetString("gone", "soon");
        // The deferred value must have been produced by the time the file is written, where it
        // sorts like any other key.
        store.SetDeferred("aa", () => "made");
        store.DeleteKey("gone");
        store.Flush();

        // Ordinal: upper case before "_" before lower case, a longer key after its prefix, "é" after them all.
        const string expected = """
            {
              "B": "upper",
              "Zed": "z",
              "_x": 3,
              "a": 7,
              "aa": "made",
              "b": 1,
              "é": "accent"
            }
            """;
        // The literal takes its line ends from this source file, so they are normalised to \n,
        // which the store must write on every platform. The match is exact, so a newline after the
        // closing brace would fail it.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_leftover_temp_file_is_deleted_at_load()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, """{"BACK":2}""");
        // The leftover holds 3 and breaks off mid-key, while the real file holds 2. Reading 2
        // below shows that the leftover is dropped, not adopted.
        File.WriteAllText(TempPath, """{"BACK":3,"cut sh""");
        using var log = Log.Capture();

        var store = new FilePreferenceStore(folder, Clock);

        Assert.False(File.Exists(TempPath));
        Assert.Equal(2, store.GetInt("BACK"));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The cases are text that is not JSON or is cut off, a root that is not an object, an empty
    /// file, content after the object, and values that are neither a string nor a 32-bit integer.
    /// 99999999999, for one, exceeds int.MaxValue, 2147483647. A single bad value condemns the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("""{"BACK":2,"DataInGame":"{\"dat""")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("""{"BACK":2} {}""")]
    [InlineData("""{"BACK":1.5}""")]
    [InlineData("""{"BACK":99999999999}""")]
    [InlineData("""{"BACK":true}""")]
    [InlineData("""{"BACK":null}""")]
    [InlineData("""{"BACK":{"n":2}}""")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var store = new FilePreferenceStore(folder, Clock);

        var aside = PrefsPath + ".corrupt-" + Stamp;
        Assert.Equal(aside, store.RecoveredFrom);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));
        // Nothing is salvaged, not even the complete "BACK":2 that stands before the cut in one
        // case.
        Assert.False(store.HasKey("BACK"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(PrefsPath, warning);
        Assert.Contains(aside, warning);

        // With the bad file out of the way the normal name is free again, so a save works and the
        // next load finds nothing to recover.
        store.SetInt("BACK", 4);
        store.Flush();
        var reloaded = new FilePreferenceStore(folder, Clock);
        Assert.Equal(4, reloaded.GetInt("BACK"));
        Assert.Null(reloaded.RecoveredFrom);
    }

    [Fact]
    public void A_corrupt_file_does_not_replace_one_moved_aside_before()
    {
        Directory.CreateDirectory(folder);
        var aside = PrefsPath + ".corrupt-" + Stamp;
        File.WriteAllText(aside, "first");
        File.WriteAllText(aside + "-1", "second");
        File.WriteAllText(PrefsPath, "third");
        using var log = Log.Capture();

        var store = new FilePreferenceStore(folder, Clock);

        // The plain name and -1 are taken, so the next free suffix is -2, and the two older files
        // keep their content.
        Assert.Equal(aside + "-2", store.RecoveredFrom);
        Assert.Equal("first", File.ReadAllText(aside));
        Assert.Equal("second", File.ReadAllText(aside + "-1"));
        Assert.Equal("third", File.ReadAllText(aside + "-2"));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_in_memory_and_the_next_change_retries()
    {
        // A folder where the temp file belongs makes every write fail, even for root.
        Directory.CreateDirectory(TempPath);
        using var log = Log.Capture();
        var store = new FilePreferenceStore(folder, Clock);

        store.SetInt("BACK", 1);
        store.EndFrame(0.0);
        // Setting the value already held must still lead to another write attempt, because the
        // first one never reached the disk.
        store.SetInt("BACK", 1);
        store.EndFrame(0.1);

        // Tried twice; the second failure, the same as the first, is only noted.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(PrefsPath, warning);
        // Lines holds both failures while Warnings holds just the first, so a lasting fault does
        // not repeat its warning.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Could not save preferences", StringComparison.Ordinal)));
        Assert.Equal(1, store.GetInt("BACK"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(PrefsPath));

        // Removing the obstacle lets the next attempt succeed without building a new store.
        Directory.Delete(TempPath);
        store.SetInt("BACK", 1);
        store.EndFrame(0.2);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, new FilePreferenceStore(folder, Clock).GetInt("BACK"));
    }

    [Fact]
    public void A_read_only_folder_does_not_crash()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes only.");
            return;
        }

        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, """{"BACK":2}""");
        // Read and execute without write: existing files can still be opened, but none can be
        // created, renamed or deleted in the folder.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Permission bits do not bind root, so the test tries a real write instead of trusting the
        // mode it has just set.
        if (CanWriteIn(folder))
        {
            Assert.Skip("This user (root?) may write in a read-only folder, so the folder cannot be made unwritable.");
        }

        using var log = Log.Capture();
        var store = new FilePreferenceStore(folder, Clock);
        store.SetInt("ONE_VERTICAL", 5);
        store.Flush();

        Assert.Equal(2, store.GetInt("BACK"));
        Assert.Equal(5, store.GetInt("ONE_VERTICAL"));
        // Loading from the read-only folder must be silent; the one warning belongs to the failed
        // save.
        Assert.Single(log.Warnings);
        Assert.Equal("""{"BACK":2}""", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void An_unusable_folder_path_leaves_a_store_in_memory()
    {
        using var log = Log.Capture();

        // .NET accepts no NUL character in a path on any platform, so this folder can be neither
        // created nor read.
        var store = new FilePreferenceStore("bad\0folder", Clock);
        store.SetString("GameSetting", "{}");

        Assert.Equal("{}", store.GetString("GameSetting"));
        Assert.NotEmpty(log.Warnings);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as the base; a relative, empty or unset one is ignored in
    /// favour of .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/tessera")]
    [InlineData("relative/data", "/home/player/.local/share/tessera")]
    [InlineData("", "/home/player/.local/share/tessera")]
    [InlineData(null, "/home/player/.local/share/tessera")]
    public void The_default_folder_follows_the_xdg_rules(string? xdgDataHome, string expected)
    {
        // The environment and the special folders come in as delegates, so the result does not
        // depend on the machine or the user running the test.
        var resolved = DataPaths.DefaultDataDirectory(
            usesAppDataFolder: false,
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            folder => folder == Environment.SpecialFolder.UserProfile ? "/home/player" : "");

        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(resolved));
    }

    [Fact]
    public void The_data_folder_can_be_given_or_defaulted()
    {
        // A relative folder is resolved against the current directory, and null below selects the
        // default.
        Assert.Equal(Path.GetFullPath("saves/here"), DataPaths.ResolveDataDirectory("saves/here"));
        Assert.Equal(DataPaths.DefaultDataDirectory(), DataPaths.ResolveDataDirectory(null));
        Assert.Equal(DataPaths.FolderName, Path.GetFileName(DataPaths.DefaultDataDirectory()));
        // With the app data flag set, the /xdg answer must be ignored.
        Assert.Equal(
            Path.Combine("C:/Users/p/AppData/Local", "tessera"),
            DataPaths.DefaultDataDirectory(true, _ => "/xdg", _ => "C:/Users/p/AppData/Local"));
    }

    /// <summary>
    /// Finds out by creating and deleting a real file; a refusal arrives as either of the two
    /// exceptions, and both mean no.
    /// </summary>
    private static bool CanWriteIn(string directory)
    {
        var probe = Path.Combine(directory, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}

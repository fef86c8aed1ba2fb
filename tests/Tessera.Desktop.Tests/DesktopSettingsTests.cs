/*
 * Checks how the window's record passes through a preference store: saved and loaded whole,
 * damaged, partly readable, or written without the newer fields. Each test fills a fresh
 * MemoryPreferenceStore, through Save or as raw text under DesktopSettings.Key, and judges what
 * Load returns. The tests of damaged records also capture the log and look in the store for the
 * copy kept aside. They end in AssertNextLoadIsClean, which loads the same store again to show
 * that the repair was itself stored and is not repeated.
 */
using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

public sealed class DesktopSettingsTests
{
    [Fact]
    public void The_window_record_round_trips_under_its_own_key_and_leaves_the_game_records_alone()
    {
        var store = new MemoryPreferenceStore();
        // Another record in the same store; the GetString check below fails if Save changes
        // anything under this key.
        store.SetString("DataInGame", "{\"kept\":1}");
        new DesktopSettings { width = 800, height = 600, x = 40, y = 30, hasPosition = true, fullscreen = true }.Save(store);

        var read = DesktopSettings.Load(store)!;
        Assert.Equal((800, 600, 40, 30, true, true), (read.width, read.height, read.x, read.y, read.hasPosition, read.fullscreen));
        Assert.Equal("{\"kept\":1}", store.GetString("DataInGame"));
        Assert.True(store.HasKey(DesktopSettings.Key));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"width\":100,\"height\":100}")]
    public void An_unreadable_or_too_small_record_is_not_used(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(DesktopSettings.Key, text);
        using var log = Log.Capture();
        // A damaged record still gives an object, only one whose size must not be used; null is
        // kept for a store with no record, as the next line shows.
        Assert.False(DesktopSettings.Load(store)!.SizeUsable);
        Assert.Null(DesktopSettings.Load(new MemoryPreferenceStore()));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1900, 700, true)]
    [InlineData(1900, 1000, false)]
    [InlineData(-40, 0, true)]
    [InlineData(3000, 100, false)]
    [InlineData(100, -300, false)]
    public void A_remembered_position_is_used_only_with_its_title_bar_on_a_monitor(int x, int y, bool used)
    {
        // Each monitor is x, y, width, height, so the second spans x 1920 to 2944 and y 0 to 768.
        // At (1900, 700) just 20 pixels lie on the first monitor and the second carries the title
        // bar. At (1900, 1000) the second has already ended, and those 20 pixels are not enough.
        ReadOnlySpan<(int, int, int, int)> monitors = [(0, 0, 1920, 1080), (1920, 0, 1024, 768)];
        Assert.Equal(used, DesktopSettings.IsOnAMonitor(x, y, monitors));
    }
}

/// <summary>Window records the game never writes: each is kept aside or mended once, and the next start is clean.</summary>
public sealed class HostileDesktopSettingsTests
{
    /// <summary>
    /// A marker, not stored text: the test sees it and stores the integer 800 under the key, a
    /// preference of the wrong type that no string row could express.
    /// </summary>
    private const string ANumber = "a number";
    private const string Aside = DesktopSettings.Key + ".unreadable";

    /// <summary>
    /// Fields are recovered one by one: a width stored as text reads as 0 while the height beside
    /// it stays 600. The last row is cut off in the middle, yet the fields before the break are
    /// still read.
    /// </summary>
    public static TheoryData<string, int, int, string> Unreadable => new()
    {
        // The stored text, and the width, height and theme that can still be read from it.
        { "garbage \u0001", 0, 0, "classic" },
        { ANumber, 0, 0, "classic" },
        { "null", 0, 0, "classic" },
        { "[800,600]", 0, 0, "classic" },
        { "{\"width\":\"800\",\"height\":600,\"liftPiece\":false,\"theme\":\"colourful\"}", 0, 600, "colourful" },
        { "{\"width\":800,\"height\":600,\"theme\":3}", 800, 600, "classic" },
        { "{\"width\":800,\"height\":600,\"fullscreen\":\"yes\",\"theme\":\"colourblind\"}", 800, 600, "colourblind" },
        { "{\"width\":800,\"height\":600,\"theme\":\"colourful\",\"x\":4", 800, 600, "colourful" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_record_is_kept_aside_never_over_an_earlier_one_and_what_can_be_read_is_kept(string text, int width, int height, string theme)
    {
        var store = new MemoryPreferenceStore();
        // With the first aside key taken, Load has to choose the next name, ending in "-2", and
        // must leave this text as it is.
        store.SetString(Aside, "an earlier one");
        if (text == ANumber)
        {
            store.SetInt(DesktopSettings.Key, 800);
        }
        else
        {
            store.SetString(DesktopSettings.Key, text);
        }

        DesktopSettings read;
        using (var log = Log.Capture())
        {
            read = DesktopSettings.Load(store)!;
            Assert.Single(log.Warnings);
        }

        Assert.Equal((width, height, theme), (read.width, read.height, read.theme));
        Assert.Equal("an earlier one", store.GetString(Aside));
        // The copy is the stored text unchanged; the integer is kept as its text, "800".
        Assert.Equal(text == ANumber ? "800" : text, store.GetString(Aside + "-2"));
        AssertNextLoadIsClean(store, read);
    }

    /// <summary>
    /// Near misses as well as nonsense: "Classic" shows that case matters, and the last name is
    /// 1,048,576 characters long.
    /// </summary>
    public static TheoryData<string> UnknownThemes => new()
    {
        "neon",
        "Classic",
        "",
        "colourfül",
        "classic\u0000",
        "\u7D05\u8272",
        new string('x', 1 << 20),
    };

    [Theory]
    [MemberData(nameof(UnknownThemes))]
    public void An_unknown_theme_is_mended_to_the_classic_look_once_and_the_window_is_kept(string name)
    {
        var store = new MemoryPreferenceStore();
        new DesktopSettings { width = 800, height = 600, theme = name }.Save(store);

        DesktopSettings read;
        using (var log = Log.Capture())
        {
            read = DesktopSettings.Load(store)!;
            var warning = Assert.Single(log.Warnings);
            // Keeps a huge stored name from being copied whole into the log.
            Assert.True(warning.Length < 300, $"a warning of {warning.Length} characters");
        }

        Assert.Equal((800, 600, BlockThemes.Classic.Name), (read.width, read.height, read.theme));
        // The record itself could be read, so it is mended in place and no copy is put aside.
        Assert.False(store.HasKey(Aside));
        AssertNextLoadIsClean(store, read);
    }

    /// <summary>The record as saved again holds what the load gave, and reads without a warning or a write.</summary>
    private static void AssertNextLoadIsClean(MemoryPreferenceStore store, DesktopSettings read)
    {
        // Writes still pending from the first load must be counted before the baseline is taken,
        // or the second Flush would add them and the comparison would fail.
        store.Flush();
        int writes = store.DurableWrites;
        using var log = Log.Capture();
        var again = DesktopSettings.Load(store)!;
        store.Flush();
        Assert.Empty(log.Warnings);
        Assert.Equal(writes, store.DurableWrites);
        Assert.Equal(RecordSerializer.ToJson(read), RecordSerializer.ToJson(again));
    }
}

public sealed class DesktopSettingsLiftTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lift_choice_is_kept_with_the_window(bool lift)
    {
        var store = new MemoryPreferenceStore();
        new DesktopSettings { width = 800, height = 600, liftPiece = lift }.Save(store);
        Assert.Equal(lift, DesktopSettings.Load(store)!.liftPiece);
    }

    [Fact]
    public void A_record_from_before_the_choice_lifts_the_piece()
    {
        var store = new MemoryPreferenceStore();
        // The record has no liftPiece field, so the value read must come from the default, which
        // is true.
        store.SetString(DesktopSettings.Key, "{\"width\":800,\"height\":600,\"x\":0,\"y\":0,\"hasPosition\":false,\"fullscreen\":false}");
        Assert.True(DesktopSettings.Load(store)!.liftPiece);
    }
}

public sealed class DesktopSettingsThemeTests
{
    /// <summary>
    /// The fields without their braces, so that each row can add a theme or none; it must be a
    /// constant to be used in an attribute.
    /// </summary>
    private const string Window = "\"width\":800,\"height\":600,\"x\":0,\"y\":0,\"hasPosition\":false,\"fullscreen\":false";

    [Theory]
    [InlineData("colourful")]
    [InlineData("colourblind")]
    public void The_theme_is_kept_with_the_window(string theme)
    {
        var store = new MemoryPreferenceStore();
        new DesktopSettings { width = 800, height = 600, theme = theme }.Save(store);
        // Assert.Same compares instances, so Named must return the same object each time it is
        // given a name.
        Assert.Same(BlockThemes.Named(theme), BlockThemes.Named(DesktopSettings.Load(store)!.theme));
    }

    [Theory]
    [InlineData("{" + Window + "}")]
    [InlineData("{" + Window + ",\"theme\":\"neon\"}")]
    [InlineData("{" + Window + ",\"theme\":\"\"}")]
    [InlineData("{" + Window + ",\"theme\":3}")]
    public void A_record_from_before_the_choice_or_with_a_theme_no_one_knows_gives_the_classic_look(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(DesktopSettings.Key, text);
        using var log = Log.Capture();
        Assert.Same(BlockThemes.Classic, BlockThemes.Named(DesktopSettings.Load(store)?.theme));
    }
}

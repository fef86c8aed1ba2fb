using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

[Collection(ProcessWideCollection.Name)]
public sealed class DesktopSettingsTests
{
    [Fact]
    public void The_window_record_round_trips_under_its_own_key_and_leaves_the_game_records_alone()
    {
        var store = new MemoryPreferenceStore();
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
        Assert.Null(DesktopSettings.Load(store));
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
        ReadOnlySpan<(int, int, int, int)> monitors = [(0, 0, 1920, 1080), (1920, 0, 1024, 768)];
        Assert.Equal(used, DesktopSettings.IsOnAMonitor(x, y, monitors));
    }
}

[Collection(ProcessWideCollection.Name)]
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
        store.SetString(DesktopSettings.Key, "{\"width\":800,\"height\":600,\"x\":0,\"y\":0,\"hasPosition\":false,\"fullscreen\":false}");
        Assert.True(DesktopSettings.Load(store)!.liftPiece);
    }
}

[Collection(ProcessWideCollection.Name)]
public sealed class DesktopSettingsThemeTests
{
    private const string Window = "\"width\":800,\"height\":600,\"x\":0,\"y\":0,\"hasPosition\":false,\"fullscreen\":false";

    [Theory]
    [InlineData("colourful")]
    [InlineData("colourblind")]
    public void The_theme_is_kept_with_the_window(string theme)
    {
        var store = new MemoryPreferenceStore();
        new DesktopSettings { width = 800, height = 600, theme = theme }.Save(store);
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

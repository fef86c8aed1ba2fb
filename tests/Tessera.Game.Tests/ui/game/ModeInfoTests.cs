/*
 * Checks the cards that explain a mode before its first game, and the flags that remember which
 * were read. The first tests work on ModeCardsSeen and a memory store alone: loading, marking and
 * setting aside unreadable content. The others play through GameUi or the tutorial fixture and
 * look at the open popups. A test that wants a card to open must hand GameUi its own store or turn
 * modeCards off, since the default store has the cards marked as read.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

public class ModeInfoTests
{
    /// <summary>
    /// Each mode owns the bit at its enum number. TIME is 1, so its flag is 1 &lt;&lt; 1 = 2, and a
    /// stored 14 = 2 + 4 + 8 marks time, bomb and hexa.
    /// </summary>
    private static readonly int Time = 1 << (int)GameMode.TIME;
    private static readonly int Bomb = 1 << (int)GameMode.BOMB;

    /// <summary>
    /// Null stands for a key that was never written. Bit 20 and the sign bit (int.MinValue) belong
    /// to no mode and must mark none, while -1 has every bit set and marks all three.
    /// </summary>
    [Theory]
    [InlineData(null, new GameMode[0])]
    [InlineData(2, new[] { GameMode.TIME })]
    [InlineData(14, new[] { GameMode.TIME, GameMode.BOMB, GameMode.HEXA })]
    [InlineData(1 << 20, new GameMode[0])]
    [InlineData(int.MinValue, new GameMode[0])]
    [InlineData(-1, new[] { GameMode.TIME, GameMode.BOMB, GameMode.HEXA })]
    public void Stored_flags_read_as_the_modes_they_mark(int? stored, GameMode[] seen)
    {
        var store = new MemoryPreferenceStore();
        if (stored is { } value)
        {
            store.SetInt(ModeCardsSeen.Key, value);
        }

        var flags = ModeCardsSeen.Load(store);
        Assert.Equal(seen, new[] { GameMode.TIME, GameMode.BOMB, GameMode.HEXA }.Where(flags.IsSeen));
        // The raw number is kept whole, unknown bits included, so that a later save can write them
        // back.
        Assert.Equal(stored ?? 0, flags.Bits);
    }

    [Fact]
    public void Marking_a_card_read_keeps_the_flags_of_modes_this_version_does_not_know()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(ModeCardsSeen.Key, (1 << 20) | Time);
        var flags = ModeCardsSeen.Load(store);

        // The first call adds the bit and reports a change; the second finds it set and returns
        // false. Bit 20 must survive in the stored value.
        Assert.True(flags.MarkSeen(GameMode.BOMB, store));
        Assert.False(flags.MarkSeen(GameMode.BOMB, store));
        Assert.Equal((1 << 20) | Time | Bomb, store.GetInt(ModeCardsSeen.Key));
    }

    /// <summary>
    /// The key should hold an integer. Even a text that looks like a number, such as "6", is not
    /// read as flags.
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("{\"time\":true}")]
    [InlineData("")]
    public void A_text_under_the_key_is_kept_aside_and_every_card_shows_again(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(ModeCardsSeen.Key, text);

        var flags = ModeCardsSeen.Load(store);

        Assert.Equal(0, flags.Bits);
        Assert.False(store.HasKey(ModeCardsSeen.Key));
        // The text moves to the key with the suffix added. The fallback is a value no row uses, so
        // a missing entry can't pass for a kept text.
        Assert.Equal(text, store.GetString(ModeCardsSeen.Key + IPreferenceStore.UnreadableSuffix, "\0absent"));
    }

    [Fact]
    public void Each_mode_opens_on_its_card_once_and_not_after_a_relaunch()
    {
        // A store passed in is used as it is, so only the settings are written here: they count
        // the tutorials as done, and the cards stay unread.
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        // The block disposes the first game before the second is built on the same store, which is
        // what makes this a relaunch.
        using (var ui = new GameUi(store: store))
        {
            Play(ui, "mode.classic");
            Assert.Empty(ui.OpenPopups);
            Home(ui);

            Play(ui, "mode.time");
            Assert.Equal(["modeInfo"], ui.OpenPopups);
            var card = ui.Refs.PopupManager.popupInfos.Select(i => i.popup).OfType<ModeInfoPopup>().Single();
            Assert.Equal(GameMode.TIME, card.ShownMode);
            Assert.Contains("fill the clock", card.bodyText!.Text, StringComparison.Ordinal);
            Assert.Contains("queue", card.bodyText.Text, StringComparison.Ordinal);
            Assert.True(card.pictures[(int)GameMode.TIME].ActiveSelf);
            Assert.False(card.pictures[(int)GameMode.BOMB].ActiveSelf);

            ui.Click("modeInfo.ok");
            ui.Settle();
            Assert.Empty(ui.OpenPopups);
            // Only the bit of time is set: the classic game played before opened no card and left
            // no mark.
            Assert.Equal(Time, store.GetInt(ModeCardsSeen.Key));

            Home(ui);
            Play(ui, "mode.time");
            Assert.Empty(ui.OpenPopups);
            Home(ui);
        }

        using var again = new GameUi(store: store);
        Play(again, "mode.time");
        Assert.Empty(again.OpenPopups);
        Home(again);
        // Bomb was not played before the relaunch, so its card still opens; the flags are kept per
        // mode, not as one switch.
        Play(again, "mode.bomb");
        Assert.Equal(["modeInfo"], again.OpenPopups);
    }

    [Fact]
    public void The_time_bar_waits_while_its_card_is_read_and_drains_again_after_Got_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting { fillTimer = 0.8f }));
        using var ui = new GameUi(store: store);
        Play(ui, "mode.time");
        Assert.Equal(["modeInfo"], ui.OpenPopups);
        var bar = ui.Refs.TimeMode;
        float before = bar.Value;

        ui.Host.RunFor(3f);
        // Exact equality is meant: in three seconds under the open card not even one frame may
        // drain the bar.
        Assert.Equal(before, bar.Value);

        ui.Click("modeInfo.ok");
        ui.Settle();
        ui.Host.RunFor(3f);
        Assert.True(bar.Value < before, $"the bar stayed at {bar.Value}");
    }

    /// <summary>
    /// Classic is the counter-example: its tutorial ends without a card.
    /// </summary>
    [Theory]
    [InlineData(GameMode.HEXA, true)]
    [InlineData(GameMode.TIME, true)]
    [InlineData(GameMode.CLASSIC, false)]
    public void A_card_waits_for_the_tutorial_and_opens_at_its_end(GameMode mode, bool card)
    {
        using var t = new Tessera.Game.Tests.Tutorial.TutorialFixture(mode, modeCards: false);
        Assert.True(t.Flow.TutorialMode);
        Assert.DoesNotContain("modeInfo", t.OpenPopups);

        t.PlayThrough();
        t.Host.RunFor(0.5f);

        Assert.Equal(card, t.OpenPopups.Contains("modeInfo"));
        // Showing a card does not mark it as read. Nothing is stored here because no one has
        // pressed its button yet.
        Assert.False(t.Store.HasKey(ModeCardsSeen.Key));
    }

    [Theory]
    [InlineData("mode.classic", GameMode.CLASSIC)]
    [InlineData("mode.bomb", GameMode.BOMB)]
    [InlineData("mode.hexa", GameMode.HEXA)]
    public void How_to_play_in_the_settings_opens_the_card_of_the_mode_played(string button, GameMode mode)
    {
        // The cards count as read in this store, so the game opens without one, and the settings
        // button must show it all the same. Classic has a card here too, though it does not open
        // by itself.
        using var ui = new GameUi();
        Play(ui, button);
        Assert.Empty(ui.OpenPopups);

        ui.Click("settings");
        ui.Settle();
        ui.Click("settings.howto");
        ui.Settle();

        // The list holds the card alone, so the settings popup must have closed to make way for
        // it.
        Assert.Equal(["modeInfo"], ui.OpenPopups);
        var card = ui.Refs.PopupManager.popupInfos.Select(i => i.popup).OfType<ModeInfoPopup>().Single();
        Assert.Equal(mode, card.ShownMode);
        Assert.Equal(ModeInfoPopup.TextOf(mode), card.bodyText!.Text);
    }

    /// <summary>
    /// Starts from the menu and lets the transition end, so that a card due for this mode is
    /// already open on return.
    /// </summary>
    private static void Play(GameUi ui, string mode)
    {
        ui.Click(mode);
        ui.Click("play");
        ui.Settle();
    }

    /// <summary>
    /// Needs the game screen, since Click throws when no home button is shown.
    /// </summary>
    private static void Home(GameUi ui)
    {
        ui.Click("home");
        ui.Settle();
    }
}

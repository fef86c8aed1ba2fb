/*
 * Drives the second chance, game over and settings popups by clicks, the back key and simulated
 * time, on the full game scene of GameUi. An ended game opens the second chance when a rewarded ad
 * is ready, and otherwise goes to the game over popup; from there, replay or home leads on. Tests
 * compare the open popups and their labels with the flow's current slot, which is already cleared
 * when the final score is shown. Settings are also checked against the store, through a wrapper
 * that counts their writes.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

public class GamePopupTests
{
    /// <summary>A classic 8x8 game on the game screen, with its pieces settled in the tray.</summary>
    private static GameUi Playing(bool rewardedAdReady = false, IPreferenceStore? store = null)
    {
        // The ad flag decides what an ended game leads to: with it the second chance comes first,
        // without it the game over popup opens directly.
        var ui = new GameUi(rewardedAdReady: rewardedAdReady, store: store);
        ui.Click("play");
        ui.Settle();
        return ui;
    }

    [Fact]
    public void The_second_chance_counts_5_to_0_after_a_pause_and_the_game_over_follows_0_2_seconds_after_expiry()
    {
        using var ui = Playing(rewardedAdReady: true);
        var popup = ui.Refs.SecondChancePopup;
        var label = (UIText)popup.durationText!;

        ui.Flow.GameOverProccess();
        Assert.Equal(["secondChance"], ui.OpenPopups);
        Assert.Equal("5", label.Text);
        // The tray is locked while the offer is open; taking the reward unlocks it again.
        Assert.False(ui.Refs.PlayingManager.CanClickPiece);

        var seen = new List<string>();
        double opened = ui.Host.Time.TimeAsDouble;
        double? expiredAt = null, gameOverAt = null;
        // Expiry is due at 5.4 s and the game over at 5.6 s, so 6.5 s leaves room to see both.
        while (ui.Host.Time.TimeAsDouble - opened < 6.5)
        {
            ui.Host.Step(1f / 60f);
            // Notes the label only when it changes, so the list holds the order of the numbers
            // shown, and a skipped or repeated one would stand out.
            if (seen.Count == 0 || seen[^1] != label.Text)
            {
                seen.Add(label.Text);
            }

            if (expiredAt == null && !popup.IsShowing)
            {
                expiredAt = ui.Host.Time.TimeAsDouble;
            }

            if (gameOverAt == null && ui.Refs.GameOverPopup.IsShowing)
            {
                gameOverAt = ui.Host.Time.TimeAsDouble;
            }
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        // A pause of 0.4 s and then 5 s of counting, with a few frames of tolerance.
        Assert.InRange(expiredAt!.Value - opened, 5.4 - 0.05, 5.4 + 0.05);
        Assert.InRange(gameOverAt!.Value - expiredAt.Value, 0.2 - 0.02, 0.2 + 0.03);
        Assert.Equal(["gameOver"], ui.OpenPopups);
    }

    [Fact]
    public void The_label_stays_at_5_through_the_pause_before_the_countdown()
    {
        using var ui = Playing(rewardedAdReady: true);
        ui.Flow.GameOverProccess();

        // Just short of the 0.4 s pause, so neither the label, the fill nor the update flag may
        // have moved.
        ui.Host.RunFor(0.38f);
        Assert.Equal("5", ((UIText)ui.Refs.SecondChancePopup.durationText!).Text);
        Assert.Equal(1f, ui.Refs.SecondChancePopup.fillSecondChance!.FillAmount);
        Assert.False(ui.Refs.SecondChancePopup.isUpdate);
    }

    [Fact]
    public void Yes_without_a_rewarded_ad_changes_nothing_and_the_countdown_goes_on()
    {
        using var ui = Playing(rewardedAdReady: true);
        ui.Flow.GameOverProccess();
        ui.Host.RunFor(1.5f);
        // The ad is lost after the popup has opened, so the offer is on screen but can no longer
        // be honoured.
        ui.Ads.IsRewardedReady = false;
        float left = ui.Refs.SecondChancePopup.duration;

        ui.Click("secondChance.yes");
        ui.Host.RunFor(0.5f);

        Assert.Equal(["secondChance"], ui.OpenPopups);
        Assert.True(ui.Refs.PlayingManager.IsGameOver);
        // Half a second has run since the value was read; asking for 0.4 s of it leaves some slack
        // for frame timing while still proving that the click did not stop the countdown.
        Assert.True(ui.Refs.SecondChancePopup.duration < left - 0.4f);
    }

    [Fact]
    public void Taking_the_reward_clears_the_middle_gives_the_pointer_back_and_ignores_a_game_over_in_the_next_0_4_seconds()
    {
        using var ui = Playing(rewardedAdReady: true);
        var board = ui.Refs.PlayingManager.GetCurrentBoard!;
        // Fills column 1 in rows 0, 3, 4 and 7, which are cells 1, 25, 33 and 57. Rows 3 and 4 lie
        // in the middle that the reward clears, and row 0 lies outside it.
        foreach (int x in new[] { 0, 3, 4, 7 })
        {
            var cell = board.VisibleBlock(x * 8 + 1, true);
            // The grid has to be told as well as the board, since the checks below read the grid,
            // where null means an empty cell.
            ui.Refs.PlayingManager.gridInGame[x, 1] = cell;
        }

        ui.Flow.UpdateScore(9);
        ui.Flow.GameOverProccess();
        ui.Host.RunFor(0.5f);
        ui.Click("secondChance.yes");
        ui.Host.Step(2);

        Assert.Empty(ui.OpenPopups);
        Assert.True(ui.Refs.PlayingManager.CanClickPiece);
        Assert.Null(ui.Refs.PlayingManager.gridInGame[3, 1]);
        Assert.Null(ui.Refs.PlayingManager.gridInGame[4, 1]);
        Assert.NotNull(ui.Refs.PlayingManager.gridInGame[0, 1]);

        // Called within the 0.4 s after the reward, when a game over must be ignored; the 0.3 s
        // that follow would be long enough for the popup to show.
        ui.Flow.GameOver();
        ui.Host.RunFor(0.3f);
        Assert.False(ui.Refs.GameOverPopup.IsShowing);
        // The score earned before the reward is still in the slot, whereas a real game over would
        // have put it back to 0.
        Assert.True(ui.Flow.GetCurrentDataMode!.currentScore >= 9);
    }

    [Fact]
    public void The_game_over_popup_shows_the_finished_games_score_after_the_slot_is_cleared_and_replay_starts_afresh()
    {
        using var ui = Playing();
        ui.Flow.UpdateScore(42);

        ui.Flow.GameOverProccess();
        ui.Settle();

        Assert.Equal(["gameOver"], ui.OpenPopups);
        Assert.Equal("42", ((UIText)ui.Refs.GameOverPopup.scoreText!).Text);
        Assert.Equal("42", ((UIText)ui.Refs.GameOverPopup.bestScoreText!).Text);
        // The slot is already back at 0 while the labels still say 42, so the popup must take its
        // score before the slot is cleared.
        Assert.Equal(0, ui.Flow.GetCurrentDataMode!.currentScore);

        ui.Click("gameOver.replay");
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.Equal("game", ui.Screen);
        Assert.Equal(0, ui.Flow.currentScore);
        Assert.Equal("0", ui.Refs.ScoreLabel.Text);
        Assert.All(ui.Refs.PieceManager.piecesInGame, p => Assert.True(p != null && p.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_game_that_ends_below_the_best_shows_its_score_beside_the_best_it_did_not_beat()
    {
        using var ui = Playing();
        // The first game sets the best to 100. The replay puts the score back to 0, so the second
        // game ends at 42 and not at 142.
        ui.Flow.UpdateScore(100);
        ui.Flow.GameOverProccess();
        ui.Settle();
        ui.Click("gameOver.replay");
        ui.Settle();

        ui.Flow.UpdateScore(42);
        ui.Flow.GameOverProccess();
        ui.Settle();

        Assert.Equal(["gameOver"], ui.OpenPopups);
        Assert.Equal("42", ((UIText)ui.Refs.GameOverPopup.scoreText!).Text);
        Assert.Equal("100", ((UIText)ui.Refs.GameOverPopup.bestScoreText!).Text);
        Assert.Equal(100, ui.Flow.GetCurrentDataMode!.bestScore);
    }

    [Fact]
    public void Home_on_the_game_over_popup_returns_to_the_menu_and_rate_asks_for_a_rating_and_stays_open()
    {
        using var ui = Playing();
        ui.Flow.GameOverProccess();
        ui.Settle();
        using var log = Log.Capture();

        var thanks = ui.Refs.GameOverPopup.thanks!;
        Assert.False(thanks.ActiveInHierarchy);
        ui.Click("gameOver.rate");
        Assert.Contains(LoggingRatingPrompt.Line, log.Lines);
        Assert.Equal(["gameOver"], ui.OpenPopups);

        // The press is answered on screen: a thank-you card that goes by itself.
        Assert.True(thanks.ActiveInHierarchy);
        Assert.Equal(GameOverPopup.ThanksText, thanks.GetComponentInChildren<UIText>()!.Text);
        // Looks half a second before the card is due to go, and the next wait of 1 s ends half a
        // second after, so both sides of the limit are checked.
        ui.Settle(ui.Refs.GameOverPopup.thanksSeconds - 0.5f);
        Assert.True(thanks.ActiveInHierarchy);
        ui.Settle(1f);
        Assert.False(thanks.ActiveInHierarchy);

        ui.Host.PressBack();
        ui.Settle();
        // The back key does not close this popup; the player leaves it through its own buttons.
        Assert.Equal(["gameOver"], ui.OpenPopups);
        Assert.Equal("game", ui.Screen);

        ui.Click("gameOver.home");
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.Equal("menu", ui.Screen);
        Assert.Contains("Go Home", log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gear_opens_the_settings_on_the_menu_and_in_a_game_and_the_back_key_closes_them_first(bool inGame)
    {
        using var ui = inGame ? Playing() : new GameUi();
        // Remembered so that one body serves both cases: closing the settings must return to the
        // same screen, menu or game.
        string screen = ui.Screen;

        ui.Click("settings");
        ui.Settle();
        Assert.Equal(["setting"], ui.OpenPopups);
        Assert.NotNull(ui.Find("settings.music"));

        ui.Host.PressBack();
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.Equal(screen, ui.Screen);
        // On the menu the back key must be used up by the popup and not go on to quit the
        // application.
        Assert.False(ui.Host.Engine.QuitRequested);

        ui.Click("settings");
        ui.Settle();
        ui.Click("settings.close");
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.Null(ui.Find("settings.music"));
    }

    [Fact]
    public void Toggling_music_twice_mutes_then_unmutes_at_once_and_writes_the_settings_each_time()
    {
        var store = new CountingStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        using var ui = new GameUi(store: store);
        var popup = ui.Refs.SettingPopup;
        ui.Click("settings");
        ui.Settle();
        Assert.Same(popup.on, popup.musicIcon!.Sprite);
        // The seeding above and the start of the game may already have written settings, so writes
        // are counted from here.
        int writes = store.SettingWrites;

        ui.Click("settings.music");
        Assert.True(ui.Flow.GetGameSetting.muteMusic);
        Assert.True(ui.Refs.SoundManager.musicSource.Mute);
        Assert.Same(popup.off, popup.musicIcon.Sprite);
        Assert.Equal(writes + 1, store.SettingWrites);
        Assert.Contains("\"muteMusic\":true", store.GetString(GameManager.SettingKey));

        ui.Click("settings.music");
        Assert.False(ui.Flow.GetGameSetting.muteMusic);
        Assert.False(ui.Refs.SoundManager.musicSource.Mute);
        Assert.Same(popup.on, popup.musicIcon.Sprite);
        Assert.Equal(writes + 2, store.SettingWrites);

        ui.Click("settings.sound");
        Assert.True(ui.Refs.SoundManager.soundSource.Mute);
        // Music was switched back on before, so this shows that the sound switch leaves the music
        // source alone.
        Assert.False(ui.Refs.SoundManager.musicSource.Mute);
        Assert.Same(popup.off, popup.soundIcon!.Sprite);
    }

    [Theory]
    [InlineData("settings.music")]
    [InlineData("settings.sound")]
    [InlineData("settings.lift")]
    public void A_switch_turned_off_draws_grey_not_green_and_the_lift_line_follows_its_switch(string id)
    {
        using var ui = new GameUi();
        var popup = ui.Refs.SettingPopup;
        ui.Click("settings");
        ui.Settle();
        var image = ui.Find(id)!.GetComponent<Image>()!;
        var hint = popup.liftHint!;
        Assert.Equal((UiKit.Go, SettingPopup.LiftedHint), (image.Color, hint.Text));

        ui.Click(id);
        Assert.Same(popup.off, image.Sprite);
        Assert.Equal(UiKit.MutedText, image.Color);
        // Only the lift switch changes the hint; for the music and sound switches it must keep the
        // text it started with.
        Assert.Equal(id == "settings.lift" ? SettingPopup.UnderHint : SettingPopup.LiftedHint, hint.Text);

        ui.Click(id);
        Assert.Same(popup.on, image.Sprite);
        Assert.Equal((UiKit.Go, SettingPopup.LiftedHint), (image.Color, hint.Text));
    }

    [Fact]
    public void A_press_on_an_open_popup_does_not_reach_the_tray_under_it()
    {
        using var ui = Playing();
        ui.Click("settings");
        ui.Settle();
        var piece = ui.Refs.PieceManager.piecesInGame[1]!;

        // Presses where the tray piece stands in the world, which the open popup covers. A press
        // that got through would select the piece.
        ui.Host.Pointer.DownAtWorld(piece.Transform.Position);
        ui.Host.Step(3);

        Assert.Null(ui.Refs.PlayingManager.selectedPiece);
        ui.Host.Pointer.Up();
        ui.Host.Step();
        Assert.Equal(["setting"], ui.OpenPopups);
    }

    /// <summary>
    /// Passes each call on to a memory store and counts the string writes under the settings key.
    /// Writes under other keys, integer writes and deletions are not counted.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        public int SettingWrites { get; private set; }

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetString(string key, string value)
        {
            if (key == GameManager.SettingKey)
            {
                SettingWrites++;
            }

            inner.SetString(key, value);
        }

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }
}

/*
 * Runs the game flow on a fixture with a preference store and checks the slots, the stored text,
 * the labels, the popups and the log. Start reads or creates settings and slots, PlayGame takes
 * over the chosen slot's score, UpdateScore changes flow and slot and saves, and GameOverProccess
 * offers a second chance or ends the game and clears the slot. Settings and game data have
 * separate keys and are saved at different moments. Tests of a later run hand a prepared or shared
 * store to a new fixture, and a log capture must be open before the call whose lines are checked.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Play;

public class GameManagerTests
{
    /// <summary>A started scene whose classic 8x8 slot is chosen, with the tutorials already played.</summary>
    private static GameFixture ClassicGame(IPreferenceStore? store = null)
    {
        var game = new GameFixture(store).Start();
        // PlayGame takes TutorialMode from the flag of its board, and game data is not saved in
        // that mode. With the flags left on, the tests that look for saved scores would find none.
        game.Flow.gameSetting.tutorialClassic = false;
        game.Flow.gameSetting.tutorialHexa = false;
        game.Flow.SaveSetting();
        game.Flow.CurrentDataGameMode = DataGameMode.CLASSIC_8X8;
        return game;
    }

    /// <summary>
    /// Parses the outer record and leaves Load to the caller. Tests that compare scores call Load
    /// on the result before reading its slots.
    /// </summary>
    private static DataInGame Stored(IPreferenceStore store) =>
        RecordSerializer.FromJson<DataInGame>(store.GetString(GameManager.DataKey));

    [Fact]
    public void A_first_start_writes_the_first_settings_and_makes_seven_empty_slots_saved_at_the_first_game()
    {
        using var game = new GameFixture().Start();

        // The comparison is with the exact text, so renaming, reordering or adding a settings
        // field breaks it, as does another first value.
        Assert.Equal(
            """{"muteMusic":false,"muteSound":false,"tutorialClassic":true,"tutorialHexa":true,"fillTimer":0}""",
            game.Store.GetString(GameManager.SettingKey));
        Assert.Equal(Enumerable.Range(0, 7), game.Flow.GetDataInGame.dataGameModes.Select(s => (int)s.dataGameMode));
        Assert.All(game.Flow.GetDataInGame.dataGameModes, s => Assert.Equal((0, 0), (s.currentScore, s.bestScore)));
        // Settings are stored during Start, but the slots exist in memory alone until PlayGame
        // saves them.
        Assert.False(game.Store.HasKey(GameManager.DataKey));
        Assert.Equal(GameManager.BOARD_8X8, game.Flow.currentBoard);
        Assert.False(game.Host.Engine.Input.MultiTouchEnabled);

        game.Flow.PlayGame();

        var stored = Stored(game.Store);
        Assert.Equal(7, stored.dataGameModes.Count);
        // The stored record also carries its slots as a JSON array inside the string jsonGameMode,
        // which therefore has to be parsed a second time.
        Assert.Equal(7, JsonArray.FromJson<DataMode>(stored.jsonGameMode).Length);
    }

    [Fact]
    public void UpdateScore_adds_keeps_the_best_in_the_slot_saves_and_shows_both()
    {
        using var game = ClassicGame();
        var slot = game.Flow.GetDataInGame.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        // The scores go into the slot before PlayGame, which copies them into the flow. From 10,
        // adding 5 gives 15, which passes the best of 12 and raises both numbers.
        slot.currentScore = 10;
        slot.bestScore = 12;
        game.Flow.PlayGame();
        var store = (MemoryPreferenceStore)game.Store;
        // Counted after PlayGame, whose own save would otherwise blur the result: UpdateScore must
        // write exactly once.
        int writes = store.WriteCount;

        game.Flow.UpdateScore(5);

        Assert.Equal((15, 15), (game.Flow.currentScore, game.Flow.bestScore));
        Assert.Equal((15, 15), (slot.currentScore, slot.bestScore));
        Assert.Equal(writes + 1, store.WriteCount);
        var saved = Stored(game.Store);
        saved.Load();
        Assert.Equal((15, 15), (saved.dataGameModes[0].currentScore, saved.dataGameModes[0].bestScore));

        // The labels count up to the new values.
        game.Host.RunFor(ScoreCounter.CountSeconds + 0.02f);
        Assert.Equal(("15", "15"), (game.Refs.ScoreLabel.Text, game.Refs.BestScoreLabel.Text));

        // A negative amount lowers the current score, 15 - 10 = 5, but the best score stays at 15.
        game.Flow.UpdateScore(-10);
        Assert.Equal((5, 15), (game.Flow.currentScore, game.Flow.bestScore));
    }

    [Fact]
    public void PlayGame_sets_up_the_slot_then_shows_its_score_and_takes_the_tutorial_flag_of_its_board()
    {
        using var game = new GameFixture().Start();
        var flow = game.Flow;
        // Only the classic flag is cleared; the hexagonal one keeps its first value, true.
        // TutorialMode can then end up false only if PlayGame goes by the board type.
        flow.gameSetting.tutorialClassic = false;
        flow.CurrentDataGameMode = DataGameMode.BOMB_10X10;
        flow.SetGameMode(GameMode.BOMB);
        flow.SetBoardType(BoardType.Classic_10x10);
        flow.GetDataInGame.FindDataMode(DataGameMode.BOMB_10X10)!.currentScore = 7;
        flow.TutorialMode = true;
        var seen = new List<string>();
        // The handlers note what they see at the moment they run. They have to run before the
        // slot's 7 is loaded and before TutorialMode is replaced, and in the order they
        // subscribed.
        flow.SetupPlayGame += () => seen.Add($"first {flow.currentScore} {flow.TutorialMode}");
        flow.SetupPlayGame += () => seen.Add("second");
        var buttons = new[] { new Button { Interactable = false }, new Button { Interactable = false } };
        flow.buttonsInGame.AddRange(buttons);

        flow.PlayGame();

        // The handlers see the previous game's score and tutorial flag; the hexagonal flag does not apply here.
        Assert.Equal(["first 0 True", "second"], seen);
        // BOMB_10X10 is found at index 5, since the slots lie in the order of their mode numbers.
        Assert.Same(flow.GetDataInGame.dataGameModes[5], flow.GetCurrentDataMode);
        Assert.Equal(("7", 7), (game.Refs.ScoreLabel.Text, flow.currentScore));
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.False(flow.TutorialMode);
        Assert.True(flow.GetGameSetting.tutorialHexa);

        flow.VisibleButton(false);
        Assert.All(buttons, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void Nothing_writes_the_saved_data_during_the_tutorial_but_the_settings_are_written()
    {
        using var game = ClassicGame();
        game.Flow.PlayGame();
        // Set after PlayGame, because PlayGame overwrites it with the flag of the board.
        game.Flow.TutorialMode = true;
        var before = game.Store.GetString(GameManager.DataKey);

        // Both ways to the saved data are tried, the save within UpdateScore and the direct
        // SaveDataMode; neither may change the stored text. SaveSetting is not held back by the
        // tutorial.
        game.Flow.UpdateScore(9);
        game.Flow.SaveDataMode();
        game.Flow.gameSetting.muteMusic = true;
        game.Flow.SaveSetting();

        Assert.Equal(before, game.Store.GetString(GameManager.DataKey));
        Assert.Contains("\"muteMusic\":true", game.Store.GetString(GameManager.SettingKey));
    }

    [Fact]
    public void Without_a_rewarded_ad_the_game_ends_clears_the_slot_and_shows_the_finished_score()
    {
        using var game = ClassicGame();
        game.Flow.PlayGame();
        game.Flow.UpdateScore(20);
        var slot = game.Flow.GetCurrentDataMode!;
        // Gives the slot filled cells and a placed piece, so that the empty lists checked below
        // prove a clearing and not an untouched slot.
        slot.blocksModeIndex.AddRange([1, 2, 3]);
        slot.AddDataPlacePiece(new DataPlacePiece());
        using var log = Log.Capture();

        game.Flow.GameOverProccess();

        var popup = Assert.Single(game.Popups);
        Assert.Equal("gameOver", popup.Id);
        // The popup gets the current and the best score, both 20. They have to be taken before the
        // slot is cleared, which sets its current score to 0 and keeps the best.
        Assert.Equal([20, 20], popup.Data!);
        Assert.Equal((0, 20), (slot.currentScore, slot.bestScore));
        Assert.Empty(slot.blocksModeIndex);
        Assert.Empty(slot.dataPlacePieces);
        Assert.Equal([3, 3, 3], slot.piecesId);
        // The flow's own score outlives the clearing of the slot, so the finished score can still
        // be shown.
        Assert.Equal(20, game.Flow.currentScore);
        Assert.Equal([false], game.Side.PieceVisibility);
        Assert.Equal(1, game.Side.ModeResets);
        Assert.Contains(LoggingRatingPrompt.Line, log.Lines);
        // The cleared slot must reach the store too; otherwise the next run would resume a game
        // that is over.
        var saved = Stored(game.Store);
        saved.Load();
        Assert.Equal(0, saved.dataGameModes[0].currentScore);
    }

    [Fact]
    public void The_second_chance_is_offered_once_per_game_and_again_in_a_resumed_game()
    {
        using var game = ClassicGame();
        // A rewarded ad that is ready is the condition for the offer; without one the same call
        // goes straight to the gameOver popup.
        game.Refs.Ads.Advertising = new FakeAdvertising { IsRewardedReady = true };
        game.Flow.PlayGame();

        game.Flow.GameOverProccess();
        Assert.Equal(["secondChance"], game.Popups.Select(p => p.Id));
        Assert.Null(game.Popups[0].Data);
        Assert.True(game.Flow.SecondChanceOffered);

        // SecondChanceOffered is now set, so the second end of the same game leads to gameOver
        // although the ad is still ready.
        game.Flow.GameOverProccess();
        Assert.Equal(["secondChance", "gameOver"], game.Popups.Select(p => p.Id));

        game.Flow.GoHome();
        // PlayGame opens the offer anew, also when it resumes a slot after a visit to the home
        // screen.
        game.Flow.PlayGame();
        game.Flow.GameOverProccess();
        Assert.Equal("secondChance", game.Popups[^1].Id);
    }

    [Fact]
    public void Game_over_does_nothing_while_a_second_chance_is_carried_out()
    {
        using var game = ClassicGame();
        game.Flow.PlayGame();
        game.Flow.UpdateScore(4);
        // GameOver asks the play side whether the game is really over. While the answer is false
        // it must open no popup and leave the slot's score of 4 alone.
        game.Side.IsGameOver = false;

        game.Flow.GameOver();

        Assert.Empty(game.Popups);
        Assert.Equal(4, game.Flow.GetCurrentDataMode!.currentScore);
    }

    [Fact]
    public void Without_the_game_over_popup_the_game_over_logs_the_missing_id_and_still_clears_the_slot()
    {
        using var game = new GameFixture(playSide: false).Start();
        game.Flow.PlayGame();
        game.Flow.UpdateScore(3);
        // Removes the popup's registration, so showing it fails with a logged error. The slot must
        // still be cleared, which means the clearing may not depend on the popup having opened.
        game.Refs.PopupManager.popupInfos.RemoveAll(info => info.popupId == "gameOver");
        using var log = Log.Capture();

        game.Flow.GameOverProccess();

        Assert.Contains("[PopupController] Popup with id gameOver does not exist", log.Errors);
        Assert.Equal(0, game.Flow.GetCurrentDataMode!.currentScore);
    }

    [Fact]
    public void Replay_clears_the_slot_and_plays_it_again_and_going_home_tells_the_subscribers()
    {
        using var game = ClassicGame();
        game.Flow.PlayGame();
        game.Flow.UpdateScore(11);
        int setups = 0;
        int homes = 0;
        // Subscribed after the first PlayGame, so the single setup counted belongs to ReplayGame.
        // The log is likewise captured after the replay and holds the line from GoHome alone.
        game.Flow.SetupPlayGame += () => setups++;
        game.Flow.ReturnHome += () => homes++;

        game.Flow.ReplayGame();
        using var log = Log.Capture();
        game.Flow.GoHome();

        Assert.Equal((1, 1), (setups, homes));
        Assert.Equal((0, 11), (game.Flow.currentScore, game.Flow.bestScore));
        Assert.Equal(["Go Home"], log.Lines);
    }

    [Fact]
    public void The_saved_game_comes_back_in_a_new_run()
    {
        // Both fixtures share this store, which stands for the device's preferences across two
        // runs; the first is disposed before the second starts.
        var store = new MemoryPreferenceStore();
        string saved;
        using (var first = ClassicGame(store))
        {
            first.Flow.PlayGame();
            first.Flow.GetCurrentDataMode!.blocksModeIndex.AddRange([5, 9]);
            first.Flow.GetCurrentDataMode!.AddDataPlacePiece(new DataPlacePiece { pieces = [1, -1, 2] });
            // Comes last because it saves: the filled cells and the placed piece added directly to
            // the slot above are written along with the score.
            first.Flow.UpdateScore(6);
            saved = store.GetString(GameManager.DataKey);
        }

        using var second = new GameFixture(store).Start();
        var slot = second.Flow.GetDataInGame.FindDataMode(DataGameMode.CLASSIC_8X8)!;

        Assert.Equal((6, 6), (slot.currentScore, slot.bestScore));
        Assert.Equal([5, 9], slot.blocksModeIndex);
        Assert.Equal([1, -1, 2], slot.dataPlacePieces.Single().pieces);
        Assert.False(second.Flow.gameSetting.tutorialClassic);
        // Writing the loaded record again must give the same text, so a field lost or altered
        // while loading shows up even if no assert names it.
        Assert.Equal(saved, RecordSerializer.ToJson(second.Flow.GetDataInGame));
    }

    [Fact]
    public void Settings_that_cannot_be_written_are_logged_and_the_stored_ones_stay()
    {
        using var game = new GameFixture().Start();
        var before = game.Store.GetString(GameManager.SettingKey);
        // JSON has no number for NaN, so the record cannot be written. The failure must be logged,
        // not thrown, and must leave the earlier text in place.
        game.Flow.gameSetting.fillTimer = float.NaN;
        using var log = Log.Capture();

        game.Flow.SaveSetting();

        Assert.Single(log.Errors, e => e.StartsWith("\"GameSetting\" was not saved"));
        Assert.Equal(before, game.Store.GetString(GameManager.SettingKey));
    }

    /// <summary>
    /// Covers plain text, a cut-off object, a wrong kind of root and a wrong kind of field. The
    /// last two are well-formed outside and fail only when the text inside jsonGameMode is read.
    /// </summary>
    public static TheoryData<string> BadSavedData => new()
    {
        "garbage",
        """{"dataGameModes":[{"dataGameMode":0,""",
        "[1,2,3]",
        "\"a text\"",
        """{"dataGameModes":5}""",
        """{"jsonGameMode":"not a list of slots"}""",
        """{"jsonGameMode":"{\"private_ad\":7}"}""",
    };

    [Theory]
    [MemberData(nameof(BadSavedData))]
    public void Unreadable_saved_data_is_kept_aside_and_the_game_starts_with_fresh_slots(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.DataKey, text);
        // Opened before the fixture, since the stored record is read during Start and the warning
        // is logged there.
        using var log = Log.Capture();

        using var game = new GameFixture(store).Start();

        Assert.Single(log.Warnings, w => w.Contains("\"DataInGame\" could not be read"));
        // The unreadable text is copied unchanged to a second key, DataKey plus the suffix, so a
        // later save under DataKey does not destroy it.
        Assert.Equal(text, store.GetString(GameManager.DataKey + GameManager.UnreadableSuffix));
        Assert.Equal(Enumerable.Range(0, 7), game.Flow.GetDataInGame.dataGameModes.Select(s => (int)s.dataGameMode));
        Assert.All(game.Flow.GetDataInGame.dataGameModes, s => Assert.Equal(0, s.bestScore));
    }

    [Theory]
    [InlineData("nonsense")]
    [InlineData("""{"muteMusic":1}""")]
    [InlineData("""{"muteSound":true""")]
    public void Unreadable_settings_are_kept_aside_and_the_first_settings_are_written(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, text);
        using var log = Log.Capture();

        using var game = new GameFixture(store).Start();

        Assert.Single(log.Warnings, w => w.Contains("\"GameSetting\" could not be read"));
        Assert.Equal(text, store.GetString(GameManager.SettingKey + GameManager.UnreadableSuffix));
        // Unlike the game data, fresh settings are written back during Start, so the main key can
        // be parsed again at once.
        var setting = RecordSerializer.FromJson<GameSetting>(store.GetString(GameManager.SettingKey));
        Assert.Equal((false, false, true, true), (setting.muteMusic, setting.muteSound, setting.tutorialClassic, setting.tutorialHexa));
    }

    [Fact]
    public void A_number_stored_where_a_record_belongs_is_kept_aside_as_text()
    {
        var store = new MemoryPreferenceStore();
        // The value has the wrong type for a record, not merely bad text. It is converted, so the
        // integer 42 is kept as "42", and each key gives one warning.
        store.SetInt(GameManager.DataKey, 42);
        store.SetInt(GameManager.SettingKey, 7);
        using var log = Log.Capture();

        using var game = new GameFixture(store).Start();

        Assert.Equal(2, log.Warnings.Count());
        Assert.Equal("42", store.GetString(GameManager.DataKey + GameManager.UnreadableSuffix));
        Assert.Equal("7", store.GetString(GameManager.SettingKey + GameManager.UnreadableSuffix));
        Assert.Equal(7, game.Flow.GetDataInGame.dataGameModes.Count);
        Assert.True(game.Flow.GetGameSetting.tutorialClassic);
    }

    [Fact]
    public void Stored_settings_are_read_whole_and_not_written_back()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, """{"muteSound":true,"fillTimer":0.5}""");
        int writes = store.WriteCount;

        using var game = new GameFixture(store).Start();

        var setting = game.Flow.GetGameSetting;
        // Fields missing from the stored text become false, not the true that a first start gives
        // the tutorial flags. Stored settings thus replace the first ones whole and are not merged
        // with them.
        Assert.Equal((false, true, false, false, 0.5f),
            (setting.muteMusic, setting.muteSound, setting.tutorialClassic, setting.tutorialHexa, setting.fillTimer));
        Assert.Equal(writes, store.WriteCount);
    }
}

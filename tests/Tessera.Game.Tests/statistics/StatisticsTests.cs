/*
 * Checks the play statistics at two levels. Some tests run a whole game through PlayFixture and
 * compare the live figures of StatisticsManager with the record that Saved reads back from the
 * store; others feed a bare SlotStatistics to check median, average and history without a scene.
 * Play time follows the host's clock, so the RunFor calls decide how long a game lasts. A test of
 * a stored record has to write its JSON before it builds the fixture, because the game picks the
 * record up from the store it is given.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Statistics;

public class StatisticsTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    /// <summary>
    /// Gives the cells of row x without the skipped y values: RowExcept(2, 7) yields (2,0) to
    /// (2,6), so a single block at (2,7) completes the row. The fixed 8 suits only boards eight
    /// cells wide.
    /// </summary>
    private static (int, int)[] RowExcept(int x, params int[] skip) =>
        Enumerable.Range(0, 8).Where(y => !skip.Contains(y)).Select(y => (x, y)).ToArray();

    private static (int, int)[] ColumnExcept(int y, params int[] skip) =>
        Enumerable.Range(0, 8).Where(x => !skip.Contains(x)).Select(x => (x, y)).ToArray();

    /// <summary>The record as the store holds it now.</summary>
    private static SlotStatistics Saved(IPreferenceStore store, DataGameMode slot) =>
        RecordSerializer.FromJson<StatisticsRecord>(store.GetString(StatisticsManager.StatisticsKey, "")).For(slot);

    [Fact]
    public void Finished_and_abandoned_games_count_their_scores_lines_and_game_clock_time_in_their_own_slot()
    {
        using var play = new PlayFixture(tray: [Single, Single, Single]);
        var stats = play.Refs.StatisticsManager;
        stats.dates = new FixedDateSource(new DateOnly(2026, 3, 14));
        double started = play.Host.Time.TimeAsDouble;

        // A row, then a row and a column at once: 3 lines, 2 of them in one placement.
        play.Fill(RowExcept(2, 7));
        play.Drop(0, 2, 7);
        play.Host.RunFor(0.1f);
        // Row 4 and column 3 are both left open at their crossing (4,3), so the next single block
        // completes the two lines in one placement.
        play.Fill(RowExcept(4, 3));
        play.Fill(ColumnExcept(3, 4));
        play.Drop(1, 4, 3);
        play.Host.RunFor(0.1f);
        int first = play.Flow.currentScore;
        // Each drop scores 1 for its cell; the row adds 8, and the crossing row and column add 15,
        // as 8 + 8 counts the shared cell once. The total is 25.
        Assert.Equal(1 + 8 + 1 + 15, first);
        play.Host.RunFor(20f);
        play.Flow.GameOver();
        double firstGame = play.Host.Time.TimeAsDouble - started;

        // Replay after a game over abandons nothing: the slot is already cleared.
        play.Refs.GameOverPopup.OnEventReplay();
        play.Host.RunFor(0.5f);
        // The new game gets a known tray again, so that the drop below places one cell, completes
        // no line and scores exactly 1.
        play.SetTray(Single, Single, Single);
        play.Drop(0, 0, 0);
        Assert.Equal(1, play.Flow.currentScore);
        play.Host.RunFor(5f);
        // A fresh game over one in progress abandons it.
        play.Flow.ReplayGame();
        play.Host.RunFor(0.3f);
        // The replayed game starts from zero, so this makes its final score 10.
        play.Flow.UpdateScore(10);
        play.Flow.GameOver();
        play.Host.Step();

        // The same figures are expected from the live manager and from the stored record, which
        // shows that the last game over was also written out.
        foreach (var figures in new[] { stats.For(DataGameMode.CLASSIC_8X8), Saved(play.Game.Store, DataGameMode.CLASSIC_8X8) })
        {
            // The game given up by ReplayGame counts as played but not as finished, and its score
            // of 1 stays out of the average, the median and the history: (25 + 10) / 2 gives 17.5.
            Assert.Equal((3, 2), (figures.gamesPlayed, figures.gamesFinished));
            Assert.Equal(first, figures.bestScore);
            Assert.Equal((first + 10) / 2d, figures.AverageScore);
            Assert.Equal((first + 10) / 2d, figures.MedianScore);
            Assert.Equal((3L, 2), (figures.linesCleared, figures.mostLinesInOnePlacement));
            Assert.Equal([first, 10], figures.history.Select(e => e.score));
            Assert.All(figures.history, e => Assert.Equal("2026-03-14", e.date));
            // The three games' time on the game clock, from each set-up to its end.
            Assert.InRange(figures.playSeconds, firstGame + 5.5, firstGame + 6.5);
        }

        Assert.All(Enum.GetValues<DataGameMode>().Where(s => s != DataGameMode.CLASSIC_8X8), s => Assert.Equal(0, stats.For(s).gamesPlayed));
    }

    [Fact]
    public void Time_on_the_menu_and_while_the_window_is_in_the_background_is_no_play_time()
    {
        using var play = new PlayFixture();
        var stats = play.Refs.StatisticsManager;
        play.Host.RunFor(2f);
        play.Host.Engine.SetPaused(true);
        play.Host.RunFor(15f);
        // Read in the background: the time so far, without the pause.
        Assert.InRange(stats.For(DataGameMode.CLASSIC_8X8).playSeconds, 2.1, 2.4);
        // A second stretch in the background, after the figures were read, shows that reading them
        // does not set the play clock going again.
        play.Host.RunFor(15f);
        play.Host.Engine.SetPaused(false);
        play.Host.RunFor(1f);
        play.Refs.ScreenManager.Show(MenuScreen.ScreenId);
        play.Host.RunFor(30f);

        double seconds = Saved(play.Game.Store, DataGameMode.CLASSIC_8X8).playSeconds;
        // Two seconds before the pause and one after it, plus the little that ran before the first
        // RunFor; neither the 30 seconds in the background nor the 30 on the menu are in it.
        Assert.InRange(seconds, 3.1, 3.4);
        Assert.Equal(seconds, stats.For(DataGameMode.CLASSIC_8X8).playSeconds);
    }

    [Fact]
    public void On_the_hexagonal_board_a_placement_counts_its_full_lines_in_each_of_the_three_directions()
    {
        using var play = new PlayFixture(GameMode.HEXA);
        var stats = play.Refs.StatisticsManager;
        int side = SlotBoard.Of(DataGameMode.HEXA).Side;
        // The middle line of equal y and the middle one of equal x + y, which cross at the centre.
        var cells = Enumerable.Range(0, side * side)
            .Where(i => BoardsBuilder.IsHexaCell(i / side, i % side) && (i % side == 4 || i / side + i % side == 8))
            .ToList();
        // The cells go straight into the slot's list, since CountPlacement is called by hand here
        // rather than by a drop. Two lines of nine sharing the centre make 17 cells.
        play.Slot.blocksModeIndex.AddRange(cells);

        stats.CountPlacement(play.Slot);
        // Of the listed cells only the centre (4,4) has x equal to 4, so this leaves both lines
        // one cell short and the second count must add nothing.
        play.Slot.blocksModeIndex.RemoveAll(i => i / side == 4);
        stats.CountPlacement(play.Slot);

        var figures = stats.For(DataGameMode.HEXA);
        Assert.Equal((2L, 2), (figures.linesCleared, figures.mostLinesInOnePlacement));
        Assert.Equal(17, cells.Count);
    }

    [Fact]
    public void Hints_count_in_the_slot_being_played()
    {
        using var play = new PlayFixture(GameMode.BOMB, squareBoard: 1);
        var stats = play.Refs.StatisticsManager;

        stats.CountHintUsed();
        stats.CountHintUsed();

        // Read from the store without stepping the host first, so a hint has to be saved as soon
        // as it is counted.
        Assert.Equal(2, Saved(play.Game.Store, DataGameMode.BOMB_10X10).hintsUsed);
        Assert.Equal(0, stats.For(DataGameMode.BOMB_8X8).hintsUsed);
    }

    /// <summary>
    /// The scores come unsorted, so the median has to order them itself: 100, 10, 30, 20 becomes
    /// 10, 20, 30, 100 and gives (20 + 30) / 2 = 25. No games give 0, and 5.5 rules out integer
    /// division.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0d)]
    [InlineData(new[] { 7 }, 7d)]
    [InlineData(new[] { 30, 10, 20 }, 20d)]
    [InlineData(new[] { 100, 10, 30, 20 }, 25d)]
    [InlineData(new[] { 5, 6 }, 5.5d)]
    public void The_median_is_the_middle_score_or_the_mean_of_the_middle_two(int[] scores, double median)
    {
        var figures = new SlotStatistics();
        foreach (int score in scores)
        {
            figures.RecordGame(score, finished: true, new DateOnly(2026, 1, 1));
        }

        Assert.Equal(median, figures.MedianScore);
    }

    [Fact]
    public void The_history_keeps_the_last_100_games_the_oldest_dropped_while_the_counts_and_best_go_on()
    {
        var figures = new SlotStatistics();
        for (int i = 0; i < 105; i++)
        {
            // The best score falls on the third game, one of the five that drop out of the
            // history, so bestScore can't be taken from the entries still kept.
            figures.RecordGame(i == 2 ? 1000 : i, finished: true, new DateOnly(2026, 1, 1).AddDays(i));
        }

        Assert.Equal(SlotStatistics.HistoryLength, figures.history.Count);
        Assert.Equal(Enumerable.Range(5, 100), figures.history.Select(e => e.score));
        Assert.Equal("2026-01-06", figures.history[0].date);
        Assert.Equal((105, 105, 1000), (figures.gamesPlayed, figures.gamesFinished, figures.bestScore));
        // The median covers only the kept scores, 5 to 104, while the average below covers all 105
        // games, including those dropped.
        Assert.Equal(54.5, figures.MedianScore);
        Assert.Equal((Enumerable.Range(0, 105).Sum() - 2 + 1000) / 105d, figures.AverageScore);

        // Saved and read back whole.
        var record = new StatisticsRecord { slots = [figures] };
        var read = RecordSerializer.FromJson<StatisticsRecord>(RecordSerializer.ToJson(record)).For(figures.dataGameMode);
        Assert.Equal(figures.history.Select(e => (e.score, e.date)), read.history.Select(e => (e.score, e.date)));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut short, a list where an object belongs, and text in a number
    /// field.
    /// </summary>
    [Theory]
    [InlineData("{\"slots\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"slots\":[{\"gamesPlayed\":\"many\"}]}")]
    public void A_damaged_record_is_kept_aside_the_statistics_start_empty_and_the_game_goes_on(string damaged)
    {
        // Capture starts before the fixture is built, so that warnings given while the game loads
        // are caught too.
        using var log = Log.Capture();
        var store = GameFixture.TutorialsDone();
        store.SetString(StatisticsManager.StatisticsKey, damaged);
        using var play = new PlayFixture(tray: [Single, Single, Single], store: store);
        string games = store.GetString(GameManager.DataKey, "");

        Assert.Equal(0, play.Refs.StatisticsManager.For(DataGameMode.CLASSIC_8X8).gamesPlayed);
        Assert.Equal(damaged, store.GetString(StatisticsManager.StatisticsKey + IPreferenceStore.UnreadableSuffix, ""));
        // The unreadable text now lives only under the suffixed key; the normal key stays absent
        // until something is counted.
        Assert.False(store.HasKey(StatisticsManager.StatisticsKey));
        Assert.Contains(log.Warnings, w => w.Contains("\"Statistics\" could not be read", StringComparison.Ordinal));
        Assert.Equal(games, store.GetString(GameManager.DataKey, ""));

        play.Drop(0, 3, 3);
        play.Flow.GameOver();

        Assert.Equal((1, 1), (Saved(store, DataGameMode.CLASSIC_8X8).gamesPlayed, Saved(store, DataGameMode.CLASSIC_8X8).gamesFinished));
        // Saving the new record must leave the copy set aside untouched.
        Assert.Equal(damaged, store.GetString(StatisticsManager.StatisticsKey + IPreferenceStore.UnreadableSuffix, ""));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_record_of_impossible_figures_is_mended_once_and_saved_so()
    {
        using var log = Log.Capture();
        var store = GameFixture.TutorialsDone();
        // Holds more games finished than played, a negative line count, a second entry for the
        // same slot and a slot number, 42, that is not a known mode.
        store.SetString(StatisticsManager.StatisticsKey, """{"slots":[{"dataGameMode":1,"gamesPlayed":1,"gamesFinished":4,"linesCleared":-3},{"dataGameMode":1},{"dataGameMode":42}]}""");
        using var play = new PlayFixture(store: store);

        var figures = Saved(store, DataGameMode.CLASSIC_10X10);
        // Games played is raised from 1 to the 4 finished, and the negative line count becomes 0.
        Assert.Equal((4, 4, 0L), (figures.gamesPlayed, figures.gamesFinished, figures.linesCleared));
        Assert.Single(RecordSerializer.FromJson<StatisticsRecord>(store.GetString(StatisticsManager.StatisticsKey, "")).slots);
        // One warning covers all the faults together.
        Assert.Single(log.Warnings, w => w.Contains("\"Statistics\" was mended", StringComparison.Ordinal));
    }
}

/*
 * Drives the statistics screen through a running game UI over a preference store filled in
 * advance, and checks the texts, the chart and the layout it shows. WithGames writes the stored
 * record, OpenStats clicks from the menu to the screen and returns a layout snapshot, and Texts
 * turns that snapshot into a lookup by text id. The store has to be filled before the GameUi is
 * built on it. One theory skips the UI and calls the chart's scale calculation directly.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

public class StatisticsScreenTests
{
    /// <summary>A store whose statistics hold finished games of the classic 10×10 slot with these scores.</summary>
    private static MemoryPreferenceStore WithGames(params int[] scores)
    {
        // Starts from the fixture's store and adds one slot only, so any other board opened in a
        // test has no figures.
        var store = GameFixture.TutorialsDone();
        var figures = new SlotStatistics { dataGameMode = DataGameMode.CLASSIC_10X10, linesCleared = 12, mostLinesInOnePlacement = 3, playSeconds = 754.2, hintsUsed = 2 };
        foreach (int score in scores)
        {
            figures.RecordGame(score, finished: true, new DateOnly(2026, 5, 1));
        }

        // One unfinished game of 99 is added on top of the given scores. It counts as played but
        // must not reach best, average, median or chart: with 30, 80, 10, 50 the screen shows 5
        // played, 4 finished and a best of 80, not 99.
        figures.RecordGame(99, finished: false, new DateOnly(2026, 5, 1));
        store.SetString(StatisticsManager.StatisticsKey, RecordSerializer.ToJson(new StatisticsRecord { slots = [figures] }));
        return store;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so a snapshot with two texts of the same id fails the
    /// test here.
    /// </summary>
    private static Dictionary<string, string> Texts(LayoutSnapshot snapshot) => snapshot.Texts.ToDictionary(t => t.Id, t => t.Text);

    /// <summary>
    /// The board is picked first because the statistics open for the slot selected in the menu. The
    /// snapshot is taken after settling and after the screen check, so a failed navigation shows up
    /// here and not as a missing text later.
    /// </summary>
    private static LayoutSnapshot OpenStats(GameUi ui, string board)
    {
        ui.Click(board);
        ui.Click("stats");
        ui.Settle();
        Assert.Equal(StatisticsScreen.ScreenId, ui.Screen);
        return LayoutSnapshot.Of(ui.Host.Scene);
    }

    [Fact]
    public void The_menus_slot_shows_its_figures_and_a_chart_of_its_games_with_the_best_and_median_marked()
    {
        using var ui = new GameUi(store: WithGames(30, 80, 10, 50));
        var snapshot = OpenStats(ui, "board.10");
        var texts = Texts(snapshot);

        Assert.Equal("CLASSIC  10 × 10", texts["stats.slot"]);
        Assert.Equal(("5", "4", "80"), (texts["stats.played"], texts["stats.finished"], texts["stats.best"]));
        // The average is (30 + 80 + 10 + 50) / 4 = 42.5. With an even count the median is the mean
        // of the two middle scores, (30 + 50) / 2 = 40.
        Assert.Equal(("42.5", "40"), (texts["stats.average"], texts["stats.median"]));
        // 754.2 seconds is 12 minutes and 34.2 seconds; the fraction is dropped in the text.
        Assert.Equal(("12", "3", "12m 34s", "2"), (texts["stats.lines"], texts["stats.mostLines"], texts["stats.playTime"], texts["stats.hints"]));
        Assert.Equal("MEDIAN 40", texts["stats.chart.median"]);
        Assert.DoesNotContain("stats.empty", texts.Keys);

        var chart = Assert.NotNull(snapshot.Chart);
        // Bars keep the order in which the games were recorded, so the best score, 80, is the bar
        // at index 1.
        Assert.Equal((4, 1, 40d), (chart.Bars, chart.BestBar, chart.Median));
        var bars = ui.Refs.StatisticsScreen.chart.bars;
        Assert.Equal(4, bars.Count(b => b.SceneObject.ActiveSelf));
        Assert.Equal(UiKit.Accent, bars[1].Color);
        Assert.Equal(ScoreChart.BarColor, bars[0].Color);
        // The bars stand in proportion to their scores.
        float Height(int i) => bars[i].SceneObject.GetComponent<UIRect>()!.LayoutRect.height;
        // Four units of each bar's height do not depend on the score and are taken off before
        // comparing, which leaves 30 / 80 = 0.375.
        Assert.Equal(30f / 80f, (Height(0) - 4f) / (Height(1) - 4f), 2);
        Assert.Contains(snapshot.Buttons, b => b.Id == "stats.back");
    }

    /// <summary>
    /// The expected tops fit a 95th percentile taken by rank, rounded up. With ten scores that rank
    /// is the tenth, so 900 is its own percentile and nothing is capped; with twenty it is the
    /// nineteenth, so the scale stops at 25. Nineteen zeros and a 3 give a percentile of 0, yet the
    /// top stays 3, and all zeros still give a top of 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 80 }, 80, false)]
    [InlineData(new[] { 5, 7, 9, 10, 11, 12, 13, 14, 15, 16 }, 16, false)]
    [InlineData(new[] { 5, 7, 9, 10, 11, 12, 13, 14, 15, 900 }, 900, false)]
    [InlineData(new[] { 5, 7, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 900 }, 25, true)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3 }, 3, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, 1, false)]
    public void The_scale_tops_at_the_best_unless_one_game_towers_over_the_95th_percentile(int[] scores, int top, bool capped)
    {
        // The caller supplies the working array, as long as the scores. In the assertion the tuple
        // is evaluated left to right, so cut is already set by the call when it is read.
        var scratch = new int[scores.Length];
        Assert.Equal((top, capped), (ScoreChart.TopOf(scores, scratch, out bool cut), cut));
    }

    [Fact]
    public void A_towering_game_is_cut_at_the_capped_scale_and_marked_and_the_axis_shows_the_scale()
    {
        // Forty games: 101 to 139 in rising order, then 5000. Rank 38 of 40 is the 95th
        // percentile, which makes 138 the top of the scale and 69 its middle label.
        int[] scores = [.. Enumerable.Range(1, 39).Select(i => 100 + i), 5000];
        using var ui = new GameUi(store: WithGames(scores));
        var texts = Texts(OpenStats(ui, "board.10"));
        var chart = ui.Refs.StatisticsScreen.chart;

        Assert.True(chart.Capped);
        Assert.Equal(138, chart.ScaleTop);
        Assert.Equal(("0", "69", "138+"), (texts["stats.chart.axis0"], texts["stats.chart.axis1"], texts["stats.chart.axis2"]));
        var marks = chart.outlierMarks.Where(m => m.SceneObject.ActiveSelf).ToList();
        Assert.Equal(2, marks.Count);

        // The towering bar stands as high as the top of the scale, the others in proportion under it.
        float Height(int i) => chart.bars[i].SceneObject.GetComponent<UIRect>()!.LayoutRect.height - 4f;
        // Index 37 holds 138, exactly the top of the scale, and index 39 holds 5000, so equal
        // heights show that the taller bar was cut there.
        Assert.Equal(Height(37), Height(39), 1);
        Assert.Equal(101f / 138f, Height(0) / Height(37), 2);
        Assert.Equal(39, chart.BestBar);
    }

    [Fact]
    public void A_slot_without_finished_games_says_so_instead_of_drawing_a_chart()
    {
        // The stored games belong to the 10 × 10 slot, while the test opens the 8 × 8 one.
        using var ui = new GameUi(store: WithGames(30, 80));
        var snapshot = OpenStats(ui, "board.8");
        var texts = Texts(snapshot);

        Assert.Equal("CLASSIC  8 × 8", texts["stats.slot"]);
        Assert.Equal("No games finished yet", texts["stats.empty"]);
        Assert.Equal(("0", "–", "–", "0s"), (texts["stats.played"], texts["stats.best"], texts["stats.median"], texts["stats.playTime"]));
        Assert.Null(snapshot.Chart);
        Assert.DoesNotContain("stats.chart.median", texts.Keys);
        Assert.DoesNotContain(ui.Refs.StatisticsScreen.chart.bars, b => b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_back_button_and_the_back_key_lead_to_the_menu_even_after_a_game_was_left_for_it()
    {
        using var ui = new GameUi(store: WithGames(5));
        // Starting a game and leaving it by the home button first makes sure that back from the
        // statistics does not return to that game.
        ui.Click("play");
        ui.Settle();
        ui.Click("home");
        ui.Settle();

        ui.Click("stats");
        ui.Settle();
        ui.Host.PressBack();
        ui.Settle();
        Assert.Equal(MenuScreen.ScreenId, ui.Screen);

        ui.Click("stats");
        ui.Settle();
        ui.Click("stats.back");
        ui.Settle();
        Assert.Equal(MenuScreen.ScreenId, ui.Screen);
        // The back key was used up by the statistics screen and did not go on to ask the
        // application to quit.
        Assert.False(ui.Host.Engine.QuitRequested);
        Assert.DoesNotContain(LayoutSnapshot.Of(ui.Host.Scene).Texts, t => t.Id.StartsWith("stats.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two sizes bracket the switch: at a width of 1.2 times the height the chart moves to
    /// the side, at 1.1 times it stays below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1200, 1000, true)]
    [InlineData(1100, 1000, false)]
    public void A_wide_window_puts_the_chart_beside_the_figures_and_everything_stays_in_the_window(int width, int height, bool sideBySide)
    {
        using var ui = new GameUi(width, height, store: WithGames(30, 80, 10));
        var snapshot = OpenStats(ui, "board.10");
        var screen = ui.Refs.StatisticsScreen;

        Assert.Equal(sideBySide, screen.SideBySide);
        var chart = Assert.NotNull(snapshot.Chart);
        var figures = snapshot.Texts.Where(t => t.Id is "stats.played" or "stats.hints").ToList();
        Assert.All(figures, t => Assert.InRange(t.X, 0f, width));
        // The chart's X and Y are its centre, so half the size on either side gives its edges.
        Assert.InRange(chart.X - chart.Width / 2f, 0f, width);
        Assert.InRange(chart.X + chart.Width / 2f, 0f, width);
        Assert.InRange(chart.Y - chart.Height / 2f, 0f, height);
        Assert.InRange(chart.Y + chart.Height / 2f, 0f, height);
        float rightOfFigures = figures.Max(t => t.X);
        if (sideBySide)
        {
            Assert.True(chart.X - chart.Width / 2f > rightOfFigures, "the chart stands right of the figures");
            Assert.True(chart.Height > height * 0.5f, "the chart takes most of the height");
        }
        else
        {
            // Y grows downward in the snapshot, so the chart's upper edge must have a larger Y
            // than the lowest figure.
            Assert.True(chart.Y - chart.Height / 2f > figures.Max(t => t.Y), "the chart stands below the figures");
        }
    }
}

/*
 * Checks the daily game's calendar on two levels: the rules in DailyCalendar and DailyScreen.Mark,
 * fed with hand-built records, and the loading of a saved record, fed with JSON put into a store.
 * Where a test needs a saved record, it writes it under DailyManager.DailyKey before building the
 * DailyFixture, because the fixture's constructor starts the game and the record has been read by
 * the time it returns. The outcome is then judged from the store, the captured log and the
 * screen's texts. Each date is given by the test, so no result depends on the clock.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Daily;

public class DailyCalendarTests
{
    /// <summary>
    /// Days are sorted as text, which for dates written yyyy-MM-dd is also their order in time, so
    /// days[1] is the second day whatever order the caller used. Each scores 10, the figure the
    /// marks show later.
    /// </summary>
    private static DailyRecord Finished(params string[] days)
    {
        var record = new DailyRecord();
        foreach (var day in days.Order(StringComparer.Ordinal))
        {
            record.days.Add(new DailyDay { date = day, score = 10 });
        }

        return record;
    }

    [Theory]
    // Across a month's end, a year's end and a leap day; today still to be played keeps yesterday's run.
    [InlineData("2027-01-31,2027-02-01,2027-02-02", "2027-02-02", 3, 3)]
    [InlineData("2026-12-30,2026-12-31,2027-01-01", "2027-01-02", 3, 3)]
    [InlineData("2028-02-28,2028-02-29,2028-03-01", "2028-03-01", 3, 3)]
    [InlineData("2027-02-28,2027-03-01", "2027-03-01", 2, 2)]
    // A missed day breaks the run; the best keeps the longer one.
    [InlineData("2027-01-01,2027-01-02,2027-01-03,2027-01-05", "2027-01-05", 1, 3)]
    [InlineData("2027-01-01,2027-01-02", "2027-01-04", 0, 2)]
    [InlineData("", "2027-01-04", 0, 0)]
    public void Streaks_count_consecutive_finished_days(string days, string today, int current, int best)
    {
        // RemoveEmptyEntries turns "" into no days at all; a plain split would give one day with
        // an empty date.
        var record = Finished(days.Split(',', StringSplitOptions.RemoveEmptyEntries));
        DailyCalendar.TryParse(today, out var day);
        Assert.Equal((current, best), (DailyCalendar.CurrentStreak(record, day), DailyCalendar.BestStreak(record)));
    }

    [Fact]
    public void The_calendar_marks_finished_practice_under_way_and_missed_days_and_rings_today()
    {
        var record = Finished("2027-01-02", "2027-01-04");
        record.days[1].practiceGames = 2;
        record.gameDate = "2027-01-05";
        record.game.blocksModeIndex.Add(3);
        var today = new DateOnly(2027, 1, 6);
        // Days before this one are not marked as missed: 3 January, unfinished, gets a dash, while
        // 1 January stays blank.
        DateOnly? since = new DateOnly(2027, 1, 2);

        Assert.Equal("10", DailyScreen.Mark(record, new DateOnly(2027, 1, 2), today, since).Mark);
        Assert.Equal("–", DailyScreen.Mark(record, new DateOnly(2027, 1, 3), today, since).Mark);
        Assert.Equal("10 +2", DailyScreen.Mark(record, new DateOnly(2027, 1, 4), today, since).Mark);
        Assert.Equal("…", DailyScreen.Mark(record, new DateOnly(2027, 1, 5), today, since).Mark);
        Assert.Equal("", DailyScreen.Mark(record, today, today, since).Mark);
        Assert.Equal("", DailyScreen.Mark(record, new DateOnly(2027, 1, 1), today, since).Mark);

        var store = GameFixture.TutorialsDone();
        store.SetString(DailyManager.DailyKey, RecordSerializer.ToJson(record));
        using var daily = new DailyFixture(today, store);
        DailyScreen.Open(MenuScreen.ScreenId);
        daily.Host.RunFor(0.5f);
        var screen = daily.Refs.DailyScreen;
        Assert.Equal("JANUARY 2027", screen.monthText.Text);
        // Neither the 5th nor the 6th is finished, so the current run is 0; the 2nd and the 4th
        // are not neighbours, so the best is 1.
        Assert.Equal(("0", "1"), (screen.streakText.Text, screen.bestStreakText.Text));
        // January 2027 starts on a Friday: the sixth is the tenth cell.
        Assert.True(screen.todayRing!.ActiveSelf);
        // The weeks start on Monday, so Friday the 1st has index 4 and the 6th has 4 + 5 = 9.
        Assert.Equal(screen.cells[9].GetComponent<UIRect>()!.AnchoredPosition, screen.todayRing.GetComponent<UIRect>()!.AnchoredPosition);
        Assert.Equal("daily.day.6", screen.markIds[9].Id);
        Assert.False(screen.nextButton!.Interactable);
        screen.PreviousMonth();
        Assert.Equal("DECEMBER 2026", screen.monthText.Text);
        Assert.False(screen.todayRing.ActiveSelf);
        Assert.True(screen.nextButton.Interactable);

        daily.Refs.ScreenManager.GoBack();
        daily.Host.RunFor(0.5f);
        Assert.Equal(MenuScreen.ScreenId, daily.Refs.ScreenManager.CurrentScreenId);
    }

    /// <summary>
    /// The three cases fail in different ways: JSON that breaks off, an array in place of an
    /// object, and text where the score must be a number.
    /// </summary>
    [Theory]
    [InlineData("{\"days\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"days\":[{\"score\":\"many\"}]}")]
    public void A_damaged_record_is_kept_aside_and_the_daily_starts_fresh(string damaged)
    {
        using var log = Log.Capture();
        var store = GameFixture.TutorialsDone();
        store.SetString(DailyManager.DailyKey, damaged);
        using var daily = new DailyFixture(new DateOnly(2027, 1, 4), store);

        Assert.Empty(daily.Record.days);
        Assert.Equal(damaged, store.GetString(DailyManager.DailyKey + IPreferenceStore.UnreadableSuffix, ""));
        // The key is gone after loading and comes back with the save that Play brings about; the
        // copy under the suffix must outlive that save.
        Assert.False(store.HasKey(DailyManager.DailyKey));
        Assert.Single(log.Warnings, w => w.Contains("\"Daily\" could not be read", StringComparison.Ordinal));
        daily.Play();
        Assert.True(store.HasKey(DailyManager.DailyKey));
        Assert.Equal(damaged, store.GetString(DailyManager.DailyKey + IPreferenceStore.UnreadableSuffix, ""));
    }

    [Fact]
    public void A_record_of_impossible_figures_is_mended_once_with_one_warning_and_saved_so()
    {
        using var log = Log.Capture();
        var store = GameFixture.TutorialsDone();
        store.SetString(DailyManager.DailyKey, """
            {"gameDate":"2027-13-40","piecesDrawn":-4,"lines":-1,"clears":[2,0,-1],"game":{"dataGameMode":3,"currentScore":5},
             "days":[{"date":"2027-01-03","score":-5,"clears":[1,0]},{"date":"2027-01-02","score":7},{"date":"2027-01-02","score":9},{"date":"nope"}]}
            """);
        using var daily = new DailyFixture(new DateOnly(2027, 1, 4), store);

        // Read from the store and not from daily.Record, so it shows that the mended record was
        // written back, with no call to Play. Days come out in date order; the second entry for 2
        // January, with score 9, and the one dated "nope" are dropped.
        var saved = RecordSerializer.FromJson<DailyRecord>(store.GetString(DailyManager.DailyKey, ""));
        Assert.Equal(["2027-01-02", "2027-01-03"], saved.days.Select(d => d.date));
        Assert.Equal((7, 0), (saved.days[0].score, saved.days[1].score));
        Assert.Equal([1], saved.days[1].clears);
        Assert.Equal(("", 0, 0), (saved.gameDate, saved.piecesDrawn, saved.lines));
        // Entries of clears below 1 are dropped, so [2,0,-1] becomes [2].
        Assert.Equal([2], saved.clears);
        Assert.Equal(DataGameMode.CLASSIC_8X8, saved.game.dataGameMode);
        Assert.Single(log.Warnings, w => w.Contains("\"Daily\" was mended", StringComparison.Ordinal));

        // Read again, it needs no mending.
        Assert.Empty(DailyCalendar.Mend(saved));
    }
}

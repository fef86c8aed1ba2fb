/*
 * Plays the daily game and checks its rules: the date alone fixes the pieces dealt, the game is
 * saved as it is played, and a day's first finished game counts while replays are practice. Tests
 * that play build a DailyFixture for a fixed day, enter the daily with Play and place pieces with
 * PlaceOne. They then compare the running game with the DailyRecord, held in memory or read back
 * from the store. Handing one store to two fixtures in turn plays the part of closing and
 * reopening the game.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Daily;

public class DailyChallengeTests
{
    /// <summary>
    /// Assertions below spell this day as "2027-01-04" and the next as "2027-01-05", so a new date
    /// here must be carried over to them.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 4);

    /// <summary>Plays until the game ends or enough trays were dealt; returns every tray dealt, as the ids it held.</summary>
    private static List<string> Deals(DailyFixture daily, int[] slotOrder, bool cellsBackwards, int trays)
    {
        // The tray goes in as it stands at the call, even if some of its pieces were already
        // placed.
        var deals = new List<string> { string.Join(",", daily.Tray.TrayIds()) };
        // PlaceOne returns false once nothing fits, so a game that ends early gives fewer entries
        // than asked for.
        while (deals.Count < trays && daily.PlaceOne(slotOrder, cellsBackwards))
        {
            // A fresh deal is recognised by a piece in every slot; once one is placed, its slot
            // has no id of 0 or more, and the tray is passed over until the next deal.
            if (daily.Tray.TrayIds().All(id => id >= 0) && daily.Tray.countPieceOnBoard == 0)
            {
                var deal = string.Join(",", daily.Tray.TrayIds());
                if (daily.Flow.GetCurrentDataMode!.blocksModeIndex.Count > 0 || deals.Count == 0)
                {
                    deals.Add(deal);
                }
            }
        }

        return deals;
    }

    [Fact]
    public void The_same_day_deals_the_same_pieces_whatever_the_moves_and_the_seed_and_leaves_the_saved_games_alone()
    {
        using var first = new DailyFixture(Day, seed: 1).Play();
        string games = first.Store.GetString(GameManager.DataKey, "");
        var forwards = Deals(first, [0, 1, 2], cellsBackwards: false, trays: 4);
        var boardA = first.Flow.GetCurrentDataMode!.blocksModeIndex.Order().ToArray();
        Assert.Equal(games, first.Store.GetString(GameManager.DataKey, ""));

        // Seed, slot order and cell order all differ from the first run, so equal deals must come
        // from the date they share.
        using var second = new DailyFixture(Day, seed: 99).Play();
        var backwards = Deals(second, [2, 1, 0], cellsBackwards: true, trays: 4);
        var boardB = second.Flow.GetCurrentDataMode!.blocksModeIndex.Order().ToArray();

        Assert.True(forwards.Count >= 3 && backwards.Count >= 3, $"too few deals: {forwards.Count}, {backwards.Count}");
        // Different boards prove that the moves differed; if they were equal, matching deals would
        // say nothing about the effect of moves.
        Assert.NotEqual(boardA, boardB);
        // Either game may end early, so the common part is compared: with 4 and 3 deals, the first
        // 3.
        int shared = Math.Min(forwards.Count, backwards.Count);
        Assert.Equal(forwards.Take(shared), backwards.Take(shared));
    }

    [Fact]
    public void Different_days_deal_different_pieces()
    {
        static string FirstPieces(DateOnly day)
        {
            // Each call takes a new stream, so asking twice for the same day shows that it starts
            // from the same place.
            var stream = DailyManager.StreamOf(day);
            return string.Join(",", Enumerable.Range(0, 12).Select(_ => stream.Range(0, 29)));
        }

        var days = new[] { Day, Day.AddDays(1), Day.AddDays(-1), new DateOnly(2028, 2, 29) };
        Assert.Equal(days.Length, days.Select(FirstPieces).Distinct().Count());
        Assert.Equal(FirstPieces(Day), FirstPieces(Day));
    }

    [Fact]
    public void The_days_game_is_saved_under_Daily_at_every_move_and_resumes_the_same_day_where_it_stood()
    {
        // This store is created outside both fixtures, so what the first one saved is still there
        // after it is disposed.
        var store = GameFixture.TutorialsDone();
        List<string> dealt;
        string tray;
        int[] board;
        using (var daily = new DailyFixture(Day, store).Play())
        {
            daily.PlaceOne([0, 1, 2], false);
            daily.PlaceOne([0, 1, 2], false);
            tray = string.Join(",", daily.Tray.TrayIds());
            board = daily.Flow.GetCurrentDataMode!.blocksModeIndex.ToArray();
            var saved = RecordSerializer.FromJson<DailyRecord>(store.GetString(DailyManager.DailyKey, ""));
            Assert.Equal(board, saved.game.blocksModeIndex);
            Assert.Equal("2027-01-04", saved.gameDate);
            // Play goes on to further trays, so the game resumed below is a later one than the
            // game just compared.
            dealt = Deals(daily, [0, 1, 2], false, trays: 3);
        }

        // Relaunched the same day: the game as last saved, and the stream where it stood.
        var record = RecordSerializer.FromJson<DailyRecord>(store.GetString(DailyManager.DailyKey, ""));
        // At least two trays of three pieces have been drawn.
        Assert.True(record.piecesDrawn >= 6);
        using var resumed = new DailyFixture(Day, store).Play();
        Assert.Equal(record.game.blocksModeIndex, resumed.Flow.GetCurrentDataMode!.blocksModeIndex);
        Assert.Equal(string.Join(",", record.game.piecesId), string.Join(",", resumed.Tray.TrayIds()));
        Assert.True(dealt.Count >= 2);
        Assert.NotEqual(tray, dealt[^1]);
        // Resuming must draw nothing: one more draw would move the stream on and change the next
        // deal.
        Assert.Equal(record.piecesDrawn, resumed.Record.piecesDrawn);
    }

    [Fact]
    public void The_first_finished_game_counts_replays_are_practice_and_a_days_unfinished_game_counts_for_its_own_day()
    {
        using var daily = new DailyFixture(Day).Play();
        daily.PlaceOne([0, 1, 2], false);
        int score = daily.Flow.currentScore;
        Assert.True(score > 0);

        // The game goes on past midnight: Play the next day resumes it, and its end counts for its own day.
        daily.Refs.ScreenManager.Show(MenuScreen.ScreenId);
        daily.Host.RunFor(0.5f);
        // The date changes while the menu is up, before Play is pressed, so Play must choose
        // between the unfinished game and the new day's.
        daily.Dates.Today = Day.AddDays(1);
        daily.Refs.MenuScreen.OnEventPlay();
        daily.Host.RunFor(0.3f);
        Assert.Equal(score, daily.Flow.currentScore);
        daily.Flow.GameOver();
        daily.Host.Step();

        var counted = DailyCalendar.Find(daily.Record, Day)!;
        Assert.Equal(score, counted.score);
        Assert.Null(DailyCalendar.Find(daily.Record, Day.AddDays(1)));
        // The end of the old game already makes way for one dated 5 January, which counts because
        // that day has no finished game yet.
        Assert.Equal("2027-01-05", daily.Record.gameDate);
        Assert.False(daily.Record.practice);

        // The next day's game counts, its replay is practice; no second chance is offered.
        daily.Refs.GameOverPopup.OnEventReplay();
        daily.Host.RunFor(0.5f);
        daily.PlaceOne([0, 1, 2], false);
        daily.Flow.GameOverProccess();
        daily.Host.Step();
        Assert.DoesNotContain(daily.Game.Popups, p => p.Id == "secondChance");
        daily.Refs.GameOverPopup.OnEventReplay();
        daily.Host.RunFor(0.5f);
        // 5 January now has its finished game, so the replay is practice.
        Assert.True(daily.Record.practice);
        daily.PlaceOne([0, 1, 2], false);
        daily.Flow.GameOver();
        daily.Host.Step();

        var next = DailyCalendar.Find(daily.Record, Day.AddDays(1))!;
        // The practice game raises a number in the day's own entry and adds no entry; 4 and 5
        // January make the run of 2.
        Assert.Equal((1, 2), (next.practiceGames, DailyCalendar.CurrentStreak(daily.Record, Day.AddDays(1))));
        var saved = RecordSerializer.FromJson<DailyRecord>(daily.Store.GetString(DailyManager.DailyKey, ""));
        Assert.Equal(2, saved.days.Count);
    }

    [Fact]
    public void The_daily_has_no_boosters_and_no_hint_and_another_mode_gets_them_back()
    {
        using var daily = new DailyFixture(Day).Play();
        Assert.All(daily.Refs.BoosterManager.rectButtonsBooster, r => Assert.False(r!.SceneObject.ActiveSelf));
        Assert.False(daily.Refs.PlacementHints.CanShowHint);
        daily.Host.Keyboard.Tap(Key.H);
        Assert.Null(daily.Refs.PlacementHints.Shown);

        // The same scene goes on to a classic game, so whatever the daily switched off has to be
        // switched on again.
        daily.Refs.ScreenManager.Show(MenuScreen.ScreenId);
        daily.Host.RunFor(0.5f);
        daily.Refs.MenuScreen.Play(new SlotChoice(GameMode.CLASSIC, 0));
        daily.Host.RunFor(0.3f);
        Assert.False(daily.Flow.DailyMode);
        Assert.All(daily.Refs.BoosterManager.rectButtonsBooster, r => Assert.True(r!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Copy_puts_the_days_summary_on_the_clipboard()
    {
        var record = new DailyRecord();
        record.days.Add(new DailyDay { date = "2027-01-04", score = 412, lines = 7, clears = [1, 2, 1, 3] });
        // Each clear gives one bar, as high as its number of lines: 1, 2, 1 and 3 become ▁▂▁▃ and
        // add up to the 7 lines.
        Assert.Equal("Tessera daily 2027-01-04: 412 points, 7 lines ▁▂▁▃", DailyCalendar.Summary(record, Day));
        Assert.Equal("Tessera daily 2027-01-05: not finished yet", DailyCalendar.Summary(record, Day.AddDays(1)));

        using var daily = new DailyFixture(Day);
        var clipboard = new MemoryClipboard();
        // Clipboard and record are swapped in before the screen opens, so Copy works on the record
        // above and the text can be read back.
        daily.Refs.DailyManager.clipboard = clipboard;
        daily.Refs.DailyManager.record = record;
        DailyScreen.Open(MenuScreen.ScreenId);
        daily.Host.RunFor(0.5f);
        daily.Refs.DailyScreen.Copy();
        Assert.Equal(DailyCalendar.Summary(record, Day), clipboard.Text);
    }
}

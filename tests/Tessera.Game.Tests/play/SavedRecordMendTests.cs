/*
 * Damages a record in one way, passes it through JSON and checks both the note that reports the
 * mending and the values left. Saved games are driven by a table of cases: Clean builds the
 * starting record, a Case damages it, Reloaded writes and loads it, and the same Case checks the
 * result. Settings and statistics have tests of their own that call Mend on the record read back.
 * All three tests then load or mend a second time and expect nothing to report, so a rule that
 * does not settle in one pass fails.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// Every rule that mends a saved record, each with one fixed case: a clean record is damaged in one way, written
/// and read back as the game reads it, and the load must name the mending and leave the record as the rule says.
/// </summary>
public class SavedRecordMendTests
{
    /// <summary>A damage to a clean record, the words its mending note holds, and what the mended record must show.</summary>
    private sealed record Case(Action<DataInGame> Damage, string Note, Action<DataInGame> Check);

    private const DataGameMode Classic = DataGameMode.CLASSIC_8X8;
    private const DataGameMode Bomb = DataGameMode.BOMB_8X8;

    /// <summary>
    /// Single throws when a slot is missing or listed twice, so the cases that damage the list of
    /// slots check the whole list instead.
    /// </summary>
    private static DataMode Slot(DataInGame data, DataGameMode slot = Classic) => data.dataGameModes.Single(s => s.dataGameMode == slot);

    /// <summary>
    /// Clean gives only the classic slot a step, so this is that one.
    /// </summary>
    private static DataPlacePiece Step(DataInGame data) => Slot(data).dataPlacePieces[0];

    /// <summary>
    /// Expected values follow from what Clean sets: score 10, best 20, cells 0, 1 and 2, tray 1, 2,
    /// 3. In "full line", for example, cells 56 to 63 are the last row, so 10 + 8 = 18 stays under
    /// the best of 20 and the three old cells remain. In "more steps than are kept", one step plus
    /// MaxSteps more is one too many. A changed value in Clean has to be carried into these cases.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["score below zero"] = new(
            d => Slot(d).currentScore = -5, "score -5 raised to 0",
            d => Assert.Equal((0, 20), (Slot(d).currentScore, Slot(d).bestScore))),
        ["best below the score"] = new(
            d => Slot(d).bestScore = 3, "best score 3 raised to the score 10",
            d => Assert.Equal((10, 10), (Slot(d).currentScore, Slot(d).bestScore))),
        ["occupied cell off the board"] = new(
            d => Slot(d).blocksModeIndex.AddRange([64, -1]), "2 occupied cell(s) outside the board dropped",
            d => Assert.Equal([0, 1, 2], Slot(d).blocksModeIndex)),
        ["occupied cell listed twice"] = new(
            d => Slot(d).blocksModeIndex.Add(1), "1 repeated occupied cell(s) dropped",
            d => Assert.Equal([0, 1, 2], Slot(d).blocksModeIndex)),
        ["bomb with a negative count"] = new(
            d => Slot(d, Bomb).bombDetails.Add(new BombDetail { bombIndex = 1, stepBomb = -1 }), "1 bomb(s) off the board, repeated or with a count outside 0 to 9 dropped",
            d => Assert.Equal([2], Slot(d, Bomb).bombDetails.Select(b => b.bombIndex))),
        ["bomb with a count above nine"] = new(
            d => Slot(d, Bomb).bombDetails.Add(new BombDetail { bombIndex = 1, stepBomb = 10 }), "1 bomb(s) off the board, repeated or with a count outside 0 to 9 dropped",
            d => Assert.Equal([2], Slot(d, Bomb).bombDetails.Select(b => b.bombIndex))),
        ["bomb off the board"] = new(
            d => Slot(d, Bomb).bombDetails.Add(new BombDetail { bombIndex = 64, stepBomb = 4 }), "1 bomb(s) off the board",
            d => Assert.Equal([2], Slot(d, Bomb).bombDetails.Select(b => b.bombIndex))),
        ["two bombs on one cell"] = new(
            d => Slot(d, Bomb).bombDetails.Add(new BombDetail { bombIndex = 2, stepBomb = 4 }), "1 bomb(s) off the board, repeated",
            d => Assert.Equal([(2, 5)], Slot(d, Bomb).bombDetails.Select(b => (b.bombIndex, b.stepBomb)))),
        ["counting bomb without its block"] = new(
            d => Slot(d, Bomb).bombDetails.Add(new BombDetail { bombIndex = 9, stepBomb = 3 }), "1 block(s) under counting bombs put back",
            d => Assert.Equal([0, 1, 2, 9], Slot(d, Bomb).blocksModeIndex.Order())),
        ["full line"] = new(
            d => Slot(d).blocksModeIndex.AddRange(Enumerable.Range(56, 8)), "1 full line(s) cleared and 8 point(s) scored",
            d => Assert.Equal(("0,1,2", 18, 20), (string.Join(",", Slot(d).blocksModeIndex), Slot(d).currentScore, Slot(d).bestScore))),
        ["bomb on a full line"] = new(
            d =>
            {
                // Cells 3 to 7 join 0, 1 and 2 to fill row 0. The new bomb on cell 5 and Clean's
                // on cell 2 both lie on that row, so neither blocks nor bombs may be left.
                Slot(d, Bomb).blocksModeIndex.AddRange(Enumerable.Range(3, 5));
                Slot(d, Bomb).bombDetails.Add(new BombDetail { bombIndex = 5, stepBomb = 3 });
            },
            "1 full line(s) cleared",
            d => Assert.Equal((0, 0), (Slot(d, Bomb).blocksModeIndex.Count, Slot(d, Bomb).bombDetails.Count))),
        ["tray of one piece"] = new(
            d => Slot(d).piecesId = [1], "tray: 2 missing entr(ies) filled with piece 0",
            d => Assert.Equal([1, 0, 0], Slot(d).piecesId)),
        ["tray with an unknown piece"] = new(
            d => Slot(d).piecesId = [1, 2, 9999], "tray: 1 unknown",
            d => Assert.Equal([1, 2], Slot(d).piecesId[..2])),
        ["tray with no piece"] = new(
            d => Slot(d).piecesId = [-1, -1, -1], "tray: held no piece; three pieces of id 0 put in",
            d => Assert.Equal([0, 0, 0], Slot(d).piecesId)),
        ["step cell off the board"] = new(
            d => Step(d).blocksShowIndex.Add(70), "step 0: 1 cell to show(s) outside the board dropped",
            d => Assert.Equal([5], Step(d).blocksShowIndex)),
        ["step placed cell listed twice"] = new(
            d => Step(d).blocksHideIndex.Add(0), "step 0: 1 repeated placed cell(s) dropped",
            d => Assert.Equal([0], Step(d).blocksHideIndex)),
        ["step tray of one piece"] = new(
            d => Step(d).pieces = [3], "step 0 tray: 2 missing entr(ies) filled with piece 0",
            d => Assert.Equal([3, 0, 0], Step(d).pieces)),
        ["step text unlike its lists"] = new(
            d => Step(d).dataPosition = "somewhere", "step 0: texts rewritten from its lists",
            d => Assert.Equal("", Step(d).dataPosition)),
        ["steps text unlike the steps"] = new(
            d => Slot(d).jsonPlacePieces = "[]", "steps text rewritten from its steps",
            d => Assert.Equal(JsonArray.ToJson(Slot(d).dataPlacePieces.ToArray()), Slot(d).jsonPlacePieces)),
        ["more steps than are kept"] = new(
            d => Slot(d).dataPlacePieces.AddRange(Enumerable.Range(0, DataMode.MaxSteps).Select(_ => Step(d))), "past what a board or a slot can hold skipped",
            d => Assert.Equal(DataMode.MaxSteps, Slot(d).dataPlacePieces.Count)),
        ["slot listed twice"] = new(
            d => d.dataGameModes.Add(Slot(d)), "(1 repeated or unknown)",
            d => Assert.Equal(Enum.GetValues<DataGameMode>(), d.dataGameModes.Select(s => s.dataGameMode))),
        ["slot missing"] = new(
            d => d.dataGameModes.RemoveAll(s => s.dataGameMode == DataGameMode.HEXA), "started fresh slots for: HEXA",
            d => Assert.Equal(Enum.GetValues<DataGameMode>(), d.dataGameModes.Select(s => s.dataGameMode))),
    };

    /// <summary>
    /// The theory is given names rather than the cases, whose delegates could not be shown or
    /// serialized as test data.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_mend_of_the_saved_games_names_itself_and_leaves_a_game_the_rules_allow(string name)
    {
        var (damage, note, check) = Cases[name];
        // Shows first that the undamaged record loads without a note, so a note found below must
        // come from the damage.
        Assert.Empty(Reloaded(Clean(), out _));

        // A second record is built, so nothing the load above did can reach the one being damaged.
        var data = Clean();
        damage(data);
        var notes = Reloaded(data, out var mended);

        // One note has to hold the phrase; others may stand beside it, since one damage can touch
        // more than one rule.
        Assert.Contains(notes, n => n.Contains(note, StringComparison.Ordinal));
        check(mended);
        // Mended once: the record as mended reads back with nothing left to mend.
        mended.Save();
        Assert.Empty(Reloaded(mended, out _));
    }

    /// <summary>
    /// One value lies below the range, one exactly at full and one above it. A fill of 1 is inside
    /// 0 to 1 and still has to be lowered, so it shares the note of 1.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "within 0 to 1")]
    [InlineData(1f, "just below full")]
    [InlineData(1.5f, "just below full")]
    public void A_time_bar_fill_outside_what_a_game_resumes_is_brought_within(float saved, string note)
    {
        // The value goes through JSON first, so Mend sees what a start would read.
        var setting = RecordSerializer.FromJson<GameSetting>(RecordSerializer.ToJson(new GameSetting { fillTimer = saved }));

        Assert.Contains(note, setting.Mend());
        Assert.InRange(setting.fillTimer, 0f, TimeMode.FullestResumed);
        // The settings' Mend returns null when there is nothing to do, unlike that of the
        // statistics, which returns an empty list.
        Assert.Null(setting.Mend());
    }

    /// <summary>The statistics' mending: impossible figures, finished games over played ones, slots listed twice or none.</summary>
    [Theory]
    [InlineData("negative", "figures below zero raised to zero")]
    [InlineData("finished over played", "games played 2 raised to the games finished 5")]
    [InlineData("slot twice", "entr(ies) of no slot or of a slot listed before dropped")]
    [InlineData("no slot", "entr(ies) of no slot or of a slot listed before dropped")]
    public void Each_mend_of_the_statistics_names_itself(string damage, string note)
    {
        var record = new StatisticsRecord();
        var slot = record.For(Classic);
        // Two played and one finished agree with each other, so each case below adds the only
        // fault.
        slot.gamesPlayed = 2;
        slot.gamesFinished = 1;
        switch (damage)
        {
            case "negative":
                slot.linesCleared = -4;
                break;
            case "finished over played":
                // Five finished against two played: the mending is expected to raise the played
                // games to 5, not lower the finished ones.
                slot.gamesFinished = 5;
                break;
            case "slot twice":
                // The classic slot is already in the list through For, which makes this the second
                // entry for it.
                record.slots.Add(new SlotStatistics { dataGameMode = Classic });
                break;
            default:
                // C# lets any number be cast to an enum, and the entry has to be dropped because
                // 99 names no slot.
                record.slots.Add(new SlotStatistics { dataGameMode = (DataGameMode)99 });
                break;
        }

        var read = RecordSerializer.FromJson<StatisticsRecord>(RecordSerializer.ToJson(record));
        Assert.Contains(read.Mend(), n => n.Contains(note, StringComparison.Ordinal));
        // In each case only the classic entry may remain: the added one is gone and the first is
        // kept, with its figures in agreement.
        var mended = Assert.Single(read.slots);
        Assert.True(mended.linesCleared >= 0 && mended.gamesPlayed >= mended.gamesFinished);
        Assert.Empty(read.Mend());
    }

    /// <summary>A record as the game saves it: a classic game of three cells, one step, and a bomb game with one bomb.</summary>
    private static DataInGame Clean()
    {
        var data = new DataInGame();
        // Load on a new record supplies the slots that the lines below fill in, so it has to come
        // first.
        data.Load();
        var classic = Slot(data);
        classic.currentScore = 10;
        classic.bestScore = 20;
        // Three cells of row 0 leave it unfilled, so the load has no line to clear.
        classic.blocksModeIndex.AddRange([0, 1, 2]);
        classic.piecesId = [1, 2, 3];
        // The step goes in through the slot's own method rather than straight into its list. Its
        // cells lie on the board and its tray has three entries, so no step rule applies.
        classic.AddDataPlacePiece(new DataPlacePiece { blocksHideIndex = [0], blocksShowIndex = [5], pieces = [4, 5, 6] });
        var bomb = Slot(data, Bomb);
        bomb.blocksModeIndex.AddRange([0, 1, 2]);
        // Cell 2 has a block from the line above and the count of 5 is within 0 to 9, so the bomb
        // passes its rules.
        bomb.bombDetails.Add(new BombDetail { bombIndex = 2, stepBomb = 5 });
        data.Save();
        return data;
    }

    /// <summary>
    /// Writes the slots' text from the slots as they stand (without refreshing their own texts, so damage to those
    /// stays) and reads the record back as a start does; the mending notes.
    /// </summary>
    private static List<string> Reloaded(DataInGame data, out DataInGame read)
    {
        data.jsonGameMode = JsonArray.ToJson(data.dataGameModes.ToArray());
        // The reader counts list entries it passes over, and those are gone before Load sees the
        // record.
        read = RecordSerializer.FromJson<DataInGame>(RecordSerializer.ToJson(data), out int skipped);
        var notes = read.Load();
        if (skipped > 0)
        {
            // Load cannot report the skipped entries, so they are added as a note here, in the
            // words that the case "more steps than are kept" looks for. With nothing skipped no
            // note is added, or the checks for an empty list would fail.
            notes.Add($"{skipped} list entr(ies) past what a board or a slot can hold skipped");
        }

        return notes;
    }
}

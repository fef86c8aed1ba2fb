/*
 * Starts the game from saved data that is oversized, inconsistent or unreadable, then checks the
 * state it reaches, the text it writes back and the warnings it logs. Tests about size and
 * unreadable text fill a store themselves and start a GameFixture on it, while tests about board,
 * tray, score and time bar let PlayFixture prepare the slot and often relaunch it. SavedText and
 * StoreWith build the starting store, and StoredSlot0 and StoredSlot decode what was written back,
 * so memory and saved text are both checked. Several tests end in AssertNextStartIsClean, which
 * starts once more from a copy of the store.
 */
using System.Diagnostics;
using System.Text;
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// Saved games that the game itself never writes, each of which once crashed, hung, lost a game or showed a board
/// the game would not have left: each start must be quick, end in a game the rules allow, and save it so that the
/// next start has nothing left to mend.
/// </summary>
public sealed class HostileSaveTests : IDisposable
{
    /// <summary>
    /// Wall-clock limit on building and starting a fixture, so it covers reading the store as well
    /// as mending the record.
    /// </summary>
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Piece ids are looked up by the cells of the shape, so the tests hold no literal ids.
    /// </summary>
    private static readonly int Single = PlayFixture.SquareId((0, 0));
    private static readonly int Square2 = PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1));

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and
    /// Dispose can delete it whole.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-hostile-save-" + Guid.NewGuid().ToString("N"));

    public HostileSaveTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_slot_of_a_million_empty_steps_loads_with_four_at_most_and_is_saved_small()
    {
        // Each step is an object without members. With the commas the list is 2,999,999 characters
        // long, so the load has to cut by count while the text is still well formed.
        var store = StoreWith(SavedText(slot0: "\"dataPlacePieces\":[" + string.Join(",", Enumerable.Repeat("{}", 1_000_000)) + "]"));

        using (var game = StartTimed(store))
        {
            // Zero is allowed: the test fixes how many steps may stay at most, not whether empty
            // ones are kept.
            Assert.InRange(Slot0(game).dataPlacePieces.Count, 0, DataMode.MaxSteps);
        }

        // The lower bound shows that something was saved. The upper one, against some three
        // million characters read, shows that the long text was replaced.
        Assert.InRange(store.GetString(GameManager.DataKey).Length, 1, 20_000);
        AssertNextStartIsClean(store);
    }

    [Fact]
    public void A_million_cells_outside_the_board_are_dropped_once_and_the_next_start_is_quick_and_quiet()
    {
        // Cell 5 is the only entry on the board, so it shows that dropping the others spares a
        // good one.
        var store = StoreWith(SavedText(slot0: "\"blocksModeIndex\":[5," + string.Join(",", Enumerable.Repeat("9999", 1_000_000)) + "]"));

        using (var log = Log.Capture())
        using (var game = StartTimed(store, new SlotChoice(GameMode.CLASSIC, 0)))
        {
            // The steps run before the warnings are counted, so a warning repeated while the game
            // runs would break the check for a single one.
            game.Host.Step(2);
            Assert.Equal([5], Slot0(game).blocksModeIndex);
            Assert.Single(log.Warnings);
        }

        Assert.Contains("\"blocksModeIndex\":[5]", store.GetString(GameManager.DataKey));
        AssertNextStartIsClean(store, new SlotChoice(GameMode.CLASSIC, 0));
    }

    [Fact]
    public void A_tray_saved_with_one_id_is_shown_and_saved_as_three_the_same_at_every_start()
    {
        using var first = new PlayFixture(tray: [Square2]);
        var shown = first.Tray.TrayIds();
        Assert.Equal(3, shown.Length);
        Assert.Equal(Square2, shown[0]);
        // No move has been made yet, so the filled tray must have been saved by the start itself.
        // If it were only held in memory, the next start would have to fill it again and might
        // show other pieces.
        Assert.Equal(shown, StoredSlot0(first.Game.Store).piecesId);

        using var second = first.Relaunch();
        Assert.Equal(shown, second.Tray.TrayIds());
    }

    [Fact]
    public void A_cell_listed_twice_does_not_come_back_after_its_row_is_cleared()
    {
        // Row 0 holds cells 0 to 6, cell 0 listed twice; a single on cell 7 completes it.
        using var play = new PlayFixture(tray: [Single, Single, Single], prepareSlot: slot => slot.blocksModeIndex.AddRange([0, 0, 1, 2, 3, 4, 5, 6]));
        // Row 0, column 7 is cell 7. The double entry matters because a clearing that took out one
        // entry per cell would leave a 0 in the list, and the next start would put that block
        // back.
        play.Drop(0, 0, 7);

        // Killed at once after the drop, and after its clearing.
        using var killed = play.Relaunch();
        // The first game goes on after the relaunch above, and half a second of its time lets the
        // clearing end before the second relaunch.
        play.Host.RunFor(0.5f);
        using var later = play.Relaunch();

        Assert.All(Enumerable.Range(0, 8), i => Assert.True(play.Cell(0, i).CanPlace));
        foreach (var resumed in new[] { killed, later })
        {
            // The board and the list behind it are both checked, since an index left in the list
            // would bring a block back at a later start.
            Assert.All(resumed.Board.GetBlocks, cell => Assert.True(cell.CanPlace, $"cell {cell.blockIndex} came back"));
            Assert.Empty(resumed.Slot.blocksModeIndex);
        }
    }

    [Fact]
    public void A_full_line_in_a_saved_board_is_cleared_and_scored_as_its_move_would_have_done()
    {
        // A full row and a full column crossing at cell 0: fifteen cells, fifteen points.
        int[] row = [.. Enumerable.Range(0, 8)];
        // Cells are numbered row by row, so the first column is 0, 8, 16 and so on to 56.
        int[] column = [.. Enumerable.Range(0, 8).Select(x => x * 8)];
        using var log = Log.Capture();
        using var play = new PlayFixture(prepareSlot: slot =>
        {
            // Union takes the crossing cell 0 once, so the list has no repeated entry to mend.
            // Cell 20 is row 2, column 4, on neither line, and must survive.
            slot.blocksModeIndex.AddRange(row.Union(column).Append(20));
            slot.currentScore = 30;
            slot.bestScore = 35;
        });

        Assert.Equal([20], play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex));
        // 30 + 15 = 45, which passes the saved best of 35, so the best score must rise with it.
        Assert.Equal((45, 45), (play.Flow.currentScore, play.Flow.bestScore));
        var stored = StoredSlot0(play.Game.Store);
        Assert.Equal([20], stored.blocksModeIndex);
        Assert.Equal(45, stored.currentScore);
        Assert.Contains(log.Warnings, w => w.Contains("2 full line(s) cleared and 15 point(s) scored"));
    }

    [Fact]
    public void A_score_at_the_top_of_the_range_stays_there_after_a_move()
    {
        // Starting one below the top, a gain of more than one point would overflow. Adding 4 in
        // plain int arithmetic, for example, would give -2147483646, so the sum has to stop at the
        // maximum.
        using var play = new PlayFixture(tray: [Square2, Single, Single], prepareSlot: slot =>
        {
            slot.currentScore = int.MaxValue - 1;
            slot.bestScore = int.MaxValue - 1;
        });

        play.Drop(0, 3, 3);
        play.Host.RunFor(0.5f);

        Assert.Equal((int.MaxValue, int.MaxValue), (play.Flow.currentScore, play.Flow.bestScore));
        Assert.Equal(int.MaxValue, StoredSlot0(play.Game.Store).currentScore);
    }

    [Fact]
    public void A_second_unreadable_record_keeps_the_first_one_kept_aside()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.DataKey + GameManager.UnreadableSuffix, "the older game");
        // The text breaks off inside a member name, so it cannot be parsed. The key for kept text
        // is already taken by the line above.
        store.SetString(GameManager.DataKey, "{\"dataGameModes\":[{\"dataGame");

        // Starting and disposing is all that happens: the start alone must put the text aside.
        using (new GameFixture(store).Start())
        {
        }

        Assert.Equal("the older game", store.GetString(GameManager.DataKey + GameManager.UnreadableSuffix));
        // The prefix finds the second text under whatever longer key it was given, and the older
        // one too. Sorted by ordinal value, "t" comes before "{", which fixes the expected order.
        var kept = store.Snapshot().Where(e => e.Key.StartsWith(GameManager.DataKey + GameManager.UnreadableSuffix, StringComparison.Ordinal));
        Assert.Equal(["the older game", "{\"dataGameModes\":[{\"dataGame"], kept.Select(e => (string)e.Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_unreadable_saved_game_too_large_to_write_back_does_not_stop_the_game()
    {
        // 170 MiB of text where the saved game belongs: more than the JSON writer takes in one string.
        var path = Path.Combine(folder, FilePreferenceStore.FileName);
        // Written in 1 MiB pieces, so the test never holds the whole text. The opening and closing
        // bytes make it one well-formed object with a single huge string.
        using (var stream = new FileStream(path, FileMode.Create))
        {
            stream.Write(Encoding.UTF8.GetBytes("{\"DataInGame\":\""));
            var chunk = new byte[1 << 20];
            Array.Fill(chunk, (byte)'x');
            for (int i = 0; i < 170; i++)
            {
                stream.Write(chunk);
            }

            stream.Write(Encoding.UTF8.GetBytes("\"}"));
        }

        // Taken before the start, which replaces this file. It comes to 178,257,937 bytes: 170 MiB
        // of letters and 17 bytes around them.
        long size = new FileInfo(path).Length;
        using var log = Log.Capture();
        // The clock is started here rather than in StartTimed so that it also covers opening the
        // file store.
        var clock = Stopwatch.StartNew();
        using var game = new GameFixture(new FilePreferenceStore(folder), new SlotChoice(GameMode.CLASSIC, 0)).Start();

        Assert.True(clock.Elapsed < StartBound, $"the start took {clock.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(7, game.Flow.GetDataInGame.dataGameModes.Count);
        // The huge text must still lie in the folder at its full length, under whatever name,
        // while the normal file has been written anew and small.
        Assert.Contains(Directory.GetFiles(folder), f => new FileInfo(f).Length == size);
        Assert.True(new FileInfo(path).Length < 100_000);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    public void A_time_game_saved_with_a_full_bar_resumes_the_board_it_saved_and_the_bar_waits_for_a_move(float fill)
    {
        // None of these cells completes a row or column, so no line clearing can change the board
        // and a difference would come from the bar.
        int[] cells = [17, 18, 25, 45, 46];
        using var log = Log.Capture();
        using var play = new PlayFixture(GameMode.TIME, tray: [Single, Single, Single], prepareSlot: slot => slot.blocksModeIndex.AddRange(cells),
            setting: new GameSetting { fillTimer = fill });

        // Longer than a burst's fall and its clearing.
        play.Host.RunFor(2f);

        Assert.Equal(cells, play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex));
        Assert.Equal(cells, StoredSlot(play.Game.Store, DataGameMode.TIME_8X8).blocksModeIndex);
        // The fill is stored in the settings record, apart from the slot, so it is read back under
        // its own key.
        float stored = RecordSerializer.FromJson<GameSetting>(play.Game.Store.GetString(GameManager.SettingKey)).fillTimer;
        // InRange includes both ends, so the upper one is the largest float below 1: a bar saved
        // as exactly full fails.
        Assert.InRange(stored, 0.99f, MathF.BitDecrement(1f));
        Assert.Single(log.Warnings, w => w.Contains("\"GameSetting\" was mended"));

        // A fresh capture, so the warning expected from the first start does not count against the
        // second.
        using var again = Log.Capture();
        using var resumed = play.Relaunch();
        resumed.Host.RunFor(2f);
        Assert.Empty(again.Warnings);
        Assert.Equal(cells, resumed.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex));
    }

    /// <summary>
    /// Marks the case in which the key holds an int instead of text. The test compares against it
    /// and does not store it.
    /// </summary>
    private const string ANumber = "a number";

    /// <summary>
    /// Each text fails at a different depth: not JSON, a bare null, an array where an object
    /// belongs, a text cut short, slots that are a string, and slots holding numbers.
    /// </summary>
    public static TheoryData<string> UnreadableColours => new()
    {
        "garbage \u0001",
        "null",
        "[\"01234\"]",
        "{\"slots\":[\"0123",
        "{\"slots\":\"0123\"}",
        "{\"slots\":[1,2]}",
        ANumber,
    };

    [Theory]
    [MemberData(nameof(UnreadableColours))]
    public void An_unreadable_block_colours_record_is_kept_aside_once_and_the_next_start_is_clean(string text)
    {
        var store = StoreWith(SavedText(slot0: "\"blocksModeIndex\":[5]"));
        // With the plain suffix taken, the new text has to go to the next name, which ends in
        // "-2".
        store.SetString(BlockColours.Key + GameManager.UnreadableSuffix, "an older one");
        if (text == ANumber)
        {
            store.SetInt(BlockColours.Key, 7);
        }
        else
        {
            store.SetString(BlockColours.Key, text);
        }

        using (var log = Log.Capture())
        using (StartTimed(store, new SlotChoice(GameMode.CLASSIC, 0)))
        {
            Assert.Single(log.Warnings, w => w.Contains(BlockColours.Key));
        }

        Assert.Equal("an older one", store.GetString(BlockColours.Key + GameManager.UnreadableSuffix));
        // The int 7 is expected as the text "7"; the other cases must be kept character for
        // character.
        Assert.Equal(text == ANumber ? "7" : text, store.GetString(BlockColours.Key + GameManager.UnreadableSuffix + "-2"));
        Assert.False(store.HasKey(BlockColours.Key + GameManager.UnreadableSuffix + "-3"));
        AssertNextStartIsClean(store, new SlotChoice(GameMode.CLASSIC, 0));
    }

    /// <summary>Fresh slots as the game writes them, with an empty list of slot 0 replaced by the given one.</summary>
    private static string SavedText(string slot0)
    {
        // Load gives the new record its slots, whose text is then edited by hand. That text is
        // itself a string inside the record's JSON, so it is put back before the record is
        // serialized.
        var data = new DataInGame();
        data.Load();
        var slots = JsonArray.ToJson(data.dataGameModes.ToArray());
        // The member name with its quotes and colon, for example "blocksModeIndex": from
        // "blocksModeIndex":[5].
        string member = slot0[..(slot0.IndexOf(':') + 1)];
        // The first match belongs to slot 0, because the slots are written in list order.
        int at = slots.IndexOf(member + "[]", StringComparison.Ordinal);
        // Guards the helper itself: if the member were not written as an empty list, there would
        // be nothing to replace.
        Assert.True(at > 0);
        // The 2 skips the brackets of the empty list, which slot0 brings anew.
        data.jsonGameMode = slots[..at] + slot0 + slots[(at + member.Length + 2)..];
        return RecordSerializer.ToJson(data);
    }

    private static MemoryPreferenceStore StoreWith(string savedData)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        store.SetString(GameManager.DataKey, savedData);
        return store;
    }

    private static GameFixture StartTimed(IPreferenceStore store, SlotChoice? start = null)
    {
        // Started before the constructor, so the fixture's own set-up counts towards the limit.
        // The caller owns the returned game and disposes it.
        var clock = Stopwatch.StartNew();
        var game = new GameFixture(store, start, playSide: start == null).Start();
        Assert.True(clock.Elapsed < StartBound, $"the start took {clock.Elapsed.TotalSeconds:F1} s");
        return game;
    }

    /// <summary>Started again from what was saved, the game mends nothing, warns of nothing and writes nothing.</summary>
    private static void AssertNextStartIsClean(MemoryPreferenceStore store, SlotChoice? start = null)
    {
        var copy = new MemoryPreferenceStore();
        foreach (var (key, value) in store.Snapshot())
        {
            // The cast throws if the first start left a value that is not text, as the int of the
            // colours test would be.
            copy.SetString(key, (string)value);
        }

        // Read after the copy is filled, so only writes made by the start can change it.
        int writes = copy.WriteCount;
        using var log = Log.Capture();
        using var game = StartTimed(copy, start);
        // Writes are compared only when no slot was chosen; with a slot, the check rests on the
        // warnings alone.
        if (start == null)
        {
            Assert.Equal(writes, copy.WriteCount);
        }

        Assert.Empty(log.Warnings);
    }

    private static DataMode Slot0(GameFixture game) => game.Flow.GetDataInGame.dataGameModes[0];

    /// <summary>
    /// Decodes twice, since the slots are a JSON text held in a string of the outer record.
    /// </summary>
    private static DataMode StoredSlot0(IPreferenceStore store) =>
        JsonArray.FromJson<DataMode>(RecordSerializer.FromJson<DataInGame>(store.GetString(GameManager.DataKey)).jsonGameMode)[0];

    /// <summary>
    /// Finds the slot by its mode instead of its position; Single throws if it is missing or listed
    /// twice.
    /// </summary>
    private static DataMode StoredSlot(IPreferenceStore store, DataGameMode slot) =>
        JsonArray.FromJson<DataMode>(RecordSerializer.FromJson<DataInGame>(store.GetString(GameManager.DataKey)).jsonGameMode).Single(s => s.dataGameMode == slot);
}

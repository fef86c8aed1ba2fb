/*
 * Checks that a drop is saved completely and only once, even though the row clears and the score
 * rises some frames later. The tests drop a piece and then look at the game in one of three ways:
 * relaunched from the store, through a store that counts changes or durable writes, or read back
 * from a real preferences file. Cells filled by hand are saved before counting starts, so the
 * numbers belong to the drop alone.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

/// <summary>A move reaches the store once, whole, at the drop: killed at any moment after it, the game resumes as played.</summary>
public class MoveSaveTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    private static (int, int)[] RowExcept(int x, params int[] skip) =>
        Enumerable.Range(0, 8).Where(y => !skip.Contains(y)).Select(y => (x, y)).ToArray();

    /// <summary>
    /// Lists the occupied cells as the board shows them, sorted by index so that two games can be
    /// compared whatever order their cells come in.
    /// </summary>
    private static int[] Shown(PlayFixture play) =>
        play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).OrderBy(i => i).ToArray();

    public static TheoryData<bool, bool> Drops => new()
    {
        // Completes a row or not; the third piece of a set (the tray refills) or not.
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Killed_right_after_a_drop_the_game_resumes_with_the_board_tray_and_score_the_move_leads_to(bool line, bool lastOfSet)
    {
        // With two slots already empty, the drop from slot 2 uses up the set and makes the tray
        // refill, so the new pieces must be part of the same save.
        using var play = new PlayFixture(tray: lastOfSet ? new[] { -1, -1, Single } : new[] { Single, Single, Single });
        play.Fill(RowExcept(2, 7));
        play.Fill((5, 5));
        int slot = lastOfSet ? 2 : 0;

        play.Drop(slot, line ? 2 : 6, line ? 7 : 6);
        // Killed in the frame of the drop, before the row is cleared.
        using var resumed = play.Relaunch();

        // Lets the first game finish its delayed clear. The resumed game was started from the save
        // made before that, and must already match the result.
        play.Host.RunFor(0.2f);
        Assert.Equal(Shown(play), Shown(resumed));
        Assert.Equal(play.Slot.blocksModeIndex.OrderBy(i => i), resumed.Slot.blocksModeIndex.OrderBy(i => i));
        Assert.Equal(play.Tray.TrayIds(), resumed.Tray.TrayIds());
        Assert.Equal(play.Flow.currentScore, resumed.Flow.currentScore);
        Assert.Equal(play.Flow.bestScore, resumed.Flow.bestScore);
        Assert.Equal(play.Slot.dataPlacePieces.Count, resumed.Slot.dataPlacePieces.Count);
        // A resumed game never starts with a full row on the board.
        Assert.Equal(line, resumed.Cell(2, 0).CanPlace);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drop_changes_the_stored_game_once(bool line)
    {
        var store = new ChangeCountingStore();
        using var play = new PlayFixture(tray: new[] { Single, Single, Single }, store: store);
        play.Fill(RowExcept(2, 7));
        // Stores the filled cells first, then the counter restarts at zero. Otherwise those cells
        // could be counted along with the drop.
        play.Flow.SaveDataMode();
        store.Changes = 0;

        play.Drop(0, line ? 2 : 6, line ? 7 : 6);
        play.Host.RunFor(0.5f);

        Assert.Equal(1, store.Changes);
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_is_one_durable_write_made_by_the_end_of_the_frame_of_the_release(bool line, bool lastOfSet)
    {
        var store = new MemoryPreferenceStore();
        using var play = new PlayFixture(tray: lastOfSet ? new[] { -1, -1, Single } : new[] { Single, Single, Single }, store: store);
        play.Fill(RowExcept(2, 7));
        play.Flow.SaveDataMode();
        // Gives the save above a frame to become durable, so that it is part of the baseline and
        // not mistaken for the drop's write.
        play.Host.Step();
        int before = store.DurableWrites;

        // Drop ends with the frame of the release.
        play.Drop(lastOfSet ? 2 : 0, line ? 2 : 6, line ? 7 : 6);
        Assert.Equal(before + 1, store.DurableWrites);
        // What would survive a kill equals what the running game reads, so no part of the move is
        // waiting to be written.
        Assert.Equal(store.GetString(GameManager.DataKey), play.AfterKill(GameManager.DataKey));

        // The clearing, the tray's check and its refill write nothing more.
        play.Host.RunFor(1f);
        Assert.Equal(before + 1, store.DurableWrites);
    }

    [Fact]
    public void A_placement_is_in_the_preferences_file_by_the_end_of_its_frame()
    {
        // A folder name of its own for each run keeps parallel or repeated runs from reading each
        // other's preferences.
        var folder = Path.Combine(Path.GetTempPath(), "tessera-move-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var play = new PlayFixture(tray: new[] { Single, Single, Single }, store: new FilePreferenceStore(folder));
            int cell = play.Cell(6, 6).blockIndex;
            // Shows that the cell was not saved beforehand, so finding it after the drop proves
            // that the drop wrote it.
            Assert.DoesNotContain(cell, SavedSlot(play.AfterKill(GameManager.DataKey)).blocksModeIndex);

            play.Drop(0, 6, 6);

            var saved = SavedSlot(play.AfterKill(GameManager.DataKey));
            Assert.Contains(cell, saved.blocksModeIndex);
            Assert.Equal(play.Tray.TrayIds(), saved.piecesId);
            Assert.Equal(play.Flow.currentScore, saved.currentScore);
        }
        finally
        {
            // The fixture is declared inside the try block and is disposed when that block ends,
            // before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Takes the raw text, so that it can read what AfterKill returns. Null fails the test at once,
    /// and the slot looked up is the 8 by 8 classic one.
    /// </summary>
    private static DataMode SavedSlot(string? text)
    {
        Assert.NotNull(text);
        var data = RecordSerializer.FromJson<DataInGame>(text);
        data.Load();
        return data.FindDataMode(DataGameMode.CLASSIC_8X8)!;
    }

    /// <summary>Counts the changes of the stored game's text: a file store rewrites its file on a change only.</summary>
    private sealed class ChangeCountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        public int Changes { get; set; }

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            // Compared before the value is passed on, since afterwards the two texts would be
            // equal. The default "\0" makes a first write under a missing key count as a change,
            // even if the text were empty.
            if (key == GameManager.DataKey && inner.GetString(key, "\0") != value)
            {
                Changes++;
            }

            inner.SetString(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }
}

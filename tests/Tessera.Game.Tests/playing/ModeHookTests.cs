/*
 * Checks when a game mode is told about setup, placements, cleared lines, reset and leaving. Each
 * test registers a RecordingMode for the BOMB game mode, drives the game through PlayFixture and
 * compares the recorded calls with the expected order. The mode also notes how many cells are
 * filled at the time of each call, which shows whether a hook runs before or after the board
 * changes. Tests that are not about setup clear the recording first, because starting the game
 * already records a Setup.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

/// <summary>When the play controller and the game flow call the current mode's hooks, and in which order.</summary>
public class ModeHookTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    private static (int, int)[] RowExcept(int x, params int[] skip) =>
        Enumerable.Range(0, 8).Where(y => !skip.Contains(y)).Select(y => (x, y)).ToArray();

    /// <summary>
    /// The mode is added through the fixture's extend callback, so it is in place by the time the
    /// game is set up. The prepareSlot callback can put saved cells in the slot before the start.
    /// </summary>
    private static PlayFixture Start(RecordingMode mode, Action<DataMode>? prepareSlot = null) =>
        new(GameMode.BOMB, tray: new[] { Single, Single, Single }, prepareSlot: prepareSlot,
            extend: (_, refs) => refs.PlayingManager.AddGameMode(mode));

    [Fact]
    public void A_game_is_set_up_with_the_mode_registered_for_its_game_mode()
    {
        var mode = new RecordingMode();
        using var play = Start(mode, slot => slot.blocksModeIndex.AddRange(new[] { 3, 17 }));

        // Registration and lookup meet through GetGameMode: the recorder answers BOMB, the mode
        // the fixture starts.
        Assert.Same(mode, play.Playing.CurrentGameMode);
        // Set up before the saved board is shown at the end of the frame.
        Assert.Equal(new[] { "Setup board 0" }, mode.Detailed);
        // Both saved cells are on the board by now, while the recorded Setup saw none.
        Assert.Equal(2, play.Board.GetBlocks.Count(c => !c.CanPlace));
    }

    /// <summary>
    /// The drop itself tells the mode nothing. The hook comes with the delayed step that clears
    /// lines, which runs even when there is no line to clear.
    /// </summary>
    [Fact]
    public void A_placement_without_lines_tells_the_mode_once_its_clearing_step_has_run()
    {
        var mode = new RecordingMode();
        using var play = Start(mode);
        mode.Clear();

        play.Drop(0, 5, 5);
        Assert.Empty(mode.Calls);
        play.Host.RunFor(0.05f);

        Assert.Equal(new[] { "ActionPlacePiece" }, mode.Calls);
    }

    [Fact]
    public void Lines_completed_by_a_placement_are_reported_once_cleared_and_before_the_end_of_the_clearing_step()
    {
        var mode = new RecordingMode();
        using var play = Start(mode);
        play.Fill(RowExcept(2, 7));
        mode.Clear();

        play.Drop(0, 2, 7);
        Assert.Empty(mode.Calls);
        play.Host.RunFor(0.05f);

        Assert.Equal(new[] { "ActionDestroyBlock", "ActionPlacePiece" }, mode.Calls);
        // When told, the row is already empty and the controller knows how many cells it cleared.
        Assert.Equal(new[] { "ActionDestroyBlock board 0 cleared 8", "ActionPlacePiece board 0 cleared 8" }, mode.Detailed);
    }

    /// <summary>
    /// Cells 17 and 28 are (2, 1) and (3, 4), inside the rows that the second chance empties, and
    /// cell 0 is outside them. Reset therefore sees three filled cells, and the later placement
    /// hook sees one left and two cleared.
    /// </summary>
    [Fact]
    public void The_second_chance_resets_the_mode_at_once_and_its_clearing_counts_as_a_placement_without_lines()
    {
        var mode = new RecordingMode();
        using var play = Start(mode, slot => slot.blocksModeIndex.AddRange(new[] { 2 * 8 + 1, 3 * 8 + 4, 0 }));
        mode.Clear();

        play.Playing.DestroyBlockSecondChance();
        Assert.Equal(new[] { "Reset board 3" }, mode.Detailed);
        play.Host.RunFor(0.05f);

        Assert.Equal(new[] { "Reset", "ActionPlacePiece" }, mode.Calls);
        Assert.Equal("ActionPlacePiece board 1 cleared 2", mode.Detailed[^1]);
    }

    /// <summary>
    /// A full row is cleared without a dropped piece. ActionDestroyBlock stays silent although
    /// eight cells go, and only the closing ActionPlacePiece is recorded.
    /// </summary>
    [Fact]
    public void The_clear_after_falling_blocks_is_no_placement_of_lines_but_ends_with_the_mode_told()
    {
        var mode = new RecordingMode();
        using var play = Start(mode);
        play.Fill(RowExcept(0));
        mode.Clear();

        play.Playing.DestroyBlocksFall();
        play.Host.RunFor(0.05f);

        Assert.Equal(new[] { "ActionPlacePiece board 0 cleared 8" }, mode.Detailed);
    }

    [Fact]
    public void A_replay_resets_the_mode_then_sets_it_up_again_and_leaving_tells_it_last()
    {
        var mode = new RecordingMode();
        using var play = Start(mode);
        play.Drop(0, 5, 5);
        play.Host.RunFor(0.05f);
        mode.Clear();

        // The replay is given time to finish before leaving, so that its Setup is recorded ahead
        // of ReturnHome.
        play.Flow.ReplayGame();
        play.Host.RunFor(0.2f);
        play.Flow.GoHome();

        Assert.Equal(new[] { "Reset", "Setup", "ReturnHome" }, mode.Calls);
    }

    /// <summary>A mode with no rules that writes down every hook it is called with, and what the board held then.</summary>
    private sealed class RecordingMode : IGameMode
    {
        /// <summary>
        /// Holds the bare hook names for checks of order. Detailed gets one entry for each entry
        /// here, with the state of the board added.
        /// </summary>
        public List<string> Calls { get; } = new();

        public List<string> Detailed { get; } = new();

        public void Clear()
        {
            Calls.Clear();
            Detailed.Clear();
        }

        public GameMode GetGameMode() => GameMode.BOMB;

        /// <summary>
        /// Answering false keeps the tray from shifting in a new piece after each drop.
        /// </summary>
        public bool NextPiece() => false;

        public void Setup() => Record("Setup", withCleared: false);

        public void ActionPlacePiece() => Record("ActionPlacePiece", withCleared: true);

        public void ActionDestroyBlock() => Record("ActionDestroyBlock", withCleared: true);

        public void Reset() => Record("Reset", withCleared: false);

        public void ReturnHome() => Record("ReturnHome", withCleared: false);

        /// <summary>
        /// Reads the board through PlayingManager.Instance at the moment of the call, so a hook may
        /// only arrive once the manager and its current board exist. The cleared count is added
        /// only for the two hooks that follow a clearing step; for example, an emptied row of eight
        /// gives "ActionDestroyBlock board 0 cleared 8".
        /// </summary>
        private void Record(string hook, bool withCleared)
        {
            Calls.Add(hook);
            var playing = PlayingManager.Instance!;
            int filled = playing.GetCurrentBoard!.GetBlocks.Count(c => !c.CanPlace);
            Detailed.Add(withCleared ? $"{hook} board {filled} cleared {playing.TotalBlocksDestroy}" : $"{hook} board {filled}");
        }
    }
}

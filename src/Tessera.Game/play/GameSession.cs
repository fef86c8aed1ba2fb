namespace Tessera.Game;

/// <summary>
/// The game being played, as moves on its slot record: a drop is planned by the rules on the board as shown
/// (<see cref="DropMove.Plan"/>) and written into the record from the plan, the clearing it completes taken off by
/// the same rule the clearing runs (<see cref="ClearingRules.Clear"/>), so the record is written once per move,
/// whole. The other moves (a clearing, a booster's step, the clear after the fall) change the record here too, by
/// the rules in <see cref="ClearingRules"/>. The scene shows the moves.
/// </summary>
public sealed class GameSession
{
    private readonly GameManager game;

    public GameSession(GameManager game, BoardKind kind)
    {
        this.game = game;
        Kind = kind;
    }

    public BoardKind Kind { get; }

    /// <summary>The slot record of the game being played, or null when none is set up.</summary>
    public DataMode? Slot => game.GetCurrentDataMode;

    /// <summary>The drop's cells on the record: what the piece covers, and its undo step.</summary>
    public void RecordDrop(DataMode slot, DropPlan move)
    {
        foreach (int index in move.Covered)
        {
            slot.blocksModeIndex.Add(index);
        }

        StatisticsManager.Current?.CountPlacement(slot);
        slot.AddDataPlacePiece(move.Step);
    }

    /// <summary>
    /// The record as the clearing 0.02 s from now will leave it: the tray as refilled, the cleared cells off its
    /// board (and the bombs on them off its bombs), their points in its score. The clearing then finds its work
    /// saved, and the stored game never holds a full line. The bombs' countdown is saved by the clearing itself.
    /// </summary>
    public void SettleDrop(DataMode slot, DropPlan move, int[]? trayAfter)
    {
        if (trayAfter != null)
        {
            slot.piecesId = trayAfter;
        }

        var cleared = ClearingRules.Clear(Kind, slot.blocksModeIndex, move.Cleared);

        // The clear defuses a bomb on its cells: a game resumed from this save must not stand it again.
        slot.bombDetails.RemoveAll(b => cleared.Contains(b.bombIndex));
        slot.currentScore = GameManager.AddPoints(game.currentScore, move.ClearedCells);
        slot.bestScore = Math.Max(game.bestScore, slot.currentScore);
    }

    /// <summary>A clearing list off the record's board; returns the cells it clears (cells of the board only).</summary>
    public List<int> Clear(DataMode slot, IEnumerable<int> cells) => ClearingRules.Clear(Kind, slot.blocksModeIndex, cells);

    /// <summary>A booster use as an undo step on the record: the cells it took off, the tray before it.</summary>
    public void RecordBoosterStep(DataMode slot, IEnumerable<int> destroyed, int[] trayBefore) =>
        slot.AddDataPlacePiece(ClearingRules.BoosterStep(slot.blocksModeIndex, destroyed, trayBefore));

    /// <summary>The record after the blocks fell, the full rows about to clear counted in (<see cref="ClearingRules.AfterFall"/>).</summary>
    public void SettleFall(DataMode slot, BoardGrid shown, IReadOnlyList<int> rows) =>
        ClearingRules.AfterFall(slot, shown, rows, game.currentScore, game.bestScore);

    /// <summary>
    /// Takes back the record's newest step by the rules (<see cref="BoardRules.Undo"/>) on the board as shown and
    /// the record's occupied cells, and writes the occupied cells and the steps back; the tray and the board are
    /// the caller's to show. Returns the step and the board as it is to be shown, or null when there is no step.
    /// </summary>
    public (DataPlacePiece Step, BoardGrid Board)? TakeBack(DataMode slot, BoardGrid shown)
    {
        var steps = slot.dataPlacePieces;
        if (steps.Count == 0)
        {
            return null;
        }

        var step = steps[^1];
        var state = new SlotState(Kind);
        state.Grid.CopyFrom(shown);
        state.Occupied.AddRange(slot.blocksModeIndex);
        state.Steps.Add(step);
        BoardRules.Undo(state);

        slot.blocksModeIndex.Clear();
        slot.blocksModeIndex.AddRange(state.Occupied);
        steps.RemoveAt(steps.Count - 1);
        return (step, state.Grid);
    }
}

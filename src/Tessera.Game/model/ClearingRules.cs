namespace Tessera.Game;

/// <summary>
/// What a clearing, a booster's step and the clear after the fall change in a slot's occupied cells, score and
/// steps. The cells are named by block index; the scene shows the result.
/// </summary>
public static class ClearingRules
{
    /// <summary>
    /// Takes a clearing list off the occupied cells. Grid positions outside the hexagonal board lie on its lines
    /// but are no cells and stay. Returns the cells cleared, in the list's order: each scores a point.
    /// </summary>
    public static List<int> Clear(BoardKind kind, List<int> occupied, IEnumerable<int> cells)
    {
        var cleared = new List<int>();
        foreach (int index in cells)
        {
            if (IsCell(kind, index))
            {
                occupied.Remove(index);
                cleared.Add(index);
            }
        }

        return cleared;
    }

    /// <summary>
    /// A booster use as an undo step: the destroyed cells it took off the occupied list (each once) and the tray
    /// before the use. The caller adds it to the slot's steps.
    /// </summary>
    public static DataPlacePiece BoosterStep(List<int> occupied, IEnumerable<int> destroyed, int[] tray)
    {
        var step = new DataPlacePiece();
        foreach (int index in destroyed)
        {
            if (occupied.Remove(index))
            {
                step.blocksShowIndex.Add(index);
            }
        }

        step.pieces = tray;
        return step;
    }

    /// <summary>
    /// After the blocks fell: the occupied cells become the board's filled cells as they now stand, less the coming
    /// clear, whose cells are scored already (as a placement saves its move). The undo steps describe boards from
    /// before the fall, which taking them back would mix with the fallen one: they are dropped.
    /// </summary>
    public static void AfterFall(DataMode slot, BoardGrid shown, IReadOnlyList<int> toClear, int score, int best)
    {
        slot.blocksModeIndex.Clear();
        foreach (int index in shown.FilledCells())
        {
            if (!Contains(toClear, index))
            {
                slot.blocksModeIndex.Add(index);
            }
        }

        int points = 0;
        foreach (int index in toClear)
        {
            if (shown.IsCell(index))
            {
                points++;
            }
        }

        slot.currentScore = GameManager.AddPoints(score, points);
        slot.bestScore = Math.Max(best, slot.currentScore);
        slot.dataPlacePieces.Clear();
    }

    private static bool IsCell(BoardKind kind, int index) =>
        index >= 0 && index < kind.Side * kind.Side && kind.IsCell(index / kind.Side, index % kind.Side);

    private static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return true;
            }
        }

        return false;
    }
}

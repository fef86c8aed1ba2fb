namespace Tessera.Game;

/// <summary>What one placement did: the cells it covered, the cells its completed lines cleared, and its points.</summary>
/// <param name="Covered">The cells the piece covered, in its block order.</param>
/// <param name="Cleared">
/// The clearing list, each position once, in the order the lines were found: on the hexagonal board a cleared row
/// lists its positions outside the hexagon too (they are no cells, and neither clear nor score).
/// </param>
/// <param name="ClearedCells">The cells of the clearing list that are cells of the board: the clearing's points.</param>
/// <param name="Lines">The lines cleared, as the score text and the time mode count them (see <see cref="PlacementRules.LinesOf"/>).</param>
/// <param name="Points">The placed blocks' points plus the cleared cells' points.</param>
/// <param name="Defused">The cells whose bombs the clearing removed.</param>
public sealed record Placement(int[] Covered, int[] Cleared, int ClearedCells, int Lines, int Points, int[] Defused);

/// <summary>
/// The rules of placing pieces, as functions of the board and the tray: whether a piece fits at a cell, what a
/// placement covers, clears and scores, whether any tray piece fits, the hint's choice and the end of the game.
/// Placing a piece "at a cell" puts its anchor block there (<see cref="PieceShape"/>).
/// </summary>
public static class PlacementRules
{
    /// <summary>Every block of the shape, its anchor on the cell, lands on a free cell of the board.</summary>
    public static bool CanPlace(BoardGrid grid, PieceShape shape, int cell)
    {
        if (!grid.IsCell(cell))
        {
            return false;
        }

        int x = cell / grid.Side;
        int y = cell % grid.Side;
        foreach (var step in shape.Steps)
        {
            int bx = x + step.Dx;
            int by = y + step.Dy;
            if (!grid.InGrid(bx, by) || !grid.IsFree(grid.IndexOf(bx, by)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The cells the shape would cover with its anchor on the cell, in block order (whether free or not).</summary>
    public static int[] CoveredBy(BoardGrid grid, PieceShape shape, int cell)
    {
        var covered = new int[shape.BlockCount];
        int x = cell / grid.Side;
        int y = cell % grid.Side;
        for (int i = 0; i < covered.Length; i++)
        {
            var step = shape.Steps[i];
            covered[i] = grid.InGrid(x + step.Dx, y + step.Dy) ? grid.IndexOf(x + step.Dx, y + step.Dy) : -1;
        }

        return covered;
    }

    /// <summary>The first cell of the board, in block order, at which the shape fits; −1 when it fits nowhere.</summary>
    public static int FirstFit(BoardGrid grid, PieceShape shape)
    {
        foreach (int cell in grid.Cells)
        {
            if (CanPlace(grid, shape, cell))
            {
                return cell;
            }
        }

        return -1;
    }

    /// <summary>Some piece of the tray fits somewhere.</summary>
    public static bool AnyFit(BoardGrid grid, IReadOnlyList<int> tray, IReadOnlyList<PieceShape> shapes)
    {
        for (int i = 0; i < tray.Count; i++)
        {
            int id = tray[i];
            if ((uint)id < (uint)shapes.Count && FirstFit(grid, shapes[id]) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The game is over: the tray holds a piece and none of its pieces fits anywhere (an empty tray waits for its refill).</summary>
    public static bool IsGameOver(BoardGrid grid, IReadOnlyList<int> tray, IReadOnlyList<PieceShape> shapes)
    {
        bool anyPiece = false;
        for (int i = 0; i < tray.Count; i++)
        {
            anyPiece |= tray[i] >= 0;
        }

        return anyPiece && !AnyFit(grid, tray, shapes);
    }

    /// <summary>
    /// The clearing list of filling the cells in order, each position once: after each cell is filled, the line of
    /// equal x through it, then the diagonals (hexagonal) or the line of equal y (square) when complete. The grid is
    /// left with the cells filled.
    /// </summary>
    public static List<int> FillAndFindLines(BoardGrid grid, ReadOnlySpan<int> cells)
    {
        var cleared = new List<int>();
        var lines = grid.Lines;
        foreach (int cell in cells)
        {
            grid.Set(cell, true);
            if ((lines & LineDirections.Rows) != 0)
            {
                AddIfFull(grid, grid.Row(cell / grid.Side), cleared);
            }

            if ((lines & LineDirections.Columns) != 0)
            {
                AddIfFull(grid, grid.Column(cell % grid.Side), cleared);
            }

            if ((lines & LineDirections.Diagonals) != 0)
            {
                AddIfFull(grid, grid.DiagonalOfEqualY(cell), cleared);
                AddIfFull(grid, grid.DiagonalOfEqualSum(cell), cleared);
            }
        }

        return cleared;
    }

    /// <summary>
    /// The distinct lines the cells would complete if they were filled, each counted once however many of the
    /// cells lie on it. The grid is left as it was.
    /// </summary>
    public static int CountCompletedLines(BoardGrid grid, ReadOnlySpan<int> cells)
    {
        Span<bool> was = stackalloc bool[cells.Length];
        for (int k = 0; k < cells.Length; k++)
        {
            was[k] = grid.IsFilled(cells[k]);
            grid.Set(cells[k], true);
        }

        int side = grid.Side;
        var lines = grid.Lines;
        int count = 0;
        for (int k = 0; k < cells.Length; k++)
        {
            int x = cells[k] / side;
            int y = cells[k] % side;
            bool row = true, column = true, equalY = true, equalSum = true;
            for (int j = 0; j < k; j++)
            {
                int ox = cells[j] / side;
                int oy = cells[j] % side;
                row &= ox != x;
                column &= oy != y;
                equalY &= oy != y;
                equalSum &= ox + oy != x + y;
            }

            if ((lines & LineDirections.Rows) != 0 && row && grid.Full(grid.Row(x)))
            {
                count++;
            }

            if ((lines & LineDirections.Columns) != 0 && column && grid.Full(grid.Column(y)))
            {
                count++;
            }

            if ((lines & LineDirections.Diagonals) != 0)
            {
                if (equalY && grid.Full(grid.DiagonalOfEqualY(cells[k])))
                {
                    count++;
                }

                if (equalSum && grid.Full(grid.DiagonalOfEqualSum(cells[k])))
                {
                    count++;
                }
            }
        }

        for (int k = cells.Length - 1; k >= 0; k--)
        {
            grid.Set(cells[k], was[k]);
        }

        return count;
    }

    /// <summary>The filled cells sharing an edge with any of the cells, each counted once.</summary>
    public static int FilledNeighbours(BoardGrid grid, ReadOnlySpan<int> cells)
    {
        int side = grid.Side;
        var steps = grid.Kind.Neighbours;
        int count = 0;
        for (int k = 0; k < cells.Length; k++)
        {
            int x = cells[k] / side;
            int y = cells[k] % side;
            for (int s = 0; s < steps.Count; s++)
            {
                var step = steps[s];
                int nx = x + step.Dx;
                int ny = y + step.Dy;
                if (!grid.InGrid(nx, ny) || !grid.IsCell(nx * side + ny) || !grid.IsFilled(nx * side + ny) || NextToEarlier(grid, cells, k, nx, ny))
                {
                    continue;
                }

                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The placement of a tray piece that completes the most lines, ties going to the one with the most filled cells
    /// next to it, then to the lower slot, then to the earlier cell in block order; null when no piece fits.
    /// </summary>
    public static PlacementHint? FindHint(BoardGrid grid, IReadOnlyList<int> tray, IReadOnlyList<PieceShape> shapes)
    {
        PlacementHint? best = null;
        Span<int> covered = stackalloc int[16];
        for (int slot = 0; slot < tray.Count; slot++)
        {
            int id = tray[slot];
            if ((uint)id >= (uint)shapes.Count)
            {
                continue;
            }

            var shape = shapes[id];
            var cells = covered[..shape.BlockCount];
            foreach (int cell in grid.Cells)
            {
                if (!CanPlace(grid, shape, cell))
                {
                    continue;
                }

                Cover(grid, shape, cell, cells);
                int lines = CountCompletedLines(grid, cells);
                int neighbours = FilledNeighbours(grid, cells);
                if (best == null || lines > best.Lines || (lines == best.Lines && neighbours > best.Neighbours))
                {
                    best = new PlacementHint(slot, id, cells.ToArray(), lines, neighbours);
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Places the tray piece of a slot with its anchor on the cell: the cells fill, an undo step is recorded (the
    /// tray before the move; the occupied cells before it when it completes a line), the placed blocks score, the
    /// completed lines clear and score a point per cell, their bombs are defused, and the slot is emptied (the tray's
    /// refill is the caller's). Null, with nothing changed, when the piece does not fit there.
    /// </summary>
    public static Placement? Place(SlotState state, IReadOnlyList<PieceShape> shapes, int slot, int cell, int pointsPerBlock = 1)
    {
        int id = (uint)slot < (uint)state.Tray.Length ? state.Tray[slot] : -1;
        if ((uint)id >= (uint)shapes.Count || !CanPlace(state.Grid, shapes[id], cell))
        {
            return null;
        }

        var covered = CoveredBy(state.Grid, shapes[id], cell);
        var step = new DataPlacePiece { pieces = (int[])state.Tray.Clone() };
        var before = new List<int>(state.Occupied);
        var cleared = FillAndFindLines(state.Grid, covered);
        foreach (int index in covered)
        {
            state.Occupied.Add(index);
            step.blocksHideIndex.Add(index);
        }

        if (cleared.Count > 0)
        {
            step.DestroyLine = true;
            step.blocksShowIndex = before;
        }

        state.AddStep(step);
        state.AddPoints(covered.Length * pointsPerBlock);
        state.Tray[slot] = -1;

        var defused = new List<int>();
        int clearedCells = 0;
        foreach (int index in cleared)
        {
            if (!state.Grid.IsCell(index))
            {
                continue;
            }

            clearedCells++;
            if (state.Bombs.Exists(b => b.bombIndex == index))
            {
                defused.Add(index);
            }

            state.Empty(index);
        }

        state.AddPoints(clearedCells);
        int points = covered.Length * pointsPerBlock + clearedCells;
        return new Placement(covered, cleared.ToArray(), clearedCells, LinesOf(cleared.Count, state.Grid.Side), points, defused.ToArray());
    }

    /// <summary>
    /// The lines of a clearing list as the score text and the time mode count them: its length over the side,
    /// rounded to the nearest whole number, halves to the even one (a row and a column crossing, 15 cells of 8, count 2).
    /// </summary>
    public static int LinesOf(int clearingListLength, int side) =>
        side <= 0 ? 0 : (int)Math.Round(clearingListLength / (double)(float)side, MidpointRounding.ToEven);

    /// <summary>Writes the cells the shape covers with its anchor on the cell into the span, in block order.</summary>
    private static void Cover(BoardGrid grid, PieceShape shape, int cell, Span<int> into)
    {
        int x = cell / grid.Side;
        int y = cell % grid.Side;
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = grid.IndexOf(x + shape.Steps[i].Dx, y + shape.Steps[i].Dy);
        }
    }

    private static void AddIfFull(BoardGrid grid, ReadOnlySpan<int> line, List<int> cleared)
    {
        if (!grid.Full(line))
        {
            return;
        }

        foreach (int index in line)
        {
            if (!cleared.Contains(index))
            {
                cleared.Add(index);
            }
        }
    }

    // A filled cell next to two of the cells is counted at the first.
    private static bool NextToEarlier(BoardGrid grid, ReadOnlySpan<int> cells, int k, int x, int y)
    {
        int side = grid.Side;
        for (int j = 0; j < k; j++)
        {
            var steps = grid.Kind.Neighbours;
            for (int s = 0; s < steps.Count; s++)
            {
                var step = steps[s];
                if (cells[j] / side + step.Dx == x && cells[j] % side + step.Dy == y)
                {
                    return true;
                }
            }
        }

        return false;
    }
}

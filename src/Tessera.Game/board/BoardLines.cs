namespace Tessera.Game;

/// <summary>
/// Which lines of the board are complete, read from the play controller's grid and the cells' diagonal lists. The
/// held piece's preview, the placement and the placement hint all ask here, so they agree on what clears. Cells in
/// <c>alsoFilled</c> count as filled: a placement that has not been made.
/// </summary>
internal static class BoardLines
{
    /// <summary>Every position of the line of equal x is filled (a grid position outside the hexagon counts as filled).</summary>
    public static bool RowComplete(BlockBoard?[,] grid, int x, int n, List<BlockBoard>? alsoFilled = null)
    {
        for (int i = 0; i < n; i++)
        {
            var entry = grid[x, i];
            if ((entry == null || (entry.CanPlace && entry.SceneObject.ActiveSelf)) && !Holds(alsoFilled, x, i))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every position of the line of equal y is filled.</summary>
    public static bool ColumnComplete(BlockBoard?[,] grid, int y, int n, List<BlockBoard>? alsoFilled = null)
    {
        for (int i = 0; i < n; i++)
        {
            var entry = grid[i, y];
            if ((entry == null || entry.CanPlace) && !Holds(alsoFilled, i, y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every cell of a diagonal shows its block; an empty diagonal counts as full.</summary>
    public static bool DiagonalFull(List<BlockBoard> line, List<BlockBoard>? alsoFilled = null)
    {
        foreach (var cell in line)
        {
            if (!cell.IsShown && (alsoFilled == null || !alsoFilled.Contains(cell)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// How many distinct lines of the given directions the cells would complete if they were filled: each line is
    /// counted once, however many of the cells lie on it.
    /// </summary>
    public static int CountCompleted(LineDirections lines, BlockBoard?[,] grid, int n, List<BlockBoard> cells)
    {
        int count = 0;
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            if ((lines & LineDirections.Rows) != 0 && !EarlierOnRow(cells, k) && RowComplete(grid, cell.x, n, cells))
            {
                count++;
            }

            if ((lines & LineDirections.Columns) != 0 && !EarlierOnColumn(cells, k) && ColumnComplete(grid, cell.y, n, cells))
            {
                count++;
            }

            if ((lines & LineDirections.Diagonals) != 0)
            {
                if (cell.blocksBoardCross1.Count > 0 && !EarlierOnDiagonal(cells, k, first: true) && DiagonalFull(cell.blocksBoardCross1, cells))
                {
                    count++;
                }

                if (cell.blocksBoardCross2.Count > 0 && !EarlierOnDiagonal(cells, k, first: false) && DiagonalFull(cell.blocksBoardCross2, cells))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool Holds(List<BlockBoard>? cells, int x, int y)
    {
        if (cells == null)
        {
            return false;
        }

        foreach (var cell in cells)
        {
            if (cell.x == x && cell.y == y)
            {
                return true;
            }
        }

        return false;
    }

    private static bool EarlierOnRow(List<BlockBoard> cells, int k)
    {
        for (int j = 0; j < k; j++)
        {
            if (cells[j].x == cells[k].x)
            {
                return true;
            }
        }

        return false;
    }

    private static bool EarlierOnColumn(List<BlockBoard> cells, int k)
    {
        for (int j = 0; j < k; j++)
        {
            if (cells[j].y == cells[k].y)
            {
                return true;
            }
        }

        return false;
    }

    // Every cell of a diagonal lists the same cells in the board's order, so a diagonal is known by its first cell.
    private static bool EarlierOnDiagonal(List<BlockBoard> cells, int k, bool first)
    {
        var line = first ? cells[k].blocksBoardCross1 : cells[k].blocksBoardCross2;
        for (int j = 0; j < k; j++)
        {
            var other = first ? cells[j].blocksBoardCross1 : cells[j].blocksBoardCross2;
            if (other.Count > 0 && other[0] == line[0])
            {
                return true;
            }
        }

        return false;
    }
}

namespace Tessera.Game;

/// <summary>
/// Which lines of the board are complete, read from the play controller's grid and the cells' diagonal lists: the
/// held piece's preview highlights them. The rules count the same lines on cells (<see cref="PlacementRules"/>).
/// </summary>
internal static class BoardLines
{
    /// <summary>Every position of the line of equal x is filled (a grid position outside the hexagon counts as filled).</summary>
    public static bool RowComplete(BlockBoard?[,] grid, int x, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var entry = grid[x, i];
            if (entry == null || (entry.CanPlace && entry.SceneObject.ActiveSelf))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every position of the line of equal y is filled.</summary>
    public static bool ColumnComplete(BlockBoard?[,] grid, int y, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var entry = grid[i, y];
            if (entry == null || entry.CanPlace)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every cell of a diagonal shows its block; an empty diagonal counts as full.</summary>
    public static bool DiagonalFull(List<BlockBoard> line)
    {
        foreach (var cell in line)
        {
            if (!cell.IsShown)
            {
                return false;
            }
        }

        return true;
    }
}

namespace Tessera.Game;

/// <summary>A placement of one tray piece the hint shows: its slot, its id, the cells it would cover and why it was chosen.</summary>
/// <param name="Cells">The cells' indices in the board's list of all cells, in the piece's block order.</param>
/// <param name="Lines">The lines the placement would complete.</param>
/// <param name="Neighbours">The filled cells next to the covered ones.</param>
public sealed record PlacementHint(int Slot, int PieceId, IReadOnlyList<int> Cells, int Lines, int Neighbours);

/// <summary>
/// Finds the placement of a tray piece that completes the most lines, ties going to the one with the most filled
/// cells next to it, then to the lower slot, then to the earlier cell in the board's order. Each piece is tried
/// through its own hidden clone's can-place test over every cell, as the tray's check does, and the lines are
/// counted by <see cref="BoardLines"/>, as a drop clears them; the board, the tray and the saved game are left alone.
/// </summary>
public static class HintFinder
{
    /// <summary>The best placement, or null when no tray piece fits anywhere (or no game is set up).</summary>
    public static PlacementHint? Find(PlayingManager playing, PieceManager tray)
    {
        var board = playing.GetCurrentBoard;
        if (board == null)
        {
            return null;
        }

        var kind = BoardKinds.Current;
        var grid = playing.gridInGame;
        int n = playing.lengthX;
        PlacementHint? best = null;
        for (int slot = 0; slot < PieceManager.SlotCount && slot < tray.piecesInGame.Length; slot++)
        {
            var piece = tray.piecesInGame[slot];
            var clone = piece?.pieceCheckPlaceBoard;
            if (piece == null || !piece.IsAlive || !piece.SceneObject.ActiveInHierarchy || clone == null || !clone.IsAlive)
            {
                continue;
            }

            foreach (var cell in board.GetBlocks)
            {
                clone.Transform.Position = cell.Transform.Position + kind.OriginShift;
                if (!clone.CanPlacePieceOnBoard())
                {
                    continue;
                }

                var covered = clone.blocksOnBoard;
                int lines = BoardLines.CountCompleted(kind.Lines, grid, n, covered);
                int neighbours = FilledNeighbours(board, kind, covered);
                if (best == null || lines > best.Lines || (lines == best.Lines && neighbours > best.Neighbours))
                {
                    var cells = new int[covered.Count];
                    for (int i = 0; i < cells.Length; i++)
                    {
                        cells[i] = covered[i].blockIndex;
                    }

                    best = new PlacementHint(slot, piece.pieceID, cells, lines, neighbours);
                }
            }
        }

        return best;
    }

    /// <summary>The filled cells sharing an edge with any of the cells, each counted once; the cells themselves are free.</summary>
    internal static int FilledNeighbours(BoardContainer board, BoardKind kind, List<BlockBoard> cells)
    {
        var all = board.GetAllBlocks;
        int side = board.GetWidth;
        int count = 0;
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            foreach (var step in kind.Neighbours)
            {
                int x = cell.x + step.Dx;
                int y = cell.y + step.Dy;
                if (x < 0 || y < 0 || x >= side || y >= side || !all[x * side + y].IsShown || NextToEarlier(kind, cells, k, x, y))
                {
                    continue;
                }

                count++;
            }
        }

        return count;
    }

    // A filled cell next to two of the covered cells is counted at the first.
    private static bool NextToEarlier(BoardKind kind, List<BlockBoard> cells, int k, int x, int y)
    {
        for (int j = 0; j < k; j++)
        {
            foreach (var step in kind.Neighbours)
            {
                if (cells[j].x + step.Dx == x && cells[j].y + step.Dy == y)
                {
                    return true;
                }
            }
        }

        return false;
    }
}

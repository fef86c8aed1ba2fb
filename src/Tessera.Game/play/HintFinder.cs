namespace Tessera.Game;

/// <summary>A placement of one tray piece the hint shows: its slot, its id, the cells it would cover and why it was chosen.</summary>
/// <param name="Cells">The cells' indices in the board's list of all cells, in the piece's block order.</param>
/// <param name="Lines">The lines the placement would complete.</param>
/// <param name="Neighbours">The filled cells next to the covered ones.</param>
public sealed record PlacementHint(int Slot, int PieceId, IReadOnlyList<int> Cells, int Lines, int Neighbours);

/// <summary>
/// Finds the placement of a tray piece that completes the most lines, ties going to the one with the most filled
/// cells next to it, then to the lower slot, then to the earlier cell in the board's order. The rules answer on the
/// board's cells (<see cref="PlacementRules.FindHint"/>), as the tray's check and a drop do; the board, the tray and
/// the saved game are left alone.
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
        Span<int> ids = stackalloc int[PieceManager.SlotCount];
        for (int slot = 0; slot < ids.Length; slot++)
        {
            var piece = slot < tray.piecesInGame.Length ? tray.piecesInGame[slot] : null;
            ids[slot] = piece == null || !piece.IsAlive || !piece.SceneObject.ActiveInHierarchy ? -1 : piece.pieceID;
        }

        return PlacementRules.FindHint(board.ReadGrid(kind), ids.ToArray(), kind.Shapes);
    }
}

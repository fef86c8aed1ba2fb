using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// A drop as a move of the game: the rules work it out on the board as shown (what the piece covers and clears, its
/// undo step, its points) and the slot record takes it, the coming clearing counted in, so that the move is saved
/// once, whole. The piece shows it.
/// </summary>
internal static class DropMove
{
    /// <summary>The move of dropping the piece on its matched cells, as the rules make it on the board as shown.</summary>
    public static DropPlan Plan(Piece piece, BoardContainer board, DataMode slot, int[] trayBefore)
    {
        var kind = BoardKinds.Current;
        var state = new SlotState(kind);
        state.Grid.CopyFrom(board.ReadGrid(kind, piece.blocksOnBoard));
        state.Occupied.AddRange(slot.blocksModeIndex);
        Array.Copy(trayBefore, state.Tray, state.Tray.Length);
        int slotIndex = Math.Clamp(piece.PieceIndex, 0, state.Tray.Length - 1);
        state.Tray[slotIndex] = piece.pieceID;
        var shape = piece.Shape;
        var placed = shape != null && piece.blocksOnBoard.Count == shape.BlockCount
            ? PlacementRules.Place(state, kind.Shapes, slotIndex, piece.blocksOnBoard[shape.Anchor].blockIndex)
            : null;
        if (placed != null && placed.Covered.AsSpan().SequenceEqual(CoveredIndices(piece.blocksOnBoard)))
        {
            var step = state.Steps[^1];
            step.pieces = trayBefore;
            return new DropPlan(placed.Covered, placed.Cleared, placed.ClearedCells, step);
        }

        // The preview matched cells that are not the shape's (a template that is not the rules' shape): the cells
        // as matched, the lines they complete.
        Log.Warning($"Piece: the cells matched for piece {piece.pieceID} are not its shape's; the drop is taken as matched.");
        var covered = CoveredIndices(piece.blocksOnBoard);
        var grid = board.ReadGrid(kind, piece.blocksOnBoard);
        var cleared = PlacementRules.FillAndFindLines(grid, covered);
        int cells = 0;
        foreach (int index in cleared)
        {
            cells += grid.IsCell(index) ? 1 : 0;
        }

        var fallback = new DataPlacePiece { pieces = trayBefore, blocksHideIndex = new List<int>(covered) };
        if (cleared.Count > 0)
        {
            fallback.DestroyLine = true;
            fallback.blocksShowIndex = new List<int>(slot.blocksModeIndex);
        }

        return new DropPlan(covered, cleared.ToArray(), cells, fallback);
    }

    private static int[] CoveredIndices(List<BlockBoard> blocksOnBoard)
    {
        var indices = new int[blocksOnBoard.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = blocksOnBoard[i].blockIndex;
        }

        return indices;
    }
}

/// <summary>A drop as the rules make it: the cells covered, the cells its completed lines clear (and how many of them are cells), its undo step.</summary>
public sealed record DropPlan(int[] Covered, int[] Cleared, int ClearedCells, DataPlacePiece Step);

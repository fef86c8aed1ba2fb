namespace Tessera.Game;

/// <summary>
/// What a saved slot's data may hold, from its board alone (no scene needed, so loading can check it): which
/// block indices are cells, which cells make up each line that clears, and how many piece ids the tray draws from.
/// </summary>
public sealed class SlotBoard
{
    private readonly bool[] isCell;

    private SlotBoard(BoardKind kind, int pieceTemplateCount)
    {
        Side = kind.Side;
        PieceTemplateCount = pieceTemplateCount;

        // The rules' grid of the board: its cells and its lines.
        var grid = new BoardGrid(kind);
        isCell = new bool[grid.Count];
        for (int i = 0; i < isCell.Length; i++)
        {
            isCell[i] = grid.IsCell(i);
        }

        Lines = grid.LinesOfCells();
    }

    /// <summary>Side of the board's grid; block indices run from 0 to Side × Side − 1.</summary>
    public int Side { get; }

    /// <summary>Piece ids run from 0 to this count − 1.</summary>
    public int PieceTemplateCount { get; }

    /// <summary>Each line that clears when all its cells are filled, as block indices.</summary>
    public IReadOnlyList<int[]> Lines { get; }

    /// <summary>The board of a slot (its kind as <see cref="BoardKinds"/> has it now).</summary>
    public static SlotBoard Of(DataGameMode slot)
    {
        var type = ModeSelection.TutorialBoardOf(slot);
        int templates = type == BoardType.Hexa ? PieceShapes.Hexa.Count : PieceShapes.Square.Count;
        return new SlotBoard(BoardKinds.Of(type), templates);
    }

    /// <summary>The block index names a cell of this board (not a grid position outside the hexagon).</summary>
    public bool IsCell(int blockIndex) => (uint)blockIndex < (uint)isCell.Length && isCell[blockIndex];

    /// <summary>
    /// A flag per block index, all clear: the sets of cells that checking a slot builds (a set of ints would be
    /// compiled at run time when a save loads).
    /// </summary>
    public bool[] NoCells() => new bool[isCell.Length];

    /// <summary>A tray entry: −1 for an empty slot or a piece id of this board.</summary>
    public bool IsTrayEntry(int id) => id == -1 || (uint)id < (uint)PieceTemplateCount;
}

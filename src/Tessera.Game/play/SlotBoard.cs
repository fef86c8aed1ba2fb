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
        isCell = new bool[Side * Side];
        for (int x = 0; x < Side; x++)
        {
            for (int y = 0; y < Side; y++)
            {
                isCell[x * Side + y] = !kind.HasOutsidePositions || BoardsBuilder.IsHexaCell(x, y);
            }
        }

        var lines = new List<int[]>();
        if ((kind.Lines & LineDirections.Rows) != 0)
        {
            AddLines(lines, (x, y) => x);
        }

        // Square boards clear columns; the hexagonal board's diagonals are its lines of equal y and of equal x + y.
        if ((kind.Lines & (LineDirections.Columns | LineDirections.Diagonals)) != 0)
        {
            AddLines(lines, (x, y) => y);
        }

        if ((kind.Lines & LineDirections.Diagonals) != 0)
        {
            AddLines(lines, (x, y) => x + y);
        }

        Lines = lines;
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

    /// <summary>Adds the lines of equal key, in ascending key order; a key runs from 0 to 2 × (Side − 1).</summary>
    private void AddLines(List<int[]> into, Func<int, int, int> key)
    {
        var byKey = new List<int>?[2 * Side - 1];
        for (int x = 0; x < Side; x++)
        {
            for (int y = 0; y < Side; y++)
            {
                int index = x * Side + y;
                if (!isCell[index])
                {
                    continue;
                }

                (byKey[key(x, y)] ??= new List<int>()).Add(index);
            }
        }

        foreach (var line in byKey)
        {
            if (line != null)
            {
                into.Add(line.ToArray());
            }
        }
    }
}

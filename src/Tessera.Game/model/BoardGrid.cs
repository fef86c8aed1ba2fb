namespace Tessera.Game;

/// <summary>
/// The occupancy of one board as plain data: a cell is named by its block index (x × side + y), as the saved games
/// name it. Grid positions that are not cells of the board (outside the hexagon) count as filled for ever. The lines
/// that clear are precomputed from the board kind: lines of equal x and of equal y take every grid position of the
/// line (so a cleared hexagonal row lists its outside positions too, as the clearing counts them); the diagonals of
/// a hexagonal cell are the board's cells of equal y and of equal x + y, in block order.
/// </summary>
public sealed class BoardGrid
{
    private readonly bool[] playable;
    private readonly bool[] filled;
    private readonly int[] cells;
    private readonly int[][] rows;
    private readonly int[][] columns;
    private readonly int[][] diagonalsEqualY;
    private readonly int[][] diagonalsEqualSum;

    public BoardGrid(BoardKind kind)
    {
        Kind = kind;
        Side = kind.Side;
        int count = Side * Side;
        playable = new bool[count];
        filled = new bool[count];
        var inside = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            playable[i] = kind.IsCell(i / Side, i % Side);
            filled[i] = !playable[i];
            if (playable[i])
            {
                inside.Add(i);
            }
        }

        cells = inside.ToArray();
        rows = new int[Side][];
        columns = new int[Side][];
        for (int k = 0; k < Side; k++)
        {
            rows[k] = new int[Side];
            columns[k] = new int[Side];
            for (int i = 0; i < Side; i++)
            {
                rows[k][i] = k * Side + i;
                columns[k][i] = i * Side + k;
            }
        }

        diagonalsEqualY = new int[Side][];
        diagonalsEqualSum = new int[2 * Side - 1][];
        for (int k = 0; k < diagonalsEqualY.Length; k++)
        {
            diagonalsEqualY[k] = Array.FindAll(cells, c => c % Side == k);
        }

        for (int k = 0; k < diagonalsEqualSum.Length; k++)
        {
            diagonalsEqualSum[k] = Array.FindAll(cells, c => c / Side + c % Side == k);
        }
    }

    public BoardKind Kind { get; }

    /// <summary>Side of the grid: 8, 10, or 9 for the hexagonal board.</summary>
    public int Side { get; }

    /// <summary>Number of grid positions (side × side): the length of the board's list of all cells.</summary>
    public int Count => filled.Length;

    /// <summary>The board's cells (grid positions that are cells), in block order.</summary>
    public ReadOnlySpan<int> Cells => cells;

    public LineDirections Lines => Kind.Lines;

    public int IndexOf(int x, int y) => x * Side + y;

    public bool InGrid(int x, int y) => (uint)x < (uint)Side && (uint)y < (uint)Side;

    public bool IsCell(int index) => (uint)index < (uint)playable.Length && playable[index];

    /// <summary>The grid position holds a block, or is no cell of the board.</summary>
    public bool IsFilled(int index) => filled[index];

    /// <summary>A cell of the board that holds no block.</summary>
    public bool IsFree(int index) => (uint)index < (uint)playable.Length && playable[index] && !filled[index];

    /// <summary>Fills or empties a cell; positions that are no cells stay filled.</summary>
    public void Set(int index, bool value)
    {
        if (IsCell(index))
        {
            filled[index] = value;
        }
    }

    /// <summary>Every cell empty.</summary>
    public void Clear()
    {
        for (int i = 0; i < filled.Length; i++)
        {
            filled[i] = !playable[i];
        }
    }

    /// <summary>Takes the occupancy of another grid of the same kind.</summary>
    public void CopyFrom(BoardGrid other)
    {
        if (other.Side != Side)
        {
            throw new ArgumentException("The grids are of different sides.", nameof(other));
        }

        Array.Copy(other.filled, filled, filled.Length);
    }

    public BoardGrid Copy()
    {
        var copy = new BoardGrid(Kind);
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>The filled cells in block order (the saved occupied list of a fresh restore).</summary>
    public List<int> FilledCells()
    {
        var list = new List<int>();
        foreach (int c in cells)
        {
            if (filled[c])
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>The grid positions of the line of equal x.</summary>
    public ReadOnlySpan<int> Row(int x) => rows[x];

    /// <summary>The grid positions of the line of equal y.</summary>
    public ReadOnlySpan<int> Column(int y) => columns[y];

    /// <summary>The board's cells of equal y: a hexagonal cell's first diagonal.</summary>
    public ReadOnlySpan<int> DiagonalOfEqualY(int index) => diagonalsEqualY[index % Side];

    /// <summary>The board's cells of equal x + y: a hexagonal cell's second diagonal.</summary>
    public ReadOnlySpan<int> DiagonalOfEqualSum(int index) => diagonalsEqualSum[index / Side + index % Side];

    /// <summary>
    /// Every line that clears, as the board's cells on it (no outside positions), in this order: lines of equal x,
    /// then of equal y (a square board's columns, a hexagonal cell's first diagonal), then of equal x + y, each in
    /// ascending order of its key; lines with no cell are left out.
    /// </summary>
    public List<int[]> LinesOfCells()
    {
        var lines = new List<int[]>();
        if ((Lines & LineDirections.Rows) != 0)
        {
            foreach (var row in rows)
            {
                AddCellsOf(row, lines);
            }
        }

        if ((Lines & LineDirections.Columns) != 0)
        {
            foreach (var column in columns)
            {
                AddCellsOf(column, lines);
            }
        }
        else if ((Lines & LineDirections.Diagonals) != 0)
        {
            foreach (var diagonal in diagonalsEqualY)
            {
                AddCellsOf(diagonal, lines);
            }
        }

        if ((Lines & LineDirections.Diagonals) != 0)
        {
            foreach (var diagonal in diagonalsEqualSum)
            {
                AddCellsOf(diagonal, lines);
            }
        }

        return lines;
    }

    /// <summary>Every position of the line is filled; an empty line counts as full.</summary>
    public bool Full(ReadOnlySpan<int> line)
    {
        foreach (int i in line)
        {
            if (!filled[i])
            {
                return false;
            }
        }

        return true;
    }

    private void AddCellsOf(int[] line, List<int[]> into)
    {
        var cellsOfLine = Array.FindAll(line, i => playable[i]);
        if (cellsOfLine.Length > 0)
        {
            into.Add(cellsOfLine);
        }
    }
}

namespace Tessera.Game;

/// <summary>
/// The shapes of the tray's pieces as cells of their board's lattice. Square shapes are (column, row) steps of
/// one cell; hexagonal shapes are axial steps (q along a row, r up-right to the next row). A piece's id is its
/// shape's position in its list.
/// </summary>
public static class PieceShapes
{
    public static readonly IReadOnlyList<(int Col, int Row)[]> Square = BuildSquare();

    public static readonly IReadOnlyList<(int Q, int R)[]> Hexa = BuildHexa();

    private static List<(int, int)[]> BuildSquare()
    {
        var shapes = new List<(int, int)[]> { new[] { (0, 0) } };
        for (int length = 2; length <= 5; length++)
        {
            shapes.Add(Line(length, horizontal: true));
            shapes.Add(Line(length, horizontal: false));
        }

        shapes.Add(Rectangle(2, 2));
        shapes.Add(Rectangle(3, 3));

        // Small corner (three blocks) and large corner (five blocks), each in its four turns.
        AddTurns(shapes, new[] { (0, 0), (1, 0), (0, 1) });
        AddTurns(shapes, new[] { (0, 0), (1, 0), (2, 0), (0, 1), (0, 2) });

        // Four-block shapes that keep play varied: the T in four turns, the two skews both ways, and 2 by 3 blocks.
        AddTurns(shapes, new[] { (0, 0), (1, 0), (2, 0), (1, 1) });
        shapes.Add(new[] { (0, 0), (1, 0), (1, 1), (2, 1) });
        shapes.Add(new[] { (1, 0), (2, 0), (0, 1), (1, 1) });
        shapes.Add(new[] { (0, 0), (0, 1), (1, 1), (1, 2) });
        shapes.Add(new[] { (1, 0), (1, 1), (0, 1), (0, 2) });
        shapes.Add(Rectangle(3, 2));
        shapes.Add(Rectangle(2, 3));
        return shapes;
    }

    private static List<(int, int)[]> BuildHexa()
    {
        // The six neighbour steps, in turning order: right, up-right, up-left, left, down-left, down-right.
        (int Q, int R)[] steps = [(1, 0), (0, 1), (-1, 1), (-1, 0), (0, -1), (1, -1)];
        var shapes = new List<(int, int)[]> { new[] { (0, 0) } };

        // Straight lines of 2 to 4 in the three directions of the board's lines.
        for (int length = 2; length <= 4; length++)
        {
            for (int direction = 0; direction < 3; direction++)
            {
                var (dq, dr) = steps[direction];
                var line = new (int, int)[length];
                for (int i = 0; i < length; i++)
                {
                    line[i] = (i * dq, i * dr);
                }

                shapes.Add(line);
            }
        }

        // Small triangles: three mutually touching cells, pointing up and pointing down.
        shapes.Add(new[] { (0, 0), (1, 0), (0, 1) });
        shapes.Add(new[] { (0, 0), (1, 0), (1, -1) });

        // Short bends: two arms from a middle cell, a third of a turn apart, in all six turns.
        for (int k = 0; k < 6; k++)
        {
            var (aq, ar) = steps[k];
            var (bq, br) = steps[(k + 2) % 6];
            shapes.Add(new[] { (aq, ar), (0, 0), (bq, br) });
        }

        return shapes;
    }

    private static (int, int)[] Line(int length, bool horizontal)
    {
        var cells = new (int, int)[length];
        for (int i = 0; i < length; i++)
        {
            cells[i] = horizontal ? (i, 0) : (0, i);
        }

        return cells;
    }

    private static (int, int)[] Rectangle(int columns, int rows)
    {
        var cells = new (int, int)[columns * rows];
        int k = 0;
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                cells[k++] = (col, row);
            }
        }

        return cells;
    }

    /// <summary>Adds the shape turned by 0, 90, 180 and 270 degrees.</summary>
    private static void AddTurns(List<(int, int)[]> shapes, (int Col, int Row)[] shape)
    {
        var turned = shape;
        for (int turn = 0; turn < 4; turn++)
        {
            shapes.Add(turned);
            var next = new (int, int)[turned.Length];
            for (int i = 0; i < turned.Length; i++)
            {
                next[i] = (-turned[i].Item2, turned[i].Item1);
            }

            turned = next;
        }
    }
}

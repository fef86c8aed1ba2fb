/*
 * Turns a set of cells into the index of the square or hexagonal template that has exactly those
 * cells.
 */
namespace Tessera.Game.Tests.Model;

/// <summary>A template's id by its cells, in any order.</summary>
internal static class ShapeIds
{
    public static int Square(params (int Col, int Row)[] cells) => IdOf(PieceShapes.Square, cells);

    public static int Hexa(params (int Q, int R)[] cells) => IdOf(PieceShapes.Hexa, cells);

    private static int IdOf(IReadOnlyList<(int, int)[]> shapes, (int, int)[] cells)
    {
        // Tuples sort by first item, then second, so (1,0),(0,1) matches (0,1),(1,0); shifted
        // cells do not match.
        var wanted = cells.OrderBy(c => c).ToArray();
        for (int id = 0; id < shapes.Count; id++)
        {
            if (shapes[id].OrderBy(c => c).SequenceEqual(wanted))
            {
                return id;
            }
        }

        throw new ArgumentException("No template has that shape.");
    }
}

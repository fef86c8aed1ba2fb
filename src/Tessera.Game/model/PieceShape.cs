using System.Numerics;

namespace Tessera.Game;

/// <summary>
/// A piece's shape as grid steps from its anchor: the block that stands on the template's origin (the one nearest
/// the shape's middle). Placing the piece "at a cell" puts the anchor on that cell, the other blocks on the cell plus
/// their steps, in the template's block order.
/// </summary>
public sealed class PieceShape
{
    private readonly CellStep[] steps;

    public PieceShape(int id, CellStep[] steps, int anchor)
    {
        Id = id;
        this.steps = steps;
        Anchor = anchor;
    }

    /// <summary>The piece's id: its position in its board kind's template list.</summary>
    public int Id { get; }

    /// <summary>Position of the anchor block among the blocks.</summary>
    public int Anchor { get; }

    public int BlockCount => steps.Length;

    /// <summary>The steps of the blocks from the anchor, in block order.</summary>
    public ReadOnlySpan<CellStep> Steps => steps;

    /// <summary>The shapes of a board kind's templates, by piece id.</summary>
    public static PieceShape[] AllOf(BoardKind kind)
    {
        var shapes = new PieceShape[kind.PieceCells.Count];
        for (int id = 0; id < shapes.Length; id++)
        {
            shapes[id] = Of(kind, id);
        }

        return shapes;
    }

    /// <summary>The shape of one template of a board kind.</summary>
    public static PieceShape Of(BoardKind kind, int id)
    {
        var cells = kind.PieceCells[id];
        var offsets = new Vector3[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            offsets[i] = kind.LatticeOffset(cells[i].A, cells[i].B);
        }

        int anchor = AnchorOf(offsets);
        var steps = new CellStep[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            // A shape cell's first step runs along a row (grid y), its second to the next row (grid x).
            steps[i] = new CellStep(cells[i].B - cells[anchor].B, cells[i].A - cells[anchor].A);
        }

        return new PieceShape(id, steps, anchor);
    }

    /// <summary>
    /// The block of a shape that stands on its template's origin: the one nearest the shape's middle; of equally near
    /// ones, the one with the least x, then the least y, then the first.
    /// </summary>
    public static int AnchorOf(ReadOnlySpan<Vector3> offsets)
    {
        var middle = Vector3.Zero;
        foreach (var offset in offsets)
        {
            middle += offset;
        }

        middle /= offsets.Length;
        int best = 0;
        float bestDistance = Vector3.DistanceSquared(offsets[0], middle);
        for (int i = 1; i < offsets.Length; i++)
        {
            var o = offsets[i];
            var b = offsets[best];
            float distance = Vector3.DistanceSquared(o, middle);
            if (distance < bestDistance
                || (distance == bestDistance && (o.X < b.X || (o.X == b.X && o.Y < b.Y))))
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }
}

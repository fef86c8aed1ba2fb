/*
 * Point tests run in local space, where the box's sides stay axis-aligned, while overlap tests get
 * its four corners mapped to the world, so turn, scale and skew carry through.
 */
using System.Numerics;

namespace Tessera.Platform;

/// <summary>A rectangle of <see cref="Size"/> local units centred on the collider's offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool Contains(Affine2D world, Vector2 point)
    {
        if (!world.TryInverse(point, out var local))
        {
            return false;
        }

        var d = local - Offset;
        var half = Vector2.Abs(Size) * 0.5f;
        // Slack in local units, so its world width scales with the object; it absorbs rounding for
        // points on an edge.
        const float edge = 1e-5f;
        return MathF.Abs(d.X) <= half.X + edge && MathF.Abs(d.Y) <= half.Y + edge;
    }

    internal override float UnitInertia(Affine2D world)
    {
        float w = Size.X * world.AxisX.Length();
        float h = Size.Y * world.AxisY.Length();
        // Squaring drops the sign of a negative size; 2 by 1 at unit scale gives 5/12.
        return (w * w + h * h) / 12f;
    }

    private protected override bool BuildWorldShape(Affine2D world, out int count, out Vector2 center, out float radius)
    {
        var half = Vector2.Abs(Size) * 0.5f;
        var v = VertexBuffer(4);
        v[0] = world.Apply(Offset + new Vector2(-half.X, -half.Y));
        v[1] = world.Apply(Offset + new Vector2(half.X, -half.Y));
        v[2] = world.Apply(Offset + new Vector2(half.X, half.Y));
        v[3] = world.Apply(Offset + new Vector2(-half.X, half.Y));
        count = 4;
        center = world.Apply(Offset);
        radius = Vector2.Distance(v[0], center);
        // Opposite corners lie equally far from the centre, but skew can make the diagonals
        // differ, so one corner of each is measured.
        radius = MathF.Max(radius, Vector2.Distance(v[1], center));
        return MathF.Abs(world.Determinant) > 1e-12f && half.X > 0f && half.Y > 0f;
    }
}

using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A circle of <see cref="Radius"/> local units around the collider's offset. Under a non-uniform scale it stays
/// a circle, sized by the larger of the two scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool Contains(Affine2D world, Vector2 point)
    {
        float r = MathF.Abs(Radius) * world.MaxScale;
        return Vector2.DistanceSquared(point, world.Apply(Offset)) <= r * r + 1e-6f;
    }

    internal override float UnitInertia(Affine2D world)
    {
        float r = Radius * world.MaxScale;
        return r * r * 0.5f;
    }

    private protected override bool BuildWorldShape(Affine2D world, out int count, out Vector2 center, out float radius)
    {
        count = 0;
        center = world.Apply(Offset);
        radius = MathF.Abs(Radius) * world.MaxScale;
        return radius > 0f;
    }
}

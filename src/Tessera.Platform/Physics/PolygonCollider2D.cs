using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A convex polygon given by its corners in local units (either winding), shifted by the collider's offset.
/// A point set that is not a convex polygon (concave, self-crossing, fewer than three distinct corners or no area)
/// is refused with a warning: the collider then has no shape and is never hit. Build a concave outline from
/// several convex colliders on the same object.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = Array.Empty<Vector2>();

    /// <summary>The corners as given; a refused set is kept here but <see cref="IsConvex"/> is false.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            points = value.ToArray();
            IsConvex = CheckConvex(points);
            if (!IsConvex)
            {
                Log.Warning($"PolygonCollider2D: the {points.Length} points given are not a convex polygon; the collider is ignored.");
            }
        }
    }

    public bool IsConvex { get; private set; }

    internal override bool Contains(Affine2D world, Vector2 point)
    {
        if (!IsConvex || !world.TryInverse(point, out var local))
        {
            return false;
        }

        local -= Offset;
        return Shapes.ConvexContains(points, local);
    }

    internal override float UnitInertia(Affine2D world)
    {
        if (points.Length == 0)
        {
            return 0f;
        }

        // The inertia of the polygon's bounding rectangle: close enough for a spin that only has to look right.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var w = world.Apply(p + Offset);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }

        var size = max - min;
        return (size.X * size.X + size.Y * size.Y) / 12f;
    }

    private protected override bool BuildWorldShape(Affine2D world, out int count, out Vector2 center, out float radius)
    {
        if (!IsConvex || MathF.Abs(world.Determinant) < 1e-12f)
        {
            count = 0;
            center = world.Origin;
            radius = 0f;
            return false;
        }

        var v = VertexBuffer(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            v[i] = world.Apply(points[i] + Offset);
        }

        count = points.Length;
        Enclose(v, out center, out radius);
        return true;
    }

    /// <summary>Every vertex lies on the inner side (or on the line) of every edge, and the polygon has area.</summary>
    private static bool CheckConvex(Vector2[] p)
    {
        int n = p.Length;
        if (n < 3)
        {
            return false;
        }

        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var edge = p[(i + 1) % n] - a;
            if (edge.LengthSquared() < 1e-12f)
            {
                return false;
            }

            for (int j = 0; j < n; j++)
            {
                float cross = Shapes.Cross(edge, p[j] - a);
                if (MathF.Abs(cross) < 1e-9f)
                {
                    continue;
                }

                int s = cross > 0f ? 1 : -1;
                if (sign == 0)
                {
                    sign = s;
                }
                else if (s != sign)
                {
                    return false;
                }
            }
        }

        return sign != 0;
    }
}

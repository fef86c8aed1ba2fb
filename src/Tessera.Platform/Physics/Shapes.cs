using System.Numerics;

namespace Tessera.Platform;

/// <summary>Overlap tests of world shapes: separating axes for convex polygons (the boxes, turned and scaled).</summary>
internal static class Shapes
{
    /// <summary>Shapes whose overlap is thinner than this (in world units) only touch: edge-to-edge neighbours.</summary>
    public const float TouchTolerance = 1e-5f;

    /// <summary>Overlap of two world shapes already brought up to date.</summary>
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (!a.HasShape || !b.HasShape)
        {
            return false;
        }

        float reach = a.WorldRadius + b.WorldRadius - TouchTolerance;
        if (reach <= 0f || Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) >= reach * reach)
        {
            return false;
        }

        return !HasSeparatingEdge(a.WorldVertices, b.WorldVertices) && !HasSeparatingEdge(b.WorldVertices, a.WorldVertices);
    }

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        int n = edges.Length;
        for (int i = 0; i < n; i++)
        {
            var edge = edges[i + 1 == n ? 0 : i + 1] - edges[i];
            var axis = new Vector2(-edge.Y, edge.X);
            Project(edges, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            // The axis is not normalized, so projections are stretched by its length and the
            // tolerance must be too.
            float tolerance = TouchTolerance * axis.Length();
            if (maxA - minB <= tolerance || maxB - minA <= tolerance)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> vertices, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(vertices[0], axis);
        for (int i = 1; i < vertices.Length; i++)
        {
            float d = Vector2.Dot(vertices[i], axis);
            if (d < min)
            {
                min = d;
            }
            else if (d > max)
            {
                max = d;
            }
        }
    }
}

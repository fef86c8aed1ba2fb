/*
 * Decides whether two colliders overlap in world space, and whether a point lies in a convex
 * polygon. Overlap first rejects pairs by their bounding circles, then picks an exact test by
 * shape, a collider with no vertices being a circle. Polygon pairs look for an edge normal that
 * separates them, while a circle against a polygon combines ConvexContains with distances to the
 * edges. Nothing is stored here, so the colliders' world data must be current before the call.
 */
using System.Numerics;

namespace Tessera.Platform;

/// <summary>Overlap tests of world shapes: separating axes for convex polygons, distances for circles.</summary>
internal static class Shapes
{
    /// <summary>Shapes whose overlap is thinner than this (in world units) only touch: edge-to-edge neighbours.</summary>
    public const float TouchTolerance = 1e-5f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Inside or on the edge of a convex polygon of either winding.</summary>
    public static bool ConvexContains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        int sign = 0;
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            float cross = Cross(polygon[i + 1 == n ? 0 : i + 1] - a, point - a);
            // A point on the edge's line favours neither side, so it casts no vote; if it lies
            // beyond the edge's ends, the other edges reject it.
            if (MathF.Abs(cross) <= 1e-6f)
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

        return n >= 3;
    }

    /// <summary>Overlap of two world shapes already brought up to date.</summary>
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (!a.HasShape || !b.HasShape)
        {
            return false;
        }

        // Two circles of radius 0.5 whose centres are 1 apart only touch, and so do not overlap.
        // The sign of reach is checked before squaring, which would make a negative reach look
        // positive.
        float reach = a.WorldRadius + b.WorldRadius - TouchTolerance;
        if (reach <= 0f || Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) >= reach * reach)
        {
            return false;
        }

        bool aCircle = a.VertexCount == 0;
        bool bCircle = b.VertexCount == 0;
        if (aCircle && bCircle)
        {
            // The bounding test above is exact for two circles.
            return true;
        }

        if (aCircle)
        {
            return CirclePolygon(a.WorldCenter, a.WorldRadius, b.WorldVertices);
        }

        if (bCircle)
        {
            return CirclePolygon(b.WorldCenter, b.WorldRadius, a.WorldVertices);
        }

        // Both calls are needed, because the separating normal may belong to an edge of either
        // polygon.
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

    private static bool CirclePolygon(Vector2 center, float radius, ReadOnlySpan<Vector2> polygon)
    {
        // A small circle deep inside the polygon reaches no edge, so the distance loop alone would
        // miss it.
        if (ConvexContains(polygon, center))
        {
            return true;
        }

        float limit = radius - TouchTolerance;
        if (limit <= 0f)
        {
            return false;
        }

        float limitSquared = limit * limit;
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var ab = polygon[i + 1 == n ? 0 : i + 1] - a;
            // Clamping keeps the nearest point on the edge: with a (0,0), ab (4,0) and center
            // (5,1), 20/16 becomes 1, giving (4,0) at squared distance 2.
            float t = Math.Clamp(Vector2.Dot(center - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.DistanceSquared(center, a + ab * t) < limitSquared)
            {
                return true;
            }
        }

        return false;
    }
}

using System.Numerics;

namespace Tessera.Desktop.Art;

/// <summary>
/// Signed distances to simple shapes: negative inside, positive outside, in the units of the point given.
/// Coverage of a pixel is taken from the distance at its centre, which gives anti-aliased edges without MSAA.
/// </summary>
public static class Sdf
{
    private const float Sqrt3 = 1.7320508f;

    public static float Circle(Vector2 p, float radius) => p.Length() - radius;

    /// <summary>A box of the given half size with corners rounded by radius (radius ≤ the smaller half side).</summary>
    public static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Box(Vector2 p, Vector2 halfSize) => RoundedBox(p, halfSize, 0f);

    /// <summary>A pointy-top hexagon (corners at the top and bottom) with the given apothem (centre to a side).</summary>
    public static float PointyHexagon(Vector2 p, float apothem)
    {
        // The classic hexagon distance has flat top and bottom sides; swapping the axes turns it pointy-top.
        var k = new Vector2(-0.8660254f, 0.5f);
        var q = Vector2.Abs(new Vector2(p.Y, p.X));
        q -= 2f * MathF.Min(Vector2.Dot(k, q), 0f) * k;
        float halfSide = apothem / Sqrt3;
        q -= new Vector2(Math.Clamp(q.X, -halfSide, halfSide), apothem);
        return q.Length() * MathF.Sign(q.Y);
    }

    /// <summary>A pointy-top hexagon with its corners rounded by radius, keeping the same apothem.</summary>
    public static float RoundedPointyHexagon(Vector2 p, float apothem, float radius) =>
        PointyHexagon(p, apothem - radius) - radius;

    /// <summary>A line from a to b drawn with round ends, half as thick as <paramref name="halfWidth"/> × 2.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A convex or concave polygon given by its corners in order.</summary>
    public static unsafe float Polygon(Vector2 p, Vector2[] corners)
    {
        fixed (Vector2* first = corners)
        {
            return Polygon(p, first, corners.Length);
        }
    }

    /// <summary>
    /// A polygon given by <paramref name="count"/> corners in order. Corners come as arrays or pointers, not spans:
    /// the span helpers for vectors are compiled at run time.
    /// </summary>
    public static unsafe float Polygon(Vector2 p, Vector2* corners, int count)
    {
        float d = Vector2.DistanceSquared(p, corners[0]);
        float sign = 1f;
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            var e = corners[j] - corners[i];
            var w = p - corners[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= corners[i].Y;
            bool c2 = p.Y < corners[j].Y;
            bool c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(d);
    }

    /// <summary>
    /// An arc of a circle with round ends, from angle <paramref name="fromDegrees"/> counter-clockwise over
    /// <paramref name="sweepDegrees"/> (y up).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float fromDegrees, float sweepDegrees, float halfWidth)
    {
        var q = p - centre;
        float angle = MathF.Atan2(q.Y, q.X) * (180f / MathF.PI) - fromDegrees;
        angle = ((angle % 360f) + 360f) % 360f;
        if (angle <= sweepDegrees)
        {
            return MathF.Abs(q.Length() - radius) - halfWidth;
        }

        var start = centre + radius * Direction(fromDegrees);
        var end = centre + radius * Direction(fromDegrees + sweepDegrees);
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - halfWidth;
    }

    /// <summary>A five-pointed star with outer radius r and inner radius r × innerRatio, one point up (y up).</summary>
    public static float Star(Vector2 p, float radius, float innerRatio)
    {
        // Fold the point into one tenth of the circle, then measure to the edge from the tip to the inner corner.
        float sector = MathF.PI / 5f;
        float angle = MathF.Atan2(p.X, p.Y);
        float folded = MathF.Abs(((angle % (2f * sector)) + 3f * sector) % (2f * sector) - sector);
        float length = p.Length();
        var q = new Vector2(length * MathF.Sin(folded), length * MathF.Cos(folded));
        var tip = new Vector2(0f, radius);
        var inner = radius * innerRatio * new Vector2(MathF.Sin(sector), MathF.Cos(sector));
        var e = inner - tip;
        var w = q - tip;
        var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float side = e.X * w.Y - e.Y * w.X;
        return b.Length() * (side > 0f ? 1f : -1f);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float shape, float cut) => MathF.Max(shape, -cut);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Rotates a point counter-clockwise by the given degrees (y up).</summary>
    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r);
        float s = MathF.Sin(r);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    public static Vector2 Direction(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>How much of a pixel the shape covers, from the distance (in pixels) at the pixel's centre.</summary>
    public static float Coverage(float distancePixels) => Math.Clamp(0.5f - distancePixels, 0f, 1f);
}

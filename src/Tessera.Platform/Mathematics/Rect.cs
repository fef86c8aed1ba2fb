/*
 * Stores a corner and a size, and works out the far edges, center and corner vectors from them on
 * each read, so they follow a changed field at once.
 */
using System.Numerics;

namespace Tessera.Platform;

/// <summary>An axis-aligned rectangle from its lower-left corner (y grows upwards).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Moving x shifts this edge too, because width is what is stored: x 2 and width 3 give 5, and
    /// setting x to 4 gives 7.
    /// </summary>
    public readonly float XMax => x + width;
    public readonly float YMax => y + height;
    public readonly Vector2 Min => new(x, y);
    public readonly Vector2 Max => new(x + width, y + height);
    public readonly Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 Size => new(width, height);

    /// <summary>
    /// The left and lower edges count as inside and the right and upper ones do not, so a point on
    /// an edge shared by two touching rectangles is in only one; a zero or negative size contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>
    /// The corners are not sorted: min.X 4 with max.X 1 gives width -3.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Compares exactly, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => $"(x:{x}, y:{y}, w:{width}, h:{height})";
}

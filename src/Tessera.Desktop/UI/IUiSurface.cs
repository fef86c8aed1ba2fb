using System.Numerics;
using Tessera.Platform;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.UI;

/// <summary>A texture as the UI draws it: its id and size in texels.</summary>
public readonly record struct UiTexture(uint Id, int Width, int Height);

/// <summary>A corner of a drawn triangle or quad: window pixels (top-left origin), texture coordinates, colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, RColor Color);

/// <summary>
/// What the UI painter draws on: textured triangles and quads in window pixels, and text. The window's surface
/// goes through raylib; tests record the calls.
/// </summary>
public interface IUiSurface
{
    /// <summary>A plain white texture, for graphics without a sprite.</summary>
    UiTexture White { get; }

    /// <summary>The sprite's texture for drawing it <paramref name="physicalPixels"/> across (its longer side).</summary>
    UiTexture TextureFor(Sprite sprite, float physicalPixels);

    /// <summary>A quad, corners in the order top-left, bottom-left, bottom-right, top-right of its source.</summary>
    void Quad(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d);

    void Triangle(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c);

    /// <summary>The size of a line of text in window pixels.</summary>
    Vector2 MeasureText(string text, float size, bool bold);

    /// <summary>A line of text with its top-left corner at a window point, turned clockwise about it.</summary>
    void Text(string text, Vector2 topLeft, float rotationDegrees, float size, Color color, bool bold);
}

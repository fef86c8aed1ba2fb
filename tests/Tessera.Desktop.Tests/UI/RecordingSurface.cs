/*
 * Stands in for a drawing surface by keeping each call's arguments in lists instead of producing
 * pixels. PaintFixture hands it to a UiPainter and calls Clear before each paint, so the lists
 * then hold one paint in call order. Quads, triangles, texts and texture requests sit in separate
 * lists, so the order between kinds is not kept.
 */
using System.Numerics;
using Tessera.Desktop.Art;
using Tessera.Desktop.UI;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.UI;

/// <summary>
/// Records what the painter draws. Textures have the sizes the rasterizer would give them; a text measures
/// half its size per character, so layouts can be worked out by hand.
/// </summary>
internal sealed class RecordingSurface : IUiSurface
{
    public const float CharacterShare = 0.5f;

    public static readonly UiTexture WhiteTexture = new(1, 1, 1);

    /// <summary>
    /// While false, calls add nothing to the lists, but TextureFor and MeasureText still answer, so
    /// layout code gets the same sizes either way.
    /// </summary>
    public bool Recording { get; set; } = true;

    public List<(UiTexture Texture, UiVertex[] Corners)> Quads { get; } = new();

    public List<(UiTexture Texture, UiVertex[] Corners)> Triangles { get; } = new();

    public List<(string Text, Vector2 TopLeft, float Rotation, float Size, Color Color, bool Bold)> Texts { get; } = new();

    public List<(Sprite Sprite, float Pixels)> TextureRequests { get; } = new();

    public UiTexture White => WhiteTexture;

    public UiTexture TextureFor(Sprite sprite, float physicalPixels)
    {
        var (width, height) = SpriteRasterizer.PixelSize(sprite, SpriteRasterizer.BucketFor(physicalPixels));
        if (Recording)
        {
            TextureRequests.Add((sprite, physicalPixels));
        }

        // The first argument is at least 2, even for an empty id, so it never equals the 1 of
        // WhiteTexture.
        return new UiTexture((uint)(sprite.Id.Length + 2), width, height);
    }

    public void Quad(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (Recording)
        {
            Quads.Add((texture, [a, b, c, d]));
        }
    }

    public void Triangle(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c)
    {
        if (Recording)
        {
            Triangles.Add((texture, [a, b, c]));
        }
    }

    /// <summary>
    /// Bold does not change the result: "abcd" at size 20 measures 40 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * CharacterShare, size);

    public void Text(string text, Vector2 topLeft, float rotationDegrees, float size, Color color, bool bold)
    {
        if (Recording)
        {
            Texts.Add((text, topLeft, rotationDegrees, size, color, bold));
        }
    }

    /// <summary>
    /// Empties the lists but leaves Recording as it was set.
    /// </summary>
    public void Clear()
    {
        Quads.Clear();
        Triangles.Clear();
        Texts.Clear();
        TextureRequests.Clear();
    }

    /// <summary>The window-pixel bounds of every quad drawn (min corner, max corner).</summary>
    public (Vector2 Min, Vector2 Max) QuadBounds()
    {
        // Starting from inverted extremes lets the first corner replace both; with no quads the
        // inverted box is returned, min above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, corners) in Quads)
        {
            foreach (var corner in corners)
            {
                min = Vector2.Min(min, corner.Position);
                max = Vector2.Max(max, corner.Position);
            }
        }

        return (min, max);
    }
}

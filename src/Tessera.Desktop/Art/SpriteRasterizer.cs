using System.Numerics;
using Tessera.Platform;

namespace Tessera.Desktop.Art;

/// <summary>
/// Paints a sprite's shape into RGBA pixels in plain C#, from signed distances, so edges are anti-aliased
/// without MSAA and every shape can be checked without a window. Colours are not premultiplied; pixels outside
/// a shape keep the colour of its edge so bilinear filtering does not darken the rim.
/// </summary>
public static class SpriteRasterizer
{
    public const int MinBucket = 16;
    public const int MaxBucket = 1024;

    /// <summary>
    /// Empty pixels kept around each shape so the filtered edge never touches the texture border; the extra half
    /// pixel puts straight edges through pixel centres, so the border pixels come out half covered.
    /// </summary>
    public const float Padding = 1.5f;

    /// <summary>Corner radius of a flat rounded square and of a block, as a share of the smaller side.</summary>
    public const float SquareCornerShare = Sprite.SquareCornerShare;

    /// <summary>Corner radius of a panel, as a share of the smaller side of its texture.</summary>
    public const float PanelCornerShare = Sprite.PanelCornerShare;

    private static readonly Vector2 LightFrom = Vector2.Normalize(new Vector2(-1f, -1f));

    /// <summary>The power-of-two size at least as large as the wanted pixels, within the supported range.</summary>
    public static int BucketFor(float pixels)
    {
        if (!(pixels > MinBucket))
        {
            return MinBucket;
        }

        if (pixels >= MaxBucket)
        {
            return MaxBucket;
        }

        return (int)BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(pixels));
    }

    /// <summary>Texture size of a sprite in a bucket: the longer side is the bucket, the other keeps the sprite's ratio.</summary>
    public static (int Width, int Height) PixelSize(Sprite sprite, int bucket)
    {
        if (sprite.Shape is SpriteShape.Panel or SpriteShape.Outline)
        {
            // Panels are stretched in nine slices, so one square image serves every size.
            return (bucket, bucket);
        }

        float w = MathF.Abs(sprite.Width);
        float h = MathF.Abs(sprite.Height);
        if (!(w > 0f) || !(h > 0f) || w == h)
        {
            return (bucket, bucket);
        }

        return w > h
            ? (bucket, Math.Max(4, (int)MathF.Ceiling(bucket * h / w)))
            : (Math.Max(4, (int)MathF.Ceiling(bucket * w / h)), bucket);
    }

    /// <summary>Corner size in texture pixels of a panel image of the given bucket (the nine-slice border).</summary>
    public static int PanelBorder(int bucket) => (int)MathF.Ceiling(bucket * PanelCornerShare + Padding);

    public static RgbaImage Rasterize(Sprite sprite, int width, int height) => Rasterize(sprite, new RgbaImage(width, height));

    /// <summary>Paints a sprite into an image of the size it is to have, cleared first (an image reused from sprite to sprite).</summary>
    public static RgbaImage Rasterize(Sprite sprite, RgbaImage image)
    {
        image.Clear();
        switch (sprite.Shape)
        {
            case SpriteShape.Block:
                PaintBlock(image, sprite, hexagonal: false);
                PaintGlyph(image, sprite);
                break;
            case SpriteShape.HexBlock:
                PaintBlock(image, sprite, hexagonal: true);
                PaintGlyph(image, sprite);
                break;
            case SpriteShape.RoundedSquare:
                PaintFlat(image, sprite.Color, SquareDistance(image));
                PaintGlyph(image, sprite);
                break;
            case SpriteShape.Hexagon:
                PaintFlat(image, sprite.Color, HexagonDistance(image));
                PaintGlyph(image, sprite);
                break;
            case SpriteShape.Circle:
                PaintFlat(image, sprite.Color, CircleDistance(image));
                break;
            case SpriteShape.Glow:
                PaintGlow(image, sprite.Color);
                break;
            case SpriteShape.Panel:
                PaintPanel(image, sprite);
                break;
            case SpriteShape.Outline:
                PaintOutline(image, sprite.Color);
                break;
            case SpriteShape.Icon:
                Icons.TryGet(sprite.Text, out var icon);
                PaintFlat(image, sprite.Color, IconDistance(image, icon));
                break;
            case SpriteShape.Text:
                // Words are drawn with the font at their on-screen size; their image stays empty.
                PaintFlat(image, sprite.Color, static _ => float.PositiveInfinity);
                break;
        }

        return image;
    }

    /// <summary>Distance in pixels from a point (pixels from the image centre, y down) to the shape's edge.</summary>
    private delegate float Distance(Vector2 p);

    private static Vector2 HalfSize(RgbaImage image) =>
        new(MathF.Max(0.5f, image.Width * 0.5f - Padding), MathF.Max(0.5f, image.Height * 0.5f - Padding));

    private static Distance SquareDistance(RgbaImage image)
    {
        var half = HalfSize(image);
        float radius = SquareCornerShare * 2f * MathF.Min(half.X, half.Y);
        return p => Sdf.RoundedBox(p, half, radius);
    }

    private static Distance HexagonDistance(RgbaImage image)
    {
        var half = HalfSize(image);

        // Pointy-top: as tall as the image, or as wide when the image is too narrow for that.
        float circumradius = MathF.Min(half.Y, half.X / 0.8660254f);
        float apothem = circumradius * 0.8660254f;
        float rounding = circumradius * 0.1f;
        return p => Sdf.RoundedPointyHexagon(p, apothem, rounding);
    }

    private static Distance CircleDistance(RgbaImage image)
    {
        var half = HalfSize(image);
        float radius = MathF.Min(half.X, half.Y);
        return p => Sdf.Circle(p, radius);
    }

    private static Distance IconDistance(RgbaImage image, Func<Vector2, float> icon)
    {
        var half = HalfSize(image);
        float scale = MathF.Min(half.X, half.Y);

        // Icons are designed with y up; image rows run down.
        return p => icon(new Vector2(p.X / scale, -p.Y / scale)) * scale;
    }

    private static void PaintFlat(RgbaImage image, Color color, Distance distance)
    {
        ForEachPixel(image, (x, y, p) =>
        {
            float a = Sdf.Coverage(distance(p)) * color.a;
            image.Set(x, y, color.r, color.g, color.b, a);
        });
    }

    /// <summary>A raised block: a lighter rim to the top left, a darker one to the bottom right, a soft face gradient.</summary>
    private static void PaintBlock(RgbaImage image, Sprite sprite, bool hexagonal)
    {
        var distance = hexagonal ? HexagonDistance(image) : SquareDistance(image);
        var half = HalfSize(image);
        float size = MathF.Min(half.X, half.Y) * 2f;
        float rimWidth = MathF.Max(1.5f, size * 0.13f);
        var baseColor = sprite.Color;
        var shadow = sprite.AccentColor ?? Scale(baseColor, 0.55f);
        var light = Color.Lerp(baseColor, Color.White, 0.6f);

        ForEachPixel(image, (x, y, p) =>
        {
            float d = distance(p);
            var normal = Gradient(distance, p);

            // The face is a touch lighter at the top than at the bottom.
            float vertical = Math.Clamp(p.Y / half.Y, -1f, 1f);
            var face = vertical < 0f
                ? Color.Lerp(baseColor, light, -vertical * 0.18f)
                : Color.Lerp(baseColor, shadow, vertical * 0.18f);

            // Depth into the shape from its edge, eased: 1 on the edge, 0 past the rim.
            float depth = Math.Clamp(-d / rimWidth, 0f, 1f);
            float rim = 1f - depth * depth * (3f - 2f * depth);
            float facing = Vector2.Dot(normal, LightFrom);
            var c = facing >= 0f
                ? Color.Lerp(face, light, rim * facing * 0.75f)
                : Color.Lerp(face, shadow, rim * -facing * 0.8f);

            // A fine darker line right on the edge keeps neighbouring blocks apart.
            float edge = Math.Clamp(1f - (-d / 1.5f), 0f, 1f);
            c = Color.Lerp(c, shadow, edge * 0.35f);
            image.Set(x, y, c.r, c.g, c.b, Sdf.Coverage(d) * baseColor.a);
        });
    }

    /// <summary>
    /// The sprite's glyph over the middle of the shape, dark on a light colour and light on a dark one, so the mark
    /// reads whatever the colour looks like to the player. Pixels keep their coverage: the glyph only recolours.
    /// </summary>
    private static void PaintGlyph(RgbaImage image, Sprite sprite)
    {
        if (sprite.Glyph == SpriteGlyph.None)
        {
            return;
        }

        var half = HalfSize(image);
        float scale = MathF.Min(half.X, half.Y);
        var glyph = GlyphDistance(sprite.Glyph);
        var basis = sprite.Color;
        float luminance = 0.2126f * basis.r + 0.7152f * basis.g + 0.0722f * basis.b;
        var mark = luminance > 0.45f ? Color.FromRgb(0x1B2340) : Color.White;
        ForEachPixel(image, (x, y, p) =>
        {
            // Glyphs are designed with y up, in units of half the shape's smaller side.
            float coverage = Sdf.Coverage(glyph(new Vector2(p.X / scale, -p.Y / scale)) * scale);
            if (coverage <= 0f)
            {
                return;
            }

            var (r, g, b, a) = image.Pixel(x, y);
            var c = Color.Lerp(new Color(r / 255f, g / 255f, b / 255f, 1f), mark, coverage * 0.85f);
            image.Set(x, y, c.r, c.g, c.b, a / 255f);
        });
    }

    private static readonly Vector2[] GlyphTriangle = [new(0f, 0.3f), new(-0.3f, -0.22f), new(0.3f, -0.22f)];
    private static readonly Vector2[] GlyphDiamond = [new(0f, 0.32f), new(0.3f, 0f), new(0f, -0.32f), new(-0.3f, 0f)];

    /// <summary>Signed distance to a glyph, in units of half the shape's smaller side (y up).</summary>
    public static Func<Vector2, float> GlyphDistance(SpriteGlyph glyph) => glyph switch
    {
        SpriteGlyph.Dot => static q => Sdf.Circle(q, 0.2f),
        SpriteGlyph.Ring => static q => MathF.Abs(Sdf.Circle(q, 0.24f)) - 0.07f,
        SpriteGlyph.Bar => static q => Sdf.RoundedBox(q, new Vector2(0.32f, 0.08f), 0.04f),
        SpriteGlyph.Cross => static q => Sdf.Union(
            Sdf.Segment(q, new Vector2(-0.24f, -0.24f), new Vector2(0.24f, 0.24f), 0.07f),
            Sdf.Segment(q, new Vector2(-0.24f, 0.24f), new Vector2(0.24f, -0.24f), 0.07f)),
        SpriteGlyph.Triangle => static q => Sdf.Polygon(q, GlyphTriangle),
        SpriteGlyph.Diamond => static q => Sdf.Polygon(q, GlyphDiamond),
        SpriteGlyph.Pair => static q => Sdf.Union(
            Sdf.RoundedBox(q - new Vector2(-0.13f, 0f), new Vector2(0.06f, 0.27f), 0.03f),
            Sdf.RoundedBox(q - new Vector2(0.13f, 0f), new Vector2(0.06f, 0.27f), 0.03f)),
        _ => static _ => float.PositiveInfinity,
    };

    private static void PaintGlow(RgbaImage image, Color color)
    {
        var half = HalfSize(image);
        float radius = MathF.Min(half.X, half.Y);
        ForEachPixel(image, (x, y, p) =>
        {
            float t = Math.Clamp(1f - p.Length() / radius, 0f, 1f);
            image.Set(x, y, color.r, color.g, color.b, t * t * (3f - 2f * t) * color.a);
        });
    }

    /// <summary>A flat rounded panel; with an accent colour, framed by a thin border of it.</summary>
    private static void PaintPanel(RgbaImage image, Sprite sprite)
    {
        var half = HalfSize(image);
        float radius = PanelCornerShare * MathF.Min(image.Width, image.Height);
        float border = MathF.Max(1f, MathF.Min(image.Width, image.Height) * 0.035f);
        var fill = sprite.Color;
        var frame = sprite.AccentColor;
        ForEachPixel(image, (x, y, p) =>
        {
            float d = Sdf.RoundedBox(p, half, radius);
            var c = frame is { } accent ? Color.Lerp(accent, fill, Sdf.Coverage(d + border)) : fill;

            image.Set(x, y, c.r, c.g, c.b, Sdf.Coverage(d) * c.a);
        });
    }

    /// <summary>A panel's border alone: a band inside its rounded edge, the rest clear.</summary>
    private static void PaintOutline(RgbaImage image, Color color)
    {
        var half = HalfSize(image);
        float radius = PanelCornerShare * MathF.Min(image.Width, image.Height);
        float band = MathF.Max(1f, Sprite.OutlineShare * radius);
        ForEachPixel(image, (x, y, p) =>
        {
            float d = Sdf.RoundedBox(p, half, radius);
            image.Set(x, y, color.r, color.g, color.b, Sdf.Coverage(d) * (1f - Sdf.Coverage(d + band)) * color.a);
        });
    }

    private static Vector2 Gradient(Distance distance, Vector2 p)
    {
        const float h = 0.5f;
        var g = new Vector2(distance(p + new Vector2(h, 0f)) - distance(p - new Vector2(h, 0f)),
                            distance(p + new Vector2(0f, h)) - distance(p - new Vector2(0f, h)));
        float length = g.Length();
        return length > 1e-6f ? g / length : Vector2.Zero;
    }

    private static void ForEachPixel(RgbaImage image, Action<int, int, Vector2> paint)
    {
        float cx = image.Width * 0.5f;
        float cy = image.Height * 0.5f;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                paint(x, y, new Vector2(x + 0.5f - cx, y + 0.5f - cy));
            }
        }
    }

    private static Color Scale(Color color, float factor) => new(color.r * factor, color.g * factor, color.b * factor, color.a);
}

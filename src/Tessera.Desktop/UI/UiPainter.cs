using System.Numerics;
using Tessera.Desktop.Rendering;
using Tessera.Platform;
using PColor = Tessera.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.UI;

/// <summary>
/// Turns the UI canvases into triangles, quads and texts on a surface. It lays the canvases out from the current
/// display, then draws them back to front (ascending sorting order) and each canvas' graphics in drawing order,
/// each with its draw colour: its colour tinted by its button's state (normal, hover, pressed or disabled, as the
/// UI input found it under the pointer this frame) and faded by the opacity groups above it.
/// <list type="bullet">
/// <item><see cref="Image"/>: its sprite stretched over the rectangle (fitted and centred with
/// <see cref="Image.PreserveAspect"/>); panels and rounded squares in nine slices, so their corners keep the
/// radius the sprite has at its natural size (its width and height in canvas units) at any size of the
/// rectangle; without a sprite, a plain rectangle of its colour.</item>
/// <item><see cref="FillImage"/>: horizontal and vertical fills cut the texture (sliced ones too) at the fill
/// amount; the radial fill is a textured pie whose straight cuts fade over one pixel, so they look smooth without
/// multisampling.</item>
/// <item><see cref="UIText"/>: lines aligned in the rectangle, the size in canvas units times the canvas scale.</item>
/// </list>
/// Scale and z rotation of UI objects apply around their pivots. Graphics that are fully transparent or off screen
/// are skipped. Keeps its buffers from frame to frame: a frame allocates nothing.
/// </summary>
public sealed class UiPainter
{
    /// <summary>The smallest share of its size a text is shrunk to when it is too wide for its box.</summary>
    public const float SmallestFit = 0.6f;

    /// <summary>Alphas below this round to nothing on an 8-bit surface.</summary>
    public const float MinAlpha = 0.5f / 255f;

    /// <summary>Width of the soft edge along the straight cuts of a radial fill, in window pixels.</summary>
    public const float FeatherPixels = 1f;

    /// <summary>Gap between lines of a text, as a share of its size.</summary>
    public const float LineGapShare = 0.15f;

    /// <summary>Texts with more distinct multi-line strings than this drop their cached line splits.</summary>
    private const int MaxCachedSplits = 64;

    private readonly IUiSurface surface;
    private readonly SliceQuad[] slices = new SliceQuad[UiGeometry.MaxSlices];
    private readonly Vector2[] fan = new Vector2[UiGeometry.MaxFanPoints];
    private readonly Dictionary<string, string[]> splits = new();
    private float displayScale = 1f;
    private float screenWidth;
    private float screenHeight;

    public UiPainter(IUiSurface surface)
    {
        this.surface = surface;
    }

    /// <summary>Graphics drawn in the last frame (for diagnostics and tests).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>
    /// Lays the canvases out from the display and draws them. With the world given, its items are drawn first, up to
    /// the first canvas that sorts with the world, and after each such canvas up to the next one.
    /// </summary>
    public void Paint(UIInput ui, Display display, IWorldLayers? world = null)
    {
        ui.RefreshLayout();
        displayScale = display.Scale > 0f ? display.Scale : 1f;
        screenWidth = display.Width;
        screenHeight = display.Height;

        int drawn = 0;
        var canvases = ui.Canvases;
        world?.DrawWorldBelow(NextWorldOrder(canvases, 0));
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsDestroyed)
            {
                continue;
            }

            float scale = canvas.ScaleFactor;
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                if (PaintGraphic(list[i], scale))
                {
                    drawn++;
                }
            }

            if (canvas.SortsWithWorld)
            {
                world?.DrawWorldBelow(NextWorldOrder(canvases, c + 1));
            }
        }

        DrawnCount = drawn;
    }

    /// <summary>The sorting order of the first canvas from the given position on that sorts with the world.</summary>
    private static int NextWorldOrder(IReadOnlyList<Canvas> canvases, int from)
    {
        for (int c = from; c < canvases.Count; c++)
        {
            if (canvases[c].SortsWithWorld && !canvases[c].IsDestroyed)
            {
                return canvases[c].SortingOrder;
            }
        }

        return int.MaxValue;
    }

    private bool PaintGraphic(Graphic graphic, float scale)
    {
        if (!graphic.IsAlive)
        {
            return false;
        }

        var rect = graphic.GetComponent<UIRect>();
        var color = graphic.DrawColor;
        if (rect == null || !(color.a >= MinAlpha))
        {
            return false;
        }

        var layout = rect.LayoutRect;
        var box = new UiBox(0f, 0f, layout.width * scale, layout.height * scale);
        if (box.IsEmpty)
        {
            return false;
        }

        var matrix = UiGeometry.LocalToScreen(layout, rect.CanvasMatrix, scale, screenHeight);
        if (!UiGeometry.IsOnScreen(matrix, box, screenWidth, screenHeight))
        {
            return false;
        }

        float objectScale = UiGeometry.AxisScale(matrix);
        if (!(objectScale > 1e-4f))
        {
            return false;
        }

        return graphic switch
        {
            UIText text => PaintText(text, box, matrix, scale, color),
            Image image => PaintImage(image, box, matrix, scale, objectScale, color),
            _ => false,
        };
    }

    private bool PaintImage(Image image, UiBox box, in Matrix3x2 matrix, float scale, float objectScale, PColor color)
    {
        var sprite = image.Sprite;
        if (image.PreserveAspect && sprite != null && sprite.Height != 0f)
        {
            box = UiGeometry.FitAspect(box, MathF.Abs(sprite.Width / sprite.Height));
        }

        if (sprite is { Shape: SpriteShape.Text })
        {
            return PaintWord(sprite, box, matrix, color);
        }

        var fill = image as FillImage;
        if (fill != null && !(fill.FillAmount > 0f))
        {
            return false;
        }

        var tint = RaylibColors.From(color);
        float texelsPerPixel = objectScale * displayScale;
        if (fill is { FillMethod: FillMethod.Radial360 })
        {
            var texture = sprite == null ? surface.White : surface.TextureFor(sprite, MathF.Max(box.Width, box.Height) * texelsPerPixel);
            return PaintRadial(texture, box, fill, matrix, objectScale, tint);
        }

        var clip = fill == null ? box : UiGeometry.FillClip(box, fill.FillMethod, fill.FillOrigin, fill.FillAmount);
        if (sprite != null && UiGeometry.IsSliced(sprite.Shape))
        {
            PaintSliced(sprite, box, clip, matrix, scale, texelsPerPixel, tint);
        }
        else
        {
            var texture = sprite == null ? surface.White : surface.TextureFor(sprite, MathF.Max(box.Width, box.Height) * texelsPerPixel);
            var whole = new SliceQuad(new UiBox(0f, 0f, texture.Width, texture.Height), box);
            if (UiGeometry.Clip(whole, clip, out var part))
            {
                Emit(texture, part, matrix, tint);
            }
        }

        return true;
    }

    /// <summary>A panel or rounded square in nine slices, its corner as round as the sprite at its natural size.</summary>
    private void PaintSliced(Sprite sprite, UiBox box, UiBox clip, in Matrix3x2 matrix, float scale, float texelsPerPixel, RColor tint)
    {
        var shape = sprite.Shape;
        float share = UiGeometry.CornerShare(shape);
        float naturalShort = MathF.Min(MathF.Abs(sprite.Width), MathF.Abs(sprite.Height));
        float naturalLong = MathF.Max(MathF.Abs(sprite.Width), MathF.Abs(sprite.Height));
        float radius = MathF.Min(share * naturalShort * scale, MathF.Min(box.Width, box.Height) * 0.5f);

        // Only the corners need detail: a texture whose corner has as many texels as the corner has pixels.
        // Panels are square images; rounded squares keep the sprite's proportions.
        float stretch = shape == SpriteShape.RoundedSquare && naturalShort > 0f ? naturalLong / naturalShort : 1f;
        var texture = surface.TextureFor(sprite, radius * texelsPerPixel / share * stretch);
        float radiusTexels = UiGeometry.CornerRadiusTexels(shape, texture.Width, texture.Height);
        float border = UiGeometry.SliceBorderTexels(shape, texture.Width, texture.Height);
        float corner = radiusTexels > 0f ? border * radius / radiusTexels : 0f;

        int count = UiGeometry.NineSlices(new Vector2(texture.Width, texture.Height), border, box, corner, slices);
        for (int i = 0; i < count; i++)
        {
            if (UiGeometry.Clip(slices[i], clip, out var part))
            {
                Emit(texture, part, matrix, tint);
            }
        }
    }

    private bool PaintRadial(UiTexture texture, UiBox box, FillImage fill, in Matrix3x2 matrix, float objectScale, RColor tint)
    {
        var pie = UiGeometry.Radial(box, fill.FillAmount, fill.FillOrigin, fill.Clockwise, fan);
        if (pie.Count < 3)
        {
            return false;
        }

        var centre = Vertex(fan[0], box, matrix, tint);
        var previous = Vertex(fan[1], box, matrix, tint);
        for (int i = 2; i < pie.Count; i++)
        {
            var next = Vertex(fan[i], box, matrix, tint);
            surface.Triangle(texture, centre, previous, next);
            previous = next;
        }

        if (fill.FillAmount < 1f)
        {
            // The straight cuts fade out over a pixel on their open side.
            float width = FeatherPixels / objectScale;
            Feather(texture, box, matrix, tint, fan[1], pie.StartNormal * width);
            Feather(texture, box, matrix, tint, fan[pie.Count - 1], pie.EndNormal * width);
        }

        return true;
    }

    private void Feather(UiTexture texture, UiBox box, in Matrix3x2 matrix, RColor tint, Vector2 rim, Vector2 offset)
    {
        var clear = new RColor(tint.R, tint.G, tint.B, (byte)0);
        var centre = fan[0];
        surface.Quad(texture,
            Vertex(centre, box, matrix, tint),
            Vertex(rim, box, matrix, tint),
            Vertex(rim + offset, box, matrix, clear),
            Vertex(centre + offset, box, matrix, clear));
    }

    private bool PaintText(UIText text, UiBox box, in Matrix3x2 matrix, float scale, PColor color)
    {
        string value = text.Text;
        float size = text.FontSize * scale;
        if (value.Length == 0 || !(size > 0f))
        {
            return false;
        }

        // Glyphs are drawn at their size on screen, so a scaled text stays sharp; its layout is worked out in drawing space.
        float textScale = new Vector2(matrix.M21, matrix.M22).Length();
        float screenSize = size * textScale;
        if (screenSize < 1f)
        {
            return false;
        }

        var readable = Readable(matrix, box);
        float rotation = UiGeometry.ScreenRotation(readable);
        if (value.IndexOf('\n') < 0)
        {
            float width = surface.MeasureText(value, screenSize, text.Bold).X / textScale;
            float fit = Fit(text, width, box.Width);
            size *= fit;
            screenSize *= fit;
            width *= fit;
            var topLeft = UiGeometry.AlignText(box, new Vector2(width, size), text.Alignment, text.VerticalAlignment);
            DrawLine(value, topLeft, readable, rotation, screenSize, color, text.Bold);
            return true;
        }

        var lines = Split(value);
        float widest = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            widest = MathF.Max(widest, surface.MeasureText(lines[i], screenSize, text.Bold).X / textScale);
        }

        float shrink = Fit(text, widest, box.Width);
        size *= shrink;
        screenSize *= shrink;
        float advance = size * (1f + LineGapShare);
        float blockHeight = size + advance * (lines.Length - 1);
        for (int i = 0; i < lines.Length; i++)
        {
            float width = surface.MeasureText(lines[i], screenSize, text.Bold).X / textScale;
            var topLeft = UiGeometry.AlignText(box, new Vector2(width, blockHeight), text.Alignment, text.VerticalAlignment);
            DrawLine(lines[i], topLeft + new Vector2(0f, advance * i), readable, rotation, screenSize, color, text.Bold);
        }

        return true;
    }

    /// <summary>
    /// The share of its size a text is drawn at so that it fits the width of its box: 1 when it fits, down to
    /// <see cref="SmallestFit"/>; a text that does not fit even then is marked as overflowing.
    /// </summary>
    private static float Fit(UIText text, float width, float boxWidth)
    {
        // A hair of slack: a text measured exactly as wide as its box fits.
        float room = boxWidth + 0.5f;
        if (!(width > room))
        {
            text.Overflows = false;
            return 1f;
        }

        float fit = room / width;
        text.Overflows = fit < SmallestFit;
        return MathF.Max(fit, SmallestFit);
    }

    /// <summary>A word sprite: its text in bold, as large as the box allows, in the sprite's colour.</summary>
    private bool PaintWord(Sprite sprite, UiBox box, in Matrix3x2 matrix, PColor color)
    {
        string word = sprite.Text ?? "";
        float textScale = new Vector2(matrix.M21, matrix.M22).Length();
        float size = box.Height * 0.8f;
        if (word.Length == 0 || size * textScale < 1f)
        {
            return false;
        }

        float width = surface.MeasureText(word, size * textScale, bold: true).X / textScale;
        if (width > box.Width * 0.95f && width > 0f)
        {
            float shrink = box.Width * 0.95f / width;
            size *= shrink;
            width *= shrink;
        }

        var topLeft = UiGeometry.AlignText(box, new Vector2(width, size), TextAlignment.Center, VerticalTextAlignment.Middle);
        var readable = Readable(matrix, box);
        DrawLine(word, topLeft, readable, UiGeometry.ScreenRotation(readable), size * textScale, sprite.Color * color, bold: true);
        return true;
    }

    private void DrawLine(string line, Vector2 topLeft, in Matrix3x2 matrix, float rotation, float size, PColor color, bool bold)
    {
        if (line.Length == 0)
        {
            return;
        }

        var position = Vector2.Transform(topLeft, matrix);
        if (MathF.Abs(rotation) < 0.01f)
        {
            // Upright glyphs on whole physical pixels stay crisp.
            position = new Vector2(MathF.Round(position.X * displayScale), MathF.Round(position.Y * displayScale)) / displayScale;
        }

        surface.Text(line, position, rotation, size, color, bold);
    }

    private void Emit(UiTexture texture, in SliceQuad quad, in Matrix3x2 matrix, RColor tint)
    {
        var s = quad.Source;
        var d = quad.Dest;
        float u0 = s.X / texture.Width;
        float v0 = s.Y / texture.Height;
        float u1 = s.Right / texture.Width;
        float v1 = s.Bottom / texture.Height;
        surface.Quad(texture,
            new UiVertex(Vector2.Transform(new Vector2(d.X, d.Y), matrix), new Vector2(u0, v0), tint),
            new UiVertex(Vector2.Transform(new Vector2(d.X, d.Bottom), matrix), new Vector2(u0, v1), tint),
            new UiVertex(Vector2.Transform(new Vector2(d.Right, d.Bottom), matrix), new Vector2(u1, v1), tint),
            new UiVertex(Vector2.Transform(new Vector2(d.Right, d.Y), matrix), new Vector2(u1, v0), tint));
    }

    /// <summary>
    /// Glyphs cannot be mirrored: under a mirroring matrix (a negative scale), the box is mirrored back across its
    /// middle, across the axis that leaves the text upright, so the text keeps its place and reads left to right.
    /// </summary>
    private static Matrix3x2 Readable(in Matrix3x2 matrix, UiBox box)
    {
        if (matrix.GetDeterminant() >= 0f)
        {
            return matrix;
        }

        // Mirroring across the horizontal middle turns the y axis around; do so when it points up on screen.
        var mirror = matrix.M22 < 0f
            ? new Matrix3x2(1f, 0f, 0f, -1f, 0f, box.Y + box.Bottom)
            : new Matrix3x2(-1f, 0f, 0f, 1f, box.X + box.Right, 0f);
        return mirror * matrix;
    }

    /// <summary>A point of drawing space with the texture spread over the box.</summary>
    private static UiVertex Vertex(Vector2 local, UiBox box, in Matrix3x2 matrix, RColor tint) =>
        new(Vector2.Transform(local, matrix), new Vector2((local.X - box.X) / box.Width, (local.Y - box.Y) / box.Height), tint);

    private string[] Split(string text)
    {
        if (!splits.TryGetValue(text, out var lines))
        {
            if (splits.Count >= MaxCachedSplits)
            {
                splits.Clear();
            }

            lines = text.Split('\n');
            splits[text] = lines;
        }

        return lines;
    }
}

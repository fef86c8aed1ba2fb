using System.Numerics;
using Tessera.Desktop.Art;
using Tessera.Platform;

namespace Tessera.Desktop.UI;

/// <summary>
/// A rectangle from its top-left corner, y down: in a graphic's drawing space (screen pixels from the top-left
/// corner of its UI rectangle, before the object's own scale and rotation) or in texels of a texture.
/// </summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool IsEmpty => !(Width > 0f) || !(Height > 0f);

    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>A part of a texture (texels) drawn over a part of a graphic's drawing space.</summary>
public readonly record struct SliceQuad(UiBox Source, UiBox Dest);

/// <summary>
/// The outline of a radial fill written by <see cref="UiGeometry.Radial"/>: the centre, then the boundary points in
/// sweep order. The normals (unit, drawing space) point away from the filled part across the first and the last
/// edge, where the cut is softened.
/// </summary>
public readonly record struct RadialFan(int Count, Vector2 StartNormal, Vector2 EndNormal);

/// <summary>
/// The geometry of UI drawing, free of raylib so it is tested without a window. A graphic is drawn in its own
/// drawing space (see <see cref="UiBox"/>); <see cref="LocalToScreen"/> takes that space to window pixels,
/// applying the layout, the scale and z rotation of the object and its parents around their pivots, the canvas
/// scale and the flip from the engine's lower-left origin to raylib's top-left one.
/// </summary>
public static class UiGeometry
{
    /// <summary>Points of the longest radial fan: the centre, the start, four corners and the end.</summary>
    public const int MaxFanPoints = 7;

    public const int MaxSlices = 9;

    /// <summary>
    /// From a graphic's drawing space to window pixels (top-left origin, y down). <paramref name="layoutRect"/> and
    /// <paramref name="canvasMatrix"/> are the UI rectangle's last layout (canvas units) and its drawing matrix.
    /// </summary>
    public static Matrix3x2 LocalToScreen(Rect layoutRect, Matrix3x2 canvasMatrix, float scaleFactor, float screenHeight)
    {
        float s = scaleFactor > 0f ? scaleFactor : 1f;

        // Drawing space runs down from the rectangle's top edge in pixels; the layout runs up in canvas units.
        var toLayout = new Matrix3x2(1f / s, 0f, 0f, -1f / s, layoutRect.x, layoutRect.YMax);
        var toWindow = new Matrix3x2(s, 0f, 0f, -s, 0f, screenHeight);
        return toLayout * canvasMatrix * toWindow;
    }

    /// <summary>A canvas point (lower-left origin, canvas units) in window pixels (top-left origin).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, float scaleFactor, float screenHeight) =>
        new(canvasPoint.X * scaleFactor, screenHeight - canvasPoint.Y * scaleFactor);

    /// <summary>How much the matrix stretches a unit length, along the more stretched of its two axes.</summary>
    public static float AxisScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>The clockwise rotation on screen, in degrees, that the matrix gives the drawing space's x axis.</summary>
    public static float ScreenRotation(in Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);

    /// <summary>True when the box, placed on screen by the matrix, overlaps the window.</summary>
    public static bool IsOnScreen(in Matrix3x2 m, UiBox box, float screenWidth, float screenHeight)
    {
        var a = Vector2.Transform(new Vector2(box.X, box.Y), m);
        var b = Vector2.Transform(new Vector2(box.X, box.Bottom), m);
        var c = Vector2.Transform(new Vector2(box.Right, box.Bottom), m);
        var d = Vector2.Transform(new Vector2(box.Right, box.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X > 0f && max.Y > 0f && min.X < screenWidth && min.Y < screenHeight;
    }

    /// <summary>The largest box of the given width-to-height ratio inside the box, centred in it.</summary>
    public static UiBox FitAspect(UiBox box, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || box.IsEmpty)
        {
            return box;
        }

        float width = box.Width;
        float height = width / aspect;
        if (height > box.Height)
        {
            height = box.Height;
            width = height * aspect;
        }

        return new UiBox(box.X + (box.Width - width) * 0.5f, box.Y + (box.Height - height) * 0.5f, width, height);
    }

    /// <summary>
    /// The part of the box a horizontal or vertical fill shows: the share <paramref name="amount"/> of it from
    /// the origin (horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top). A radial fill is not clipped.
    /// </summary>
    public static UiBox FillClip(UiBox box, FillMethod method, int origin, float amount)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float width = box.Width * a;
                return origin == 1
                    ? new UiBox(box.Right - width, box.Y, width, box.Height)
                    : new UiBox(box.X, box.Y, width, box.Height);
            }

            case FillMethod.Vertical:
            {
                // Drawing space runs down: the bottom of the box is its larger y.
                float height = box.Height * a;
                return origin == 1
                    ? new UiBox(box.X, box.Y, box.Width, height)
                    : new UiBox(box.X, box.Bottom - height, box.Width, height);
            }

            default:
                return box;
        }
    }

    /// <summary>
    /// Clips a quad's destination to a box and its source by the same share, so the texture is cut rather than
    /// squeezed. False when nothing is left.
    /// </summary>
    public static bool Clip(in SliceQuad quad, UiBox clip, out SliceQuad clipped)
    {
        var d = quad.Dest;
        var s = quad.Source;
        float x0 = MathF.Max(d.X, clip.X);
        float y0 = MathF.Max(d.Y, clip.Y);
        float x1 = MathF.Min(d.Right, clip.Right);
        float y1 = MathF.Min(d.Bottom, clip.Bottom);
        if (!(x1 > x0) || !(y1 > y0) || d.IsEmpty)
        {
            clipped = default;
            return false;
        }

        float texelsPerX = s.Width / d.Width;
        float texelsPerY = s.Height / d.Height;
        clipped = new SliceQuad(
            new UiBox(s.X + (x0 - d.X) * texelsPerX, s.Y + (y0 - d.Y) * texelsPerY, (x1 - x0) * texelsPerX, (y1 - y0) * texelsPerY),
            new UiBox(x0, y0, x1 - x0, y1 - y0));
        return true;
    }

    /// <summary>
    /// Cuts a texture into nine slices over a box: corners <paramref name="borderTexels"/> square in the texture
    /// are drawn <paramref name="cornerPixels"/> square (both shrunk when the box or texture is too small for two),
    /// edges stretch along and the centre both ways. Writes the non-empty slices row by row; returns their count.
    /// </summary>
    public static unsafe int NineSlices(Vector2 textureSize, float borderTexels, UiBox dest, float cornerPixels, SliceQuad[] into)
    {
        float corner = Math.Clamp(cornerPixels, 0f, MathF.Min(dest.Width, dest.Height) * 0.5f);
        float border = Math.Clamp(borderTexels, 0f, MathF.Min(textureSize.X, textureSize.Y) * 0.5f);

        // Pointers, not collection expressions: those go through span helpers compiled at run time.
        float* srcX = stackalloc float[] { 0f, border, textureSize.X - border, textureSize.X };
        float* srcY = stackalloc float[] { 0f, border, textureSize.Y - border, textureSize.Y };
        float* dstX = stackalloc float[] { dest.X, dest.X + corner, dest.Right - corner, dest.Right };
        float* dstY = stackalloc float[] { dest.Y, dest.Y + corner, dest.Bottom - corner, dest.Bottom };

        int count = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var source = new UiBox(srcX[column], srcY[row], srcX[column + 1] - srcX[column], srcY[row + 1] - srcY[row]);
                var target = new UiBox(dstX[column], dstY[row], dstX[column + 1] - dstX[column], dstY[row + 1] - dstY[row]);
                if (!source.IsEmpty && !target.IsEmpty)
                {
                    into[count++] = new SliceQuad(source, target);
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The pie of a radial fill over a box: the share <paramref name="amount"/> of a full turn around the centre,
    /// from the middle of an edge (origin 0 = bottom, 1 = right, 2 = top, 3 = left), clockwise or not as seen on
    /// screen. Angles are taken in the box stretched to a square, so a quarter ends at the middle of the next edge
    /// whatever the box's shape. Writes the centre and the boundary points (at most <see cref="MaxFanPoints"/>) to
    /// <paramref name="points"/>; nothing when the amount is 0.
    /// </summary>
    public static RadialFan Radial(UiBox box, float amount, int origin, bool clockwise, Vector2[] points)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (!(a > 0f) || box.IsEmpty)
        {
            return default;
        }

        // Degrees counter-clockwise from the right, y up, as on screen.
        float start = origin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        float direction = clockwise ? -1f : 1f;
        float sweep = a * 360f;
        float end = start + direction * sweep;

        int count = 0;
        points[count++] = box.Centre;
        points[count++] = OnBox(box, start);

        // Every origin is the middle of an edge, so the corners come 45, 135, 225 and 315 degrees after it.
        for (float corner = 45f; corner < sweep - 1e-3f; corner += 90f)
        {
            points[count++] = OnBox(box, start + direction * corner);
        }

        points[count++] = OnBox(box, end);
        return new RadialFan(count, EdgeNormal(box, start, -direction), EdgeNormal(box, end, direction));
    }

    /// <summary>The top-left corner of a text block of the given size, aligned inside the box.</summary>
    public static Vector2 AlignText(UiBox box, Vector2 textSize, TextAlignment horizontal, VerticalTextAlignment vertical)
    {
        float x = horizontal switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.Right - textSize.X,
            _ => box.X + (box.Width - textSize.X) * 0.5f,
        };
        float y = vertical switch
        {
            VerticalTextAlignment.Top => box.Y,
            VerticalTextAlignment.Bottom => box.Bottom - textSize.Y,
            _ => box.Y + (box.Height - textSize.Y) * 0.5f,
        };
        return new Vector2(x, y);
    }

    /// <summary>Corner radius as a share of a sliced sprite's shorter side (the rasterizer's proportions).</summary>
    public static float CornerShare(SpriteShape shape) =>
        shape is SpriteShape.Panel or SpriteShape.Outline ? SpriteRasterizer.PanelCornerShare : SpriteRasterizer.SquareCornerShare;

    /// <summary>The corner radius, in texels, that the rasterizer paints in a sliced sprite's texture.</summary>
    public static float CornerRadiusTexels(SpriteShape shape, int width, int height)
    {
        int shorter = Math.Min(width, height);
        return shape is SpriteShape.Panel or SpriteShape.Outline
            ? SpriteRasterizer.PanelCornerShare * shorter
            : SpriteRasterizer.SquareCornerShare * MathF.Max(1f, shorter - 2f * SpriteRasterizer.Padding);
    }

    /// <summary>The nine-slice border, in texels, of a sliced sprite's texture: the padding and the whole rounded corner.</summary>
    public static float SliceBorderTexels(SpriteShape shape, int width, int height) =>
        shape is SpriteShape.Panel or SpriteShape.Outline
            ? SpriteRasterizer.PanelBorder(Math.Min(width, height))
            : MathF.Ceiling(CornerRadiusTexels(shape, width, height) + SpriteRasterizer.Padding);

    /// <summary>Shapes drawn in nine slices, whose rounded corners keep their radius at any size.</summary>
    public static bool IsSliced(SpriteShape shape) => shape is SpriteShape.Panel or SpriteShape.Outline or SpriteShape.RoundedSquare;

    /// <summary>The point of the box's outline at an angle (degrees, y up) measured in the box stretched to a square.</summary>
    private static Vector2 OnBox(UiBox box, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        float reach = 1f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        var centre = box.Centre;
        return new Vector2(centre.X + cos * reach * box.Width * 0.5f, centre.Y - sin * reach * box.Height * 0.5f);
    }

    /// <summary>
    /// The unit normal, in drawing space, of the cut from the centre at an angle, on the side of growing angles
    /// (<paramref name="side"/> 1) or shrinking ones (−1).
    /// </summary>
    private static Vector2 EdgeNormal(UiBox box, float degrees, float side)
    {
        float radians = degrees * (MathF.PI / 180f);

        // The normal in the square, carried to the box by the inverse transpose of its stretch (and the y flip).
        var square = new Vector2(-MathF.Sin(radians), MathF.Cos(radians)) * side;
        var local = new Vector2(square.X / box.Width, -square.Y / box.Height);
        float length = local.Length();
        return length > 0f ? local / length : Vector2.Zero;
    }
}

/*
 * Checks the arithmetic that places canvas rectangles, fills, slices and text on a window whose
 * origin is the top-left corner. The first test builds a live scene, lays it out and compares
 * UiGeometry's matrix with the corners the UIRect reports; the others call UiGeometry directly on
 * plain boxes with expected numbers worked out by hand. NineSlices and Radial write into arrays
 * supplied by the caller and return how much they wrote, so their tests read only that part. The
 * slice border test also rasterizes real sprites, since its rule concerns pixels.
 */
using System.Numerics;
using Tessera.Desktop.Art;
using Tessera.Desktop.UI;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.UI;

public class UiGeometryTests
{
    /// <summary>
    /// Absorbs float rounding; it also decides whether a fan point counts as lying on the box
    /// outline.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Twice as wide as high and away from the origin, so a swapped axis or a forgotten offset
    /// changes the result.
    /// </summary>
    private static readonly UiBox Box = new(10f, 20f, 200f, 100f);

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows cover canvas scale, rotation, uneven scale, off-centre pivots and a turned parent,
    /// since each enters the matrix at a different step.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 1f, 1f, 0.5f, 0.5f, 0f)]
    [InlineData(1280, 720, 0f, 1f, 1f, 0.5f, 0.5f, 0f)]
    [InlineData(540, 960, 30f, 1f, 1f, 0.5f, 0.5f, 0f)]
    [InlineData(540, 960, 0f, 1.5f, 0.5f, 0f, 1f, 0f)]
    [InlineData(1280, 720, -75f, 0.8f, 1.2f, 1f, 0f, 0f)]
    [InlineData(540, 960, 20f, 1.2f, 0.9f, 0.3f, 0.7f, 45f)]
    public void Drawing_space_lands_on_the_rectangles_screen_corners_flipped_to_a_top_left_origin(
        int width, int height, float degrees, float scaleX, float scaleY, float pivotX, float pivotY, float parentDegrees)
    {
        var scene = new Scene("corners");
        var host = new HeadlessHost(scene, screenWidth: width, screenHeight: height);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        var parent = scene.CreateObject("Parent", canvas);
        // Stretching the parent makes it as large as the canvas, so the child's anchor (0.25,
        // 0.75) is taken from the full canvas size.
        parent.AddComponent<UIRect>(r => r.StretchToParent());
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, parentDegrees);
        var obj = scene.CreateObject("Thing", parent);
        var rect = obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.25f, 0.75f);
            r.Pivot = new Vector2(pivotX, pivotY);
            r.AnchoredPosition = new Vector2(40f, -60f);
            r.SizeDelta = new Vector2(300f, 120f);
        });
        obj.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        host.Start();
        // Layout must be current before LayoutRect, CanvasMatrix and ScaleFactor are read, because
        // the expected corners and the matrix are both derived from them.
        host.Engine.UI.RefreshLayout();
        float s = canvas.GetComponent<Canvas>()!.ScaleFactor;

        var matrix = UiGeometry.LocalToScreen(rect.LayoutRect, rect.CanvasMatrix, s, height);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);

        // Lower-left, upper-left, upper-right, lower-right; drawing space runs down from the top-left corner.
        float w = rect.LayoutRect.width * s;
        float h = rect.LayoutRect.height * s;
        Vector2[] local = [new(0f, h), new(0f, 0f), new(w, 0f), new(w, h)];
        for (int i = 0; i < 4; i++)
        {
            // The engine measures y up from the bottom, the window down from the top: at height
            // 960 a corner at y 900 belongs at 60.
            var expected = new Vector2(corners[i].X, height - corners[i].Y);
            Near(expected, Vector2.Transform(local[i], matrix), 0.01f);
            // CanvasToScreen takes canvas units, hence the division by the scale that it
            // multiplies back in.
            Near(expected, UiGeometry.CanvasToScreen(corners[i] / s, s, height), 0.01f);
        }

        // The larger axis wins: scales 1.5 and 0.5 give 1.5. The canvas scale does not show up
        // here because the matrix takes drawing space that is already in pixels.
        Assert.Equal(Math.Max(scaleX, scaleY), UiGeometry.AxisScale(matrix), 3);
        if (scaleX == scaleY)
        {
            // Counter-clockwise in the engine is counter-clockwise on screen: a negative clockwise angle.
            Assert.Equal(-(degrees + parentDegrees), UiGeometry.ScreenRotation(matrix), 2);
        }
    }

    /// <summary>
    /// Origin 0 is left or bottom, origin 1 right or top. A quarter of 200 from the right starts at
    /// 210 - 50 = 160; a quarter of 100 from the bottom starts at 120 - 25 = 95. Amounts are
    /// clamped, so 1.5 keeps the whole box and -1 leaves no height. A radial fill returns the box
    /// uncut, as its shape comes from Radial.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10f, 20f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160f, 20f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 10f, 95f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 10f, 20f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 10f, 20f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 1, -1f, 10f, 20f, 200f, 0f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 10f, 20f, 200f, 100f)]
    public void A_fill_keeps_its_share_of_the_box_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var clip = UiGeometry.FillClip(Box, method, origin, amount);

        Assert.Equal(new UiBox(x, y, w, h), clip);
    }

    [Theory]
    [InlineData(0f, 0f, 400f, 200f, 0f, 0f, 64f, 32f, 400f, 200f)] // the clip covers all: unchanged
    [InlineData(100f, 0f, 400f, 200f, 16f, 0f, 48f, 32f, 300f, 200f)] // the left quarter cut away
    [InlineData(0f, 150f, 400f, 100f, 0f, 24f, 64f, 8f, 400f, 50f)] // the bottom quarter kept
    public void Clipping_a_quad_cuts_its_source_by_the_same_share(float cx, float cy, float cw, float ch,
        float sx, float sy, float sw, float sh, float dw, float dh)
    {
        // A 64 x 32 source is drawn at 400 x 200. Cutting 100 of the 400 pixels removes 100 / 400
        // * 64 = 16 texels, which leaves 48 from x 16 on.
        var quad = new SliceQuad(new UiBox(0f, 0f, 64f, 32f), new UiBox(0f, 0f, 400f, 200f));

        Assert.True(UiGeometry.Clip(quad, new UiBox(cx, cy, cw, ch), out var clipped));

        Assert.Equal(new UiBox(sx, sy, sw, sh), clipped.Source);
        Assert.Equal(dw, clipped.Dest.Width);
        Assert.Equal(dh, clipped.Dest.Height);
        // This clip starts exactly at the quad's right edge; sharing an edge leaves no area, so
        // nothing is to be drawn.
        Assert.False(UiGeometry.Clip(quad, new UiBox(400f, 0f, 50f, 50f), out _));
    }

    [Theory]
    [InlineData(400f, 100f, 30f, 30f)]
    [InlineData(1000f, 600f, 30f, 30f)]
    [InlineData(50f, 40f, 30f, 20f)] // too small for two corners of 30: half the shorter side
    public void Nine_slices_keep_their_corners_square_and_stretch_the_rest(float width, float height, float corner, float drawnCorner)
    {
        // The caller owns the buffer, and MaxSlices is the room it must offer.
        var slices = new SliceQuad[UiGeometry.MaxSlices];
        var dest = new UiBox(5f, 7f, width, height);

        int count = UiGeometry.NineSlices(new Vector2(64f, 64f), 20f, dest, corner, slices);

        // Slices without area are left out. In the 50 x 40 case the corners shrink to 20, so the
        // middle row has height 0 and goes: 50 > 40 gives 9, then 9 * 2 / 3 = 6.
        int expectedCount = width > 2 * drawnCorner ? 9 : 6;
        Assert.Equal(height > 2 * drawnCorner ? expectedCount : expectedCount * 2 / 3, count);
        Assert.Equal(new SliceQuad(new UiBox(0f, 0f, 20f, 20f), new UiBox(5f, 7f, drawnCorner, drawnCorner)), slices[0]);
        // The first slice is the upper-left corner and the last the lower-right one, whatever the
        // count. Its source starts at 64 - 20 = 44, as shrinking the drawn corner leaves the
        // texels taken unchanged.
        var last = slices[count - 1];
        Assert.Equal(new UiBox(44f, 44f, 20f, 20f), last.Source);
        Assert.Equal(new UiBox(dest.Right - drawnCorner, dest.Bottom - drawnCorner, drawnCorner, drawnCorner), last.Dest);

        // The slices tile the box without gaps or overlaps.
        float area = 0f;
        // For 50 x 40: four corners of 20 x 20 make 1600, two middle pieces of 10 x 20 make 400,
        // together 2000.
        for (int i = 0; i < count; i++)
        {
            area += slices[i].Dest.Width * slices[i].Dest.Height;
        }

        Assert.Equal(width * height, area, 1);
    }

    [Theory]
    [InlineData(SpriteShape.Panel, 64, 64)]
    [InlineData(SpriteShape.Panel, 256, 256)]
    [InlineData(SpriteShape.RoundedSquare, 64, 64)]
    [InlineData(SpriteShape.RoundedSquare, 128, 48)]
    public void The_slice_border_takes_in_the_whole_rounded_corner(SpriteShape shape, int width, int height)
    {
        var image = SpriteRasterizer.Rasterize(new Sprite("slice", shape, Color.White, width, height), width, height);
        int border = (int)UiGeometry.SliceBorderTexels(shape, width, height);
        // The two borders must leave a middle between them; otherwise the reference row and column
        // below would lie inside a corner.
        Assert.True(border * 2 < Math.Min(width, height));

        // Past the corners the edges are straight: every row of the left edge band matches the middle row,
        // and every column of the top band matches the middle column, so stretching them changes nothing.
        for (int i = 0; i < border; i++)
        {
            for (int y = border; y < height - border; y++)
            {
                Assert.Equal(image.Alpha(i, height / 2), image.Alpha(i, y));
            }

            for (int x = border; x < width - border; x++)
            {
                Assert.Equal(image.Alpha(width / 2, i), image.Alpha(x, i));
            }
        }

        // The border is the transparent padding plus the corner radius, with less than or up to
        // one texel added to reach a whole number.
        Assert.InRange(UiGeometry.CornerRadiusTexels(shape, width, height), border - SpriteRasterizer.Padding - 1f, border - SpriteRasterizer.Padding);
    }

    // Box (10, 20, 200, 100): centre (110, 70); bottom middle (110, 120), left (10, 70), top (110, 20), right (210, 70).
    [Theory]
    [InlineData(0.25f, 0, true, 4, 10f, 70f)] // from the bottom, clockwise on screen: towards the left
    [InlineData(0.25f, 0, false, 4, 210f, 70f)]
    [InlineData(0.5f, 2, true, 5, 110f, 120f)] // from the top round the right side to the bottom
    [InlineData(0.125f, 1, true, 3, 210f, 120f)] // an eighth from the right ends on the lower-right corner
    [InlineData(0.375f, 3, false, 4, 210f, 120f)] // from the left, anticlockwise: down past the lower-left corner
    [InlineData(1f, 3, true, 7, 10f, 70f)] // a full turn ends where it began
    public void A_radial_fill_sweeps_the_box_outline_from_its_origin(float amount, int origin, bool clockwise, int count, float endX, float endY)
    {
        // The fan holds the centre, the start point, the box corners passed on the way and the end
        // point. A quarter from the bottom passes one corner, so 4 points; a full turn passes
        // four, so 7. An end that falls on a corner is not stored twice, which is why the eighth
        // has 3. That eighth reaches the corner though the box is 2 : 1: shares are stretched with
        // the box, while a true 45 degrees would end at (160, 120).
        var points = new Vector2[UiGeometry.MaxFanPoints];

        var fan = UiGeometry.Radial(Box, amount, origin, clockwise, points);

        Assert.Equal(count, fan.Count);
        Near(Box.Centre, points[0]);
        Near(new Vector2(endX, endY), points[count - 1]);
        for (int i = 1; i < count; i++)
        {
            var p = points[i];
            bool onOutline = MathF.Abs(p.X - Box.X) < Tolerance || MathF.Abs(p.X - Box.Right) < Tolerance
                || MathF.Abs(p.Y - Box.Y) < Tolerance || MathF.Abs(p.Y - Box.Bottom) < Tolerance;
            Assert.True(onOutline, $"point {i} {p} is not on the outline");
        }

        // The fan turns one way only: every triangle has the same winding on screen.
        for (int i = 1; i < count - 1; i++)
        {
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            // With y running down, a positive cross product is a clockwise turn. The first case
            // starts with a = (0, 50) and b = (-100, 50): 0 * 50 - 50 * -100 = 5000.
            float cross = a.X * b.Y - a.Y * b.X;
            Assert.True(clockwise ? cross > 0f : cross < 0f, $"triangle {i} turns the wrong way");
        }
    }

    [Fact]
    public void The_soft_edges_of_a_radial_fill_face_away_from_the_filled_part_and_nothing_is_drawn_at_zero()
    {
        var points = new Vector2[UiGeometry.MaxFanPoints];

        // A quarter from the top, clockwise: the filled part is right of the upward cut and above the rightward one.
        var fan = UiGeometry.Radial(Box, 0.25f, 2, true, points);
        Near(new Vector2(-1f, 0f), fan.StartNormal);
        Near(new Vector2(0f, 1f), fan.EndNormal);

        // Anticlockwise the filled part lies left of the upward cut, so the start normal swaps
        // sides; the end cut now runs left, yet the fill is still above it and its normal still
        // points down.
        fan = UiGeometry.Radial(Box, 0.25f, 2, false, points);
        Near(new Vector2(1f, 0f), fan.StartNormal);
        Near(new Vector2(0f, 1f), fan.EndNormal);

        Assert.Equal(0, UiGeometry.Radial(Box, 0f, 0, true, points).Count);
        // A box without width yields no fan even at a full amount.
        Assert.Equal(0, UiGeometry.Radial(new UiBox(0f, 0f, 0f, 10f), 1f, 0, true, points).Count);
    }

    [Theory]
    [InlineData(TextAlignment.Left, VerticalTextAlignment.Top, 10f, 20f)]
    [InlineData(TextAlignment.Center, VerticalTextAlignment.Middle, 70f, 55f)]
    [InlineData(TextAlignment.Right, VerticalTextAlignment.Bottom, 130f, 90f)]
    [InlineData(TextAlignment.Right, VerticalTextAlignment.Top, 130f, 20f)]
    public void Text_is_aligned_inside_its_box(TextAlignment horizontal, VerticalTextAlignment vertical, float x, float y)
    {
        // Text of 80 x 30 in the 200 x 100 box: centred, x is 10 + (200 - 80) / 2 = 70 and y is 20
        // + (100 - 30) / 2 = 55; right and bottom give 210 - 80 = 130 and 120 - 30 = 90.
        Assert.Equal(new Vector2(x, y), UiGeometry.AlignText(Box, new Vector2(80f, 30f), horizontal, vertical));
    }

    [Theory]
    [InlineData(2f, 10f, 20f, 200f, 100f)]
    [InlineData(0.5f, 85f, 20f, 50f, 100f)]
    [InlineData(4f, 10f, 45f, 200f, 50f)]
    [InlineData(0f, 10f, 20f, 200f, 100f)]
    public void Preserving_the_aspect_fits_and_centres(float aspect, float x, float y, float w, float h)
    {
        // Aspect is width over height. At 0.5 the height of 100 allows a width of 50, centred at
        // 10 + 75 = 85; at 4 the width of 200 allows a height of 50. Zero means no usable aspect
        // and returns the box as it is.
        Assert.Equal(new UiBox(x, y, w, h), UiGeometry.FitAspect(Box, aspect));
    }

    [Fact]
    public void Only_boxes_that_reach_into_the_window_are_on_screen()
    {
        var box = new UiBox(0f, 0f, 100f, 50f);

        // At -99 one pixel column still shows; at -100 the box merely touches the edge, which
        // counts as outside.
        Assert.True(UiGeometry.IsOnScreen(Matrix3x2.CreateTranslation(-99f, 0f), box, 540f, 960f));
        Assert.False(UiGeometry.IsOnScreen(Matrix3x2.CreateTranslation(-100f, 0f), box, 540f, 960f));
        Assert.False(UiGeometry.IsOnScreen(Matrix3x2.CreateTranslation(540f, 100f), box, 540f, 960f));
        Assert.False(UiGeometry.IsOnScreen(Matrix3x2.CreateTranslation(10f, 960f), box, 540f, 960f));

        // Turned a quarter about its corner, it hangs above the window's top edge.
        Assert.False(UiGeometry.IsOnScreen(Matrix3x2.CreateRotation(-MathF.PI / 2f) * Matrix3x2.CreateTranslation(200f, 0f), box, 540f, 960f));
    }
}

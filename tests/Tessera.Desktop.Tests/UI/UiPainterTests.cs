/*
 * Runs UiPainter over small canvases and checks what it hands to a recording surface: quads,
 * triangles, text lines and texture requests. A test builds its objects through PaintFixture,
 * calls StepAndPaint, or Paint when no frame has to run in between, and then reads ui.Surface,
 * which holds the latest paint. Objects are placed with y up from their anchor, while recorded
 * positions are window pixels with y down. Most expected numbers use a 1080 x 1920 window, where
 * one canvas unit is one pixel. The last test paints the demo canvas with recording off to measure
 * allocations.
 */
using System.Numerics;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.UI;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.UI;

public class UiPainterTests
{
    /// <summary>
    /// Anchors as fractions of the parent, y up. Unless a pivot is passed, the rectangle also hangs
    /// from this same point of itself, so offsets are measured edge to edge.
    /// </summary>
    private static readonly Vector2 LowerLeft = Vector2.Zero;
    private static readonly Vector2 UpperLeft = new(0f, 1f);

    /// <summary>
    /// A hundredth of a pixel by default; texture coordinates span 0 to 1 and need the tighter
    /// value their caller passes.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Turns a colour channel into the byte expected on the surface: 0.4 gives 102, and 0.5 gives
    /// 127.5, which rounds to 128.
    /// </summary>
    private static byte Byte(float value) => (byte)MathF.Round(value * 255f);

    [Fact]
    public void Canvases_are_drawn_by_ascending_sorting_order_and_graphics_in_hierarchy_order()
    {
        var ui = new PaintFixture();
        // The front canvas is created first on purpose, so creation order alone would give the
        // wrong result.
        var front = ui.AddCanvas("Front", sortingOrder: 5);
        var back = ui.AddCanvas("Back", sortingOrder: -1);
        ui.Add("red", LowerLeft, Vector2.Zero, new Vector2(50f, 50f), front).AddComponent<Image>(i => i.Color = new Color(1f, 0f, 0f));
        var green = ui.Add("green", LowerLeft, Vector2.Zero, new Vector2(50f, 50f), back);
        green.AddComponent<Image>(i => i.Color = new Color(0f, 1f, 0f));
        // Blue is a child of green, so it comes after green but before white, green's next
        // sibling.
        ui.Add("blue", LowerLeft, Vector2.Zero, new Vector2(20f, 20f), green).AddComponent<Image>(i => i.Color = new Color(0f, 0f, 1f));
        ui.Add("white", LowerLeft, Vector2.Zero, new Vector2(50f, 50f), back).AddComponent<Image>();

        ui.StepAndPaint();

        // The quads are told apart by colour; these images have one flat colour, so the first
        // corner stands for the whole quad.
        var order = ui.Surface.Quads.Select(q => (q.Corners[0].Color.R, q.Corners[0].Color.G, q.Corners[0].Color.B)).ToArray();
        Assert.Equal([(0, 255, 0), (0, 0, 255), (255, 255, 255), (255, 0, 0)], order.Select(c => ((int)c.R, (int)c.G, (int)c.B)));
        Assert.Equal(4, ui.Painter.DrawnCount);
    }

    /// <summary>Records, at each call, the order asked for and how many quads the painter had drawn by then.</summary>
    private sealed class RecordingWorld(RecordingSurface surface) : Tessera.Desktop.Rendering.IWorldLayers
    {
        public List<(int Below, int QuadsBefore)> Calls { get; } = new();

        /// <summary>
        /// Draws nothing itself, so the count holds canvas quads alone and tells where in the
        /// sequence the world was asked for.
        /// </summary>
        public void DrawWorldBelow(int order) => Calls.Add((order, surface.Quads.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_world_is_drawn_under_every_canvas_unless_one_sorts_with_it_then_its_higher_orders_come_after_that_canvas(bool sortsWithWorld)
    {
        var ui = new PaintFixture();
        var popups = ui.AddCanvas("Popups", sortingOrder: 15);
        popups.GetComponent<Canvas>()!.SortsWithWorld = sortsWithWorld;
        var top = ui.AddCanvas("Top", sortingOrder: 20);
        // This one sits on the fixture's own canvas, which is drawn before Popups.
        ui.Add("screen", LowerLeft, Vector2.Zero, new Vector2(50f, 50f)).AddComponent<Image>();
        ui.Add("fade", LowerLeft, Vector2.Zero, new Vector2(50f, 50f), popups).AddComponent<Image>();
        ui.Add("top", LowerLeft, Vector2.Zero, new Vector2(50f, 50f), top).AddComponent<Image>();
        var world = new RecordingWorld(ui.Surface);
        ui.Host.Start();
        ui.Host.Step();

        // Painted directly, since the world has to be passed in. With Popups sorting with the
        // world, the order is world below 15, screen, fade, the rest of the world, top: the second
        // call comes after 2 quads. Otherwise a single call covers everything before the first
        // quad.
        ui.Painter.Paint(ui.Host.Engine.UI, ui.Host.Engine.Display, world);

        // Without a canvas sorting with the world, the whole world goes first; with one, the orders below it go
        // first and the rest right after it, under the canvas above it.
        Assert.Equal(sortsWithWorld ? [(15, 0), (int.MaxValue, 2)] : [(int.MaxValue, 0)], world.Calls);
        Assert.Equal(3, ui.Surface.Quads.Count);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void A_rectangle_near_the_top_of_the_canvas_is_drawn_near_the_top_of_the_window(int width, int height)
    {
        var ui = new PaintFixture(width, height);
        // The offset of -30 goes down from the top edge, so the box spans 30 to 80 units below it.
        ui.Add("top", UpperLeft, new Vector2(20f, -30f), new Vector2(100f, 50f)).AddComponent<Image>();

        ui.StepAndPaint();

        float s = ui.Scale;
        var quad = Assert.Single(ui.Surface.Quads).Corners;
        // Corners are recorded as upper-left, lower-left, lower-right, upper-right; the other
        // tests that index into Corners rely on this order. At 540 x 960 the scale is 0.5 and the
        // first corner lands on (10, 15).
        Near(new Vector2(20f, 30f) * s, quad[0].Position);
        Near(new Vector2(20f, 80f) * s, quad[1].Position);
        Near(new Vector2(120f, 80f) * s, quad[2].Position);
        Near(new Vector2(120f, 30f) * s, quad[3].Position);

        // The texture's top row is at the top: images are not upside down.
        Assert.Equal(Vector2.Zero, quad[0].Uv);
        Assert.Equal(Vector2.One, quad[2].Uv);
    }

    [Fact]
    public void A_window_resize_lays_the_canvas_out_again_before_drawing()
    {
        var ui = new PaintFixture(540, 960);
        ui.Add("top right", Vector2.One, new Vector2(-20f, -30f), new Vector2(100f, 50f)).AddComponent<Image>();
        (float Right, float Top) TopRight()
        {
            var (min, max) = ui.Surface.QuadBounds();
            return (max.X, min.Y);
        }

        ui.StepAndPaint();
        // At scale 0.5 the 20 and 30 unit margins become 10 and 15 pixels.
        Assert.Equal((540f - 10f, 15f), TopRight());

        // No StepAndPaint follows the resize, so the new layout has to be in place through
        // painting alone.
        ui.Host.Resize(1280, 720);
        ui.Paint();

        // Read again because the scale follows the window size; the value from before the resize
        // would be stale.
        float s = ui.Scale;
        Assert.Equal(1280f - 20f * s, TopRight().Right, 3);
        Assert.Equal(30f * s, TopRight().Top, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 300f, 100f)]
    [InlineData(1080, 1920, 800f, 400f)]
    [InlineData(1080, 1920, 120f, 600f)]
    [InlineData(540, 960, 300f, 100f)]
    [InlineData(540, 960, 900f, 700f)]
    public void Panel_corners_keep_the_sprites_radius_at_any_size(int width, int height, float rectWidth, float rectHeight)
    {
        var ui = new PaintFixture(width, height);
        var panel = new Sprite("panel", SpriteShape.Panel, Color.White, 100f, 100f);
        ui.Add("panel", LowerLeft, new Vector2(10f, 10f), new Vector2(rectWidth, rectHeight)).AddComponent<Image>(i => i.Sprite = panel);

        ui.StepAndPaint();

        // The corner of a 100-unit panel is 30 units round; its slice adds the anti-aliased rim around it.
        float s = ui.Scale;
        var quads = ui.Surface.Quads;
        // Even the smallest side, 100 units, is longer than two corners of at most 33, so no row
        // or column of slices drops out.
        Assert.Equal(9, quads.Count);
        var corner = quads[0].Corners;
        float cornerSize = corner[3].Position.X - corner[0].Position.X;
        // At scale 0.5 this allows 15 to 16.5 pixels. The bounds depend on the canvas scale and
        // not on the rectangle, which is the point of slicing.
        Assert.InRange(cornerSize, 30f * s, 33f * s);
        Assert.Equal(cornerSize, corner[1].Position.Y - corner[0].Position.Y, 3);

        // Together the slices cover the rectangle exactly.
        var (min, max) = ui.Surface.QuadBounds();
        // The rectangle's top edge is 10 + rectHeight units above the window's bottom: a height of
        // 100 at scale 1 gives y 1920 - 110 = 1810.
        Near(new Vector2(10f * s, height - (10f + rectHeight) * s), min);
        Near(new Vector2((10f + rectWidth) * s, height - 10f * s), max);
    }

    [Fact]
    public void A_panel_too_small_for_its_corners_becomes_a_pill_and_a_rounded_square_keeps_its_own_proportions()
    {
        var ui = new PaintFixture(1080, 1920);
        var panel = new Sprite("panel", SpriteShape.Panel, Color.White, 100f, 100f);
        var square = new Sprite("square", SpriteShape.RoundedSquare, Color.White, 200f, 50f);
        ui.Add("pill", LowerLeft, Vector2.Zero, new Vector2(200f, 40f)).AddComponent<Image>(i => i.Sprite = panel);
        ui.Add("square", UpperLeft, Vector2.Zero, new Vector2(600f, 300f)).AddComponent<Image>(i => i.Sprite = square);

        ui.StepAndPaint();

        var pillCorner = ui.Surface.Quads[0].Corners;
        // Two corners of 30 do not fit into a height of 40, so they shrink to half of it.
        Assert.Equal(20f, pillCorner[3].Position.X - pillCorner[0].Position.X, 3);

        // 16 % of the 50-unit side; its texture keeps the sprite's 4 : 1 shape.
        var squareCorner = ui.Surface.Quads[9].Corners;
        Assert.InRange(squareCorner[3].Position.X - squareCorner[0].Position.X, 8f, 10f);
        var request = ui.Surface.TextureRequests.Single(r => r.Sprite == square);
        // A corner of 8 pixels that makes up 16 % of the short side needs 50 pixels there, and
        // four times as many along the long side: 4 * 8 / 0.16 = 200.
        Assert.True(request.Pixels >= 4 * 8f / UiGeometry.CornerShare(SpriteShape.RoundedSquare));
    }

    [Fact]
    public void Horizontal_and_vertical_fills_cut_the_texture_at_the_fill_amount()
    {
        var ui = new PaintFixture(1080, 1920);
        var fromRight = ui.Add("right", LowerLeft, Vector2.Zero, new Vector2(400f, 100f)).AddComponent<FillImage>(f =>
        {
            f.FillMethod = FillMethod.Horizontal;
            f.FillOrigin = 1;
            f.FillAmount = 0.25f;
        });

        ui.StepAndPaint();

        var quad = Assert.Single(ui.Surface.Quads).Corners;
        // The right quarter of 400 runs from 300 to 400, and its texture coordinates from 0.75 to
        // 1, so the image is cut and not squeezed.
        Near(new Vector2(300f, 1820f), quad[0].Position);
        Near(new Vector2(400f, 1920f), quad[2].Position);
        Assert.Equal(0.75f, quad[0].Uv.X, 4);
        Assert.Equal(1f, quad[2].Uv.X, 4);

        // The same component is changed in place, which shows that fill settings are read afresh
        // at each paint.
        fromRight.FillMethod = FillMethod.Vertical;
        fromRight.FillOrigin = 0;
        fromRight.FillAmount = 0.5f;
        ui.Paint();

        // From the bottom: the lower half on screen, the lower half of the texture.
        quad = Assert.Single(ui.Surface.Quads).Corners;
        Near(new Vector2(0f, 1870f), quad[0].Position);
        Near(new Vector2(400f, 1920f), quad[2].Position);
        Assert.Equal(0.5f, quad[0].Uv.Y, 4);

        // An empty fill produces no quad at all, not one without area.
        fromRight.FillAmount = 0f;
        ui.Paint();
        Assert.Empty(ui.Surface.Quads);
    }

    [Fact]
    public void A_sliced_bar_fills_with_its_rounded_start_and_a_straight_cut()
    {
        var ui = new PaintFixture(1080, 1920);
        var pill = new Sprite("pill", SpriteShape.Panel, Color.White, 100f, 100f);
        ui.Add("bar", LowerLeft, Vector2.Zero, new Vector2(400f, 80f)).AddComponent<FillImage>(f =>
        {
            f.Sprite = pill;
            f.FillMethod = FillMethod.Horizontal;
            // Half of 400 ends at 200. The slices are laid out for the full bar first and cut
            // afterwards, so the rounded start keeps its size however little is filled.
            f.FillAmount = 0.5f;
        });

        ui.StepAndPaint();

        // The left column of slices (round corners) is whole; the middle column is cut at 200 and the right one is gone.
        var quads = ui.Surface.Quads;
        // Two remaining columns times three rows.
        Assert.Equal(6, quads.Count);
        var (min, max) = ui.Surface.QuadBounds();
        Near(new Vector2(0f, 1840f), min);
        Near(new Vector2(200f, 1920f), max);
        var corner = quads[0].Corners;
        Assert.InRange(corner[3].Position.X - corner[0].Position.X, 30f, 33f);
    }

    [Theory]
    [InlineData(0.5f, 3, 2)]
    [InlineData(0.1f, 1, 2)]
    [InlineData(1f, 5, 0)]
    [InlineData(0f, 0, 0)]
    public void A_radial_fill_is_a_textured_pie_with_soft_straight_cuts(float amount, int triangles, int feathers)
    {
        var ui = new PaintFixture(1080, 1920);
        var disc = new Sprite("disc", SpriteShape.Circle, Color.White, 100f, 100f);
        ui.Add("ring", LowerLeft, Vector2.Zero, new Vector2(200f, 200f)).AddComponent<FillImage>(f =>
        {
            f.Sprite = disc;
            f.FillMethod = FillMethod.Radial360;
            // Origin 2 is the top. The fan has two more points than triangles: a half passes two
            // corners, so 5 points and 3 triangles, while a tenth passes none and gives a single
            // triangle.
            f.FillOrigin = 2;
            f.FillAmount = amount;
        });

        ui.StepAndPaint();

        Assert.Equal(triangles, ui.Surface.Triangles.Count);
        // The quads here are the soft strips along the two straight cuts. A full disc has no cut
        // and an empty one nothing to soften, so both have none.
        Assert.Equal(feathers, ui.Surface.Quads.Count);
        foreach (var (texture, corners) in ui.Surface.Triangles)
        {
            // The pie must use the disc's own texture, because its round edge comes from there;
            // the triangles themselves reach out to the square's outline.
            Assert.NotEqual(RecordingSurface.WhiteTexture, texture);
            // All triangles share the rectangle's centre, 100 units in from the left and bottom,
            // which samples the middle of the texture.
            Near(new Vector2(100f, 1820f), corners[0].Position);
            Near(new Vector2(0.5f, 0.5f), corners[0].Uv, 1e-4f);
        }

        foreach (var (_, corners) in ui.Surface.Quads)
        {
            // Opaque along the cut, clear one pixel beyond it.
            Assert.Equal([255, 255, 0, 0], corners.Select(c => (int)c.Color.A));
            // Corners 1 and 2 lie on the cut and on the clear side, so their distance is the
            // strip's width.
            Assert.Equal(1f, Vector2.Distance(corners[1].Position, corners[2].Position), 3);
        }
    }

    [Fact]
    public void A_button_tints_its_graphic_by_its_state_under_the_pointer()
    {
        var ui = new PaintFixture(1080, 1920);
        var obj = ui.Add("button", LowerLeft, new Vector2(100f, 100f), new Vector2(300f, 100f));
        // Red starts at one half so the test can see the tint being multiplied with the image's
        // own colour and not replacing it.
        obj.AddComponent<Image>(i => i.Color = new Color(0.5f, 1f, 1f));
        var button = obj.AddComponent<Button>();
        // The middle of the button in pointer coordinates, which run up from the bottom left: 100
        // + 150 and 100 + 50.
        var centre = new Vector2(250f, 150f);
        (byte Red, byte Alpha) Drawn()
        {
            var color = Assert.Single(ui.Surface.Quads).Corners[0].Color;
            return (color.R, color.A);
        }

        ui.Host.Pointer.MoveTo(new Vector2(900f, 900f));
        // A frame has to run after each pointer change, since the button takes up its state while
        // stepping; painting then shows it.
        ui.StepAndPaint();
        Assert.Equal((Byte(0.5f), (byte)255), Drawn());

        ui.Host.Pointer.MoveTo(centre);
        ui.StepAndPaint();
        Assert.Equal((Byte(0.5f * button.HoverTint.r), (byte)255), Drawn());

        ui.Host.Pointer.Down();
        ui.StepAndPaint();
        Assert.Equal((Byte(0.5f * button.PressedTint.r), (byte)255), Drawn());

        ui.Host.Pointer.Up();
        // The pointer still rests on the button, so this also shows that the disabled tint takes
        // precedence over the hover tint. It is the one state whose alpha is checked against the
        // tint.
        button.Interactable = false;
        ui.StepAndPaint();
        Assert.Equal((Byte(0.5f * button.DisabledTint.r), Byte(button.DisabledTint.a)), Drawn());
    }

    [Fact]
    public void Opacity_groups_fade_their_graphics_and_invisible_or_off_screen_ones_are_skipped()
    {
        var ui = new PaintFixture(1080, 1920);
        var group = ui.Root.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        ui.Add("faded", LowerLeft, Vector2.Zero, new Vector2(100f, 100f)).AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.8f));
        // Its left edge is exactly the window's right edge, so no pixel of it could show.
        ui.Add("gone", LowerLeft, new Vector2(1080f, 0f), new Vector2(100f, 100f)).AddComponent<Image>();
        // Placed 300 units below the bottom and 100 high, it lies wholly outside the window.
        var label = ui.Add("label", LowerLeft, new Vector2(0f, -300f), new Vector2(400f, 100f)).AddComponent<UIText>(t => t.Text = "below");

        ui.StepAndPaint();

        var quad = Assert.Single(ui.Surface.Quads).Corners;
        // The group's alpha multiplies the image's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(Byte(0.4f), quad[0].Color.A);
        Assert.Empty(ui.Surface.Texts);

        // With the label moved into view, a zero group alpha is the remaining reason for it to be
        // skipped.
        label.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0f, 300f);
        group.Alpha = 0f;
        ui.Paint();

        Assert.Empty(ui.Surface.Quads);
        Assert.Empty(ui.Surface.Texts);
        Assert.Equal(0, ui.Painter.DrawnCount);
    }

    [Fact]
    public void Texts_are_aligned_in_their_rectangle_at_the_canvas_scale()
    {
        // Scale 0.5: the 600 x 200 rectangle is 300 x 100 pixels with its top-left corner at (50, 760).
        var ui = new PaintFixture(540, 960);
        var text = ui.Add("text", LowerLeft, new Vector2(100f, 200f), new Vector2(600f, 200f)).AddComponent<UIText>(t =>
        {
            t.Text = "abcd";
            t.FontSize = 40f;
            t.Alignment = TextAlignment.Right;
            t.VerticalAlignment = VerticalTextAlignment.Bottom;
            t.Bold = true;
            t.Color = new Color(1f, 0.5f, 0f);
        });

        ui.StepAndPaint();

        // 20 pixels high, 4 characters of 10 pixels.
        var drawn = Assert.Single(ui.Surface.Texts);
        // The font is scaled with the canvas, 40 to 20. The line is 40 pixels wide in a box from
        // (50, 760) to (350, 860), so its top-left corner is (350 - 40, 860 - 20).
        Assert.Equal(("abcd", new Vector2(310f, 840f), 0f, 20f, true), (drawn.Text, drawn.TopLeft, drawn.Rotation, drawn.Size, drawn.Bold));
        Assert.Equal(new Color(1f, 0.5f, 0f), drawn.Color);

        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = VerticalTextAlignment.Middle;
        ui.Paint();
        // Centred: 50 + (300 - 40) / 2 = 180 and 760 + (100 - 20) / 2 = 800.
        Assert.Equal(new Vector2(180f, 800f), ui.Surface.Texts[0].TopLeft);

        // Lines are aligned one by one; the block is placed as a whole.
        text.Text = "ab\ncdef";
        text.Alignment = TextAlignment.Right;
        text.VerticalAlignment = VerticalTextAlignment.Top;
        ui.Paint();
        Assert.Equal(
            [("ab", new Vector2(330f, 760f)), ("cdef", new Vector2(310f, 783f))],
            ui.Surface.Texts.Select(t => (t.Text, t.TopLeft)));
    }

    [Fact]
    public void Scaled_and_turned_objects_are_drawn_around_their_pivot()
    {
        var ui = new PaintFixture(1080, 1920);
        var obj = ui.Add("turned", LowerLeft, new Vector2(500f, 500f), new Vector2(200f, 100f), pivot: new Vector2(0.5f, 0.5f));
        obj.AddComponent<Image>();
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        obj.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Stretching replaces the zero size passed to Add, so the label fills its parent and
        // inherits its turn and scale.
        ui.Add("label", Vector2.Zero, Vector2.Zero, Vector2.Zero, obj).GetComponent<UIRect>()!.StretchToParent();
        obj.Transform.GetChild(0).SceneObject.AddComponent<UIText>(t =>
        {
            t.Text = "ab";
            t.FontSize = 40f;
        });

        ui.StepAndPaint();

        // A quarter turn anticlockwise about the centre (500, 1920 - 500 on screen), one and a half times larger.
        var quad = Assert.Single(ui.Surface.Quads).Corners;
        var centre = new Vector2(500f, 1420f);
        // Scaled, the box is 300 x 150, so its upper-left corner is (-150, -75) from the centre. A
        // quarter turn anticlockwise with y down sends (x, y) to (y, -x), which gives (-75, 150).
        Near(centre + new Vector2(-75f, 150f), quad[0].Position);
        Near(centre + new Vector2(75f, -150f), quad[2].Position);

        var text = Assert.Single(ui.Surface.Texts);
        // Screen angles count clockwise, so 90 degrees anticlockwise is -90. The size is the font
        // size times the object's scale, 40 * 1.5.
        Assert.Equal(-90f, text.Rotation, 3);
        Assert.Equal(60f, text.Size, 3);

        // The line's top-left corner, 20 pixels left of and above the centre, grows to 30 and turns with the rest.
        Near(centre + new Vector2(-30f, 30f), text.TopLeft);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void A_mirrored_text_still_reads_left_to_right_in_its_place(float scaleX, float scaleY)
    {
        var ui = new PaintFixture(1080, 1920);
        // The centre pivot keeps the mirrored rectangle on the same spot of the screen, so both
        // rows expect the same corner.
        var obj = ui.Add("mirrored", LowerLeft, new Vector2(100f, 100f), new Vector2(200f, 100f), pivot: new Vector2(0.5f, 0.5f));
        obj.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        obj.AddComponent<UIText>(t =>
        {
            t.Text = "ab";
            t.FontSize = 40f;
            t.Alignment = TextAlignment.Left;
            t.VerticalAlignment = VerticalTextAlignment.Top;
        });

        ui.StepAndPaint();

        // Upright at the top-left corner of the rectangle, centred on (100, 100): (0, 1920 - 150) on screen.
        var text = Assert.Single(ui.Surface.Texts);
        // Neither flip may appear as a half turn: the text is placed from the rectangle's
        // upper-left corner as seen on screen.
        Assert.Equal(0f, text.Rotation, 3);
        Near(new Vector2(0f, 1770f), text.TopLeft);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_textures_are_made_for_the_display_scale()
    {
        var ui = new PaintFixture(1080, 1920);
        // A display scale of 2 leaves positions as they are and raises the texture size alone: the
        // disc covers 100 pixels and asks for 200.
        ui.Host.Engine.Display.Scale = 2f;
        var disc = new Sprite("disc", SpriteShape.Circle, Color.White, 1f, 1f);
        ui.Add("disc", LowerLeft, Vector2.Zero, new Vector2(400f, 100f)).AddComponent<Image>(i =>
        {
            i.Sprite = disc;
            i.PreserveAspect = true;
        });

        ui.StepAndPaint();

        var (min, max) = ui.Surface.QuadBounds();
        // A square sprite in 400 x 100 becomes 100 x 100, centred with (400 - 100) / 2 = 150 on
        // either side.
        Near(new Vector2(150f, 1820f), min);
        Near(new Vector2(250f, 1920f), max);
        Assert.Equal(200f, Assert.Single(ui.Surface.TextureRequests).Pixels, 3);
    }

    [Fact]
    public void Painting_the_demo_canvas_allocates_nothing_once_warm()
    {
        var scene = new Scene("demo");
        using (scene.BeginBuild())
        {
            DemoCanvas.Build(scene);
        }

        var host = new HeadlessHost(scene, screenWidth: 540, screenHeight: 960).Start();
        // Recording would grow lists during painting and count as allocation, so it is switched
        // off.
        var surface = new RecordingSurface { Recording = false };
        var painter = new UiPainter(surface);
        var engine = host.Engine;

        long allocated = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // The pointer sweeps over the Play button and back, so its tint changes too.
            host.Pointer.MoveTo(new Vector2(60f + frame % 200, 80f));
            host.Step();
            // Read right around Paint and for this thread alone, so allocations made by the step
            // or by other threads stay out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            painter.Paint(engine.UI, engine.Display);
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The first 60 frames may fill caches and buffers; the 540 after them must allocate
            // nothing.
            if (frame >= 60)
            {
                allocated += after - before;
            }
        }

        // Guards the zero below: a painter that drew nothing would allocate nothing either.
        Assert.True(painter.DrawnCount >= 12, $"only {painter.DrawnCount} graphics drawn");
        Assert.Equal(0, allocated);
    }
}

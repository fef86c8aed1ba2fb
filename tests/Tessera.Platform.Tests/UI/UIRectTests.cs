/*
 * Checks how anchors, pivot, offsets and the canvas scale turn into rectangles and corners. Some
 * tests call ComputeRect on a bare UIRect with a given parent, which needs no scene. The others
 * build a UiFixture and read the results through the hierarchy, the transform or the window size.
 * Expected values are in canvas units with y upwards, and the reference canvas is 1080x1920.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.UI;

public class UIRectTests
{
    /// <summary>
    /// The size is the anchor span times the parent size plus sizeDelta, and the pivot point is
    /// placed by anchoredPosition. In the fifth row the anchors span the whole parent, so the size
    /// is 1000 - 40 by 2000 - 60 = 960x1940, and centring it gives (20, 30). Anchors and pivots are
    /// binary fractions, which lets the tests compare floats exactly.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, parent, expected
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 200), new Rect(0, 0, 1000, 2000), new Rect(450, 900, 100, 200) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 200), new Rect(100, 200, 1000, 2000), new Rect(550, 1100, 100, 200) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new Rect(0, 0, 1000, 2000), new Rect(20, 1920, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-40, -60), new(300, 120), new Rect(0, 0, 1000, 2000), new Rect(660, 1820, 300, 120) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -60), new Rect(0, 0, 1000, 2000), new Rect(20, 30, 960, 1940) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-100, 80), new Rect(0, 0, 1000, 2000), new Rect(50, 10, 900, 80) },
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), new(10, 10), Vector2.Zero, new Rect(0, 0, 1000, 2000), new Rect(260, 510, 500, 1000) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect parent, Rect expected)
    {
        var rect = new UIRect { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, SizeDelta = size };

        Assert.Equal(expected, rect.ComputeRect(parent));

        // The corner offsets describe the same rectangle.
        var min = parent.Min + anchorMin * parent.Size + rect.OffsetMin;
        // Each offset is measured from its own anchor corner. For the fifth row OffsetMax is (-20,
        // -30), so the upper corner is (980, 1970), matching 20 + 960 and 30 + 1940.
        var max = parent.Min + anchorMax * parent.Size + rect.OffsetMax;
        Assert.Equal(expected, Rect.FromMinMax(min, max));
    }

    [Fact]
    public void Setting_one_corner_offset_keeps_the_other_corner()
    {
        // The pivot is off-centre on purpose: changing one corner then has to adjust the size and
        // the anchored position by unequal shares to leave the other corner in place.
        var rect = new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.25f, 0.75f) };
        rect.OffsetMax = new Vector2(-10, -80);
        rect.OffsetMin = new Vector2(30, 120);

        Assert.Equal(new Vector2(-10, -80), rect.OffsetMax);
        Assert.Equal(new Vector2(30, 120), rect.OffsetMin);
        // The size delta is OffsetMax minus OffsetMin: -10 - 30 = -40 and -80 - 120 = -200.
        Assert.Equal(new Vector2(-40, -200), rect.SizeDelta);
        Assert.Equal(new Rect(30, 120, 960, 1800), rect.ComputeRect(new Rect(0, 0, 1000, 2000)));
    }

    [Fact]
    public void Nested_rectangles_follow_their_parents_and_the_window()
    {
        var ui = new UiFixture(540, 960);
        var panel = ui.Add("panel", place: r =>
        {
            r.AnchorMin = new Vector2(0, 0);
            r.AnchorMax = new Vector2(1, 0.5f);
            r.OffsetMin = new Vector2(40, 40);
            r.OffsetMax = new Vector2(-40, 0);
        });
        var child = ui.Add("child", panel.SceneObject, r => r.SizeDelta = new Vector2(200, 100));

        // 540x960 is the reference ratio at half size: the canvas stays 1080x1920 units.
        Assert.Equal(new Rect(40, 40, 1000, 920), panel.Rect);
        // The child is centred in the panel, not in the canvas: 40 + 500 - 100 = 440 and 40 + 460
        // - 50 = 450.
        Assert.Equal(new Rect(440, 450, 200, 100), child.Rect);

        // The rectangles are read straight after the resize with no frame in between, so they must
        // follow the window without a step. The panel's margins stay fixed in canvas units, 80
        // across and 40 at the bottom, while the rest stretches.
        ui.Host.Resize(1080, 1080);
        float scale = ui.Canvas.ScaleFactor;
        Assert.Equal(1080 / scale, panel.Rect.width + 80, 3);
        Assert.Equal(1080 / scale * 0.5f - 40, panel.Rect.height, 3);
    }

    [Fact]
    public void Scale_and_rotation_turn_the_corners_around_the_pivot()
    {
        var ui = new UiFixture();
        var rect = ui.Add("box", place: r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(100, 100);
            r.SizeDelta = new Vector2(200, 100);
        });
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        rect.Transform.LocalScale = new Vector3(2, 1, 1);

        // The corners come as lower-left, upper-left, upper-right and lower-right, named before
        // rotation. The upper-right one is (400, 100) from the pivot after scaling; the quarter
        // turn makes that (-100, 400), which lands on (0, 500).
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCanvasCorners(corners);

        // Scaled to 400 wide about (100, 100), then turned a quarter counter-clockwise about the same point.
        AssertNear(new Vector2(100, 100), corners[0]);
        AssertNear(new Vector2(0, 100), corners[1]);
        AssertNear(new Vector2(0, 500), corners[2]);
        AssertNear(new Vector2(100, 500), corners[3]);
    }

    /// <summary>
    /// Match 0 follows the width, 1280 / 1080, and match 1 the height, 720 / 1920 = 0.375. Halfway
    /// the blend is geometric: the square root of 1.1852 * 0.375 is 0.6667, where a plain average
    /// would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 0.375f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    public void The_canvas_scale_blends_width_and_height(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, ui.Canvas.Size.X, 2);
    }

    /// <summary>
    /// Fitting takes the smaller of the two ratios. At 540x1170 these are 0.5 and about 0.609, so
    /// the scale is 0.5 and the canvas grows to 1080x2340: the spare room extends the canvas and no
    /// part of the reference area is cut off.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(540, 1170, 0.5f)]
    public void A_canvas_that_fits_its_reference_keeps_the_whole_reference_area_in_the_window(int width, int height, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.FitReference = true;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.True(ui.Canvas.Size.X >= 1080f - 0.01f && ui.Canvas.Size.Y >= 1920f - 0.01f);
    }

    /// <summary>
    /// Rotation goes through rounded trigonometry, so corners are compared by distance and not for
    /// exact equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}

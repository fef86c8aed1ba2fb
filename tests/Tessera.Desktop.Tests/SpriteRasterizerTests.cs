/*
 * Checks how SpriteRasterizer turns a Sprite description into RGBA pixels, and the shape functions
 * that Icons hands out. The tests rasterize a sprite, usually at 64 by 64 through Paint, then
 * probe chosen pixels, count covered ones or compare two whole images. Limits are loose where
 * anti-aliasing blurs an edge and exact where a pixel must be fully clear or fully opaque. The
 * size rules, PixelSize and BucketFor, are tested by their numbers alone.
 */
using System.Numerics;
using Tessera.Desktop.Art;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

[SharesNoProcessState]
public class SpriteRasterizerTests
{
    private const int Size = 64;

    /// <summary>
    /// The sprite's own size is the pixel size divided by 64, so its ratio matches the image: 128
    /// by 32 gives a sprite of 2 by 0.5. The fixed colour 0x3FA9E0 is also what the transparent
    /// pixel test expects to read back.
    /// </summary>
    private static RgbaImage Paint(SpriteShape shape, string? text = null, int width = Size, int height = Size) =>
        SpriteRasterizer.Rasterize(new Sprite("test", shape, Color.FromRgb(0x3FA9E0), width / (float)Size, height / (float)Size) { Text = text }, width, height);

    [Theory]
    [InlineData(SpriteShape.Block)]
    [InlineData(SpriteShape.HexBlock)]
    [InlineData(SpriteShape.RoundedSquare)]
    [InlineData(SpriteShape.Hexagon)]
    [InlineData(SpriteShape.Circle)]
    [InlineData(SpriteShape.Panel)]
    public void Shapes_are_opaque_in_the_middle_and_anti_aliased_at_the_edge(SpriteShape shape)
    {
        var image = Paint(shape);

        Assert.Equal(255, image.Alpha(Size / 2, Size / 2));
        Assert.Equal(0, image.Alpha(0, Size / 2));

        // Walking in from the left edge along the middle row, alpha climbs through partial values.
        var row = Enumerable.Range(0, Size / 2).Select(x => image.Alpha(x, Size / 2)).ToArray();
        Assert.Contains(row, a => a is > 0 and < 255);
        // The row equals its own sorted copy only if alpha never drops on the way in; equal
        // neighbours are allowed.
        Assert.Equal(row.Order(), row);
    }

    [Theory]
    [InlineData(SpriteShape.Block)]
    [InlineData(SpriteShape.RoundedSquare)]
    public void Rounded_squares_leave_their_corners_empty_but_fill_their_sides(SpriteShape shape)
    {
        var image = Paint(shape);

        foreach (var (x, y) in new[] { (1, 1), (Size - 2, 1), (1, Size - 2), (Size - 2, Size - 2) })
        {
            Assert.Equal(0, image.Alpha(x, y));
        }

        // Two pixels in from the middle of a side the shape is already solid, so any margin and
        // the soft edge must fit within the first two pixels.
        Assert.Equal(255, image.Alpha(2, Size / 2));
        Assert.Equal(255, image.Alpha(Size / 2, 2));
    }

    [Theory]
    [InlineData(SpriteShape.HexBlock)]
    [InlineData(SpriteShape.Hexagon)]
    public void Hexagons_are_pointy_top(SpriteShape shape)
    {
        var image = Paint(shape);
        // Counts the pixels of a row that are more than half opaque, so the soft edge pixels do
        // not blur the comparison of widths.
        int Span(int y) => Enumerable.Range(0, Size).Count(x => image.Alpha(x, y) > 127);

        // A point at the top and bottom: rows near them are narrow, the middle row is the widest.
        Assert.True(Span(4) < Span(Size / 2) * 0.35, $"row 4 spans {Span(4)}, the middle {Span(Size / 2)}");
        // Row 59 is row 4 mirrored, as the rows run from 0 to 63.
        Assert.True(Span(Size - 5) < Span(Size / 2) * 0.35);
        Assert.True(image.Alpha(Size / 2, 2) > 127, "the top corner reaches the top of the image");

        // Vertical sides: the widest span holds over a tall band around the middle.
        Assert.Equal(Span(Size / 2), Span(Size / 2 - 10));
        // Rows 22 and 42 lie within the vertical sides, which on a pointy-top hexagon take up the
        // middle half of the height, here about rows 16 to 48.
        Assert.Equal(Span(Size / 2), Span(Size / 2 + 10));
    }

    [Fact]
    public void A_block_is_lit_from_the_top_left()
    {
        var image = Paint(SpriteShape.Block);
        int Brightness(int x, int y)
        {
            var (r, g, b, _) = image.Pixel(x, y);
            return r + g + b;
        }

        // Points on the rim, mirrored across the centre.
        Assert.True(Brightness(4, Size / 2) > Brightness(Size - 5, Size / 2));
        Assert.True(Brightness(Size / 2, 4) > Brightness(Size / 2, Size - 5));
    }

    [Fact]
    public void Transparent_pixels_keep_the_shape_colour_so_filtering_adds_no_dark_fringe()
    {
        var image = Paint(SpriteShape.Circle);
        var (r, g, b, a) = image.Pixel(0, 0);

        Assert.Equal(0, a);
        // Bilinear filtering blends the colour of clear neighbours into the edge, so black stored
        // under zero alpha would show as a dark rim.
        Assert.Equal((0x3F, 0xA9, 0xE0), (r, g, b));
    }

    [Fact]
    public void The_hand_points_up_with_its_fingertip_where_the_game_places_it_and_its_outline_reaches_past_it()
    {
        // An icon is a function of a point in a square from -1 to 1 with y pointing up; it is
        // negative inside the shape and positive outside.
        Assert.True(Icons.TryGet("hand", out var hand));
        Assert.True(Icons.TryGet("hand_outline", out var outline));
        // The game and the icon each hold their own copy of the tip. If only one is changed, the
        // finger points beside its target.
        Assert.Equal(Icons.HandTip, Tessera.Game.TutorialBuilder.HandTip);

        // Just below the tip is the finger; just above it, nothing but the outline; further up, nothing.
        Assert.True(hand(Icons.HandTip - new Vector2(0f, 0.05f)) < 0f);
        Assert.True(hand(Icons.HandTip + new Vector2(0f, 0.03f)) > 0f);
        Assert.True(outline(Icons.HandTip + new Vector2(0f, 0.03f)) < 0f);
        Assert.True(outline(Icons.HandTip + new Vector2(0f, 0.15f)) > 0f);

        // The whole outline stays inside the icon's square.
        for (float a = -1f; a <= 1f; a += 0.05f)
        {
            // Points 0.05 apart along all four edges must lie outside the shape, since whatever
            // crossed an edge would be cut off in the image.
            Assert.True(outline(new Vector2(a, 1f)) > 0f && outline(new Vector2(a, -1f)) > 0f);
            Assert.True(outline(new Vector2(1f, a)) > 0f && outline(new Vector2(-1f, a)) > 0f);
        }
    }

    [Theory]
    [InlineData(SpriteShape.Block)]
    [InlineData(SpriteShape.HexBlock)]
    [InlineData(SpriteShape.RoundedSquare)]
    [InlineData(SpriteShape.Hexagon)]
    public void A_glyph_recolours_the_middle_of_a_block_and_leaves_its_outline_alone(SpriteShape shape)
    {
        var plain = SpriteRasterizer.Rasterize(new Sprite("plain", shape, Color.FromRgb(0xF0E442)), Size, Size);
        foreach (var glyph in Enum.GetValues<SpriteGlyph>().Where(g => g != SpriteGlyph.None))
        {
            var marked = SpriteRasterizer.Rasterize(new Sprite("marked", shape, Color.FromRgb(0xF0E442)) { Glyph = glyph }, Size, Size);
            int changed = 0;
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    // Alpha must match at each pixel, so a glyph may change colours but never the
                    // silhouette.
                    Assert.Equal(plain.Alpha(x, y), marked.Alpha(x, y));
                    changed += plain.Pixel(x, y) == marked.Pixel(x, y) ? 0 : 1;
                }
            }

            // A small mark: some of the block, far from all of it; on a light colour it is dark.
            Assert.InRange(changed, Size * Size / 50, Size * Size / 4);
            Assert.True(Darkest(marked) < Darkest(plain) - 150, $"{glyph} is not darker");
        }
    }

    [Fact]
    public void Each_glyph_has_a_shape_of_its_own()
    {
        var glyphs = Enum.GetValues<SpriteGlyph>().Where(g => g != SpriteGlyph.None).ToArray();
        var images = glyphs.Select(g => SpriteRasterizer.Rasterize(new Sprite(g.ToString(), SpriteShape.RoundedSquare, Color.FromRgb(0x0072B2)) { Glyph = g }, Size, Size)).ToArray();
        for (int i = 0; i < images.Length; i++)
        {
            for (int j = i + 1; j < images.Length; j++)
            {
                // Compares the raw pixel data, and j starts after i so that each pair is compared
                // once and no image with itself.
                Assert.False(images[i].Pixels.AsSpan().SequenceEqual(images[j].Pixels), $"{glyphs[i]} and {glyphs[j]} look the same");
            }
        }
    }

    /// <summary>The darkest pixel of the middle half of the image, as r + g + b.</summary>
    private static int Darkest(RgbaImage image)
    {
        int darkest = int.MaxValue;
        // Covers rows and columns 16 to 47, which keeps the shaded rim from being taken for the
        // glyph.
        for (int y = Size / 4; y < Size * 3 / 4; y++)
        {
            for (int x = Size / 4; x < Size * 3 / 4; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                darkest = Math.Min(darkest, r + g + b);
            }
        }

        return darkest;
    }

    [Fact]
    public void An_outline_is_a_panel_border_alone_clear_inside_and_square_for_nine_slicing()
    {
        const int side = 256;
        var image = Paint(SpriteShape.Outline, width: side, height: side);
        // The border is a share of the corner, which is itself a share of the side, so the product
        // is the border's thickness in pixels.
        float band = Sprite.OutlineShare * Sprite.PanelCornerShare * side;

        // Down the middle and across it: a band of the border at the edge, nothing inside it.
        var down = Enumerable.Range(0, side / 2).Select(y => image.Alpha(side / 2, y)).ToList();
        var across = Enumerable.Range(0, side / 2).Select(x => image.Alpha(x, side / 2)).ToList();
        foreach (var line in new[] { down, across })
        {
            int opaque = line.Count(a => a > 240);
            // The range gives way by two pixels below and one above, because soft pixels on both
            // sides of the border may miss the threshold of 240.
            Assert.InRange(opaque, (int)band - 2, (int)band + 1);
            // The count alone would also accept a border further in, so one opaque pixel must lie
            // among the first eight.
            Assert.True(line.Take(8).Any(a => a > 240), "no border at the edge");
            Assert.All(line.Skip((int)band + 6), a => Assert.Equal(0, a));
        }

        // Its corner is round: the image's very corner stays clear.
        Assert.Equal(0, image.Alpha(2, 2));
        Assert.Equal((128, 128), SpriteRasterizer.PixelSize(new Sprite("o", SpriteShape.Outline, Color.White, 4f, 1f), 128));
    }

    [Fact]
    public void A_glow_fades_from_the_centre_to_nothing()
    {
        var image = Paint(SpriteShape.Glow);

        // The exact centre falls between pixels 31 and 32, so the brightest pixel need not reach
        // 255.
        Assert.True(image.Alpha(Size / 2, Size / 2) > 240);
        // Column 48 is halfway from the centre to the right edge, where the glow must be partly
        // faded.
        Assert.True(image.Alpha(Size / 2 + 16, Size / 2) is > 20 and < 220);
        Assert.Equal(0, image.Alpha(1, Size / 2));
    }

    [Fact]
    public void Every_known_icon_draws_something_and_an_unknown_one_falls_back_to_a_circle()
    {
        // The extra name is tested whether or not Icons.Names lists it.
        foreach (var name in Icons.Names.Append("speaker_off"))
        {
            var image = Paint(SpriteShape.Icon, name);
            int opaque = CountOpaque(image);
            Assert.True(opaque > Size * Size / 20, $"icon '{name}' covers only {opaque} pixels");
            Assert.True(opaque < Size * Size * 0.8, $"icon '{name}' fills the whole image");
        }

        Assert.False(Icons.TryGet("no-such-icon", out _));
        // Two different unknown names must cover the same number of pixels, so the fallback does
        // not depend on the name.
        Assert.Equal(CountOpaque(SpriteRasterizer.Rasterize(new Sprite("c", SpriteShape.Icon, Color.White) { Text = "no-such-icon" }, Size, Size)),
                     CountOpaque(SpriteRasterizer.Rasterize(new Sprite("c", SpriteShape.Icon, Color.White) { Text = "another-unknown" }, Size, Size)));
    }

    [Fact]
    public void A_wide_sprite_keeps_its_ratio_and_a_panel_stays_square_for_nine_slicing()
    {
        // The longer side gets the full 128 pixels and the other follows the ratio: 128 / 4 = 32.
        Assert.Equal((128, 32), SpriteRasterizer.PixelSize(new Sprite("w", SpriteShape.RoundedSquare, Color.White, 4f, 1f), 128));
        Assert.Equal((32, 128), SpriteRasterizer.PixelSize(new Sprite("t", SpriteShape.RoundedSquare, Color.White, 1f, 4f), 128));
        Assert.Equal((128, 128), SpriteRasterizer.PixelSize(new Sprite("p", SpriteShape.Panel, Color.White, 4f, 1f), 128));

        var wide = Paint(SpriteShape.RoundedSquare, width: 128, height: 32);
        Assert.Equal(255, wide.Alpha(8, 16));
        Assert.Equal(0, wide.Alpha(1, 1));
    }

    /// <summary>
    /// The cases sit on both sides of a step: 16 stays 16 while 16.5 goes to 32. Zero and NaN must
    /// give the smallest size, and NaN needs care because each ordered comparison with it is false.
    /// Above the top, 5000 is held at 1024.
    /// </summary>
    [Theory]
    [InlineData(0f, 16)]
    [InlineData(float.NaN, 16)]
    [InlineData(10f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 32)]
    [InlineData(90f, 128)]
    [InlineData(128f, 128)]
    [InlineData(5000f, 1024)]
    public void Texture_sizes_round_up_to_a_power_of_two_within_limits(float pixels, int bucket)
    {
        Assert.Equal(bucket, SpriteRasterizer.BucketFor(pixels));
    }

    /// <summary>
    /// Counts pixels more than half opaque over the image's own width and height, which makes it a
    /// measure of covered area that soft edges hardly shift.
    /// </summary>
    private static int CountOpaque(RgbaImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (image.Alpha(x, y) > 127)
                {
                    count++;
                }
            }
        }

        return count;
    }
}

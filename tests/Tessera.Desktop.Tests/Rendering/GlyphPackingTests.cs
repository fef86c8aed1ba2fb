using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// The glyph atlas layout: every glyph inside the atlas with its padding, no two padded glyphs on each other, sides
/// powers of two, and no larger than it has to be; then the coverage copied to where the layout says.
/// </summary>
public sealed class GlyphPackingTests
{
    private const int Padding = 4;

    public static TheoryData<string, int[], int[]> Sets => new()
    {
        // Like a face's glyph set at the normal size: a few wide, most narrow, heights from accents to brackets.
        { "glyph set", Sizes(124, 3, 62, 17), Sizes(124, 0, 96, 31) },
        { "one glyph", [40], [70] },
        { "empty glyphs among others", [0, 30, 0, 12, 0], [0, 50, 96, 8, 0] },
        { "one glyph wider than the rest together", [500, 5, 5, 5], [10, 90, 90, 90] },
        { "tall boxes", Sizes(40, 8, 12, 5), Sizes(40, 180, 250, 7) },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_lies_inside_the_atlas_with_its_padding_and_apart_from_the_others(string set, int[] widths, int[] heights)
    {
        var (x, y, width, height) = Layout(widths, heights);

        Assert.True(BitOperations.IsPow2(width) && BitOperations.IsPow2(height), $"{set}: atlas {width}x{height}");
        for (int i = 0; i < widths.Length; i++)
        {
            Assert.True(x[i] >= Padding && y[i] >= Padding && x[i] + widths[i] + Padding <= width && y[i] + heights[i] + Padding <= height,
                $"{set}: glyph {i} at {x[i]},{y[i]} ({widths[i]}x{heights[i]}) leaves the {width}x{height} atlas or its padding");
            for (int j = 0; j < i; j++)
            {
                bool apart = x[i] + widths[i] + Padding <= x[j] - Padding || x[j] + widths[j] + Padding <= x[i] - Padding
                    || y[i] + heights[i] + Padding <= y[j] - Padding || y[j] + heights[j] + Padding <= y[i] - Padding;
                Assert.True(apart, $"{set}: glyphs {j} and {i} overlap, padding included");
            }
        }
    }

    [Theory]
    [InlineData(16, 24, 128, 128)] // 32 by 32 padded: four rows of four fill the atlas exactly
    [InlineData(8, 24, 64, 128)] // half of that: half the atlas, not a square one half empty
    [InlineData(17, 24, 128, 256)] // one glyph more needs the next size up
    [InlineData(3, 120, 256, 256)] // no smaller than 128 by 512 or 512 by 128, and squarer
    [InlineData(1, 120, 128, 128)]
    public void The_atlas_is_the_smallest_power_of_two_that_holds_the_glyphs(int count, int side, int expectedWidth, int expectedHeight)
    {
        var sizes = Enumerable.Repeat(side, count).ToArray();

        var (_, _, width, height) = Layout(sizes, sizes);

        Assert.Equal((expectedWidth, expectedHeight), (width, height));
    }

    [Fact]
    public unsafe void Packed_coverage_holds_each_glyph_at_its_rectangle_in_empty_padding()
    {
        int[] widths = [3, 5, 0, 2];
        int[] heights = [4, 2, 0, 7];
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(widths.Length * sizeof(GlyphInfo)));
        Rectangle* recs = null;
        byte* coverage = null;
        try
        {
            for (int i = 0; i < widths.Length; i++)
            {
                var pixels = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, widths[i] * heights[i]));
                for (int p = 0; p < widths[i] * heights[i]; p++)
                {
                    pixels[p] = Value(i, p);
                }

                glyphs[i].Image = new Image { Data = pixels, Width = widths[i], Height = heights[i], Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            }

            coverage = FontGlyphs.Pack(glyphs, widths.Length, out recs, out int width, out int height);

            Assert.True(coverage != null);
            var expected = new byte[width * height];
            for (int i = 0; i < widths.Length; i++)
            {
                Assert.Equal((widths[i], heights[i]), ((int)recs[i].Width, (int)recs[i].Height));
                for (int p = 0; p < widths[i] * heights[i]; p++)
                {
                    expected[((int)recs[i].Y + p / widths[i]) * width + (int)recs[i].X + p % widths[i]] = Value(i, p);
                }
            }

            // Everything else, the padding included, is empty.
            Assert.Equal(expected, new ReadOnlySpan<byte>(coverage, width * height).ToArray());
        }
        finally
        {
            for (int i = 0; i < widths.Length; i++)
            {
                NativeMemory.Free(glyphs[i].Image.Data);
            }

            NativeMemory.Free(glyphs);
            NativeMemory.Free(coverage);
            Raylib.MemFree(recs);
        }
    }

    [Fact]
    public unsafe void Glyphs_that_are_not_one_byte_a_pixel_are_left_to_the_usual_atlas()
    {
        var glyph = new GlyphInfo { Image = new Image { Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha } };
        byte pixel = 0;
        glyph.Image.Data = &pixel;

        byte* coverage = FontGlyphs.Pack(&glyph, 1, out var recs, out _, out _);

        Assert.True(coverage == null && recs == null);
    }

    private static (int[] X, int[] Y, int Width, int Height) Layout(int[] widths, int[] heights)
    {
        var x = new int[widths.Length];
        var y = new int[widths.Length];
        GlyphPacking.Layout(widths, heights, Padding, x, y, out int width, out int height);
        return (x, y, width, height);
    }

    /// <summary>A pixel value that differs from glyph to glyph and from pixel to pixel, never empty.</summary>
    private static byte Value(int glyph, int pixel) => (byte)(1 + (glyph * 37 + pixel * 11) % 254);

    /// <summary>Sizes spread over a range in a fixed, uneven order.</summary>
    private static int[] Sizes(int count, int min, int max, int step)
    {
        var sizes = new int[count];
        for (int i = 0; i < count; i++)
        {
            sizes[i] = min + i * step % (max - min + 1);
        }

        return sizes;
    }
}

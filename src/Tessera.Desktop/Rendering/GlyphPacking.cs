using System.Numerics;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Lays glyphs out in shelves, tallest first, in the smallest power-of-two atlas they fit, each with a border of
/// empty padding of its own. raylib's atlas guesses its size with a wide margin (about twice the pixels); sides that
/// stay powers of two keep texture coordinates, and so the pixels drawn, exact.
/// </summary>
internal static class GlyphPacking
{
    /// <summary>Widest atlas tried: a few widths, each one a quick pass over the glyphs.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Places boxes of the sizes given (padding not included) and gives each one's top-left corner, inside its
    /// padding, and the atlas size. Of the widths that hold the widest box, the one of least area wins (the squarer on
    /// a tie).
    /// </summary>
    public static void Layout(ReadOnlySpan<int> widths, ReadOnlySpan<int> heights, int padding, Span<int> x, Span<int> y, out int atlasWidth, out int atlasHeight)
    {
        int count = widths.Length;
        var order = new int[count];
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            widest = Math.Max(widest, widths[i] + 2 * padding);
        }

        // Insertion sort, stable: a glyph set is a hundred or two boxes.
        for (int i = 1; i < count; i++)
        {
            int box = order[i];
            int j = i - 1;
            for (; j >= 0 && heights[order[j]] < heights[box]; j--)
            {
                order[j + 1] = order[j];
            }

            order[j + 1] = box;
        }

        atlasWidth = 0;
        atlasHeight = 0;
        long best = long.MaxValue;
        int first = (int)BitOperations.RoundUpToPowerOf2((uint)widest);
        for (int width = first; width <= Math.Max(first, MaxSide); width *= 2)
        {
            int height = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Shelves(widths, heights, padding, order, width, x, y)));
            long area = (long)width * height;
            if (area < best || (area == best && Math.Max(width, height) < Math.Max(atlasWidth, atlasHeight)))
            {
                best = area;
                atlasWidth = width;
                atlasHeight = height;
            }
        }

        Shelves(widths, heights, padding, order, atlasWidth, x, y);
    }

    /// <summary>Lays the boxes out in rows of a width, in the order given; the height the rows take.</summary>
    private static int Shelves(ReadOnlySpan<int> widths, ReadOnlySpan<int> heights, int padding, int[] order, int width, Span<int> x, Span<int> y)
    {
        int left = 0;
        int top = 0;
        int shelf = 0;
        foreach (int i in order)
        {
            int w = widths[i] + 2 * padding;
            if (left + w > width)
            {
                top += shelf;
                left = 0;
                shelf = 0;
            }

            x[i] = left + padding;
            y[i] = top + padding;
            left += w;
            shelf = Math.Max(shelf, heights[i] + 2 * padding);
        }

        return top + shelf;
    }
}

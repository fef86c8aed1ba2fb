using Raylib_cs;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Where a new frame differs from the one on screen, as a few screen rectangles. The two recordings' calls are
/// matched in order (a call equal in both stays matched; calls that changed, appeared or went away are not), and
/// every unmatched call's box is damage: a pixel outside all of them is covered by the same calls in the same order
/// in both frames, so it is already right. Where the damage is a large share of the screen, or a render state or
/// the screen itself changed, the whole frame is drawn instead.
/// </summary>
internal sealed class Damage
{
    /// <summary>Damage over this share of the screen is drawn as a whole frame: clipping would save little.</summary>
    public const float MaxShare = 0.4f;

    /// <summary>More separate rectangles than this are drawn as their common box.</summary>
    public const int MaxRectangles = 6;

    /// <summary>How far ahead the matching looks for a call that was added or removed.</summary>
    public const int LookAhead = 8;

    /// <summary>Rectangles closer than this are drawn as one.</summary>
    private const float MergeGap = 8f;

    // An array, not a List<Rectangle>: a list of a struct from another assembly is compiled at run time.
    private Rectangle[] rectangles = new Rectangle[16];
    private int count;

    /// <summary>How many damaged rectangles were found last.</summary>
    public int Count => count;

    /// <summary>One of the damaged rectangles found last, whole pixels within the screen.</summary>
    public Rectangle this[int index] => (uint)index < (uint)count ? rectangles[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A copy of the damaged rectangles found last.</summary>
    public Rectangle[] ToArray()
    {
        var copy = new Rectangle[count];
        Array.Copy(rectangles, copy, count);
        return copy;
    }

    /// <summary>
    /// Finds where <paramref name="next"/> differs from <paramref name="shown"/>. False when the whole frame should
    /// be drawn; true with no rectangles when nothing differs.
    /// </summary>
    public bool Find(FrameRecording shown, FrameRecording next)
    {
        count = 0;
        // Drawing only part of a frame starts that part with the frame's clear: without one, it would blend onto the old picture.
        if (shown.Width != next.Width || shown.Height != next.Height || shown.Count == 0 || next.Count == 0
            || next[0].Op != DrawOp.Clear)
        {
            return false;
        }

        int shownCount = shown.Count;
        int nextCount = next.Count;
        int i = 0;
        int j = 0;
        while (i < shownCount || j < nextCount)
        {
            if (i < shownCount && j < nextCount && shown.SameCall(i, next, j))
            {
                i++;
                j++;
                continue;
            }

            int skipBefore = 0;
            int skipAfter = 0;
            for (int k = 1; k <= LookAhead && skipBefore + skipAfter == 0; k++)
            {
                if (j < nextCount && i + k < shownCount && shown.SameCall(i + k, next, j))
                {
                    skipBefore = k;
                }
                else if (i < shownCount && j + k < nextCount && shown.SameCall(i, next, j + k))
                {
                    skipAfter = k;
                }
            }

            if (skipBefore + skipAfter == 0)
            {
                // Changed in place (or no match nearby): one call of each side.
                skipBefore = i < shownCount ? 1 : 0;
                skipAfter = j < nextCount ? 1 : 0;
            }

            for (int k = 0; k < skipBefore; k++)
            {
                if (!Add(shown[i++].Bounds))
                {
                    return false;
                }
            }

            for (int k = 0; k < skipAfter; k++)
            {
                if (!Add(next[j++].Bounds))
                {
                    return false;
                }
            }
        }

        return Settle(next.Width, next.Height);
    }

    /// <summary>A call's box as damage; false for a render state (it may change how anything after it looks).</summary>
    private bool Add(Rectangle bounds)
    {
        if (bounds.Width <= 0f)
        {
            return false;
        }

        Append(bounds);
        return true;
    }

    private void Append(Rectangle rectangle)
    {
        if (count == rectangles.Length)
        {
            var more = new Rectangle[count * 2];
            Array.Copy(rectangles, more, count);
            rectangles = more;
        }

        rectangles[count++] = rectangle;
    }

    private void RemoveAt(int index)
    {
        count--;
        Array.Copy(rectangles, index + 1, rectangles, index, count - index);
    }

    /// <summary>Merges, clips and rounds the rectangles; false when a whole frame is the better choice.</summary>
    private bool Settle(int width, int height)
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int a = 0; a < count && !merged; a++)
            {
                for (int b = a + 1; b < count; b++)
                {
                    if (Near(rectangles[a], rectangles[b]))
                    {
                        rectangles[a] = Union(rectangles[a], rectangles[b]);
                        RemoveAt(b);
                        merged = true;
                        break;
                    }
                }
            }
        }

        if (count > MaxRectangles)
        {
            var all = rectangles[0];
            for (int k = 1; k < count; k++)
            {
                all = Union(all, rectangles[k]);
            }

            rectangles[0] = all;
            count = 1;
        }

        float area = 0f;
        for (int k = count - 1; k >= 0; k--)
        {
            var r = rectangles[k];
            float left = MathF.Max(0f, MathF.Floor(r.X));
            float top = MathF.Max(0f, MathF.Floor(r.Y));
            float right = MathF.Min(width, MathF.Ceiling(r.X + r.Width));
            float bottom = MathF.Min(height, MathF.Ceiling(r.Y + r.Height));
            if (right <= left || bottom <= top)
            {
                RemoveAt(k);
                continue;
            }

            rectangles[k] = new Rectangle(left, top, right - left, bottom - top);
            area += (right - left) * (bottom - top);
        }

        return area <= MaxShare * width * height;
    }

    private static bool Near(Rectangle a, Rectangle b) =>
        a.X - MergeGap < b.X + b.Width && b.X - MergeGap < a.X + a.Width && a.Y - MergeGap < b.Y + b.Height && b.Y - MergeGap < a.Y + a.Height;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float left = MathF.Min(a.X, b.X);
        float top = MathF.Min(a.Y, b.Y);
        float right = MathF.Max(a.X + a.Width, b.X + b.Width);
        float bottom = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, right - left, bottom - top);
    }
}

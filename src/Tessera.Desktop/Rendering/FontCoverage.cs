/*
 * Tells whether a font file can draw a given text, and looks for an installed font that can.
 * Missing has ReadMap find the font's cmap table, which CharacterMap.Parse turns into code point
 * ranges, and then asks Has about each character. FindCovering is a separate path: it runs fc-list
 * with the characters as a query, drops lines that don't name an existing .ttf or .otf file, and
 * keeps the one Rank scores lowest, without opening it. Nothing is cached between calls, so
 * Missing reads the font again each time.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tessera.Platform;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Which characters a TrueType or OpenType font has glyphs for, read from its character map (only that table is
/// read), and a font that has them found through fontconfig when the first choice lacks some.
/// </summary>
public static class FontCoverage
{
    /// <summary>The characters of the text the font at the path has no glyph for; all of them when it cannot be read.</summary>
    public static string Missing(string path, string characters)
    {
        // A null map counts as having no glyphs, so the loop below then returns the whole text. A
        // character that occurs twice in the text is also listed twice in the result.
        var map = ReadMap(path);
        var missing = new StringBuilder();
        // Runes rather than chars, so that a character beyond U+FFFF is looked up as one code
        // point and not as two surrogates.
        foreach (var rune in characters.EnumerateRunes())
        {
            if (map == null || !map.Has(rune.Value))
            {
                missing.Append(rune.ToString());
            }
        }

        return missing.ToString();
    }

    /// <summary>
    /// A font file that covers every character, regular or bold, through fontconfig's <c>fc-list</c> (run with fixed
    /// arguments, no shell, a short time limit); null when fontconfig is absent or knows none.
    /// </summary>
    public static string? FindCovering(string characters, bool bold)
    {
        // Builds a fontconfig pattern of hexadecimal code points separated by spaces: "ab" becomes
        // ":charset=61 62". The coverage test is left to fc-list, which lists only fonts matching
        // the pattern.
        var charset = new StringBuilder(":charset=");
        bool first = true;
        foreach (var rune in characters.EnumerateRunes())
        {
            charset.Append(first ? "" : " ").Append(rune.Value.ToString("x", CultureInfo.InvariantCulture));
            first = false;
        }

        string? output = Run("fc-list", [charset.ToString(), "file", "style"]);
        if (output == null)
        {
            return null;
        }

        string? best = null;
        int bestRank = int.MaxValue;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The path ends at the first colon; whatever follows is kept as the style text, in
            // which Rank only searches for words, so its exact layout doesn't matter.
            int colon = line.IndexOf(':');
            var file = colon < 0 ? line : line[..colon];
            var style = colon < 0 ? "" : line[(colon + 1)..];
            if (!(file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) || !File.Exists(file))
            {
                continue;
            }

            int rank = Rank(file, style, bold);
            // Equal ranks go to the ordinally smaller path, so the choice doesn't depend on the
            // order in which fc-list prints. The first candidate always wins on rank, as no rank
            // exceeds 7, so best is set before it is compared.
            if (rank < bestRank || (rank == bestRank && string.CompareOrdinal(file, best) < 0))
            {
                best = file;
                bestRank = rank;
            }
        }

        return best;
    }

    /// <summary>Lower is better: the wanted weight, upright, a sans face first.</summary>
    private static int Rank(string file, string style, bool bold)
    {
        // Style and file name are searched together, so a weight or slant named in only one of
        // them still counts.
        var lower = (style + " " + Path.GetFileNameWithoutExtension(file)).ToLowerInvariant();
        bool isBold = lower.Contains("bold", StringComparison.Ordinal);
        bool slanted = lower.Contains("italic", StringComparison.Ordinal) || lower.Contains("oblique", StringComparison.Ordinal);
        bool odd = lower.Contains("condensed", StringComparison.Ordinal) || lower.Contains("mono", StringComparison.Ordinal) || lower.Contains("serif", StringComparison.Ordinal)
            || lower.Contains("light", StringComparison.Ordinal) || lower.Contains("black", StringComparison.Ordinal);
        // The weights 4, 2 and 1 make the criteria strictly ordered, since the lesser two add up
        // to only 3. With bold wanted, a condensed bold italic scores 0 + 2 + 1 = 3 and still
        // beats a plain upright regular at 4.
        return (isBold == bold ? 0 : 4) + (slanted ? 2 : 0) + (odd ? 1 : 0);
    }

    /// <summary>
    /// Returns the program's standard output, or null when it can't be started, runs longer than
    /// three seconds or exits with a code other than 0.
    /// </summary>
    private static string? Run(string program, string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            // Both streams are read while the process runs: a child that fills an unread pipe
            // blocks on its next write and would then only end by the time limit. The error text
            // itself is discarded.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when the program isn't found, so a system
            // without fontconfig ends up here.
            Log.Info($"fontconfig could not be asked for a font ({e.Message}).");
            return null;
        }
    }

    /// <summary>The character map of the font at the path (the first font of a collection), or null when it cannot be read.</summary>
    internal static CharacterMap? ReadMap(string path)
    {
        try
        {
            using var file = File.OpenHandle(path);
            long length = RandomAccess.GetLength(file);
            byte[] Read(long at, int count)
            {
                // Checked before the array is allocated, so a damaged length field can't ask for
                // more memory than the file has bytes. The sum is computed as a long and doesn't
                // overflow.
                if (at < 0 || count < 0 || at + count > length)
                {
                    throw new InvalidDataException("outside the file");
                }

                var bytes = new byte[count];
                int got = 0;
                // One read may return fewer bytes than asked for, so it repeats until the block is
                // full.
                while (got < count)
                {
                    int n = RandomAccess.Read(file, bytes.AsSpan(got), at + got);
                    if (n <= 0)
                    {
                        throw new InvalidDataException("short read");
                    }

                    got += n;
                }

                return bytes;
            }

            long fontAt = 0;
            var head = Read(0, 12);
            if (head.AsSpan(0, 4).SequenceEqual("ttcf"u8))
            {
                // In a collection, the offset of the first font follows the 12-byte header. That
                // font's own header is then read in place of the collection's.
                fontAt = BinaryPrimitives.ReadUInt32BigEndian(Read(12, 4));
                head = Read(fontAt, 12);
            }

            int tables = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4));
            var records = Read(fontAt + 12, tables * 16);
            for (int i = 0; i < tables; i++)
            {
                var record = records.AsSpan(i * 16, 16);
                if (record[..4].SequenceEqual("cmap"u8))
                {
                    // A 16-byte table record holds the tag at 0, the offset at 8 and the length at
                    // 12. The offset counts from the start of the file even within a collection,
                    // so fontAt is not added.
                    long at = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                    // At most 16 MiB of the table is read. Taking the minimum before the cast also
                    // keeps a huge unsigned length from turning negative.
                    int size = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(record[12..]), 16u << 20);
                    return CharacterMap.Parse(Read(at, size));
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>A font's character map: the format 12 (full Unicode) or format 4 (basic plane) subtable.</summary>
internal sealed class CharacterMap
{
    /// <summary>
    /// Both ends of a range are inclusive. Has scans them one by one, so they need not be sorted or
    /// merged.
    /// </summary>
    private readonly (uint Start, uint End)[] ranges;

    private CharacterMap((uint Start, uint End)[] ranges)
    {
        this.ranges = ranges;
    }

    public bool Has(int codepoint)
    {
        foreach (var (start, end) in ranges)
        {
            if ((uint)codepoint >= start && (uint)codepoint <= end)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The map from the cmap table's bytes; null when it holds no Unicode subtable this reads.</summary>
    public static CharacterMap? Parse(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return null;
        }

        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int format4 = -1;
        int format12 = -1;
        for (int i = 0; i < count && 4 + i * 8 + 8 <= cmap.Length; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int at = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(record[4..]), int.MaxValue);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 is the basic plane
            // and 10 is full Unicode. Other subtables, such as the Windows symbol encoding, are
            // passed over because their codes aren't plain Unicode.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || at + 2 > cmap.Length)
            {
                continue;
            }

            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[at..]);
            if (format == 12 && format12 < 0)
            {
                format12 = at;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = at;
            }
        }

        try
        {
            // Format 12 is preferred because format 4 can't describe characters above U+FFFF. Each
            // slice runs to the end of the cmap table, and a parser reading past that throws the
            // exception caught below, which gives null.
            return format12 >= 0 ? Format12(cmap[format12..]) : format4 >= 0 ? Format4(cmap[format4..]) : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static CharacterMap Format12(ReadOnlySpan<byte> table)
    {
        // The limit keeps a damaged count from reserving a huge list. A count that is too large
        // for the bytes present still fails at the Slice below, so Parse returns null rather than
        // a partial map.
        int groups = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(table[12..]), (uint)(table.Length / 12));
        var ranges = new List<(uint, uint)>(groups);
        for (int i = 0; i < groups; i++)
        {
            var group = table.Slice(16 + i * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(group);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            // A group starting at glyph 0 maps its first character to the missing glyph.
            if (glyph == 0)
            {
                start++;
            }

            // Drops a group left empty by the step above, such as a single character mapped to
            // glyph 0, as well as one whose ends are reversed.
            if (start <= end)
            {
                ranges.Add((start, end));
            }
        }

        return new CharacterMap([.. ranges]);
    }

    private static CharacterMap Format4(ReadOnlySpan<byte> table)
    {
        // The header stores twice the segment count. Four parallel arrays of 16-bit values follow
        // from byte 14, with two padding bytes after the first: for 3 segments, ends is 14, starts
        // 22, deltas 28 and offsets 34.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        int ends = 14;
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int offsets = deltas + segments * 2;
        var ranges = new List<(uint, uint)>();
        for (int s = 0; s < segments; s++)
        {
            uint end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + s * 2)..]);
            uint start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(offsets + s * 2)..]);
            // The segment starting at 0xFFFF is the format's closing marker and describes no real
            // character.
            if (start > end || start == 0xFFFF)
            {
                continue;
            }

            // Every character of the segment is looked at: a glyph id of 0 is the missing glyph.
            uint runStart = 0;
            bool inRun = false;
            for (uint c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, which is how a negative delta works: character 65
                    // with delta -29 gives glyph 36.
                    glyph = (int)((c + (uint)delta) & 0xFFFF);
                }
                else
                {
                    // The range offset counts in bytes from its own entry in the offsets array.
                    // With offsets at 34, segment 1, a range offset of 4 and the third character,
                    // the glyph id is read at 34 + 2 + 4 + 4 = 44.
                    int at = offsets + s * 2 + rangeOffset + (int)(c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    // A stored 0 stays 0, since adding the delta would make a missing glyph look
                    // present.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                // Splits the segment into runs of present characters: for 65 to 70 with only 67
                // missing, the ranges are 65 to 66 and 68 to 70.
                if (glyph != 0 && !inRun)
                {
                    runStart = c;
                    inRun = true;
                }
                else if (glyph == 0 && inRun)
                {
                    ranges.Add((runStart, c - 1));
                    inRun = false;
                }
            }

            // A run that reaches the segment's end has no missing character to close it, so it is
            // added here.
            if (inRun)
            {
                ranges.Add((runStart, end));
            }
        }

        return new CharacterMap([.. ranges]);
    }
}

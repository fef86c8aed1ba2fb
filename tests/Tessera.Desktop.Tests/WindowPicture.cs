/*
 * Holds a window's pixels as one flat array, four bytes each, row by row from the top left, and
 * answers what a test asks of them. XWindowCapture builds such a picture from a live window; a
 * test then reads single pixels, measures shares of a colour, or compares two pictures taken at
 * different moments. SavePng leaves the same pixels on disk as a PNG, built by hand from chunks
 * that each carry their length and checksum. Nothing here changes the pixels after construction.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Desktop.Tests;

/// <summary>A picture of the window: RGBA pixels from its top-left corner, with the few looks a test needs.</summary>
internal sealed class WindowPicture
{
    /// <summary>
    /// Keeps the caller's array itself, so a later write to it shows in the picture. It must hold
    /// width × height × 4 bytes, the layout the methods index by.
    /// </summary>
    public WindowPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// A point outside reads the nearest edge pixel: in a 100 × 50 picture (120, -3) becomes (99,
    /// 0), offset 396. The picture needs at least one pixel, as Math.Clamp throws when its upper
    /// bound is below the lower.
    /// </summary>
    public (int R, int G, int B) At(int x, int y)
    {
        int o = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return (Rgba[o], Rgba[o + 1], Rgba[o + 2]);
    }

    public (int R, int G, int B) At(double x, double y) => At((int)Math.Floor(x), (int)Math.Floor(y));

    /// <summary>Every channel within <paramref name="tolerance"/> of the colour's.</summary>
    public static bool Near((int R, int G, int B) pixel, (int R, int G, int B) colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    /// <summary>
    /// Alpha bytes are compared too, not just the colours.
    /// </summary>
    public bool SameAs(WindowPicture other) => Width == other.Width && Height == other.Height && Rgba.AsSpan().SequenceEqual(other.Rgba);

    /// <summary>How many different colours the picture holds.</summary>
    public int DistinctColours()
    {
        var colours = new HashSet<uint>();
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            // All four bytes form the key, so equal colours with different alpha count as two.
            colours.Add(BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan(i)));
        }

        return colours.Count;
    }

    /// <summary>The share of pixels near the colour.</summary>
    public double Share((int R, int G, int B) colour, int tolerance)
    {
        int near = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            if (Near((Rgba[i], Rgba[i + 1], Rgba[i + 2]), colour, tolerance))
            {
                near++;
            }
        }

        return (double)near / (Width * Height);
    }

    /// <summary>
    /// The share of the rectangle's pixels (clipped to the picture) that are clearly darker here than in the other
    /// picture: a button drawn with its pressed tint.
    /// </summary>
    public double DarkerShare(WindowPicture before, double left, double top, double width, double height, double by)
    {
        // Rounds inwards so that only pixels wholly inside count: left 10.4 and width 20 give
        // columns 11 to 29.
        int x0 = Math.Max(0, (int)Math.Ceiling(left)), y0 = Math.Max(0, (int)Math.Ceiling(top));
        int x1 = Math.Min(Width, (int)Math.Floor(left + width)), y1 = Math.Min(Height, (int)Math.Floor(top + height));
        int darker = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r0, g0, b0) = before.At(x, y);
                var (r, g, b) = At(x, y);
                int was = r0 + g0 + b0;
                all++;
                // Pixels whose channels sum to less than 60 are too dark to judge; they still
                // count in the total. With by = 0.1, a sum of 300 must fall to 270 or less.
                if (was >= 60 && was - (r + g + b) >= by * was)
                {
                    darker++;
                }
            }
        }

        return all == 0 ? 0 : (double)darker / all;
    }

    /// <summary>Writes an 8-bit RGB PNG (folders are created).</summary>
    public void SavePng(string path)
    {
        // The full path is taken first so that a bare file name still yields a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Each row starts with a PNG filter byte, left at 0 for no filter; a width of 2 takes 7
        // bytes a row.
        var raw = new byte[(Width * 3 + 1) * Height];
        for (int y = 0; y < Height; y++)
        {
            int row = y * (Width * 3 + 1);
            for (int x = 0; x < Width; x++)
            {
                int from = (y * Width + x) * 4;
                int to = row + 1 + x * 3;
                raw[to] = Rgba[from];
                raw[to + 1] = Rgba[from + 1];
                raw[to + 2] = Rgba[from + 2];
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the deflater writes its last bytes and checksum, so this block must end before
        // the compressed data is read.
        using (var deflater = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflater.Write(raw);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB

        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
    }

    /// <summary>
    /// The length covers the data alone, while the checksum covers type and data; IEND therefore
    /// has length 0 but still a checksum.
    /// </summary>
    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, data));
        file.Write(word);
    }

    /// <summary>
    /// Runs over both arrays as if they were joined, one bit at a time.
    /// </summary>
    private static uint Crc32(byte[] type, byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var bytes in new[] { type, data })
        {
            foreach (byte b in bytes)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}

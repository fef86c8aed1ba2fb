/*
 * Decodes a PNG file into a flat RGBA array so that tests can compare screenshots byte by byte or
 * pixel by pixel. Read walks the chunks, takes the size and channel count from IHDR, joins the
 * IDAT data and inflates it. Unfilter then rebuilds the rows from top to bottom, with Paeth as one
 * of its predictors, and widens RGB to RGBA. Formats outside the supported subset throw
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Desktop.Tests;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the window's screenshots are) into RGBA pixels.</summary>
internal sealed class PngReader
{
    private PngReader(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// Packs the pixel as 0xRRGGBBAA, so opaque red (255, 0, 0, 255) gives 0xFF0000FF and red is
    /// read with a shift by 24.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static PngReader Read(string path)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int offset = 8;
        while (offset + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8];
                byte colourType = data[9];
                byte interlace = data[12];
                if (bitDepth != 8 || interlace != 0 || colourType is not (2 or 6))
                {
                    throw new InvalidDataException($"Unsupported PNG: depth {bitDepth}, colour type {colourType}, interlace {interlace}.");
                }

                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream and may split it at any byte, so
                // they are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Twelve bytes surround the data: length, type and a trailing CRC, four each. The CRC
            // is skipped, not verified. A 13-byte IHDR at offset 8 puts the next chunk at 33.
            offset += 12 + length;
        }

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2 by 3 RGB image has a stride of 6 and
        // inflates to 21 bytes. ReadExactly throws if the stream ends sooner.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new PngReader(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what the format prescribes as the row above the first one.
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel one pixel back, hence channels bytes
                // rather than one; left of the first pixel it counts as zero.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The sum wraps modulo 256 (250 + 10 gives 4). It is stored at once because later
                // bytes of this row use the rebuilt value as their left neighbour.
                current[i] = (byte)(current[i] + predictor);
            }

            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 60,
    /// c = 52 the estimate is 58, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/*
 * Builds a PNG in memory as a signature followed by length-prefixed, checksummed chunks. Encode
 * writes the header, one chunk with all compressed rows, and the empty end chunk, in the order the
 * format requires. WriteChunk frames each of them, using Crc32 and its table, built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Desktop.Art;

/// <summary>Writes an image as a PNG (8-bit RGBA, no filtering), with nothing but the runtime's zlib.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(RgbaImage image)
    {
        using var png = new MemoryStream();
        png.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR"u8, header);

        using (var raw = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so raw is read only
            // after this block; leaveOpen keeps raw usable.
            using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = image.Width * 4;
                for (int y = 0; y < image.Height; y++)
                {
                    zlib.WriteByte(0); // no filter on this row
                    zlib.Write(image.Pixels, y * stride, stride);
                }
            }

            WriteChunk(png, "IDAT"u8, raw.ToArray());
        }

        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>The CRC-32 of PNG chunks (and of zip and gzip).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Undoes the final inversion, so an earlier result passed as crc continues over more data;
        // 0 starts afresh.
        crc = ~crc;
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts only the data, while the CRC covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        png.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Works low bit first: 128 shifts down to 1 in seven steps, and the eighth gives
                // 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

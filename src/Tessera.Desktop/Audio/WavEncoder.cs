/*
 * Builds the whole file in one array: a fixed 44-byte header written field by field at set
 * offsets, then the samples, all little-endian whatever the machine's byte order.
 */
using System.Buffers.Binary;

namespace Tessera.Desktop.Audio;

/// <summary>Wraps 16-bit mono samples in a WAV file, for players that stream from a file in memory.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[HeaderSize + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts the bytes after this field, so the file's length less 8: 4 samples give 36 + 8 =
        // 44 in a 52-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, two per mono sample: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        // Bytes per sample across all channels, then bits per sample; both must agree with the
        // rate above.
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        }

        return file;
    }
}

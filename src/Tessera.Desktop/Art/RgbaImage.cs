/*
 * Holds an image as one byte array that the constructor sizes once, and the accessors all find a
 * pixel by the same row-by-row index. Pixels hands out that live array, so writing to it changes
 * the image.
 */
namespace Tessera.Desktop.Art;

/// <summary>Pixels in rows from the top, four bytes each (red, green, blue, alpha; not premultiplied).</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Every pixel transparent black, as a new image.</summary>
    public void Clear() => Array.Clear(Pixels);

    public byte Alpha(int x, int y) => Pixels[((y * Width) + x) * 4 + 3];

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // With a width of 4, pixel (2, 1) starts at (4 + 2) * 4 = 24.
        int i = ((y * Width) + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    internal void Set(int x, int y, float r, float g, float b, float a)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = ToByte(r);
        Pixels[i + 1] = ToByte(g);
        Pixels[i + 2] = ToByte(b);
        Pixels[i + 3] = ToByte(a);
    }

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap: 1.2 gives 306 and is stored as
    /// 255, not 50.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}

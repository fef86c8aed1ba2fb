using System.Buffers.Binary;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Art;

/// <summary>
/// The game's icon: the four blocks over the menu's title, two by two on the menu's backdrop, painted by the same
/// rasterizer as every block of the game, at any size. The window shows it, and the packages carry it as PNGs and
/// a .ico made from it at build time.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the hicolor icon theme's folders that the packages fill.</summary>
    public static readonly int[] ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes in the .ico (the largest its format has room for is 256).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The name of the icon in the icon theme and the desktop entry.</summary>
    public const string Name = "tessera";

    // The title's blocks, read left to right, then top to bottom.
    private static readonly Color[] Blocks = [UiKit.Accent, UiKit.Go, Color.FromRgb(0x3FA9E0), UiKit.Stop];

    public static RgbaImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var icon = SpriteRasterizer.Rasterize(new Sprite("icon_backdrop", SpriteShape.RoundedSquare, UiKit.Backdrop), size, size);

        // Two by two blocks with a gap of a sixteenth between them and an eighth round them.
        float margin = size / 8f;
        float gap = size / 16f;
        int block = (int)MathF.Floor((size - 2f * margin - gap) / 2f);
        float start = (size - (2 * block + gap)) / 2f;
        // The rasterizer leaves empty pixels round a shape: the tile is that much larger than the block it shows.
        const int pad = 2;
        var tile = new RgbaImage(block + 2 * pad, block + 2 * pad);
        for (int i = 0; i < Blocks.Length; i++)
        {
            SpriteRasterizer.Rasterize(new Sprite("icon_block", SpriteShape.Block, Blocks[i]), tile);
            int x = (int)MathF.Round(start + i % 2 * (block + gap)) - pad;
            int y = (int)MathF.Round(start + i / 2 * (block + gap)) - pad;
            Over(icon, tile, x, y);
        }

        return icon;
    }

    /// <summary>The .ico: one PNG image per size (read by Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = new byte[sizes.Count][];
        for (int i = 0; i < sizes.Count; i++)
        {
            images[i] = PngEncoder.Encode(Paint(sizes[i]));
        }

        using var ico = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)sizes.Count);
        ico.Write(header);
        int offset = 6 + 16 * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            var entry = new byte[16];
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += images[i].Length;
        }

        foreach (var image in images)
        {
            ico.Write(image);
        }

        return ico.ToArray();
    }

    /// <summary>
    /// Writes hicolor/NxN/apps/tessera.png for every theme size, tessera.png (the largest) and tessera.ico into a
    /// folder; false (logged) when it cannot.
    /// </summary>
    public static bool RenderTo(string folder)
    {
        try
        {
            foreach (int size in ThemeSizes)
            {
                string apps = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
                Directory.CreateDirectory(apps);
                byte[] png = PngEncoder.Encode(Paint(size));
                File.WriteAllBytes(Path.Combine(apps, Name + ".png"), png);
                if (size == ThemeSizes[^1])
                {
                    File.WriteAllBytes(Path.Combine(folder, Name + ".png"), png);
                }
            }

            File.WriteAllBytes(Path.Combine(folder, Name + ".ico"), Ico(IcoSizes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The icon could not be written into '{folder}': {e.Message}");
            return false;
        }
    }

    /// <summary>Draws a picture over another at a place (straight alpha, "over").</summary>
    private static void Over(RgbaImage under, RgbaImage over, int left, int top)
    {
        for (int y = 0; y < over.Height; y++)
        {
            int ty = top + y;
            if (ty < 0 || ty >= under.Height)
            {
                continue;
            }

            for (int x = 0; x < over.Width; x++)
            {
                int tx = left + x;
                if (tx < 0 || tx >= under.Width)
                {
                    continue;
                }

                var (r, g, b, a) = over.Pixel(x, y);
                if (a == 0)
                {
                    continue;
                }

                var (ur, ug, ub, ua) = under.Pixel(tx, ty);
                float sa = a / 255f;
                float da = ua / 255f;
                float oa = sa + da * (1f - sa);
                float Mix(byte s, byte d) => oa > 0f ? (s / 255f * sa + d / 255f * da * (1f - sa)) / oa : 0f;
                under.Set(tx, ty, Mix(r, ur), Mix(g, ug), Mix(b, ub), oa);
            }
        }
    }
}

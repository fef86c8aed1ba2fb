using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Platform;
using Image = Raylib_cs.Image;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Textures of sprites, rasterized on first use at a power-of-two size chosen from the on-screen size and kept
/// per sprite id and size, so sprites stay crisp on HiDPI screens and each image is made once per size.
/// Main thread only (raylib).
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<(string Id, int Bucket), Texture2D> cache = new();
    private readonly HashSet<string> unknownIcons = new();
    private StartSprites? ahead;
    private List<(Sprite Sprite, int Bucket)>? noted;

    // One image per pixel size, painted into again for every sprite of that size: an image per sprite would be
    // garbage once uploaded, and resident until a collection, which a game at rest may never run.
    private readonly Dictionary<(int Width, int Height), RgbaImage> scratch = new();

    public int Count => cache.Count;

    /// <summary>The texture of a sprite for drawing it <paramref name="pixelSize"/> physical pixels across (its longer side).</summary>
    public Texture2D Get(Sprite sprite, float pixelSize)
    {
        int bucket = SpriteRasterizer.BucketFor(pixelSize);
        if (cache.TryGetValue((sprite.Id, bucket), out var texture))
        {
            return texture;
        }

        if (sprite.Shape == SpriteShape.Icon && !Icons.TryGet(sprite.Text, out _) && unknownIcons.Add(sprite.Text ?? ""))
        {
            Log.Warning($"Icon '{sprite.Text}' of {sprite} is not known: drawn as a circle.");
        }

        var (width, height) = SpriteRasterizer.PixelSize(sprite, bucket);
        if (ahead?.Take(sprite, bucket) is { } madeAhead)
        {
            texture = Upload(madeAhead);
        }
        else
        {
            if (!scratch.TryGetValue((width, height), out var image))
            {
                image = new RgbaImage(width, height);
                scratch[(width, height)] = image;
            }

            texture = Upload(SpriteRasterizer.Rasterize(sprite, image));
        }

        cache[(sprite.Id, bucket)] = texture;
        noted?.Add((sprite, bucket));
        return texture;
    }

    /// <summary>
    /// From now on, takes the images made ahead where they fit and notes every sprite it rasterizes, until
    /// <see cref="StopNoting"/>: the first frame's, for the next start.
    /// </summary>
    public void StartNoting(StartSprites? madeAhead)
    {
        ahead = madeAhead;
        noted = new();
    }

    /// <summary>The sprites rasterized since <see cref="StartNoting"/>, in order; the images made ahead are let go.</summary>
    public List<(Sprite Sprite, int Bucket)> StopNoting()
    {
        var list = noted ?? new();
        noted = null;
        ahead?.Release();
        ahead = null;
        return list;
    }

    /// <summary>Uploads pixels as a bilinear-filtered texture; the pixels are read during the call only.</summary>
    public static unsafe Texture2D Upload(RgbaImage pixels)
    {
        Texture2D texture;
        fixed (byte* data = pixels.Pixels)
        {
            // The image borrows managed memory: it must never be passed to UnloadImage.
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Drops every texture (they are made again on demand).</summary>
    public void Clear()
    {
        foreach (var texture in cache.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        cache.Clear();
    }

    public void Dispose() => Clear();
}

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
/// <remarks>
/// The caches are keyed by string and hold classes and plain arrays, not tuples or structs: a generic collection over
/// a value type is compiled at run time (code and type data kept for good), one over classes shares code compiled ahead.
/// </remarks>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Sizes> cache = new();
    private readonly HashSet<string> unknownIcons = new();
    private StartSprites? ahead;
    private List<(Sprite Sprite, int Bucket)>? noted;

    // One image per pixel size, painted into again for every sprite of that size: an image per sprite would be
    // garbage once uploaded, and resident until a collection, which a game at rest may never run.
    private readonly List<RgbaImage> scratch = new();

    public int Count { get; private set; }

    /// <summary>The texture of a sprite for drawing it <paramref name="pixelSize"/> physical pixels across (its longer side).</summary>
    public Texture2D Get(Sprite sprite, float pixelSize)
    {
        int bucket = SpriteRasterizer.BucketFor(pixelSize);
        if (!cache.TryGetValue(sprite.Id, out var sizes))
        {
            sizes = new Sizes();
            cache[sprite.Id] = sizes;
        }
        else if (sizes.TryGet(bucket, out var cached))
        {
            return cached;
        }

        if (sprite.Shape == SpriteShape.Icon && !Icons.TryGet(sprite.Text, out _) && unknownIcons.Add(sprite.Text ?? ""))
        {
            Log.Warning($"Icon '{sprite.Text}' of {sprite} is not known: drawn as a circle.");
        }

        var (width, height) = SpriteRasterizer.PixelSize(sprite, bucket);
        Texture2D texture;
        if (ahead?.Take(sprite, bucket) is { } madeAhead)
        {
            texture = Upload(madeAhead);
        }
        else
        {
            texture = Upload(SpriteRasterizer.Rasterize(sprite, Scratch(width, height)));
        }

        sizes.Add(bucket, texture);
        Count++;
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
        foreach (var sizes in cache.Values)
        {
            sizes.Unload();
        }

        cache.Clear();
        Count = 0;
    }

    public void Dispose() => Clear();

    private RgbaImage Scratch(int width, int height)
    {
        foreach (var image in scratch)
        {
            if (image.Width == width && image.Height == height)
            {
                return image;
            }
        }

        var made = new RgbaImage(width, height);
        scratch.Add(made);
        return made;
    }

    /// <summary>One sprite id's textures, one per size bucket (a few at most).</summary>
    private sealed class Sizes
    {
        private int[] buckets = new int[2];
        private Texture2D[] textures = new Texture2D[2];
        private int count;

        public bool TryGet(int bucket, out Texture2D texture)
        {
            for (int i = 0; i < count; i++)
            {
                if (buckets[i] == bucket)
                {
                    texture = textures[i];
                    return true;
                }
            }

            texture = default;
            return false;
        }

        public void Add(int bucket, Texture2D texture)
        {
            if (count == buckets.Length)
            {
                var moreBuckets = new int[count * 2];
                var moreTextures = new Texture2D[count * 2];
                Array.Copy(buckets, moreBuckets, count);
                Array.Copy(textures, moreTextures, count);
                buckets = moreBuckets;
                textures = moreTextures;
            }

            buckets[count] = bucket;
            textures[count] = texture;
            count++;
        }

        public void Unload()
        {
            for (int i = 0; i < count; i++)
            {
                Raylib.UnloadTexture(textures[i]);
            }

            count = 0;
        }
    }
}

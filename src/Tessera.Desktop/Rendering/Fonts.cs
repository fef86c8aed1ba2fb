using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tessera.Platform;
using PColor = Tessera.Platform.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The game's two faces (regular and bold) from a TrueType font of the system, loaded into a 96 px atlas (times
/// the display scale) that reads well from small labels to headings; titles larger than that are drawn from a
/// second, larger atlas made the first time one is needed. Falls back to raylib's built-in font with one
/// warning. Positions are screen pixels from the top left. Main thread only (raylib).
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Atlas size in logical pixels; the atlas is made at this size times the display scale.</summary>
    public const int AtlasSize = 96;

    /// <summary>Texts drawn larger than this share of the atlas size use the large atlas.</summary>
    public const float LargeThreshold = 1.25f;

    /// <summary>Largest glyph size of the large atlas in physical pixels (atlas textures grow with its square).</summary>
    public const int MaxLargeAtlas = 256;

    /// <summary>Letter spacing as a share of the font size.</summary>
    public const float SpacingShare = 0.0f;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>Characters beyond ASCII that the game's texts use.</summary>
    private const string ExtraCharacters = "×★☆…•–—·°←→↑↓✓✔✕♪♫©éèêàçüöäß€";

    private readonly Face regular = new();
    private readonly Face bold = new();
    private byte[] utf8 = new byte[256];
    private string? boldPath;
    private int[] codepoints = [];
    private int largeAtlas;
    private string letters = "";

    private Fonts()
    {
    }

    /// <summary>The display scale the atlas was made for.</summary>
    public float Scale { get; private set; }

    /// <summary>True when no TrueType font was found and raylib's bitmap font is used.</summary>
    public bool IsBuiltIn { get; private set; }

    public string? RegularPath { get; private set; }

    /// <summary>The characters beyond ASCII of the language the atlases hold, besides the game's own symbols.</summary>
    public string Letters => letters;

    public static Fonts Load(float displayScale) => Load(displayScale, null);

    /// <summary>
    /// The faces from glyphs made beforehand by <see cref="Prepare"/> (on another thread while the window opened),
    /// when they were made for this display scale; otherwise loaded here.
    /// </summary>
    public static Fonts Load(float displayScale, FontGlyphs? prepared)
    {
        var fonts = new Fonts { letters = prepared?.Letters ?? "" };
        if (prepared != null && MathF.Abs(prepared.Scale - displayScale) <= 0.01f && prepared.Regular != null)
        {
            fonts.LoadFaces(prepared);
        }
        else
        {
            prepared?.Dispose();
            fonts.LoadFaces(displayScale);
        }

        return fonts;
    }

    /// <summary>
    /// Rasterizes both faces' glyphs for a display scale into atlas images, without touching the window: only the
    /// font files and raylib's CPU font code, so it may run on any thread. <see cref="Load(float, FontGlyphs?)"/>
    /// then only uploads the atlases.
    /// </summary>
    /// <param name="displayScale">The display scale the atlases are made for.</param>
    /// <param name="letters">The characters beyond ASCII the language of the texts needs.</param>
    public static unsafe FontGlyphs Prepare(float displayScale, string letters = "")
    {
        var glyphs = new FontGlyphs(displayScale) { Letters = letters };
        int atlas = AtlasFor(displayScale);
        glyphs.Codepoints = Codepoints(letters);
        (glyphs.RegularPath, glyphs.BoldPath) = ChoosePaths(letters);
        glyphs.Regular = glyphs.RegularPath == null ? null : FontGlyphs.Rasterize(glyphs.RegularPath, atlas, glyphs.Codepoints);
        glyphs.Bold = glyphs.BoldPath == null || glyphs.Regular == null ? null : FontGlyphs.Rasterize(glyphs.BoldPath, atlas, glyphs.Codepoints);
        return glyphs;
    }

    /// <summary>Makes the atlas again when the display scale changed (the window moved to another screen).</summary>
    public void EnsureScale(float displayScale)
    {
        if (MathF.Abs(displayScale - Scale) > 0.01f)
        {
            Unload();
            LoadFaces(displayScale);
        }
    }

    /// <summary>
    /// Makes the atlases again for another language's letters (only those and ASCII are held, to keep the atlases
    /// small), from a font that has them; nothing when the letters are the same.
    /// </summary>
    public void SetLetters(string languageLetters)
    {
        if (string.Equals(languageLetters, letters, StringComparison.Ordinal))
        {
            return;
        }

        letters = languageLetters;
        Unload();
        LoadFaces(Scale);
    }

    /// <summary>Size of a text at a font size, in pixels (width, height of its lines).</summary>
    public unsafe Vector2 Measure(string text, float size, bool isBold = false)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, size);
        }

        fixed (byte* bytes = Encode(text))
        {
            return Raylib.MeasureTextEx(FontFor(isBold, size), (sbyte*)bytes, size, size * SpacingShare);
        }
    }

    /// <summary>Draws a text with its top-left corner at the position.</summary>
    public void Draw(string text, Vector2 topLeft, float size, PColor color, bool isBold = false) =>
        Draw(text, topLeft, Vector2.Zero, 0f, size, color, isBold);

    /// <summary>Draws a text rotated (clockwise, degrees) about the position; origin is the point of the text placed there.</summary>
    public unsafe void Draw(string text, Vector2 position, Vector2 origin, float rotationDegrees, float size, PColor color, bool isBold = false)
    {
        if (text.Length == 0 || size <= 0f || color.a <= 0f)
        {
            return;
        }

        fixed (byte* bytes = Encode(text))
        {
            Raylib.DrawTextPro(FontFor(isBold, size), (sbyte*)bytes, position, origin, rotationDegrees, size, size * SpacingShare, RaylibColors.From(color));
        }
    }

    public void Dispose() => Unload();

    private Font FontFor(bool isBold, float size)
    {
        var face = isBold ? bold : regular;
        if (size > AtlasSize * LargeThreshold && !IsBuiltIn)
        {
            if (!face.LargeTried)
            {
                face.LargeTried = true;
                string? path = isBold ? boldPath ?? RegularPath : RegularPath;
                face.LargeOwned = path != null && TryLoad(path, largeAtlas, codepoints, out face.Large);
            }

            if (face.LargeOwned)
            {
                return face.Large;
            }
        }

        return face.Normal;
    }

    /// <summary>The text as zero-terminated UTF-8 in a buffer reused from call to call.</summary>
    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        int written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }

    private static int AtlasFor(float displayScale) => (int)MathF.Ceiling(AtlasSize * MathF.Max(1f, displayScale));

    private void LoadFaces(FontGlyphs prepared)
    {
        Scale = prepared.Scale;
        int atlas = AtlasFor(prepared.Scale);
        largeAtlas = Math.Max(atlas, Math.Min(atlas * 2, MaxLargeAtlas));
        codepoints = prepared.Codepoints;
        RegularPath = prepared.RegularPath;
        boldPath = prepared.BoldPath;
        IsBuiltIn = false;
        regular.NormalOwned = prepared.Regular!.TryUpload(out regular.Normal);
        bold.NormalOwned = prepared.Bold != null && prepared.Bold.TryUpload(out bold.Normal);
        if (!bold.NormalOwned)
        {
            bold.Normal = regular.Normal;
        }

        prepared.Dispose();
    }

    private void LoadFaces(float displayScale)
    {
        Scale = displayScale;
        int atlas = AtlasFor(displayScale);
        largeAtlas = Math.Max(atlas, Math.Min(atlas * 2, MaxLargeAtlas));
        codepoints = Codepoints(letters);

        (RegularPath, boldPath) = ChoosePaths(letters);
        regular.NormalOwned = RegularPath != null && TryLoad(RegularPath, atlas, codepoints, out regular.Normal);
        if (!regular.NormalOwned)
        {
            Log.Warning("No TrueType font found (looked for DejaVu Sans, Liberation Sans, Noto Sans, Segoe UI, Arial): using the built-in bitmap font.");
            regular.Normal = Raylib.GetFontDefault();
            bold.Normal = regular.Normal;
            IsBuiltIn = true;
            RegularPath = null;
            return;
        }

        IsBuiltIn = false;
        bold.NormalOwned = boldPath != null && TryLoad(boldPath, atlas, codepoints, out bold.Normal);
        if (!bold.NormalOwned)
        {
            bold.Normal = regular.Normal;
        }
    }

    private static bool TryLoad(string path, int size, int[] codepoints, out Font font)
    {
        font = default;
        using var face = FontGlyphs.Rasterize(path, size, codepoints);
        if (face == null || !face.TryUpload(out font))
        {
            Log.Warning($"The font '{path}' could not be loaded.");
            return false;
        }

        return true;
    }

    private static string? BestPath(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>
    /// The regular and bold font files: the first of the usual ones that exists, unless it lacks some of the
    /// language's letters; then one that has them all, found through fontconfig (one warning), or, with none, the
    /// usual one after all (the missing letters draw as "?", said in one warning).
    /// </summary>
    private static (string? Regular, string? Bold) ChoosePaths(string letters)
    {
        var regular = BestPath(RegularCandidates);
        var bold = BestPath(BoldCandidates);
        if (regular == null || letters.Length == 0)
        {
            return (regular, bold);
        }

        var missing = FontCoverage.Missing(regular, letters);
        if (missing.Length > 0)
        {
            var covering = FontCoverage.FindCovering(letters, bold: false);
            if (covering == null)
            {
                Log.Warning($"The font '{regular}' has no glyphs for \"{missing}\" and fontconfig found no font that has: they show as '?'.");
                return (regular, bold);
            }

            Log.Warning($"The font '{regular}' has no glyphs for \"{missing}\": using '{covering}'.");
            regular = covering;
            bold = null;
        }

        if (bold == null || FontCoverage.Missing(bold, letters).Length > 0)
        {
            bold = FontCoverage.FindCovering(letters, bold: true);
        }

        return (regular, bold);
    }

    private static int[] Codepoints(string letters)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        foreach (var rune in (ExtraCharacters + letters).EnumerateRunes())
        {
            if (!list.Contains(rune.Value))
            {
                list.Add(rune.Value);
            }
        }

        return list.ToArray();
    }

    private void Unload()
    {
        bold.Unload();
        regular.Unload();
    }

    /// <summary>One face at the normal size and, once a large text asked for it, at the large size.</summary>
    private sealed class Face
    {
        public Font Normal;
        public Font Large;
        public bool NormalOwned;
        public bool LargeOwned;
        public bool LargeTried;

        public void Unload()
        {
            if (LargeOwned)
            {
                Raylib.UnloadFont(Large);
            }

            if (NormalOwned)
            {
                Raylib.UnloadFont(Normal);
            }

            LargeOwned = false;
            NormalOwned = false;
            LargeTried = false;
        }
    }
}

/// <summary>Glyph atlases of the two faces made off the main thread, waiting to be uploaded by <see cref="Fonts.Load(float, FontGlyphs?)"/>.</summary>
public sealed class FontGlyphs : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas, as its own loader uses.
    private const int GlyphPadding = 4;

    internal FontGlyphs(float scale)
    {
        Scale = scale;
    }

    public float Scale { get; }

    internal int[] Codepoints { get; set; } = [];

    internal string Letters { get; set; } = "";

    internal string? RegularPath { get; set; }

    internal string? BoldPath { get; set; }

    internal Face? Regular { get; set; }

    internal Face? Bold { get; set; }

    internal static unsafe Face? Rasterize(string path, int size, int[] codepoints)
    {
        // The font file is read into native memory, given back as soon as its glyphs are made: read into an array it
        // would stay resident (about 0.7 MiB a face) until a garbage collection, which a game at rest may never run.
        byte* bytes = null;
        int length;
        try
        {
            using var file = File.OpenHandle(path);
            length = (int)Math.Min(RandomAccess.GetLength(file), int.MaxValue);
            bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
            int read = 0;
            while (read < length)
            {
                int got = RandomAccess.Read(file, new Span<byte>(bytes + read, length - read), read);
                if (got <= 0)
                {
                    break;
                }

                read += got;
            }

            length = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeMemory.Free(bytes);
            return null;
        }

        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, length, size, points, codepoints.Length, FontType.Default);
        }

        NativeMemory.Free(bytes);

        if (glyphs == null)
        {
            return null;
        }

        int count = codepoints.Length;
        Rectangle* recs = null;
        byte* coverage = Pack(glyphs, count, out recs, out int width, out int height);
        if (coverage == null)
        {
            // Not the one byte a pixel of glyphs this packs: raylib's own atlas, as its coverage where it has one.
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
            width = atlas.Width;
            height = atlas.Height;
            coverage = Face.Coverage(atlas);
            if (coverage == null)
            {
                DropImages(glyphs, count);
                return new Face(size, count, glyphs, recs, atlas);
            }

            Raylib.UnloadImage(atlas);
        }

        DropImages(glyphs, count);
        return new Face(size, count, glyphs, recs, coverage, width, height);
    }

    /// <summary>
    /// The glyphs' coverage packed tightly (<see cref="GlyphPacking"/>) with raylib's padding around each glyph, and
    /// their rectangles in raylib's memory (the font frees them). Null, nothing allocated, when a glyph's image is not
    /// one byte of coverage a pixel.
    /// </summary>
    internal static unsafe byte* Pack(GlyphInfo* glyphs, int count, out Rectangle* recs, out int width, out int height)
    {
        recs = null;
        width = 0;
        height = 0;
        var widths = new int[count];
        var heights = new int[count];
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Format != PixelFormat.UncompressedGrayscale || (image.Data == null && image.Width * image.Height > 0))
            {
                return null;
            }

            widths[i] = image.Width;
            heights[i] = image.Height;
        }

        var x = new int[count];
        var y = new int[count];
        GlyphPacking.Layout(widths, heights, GlyphPadding, x, y, out width, out height);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        byte* coverage = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            recs[i] = new Rectangle(x[i], y[i], image.Width, image.Height);
            for (int row = 0; row < image.Height; row++)
            {
                new ReadOnlySpan<byte>((byte*)image.Data + row * image.Width, image.Width)
                    .CopyTo(new Span<byte>(coverage + (y[i] + row) * width + x[i], image.Width));
            }
        }

        return coverage;
    }

    /// <summary>
    /// Frees the glyphs' own images: text is drawn from the atlas texture, and the images (a copy of the whole atlas)
    /// would only serve raylib's drawing of text into images. Unloading the font later skips the emptied images.
    /// </summary>
    internal static unsafe void DropImages(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
        Regular = null;
        Bold = null;
    }

    /// <summary>One face's glyphs and atlas coverage (or, failing that, raylib's atlas image) until uploaded.</summary>
    internal sealed unsafe class Face : IDisposable
    {
        /// <summary>Set in the environment, atlases are uploaded as raylib's two channels (for comparing the two).</summary>
        private static readonly bool TwoChannels = Environment.GetEnvironmentVariable("TESSERA_TWO_CHANNEL_GLYPHS") == "1";

        private readonly int size;
        private readonly int count;
        private readonly int width;
        private readonly int height;
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Raylib_cs.Image atlas;
        private byte* coverage;

        /// <summary>Takes over glyphs with their atlas's coverage, one byte a pixel.</summary>
        public Face(int size, int count, GlyphInfo* glyphs, Rectangle* recs, byte* coverage, int width, int height)
        {
            this.size = size;
            this.count = count;
            this.glyphs = glyphs;
            this.recs = recs;
            this.coverage = coverage;
            this.width = width;
            this.height = height;
        }

        /// <summary>Takes over glyphs with raylib's atlas image, uploaded as it is.</summary>
        public Face(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
        {
            this.size = size;
            this.count = count;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
            width = atlas.Width;
            height = atlas.Height;
        }

        /// <summary>Uploads the atlas (main thread) and hands the glyphs over to the font, which owns them from then on.</summary>
        public bool TryUpload(out Font font)
        {
            font = default;
            if (glyphs == null)
            {
                return false;
            }

            var texture = coverage != null ? UploadCoverage(coverage, width, height) : Raylib.LoadTextureFromImage(atlas);
            if (texture.Id == 0)
            {
                return false;
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
            glyphs = null;
            recs = null;
            Raylib.UnloadImage(atlas);
            atlas = default;
            FreeCoverage();
            return true;
        }

        /// <summary>
        /// The coverage as a texture. raylib's atlas has two channels, white and the glyphs' coverage; uploaded as the
        /// coverage alone, read back as white with that alpha, the texture takes half the memory (in a software
        /// renderer, main memory) and draws the same pixels. Falls back to the two channels where that cannot be done.
        /// </summary>
        private static Texture2D UploadCoverage(byte* coverage, int width, int height)
        {
            if (TwoChannels || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43) || GlExports.TexParameteriv == null)
            {
                return UploadTwoChannels(coverage, width, height);
            }

            var image = new Raylib_cs.Image { Data = coverage, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id != 0)
            {
                int* swizzle = stackalloc int[] { GlExports.One, GlExports.One, GlExports.One, GlExports.Red };
                Rlgl.EnableTexture(texture.Id);
                GlExports.TexParameteriv(GlExports.Texture2D, GlExports.TextureSwizzleRgba, swizzle);
                Rlgl.DisableTexture();
            }

            return texture;
        }

        /// <summary>The coverage as raylib's own atlas pixels, white and coverage, made only for the upload.</summary>
        private static Texture2D UploadTwoChannels(byte* coverage, int width, int height)
        {
            int pixels = width * height;
            byte* both = (byte*)NativeMemory.Alloc((nuint)pixels * 2);
            for (int i = 0; i < pixels; i++)
            {
                both[2 * i] = 255;
                both[2 * i + 1] = coverage[i];
            }

            var image = new Raylib_cs.Image { Data = both, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            NativeMemory.Free(both);
            return texture;
        }

        /// <summary>The atlas's coverage, one byte a pixel; null when it is not the white atlas this expects.</summary>
        internal static byte* Coverage(Raylib_cs.Image atlas)
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null)
            {
                return null;
            }

            int pixels = atlas.Width * atlas.Height;
            var source = new ReadOnlySpan<byte>(atlas.Data, pixels * 2);
            byte* coverage = (byte*)NativeMemory.Alloc((nuint)pixels);
            for (int i = 0; i < pixels; i++)
            {
                if (source[2 * i] != 255)
                {
                    NativeMemory.Free(coverage);
                    return null;
                }

                coverage[i] = source[2 * i + 1];
            }

            return coverage;
        }

        private void FreeCoverage()
        {
            NativeMemory.Free(coverage);
            coverage = null;
        }

        public void Dispose()
        {
            if (glyphs != null)
            {
                Raylib.UnloadFontData(glyphs, count);
                Raylib.MemFree(recs);
                Raylib.UnloadImage(atlas);
                glyphs = null;
                recs = null;
            }

            FreeCoverage();
        }
    }
}

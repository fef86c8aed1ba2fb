using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Tessera.Platform;

namespace Tessera.Desktop.Art;

/// <summary>
/// The sprites the first frame drew last time, kept as their descriptions in the user's cache folder, so the next
/// start can rasterize them on a worker thread while the window opens instead of on the window's thread during the
/// first frame. Only the descriptions are kept: the pixels are always made by this build's rasterizer, and a sprite
/// is taken from here only when its description equals the one now asked for. It runs at every start: plain loops
/// here, no Linq or dictionaries keyed by tuples, whose code for those types would be compiled at run time.
/// </summary>
public sealed class StartSprites
{
    public const string FileName = "start-sprites.txt";

    private const int Fields = 13;

    /// <summary>A longer list is cut: it is a head start for one frame, not a store of art.</summary>
    public const int MaxSprites = 32;

    private readonly List<Entry> images = new();
    private readonly List<(Sprite Sprite, int Bucket)> wanted;

    private StartSprites(List<(Sprite Sprite, int Bucket)> wanted)
    {
        this.wanted = wanted;
    }

    /// <summary>How many sprites were rasterized ahead and not yet taken.</summary>
    public int Count => images.Count;

    /// <summary>How many images made ahead were taken.</summary>
    public int Taken { get; private set; }

    /// <summary>The largest list read: the game writes a few kB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>A longer line is skipped unread: one sprite's description takes a few dozen characters.</summary>
    public const int MaxLineBytes = 4096;

    /// <summary>The preference key that remembers a cache folder found unusable, so that it is reported once, not at every start.</summary>
    public const string UnwritableKey = "StartSpritesUnwritable";

    /// <summary>
    /// Reads the list written by the last start and rasterizes every sprite on it (call it off the window's thread).
    /// A missing or unreadable list gives none. Only a regular file of at most <see cref="MaxFileBytes"/> is read, as
    /// the saves are (a pipe, a device, a link to one or a folder under the name is not opened), and the next start's
    /// list replaces it.
    /// </summary>
    public static StartSprites Prepare(string? path)
    {
        var list = new List<(Sprite, int)>();
        if (path != null)
        {
            var outcome = RegularFile.TryRead(path, MaxFileBytes, out var content, out var fault, out _);
            if (outcome == RegularFile.Outcome.Read)
            {
                ParseLines(content, list);
            }
            else if (outcome == RegularFile.Outcome.Refused)
            {
                // Only a head start: the first frame makes its own sprites and the list is written again.
                Log.Info($"The start sprites list '{path}' is not read ({fault}); the first frame makes its own.");
            }
        }

        var prepared = new StartSprites(list);
        foreach (var (sprite, bucket) in list)
        {
            var (width, height) = SpriteRasterizer.PixelSize(sprite, bucket);
            var entry = new Entry(sprite, bucket, SpriteRasterizer.Rasterize(sprite, width, height));
            int same = prepared.IndexOf(sprite.Id, bucket);
            if (same >= 0)
            {
                prepared.images[same] = entry;
            }
            else
            {
                prepared.images.Add(entry);
            }
        }

        return prepared;
    }

    /// <summary>The image made ahead for that sprite in that bucket, handed over once; null when there is none or it was made from another description.</summary>
    public RgbaImage? Take(Sprite sprite, int bucket)
    {
        int index = IndexOf(sprite.Id, bucket);
        if (index < 0)
        {
            return null;
        }

        var entry = images[index];
        images.RemoveAt(index);
        if (!SameLook(entry.Sprite, sprite))
        {
            return null;
        }

        Taken++;
        return entry.Image;
    }

    /// <summary>Lets go of the images not taken.</summary>
    public void Release() => images.Clear();

    /// <summary>
    /// The list to write after a first frame that rasterized <paramref name="drawn"/>: those first, then the ones
    /// listed before that it did not draw (another way of starting, such as straight into a game, draws others),
    /// up to <see cref="MaxSprites"/>; null when every sprite drawn was on the list already (nothing to write).
    /// </summary>
    public List<(Sprite Sprite, int Bucket)>? ListAfter(IReadOnlyList<(Sprite Sprite, int Bucket)> drawn)
    {
        bool known = true;
        foreach (var (sprite, bucket) in drawn)
        {
            known &= Holds(wanted, sprite, bucket, sameLook: true);
        }

        if (known)
        {
            return null;
        }

        var list = new List<(Sprite Sprite, int Bucket)>(MaxSprites);
        foreach (var entry in drawn)
        {
            if (list.Count == MaxSprites)
            {
                break;
            }

            list.Add(entry);
        }

        foreach (var (sprite, bucket) in wanted)
        {
            if (list.Count < MaxSprites && !Holds(list, sprite, bucket, sameLook: false))
            {
                list.Add((sprite, bucket));
            }
        }

        return list;
    }

    /// <summary>
    /// Writes the list (see <see cref="Write"/>); a cache folder that cannot take it is a warning the first time only,
    /// remembered in the preferences until a write succeeds again, and afterwards a line shown only with --verbose.
    /// </summary>
    public static void Write(string path, IReadOnlyList<(Sprite Sprite, int Bucket)> drawn, IPreferenceStore preferences)
    {
        var failure = Write(path, drawn);
        if (failure == null)
        {
            if (preferences.HasKey(UnwritableKey))
            {
                preferences.DeleteKey(UnwritableKey);
            }

            return;
        }

        if (preferences.GetString(UnwritableKey) == path)
        {
            Log.Info(failure);
            return;
        }

        Log.Warning(failure + " Reported once; starts go on without the head start.");
        preferences.SetString(UnwritableKey, path);
    }

    /// <summary>Writes the sprites a first frame rasterized, for the next start; what went wrong, or null (the list is only a head start).</summary>
    public static string? Write(string path, IReadOnlyList<(Sprite Sprite, int Bucket)> drawn)
    {
        var text = new StringBuilder();
        foreach (var (sprite, bucket) in drawn)
        {
            if (Format(sprite, bucket) is { } line)
            {
                text.Append(line).Append('\n');
            }
        }

        // A name of its own: two games starting at once must not write into one temporary file.
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }

            return $"The start sprites could not be written to '{path}' ({e.Message}).";
        }

        return null;
    }

    /// <summary>The lines of the list, each at most <see cref="MaxLineBytes"/> (a longer one is skipped), up to <see cref="MaxSprites"/> sprites.</summary>
    private static void ParseLines(ReadOnlySpan<byte> content, List<(Sprite, int)> list)
    {
        while (content.Length > 0 && list.Count < MaxSprites)
        {
            int end = content.IndexOf((byte)'\n');
            var line = end < 0 ? content : content[..end];
            content = end < 0 ? default : content[(end + 1)..];
            if (line.Length > 0 && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.Length <= MaxLineBytes && Parse(Encoding.UTF8.GetString(line)) is { } entry)
            {
                list.Add(entry);
            }
        }
    }

    /// <summary>Every input the rasterizer reads.</summary>
    internal static bool SameLook(Sprite a, Sprite b) =>
        a.Id == b.Id && a.Shape == b.Shape && a.Color.Equals(b.Color) && SameAccent(a.AccentColor, b.AccentColor)
        && a.Width.Equals(b.Width) && a.Height.Equals(b.Height) && a.Glyph == b.Glyph && a.Text == b.Text;

    private static bool SameAccent(Color? a, Color? b) =>
        a is { } x ? b is { } y && x.Equals(y) : b == null;

    /// <summary>Whether the list has the sprite in that bucket: the same look, or else only the same id.</summary>
    private static bool Holds(List<(Sprite Sprite, int Bucket)> list, Sprite sprite, int bucket, bool sameLook)
    {
        foreach (var (listed, listedBucket) in list)
        {
            if (listedBucket == bucket && (sameLook ? SameLook(listed, sprite) : listed.Id == sprite.Id))
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(string id, int bucket)
    {
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i].Bucket == bucket && images[i].Sprite.Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    internal static string? Format(Sprite sprite, int bucket)
    {
        // Tabs and line breaks separate the fields and lines: a sprite with one in its id or text is left out.
        if (HasSeparator(sprite.Id) || (sprite.Text != null && HasSeparator(sprite.Text)))
        {
            return null;
        }

        var accent = sprite.AccentColor;
        string[] fields =
        [
            bucket.ToString(CultureInfo.InvariantCulture),
            sprite.Id,
            sprite.Shape.ToString(),
            Number(sprite.Color.r), Number(sprite.Color.g), Number(sprite.Color.b), Number(sprite.Color.a),
            accent is { } c ? $"{Number(c.r)},{Number(c.g)},{Number(c.b)},{Number(c.a)}" : "",
            Number(sprite.Width),
            Number(sprite.Height),
            sprite.Glyph.ToString(),
            sprite.Text == null ? "0" : "1",
            sprite.Text ?? "",
        ];
        return string.Join('\t', fields);
    }

    internal static (Sprite Sprite, int Bucket)? Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != Fields
            || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int bucket)
            || bucket != SpriteRasterizer.BucketFor(bucket)
            || !TryEnum(typeof(SpriteShape), f[2], out object? shape)
            || !TryNumber(f[3], out float r) || !TryNumber(f[4], out float g) || !TryNumber(f[5], out float b) || !TryNumber(f[6], out float a)
            || !TryNumber(f[8], out float width) || !TryNumber(f[9], out float height)
            || !TryEnum(typeof(SpriteGlyph), f[10], out object? glyph)
            || f[1].Length == 0)
        {
            return null;
        }

        Color? accent = null;
        if (f[7].Length > 0)
        {
            var parts = f[7].Split(',');
            if (parts.Length != 4 || !TryNumber(parts[0], out float ar) || !TryNumber(parts[1], out float ag)
                || !TryNumber(parts[2], out float ab) || !TryNumber(parts[3], out float aa))
            {
                return null;
            }

            accent = new Color(ar, ag, ab, aa);
        }

        var sprite = new Sprite(f[1], (SpriteShape)shape, new Color(r, g, b, a), width, height)
        {
            AccentColor = accent,
            Glyph = (SpriteGlyph)glyph,
            Text = f[11] == "1" ? f[12] : null,
        };
        return (sprite, bucket);
    }

    /// <summary>A named value of an enum (the framework's typed parse would be compiled at run time for each enum).</summary>
    private static bool TryEnum(Type type, string text, [NotNullWhen(true)] out object? value) =>
        Enum.TryParse(type, text, out value) && Enum.IsDefined(type, value);

    private static bool HasSeparator(string text) => text.AsSpan().IndexOfAny('\t', '\n', '\r') >= 0;

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private sealed record Entry(Sprite Sprite, int Bucket, RgbaImage Image);
}

/*
 * Checks the language setting in three places without opening a window: as parsed from the command
 * line, as kept in the DesktopSettings record, and as a set of letters a font must cover. The
 * record tests write JSON to an in-memory store, load it and count the captured warnings. The font
 * tests ask FontCoverage about a tiny font built in memory by FontWithCapitals and then about
 * installed fonts, skipping when those are absent.
 */
using System.Buffers.Binary;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Rendering;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>The language on the command line and in the window's record, and the fonts' check of its letters.</summary>
public sealed class LanguageSettingsTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Theory]
    [InlineData("--lang de", "de")]
    [InlineData("--lang=pt-BR", "pt-BR")]
    [InlineData("--lang xx", "xx")]
    [InlineData("", null)]
    public void Lang_is_taken_as_given_and_an_unknown_code_reads_as_english(string line, string? code)
    {
        // An empty line needs its own case because splitting an empty string yields one empty
        // argument, not none.
        var options = CommandLine.Parse(line.Length == 0 ? [] : line.Split(' '), _ => null, "/home/someone", "/work").Options!;
        Assert.Equal(code, options.Language);
        // The parser keeps "xx" unchanged, and the fall back to English happens in
        // Languages.Named, which treats null the same way.
        Assert.Equal(code is "de" or "pt-BR" ? code : "en", Languages.Named(options.Language).Code);
    }

    [Fact]
    public void Lang_needs_a_value() => Assert.True(CommandLine.Parse(["--lang"], _ => null, "/home/someone", "/work").IsError);

    [Fact]
    public void A_record_without_a_chosen_language_reads_and_writes_the_bytes_it_had_before()
    {
        // The comparison is of the exact text, so field order counts too, and an unset language
        // must be left out of the JSON rather than written as an empty field.
        const string Before = "{\"width\":800,\"height\":600,\"x\":3,\"y\":4,\"hasPosition\":true,\"fullscreen\":false,\"liftPiece\":true,\"theme\":\"classic\"}";
        var store = new MemoryPreferenceStore();
        store.SetString(DesktopSettings.Key, Before);
        using var log = Log.Capture();

        var read = DesktopSettings.Load(store)!;
        Assert.Equal("", read.language);
        Assert.Equal(Before, read.ToJson());
        read.Save(store);
        Assert.Equal(Before, store.GetString(DesktopSettings.Key));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("klingon", "")]
    [InlineData("pt_BR", "")]
    public void A_chosen_language_is_kept_last_in_the_record_and_an_unknown_one_is_dropped_once(string stored, string kept)
    {
        var store = new MemoryPreferenceStore();
        new DesktopSettings { width = 800, height = 600, language = stored }.Save(store);
        // Save writes the code unchecked, even "klingon"; the check belongs to Load. The ending
        // also pins language as the last field.
        Assert.EndsWith($",\"language\":\"{stored}\"}}", store.GetString(DesktopSettings.Key), StringComparison.Ordinal);
        using var log = Log.Capture();

        Assert.Equal(kept, DesktopSettings.Load(store)!.language);
        // Capturing began after Save, so only Load's warnings count: none for a known code, one
        // for an unknown one. "pt_BR" is unknown because the code is spelt with a hyphen.
        Assert.Equal(kept == stored ? 0 : 1, log.Warnings.Count());
        // A second load of the same store must be silent, so the first has to leave nothing behind
        // that would be reported again.
        using var again = Log.Capture();
        Assert.Equal(kept, DesktopSettings.Load(store)!.language);
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public void A_damaged_record_keeps_its_language()
    {
        var store = new MemoryPreferenceStore();
        // The record has two faults, a number where the theme's text belongs and an end cut off
        // after "x":. The language stands between them, so loading must get past the first and
        // keep what precedes the second.
        store.SetString(DesktopSettings.Key, "{\"width\":800,\"height\":600,\"theme\":7,\"language\":\"tr\",\"x\":");
        using var log = Log.Capture();
        Assert.Equal("tr", DesktopSettings.Load(store)!.language);
    }

    [Fact]
    public void The_character_map_tells_the_letters_a_font_lacks()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tessera-cmap-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, FontWithCapitals());
        try
        {
            Assert.Equal("", FontCoverage.Missing(path, "AZ"));
            // The result holds the lacking characters in the order they were asked for: of "AaİZ",
            // A and Z are mapped, which leaves "aİ".
            Assert.Equal("aİ", FontCoverage.Missing(path, "AaİZ"));
            // A font file that does not exist counts as lacking the whole string and does not
            // throw.
            Assert.Equal("Ж", FontCoverage.Missing(path + ".none", "Ж"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string> Codes() => new(Languages.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Codes))]
    public void DejaVu_Sans_has_every_letter_of_every_language(string code)
    {
        if (!File.Exists(DejaVu) || !File.Exists(DejaVuBold))
        {
            Assert.Skip("DejaVu Sans is not installed (apt-get install fonts-dejavu-core).");
        }

        Assert.Equal("", FontCoverage.Missing(DejaVu, Languages.Named(code).Characters));
        Assert.Equal("", FontCoverage.Missing(DejaVuBold, Languages.Named(code).Characters));
    }

    [Fact]
    public void Fontconfig_finds_a_font_with_the_letters_of_russian_and_turkish()
    {
        // DejaVu is required as well as fc-list, so that there is an installed font known to have
        // the letters before the search is expected to succeed.
        if (ExecutableRunner.FindOnPath("fc-list") == null || !File.Exists(DejaVu))
        {
            Assert.Skip("fontconfig (fc-list) or DejaVu Sans is not installed.");
        }

        string letters = Languages.Russian.Characters + Languages.Turkish.Characters;
        var regular = FontCoverage.FindCovering(letters, bold: false);
        var bold = FontCoverage.FindCovering(letters, bold: true);
        Assert.NotNull(regular);
        Assert.NotNull(bold);
        Assert.Equal("", FontCoverage.Missing(regular, letters));
        // The two results are told apart by their paths: the bold search must return one
        // containing "Bold", the regular search one without it.
        Assert.Contains("Bold", bold, StringComparison.Ordinal);
        Assert.DoesNotContain("Bold", regular, StringComparison.Ordinal);
    }

    /// <summary>The smallest font file the map reader needs: its table directory and a character map of A to Z only.</summary>
    private static byte[] FontWithCapitals()
    {
        // Format 4 with two segments: 'A'..'Z' to glyphs 1..26, and the closing 0xFFFF.
        var cmap = new byte[4 + 8 + 16 + 4 * 2 * 2];
        // The 44 bytes are a 4-byte header, one 8-byte encoding record, 16 bytes of fixed subtable
        // fields and four 2-byte arrays for two segments. Fields not set below stay zero, which is
        // a valid value for the version and the range offsets.
        var c = cmap.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(c[2..], 1);
        // Platform 3 with encoding 1 is Windows Unicode (BMP); the subtable follows at offset 12,
        // just after this record.
        BinaryPrimitives.WriteUInt16BigEndian(c[4..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(c[6..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(c[8..], 12);
        var t = c[12..];
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[2..], (ushort)t.Length);
        // The format stores twice the segment count, so two segments give 4.
        BinaryPrimitives.WriteUInt16BigEndian(t[6..], 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[14..], 'Z');
        BinaryPrimitives.WriteUInt16BigEndian(t[16..], 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(t[20..], 'A');
        BinaryPrimitives.WriteUInt16BigEndian(t[22..], 0xFFFF);
        // With a zero range offset the glyph is the code plus this delta: 1 - 65 = -64, so 'A'
        // (65) becomes 1 and 'Z' (90) becomes 26.
        BinaryPrimitives.WriteInt16BigEndian(t[24..], (short)(1 - 'A'));
        // The closing segment wraps around: 0xFFFF + 1 is 0 in 16 bits, the missing glyph.
        BinaryPrimitives.WriteInt16BigEndian(t[26..], 1);

        var font = new byte[12 + 16 + cmap.Length];
        var f = font.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(f, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(f[4..], 1);
        "cmap"u8.CopyTo(f[12..]);
        // The table starts at 28, after the 12-byte font header and its single 16-byte directory
        // record. The record's checksum, at 16, stays zero.
        BinaryPrimitives.WriteUInt32BigEndian(f[20..], 28);
        BinaryPrimitives.WriteUInt32BigEndian(f[24..], (uint)cmap.Length);
        cmap.CopyTo(f[28..]);
        return font;
    }
}

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// The glyph atlases are uploaded as one channel of coverage (half the memory of raylib's white-and-coverage
/// atlas): the menu, with its regular and bold texts, must come out pixel for pixel as with the two channels.
/// </summary>
public sealed class GlyphAtlasEndToEndTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-glyphs-" + Guid.NewGuid().ToString("N"));

    public GlyphAtlasEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Texts_from_the_one_channel_atlas_draw_the_same_pixels_as_from_two_channels()
    {
        var oneChannel = Menu("one", new Dictionary<string, string>());
        var twoChannels = Menu("two", new Dictionary<string, string> { ["TESSERA_TWO_CHANNEL_GLYPHS"] = "1" });

        Assert.Equal((twoChannels.Width, twoChannels.Height), (oneChannel.Width, oneChannel.Height));
        int differing = 0;
        for (int i = 0; i < oneChannel.Rgba.Length; i += 4)
        {
            differing += oneChannel.Rgba.AsSpan(i, 4).SequenceEqual(twoChannels.Rgba.AsSpan(i, 4)) ? 0 : 1;
        }

        Assert.Equal(0, differing);

        // The title's letters are there (light on the dark background), not boxes or nothing.
        int light = 0;
        int lit = 0;
        for (int y = 90; y < 170; y++)
        {
            for (int x = 500; x < 780; x++)
            {
                uint p = oneChannel.Pixel(x, y);
                bool isLight = (p >> 24) > 200 && ((p >> 16) & 0xFF) > 200 && ((p >> 8) & 0xFF) > 200;
                light += isLight ? 1 : 0;
                lit++;
            }
        }

        Assert.InRange(light, lit / 10, lit / 2);
    }

    private PngReader Menu(string name, IReadOnlyDictionary<string, string> environment)
    {
        string data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        string shot = Path.Combine(folder, name + ".png");
        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--frames", "40", "--window", "1280x720", "--screenshot", shot, "--data-dir", data, "--seed", "7"],
            folder,
            TimeSpan.FromSeconds(90),
            environment: environment);
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        return PngReader.Read(shot);
    }
}

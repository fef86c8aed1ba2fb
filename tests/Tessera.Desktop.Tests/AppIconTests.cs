/*
 * Checks the icon at two levels: pixels painted in memory by AppIcon.Paint, and the files the
 * executable writes when run with --render-icon. The second level leans on the painter, since the
 * largest PNG must equal the in-memory painting. A third test runs the executable with --version
 * and compares its output and AppVersion.Current with the build's property file. xUnit makes a new
 * instance for each test case, so the constructor and Dispose give each case a scratch folder of
 * its own.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using Tessera.Desktop.Art;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>The icon the game paints for its window and its packages, and the version it says it is.</summary>
public sealed class AppIconTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-icon-" + Guid.NewGuid().ToString("N"));

    public AppIconTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void The_icon_is_four_blocks_of_the_titles_colours_on_a_rounded_backdrop(int size)
    {
        var icon = AppIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));

        // Rounded corners: the very corner is see-through, the middle of each edge's margin is the backdrop.
        Assert.Equal(0, icon.Alpha(0, 0));
        Assert.Equal(0, icon.Alpha(size - 1, size - 1));
        // The sample sits on the vertical centre line, a twelfth of the size in but at least 3
        // pixels: row 3 at size 16, 4 at 48, 42 at 512.
        var (br, bg, bb, ba) = icon.Pixel(size / 2, Math.Max(3, size / 12));
        Assert.Equal(255, ba);
        if (size >= 48)
        {
            // (At 16 pixels the blocks' soft edges reach into the margin.)
            Assert.Equal((0x1B, 0x23, 0x40, 255), (br, bg, bb, ba), new Near(12));
        }

        // The middle of each quarter is a block: amber, green, blue, red.
        (int R, int G, int B)[] expected = [(0xF2, 0xA9, 0x3B), (0x5B, 0xC4, 0x6A), (0x3F, 0xA9, 0xE0), (0xE8, 0x58, 0x4A)];
        for (int i = 0; i < 4; i++)
        {
            // Evaluated left to right, i % 2 picks the column and i / 2 the row. At size 48 the
            // samples are (12, 12), (36, 12), (12, 36) and (36, 36), matching the order of the
            // expected colours.
            var (r, g, b, a) = icon.Pixel(size / 4 + i % 2 * size / 2, size / 4 + i / 2 * size / 2);
            Assert.Equal(255, a);
            Assert.Equal((expected[i].R, expected[i].G, expected[i].B, 255), (r, g, b, a), new Near(40));
        }
    }

    [Fact]
    public void Render_icon_writes_the_hicolor_pngs_the_largest_and_an_ico_without_a_display()
    {
        string icons = Path.Combine(folder, "icons");
        var (exitCode, output, errors) = ExecutableRunner.Run(["--render-icon", icons], folder, TimeSpan.FromSeconds(60), needsDisplay: false,
            environment: new Dictionary<string, string> { ["DISPLAY"] = "" });

        // The exit code is checked before any file is read, so a failed run reports its own output
        // instead of a missing file.
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        foreach (int size in AppIcon.ThemeSizes)
        {
            var png = PngReader.Read(Path.Combine(icons, "hicolor", $"{size}x{size}", "apps", "tessera.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }

        var largest = PngReader.Read(Path.Combine(icons, "tessera.png"));
        Assert.Equal((512, 512), (largest.Width, largest.Height));
        Assert.Equal(AppIcon.Paint(512).Pixels, largest.Rgba);

        // The .ico: a directory of PNG images, each at the size its entry says (0 for 256).
        byte[] ico = File.ReadAllBytes(Path.Combine(icons, "tessera.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(AppIcon.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow a 6-byte header, so entry 2 starts at byte 38. Within an
            // entry, byte 0 is the width, byte 8 the image's length and byte 12 its offset from
            // the start of the file.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            string path = Path.Combine(folder, $"entry{i}.png");
            File.WriteAllBytes(path, ico.AsSpan(offset, length).ToArray());
            var png = PngReader.Read(path);
            // Entries must come in the order of IcoSizes, and both the directory's width and the
            // PNG's own must agree with it.
            Assert.Equal((AppIcon.IcoSizes[i], AppIcon.IcoSizes[i]), (size, png.Width));
        }
    }

    [Fact]
    public void Version_prints_the_one_version_the_build_sets_and_exits_with_0()
    {
        var (exitCode, output, errors) = ExecutableRunner.Run(["--version"], folder, TimeSpan.FromSeconds(60), needsDisplay: false);

        string props = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        // Single throws unless the file holds exactly one Version element.
        string version = XDocument.Load(props).Descendants("Version").Single().Value;
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        Assert.Equal($"Tessera {version}\n", output.ReplaceLineEndings("\n"));
        Assert.Equal("", errors);
        Assert.Equal(version, AppVersion.Current);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding the solution file, and
    /// throws once it has passed the root.
    /// </summary>
    private static string RepositoryRoot()
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at != null && !File.Exists(Path.Combine(at.FullName, "Tessera.slnx")))
        {
            at = at.Parent;
        }

        return at?.FullName ?? throw new DirectoryNotFoundException("No Tessera.slnx above the tests.");
    }

    /// <summary>Colours equal within a few steps per channel.</summary>
    private sealed class Near(int steps) : IEqualityComparer<(int, int, int, int)>
    {
        /// <summary>
        /// The limit is inclusive and applies to alpha too: with 12 steps, an expected 0x1B (27)
        /// accepts 15 to 39.
        /// </summary>
        public bool Equals((int, int, int, int) x, (int, int, int, int) y) =>
            Math.Abs(x.Item1 - y.Item1) <= steps && Math.Abs(x.Item2 - y.Item2) <= steps
            && Math.Abs(x.Item3 - y.Item3) <= steps && Math.Abs(x.Item4 - y.Item4) <= steps;

        /// <summary>
        /// Values within tolerance count as equal and so must share a hash; a constant guarantees
        /// that for every pair.
        /// </summary>
        public int GetHashCode((int, int, int, int) obj) => 0;
    }
}

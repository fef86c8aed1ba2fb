/*
 * Checks the list that lets a start rasterize its first frame's sprites ahead of time.
 * StartSprites.Write stores pairs of sprite and size bucket, Prepare reads them back and makes the
 * images, and Take hands one over if look and bucket both match. ListAfter then compares the list
 * with what the frame drew and gives null when nothing new needs writing. The tests work in a
 * temporary folder, and one of them runs the real program twice to follow the whole path.
 */
using Tessera.Desktop.Art;
using Tessera.Desktop.Hosting;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

[Collection(ProcessWideCollection.Name)]
public sealed class StartSpritesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder of its own, which
    /// Dispose removes with all that the test left there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-start-sprites-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string ListPath => Path.Combine(folder, StartSprites.FileName);

    /// <summary>
    /// The theories pass plain names, which Look turns into sprites; a name Look does not list
    /// falls to its last arm, so a new look needs an arm there too.
    /// </summary>
    public static TheoryData<string> Looks => new() { "flat", "raised glyph", "hexagon glyph", "panel accent", "icon", "text" };

    /// <summary>
    /// Between them the looks use a glyph, a translucent colour, an accent and a text, so a
    /// property lost in the file shows up as a failed Take or as other pixels. The hexagon's
    /// height, 0.96 × 2 / √3 or about 1.1085, has no short decimal form and tests that sizes
    /// survive being written as text.
    /// </summary>
    private static Sprite Look(string name) => name switch
    {
        "flat" => new Sprite("cell", SpriteShape.RoundedSquare, Color.FromRgb(0x2A3458), 0.94f, 0.94f),
        "raised glyph" => new Sprite("block_colourblind_3", SpriteShape.Block, Color.FromRgb(0xF0E442), 0.94f, 0.94f) { Glyph = SpriteGlyph.Cross },
        "hexagon glyph" => new Sprite("hex_colourblind_1", SpriteShape.HexBlock, Color.FromRgb(0x56B4E9), 0.96f, 0.96f * 2f / MathF.Sqrt(3f)) { Glyph = SpriteGlyph.Ring },
        "panel accent" => new Sprite("panel", SpriteShape.Panel, Color.FromRgb(0x1B2340).WithAlpha(0.9f), 6f, 2f) { AccentColor = Color.FromRgb(0x4F8BFF) },
        "icon" => new Sprite("ui_icon_chart", SpriteShape.Icon, Color.White, 1f, 1f) { Text = "chart" },
        _ => new Sprite("praise", SpriteShape.Text, Color.FromRgb(0x8BE36B), 4f, 1.2f) { Text = "Good!", AccentColor = Color.FromRgb(0x1B2340) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_sprite_made_ahead_from_the_written_list_has_the_pixels_of_one_made_on_the_spot(string look)
    {
        var sprite = Look(look);
        StartSprites.Write(ListPath, [(sprite, 64)]);

        var ahead = StartSprites.Prepare(ListPath);

        var (width, height) = SpriteRasterizer.PixelSize(sprite, 64);
        var expected = SpriteRasterizer.Rasterize(sprite, width, height);
        var image = ahead.Take(sprite, 64);
        Assert.NotNull(image);
        Assert.Equal((expected.Width, expected.Height), (image.Width, image.Height));
        Assert.Equal(expected.Pixels, image.Pixels);
        // Null means the frame drew nothing beyond the list, so the file can stay as it is.
        Assert.Null(ahead.ListAfter([(sprite, 64)]));
    }

    [Fact]
    public void A_sprite_is_not_taken_in_another_size_with_another_look_or_twice()
    {
        var block = Look("raised glyph");
        StartSprites.Write(ListPath, [(block, 64), (Look("flat"), 32)]);
        var ahead = StartSprites.Prepare(ListPath);

        // The same id in another theme's colour (or without its glyph) is made anew, not taken.
        var recoloured = new Sprite(block.Id, block.Shape, Color.FromRgb(0xE69F00), block.Width, block.Height) { Glyph = block.Glyph };
        var unmarked = new Sprite(block.Id, block.Shape, block.Color, block.Width, block.Height);
        // The list does hold a sprite in bucket 32, but not this one: look and bucket must match
        // together.
        Assert.Null(ahead.Take(block, 32));
        Assert.Null(ahead.Take(recoloured, 64));
        // A fresh Prepare is used so that the answer cannot depend on the takes already tried on
        // the first one.
        Assert.Null(StartSprites.Prepare(ListPath).Take(unmarked, 64));

        Assert.NotNull(ahead.Take(Look("flat"), 32));
        // An image is handed over once; a second request gets null and the caller has to rasterize
        // for itself.
        Assert.Null(ahead.Take(Look("flat"), 32));
        // Only the successful take counts, not the failed ones around it.
        Assert.Equal(1, ahead.Taken);
    }

    public static TheoryData<string> HostileLists => new() { "link to /dev/zero", "link to /dev/urandom", "named pipe", "256 MB on one line", "folder" };

    [Theory]
    [MemberData(nameof(HostileLists))]
    public void A_list_that_is_no_small_regular_file_is_not_read_and_the_next_first_frame_replaces_it(string what)
    {
        // Skipping comes before anything is created, as other systems lack these devices or the
        // mkfifo command.
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The devices and the named pipe are those of Linux.");
        }

        switch (what)
        {
            case "link to /dev/zero":
                // The device yields zeros without end and never a line break, so reading to the
                // end of a line or of the file would not finish.
                File.CreateSymbolicLink(ListPath, "/dev/zero");
                break;
            case "link to /dev/urandom":
                File.CreateSymbolicLink(ListPath, "/dev/urandom");
                break;
            case "named pipe":
                // Nothing ever writes to this pipe, and a plain open for reading waits for a
                // writer, so a reader that did not check the file's kind first would hang here.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [ListPath]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "256 MB on one line":
                // The file is 268,435,456 bytes without a line break, so a reader that took whole
                // lines would have to hold all of it in memory.
                using (var big = File.Create(ListPath))
                {
                    // Sparse: a file of zeros that costs the disk nothing.
                    big.SetLength(256L << 20);
                }

                break;
            default:
                Directory.CreateDirectory(ListPath);
                break;
        }

        // The counter covers this thread alone, so tests running on other threads do not add to
        // the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var ahead = StartSprites.Prepare(ListPath);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, ahead.Count);
        Assert.True(allocated < 64 * 1024, $"reading it took {allocated} bytes");

        // The first frame's list replaces it, unless a folder stands in the way (which the game never removes).
        var preferences = new MemoryPreferenceStore();
        using var log = Log.Capture();
        // A link has to be replaced and not written through: data sent to /dev/zero is dropped,
        // and the list would still be empty when prepared again.
        StartSprites.Write(ListPath, [(Look("flat"), 64)], preferences);
        Assert.Equal(what == "folder" ? 0 : 1, StartSprites.Prepare(ListPath).Count);
    }

    [Fact]
    public void Lines_too_long_are_skipped_unread_and_the_others_kept()
    {
        // Format gives null for a sprite it cannot put on a line; these looks have no such
        // problem, hence the null-forgiving mark.
        var good = StartSprites.Format(Look("flat"), 64)!;
        // The long line stands between two good ones, so the reader must find its end and start
        // afresh. The mixed line endings check that a carriage return does not stick to a line's
        // last field.
        File.WriteAllText(ListPath, good + "\n" + new string('7', 900_000) + "\r\n" + StartSprites.Format(Look("icon"), 32) + "\r\n");

        var ahead = StartSprites.Prepare(ListPath);

        Assert.Equal(2, ahead.Count);
        Assert.NotNull(ahead.Take(Look("icon"), 32));
    }

    public static TheoryData<string> UnwritableCaches => new() { "the list's name is a folder", "the cache folder is a file" };

    [Theory]
    [MemberData(nameof(UnwritableCaches))]
    public void A_cache_that_cannot_be_written_is_reported_once_and_then_only_with_verbose(string what)
    {
        string path = ListPath;
        if (what == "the list's name is a folder")
        {
            Directory.CreateDirectory(ListPath);
        }
        else
        {
            File.WriteAllText(Path.Combine(folder, "cache"), "not a folder");
            // A parent in this path is a plain file, so the folders above the list cannot be
            // created.
            path = Path.Combine(folder, "cache", "tessera", StartSprites.FileName);
        }

        // The preferences outlive the loop while the log is captured anew each round, so only they
        // can carry the memory that the fault was already reported.
        var preferences = new MemoryPreferenceStore();
        var warnings = new List<int>();
        for (int start = 0; start < 3; start++)
        {
            using var log = Log.Capture();
            StartSprites.Write(path, [(Look("flat"), 64)], preferences);
            warnings.Add(log.Warnings.Count());
            // The path must appear in the log in each round, even in those where it is no longer a
            // warning.
            Assert.Contains(log.Lines, l => l.Contains(path, StringComparison.Ordinal));
        }

        Assert.Equal([1, 0, 0], warnings);

        // Mended by the player: written again, and a later fault is news again.
        Directory.Delete(folder, recursive: true);
        // Removing the folder clears both obstacles. For the second case it also removes the
        // parent folders, so Write has to create them.
        Directory.CreateDirectory(folder);
        StartSprites.Write(path, [(Look("flat"), 64)], preferences);
        // A successful write clears the key, which makes the next failure a warning again.
        Assert.False(preferences.HasKey(StartSprites.UnwritableKey));
    }

    [Fact]
    public void Lines_that_cannot_be_read_are_left_out_and_a_missing_list_gives_none()
    {
        var good = StartSprites.Format(Look("flat"), 64)!;
        // Each bad line breaks one thing: no fields at all, an unknown shape, a bucket of 48 that
        // is no power of two, and a size that is not a number. The bucket opens the line, so
        // good[2..] cuts off the 64. The good line comes last to show that the bad ones do not
        // stop the reading.
        File.WriteAllLines(ListPath,
        [
            "nonsense",
            good.Replace("RoundedSquare", "Teapot", StringComparison.Ordinal),
            "48" + good[2..],
            good.Replace("\t0.94\t", "\tNaN\t", StringComparison.Ordinal),
            good,
        ]);

        Assert.Equal(1, StartSprites.Prepare(ListPath).Count);
        Assert.Equal(0, StartSprites.Prepare(Path.Combine(folder, "none.txt")).Count);
        // Tabs separate the fields, so an id with a tab in it would shift those after it; Format
        // refuses it with null.
        Assert.Null(StartSprites.Format(new Sprite("two\tparts", SpriteShape.Circle, Color.White), 16));
    }

    [Fact]
    public void A_first_frame_that_drew_only_listed_sprites_writes_nothing_and_one_that_drew_others_puts_them_first()
    {
        StartSprites.Write(ListPath, [(Look("flat"), 64), (Look("icon"), 32)]);
        var ahead = StartSprites.Prepare(ListPath);

        Assert.Null(ahead.ListAfter([(Look("icon"), 32)]));
        // The order of drawing does not count, only whether each pair is already listed.
        Assert.Null(ahead.ListAfter([(Look("icon"), 32), (Look("flat"), 64)]));

        // Another size, another look of a listed id, or a new sprite: the frame's own first, then the rest kept.
        var bigger = ahead.ListAfter([(Look("icon"), 64)]);
        // The icon in bucket 64 does not displace the one in bucket 32, as the two buckets are
        // separate entries.
        Assert.Equal([("ui_icon_chart", 64), ("cell", 64), ("ui_icon_chart", 32)], bigger!.Select(e => (e.Sprite.Id, e.Bucket)));
        var recoloured = new Sprite("cell", SpriteShape.RoundedSquare, Color.White, 0.94f, 0.94f);
        var list = ahead.ListAfter([(recoloured, 64), (Look("text"), 128)]);
        // The recoloured cell has the id and bucket of a listed one and takes its place, so cell
        // appears once, while the untouched icon moves behind the frame's own sprites.
        Assert.Equal([("cell", 64), ("praise", 128), ("ui_icon_chart", 32)], list!.Select(e => (e.Sprite.Id, e.Bucket)));
        Assert.Equal(Color.White, list![0].Sprite.Color);
    }

    [Fact]
    public void The_list_keeps_at_most_its_limit()
    {
        // Five more than the limit, each with its own id so that none can merge with another.
        var many = Enumerable.Range(0, StartSprites.MaxSprites + 5)
            .Select(i => (new Sprite($"s{i}", SpriteShape.Circle, Color.White), 16)).ToList();
        StartSprites.Write(ListPath, many);

        var ahead = StartSprites.Prepare(ListPath);
        Assert.Equal(StartSprites.MaxSprites, ahead.Count);
        // The list is already full, so the new sprite goes in at the cost of an old one and the
        // count stays the same.
        Assert.Equal(StartSprites.MaxSprites, ahead.ListAfter([(Look("flat"), 64)])?.Count);
    }

    [DisplayFact]
    public void The_next_start_draws_its_first_frame_from_the_sprites_made_ahead_and_it_looks_the_same()
    {
        // Both runs share this cache, which is how the second finds the first one's list, and it
        // keeps them away from the user's real cache.
        var cache = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(folder, "cache") };
        string list = Path.Combine(folder, "cache", "tessera", StartSprites.FileName);
        // Each run gets a new data folder but the same seed, mode and board, so any difference
        // between the pictures comes from the sprites and not from a saved game.
        string Shot(int run)
        {
            string data = Path.Combine(folder, $"data{run}");
            string shot = Path.Combine(folder, $"shot{run}.png");
            SavedGames.TutorialsDone(data, hexa: false);
            var (exitCode, output, errors) = ExecutableRunner.Run(
                ["--frames", "1", "--screenshot", shot, "--data-dir", data, "--seed", "1", "--mode", "classic", "--board", "8", "--verbose"],
                folder,
                TimeSpan.FromSeconds(90),
                environment: cache);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
            return output + errors;
        }

        Shot(1);
        Assert.True(File.Exists(list), "the first start wrote no list of its first frame's sprites");
        Assert.Contains(File.ReadLines(list), line => line.Contains("\tcell_square_empty\t", StringComparison.Ordinal));
        var written = File.GetLastWriteTimeUtc(list);

        string log = Shot(2);
        // Whether the images are ready in time depends on the machine's load, so a late one skips
        // the test instead of failing it.
        if (!log.Contains("sprites made ahead", StringComparison.Ordinal))
        {
            Assert.Skip("The sprites made ahead were not ready by the first frame (a busy machine): nothing to compare.");
        }

        // The \1 repeats the first number, so "12 of 12" matches and "11 of 12" does not: all the
        // sprites must come from those made ahead.
        Assert.Matches(@"First frame: (\d+) of \1 sprites made ahead", log);
        // An unchanged write time shows that the second start left the list alone, as its frame
        // drew nothing new.
        Assert.Equal(written, File.GetLastWriteTimeUtc(list));
        var first = PngReader.Read(Path.Combine(folder, "shot1.png"));
        var second = PngReader.Read(Path.Combine(folder, "shot2.png"));
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        for (int y = 0; y < first.Height; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                Assert.True(first.Pixel(x, y) == second.Pixel(x, y), $"the pictures differ at ({x}, {y})");
            }
        }
    }

    [Theory]
    [InlineData(false, "/xdg/cache", "/xdg/cache/tessera")]
    [InlineData(false, "relative/cache", "/home/ann/.cache/tessera")]
    [InlineData(false, null, "/home/ann/.cache/tessera")]
    [InlineData(true, "/xdg/cache", "/appdata/tessera/cache")]
    public void The_cache_folder_follows_the_platform_rule(bool appData, string? xdg, string expected)
    {
        // The environment and the special folders come in as functions, so the cases run without
        // touching the process's real settings. A relative XDG path is passed over for .cache in
        // the home folder, and with appData set the variable is not used at all.
        string folder = CacheFolder.For(
            appData,
            name => name == "XDG_CACHE_HOME" ? xdg : null,
            special => special switch
            {
                Environment.SpecialFolder.UserProfile => "/home/ann",
                Environment.SpecialFolder.LocalApplicationData => "/appdata",
                _ => "",
            });

        // Path joining gives backslashes on Windows, so they are turned round before the
        // comparison.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}

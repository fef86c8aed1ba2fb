/*
 * Plants three damaged records, two in the prefs file and one in the cache folder, then starts the
 * real executable twice on the same folders. The local Run returns the warning lines of one start,
 * so the two starts differ only in what the first left on disk. The prefs are read back last, to
 * see which values survived.
 */
using Tessera.Desktop.Art;
using Tessera.Desktop.Hosting;
using Tessera.Game;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The records beside the saved games, damaged, in runs of a set frame count (which write nothing of their own):
/// the first start warns of each once and mends or keeps it aside, the second finds nothing to warn of.
/// </summary>
public sealed class HostileRecordsEndToEndTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-hostile-records-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The quotes come already backslash-escaped, because the text is pasted inside a JSON string
    /// value.
    /// </summary>
    [DisplayTheory]
    [InlineData("{\\\"width\\\":\\\"wide\\\",\\\"height\\\":700,\\\"theme\\\":\\\"colourful\\\"}")]
    [InlineData("{\\\"width\\\":800,\\\"height\\\":700,\\\"theme\\\":\\\"neon\\\"}")]
    public void A_damaged_window_record_block_colours_and_cache_warn_at_the_first_start_only(string window)
    {
        string data = Path.Combine(folder, "data");
        string cache = Path.Combine(folder, "cache");
        Directory.CreateDirectory(data);
        // A directory takes the cache file's name, so it cannot be opened as a file.
        Directory.CreateDirectory(Path.Combine(cache, "tessera", StartSprites.FileName));
        File.WriteAllText(SavedGames.PrefsPath(data), $"{{\"{DesktopSettings.Key}\":\"{window}\",\"{BlockColours.Key}\":\"[1,\"}}");

        string Run()
        {
            var (exitCode, output, errors) = ExecutableRunner.Run(
                ["--frames", "3", "--data-dir", data, "--seed", "1"],
                folder,
                TimeSpan.FromSeconds(90),
                environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
            return string.Join('\n', (output + errors).Split('\n').Where(l => l.StartsWith("warning", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.Ordinal)));
        }

        string first = Run();
        Assert.Contains("window settings", first, StringComparison.Ordinal);
        Assert.Contains(BlockColours.Key, first, StringComparison.Ordinal);
        Assert.Contains("start sprites", first, StringComparison.Ordinal);
        // One line per damaged record: a repeated warning would make it four.
        Assert.Equal(3, first.Split('\n').Length);

        Assert.Equal("", Run());
        var prefs = SavedGames.ReadPrefs(data);
        // Good fields outlive a bad neighbour: neon falls back to the classic theme, while a width
        // of "wide" leaves colourful and the height of 700 standing.
        Assert.Equal(window.Contains("neon", StringComparison.Ordinal) ? BlockThemes.Classic.Name : "colourful", DesktopSettings.Load(prefs)!.theme);
        Assert.Equal(700, DesktopSettings.Load(prefs)!.height);
    }
}

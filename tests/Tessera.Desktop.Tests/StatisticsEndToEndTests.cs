using System.Text.Json;
using System.Text.Json.Nodes;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Three games played to their end in the window, one launch each from a prepared save (a 10×10 board where
/// nothing fits, so the resumed game ends at once); the statistics kept between the launches then show 3 games
/// and their chart on the statistics screen, in a tall and in a wide window.
/// </summary>
public sealed class StatisticsEndToEndTests : IDisposable
{
    private static readonly int[] Scores = [20, 55, 41];
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The chart's bars and the best one (the game's own colours).</summary>
    private static readonly (int R, int G, int B) BarColour = (0x3F, 0xA9, 0xE0);
    private static readonly (int R, int G, int B) BestColour = (0xF2, 0xA9, 0x3B);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-stats-" + Guid.NewGuid().ToString("N"));

    public StatisticsEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Trait("Category", NativeBuild.Category)]
    [DisplayFact]
    public void Three_games_played_to_their_end_show_as_three_games_and_a_chart_tall_and_wide()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's buttons.");
        }

        for (int i = 0; i < Scores.Length; i++)
        {
            Prepare(Scores[i]);
            using var game = GameWindow.Start(RunFolder(i), ["--data-dir", folder, "--mode", "classic", "--board", "10", "--ads", "off"]);
            game.WaitForSteadyLook(d => Popups(d).SequenceEqual(["gameOver"]) && GameWindow.Button(d, "gameOver.home") != null, StartTimeout, $"the end of game {i + 1}");
            game.Click("gameOver.home", StepTimeout);
            game.WaitForDump(MenuShown, StepTimeout, "the menu after Home");
            if (i < Scores.Length - 1)
            {
                Close(game);
                continue;
            }

            // The menu still has the 10×10 board chosen.
            game.Click("stats", StepTimeout);
            ShootChart(game);
            game.PressBack(MenuShown, StepTimeout, "the menu after the back key");
            Close(game);
        }

        using (var wide = GameWindow.Start(RunFolder(Scores.Length), ["--data-dir", folder, "--window", "1920x1080", "--ads", "off"]))
        {
            wide.WaitForDump(d => MenuShown(d) && d.GetProperty("window").GetProperty("width").GetInt32() == 1920, StartTimeout, "the menu");
            var screen = wide.Xdotool("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            if (screen[0] < 1920 || screen[1] < 1080)
            {
                Close(wide);
                Assert.Skip($"the display is {screen[0]} × {screen[1]}: a 1920 × 1080 window cannot be read whole from it.");
            }

            wide.Click("board.10", StepTimeout);
            wide.Click("stats", StepTimeout);
            ShootChart(wide);
            wide.Click("stats.back", StepTimeout);
            wide.WaitForDump(MenuShown, StepTimeout, "the menu after the back button");
            Close(wide);
        }
    }

    /// <summary>Waits for the statistics of 3 games with their chart, keeps the picture and checks the chart is drawn there.</summary>
    private void ShootChart(GameWindow game)
    {
        var (dump, picture) = game.WaitForSteadyLook(
            d => Screen(d) == "stats" && Text(d, "stats.played") == "3" && d.GetProperty("chart").ValueKind == JsonValueKind.Object && !HasButton(d, "play"),
            StepTimeout,
            "the statistics of 3 games");
        Screenshots.Keep(picture, folder, "statistics", dump);
        Looks.AssertShowsLayout(picture, dump, "the statistics screen");
        Assert.Equal(("3", "55", "38.7", "41"), (Text(dump, "stats.finished"), Text(dump, "stats.best"), Text(dump, "stats.average"), Text(dump, "stats.median")));

        var chart = dump.GetProperty("chart");
        Assert.Equal((3, 1, 41d), (chart.GetProperty("bars").GetInt32(), chart.GetProperty("bestBar").GetInt32(), chart.GetProperty("median").GetDouble()));
        double width = chart.GetProperty("width").GetDouble(), height = chart.GetProperty("height").GetDouble();
        double left = chart.GetProperty("x").GetDouble() - width / 2, bottom = chart.GetProperty("y").GetDouble() + height / 2;
        Assert.True(width > 200 && height > 150, $"the chart is only {width} × {height} pixels");

        // Near the foot of each bar: the best one in the accent colour, the others in the bars' blue; between the bars
        // and above them the plot's background.
        double column = width / 12;
        for (int bar = 0; bar < 3; bar++)
        {
            var pixel = picture.At(left + (bar + 0.5) * column, bottom - height * 0.1);
            Assert.True(WindowPicture.Near(pixel, bar == 1 ? BestColour : BarColour, 40), $"bar {bar} is not drawn: {pixel}");
        }

        var empty = picture.At(left + 8.5 * column, bottom - height * 0.1);
        Assert.False(WindowPicture.Near(empty, BarColour, 40) || WindowPicture.Near(empty, BestColour, 40), $"a bar is drawn where there is no game: {empty}");
    }

    /// <summary>A folder of its own for each launch's layout dump and display, so none reads the last one's.</summary>
    private string RunFolder(int run) => Directory.CreateDirectory(Path.Combine(folder, $"run-{run}")).FullName;

    private static string? Text(JsonElement dump, string id) =>
        dump.GetProperty("texts").EnumerateArray().FirstOrDefault(t => t.GetProperty("id").GetString() == id) is { ValueKind: JsonValueKind.Object } text
            ? text.GetProperty("text").GetString()
            : null;

    /// <summary>A 10×10 game where nothing fits, with the given score, and the statistics the last run left.</summary>
    private void Prepare(int score)
    {
        string path = SavedGames.PrefsPath(folder);
        string? statistics = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!["Statistics"]?.GetValue<string>() : null;
        SavedGames.Write(folder, SavedGames.Slot(SavedGames.Classic10x10, score, score, SavedGames.Chessboard(10), [SavedGames.Square2, SavedGames.Square2, SavedGames.Square2]));
        if (statistics != null)
        {
            var prefs = JsonNode.Parse(File.ReadAllText(path))!;
            prefs["Statistics"] = statistics;
            File.WriteAllText(path, prefs.ToJsonString());
        }
    }

    private static void Close(GameWindow game)
    {
        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
    }
}

/*
 * Plays the last move of a prepared daily game with the mouse, then reopens the calendar on later
 * dates to see how the streak changes. The prepared record is added to prefs.json before the first
 * launch, and the three launches share that folder, so each one builds on what the one before
 * saved. Steps wait for a layout dump that shows the expected state before the next click. The
 * ordinary games' saved data is compared before and after, because a daily game must leave it
 * alone.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The daily challenge in the real window: a day's game resumed from its record, played to its end by its last
/// move that fits; the calendar shows the day's score; a launch on the next day (--date) shows the streak.
/// </summary>
public sealed class DailyEndToEndTests : IDisposable
{
    /// <summary>
    /// The calendar is expected to show this plus 4, so 41: the last move, a square of four cells,
    /// adds four points.
    /// </summary>
    private const int StartScore = 37;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Indexes run row by row, eight to a row: 27 and 28 are columns 3 and 4 of row 3 (3 * 8 + 3 =
    /// 27), and 35 and 36 lie right below them.
    /// </summary>
    private static readonly int[] Hole = [27, 28, 35, 36];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-daily-" + Guid.NewGuid().ToString("N"));

    public DailyEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Gives null when the dump has no text with this id, so a wait can go on polling instead of
    /// throwing. Null differs from "", which means that the text is there but empty.
    /// </summary>
    private static string? Text(JsonElement dump, string id) =>
        dump.GetProperty("texts").EnumerateArray().Where(t => t.GetProperty("id").GetString() == id).Select(t => t.GetProperty("text").GetString()).FirstOrDefault();

    [DisplayFact]
    public void A_daily_game_played_to_its_end_shows_on_the_calendar_and_the_next_day_keeps_the_streak()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        // The day's game under way, a move from its end: the 2x2 square fits only in the hole.
        var nearlyFull = SavedGames.Chessboard(8, Hole);
        SavedGames.Write(folder);
        // The date equals the --date of the first launch, which makes this the game of that day to
        // resume. The 2x2 square sits in the middle tray slot between two Square3 pieces that have
        // no room.
        var daily = new JsonObject
        {
            ["gameDate"] = "2027-01-04",
            ["piecesDrawn"] = 3,
            ["game"] = SavedGames.Slot(SavedGames.Classic8x8, StartScore, StartScore, nearlyFull, [SavedGames.Square3, SavedGames.Square2, SavedGames.Square3]),
        };
        var prefs = JsonNode.Parse(File.ReadAllText(SavedGames.PrefsPath(folder)))!.AsObject();
        // The record is stored as a string holding JSON, not as a nested object, hence the
        // separate ToJsonString call.
        prefs["Daily"] = daily.ToJsonString();
        File.WriteAllText(SavedGames.PrefsPath(folder), prefs.ToJsonString());
        // Taken before the first launch, so the comparison after it shows whether the daily game
        // touched the ordinary saves.
        string games = SavedGames.ReadPrefs(folder).GetString("DataInGame", "");

        using (var game = GameWindow.Start(folder, ["--data-dir", folder, "--date", "2027-01-04", "--ads", "instant"]))
        {
            game.WaitForDump(MenuShown, StartTimeout, "the menu");
            // Daily has to be chosen before Play, since Play starts the chosen mode; the calendar
            // button appearing confirms that the click was taken.
            game.Click("mode.daily", StepTimeout);
            game.WaitForDump(d => HasButton(d, "daily.calendar"), StepTimeout, "the calendar button once Daily is chosen");
            game.Click("play", StepTimeout);
            var start = game.WaitForDump(
                d => GameShown(d, 64) && FilledCells(d).Order().SequenceEqual(nearlyFull.Order()) && PieceIn(d, 1) == SavedGames.Square2
                    && !HasButton(d, "booster.hammer"),
                StepTimeout,
                "the day's saved game, without boosters");

            // Picks the hole's leftmost cells and, of those, the one with the greatest y. The drag
            // then aims three board units further along y than that cell, because the piece is not
            // drawn right at the pointer; the preview over the hole confirms the offset.
            var corner = Hole.Select(i => Cell(start, i)).OrderBy(c => c.GetProperty("x").GetDouble()).ThenByDescending(c => c.GetProperty("y").GetDouble()).First();
            var (cornerX, cornerY) = At(corner);
            bool previewed = game.Drag(
                At(Slot(start, 1)),
                (cornerX, cornerY + 3 * start.GetProperty("pixelsPerUnit").GetDouble()),
                d => Hole.All(i => Filled(d, i)),
                d => !Hole.Any(i => Filled(d, i)),
                StepTimeout);
            Assert.True(previewed, $"the square never previewed over the hole:\n{game.Transcript}");

            // No second chance in the daily, although a rewarded ad is always ready.
            game.WaitForDump(d => Popups(d).SequenceEqual(["gameOver"]) && GameWindow.Button(d, "gameOver.home") != null, StepTimeout, "the game-over popup");
            game.Click("gameOver.home", StepTimeout);
            game.WaitForDump(d => MenuShown(d) && HasButton(d, "daily.calendar"), StepTimeout, "the menu, Daily still chosen");
            game.Click("daily.calendar", StepTimeout);
            var calendar = game.WaitForDump(d => Screen(d) == "daily" && Text(d, "daily.day.4") == $"{StartScore + 4}", StepTimeout, "the day's score on the calendar");
            // One day has been played, so the current and the best streak are both 1.
            Assert.Equal(("1", "1", "JANUARY 2027"), (Text(calendar, "daily.streak"), Text(calendar, "daily.bestStreak"), Text(calendar, "daily.month")));
            foreach (var id in new[] { "daily.back", "daily.prev", "daily.next", "daily.copy" })
            {
                Assert.True(HasButton(calendar, id), id);
            }

            int exitCode = game.Close(TimeSpan.FromSeconds(30));
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        }

        // Read after the window has closed, when the first launch can no longer write to the file.
        Assert.Equal(games, SavedGames.ReadPrefs(folder).GetString("DataInGame", ""));

        // The next day: the run goes on until the day is played; two days on it would be broken.
        using (var next = GameWindow.Start(folder, ["--data-dir", folder, "--date", "2027-01-05", "--calendar", "--ads", "off"]))
        {
            var shown = next.WaitForDump(d => Screen(d) == "daily" && Text(d, "daily.day.4") == $"{StartScore + 4}", StartTimeout, "the calendar the next day");
            Assert.Equal(("1", "1"), (Text(shown, "daily.streak"), Text(shown, "daily.bestStreak")));
            // The current day, not yet played, has an empty text; a day that has passed unplayed
            // shows a dash, as the launch two days later expects.
            Assert.Equal("", Text(shown, "daily.day.5"));
            Assert.Equal(0, next.Close(TimeSpan.FromSeconds(30)));
        }

        using (var later = GameWindow.Start(folder, ["--data-dir", folder, "--date", "2027-01-07", "--calendar", "--ads", "off"]))
        {
            var shown = later.WaitForDump(d => Screen(d) == "daily" && Text(d, "daily.day.5") == "–", StartTimeout, "a missed day two days on");
            // Missing the 5th resets the current streak to 0, while the best streak keeps the 1
            // earned on the 4th.
            Assert.Equal(("0", "1"), (Text(shown, "daily.streak"), Text(shown, "daily.bestStreak")));
            Assert.Equal(0, later.Close(TimeSpan.FromSeconds(30)));
        }
    }
}

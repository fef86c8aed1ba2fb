using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Platform;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real window played with the keyboard alone: Tab and Enter from the menu into a game, a piece picked with 1,
/// moved with an arrow and dropped with Enter, then F11 to fullscreen, which the next run opens in again, and
/// Alt+Enter back to the remembered window size. Every step
/// holds its key until the layout dump (or prefs.json) shows the game's reaction. A second run checks that a picked
/// piece comes where it fits beside the last drop and that the focus ring is cyan and shows for keys only.
/// </summary>
public sealed class KeyboardEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-keyboard-" + Guid.NewGuid().ToString("N"));

    public KeyboardEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Focus(JsonElement dump) => dump.GetProperty("focus").GetString()!;

    private static int WindowWidth(JsonElement dump) => dump.GetProperty("window").GetProperty("width").GetInt32();

    /// <summary>Holds a key until the dump shows the condition: a press and release within one frame would not count.</summary>
    private static JsonElement Hold(GameWindow game, string key, Func<JsonElement, bool> condition, string what)
    {
        game.Xdotool("keydown", "--window", game.WindowId, key);
        try
        {
            return game.WaitForDump(condition, StepTimeout, what);
        }
        finally
        {
            game.Xdotool("keyup", "--window", game.WindowId, key);
        }
    }

    private DesktopSettings? Remembered() => DesktopSettings.Load(SavedGames.ReadPrefs(folder));

    [DisplayFact]
    public void From_the_menu_to_a_placed_piece_with_the_keyboard_alone_and_fullscreen_is_remembered()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's keys.");
        }

        // Fresh games with the tutorials done: the first tray is three single blocks.
        SavedGames.Write(folder);
        using (var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "7"]))
        {
            game.WaitForDump(MenuShown, StartTimeout, "the menu at start");
            string[] order = ["mode.classic", "mode.time", "mode.bomb", "mode.hexa", "board.8", "board.10", "play"];
            foreach (var id in order)
            {
                Hold(game, "Tab", d => Focus(d) == id, $"the focus on {id}");
            }

            Hold(game, "Return", d => GameShown(d, 64), "the 8x8 game after Enter on Play");
            int middle = (4 * 8) + 4;
            Hold(game, "1", d => Filled(d, middle), "the first piece previewed on the middle cell");
            Hold(game, "Right", d => Filled(d, middle + 1) && !Filled(d, middle), "the piece one cell to the right");
            var placed = Hold(game, "Return", d => PieceIn(d, 0) == -1 && Filled(d, middle + 1), "the piece placed");
            Assert.Equal([middle + 1], FilledCells(placed));
            SavedGames.WaitFor(
                folder,
                (_, slots) => SavedGames.Blocks(SavedGames.SlotOf(slots, SavedGames.Classic8x8)).SequenceEqual([middle + 1]),
                StepTimeout,
                "the drop saved");

            Hold(game, "F11", d => WindowWidth(d) > DesktopOptions.DefaultWindowWidth, "the window fullscreen");
            int exitCode = game.Close(TimeSpan.FromSeconds(30));
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        }

        var remembered = Remembered();
        Assert.NotNull(remembered);
        Assert.True(remembered.fullscreen);
        Assert.Equal((DesktopOptions.DefaultWindowWidth, DesktopOptions.DefaultWindowHeight), (remembered.width, remembered.height));

        // The first run's dump and display file must not answer for the second run.
        File.Delete(Path.Combine(folder, "layout.json"));
        File.Delete(Path.Combine(folder, "display.env"));
        using (var again = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "7"]))
        {
            again.WaitForDump(d => MenuShown(d) && WindowWidth(d) > DesktopOptions.DefaultWindowWidth, StartTimeout, "the menu, fullscreen again");
            Hold(again, "alt+Return", d => WindowWidth(d) == DesktopOptions.DefaultWindowWidth, "the window back to its size after Alt+Enter");
            int exitCode = again.Close(TimeSpan.FromSeconds(30));
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{again.Transcript}");
        }

        Assert.False(Remembered()!.fullscreen);
    }

    [DisplayFact]
    public void A_picked_piece_comes_beside_the_last_drop_and_the_cyan_ring_shows_for_keys_only()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's keys.");
        }

        SavedGames.Write(folder);
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "7", "--mode", "classic", "--board", "8"]);
        game.WaitForDump(d => GameShown(d, 64), StartTimeout, "the 8x8 game");
        int middle = (4 * 8) + 4;
        Hold(game, "1", d => Filled(d, middle), "the first piece previewed on the middle cell");
        Hold(game, "Return", d => PieceIn(d, 0) == -1 && Filled(d, middle), "the first piece placed");

        // The next piece is not hidden under the one just dropped: it previews on a free cell beside it.
        var picked = Hold(game, "2", d => FilledCells(d).Count == 2, "the second piece previewed beside the first");
        int beside = FilledCells(picked).Single(i => i != middle);
        Assert.Contains(beside, new[] { middle - 8, middle + 8, middle - 1, middle + 1 });
        Hold(game, "Return", d => PieceIn(d, 1) == -1 && FilledCells(d).Count == 2, "the second piece placed");

        // With no piece held an arrow moves the focus: a ring of its own colour, just outside the button.
        var focused = Hold(game, "Up", d => Focus(d).Length > 0, "the focus ring after an arrow");
        var (dump, picture) = game.WaitForSteadyLook(d => Focus(d) == Focus(focused), StepTimeout, "the ring drawn");
        var button = dump.GetProperty("buttons").EnumerateArray().First(b => b.GetProperty("id").GetString() == Focus(dump));
        Assert.True(RingPixels(picture, dump, button, (0x62, 0xE8, 0xF4)) > 40, $"no cyan ring round {Focus(dump)}");
        Assert.True(RingPixels(picture, dump, button, Looks.Accent) < 10, $"an amber ring round {Focus(dump)}");

        // The mouse hides it, and a popup opened with the mouse does not show it; a key does.
        game.Click("settings", StepTimeout);
        var popup = game.WaitForDump(d => Popups(d).SequenceEqual(["setting"]) && d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "settings.music"), StepTimeout, "the settings");
        Assert.Equal("", Focus(popup));
        Hold(game, "Tab", d => Focus(d).StartsWith("settings.", StringComparison.Ordinal), "the ring on a settings button after Tab");
    }

    /// <summary>Pixels of the colour in a band just outside the button's box.</summary>
    private static int RingPixels(WindowPicture picture, JsonElement dump, JsonElement button, (int R, int G, int B) colour)
    {
        double scale = Looks.ReferenceScale(dump);
        double x = button.GetProperty("x").GetDouble(), y = button.GetProperty("y").GetDouble();
        double w = button.GetProperty("width").GetDouble() / 2, h = button.GetProperty("height").GetDouble() / 2;
        double reach = 40 * scale;
        int count = 0;
        for (int py = (int)(y - h - reach); py <= (int)(y + h + reach); py++)
        {
            for (int px = (int)(x - w - reach); px <= (int)(x + w + reach); px++)
            {
                bool inside = Math.Abs(px - x) < w && Math.Abs(py - y) < h;
                if (!inside && px >= 0 && py >= 0 && px < picture.Width && py < picture.Height && WindowPicture.Near(picture.At(px, py), colour, 40))
                {
                    count++;
                }
            }
        }

        return count;
    }
}

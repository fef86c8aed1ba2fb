using System.Text.Json;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The menu in the real window: the hexagonal mode dims the board choice (not pressable, no frame), a square mode
/// brings it back; the settings' switches turn grey when off and the "Lift piece" line follows its switch; the back
/// key asks before quitting ("quit": the back key again and No stay, Enter quits), while SIGTERM and the end of a
/// --frames run quit without asking. Every step waits on the layout
/// dump or the window's pixels.
/// </summary>
public sealed class MenuQuestionsEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The switch's green while on.</summary>
    private static readonly (int R, int G, int B) Go = (0x5B, 0xC4, 0x6A);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-menu-questions-" + Guid.NewGuid().ToString("N"));

    public MenuQuestionsEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Hexa_dims_the_board_choice_off_switches_go_grey_and_the_back_key_asks_before_quitting()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's buttons.");
        }

        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "5"]);
        game.WaitForDump(MenuShown, StartTimeout, "the menu at start");

        game.Click("mode.hexa", StepTimeout);
        var (hexa, picture) = game.WaitForSteadyLook(d => MenuShown(d) && !Interactable(d, "board.8"), StepTimeout, "the board buttons out of reach");
        Assert.False(Interactable(hexa, "board.10"));
        Assert.False(Looks.MarkerShown(picture, hexa, "board.8"), "the 8 × 8 frame stayed with hexa chosen");
        game.Click("mode.time", StepTimeout);
        var (square, again) = game.WaitForSteadyLook(d => MenuShown(d) && Interactable(d, "board.8") && Interactable(d, "board.10"), StepTimeout, "the board buttons back");
        Assert.True(Looks.MarkerShown(again, square, "board.8"), "no 8 × 8 frame with a square mode chosen");

        // Settings: each switch off draws no green; the lift line says where the piece rides.
        game.Click("settings", StepTimeout);
        game.WaitForDump(d => Popups(d).SequenceEqual(["setting"]) && Text(d, "settings.liftHint") == "above the pointer", StepTimeout, "the settings");
        foreach (string id in new[] { "settings.music", "settings.sound", "settings.lift" })
        {
            game.Click(id, StepTimeout);
        }

        var (off, offLook) = game.WaitForSteadyLook(d => Text(d, "settings.liftHint") == "under the pointer", StepTimeout, "the lift line under the pointer");
        foreach (string id in new[] { "settings.music", "settings.sound", "settings.lift" })
        {
            Assert.Equal(0, GreenIn(offLook, off, id));
        }

        game.Click("settings.lift", StepTimeout);
        var (on, onLook) = game.WaitForSteadyLook(d => Text(d, "settings.liftHint") == "above the pointer", StepTimeout, "the lift line above the pointer");
        Assert.True(GreenIn(onLook, on, "settings.lift") > 20, "the switch turned on is not green");
        game.Click("settings.close", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the settings closed");

        // The back key asks once; the back key again, and No, stay on the menu.
        var asked = game.PressBack(d => Popups(d).SequenceEqual(["quit"]) && Interactable(d, "quit.yes") && Interactable(d, "quit.no"), StepTimeout, "the quit question");
        Assert.Equal("Quit Tessera?", Text(asked, "quit.title"));
        Assert.Equal("quit.yes", asked.GetProperty("focus").GetString());
        PressBackAgain(game, MenuShown, "the question closed by the back key");
        Assert.False(game.HasExited);
        PressBackAgain(game, d => Popups(d).SequenceEqual(["quit"]), "the quit question again");
        game.Click("quit.no", StepTimeout);
        game.WaitForDump(MenuShown, StepTimeout, "the question answered No");
        Assert.False(game.HasExited);

        // Escape, then Enter on Yes.
        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
    }

    [DisplayFact]
    public void Sigterm_and_the_end_of_a_frames_run_quit_from_the_menu_without_asking()
    {
        using (var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "5"]))
        {
            game.WaitForDump(MenuShown, StartTimeout, "the menu at start");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(30)));
        }

        var (exitCode, output, errors) = ExecutableRunner.Run(["--frames", "30", "--data-dir", folder], folder, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
    }

    /// <summary>
    /// The back key right after the last press: a release and a press the game reads in one frame are no press, so it
    /// is pressed again until the game reacts.
    /// </summary>
    private static void PressBackAgain(GameWindow game, Func<JsonElement, bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            game.Xdotool("keydown", "--window", game.WindowId, "Escape");
            bool seen = game.TryWaitForDump(condition, TimeSpan.FromSeconds(1), out _, out _);
            game.Xdotool("keyup", "--window", game.WindowId, "Escape");
            if (seen)
            {
                return;
            }
        }

        game.WaitForDump(condition, TimeSpan.Zero, what);
    }

    private static bool Interactable(JsonElement dump, string id) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == id && b.GetProperty("interactable").GetBoolean());

    private static string? Text(JsonElement dump, string id) =>
        dump.GetProperty("texts").EnumerateArray().Where(t => t.GetProperty("id").GetString() == id).Select(t => t.GetProperty("text").GetString()).FirstOrDefault();

    /// <summary>Pixels of the switch's green inside the button's box.</summary>
    private static int GreenIn(WindowPicture picture, JsonElement dump, string id)
    {
        var button = dump.GetProperty("buttons").EnumerateArray().First(b => b.GetProperty("id").GetString() == id);
        double x = button.GetProperty("x").GetDouble(), y = button.GetProperty("y").GetDouble();
        double w = button.GetProperty("width").GetDouble(), h = button.GetProperty("height").GetDouble();
        int green = 0;
        for (int py = (int)(y - h / 2); py < (int)(y + h / 2); py++)
        {
            for (int px = (int)(x - w / 2); px < (int)(x + w / 2); px++)
            {
                green += WindowPicture.Near(picture.At(px, py), Go, 40) ? 1 : 0;
            }
        }

        return green;
    }
}

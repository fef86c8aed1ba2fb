/*
 * Runs the built game in a real window, steers it with clicks and judges it by the JSON state it
 * dumps. The theory opens the menu and then the settings popup in a given language and window
 * size, comparing captions with that language's table and requiring an empty overflow list. The
 * fact changes the language by its button, waits for the choice to reach the stored preferences,
 * closes the game and starts it again on the same folder. Both tests wait for a dump that meets a
 * condition before they read labels or click further.
 */
using System.Text.Json;
using Tessera.Game;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The menu and the settings popup in each language, in a tall and a wide window: every caption is the language's,
/// the buttons report it, and the renderer found no text wider than its box (measured with the real font).
/// </summary>
public sealed class LanguageEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// data folder and no saved language leaks from one case to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-lang-" + Guid.NewGuid().ToString("N"));

    public LanguageEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Pairs each language with both window shapes, so a language added to Languages.All brings two
    /// more cases without a change here.
    /// </summary>
    public static TheoryData<string, string> LanguagesAndWindows()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code, "540x960");
            data.Add(language.Code, "1280x720");
        }

        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void The_menu_and_the_settings_show_the_language_and_no_text_overflows(string code, string window)
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can open the settings.");
        }

        var language = Languages.Named(code);
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--window", window, "--lang", code]);
        // The three conditions must hold in the same dump: the screen and language alone could
        // match before the buttons that are read next exist.
        var menu = game.WaitForDump(d => Screen(d) == "menu" && Language(d) == code && HasButton(d, "play"), StartTimeout, $"the menu in {code}");
        Assert.Equal(language.Texts["menu.play"], Label(menu, "play"));
        Assert.Equal(language.Texts["mode.classic"], Label(menu, "mode.classic"));
        Assert.Equal(language.Texts["mode.hexa"], Label(menu, "mode.hexa"));
        Assert.Equal("10 × 10", Label(menu, "board.10"));
        AssertNoOverflow(game, d => Screen(d) == "menu", "the menu");

        game.Click("settings", StepTimeout);
        game.WaitForDump(d => Popups(d).Contains("setting") && HasButton(d, "settings.language"), StepTimeout, "the settings popup");
        // The dump returned here, taken after the popup has come to rest, is the one whose labels
        // are checked, not the one that ended the wait above.
        var settings = AssertNoOverflow(game, d => Popups(d).Contains("setting") && HasButton(d, "settings.language"), "the settings popup");
        // The language button carries the language's own name, while the theme button's caption
        // comes from the translated texts.
        Assert.Equal(language.Name, Label(settings, "settings.language"));
        Assert.Equal(language.Texts["theme.classic"], Label(settings, "settings.theme"));
    }

    [DisplayFact]
    public void The_language_chosen_in_the_settings_is_saved_and_the_next_run_opens_in_it()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the language button.");
        }

        // No --lang is passed in either run, so the language of the second can only come from what
        // the first one saved.
        using (var game = GameWindow.Start(folder, ["--data-dir", folder, "--window", "540x960"]))
        {
            game.WaitForDump(d => Screen(d) == "menu" && Language(d) == "en" && HasButton(d, "play"), StartTimeout, "the menu in English");
            game.Click("settings", StepTimeout);
            game.WaitForDump(d => Popups(d).Contains("setting") && HasButton(d, "settings.language"), StepTimeout, "the settings popup");
            // A single click must lead from English to German, so this test also depends on the
            // order in which the button steps through the languages.
            game.Click("settings.language", StepTimeout);
            var german = game.WaitForDump(d => Language(d) == "de", StepTimeout, "the texts in German");
            Assert.Equal(Languages.German.Name, Label(german, "settings.language"));

            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The window can show German before the preferences are on disk, so the record is
            // polled for up to ten seconds. The assertion after the loop loads it again and
            // reports the value found if time ran out.
            while (Hosting.DesktopSettings.Load(SavedGames.ReadPrefs(folder))?.language != "de" && clock.Elapsed < StepTimeout)
            {
                Thread.Sleep(GameWindow.PollInterval);
            }

            Assert.Equal("de", Hosting.DesktopSettings.Load(SavedGames.ReadPrefs(folder))?.language);
            Assert.Equal(0, game.Close(StartTimeout));
        }

        // Only these two leftovers go, so the second run is not judged by the first one's output;
        // the preferences must stay, as they hold the language. File.Delete accepts a file that
        // does not exist.
        File.Delete(Path.Combine(folder, "layout.json"));
        File.Delete(Path.Combine(folder, "display.env"));
        using (var again = GameWindow.Start(folder, ["--data-dir", folder, "--window", "540x960"]))
        {
            var menu = again.WaitForDump(d => Screen(d) == "menu" && HasButton(d, "play"), StartTimeout, "the menu again");
            // The language is asserted rather than waited for, so a wrong one fails at once and
            // shows its code instead of ending in a timeout.
            Assert.Equal("de", Language(menu));
            Assert.Equal("SPIELEN", Label(menu, "play"));
        }
    }

    private static string? Language(JsonElement d) => d.GetProperty("language").GetString();

    /// <summary>
    /// A button absent from the dump makes Value throw, so a missing id fails the test instead of
    /// comparing as null.
    /// </summary>
    private static string? Label(JsonElement d, string id) => GameWindow.Button(d, id)!.Value.GetProperty("label").GetString();

    /// <summary>Waits for the state to stand still (a popup zooming in shrinks its texts on the way) and finds no overflow.</summary>
    private static JsonElement AssertNoOverflow(GameWindow game, Func<JsonElement, bool> state, string what)
    {
        var (dump, _) = game.WaitForSteadyLook(state, StepTimeout, what);
        // Collecting the texts as strings makes a failure list the captions that did not fit.
        Assert.Empty(dump.GetProperty("overflow").EnumerateArray().Select(t => t.GetString()));
        return dump;
    }
}

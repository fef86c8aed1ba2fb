using System.Text.Json;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The time mode's card in the real window: it opens over the first time game, "Got it" closes it, and neither a
/// second opening nor a relaunch shows it again; the bomb mode still opens on its own card.
/// </summary>
public sealed class ModeInfoEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-modeinfo-" + Guid.NewGuid().ToString("N"));

    public ModeInfoEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_mode_card_opens_on_the_first_game_of_its_mode_and_not_again_after_a_relaunch()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's buttons.");
        }

        SavedGames.TutorialsDone(folder, modeCards: false);
        using (var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3"]))
        {
            game.WaitForDump(MenuShown, StartTimeout, "the menu at start");
            game.Click("mode.time", StepTimeout);
            game.Click("play", StepTimeout);
            game.WaitForDump(CardShown, StepTimeout, "the time card over the first time game");

            game.Click("modeInfo.ok", StepTimeout);
            game.WaitForDump(d => GameShown(d, 64) && Popups(d).Length == 0, StepTimeout, "the card closed");
            game.Click("home", StepTimeout);
            game.WaitForDump(MenuShown, StepTimeout, "the menu");
            game.Click("play", StepTimeout);
            // The card would open in the frame that shows the game screen, so a game shown without it has none.
            game.WaitForDump(d => GameShown(d, 64), StepTimeout, "the time game again, without its card");

            int exitCode = game.Close(TimeSpan.FromSeconds(30));
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");
        }

        using var again = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "time"]);
        again.WaitForDump(d => GameShown(d, 64), StartTimeout, "the time game after a relaunch, without its card");

        again.Click("home", StepTimeout);
        again.WaitForDump(MenuShown, StepTimeout, "the menu");
        again.Click("mode.bomb", StepTimeout);
        again.Click("play", StepTimeout);
        again.WaitForDump(CardShown, StepTimeout, "the bomb card over the first bomb game");
        Assert.True(again.Close(TimeSpan.FromSeconds(30)) == 0, again.Transcript);
    }

    /// <summary>The game screen on the 8x8 board with the mode card open over it, its button ready.</summary>
    private static bool CardShown(JsonElement dump) =>
        Screen(dump) == "game" && CellCount(dump) == 64 && Popups(dump).SequenceEqual(["modeInfo"])
        && GameWindow.Button(dump, "modeInfo.ok") is { } ok && ok.GetProperty("interactable").GetBoolean();
}

/*
 * Checks the line under each mode button, which gives the best score and resume state of the slot
 * that Play would open for the chosen board, by editing the saved slots and reading the labels.
 */
namespace Tessera.Game.Tests.UI.Game;

public class ModeSlotLabelTests
{
    [Fact]
    public void Each_mode_button_shows_the_best_of_the_slot_Play_opens_and_whether_it_resumes()
    {
        using var ui = new GameUi();
        var data = ui.Flow.GetDataInGame;
        var time8 = data.FindDataMode(DataGameMode.TIME_8X8)!;
        time8.bestScore = 120;
        time8.currentScore = 45;
        var bomb10 = data.FindDataMode(DataGameMode.BOMB_10X10)!;
        bomb10.bestScore = 7;
        // One block on the board is enough to make a game resumable, even at score 0, hence RESUME
        // 0 below.
        bomb10.blocksModeIndex.Add(3);
        // Hexa has one slot for both board choices, so its 1,000 stays when the board changes.
        data.FindDataMode(DataGameMode.HEXA)!.bestScore = 1000;
        ui.Host.Step();

        Assert.Equal(
            ["BEST 0 · NEW GAME", "BEST 120 · RESUME 45", "BEST 0 · NEW GAME", "BEST 1,000 · NEW GAME"],
            Lines(ui));

        ui.Click("board.10");
        Assert.Equal(
            ["BEST 0 · NEW GAME", "BEST 0 · NEW GAME", "BEST 7 · RESUME 0", "BEST 1,000 · NEW GAME"],
            Lines(ui));

        // Another language rewrites every line at once, its numbers grouped its way.
        ui.Flow.languageChoice.Set(Languages.German);
        ui.Host.Step();
        Assert.Equal(
            ["BESTWERT 0 · NEUES SPIEL", "BESTWERT 0 · NEUES SPIEL", "BESTWERT 7 · WEITER 0", "BESTWERT 1.000 · NEUES SPIEL"],
            Lines(ui));
    }

    /// <summary>
    /// Single throws if a label is missing or its id occurs twice.
    /// </summary>
    private static string[] Lines(GameUi ui) =>
        new[] { "mode.classic.slot", "mode.time.slot", "mode.bomb.slot", "mode.hexa.slot" }
            .Select(id => ui.Host.Scene.FindAll<Tessera.Platform.LayoutId>().Single(l => l.Id == id).Label!.Text).ToArray();
}

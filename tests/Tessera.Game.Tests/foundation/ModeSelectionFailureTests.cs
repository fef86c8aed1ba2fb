/*
 * Checks that ModeSelection refuses board numbers and modes it does not know. Each test makes a
 * valid choice first, then an unknown one, and expects one warning and the earlier choice in the
 * values derived from it.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Foundation;

public class ModeSelectionFailureTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(7)]
    public void An_unknown_board_is_logged_and_the_previous_choice_stays(int unknown)
    {
        var choice = new ModeSelection();
        choice.ChooseMode(GameMode.TIME);
        choice.ChooseBoard(1);
        using var log = Log.Capture();

        choice.ChooseBoard(unknown);

        Assert.Equal(1, choice.ChosenBoard);
        Assert.Equal(DataGameMode.TIME_10X10, choice.Slot);
        Assert.Equal(10, choice.BoardSide);
        // Single fails on a second warning too, and the text must name the refused number.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(unknown.ToString(), warning);
    }

    [Fact]
    public void An_unknown_mode_is_logged_and_the_previous_choice_stays()
    {
        var choice = new ModeSelection();
        choice.ChooseMode(GameMode.BOMB);
        using var log = Log.Capture();

        // The cast compiles for any number, so only a run-time check can refuse it.
        choice.ChooseMode((GameMode)7);

        Assert.Equal(GameMode.BOMB, choice.ChosenMode);
        Assert.Equal(DataGameMode.BOMB_8X8, choice.Slot);
        Assert.Single(log.Warnings);
    }
}

/*
 * Checks how ModeSelection turns a chosen mode and board number into a board type, a save slot and
 * a side length, and how a slot leads back to its tutorial board. Board 0 is the 8x8 board and 1
 * the 10x10 one, while the hexagonal mode ignores the number. Booster numbering and the count of
 * slots are fixed here as well.
 */
using Tessera.Game;

namespace Tessera.Game.Tests.Foundation;

public class ModeSelectionTests
{
    [Theory]
    [InlineData(GameMode.CLASSIC, 0, BoardType.Classic_8x8, DataGameMode.CLASSIC_8X8, 8)]
    [InlineData(GameMode.CLASSIC, 1, BoardType.Classic_10x10, DataGameMode.CLASSIC_10X10, 10)]
    [InlineData(GameMode.TIME, 0, BoardType.Classic_8x8, DataGameMode.TIME_8X8, 8)]
    [InlineData(GameMode.TIME, 1, BoardType.Classic_10x10, DataGameMode.TIME_10X10, 10)]
    [InlineData(GameMode.BOMB, 0, BoardType.Classic_8x8, DataGameMode.BOMB_8X8, 8)]
    [InlineData(GameMode.BOMB, 1, BoardType.Classic_10x10, DataGameMode.BOMB_10X10, 10)]
    [InlineData(GameMode.HEXA, 0, BoardType.Hexa, DataGameMode.HEXA, 9)]
    [InlineData(GameMode.HEXA, 1, BoardType.Hexa, DataGameMode.HEXA, 9)]
    public void Mode_and_board_give_board_type_slot_and_side(GameMode mode, int board, BoardType type, DataGameMode slot, int side)
    {
        var choice = new ModeSelection();
        choice.ChooseBoard(board);
        // The mode comes after the board, so choosing a mode must not reset the board number.
        choice.ChooseMode(mode);

        Assert.Equal(type, choice.BoardType);
        Assert.Equal(slot, choice.Slot);
        Assert.Equal(side, choice.BoardSide);
    }

    [Fact]
    public void The_square_board_choice_survives_a_hexagonal_game()
    {
        var choice = new ModeSelection();
        choice.ChooseBoard(1);
        choice.ChooseMode(GameMode.HEXA);
        // Board 1 has no effect here but is remembered, so returning to classic gives 10x10 again.
        Assert.Equal(DataGameMode.HEXA, choice.Slot);

        choice.ChooseMode(GameMode.CLASSIC);

        Assert.Equal(DataGameMode.CLASSIC_10X10, choice.Slot);
        Assert.Equal(10, choice.BoardSide);
    }

    [Theory]
    [InlineData(DataGameMode.CLASSIC_8X8, BoardType.Classic_8x8)]
    [InlineData(DataGameMode.TIME_10X10, BoardType.Classic_10x10)]
    [InlineData(DataGameMode.BOMB_8X8, BoardType.Classic_8x8)]
    [InlineData(DataGameMode.HEXA, BoardType.Hexa)]
    public void Tutorial_board_follows_the_slot(DataGameMode slot, BoardType expected) =>
        Assert.Equal(expected, ModeSelection.TutorialBoardOf(slot));

    [Fact]
    public void Booster_numbers_and_count_positions()
    {
        Assert.Equal(4, (int)BoosterManager.BoosterType.BACK);
        // Booster numbers start at 1 and count positions at 0, so BACK, number 4, has position 3.
        Assert.Equal(3, BoosterManager.CountIndex(BoosterManager.BoosterType.BACK));
        Assert.Equal(0, BoosterManager.CountIndex(BoosterManager.BoosterType.ONE_BLOCK_DESTROY));
        // Three square modes on two boards make six slots, and the hexagonal mode adds one.
        Assert.Equal(7, Enum.GetValues<DataGameMode>().Length);
    }
}

/*
 * Checks ClearingRules on plain lists and a DataMode, with no running game. The methods change the
 * lists or slot handed to them and return what was removed, so each test looks at both the result
 * and the changed input.
 */
namespace Tessera.Game.Tests.Model;

/// <summary>What a clearing, a booster's step and the clear after the fall do to a slot's cells, score and steps.</summary>
public class ClearingRulesTests
{
    [Fact]
    public void A_hexagonal_row_clears_its_cells_and_leaves_the_outside_positions()
    {
        var kind = BoardKinds.Of(BoardType.Hexa);
        var grid = new BoardGrid(kind);
        var row = grid.Row(0).ToArray();
        var outside = Array.FindAll(row, i => !grid.IsCell(i));
        Assert.NotEmpty(outside);
        // Position 80 lies in the last row and must survive the clearing of row 0.
        var occupied = new List<int>(Array.FindAll(row, grid.IsCell)) { 80 };

        var cleared = ClearingRules.Clear(kind, occupied, row);

        Assert.Equal(Array.FindAll(row, grid.IsCell), cleared);
        Assert.Equal([80], occupied);
    }

    [Fact]
    public void A_booster_step_lists_each_destroyed_cell_once_and_only_if_it_was_occupied()
    {
        var occupied = new List<int> { 3, 7, 9 };
        int[] tray = [4, -1, 2];

        var step = ClearingRules.BoosterStep(occupied, [7, 7, 12, 3], tray);

        // 7 is asked for twice and 12 is empty, so 7 and 3 remain, in the order asked.
        Assert.Equal([7, 3], step.blocksShowIndex);
        Assert.Equal([9], occupied);
        // The step keeps the very array it was given, so a later change to that array would show
        // in the step.
        Assert.Same(tray, step.pieces);
        Assert.Empty(step.blocksHideIndex);
    }

    [Fact]
    public void After_the_fall_the_slot_holds_the_fallen_board_less_the_coming_clear_scored_and_no_steps()
    {
        var kind = BoardKinds.Of(BoardType.Classic_8x8);
        var grid = new BoardGrid(kind);
        for (int y = 0; y < 8; y++)
        {
            grid.Set(y, true);
        }

        grid.Set(8 + 2, true);
        grid.Set(8 + 5, true);
        // These old indices must be replaced by the fallen board's.
        var slot = new DataMode { blocksModeIndex = [40, 41] };
        slot.dataPlacePieces.Add(new DataPlacePiece());
        var rows = BoardRules.FullRows(grid);

        ClearingRules.AfterFall(slot, grid, rows, score: 30, best: 35);

        // Row 0 scores 8, so 30 becomes 38 and passes the best of 35. Cells 10 and 13 stay in row
        // 1; nothing falls a second time.
        Assert.Equal([10, 13], slot.blocksModeIndex);
        Assert.Equal(38, slot.currentScore);
        Assert.Equal(38, slot.bestScore);
        Assert.Empty(slot.dataPlacePieces);
    }
}

/*
 * Checks how a cell of the hexagonal board finds its two diagonals, reports the full ones for
 * destruction and lights them as a preview. Each test starts its own game, shows the Hexa board,
 * fetches a cell through Cell and fills diagonals with VisibleBlock before asking that cell. Both
 * diagonals contain the cell itself, which explains the duplicate and the order expected below.
 */
using Tessera.Game;

namespace Tessera.Game.Tests.Board;

public class HexaDiagonalTests
{
    /// <summary>
    /// The list is indexed by x * 9 + y, so (6, 1) is entry 55.
    /// </summary>
    private static BlockBoard Cell(BoardContainer board, int x, int y) => board.allBlocksInBoard[x * 9 + y];

    [Fact]
    public void A_cell_knows_both_diagonals_through_it()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Hexa);

        var corner = Cell(board, 0, 4);
        Assert.Equal([(0, 4), (1, 4), (2, 4), (3, 4), (4, 4), (5, 4), (6, 4), (7, 4), (8, 4)],
            corner.blocksBoardCross1.Select(c => (c.x, c.y)).OrderBy(p => p));
        Assert.Equal([(0, 4), (1, 3), (2, 2), (3, 1), (4, 0)],
            corner.blocksBoardCross2.Select(c => (c.x, c.y)).OrderBy(p => p));

        // The first diagonal keeps y and the second keeps x + y; for (6, 1) the sum is 7, running
        // from (0, 7) to (7, 0), eight cells.
        var edge = Cell(board, 6, 1);
        Assert.Equal([(3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (8, 1)], edge.blocksBoardCross1.Select(c => (c.x, c.y)).OrderBy(p => p));
        Assert.Equal(8, edge.blocksBoardCross2.Count);
        Assert.All(edge.blocksBoardCross2, c => Assert.Equal(7, c.x + c.y));
    }

    [Fact]
    public void Both_full_diagonals_are_returned_the_cell_twice_and_none_when_neither_is_full()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Hexa);
        var cell = Cell(board, 3, 3);
        Assert.Empty(cell.GetBlocksCrossDestroy());

        foreach (var c in cell.blocksBoardCross1.Concat(cell.blocksBoardCross2))
        {
            board.VisibleBlock(c.blockIndex, true);
        }

        var lines = cell.GetBlocksCrossDestroy();
        Assert.Same(cell.blocksDestroy, lines);
        Assert.Equal(cell.blocksBoardCross1.Concat(cell.blocksBoardCross2), lines);
        Assert.Equal(2, lines.Count(c => c == cell));

        // The cell to hide must not be the shared one, since hiding that would break both
        // diagonals.
        board.VisibleBlock(cell.blocksBoardCross2[0].blockIndex == cell.blockIndex
            ? cell.blocksBoardCross2[1].blockIndex
            : cell.blocksBoardCross2[0].blockIndex, false);
        Assert.Equal(cell.blocksBoardCross1, cell.GetBlocksCrossDestroy());
    }

    [Fact]
    public void A_full_diagonal_lights_up_except_the_cells_left_alone_and_a_broken_one_goes_dark()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Hexa);
        var cell = Cell(board, 4, 2);
        foreach (var c in cell.blocksBoardCross1)
        {
            board.VisibleBlock(c.blockIndex, true);
        }

        var leaveAlone = new List<BlockBoard> { cell.blocksBoardCross1[0] };
        // Lit beforehand, so that finding them dark later proves they were switched off.
        foreach (var c in cell.blocksBoardCross2.Where(c => c != cell))
        {
            c.VisibleHightLight(true);
        }

        Assert.True(cell.ShowBlocksCrossCanDestroy(leaveAlone));
        Assert.False(cell.blocksBoardCross1[0].HighLight);
        // The shared cell is skipped because the broken second diagonal switches it off again.
        Assert.All(cell.blocksBoardCross1.Skip(1).Where(c => c != cell), c => Assert.True(c.HighLight));

        // The second diagonal is not full, so its cells are switched off, the shared cell included (it comes last).
        Assert.All(cell.blocksBoardCross2, c => Assert.False(c.HighLight));
        // Had the cell left alone been the shared one, its dark state above would prove nothing.
        Assert.False(cell.blocksBoardCross1[0] == cell);
    }
}

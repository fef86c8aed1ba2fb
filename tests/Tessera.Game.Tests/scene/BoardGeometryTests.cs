/*
 * Checks the geometry of the boards: how cells are numbered, how far apart they lie, which cells
 * form a line, and which cell a point hits. Cells are numbered row by row, with x as the row,
 * counted upwards, and y as the place along it. The layout tests read a GameFixture that has not
 * been started, so the cells must already be in place by then. The point lookup starts the game
 * and shows the board first, because it asks the physics engine.
 */
using System.Numerics;
using Tessera.Game;

namespace Tessera.Game.Tests.GameScene;

public class BoardGeometryTests
{
    [Theory]
    [InlineData(BoardType.Classic_8x8, 8)]
    [InlineData(BoardType.Classic_10x10, 10)]
    public void Square_boards_are_row_major_one_unit_apart_and_centred_on_the_board(BoardType boardType, int side)
    {
        using var game = new GameFixture();
        var board = game.Refs.BoardOf(boardType);

        Assert.Equal(side, board.GetWidth);
        Assert.Equal(side * side, board.GetAllBlocks.Count);
        // A square board has no unused grid positions, so both lists hold the same cells in the
        // same order.
        Assert.Equal(board.GetAllBlocks, board.GetBlocks);
        var centre = Vector3.Zero;
        for (int i = 0; i < board.GetAllBlocks.Count; i++)
        {
            var cell = board.GetAllBlocks[i];
            // On the 8 by 8 board index 13 gives x = 13 / 8 = 1 and y = 13 % 8 = 5.
            Assert.Equal((i, i / side, i % side), (cell.blockIndex, cell.x, cell.y));
            Assert.Equal("Block", cell.SceneObject.Tag);
            centre += cell.Transform.LocalPosition;
            // The last cell of a row has no right neighbour; index i + 1 would be the first cell
            // of the next row.
            if (cell.y + 1 < side)
            {
                var right = board.GetAllBlocks[i + 1].Transform.LocalPosition - cell.Transform.LocalPosition;
                Assert.Equal(Vector3.UnitX, right);
            }

            // Cells in the last row are skipped, since i + side would run past the end of the
            // list.
            if (cell.x + 1 < side)
            {
                var up = board.GetAllBlocks[i + side].Transform.LocalPosition - cell.Transform.LocalPosition;
                Assert.Equal(Vector3.UnitY, up);
            }
        }

        // The mean of the local positions has to be the board's own origin, with a little room for
        // float rounding.
        Assert.True((centre / (side * side)).Length() < 1e-4f);
    }

    [Fact]
    public void The_hexagonal_board_holds_61_cells_in_a_9_by_9_grid_with_straight_rows_of_equal_x()
    {
        using var game = new GameFixture();
        var board = game.Refs.BoardHexa;
        var all = board.GetAllBlocks;

        Assert.Equal(81, all.Count);
        Assert.Equal(61, board.GetBlocks.Count);
        Assert.All(board.GetBlocks, c => Assert.True(c.SceneObject.ActiveSelf));
        // Row x leaves out |x - 4| of its nine positions: 4 + 3 + 2 + 1 + 0 + 1 + 2 + 3 + 4 = 20.
        Assert.Equal(20, all.Count(c => !c.SceneObject.ActiveSelf));
        for (int i = 0; i < all.Count; i++)
        {
            // Inactive positions are numbered too, so index / 9 and index % 9 hold over the whole
            // grid.
            Assert.Equal((i, i / 9, i % 9), (all[i].blockIndex, all[i].x, all[i].y));
        }

        // Rows of equal x run straight across, 9 − |x − 4| cells long.
        foreach (var row in board.GetBlocks.GroupBy(c => c.x))
        {
            // For example, row 0 has 5 cells and row 4 has 9.
            Assert.Equal(9 - Math.Abs(row.Key - 4), row.Count());
            // Rounding to four decimals keeps float noise from splitting one straight row into
            // several heights.
            Assert.Single(row.Select(c => MathF.Round(c.Transform.LocalPosition.Y, 4)).Distinct());
        }

        // Every pair of neighbouring centres is one unit apart, and no two cells are closer.
        var positions = board.GetBlocks.Select(c => c.Transform.LocalPosition).ToList();
        int neighbourPairs = 0;
        for (int a = 0; a < positions.Count; a++)
        {
            for (int b = a + 1; b < positions.Count; b++)
            {
                float d = Vector3.Distance(positions[a], positions[b]);
                Assert.True(d > 0.999f, $"cells {a} and {b} are {d} apart");
                // The next distance after 1 in such a grid is about 1.73, so the narrow limit
                // takes in direct neighbours only. Their number has to come to 156.
                neighbourPairs += d < 1.001f ? 1 : 0;
            }
        }

        // In each of the three directions the 61 cells form 9 lines, so 61 − 9 neighbouring pairs per direction.
        Assert.Equal(3 * (61 - 9), neighbourPairs);
    }

    [Fact]
    public void Each_diagonal_of_a_hexagonal_cell_is_a_straight_line_of_neighbours()
    {
        using var game = new GameFixture();
        foreach (var cell in game.Refs.BoardHexa.GetBlocks)
        {
            foreach (var line in new[] { cell.blocksBoardCross1, cell.blocksBoardCross2 })
            {
                Assert.Contains(cell, line);
                // Sorting by height puts the cells in order along the line. That works because
                // both diagonals climb; cells of equal height belong to the third direction, the
                // rows.
                var sorted = line.Select(c => c.Transform.LocalPosition).OrderBy(p => p.Y).ToList();
                for (int i = 1; i < sorted.Count; i++)
                {
                    Assert.Equal(1f, Vector3.Distance(sorted[i], sorted[i - 1]), 4);
                    // A bend needs two steps, so the check starts at the third cell. The cross
                    // product of two parallel steps has length zero.
                    if (i > 1)
                    {
                        var turn = Vector3.Cross(sorted[i] - sorted[i - 1], sorted[i - 1] - sorted[i - 2]);
                        Assert.True(turn.Length() < 1e-4f);
                    }
                }
            }

            // Both lists could pass the checks above while describing the same line. The indexes
            // are sorted so that a different order alone does not count as a difference.
            Assert.NotEqual(
                cell.blocksBoardCross1.Select(c => c.blockIndex).Order(),
                cell.blocksBoardCross2.Select(c => c.blockIndex).Order());
        }
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8)]
    [InlineData(BoardType.Classic_10x10)]
    [InlineData(BoardType.Hexa)]
    public void A_point_on_the_board_finds_the_cell_whose_centre_is_nearest(BoardType boardType)
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(boardType);
        var physics = game.Host.Engine.Physics2D;
        // Each offset is shorter than half a unit, the longest being 0.45. With centres at least
        // one unit apart, the point stays nearest to the cell it started from.
        var offsets = new[] { Vector2.Zero, new(0.3f, 0.2f), new(-0.45f, 0f), new(0f, -0.4f) };

        foreach (var cell in board.GetBlocks)
        {
            foreach (var offset in offsets)
            {
                var point = new Vector2(cell.Transform.Position.X, cell.Transform.Position.Y) + offset;
                var hit = physics.OverlapPoint(point, 1);
                Assert.NotNull(hit);
                Assert.Equal("Block", hit!.SceneObject.Tag);
                // The nearest centre is worked out from the positions alone, as a check
                // independent of the collider shapes.
                var nearest = board.GetBlocks.MinBy(c => Vector2.Distance(point, new Vector2(c.Transform.Position.X, c.Transform.Position.Y)));
                Assert.Same(nearest, hit.GetComponent<BlockBoard>());
            }
        }
    }
}

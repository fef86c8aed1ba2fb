/*
 * Runs the board's timed routines (fall, game over, reset, shake) and its immediate calls on a
 * headless host, where time moves only when a test steps it. ShowBoard comes first, because it
 * picks the board and creates the grid that Fill writes to. A cell's index is row × board width +
 * column, with row 0 the lowest, so x is the row and y the column. The fake play side records when
 * a fall asks for clearing, and the fixture collects the popups that mark a game's end.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Board;

public class BoardContainerTests
{
    [Fact]
    public void A_column_falls_to_its_lowest_rows_and_the_grid_follows()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        foreach (var row in new[] { 2, 5, 7 })
        {
            game.Fill(board, row, 3);
        }

        // A full column has nowhere to fall and must stay as it is.
        for (int row = 0; row < 8; row++)
        {
            game.Fill(board, row, 6);
        }

        game.Fill(board, 4, 0);

        board.StartRoutine(board.BlocksFall());
        Assert.True(game.Host.RunUntil(() => game.Side.FallsCleared == 1, 2f));

        var filled = board.BlocksHasChild().Select(c => (c.x, c.y)).ToHashSet();
        // Rows 2, 5 and 7 of column 3 close up to 0, 1 and 2, and the lone block of column 0 drops
        // from row 4 to row 0.
        var expected = new HashSet<(int, int)> { (0, 3), (1, 3), (2, 3), (0, 0) };
        for (int row = 0; row < 8; row++)
        {
            expected.Add((row, 6));
        }

        Assert.Equal(expected, filled);
        var grid = game.Side.Grid!;
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                var cell = board.allBlocksInBoard[x * 8 + y];
                // The grid must hold the very cell at that place, and null where a block has left.
                Assert.Same(expected.Contains((x, y)) ? cell : null, grid[x, y]);
            }
        }
    }

    [Fact]
    public void A_fall_on_an_empty_board_waits_four_tenths_then_a_tenth_and_asks_for_the_clearing()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        double start = game.Host.Time.TimeAsDouble;

        board.StartRoutine(board.BlocksFall());
        // Stops at 0.49 s, just short of the 0.5 s expected; the next 0.02 s crosses it.
        game.Host.RunFor(0.49f, 0.005f);
        Assert.Equal(0, game.Side.FallsCleared);
        game.Host.RunFor(0.02f, 0.005f);

        Assert.Equal(1, game.Side.FallsCleared);
        // The time was noted by the fake when it was called, so it doesn't depend on where the run
        // stopped.
        Assert.Equal(0.5, game.Side.FallClearedAt!.Value - start, 2);
        Assert.Empty(board.BlocksHasChild());
    }

    [Fact]
    public void Game_over_greys_exactly_the_filled_cells_two_hundredths_apart_and_ends_the_game_two_tenths_later()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        var filled = new List<BlockBoard>();
        for (int i = 0; i < 10; i++)
        {
            // Gives indices 1, 7, 13 up to 55, spread over the rows; 13 is row 1, column 5.
            int index = i * 6 + 1;
            game.Fill(board, index / 8, index % 8);
            filled.Add(board.allBlocksInBoard[index]);
        }

        var grey = game.Refs.SpriteManager.GetBlockShow2D[1];
        // Counts over the whole board, so an empty cell turning grey would also show.
        int Greyed() => board.blocks.Count(c => c.block.Sprite == grey);
        var greyedAt = new List<double>();
        double start = game.Host.Time.TimeAsDouble;

        board.StartRoutine(board.GameOver());
        // The first cell is taken to grey at the start, so the loop records times from the second
        // on.
        greyedAt.Add(0);
        while (game.Popups.Count == 0 && game.Host.Time.TimeAsDouble - start < 1)
        {
            // Steps of 4 ms are fine enough to tell apart cells that grey 20 ms from each other.
            game.Host.Step(0.004f);
            if (Greyed() > greyedAt.Count)
            {
                greyedAt.Add(game.Host.Time.TimeAsDouble - start);
            }
        }

        double endedAt = game.Host.Time.TimeAsDouble - start;
        Assert.Equal(10, greyedAt.Count);
        Assert.All(filled, cell => Assert.Same(grey, cell.block.Sprite));
        Assert.All(board.blocks.Except(filled), cell => Assert.NotSame(grey, cell.block.Sprite));
        for (int i = 1; i < greyedAt.Count; i++)
        {
            Assert.Equal(0.02, greyedAt[i] - greyedAt[i - 1], 2);
        }

        // Ten cells at 0.02 s take 0.2 s, and the closing wait adds another 0.2 s.
        Assert.Equal(0.4, endedAt, 2);
        Assert.Equal("gameOver", game.Popups.Single().Id);
    }

    [Fact]
    public void Reset_empties_the_cells_with_the_first_image_and_remeasures_the_block_scale()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_10x10);
        var other = new Sprite("other", SpriteShape.Block, Color.Black);
        // On a board ten wide, index 15 is row 1, column 5, the cell filled next.
        var cell = board.allBlocksInBoard[15];
        game.Fill(board, 1, 5);
        cell.SetBlockImage(other);
        cell.VisibleHightLight(true);
        // Zero marks the scale as not measured: it must still be 0 after 0.03 s and be set by 0.05
        // s, so the measuring waits rather than happening inside Reset.
        board.blockScale = 0f;
        board.Transform.LocalScale = new Vector3(2f);

        using var log = Log.Capture();
        board.Reset();

        Assert.Contains("Hide 3", log.Lines);
        Assert.All(board.blocks, c =>
        {
            Assert.True(c.CanPlace);
            Assert.False(c.HighLight);
            Assert.Same(game.Refs.SpriteManager.GetBlockShow2D[0], c.block.Sprite);
        });
        game.Host.RunFor(0.03f, 0.01f);
        Assert.Equal(0f, board.GetBlockScale);
        game.Host.RunFor(0.02f, 0.01f);

        // The template's world scale (2 × its own 1/0.98) seen from the block-scale point (1/64), times the board's own scale.
        Assert.Equal(2f / BoardKinds.Of(BoardType.Classic_10x10).HeldScaleFactor * 64f * 2f, board.GetBlockScale, 3);
    }

    [Fact]
    public void VisibleBlock_by_index_shows_in_opaque_white_and_logs_when_hiding()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        // Half-transparent red, so that white afterwards can only come from showing the block.
        board.allBlocksInBoard[17].block.Color = new Color(1f, 0f, 0f, 0.5f);

        var shown = board.VisibleBlock(17, true);
        Assert.Same(board.allBlocksInBoard[17], shown);
        Assert.False(shown.CanPlace);
        Assert.Equal(Color.White, shown.block.Color);

        // Capture begins after the block is shown, so the log holds only what hiding writes.
        using var log = Log.Capture();
        board.VisibleBlock(17, false);
        Assert.True(shown.CanPlace);
        Assert.Equal(["Hide 4"], log.Lines);
    }

    [Fact]
    public void SetBlockImage_changes_only_filled_cells_and_BlocksHasChild_lists_them_in_order()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        game.Fill(board, 5, 1);
        game.Fill(board, 0, 2);
        var image = new Sprite("x", SpriteShape.Block, Color.Black);
        var before = board.allBlocksInBoard[3].block.Sprite;

        board.SetBlockImage(image);

        // Row 5, column 1 is index 41 and was filled first, yet the list follows the index, not
        // the order of filling.
        Assert.Equal([2, 41], board.BlocksHasChild().Select(c => c.blockIndex));
        Assert.Same(image, board.allBlocksInBoard[41].block.Sprite);
        Assert.Same(before, board.allBlocksInBoard[3].block.Sprite);
    }

    [Fact]
    public void The_shake_jolts_the_board_and_puts_it_back_and_a_board_without_one_stays()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        var rest = board.Transform.LocalPosition;

        board.ShakeBoard();
        // Looks in the middle of the shake; half a second more is enough for it to end at exactly
        // the resting position.
        game.Host.Step(0.05f);
        Assert.NotEqual(rest, board.Transform.LocalPosition);
        game.Host.RunFor(0.5f);
        Assert.Equal(rest, board.Transform.LocalPosition);

        // Without a shake the call must neither throw nor move the board.
        board.shake = null;
        board.ShakeBoard();
        game.Host.Step(0.05f);
        Assert.Equal(rest, board.Transform.LocalPosition);
    }
}

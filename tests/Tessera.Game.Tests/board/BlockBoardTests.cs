/*
 * Checks the state that a board cell and a piece block keep through lifting, highlighting,
 * destruction and selection. Each test builds its own GameFixture and calls Start, which loads the
 * scene and runs a frame, before touching a component. Board cells come from ShowBoard, while
 * piece blocks are put together by hand from bare renderers. Disposing the fixture clears the
 * process-wide seams for the next test.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Board;

public class BlockBoardTests
{
    /// <summary>
    /// Keeps each call's flag, so a test sees both how often the bomb was told and with what.
    /// </summary>
    private sealed class Bomb : IBoardBomb
    {
        public List<bool> Destroyed { get; } = new();

        public void DestroyBomb(bool destroy) => Destroyed.Add(destroy);
    }

    [Fact]
    public void SetLayer_lifts_the_cell_and_puts_it_back_with_the_floors()
    {
        using var game = new GameFixture().Start();
        var cell = game.ShowBoard(BoardType.Classic_8x8).allBlocksInBoard[0];
        cell.block.SortingOrder = 10;
        var empty = cell.GetComponent<SpriteRenderer>()!;
        empty.SortingOrder = 3;

        cell.SetLayer(true);
        Assert.Equal((20, 15), (cell.block.SortingOrder, empty.SortingOrder));
        // The block returns to 10, but the empty image ends at its floor of 4, not at the 3 it
        // began with.
        cell.SetLayer(false);
        Assert.Equal((10, 4), (cell.block.SortingOrder, empty.SortingOrder));
        Assert.Same(empty, cell.blockEmpty);

        // 3 is under the block's floor, so putting back without a lift must raise it to 5.
        cell.block.SortingOrder = 3;
        cell.SetLayer(false);
        Assert.Equal(5, cell.block.SortingOrder);
    }

    [Fact]
    public void Highlighting_switches_a_linked_piece_block_to_its_destroy_line_image_and_not_back()
    {
        using var game = new GameFixture().Start();
        var cell = game.ShowBoard(BoardType.Classic_8x8).allBlocksInBoard[9];
        var piece = game.Scene.CreateObject("piece block");
        var normal = piece.AddComponent<SpriteRenderer>();
        var destroyLine = piece.AddComponent<SpriteRenderer>(r => r.Visible = false);
        var blockObj = piece.AddComponent<BlockObj>(b =>
        {
            b.block = normal;
            b.blockDestroyLine = destroyLine;
        });
        cell.BlockObj = blockObj;

        cell.VisibleHightLight(true);
        Assert.True(cell.HighLight);
        Assert.True(destroyLine.Visible);
        Assert.False(normal.Visible);

        // Only the flag goes back; the piece block keeps its destroy-line image.
        cell.VisibleHightLight(false);
        Assert.False(cell.HighLight);
        Assert.True(destroyLine.Visible);

        // Here the highlight is cleared by showing and hiding the block, with no call to switch it
        // off.
        cell.VisibleHightLight(true);
        cell.VisibleBlock(true);
        cell.VisibleBlock(false);
        Assert.False(cell.HighLight);
    }

    [Fact]
    public void DestroyAnimation_tells_the_bomb_once_forgets_it_and_empties_the_cell()
    {
        using var game = new GameFixture().Start();
        var board = game.ShowBoard(BoardType.Classic_8x8);
        var cell = board.VisibleBlock(4, true);
        var bomb = new Bomb();
        cell.BombItem = bomb;

        cell.DestroyAnimation(true);
        // Fills the cell again so the second destruction has a block to remove; a bomb still
        // linked would then record a false.
        board.VisibleBlock(4, true);
        cell.DestroyAnimation(false);

        Assert.Equal([true], bomb.Destroyed);
        Assert.Null(cell.BombItem);
        Assert.True(cell.CanPlace);
    }

    [Fact]
    public void Piece_block_orders_follow_selection_and_the_destroy_line_image_sits_one_above()
    {
        using var game = new GameFixture().Start();
        var obj = game.Scene.CreateObject("piece block");
        var blockObj = obj.AddComponent<BlockObj>(b =>
        {
            b.block = obj.AddComponent<SpriteRenderer>(r => r.SortingOrder = 15);
            b.blockDestroyLine = obj.AddComponent<SpriteRenderer>();
        });

        blockObj.Setup();
        blockObj.SetSelected(true);
        Assert.Equal(35, blockObj.block.SortingOrder);
        blockObj.SetSelected(false);
        Assert.Equal(15, blockObj.block.SortingOrder);
        // A direct order moves both images but leaves the resting order at 15.
        blockObj.SetSortingOrder(7);
        Assert.Equal((7, 8, 15), (blockObj.block.SortingOrder, blockObj.blockDestroyLine.SortingOrder, blockObj.sortingOrder));
    }
}

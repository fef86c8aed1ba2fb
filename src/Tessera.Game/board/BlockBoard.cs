using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// One cell of a board. The cell is filled exactly while its block image's object is active in the hierarchy,
/// so a cell whose own object is inactive (outside the hexagon) counts as holding no block.
/// </summary>
public sealed class BlockBoard : MonoHandler
{
    /// <summary>The block drawn on the cell; its object being active means the cell is filled.</summary>
    public SpriteRenderer block = null!;

    /// <summary>Drawn over the cell while a held piece would complete a line through it.</summary>
    public SpriteRenderer blockHightLight = null!;

    /// <summary>Hexagonal board: every cell of one diagonal line through this cell, this cell included.</summary>
    public List<BlockBoard> blocksBoardCross1 = new();

    /// <summary>Hexagonal board: every cell of the other diagonal line through this cell, this cell included.</summary>
    public List<BlockBoard> blocksBoardCross2 = new();

    /// <summary>Scratch list returned by <see cref="GetBlocksCrossDestroy"/>; the next call overwrites it.</summary>
    public List<BlockBoard> blocksDestroy = new();

    /// <summary>The cell's position in its board's list of all cells.</summary>
    public int blockIndex;

    public int x;

    public int y;

    /// <summary>The empty-cell image; when unset, the cell's own image is taken on first use.</summary>
    public SpriteRenderer? blockEmpty;

    /// <summary>The piece block the drag preview matches to this cell now; the piece forgets it when its preview moves on.</summary>
    public BlockObj? BlockObj { get; set; }

    /// <summary>The bomb standing on this cell, if any.</summary>
    public IBoardBomb? BombItem { get; set; }

    /// <summary>The cell is free: its block is not shown.</summary>
    public bool CanPlace => !IsShown;

    public bool HighLight => blockHightLight.SceneObject.ActiveInHierarchy;

    internal bool IsShown => block.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The palette position of the block on the cell, or of the last one that stood on it (taking a move back shows
    /// that block again); the cell's record of colours keeps it across runs.
    /// </summary>
    public int colour;

    public void SetBlockImage(Sprite image) => block.Sprite = image;

    /// <summary>Gives the cell's block that palette position and paints it in the chosen theme.</summary>
    public void Paint(int newColour)
    {
        colour = newColour;
        Paint();
    }

    /// <summary>Paints the cell's block in the chosen theme.</summary>
    public void Paint()
    {
        if (SpriteManager.Instance?.FlatBlock(colour) is { } image)
        {
            block.Sprite = image;
        }
    }

    public void VisibleBlock(bool visible)
    {
        block.SceneObject.SetActive(visible);
        if (!visible)
        {
            blockHightLight.SceneObject.SetActive(false);
        }
    }

    /// <summary>Showing also turns a linked piece block to its destroy-line image; hiding leaves it as it is.</summary>
    public void VisibleHightLight(bool visible)
    {
        if (visible && BlockObj != null)
        {
            BlockObj.VisibleBlockDestroyLine(true);
        }

        blockHightLight.SceneObject.SetActive(visible);
    }

    /// <summary>Empties the cell; a bomb on it is told first (destroy: its line was cleared) and forgotten.</summary>
    public void DestroyAnimation(bool destroy)
    {
        if (BombItem != null)
        {
            BombItem.DestroyBomb(destroy);
            BombItem = null;
        }

        VisibleBlock(false);
    }

    /// <summary>
    /// Highlights each full diagonal through the cell (and unhighlights each one that is not full), leaving alone
    /// the cells of <paramref name="leaveAlone"/>. True when either diagonal is full; an empty diagonal counts as full.
    /// </summary>
    public bool ShowBlocksCrossCanDestroy(List<BlockBoard> leaveAlone)
    {
        bool full1 = BoardLines.DiagonalFull(blocksBoardCross1);
        bool full2 = BoardLines.DiagonalFull(blocksBoardCross2);
        Highlight(blocksBoardCross1, full1, leaveAlone);
        Highlight(blocksBoardCross2, full2, leaveAlone);
        return full1 || full2;
    }

    /// <summary>The cells of the full diagonals through this cell (first, then second), in the reused scratch list.</summary>
    public List<BlockBoard> GetBlocksCrossDestroy()
    {
        blocksDestroy.Clear();
        if (BoardLines.DiagonalFull(blocksBoardCross1))
        {
            blocksDestroy.AddRange(blocksBoardCross1);
        }

        if (BoardLines.DiagonalFull(blocksBoardCross2))
        {
            blocksDestroy.AddRange(blocksBoardCross2);
        }

        return blocksDestroy;
    }

    /// <summary>Lifts the cell above the tutorial's cover (true) or puts it back (false).</summary>
    public void SetLayer(bool tutorial)
    {
        blockEmpty ??= GetComponent<SpriteRenderer>();
        float blockFactor = tutorial ? 2f : 0.5f;
        float emptyFactor = tutorial ? 5f : 0.2f;
        block.SortingOrder = (int)MathF.Floor(MathF.Max(block.SortingOrder * blockFactor, 5f));
        if (blockEmpty != null)
        {
            blockEmpty.SortingOrder = (int)MathF.Floor(MathF.Max(blockEmpty.SortingOrder * emptyFactor, 4f));
        }
    }

    public void ShowPlaceBlock(bool place) => block.Color = place ? Color.White : block.Color.WithAlpha(0.5f);

    private static void Highlight(List<BlockBoard> line, bool on, List<BlockBoard> leaveAlone)
    {
        foreach (var cell in line)
        {
            if (!leaveAlone.Contains(cell))
            {
                cell.VisibleHightLight(on);
            }
        }
    }
}

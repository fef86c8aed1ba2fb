using Tessera.Platform;

namespace Tessera.Game;

/// <summary>One block of a piece: its normal image and the image shown while it sits on a line that would clear.</summary>
public sealed class BlockObj : MonoHandler
{
    public SpriteRenderer block = null!;

    public SpriteRenderer blockDestroyLine = null!;

    /// <summary>Draw order of the block image when the piece was set up.</summary>
    public int sortingOrder;

    /// <summary>Set by <see cref="BlockCanMove"/>; nothing reads it.</summary>
    public bool canMoveBlock { get; set; }

    public void Setup() => sortingOrder = block.SortingOrder;

    public void SetBlockImage(Sprite image) => block.Sprite = image;

    public void VisibleBlockDestroyLine(bool visible)
    {
        blockDestroyLine.Visible = visible;
        block.Visible = !visible;
    }

    public void SetSelected(bool selected) => block.SortingOrder += selected ? 20 : -20;

    public void SetSortingOrder(int order)
    {
        block.SortingOrder = order;
        blockDestroyLine.SortingOrder = order + 1;
    }

    public void BlockCanMove() => canMoveBlock = true;
}

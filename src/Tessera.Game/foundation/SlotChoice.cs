namespace Tessera.Game;

/// <summary>A choice of mode and square board (0 for 8 by 8, 1 for 10 by 10), as the menu's buttons make it.</summary>
public readonly record struct SlotChoice(GameMode Mode, int Board)
{
    /// <summary>The choice of a mode on the square board of this side (10 for 10 by 10; anything else is 8 by 8).</summary>
    public static SlotChoice OfSide(GameMode mode, int? side) => new(mode, side == GameManager.BOARD_10X10 ? 1 : 0);
}

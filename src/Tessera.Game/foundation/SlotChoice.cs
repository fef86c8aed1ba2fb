namespace Tessera.Game;

/// <summary>A choice of mode and square board (0 for 8 by 8, 1 for 10 by 10), as the menu's buttons make it.</summary>
public readonly record struct SlotChoice(GameMode Mode, int Board);

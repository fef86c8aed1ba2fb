namespace Tessera.Game;

/// <summary>The game flow's named constants; the rest of the game flow lives beside them.</summary>
public partial class GameManager
{
    /// <summary>Side of the 8 by 8 board; also the board size assumed before any game is set up.</summary>
    public const int BOARD_8X8 = 8;

    /// <summary>Side of the grid that holds the hexagonal board.</summary>
    public const int BOARD_HEXA = 9;

    public const int BOARD_10X10 = 10;

    /// <summary>In bomb mode a new bomb comes once this many moves have been counted since the last one.</summary>
    public const int MAX_STEP_SHOW_BOMB = 5;

    /// <summary>Steps a new bomb starts with.</summary>
    public const int MAX_STEPS_BOMB_ITEM = 9;

    /// <summary>Declared with the others; no rule of the game refers to it.</summary>
    public const int MAX_FILL_TIME = 10;
}

/// <summary>The booster kinds and their per-game allowance; the boosters themselves live beside them.</summary>
public partial class BoosterManager
{
    /// <summary>How many times per game each booster can be topped up by a rewarded break.</summary>
    public const int maxAdsGetBoosterOneGame = 2;

    /// <summary>The booster currently armed. Counts are kept at position number − 1.</summary>
    public enum BoosterType
    {
        NONE = 0,
        ONE_BLOCK_DESTROY = 1,
        ONE_HORIZONTAL = 2,
        ONE_VERTICAL = 3,
        BACK = 4,
    }

    /// <summary>Position of a booster's count in the list of counts (0 to 3).</summary>
    public static int CountIndex(BoosterType type) => (int)type - 1;
}

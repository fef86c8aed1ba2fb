namespace Tessera.Game;

/// <summary>The rule set being played.</summary>
public enum GameMode
{
    CLASSIC = 0,
    TIME = 1,
    BOMB = 2,
    HEXA = 3,
}

/// <summary>Which board is played.</summary>
public enum BoardType
{
    Classic_8x8 = 0,
    Classic_10x10 = 1,

    /// <summary>Hexagonal board held in a 9 by 9 grid; positions outside the hexagon count as filled.</summary>
    Hexa = 2,
}

/// <summary>One saved slot per playable combination of mode and board.</summary>
public enum DataGameMode
{
    CLASSIC_8X8 = 0,
    CLASSIC_10X10 = 1,
    TIME_8X8 = 2,
    TIME_10X10 = 3,
    BOMB_8X8 = 4,
    BOMB_10X10 = 5,
    HEXA = 6,
}

/// <summary>The play controller's state field.</summary>
public enum GameState
{
    NONE = 0,
    WATING = 1,
    PLAY = 2,
    OTHER_SCREEN = 3,
}

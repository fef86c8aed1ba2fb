namespace Tessera.Game;

/// <summary>The games service's identifiers.</summary>
public static class GameSvcIds
{
    /// <summary>The leaderboard of the classic 10x10 board.</summary>
    public const string leaderboard_high_score_classic_mode_10x10 = "TS10X10LEADERBOARD";
}

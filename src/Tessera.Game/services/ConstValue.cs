namespace Tessera.Game;

/// <summary>The games service's leaderboard per saved slot, in slot order. Held as configuration: no score is sent.</summary>
public sealed class ConstValue : MonoHandler
{
    public static List<string> ScoresIDGameModeAndroid =
    [
        "SCOREIDCLASSIC_8X8_ANDROID",
        GameSvcIds.leaderboard_high_score_classic_mode_10x10,
        "SCOREIDTIME_8X8_ANDROID",
        "SCOREIDTIME_10x10_ANDROID",
        "SCOREIDBOMB_8x8_ANDROID",
        "SCOREIDBOMB_10X10_ANDROID",
        "SCOREIDHEXA_ANDROID",
    ];

    public static List<string> ScoresIDGameModeIOS =
    [
        "SCOREIDCLASSIC_8X8_IOS",
        "SCOREIDCLASSIC_10X10_IOS",
        "SCOREIDTIME_8X8_IOS",
        "SCOREIDTIME_10x10_IOS",
        "SCOREIDBOMB_8x8_IOS",
        "SCOREIDBOMB_10X10_IOS",
        "SCOREIDHEXA_IOS",
    ];
}

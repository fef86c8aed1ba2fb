using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The daily challenge of one day that was finished: the first finished game's figures, and the replays.</summary>
[Record]
public sealed partial class DailyDay
{
    /// <summary>Clears kept per game, for the summary's bar.</summary>
    public const int MaxClears = 400;

    /// <summary>The day, as yyyy-MM-dd.</summary>
    public string date = "";

    /// <summary>The score of the day's first finished game: the one that counts.</summary>
    public int score;

    /// <summary>The lines that game cleared.</summary>
    public int lines;

    /// <summary>The lines of each of its placements that cleared any, in order.</summary>
    [MaxItems(MaxClears)]
    public List<int> clears = new();

    /// <summary>Games of the day finished after the one that counts.</summary>
    public int practiceGames;

    /// <summary>The best score of those.</summary>
    public int bestPractice;
}

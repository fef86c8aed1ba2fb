using Tessera.Platform;

namespace Tessera.Game;

/// <summary>A finished game's final score and the date it ended ("yyyy-MM-dd").</summary>
[Record]
public sealed partial class ScoreEntry
{
    public int score;

    public string date = "";
}

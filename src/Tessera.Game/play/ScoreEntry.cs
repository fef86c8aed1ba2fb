namespace Tessera.Game;

/// <summary>A finished game's final score and the date it ended ("yyyy-MM-dd").</summary>
public sealed class ScoreEntry
{
    public int score;

    public string date = "";
}

using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The figures of one slot. Games, best, total score and history are recorded when a game ends; lines, play time
/// and hints as they happen, so the game in progress counts in them too.
/// </summary>
[Record]
public sealed partial class SlotStatistics
{
    /// <summary>Final scores kept for the history and the median.</summary>
    public const int HistoryLength = 100;

    public DataGameMode dataGameMode;

    /// <summary>Games ended: finished ones and those abandoned by starting afresh.</summary>
    public int gamesPlayed;

    /// <summary>Games played until no piece fitted.</summary>
    public int gamesFinished;

    /// <summary>The best final score of a finished game.</summary>
    public int bestScore;

    /// <summary>The final scores of every finished game added up, for the average.</summary>
    public long totalScore;

    public long linesCleared;

    public int mostLinesInOnePlacement;

    /// <summary>Game-clock seconds spent in games of the slot.</summary>
    public double playSeconds;

    public int hintsUsed;

    /// <summary>The newest finished games' final scores with their dates, oldest first.</summary>
    [MaxItems(HistoryLength)]
    public List<ScoreEntry> history = new();

    /// <summary>The mean final score of the finished games; 0 with none.</summary>
    public double AverageScore => gamesFinished == 0 ? 0d : (double)totalScore / gamesFinished;

    /// <summary>The median final score of the history (the mean of the middle two for an even count); 0 when empty.</summary>
    public double MedianScore
    {
        get
        {
            int count = history.Count;
            if (count == 0)
            {
                return 0d;
            }

            var scores = new int[count];
            for (int i = 0; i < count; i++)
            {
                scores[i] = history[i].score;
            }

            Array.Sort(scores);
            return count % 2 == 1 ? scores[count / 2] : (scores[count / 2 - 1] + (double)scores[count / 2]) / 2d;
        }
    }

    /// <summary>Index in <see cref="history"/> of the highest score (the newest of equal ones); −1 when empty.</summary>
    public int BestInHistory
    {
        get
        {
            int best = -1;
            for (int i = 0; i < history.Count; i++)
            {
                if (best < 0 || history[i].score >= history[best].score)
                {
                    best = i;
                }
            }

            return best;
        }
    }

    /// <summary>A game ended with its final score; only a finished one enters the scores and the history.</summary>
    public void RecordGame(int finalScore, bool finished, DateOnly date)
    {
        gamesPlayed = Bump(gamesPlayed);
        if (!finished)
        {
            return;
        }

        gamesFinished = Bump(gamesFinished);
        int score = Math.Max(0, finalScore);
        bestScore = Math.Max(bestScore, score);
        totalScore += score;
        if (history.Count >= HistoryLength)
        {
            history.RemoveRange(0, history.Count - HistoryLength + 1);
        }

        history.Add(new ScoreEntry { score = score, date = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) });
    }

    /// <summary>A placement that completed this many lines.</summary>
    public void RecordPlacement(int lines)
    {
        if (lines <= 0)
        {
            return;
        }

        linesCleared += lines;
        mostLinesInOnePlacement = Math.Max(mostLinesInOnePlacement, lines);
    }

    internal void Mend(List<string> notes)
    {
        history ??= new List<ScoreEntry>();
        history.RemoveAll(e => e == null);
        bool negative = gamesPlayed < 0 || gamesFinished < 0 || bestScore < 0 || totalScore < 0 || linesCleared < 0
            || mostLinesInOnePlacement < 0 || hintsUsed < 0 || !(playSeconds >= 0d) || history.Exists(e => e.score < 0);
        if (negative)
        {
            gamesPlayed = Math.Max(0, gamesPlayed);
            gamesFinished = Math.Max(0, gamesFinished);
            bestScore = Math.Max(0, bestScore);
            totalScore = Math.Max(0, totalScore);
            linesCleared = Math.Max(0, linesCleared);
            mostLinesInOnePlacement = Math.Max(0, mostLinesInOnePlacement);
            hintsUsed = Math.Max(0, hintsUsed);
            playSeconds = playSeconds >= 0d ? playSeconds : 0d;
            foreach (var entry in history)
            {
                entry.score = Math.Max(0, entry.score);
            }

            notes.Add($"{dataGameMode}: figures below zero raised to zero");
        }

        if (gamesPlayed < gamesFinished)
        {
            notes.Add($"{dataGameMode}: games played {gamesPlayed} raised to the games finished {gamesFinished}");
            gamesPlayed = gamesFinished;
        }

        foreach (var entry in history)
        {
            entry.date ??= "";
        }
    }

    private static int Bump(int count) => count == int.MaxValue ? count : count + 1;
}

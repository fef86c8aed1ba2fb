using System.Globalization;
using System.Text;

namespace Tessera.Game;

/// <summary>What the daily record says about days: streaks, a day's entry, the summary line, and its mending.</summary>
public static class DailyCalendar
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Clears shown in the summary's bar; later ones are left out.</summary>
    public const int BarLength = 24;

    private const string BarLevels = "▁▂▃▄▅▆▇█";

    public static string Format(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The finished day's entry, or null.</summary>
    public static DailyDay? Find(DailyRecord record, DateOnly day)
    {
        string key = Format(day);
        foreach (var entry in record.days)
        {
            if (entry.date == key)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The run of finished days that ends today, or yesterday while today is still to be finished.</summary>
    public static int CurrentStreak(DailyRecord record, DateOnly today)
    {
        var day = Find(record, today) != null ? today : today.AddDays(-1);
        int streak = 0;
        while (Find(record, day) != null)
        {
            streak++;
            day = day.AddDays(-1);
        }

        return streak;
    }

    /// <summary>The longest run of consecutive finished days (the days are kept in date order).</summary>
    public static int BestStreak(DailyRecord record)
    {
        int best = 0;
        int run = 0;
        DateOnly previous = default;
        foreach (var entry in record.days)
        {
            if (!TryParse(entry.date, out var day))
            {
                continue;
            }

            run = run > 0 && day == previous.AddDays(1) ? run + 1 : 1;
            previous = day;
            best = Math.Max(best, run);
        }

        return best;
    }

    /// <summary>One line for the clipboard: the day, its score, its lines and a bar of its clears.</summary>
    public static string Summary(DailyRecord record, DateOnly day)
    {
        var entry = Find(record, day);
        if (entry == null)
        {
            return $"Tessera daily {Format(day)}: not finished yet";
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Tessera daily {entry.date}: {entry.score} points, {entry.lines} lines");
        if (entry.clears.Count > 0)
        {
            text.Append(' ');
            int shown = Math.Min(entry.clears.Count, BarLength);
            for (int i = 0; i < shown; i++)
            {
                text.Append(BarLevels[Math.Clamp(entry.clears[i], 1, BarLevels.Length) - 1]);
            }

            if (entry.clears.Count > shown)
            {
                text.Append('…');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Mends what no play could have recorded: days that are no date or repeat one dropped and the rest put in date
    /// order, figures below zero raised to zero, clears of no line dropped, a game of no day or of another slot started
    /// afresh, the game's board mended as a saved slot is. Returns one line per kind of mending.
    /// </summary>
    public static List<string> Mend(DailyRecord record)
    {
        var notes = new List<string>();
        record.days ??= new List<DailyDay>();
        record.clears ??= new List<int>();
        record.gameDate ??= "";
        var seen = new HashSet<string>();
        int dropped = record.days.RemoveAll(d => d == null || !TryParse(d.date, out _) || !seen.Add(d.date));
        if (dropped > 0)
        {
            notes.Add($"{dropped} day(s) of no date or of a date listed before dropped");
        }

        bool ordered = true;
        for (int i = 1; i < record.days.Count; i++)
        {
            ordered &= string.CompareOrdinal(record.days[i - 1].date, record.days[i].date) < 0;
        }

        if (!ordered)
        {
            record.days.Sort((a, b) => string.CompareOrdinal(a.date, b.date));
            notes.Add("days put in date order");
        }

        int negative = 0;
        foreach (var day in record.days)
        {
            day.clears ??= new List<int>();
            negative += Raise(ref day.score) + Raise(ref day.lines) + Raise(ref day.practiceGames) + Raise(ref day.bestPractice);
            negative += day.clears.RemoveAll(c => c < 1);
        }

        negative += Raise(ref record.lines) + Raise(ref record.piecesDrawn) + record.clears.RemoveAll(c => c < 1);
        if (negative > 0)
        {
            notes.Add($"{negative} figure(s) below zero or clears of no line mended");
        }

        if (record.game == null || (record.gameDate.Length > 0 && !TryParse(record.gameDate, out _))
            || record.game.dataGameMode != DataGameMode.CLASSIC_8X8)
        {
            notes.Add("a game of no day or of another board started afresh");
            record.game = new DataMode(DataGameMode.CLASSIC_8X8);
            record.gameDate = "";
            record.piecesDrawn = 0;
        }

        record.game.Mend(SlotBoard.Of(DataGameMode.CLASSIC_8X8), notes);
        if (record.gameDate.Length > 0 && record.piecesDrawn < PieceManager.SlotCount)
        {
            notes.Add($"pieces drawn {record.piecesDrawn} raised to a tray's {PieceManager.SlotCount}");
            record.piecesDrawn = PieceManager.SlotCount;
        }

        return notes;
    }

    private static int Raise(ref int value)
    {
        if (value >= 0)
        {
            return 0;
        }

        value = 0;
        return 1;
    }
}

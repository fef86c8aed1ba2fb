using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The daily challenge: a classic 8 by 8 game whose pieces come from the day alone, through a stream of its own
/// keyed by the date, so every player meets the same pieces on the same day whatever they do with them. The first
/// finished game of a day counts; replays are practice. A day's game left unfinished stays the one played (and
/// counts for its own day) until it ends. Kept under "Daily", apart from the saved games.
/// </summary>
public sealed class DailyManager : SingletonComponent<DailyManager>
{
    public const string DailyKey = "Daily";

    /// <summary>Where today comes from; a fixed day until the host gives the real one.</summary>
    public IDateSource dates = new FixedDateSource(new DateOnly(2000, 1, 1));

    /// <summary>Where the summary goes; one in memory until the host gives the system's.</summary>
    public IClipboard clipboard = new MemoryClipboard();

    public DailyRecord record = new();

    private RandomStream? stream;

    /// <summary>Raised after the record changed (a game ended, a day was counted).</summary>
    public event Action? Changed;

    /// <summary>The manager of the loaded scene, or null (quietly) when the scene has none.</summary>
    public static DailyManager? Current => Exists() ? Instance : null;

    public DateOnly Today => dates.Today;

    /// <summary>The stream of a day's pieces: the date's text is its key.</summary>
    public static RandomStream StreamOf(DateOnly day) => RandomStream.ForKey("daily " + DailyCalendar.Format(day));

    /// <summary>
    /// The game to play: the one under way (of whatever day), else a fresh one of today, marked practice when today
    /// is already counted. The stream is put where that game left it.
    /// </summary>
    public DataMode BeginGame()
    {
        if (!DailyCalendar.TryParse(record.gameDate, out var day) || !InProgress(record.game))
        {
            StartToday();
            day = Today;
        }

        stream = StreamOf(day);
        stream.Position = record.piecesDrawn;
        return record.game;
    }

    /// <summary>The tray's draw while the daily is played: the next piece of the day's stream.</summary>
    public int DrawPiece(int pieceTemplateCount)
    {
        if (stream == null)
        {
            stream = DailyCalendar.TryParse(record.gameDate, out var day) ? StreamOf(day) : StreamOf(Today);
            stream.Position = record.piecesDrawn;
        }

        int id = stream.Range(0, pieceTemplateCount);
        record.piecesDrawn = (int)Math.Min(stream.Position, int.MaxValue);
        return id;
    }

    /// <summary>A placement of the game under way cleared lines.</summary>
    public void CountClear(int lines)
    {
        if (lines <= 0)
        {
            return;
        }

        record.lines = GameManager.AddPoints(record.lines, lines);
        if (record.clears.Count < DailyDay.MaxClears)
        {
            record.clears.Add(lines);
        }
    }

    /// <summary>
    /// The game under way ended with its final score: its day counts it when nothing counted that day yet, else it
    /// is a practice game of that day. The game flow then starts a fresh one (<see cref="StartToday"/>).
    /// </summary>
    public void GameEnded(int finalScore)
    {
        if (DailyCalendar.TryParse(record.gameDate, out var day))
        {
            var entry = DailyCalendar.Find(record, day);
            if (entry == null)
            {
                entry = new DailyDay
                {
                    date = record.gameDate,
                    score = finalScore,
                    lines = record.lines,
                    clears = new List<int>(record.clears),
                };
                Insert(entry);
                Log.Info($"Daily {entry.date} counted with {finalScore} points.");
            }
            else
            {
                entry.practiceGames = entry.practiceGames == int.MaxValue ? int.MaxValue : entry.practiceGames + 1;
                entry.bestPractice = Math.Max(entry.bestPractice, finalScore);
                Log.Info($"Daily {entry.date} practice game with {finalScore} points.");
            }
        }

        Changed?.Invoke();
    }

    /// <summary>Puts the summary of the day on the clipboard and returns it.</summary>
    public string CopySummary(DateOnly day)
    {
        var text = DailyCalendar.Summary(record, day);
        clipboard.SetText(text);
        Log.Info($"Daily summary copied: {text}");
        return text;
    }

    /// <summary>The record's text for the store; null (logged) when it cannot be written.</summary>
    public string? Text()
    {
        try
        {
            record.game.Save();
            return RecordSerializer.ToJson(record);
        }
        catch (RecordFormatException e)
        {
            Log.Error($"\"{DailyKey}\" was not saved: {e.Message}");
            return null;
        }
    }

    public void Save()
    {
        if (Text() is { } text)
        {
            RunningEngine.Preferences.SetString(DailyKey, text);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Load();
    }

    private static bool InProgress(DataMode game) =>
        game.currentScore > 0 || game.blocksModeIndex.Count > 0 || game.dataPlacePieces.Count > 0;

    /// <summary>A fresh game of today in place of the one under way (the same slot object), its tray the day's first pieces.</summary>
    public void StartToday()
    {
        var day = Today;
        record.gameDate = DailyCalendar.Format(day);
        var counted = DailyCalendar.Find(record, day);
        record.practice = counted != null;
        record.piecesDrawn = 0;
        record.lines = 0;
        record.clears.Clear();
        stream = StreamOf(day);
        var game = record.game;
        game.ClearData(() => DrawPiece(PieceTemplateCount));
        game.bombDetails.Clear();
        game.bestScore = counted != null ? Math.Max(counted.score, counted.bestPractice) : 0;
    }

    /// <summary>The pieces of the daily's board.</summary>
    public static int PieceTemplateCount => SlotBoard.Of(DataGameMode.CLASSIC_8X8).PieceTemplateCount;

    private void Insert(DailyDay entry)
    {
        int at = record.days.Count;
        while (at > 0 && string.CompareOrdinal(record.days[at - 1].date, entry.date) > 0)
        {
            at--;
        }

        record.days.Insert(at, entry);
        if (record.days.Count > DailyRecord.MaxDays)
        {
            record.days.RemoveAt(0);
        }
    }

    private void Load()
    {
        var prefs = RunningEngine.Preferences;
        if (!prefs.HasKey(DailyKey))
        {
            return;
        }

        const string NotText = "\0not text";
        var text = prefs.GetString(DailyKey, NotText);
        string reason;
        if (text == NotText)
        {
            text = prefs.GetInt(DailyKey).ToString(CultureInfo.InvariantCulture);
            reason = "it holds a number, not a text";
        }
        else
        {
            try
            {
                record = RecordSerializer.FromJson<DailyRecord>(text, out int skipped);
                var notes = DailyCalendar.Mend(record);
                if (skipped > 0)
                {
                    notes.Insert(0, $"{skipped} list entr(ies) past what the record keeps skipped");
                }

                if (notes.Count > 0)
                {
                    Log.Warning($"Saved \"{DailyKey}\" was mended and saved again: {string.Join("; ", notes)}.");
                    Save();
                }

                return;
            }
            catch (RecordFormatException e)
            {
                reason = e.Message;
            }
        }

        record = new DailyRecord();
        var where = prefs.KeepAside(DailyKey, text);
        prefs.DeleteKey(DailyKey);
        Log.Warning($"Saved \"{DailyKey}\" could not be read ({reason}); kept it {where} and started a fresh daily record.");
    }
}

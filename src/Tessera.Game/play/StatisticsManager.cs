using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Keeps the statistics of every slot under "Statistics": a game's end (game over, or a fresh game that abandons one
/// in progress), the lines of each placement, the game-clock time spent in games and the hints used. A missing or
/// damaged record starts empty; the saved games are never touched.
/// </summary>
public sealed class StatisticsManager : SingletonComponent<StatisticsManager>
{
    // The parts of the scene this StatisticsManager works with, handed over by the scene builder.
    public GameManager? flow;

    private GameManager? Flow => GameManager.Live(flow);

    public const string StatisticsKey = "Statistics";

    /// <summary>Where finished games get their date; a fixed one until the host gives the real one.</summary>
    public IDateSource dates = new FixedDateSource(new DateOnly(2000, 1, 1));

    public StatisticsRecord record = new();

    private readonly SlotBoard?[] boards = new SlotBoard?[DataInGame.SlotCount];
    // By block index; a flag array rather than a set of ints, which would be compiled at run time.
    private bool[] occupied = [];
    private DataGameMode clockSlot;
    private double clockSince;
    private bool clockRunning;

    /// <summary>Raised after any figure changed.</summary>
    public event Action? Changed;

    /// <summary>The manager of the loaded scene, or null (quietly) when the scene has none.</summary>
    public static StatisticsManager? Current => Exists() ? Instance : null;

    /// <summary>The figures of a slot; play time still running is in them.</summary>
    public SlotStatistics For(DataGameMode slot)
    {
        FlushClock();
        return record.For(slot);
    }

    /// <summary>One hint used in the game being played.</summary>
    public void CountHintUsed()
    {
        if (PlayedSlot() is not { } slot)
        {
            return;
        }

        var figures = record.For(slot);
        figures.hintsUsed = figures.hintsUsed == int.MaxValue ? int.MaxValue : figures.hintsUsed + 1;
        Save();
    }

    /// <summary>
    /// A placement in the slot's game: the slot's occupied cells with the placed piece's in, before the lines it
    /// completes are cleared. Counts the full lines among them.
    /// </summary>
    public void CountPlacement(DataMode slot)
    {
        if (Flow is not { TutorialMode: false })
        {
            return;
        }

        var board = boards[(int)slot.dataGameMode] ??= SlotBoard.Of(slot.dataGameMode);
        int cells = board.Side * board.Side;
        if (occupied.Length != cells)
        {
            occupied = new bool[cells];
        }
        else
        {
            Array.Clear(occupied);
        }

        foreach (int index in slot.blocksModeIndex)
        {
            if ((uint)index < (uint)cells)
            {
                occupied[index] = true;
            }
        }

        int lines = 0;
        foreach (var line in board.Lines)
        {
            bool full = true;
            foreach (int index in line)
            {
                if (!occupied[index])
                {
                    full = false;
                    break;
                }
            }

            if (full)
            {
                lines++;
            }
        }

        if (Flow is { DailyMode: true })
        {
            // The daily keeps its own figures, apart from the classic board's.
            DailyManager.Current?.CountClear(lines);
            return;
        }

        if (lines > 0)
        {
            record.For(slot.dataGameMode).RecordPlacement(lines);
            Save();
        }
    }

    /// <summary>A game of the slot ended with its final score: played to its end, or abandoned for a fresh one.</summary>
    public void CountGameEnded(DataGameMode slot, int finalScore, bool finished)
    {
        if (Flow is { TutorialMode: true })
        {
            return;
        }

        FlushClock();
        clockRunning = false;
        record.For(slot).RecordGame(finalScore, finished, dates.Today);
        Log.Info($"Statistics: a game of {slot} {(finished ? "finished" : "abandoned")} with {finalScore} points.");
        Save();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Load();
    }

    protected override void OnFirstFrame()
    {
        var game = Flow;
        if (game != null)
        {
            game.SetupPlayGame += StartClock;
            game.ReturnHome += StopClock;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            FlushClock();
            clockSince = double.NaN;
        }
        else
        {
            clockSince = Time.TimeAsDouble;
        }
    }

    private void StartClock()
    {
        FlushClock();
        if (Flow is { DailyMode: false, GetCurrentDataMode: { } slot })
        {
            clockSlot = slot.dataGameMode;
            clockSince = RunningEngine.IsPaused ? double.NaN : Time.TimeAsDouble;
            clockRunning = true;
        }
    }

    private void StopClock()
    {
        if (!clockRunning)
        {
            return;
        }

        FlushClock();
        clockRunning = false;
        Save();
    }

    /// <summary>Adds the game-clock time since the clock last moved to the slot being played.</summary>
    private void FlushClock()
    {
        if (!clockRunning || double.IsNaN(clockSince))
        {
            return;
        }

        double now = Time.TimeAsDouble;
        double seconds = now - clockSince;
        clockSince = now;
        if (seconds > 0d && Flow is not { TutorialMode: true })
        {
            record.For(clockSlot).playSeconds += seconds;
        }
    }

    private DataGameMode? PlayedSlot()
    {
        var game = Flow;
        return game is { TutorialMode: false, DailyMode: false, GetCurrentDataMode: { } slot } ? slot.dataGameMode : null;
    }

    private void Save()
    {
        FlushClock();
        try
        {
            RunningEngine.Preferences.SetString(StatisticsKey, RecordSerializer.ToJson(record));
        }
        catch (RecordFormatException e)
        {
            Log.Error($"\"{StatisticsKey}\" was not saved: {e.Message}");
        }

        Changed?.Invoke();
    }

    private void Load()
    {
        var prefs = RunningEngine.Preferences;
        if (!prefs.HasKey(StatisticsKey))
        {
            return;
        }

        const string NotText = "\0not text";
        var text = prefs.GetString(StatisticsKey, NotText);
        string reason;
        if (text == NotText)
        {
            text = prefs.GetInt(StatisticsKey).ToString(CultureInfo.InvariantCulture);
            reason = "it holds a number, not a text";
        }
        else
        {
            try
            {
                record = RecordSerializer.FromJson<StatisticsRecord>(text);
                var notes = record.Mend();
                if (notes.Count > 0)
                {
                    Log.Warning($"Saved \"{StatisticsKey}\" was mended and saved again: {string.Join("; ", notes)}.");
                    Save();
                }

                return;
            }
            catch (RecordFormatException e)
            {
                reason = e.Message;
            }
        }

        record = new StatisticsRecord();
        var where = prefs.KeepAside(StatisticsKey, text);
        prefs.DeleteKey(StatisticsKey);
        Log.Warning($"Saved \"{StatisticsKey}\" could not be read ({reason}); kept it {where} and started with empty statistics.");
    }
}

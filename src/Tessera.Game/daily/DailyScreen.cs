using System.Globalization;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The daily challenge's calendar: a month as a grid of days (Monday first), each finished day with its score,
/// practice games counted beside it, days missed since the first daily marked, today ringed; the current and best
/// streaks; arrows to earlier months and back; Copy puts the day's summary on the clipboard.
/// </summary>
public sealed class DailyScreen : Screen
{
    public const string ScreenId = "daily";

    /// <summary>Cells of the grid: six weeks of seven days.</summary>
    public const int CellCount = 42;

    private static readonly string[] MonthKeys =
        ["month.1", "month.2", "month.3", "month.4", "month.5", "month.6", "month.7", "month.8", "month.9", "month.10", "month.11", "month.12"];

    public List<SceneObject> cells = new();
    public List<Image> tiles = new();
    public List<UIText> numbers = new();
    public List<UIText> marks = new();
    public List<LayoutId> markIds = new();
    public SceneObject? todayRing;
    public UIText monthText = null!;
    public UIText streakText = null!;
    public UIText bestStreakText = null!;
    public Button? nextButton;

    public static readonly Color FinishedColor = UiKit.Go;
    public static readonly Color MissedColor = UiKit.Stop.WithAlpha(0.55f);
    public static readonly Color EmptyColor = UiKit.PanelColor;
    public static readonly Color UnderWayColor = UiKit.FrameColor;

    /// <summary>The first day of the month shown.</summary>
    public DateOnly Month { get; private set; }

    /// <summary>Opens the calendar on today's month; back leads to the screen it was opened from.</summary>
    public static void Open(string fromScreenId)
    {
        var screens = ScreenManager.Instance;
        if (screens == null || Scene.Active?.FindFirst<DailyScreen>() is not { } calendar)
        {
            return;
        }

        calendar.backScreenId = fromScreenId;
        calendar.Month = default;
        screens.Show(ScreenId);
    }

    public override void Show(bool back, bool immediate)
    {
        if (!back)
        {
            Refresh();
        }

        base.Show(back, immediate);
    }

    public void PreviousMonth() => ShowMonth(Month.AddMonths(-1));

    public void NextMonth() => ShowMonth(Month.AddMonths(1));

    public void Copy()
    {
        if (DailyManager.Current is { } daily)
        {
            daily.CopySummary(daily.Today);
        }
    }

    protected override void OnFirstFrame()
    {
        if (DailyManager.Current is { } daily)
        {
            daily.Changed += RefreshIfShown;
        }
    }

    private void RefreshIfShown()
    {
        if (ScreenManager.Instance?.CurrentScreenId == ScreenId)
        {
            ShowMonth(Month);
        }
    }

    private void Refresh() => ShowMonth(Month == default ? FirstOf(Today()) : Month);

    private static DateOnly Today() => DailyManager.Current?.Today ?? new DateOnly(2000, 1, 1);

    private static DateOnly FirstOf(DateOnly day) => new(day.Year, day.Month, 1);

    /// <summary>Shows a month, never one after today's.</summary>
    private void ShowMonth(DateOnly month)
    {
        var today = Today();
        var current = FirstOf(today);
        Month = month > current ? current : FirstOf(month);
        var daily = DailyManager.Current;
        var record = daily?.record ?? new DailyRecord();
        var since = FirstPlayed(record);

        monthText.Text = $"{GameText.Get(MonthKeys[Month.Month - 1])} {Month.Year.ToString(CultureInfo.InvariantCulture)}";
        streakText.Text = GameText.Current.Number(DailyCalendar.CurrentStreak(record, today));
        bestStreakText.Text = GameText.Current.Number(DailyCalendar.BestStreak(record));
        if (nextButton != null)
        {
            nextButton.Interactable = Month < current;
        }

        int offset = ((int)Month.DayOfWeek + 6) % 7;
        int length = DateTime.DaysInMonth(Month.Year, Month.Month);
        todayRing?.SetActive(false);
        for (int i = 0; i < cells.Count; i++)
        {
            int number = i - offset + 1;
            bool inMonth = number >= 1 && number <= length;
            cells[i].SetActive(inMonth);
            if (!inMonth)
            {
                continue;
            }

            var day = Month.AddDays(number - 1);
            numbers[i].Text = number.ToString(CultureInfo.InvariantCulture);
            markIds[i].Id = $"daily.day.{number.ToString(CultureInfo.InvariantCulture)}";
            var (mark, colour) = Mark(record, day, today, since);
            marks[i].Text = mark;
            tiles[i].Color = colour;
            if (day == today && todayRing != null)
            {
                todayRing.SetActive(true);
                todayRing.GetComponent<UIRect>()!.AnchoredPosition = cells[i].GetComponent<UIRect>()!.AnchoredPosition;
            }
        }
    }

    /// <summary>
    /// What a day's cell shows: its score (and "+n" practice games) when finished, "…" for its game under way,
    /// "–" for a day missed since the first daily, nothing otherwise.
    /// </summary>
    public static (string Mark, Color Colour) Mark(DailyRecord record, DateOnly day, DateOnly today, DateOnly? since)
    {
        if (DailyCalendar.Find(record, day) is { } entry)
        {
            string score = GameText.Current.Number(entry.score);
            return (entry.practiceGames > 0 ? $"{score} +{entry.practiceGames.ToString(CultureInfo.InvariantCulture)}" : score, FinishedColor);
        }

        if (record.gameDate == DailyCalendar.Format(day) && record.game.currentScore + record.game.blocksModeIndex.Count > 0)
        {
            return ("…", UnderWayColor);
        }

        if (since is { } first && day >= first && day < today)
        {
            return ("–", MissedColor);
        }

        return ("", EmptyColor);
    }

    /// <summary>The first day with a daily game, counted or under way; null before any.</summary>
    private static DateOnly? FirstPlayed(DailyRecord record)
    {
        DateOnly? first = null;
        if (record.days.Count > 0 && DailyCalendar.TryParse(record.days[0].date, out var counted))
        {
            first = counted;
        }

        if (record.game.currentScore + record.game.blocksModeIndex.Count > 0 && DailyCalendar.TryParse(record.gameDate, out var started)
            && (first == null || started < first))
        {
            first = started;
        }

        return first;
    }
}

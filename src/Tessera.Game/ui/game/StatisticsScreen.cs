using System.Globalization;
using System.Numerics;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The statistics of the slot chosen on the menu: nine figures and the chart of the score history. Its back button
/// and the back key lead to the menu. A window wide enough puts the figures on the left and the chart beside them.
/// </summary>
public sealed class StatisticsScreen : Screen
{
    public const string ScreenId = "stats";

    /// <summary>Canvas width (in reference units) from which the figures and the chart stand side by side.</summary>
    public const float SideBySideWidth = 2140f;

    /// <summary>The figures' block, three by three tiles.</summary>
    public UIRect figuresBlock = null!;

    /// <summary>The chart's panel.</summary>
    public UIRect chartPanel = null!;

    public ScoreChart chart = null!;

    /// <summary>The back button: top left of the column, or of the used width beside the figures.</summary>
    public UIRect backButton = null!;

    public UIText slotText = null!;

    public UIText played = null!;
    public UIText finished = null!;
    public UIText best = null!;
    public UIText average = null!;
    public UIText median = null!;
    public UIText lines = null!;
    public UIText mostLines = null!;
    public UIText playTime = null!;
    public UIText hints = null!;

    private int shapeWidth;
    private int shapeHeight;

    /// <summary>The slot whose figures are shown.</summary>
    public DataGameMode Slot { get; private set; }

    public bool SideBySide { get; private set; }

    public override void Show(bool back, bool immediate)
    {
        Refresh();
        ApplyShape(force: true);
        base.Show(back, immediate);
    }

    /// <summary>Shows the figures of the slot chosen on the menu.</summary>
    public void Refresh()
    {
        var game = GameManager.Instance;
        Slot = game?.CurrentDataGameMode ?? DataGameMode.CLASSIC_8X8;
        var stats = StatisticsManager.Current;
        var figures = stats?.For(Slot) ?? new SlotStatistics { dataGameMode = Slot };
        slotText.Text = SlotName(Slot);
        played.Text = Count(figures.gamesPlayed);
        finished.Text = Count(figures.gamesFinished);
        bool none = figures.gamesFinished == 0;
        best.Text = none ? "–" : Count(figures.bestScore);
        average.Text = none ? "–" : Score(figures.AverageScore);
        median.Text = figures.history.Count == 0 ? "–" : Score(figures.MedianScore);
        lines.Text = GameText.Current.Number(figures.linesCleared);
        mostLines.Text = Count(figures.mostLinesInOnePlacement);
        playTime.Text = Duration(figures.playSeconds);
        hints.Text = Count(figures.hintsUsed);
        chart.Show(figures);
    }

    /// <summary>A score to a tenth, without a trailing ".0", written as the language writes numbers.</summary>
    public static string Score(double value) => GameText.Current.Decimal(value);

    /// <summary>Game-clock seconds as the language writes them: "45s", "12m 05s" or "3h 07m" in English.</summary>
    public static string Duration(double seconds)
    {
        long total = seconds > 0d && double.IsFinite(seconds) ? (long)Math.Min(seconds, long.MaxValue / 2) : 0L;
        if (total < 60)
        {
            return GameText.Format("time.seconds", GameText.Current.Number(total));
        }

        if (total < 3600)
        {
            return GameText.Format("time.minutes", GameText.Current.Number(total / 60), TwoDigits(total % 60));
        }

        return GameText.Format("time.hours", GameText.Current.Number(total / 3600), TwoDigits(total / 60 % 60));
    }

    private static string TwoDigits(long value) => value.ToString("00", CultureInfo.InvariantCulture);

    public static string SlotName(DataGameMode slot) => slot switch
    {
        DataGameMode.CLASSIC_8X8 => GameText.Get("slot.classic") + "  8 × 8",
        DataGameMode.CLASSIC_10X10 => GameText.Get("slot.classic") + "  10 × 10",
        DataGameMode.TIME_8X8 => GameText.Get("slot.time") + "  8 × 8",
        DataGameMode.TIME_10X10 => GameText.Get("slot.time") + "  10 × 10",
        DataGameMode.BOMB_8X8 => GameText.Get("slot.bomb") + "  8 × 8",
        DataGameMode.BOMB_10X10 => GameText.Get("slot.bomb") + "  10 × 10",
        _ => GameText.Get("slot.hexa"),
    };

    protected override void OnFrame()
    {
        if (CG.Alpha > 0f)
        {
            ApplyShape(force: false);
        }
    }

    /// <summary>Column layout in a tall window; figures left and chart right in a wide one.</summary>
    private void ApplyShape(bool force)
    {
        var display = RunningEngine.Display;
        if (!force && display.Width == shapeWidth && display.Height == shapeHeight)
        {
            return;
        }

        shapeWidth = display.Width;
        shapeHeight = display.Height;
        float canvasWidth = display.Height > 0 ? display.Width * UIBuilder.Reference.Y / display.Height : 0f;
        SideBySide = display.Width > display.Height && canvasWidth >= SideBySideWidth;
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        if (!SideBySide)
        {
            Place(backButton, new Vector2(0f, 1f), new Vector2(100f, -100f), StatisticsBuilder.BackSize);
            Place(figuresBlock, top, new Vector2(0f, -540f), StatisticsBuilder.FiguresSize);
            Place(chartPanel, top, new Vector2(0f, -1365f), StatisticsBuilder.ChartSize);
            return;
        }

        // The width used, with a margin at each side, and no wider than a chart stays readable.
        float width = Math.Min(canvasWidth - 160f, 3300f);
        float left = -width / 2f;
        float figuresWidth = StatisticsBuilder.FiguresSize.X;
        Place(backButton, centre, new Vector2(left + StatisticsBuilder.BackSize.X / 2f, UIBuilder.Reference.Y / 2f - 100f), StatisticsBuilder.BackSize);
        Place(figuresBlock, centre, new Vector2(left + figuresWidth / 2f, -150f), StatisticsBuilder.FiguresSize);
        float chartLeft = left + figuresWidth + 80f;
        float chartWidth = width / 2f - chartLeft;
        Place(chartPanel, centre, new Vector2(chartLeft + chartWidth / 2f, -150f), new Vector2(chartWidth, 1400f));
    }

    private static void Place(UIRect rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static string Count(int value) => GameText.Current.Number(value);
}

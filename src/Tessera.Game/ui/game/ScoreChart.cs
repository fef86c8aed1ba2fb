using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The score history as bars, oldest on the left: one bar per finished game (up to the last 100), the best one in
/// the accent colour under a star, and the median drawn across as a line with its value. Its bars are made once,
/// at build time, and only placed and shown when the history is shown; an empty history shows its text instead.
/// </summary>
public sealed class ScoreChart : MonoHandler
{
    /// <summary>The chart's columns are at least this many, so a short history does not make a few very wide bars.</summary>
    public const int MinColumns = 12;

    /// <summary>The best bar's height as a share of the plot's: the star above it stays inside.</summary>
    public const float TopShare = 0.86f;

    public static readonly Color BarColor = Color.FromRgb(0x3FA9E0);

    /// <summary>The area of the bars; its rectangle is the chart's in the layout dump.</summary>
    public UIRect plot = null!;

    public List<Image> bars = new();

    public UIRect medianLine = null!;

    public UIText medianText = null!;

    public UIRect bestMark = null!;

    public UIText caption = null!;

    /// <summary>Shown instead of the bars when no game was finished.</summary>
    public SceneObject emptyText = null!;

    /// <summary>The scores at the foot, the middle and the top of the scale, left of the plot.</summary>
    public List<UIText> axisValues = new();

    /// <summary>Marks on the bars that reach past a capped scale (at most <see cref="MaxOutliers"/> are marked).</summary>
    public List<Image> outlierMarks = new();

    /// <summary>With at least this many games the scale may be capped.</summary>
    public const int CapFrom = 10;

    /// <summary>The scale is capped when the best is more than this many times the 95th percentile.</summary>
    public const float CapRatio = 1.5f;

    public const int MaxOutliers = 5;

    /// <summary>The score at the top of the scale.</summary>
    public int ScaleTop { get; private set; }

    /// <summary>The scale stops under the best score, so one high game does not flatten the others.</summary>
    public bool Capped { get; private set; }

    private int[] sorted = [];

    /// <summary>
    /// The score the scale tops at for these scores: the best, or, with <see cref="CapFrom"/> games or more whose best
    /// is over <see cref="CapRatio"/> times their 95th percentile (by nearest rank), that percentile. At least 1.
    /// </summary>
    public static int TopOf(ReadOnlySpan<int> scores, Span<int> scratch, out bool capped)
    {
        capped = false;
        if (scores.Length == 0)
        {
            return 1;
        }

        var order = scratch[..scores.Length];
        scores.CopyTo(order);
        order.Sort();
        int best = order[^1];
        int p95 = order[Math.Max(0, (int)MathF.Ceiling(0.95f * order.Length) - 1)];
        if (order.Length >= CapFrom && p95 > 0 && best > CapRatio * p95)
        {
            capped = true;
            return p95;
        }

        return Math.Max(1, best);
    }

    /// <summary>The bars shown; 0 when the history is empty.</summary>
    public int BarCount { get; private set; }

    /// <summary>Index of the best bar (the newest of equal ones); −1 when empty.</summary>
    public int BestBar { get; private set; } = -1;

    /// <summary>The median drawn, as a score.</summary>
    public double Median { get; private set; }

    /// <summary>Whether bars are shown: the chart is active and visible and the history not empty.</summary>
    public bool IsDrawn => BarCount > 0 && SceneObject.ActiveInHierarchy && OpacityGroup.EffectiveAlpha(SceneObject) > 0f;

    public void Show(SlotStatistics figures)
    {
        var history = figures.history;
        int count = Math.Min(history.Count, bars.Count);
        int first = history.Count - count;
        BarCount = count;
        BestBar = -1;
        int best = 0;
        for (int i = 0; i < count; i++)
        {
            int score = history[first + i].score;
            if (BestBar < 0 || score >= best)
            {
                BestBar = i;
                best = score;
            }
        }

        emptyText.SetActive(count == 0);
        caption.Text = count == 0 ? GameText.Get("stats.history") : count == 1 ? GameText.Get("stats.lastGame") : GameText.Format("stats.lastGames", GameText.Current.Number(count));
        float columns = Math.Max(count, MinColumns);
        if (sorted.Length < bars.Count * 2)
        {
            sorted = new int[bars.Count * 2];
        }

        var scores = sorted.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            scores[i] = history[first + i].score;
        }

        ScaleTop = TopOf(scores, sorted.AsSpan(count), out bool capped);
        Capped = capped;
        float top = ScaleTop;
        int outliers = 0;
        float gap = count > 50 ? 1.5f : 4f;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            bool shown = i < count;
            bar.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            int score = history[first + i].score;
            float height = MathF.Min(score / top, 1f) * TopShare;
            if (score > top && outliers < outlierMarks.Count)
            {
                // Cut at the top of the scale; the mark says it goes on.
                var mark = outlierMarks[outliers++];
                mark.SceneObject.SetActive(true);
                var markRect = mark.SceneObject.GetComponent<UIRect>()!;
                markRect.AnchorMin = markRect.AnchorMax = new Vector2((i + 0.5f) / columns, TopShare);
            }

            var rect = bar.SceneObject.GetComponent<UIRect>()!;
            rect.AnchorMin = new Vector2(i / columns, 0f);
            rect.AnchorMax = new Vector2((i + 1) / columns, height);
            rect.OffsetMin = new Vector2(gap, 0f);
            // A game of no points still shows a sliver.
            rect.OffsetMax = new Vector2(-gap, 4f);
            bar.Color = i == BestBar ? UiKit.Accent : BarColor;
        }

        for (int i = outliers; i < outlierMarks.Count; i++)
        {
            outlierMarks[i].SceneObject.SetActive(false);
        }

        Median = count == 0 ? 0d : figures.MedianScore;
        bool any = count > 0;
        for (int i = 0; i < axisValues.Count; i++)
        {
            var axis = axisValues[i];
            axis.SceneObject.SetActive(any);
            if (!any)
            {
                continue;
            }

            // Foot, middle and top of the scale; a capped top says the scale stops there.
            float share = axisValues.Count > 1 ? i / (float)(axisValues.Count - 1) : 1f;
            string value = StatisticsScreen.Score(Math.Round(top * share));
            axis.Text = i == axisValues.Count - 1 && capped ? value + "+" : value;
            var axisRect = axis.SceneObject.GetComponent<UIRect>()!;
            axisRect.AnchorMin = axisRect.AnchorMax = new Vector2(0f, share * TopShare);
        }

        medianLine.SceneObject.SetActive(any);
        medianText.SceneObject.SetActive(any);
        bestMark.SceneObject.SetActive(any);
        if (!any)
        {
            return;
        }

        float m = MathF.Min((float)(Median / top), 1f) * TopShare;
        medianLine.AnchorMin = new Vector2(0f, m);
        medianLine.AnchorMax = new Vector2(1f, m);
        medianLine.OffsetMin = new Vector2(-12f, -3f);
        medianLine.OffsetMax = new Vector2(12f, 3f);
        medianText.Text = GameText.Format("stats.medianLine", StatisticsScreen.Score(Median));
        var label = medianText.SceneObject.GetComponent<UIRect>()!;
        label.AnchorMin = label.AnchorMax = new Vector2(1f, m);

        var at = new Vector2((BestBar + 0.5f) / columns, TopShare);
        bestMark.AnchorMin = bestMark.AnchorMax = at;
    }
}

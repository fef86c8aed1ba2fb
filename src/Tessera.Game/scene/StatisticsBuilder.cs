/*
 * Lays out the statistics screen once and hands its parts to two components: StatisticsScreen
 * receives the figure texts and the blocks, and ScoreChart receives the plot's parts. No
 * statistics are read here, so the texts start empty or at zero. BuildScreen calls BuildChart for
 * the lower panel and stores the finished screen in refs at its end. The chart's bars, axis values
 * and outlier marks are a fixed stock of objects, made hidden. MenuButton is separate and reaches
 * the screen only by its id, so the caller must register the screen under
 * StatisticsScreen.ScreenId.
 */
using System.Numerics;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The statistics screen: its back button, title and slot, nine figure tiles and the score chart, and the menu's
/// button that opens it. Every figure's text carries a layout id ("stats.played"...), so the layout dump reports it.
/// </summary>
public static class StatisticsBuilder
{
    /// <summary>
    /// Must hold the grid of three by three tiles laid out in BuildScreen: 2 * 350 + 330 = 1030
    /// wide and 2 * 200 + 180 = 580 high. Change it together with the tile size and the spacing.
    /// </summary>
    public static readonly Vector2 FiguresSize = new(1040f, 580f);
    public static readonly Vector2 ChartSize = new(1000f, 920f);
    public static readonly Vector2 BackSize = new(130f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Tile = new(330f, 180f);

    /// <summary>The screen's body, to be given an id and a place among the screens by the caller.</summary>
    public static void BuildScreen(Scene scene, GameSceneRefs refs, StatisticsScreen screen)
    {
        screen.backScreenId = MenuScreen.ScreenId;
        var obj = screen.SceneObject;
        UiKit.Paint(UiKit.Stretch(scene, "Backdrop", obj), null, UiKit.Backdrop, hits: true);
        var column = UiKit.Place(scene, "Column", obj, Centre, Vector2.Zero, UIBuilder.Reference);

        // The screen manager is looked up when the button is pressed, not during the build, so it
        // may be created later. A press while there is none does nothing.
        var back = UiKit.Button(scene, "stats.back", column, TopLeft, new Vector2(100f, -100f), BackSize, UiKit.Disc, UiKit.ButtonColor, "back", null, 0f,
            () => ScreenManager.Instance?.GoBack());
        // Relies on the button's object carrying a UIRect; without one, null would be stored here
        // with no error.
        screen.backButton = back.GetComponent<UIRect>()!;
        UiKit.Label(scene, "Title", column, Top, new Vector2(0f, -100f), new Vector2(700f, 110f), "stats.title", 84f, UiKit.TextColor, bold: true);
        screen.slotText = Labelled(UiKit.Label(scene, "Slot", column, Top, new Vector2(0f, -200f), new Vector2(800f, 64f), "", 48f, UiKit.Accent, bold: true), "stats.slot");

        var figures = UiKit.Place(scene, "Figures", column, Top, new Vector2(0f, -540f), FiguresSize);
        screen.figuresBlock = figures.GetComponent<UIRect>()!;
        // Returns the value's text, not the tile, so the screen can write the figure into it. The
        // calls below pass the same string twice for two uses: the caption shown on the tile and
        // the layout id of the value.
        UIText Figure(int i, string caption, string id)
        {
            // The index fills the grid from left to right and from the top down. For i = 7, the
            // column is 7 % 3 - 1 = 0 and the row is 1 - 7 / 3 = -1, so the tile stands at (0,
            // -200), the middle of the bottom row. An index of 9 would give y = -400, outside the
            // block.
            var at = new Vector2((i % 3 - 1) * 350f, (1 - i / 3) * 200f);
            var tile = UiKit.Place(scene, $"Tile {id}", figures, Centre, at, Tile);
            UiKit.Paint(tile, UiKit.Pill, UiKit.PanelColor);
            UiKit.Label(scene, "Caption", tile, Top, new Vector2(0f, -42f), new Vector2(310f, 44f), caption, 34f, UiKit.MutedText, bold: true);
            return Labelled(UiKit.Label(scene, "Value", tile, Centre, new Vector2(0f, -22f), new Vector2(310f, 90f), "0", 60f, UiKit.TextColor, bold: true), id);
        }

        screen.played = Figure(0, "stats.played", "stats.played");
        screen.finished = Figure(1, "stats.finished", "stats.finished");
        screen.best = Figure(2, "stats.best", "stats.best");
        screen.average = Figure(3, "stats.average", "stats.average");
        screen.median = Figure(4, "stats.median", "stats.median");
        screen.lines = Figure(5, "stats.lines", "stats.lines");
        screen.mostLines = Figure(6, "stats.mostLines", "stats.mostLines");
        screen.playTime = Figure(7, "stats.playTime", "stats.playTime");
        screen.hints = Figure(8, "stats.hints", "stats.hints");

        // The figures end 540 + 580 / 2 = 830 below the column's top and the chart starts at 1365
        // - 920 / 2 = 905, which leaves a gap of 75. Changing either height means moving this
        // centre.
        var panel = UiKit.Place(scene, "Chart", column, Top, new Vector2(0f, -1365f), ChartSize);
        UiKit.Paint(panel, UiKit.FramedPanel, Color.White);
        screen.chartPanel = panel.GetComponent<UIRect>()!;
        screen.chart = BuildChart(scene, panel);
        refs.StatisticsScreen = screen;
    }

    /// <summary>The menu's round button that opens the statistics, top left as the gear is top right.</summary>
    public static Button MenuButton(Scene scene, SceneObject column) =>
        UiKit.Button(scene, StatisticsScreen.ScreenId, column, TopLeft, new Vector2(100f, -100f), new Vector2(130f), UiKit.Disc, UiKit.ButtonColor, "chart", null, 0f,
            () => ScreenManager.Instance?.Show(StatisticsScreen.ScreenId));

    private static ScoreChart BuildChart(Scene scene, SceneObject panel)
    {
        var caption = UiKit.Label(scene, "Caption", panel, Top, new Vector2(0f, -62f), new Vector2(700f, 56f), "stats.history", 40f, UiKit.MutedText, bold: true);

        var plotObj = scene.CreateObject("Plot", panel);
        var plot = plotObj.AddComponent<UIRect>(r =>
        {
            r.StretchToParent();
            // Room on the left for the scale's values.
            r.OffsetMin = new Vector2(170f, 50f);
            // With stretched anchors the two offsets act as insets, so in a panel of 1000 by 920
            // the plot is 780 by 750. The 120 at the top clears the caption, whose box ends 90
            // below the panel's edge.
            r.OffsetMax = new Vector2(-50f, -120f);
        });
        UiKit.Paint(plotObj, null, UiKit.Track);

        var bars = new List<Image>(SlotStatistics.HistoryLength);
        // One bar for each entry the history can hold, so the chart can reuse them without
        // creating objects. They get no size or position here, and their list order follows the
        // index.
        for (int i = 0; i < SlotStatistics.HistoryLength; i++)
        {
            var bar = scene.CreateObject($"Bar {i}", plotObj);
            bar.AddComponent<UIRect>();
            bars.Add(UiKit.Paint(bar, null, ScoreChart.BarColor));
            bar.SetActive(false);
        }

        var line = scene.CreateObject("Median", plotObj);
        var lineRect = line.AddComponent<UIRect>();
        UiKit.Paint(line, null, UiKit.TextColor);
        var medianText = UiKit.Label(scene, "Median Value", plotObj, new Vector2(1f, 0.5f), new Vector2(-8f, 10f), new Vector2(360f, 48f), "", 34f, UiKit.TextColor, bold: true);
        medianText.Alignment = TextAlignment.Right;
        // The label's offset now applies to the bottom right corner: the text ends 8 units inside
        // the plot's right edge and stands 10 above its anchor. With a centred pivot, a box 360
        // wide would reach 172 past that edge.
        medianText.SceneObject.GetComponent<UIRect>()!.Pivot = new Vector2(1f, 0f);
        Labelled(medianText, "stats.chart.median");

        var axis = new List<UIText>();
        for (int i = 0; i < 3; i++)
        {
            var value = UiKit.Label(scene, $"Axis {i}", plotObj, new Vector2(0f, 0f), new Vector2(-14f, 0f), new Vector2(150f, 44f), "", 34f, UiKit.MutedText, bold: true);
            value.Alignment = TextAlignment.Right;
            // Pivoting on the right edge makes the values end 14 units left of the plot. The box
            // is 150 wide and so reaches 164 to the left, within the 170 kept free by the plot's
            // left inset.
            value.SceneObject.GetComponent<UIRect>()!.Pivot = new Vector2(1f, 0.5f);
            Labelled(value, $"stats.chart.axis{i}");
            value.SceneObject.SetActive(false);
            axis.Add(value);
        }

        var outliers = new List<Image>();
        for (int i = 0; i < ScoreChart.MaxOutliers; i++)
        {
            // An offset of -22 puts the top of a mark 40 units high 2 units below its anchor
            // point. MaxOutliers is also the number of marks the chart has to work with.
            var mark = UiKit.Place(scene, $"Outlier {i}", plotObj, Centre, new Vector2(0f, -22f), new Vector2(40f));
            outliers.Add(UiKit.Paint(mark, UiKit.Icon("arrow_up"), UiKit.TextColor));
            mark.SetActive(false);
        }

        // The star's centre is 52 above its anchor point, so its lower edge clears that point by
        // 52 - 36 = 16.
        var star = UiKit.Place(scene, "Best Mark", plotObj, Centre, new Vector2(0f, 52f), new Vector2(72f));
        UiKit.Paint(star, UiKit.Icon("star"), UiKit.Accent);

        var empty = UiKit.Label(scene, "Empty", panel, Centre, new Vector2(0f, -30f), new Vector2(900f, 80f), "stats.empty", 52f, UiKit.MutedText, bold: true);
        Labelled(empty, "stats.empty");

        // Added last, when every part it refers to exists. It sits on the panel, the parent of
        // both the plot and the empty message.
        return panel.AddComponent<ScoreChart>(c =>
        {
            c.plot = plot;
            c.bars = bars;
            c.medianLine = lineRect;
            c.medianText = medianText;
            c.bestMark = star.GetComponent<UIRect>()!;
            c.caption = caption;
            c.emptyText = empty.SceneObject;
            c.axisValues = axis;
            c.outlierMarks = outliers;
        });
    }

    /// <summary>Gives a text a layout id, so the layout dump reports it.</summary>
    private static UIText Labelled(UIText text, string id)
    {
        // The id goes on the text's own object and refers to the text component, not to a copy of
        // its string, so it needs no update when the figure changes. Returning the same text lets
        // a call wrap the creation of a label.
        text.SceneObject.AddComponent<LayoutId>(l =>
        {
            l.Id = id;
            l.Label = text;
        });
        return text;
    }
}

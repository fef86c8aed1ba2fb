/*
 * Creates scene objects for the daily challenge and wires them to the objects that run it.
 * BuildScreen fills an existing DailyScreen with controls and stores in its fields the ones it
 * must update later, so texts start empty or at zero here. The menu and statistics buttons both
 * lead to that screen through DailyScreen.Open, each passing the id of the screen it sits on. The
 * builder keeps no state of its own beyond layout constants.
 */
using System.Numerics;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The daily challenge's parts: its manager (built right after the statistics, so it loads "Daily" before anything
/// reads it), the calendar screen, and the menu's Daily and calendar buttons.
/// </summary>
public static class DailyBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 CellSize = new(136f, 136f);
    /// <summary>
    /// Distance between neighbouring cell centres: with cells 136 wide it leaves a gap of 10.
    /// </summary>
    private const float CellStep = 146f;
    private const float GridTop = -500f;

    /// <summary>
    /// Text keys in column order: entry d heads grid column d, so this order must agree with the
    /// column in which the screen puts each date.
    /// </summary>
    private static readonly string[] WeekDays = ["weekday.1", "weekday.2", "weekday.3", "weekday.4", "weekday.5", "weekday.6", "weekday.7"];

    public static DailyManager BuildManager(Scene scene, GameServices services) =>
        scene.CreateObject("DailyManager").AddComponent<DailyManager>(daily =>
        {
            // A service the host leaves null is not assigned, so the manager keeps whatever it
            // already holds in that field.
            if (services.Dates != null)
            {
                daily.dates = services.Dates;
            }

            if (services.Clipboard != null)
            {
                daily.clipboard = services.Clipboard;
            }
        });

    /// <summary>The menu's Daily mode button with its marker, and the calendar button shown while it is chosen.</summary>
    public static void MenuButtons(Scene scene, SceneObject column, MenuScreen menu, Func<Vector2, Vector2, SceneObject> marker)
    {
        var size = new Vector2(440f, 120f);
        var at = new Vector2(-240f, -1340f);
        // The marker gets the button's own position and size and is made before it, so the two
        // coincide.
        menu.dailyMarker = marker(at, size);
        UiKit.Button(scene, "mode.daily", column, Top, at, size, UiKit.Pill, UiKit.ButtonColor, "star", "mode.daily", 56f, menu.OnEventSelectDaily);
        var calendar = UiKit.Button(scene, "daily.calendar", column, Top, new Vector2(240f, -1340f), size, UiKit.Pill, UiKit.ButtonColor, "grid", "daily.calendar", 52f,
            () => DailyScreen.Open(MenuScreen.ScreenId));
        // The menu keeps the object, not the button, because it is shown and hidden as a whole; it
        // starts hidden.
        menu.calendarButton = calendar.SceneObject;
        calendar.SceneObject.SetActive(false);
    }

    /// <summary>The statistics' button that opens the calendar, top right as the back button is top left.</summary>
    public static void StatisticsButton(Scene scene, SceneObject column) =>
        UiKit.Button(scene, "stats.daily", column, new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(130f), UiKit.Disc, UiKit.ButtonColor, "grid", null, 0f,
            () => DailyScreen.Open(StatisticsScreen.ScreenId));

    public static void BuildScreen(Scene scene, DailyScreen screen)
    {
        var obj = screen.SceneObject;
        UiKit.Paint(UiKit.Stretch(scene, "Backdrop", obj), null, UiKit.Backdrop, hits: true);
        // The offsets below are measured inside this reference-sized column: from a top anchor
        // negative y goes down, from a bottom anchor positive y goes up.
        var column = UiKit.Place(scene, "Column", obj, Centre, Vector2.Zero, UIBuilder.Reference);

        UiKit.Button(scene, "daily.back", column, TopLeft, new Vector2(100f, -100f), new Vector2(130f), UiKit.Disc, UiKit.ButtonColor, "back", null, 0f,
            () => ScreenManager.Instance?.GoBack());
        UiKit.Label(scene, "Title", column, Top, new Vector2(0f, -100f), new Vector2(700f, 110f), "daily.title", 84f, UiKit.TextColor, bold: true);

        UiKit.Button(scene, "daily.prev", column, Top, new Vector2(-420f, -260f), new Vector2(120f), UiKit.Disc, UiKit.ButtonColor, "back", null, 0f, screen.PreviousMonth);
        screen.nextButton = UiKit.Button(scene, "daily.next", column, Top, new Vector2(420f, -260f), new Vector2(120f), UiKit.Disc, UiKit.ButtonColor, "arrow", null, 0f, screen.NextMonth);
        screen.monthText = Labelled(UiKit.Label(scene, "Month", column, Top, new Vector2(0f, -260f), new Vector2(640f, 90f), "", 60f, UiKit.Accent, bold: true), "daily.month");

        // Centre of the first of seven columns: -3 × 146 = -438, so the fourth column stands at 0
        // and the last at 438.
        float left = -3f * CellStep;
        for (int d = 0; d < WeekDays.Length; d++)
        {
            UiKit.Label(scene, $"Week Day {d}", column, Top, new Vector2(left + d * CellStep, -390f), new Vector2(CellSize.X, 60f), WeekDays[d], 40f, UiKit.MutedText, bold: true);
        }

        // 22 larger than a cell, the ring reaches 11 beyond it on each side. It is created ahead
        // of the day cells and starts hidden at the column's top, so it needs a position before it
        // is shown.
        var ring = UiKit.Place(scene, "Today Ring", column, Top, Vector2.Zero, CellSize + new Vector2(22f));
        UiKit.Paint(ring, UiKit.Pill, UiKit.Accent);
        ring.SetActive(false);
        screen.todayRing = ring;

        // Each pass adds one entry to each of the five lists, so one index means the same day cell
        // in all of them; keep the additions together.
        for (int i = 0; i < DailyScreen.CellCount; i++)
        {
            // Cells run row by row, and the integer division gives the row. Cell 9 is column 2 of
            // row 1: x = -438 + 292 = -146, y = -500 - 146 = -646.
            var at = new Vector2(left + i % 7 * CellStep, GridTop - i / 7 * CellStep);
            var cell = UiKit.Place(scene, $"Day {i}", column, Top, at, CellSize);
            screen.tiles.Add(UiKit.Paint(cell, UiKit.Pill, DailyScreen.EmptyColor));
            screen.numbers.Add(UiKit.Label(scene, "Number", cell, Top, new Vector2(0f, -34f), new Vector2(CellSize.X, 50f), "", 40f, UiKit.TextColor, bold: true));
            var mark = UiKit.Label(scene, "Mark", cell, Bottom, new Vector2(0f, 36f), new Vector2(CellSize.X - 8f, 44f), "", 32f, UiKit.TextColor, bold: true);
            screen.marks.Add(mark);
            // Only the label is set here; the component is kept in markIds so that the screen can
            // reach it.
            var id = mark.SceneObject.AddComponent<LayoutId>(l => l.Label = mark);
            screen.markIds.Add(id);
            screen.cells.Add(cell);
        }

        // Leaves room for six weeks: -500 - 876 + 26 = -1350, while the sixth row is centred at
        // -1230 and ends at -1298.
        float streakY = GridTop - 6 * CellStep + 26f;
        UiKit.Label(scene, "Streak Caption", column, Top, new Vector2(-250f, streakY), new Vector2(440f, 50f), "daily.streak", 40f, UiKit.MutedText, bold: true);
        UiKit.Label(scene, "Best Caption", column, Top, new Vector2(250f, streakY), new Vector2(440f, 50f), "daily.bestStreak", 40f, UiKit.MutedText, bold: true);
        screen.streakText = Labelled(UiKit.Label(scene, "Streak", column, Top, new Vector2(-250f, streakY - 80f), new Vector2(440f, 100f), "0", 84f, UiKit.TextColor, bold: true), "daily.streak");
        screen.bestStreakText = Labelled(UiKit.Label(scene, "Best Streak", column, Top, new Vector2(250f, streakY - 80f), new Vector2(440f, 100f), "0", 84f, UiKit.Accent, bold: true), "daily.bestStreak");

        UiKit.Button(scene, "daily.copy", column, Bottom, new Vector2(0f, 240f), new Vector2(520f, 170f), UiKit.Pill, UiKit.Go, "check", "daily.copy", 72f, screen.Copy);
    }

    /// <summary>
    /// Tags the text's own object with a layout id and returns the same text, so a call can wrap
    /// the label's creation inside an assignment.
    /// </summary>
    private static UIText Labelled(UIText text, string id)
    {
        text.SceneObject.AddComponent<LayoutId>(l =>
        {
            l.Id = id;
            l.Label = text;
        });
        return text;
    }
}

using System.Numerics;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// What the window shows, in window pixels from its top-left corner: the screen and popups, the shown board's
/// cells, the tray slots, the shown buttons that carry a <see cref="LayoutId"/>, with their labels, the time bar's
/// value, the bombs standing on the board, the tutorial's step shown (its target cells and where its hand
/// points) and the placement hint shown (its tray slot and cells). Tools and end-to-end tests read it (the desktop
/// writes it as the layout dump) to find where to click and to wait for a state instead of sleeping. <see cref="Capture"/> refills the same lists, so a host can capture
/// every frame without allocating and compare with the last snapshot it kept.
/// <para>The entries are classes that the snapshot keeps and refills (a later capture changes them): lists of
/// structs would be compiled at run time, in every game that writes the dump.</para>
/// </summary>
public sealed class LayoutSnapshot
{
    // Tenths of a pixel: the sub-pixel jitter of a settling animation is not a change worth reporting.
    private const float PixelSteps = 10f;

    // Hundredths of the bar: it drains at every fixed step, and a snapshot that changed with each would be
    // rewritten every frame. At this step it changes every 5 s of draining.
    private const float BarSteps = 100f;

    private readonly List<Button> buttonScratch = new();
    private readonly List<LayoutId> idScratch = new();

    // Kept apart from their flags, so that comparing snapshots neither boxes them nor compiles nullable structs.
    private ChartBox chart;
    private bool hasChart;
    private float timeBar;
    private bool hasTimeBar;

    // The entries made so far, reused by the captures that follow.
    private readonly List<Cell> cellPool = new();
    private readonly List<TraySlot> slotPool = new();
    private readonly List<ButtonBox> buttonPool = new();
    private readonly List<TextBox> textPool = new();
    private readonly List<Bomb> bombPool = new();
    private readonly List<UIText> textScratch = new();

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per world unit of the main camera; 0 without a camera.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>The name of the chosen theme; "" without a game flow.</summary>
    public string Theme { get; private set; } = "";

    /// <summary>The code of the language of the texts ("en", "pt-BR"); "" without a game flow.</summary>
    public string Language { get; private set; } = "";

    /// <summary>The shown texts that did not fit their box as last drawn (the renderer's verdict), in scene order.</summary>
    public List<string> Overflow { get; } = new();

    /// <summary>The id of the shown screen; "" when there is none.</summary>
    public string Screen { get; private set; } = "";

    /// <summary>The registry ids of the open popups, topmost last.</summary>
    public List<string> Popups { get; } = new();

    /// <summary>Every playable cell of the shown board, in the board's order.</summary>
    public List<Cell> Cells { get; } = new();

    /// <summary>Every tray slot, in slot order.</summary>
    public List<TraySlot> Tray { get; } = new();

    /// <summary>Every shown button with a layout id, in creation order.</summary>
    public List<ButtonBox> Buttons { get; } = new();

    /// <summary>Every shown text with a layout id that is not a button's (the statistics' figures), in creation order.</summary>
    public List<TextBox> Texts { get; } = new();

    /// <summary>The score chart while it shows bars; null otherwise (no chart shown, or an empty history).</summary>
    public ChartBox? Chart => hasChart ? chart : null;

    /// <summary>The layout id of the button ringed by the keyboard focus; empty when no ring is shown.</summary>
    public string Focus { get; private set; } = "";

    /// <summary>The time bar's value to the hundredth while the bar is shown; null otherwise.</summary>
    public float? TimeBar => hasTimeBar ? timeBar : null;

    /// <summary>Every bomb standing on the board (bomb mode), oldest first.</summary>
    public List<Bomb> Bombs { get; } = new();

    /// <summary>The tutorial's step shown now (1 for the first), or 0 when no step is shown.</summary>
    public int TutorialStep { get; private set; }

    /// <summary>The shown step's target cells (their indices in the board's list of all cells); empty without a step.</summary>
    public List<int> TutorialTargets { get; } = new();

    /// <summary>Where the shown step's hand points: where the step's piece stands once it covers the targets.</summary>
    public (float X, float Y) TutorialHand { get; private set; }

    /// <summary>The "New best!" banner is shown over the game screen.</summary>
    public bool NewBest { get; private set; }

    /// <summary>The tray slot of the hinted piece while a hint is shown; −1 otherwise.</summary>
    public int HintSlot { get; private set; } = -1;

    /// <summary>The cells the shown hint covers (their indices in the board's list of all cells); empty without a hint.</summary>
    public List<int> HintCells { get; } = new();

    /// <summary>A new snapshot of the scene as it is now.</summary>
    public static LayoutSnapshot Of(Scene scene)
    {
        var snapshot = new LayoutSnapshot();
        snapshot.Capture(scene);
        return snapshot;
    }

    /// <summary>Replaces the contents with the scene as it is now; the scene is not changed.</summary>
    public void Capture(Scene scene)
    {
        var display = scene.Engine?.Display;
        WindowWidth = display?.Width ?? 0;
        WindowHeight = display?.Height ?? 0;
        var camera = Camera.MainOf(scene);
        PixelsPerUnit = camera != null && WindowHeight > 0 ? WindowHeight / (2f * camera.OrthographicSize) : 0f;

        Screen = ScreenManager.Exists() && ScreenManager.Instance is { } screens && screens.Scene == scene
            ? screens.CurrentScreenId
            : "";
        var game = scene.FindFirst<GameManager>();
        Theme = game?.themeChoice.Current.Name ?? "";
        Language = game?.languageChoice.Current.Code ?? "";
        CaptureOverflow(scene);
        CapturePopups(scene);
        CaptureCells(scene, camera);
        CaptureTray(scene, camera);
        CaptureButtons(scene);
        CaptureTexts(scene);
        CaptureChart(scene);
        CaptureTimeBar(scene);
        CaptureBombs(scene);
        CaptureTutorial(scene, camera);
        CaptureHint(scene);
        NewBest = scene.FindFirst<ScoreCounter>() is { NewBestShown: true } counter && counter.SceneObject.ActiveInHierarchy;
        var focus = scene.FindFirst<KeyboardFocus>();
        Focus = focus is { RingShown: true } ? focus.Focused?.GetComponent<LayoutId>()?.Id ?? "" : "";
    }

    /// <summary>True when both snapshots hold the same values.</summary>
    public bool SameAs(LayoutSnapshot other) =>
        WindowWidth == other.WindowWidth
        && WindowHeight == other.WindowHeight
        && PixelsPerUnit.Equals(other.PixelsPerUnit)
        && string.Equals(Screen, other.Screen, StringComparison.Ordinal)
        && string.Equals(Theme, other.Theme, StringComparison.Ordinal)
        && string.Equals(Language, other.Language, StringComparison.Ordinal)
        && Same(Overflow, other.Overflow)
        && Same(Popups, other.Popups)
        && Same(Cells, other.Cells)
        && Same(Tray, other.Tray)
        && Same(Buttons, other.Buttons)
        && Same(Texts, other.Texts)
        && hasChart == other.hasChart
        && (!hasChart || chart.Equals(other.chart))
        && hasTimeBar == other.hasTimeBar
        && timeBar.Equals(other.timeBar)
        && Same(Bombs, other.Bombs)
        && TutorialStep == other.TutorialStep
        && TutorialHand == other.TutorialHand
        && Same(TutorialTargets, other.TutorialTargets)
        && HintSlot == other.HintSlot
        && Same(HintCells, other.HintCells)
        && NewBest == other.NewBest
        && string.Equals(Focus, other.Focus, StringComparison.Ordinal);

    private static bool Same<T>(List<T> a, List<T> b) where T : class, IEquatable<T>
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(List<int> a, List<int> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The pool's entry for the next place of a list being refilled, made the first time it is needed.</summary>
    private static T Next<T>(List<T> pool, int index, Func<T> make) where T : class
    {
        if (index == pool.Count)
        {
            pool.Add(make());
        }

        return pool[index];
    }

    private void CapturePopups(Scene scene)
    {
        Popups.Clear();
        var manager = PopupManager.Of(scene);
        if (manager == null)
        {
            return;
        }

        var open = manager.ActivePopups;
        for (int i = 0; i < open.Count; i++)
        {
            Popups.Add(manager.IdOf(open[i]));
        }
    }

    private void CaptureCells(Scene scene, Camera? camera)
    {
        Cells.Clear();
        var board = scene.FindFirst<BoardContainer>();
        if (board == null)
        {
            return;
        }

        var cells = board.blocks;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var (x, y) = ToWindow(camera, cell.Transform.Position);
            Cells.Add(Next(cellPool, i, static () => new Cell(0, 0f, 0f, false)).Set(cell.blockIndex, x, y, cell.IsShown, cell.IsShown ? cell.colour : -1));
        }
    }

    private void CaptureTray(Scene scene, Camera? camera)
    {
        Tray.Clear();
        if (!PieceManager.Exists() || PieceManager.Instance is not { } tray || tray.Scene != scene)
        {
            return;
        }

        var slots = tray.pointsPlaceBlock;
        int count = Math.Min(PieceManager.SlotCount, slots.Count);
        for (int i = 0; i < count; i++)
        {
            var piece = i < tray.piecesInGame.Length ? tray.piecesInGame[i] : null;
            int id = piece != null && piece.IsAlive ? piece.pieceID : -1;
            var (x, y) = ToWindow(camera, slots[i].Position);
            Tray.Add(Next(slotPool, i, static () => new TraySlot(0, 0, 0f, 0f)).Set(i, id, x, y));
        }
    }

    private void CaptureButtons(Scene scene)
    {
        Buttons.Clear();

        // A house ad card covers the whole window: while one is up, only its own buttons can be pressed.
        var stage = scene.FindFirst<HouseAdStage>();
        var onlyUnder = stage is { IsShowingCard: true } ? stage.Transform : null;
        scene.FindAll(buttonScratch);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < buttonScratch.Count; i++)
        {
            var button = buttonScratch[i];
            var obj = button.SceneObject;
            var layoutId = obj.GetComponent<LayoutId>();
            var rect = obj.GetComponent<UIRect>();
            if (layoutId == null || rect == null || OpacityGroup.EffectiveAlpha(obj) <= 0f || (onlyUnder != null && !IsUnder(obj.Transform, onlyUnder)))
            {
                continue;
            }

            // Engine screen corners: pixels with y up from the bottom; the rectangle may be scaled or turned.
            rect.GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            var centre = (min + max) * 0.5f;
            Buttons.Add(Next(buttonPool, Buttons.Count, static () => new ButtonBox("", 0f, 0f, 0f, 0f, false)).Set(
                layoutId.Id,
                Quantize(centre.X),
                Quantize(WindowHeight - centre.Y),
                Quantize(max.X - min.X),
                Quantize(max.Y - min.Y),
                button.IsInteractable,
                layoutId.Label?.Text));
        }

        buttonScratch.Clear();
    }

    private void CaptureOverflow(Scene scene)
    {
        Overflow.Clear();
        scene.FindAll(textScratch);
        for (int i = 0; i < textScratch.Count; i++)
        {
            var text = textScratch[i];
            if (text.Overflows && text.Enabled && OpacityGroup.EffectiveAlpha(text.SceneObject) > 0f)
            {
                Overflow.Add(text.Text);
            }
        }

        textScratch.Clear();
    }

    private void CaptureTexts(Scene scene)
    {
        Texts.Clear();
        scene.FindAll(idScratch);
        for (int i = 0; i < idScratch.Count; i++)
        {
            var layoutId = idScratch[i];
            var obj = layoutId.SceneObject;
            var rect = obj.GetComponent<UIRect>();
            if (layoutId.Label == null || rect == null || obj.GetComponent<Button>() != null || OpacityGroup.EffectiveAlpha(obj) <= 0f)
            {
                continue;
            }

            var (x, y, _, _) = Box(rect);
            Texts.Add(Next(textPool, Texts.Count, static () => new TextBox("", "", 0f, 0f)).Set(layoutId.Id, layoutId.Label.Text, x, y));
        }

        idScratch.Clear();
    }

    private void CaptureChart(Scene scene)
    {
        hasChart = false;
        chart = default;
        var shown = scene.FindFirst<ScoreChart>();
        if (shown == null || !shown.IsDrawn)
        {
            return;
        }

        var (x, y, width, height) = Box(shown.plot);
        chart = new ChartBox(x, y, width, height, shown.BarCount, shown.BestBar, Math.Round(shown.Median, 1));
        hasChart = true;
    }

    /// <summary>Centre (from the window's top-left) and size of a UI rectangle's drawn corners, in window pixels.</summary>
    private (float X, float Y, float Width, float Height) Box(UIRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var centre = (min + max) * 0.5f;
        return (Quantize(centre.X), Quantize(WindowHeight - centre.Y), Quantize(max.X - min.X), Quantize(max.Y - min.Y));
    }

    private void CaptureTimeBar(Scene scene)
    {
        var bar = scene.FindFirst<TimeMode>()?.processTime;
        hasTimeBar = bar != null && bar.SceneObject.ActiveInHierarchy && OpacityGroup.EffectiveAlpha(bar.SceneObject) > 0f;
        timeBar = hasTimeBar ? MathF.Round(bar!.FillAmount * BarSteps) / BarSteps : 0f;
    }

    private void CaptureBombs(Scene scene)
    {
        Bombs.Clear();
        if (!PlayingManager.Exists() || PlayingManager.Instance is not { } playing || playing.Scene != scene
            || playing.CurrentGameMode is not BombMode mode)
        {
            return;
        }

        var bombs = mode.bombItems;
        for (int i = 0; i < bombs.Count; i++)
        {
            var bomb = bombs[i];
            if (bomb.IsStanding && bomb.blockBoard != null)
            {
                Bombs.Add(Next(bombPool, Bombs.Count, static () => new Bomb(0, 0)).Set(bomb.blockBoard.blockIndex, bomb.step));
            }
        }
    }

    private void CaptureTutorial(Scene scene, Camera? camera)
    {
        TutorialStep = 0;
        TutorialTargets.Clear();
        TutorialHand = (0f, 0f);
        if (!TutorialManager.Exists() || TutorialManager.Instance is not { } tutorial || tutorial.Scene != scene)
        {
            return;
        }

        int step = tutorial.ShownStep;
        var data = step > 0 ? tutorial.CurrentTutorialBoardData : null;
        if (data == null)
        {
            return;
        }

        TutorialStep = step;
        foreach (var cell in data.blocksBoardCanPlace)
        {
            TutorialTargets.Add(cell.blockIndex);
        }

        if (data.targetHand != null)
        {
            TutorialHand = ToWindow(camera, data.targetHand.Position);
        }
    }

    private void CaptureHint(Scene scene)
    {
        HintSlot = -1;
        HintCells.Clear();
        var hint = scene.FindFirst<PlacementHints>()?.Shown;
        if (hint == null)
        {
            return;
        }

        HintSlot = hint.Slot;
        for (int i = 0; i < hint.Cells.Count; i++)
        {
            HintCells.Add(hint.Cells[i]);
        }
    }

    private static bool IsUnder(Transform transform, Transform ancestor)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private (float X, float Y) ToWindow(Camera? camera, Vector3 world)
    {
        if (camera == null)
        {
            return (0f, 0f);
        }

        var screen = camera.WorldToScreen(world, WindowWidth, WindowHeight);
        return (Quantize(screen.X), Quantize(WindowHeight - screen.Y));
    }

    // Dividing (not multiplying by 0.1) gives the float nearest the decimal, so it prints as one.
    private static float Quantize(float pixels) => MathF.Round(pixels * PixelSteps) / PixelSteps;

    /// <summary>
    /// A playable cell: its index in the board's list of all cells, its centre, whether its block is shown, and the
    /// palette position of that block (−1 for an empty cell).
    /// </summary>
    public sealed record Cell(int BlockIndex, float X, float Y, bool Filled, int Colour = -1)
    {
        public int BlockIndex { get; internal set; } = BlockIndex;

        public float X { get; internal set; } = X;

        public float Y { get; internal set; } = Y;

        public bool Filled { get; internal set; } = Filled;

        public int Colour { get; internal set; } = Colour;

        internal Cell Set(int blockIndex, float x, float y, bool filled, int colour)
        {
            (BlockIndex, X, Y, Filled, Colour) = (blockIndex, x, y, filled, colour);
            return this;
        }
    }

    /// <summary>A tray slot: the id of the piece standing in it (−1 when empty) and the slot's centre.</summary>
    public sealed record TraySlot(int Slot, int PieceId, float X, float Y)
    {
        public int Slot { get; internal set; } = Slot;

        public int PieceId { get; internal set; } = PieceId;

        public float X { get; internal set; } = X;

        public float Y { get; internal set; } = Y;

        internal TraySlot Set(int slot, int pieceId, float x, float y)
        {
            (Slot, PieceId, X, Y) = (slot, pieceId, x, y);
            return this;
        }
    }

    /// <summary>A shown text with a layout id: the id, what it says, and its centre.</summary>
    public sealed record TextBox(string Id, string Text, float X, float Y)
    {
        public string Id { get; internal set; } = Id;

        public string Text { get; internal set; } = Text;

        public float X { get; internal set; } = X;

        public float Y { get; internal set; } = Y;

        internal TextBox Set(string id, string text, float x, float y)
        {
            (Id, Text, X, Y) = (id, text, x, y);
            return this;
        }
    }

    /// <summary>
    /// The score chart's plot area (centre and size), the bars it shows, the index of the best one and the median
    /// drawn across, to the tenth.
    /// </summary>
    public readonly record struct ChartBox(float X, float Y, float Width, float Height, int Bars, int BestBar, double Median);

    /// <summary>A standing bomb: the index of its cell in the board's list of all cells, and the count it shows.</summary>
    public sealed record Bomb(int BlockIndex, int Count)
    {
        public int BlockIndex { get; internal set; } = BlockIndex;

        public int Count { get; internal set; } = Count;

        internal Bomb Set(int blockIndex, int count)
        {
            (BlockIndex, Count) = (blockIndex, count);
            return this;
        }
    }

    /// <summary>
    /// A shown button: its layout id, the centre and size of its (turned, scaled) rectangle, and the text of its
    /// label (a booster's stock) when it has one.
    /// </summary>
    public sealed record ButtonBox(string Id, float X, float Y, float Width, float Height, bool Interactable, string? Label = null)
    {
        public string Id { get; internal set; } = Id;

        public float X { get; internal set; } = X;

        public float Y { get; internal set; } = Y;

        public float Width { get; internal set; } = Width;

        public float Height { get; internal set; } = Height;

        public bool Interactable { get; internal set; } = Interactable;

        public string? Label { get; internal set; } = Label;

        internal ButtonBox Set(string id, float x, float y, float width, float height, bool interactable, string? label)
        {
            (Id, X, Y, Width, Height, Interactable, Label) = (id, x, y, width, height, interactable, label);
            return this;
        }
    }
}

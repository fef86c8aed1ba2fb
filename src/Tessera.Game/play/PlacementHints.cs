using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The hint: the game screen's hint button, or the H key, shows for a few seconds where one tray piece would do
/// best (see <see cref="HintFinder"/>): pulsing marks on the cells it would cover and a pulsing disc behind its
/// tray slot. Nothing is placed, scored or saved: a hint is not a move. The hint goes when its time is up, when the
/// tray changes (a drop, a refill, a take-back, a new game), when a booster is armed, when blocks fall, and when the
/// game screen is left or a popup opens. The button is disabled while no hint can be shown: no tray piece fits,
/// the tutorial runs, a popup is open, the game is ending or a piece is held.
/// </summary>
public sealed class PlacementHints : MonoHandler
{
    // The parts of the scene this PlacementHints works with, handed over by the scene builder.
    public BoosterManager? boosters;
    public GameManager? flow;
    public PieceManager? tray;
    public PlayingManager? playing;

    private BoosterManager? Boosters => BoosterManager.Live(boosters);

    private GameManager? Flow => GameManager.Live(flow);

    private PieceManager? Tray => PieceManager.Live(tray);

    private PlayingManager? Playing => PlayingManager.Live(playing);

    /// <summary>How long a hint stays shown, in seconds of the game clock.</summary>
    public float showSeconds = 3f;

    /// <summary>Seconds of one pulse, and the marks' alpha at their faintest and brightest.</summary>
    public float pulseSeconds = 0.8f;

    public float minAlpha = 0.35f;

    public float maxAlpha = 0.85f;

    public Color color = Color.White;

    public Button? button;

    /// <summary>One mark per cell of the largest piece; the unused ones are hidden.</summary>
    public List<SpriteRenderer> marks = new();

    /// <summary>The disc behind the hinted piece's tray slot.</summary>
    public SpriteRenderer? trayMark;

    public Sprite? squareMark;

    public Sprite? hexaMark;

    private readonly Piece?[] trayShown = new Piece?[PieceManager.SlotCount];

    // The hinted piece's own colour in the chosen theme: the marks glow in it, not in a grey that reads as disabled.
    private Color glow = Color.White;
    private double shownAt;

    /// <summary>Raised each time a hint is shown, so that hints can be counted.</summary>
    public event Action? HintShown;

    /// <summary>The hint shown now; null when none is.</summary>
    public PlacementHint? Shown { get; private set; }

    /// <summary>Busy while a hint is shown: its marks pulse and its time runs out.</summary>
    public override bool IsIdle => Shown == null;

    /// <summary>A hint may be asked for now: a game is played on the game screen and some tray piece fits.</summary>
    public bool CanShowHint => Playable() && AnyPieceFits();

    /// <summary>Shows the best placement (the button's and the H key's action); false when no hint can be shown or one already is.</summary>
    public bool ShowHint()
    {
        if (Shown != null || !CanShowHint || Playing is not { } playing || Tray is not { } tray)
        {
            return false;
        }

        var hint = HintFinder.Find(playing, tray);
        if (hint == null)
        {
            return false;
        }

        Shown = hint;
        shownAt = Time.TimeAsDouble;
        Array.Copy(tray.piecesInGame, trayShown, trayShown.Length);
        Mark(playing, tray);
        Log.Info($"Hint: slot {hint.Slot} on cells {string.Join(",", hint.Cells)} ({hint.Lines} lines).");
        HintShown?.Invoke();
        return true;
    }

    /// <summary>Takes the shown hint away.</summary>
    public void Hide()
    {
        Shown = null;
        foreach (var mark in marks)
        {
            mark.SceneObject.SetActive(false);
        }

        trayMark?.SceneObject.SetActive(false);
        Array.Clear(trayShown);
    }

    protected override void OnFrame()
    {
        if (Input.AnyActionPressed && Input.IsPressed(GameActions.ShowHint))
        {
            ShowHint();
        }
    }

    protected override void OnLateFrame()
    {
        if (Shown != null && (Time.TimeAsDouble - shownAt >= showSeconds || !Playable() || TrayChanged()))
        {
            Hide();
        }

        if (button != null)
        {
            bool interactable = CanShowHint;
            if (button.Interactable != interactable)
            {
                button.Interactable = interactable;
            }
        }

        if (Shown != null)
        {
            // A piece picked up leaves its slot: the disc behind the slot goes, the cells stay marked.
            if (trayMark != null && trayMark.SceneObject.ActiveSelf && Playing?.selectedPiece != null)
            {
                trayMark.SceneObject.SetActive(false);
            }

            Pulse();
        }
    }

    /// <summary>A game is on the game screen, out of the tutorial, with no popup, no armed booster, no fall and no ending.</summary>
    private bool Playable()
    {
        var game = Flow;
        var playing = Playing;
        var tray = Tray;
        if (game == null || playing == null || tray == null || game.TutorialMode || game.DailyMode || !playing.CanClickPiece || tray.GameOverStarted)
        {
            return false;
        }

        var board = playing.GetCurrentBoard;
        if (board == null || board.IsFalling || ScreenManager.Instance?.CurrentScreenId != GameScreen.ScreenId)
        {
            return false;
        }

        if (Boosters is { } boosters && boosters.GetBoosterType != BoosterManager.BoosterType.NONE)
        {
            return false;
        }

        var popups = PopupManager.Of(Scene);
        return popups == null || popups.ActivePopups.Count == 0;
    }

    /// <summary>The tray's own can-place check found a piece that fits, and no piece is held.</summary>
    private bool AnyPieceFits()
    {
        var tray = Tray;
        if (tray == null || Playing?.selectedPiece != null)
        {
            return false;
        }

        foreach (var piece in tray.piecesInGame)
        {
            if (piece != null && piece.IsAlive && piece.SceneObject.ActiveInHierarchy && piece.CanSeleted)
            {
                return true;
            }
        }

        return false;
    }

    private bool TrayChanged()
    {
        var tray = Tray;
        if (tray == null)
        {
            return true;
        }

        for (int i = 0; i < trayShown.Length && i < tray.piecesInGame.Length; i++)
        {
            var piece = tray.piecesInGame[i];
            if (piece != trayShown[i] || (piece != null && (!piece.IsAlive || !piece.SceneObject.ActiveInHierarchy)))
            {
                return true;
            }
        }

        return false;
    }

    private void Mark(PlayingManager playing, PieceManager tray)
    {
        var hint = Shown!;
        var all = playing.GetCurrentBoard!.GetAllBlocks;
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            bool used = i < hint.Cells.Count;
            mark.SceneObject.SetActive(used);
            if (!used)
            {
                continue;
            }

            var cell = all[hint.Cells[i]];
            mark.Transform.Position = cell.Transform.Position;
            mark.Transform.LocalScale = cell.Transform.LossyScale;
            var shape = cell.GetComponent<SpriteRenderer>()?.Sprite?.Shape;
            mark.Sprite = shape == SpriteShape.Hexagon ? hexaMark : squareMark;
        }

        if (trayMark != null && hint.Slot < tray.pointsPlaceBlock.Count)
        {
            trayMark.Transform.Position = tray.pointsPlaceBlock[hint.Slot].Position;
            trayMark.SceneObject.SetActive(true);
        }

        glow = color;
        if (hint.Slot < tray.piecesInGame.Length && tray.piecesInGame[hint.Slot] is { } piece && Flow is { } game)
        {
            var boardColour = BoardKinds.Current.HexagonalBlocks ? BoardArt.HexaBlockColor : BoardArt.SquareBlockColor;
            var own = game.themeChoice.Current.ColourAt(piece.Colour, boardColour);

            // A little lighter than the blocks, so the glow stands out from the pieces already placed.
            glow = new Color(own.r + (1f - own.r) * 0.3f, own.g + (1f - own.g) * 0.3f, own.b + (1f - own.b) * 0.3f, color.a);
        }

        Pulse();
    }

    private void Pulse()
    {
        float wave = 0.5f + 0.5f * MathF.Sin((float)(Time.TimeAsDouble - shownAt) * (2f * MathF.PI / MathF.Max(0.01f, pulseSeconds)));
        var tint = glow.WithAlpha(glow.a * (minAlpha + (maxAlpha - minAlpha) * wave));
        foreach (var mark in marks)
        {
            mark.Color = tint;
        }

        if (trayMark != null)
        {
            trayMark.Color = tint.WithAlpha(tint.a * 0.5f);
        }

        // The window's shape may move the tray's slots (and the board with the camera's fit).
        var tray = Tray;
        if (trayMark != null && Shown != null && tray != null && Shown.Slot < tray.pointsPlaceBlock.Count)
        {
            trayMark.Transform.Position = tray.pointsPlaceBlock[Shown.Slot].Position;
        }
    }
}

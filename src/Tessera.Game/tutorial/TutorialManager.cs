using System.Numerics;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The scripted first moves: the first square-board game and the first hexagonal game play prepared steps. Each
/// step lays out a board, gives the tray its pieces, dims everything but the target cells with the fade popup and
/// moves a pointing hand from the tray to the target; the piece may only be dropped on the target. One second
/// after each drop the next step begins; after the last one the tutorial's flag is cleared in the settings and the
/// game goes on from the board the last step left, with a random tray.
/// </summary>
public partial class TutorialManager : SingletonComponent<TutorialManager>
{
    // The parts of the scene this TutorialManager works with, handed over by the scene builder.
    public BoosterManager? boosters;
    public GameManager? flow;
    public PieceManager? tray;
    public PlayingManager? playing;

    private BoosterManager? Boosters => BoosterManager.Live(boosters);

    private GameManager? Flow => GameManager.Live(flow);

    private PieceManager? Tray => PieceManager.Live(tray);

    private PlayingManager? Playing => PlayingManager.Live(playing);

    /// <summary>The registry id of the fade popup.</summary>
    public const string FadePopupId = "fadetutorial";

    /// <summary>How long after a step's board shows the hand starts.</summary>
    public const float HandDelay = 0.5f;

    /// <summary>The hand starts its gesture again once it is this close to its target.</summary>
    public const float HandRestartDistance = 0.5f;

    /// <summary>The pointing hand.</summary>
    public SceneObject? handObject;

    /// <summary>The start and the target of the hand's current motion.</summary>
    public Vector3 from;

    public Vector3 to;

    /// <summary>The hand is moving.</summary>
    public bool isUpdate;

    /// <summary>The highlight of the target cells, shown during a step.</summary>
    public SceneObject? highLightPiecePlace;

    /// <summary>The smoothing time of the hand's motion, in seconds.</summary>
    public float smoothSpeed = 1f;

    public List<TutorialBoardData> tutorialBoardDatasClassic = new();

    public List<TutorialBoardData> tutorialBoardDatasClassic10x10 = new();

    public List<TutorialBoardData> tutorialBoardDatasHexa = new();

    /// <summary>The list of each board kind (one of the three above), handed over by the scene builder.</summary>
    public PerBoardKind<List<TutorialBoardData>> tutorialSteps = new();

    /// <summary>The popups' canvas.</summary>
    public Canvas? popupCanvas;

    /// <summary>The fade popup the tutorial shows and hides.</summary>
    public Popup? fadePopup;

    /// <summary>The popup canvas' drawing order while a tutorial runs.</summary>
    public int layerPopupTutorial = 15;

    /// <summary>The popup canvas' drawing order before the last tutorial start.</summary>
    public int layerPopupOrigin;

    /// <summary>The state of the hand's smoothing.</summary>
    public Vector3 velocity;

    /// <summary>Square-board steps started: the next step's index.</summary>
    public int classicIndex;

    /// <summary>Hexagonal steps started.</summary>
    public int hexaIndex;

    // While a tutorial runs the popup canvas is drawn among the world's layers, between the board and its lifted
    // targets; this is how it was drawn before.
    private bool canvasRaised;
    private bool canvasSortedWithWorld;

    // The slot as it was when the tutorial began: the tutorial's moves are not the player's game, so leaving puts
    // it back.
    private SlotCopy? slotBefore;
    private Popup.PopupClosed? fadeClosed;

    /// <summary>The current step has ended and the next has not begun.</summary>
    public bool NextTutorial { get; set; }

    /// <summary>The step in progress in the list of the game's board; absent when none has started.</summary>
    public TutorialBoardData? CurrentTutorialBoardData
    {
        get
        {
            var steps = CurrentSteps();
            if (steps == null)
            {
                return null;
            }

            return StepAt(steps, IndexOf(steps) - 1);
        }
    }

    /// <summary>The number of the step shown now (1 for the first); 0 when no step is shown.</summary>
    public int ShownStep
    {
        get
        {
            var game = Flow;
            var steps = CurrentSteps();
            if (game == null || !game.TutorialMode || NextTutorial || steps == null)
            {
                return 0;
            }

            int index = IndexOf(steps);
            return StepAt(steps, index - 1) != null ? index : 0;
        }
    }

    /// <summary>A tutorial starts: the popup canvas goes among the world's layers, the fade shows, the hand hides.</summary>
    public void Setup()
    {
        RaisePopupCanvas();
        ShowFade();
        NextTutorial = false;
        handObject?.SetActive(false);
        KeepSlot();
    }

    /// <summary>Ends the square-board step in progress and begins the next, or finishes the tutorial.</summary>
    public void ActiveTutorialClassic() =>
        Advance(ref classicIndex, tutorialBoardDatasClassic, s => s.tutorialClassic = false, stopHand: false);

    /// <summary>The same for the hexagonal tutorial; the hand's motion stops first.</summary>
    public void ActiveTutorialHexa() =>
        Advance(ref hexaIndex, tutorialBoardDatasHexa, s => s.tutorialHexa = false, stopHand: true);

    /// <summary>0.5 s from now the hand shows at the start and moves towards the target, over and over.</summary>
    public void MoveHand(Vector3 from, Vector3 to)
    {
        Timer.Schedule(this, HandDelay, () =>
        {
            if (handObject != null)
            {
                handObject.SetActive(true);
                handObject.Transform.Position = from;
            }

            this.from = from;
            this.to = to;
            isUpdate = true;
        });
    }

    /// <summary>The step is over: the fade and the highlight go, and the hand with them.</summary>
    public void EndStep()
    {
        HideFade();
        highLightPiecePlace?.SetActive(false);
        var game = Flow;
        if (!NextTutorial && game != null && game.TutorialMode)
        {
            handObject?.SetActive(false);
        }

        NextTutorial = true;
    }

    /// <summary>A piece is held (the hand hides) or let go (the hand shows again at its start).</summary>
    public void Clicked(bool click)
    {
        var game = Flow;
        if (NextTutorial || game == null || !game.TutorialMode || handObject == null)
        {
            return;
        }

        handObject.SetActive(!click);
        if (!click)
        {
            handObject.Transform.Position = from;
        }
    }

    protected override void OnFirstFrame()
    {
        var game = Flow;
        if (game != null)
        {
            game.ReturnHome += ReturnHome;
        }
    }

    protected override void OnFrame()
    {
        if (!isUpdate || handObject == null)
        {
            return;
        }

        var hand = handObject.Transform;
        var position = MathUtil.SmoothDamp(hand.Position, to, ref velocity, smoothSpeed, Time.DeltaTime);
        if (Vector3.Distance(position, to) <= HandRestartDistance)
        {
            // The spring keeps its speed: the next gesture starts already moving.
            position = from;
        }

        hand.Position = position;
    }

    private void Advance(ref int index, List<TutorialBoardData> deciding, Action<GameSetting> clearFlag, bool stopHand)
    {
        var game = Flow;

        // An advance scheduled before the player left, or before this tutorial started again, finds no step ended.
        if (game == null || !game.TutorialMode || (index > 0 && !NextTutorial))
        {
            return;
        }

        if (stopHand)
        {
            isUpdate = false;
        }

        var steps = CurrentSteps() ?? deciding;
        if (index >= 1)
        {
            StepAt(steps, index - 1)?.EndStep();
        }

        // The first list decides when the tutorial ends, for every board it serves.
        if (index > deciding.Count - 1)
        {
            Finish(game, clearFlag);
            return;
        }

        NextTutorial = false;
        highLightPiecePlace?.SetActive(true);
        ShowFade();
        game.VisibleButton(false);
        var step = StepAt(steps, index);
        index++;
        if (step == null)
        {
            Log.Error($"The tutorial of {game.GetBoardType} has no step {index}.");
            return;
        }

        step.Setup();
    }

    private void Finish(GameManager game, Action<GameSetting> clearFlag)
    {
        clearFlag(game.GetGameSetting);
        game.SaveSetting();

        var tray = Tray;
        if (tray != null)
        {
            tray.VisiblePiecesInGame(false);
            tray.CreateNewPieces(true, null);
        }

        handObject?.SetActive(false);
        isUpdate = false;
        HideFade();
        highLightPiecePlace?.SetActive(false);
        game.TutorialMode = false;
        game.VisibleButton(true);
        RestorePopupCanvas();
        AdoptBoard(game, tray);

        // The take-back follows whether there is a move to take back: none yet.
        Boosters?.VisibleButtonUndo();

        // The mode's card waited for the tutorial.
        ModeInfoPopup.OfferFirstCard(Scene, game.GetGameMode);
    }

    /// <summary>
    /// The game goes on from the last step's board: the slot takes that board and the new tray, and no move of the
    /// tutorial can be taken back. The tutorial's points were a lesson, not the game's: the score starts again from
    /// 0 and the best stays what it was. The slot is saved at once, so what the screen shows is what a relaunch
    /// finds.
    /// </summary>
    private void AdoptBoard(GameManager game, PieceManager? tray)
    {
        var slot = game.GetCurrentDataMode;
        int bestBefore = slotBefore?.BestScore ?? slot?.bestScore ?? 0;
        slotBefore = null;
        var playing = Playing;
        var board = playing?.GetCurrentBoard;
        if (slot == null || board == null)
        {
            return;
        }

        slot.blocksModeIndex.Clear();
        foreach (var cell in board.GetBlocks)
        {
            if (cell.IsShown)
            {
                slot.blocksModeIndex.Add(cell.blockIndex);
            }
        }

        slot.dataPlacePieces.Clear();
        if (tray != null)
        {
            slot.piecesId = tray.TrayIds();

            // The last step's board may leave a random piece no room.
            playing!.StartRoutine(tray.CheckPieceCanPlaceBoard());
        }

        game.currentScore = 0;
        game.bestScore = bestBefore;
        game.UpdateScore(0);
    }

    /// <summary>Leaving for the menu: every step in progress ends and the tutorial starts again from its first step next time.</summary>
    private void ReturnHome()
    {
        Timer.StopSchedule(this);
        if (classicIndex >= 1)
        {
            StepAt(tutorialBoardDatasClassic, classicIndex - 1)?.EndStep();
            StepAt(tutorialBoardDatasClassic10x10, classicIndex - 1)?.EndStep();
        }

        if (hexaIndex >= 1)
        {
            StepAt(tutorialBoardDatasHexa, hexaIndex - 1)?.EndStep();
        }

        classicIndex = 0;
        hexaIndex = 0;
        handObject?.SetActive(false);
        isUpdate = false;
        var game = Flow;
        if (game != null)
        {
            game.TutorialMode = false;
        }

        HideFade();
        NextTutorial = false;
        highLightPiecePlace?.SetActive(false);
        RestorePopupCanvas();
        RestoreSlot();
    }

    private void ShowFade()
    {
        // Shown once per opening: a second show would leave a stale entry among the open popups.
        if (fadePopup == null || fadePopup.IsShowing)
        {
            return;
        }

        var popups = PopupManager.Of(Scene);
        if (popups == null)
        {
            Log.Error($"No popup manager in the scene: popup {FadePopupId} was not shown.");
            return;
        }

        popups.Show(FadePopupId, null, fadeClosed ??= OnFadeClosed);
    }

    private void HideFade() => fadePopup?.Hide(false);

    /// <summary>The back key closes the fade: the player leaves the tutorial for the menu, as from a game.</summary>
    private void OnFadeClosed(bool cancelled, object[]? outData)
    {
        var game = Flow;
        if (!cancelled || game == null || !game.TutorialMode || !ScreenManager.Exists())
        {
            return;
        }

        var screens = ScreenManager.Instance!;
        if (screens.BackStack.Count > 0)
        {
            screens.Back(screens.BackStack[^1]);
        }
    }

    private void RaisePopupCanvas()
    {
        if (popupCanvas == null || canvasRaised)
        {
            return;
        }

        layerPopupOrigin = popupCanvas.SortingOrder;
        canvasSortedWithWorld = popupCanvas.SortsWithWorld;
        popupCanvas.SortingOrder = layerPopupTutorial;
        popupCanvas.SortsWithWorld = true;
        canvasRaised = true;
    }

    // Left raised, every later popup would be drawn among the world's layers, under the tray and the effects.
    private void RestorePopupCanvas()
    {
        if (popupCanvas == null || !canvasRaised)
        {
            return;
        }

        popupCanvas.SortingOrder = layerPopupOrigin;
        popupCanvas.SortsWithWorld = canvasSortedWithWorld;
        canvasRaised = false;
    }

    /// <summary>
    /// Keeps the slot as it stands and empties its board, so that the set-up's resume shows nothing over the first
    /// step's board.
    /// </summary>
    private void KeepSlot()
    {
        var slot = Flow?.GetCurrentDataMode;
        if (slot == null || slotBefore != null)
        {
            return;
        }

        slotBefore = new SlotCopy(slot);
        slot.blocksModeIndex.Clear();
    }

    private void RestoreSlot()
    {
        slotBefore?.Restore();
        slotBefore = null;
    }

    /// <summary>The list of steps of the game's board.</summary>
    private List<TutorialBoardData>? CurrentSteps()
    {
        var game = Flow;
        return game == null ? null : tutorialSteps[BoardKinds.Of(game.GetBoardType).Type];
    }

    private int IndexOf(List<TutorialBoardData> steps) => steps == tutorialBoardDatasHexa ? hexaIndex : classicIndex;

    private static TutorialBoardData? StepAt(List<TutorialBoardData> steps, int index) =>
        index >= 0 && index < steps.Count ? steps[index] : null;

    /// <summary>What the tutorial's moves change in a slot, as it was before them.</summary>
    private sealed class SlotCopy
    {
        private readonly DataMode slot;
        private readonly int currentScore;
        private readonly int bestScore;
        private readonly List<DataPlacePiece> steps;
        private readonly List<int> blocks;
        private readonly int[] pieces;
        private readonly List<BombDetail> bombs;
        private readonly int stepBomb;

        public SlotCopy(DataMode slot)
        {
            this.slot = slot;
            currentScore = slot.currentScore;
            bestScore = slot.bestScore;
            steps = new List<DataPlacePiece>(slot.dataPlacePieces);
            blocks = new List<int>(slot.blocksModeIndex);
            pieces = (int[])slot.piecesId.Clone();
            bombs = new List<BombDetail>(slot.bombDetails);
            stepBomb = slot.stepBomb;
        }

        public int BestScore => bestScore;

        public void Restore()
        {
            slot.currentScore = currentScore;
            slot.bestScore = bestScore;
            slot.dataPlacePieces = new List<DataPlacePiece>(steps);
            slot.blocksModeIndex = new List<int>(blocks);
            slot.piecesId = (int[])pieces.Clone();
            slot.bombDetails = new List<BombDetail>(bombs);
            slot.stepBomb = stepBomb;
        }
    }
}

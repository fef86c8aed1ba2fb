using System.Globalization;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The four boosters behind the four buttons of the game screen: the hammer (one block), the row and column sweeps
/// and the take-back. A board booster is armed by its button (the button grows and shows its mark) and applied by
/// the play controller's next tap on a cell; the take-back acts at once. Stocks persist under the boosters' names;
/// an empty stock can be topped up by a rewarded ad twice per booster per game.
/// </summary>
public partial class BoosterManager : SingletonComponent<BoosterManager>
{
    // The parts of the scene this BoosterManager works with, handed over by the scene builder.
    public EffectManager? effects;
    public GameManager? flow;
    public PieceManager? tray;
    public PlayingManager? playing;

    private EffectManager? Effects => EffectManager.Live(effects);

    private GameManager? Flow => GameManager.Live(flow);

    private PieceManager? Tray => PieceManager.Live(tray);

    private PlayingManager? Playing => PlayingManager.Live(playing);

    public const float SelectedScale = 1.12f;
    public const float SelectDuration = 0.2f;
    public const float UndoDuration = 0.06f;
    public const float HammerStrikeDelay = 0.25f;
    public const float UndoButtonDelay = 0.02f;
    public const int TestModeStart = 10000;
    public const string StockLabel = "x{0}";
    public const string AdLabel = "AD + {0}";

    /// <summary>The hammer stands this far from the cell it strikes.</summary>
    public static readonly Vector3 HammerOffset = new(0.5f, 0f, 0f);

    private BoosterType boosterType = BoosterType.NONE;

    /// <summary>One record per button, in button order: hammer, row, column, take-back.</summary>
    public List<HintInfor> hintInfors = new();

    public ITextElement? textBoosterOneBlock;
    public ITextElement? textBoosterOneHorizontal;
    public ITextElement? textBoosterOneVertical;
    public ITextElement? textBoosterBack;

    /// <summary>The four buttons, in button order; each one's first child is its selection mark.</summary>
    public UIRect?[] rectButtonsBooster = new UIRect?[4];

    public SceneObject? hammerObj;
    public AnimationPlayer? hammerAnimation;

    /// <summary>Every booster starts with <see cref="TestModeStart"/> instead of its scene value.</summary>
    public bool testMode;

    /// <summary>The button pressed last; −1 until the first press.</summary>
    public int currentBooster = -1;

    /// <summary>The take-back button (the last of <see cref="rectButtonsBooster"/>).</summary>
    public Button? btnUndo;

    /// <summary>A sweep starts this far outside the board's edge.</summary>
    public float sweepStartMargin = 1.5f;

    // Cells the hammer has been aimed at and not yet struck, oldest first.
    private readonly List<BlockBoard> pendingStrikes = new();

    /// <summary>The booster armed by the player, or NONE.</summary>
    public BoosterType GetBoosterType => boosterType;

    /// <summary>
    /// The cell's block is on the board: shown and in the play controller's grid (a drag preview is not in the grid).
    /// Also while the board is hidden behind the menu.
    /// </summary>
    public static bool HoldsBlock(BlockBoard cell)
    {
        if (!cell.SceneObject.ActiveSelf || !cell.block.SceneObject.ActiveSelf || !PlayingManager.Exists())
        {
            return false;
        }

        var grid = PlayingManager.Instance!.gridInGame;
        return (uint)cell.x < (uint)grid.GetLength(0) && (uint)cell.y < (uint)grid.GetLength(1) && grid[cell.x, cell.y] == cell;
    }

    /// <summary>A new or resumed game: stocks reloaded, two top-ups each, and the take-back button a moment later.</summary>
    public void SetupPlayGame()
    {
        Timer.Schedule(this, UndoButtonDelay, VisibleButtonUndo);

        // The daily is played alike by everyone: no boosters.
        bool shown = Flow is not { DailyMode: true };
        foreach (var rect in rectButtonsBooster)
        {
            rect?.SceneObject.SetActive(shown);
        }

        var preferences = RunningEngine.Preferences;
        foreach (var record in hintInfors)
        {
            record.LoadHintInfor(preferences);
            record.adsCanGet = maxAdsGetBoosterOneGame;
        }

        UpdateTexNumberBooster();
    }

    /// <summary>Each label shows the stock ("x{0}"), or the top-ups left ("AD + {0}") when the stock is empty.</summary>
    public void UpdateTexNumberBooster()
    {
        for (int i = 0; i < hintInfors.Count; i++)
        {
            var label = LabelOf(i);
            if (label == null)
            {
                continue;
            }

            var record = hintInfors[i];
            label.Text = record.current != 0
                ? string.Format(CultureInfo.InvariantCulture, StockLabel, record.current)
                : string.Format(CultureInfo.InvariantCulture, AdLabel, record.adsCanGet);
        }
    }

    /// <summary>A booster button was pressed (0 hammer, 1 row, 2 column, 3 take-back).</summary>
    public void OnEventUseBooster(int booster)
    {
        if (booster < 0 || booster >= hintInfors.Count)
        {
            Log.Warning($"BoosterManager: no booster button {booster}.");
            return;
        }

        if (currentBooster >= 0)
        {
            AnimationScale(RectOf(currentBooster), false, SelectDuration);
        }

        currentBooster = booster;
        var record = hintInfors[booster];
        if (record.adsCanGet <= 0 && record.current <= 0)
        {
            return;
        }

        if (record.current <= 0)
        {
            // The new stock is used by a later press.
            AdNetworkScript.instance?.ShowRewardBasedVideo(() => AddHint(booster));
            return;
        }

        if (booster != CountIndex(BoosterType.BACK))
        {
            boosterType = (BoosterType)(booster + 1);
            AnimationScale(RectOf(booster), true, SelectDuration);
            return;
        }

        var playing = Playing;
        if (playing == null || !playing.CanUndo())
        {
            return;
        }

        boosterType = BoosterType.BACK;
        playing.Undo();
        // The tray comes back as it was before the move: grey what no longer fits.
        var tray = Tray;
        if (tray != null)
        {
            StartRoutine(tray.CheckPieceCanPlaceBoard());
        }

        AnimationScale(RectOf(booster), true, UndoDuration);
        Timer.Schedule(this, UndoDuration, () =>
        {
            // Taken from the take-back's stock even if a pick-up disarmed it meanwhile.
            CompleteUsedBooster((int)BoosterType.BACK);
            SetBoosterType(BoosterType.NONE);
            AnimationScale(RectOf(booster), false, UndoDuration);
            VisibleButtonUndo();
        });
    }

    /// <summary>Applies the armed board booster to a cell; true when it was used.</summary>
    public bool ActiveEffectBooster(BlockBoard blockBoard)
    {
        switch (boosterType)
        {
            case BoosterType.ONE_BLOCK_DESTROY:
                if (!HoldsBlock(blockBoard))
                {
                    return false;
                }

                EffectOneBlockDestroy(blockBoard.Transform.Position);
                pendingStrikes.Add(blockBoard);
                Timer.Schedule(this, HammerStrikeDelay, StrikeOldest);
                return true;
            case BoosterType.ONE_VERTICAL:
                Effects?.RegisterSwordObj()?.Move(SweepStart(blockBoard, column: true));
                return true;
            case BoosterType.ONE_HORIZONTAL:
                Effects?.RegisterArrowObj()?.Move(SweepStart(blockBoard, column: false));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Ends the use of a booster (its number, 0 for none): one less in its stock, saved, and disarmed.</summary>
    public void CompleteUsedBooster(int Booster)
    {
        if (currentBooster >= 0)
        {
            AnimationScale(RectOf(currentBooster), false, SelectDuration);
        }

        int index = Booster - 1;
        if (Booster == 0 || index < 0 || index >= hintInfors.Count)
        {
            return;
        }

        var record = hintInfors[index];
        record.current = Math.Max(0, record.current - 1);
        record.SaveHintInfor(RunningEngine.Preferences);
        UpdateTexNumberBooster();
        SetBoosterType(BoosterType.NONE);
    }

    public void SetBoosterType(BoosterType type)
    {
        boosterType = type;
        if (type != BoosterType.NONE)
        {
            return;
        }

        for (int i = 0; i < rectButtonsBooster.Length; i++)
        {
            AnimationScale(rectButtonsBooster[i], false, SelectDuration);
        }
    }

    /// <summary>Disarms the booster (a tray piece was picked up, or the player left for the menu).</summary>
    public void OnEventBoosterCancel()
    {
        SetBoosterType(BoosterType.NONE);
        if (currentBooster >= 0)
        {
            AnimationScale(RectOf(currentBooster), false, SelectDuration);
        }
    }

    /// <summary>Nothing armed and two top-ups each again.</summary>
    public void Restart()
    {
        boosterType = BoosterType.NONE;
        foreach (var record in hintInfors)
        {
            record.adsCanGet = maxAdsGetBoosterOneGame;
        }

        UpdateTexNumberBooster();
    }

    /// <summary>The take-back button can be pressed exactly when there is a move to take back.</summary>
    public void VisibleButtonUndo()
    {
        if (btnUndo != null)
        {
            btnUndo.Interactable = Playing?.CanUndo() ?? false;
        }
    }

    /// <summary>Shows the hammer beside a point and plays its strike.</summary>
    public void EffectOneBlockDestroy(Vector3 position)
    {
        if (hammerObj == null)
        {
            return;
        }

        hammerObj.Transform.Position = position + HammerOffset;
        hammerObj.SetActive(true);
        hammerAnimation?.Play();
    }

    protected override void OnFirstFrame()
    {
        if (testMode)
        {
            foreach (var record in hintInfors)
            {
                record.start = TestModeStart;
            }
        }

        var game = Flow;
        if (game != null)
        {
            game.SetupPlayGame += SetupPlayGame;
            game.ReturnHome += OnReturnHome;
        }

        btnUndo = rectButtonsBooster.Length > 0 ? rectButtonsBooster[^1]?.GetComponent<Button>() : null;
    }

    private void OnReturnHome()
    {
        OnEventBoosterCancel();
        FinishPendingWork();
    }

    /// <summary>
    /// Leaving for the menu: the hammer strikes at once and the sweeps stop, and what they destroyed is saved as a
    /// step now, so that a game resumed before their timed saves would have run cannot show or save stale cells.
    /// </summary>
    private void FinishPendingWork()
    {
        var playing = Playing;
        foreach (var cell in pendingStrikes)
        {
            if (playing != null && HoldsBlock(cell))
            {
                playing.DestroyOneBlock(cell);
            }
        }

        pendingStrikes.Clear();
        var effects = Effects;
        if (effects != null)
        {
            StopSweeps(effects.swordsDestroy);
            StopSweeps(effects.ArrowsDestroy);
        }

        // Nothing destroyed since the last saved step: no empty step pushes an older one out.
        if (playing != null && playing.blocksDestroy.Count > 0)
        {
            playing.SaveNewStepWhenUseBooster();
            VisibleButtonUndo();
        }
    }

    private static void StopSweeps(List<BoosterMoveDestroy> sweeps)
    {
        foreach (var sweep in sweeps)
        {
            if (sweep.IsAlive && sweep.SceneObject.ActiveSelf)
            {
                sweep.SceneObject.SetActive(false);
            }
        }
    }

    private void StrikeOldest()
    {
        if (pendingStrikes.Count == 0)
        {
            return;
        }

        var cell = pendingStrikes[0];
        pendingStrikes.RemoveAt(0);
        var playing = Playing;
        if (playing == null)
        {
            return;
        }

        // A line cleared meanwhile may have emptied it.
        if (HoldsBlock(cell))
        {
            playing.DestroyOneBlock(cell);
        }

        playing.SaveNewStepWhenUseBooster();
        VisibleButtonUndo();
        var tray = Tray;
        if (tray != null)
        {
            StartRoutine(tray.CheckPieceCanPlaceBoard());
        }
    }

    /// <summary>Where a sweep through the cell starts: above the board for a column, left of it for a row.</summary>
    private Vector3 SweepStart(BlockBoard cell, bool column)
    {
        var at = cell.Transform.Position;
        var board = Playing?.GetCurrentBoard;
        float edge = column ? at.Y : at.X;
        if (board != null)
        {
            foreach (var other in board.GetBlocks)
            {
                var p = other.Transform.Position;
                edge = column ? MathF.Max(edge, p.Y + 0.5f) : MathF.Min(edge, p.X - 0.5f);
            }
        }

        return column
            ? new Vector3(at.X, edge + sweepStartMargin, at.Z)
            : new Vector3(edge - sweepStartMargin, at.Y, at.Z);
    }

    /// <summary>Shows or hides the button's selection mark and grows it to the selected scale, or back to 1.</summary>
    private static void AnimationScale(UIRect? rect, bool scale, float duration)
    {
        if (rect == null || !rect.IsAlive)
        {
            return;
        }

        var children = rect.Transform.Children;
        if (children.Count > 0)
        {
            children[0].SceneObject.SetActive(scale);
        }

        float to = scale ? SelectedScale : 1f;
        UIAnimation.ScaleX(rect, to, duration).Play();
        UIAnimation.ScaleY(rect, to, duration).Play();
    }

    private void AddHint(int booster)
    {
        if (booster < 0 || booster >= hintInfors.Count)
        {
            return;
        }

        var record = hintInfors[booster];
        record.adsCanGet--;
        record.current++;
        record.SaveHintInfor(RunningEngine.Preferences);
        UpdateTexNumberBooster();
    }

    private UIRect? RectOf(int booster) =>
        booster >= 0 && booster < rectButtonsBooster.Length ? rectButtonsBooster[booster] : null;

    private ITextElement? LabelOf(int booster) => booster switch
    {
        0 => textBoosterOneBlock,
        1 => textBoosterOneHorizontal,
        2 => textBoosterOneVertical,
        3 => textBoosterBack,
        _ => null,
    };
}

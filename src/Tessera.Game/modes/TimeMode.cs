using System.Collections;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The time mode: a bar drains slowly with game time and every line a placement clears adds a tenth to it, when
/// that line's effect reaches the bar. A full bar bursts: the board shakes, every column's blocks fall to the
/// column's start and the lines the fall completes are cleared. The bar's value is the fill image's amount and is
/// kept in the settings record, one value for both time slots.
/// </summary>
public class TimeMode : MonoHandler, IGameMode
{
    // The parts of the scene this TimeMode works with, handed over by the scene builder.
    public EffectManager? effects;
    public GameManager? flow;
    public PlayingManager? playing;
    public SoundManager? sound;

    private EffectManager? Effects => EffectManager.Live(effects);

    private GameManager? Flow => GameManager.Live(flow);

    private PlayingManager? Playing => PlayingManager.Live(playing);

    private SoundManager? Sound => SoundManager.Live(sound);

    /// <summary>A full bar drains to empty in this many seconds of game time.</summary>
    public const float SecondsToDrain = 500f;

    /// <summary>What one cleared line adds to the bar.</summary>
    public const float FillPerLine = 0.1f;

    /// <summary>The line effects of one clear leave this many seconds apart.</summary>
    public const float EffectInterval = 0.04f;

    /// <summary>
    /// The fullest bar a game resumes with: just below full, since a full bar would burst and rearrange the board
    /// before the player has made a move.
    /// </summary>
    public const float FullestResumed = 0.99999994f;

    public GameMode gameMode;

    /// <summary>The time bar; its fill amount is the bar's value.</summary>
    public FillImage? processTime;

    /// <summary>The point at the bar to which the line effects fly.</summary>
    public SceneObject? iconTime;

    /// <summary>Objects shown only while this mode is played (the time bar).</summary>
    public List<SceneObject> objsUsedInMode = new();

    /// <summary>The drain is running.</summary>
    public bool isUpdate;

    /// <summary>Busy only while the bar drains: a bar at rest lets the frame loop wait for input.</summary>
    public override bool IsIdle => !isUpdate;

    /// <summary>What one cleared line adds to the bar; set at each set-up.</summary>
    public float fill;

    // The value the settings record last had written for the bar.
    private float savedFill;
    private UiWorldPoint? iconPoint;

    /// <summary>The bar's value, 0 to 1 (0 when the scene gave no bar).</summary>
    public float Value
    {
        get => processTime?.FillAmount ?? 0f;
        private set
        {
            if (processTime != null)
            {
                processTime.FillAmount = value;
            }
        }
    }

    public GameMode GetGameMode() => gameMode;

    /// <summary>The tray works as a queue once the square-board tutorial is done.</summary>
    public bool NextPiece() => !TutorialPending();

    public void Setup()
    {
        fill = FillPerLine;
        VisibleObjs(true);
        Value = 0f;
        var setting = Setting;
        float saved = setting?.fillTimer ?? 0f;
        // A value that is no number would leave the bar stuck: it counts as empty.
        if (!float.IsFinite(saved))
        {
            saved = 0f;
        }

        saved = Math.Min(saved, FullestResumed);

        savedFill = saved;
        UpdateProcessFill(saved);
        isUpdate = true;
    }

    public void ActionPlacePiece()
    {
    }

    public void ActionDestroyBlock()
    {
        if (TutorialPending())
        {
            return;
        }

        var playing = Playing;
        if (playing != null)
        {
            StartRoutine(ShowEffectTime(playing.TotalLineDestroy));
        }
    }

    public void Reset()
    {
        isUpdate = false;
        Value = 0f;
        Save();
    }

    /// <summary>The drain stops; the bar's value is saved for the next game by the end of the frame.</summary>
    public void ReturnHome()
    {
        bool draining = isUpdate;
        VisibleObjs(false);
        isUpdate = false;
        // The drain's last deferred write is made durable with this frame.
        if (draining || Value != savedFill)
        {
            Save();
        }
    }

    public void VisibleObjs(bool visible)
    {
        foreach (var obj in objsUsedInMode)
        {
            obj.SetActive(visible);
        }
    }

    /// <summary>
    /// Adds to the bar (a line's effect arrived) or takes from it (the drain). A full bar bursts and is emptied. The
    /// saved value follows the bar at every change, as a deferred change that the store makes durable at most twice
    /// a second (a kill loses at most the bar's last half second; the move that cleared the lines was written with
    /// its own frame); a burst is durable by the end of its frame. Draining an empty bar writes nothing.
    /// </summary>
    public void UpdateProcessFill(float value)
    {
        Value += value;
        if (Value >= 1f)
        {
            Burst();
            return;
        }

        if (Value <= 0f)
        {
            Value = 0f;
        }

        if (Value != savedFill)
        {
            Save(SaveTiming.Deferred);
        }
    }

    /// <summary>One effect per cleared line flies from the last placed piece to the bar, the effects 0.04 s apart.</summary>
    public IEnumerator ShowEffectTime(int totalLine)
    {
        for (int i = 0; i < totalLine; i++)
        {
            var effect = Effects?.RegisterEffectTime();
            if (effect != null)
            {
                Launch(effect);
            }

            yield return Wait.Seconds(EffectInterval);
        }
    }

    protected override void OnFirstFrame()
    {
        if (processTime == null)
        {
            Log.Error("TimeMode: the scene gave no time bar; the bar stays empty.");
        }

        Playing?.AddGameMode(this);
    }

    protected override bool HasFixedStepHook => true;

    protected override void OnFixedStep()
    {
        if (isUpdate)
        {
            UpdateProcessFill(-Time.DeltaTime / SecondsToDrain);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            SaveIfChanged();
        }
    }

    private GameSetting? Setting => Flow?.GetGameSetting;

    private bool TutorialPending() => Setting?.tutorialClassic ?? false;

    private void Burst()
    {
        Sound?.SoundPlayOneShot("explosion");
        var board = Playing?.GetCurrentBoard;
        board?.ShakeBoard();
        Value = 0f;
        if (board != null)
        {
            StartRoutine(board.BlocksFall());
        }

        Save();
    }

    private void Launch(EffectObj effect)
    {
        effect.Play();
        var last = Playing?.LastPiece;
        if (last != null && !last.SceneObject.IsDestroyed)
        {
            effect.Transform.Position = last.Position;
        }

        var mover = effect.GetCurveMove;
        if (mover == null || iconTime == null)
        {
            // Nowhere to fly: the line counts at once.
            Arrive(effect);
            return;
        }

        // The bar is UI: the point it stands over in the world depends on the camera's fit of the board.
        iconPoint ??= iconTime.GetComponent<UiWorldPoint>();
        iconPoint?.Place();
        mover.Move(iconTime, effect.Transform.Position, () => Arrive(effect));
    }

    private void Arrive(EffectObj effect)
    {
        UpdateProcessFill(fill);
        effect.SceneObject.SetActive(false);
    }

    // The app goes to the background (the engine then flushes the store).
    private void SaveIfChanged()
    {
        if (Value != savedFill)
        {
            Save();
        }
    }

    private void Save(SaveTiming timing = SaveTiming.EndOfFrame)
    {
        var game = Flow;
        if (game == null)
        {
            return;
        }

        game.GetGameSetting.fillTimer = Value;
        savedFill = Value;
        game.SaveSetting(timing);
    }
}

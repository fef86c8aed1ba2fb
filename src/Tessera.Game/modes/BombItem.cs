using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// One bomb of the bomb mode, standing on a filled cell with its count of placements left. It warns from
/// <see cref="WarningStep"/> on, and at 0 it destroys its cell's block and ends the game 0.7 s later. A cleared
/// line, the hammer or a sweep through its cell defuses it. Pooled by <see cref="EffectManager"/>: free while hidden.
/// </summary>
public sealed class BombItem : MonoHandler, IBoardBomb
{
    /// <summary>The count at or below which the warning shows.</summary>
    public const int WarningStep = 3;

    private const float GameOverDelay = 0.7f;
    private const float RemoveDelay = 1.5f;
    private const float PulsePerSecond = 2.5f;
    private const float PulseAmount = 0.09f;

    private static readonly string[] Counts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The bomb figure standing on the cell.</summary>
    public SceneObject bugStandObj = null!;

    /// <summary>The warning effect, shown from <see cref="stepWarning"/> on.</summary>
    public ParticleSystem? eff_warning;

    /// <summary>Shows <see cref="step"/>.</summary>
    public TextLabel? stepText;

    /// <summary>The figure's image: tinted <see cref="warningColor"/> and pulsing while the warning shows.</summary>
    public SpriteRenderer? figure;

    /// <summary>The detonation's flash and burst, played at the cell.</summary>
    public ParticleSystem? blastFlash;

    public ParticleSystem? blastBurst;

    public Color normalColor = Color.White;

    public Color warningColor = Color.White;

    /// <summary>The cell the bomb stands on.</summary>
    public BlockBoard? blockBoard;

    /// <summary>Placements left before the bomb detonates.</summary>
    public int step;

    public int stepWarning;

    /// <summary>The bomb's record in the saved game: the very object held in the slot's list.</summary>
    public BombDetail bombDetail = new();

    /// <summary>The last removal request came from a cleared line (true) or a single-block destruction (false).</summary>
    public bool destroy;

    private Vector3 figureScale = Vector3.One;
    private float pulseTime;

    /// <summary>In use and not yet detonated: the figure stands on its cell.</summary>
    public bool IsStanding => IsAlive && SceneObject.ActiveSelf && step > 0;

    /// <summary>The warning effect is showing.</summary>
    public bool IsWarning => eff_warning != null && eff_warning.SceneObject.ActiveSelf;

    /// <summary>Stands the bomb on a cell with a count and its record; a count of 0 or less detonates it at once.</summary>
    public void Setup(BlockBoard blockBoard, int step, BombDetail bombDetail)
    {
        this.blockBoard = blockBoard;
        this.step = step;
        this.bombDetail = bombDetail;
        destroy = false;
        stepWarning = WarningStep;
        bugStandObj.SetActive(true);
        UpdateStepBomb(0);

        // A bomb set up warns only from its next countdown on.
        HideWarning();
    }

    /// <summary>Counts down by value; shows the warning from <see cref="stepWarning"/> and detonates at 0.</summary>
    public void UpdateStepBomb(int value)
    {
        step -= value;
        if (step <= stepWarning && !IsWarning)
        {
            ShowWarning();
        }

        if (step <= 0)
        {
            Detonate();
        }

        if (stepText != null)
        {
            stepText.Text = step >= 0 && step < Counts.Length ? Counts[step] : step.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The cell's block is gone: a bomb still counting is defused at once, a detonated one removed later.</summary>
    public void DestroyBomb(bool destroy)
    {
        this.destroy = destroy;
        if (step > 0)
        {
            Timer.StopSchedule(this);
            RemoveBomb();
        }
        else
        {
            Timer.Schedule(this, RemoveDelay, RemoveBomb);
        }
    }

    /// <summary>Hides the bomb without touching the saved game (the mode's reset and return home).</summary>
    public void Hide()
    {
        if (blockBoard != null && ReferenceEquals(blockBoard.BombItem, this))
        {
            blockBoard.BombItem = null;
        }

        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (figure == null || !IsWarning)
        {
            return;
        }

        pulseTime += Time.DeltaTime;
        float pulse = 1f + PulseAmount * MathF.Sin(pulseTime * PulsePerSecond * MathF.Tau);
        figure.Transform.LocalScale = figureScale * pulse;
    }

    protected override void OnCreate()
    {
        if (figure != null)
        {
            figureScale = figure.Transform.LocalScale;
        }
    }

    private void ShowWarning()
    {
        if (eff_warning != null)
        {
            eff_warning.SceneObject.SetActive(true);
            eff_warning.Play();
        }

        pulseTime = 0f;
        if (figure != null)
        {
            figure.Color = warningColor;
        }
    }

    private void HideWarning()
    {
        eff_warning?.SceneObject.SetActive(false);
        if (figure != null)
        {
            figure.Color = normalColor;
            figure.Transform.LocalScale = figureScale;
        }
    }

    /// <summary>
    /// Destroys the cell's block as a single block, and ends the game 0.7 s later unless its end is already under
    /// way (the tray's game over, another bomb, an open second-chance offer) or a second chance was just taken:
    /// a game ends once, whatever asks for it.
    /// </summary>
    private void Detonate()
    {
        var playing = PlayingManager.Instance;
        var game = GameManager.Instance;
        var cell = blockBoard;
        bool endsGame = playing != null && playing.IsGameOver && (PieceManager.Instance?.ClaimGameOver() ?? true);

        // Only the block the bomb stands on: a bomb that went off once already (saved at 0) stands on no cell.
        if (playing != null && cell != null && ReferenceEquals(cell.BombItem, this) && cell.IsShown)
        {
            // The cell forgets the bomb and asks for its removal 1.5 s from now.
            playing.DestroyOneBlock(cell);
            TakeOffSavedBoard(playing, game, cell);
        }
        else
        {
            if (cell != null && ReferenceEquals(cell.BombItem, this))
            {
                cell.BombItem = null;
            }

            Timer.Schedule(this, RemoveDelay, RemoveBomb);
        }

        bugStandObj.SetActive(false);
        blastFlash?.Play();
        blastBurst?.Play();
        SoundManager.Instance?.SoundPlayOneShot(SoundManager.BombBlast);
        playing?.GetCurrentBoard?.ShakeBoard();
        if (!endsGame)
        {
            Log.Info("A bomb went off while the game's end was already under way; the game ends once.");
            return;
        }

        game?.VisibleButton(false);
        Timer.Schedule(this, GameOverDelay, () =>
        {
            if (!destroy)
            {
                GameManager.Instance?.GameOverProccess(byBomb: true);
            }

            DestroyBomb(destroy);
        });
    }

    /// <summary>
    /// The destroyed block is no booster's: no booster step will take it off the saved board, so it is taken off
    /// here, and kept out of the cells a later booster step would look at.
    /// </summary>
    private static void TakeOffSavedBoard(PlayingManager playing, GameManager? game, BlockBoard cell)
    {
        int listed = playing.blocksDestroy.LastIndexOf(cell);
        if (listed >= 0)
        {
            playing.blocksDestroy.RemoveAt(listed);
        }

        var slot = game?.GetCurrentDataMode;
        if (slot != null && slot.blocksModeIndex.Remove(cell.blockIndex))
        {
            game!.SaveDataMode();
        }
    }

    /// <summary>Back to the pool, the record off the saved list, and the game saved.</summary>
    private void RemoveBomb()
    {
        SceneObject.SetActive(false);
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        if (game == null || slot == null)
        {
            return;
        }

        slot.bombDetails.Remove(bombDetail);
        game.SaveDataMode();
    }
}

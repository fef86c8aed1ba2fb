using System.Collections;
using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The offer, once per game, to continue after a game over by watching a rewarded ad. A countdown ring declines
/// the offer by itself when it runs out; the game over then follows 0.2 seconds later.
/// </summary>
public sealed class SecondChancePopup : Popup
{
    public const string PopupId = "secondChance";

    /// <summary>The pause between opening and the start of the countdown.</summary>
    public const float CountdownDelay = 0.4f;

    /// <summary>The game over follows a declined offer after this long (the popup's fade-out must last at least as long).</summary>
    public const float GameOverDelay = 0.2f;

    public ITextElement? durationText;

    public FillImage? fillSecondChance;

    /// <summary>Why the game is ending, when a bomb ended it; empty otherwise.</summary>
    public ITextElement? causeText;

    public float duration;

    public float timeSecondChance = 5f;

    public bool isUpdate;

    /// <summary>Busy while the countdown runs in fixed steps.</summary>
    public override bool IsIdle => !isUpdate;

    public override void OnShowing(object[]? inData)
    {
        var playing = PlayingManager.Instance;
        if (playing != null)
        {
            playing.CanClickPiece = false;
        }

        isUpdate = false;
        if (causeText != null)
        {
            causeText.Text = GameManager.Instance?.EndedByBomb == true ? GameOverPopup.BombCause : "";
        }

        SetText(NumberText.Of((int)MathF.Floor(timeSecondChance)));
        SetFill(1f);
        StartRoutine(StartCountdown());
    }

    public void OnEventYes()
    {
        var ads = AdNetworkScript.instance;
        ads?.ShowRewardBasedVideo(() =>
        {
            var playing = PlayingManager.Instance;
            if (playing != null)
            {
                playing.IsGameOver = false;
            }

            Hide(false);
            playing?.DestroyBlockSecondChance();
        });
    }

    public void OnEventNoTks()
    {
        Hide(false);
        Timer.Schedule(this, GameOverDelay, () => GameManager.Instance?.GameOver());
    }

    protected override bool HasFixedStepHook => true;

    protected override void OnFixedStep()
    {
        if (!isUpdate)
        {
            return;
        }

        duration -= Time.FixedDeltaTime;
        SetText(NumberText.Of(Math.Max(0, (int)MathF.Floor(duration))));
        SetFill(timeSecondChance > 0f ? duration / timeSecondChance : 0f);
        if (duration <= 0f)
        {
            SetText("0");
            OnEventNoTks();
            SetFill(0f);
            isUpdate = false;
        }
    }

    private IEnumerator StartCountdown()
    {
        yield return Wait.Seconds(CountdownDelay);
        duration = timeSecondChance;
        isUpdate = true;
    }

    private void SetText(string text)
    {
        if (durationText != null)
        {
            durationText.Text = text;
        }
    }

    private void SetFill(float amount)
    {
        if (fillSecondChance != null)
        {
            fillSecondChance.FillAmount = amount;
        }
    }
}

using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The house's rewarded ad: a full-window card with a countdown and a close button. Watched to the end it reports
/// the reward; closed early it reports only the closing. Its countdown runs on the frame time before the time
/// scale, so it goes on while the game under it is held.
/// </summary>
public sealed class RewardedAdCard : Popup
{
    public const string PopupId = "rewardedAd";

    public const float DefaultSeconds = 5f;

    public const string WatchingKey = "ad.rewardIn";

    public const string EarnedKey = "ad.rewardEarned";

    /// <summary>The status while the countdown runs, in the chosen language: "Reward in {0}".</summary>
    public static string WatchingText => GameText.Get(WatchingKey);

    public static string EarnedText => GameText.Get(EarnedKey);

    public ITextElement? secondsText;

    public ITextElement? statusText;

    /// <summary>The warning that closing early forfeits the reward; hidden once it is earned.</summary>
    public SceneObject? closeWarning;

    public FillImage? countdownFill;

    private float length = DefaultSeconds;
    private float left;
    private bool watched;
    private Action? onWatched;
    private Action? onClosed;
    private int shownSeconds = -1;
    private string? shownStatus;
    private Language? shownLanguage;

    /// <summary>The seconds left to watch.</summary>
    public float SecondsLeft => left;

    public bool Watched => watched;

    /// <summary>Readies the card for its next showing.</summary>
    public void Present(float seconds, Action watchedToTheEnd, Action closed)
    {
        length = seconds > 0f ? seconds : DefaultSeconds;
        onWatched = watchedToTheEnd;
        onClosed = closed;
    }

    public override void OnShowing(object[]? inData)
    {
        left = length;
        watched = false;
        shownSeconds = -1;
        shownStatus = null;
        shownLanguage = null;
        closeWarning?.SetActive(true);
        SetTexts((int)MathF.Ceiling(left), WatchingKey);
        SetFill(1f);
    }

    /// <summary>The close button: before the end of the countdown the reward is lost.</summary>
    public void OnEventClose() => Hide(false);

    public override void OnHiding()
    {
        base.OnHiding();
        var closed = onClosed;
        onClosed = null;
        onWatched = null;
        closed?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!IsShowing || watched)
        {
            return;
        }

        left -= Time.UnscaledDeltaTime;
        if (left > 0f)
        {
            SetTexts((int)MathF.Ceiling(left), WatchingKey);
            SetFill(left / length);
            return;
        }

        left = 0f;
        watched = true;
        closeWarning?.SetActive(false);
        SetTexts(0, EarnedKey);
        SetFill(0f);
        var earned = onWatched;
        onWatched = null;
        earned?.Invoke();
    }

    /// <summary>The status says what the count is at ("Reward in 3"), made only when the second changes.</summary>
    private void SetTexts(int seconds, string statusKey)
    {
        var language = GameText.Current;
        if (seconds == shownSeconds && ReferenceEquals(statusKey, shownStatus) && ReferenceEquals(language, shownLanguage))
        {
            return;
        }

        shownSeconds = seconds;
        shownStatus = statusKey;
        shownLanguage = language;
        if (secondsText != null)
        {
            secondsText.Text = language.Number(seconds);
        }

        if (statusText != null)
        {
            statusText.Text = GameText.Format(statusKey, language.Number(seconds));
        }
    }

    private void SetFill(float amount)
    {
        if (countdownFill != null)
        {
            countdownFill.FillAmount = amount;
        }
    }
}

using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The ads facade, in its offline form: with no advertising service behind it (the desktop has none) no
/// rewarded ad is ever ready and nothing is shown. A service given in <see cref="Advertising"/> is asked instead.
/// </summary>
public sealed class AdNetworkScript : MonoHandler
{
    public static AdNetworkScript? instance;

    private Action? rewardVideoAction;
    private bool isUpdate;

    /// <summary>Busy once a reward came in (possibly from another thread): its action runs in the next frame.</summary>
    public override bool IsIdle => !isUpdate;

    /// <summary>The advertising service behind the facade; none on the desktop.</summary>
    public IAdvertising? Advertising { get; set; }

    /// <summary>A rewarded ad can be shown now.</summary>
    public bool CheckRewardBasedVideo() => Advertising?.IsRewardedReady ?? false;

    /// <summary>Shows a rewarded ad when one is ready; the action runs in the frame after the reward is earned.</summary>
    public void ShowRewardBasedVideo(Action? action)
    {
        if (Advertising == null || !Advertising.IsRewardedReady)
        {
            return;
        }

        rewardVideoAction = action;
        Advertising.ShowRewarded(() => isUpdate = true, () => { });
    }

    public void ShowInterstitial()
    {
        if (Advertising is { IsInterstitialReady: true })
        {
            Advertising.ShowInterstitial();
            return;
        }

        Log.Info("Interstitial is not ready yet");
    }

    protected override void OnFirstFrame() => instance = this;

    protected override void OnFrame()
    {
        if (!isUpdate)
        {
            return;
        }

        var action = rewardVideoAction;
        rewardVideoAction = null;
        isUpdate = false;
        action?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

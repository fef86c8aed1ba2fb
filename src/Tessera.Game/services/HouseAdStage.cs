using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Where a stand-in advertising service shows its ads on the game's own screen: the rewarded and interstitial
/// cards (popups on a canvas above the game's popups) and the banner strip at the bottom. While a card asked to
/// hold the game is up, the game's time stands still, as a phone's app is paused under an ad. The service's
/// delays run here too, as routines, so its loads end on the game's thread.
/// </summary>
public sealed class HouseAdStage : MonoHandler, IAdStage
{
    public RewardedAdCard? rewardedCard;

    public InterstitialAdCard? interstitialCard;

    /// <summary>The banner strip, hidden until the service shows it.</summary>
    public SceneObject? bannerStrip;

    private bool holding;
    private float heldScale = 1f;

    /// <summary>A card is up.</summary>
    public bool IsShowingCard => (rewardedCard?.IsShowing ?? false) || (interstitialCard?.IsShowing ?? false);

    public bool ShowRewarded(float seconds, bool pauseGame, Action onWatched, Action onClosed)
    {
        if (rewardedCard == null || IsShowingCard)
        {
            return false;
        }

        rewardedCard.Present(seconds, onWatched, () =>
        {
            Release();
            onClosed();
        });
        return Open(RewardedAdCard.PopupId, pauseGame);
    }

    public bool ShowInterstitial(bool pauseGame, Action onClosed)
    {
        if (interstitialCard == null || IsShowingCard)
        {
            return false;
        }

        interstitialCard.Present(() =>
        {
            Release();
            onClosed();
        });
        return Open(InterstitialAdCard.PopupId, pauseGame);
    }

    public void ShowBanner(bool visible) => bannerStrip?.SetActive(visible);

    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning("The ad stage is gone: a delayed ad task is dropped.");
            return;
        }

        Invoke(action, seconds);
    }

    private bool Open(string id, bool pauseGame)
    {
        var popups = PopupManager.Of(Scene);
        if (popups == null)
        {
            Log.Error($"[PopupController] No popup manager to show {id}");
            return false;
        }

        if (pauseGame && !holding)
        {
            holding = true;
            heldScale = RunningEngine.TimeScale;
            RunningEngine.TimeScale = 0f;
        }

        popups.Show(id);
        return true;
    }

    private void Release()
    {
        if (!holding)
        {
            return;
        }

        holding = false;
        if (Engine != null)
        {
            Engine.TimeScale = heldScale;
        }
    }
}

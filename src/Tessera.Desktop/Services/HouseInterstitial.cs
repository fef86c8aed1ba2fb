using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>A house interstitial: a full-window card the player skips. Each one is shown once.</summary>
internal sealed class HouseInterstitial : IInterstitialAd
{
    private readonly HouseAds house;
    private bool used;
    private bool destroyed;

    public HouseInterstitial(HouseAds house, AdResponse response)
    {
        this.house = house;
        Response = response;
    }

    public AdResponse Response { get; }

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked
    {
        add { }
        remove { }
    }

    public event Action? FullScreenOpened;

    public event Action? FullScreenClosed;

    public event Action<AdError>? FullScreenFailed;

    public bool CanShow() => !used && !destroyed && (house.Settings.Instant || house.Stage != null);

    public void Show()
    {
        if (!CanShow())
        {
            FullScreenFailed?.Invoke(new AdError(4, used ? "This interstitial was shown already" : "This interstitial cannot be shown"));
            return;
        }

        used = true;
        if (house.Settings.Instant)
        {
            Opened();
            FullScreenClosed?.Invoke();
            return;
        }

        if (!house.Stage!.ShowInterstitial(house.PausesApp, () => FullScreenClosed?.Invoke()))
        {
            FullScreenFailed?.Invoke(new AdError(5, "Another ad is on screen"));
            return;
        }

        Opened();
    }

    public void Destroy() => destroyed = true;

    private void Opened()
    {
        FullScreenOpened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(HouseAds.Earned);
    }
}

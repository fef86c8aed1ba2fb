using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>A house interstitial: a full-window card the player skips. Each one is shown once.</summary>
internal sealed class HouseInterstitial : HouseFullScreenAd, IInterstitialAd
{
    public HouseInterstitial(HouseAds house, AdResponse response)
        : base(house, response)
    {
    }

    public void Show()
    {
        if (!TryUse("interstitial"))
        {
            return;
        }

        if (House.Settings.Instant)
        {
            Opened();
            Closed();
            return;
        }

        if (!House.Stage!.ShowInterstitial(House.PausesApp, Closed))
        {
            Failed(5, "Another ad is on screen");
            return;
        }

        Opened();
    }
}

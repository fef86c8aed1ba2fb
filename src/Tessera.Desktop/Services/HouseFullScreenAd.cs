using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>What a house interstitial and a house rewarded ad share: one showing each, and the events of a full-screen ad.</summary>
internal abstract class HouseFullScreenAd
{
    private bool used;
    private bool destroyed;

    protected HouseFullScreenAd(HouseAds house, AdResponse response)
    {
        House = house;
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

    protected HouseAds House { get; }

    public bool CanShow() => !used && !destroyed && (House.Settings.Instant || House.Stage != null);

    public void Destroy() => destroyed = true;

    /// <summary>Takes this ad's one showing; false (with the failure reported) when it cannot be shown.</summary>
    protected bool TryUse(string kind)
    {
        if (!CanShow())
        {
            Failed(4, used ? $"This {kind} was shown already" : $"This {kind} cannot be shown");
            return false;
        }

        used = true;
        return true;
    }

    protected void Opened()
    {
        FullScreenOpened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(HouseAds.Earned);
    }

    protected void Closed() => FullScreenClosed?.Invoke();

    protected void Failed(int code, string message) => FullScreenFailed?.Invoke(new AdError(code, message));
}

using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>
/// A house rewarded ad: a card with a countdown. Watched to the end, the reward is reported from a worker thread;
/// closed early, only the closing is. Each one is shown once.
/// </summary>
internal sealed class HouseRewarded : IRewardedAd
{
    private readonly HouseAds house;
    private bool used;
    private bool destroyed;

    public HouseRewarded(HouseAds house, AdResponse response)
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

    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (!CanShow())
        {
            FullScreenFailed?.Invoke(new AdError(4, used ? "This rewarded ad was shown already" : "This rewarded ad cannot be shown"));
            return;
        }

        used = true;
        if (house.Settings.Instant)
        {
            Opened();
            onReward(HouseAds.Reward);
            FullScreenClosed?.Invoke();
            return;
        }

        bool shown = house.Stage!.ShowRewarded(
            house.Settings.RewardedSeconds,
            house.PausesApp,
            onWatched: () => ThreadPool.QueueUserWorkItem(static reward => reward(HouseAds.Reward), onReward, preferLocal: false),
            onClosed: () => FullScreenClosed?.Invoke());
        if (!shown)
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

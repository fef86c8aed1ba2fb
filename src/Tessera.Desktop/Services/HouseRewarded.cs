using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>
/// A house rewarded ad: a card with a countdown. Watched to the end, the reward is reported from a worker thread;
/// closed early, only the closing is. Each one is shown once.
/// </summary>
internal sealed class HouseRewarded : HouseFullScreenAd, IRewardedAd
{
    public HouseRewarded(HouseAds house, AdResponse response)
        : base(house, response)
    {
    }

    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (!TryUse("rewarded ad"))
        {
            return;
        }

        if (House.Settings.Instant)
        {
            Opened();
            onReward(HouseAds.Reward);
            Closed();
            return;
        }

        bool shown = House.Stage!.ShowRewarded(
            House.Settings.RewardedSeconds,
            House.PausesApp,
            onWatched: () => ThreadPool.QueueUserWorkItem(static reward => reward(HouseAds.Reward), onReward, preferLocal: false),
            onClosed: Closed);
        if (!shown)
        {
            Failed(5, "Another ad is on screen");
            return;
        }

        Opened();
    }
}

using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>How the house ads behave.</summary>
public sealed record HouseAdsSettings
{
    /// <summary>Seconds of game time a load takes.</summary>
    public float LoadDelay { get; init; } = 0.5f;

    /// <summary>How long the rewarded card counts down before the reward is earned.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Loads finish at once, and a rewarded ad is earned the moment it is shown, with nothing on screen.</summary>
    public bool Instant { get; init; }
}

/// <summary>
/// The desktop's own advertising service: no network, its ads are the house's cards, drawn by the game on its ad
/// stage. A load finishes after a short delay on the game's clock (and fails for unit ids that are not the house's
/// own, or whenever <see cref="FailLoads"/> says so); a rewarded card counts down and, watched to the end, reports
/// the reward from a worker thread, as services on phones do. The banner is a strip at the bottom of the window.
/// </summary>
public sealed class HouseAds : IAdvertising
{
    public const string BannerTestUnit = "house-test-banner";
    public const string InterstitialTestUnit = "house-test-interstitial";
    public const string RewardedTestUnit = "house-test-rewarded";
    public const string Source = "house";

    /// <summary>What a house ad earns: nothing.</summary>
    public static readonly AdValue Earned = new(0L, "USD");

    public static readonly AdReward Reward = new("continue", 1d);

    // Records, not tuples: a list of a tuple with an enum in it is compiled at run time, at start.
    private readonly List<HouseAdLoad> loads = new();
    private int served;

    public HouseAds(HouseAdsSettings? settings = null)
    {
        Settings = settings ?? new HouseAdsSettings();
    }

    public HouseAdsSettings Settings { get; }

    /// <summary>Where the cards and the banner are shown; until there is one, loads fail.</summary>
    public IAdStage? Stage { get; set; }

    /// <summary>Every load from now on fails, as when the network has no ad to serve.</summary>
    public bool FailLoads { get; set; }

    /// <summary>Hold the game under a card (asked for by the facade at start-up).</summary>
    public bool PausesApp { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<HouseAdLoad> Loads => loads;

    public void Initialize(Action onDone)
    {
        IsInitialized = true;
        onDone();
    }

    public void SetPauseAppWhileAdShows(bool pause) => PausesApp = pause;

    public string TestUnitId(AdFormat format) => format switch
    {
        AdFormat.Banner => BannerTestUnit,
        AdFormat.Interstitial => InterstitialTestUnit,
        _ => RewardedTestUnit,
    };

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBanner(this, unitId);

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.Interstitial, unitId, () => new HouseInterstitial(this, NextResponse(AdFormat.Interstitial)), onLoaded);

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(AdFormat.Rewarded, unitId, () => new HouseRewarded(this, NextResponse(AdFormat.Rewarded)), onLoaded);

    /// <summary>Runs a load: at once when instant, else after the delay; the ad, or the reason there is none.</summary>
    internal void Load<T>(AdFormat format, string unitId, Func<T> make, Action<T?, AdError?> onLoaded) where T : class
    {
        loads.Add(new HouseAdLoad(format, unitId));
        void Finish()
        {
            var error = LoadError(format, unitId);
            if (error != null)
            {
                onLoaded(null, error);
            }
            else
            {
                onLoaded(make(), null);
            }
        }

        if (Settings.Instant)
        {
            Finish();
        }
        else if (Stage is { } stage)
        {
            stage.After(Settings.LoadDelay, Finish);
        }
        else
        {
            onLoaded(null, new AdError(2, "The house has nowhere to show its ads"));
        }
    }

    internal AdResponse NextResponse(AdFormat format) => new(Source, $"{format.ToString().ToLowerInvariant()}-{++served}");

    private AdError? LoadError(AdFormat format, string unitId)
    {
        if (unitId != TestUnitId(format))
        {
            return new AdError(1, $"'{unitId}' is not a house unit");
        }

        return FailLoads ? new AdError(3, "The house has no ad to serve") : null;
    }
}

/// <summary>One load asked of the house.</summary>
public sealed record HouseAdLoad(AdFormat Format, string UnitId);

namespace Tessera.Platform;

// What the game asks of the outside services it talks to: an advertising service with a consent step, a social
// network, an attribution service and an analytics service. Where a platform has none of them the game runs
// with none (every caller copes with an absent service); the desktop has stand-ins of its own that never reach
// the network.

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>One ad request: what the ad should be about. A new one is made for every load.</summary>
public sealed class AdRequest
{
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);
}

/// <summary>Why an ad did not load or could not be shown.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What a loaded ad says about where it came from.</summary>
public sealed record AdResponse(string Source, string ResponseId)
{
    public override string ToString() => $"{Source} {ResponseId}";
}

/// <summary>What an ad earned: an amount in millionths of the currency, as the service reports it.</summary>
public readonly record struct AdValue(long Micros, string CurrencyCode);

/// <summary>What a rewarded ad grants when it has been watched.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>The advertising service: initialisation, the test units and the three formats.</summary>
public interface IAdvertising
{
    /// <summary>Starts the service; onDone runs when it is ready (possibly at once, possibly on another thread).</summary>
    void Initialize(Action onDone);

    /// <summary>Where the platform does not pause the app by itself while an ad covers it, asks the service to.</summary>
    void SetPauseAppWhileAdShows(bool pause);

    /// <summary>The unit id the service publishes for testing a format: it always fills and earns nothing.</summary>
    string TestUnitId(AdFormat format);

    /// <summary>A banner view, not loaded yet.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; onLoaded receives the ad, or null and the error.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded ad; onLoaded receives the ad, or null and the error.</summary>
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}

/// <summary>A banner view. Its events may be raised outside the game's frame loop.</summary>
public interface IBannerAd
{
    event Action<AdResponse>? Loaded;

    event Action<AdError>? LoadFailed;

    event Action<AdValue>? Paid;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    event Action? FullScreenOpened;

    event Action? FullScreenClosed;

    void Load(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>What interstitial and rewarded ads have in common. Events may be raised outside the frame loop.</summary>
public interface IFullScreenAd
{
    AdResponse Response { get; }

    event Action<AdValue>? Paid;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    event Action? FullScreenOpened;

    event Action? FullScreenClosed;

    event Action<AdError>? FullScreenFailed;

    /// <summary>The ad is loaded, unused and may be shown now.</summary>
    bool CanShow();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; onReward runs once if the player watched it to the end, on any thread.</summary>
    void Show(Action<AdReward> onReward);
}

/// <summary>The consent step that comes before personalised ads.</summary>
public interface IConsent
{
    /// <summary>Asks for the consent state; onDone receives an error text or null.</summary>
    void RequestUpdate(bool underAgeOfConsent, Action<string?> onDone);

    /// <summary>True once consent allows ads to be requested.</summary>
    bool CanRequestAds { get; }

    /// <summary>Shows the consent form if the player has to answer one; onDismissed receives a form error or null.</summary>
    void ShowFormIfRequired(Action<string?> onDismissed);
}

/// <summary>
/// Where a stand-in advertising service shows its ads: cards the game draws over everything, and delays on the
/// game's clock so that its loads finish on the game's thread.
/// </summary>
public interface IAdStage
{
    /// <summary>
    /// A full-window rewarded card with a countdown: onWatched when it runs out, onClosed when it is closed (early
    /// or not). False, and nothing shown, while another card is up.
    /// </summary>
    /// <param name="pauseGame">Hold the game's time while the card is up, as a phone pauses the app under an ad.</param>
    bool ShowRewarded(float seconds, bool pauseGame, Action onWatched, Action onClosed);

    /// <summary>A full-window interstitial card; onClosed when it is skipped. False while another card is up.</summary>
    bool ShowInterstitial(bool pauseGame, Action onClosed);

    /// <summary>Shows or hides the banner strip at the bottom of the window.</summary>
    void ShowBanner(bool visible);

    /// <summary>Runs the action on the game's thread once the seconds of game time have passed.</summary>
    void After(float seconds, Action action);
}

public interface ISocialNetwork
{
    /// <summary>The app's id with the social network.</summary>
    string AppId { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the service; onInitialized runs once it is.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Tells the service the app was opened or came back.</summary>
    void ActivateApp();

    /// <summary>Logs an app event, with an optional value to add up and its parameters.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>Receives what the attribution service learnt about how the app was installed and opened.</summary>
public interface IConversionListener
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}

public interface IAttribution
{
    void Initialize(string developerKey, string appId, IConversionListener listener);

    void Start();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>The service's own log.</summary>
    void Log(string tag, string message);

    /// <summary>The service's reading of a data text as a dictionary.</summary>
    IReadOnlyDictionary<string, object> ParseData(string text);
}

public enum DependencyStatus
{
    Available,
    Missing,
    Outdated,
    Failed,
}

public interface IAnalytics
{
    /// <summary>Checks what the service needs on the device and repairs it where it can; completes on any thread.</summary>
    Task<DependencyStatus> CheckDependencies();

    /// <summary>The service's default app.</summary>
    IAnalyticsApp DefaultApp { get; }

    void LogEvent(string name);
}

public interface IAnalyticsApp
{
    void SetCollectionEnabled(bool enabled);
}

public interface IRatingPrompt
{
    /// <summary>Asks the player for a store rating.</summary>
    void RequestReview();
}

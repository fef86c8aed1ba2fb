namespace Tessera.Platform;

/// <summary>
/// What the game asks of the outside services it talks to. The desktop has none of them, so its forms are
/// stand-ins that answer as an offline device would (no ad ready, consent not required, events dropped).
/// </summary>
public interface IAdvertising
{
    void Initialize(Action onComplete);

    bool IsRewardedReady { get; }

    /// <summary>Shows a rewarded break; onReward runs only if the player earned it.</summary>
    void ShowRewarded(Action onReward, Action onClosed);

    bool IsInterstitialReady { get; }

    void ShowInterstitial();

    void ShowBanner(bool visible);
}

public interface IConsent
{
    /// <summary>Asks for the consent state; onDone receives an error text or null.</summary>
    void RequestUpdate(bool underAgeOfConsent, Action<string?> onDone);

    bool CanRequestAds { get; }

    void ShowFormIfRequired(Action<string?> onDismissed);
}

public interface ISocialNetwork
{
    void Initialize();

    bool IsInitialized { get; }

    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}

public interface IAttribution
{
    void Start(string developerKey, string appId);

    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

public interface IAnalytics
{
    void Start(Action onReady);

    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}

public interface IRatingPrompt
{
    /// <summary>Asks the player for a store rating.</summary>
    void RequestReview();
}

using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Starts the social network's service and tells it the app is active, at start-up and on every resume, and relays
/// three sample events: a purchase to the social network, a purchase to the attribution service and any named
/// event to analytics. Nothing in the game calls the relays, and nothing comes back from them.
/// </summary>
public sealed class AppEventsElement : MonoHandler
{
    public const string SocialEventName = "fb_mobile_purchase";
    public const string SocialDescriptionKey = "fb_description";
    public const string SocialDescription = "Purchase AppEvent";
    public const string ReferralEventName = "af_purchase";
    public const string ResultsLine = "The event's results are shown in the social network's analytics for the app with id ";

    private static AppEventsElement? one;

    public ISocialNetwork? SocialNetwork { get; set; }

    public IAttribution? Attribution { get; set; }

    public IAnalytics? Analytics { get; set; }

    /// <summary>The instance made last.</summary>
    public static AppEventsElement? One => one;

    public void SocialTrackEvent()
    {
        var social = SocialNetwork;
        if (social == null)
        {
            return;
        }

        social.LogAppEvent(SocialEventName, null, new Dictionary<string, object> { [SocialDescriptionKey] = SocialDescription });
        Log.Info(ResultsLine + social.AppId);
    }

    public void ReferralTrackEvent() =>
        Attribution?.SendEvent(ReferralEventName, new Dictionary<string, string>
        {
            ["af_currency"] = "USD",
            ["af_revenue"] = "0.99",
            ["af_quantity"] = "1",
        });

    public void MetricsTrackeEvent(string s) => Analytics?.LogEvent(s);

    protected override void OnCreate()
    {
        one = this;
        InitializeOrActivate();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused)
        {
            InitializeOrActivate();
        }
    }

    protected override void OnDestroyed()
    {
        if (one == this)
        {
            one = null;
        }
    }

    private void InitializeOrActivate()
    {
        var social = SocialNetwork;
        if (social == null)
        {
            return;
        }

        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(social.ActivateApp);
        }
    }
}

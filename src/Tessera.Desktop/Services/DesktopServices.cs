using Tessera.Game;

namespace Tessera.Desktop.Services;

/// <summary>The desktop's stand-ins for the outside services, as the command line chose them.</summary>
public static class DesktopServices
{
    /// <summary>The services of a run, and the house ads among them (null with --ads off), which need the game's stage.</summary>
    public static (GameServices Services, HouseAds? Ads) For(DesktopOptions options)
    {
        var ads = options.Ads switch
        {
            AdsMode.House => new HouseAds(),
            AdsMode.Instant => new HouseAds(new HouseAdsSettings { Instant = true }),
            _ => null,
        };
        var services = new GameServices
        {
            Advertising = ads,
            Consent = ads != null ? new HouseConsent() : null,
            SocialNetwork = new LoggingSocialNetwork(),
            Attribution = new LoggingAttribution(),
            Analytics = new LoggingAnalytics(),
            Dates = new SystemDateSource(),
            ShowDeveloperOverlay = options.DevOverlay,
        };
        return (services, ads);
    }
}

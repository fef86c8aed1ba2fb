using Tessera.Game;
using Tessera.Platform;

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
            Dates = options.Date is { } day ? new FixedDateSource(day) : new SystemDateSource(),
            Clipboard = new RaylibClipboard(),
            ShowDeveloperOverlay = options.DevOverlay,
        };
        return (services, ads);
    }
}

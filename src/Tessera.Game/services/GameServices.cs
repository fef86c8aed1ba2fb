using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The outside services a host gives the game's scene, and the developer settings of the ads facade. Every service
/// may be absent: the game plays the same without them (no ad is ever ready, events go nowhere).
/// </summary>
public sealed class GameServices
{
    public IAdvertising? Advertising { get; init; }

    public IConsent? Consent { get; init; }

    public ISocialNetwork? SocialNetwork { get; init; }

    public IAttribution? Attribution { get; init; }

    public IAnalytics? Analytics { get; init; }

    /// <summary>Today's date, for the dates of finished games; a fixed one when absent.</summary>
    public IDateSource? Dates { get; init; }

    /// <summary>The system's clipboard, for the daily's summary; one in memory when absent.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Draw the ads facade's developer overlay.</summary>
    public bool ShowDeveloperOverlay { get; init; }

    /// <summary>Show the banner from start-up on.</summary>
    public bool ShowBanner { get; init; }

    /// <summary>None of the services.</summary>
    public static GameServices None { get; } = new();
}

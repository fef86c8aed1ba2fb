/*
 * Creates the house ad objects and the service components under the scene, and files what later
 * code needs in the shared refs. Build is the entry point. It makes the ad stage first, then one
 * scene object for each service component, handing over the instances from GameServices. Both
 * cards go through the same steps: NewCard makes the hidden shell, Configure sets the popup
 * behaviour, Promo draws the common heading, and the card's own builder adds its controls.
 * refs.PopupManager must be set before Build is called, because the cards are added to its list.
 */
using System.Numerics;
using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The scene's services, after the UI: the house ad stage (a canvas above the popups with the rewarded and
/// interstitial cards, registered as popups, and the banner strip), the ads facade, and the analytics and
/// attribution relays. The facade starts the advertising service before the relays start theirs.
/// </summary>
public static class ServicesBuilder
{
    /// <summary>
    /// Has to stay higher than the popup canvas's order, or an open popup would cover the ad cards.
    /// </summary>
    public const int AdCanvasOrder = 20;

    /// <summary>The banner strip's height in canvas units.</summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Anchors are fractions of the parent's rectangle with y pointing up, so offsets from Top go
    /// down with negative y and offsets from Bottom go up with positive y.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(Scene scene, GameSceneRefs refs, GameServices services)
    {
        BuildAdStage(scene, refs);

        // Keep this object ahead of the relays below: their services count on the advertising
        // service having been started first.
        refs.Ads = scene.CreateObject("AdNetwork").AddComponent<AdNetworkScript>(ads =>
        {
            ads.Advertising = services.Advertising;
            ads.Consent = services.Consent;
            ads.showGUI = services.ShowDeveloperOverlay;
            ads.showBanner = services.ShowBanner;
        });

        refs.AppEvents = scene.CreateObject("AppEvents").AddComponent<AppEventsElement>(relay =>
        {
            relay.SocialNetwork = services.SocialNetwork;
            relay.Attribution = services.Attribution;
            relay.Analytics = services.Analytics;
        });
        // Gets the same attribution instance as the AppEvents relay above, just as Metrics shares
        // its analytics instance. Replace a service in GameServices, not on one component, or the
        // two would report to different instances.
        refs.Referral = scene.CreateObject("Referral").AddComponent<ReferralInit>(r => r.Attribution = services.Attribution);
        refs.Metrics = scene.CreateObject("Metrics").AddComponent<MetricsInit>(m => m.Analytics = services.Analytics);
        scene.CreateObject("ATT").AddComponent<ATTInit>();
        scene.CreateObject("ConstValue").AddComponent<ConstValue>();
    }

    private static void BuildAdStage(Scene scene, GameSceneRefs refs)
    {
        var root = scene.CreateObject("Ad Canvas");
        root.AddComponent<UIRect>();
        refs.AdCanvas = root.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = AdCanvasOrder;
            c.FitReference = true;
        });

        var banner = BuildBanner(scene, root);
        var rewarded = BuildRewardedCard(scene, root);
        var interstitial = BuildInterstitialCard(scene, root);
        refs.RewardedAdCard = rewarded;
        refs.InterstitialAdCard = interstitial;
        // Added once the banner and both cards exist, since the stage keeps direct references to
        // all three.
        refs.AdStage = root.AddComponent<HouseAdStage>(stage =>
        {
            stage.rewardedCard = rewarded;
            stage.interstitialCard = interstitial;
            stage.bannerStrip = banner;
        });

        // The popup manager initialises its popups at its creation, at the end of this build.
        refs.PopupManager.popupInfos.Add(new PopupManager.PopupInfo { popupId = RewardedAdCard.PopupId, popup = rewarded });
        // The id comes from the card's own class, so a request made with that constant finds this
        // entry. The stage and refs hold the same card object that is registered here.
        refs.PopupManager.popupInfos.Add(new PopupManager.PopupInfo { popupId = InterstitialAdCard.PopupId, popup = interstitial });
    }

    private static SceneObject BuildBanner(Scene scene, SceneObject canvas)
    {
        var strip = scene.CreateObject("Banner", canvas);
        strip.AddComponent<UIRect>(r =>
        {
            // The anchors span the bottom edge, so the zero width in SizeDelta means the parent's
            // full width: on a canvas 1200 units wide the strip is 1200 by 150. The bottom pivot
            // makes it grow upwards from the edge.
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = Bottom;
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = new Vector2(0f, BannerHeight);
        });
        // The strip takes the pointer, so a press on it does not reach what lies behind.
        UiKit.Paint(strip, null, UiKit.PanelColor, hits: true);
        // This edge has a fixed width and does not stretch with the strip, so it covers the whole
        // top only while the canvas is at most 4000 units wide.
        UiKit.Paint(UiKit.Place(scene, "Edge", strip, Top, Vector2.Zero, new Vector2(4000f, 6f)), null, UiKit.FrameColor);
        // The row keeps the reference width, so the tag and the text stay together in the middle
        // when the window is wider.
        var row = UiKit.Place(scene, "Row", strip, Centre, Vector2.Zero, new Vector2(UIBuilder.Reference.X, BannerHeight));
        AdTag(scene, row, new Vector2(0f, 0.5f), new Vector2(110f, 0f));
        UiKit.Label(scene, "Text", row, Centre, new Vector2(60f, 0f), new Vector2(820f, 100f), "ad.banner", 44f, UiKit.TextColor, bold: true);
        strip.SetActive(false);
        return strip;
    }

    private static RewardedAdCard BuildRewardedCard(Scene scene, SceneObject canvas)
    {
        var (obj, column) = NewCard(scene, canvas, "Rewarded Ad Card");
        var card = obj.AddComponent<RewardedAdCard>();
        Configure(card);

        Promo(scene, column, "ad.rewardedPromo");
        // The button calls the card's method directly, so the card component has to be added
        // before this point.
        UiKit.Button(scene, "ad.close", column, TopRight, new Vector2(-100f, -100f), new Vector2(130f), UiKit.Disc, UiKit.ButtonColor, "close", null, 0f, card.OnEventClose);

        // The ring is made of stacked discs: the track, the radial fill over it, then a hole in
        // the backdrop's colour. The hole is inset by 34 on each side, so it is 360 - 2 * 34 = 292
        // across and leaves a band 34 wide. The order of creation matters: a hole made before the
        // fill would be covered by it.
        var ring = UiKit.Place(scene, "Countdown", column, Centre, new Vector2(0f, -120f), new Vector2(360f));
        UiKit.Paint(ring, UiKit.Disc, UiKit.Track);
        card.countdownFill = UiKit.Stretch(scene, "Countdown Fill", ring).AddComponent<FillImage>(f =>
        {
            f.Sprite = UiKit.Disc;
            f.Color = UiKit.Go;
            f.FillMethod = FillMethod.Radial360;
            f.FillOrigin = 2;
            f.RaycastTarget = false;
        });
        UiKit.Paint(UiKit.Stretch(scene, "Countdown Hole", ring, 34f), UiKit.Disc, UiKit.Backdrop);
        card.secondsText = UiKit.Text(UiKit.Stretch(scene, "Seconds", ring), "5", 150f, UiKit.TextColor, bold: true);
        card.statusText = UiKit.Label(scene, "Status", column, Centre, new Vector2(0f, -400f), new Vector2(900f, 90f), RewardedAdCard.WatchingKey, 64f, UiKit.TextColor, bold: true);
        // The card gets the hint's scene object here, not its text as with the status, so the hint
        // can be switched on and off as a whole.
        card.closeWarning = UiKit.Label(scene, "Hint", column, Bottom, new Vector2(0f, 260f), new Vector2(900f, 60f), "ad.forfeit", 40f, UiKit.MutedText)
            .SceneObject;
        return card;
    }

    private static InterstitialAdCard BuildInterstitialCard(Scene scene, SceneObject canvas)
    {
        var (obj, column) = NewCard(scene, canvas, "Interstitial Ad Card");
        var card = obj.AddComponent<InterstitialAdCard>();
        Configure(card);

        Promo(scene, column, "ad.interstitialPromo");
        var tiles = UiKit.Place(scene, "Bomb", column, Centre, new Vector2(0f, -100f), new Vector2(300f));
        UiKit.Paint(tiles, UiKit.Tile, UiKit.Stop);
        UiKit.Paint(UiKit.Place(scene, "Icon", tiles, Centre, Vector2.Zero, new Vector2(180f)), UiKit.Icon("bomb"), UiKit.TextColor);
        // Carries a text and no icon, the reverse of the rewarded card's close button, which
        // passes an icon, a null text and a text size of 0.
        UiKit.Button(scene, "ad.skip", column, Bottom, new Vector2(0f, 300f), new Vector2(620f, 170f), UiKit.Pill, UiKit.ButtonColor, null, "ad.skip", 72f, card.OnEventSkip);
        return card;
    }

    /// <summary>A card covering the whole window with an opaque backdrop that takes the pointer, and its centred reference column.</summary>
    private static (SceneObject Card, SceneObject Column) NewCard(Scene scene, SceneObject canvas, string name)
    {
        var obj = UiKit.Stretch(scene, name, canvas);
        // Sits on the same object as the popup component the callers add, which Configure sets to
        // fade.
        obj.AddComponent<OpacityGroup>();
        // Switched off before the children and the popup component are added, so the card is not
        // seen until it is shown.
        obj.SetActive(false);
        UiKit.Paint(UiKit.Stretch(scene, "Backdrop", obj), null, UiKit.Backdrop, hits: true);
        // The backdrop stretches with the window while the column keeps the reference size, so
        // fixed offsets inside it hold for any window shape.
        var column = UiKit.Place(scene, "Column", obj, Centre, Vector2.Zero, UIBuilder.Reference);
        AdTag(scene, column, TopLeft, new Vector2(130f, -100f));
        return (obj, column);
    }

    /// <summary>The house's name and a line about one of the modes, under a row of blocks.</summary>
    private static void Promo(Scene scene, SceneObject column, string line)
    {
        Color[] tiles = [UiKit.Accent, UiKit.Go, Color.FromRgb(0x3FA9E0), UiKit.Stop];
        for (int i = 0; i < tiles.Length; i++)
        {
            // Subtracting 1.5 centres four tiles: i = 0 to 3 gives x = -144, -48, 48 and 144, with
            // gaps of 96 - 80 = 16. With another number of colours it must become half of the
            // count less one.
            UiKit.Paint(UiKit.Place(scene, $"Tile {i}", column, Top, new Vector2((i - 1.5f) * 96f, -300f), new Vector2(80f)), UiKit.Tile, tiles[i]);
        }

        UiKit.Label(scene, "Title", column, Top, new Vector2(0f, -460f), new Vector2(1000f, 180f), "TESSERA", 150f, UiKit.TextColor, bold: true);
        UiKit.Label(scene, "Caption", column, Top, new Vector2(0f, -600f), new Vector2(900f, 70f), "ad.fromHouse", 48f, UiKit.Accent, bold: true);
        UiKit.Label(scene, "Line", column, Top, new Vector2(0f, -700f), new Vector2(960f, 120f), line, 44f, UiKit.MutedText);
    }

    private static void AdTag(Scene scene, SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var tag = UiKit.Place(scene, "Ad Tag", parent, anchor, at, new Vector2(200f, 76f));
        UiKit.Paint(tag, UiKit.Pill, UiKit.Accent);
        UiKit.Text(UiKit.Stretch(scene, "Text", tag), "ad.tag", 44f, UiKit.Backdrop, bold: true);
    }

    /// <summary>
    /// Takes the base Popup, so both cards get the same settings. It runs while the cards are
    /// built, before the popup manager initialises them.
    /// </summary>
    private static void Configure(Popup card)
    {
        // Shown and hidden at once: the cards must not wait on the game's time, which they may hold.
        card.canAndroidBackClosePopup = true;
        card.animDuration = 0f;
        card.animType = Popup.AnimType.Fade;
    }
}

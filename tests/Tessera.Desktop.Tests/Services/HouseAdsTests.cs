using Tessera.Desktop.Hosting;
using Tessera.Desktop.Services;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.Services;

/// <summary>The house ads behind the game's facade, in the desktop's own scene on a headless host.</summary>
public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// The capture begins before a test builds its scene, so the lines written during start-up are
    /// in it too.
    /// </summary>
    private readonly LogCapture log = Log.Capture();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this and Dispose run around every one of
    /// them.
    /// </summary>
    public HouseAdsTests()
    {
        AdNetworkScript.instance = null;
        AdNetworkScript.bannerView = null;
    }

    public void Dispose()
    {
        log.Dispose();
        AdNetworkScript.instance = null;
        AdNetworkScript.bannerView = null;
    }

    /// <summary>The desktop's game scene with the ads of a mode, through its first frame (the ads' start-up); the tutorials are done.</summary>
    private static (HeadlessHost Host, GameSceneRefs Refs, HouseAds? House) Start(
        AdsMode mode, Action<HouseAds, GameSceneRefs>? prepare = null, IPreferenceStore? store = null)
    {
        var options = new DesktopOptions { DataDirectory = "/tmp", Mode = LaunchMode.Classic, Board = 8, Ads = mode };
        var scene = new Scene("Game");
        var (services, house) = DesktopServices.For(options);
        var refs = GameSceneBuilder.Build(scene, GameSceneFactory.LaunchChoice(options), services);
        if (house != null)
        {
            // The stage and the prepare callback must be in place before the host starts, because
            // the ads begin loading in the first frame; a failure switch or unit id set later
            // would miss those loads. With the ads off there is no house, and prepare is not
            // called.
            house.Stage = refs.AdStage;
            prepare?.Invoke(house, refs);
        }

        store ??= new MemoryPreferenceStore();
        // A test may pass a store that holds only a booster count. It gets default settings here,
        // while settings already in the store are kept.
        if (!store.HasKey(GameManager.SettingKey))
        {
            store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        }

        var host = new HeadlessHost(scene, store, screenWidth: 540, screenHeight: 960).Start();
        host.Step();
        return (host, refs, house);
    }

    /// <summary>
    /// Takes a new snapshot on each call, so ask again after a step or a click instead of reusing
    /// an earlier one.
    /// </summary>
    private static LayoutSnapshot Layout(HeadlessHost host) => LayoutSnapshot.Of(host.Scene);

    /// <summary>Steps frames until the condition holds, giving the worker thread real time to report; false after 10 s.</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        // The limit is measured on the wall clock, not in host time, since the other thread does
        // not follow the host's frames. The condition is tested before the first step, so one that
        // already holds costs no frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            Thread.Sleep(1);
            host.Step();
        }

        return true;
    }

    [Fact]
    public void House_ads_load_the_house_test_units_after_a_short_delay_and_off_never_has_one()
    {
        var (host, refs, house) = Start(AdsMode.House);
        var ads = refs.Ads;
        // Only the first frame has run, so the load is still waiting out its delay; 0.6 s later it
        // is done.
        Assert.False(ads.CheckRewardBasedVideo());
        host.RunFor(0.6f);

        Assert.True(ads.CheckRewardBasedVideo());
        Assert.NotNull(ads.interstitial);
        // The comparison covers the order of the requests as well: banner, rewarded, interstitial.
        Assert.Equal(
            [(AdFormat.Banner, HouseAds.BannerTestUnit), (AdFormat.Rewarded, HouseAds.RewardedTestUnit), (AdFormat.Interstitial, HouseAds.InterstitialTestUnit)],
            house!.Loads.Select(l => (l.Format, l.UnitId)));
        Assert.True(house.PausesApp);

        var (offHost, offRefs, offHouse) = Start(AdsMode.Off);
        // Two seconds is well past the delay after which the house's ads are ready, so an ad that
        // was merely late would show up.
        offHost.RunFor(2f);
        Assert.Null(offHouse);
        Assert.False(offRefs.Ads.CheckRewardBasedVideo());
        offRefs.Ads.ShowInterstitial();
        Assert.Equal(AdNetworkScript.InterstitialNotReadyLine, log.Lines.Last());
    }

    [Fact]
    public void A_rewarded_card_counts_down_5_seconds_over_a_held_game_and_its_reward_arrives_from_a_worker_thread()
    {
        var (host, refs, house) = Start(AdsMode.House);
        int? rewardThread = null;
        IRewardedAd? ad = null;
        // This ad is loaded from the house directly, beside the one the facade loads for itself,
        // so the test can call Show with its own reward callback.
        house!.LoadRewarded(HouseAds.RewardedTestUnit, new AdRequest(), (loaded, _) => ad = loaded);
        host.RunFor(0.6f);

        ad!.Show(_ => rewardThread = Environment.CurrentManagedThreadId);
        var layout = Layout(host);
        Assert.Equal([RewardedAdCard.PopupId], layout.Popups);

        // The card covers the window: the game's buttons under it are not listed.
        Assert.Equal(["ad.close"], layout.Buttons.Select(b => b.Id));
        Assert.True(layout.Buttons[0].Interactable);
        Assert.False(ad.CanShow());
        // The game's time scale is 0 while the countdown below still runs, so the card must not
        // count in scaled time.
        Assert.Equal(0f, host.Engine.TimeScale);

        // 4.9 * 60 is 294 frames, a tenth of a second short of the five seconds at 60 frames a
        // second, so no reward may have come yet.
        host.Step((int)(4.9f * 60));
        Assert.Null(rewardThread);
        Assert.True(StepUntil(host, () => rewardThread != null), "no reward");
        Assert.NotEqual(Environment.CurrentManagedThreadId, rewardThread);
        Assert.Equal(0f, refs.RewardedAdCard.SecondsLeft);
    }

    [Fact]
    public void Through_the_facade_the_card_earns_the_action_and_closing_it_loads_the_next_ad()
    {
        var (host, refs, house) = Start(AdsMode.House);
        var ads = refs.Ads;
        host.RunFor(0.6f);
        int runs = 0;

        ads.ShowRewardBasedVideo(() => runs++);
        Assert.Contains("Rewarded ad full screen content opened.", log.Lines);
        // Six seconds of host time leave room for the five-second countdown. Watched turns true
        // first; the action follows by way of the worker thread, hence the second wait.
        Assert.True(host.RunUntil(() => refs.RewardedAdCard.Watched, 6f));
        Assert.True(StepUntil(host, () => runs == 1), "the action never ran");
        // The shown ad is used up, and a new one is requested only once the card is closed.
        Assert.False(ads.CheckRewardBasedVideo());

        CloseCard(host);
        Assert.Contains("Rewarded ad full screen content closed.", log.Lines);
        Assert.Equal(1f, host.Engine.TimeScale);
        Assert.Empty(Layout(host).Popups);
        host.RunFor(0.6f);
        Assert.True(ads.CheckRewardBasedVideo());
        // One load from the start-up and one after closing.
        Assert.Equal(2, house!.Loads.Count(l => l.Format == AdFormat.Rewarded));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_booster_with_no_stock_pressed_shows_the_card_and_after_it_has_one()
    {
        var store = new MemoryPreferenceStore();
        // The stock is set before Start so that the game finds it at zero when it starts and the
        // button offers an ad.
        store.SetInt("ONE_HORIZONTAL", 0);
        var (host, refs, _) = Start(AdsMode.House, store: store);
        host.RunFor(1f);
        Assert.Equal("AD + 2", LabelOf(host, "booster.row"));

        ClickOn(host, "booster.row");
        Assert.Equal([RewardedAdCard.PopupId], Layout(host).Popups);
        Assert.True(host.RunUntil(() => refs.RewardedAdCard.Watched, 6f), "the card never counted down");
        CloseCard(host);
        // The reward can reach the game some frames after the card has closed, so the label is
        // polled rather than read once.
        Assert.True(StepUntil(host, () => LabelOf(host, "booster.row") == "x1"), $"the row sweep shows {LabelOf(host, "booster.row")}");

        Assert.Empty(Layout(host).Popups);
        // The default of -1 tells a missing key from a stored count.
        Assert.Equal(1, store.GetInt("ONE_HORIZONTAL", -1));
        // The press only opened the card and must not leave a booster selected.
        Assert.Equal(BoosterManager.BoosterType.NONE, refs.BoosterManager.GetBoosterType);
    }

    [Fact]
    public void Closing_the_card_early_grants_nothing()
    {
        var (host, refs, _) = Start(AdsMode.House);
        var ads = refs.Ads;
        host.RunFor(0.6f);
        int runs = 0;
        ads.ShowRewardBasedVideo(() => runs++);
        // 120 frames are two seconds, well short of the five the card asks for.
        host.Step(120);

        CloseCard(host);
        // Seven seconds outlast a whole countdown, so one still running behind the closed card
        // would be caught, and the next ad has time to load.
        host.RunFor(7f);

        Assert.Equal(0, runs);
        Assert.False(refs.RewardedAdCard.Watched);
        Assert.True(ads.CheckRewardBasedVideo());
    }

    [Fact]
    public void An_interstitial_is_a_card_with_a_skip_button_over_a_held_game_and_the_next_one_loads_after_it()
    {
        var (host, refs, _) = Start(AdsMode.House);
        var ads = refs.Ads;
        host.RunFor(0.6f);
        var first = ads.interstitial;

        ads.ShowInterstitial();
        var layout = Layout(host);
        Assert.Equal([InterstitialAdCard.PopupId], layout.Popups);
        Assert.Contains(layout.Buttons, b => b.Id == "ad.skip");
        // While the card is up, a second request opens nothing and writes the not-ready line.
        ads.ShowInterstitial();
        Assert.Equal(AdNetworkScript.InterstitialNotReadyLine, log.Lines.Last());

        // A second passes, longer than a load takes, and the facade still holds the same ad: the
        // next one is not fetched until this card is closed.
        host.Step(60);
        Assert.Same(first, ads.interstitial);
        ClickOn(host, "ad.skip");
        Assert.Empty(Layout(host).Popups);
        Assert.Contains("Interstitial ad full screen content closed.", log.Lines);
        host.RunFor(0.6f);
        Assert.NotSame(first, ads.interstitial);
        Assert.True(ads.interstitial!.CanShow());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_loads_write_the_facades_error_lines(bool unknownUnit)
    {
        var (host, refs, _) = Start(AdsMode.House, (house, refs) =>
        {
            // Each case has a single cause of failure: either the house refuses to serve, or the
            // facade asks for a unit the house does not know.
            house.FailLoads = !unknownUnit;
            refs.Ads.Adnet_Reward_ANDROID_ID = unknownUnit ? "somebody-elses-unit" : "";
        });
        var ads = refs.Ads;
        host.RunFor(0.6f);

        string reason = unknownUnit ? "'somebody-elses-unit' is not a house unit (code 1)" : "The house has no ad to serve (code 3)";
        Assert.Contains("Rewarded ad failed to load an ad with error : " + reason, log.Errors);
        Assert.False(ads.CheckRewardBasedVideo());
    }

    [Fact]
    public void Instant_ads_grant_the_reward_at_once_with_nothing_on_screen()
    {
        var (host, refs, _) = Start(AdsMode.Instant);
        var ads = refs.Ads;
        // No waiting here: the ad is ready after the single frame that Start steps.
        Assert.True(ads.CheckRewardBasedVideo());
        int runs = 0;

        ads.ShowRewardBasedVideo(() => runs++);
        Assert.Empty(Layout(host).Popups);
        host.Step();

        Assert.Equal(1, runs);
        Assert.True(ads.CheckRewardBasedVideo());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_strip_shows_once_loaded_only_when_asked_for(bool showBanner)
    {
        var (host, refs, _) = Start(AdsMode.House);
        var ads = refs.Ads;
        var strip = host.Scene.FindObject("Banner")!;
        // The wish is given before the banner has loaded. The strip stays hidden in both cases for
        // now, and the wish takes effect when the load completes.
        ads.VisbileBanner(showBanner);
        Assert.False(strip.ActiveSelf);

        host.RunFor(0.6f);
        Assert.Equal(showBanner, strip.ActiveSelf);
        ads.VisbileBanner(false);
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void The_stand_ins_write_each_call_as_one_line()
    {
        var (host, _, _) = Start(AdsMode.House);
        host.RunFor(0.2f);
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        AppEventsElement.One!.SocialTrackEvent();
        AppEventsElement.One.ReferralTrackEvent();
        AppEventsElement.One.MetricsTrackeEvent("tried_the_house");

        var lines = log.Lines.ToList();
        foreach (var line in new[]
        {
            "[social] initialize",
            "[consent] no form required",
            "[attribution] start",
            "[attribution] onConversionDataSuccess: " + LoggingAttribution.OrganicInstall,
            "[analytics] check dependencies: available",
            "[social] event fb_mobile_purchase, value none, {fb_description=Purchase AppEvent}",
            "[attribution] event af_purchase, {af_currency=USD, af_revenue=0.99, af_quantity=1}",
            "[analytics] event tried_the_house",
        })
        {
            Assert.Contains(line, lines);
        }

        Assert.Equal(2, lines.Count(l => l == "[social] activate app"));
        Assert.DoesNotContain(log.Warnings.Concat(log.Errors), l => l.StartsWith('['));

        // Collection is switched on after the dependency check, on the analytics' own thread.
        Assert.True(StepUntil(host, () => log.Lines.Contains("[analytics] collection on")), "analytics collection was never switched on");
    }

    private static void CloseCard(HeadlessHost host) => ClickOn(host, "ad.close");

    /// <summary>
    /// Single throws when the button is missing or listed twice, so a wrong id fails the test at
    /// once.
    /// </summary>
    private static string? LabelOf(HeadlessHost host, string id) => Layout(host).Buttons.Single(b => b.Id == id).Label;

    /// <summary>Presses and releases on a shown button of the layout, a frame each.</summary>
    private static void ClickOn(HeadlessHost host, string id)
    {
        // A button under an open card is not listed, so trying to click it throws here.
        var button = Layout(host).Buttons.Single(b => b.Id == id);
        // The layout and the pointer measure height from opposite edges: on the 960 high screen a
        // button at Y 900 is pressed at 60.
        var at = new System.Numerics.Vector2(button.X, host.Engine.Display.Height - button.Y);
        host.Pointer.DownAt(at);
        host.Step();
        host.Pointer.Up();
        // The step after the release lets the click take effect before the caller looks at the
        // layout.
        host.Step();
    }
}

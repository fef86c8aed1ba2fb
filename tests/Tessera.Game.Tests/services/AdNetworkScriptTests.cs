/*
 * Runs AdNetworkScript against a fake ad service and a fake consent service, covering start-up,
 * the banner, interstitial and rewarded formats, failures and the developer overlay. The
 * constructor places the script in a headless scene but doesn't start it; a test prepares the
 * fakes and unit ids, calls Started, then acts and steps frames where needed. The script keeps its
 * instance, banner and message in static members, so these are cleared before and after a test.
 * Outcomes are read from the service's records of loads and shows and from the captured log lines.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Tests.Services;

public sealed class AdNetworkScriptTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly FakeAdvertising service = new() { IsRewardedReady = true, IsInterstitialReady = true };
    private readonly FakeConsent consent = new();
    private readonly LogCapture log = Log.Capture();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, but the script's statics outlive it,
    /// so they are cleared before the scene is built. The fakes are handed over in the set-up
    /// callback, ahead of start-up, which already calls them.
    /// </summary>
    public AdNetworkScriptTests()
    {
        Reset();
        var scene = new Scene("Ads");
        host = new HeadlessHost(scene);
        Ads = scene.CreateObject("AdNetwork").AddComponent<AdNetworkScript>(a =>
        {
            a.Advertising = service;
            a.Consent = consent;
        });
    }

    private AdNetworkScript Ads { get; }

    /// <summary>
    /// Ends the log capture and clears the statics again, so that later tests don't inherit this
    /// script or its banner.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Reset();
    }

    /// <summary>
    /// Runs start-up plus one frame. What start-up depends on, such as unit ids, showBanner or
    /// FailLoads, must be set before this call.
    /// </summary>
    private AdNetworkScriptTests Started()
    {
        host.Start();
        host.Step();
        return this;
    }

    private static void Reset()
    {
        AdNetworkScript.instance = null;
        AdNetworkScript.bannerView = null;
        AdNetworkScript.OutputMessage = "";
    }

    [Fact]
    public void Start_up_initialises_asks_for_consent_makes_a_hidden_bottom_banner_and_requests_the_rewarded_ad_then_the_interstitial()
    {
        Assert.Null(AdNetworkScript.instance);
        // Both fakes now write to one list, so the order of calls across the two services can be
        // compared. This has to happen before start-up, or the consent entries would go to the
        // consent fake's own list.
        consent.Journal = service.Journal;
        Started();

        // Ads are asked for at once, without waiting for consent; consent that allows ads initialises again.
        Assert.Equal(
            ["initialize", "pause app True", "consent update False", "consent form", "initialize", "create banner", "load Rewarded", "load Interstitial"],
            service.Journal);
        Assert.Same(Ads, AdNetworkScript.instance);
        Assert.True(service.PauseApp);
        Assert.Equal([false], consent.Requests);
        // Consent needs no form and allows ads: the service is initialised a second time.
        Assert.Equal(2, service.Initializations);
        var banner = Assert.Single(service.Banners);
        Assert.Same(banner, AdNetworkScript.bannerView);
        Assert.Equal((AdPosition.Bottom, false), (banner.Position, banner.Visible));
        Assert.Empty(Assert.Single(banner.LoadRequests).Keywords);
        Assert.Equal([AdFormat.Rewarded, AdFormat.Interstitial], service.Loads.Select(l => l.Format));
        Assert.All(service.Loads, l => Assert.Equal([AdNetworkScript.SampleKeyword], l.Request.Keywords));
        Assert.Contains("Banner view loaded an ad with response : fake banner", log.Lines);
        Assert.Contains("Rewarded ad loaded with response : fake rewarded", log.Lines);
        Assert.Contains("Interstitial ad loaded with response : fake interstitial", log.Lines);
        Assert.True(Ads.CheckRewardBasedVideo());
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("unit/banner", "unit/interstitial", "unit/rewarded")]
    public void Every_format_loads_its_configured_unit_and_an_empty_id_loads_the_services_test_unit(string banner, string interstitial, string rewarded)
    {
        Ads.Adnet_Banner_ANDROID_ID = banner;
        Ads.Adnet_Interstitial_ANDROID_ID = interstitial;
        Ads.Adnet_Reward_ANDROID_ID = rewarded;
        // The exact list of loads below has no place for this id, so a script that picked the iOS
        // field would fail.
        Ads.Adnet_Reward_IOS_ID = "never read";
        Started();

        string Expected(string configured, AdFormat format) => configured.Length > 0 ? configured : FakeAdvertising.TestUnit(format);
        Assert.Equal(Expected(banner, AdFormat.Banner), service.Banners[0].UnitId);
        Assert.Equal(
            [(AdFormat.Rewarded, Expected(rewarded, AdFormat.Rewarded)), (AdFormat.Interstitial, Expected(interstitial, AdFormat.Interstitial))],
            service.Loads.Select(l => (l.Format, l.UnitId)));
    }

    [Fact]
    public void A_banner_asked_for_at_start_up_is_shown_and_one_made_earlier_is_kept()
    {
        // A banner already held in the static field when start-up runs must be reused: no new one
        // is created, and showBanner makes the earlier one visible.
        var earlier = new FakeAdvertising.FakeBanner("earlier", AdPosition.Bottom);
        AdNetworkScript.bannerView = earlier;
        Ads.showBanner = true;
        Started();

        Assert.Empty(service.Banners);
        Assert.True(earlier.Visible);
    }

    [Fact]
    public void Two_rewarded_ads_in_one_run_after_the_first_closes_a_new_one_is_requested_and_each_action_runs_once()
    {
        Started();
        int first = 0, second = 0;

        Ads.ShowRewardBasedVideo(() => first++);
        // Without ManualShows the fake plays a shown ad through to its reward and close by itself,
        // and the steps give the waiting action its frame. That leaves one shown ad and one fresh
        // one.
        host.Step(3);
        Assert.Equal(2, service.Rewarded.Count);
        Assert.Contains("Rewarded ad full screen content closed.", log.Lines);
        Assert.True(Ads.CheckRewardBasedVideo());

        Ads.ShowRewardBasedVideo(() => second++);
        host.Step(3);

        Assert.Equal((1, 1), (first, second));
        // Two shows leave three ads: the two that were watched and the one requested after the
        // second closed.
        Assert.Equal([true, true, false], service.Rewarded.Select(r => r.Shown));
    }

    [Fact]
    public void The_reward_action_runs_on_the_games_thread_in_the_first_frame_after_a_callback_from_another_thread_never_inside_it()
    {
        // With manual shows the test decides when the reward and the close arrive, so frames can
        // pass while the ad is still open.
        service.ManualShows = true;
        Started();
        var runs = new List<(int Thread, long Frame)>();
        Ads.ShowRewardBasedVideo(() => runs.Add((Environment.CurrentManagedThreadId, host.Time.FrameCount)));
        host.Step(2);
        Assert.Empty(runs);

        long frame = host.Time.FrameCount;
        var reward = new Thread(service.Rewarded[0].Earn);
        reward.Start();
        // Join waits until the callback has returned, so the empty list proves that the callback
        // left the action waiting, and the check can't race with the other thread.
        reward.Join();
        Assert.Empty(runs);
        Assert.True(Ads.RewardPending);

        host.Step(3);
        // The action ran once, on the stepping thread, in the next frame: with the counter at 5
        // before the callback, frame 6 is expected. The two further steps would expose a second
        // run.
        Assert.Equal([(Environment.CurrentManagedThreadId, frame + 1)], runs);
        Assert.False(Ads.RewardPending);
    }

    [Fact]
    public void Closing_early_runs_nothing_the_action_stays_until_the_next_show_replaces_it()
    {
        service.ManualShows = true;
        Started();
        var ran = new List<string>();
        Ads.ShowRewardBasedVideo(() => ran.Add("first"));
        var closedEarly = service.Rewarded[0];
        closedEarly.Close();
        host.Step(5);
        Assert.Empty(ran);

        // Still stored: a reward that came late for the closed ad would run it.
        Ads.ShowRewardBasedVideo(() => ran.Add("second"));
        service.Rewarded[1].Earn();
        host.Step();
        // This late reward arrives after the second action has run. Neither action may run for it:
        // the first was replaced by the second show, and the second was used up.
        closedEarly.Earn();
        host.Step(2);

        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void A_late_reward_for_an_ad_closed_early_runs_the_action_still_stored()
    {
        service.ManualShows = true;
        Started();
        int runs = 0;
        Ads.ShowRewardBasedVideo(() => runs++);
        service.Rewarded[0].Close();
        host.Step(3);
        Assert.Equal(0, runs);

        // Closing doesn't discard the stored action, so a reward after it still counts. In the
        // test above a new show came in between and took the action's place.
        service.Rewarded[0].Earn();
        host.Step();
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The three ways to be without a usable ad: no service at all, a service whose loads fail, and
    /// a service that reports its rewarded ad as not ready.
    /// </summary>
    public enum NoAd
    {
        NoService,
        LoadFailed,
        CannotShow,
    }

    [Theory]
    [InlineData(NoAd.NoService)]
    [InlineData(NoAd.LoadFailed)]
    [InlineData(NoAd.CannotShow)]
    public void Showing_a_rewarded_ad_when_none_is_ready_does_nothing_at_all(NoAd why)
    {
        if (why == NoAd.NoService)
        {
            Ads.Advertising = null;
        }

        service.FailLoads = why == NoAd.LoadFailed;
        service.IsRewardedReady = why != NoAd.CannotShow;
        Started();
        // Counted after start-up, which can log lines of its own, so the later comparison covers
        // the show attempt alone.
        int lines = log.Entries.Count;
        int runs = 0;

        Ads.ShowRewardBasedVideo(() => runs++);
        host.Step(3);

        Assert.False(Ads.CheckRewardBasedVideo());
        Assert.Equal(0, runs);
        Assert.DoesNotContain(service.Rewarded, r => r.Shown);
        Assert.Equal(lines, log.Entries.Count);
        Assert.Same(Ads, AdNetworkScript.instance);
    }

    [Fact]
    public void Showing_the_interstitial_twice_in_a_row_finds_the_next_one_only_once_it_has_loaded()
    {
        Started();
        // Loads are deferred after start-up, so the first interstitial is ready while its
        // successor hangs until FinishLoads. That opens the gap in which a second show finds
        // nothing and just logs a line.
        service.DeferLoads = true;
        int loads = service.Loads.Count;

        Ads.ShowInterstitial();
        Assert.Equal(1, service.Interstitials[0].Shows);
        Assert.Equal(AdFormat.Interstitial, Assert.Single(service.Loads.Skip(loads)).Format);

        Ads.ShowInterstitial();
        Assert.Equal(1, service.Interstitials[0].Shows);
        Assert.Equal(AdNetworkScript.InterstitialNotReadyLine, log.Lines.Last());

        service.FinishLoads();
        Ads.ShowInterstitial();
        Assert.Equal([1, 1], service.Interstitials.Select(i => i.Shows));
    }

    [Fact]
    public void Failed_loads_give_their_error_lines_and_are_not_retried()
    {
        service.FailLoads = true;
        Started();
        // Thirty frames leave room for a retry; the load count must stay at 2, one for each
        // full-screen format.
        host.Step(30);

        Assert.Contains("Rewarded ad failed to load an ad with error : no fill (code 3)", log.Errors);
        Assert.Contains("interstitial ad failed to load an ad with error : no fill (code 3)", log.Errors);
        Assert.Equal(2, service.Loads.Count);
        Assert.Null(Ads.rewardBasedVideo);
        Assert.Null(Ads.interstitial);

        Ads.ShowInterstitial();
        Assert.Equal(AdNetworkScript.InterstitialNotReadyLine, log.Lines.Last());
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_open_is_dropped_and_a_new_one_requested()
    {
        Started();
        var failed = service.Rewarded[0];
        failed.FailToOpen();

        Assert.Contains("Rewarded ad failed to open full screen content with error : could not open (code 7)", log.Errors);
        Assert.Equal(2, service.Rewarded.Count);
        Assert.Same(service.Rewarded[1], Ads.rewardBasedVideo);
    }

    [Fact]
    public void Every_event_of_every_format_writes_its_line()
    {
        Started();
        var banner = service.Banners[0];
        service.Rewarded[0].Click();
        service.Interstitials[0].RaiseAll();
        service.Interstitials[0].Show();
        service.Interstitials[0].Close();
        banner.RaiseOthers();

        foreach (var line in new[]
        {
            "Rewarded ad was clicked.",
            "Interstitial ad paid 1 EUR.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad was clicked.",
            "Interstitial ad full screen content opened.",
            "Interstitial ad full screen content closed.",
            "Banner view paid 2 EUR.",
            "Banner view recorded an impression.",
            "Banner view was clicked.",
            "Banner view full screen content closed.",
        })
        {
            Assert.Contains(line, log.Lines);
        }

        Assert.Contains("Interstitial ad failed to open full screen content with error : x (code 1)", log.Errors);
        Assert.Contains("Banner view failed to load an ad with error : y (code 2)", log.Errors);

        // Showing a rewarded ad reports its opening, impression and earnings.
        Ads.ShowRewardBasedVideo(null);
        Assert.Contains("Rewarded ad full screen content opened.", log.Lines);
        Assert.Contains("Rewarded ad recorded an impression.", log.Lines);
        Assert.Contains("Rewarded ad paid 1500 EUR.", log.Lines);
    }

    [Fact]
    public void A_banner_that_opens_or_closes_full_screen_content_is_destroyed_and_made_again()
    {
        Started();
        var first = service.Banners[0];

        first.Open();

        Assert.Contains("Banner view full screen content opened.", log.Lines);
        Assert.True(first.Destroyed);
        Assert.Equal(2, service.Banners.Count);
        // The static field must move on to the new banner, because the old one is destroyed and
        // must not be used for later calls.
        Assert.Same(service.Banners[1], AdNetworkScript.bannerView);
    }

    [Theory]
    [InlineData("update failed", null)]
    [InlineData(null, "form failed")]
    public void A_consent_error_is_an_error_line_and_the_ads_still_load(string? updateError, string? formError)
    {
        consent.UpdateError = updateError;
        consent.FormError = formError;
        Started();

        Assert.Equal([updateError ?? formError!], log.Errors);
        // A normal start initialises twice. The fake allows ads throughout, so it is the error
        // that stops the second initialisation here, while the loads go ahead because they don't
        // wait for consent.
        Assert.Equal(1, service.Initializations);
        Assert.True(Ads.CheckRewardBasedVideo());
        Assert.NotNull(Ads.interstitial);
    }

    [Fact]
    public void The_developer_overlay_draws_its_label_and_buttons_where_they_belong_only_when_switched_on()
    {
        Started();
        var gui = new DebugGui();
        gui.Begin(1000, 2000, Vector2.Zero, false, false);
        host.Engine.RunDebugGui(gui);
        Assert.Empty(gui.Items);

        Ads.showGUI = true;
        AdNetworkScript.OutputMessage = "hello";
        gui.Begin(1000, 2000, Vector2.Zero, false, false);
        host.Engine.RunDebugGui(gui);

        var fps = gui.Items[0];
        Assert.Equal((DebugGuiKind.Label, new Rect(0f, 0f, 1000f, 2000f), 120, DebugGuiAlignment.LowerRight), (fps.Kind, fps.Rect, fps.FontSize, fps.Alignment));
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), fps.Color);
        Assert.Matches(@"^\d+ fps$", fps.Text);
        var buttons = gui.Items.Where(i => i.Kind == DebugGuiKind.Button).ToList();
        Assert.Equal(
            ["Request\nBanner", "Destroy\nBanner", "Request\nInterstitial", "Show\nInterstitial", "Destroy\nInterstitial", "Request\nRewarded Video", "Show\nRewarded Video"],
            buttons.Select(b => b.Text));
        // The first column holds five buttons, 300 high with 50 between them, so y grows by 350
        // from 100 to 1500. The second column starts at 100 + 350 + 100 = 550: margin, button
        // width and gap. Rounding absorbs float error.
        Assert.Equal([(100f, 100f), (100f, 450f), (100f, 800f), (100f, 1150f), (100f, 1500f), (550f, 100f), (550f, 450f)],
            buttons.Select(b => (MathF.Round(b.Rect.x), MathF.Round(b.Rect.y))));
        Assert.All(buttons, b => Assert.Equal((350f, 300f, 35), (MathF.Round(b.Rect.width), MathF.Round(b.Rect.height), b.FontSize)));
        var message = gui.Items[^1];
        Assert.Equal(("hello", 550f, 1850f, 350f, 100f), (message.Text, MathF.Round(message.Rect.x), MathF.Round(message.Rect.y), MathF.Round(message.Rect.width), MathF.Round(message.Rect.height)));

        // "Show Rewarded Video" shows the held ad, with no action to run.
        var show = buttons[^1].Rect;
        var centre = show.Center;
        // This pass puts the pointer on the button's centre with both input flags set, which the
        // overlay takes as a press; the earlier passes had neither flag.
        gui.Begin(1000, 2000, centre, true, true);
        host.Engine.RunDebugGui(gui);
        Assert.True(service.Rewarded[0].Shown);
        // The steps let the replacement ad load, and its log line is then the overlay's newest
        // message.
        host.Step(2);
        Assert.Equal("Rewarded ad loaded with response : fake rewarded", AdNetworkScript.CurrentOutputMessage);
    }

    /// <summary>A consent service whose answers the test decides; no form is required unless an error is set.</summary>
    private sealed class FakeConsent : IConsent
    {
        public string? UpdateError { get; set; }

        public string? FormError { get; set; }

        public List<bool> Requests { get; } = new();

        public List<string> Journal { get; set; } = new();

        public bool CanRequestAds => true;

        /// <summary>
        /// Calls back before returning, so the whole consent exchange finishes in one go and its
        /// journal entries fall in a fixed order. A null error stands for success.
        /// </summary>
        public void RequestUpdate(bool underAgeOfConsent, Action<string?> onDone)
        {
            Requests.Add(underAgeOfConsent);
            Journal.Add($"consent update {underAgeOfConsent}");
            onDone(UpdateError);
        }

        public void ShowFormIfRequired(Action<string?> onDismissed)
        {
            Journal.Add("consent form");
            onDismissed(FormError);
        }
    }
}

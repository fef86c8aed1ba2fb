/*
 * Checks that the game's start-up and event components pass the right calls, in the right order,
 * to the social, attribution and analytics services. A component is added to a scene object with
 * its fakes set in the callback, then a headless host is started, and stepped where needed, so
 * that its life cycle runs. The fakes write their calls as lines to one shared list, and comparing
 * the whole list makes an extra, missing or misplaced call fail. Tests that care only about later
 * calls clear the list after the start.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.Services;

public sealed class RelayTests : IDisposable
{
    private readonly Calls calls = new();
    private readonly Scene scene = new("Relays");
    private readonly HeadlessHost host;

    public RelayTests()
    {
        // The instance is static and outlives a test, and a referral that finds another in place
        // removes itself, so it is cleared here and again in Dispose.
        ReferralInit.instance = null;
        host = new HeadlessHost(scene);
    }

    public void Dispose() => ReferralInit.instance = null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_social_network_is_started_at_creation_and_activated_on_every_resume_never_on_a_pause(bool initializedBefore)
    {
        var social = new FakeSocial(calls) { IsInitialized = initializedBefore };
        var relay = scene.CreateObject("AppEvents").AddComponent<AppEventsElement>(r => r.SocialNetwork = social);
        host.Start();
        host.Step();
        Assert.Same(relay, AppEventsElement.One);
        // The fake runs its callback inside Initialize, so a network not yet started gives both
        // lines by now, and one already started gives only the activation.
        Assert.Equal(initializedBefore ? ["activate"] : ["initialize", "activate"], calls.List);

        calls.List.Clear();
        host.Engine.SetPaused(true);
        Assert.Empty(calls.List);
        // Two resumes with a pause between them must give two activations; a call made on the
        // pause would show as a third line.
        host.Engine.SetPaused(false);
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);

        Assert.Equal(["activate", "activate"], calls.List);
    }

    [Fact]
    public void The_three_relays_send_their_events_as_they_stand_and_do_nothing_without_a_service()
    {
        var attribution = new FakeAttribution(calls);
        var analytics = new FakeAnalytics(calls);
        var relay = scene.CreateObject("AppEvents").AddComponent<AppEventsElement>(r =>
        {
            r.SocialNetwork = new FakeSocial(calls) { IsInitialized = true };
            r.Attribution = attribution;
            r.Analytics = analytics;
        });
        // Has no services at all: its three calls below must neither throw nor add a line to the
        // list or the log.
        var bare = scene.CreateObject("Bare").AddComponent<AppEventsElement>();
        host.Start();
        calls.List.Clear();
        using var log = Log.Capture();

        relay.SocialTrackEvent();
        relay.ReferralTrackEvent();
        relay.MetricsTrackeEvent("level_up");
        bare.SocialTrackEvent();
        bare.ReferralTrackEvent();
        bare.MetricsTrackeEvent("nothing");

        Assert.Equal(
            [
                "social event fb_mobile_purchase value none fb_description=Purchase AppEvent",
                "attribution event af_purchase af_currency=USD af_revenue=0.99 af_quantity=1",
                "analytics event level_up",
            ],
            calls.List);
        // The one captured line carries the social network's id, so it comes from the relay with
        // services, and the bare one logs nothing.
        Assert.Equal([AppEventsElement.ResultsLine + FakeSocial.Id], log.Lines);
    }

    [Fact]
    public void The_attribution_service_is_started_once_and_a_second_referral_made_by_a_later_load_removes_itself()
    {
        var attribution = new FakeAttribution(calls);
        var first = scene.CreateObject("Referral").AddComponent<ReferralInit>(r => r.Attribution = attribution);
        scene.CreateObject("Level").AddComponent<ATTInit>();
        host.Start();
        host.Step();
        Assert.Equal(["attribution init TesseraHouseKey0000001 org.tessera.puzzle", "attribution start"], calls.List);
        Assert.Same(first, ReferralInit.instance);

        ReferralInit? second = null;
        // The second referral gets the same fake, so if it started the service again, its calls
        // would raise the count checked at the end.
        host.Engine.LoadScene(s => second = s.CreateObject("Referral").AddComponent<ReferralInit>(r => r.Attribution = attribution));
        host.Step(3);

        Assert.True(first.IsAlive);
        Assert.False(second!.IsAlive);
        Assert.Same(first, ReferralInit.instance);
        // The Level object went with the old scene and one Referral root is left; the checks above
        // show that it is the first.
        Assert.Equal(["Referral"], scene.Roots.Select(r => r.Name));
        Assert.Equal(2, calls.List.Count);
    }

    [Fact]
    public void The_conversion_callbacks_log_through_the_service_with_their_tags_and_parse_what_they_receive()
    {
        var attribution = new FakeAttribution(calls);
        var referral = scene.CreateObject("Referral").AddComponent<ReferralInit>(r => r.Attribution = attribution);
        host.Start();
        calls.List.Clear();

        referral.onConversionDataSuccess("{\"a\":1}");
        referral.onConversionDataFail("no data");
        referral.onAppOpenAttribution("{\"b\":2}");
        referral.onAppOpenAttributionFailure("no link");

        // The success callbacks log the raw text before they parse it; the failure callbacks only
        // log.
        Assert.Equal(
            [
                "attribution log onConversionDataSuccess {\"a\":1}", "attribution parse {\"a\":1}",
                "attribution log onConversionDataFail no data",
                "attribution log onAppOpenAttribution {\"b\":2}", "attribution parse {\"b\":2}",
                "attribution log onAppOpenAttributionFailure no link",
            ],
            calls.List);
    }

    public static TheoryData<string> Checks => new() { "available", "missing", "faulted" };

    [Theory]
    [MemberData(nameof(Checks))]
    public async Task Analytics_collection_is_switched_on_after_the_dependency_check_whatever_it_found(string outcome)
    {
        // Any label but the first two gives a task that has already failed, while the two Task.Run
        // cases may still be running when the component asks.
        var analytics = new FakeAnalytics(calls)
        {
            Check = outcome switch
            {
                "available" => Task.Run(() => DependencyStatus.Available),
                "missing" => Task.Run(() => DependencyStatus.Missing),
                _ => Task.FromException<DependencyStatus>(new InvalidOperationException("no service")),
            },
        };
        var metrics = scene.CreateObject("Metrics").AddComponent<MetricsInit>(m => m.Analytics = analytics);
        host.Start();
        host.Step();

        // The check may finish on a pool thread after the steps, so the test waits for it. The
        // limit turns a hang into a failure, and awaiting rethrows a fault that the component let
        // through.
        await metrics.Started!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal(["analytics check", "analytics default app", "analytics collection True"], calls.List);
    }

    [Fact]
    public void The_leaderboards_are_held_per_saved_slot()
    {
        // Both lists are read by the integer value of DataGameMode, so their order must follow
        // that enum.
        Assert.Equal(7, ConstValue.ScoresIDGameModeAndroid.Count);
        Assert.Equal(7, ConstValue.ScoresIDGameModeIOS.Count);
        Assert.Equal(GameSvcIds.leaderboard_high_score_classic_mode_10x10, ConstValue.ScoresIDGameModeAndroid[(int)DataGameMode.CLASSIC_10X10]);
        Assert.Matches("^[A-Za-z0-9]{18}$", GameSvcIds.leaderboard_high_score_classic_mode_10x10);
        Assert.Equal("SCOREIDHEXA_IOS", ConstValue.ScoresIDGameModeIOS[(int)DataGameMode.HEXA]);
        Assert.Matches("^[A-Za-z0-9]{22}$", new ReferralInit().devKey);
    }

    /// <summary>What the fake services were asked, in order, as short lines.</summary>
    private sealed class Calls
    {
        public List<string> List { get; } = new();

        public void Add(string call)
        {
            // Analytics calls may come from a pool thread. Tests read List without the lock, so
            // they must do so only once the calls are over.
            lock (List)
            {
                List.Add(call);
            }
        }
    }

    private sealed class FakeSocial(Calls calls) : ISocialNetwork
    {
        public const string Id = "social-42";

        public string AppId => Id;

        public bool IsInitialized { get; set; }

        public void Initialize(Action onInitialized)
        {
            calls.Add("initialize");
            // Set before the callback, so code run from it already sees an initialized network.
            IsInitialized = true;
            onInitialized();
        }

        public void ActivateApp() => calls.Add("activate");

        /// <summary>
        /// A null value is written as none, and the parameters follow in the dictionary's own
        /// order, as key=value pairs with a space between.
        /// </summary>
        public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
            calls.Add($"social event {name} value {valueToSum?.ToString() ?? "none"} {string.Join(' ', parameters.Select(p => $"{p.Key}={p.Value}"))}");
    }

    private sealed class FakeAttribution(Calls calls) : IAttribution
    {
        /// <summary>
        /// The listener is not kept, so the fake never calls back; the conversion test calls the
        /// referral's methods itself.
        /// </summary>
        public void Initialize(string developerKey, string appId, IConversionListener listener) => calls.Add($"attribution init {developerKey} {appId}");

        public void Start() => calls.Add("attribution start");

        public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
            calls.Add($"attribution event {name} {string.Join(' ', values.Select(p => $"{p.Key}={p.Value}"))}");

        public void Log(string tag, string message) => calls.Add($"attribution log {tag} {message}");

        public IReadOnlyDictionary<string, object> ParseData(string text)
        {
            calls.Add($"attribution parse {text}");
            return new Dictionary<string, object>();
        }
    }

    private sealed class FakeAnalytics(Calls calls) : IAnalytics, IAnalyticsApp
    {
        public Task<DependencyStatus> Check { get; init; } = Task.FromResult(DependencyStatus.Available);

        /// <summary>
        /// Reading the property counts as a call and is listed. It returns the fake itself, so the
        /// collection switch is written to the same list.
        /// </summary>
        public IAnalyticsApp DefaultApp
        {
            get
            {
                calls.Add("analytics default app");
                return this;
            }
        }

        public Task<DependencyStatus> CheckDependencies()
        {
            // Listed before the task is returned, so the line is there even when the check fails.
            calls.Add("analytics check");
            return Check;
        }

        public void LogEvent(string name) => calls.Add($"analytics event {name}");

        public void SetCollectionEnabled(bool enabled) => calls.Add($"analytics collection {enabled}");
    }
}

/*
 * Plays the ad platform for tests: interstitial and rewarded loads are recorded, then finished
 * through one shared path that hands the caller a new fake ad or an error. The ads made are kept
 * in public lists, where a test picks one up and raises its events by hand. Rewarded ads and
 * interstitials refer back to the service and read its switches at the time of each call, so a
 * switch changed later also affects ads already loaded. Banners have no such link and keep only
 * their own state.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests;

/// <summary>
/// An advertising service the test drives. Loads finish at once (or when <see cref="FinishLoads"/> is called, with
/// <see cref="DeferLoads"/>); whether the rewarded ad and the interstitial can be shown is the test's to say. A
/// shown rewarded ad is, by default, earned and closed at once; with <see cref="ManualShows"/> the test earns and
/// closes it itself; with a <see cref="Stage"/> it is the game's house card, earned from a worker thread.
/// </summary>
internal sealed class FakeAdvertising : IAdvertising
{
    /// <summary>
    /// Holds finishing steps, not results: success or failure is decided when a step runs, by the
    /// value FailLoads has then.
    /// </summary>
    private readonly List<Action> pendingLoads = new();

    public bool IsRewardedReady { get; set; }

    public bool IsInterstitialReady { get; set; }

    public bool DeferLoads { get; set; }

    public bool FailLoads { get; set; }

    /// <summary>
    /// Consulted only when Stage is null, since a rewarded show tests the stage first.
    /// </summary>
    public bool ManualShows { get; set; }

    /// <summary>Where rewarded ads are shown as cards, as the desktop's house ads do.</summary>
    public IAdStage? Stage { get; set; }

    public int Initializations { get; private set; }

    /// <summary>Every call the service received, in order, as short lines (a test may share the list).</summary>
    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// Stays null until the game sets it, so a test can tell never set from set to false; a stage
    /// is given false for null.
    /// </summary>
    public bool? PauseApp { get; private set; }

    /// <summary>
    /// Filled when a load is asked for, so deferred and failed loads count here too, while Rewarded
    /// and Interstitials grow only on success.
    /// </summary>
    public List<(AdFormat Format, string UnitId, AdRequest Request)> Loads { get; } = new();

    public List<FakeRewarded> Rewarded { get; } = new();

    public List<FakeInterstitial> Interstitials { get; } = new();

    public List<FakeBanner> Banners { get; } = new();

    /// <summary>
    /// Puts the format's name in lower case after a fixed prefix: AdFormat.Rewarded gives
    /// fake-test-rewarded.
    /// </summary>
    public static string TestUnit(AdFormat format) => "fake-test-" + format.ToString().ToLowerInvariant();

    public void Initialize(Action onDone)
    {
        Initializations++;
        Journal.Add("initialize");
        onDone();
    }

    public void SetPauseAppWhileAdShows(bool pause)
    {
        PauseApp = pause;
        Journal.Add($"pause app {pause}");
    }

    public string TestUnitId(AdFormat format) => TestUnit(format);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(unitId, position);
        Banners.Add(banner);
        Journal.Add("create banner");
        return banner;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.Interstitial, unitId, request, () =>
        {
            // The ad is listed before the callback runs, so code called from onLoaded already
            // finds it in Interstitials.
            var ad = new FakeInterstitial(this);
            Interstitials.Add(ad);
            onLoaded(ad, null);
        }, error => onLoaded(null, error));

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(AdFormat.Rewarded, unitId, request, () =>
        {
            var ad = new FakeRewarded(this);
            Rewarded.Add(ad);
            onLoaded(ad, null);
        }, error => onLoaded(null, error));

    /// <summary>Finishes the loads waiting, in order.</summary>
    public void FinishLoads()
    {
        // The queue is copied and emptied first because a callback may ask for another load. With
        // DeferLoads still set, that load joins the queue and waits for the next FinishLoads;
        // looping over the live list would throw once it changed.
        var due = pendingLoads.ToArray();
        pendingLoads.Clear();
        foreach (var load in due)
        {
            load();
        }
    }

    /// <summary>
    /// Records the request, then runs Finish now or queues it. A finished load calls exactly one of
    /// succeed and fail.
    /// </summary>
    private void Load(AdFormat format, string unitId, AdRequest request, Action succeed, Action<AdError> fail)
    {
        Loads.Add((format, unitId, request));
        Journal.Add($"load {format}");
        void Finish()
        {
            if (FailLoads)
            {
                fail(new AdError(3, "no fill"));
            }
            else
            {
                succeed();
            }
        }

        if (DeferLoads)
        {
            pendingLoads.Add(Finish);
        }
        else
        {
            Finish();
        }
    }

    internal sealed class FakeRewarded : IRewardedAd
    {
        private readonly FakeAdvertising service;
        /// <summary>
        /// Set only by a manual show, so Earn does nothing before one.
        /// </summary>
        private Action<AdReward>? onReward;

        public FakeRewarded(FakeAdvertising service)
        {
            this.service = service;
        }

        public AdResponse Response { get; } = new("fake", "rewarded");

        public bool Shown { get; private set; }

        public event Action<AdValue>? Paid;

        public event Action? ImpressionRecorded;

        public event Action? Clicked;

        public event Action? FullScreenOpened;

        public event Action? FullScreenClosed;

        public event Action<AdError>? FullScreenFailed;

        /// <summary>
        /// Shown is never reset, so after one show the ad is used up and a new load is needed.
        /// </summary>
        public bool CanShow() => service.IsRewardedReady && !Shown;

        /// <summary>
        /// Does not ask CanShow itself; that is left to the caller. The opened, impression and paid
        /// events come in that order, before the reward, in all three ways of showing.
        /// </summary>
        public void Show(Action<AdReward> reward)
        {
            Shown = true;
            FullScreenOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(1500, "EUR"));
            if (service.Stage is { } stage)
            {
                // The reward is queued to the thread pool while closing is left to the stage, so
                // the two have no fixed order and the reward arrives on another thread.
                stage.ShowRewarded(5f, service.PauseApp ?? false, () => ThreadPool.QueueUserWorkItem(_ => reward(new AdReward("life", 1))), Close);
            }
            else if (service.ManualShows)
            {
                onReward = reward;
            }
            else
            {
                reward(new AdReward("life", 1));
                Close();
            }
        }

        /// <summary>The reward callback, made where the test makes it (another thread, say).</summary>
        public void Earn() => onReward?.Invoke(new AdReward("life", 1));

        public void Close() => FullScreenClosed?.Invoke();

        public void Click() => Clicked?.Invoke();

        public void FailToOpen() => FullScreenFailed?.Invoke(new AdError(7, "could not open"));

        public void Destroy()
        {
        }
    }

    internal sealed class FakeInterstitial : IInterstitialAd
    {
        private readonly FakeAdvertising service;

        public FakeInterstitial(FakeAdvertising service)
        {
            this.service = service;
        }

        public AdResponse Response { get; } = new("fake", "interstitial");

        public int Shows { get; private set; }

        public bool Destroyed { get; private set; }

        public event Action<AdValue>? Paid;

        public event Action? ImpressionRecorded;

        public event Action? Clicked;

        public event Action? FullScreenOpened;

        public event Action? FullScreenClosed;

        public event Action<AdError>? FullScreenFailed;

        public bool CanShow() => service.IsInterstitialReady && Shows == 0 && !Destroyed;

        /// <summary>
        /// The ad stays open until the test calls Close; impression and payment are raised only by
        /// RaiseAll.
        /// </summary>
        public void Show()
        {
            Shows++;
            FullScreenOpened?.Invoke();
        }

        public void Close() => FullScreenClosed?.Invoke();

        public void Destroy() => Destroyed = true;

        internal void RaiseAll()
        {
            Paid?.Invoke(new AdValue(1, "EUR"));
            ImpressionRecorded?.Invoke();
            Clicked?.Invoke();
            FullScreenFailed?.Invoke(new AdError(1, "x"));
        }
    }

    internal sealed class FakeBanner : IBannerAd
    {
        public FakeBanner(string unitId, AdPosition position)
        {
            UnitId = unitId;
            Position = position;
        }

        public string UnitId { get; }

        public AdPosition Position { get; }

        public List<AdRequest> LoadRequests { get; } = new();

        /// <summary>
        /// Null means that neither Show nor Hide has been called yet, which differs from hidden.
        /// </summary>
        public bool? Visible { get; private set; }

        public bool Destroyed { get; private set; }

        public event Action<AdResponse>? Loaded;

        public event Action<AdError>? LoadFailed;

        public event Action<AdValue>? Paid;

        public event Action? ImpressionRecorded;

        public event Action? Clicked;

        public event Action? FullScreenOpened;

        public event Action? FullScreenClosed;

        /// <summary>
        /// Succeeds at once whatever DeferLoads and FailLoads say, so a handler must be on Loaded
        /// before the call. A failure comes only from RaiseOthers.
        /// </summary>
        public void Load(AdRequest request)
        {
            LoadRequests.Add(request);
            Loaded?.Invoke(new AdResponse("fake", "banner"));
        }

        public void Show() => Visible = true;

        public void Hide() => Visible = false;

        public void Destroy() => Destroyed = true;

        public void Open() => FullScreenOpened?.Invoke();

        internal void RaiseOthers()
        {
            LoadFailed?.Invoke(new AdError(2, "y"));
            Paid?.Invoke(new AdValue(2, "EUR"));
            ImpressionRecorded?.Invoke();
            Clicked?.Invoke();
            FullScreenClosed?.Invoke();
        }
    }
}

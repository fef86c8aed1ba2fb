using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The game's one advertising facade: a banner at the bottom, an interstitial when a game ends and rewarded ads
/// whose reward runs the caller's action (the second chance, booster top-ups). It starts the advertising service
/// and the consent step before its first frame and requests every format at once. The service may report from
/// another thread: the reward callback only raises a flag, and the action runs on the game's thread in the next
/// frame. Without a service (<see cref="Advertising"/> null) no ad is ever ready and nothing is shown.
/// </summary>
public sealed class AdNetworkScript : MonoHandler
{
    /// <summary>The one keyword of interstitial and rewarded requests.</summary>
    public const string SampleKeyword = "block puzzle";

    public const string InterstitialNotReadyLine = "Interstitial is not ready yet";

    public static AdNetworkScript? instance;

    /// <summary>The one banner; it outlives the facade, so a facade made later finds it.</summary>
    public static IBannerAd? bannerView;

    private static string outputMessage = "";

    public IInterstitialAd? interstitial;

    public IRewardedAd? rewardBasedVideo;

    public AdPosition bannerPosition;

    // The ad network's ids; empty ids load the service's test units. Only the Android unit ids are read.
    public string APP_ANDROID_ID = "";
    public string Adnet_Banner_ANDROID_ID = "";
    public string Adnet_Interstitial_ANDROID_ID = "";
    public string Adnet_Reward_ANDROID_ID = "";
    public string APP_IOS_ID = "";
    public string Adnet_Banner_IOS_ID = "";
    public string Adnet_Interstitial_IOS_ID = "";
    public string Adnet_Reward_IOS_ID = "";

    /// <summary>Draw the developer overlay in the GUI pass.</summary>
    public bool showGUI;

    /// <summary>Show the banner at start-up; otherwise it is created hidden.</summary>
    public bool showBanner;

    private Action? rewardVideoAction;

    // Written by the reward callback, which may come from the service's own thread.
    private volatile bool isUpdate;

    /// <summary>Busy once a reward came in (possibly from another thread): its action runs in the next frame.</summary>
    public override bool IsIdle => !isUpdate;

    private bool started;
    private float fpsDelta = 1f / 60f;
    private int fpsShown = -1;
    private string fpsText = "";

    /// <summary>The advertising service; none where the platform has none.</summary>
    public IAdvertising? Advertising
    {
        get;
        set
        {
            field = value;

            // A service given after start-up (as tests do) is asked for ads at once; the old one's are dropped.
            if (started && value != null)
            {
                interstitial = null;
                rewardBasedVideo = null;
                RequestVideo();
            }
        }
    }

    /// <summary>The consent service; without one ads are requested as they are.</summary>
    public IConsent? Consent { get; set; }

    /// <summary>The overlay's message line.</summary>
    public static string OutputMessage
    {
        set => outputMessage = value ?? "";
    }

    /// <summary>The overlay's message line as it stands.</summary>
    public static string CurrentOutputMessage => outputMessage;

    /// <summary>The reward earned and its action not run yet (tests look).</summary>
    public bool RewardPending => isUpdate;

    /// <summary>A rewarded ad is held and can be shown now.</summary>
    public bool CheckRewardBasedVideo() => rewardBasedVideo != null && rewardBasedVideo.CanShow();

    /// <summary>
    /// Shows the held rewarded ad if it can be shown; the action runs once, on the game's thread, in the frame after
    /// the reward. With no ad ready nothing happens at all.
    /// </summary>
    public void ShowRewardBasedVideo(Action? action)
    {
        var ad = rewardBasedVideo;
        if (ad == null || !ad.CanShow())
        {
            return;
        }

        rewardVideoAction = action;
        ad.Show(_ => isUpdate = true);
    }

    /// <summary>Shows the held interstitial and requests the next one at once; otherwise says it is not ready.</summary>
    public void ShowInterstitial()
    {
        var ad = interstitial;
        if (ad != null && ad.CanShow())
        {
            ad.Show();
            RequestInterstitial();
            return;
        }

        Log.Info(InterstitialNotReadyLine);
    }

    /// <summary>Both requests, the interstitial first.</summary>
    public void RequestVideo()
    {
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    public void VisbileBanner(bool visible)
    {
        if (bannerView == null)
        {
            return;
        }

        if (visible)
        {
            bannerView.Show();
        }
        else
        {
            bannerView.Hide();
        }
    }

    public void RequestInterstitial()
    {
        var service = Advertising;
        if (service == null)
        {
            return;
        }

        service.LoadInterstitial(UnitId(service, AdFormat.Interstitial, Adnet_Interstitial_ANDROID_ID), NewRequest(keyword: true), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }

            Line("Interstitial ad loaded with response : " + ad.Response);
            interstitial = ad;
            ad.Paid += value => Line(Paid("Interstitial ad paid {0} {1}.", value));
            ad.ImpressionRecorded += () => Line("Interstitial ad recorded an impression.");
            ad.Clicked += () => Line("Interstitial ad was clicked.");
            ad.FullScreenOpened += () => Line("Interstitial ad full screen content opened.");
            ad.FullScreenClosed += () => Line("Interstitial ad full screen content closed.");
            ad.FullScreenFailed += e => Error("Interstitial ad failed to open full screen content with error : " + e);
        });
    }

    public void RequestRewardBasedVideo()
    {
        var service = Advertising;
        if (service == null || rewardBasedVideo != null)
        {
            return;
        }

        service.LoadRewarded(UnitId(service, AdFormat.Rewarded, Adnet_Reward_ANDROID_ID), NewRequest(keyword: true), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }

            Line("Rewarded ad loaded with response : " + ad.Response);
            rewardBasedVideo = ad;
            ad.Paid += value => Line(Paid("Rewarded ad paid {0} {1}.", value));
            ad.ImpressionRecorded += () => Line("Rewarded ad recorded an impression.");
            ad.Clicked += () => Line("Rewarded ad was clicked.");
            ad.FullScreenOpened += () => Line("Rewarded ad full screen content opened.");
            ad.FullScreenClosed += () =>
            {
                Line("Rewarded ad full screen content closed.");
                DropRewarded(ad);
                RequestRewardBasedVideo();
            };
            ad.FullScreenFailed += e =>
            {
                Error("Rewarded ad failed to open full screen content with error : " + e);
                DropRewarded(ad);
                RequestRewardBasedVideo();
            };
        });
    }

    /// <summary>Destroys the banner there is, then creates and loads a new one at the bottom.</summary>
    public void RequestBanner()
    {
        var service = Advertising;
        if (service == null)
        {
            return;
        }

        DestroyBanner();
        bannerPosition = AdPosition.Bottom;
        var banner = service.CreateBanner(UnitId(service, AdFormat.Banner, Adnet_Banner_ANDROID_ID), AdSize.Banner, bannerPosition);
        bannerView = banner;
        banner.Loaded += response => Line("Banner view loaded an ad with response : " + response);
        banner.LoadFailed += e => Error("Banner view failed to load an ad with error : " + e);
        banner.Paid += value => Line(Paid("Banner view paid {0} {1}.", value));
        banner.ImpressionRecorded += () => Line("Banner view recorded an impression.");
        banner.Clicked += () => Line("Banner view was clicked.");
        banner.FullScreenOpened += () =>
        {
            Line("Banner view full screen content opened.");
            RequestBanner();
        };
        banner.FullScreenClosed += () =>
        {
            Line("Banner view full screen content closed.");
            RequestBanner();
        };
        banner.Load(NewRequest(keyword: false));
    }

    public void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    /// <summary>The unit id of a format: the configured one, or the service's test unit when it is empty.</summary>
    public static string UnitId(IAdvertising service, AdFormat format, string configured) =>
        configured.Length > 0 ? configured : service.TestUnitId(format);

    protected override void OnFirstFrame()
    {
        started = true;
        var service = Advertising;
        if (service != null)
        {
            service.Initialize(static () => { });
            service.SetPauseAppWhileAdShows(true);
            Consent?.RequestUpdate(false, OnConsentUpdated);
            if (bannerView == null)
            {
                RequestBanner();
            }

            VisbileBanner(showBanner);
            RequestRewardBasedVideo();
            RequestInterstitial();
        }

        instance = this;
    }

    protected override void OnFrame()
    {
        // The frame time the overlay shows, smoothed over a few frames.
        fpsDelta += (Time.UnscaledDeltaTime - fpsDelta) * 0.1f;
        if (!isUpdate)
        {
            return;
        }

        var action = rewardVideoAction;
        rewardVideoAction = null;
        isUpdate = false;
        action?.Invoke();
    }

    protected override void OnDebugGui(DebugGui gui)
    {
        if (!showGUI)
        {
            return;
        }

        float w = gui.Width;
        float h = gui.Height;
        gui.Label(new Rect(0f, 0f, w, h), FpsText(), (int)(h * 0.06f), new Color(0f, 0f, 0.5f, 1f), DebugGuiAlignment.LowerRight);

        int fontSize = (int)(w * 0.035f);
        float width = w * 0.35f;
        float height = h * 0.15f;
        float left = w * 0.1f;
        float right = w * 0.55f;
        if (gui.Button(new Rect(left, h * 0.05f, width, height), "Request\nBanner", fontSize))
        {
            RequestBanner();
        }

        if (gui.Button(new Rect(left, h * 0.225f, width, height), "Destroy\nBanner", fontSize))
        {
            DestroyBanner();
        }

        if (gui.Button(new Rect(left, h * 0.4f, width, height), "Request\nInterstitial", fontSize))
        {
            RequestInterstitial();
        }

        if (gui.Button(new Rect(left, h * 0.575f, width, height), "Show\nInterstitial", fontSize))
        {
            ShowInterstitial();
        }

        if (gui.Button(new Rect(left, h * 0.75f, width, height), "Destroy\nInterstitial", fontSize))
        {
            DestroyInterstitial();
        }

        if (gui.Button(new Rect(right, h * 0.05f, width, height), "Request\nRewarded Video", fontSize))
        {
            RequestRewardBasedVideo();
        }

        if (gui.Button(new Rect(right, h * 0.225f, width, height), "Show\nRewarded Video", fontSize))
        {
            ShowRewardBasedVideo(null);
        }

        gui.Label(new Rect(right, h * 0.925f, width, h * 0.05f), outputMessage, fontSize, Color.White);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void OnConsentUpdated(string? error)
    {
        if (error != null)
        {
            Log.Error(error);
            return;
        }

        var consent = Consent;
        consent?.ShowFormIfRequired(formError =>
        {
            if (formError != null)
            {
                Log.Error(formError);
                return;
            }

            if (consent.CanRequestAds)
            {
                Advertising?.Initialize(static () => { });
            }
        });
    }

    private void DropRewarded(IRewardedAd ad)
    {
        if (rewardBasedVideo == ad)
        {
            rewardBasedVideo = null;
        }
    }

    private string FpsText()
    {
        int fps = fpsDelta > 0f ? (int)MathF.Round(1f / fpsDelta) : 0;
        if (fps != fpsShown)
        {
            fpsShown = fps;
            fpsText = string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", fps);
        }

        return fpsText;
    }

    private static AdRequest NewRequest(bool keyword)
    {
        var request = new AdRequest();
        if (keyword)
        {
            request.Keywords.Add(SampleKeyword);
        }

        return request;
    }

    private static string Paid(string format, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, format, value.Micros, value.CurrencyCode);

    // Event lines also become the overlay's message; they may be written from the service's thread.
    private static void Line(string text)
    {
        outputMessage = text;
        Log.Info(text);
    }

    private static void Error(string text)
    {
        outputMessage = text;
        Log.Error(text);
    }
}

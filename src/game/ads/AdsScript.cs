// The game's advertising: a banner at the top whenever an AdsScript starts, a preloaded
// interstitial, and the full-screen ad with fallback that the end of a level asks for.
// instance outlives its scene: the ad objects it holds belong to the clients, not the scene.
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;

namespace Velmo.Game.Ads;

/// <summary>
/// Requests, shows and reloads banner, interstitial and rewarded-video ads through the platform's
/// ad clients. Awake hands over the house campaigns, then Start publishes the component as
/// instance, initialises both networks, requests a banner and an interstitial, and subscribes to
/// the rewarded video's events. After that other code drives it through the public methods.
/// Full-screen ads need a load before they can be shown, so a show method that finds nothing ready
/// requests an ad for a later call.
/// </summary>
public sealed class AdsScript : Component
{
    private BannerView? bannerView;
    public InterstitialAd? interstitial;
    private RewardBasedVideoAd? rewardBasedVideo;
    private static string outputMessage = "";
    // The deployment's ids, taken when the component is created.
    private readonly string appId = AdIds.AppId;
    private readonly string BannerId = AdIds.BannerId;
    private readonly string InterstitialId = AdIds.InterstitialId;
    private readonly string RewardedVideoId = AdIds.RewardedVideoId;
    private readonly string VideoNetworkId = AdIds.VideoNetworkId;
    /// <summary>
    /// Static, so these values carry over from one scene to the next.
    /// </summary>
    public static int AdsCounter;
    public static int loadingAdsCounter;
    public static bool videoFinishedForCoins;
    public static bool videoFinishedForlvlUnlock;
    public static bool ResumedSkipVideo;
    public static AdsScript? instance;

    public static string OutputMessage
    {
        set => outputMessage = value;
    }

    /// <summary>
    /// Runs before Start, so the campaigns are in place before this component makes its first ad
    /// request.
    /// </summary>
    protected override void Awake() => HouseAds.Campaigns = AdIds.HouseCampaigns;

    protected override void Start()
    {
        // Set here and not in Awake, so instance is null until the first Start has run; each later
        // AdsScript that starts takes the place over.
        instance = this;
        MobileAds.Initialize(appId);
        RequestSmallBanner();
        RequestInterstitial();
        Advertisement.Initialize(VideoNetworkId, true);
        // Start only subscribes to the shared video object and loads nothing into it. A rewarded
        // video becomes available after RequestRewardBasedVideo or ShowRewardBasedVideo has asked
        // for one.
        rewardBasedVideo = RewardBasedVideoAd.Instance;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>A full-screen ad: the video network's if one is ready, else the loaded interstitial, else a new request.</summary>
    public void Winner()
    {
        if (Advertisement.IsReady())
        {
            Advertisement.Show();
            return;
        }
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }
        // Nothing appears on this call; the request gives a later one something to show. The
        // interstitial shown above is not reloaded there, so once it stops reporting itself as
        // loaded, a later call without a ready video ends up here.
        RequestInterstitial();
    }

    /// <summary>
    /// Goes through the same choice as Winner, as pause does, so a change to the order there
    /// affects all three.
    /// </summary>
    public void Losser() => Winner();

    public void pause() => Winner();

    public void RequestSmallBanner()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView.Show();
            Debug.Log("Null tha banner 2");
            bannerView.LoadAd(CreateAdRequest());
            return;
        }
        Debug.Log("Null tha banner");
        bannerView = new BannerView(BannerId, AdSize.Banner, AdPosition.Top);
        bannerView.Show();
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RequestMediumBanner()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView.LoadAd(CreateAdRequest());
            return;
        }
        bannerView = new BannerView(BannerId, AdSize.MediumRectangle, AdPosition.BottomRight);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RemoveAllBanner()
    {
        // Without a banner there is nothing to remove. The field keeps its view after Destroy, so
        // a later banner request takes the branch for an existing view.
        if (bannerView == null) return;
        bannerView.Hide();
        bannerView.Destroy();
    }

    public void RequestInterstitial()
    {
        // Puts a new object in the field each time, so an interstitial still loading in the old
        // one can no longer be reached from here.
        interstitial = new InterstitialAd(InterstitialId);
        interstitial.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            // Unlike Winner, this loads the next ad into the same object right after showing, to
            // have it ready for the next call.
            interstitial.LoadAd(CreateAdRequest());
            return;
        }
        // With no interstitial object yet, only the log line happens; RequestInterstitial is what
        // creates one.
        interstitial?.LoadAd(CreateAdRequest());
        Debug.Log("Interstitial is not ready yet");
    }

    public void RequestRewardBasedVideo() => RewardBasedVideoAd.Instance.LoadAd(CreateAdRequest(), RewardedVideoId);

    public void ShowRewardBasedVideo()
    {
        var video = RewardBasedVideoAd.Instance;
        if (video.IsLoaded())
        {
            // Shows the loaded video and asks for the next at once. When none is loaded, the call
            // shows nothing and only starts a load.
            video.Show();
            video.LoadAd(CreateAdRequest(), RewardedVideoId);
            return;
        }
        video.LoadAd(CreateAdRequest(), RewardedVideoId);
        Debug.Log("Reward based video ad is not ready yet");
    }

    /// <summary>
    /// Each load gets a fresh request built without any options.
    /// </summary>
    private AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoLoaded event received");

    /// <summary>
    /// Logs the reason and does not retry; the next attempt comes with the next request or show
    /// call.
    /// </summary>
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) { }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoLeftApplication event received");
}

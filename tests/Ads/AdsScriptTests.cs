/*
 * Runs AdsScript on the test host against the house ads, and pins down which requests it makes, in
 * what order, and what reaches the screen. A test gets its component from StartAds, which includes
 * the start step's requests, or from UnstartedAds, which leaves them out. It then moves time on
 * with Host.Step or Host.StepSeconds until the wanted ads are loaded, calls an operation, and
 * reads the result from HouseAds.Calls, the Debug log and the overlay's objects. Whether an ad is
 * ready depends on the time stepped so far, so the waits decide which branch an operation takes.
 */
using System.Reflection;
using Velmo.Game.Ads;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

public sealed class AdsScriptTests : GameTest
{
    private const int SceneWithAds = 10, SceneWithoutAds = 11;

    public AdsScriptTests()
    {
        SceneRegistry.Register(SceneWithAds, "adsScene", () => new GameObject("AdsScript").AddComponent<AdsScript>());
        SceneRegistry.Register(SceneWithoutAds, "noAdsScene", () => new GameObject("nothing"));
    }

    public override void Dispose()
    {
        // The offline switch is static, so it would stay on for later tests if the one that sets
        // it did not have it put back here.
        AdNetwork.Offline = false;
        base.Dispose();
    }

    /// <summary>
    /// Loading only builds the scene; the step after it lets the component start, so the banner,
    /// interstitial and video network calls are already logged when this returns.
    /// </summary>
    private AdsScript StartAds()
    {
        Host.Load("adsScene");
        Host.Step();
        return AdsScript.instance!;
    }

    // An ad component that never starts: its operations alone, without its start step's requests.
    private AdsScript UnstartedAds()
    {
        Host.Load("noAdsScene");
        var go = new GameObject("ads");
        // The object is switched off before the component is added; in the other order the
        // component could start and log requests of its own.
        go.SetActive(false);
        return go.AddComponent<AdsScript>();
    }

    /// <summary>
    /// Reads a private field by its name: renaming bannerView in AdsScript still compiles, but
    /// GetField then returns null and the tests calling this fail with a null reference.
    /// </summary>
    private static BannerView? Banner(AdsScript ads) =>
        (BannerView?)typeof(AdsScript).GetField("bannerView", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(ads);

    private static int Count(string prefix) => HouseAds.Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The space after the type name matters to Count: it matches the entry logged when an
    /// interstitial is created, but not "InterstitialAd.LoadAd", where a dot follows. Counting this
    /// prefix therefore counts new objects, not loads.
    /// </summary>
    private static string Interstitial => "InterstitialAd " + AdIds.InterstitialId;

    [Fact]
    public void Start_initialises_both_clients_asks_for_a_top_banner_and_one_interstitial_and_no_video()
    {
        var ads = StartAds();
        // Compares the whole log, so an extra, missing or reordered call fails. The banner is
        // shown before it is loaded, and the absence of a rewarded video entry proves that
        // starting requests none.
        Assert.Equal(new[]
        {
            "MobileAds.Initialize " + AdIds.AppId,
            $"BannerView {AdIds.BannerId} 320x50 Top",
            "BannerView.Show " + AdIds.BannerId,
            "BannerView.LoadAd " + AdIds.BannerId,
            Interstitial,
            "InterstitialAd.LoadAd " + AdIds.InterstitialId,
            $"Advertisement.Initialize {AdIds.VideoNetworkId} testMode=true",
        }, HouseAds.Calls);
        Assert.Equal(1, Debug.Count("Null tha banner"));
        Assert.Same(ads, AdsScript.instance);
        Assert.False(RewardBasedVideoAd.Instance.IsLoaded());
    }

    [Fact]
    public void The_banner_shows_at_the_top_once_loaded()
    {
        var ads = StartAds();
        // The banner has been requested by now but has not loaded, so nothing is drawn yet; the
        // 0.6 seconds that follow are enough for it.
        Assert.Null(Host.Find("adBanner"));
        Host.StepSeconds(0.6f);
        Assert.True(Banner(ads)!.IsShowing);
        Assert.True(Host.Get("AdOverlay/adContent/adBanner").activeInHierarchy);
        var rt = Host.Get("AdOverlay/adContent/adBanner").GetComponent<RectTransform>()!;
        Assert.Equal(Ui.Top, rt.anchor);
        Assert.Equal(new System.Numerics.Vector2(320, 50), rt.sizeDelta);
    }

    [Fact]
    public void Banners_of_earlier_scenes_stay_up_but_only_the_newest_at_a_position_is_drawn()
    {
        StartAds();
        Host.Load("adsScene");
        Host.Step();
        Host.StepSeconds(1f);
        // Two starts create two banners, as the log shows, yet the next check finds a single drawn
        // object, because both sit at the top.
        Assert.Equal(2, HouseAds.Calls.Count(c => c.StartsWith("BannerView " + AdIds.BannerId)));
        Assert.Single(Host.Runtime.Objects, o => o.name == "adBanner");
    }

    [Fact]
    public void Winner_prefers_the_ready_video_and_leaves_the_interstitial_loaded()
    {
        var ads = StartAds();
        // Waits long enough for both kinds of ad to be ready, which the two checks below confirm;
        // otherwise Winner would have no choice to make.
        Host.StepSeconds(HouseAds.VideoReadySeconds + 0.5f);
        var loaded = ads.interstitial!;
        Assert.True(Advertisement.IsReady());
        Assert.True(loaded.IsLoaded());

        ads.Winner();

        Assert.Equal("Video", HouseAds.FullScreenKindShowing);
        Assert.Same(loaded, ads.interstitial);
        Assert.True(loaded.IsLoaded());
        Assert.Equal(1, Count(Interstitial));
    }

    /// <summary>
    /// These are method names looked up by reflection, so they must match the spelling in AdsScript
    /// exactly, "Losser" and the lower-case "pause" included.
    /// </summary>
    public static TheoryData<string> FullScreenCalls() => new() { "Winner", "Losser", "pause" };

    /// <summary>
    /// GetMethod without flags finds public methods only. An exception thrown inside the operation
    /// arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Call(AdsScript ads, string op) => typeof(AdsScript).GetMethod(op)!.Invoke(ads, null);

    [Theory]
    [MemberData(nameof(FullScreenCalls))]
    public void With_nothing_ready_it_shows_nothing_and_requests_a_new_interstitial(string op)
    {
        var ads = StartAds();
        var first = ads.interstitial;
        Call(ads, op);
        Host.Step();
        Assert.False(HouseAds.FullScreenShowing);
        Assert.NotSame(first, ads.interstitial);
        // One creation comes from the start step and the second from the operation, which replaces
        // the interstitial although the first is still loading.
        Assert.Equal(2, Count(Interstitial));
    }

    [Theory]
    [MemberData(nameof(FullScreenCalls))]
    public void A_shown_interstitial_is_not_replaced_until_a_later_call_finds_none_loaded(string op)
    {
        var ads = StartAds();
        // Long enough for the interstitial but still too early for the video, so the interstitial
        // is the one shown.
        Host.StepSeconds(HouseAds.InterstitialLoadSeconds + 0.2f);
        var shown = ads.interstitial;

        Call(ads, op);
        Host.Step();
        Assert.Equal("Interstitial", HouseAds.FullScreenKindShowing);
        Assert.Same(shown, ads.interstitial);
        Assert.Equal(1, Count(Interstitial));

        Host.Click("closeAd");
        Assert.False(HouseAds.FullScreenShowing);
        // Shows that neither closing the ad nor the passing of time requests another. The waits so
        // far must stay below HouseAds.VideoReadySeconds, or the Winner case would play the video
        // in the next call.
        Host.StepSeconds(3f);
        Assert.Equal(1, Count(Interstitial));

        Call(ads, op);
        Host.Step();
        Assert.False(HouseAds.FullScreenShowing);
        Assert.NotSame(shown, ads.interstitial);
        Assert.Equal(2, Count(Interstitial));
    }

    [Fact]
    public void ShowInterstitial_not_ready_reloads_the_same_object_and_says_so()
    {
        var ads = StartAds();
        var same = ads.interstitial;
        ads.ShowInterstitial();
        Assert.True(Debug.Contains("Interstitial is not ready yet"));
        Assert.Same(same, ads.interstitial);
        Assert.Equal(1, Count(Interstitial));
        // One load comes from the start step and one from this call; with the creation count still
        // 1, the same object was loaded twice.
        Assert.Equal(2, Count("InterstitialAd.LoadAd"));
    }

    [Fact]
    public void ShowInterstitial_when_loaded_shows_it_and_loads_it_again()
    {
        var ads = StartAds();
        Host.StepSeconds(2f);
        ads.ShowInterstitial();
        Host.Step();
        Assert.Equal("Interstitial", HouseAds.FullScreenKindShowing);
        Host.Click("closeAd");
        // Gives the reload time to finish. IsLoaded is then true again while the creation count
        // stays at 1, so a single object serves repeated showings.
        Host.StepSeconds(2f);
        Assert.True(ads.interstitial!.IsLoaded());
        Assert.Equal(1, Count(Interstitial));
    }

    [Fact]
    public void A_second_small_banner_request_destroys_the_banner_then_shows_and_loads_that_same_object()
    {
        var ads = StartAds();
        Host.StepSeconds(1f);
        var banner = Banner(ads)!;
        ads.RequestSmallBanner();
        Assert.True(Debug.Contains("Null tha banner 2"));
        Assert.Same(banner, Banner(ads));
        // The field keeps the destroyed banner, and the second request goes on using it: the
        // counts below rise to two shows and two loads with only one creation. After the next step
        // no banner is drawn.
        Assert.True(banner.IsDestroyed);
        Assert.Equal(1, Count("BannerView " + AdIds.BannerId));
        Assert.Equal(2, Count("BannerView.Show"));
        Assert.Equal(2, Count("BannerView.LoadAd"));
        Host.Step();
        Assert.Null(Host.Find("adBanner"));
    }

    [Fact]
    public void A_medium_banner_after_the_small_one_reloads_the_destroyed_small_one()
    {
        var ads = StartAds();
        var banner = Banner(ads)!;
        ads.RequestMediumBanner();
        Assert.Same(banner, Banner(ads));
        Assert.True(banner.IsDestroyed);
        Assert.Equal(AdSize.Banner, banner.Size);
        // A creation entry carries the size, as in "320x50" for the small banner, so the lack of
        // "300x250" proves that no medium banner was made. The show count of 1 is the start step's
        // own.
        Assert.DoesNotContain(HouseAds.Calls, c => c.Contains("300x250"));
        Assert.Equal(1, Count("BannerView.Show"));
    }

    [Fact]
    public void A_medium_rectangle_first_goes_bottom_right_and_shows_without_a_show_call()
    {
        // The component must not have started, since the small banner from its start step would be
        // reused instead of a medium one being created.
        var ads = UnstartedAds();
        ads.RequestMediumBanner();
        Host.StepSeconds(1f);
        var banner = Banner(ads)!;
        Assert.Equal(AdSize.MediumRectangle, banner.Size);
        Assert.Equal(AdPosition.BottomRight, banner.Position);
        Assert.Equal(0, Count("BannerView.Show"));
        Assert.True(banner.IsShowing);
    }

    [Fact]
    public void RemoveAllBanner_without_a_banner_does_nothing_and_with_one_hides_and_destroys_it()
    {
        var ads = UnstartedAds();
        ads.RemoveAllBanner();
        Assert.Empty(HouseAds.Calls);

        ads.RequestSmallBanner();
        ads.RemoveAllBanner();
        // The last two entries are enough, because the small banner request logged its own calls
        // before them. Hiding has to come before destroying.
        Assert.Equal(new[] { "BannerView.Hide " + AdIds.BannerId, "BannerView.Destroy " + AdIds.BannerId }, HouseAds.Calls.TakeLast(2));
        Assert.True(Banner(ads)!.IsDestroyed);
    }

    [Fact]
    public void Two_started_ad_components_log_every_rewarded_video_event_twice()
    {
        StartAds();
        Host.Load("adsScene");
        Host.Step();
        var ads = AdsScript.instance!;

        ads.RequestRewardBasedVideo();
        Host.StepSeconds(HouseAds.RewardedLoadSeconds + 0.1f);
        // Only one component asked for the video, but both listen to the shared
        // RewardBasedVideoAd.Instance, so one event gives two log lines. The first component still
        // listens after its scene has been replaced.
        Assert.Equal(2, Debug.Count("HandleRewardBasedVideoLoaded event received"));

        ads.ShowRewardBasedVideo();
        Assert.Equal(2, Debug.Count("HandleRewardBasedVideoOpened event received"));
        Assert.Equal(2, Debug.Count("HandleRewardBasedVideoStarted event received"));
        Host.Step();
        Host.Click("installAd");
        Assert.Equal(2, Debug.Count("HandleRewardBasedVideoLeftApplication event received"));
        Host.StepSeconds(HouseAds.RewardedPlaySeconds + 0.1f);
        // The rewarded ad stays up after its playing time and needs the click on closeAd, unlike
        // the video, which closes by itself.
        Assert.Equal("Rewarded", HouseAds.FullScreenKindShowing);
        Host.Click("closeAd");
        Assert.Equal(2, Debug.Count("HandleRewardBasedVideoClosed event received"));
    }

    [Fact]
    public void ShowRewardBasedVideo_not_loaded_loads_it_and_says_so()
    {
        var ads = StartAds();
        ads.ShowRewardBasedVideo();
        Assert.True(Debug.Contains("Reward based video ad is not ready yet"));
        Assert.Equal(1, Count("RewardBasedVideoAd.LoadAd " + AdIds.RewardedVideoId));
        Assert.False(HouseAds.FullScreenShowing);
    }

    [Fact]
    public void Offline_requests_are_made_and_logged_but_nothing_loads_or_shows()
    {
        // Set before the component starts, so that the start step's requests are made offline too.
        AdNetwork.Offline = true;
        var ads = StartAds();
        ads.RequestRewardBasedVideo();
        Host.StepSeconds(HouseAds.VideoReadySeconds + 3f);

        Assert.Contains(Debug.Lines, l => l.StartsWith("Ads: BannerView.LoadAd") && l.EndsWith("[offline]"));
        Assert.False(Advertisement.IsReady());
        Assert.False(ads.interstitial!.IsLoaded());
        Assert.False(Banner(ads)!.IsShowing);
        Assert.Contains(Debug.Lines, l => l.StartsWith("HandleRewardBasedVideoFailedToLoad event received with message: Network error"));
        ads.Winner();
        ads.ShowRewardBasedVideo();
        Host.Step();
        Assert.False(HouseAds.FullScreenShowing);
        Assert.Null(Host.Find("adFullScreen"));
        Assert.Null(Host.Find("adBanner"));
    }

    [Fact]
    public void The_video_plays_for_a_few_seconds_closes_itself_and_is_ready_again_later()
    {
        var ads = StartAds();
        Host.StepSeconds(HouseAds.VideoReadySeconds + 0.1f);
        ads.Winner();
        Host.Step();
        Assert.Equal("Video", HouseAds.FullScreenKindShowing);
        Assert.NotNull(Host.Find("adCountdown"));
        Host.StepSeconds(HouseAds.VideoPlaySeconds + 0.1f);
        Assert.False(HouseAds.FullScreenShowing);
        // Closing uses up the video; it becomes ready again only after
        // HouseAds.VideoReadyAgainSeconds, with no request from AdsScript in between.
        Assert.False(Advertisement.IsReady());
        Host.StepSeconds(HouseAds.VideoReadyAgainSeconds + 0.1f);
        Assert.True(Advertisement.IsReady());
    }

    [Fact]
    public void The_instance_and_its_ads_outlive_their_scene()
    {
        var ads = StartAds();
        Host.StepSeconds(2f);
        ads.Winner();
        Host.Step();
        Assert.True(Host.Get("closeAd").activeInHierarchy);

        Host.Load("noAdsScene");
        Host.Step();
        Assert.True(ads.IsDestroyed);
        // The static instance still refers to the destroyed component, whose operations keep
        // working, as the calls at the end show.
        Assert.Same(ads, AdsScript.instance);
        // The overlay is drawn again in the new scene: banner and full-screen ad both.
        Assert.True(Host.Get("AdOverlay/adContent/adFullScreen").activeInHierarchy);
        Assert.True(Host.Get("AdOverlay/adContent/adBanner").activeInHierarchy);
        Host.Click("closeAd");
        Assert.False(HouseAds.FullScreenShowing);

        // The interstitial has already been shown, so this call only requests a new one. Two
        // seconds later it is loaded, and the second call shows it.
        AdsScript.instance!.Winner();
        Host.StepSeconds(2f);
        AdsScript.instance!.Winner();
        Host.Step();
        Assert.Equal("Interstitial", HouseAds.FullScreenKindShowing);
    }

    [Fact]
    public void A_level_completed_in_a_scene_without_ads_is_served_by_the_last_started_ad_component()
    {
        var ads = StartAds();
        PlayFixture.Register();
        var contacts = ScriptedContacts.Install(Host);
        AppController.IsCareerMode = true;
        AppController.goToLevel = 0;
        Host.Load("velmoGamePlay");
        // The play scene brings its own AdsScript object. Removing it before the first step keeps
        // it from starting and taking over the instance.
        GameObject.Destroy(Host.Get("AdsScript"));
        Host.Step();
        // Time for the interstitial requested by the first scene's component to load, so that one
        // is ready when the level ends.
        Host.StepSeconds(2f);
        var player = GameObject.FindWithTag("Player")!;
        // Entering gates 0 and 1 in turn completes the level, which makes the game call the ad
        // instance.
        contacts.Enter(player, PlayFixture.LastWorld!.Gates[0]);
        contacts.Enter(player, PlayFixture.LastWorld!.Gates[1]);
        Host.StepSeconds(1f);

        Assert.Same(ads, AdsScript.instance);
        Assert.Equal("Interstitial", HouseAds.FullScreenKindShowing);
        Assert.True(Host.Get("levelComplete").activeInHierarchy);
    }
}

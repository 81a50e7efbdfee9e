// The house-ad network that stands in for both ad networks on the desktop.
//
// State lives in a session that belongs to the running runtime (one run of the program), so
// ads requested in one scene are still there in the next. What the player sees is drawn as
// retained UI on a canvas of its own, "AdOverlay", sorted over everything. The session puts
// that canvas into every scene as it loads (SceneManager.sceneLoaded); a ticker on it raises
// due events, ends finished videos and rebuilds the overlay's content when what is on show
// changes. A full-screen ad covers the screen with a button, so it takes the pointer while it
// is up; its close button is "closeAd" (the back key presses it).
using Velmo.Platform.Rendering;

namespace Velmo.Platform.Ads;

public static class HouseAds
{
    public const float BannerLoadSeconds = 0.5f;
    public const float InterstitialLoadSeconds = 1.5f;
    public const float RewardedLoadSeconds = 2f;
    /// <summary>The first video of the run is ready this long after the network starts.</summary>
    public const float VideoReadySeconds = 8f;
    /// <summary>After a video has been shown, the next is ready this long after it closed.</summary>
    public const float VideoReadyAgainSeconds = 45f;
    public const float VideoPlaySeconds = 5f;
    public const float RewardedPlaySeconds = 6f;
    public const int OverlaySortingOrder = 1000;

    private static IReadOnlyList<HouseAdCampaign> campaigns = new[]
    {
        new HouseAdCampaign("More games", "Free on the store", "", Color.FromBytes(56, 189, 248), Color.FromBytes(255, 183, 3)),
    };

    /// <summary>What the house ads promote, in turn; the game sets its own titles at start-up.</summary>
    public static IReadOnlyList<HouseAdCampaign> Campaigns
    {
        get => campaigns;
        set { if (value.Count > 0) campaigns = value; }
    }

    internal static HouseAdSession Session => Runtime.Current.Local(static rt => new HouseAdSession(rt));

    /// <summary>Whether a full-screen ad is up (it takes the pointer).</summary>
    public static bool FullScreenShowing => Runtime.HasCurrent && Session.Showing != null;

    /// <summary>The kind of the full-screen ad that is up, or null.</summary>
    public static string? FullScreenKindShowing => Runtime.HasCurrent ? Session.Showing?.Kind.ToString() : null;

    /// <summary>Every call made to the clients in this run, in order, as the log shows them.</summary>
    public static IReadOnlyList<string> Calls => Session.Calls;
}

/// <summary>One of the studio's titles as the house ads show it; its picture is drawn once at start-up.</summary>
public sealed class HouseAdCampaign
{
    private Texture2D? picture;

    public HouseAdCampaign(string title, string tagline, string link, Color primary, Color accent)
    {
        Title = title; Tagline = tagline; Link = link; Primary = primary; Accent = accent;
    }

    public string Title { get; }
    public string Tagline { get; }
    /// <summary>The store page opened by "Install"; only https links are ever opened.</summary>
    public string Link { get; }
    public Color Primary { get; }
    public Color Accent { get; }

    public Texture2D Picture => picture ??= HouseAdArt.Draw(this);
}

internal enum FullScreenKind { Interstitial, Video, Rewarded }

internal sealed class FullScreenAd
{
    public required FullScreenKind Kind;
    public required HouseAdCampaign Campaign;
    public double OpenedAt;
    public Action? OnClosed;
    public bool Finished;
    public float PlaySeconds => Kind switch
    {
        FullScreenKind.Video => HouseAds.VideoPlaySeconds,
        FullScreenKind.Rewarded => HouseAds.RewardedPlaySeconds,
        _ => 0f,
    };
}

internal sealed class HouseAdSession
{
    private readonly List<(double Due, Action Run)> pending = new();
    private int campaignTurn;
    private readonly AdOverlay overlay;

    public HouseAdSession(Runtime runtime)
    {
        Runtime = runtime;
        Rewarded = new RewardBasedVideoAd(this);
        overlay = new AdOverlay(this);
        SceneManager.sceneLoaded += SceneLoaded;
        overlay.EnsureRoot();
    }

    private void SceneLoaded(Scene scene)
    {
        // A session of a runtime that has gone keeps nothing on screen.
        if (!Runtime.HasCurrent || Runtime.Current != Runtime)
        {
            SceneManager.sceneLoaded -= SceneLoaded;
            return;
        }
        overlay.Dropped();
        overlay.EnsureRoot();
    }

    public Runtime Runtime { get; }
    public string? AppId;
    public string? VideoGameId;
    public double VideoReadyAt = double.PositiveInfinity;
    public readonly List<string> Calls = new();
    public readonly List<BannerView> Banners = new();
    public RewardBasedVideoAd Rewarded { get; }
    public FullScreenAd? Showing { get; private set; }

    public void Record(string call)
    {
        Calls.Add(call);
        Debug.Log("Ads: " + call + (AdNetwork.Offline ? " [offline]" : ""));
    }

    public HouseAdCampaign NextCampaign()
    {
        var list = HouseAds.Campaigns;
        return list[campaignTurn++ % list.Count];
    }

    public void After(float seconds, Action run) => pending.Add((Time.UnscaledTime + seconds, run));

    /// <summary>Puts a full-screen ad up; false when one is up already or the network is offline.</summary>
    public bool Open(FullScreenKind kind, Action? onClosed)
    {
        if (Showing != null || AdNetwork.Offline) return false;
        Showing = new FullScreenAd { Kind = kind, Campaign = NextCampaign(), OpenedAt = Time.UnscaledTime, OnClosed = onClosed };
        return true;
    }

    public void Close()
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        Record($"{ad.Kind} closed");
        ad.OnClosed?.Invoke();
    }

    public void Install()
    {
        var ad = Showing;
        if (ad == null) return;
        Record($"{ad.Kind} install: {ad.Campaign.Title}");
        if (ad.Kind == FullScreenKind.Rewarded) Rewarded.LeftApplication();
        if (ad.Campaign.Link.Length > 0) Application.OpenURL(ad.Campaign.Link);
    }

    /// <summary>Once a frame, from the overlay's ticker, in unscaled time.</summary>
    public void Tick()
    {
        double now = Time.UnscaledTime;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > now) continue;
            var run = pending[i].Run;
            pending.RemoveAt(i--);
            run();
        }
        if (Showing is { } ad && !ad.Finished && ad.PlaySeconds > 0 && now - ad.OpenedAt >= ad.PlaySeconds)
        {
            ad.Finished = true;
            if (ad.Kind == FullScreenKind.Video) Close();
            else Rewarded.Finished();
        }
        overlay.Refresh();
    }
}

/// <summary>Keeps the house ads going: one in every scene, on the overlay's canvas.</summary>
internal sealed class HouseAdTicker : Component
{
    internal HouseAdSession? Session;

    protected override void Update() => Session?.Tick();
}

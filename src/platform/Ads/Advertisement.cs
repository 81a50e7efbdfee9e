// The video network's client: after initialisation an ad of the default placement becomes
// ready after a while; showing it plays a full-screen video for a few seconds.
namespace Velmo.Platform.Ads;

public static class Advertisement
{
    public static bool isInitialized => HouseAds.Session.VideoGameId != null;

    public static void Initialize(string gameId, bool testMode)
    {
        var s = HouseAds.Session;
        s.Record($"Advertisement.Initialize {gameId} testMode={(testMode ? "true" : "false")}");
        if (s.VideoGameId != null) return;
        s.VideoGameId = gameId;
        if (!AdNetwork.Offline) s.VideoReadyAt = Time.UnscaledTime + HouseAds.VideoReadySeconds;
    }

    /// <summary>Whether an ad of the default placement can be shown now.</summary>
    public static bool IsReady()
    {
        var s = HouseAds.Session;
        return s.VideoGameId != null && !AdNetwork.Offline && s.Showing == null && Time.UnscaledTime >= s.VideoReadyAt;
    }

    /// <summary>Shows the default placement; does nothing when no ad is ready.</summary>
    public static void Show()
    {
        var s = HouseAds.Session;
        if (!IsReady())
        {
            s.Record("Advertisement.Show (not ready: nothing shown)");
            return;
        }
        s.Record("Advertisement.Show");
        s.VideoReadyAt = double.PositiveInfinity;
        s.Open(FullScreenKind.Video, () => s.VideoReadyAt = Time.UnscaledTime + HouseAds.VideoReadyAgainSeconds);
    }
}

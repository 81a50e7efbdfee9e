// Start-up of the banner, interstitial and rewarded-video client.
namespace Velmo.Platform.Ads;

public static class MobileAds
{
    public static void Initialize(string appId)
    {
        var s = HouseAds.Session;
        s.AppId = appId;
        s.Record($"MobileAds.Initialize {appId}");
    }
}

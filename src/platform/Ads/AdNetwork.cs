// Whether the ad networks can be reached. --no-ads sets Offline: requests are still made and
// logged, but nothing ever loads or becomes ready, and nothing is shown.
namespace Velmo.Platform.Ads;

public static class AdNetwork
{
    public static bool Offline;
}

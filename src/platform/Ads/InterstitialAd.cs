// A full-screen interstitial of the house-ad client: loaded a moment after it is requested,
// shown over the game until its close button "closeAd" is pressed. Showing uses it up.
namespace Velmo.Platform.Ads;

public sealed class InterstitialAd
{
    private readonly HouseAdSession session;
    private double loadedAt = double.PositiveInfinity;

    public InterstitialAd(string adUnitId)
    {
        session = HouseAds.Session;
        AdUnitId = adUnitId;
        session.Record($"InterstitialAd {adUnitId}");
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        session.Record($"InterstitialAd.LoadAd {AdUnitId}");
        if (IsDestroyed || AdNetwork.Offline) return;
        loadedAt = Time.UnscaledTime + HouseAds.InterstitialLoadSeconds;
    }

    public bool IsLoaded() => !IsDestroyed && Time.UnscaledTime >= loadedAt;

    public void Show()
    {
        if (!IsLoaded())
        {
            session.Record($"InterstitialAd.Show {AdUnitId} (not loaded: nothing shown)");
            return;
        }
        if (!session.Open(FullScreenKind.Interstitial, null))
        {
            session.Record($"InterstitialAd.Show {AdUnitId} (another ad is up: nothing shown)");
            return;
        }
        session.Record($"InterstitialAd.Show {AdUnitId}");
        loadedAt = double.PositiveInfinity;
    }

    public void Destroy()
    {
        session.Record($"InterstitialAd.Destroy {AdUnitId}");
        IsDestroyed = true;
    }
}

// A banner of the house-ad client. It shows once loaded unless hidden; a destroyed banner
// takes every call without complaint and shows nothing again.
namespace Velmo.Platform.Ads;

public sealed class BannerView
{
    private readonly HouseAdSession session;
    private double loadedAt = double.PositiveInfinity;
    private bool hidden;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        session = HouseAds.Session;
        AdUnitId = adUnitId; Size = size; Position = position;
        Campaign = session.NextCampaign();
        session.Banners.Add(this);
        session.Record($"BannerView {adUnitId} {size} {position}");
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    internal HouseAdCampaign Campaign { get; }

    /// <summary>True while the banner is on screen: loaded, not hidden, not destroyed.</summary>
    public bool IsShowing => !IsDestroyed && !hidden && Time.UnscaledTime >= loadedAt;

    public void LoadAd(AdRequest request)
    {
        session.Record($"BannerView.LoadAd {AdUnitId}{(IsDestroyed ? " (destroyed: ignored)" : "")}");
        if (IsDestroyed || AdNetwork.Offline) return;
        if (double.IsPositiveInfinity(loadedAt)) loadedAt = Time.UnscaledTime + HouseAds.BannerLoadSeconds;
    }

    public void Show()
    {
        session.Record($"BannerView.Show {AdUnitId}{(IsDestroyed ? " (destroyed: ignored)" : "")}");
        if (!IsDestroyed) hidden = false;
    }

    public void Hide()
    {
        session.Record($"BannerView.Hide {AdUnitId}{(IsDestroyed ? " (destroyed: ignored)" : "")}");
        if (!IsDestroyed) hidden = true;
    }

    public void Destroy()
    {
        session.Record($"BannerView.Destroy {AdUnitId}{(IsDestroyed ? " (already destroyed)" : "")}");
        IsDestroyed = true;
    }
}

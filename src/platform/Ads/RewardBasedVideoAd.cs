// The rewarded-video service of the house-ad client: one for the whole run. Its events are
// raised on the main thread, at the input phase of a frame.
namespace Velmo.Platform.Ads;

/// <summary>
/// Tracks one rewarded video from request to close, with loadedAt at infinity meaning that none is
/// ready. LoadAd queues its outcome on the session, whose Tick runs it when due. Show hands the ad
/// to the session, which calls back through Finished, LeftApplication and the close action.
/// </summary>
public sealed class RewardBasedVideoAd
{
    private readonly HouseAdSession session;
    private double loadedAt = double.PositiveInfinity;
    private bool loadPending;

    internal RewardBasedVideoAd(HouseAdSession session) => this.session = session;

    public static RewardBasedVideoAd Instance => HouseAds.Session.Rewarded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The reward of a video watched to the end.</summary>
    public static readonly Reward HouseReward = new("coins", 50);

    public void LoadAd(AdRequest request, string adUnitId)
    {
        session.Record($"RewardBasedVideoAd.LoadAd {adUnitId}");
        // A repeated request while one is pending or loaded raises no event of its own.
        if (loadPending || IsLoaded()) return;
        loadPending = true;
        session.After(HouseAds.RewardedLoadSeconds, () =>
        {
            // Cleared before the events, so a failure handler can call LoadAd again at once.
            loadPending = false;
            if (AdNetwork.Offline)
            {
                Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs("Network error: the ad network cannot be reached"));
                return;
            }
            loadedAt = Time.UnscaledTime;
            Raise(OnAdLoaded, EventArgs.Empty);
        });
    }

    public bool IsLoaded() => Time.UnscaledTime >= loadedAt;

    public void Show()
    {
        // IsLoaded is tested first because Open takes a campaign turn. If Open refuses, loadedAt
        // is untouched and the ad stays ready.
        if (!IsLoaded() || !session.Open(FullScreenKind.Rewarded, () => Raise(OnAdClosed, EventArgs.Empty)))
        {
            session.Record("RewardBasedVideoAd.Show (not loaded: nothing shown)");
            return;
        }
        session.Record("RewardBasedVideoAd.Show");
        // Reset before the events, so a handler that calls LoadAd starts a new load instead of
        // being turned away.
        loadedAt = double.PositiveInfinity;
        Raise(OnAdOpening, EventArgs.Empty);
        Raise(OnAdStarted, EventArgs.Empty);
    }

    /// <summary>
    /// Tick calls this once per ad, after RewardedPlaySeconds; the ad stays up until closed, and
    /// closing earlier earns no reward.
    /// </summary>
    internal void Finished() => Raise(OnAdRewarded, HouseReward);
    internal void LeftApplication() => Raise(OnAdLeavingApplication, EventArgs.Empty);

    /// <summary>
    /// Invokes handlers one at a time, so those after a throwing one still run.
    /// </summary>
    private void Raise<T>(EventHandler<T>? handler, T args)
    {
        if (handler == null) return;
        // A handler that throws must not take the frame down with it.
        foreach (EventHandler<T> h in handler.GetInvocationList())
        {
            try { h(this, args); }
            catch (Exception e) { Debug.LogError($"Ad event handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

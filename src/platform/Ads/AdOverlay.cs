// What the house ads put on the screen: banner strips and the full-screen ad, built as retained
// UI on a canvas of their own in whatever scene is loaded, and built again after a scene load.
using System.Globalization;
using System.Numerics;

using Velmo.Platform.UI;

namespace Velmo.Platform.Ads;

/// <summary>
/// Keeps the ads on screen in step with the session: it holds only what it last drew, and the
/// session holds the banners and the full-screen ad. EnsureRoot makes the root canvas and its
/// ticker, then calls Refresh, the one path to the screen. Refresh gathers what should show,
/// compares it with what was built, tears down and rebuilds all the content if they differ, and
/// then moves the time-driven parts. After a scene unload, Dropped clears the references so that
/// EnsureRoot can start again. Button presses go straight back to the session.
/// </summary>
internal sealed class AdOverlay
{
    private readonly HouseAdSession session;
    private GameObject? root;
    private GameObject? canvas;
    // What is on show: per banner position the newest banner showing there (-1: none), and the
    // full-screen ad with its finished flag. Kept in fields so a frame with no change allocates nothing.
    private const int Positions = 7;
    /// <summary>
    /// Entries are indices into session.Banners, written afresh by Want on each Refresh; shown
    /// holds the indices used for the last build.
    /// </summary>
    private readonly int[] wanted = new int[Positions];
    private readonly int[] shown = new int[Positions];
    private FullScreenAd? shownAd;
    private bool shownFinished;
    private Text? countdown;
    private Slider? progress;
    private Image? moving;
    /// <summary>
    /// The last number written to the countdown label; -1 makes the next Animate write the text.
    /// </summary>
    private int countdownShown = -1;

    public AdOverlay(HouseAdSession session)
    {
        this.session = session;
        Forget();
    }

    /// <summary>The scene was unloaded and took the overlay's objects with it.</summary>
    public void Dropped()
    {
        root = null;
        canvas = null;
        Forget();
    }

    /// <summary>
    /// Fills with -1 rather than leaving zeros, since 0 would claim that the first banner is
    /// already drawn at every position.
    /// </summary>
    private void Forget()
    {
        Array.Fill(shown, -1);
        shownAd = null;
        shownFinished = false;
    }

    /// <summary>The overlay's canvas with its ticker, in the scene that is loaded now.</summary>
    public void EnsureRoot()
    {
        if (root.Exists()) return;
        root = Ui.Canvas("AdOverlay", HouseAds.OverlaySortingOrder);
        root.GetComponent<Canvas>()!.drawAboveGui = true;
        root.AddComponent<HouseAdTicker>().Session = session;
        canvas = null;
        Forget();
        Refresh();
    }

    /// <summary>
    /// Rebuilds when the wanted content differs from the last build, or when there is something to
    /// show but its canvas is gone. With nothing to show, a missing canvas is the normal state and
    /// starts no rebuild.
    /// </summary>
    public void Refresh()
    {
        bool any = Want();
        if (Changed() || (any && !canvas.Exists()))
        {
            Rebuild(any);
            Array.Copy(wanted, shown, Positions);
            shownAd = session.Showing;
            shownFinished = shownAd?.Finished ?? false;
        }
        // Runs even without a rebuild, because the picture, bar and countdown depend on the clock,
        // which Changed does not look at.
        Animate();
    }

    // Banners at one position would cover each other exactly: only the newest one there is drawn.
    private bool Want()
    {
        Array.Fill(wanted, -1);
        bool any = session.Showing != null;
        var banners = session.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            if (!banners[i].IsShowing) continue;
            // A later banner overwrites an earlier one: with banners 0 and 2 both showing at Top,
            // the entry ends as 2. The enum's values must stay below Positions, or this index is
            // out of range.
            wanted[(int)banners[i].Position] = i;
            any = true;
        }
        return any;
    }

    private bool Changed()
    {
        for (int p = 0; p < Positions; p++) if (wanted[p] != shown[p]) return true;
        var ad = session.Showing;
        // Finishing counts as a change, so the full-screen ad is built once more when its flag
        // flips.
        return ad != shownAd || (ad != null && ad.Finished != shownFinished);
    }

    private void Rebuild(bool any)
    {
        if (canvas.Exists()) GameObject.Destroy(canvas);
        // These widgets belonged to the old canvas. An ad without play time, or no ad at all, sets
        // only some of them again, and Animate skips those left null.
        canvas = null; countdown = null; progress = null; moving = null; countdownShown = -1;
        if (!any) return;

        if (!root.Exists()) EnsureRoot();
        canvas = Ui.Fill(root!.transform, "adContent");
        for (int p = 0; p < Positions; p++)
            if (wanted[p] >= 0) BuildBanner(canvas.transform, session.Banners[wanted[p]]);
        if (session.Showing is { } ad) BuildFullScreen(canvas.transform, ad);
    }

    private static void BuildBanner(Transform parent, BannerView b)
    {
        var c = b.Campaign;
        var (anchor, pos) = b.Position switch
        {
            AdPosition.Top => (Ui.Top, Vector2.Zero),
            AdPosition.Bottom => (Ui.Bottom, Vector2.Zero),
            AdPosition.TopLeft => (Ui.TopLeft, Vector2.Zero),
            AdPosition.TopRight => (Ui.TopRight, Vector2.Zero),
            AdPosition.BottomLeft => (Ui.BottomLeft, Vector2.Zero),
            AdPosition.BottomRight => (Ui.BottomRight, Vector2.Zero),
            _ => (Ui.Center, Vector2.Zero),
        };
        var size = new Vector2(b.Size.Width, b.Size.Height);
        var strip = Ui.Panel(parent, "adBanner", anchor, pos, size, c.Primary.Scale(0.55f), 6);
        // No button on a banner: keyboard navigation keeps to the game's own canvases.
        bool tall = b.Size.Height > 100;
        // A height of exactly 100 still takes the strip layout. A 250-high banner gets a picture
        // 145 high with the text below it.
        if (tall)
        {
            Ui.Picture(strip.transform, "adPicture", c.Picture, Ui.Top, new Vector2(0, 8), new Vector2(size.X - 16, size.Y * 0.58f));
            Ui.Label(strip.transform, "adTitle", c.Title, Ui.Bottom, new Vector2(0, -52), new Vector2(size.X - 16, 34), 24).bold = true;
            Ui.Label(strip.transform, "adTagline", c.Tagline, Ui.Bottom, new Vector2(0, -18), new Vector2(size.X - 16, 26), 16);
        }
        else
        {
            // The picture spans x 4 to 88, so the text starts at 96. Taking 140 off the width
            // leaves room for the badge: at 320 wide the text ends at 276 and the badge begins at
            // 286.
            Ui.Picture(strip.transform, "adPicture", c.Picture, Ui.Left, new Vector2(4, 0), new Vector2(84, size.Y - 8));
            var title = Ui.Label(strip.transform, "adTitle", c.Title, Ui.Left, new Vector2(96, -9), new Vector2(size.X - 140, 24), 18, TextAnchor.MiddleLeft);
            title.bold = true;
            Ui.Label(strip.transform, "adTagline", c.Tagline, Ui.Left, new Vector2(96, 12), new Vector2(size.X - 140, 20), 13, TextAnchor.MiddleLeft);
        }
        var badge = Ui.Panel(strip.transform, "adBadge", Ui.TopRight, new Vector2(-4, 4), new Vector2(30, 18), c.Accent, 4);
        Ui.Label(badge.transform, "adBadgeText", "AD", Ui.Center, Vector2.Zero, new Vector2(30, 18), 12, TextAnchor.MiddleCenter, Color.black).bold = true;
    }

    private void BuildFullScreen(Transform parent, FullScreenAd ad)
    {
        var c = ad.Campaign;
        // The backdrop is a button that does nothing: it takes every press meant for the game.
        var backdrop = Ui.Fill(parent, "adFullScreen", new Color(0.02f, 0.03f, 0.06f, 0.92f));
        backdrop.AddComponent<Button>().buttonName = "adBackdrop";

        var card = Ui.Panel(backdrop.transform, "adCard", Ui.Center, new Vector2(0, 10), new Vector2(780, 520), c.Primary.Scale(0.35f), 22);
        moving = Ui.Picture(card.transform, "adPicture", c.Picture, Ui.Top, new Vector2(0, 20), new Vector2(740, 300));
        Ui.Label(card.transform, "adTitle", c.Title, Ui.Top, new Vector2(0, 338), new Vector2(740, 54), 44, TextAnchor.MiddleCenter, Color.white).bold = true;
        Ui.Label(card.transform, "adTagline", c.Tagline, Ui.Top, new Vector2(0, 392), new Vector2(740, 34), 24, TextAnchor.MiddleCenter, new Color(0.85f, 0.9f, 1f));
        var install = Ui.Button(card.transform, "adInstall", "installAd", _ => session.Install(), "INSTALL", Ui.Bottom, new Vector2(0, -22), new Vector2(260, 56), c.Accent, 28);
        // The back key must reach the close button, not this one.
        install.pressedByBackKey = false;

        string kind = ad.Kind == FullScreenKind.Interstitial ? "Ad" : "Video ad";
        Ui.Label(backdrop.transform, "adKind", kind, Ui.TopLeft, new Vector2(24, 20), new Vector2(240, 36), 24, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.7f));

        // Without play time there is no bar or countdown, and Animate leaves the picture still.
        if (ad.PlaySeconds > 0)
        {
            progress = Ui.Bar(backdrop.transform, "adProgress", 0, ad.PlaySeconds, Ui.Bottom, new Vector2(0, -28), new Vector2(780, 10));
            progress.fillColor = c.Accent;
            countdown = Ui.Label(backdrop.transform, "adCountdown", "", Ui.Bottom, new Vector2(0, -48), new Vector2(780, 28), 20, TextAnchor.MiddleCenter, Color.white);
        }

        var close = Ui.Button(backdrop.transform, "closeAd", "closeAd", _ => session.Close(), "X", Ui.TopRight, new Vector2(-20, 20), new Vector2(64, 64), Color.white, 32);
        close.pressedByBackKey = true;
    }

    private void Animate()
    {
        if (session.Showing is not { } ad || !canvas.Exists()) return;
        // Worked out from the opening time instead of being added up per frame, so a rebuild in
        // mid-play carries on at the same point.
        float played = (float)(Time.UnscaledTime - ad.OpenedAt);
        // Video ads move: the picture pans slowly while it plays.
        if (moving != null && ad.PlaySeconds > 0 && !ad.Finished) moving.uvOffset = new Vector2(played * 0.05f, 0);
        if (progress != null) progress.value = MathF.Min(played, ad.PlaySeconds);
        if (countdown != null)
        {
            // Rounds up, so with 14.2 of 15 seconds played the label still reads 1.
            int left = ad.Finished ? 0 : (int)MathF.Ceiling(ad.PlaySeconds - played);
            // Formats text only when the whole second changes. The finished message also has a
            // value of 0, which may already be on show; it gets written because the rebuild on
            // finishing put countdownShown back to -1.
            if (left != countdownShown)
            {
                countdownShown = left;
                countdown.text = ad.Finished ? "Reward earned! Close the ad to go on."
                    : string.Format(CultureInfo.InvariantCulture, "Video ends in {0} s", left);
            }
        }
    }
}

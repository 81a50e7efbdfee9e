// Pictures of the legacy HUD and of the in-game house ads, drawn once at start-up. The quit
// dialog's yes and no buttons are painted where GameGUI lays out its invisible buttons, with the
// yes button only as wide as the part that takes a click.
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Ads;

/// <summary>
/// Paints the ad and HUD pictures in code, into Texture2D pixel buffers whose row 0 is the top. The
/// fixed pictures sit behind Lazy properties and are drawn when first read; banners and rectangles
/// depend on a campaign, so they go through Cached, which keeps one texture per shape, title and
/// tagline. Each Draw method starts from a transparent texture made by New, layers shapes and
/// lettering from back to front, and calls Apply last. Filled shapes turn their Color into a Paint
/// and end in Put, which clips and blends, while Blit copies bytes directly and lettering goes
/// through TextureFactory.
/// </summary>
public static class AdArt
{
    /// <summary>
    /// Only some positions follow from these sizes, such as the badge and the banner's button. The
    /// others are plain numbers in DrawBanner and DrawRectangle and have to be moved by hand when a
    /// size changes.
    /// </summary>
    public const int BannerWidth = 512, BannerHeight = 80;
    public const int RectangleWidth = 300, RectangleHeight = 250;

    private static readonly Color Ink = Color.FromBytes(15, 23, 42);
    private static readonly Color Card = Color.FromBytes(30, 41, 59);
    private static readonly Color Edge = Color.FromBytes(148, 163, 184);
    private static readonly Color Gold = Color.FromBytes(250, 204, 21);
    private static readonly Color Sky = Color.FromBytes(56, 189, 248);
    private static readonly Color Go = Color.FromBytes(34, 197, 94);
    private static readonly Color Stop = Color.FromBytes(239, 68, 68);
    private static readonly Color Soft = Color.FromBytes(203, 213, 225);

    // Readonly, so they are drawn once per program and not again after every test's reset.
    private static readonly Lazy<Texture2D> title = new(DrawTitle);
    private static readonly Lazy<Texture2D> moreApps = new(DrawMoreApps);
    private static readonly Lazy<Texture2D> share = new(DrawShare);
    private static readonly Lazy<Texture2D> infoButton = new(DrawInfoButton);
    private static readonly Lazy<Texture2D> quitDialog = new(DrawQuitDialog);
    private static readonly Lazy<Texture2D> info = new(DrawInfo);
    private static readonly Lazy<Texture2D> coin = new(DrawCoin);
    /// <summary>
    /// Holds both ad shapes, kept apart by the prefix in the key. Cached is the only method that
    /// touches it, under its lock.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Pictures = new();

    /// <summary>How many banner and rectangle pictures have been drawn in this run.</summary>
    internal static int DrawnPictures { get; private set; }

    /// <summary>
    /// The first read draws the picture and later reads return the same Texture2D, so writing to
    /// its pixels changes it for every user. Lazy lets only one thread draw, and a drawing that
    /// throws is not tried again: the same exception comes back on each read.
    /// </summary>
    public static Texture2D Title => title.Value;
    public static Texture2D MoreApps => moreApps.Value;
    public static Texture2D Share => share.Value;
    public static Texture2D InfoButton => infoButton.Value;
    public static Texture2D QuitDialog => quitDialog.Value;
    public static Texture2D Info => info.Value;
    public static Texture2D Coin => coin.Value;

    /// <summary>A banner-shaped house ad (6.4 : 1) for one of the studio's titles.</summary>
    public static Texture2D Banner(HouseAdCampaign c) => Cached("banner:" + c.Title + "|" + c.Tagline, () => DrawBanner(c));

    /// <summary>A rectangle-shaped house ad (6 : 5) for one of the studio's titles.</summary>
    public static Texture2D Rectangle(HouseAdCampaign c) => Cached("rectangle:" + c.Title + "|" + c.Tagline, () => DrawRectangle(c));

    /// <summary>The pictures of one rotation list, one for each of the studio's titles.</summary>
    public static Texture2D[] RotationPictures(bool banner) =>
        AdIds.HouseCampaigns.Select(c => banner ? Banner(c) : Rectangle(c)).ToArray();

    /// <summary>Every house-ad picture, each drawn when the sequence reaches it (the campaigns' own pictures first, which the banner and rectangle copy).</summary>
    public static IEnumerable<Texture2D> EveryPicture()
    {
        foreach (var c in AdIds.HouseCampaigns)
        {
            // The sequence runs only as far as its caller asks: one MoveNext does the work up to
            // the next yield, which is what lets AdArtWarmUp spread the drawing over frames.
            // Pictures already in the cache cost next to nothing here.
            yield return c.Picture;
            yield return Banner(c);
            yield return Rectangle(c);
        }
    }

    /// <summary>
    /// The key is made of title and tagline alone, so a campaign with the same two texts but other
    /// colours or another picture gets the texture drawn first.
    /// </summary>
    private static Texture2D Cached(string key, Func<Texture2D> draw)
    {
        lock (Pictures)
        {
            if (Pictures.TryGetValue(key, out var t)) return t;
            // Drawing happens inside the lock, so two callers cannot draw the same key twice,
            // though a second caller waits even for a different key. If draw throws, nothing is
            // stored or counted and the next call tries again.
            Pictures[key] = t = draw();
            DrawnPictures++;
            return t;
        }
    }

    // ---- the HUD ----

    private static Texture2D DrawTitle()
    {
        var t = New("guiTitle", 640, 144);
        RoundRect(t, 0, 0, 640, 144, 28, Ink.WithAlpha(0.86f));
        RoundRectOutline(t, 0, 0, 640, 144, 28, 3, Gold);
        // A chequered flag at each end of the plate.
        for (int side = 0; side < 2; side++)
        {
            // The flag is 6 squares of 10, so 60 wide. The left one starts at 34 and the right one
            // at 640 - 34 - 60 = 546, which leaves the same 34 pixels at both ends.
            int x0 = side == 0 ? 34 : 640 - 34 - 60;
            for (int row = 0; row < 6; row++)
                for (int col = 0; col < 6; col++)
                    Box(t, x0 + col * 10, 32 + row * 10, 10, 10, (row + col) % 2 == 0 ? Color.white : Color.FromBytes(20, 20, 28));
            // The pole stands on the outer side of each flag, at x 28 on the left and 606 on the
            // right, and reaches below the cloth, from row 28 to 123 against 32 to 91.
            Box(t, side == 0 ? x0 - 6 : x0 + 60, 28, 6, 96, Soft);
        }
        Centred(t, "READY, SET,", 28, 24, Soft);
        Centred(t, "DRIVE!", 58, 64, Gold);
        t.Apply();
        return t;
    }

    private static Texture2D DrawMoreApps()
    {
        var t = New("guiMoreApps", 160, 160);
        RoundRect(t, 6, 6, 148, 148, 26, Card);
        RoundRectOutline(t, 6, 6, 148, 148, 26, 3, Sky);
        // The tiles fill a 2 by 2 grid: i % 2 picks the column and i / 2 the row. Two tiles of 38
        // with a gap of 8 make 84, and (160 - 84) / 2 gives the left edge of 38.
        var tiles = new[] { Sky, Gold, Go, Stop };
        for (int i = 0; i < 4; i++)
            RoundRect(t, 38 + (i % 2) * 46, 24 + (i / 2) * 46, 38, 38, 9, tiles[i]);
        Centred(t, "MORE", 122, 24, Color.white);
        t.Apply();
        return t;
    }

    private static Texture2D DrawShare()
    {
        var t = New("guiShare", 182, 106);
        RoundRect(t, 4, 4, 174, 98, 22, Card);
        RoundRectOutline(t, 4, 4, 174, 98, 22, 3, Go);
        // Three dots joined by two lines: the usual share sign.
        Line(t, 28, 53, 54, 33, 4, Go);
        Line(t, 28, 53, 54, 73, 4, Go);
        // Drawn after the lines so that the discs cover their ends.
        Disc(t, 28, 53, 10, Go);
        Disc(t, 54, 33, 10, Go);
        Disc(t, 54, 73, 10, Go);
        Text(t, "SHARE", 76, 41, 24, Color.white);
        t.Apply();
        return t;
    }

    private static Texture2D DrawInfoButton()
    {
        var t = New("guiInfoButton", 182, 106);
        RoundRect(t, 4, 4, 174, 98, 22, Card);
        RoundRectOutline(t, 4, 4, 174, 98, 22, 3, Gold);
        Disc(t, 46, 53, 26, Gold);
        // Stem and dot of a letter "i", cut in dark over the gold disc.
        Box(t, 42, 47, 8, 22, Ink);
        Disc(t, 46, 38, 5, Ink);
        Text(t, "INFO", 90, 41, 24, Color.white);
        t.Apply();
        return t;
    }

    private static Texture2D DrawQuitDialog()
    {
        // Drawn at the 1280x720 layout; the dialog and its buttons all scale with the screen width.
        var t = New("guiQuitDialog", 426, 213);
        // At 1280 wide, GameGUI's dialog is 1280 / 3 = 426 by 426 / 2 = 213, so picture pixels and
        // layout pixels match one to one. A change in GameGUI.Layout has to be repeated in the
        // numbers below.
        RoundRect(t, 0, 0, 426, 213, 26, Ink.WithAlpha(0.96f));
        RoundRectOutline(t, 0, 0, 426, 213, 26, 3, Edge);
        Centred(t, "QUIT THE GAME?", 30, 32, Color.white);
        Centred(t, "Your coins and cars are saved.", 76, 16, Soft);
        // yes: 35, 119, 142 wide of which 0.8 clicks, 71 high; no: 268, 119, 119 by 59.
        int yesWidth = (int)(142 * GameGUI.YesWidthFactor);
        // 142 * 0.8 is cut down to 113, so the painted button covers x 35 to 147. Widening it
        // without changing YesWidthFactor would show a strip that does not react.
        RoundRect(t, 35, 119, yesWidth, 71, 16, Stop);
        TextIn(t, "YES", 35, 119, yesWidth, 71, 32, Color.white);
        RoundRect(t, 268, 119, 119, 59, 16, Go);
        TextIn(t, "NO", 268, 119, 119, 59, 32, Color.white);
        t.Apply();
        return t;
    }

    private static Texture2D DrawInfo()
    {
        var t = New("guiInfo", 640, 360);
        // The background fades from the first colour to the second. Dividing by 359, the last
        // row's index, makes the bottom row reach the second colour exactly, and one Paint serves
        // a whole row.
        for (int y = 0; y < 360; y++)
        {
            var row = new Paint(Color.Lerp(Color.FromBytes(12, 18, 36), Color.FromBytes(40, 28, 70), y / 359f));
            for (int x = 0; x < 640; x++) Put(t, x, y, row);
        }
        Centred(t, "HOW TO PLAY", 30, 40, Gold);
        string[] lines =
        {
            "Drive through every gate before the clock runs out.",
            "Each gate pays coins; coins buy new vehicles.",
            "Steer and brake with the on-screen controls,",
            "or with the arrow keys and Space on a keyboard.",
        };
        // Rows start at 110, 148, 186 and 224, which leaves room above the closing hint at 300.
        for (int i = 0; i < lines.Length; i++) Centred(t, lines[i], 110 + i * 38, 16, Color.white);
        Centred(t, "TOUCH ANYWHERE TO CLOSE", 300, 20, Sky);
        t.Apply();
        return t;
    }

    private static Texture2D DrawCoin()
    {
        var t = New("adCoin", 64, 64);
        // A dark rim, a lighter face and a small highlight up and to the left; the order matters
        // because each disc covers part of the one before.
        Disc(t, 32, 32, 30, Color.FromBytes(202, 138, 4));
        Disc(t, 32, 32, 24, Gold);
        Disc(t, 24, 22, 5, Color.FromBytes(254, 240, 138));
        t.Apply();
        return t;
    }

    // ---- the house ads ----

    private static Texture2D DrawBanner(HouseAdCampaign c)
    {
        var t = New("bannerAd:" + c.Title, BannerWidth, BannerHeight);
        RoundRect(t, 0, 0, BannerWidth, BannerHeight, 10, c.Primary.Scale(0.55f));
        Blit(t, c.Picture, 6, 6, 140, 68);
        Text(t, c.Title.ToUpperInvariant(), 158, 10, 22, Color.white);
        // The tagline may run from 158 to 400, 242 pixels, which stops it 8 short of the button at
        // 408.
        Text(t, Fit(c.Tagline, BannerWidth - 112 - 158, 12), 158, 40, 12, Soft);
        RoundRect(t, BannerWidth - 104, 22, 92, 36, 18, c.Accent);
        TextIn(t, "PLAY", BannerWidth - 104, 22, 92, 36, 16, Ink);
        // The badge takes rows 2 to 21 and the button starts at row 22, so the two touch without
        // overlapping.
        Badge(t, BannerWidth - 36, 2);
        t.Apply();
        return t;
    }

    private static Texture2D DrawRectangle(HouseAdCampaign c)
    {
        var t = New("rectangleAd:" + c.Title, RectangleWidth, RectangleHeight);
        RoundRect(t, 0, 0, RectangleWidth, RectangleHeight, 16, c.Primary.Scale(0.55f));
        Blit(t, c.Picture, 10, 10, 280, 112);
        Centred(t, c.Title.ToUpperInvariant(), 134, 24, Color.white);
        // A tagline broken in two fills rows 166 to 189 and still clears the button at 196. The
        // width leaves 8 pixels free on either side.
        Centred(t, Fit(c.Tagline, RectangleWidth - 16, 12), 166, 12, Soft);
        RoundRect(t, 90, 196, 120, 40, 20, c.Accent);
        TextIn(t, "PLAY", 90, 196, 120, 40, 16, Ink);
        // Must come after the Blit: the badge spans rows 4 to 23 and the picture begins at row 10,
        // so copying later would wipe out its lower part.
        Badge(t, RectangleWidth - 38, 4);
        t.Apply();
        return t;
    }

    private static void Badge(Texture2D t, int x, int y)
    {
        RoundRect(t, x, y, 34, 20, 5, Gold);
        TextIn(t, "AD", x, y, 34, 20, 12, Ink);
    }

    // ---- drawing ----

    private static Texture2D New(string name, int w, int h)
    {
        // A new texture's pixels are all zero: transparent.
        return new Texture2D(w, h) { name = name, repeat = false };
    }

    private static void Box(Texture2D t, int x0, int y0, int w, int h, Color colour)
    {
        // The loop bounds cut the box to the texture, so a box partly or wholly outside costs
        // nothing for the hidden pixels.
        var c = new Paint(colour);
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x0 + w); x++) Put(t, x, y, c);
    }

    private static void RoundRect(Texture2D t, int x0, int y0, int w, int h, int r, Color colour)
    {
        var c = new Paint(colour);
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x0 + w); x++)
                if (InRound(x - x0, y - y0, w, h, r)) Put(t, x, y, c);
    }

    private static void RoundRectOutline(Texture2D t, int x0, int y0, int w, int h, int r, int thickness, Color colour)
    {
        var c = new Paint(colour);
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x0 + w); x++)
            {
                int lx = x - x0, ly = y - y0;
                // The inner shape is the outer one shrunk by the thickness on all sides, with its
                // radius reduced equally so the ring stays even round the corners. For the title
                // plate, 640 by 144 with radius 28 and thickness 3, it is 634 by 138 with radius
                // 25.
                bool inner = lx >= thickness && ly >= thickness && lx < w - thickness && ly < h - thickness
                             && InRound(lx - thickness, ly - thickness, w - 2 * thickness, h - 2 * thickness, Math.Max(0, r - thickness));
                if (InRound(lx, ly, w, h, r) && !inner) Put(t, x, y, c);
            }
    }

    private static bool InRound(int x, int y, int w, int h, int r)
    {
        // Moves the point to the nearest corner centre, or leaves a coordinate alone between the
        // corners, then tests the distance. With w 34, h 20 and r 5, pixel (0, 0) goes to (5, 5),
        // and 25 + 25 is over 25, so it is outside; (2, 1) gives 9 + 16 = 25 and is inside. The
        // radius should not exceed half the shorter side; exactly half gives the pill shape of the
        // PLAY buttons.
        int cx = x < r ? r : x >= w - r ? w - r - 1 : x;
        int cy = y < r ? r : y >= h - r ? h - r - 1 : y;
        int dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>
    /// Includes the centre pixel, so the disc is 2 * r + 1 pixels across.
    /// </summary>
    private static void Disc(Texture2D t, int cx, int cy, int r, Color colour)
    {
        var c = new Paint(colour);
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < t.width && y < t.height && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Put(t, x, y, c);
    }

    private static void Line(Texture2D t, int x0, int y0, int x1, int y1, int thickness, Color c)
    {
        // One disc per pixel along the longer axis leaves no gaps: from (28, 53) to (54, 33) that
        // is 26 steps and 27 discs. The discs overlap, so a translucent colour would build up
        // along the line.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            // A line of zero length would divide 0 by 0; it becomes a single disc instead.
            float k = steps == 0 ? 0 : i / (float)steps;
            Disc(t, (int)MathF.Round(x0 + (x1 - x0) * k), (int)MathF.Round(y0 + (y1 - y0) * k), thickness / 2, c);
        }
    }

    /// <summary>Copies <paramref name="src"/> scaled into a rectangle of <paramref name="t"/>, nearest pixel.</summary>
    private static void Blit(Texture2D t, Texture2D src, int x0, int y0, int w, int h)
    {
        for (int y = Math.Max(0, -y0); y < h && y0 + y < t.height; y++)
        {
            // The order of operations counts: y * src.height / h must drop its remainder to give a
            // whole source row before it is multiplied by the row width. With a source 136 high
            // and h 68, row 1 reads source row 2.
            int from = y * src.height / h * src.width;
            for (int x = Math.Max(0, -x0); x < w && x0 + x < t.width; x++)
                Array.Copy(src.pixels, (from + x * src.width / w) * 4, t.pixels, ((y0 + y) * t.width + x0 + x) * 4, 4);
        }
    }

    private static void Text(Texture2D t, string text, int x, int y, int size, Color c) => TextureFactory.DrawText(t, text, x, y, size, c);

    /// <summary>The text on one line if it fits the width, else broken at the space nearest its middle.</summary>
    private static string Fit(string text, int width, int size)
    {
        if (TextureFactory.MeasureText(text, size).width <= width) return text;
        // The strict comparison keeps the earlier of two equally near spaces. "Race across the
        // city" has 20 characters and spaces at 4, 11 and 15; 11 is nearest to 10, giving "Race
        // across" and "the city". The halves are not measured again, and a text without spaces
        // comes back whole.
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }

    /// <summary>Each line centred across the picture, <paramref name="size"/> pixels apart.</summary>
    private static void Centred(Texture2D t, string text, int y, int size, Color c)
    {
        foreach (var line in text.Split('\n'))
        {
            var (w, _) = TextureFactory.MeasureText(line, size);
            TextureFactory.DrawText(t, line, (t.width - w) / 2, y, size, c);
            y += size;
        }
    }

    private static void TextIn(Texture2D t, string text, int x, int y, int w, int h, int size, Color c)
    {
        var (tw, th) = TextureFactory.MeasureText(text, size);
        TextureFactory.DrawText(t, text, x + (w - tw) / 2, y + (h - th) / 2, size, c);
    }

    /// <summary>A colour as the texture stores it, worked out once per shape rather than per pixel.</summary>
    private readonly struct Paint
    {
        public readonly byte R, G, B, A;

        public Paint(Color c)
        {
            R = ToByte(c.r); G = ToByte(c.g); B = ToByte(c.b); A = ToByte(c.a);
        }

        /// <summary>
        /// Clamping comes before the cast because a byte cast would wrap: 1.2 becomes 306 and is
        /// held at 255 instead of turning into 50.
        /// </summary>
        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    // Paints over what is there, blending by the colour's alpha.
    private static void Put(Texture2D t, int x, int y, in Paint c)
    {
        if (x < 0 || y < 0 || x >= t.width || y >= t.height) return;
        var px = t.pixels;
        int i = (y * t.width + x) * 4;
        if (c.A == 255)
        {
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            return;
        }
        // Weighted mean of old and new, where adding 127 rounds to the nearest value. Red 15 at
        // alpha 219 over an empty pixel gives (0 * 36 + 15 * 219 + 127) / 255 = 13.
        int a = c.A, keep = 255 - a;
        px[i] = (byte)((px[i] * keep + c.R * a + 127) / 255);
        px[i + 1] = (byte)((px[i + 1] * keep + c.G * a + 127) / 255);
        px[i + 2] = (byte)((px[i + 2] * keep + c.B * a + 127) / 255);
        // Keeps the larger alpha, so translucent paint never makes an opaque pixel see-through.
        px[i + 3] = Math.Max(px[i + 3], c.A);
    }
}

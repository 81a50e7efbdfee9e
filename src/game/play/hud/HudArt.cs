// The HUD's icons, drawn once at start-up.
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Play.Hud;

/// <summary>
/// Draws the HUD's icons in code, each on the first read of its property and then kept in a static
/// field, so later reads share one texture. A Draw method starts from a clear texture, paints its
/// shapes from back to front and applies the pixels before returning. Rect overwrites whole texels,
/// while Disc and Ring both go through Ring, which calls Mix for texels that an edge crosses.
/// Coordinates are in texels, with y growing downwards from the top.
/// </summary>
public static class HudArt
{
    private static Texture2D? coin, pause, flag, camera, wheel, gas, brake, left, right;

    public static Texture2D Coin => coin ??= DrawCoin();
    public static Texture2D Pause => pause ??= DrawPause();
    public static Texture2D Flag => flag ??= DrawFlag();
    public static Texture2D Camera => camera ??= DrawCamera();
    public static Texture2D Wheel => wheel ??= DrawWheel();
    public static Texture2D Accelerator => gas ??= DrawPedal("hudAccelerator", 96, 160, Color.FromBytes(34, 197, 94));
    public static Texture2D Brake => brake ??= DrawPedal("hudBrake", 96, 128, Color.FromBytes(239, 68, 68));
    public static Texture2D LeftArrow => left ??= DrawArrow("hudLeft", pointsLeft: true);
    public static Texture2D RightArrow => right ??= DrawArrow("hudRight", pointsLeft: false);

    private static Texture2D New(string name, int size)
    {
        var t = new Texture2D(size, size) { name = name, repeat = false };
        t.Fill(Color.clear);
        return t;
    }

    private static Texture2D DrawCoin()
    {
        var t = New("hudCoin", 64);
        var rim = Color.FromBytes(202, 138, 4);
        var face = Color.FromBytes(250, 204, 21);
        var shine = Color.FromBytes(254, 240, 138);
        Disc(t, 32, 32, 30, rim);
        Disc(t, 32, 32, 24, face);
        // Three texels of rim colour circle the face, between radii 15 and 18; it must follow the
        // face disc, which would cover it.
        Ring(t, 32, 32, 18, 15, rim);
        Disc(t, 24, 22, 5, shine);
        t.Apply();
        return t;
    }

    private static Texture2D DrawPause()
    {
        var t = New("hudPause", 64);
        Rect(t, 18, 14, 10, 36, Color.white);
        Rect(t, 36, 14, 10, 36, Color.white);
        t.Apply();
        return t;
    }

    private static Texture2D DrawFlag()
    {
        var t = New("hudFlag", 48);
        Rect(t, 10, 6, 4, 38, Color.FromBytes(230, 230, 235));
        // Five by four cells of 5 texels start at x 14, where the pole (10 to 13) ends, and white
        // falls where x + y is even.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 5; x++)
                Rect(t, 14 + x * 5, 6 + y * 5, 5, 5, (x + y) % 2 == 0 ? Color.white : Color.FromBytes(20, 20, 28));
        t.Apply();
        return t;
    }

    private static Texture2D DrawCamera()
    {
        var t = New("hudCamera", 64);
        Rect(t, 8, 20, 48, 30, Color.white);
        Rect(t, 20, 14, 16, 8, Color.white);
        Disc(t, 32, 35, 10, Color.FromBytes(30, 41, 59));
        Disc(t, 32, 35, 6, Color.FromBytes(148, 163, 184));
        t.Apply();
        return t;
    }

    private static Texture2D DrawWheel()
    {
        var t = New("hudWheel", 128);
        var rim = new Color(0.1f, 0.11f, 0.14f, 0.9f);
        var grip = new Color(0.25f, 0.27f, 0.32f, 0.95f);
        Ring(t, 64, 64, 62, 48, rim);
        // Laid inside the 48 to 62 band, so 4 texels of rim colour stay visible on either side of
        // the grip.
        Ring(t, 64, 64, 58, 52, grip);
        Disc(t, 64, 64, 16, rim);
        Disc(t, 64, 64, 8, Color.FromBytes(250, 204, 21));
        // Three spokes: left, right and down, so a turned wheel reads at a glance.
        Rect(t, 14, 60, 36, 8, rim);
        // Runs from x 78 to 113, overlapping both the hub (radius 16, to 80) and the rim (inner
        // edge at 112), so no gap shows. Rect replaces texels, so the translucent colour does not
        // build up where they overlap.
        Rect(t, 78, 60, 36, 8, rim);
        Rect(t, 60, 78, 8, 36, rim);
        // A mark at the top of the rim.
        Rect(t, 60, 2, 8, 14, Color.FromBytes(250, 204, 21));
        t.Apply();
        return t;
    }

    private static Texture2D DrawPedal(string name, int w, int h, Color accent)
    {
        var t = new Texture2D(w, h) { name = name, repeat = false };
        t.Fill(Color.clear);
        var plate = new Color(0.16f, 0.17f, 0.2f, 0.92f);
        Rect(t, 4, 4, w - 8, h - 8, plate);
        // Stripes 5 high repeat every 14 rows: a height of 160 gives ten, at 16 to 142, and 128
        // gives seven, at 16 to 100.
        for (int y = 16; y < h - 16; y += 14) Rect(t, 14, y, w - 28, 5, accent);
        t.Apply();
        return t;
    }

    private static Texture2D DrawArrow(string name, bool pointsLeft)
    {
        var t = New(name, 96);
        var back = new Color(0.1f, 0.11f, 0.14f, 0.8f);
        Disc(t, 48, 48, 46, back);
        // A triangle with its tip 26 px from the side it points to and its base 70 px from it.
        for (int y = 20; y <= 76; y++)
        {
            // Multiplying before the integer division keeps the slope: row 48 gives 26, row 34
            // gives 26 + 616 / 28 = 48, and rows 20 and 76 give 70, a single texel.
            int tip = 26 + Math.Abs(y - 48) * 44 / 28;
            // 95 - x mirrors within the 96-texel width, so the tip at 26 lands on 69; the 95 must
            // follow the size passed to New.
            for (int x = tip; x <= 70; x++) t.SetPixel(pointsLeft ? x : 95 - x, y, Color.white);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Replaces colour and alpha without blending. Only the right and bottom edges are clipped, so
    /// x0 and y0 must not be negative.
    /// </summary>
    private static void Rect(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h && y < t.height; y++)
            for (int x = x0; x < x0 + w && x < t.width; x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// A negative inner radius turns off Ring's hole test; squared without that check, -1 would cut
    /// a hole of radius 1.
    /// </summary>
    private static void Disc(Texture2D t, int cx, int cy, int r, Color c) => Ring(t, cx, cy, r, -1, c);

    // Edges are smoothed by the share of each texel inside the ring, so that the wheel, drawn at nearly twice its
    // texels, has round edges rather than steps. A texel wholly inside takes the colour, as a plain fill would.
    private static void Ring(Texture2D t, int cx, int cy, int outer, int inner, Color c)
    {
        const int Sub = 4;
        for (int y = Math.Max(0, cy - outer - 1); y <= Math.Min(t.height - 1, cy + outer + 1); y++)
            for (int x = Math.Max(0, cx - outer - 1); x <= Math.Min(t.width - 1, cx + outer + 1); x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        // The four offsets per axis are -0.375, -0.125, 0.125 and 0.375, so a
                        // texel is centred on its own integer coordinate, as is the shape.
                        float dx = x + (sx + 0.5f) / Sub - 0.5f - cx, dy = y + (sy + 0.5f) / Sub - 0.5f - cy;
                        float d2 = dx * dx + dy * dy;
                        if (d2 <= outer * outer && (inner < 0 || d2 > inner * inner)) inside++;
                    }
                if (inside == 0) continue;
                // Eight of 16 samples inside give a share of 0.5. Full cover skips Mix and
                // replaces what was there, even with a translucent colour.
                t.SetPixel(x, y, inside == Sub * Sub ? c : Mix(t.GetPixel(x, y), c, inside / (float)(Sub * Sub)));
            }
    }

    /// <summary><paramref name="over"/> on <paramref name="under"/> over a share of a texel, in premultiplied alpha.</summary>
    private static Color Mix(Color under, Color over, float share)
    {
        // The lower colour fades by the share alone, not by the upper alpha, so the result
        // approaches a plain replacement as the share nears 1.
        float a = over.a * share + under.a * (1f - share);
        if (a <= 0f) return Color.clear;
        // Dividing by a undoes the alpha weighting. Alpha 0.9 at half cover over clear gives a =
        // 0.45 and an unchanged hue, so edges get no dark fringe; the return above keeps a from
        // being zero here.
        float Channel(float u, float o) => (o * over.a * share + u * under.a * (1f - share)) / a;
        return new Color(Channel(under.r, over.r), Channel(under.g, over.g), Channel(under.b, over.b), a);
    }
}

// The HUD's icons, drawn once at start-up.
using Velmo.Platform;

namespace Velmo.Game.Scenes.Hud;

/// <summary>
/// Draws four HUD icons in code, each at most once per thread of use. The first read of a property
/// runs its draw method, which takes a clear texture from New, paints shapes over one another with
/// Rect, Disc and Ring, and calls Apply before handing it back; later reads return the stored
/// texture.
/// </summary>
public static class HudArt
{
    private static Texture2D? coin, pause, flag, camera;

    public static Texture2D Coin => coin ??= DrawCoin();
    public static Texture2D Pause => pause ??= DrawPause();
    public static Texture2D Flag => flag ??= DrawFlag();
    public static Texture2D Camera => camera ??= DrawCamera();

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
        // Later shapes overwrite earlier ones: the radius 24 face leaves a rim 6 pixels wide, and
        // the ring and shine must follow the face or it would cover them.
        Disc(t, 32, 32, 30, rim);
        Disc(t, 32, 32, 24, face);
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
        // Parity of x + y alternates the 5-pixel squares, starting with white beside the pole.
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

    /// <summary>
    /// Clips at the right and bottom edges only, so x0 and y0 must not be negative.
    /// </summary>
    private static void Rect(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h && y < t.height; y++)
            for (int x = x0; x < x0 + w && x < t.width; x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Inner -1 turns the hole test off; 0 would leave out the centre pixel.
    /// </summary>
    private static void Disc(Texture2D t, int cx, int cy, int r, Color c) => Ring(t, cx, cy, r, -1, c);

    private static void Ring(Texture2D t, int cx, int cy, int outer, int inner, Color c)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                // Squared distances need no root: radii 18 and 15 paint where d2 is 226 to 324.
                int d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 <= outer * outer && (inner < 0 || d2 > inner * inner)) t.SetPixel(x, y, c);
            }
    }
}

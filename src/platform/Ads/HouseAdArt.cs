// The house ads' pictures, drawn by code once: a sky, hills and a road with a car in the
// campaign's colours. Nothing is downloaded.
using Velmo.Platform.Rendering;

namespace Velmo.Platform.Ads;

/// <summary>
/// Paints a campaign's banner picture pixel by pixel, with row 0 at the top of the sky. Draw first
/// gives each pixel its backdrop colour, then lays the sun and car over it with Disc and Box, so
/// whatever is painted later covers what came before. HouseAdCampaign.Picture calls it on first
/// read and keeps the texture.
/// </summary>
internal static class HouseAdArt
{
    public const int Width = 320, Height = 128;

    public static Texture2D Draw(HouseAdCampaign c)
    {
        var t = new Texture2D(Width, Height) { name = "houseAd:" + c.Title, repeat = true };
        int seed = 0;
        // Hashes the title by hand because string.GetHashCode differs between runs; "AB" gives 65
        // * 31 + 66 = 2081, so a title keeps its hills.
        foreach (char ch in c.Title) seed = seed * 31 + ch;
        var rng = new System.Random(seed);
        float hillPhase = (float)rng.NextDouble() * 6.28f;
        var sky0 = Color.Lerp(c.Primary, Color.white, 0.55f);
        var sky1 = Color.Lerp(c.Primary, Color.black, 0.1f);
        var hill = Color.Lerp(c.Primary, Color.black, 0.45f);
        var road = Color.FromBytes(52, 56, 66);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float u = x / (float)Width, v = y / (float)Height;
                // The waves move the crest at most 0.17 around 0.55, so it stays within 0.38 to
                // 0.72, above the road's edge at 0.74.
                float hillTop = 0.55f - 0.12f * MathF.Sin(u * 9f + hillPhase) - 0.05f * MathF.Sin(u * 23f);
                Color col = Color.Lerp(sky0, sky1, v);
                if (v > hillTop) col = Color.Lerp(hill, Color.black, (v - hillTop) * 0.6f);
                if (v > 0.74f) col = road;
                // Dashes fill rows 108 to 111, alternating 14 white pixels with 14 of road.
                if (v > 0.84f && v < 0.87f && (x / 14) % 2 == 0) col = Color.white;
                t.SetPixel(x, y, col);
            }
        }
        // The sun and the car.
        Disc(t, (int)(Width * 0.8f), (int)(Height * 0.22f), 12, c.Accent);
        Box(t, 96, 74, 128, 22, c.Accent);
        Box(t, 120, 60, 70, 16, c.Accent.Scale(0.9f));
        Box(t, 126, 63, 58, 11, Color.FromBytes(170, 210, 240));
        Disc(t, 122, 97, 9, Color.FromBytes(20, 20, 24));
        Disc(t, 198, 97, 9, Color.FromBytes(20, 20, 24));
        t.Apply();
        return t;
    }

    private static void Box(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x0 + w); x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Compares squared distances, rim included, so radius 9 spans 19 pixels; pixels outside the
    /// texture are skipped.
    /// </summary>
    private static void Disc(Texture2D t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < t.width && y < t.height && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) t.SetPixel(x, y, c);
    }
}

// Pictures of the menus, drawn once at start-up: backdrops, the padlock, the coin and the arrows.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Frontend.Menu;

/// <summary>
/// Holds the menu palette and paints small textures pixel by pixel. The shape painters map each
/// pixel's centre to a square from 0 to 1, with y growing downwards, test it against simple
/// geometry and write a colour or clear. Sizes can therefore change without touching the shapes.
/// Rounded and Segment supply the geometry for the padlock and the chevron, and each painter calls
/// Apply after its last pixel.
/// </summary>
public static class MenuArt
{
    public static readonly Color Night = Color.FromBytes(12, 18, 36);
    public static readonly Color Dusk = Color.FromBytes(28, 64, 96);
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);
    public static readonly Color Go = Color.FromBytes(52, 199, 89);
    public static readonly Color Card = Color.FromBytes(20, 28, 48, 238);
    public static readonly Color Tile = Color.FromBytes(40, 56, 88);
    public static readonly Color Soft = Color.FromBytes(180, 196, 220);

    /// <summary>A top-to-bottom colour ramp, stretched over whatever it fills.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 128)
    {
        var t = new Texture2D(1, height) { name = "gradient", repeat = false };
        // Dividing by height - 1 makes the last row exactly the bottom colour: with 128 rows, row
        // 0 gives 0 and row 127 gives 1. The height must be at least 2, or the division is 0 by 0.
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, y / (float)(height - 1)));
        t.Apply();
        return t;
    }

    /// <summary>A white padlock on a clear ground: a shackle over a rounded body with a keyhole.</summary>
    public static Texture2D Padlock(int size = 64)
    {
        var t = new Texture2D(size, size) { name = "padlock", repeat = false };
        float s = size;
        var white = Color.white;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = (x + 0.5f) / s, py = (y + 0.5f) / s;
            bool body = px > 0.2f && px < 0.8f && py > 0.45f && py < 0.9f && Rounded(px, py, 0.2f, 0.45f, 0.8f, 0.9f, 0.07f);
            float dx = px - 0.5f, dy = py - 0.45f, r = MathF.Sqrt(dx * dx + dy * dy);
            // A ring between radii 0.15 and 0.23 around (0.5, 0.45) forms the arch. The second
            // part carries its two legs straight down to 0.5, overlapping the body that begins at
            // 0.45, so no gap shows between them.
            bool shackle = py <= 0.47f && r > 0.15f && r < 0.23f || (py > 0.45f && py < 0.5f && (Math.Abs(dx) > 0.15f && Math.Abs(dx) < 0.23f));
            float kx = px - 0.5f, ky = py - 0.63f;
            // A disc with a slot below it. It starts at about 0.575, under the shackle's legs, so
            // cutting it from the body leaves the shackle whole.
            bool keyhole = kx * kx + ky * ky < 0.055f * 0.055f || (Math.Abs(kx) < 0.022f && py > 0.63f && py < 0.78f);
            t.SetPixel(x, y, (body && !keyhole) || shackle ? white : Color.clear);
        }
        t.Apply();
        return t;
    }

    /// <summary>A white five-pointed star, for tinting.</summary>
    public static Texture2D Star(int size = 32)
    {
        var t = new Texture2D(size, size) { name = "star", repeat = false };
        var corners = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI * k / 5f;
            float r = k % 2 == 0 ? 0.48f : 0.2f;
            // Corners go round in steps of 36 degrees, alternating between the long and the short
            // radius. The cosine is subtracted because y grows downwards, so k = 0 is the top
            // point at (0.5, 0.04).
            corners[k] = new Vector2(0.5f + r * MathF.Sin(a), 0.52f - r * MathF.Cos(a));
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
            bool inside = false;
            // Counts how many edges a ray to the right crosses; an odd count means inside.
            // Starting j at 9 includes the edge that closes the outline.
            for (int i = 0, j = 9; i < 10; j = i++)
            {
                var a = corners[i];
                var b = corners[j];
                // The first test passes only if the edge's ends lie on different sides of the row,
                // so b.Y - a.Y cannot be zero in the division.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            t.SetPixel(x, y, inside ? Color.white : Color.clear);
        }
        t.Apply();
        return t;
    }

    /// <summary>A gold coin with a raised rim.</summary>
    public static Texture2D Coin(int size = 48)
    {
        var t = new Texture2D(size, size) { name = "coin", repeat = false };
        var rim = Color.FromBytes(214, 150, 20);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Tested from the outside in, so each limit needs only its lower bound. The face gets
            // lighter towards the top: about 0.21 white at dy = -0.33, but 0.04 at dy = 0.33.
            var c = r > 0.48f ? Color.clear : r > 0.4f ? rim : r > 0.33f ? Gold : Color.Lerp(Gold, Color.white, 0.25f * (0.5f - dy));
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A white chevron pointing right, or left when mirrored.</summary>
    public static Texture2D Chevron(bool pointsLeft, int size = 64)
    {
        var t = new Texture2D(size, size) { name = pointsLeft ? "chevronLeft" : "chevronRight", repeat = false };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = (x + 0.5f) / size, py = (y + 0.5f) / size;
            if (pointsLeft) px = 1 - px;
            // Distance to the two strokes of a ">" from (0.3,0.15) to (0.7,0.5) to (0.3,0.85).
            float d = Math.Min(Segment(px, py, 0.32f, 0.16f, 0.68f, 0.5f), Segment(px, py, 0.68f, 0.5f, 0.32f, 0.84f));
            // The limit is half the stroke's width, so strokes are 0.16 thick with round ends, and
            // the chevron spans 0.24 to 0.76 across.
            t.SetPixel(x, y, d < 0.08f ? Color.white : Color.clear);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Clamps the point to the box shrunk by r and accepts it within r of the result, which rounds
    /// just the corners. The box must be at least 2r wide and high, or Math.Clamp throws.
    /// </summary>
    private static bool Rounded(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    /// <summary>
    /// Projects the point on the line and clamps the fraction k to 0 to 1, so beyond an end the
    /// distance is to that end. The two ends must differ, as their squared distance is the divisor.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay, wx = px - ax, wy = py - ay;
        float k = Math.Clamp((wx * vx + wy * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = wx - k * vx, dy = wy - k * vy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

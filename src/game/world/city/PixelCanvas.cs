// A small RGBA drawing surface for textures made at start-up: fills, rectangles, tileable noise
// and lettering for signs and billboards. Everything is deterministic by seed.
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

public sealed class PixelCanvas
{
    public readonly int Width, Height;
    public readonly byte[] Px;

    public PixelCanvas(int width, int height, Color fill)
    {
        Width = width; Height = height;
        Px = new byte[width * height * 4];
        Fill(fill);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Set(int x, int y, Color c)
    {
        x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height;
        int i = (y * Width + x) * 4;
        if (c.a >= 0.999f) { Px[i] = B(c.r); Px[i + 1] = B(c.g); Px[i + 2] = B(c.b); Px[i + 3] = 255; return; }
        float a = c.a;
        Px[i] = B(Px[i] / 255f * (1 - a) + c.r * a);
        Px[i + 1] = B(Px[i + 1] / 255f * (1 - a) + c.g * a);
        Px[i + 2] = B(Px[i + 2] / 255f * (1 - a) + c.b * a);
        Px[i + 3] = (byte)Math.Max(Px[i + 3], B(a));
    }

    public Color Get(int x, int y)
    {
        x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Px[i], Px[i + 1], Px[i + 2], Px[i + 3]);
    }

    public void Fill(Color c)
    {
        byte r = B(c.r), g = B(c.g), b = B(c.b), a = B(c.a);
        for (int i = 0; i < Px.Length; i += 4) { Px[i] = r; Px[i + 1] = g; Px[i + 2] = b; Px[i + 3] = a; }
    }

    /// <summary>A filled rectangle; coordinates wrap, so shapes across an edge continue on the other side.</summary>
    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++) Set(xx, yy, c);
    }

    public void Frame(int x, int y, int w, int h, int t, Color c)
    {
        Rect(x, y, w, t, c); Rect(x, y + h - t, w, t, c);
        Rect(x, y, t, h, c); Rect(x + w - t, y, t, h, c);
    }

    /// <summary>Multiplies every pixel by a brightness in [1 - amount, 1 + amount] from tileable noise.</summary>
    public void Noise(int seed, float amount, int cell = 1, float blotch = 0f, int blotchCell = 16)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float n = (Hash(x / cell, y / cell, seed) * 2 - 1) * amount;
                if (blotch > 0) n += (Smooth(x, y, blotchCell, seed + 7) * 2 - 1) * blotch;
                Scale(x, y, 1 + n);
            }
    }

    public void Scale(int x, int y, float k)
    {
        int i = (y * Width + x) * 4;
        Px[i] = (byte)Math.Clamp((int)(Px[i] * k), 0, 255);
        Px[i + 1] = (byte)Math.Clamp((int)(Px[i + 1] * k), 0, 255);
        Px[i + 2] = (byte)Math.Clamp((int)(Px[i + 2] * k), 0, 255);
    }

    /// <summary>0..1 from the integer lattice, stable for a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise on a lattice of <paramref name="cell"/> pixels that wraps at the canvas size.</summary>
    public float Smooth(int x, int y, int cell, int seed)
    {
        int cw = Math.Max(1, Width / cell), chh = Math.Max(1, Height / cell);
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float H(int a, int b) => Hash(((a % cw) + cw) % cw, ((b % chh) + chh) % chh, seed);
        float a0 = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        float a1 = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a0 + (a1 - a0) * ty;
    }

    // ---- text ----
    // Lettering is drawn by the engine's texture factory once the pixels are final, so that signs
    // share its smoothed font.

    private readonly List<(string Text, int X, int Y, int Size, Color Color)> texts = new();

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/> pixels a line.</summary>
    public static (int w, int h) Measure(string text, int size) => TextureFactory.MeasureText(text, size);

    /// <summary>The largest size at which <paramref name="text"/> fits in the box.</summary>
    public static int FitSize(string text, int maxWidth, int maxHeight)
    {
        int size = Math.Max(4, maxHeight);
        while (size > 4 && (Measure(text, size).w > maxWidth || Measure(text, size).h > maxHeight)) size--;
        return size;
    }

    public void Text(string text, int x, int y, int size, Color c) => texts.Add((text, x, y, size, c));

    /// <summary>Text centred on (cx, cy), with a darker copy a step down-right under it.</summary>
    public void TextCentred(string text, int cx, int cy, int size, Color c, Color? shadow = null)
    {
        var (w, h) = Measure(text, size);
        int x = cx - w / 2, y = cy - h / 2;
        int step = Math.Max(1, size / 12);
        if (shadow is { } sh) Text(text, x + step, y + step, size, sh);
        Text(text, x, y, size, c);
    }

    public Texture2D ToTexture(string name, bool repeat = true)
    {
        var t = new Texture2D(Width, Height) { name = name, repeat = repeat };
        Buffer.BlockCopy(Px, 0, t.pixels, 0, Px.Length);
        foreach (var (text, x, y, size, color) in texts) TextureFactory.DrawText(t, text, x, y, size, color);
        t.Apply();
        return t;
    }
}

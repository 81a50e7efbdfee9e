// Textures drawn by code at start-up: solid colours, noise (grass, asphalt, concrete), stripes,
// checkers, gradients, building facades, roads with lane markings, brick, wood and text for signs.
// Everything here is plain C# over Texture2D pixels, so it works headless too, and the same seed
// always gives the same pixels. Tiling textures wrap at their edges without a seam.
namespace Velmo.Platform.Rendering;

public static class TextureFactory
{
    public static Texture2D Solid(Color color, int size = 4)
    {
        var t = New("solid", size, size);
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Tileable value noise between two colours: <paramref name="cells"/> noise cells across the
    /// texture for the coarsest octave, each further octave twice as fine and half as strong.
    /// </summary>
    public static Texture2D Noise(int size, Color dark, Color light, int seed, int cells = 8, int octaves = 4, float contrast = 1f)
    {
        var t = New("noise", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Fbm(x, y, size, cells, octaves, seed);
                n = Math.Clamp(0.5f + (n - 0.5f) * contrast, 0f, 1f);
                t.SetPixel(x, y, Color.Lerp(dark, light, n));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Grass(int seed = 1, int size = 128)
    {
        var t = Noise(size, Color.FromBytes(62, 104, 46), Color.FromBytes(108, 150, 70), seed, cells: 6, octaves: 4, contrast: 1.3f);
        // Blades: short lighter and darker flecks.
        var rng = new Rng(seed * 31 + 7);
        for (int i = 0; i < size * size / 12; i++)
        {
            int x = rng.Next(size), y = rng.Next(size);
            float k = rng.NextFloat() < 0.5f ? 0.82f : 1.15f;
            for (int d = 0; d < 3; d++) Tint(t, x, y - d, k);
        }
        t.name = "grass";
        t.Apply();
        return t;
    }

    public static Texture2D Asphalt(int seed = 1, int size = 128)
    {
        var t = Noise(size, Color.FromBytes(52, 54, 58), Color.FromBytes(82, 84, 88), seed, cells: 8, octaves: 3, contrast: 0.9f);
        Speckle(t, seed, size * size / 6, 0.75f, 1.3f);
        t.name = "asphalt";
        t.Apply();
        return t;
    }

    public static Texture2D Concrete(int seed = 1, int size = 128)
    {
        var t = Noise(size, Color.FromBytes(160, 158, 150), Color.FromBytes(196, 194, 186), seed, cells: 5, octaves: 4, contrast: 0.8f);
        Speckle(t, seed + 3, size * size / 10, 0.9f, 1.08f);
        // Slab joints, one slab per texture repeat.
        for (int i = 0; i < size; i++) { Tint(t, i, 0, 0.78f); Tint(t, 0, i, 0.78f); }
        t.name = "concrete";
        t.Apply();
        return t;
    }

    /// <summary><paramref name="stripes"/> pairs of bands of <paramref name="a"/> and <paramref name="b"/>, vertical bands unless <paramref name="vertical"/> is false.</summary>
    public static Texture2D Stripes(int size, Color a, Color b, int stripes = 4, bool vertical = true)
    {
        var t = New("stripes", size, size);
        stripes = Math.Max(1, stripes);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int along = vertical ? x : y;
                t.SetPixel(x, y, (along * stripes * 2 / size) % 2 == 0 ? a : b);
            }
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size, Color a, Color b, int cells = 8)
    {
        var t = New("checker", size, size);
        cells = Math.Max(1, cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>From <paramref name="top"/> at row 0 to <paramref name="bottom"/> at the last row.</summary>
    public static Texture2D Gradient(int width, int height, Color top, Color bottom)
    {
        var t = New("gradient", width, height);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height > 1 ? y / (float)(height - 1) : 0f);
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A building facade: <paramref name="rows"/> floors of <paramref name="columns"/> windows on a
    /// wall with a little grain. About <paramref name="litFraction"/> of the windows glow warm; the
    /// others reflect the sky. Map it once per wall (a box with uvTile 0) so floors match the texture.
    /// </summary>
    public static Texture2D Facade(Color wall, Color window, int rows, int columns, float litFraction, int seed, int cellPixels = 32)
    {
        rows = Math.Max(1, rows); columns = Math.Max(1, columns);
        cellPixels = Math.Clamp(cellPixels, 8, 128);
        int w = columns * cellPixels, h = rows * cellPixels;
        var t = New("facade", w, h);
        var rng = new Rng(seed);
        var lit = Color.FromBytes(255, 214, 140);
        var frame = wall.Scale(0.72f);
        int mx = Math.Max(2, cellPixels / 5), top = Math.Max(2, cellPixels / 4), bottom = Math.Max(2, cellPixels / 7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float grain = 0.93f + 0.1f * Fbm(x, y, Math.Max(w, h), 16, 2, seed);
                t.SetPixel(x, y, wall.Scale(grain));
            }
        for (int r = 0; r < rows; r++)
        {
            // A ledge under each floor.
            int ledge = r * cellPixels + cellPixels - 1;
            for (int x = 0; x < w; x++) t.SetPixel(x, ledge, frame);
            for (int c = 0; c < columns; c++)
            {
                bool on = rng.NextFloat() < litFraction;
                int x0 = c * cellPixels + mx, x1 = (c + 1) * cellPixels - mx;
                int y0 = r * cellPixels + top, y1 = (r + 1) * cellPixels - bottom;
                float shade = 0.85f + 0.3f * rng.NextFloat();
                for (int y = y0 - 1; y <= y1; y++)
                    for (int x = x0 - 1; x <= x1; x++)
                    {
                        if (y == y0 - 1 || y == y1 || x == x0 - 1 || x == x1) { t.SetPixel(x, y, frame); continue; }
                        float fy = (y - y0) / (float)Math.Max(1, y1 - y0);
                        Color glass;
                        if (on) glass = Color.Lerp(lit, lit.Scale(0.8f), fy);
                        else
                        {
                            // Sky reflection: lighter at the top, one diagonal glint.
                            glass = Color.Lerp(window.Scale(1.25f), window.Scale(0.8f), fy).Scale(shade);
                            if (((x - x0) + (y - y0)) % 11 == 0 && fy < 0.6f) glass = Color.Lerp(glass, Color.white, 0.35f);
                        }
                        // The mullion splits each window in two panes.
                        if (x == (x0 + x1) / 2) glass = frame;
                        t.SetPixel(x, y, glass.WithAlpha(1f));
                    }
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A road whose length runs down the texture (v), so it tiles along the road: asphalt, solid
    /// edge lines, a dashed line between lanes and a double yellow line down the middle of a
    /// two-way road with an even number of lanes.
    /// </summary>
    public static Texture2D Road(int lanes = 2, int seed = 1, int size = 256, bool twoWay = true)
    {
        lanes = Math.Max(1, lanes);
        var t = Asphalt(seed, size);
        t.name = "road";
        var white = Color.FromBytes(236, 236, 228);
        var yellow = Color.FromBytes(240, 196, 40);
        int line = Math.Max(2, size / 64);
        int edge = size / 24;
        void Band(int x0, int width, Color c, bool dashed)
        {
            for (int y = 0; y < size; y++)
            {
                if (dashed && (y * 2 / size) % 2 == 1) continue;
                for (int x = x0; x < x0 + width; x++)
                {
                    // Worn paint: a little of the asphalt shows through.
                    float wear = Hash01(x, y, seed + 91);
                    var under = t.GetPixel(Math.Clamp(x, 0, size - 1), y);
                    t.SetPixel(Math.Clamp(x, 0, size - 1), y, Color.Lerp(c, under, wear < 0.15f ? 0.5f : 0.08f));
                }
            }
        }
        Band(edge, line, white, false);
        Band(size - edge - line, line, white, false);
        float laneWidth = (size - 2 * edge) / (float)lanes;
        for (int i = 1; i < lanes; i++)
        {
            int x = (int)(edge + i * laneWidth) - line / 2;
            if (twoWay && lanes % 2 == 0 && i == lanes / 2)
            {
                Band(x - line, line, yellow, false);
                Band(x + line, line, yellow, false);
            }
            else Band(x, line, white, true);
        }
        t.Apply();
        return t;
    }

    /// <summary>A running-bond brick wall, <paramref name="rows"/> courses and <paramref name="columns"/> bricks a course.</summary>
    public static Texture2D Brick(Color brick, Color mortar, int seed = 1, int size = 128, int rows = 8, int columns = 4)
    {
        var t = New("brick", size, size);
        var rng = new Rng(seed);
        rows = Math.Max(1, rows); columns = Math.Max(1, columns);
        float bh = size / (float)rows, bw = size / (float)columns;
        var tints = new float[rows * (columns + 1)];
        for (int i = 0; i < tints.Length; i++) tints[i] = 0.82f + 0.3f * rng.NextFloat();
        for (int y = 0; y < size; y++)
        {
            int row = (int)(y / bh);
            float shift = row % 2 == 1 ? bw / 2 : 0;
            for (int x = 0; x < size; x++)
            {
                float fx = x + shift;
                int col = (int)(fx / bw);
                float inX = fx - col * bw, inY = y - row * bh;
                bool joint = inY < 1.5f || inX < 1.5f;
                var c = joint ? mortar : brick.Scale(tints[row * (columns + 1) + col % (columns + 1)] * (0.94f + 0.1f * Hash01(x, y, seed)));
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Planks with grain running down the texture.</summary>
    public static Texture2D Wood(Color baseColor, int seed = 1, int size = 128, int planks = 4)
    {
        var t = New("wood", size, size);
        planks = Math.Max(1, planks);
        var rng = new Rng(seed);
        var plankTint = new float[planks];
        for (int i = 0; i < planks; i++) plankTint[i] = 0.85f + 0.25f * rng.NextFloat();
        float pw = size / (float)planks;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int p = (int)(x / pw);
                float warp = Fbm(x, y, size, 4, 2, seed + p) * 6f;
                float grain = 0.5f + 0.5f * MathF.Sin((x + warp * 3f) * 1.1f + p * 2.3f);
                float k = plankTint[p] * (0.82f + 0.22f * grain);
                bool gap = x - p * pw < 1.2f;
                t.SetPixel(x, y, gap ? baseColor.Scale(0.45f) : baseColor.Scale(k));
            }
        t.Apply();
        return t;
    }

    // ---- text ----

    /// <summary>Width and height in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels a line.</summary>
    public static (int width, int height) MeasureText(string text, int fontSize)
    {
        float s = fontSize / (float)BitmapFont.LineUnits;
        int longest = 0, lines = 1, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            current++;
            longest = Math.Max(longest, current);
        }
        int w = longest == 0 ? 0 : (int)MathF.Ceiling((longest * BitmapFont.AdvanceUnits - 1) * s);
        return (w, (int)MathF.Ceiling(lines * fontSize - s));
    }

    /// <summary>
    /// Draws <paramref name="text"/> into <paramref name="target"/>'s pixels with its top-left corner
    /// at (x, y), <paramref name="fontSize"/> pixels a line, smoothed edges; call Apply afterwards.
    /// Characters outside printable ASCII draw as '?'.
    /// </summary>
    public static void DrawText(Texture2D target, string text, int x, int y, int fontSize, Color color)
    {
        float s = fontSize / (float)BitmapFont.LineUnits;
        if (s <= 0) return;
        var (w, h) = MeasureText(text, fontSize);
        var lines = text.Split('\n');
        const int Sub = 4;
        for (int py = Math.Max(0, y); py < Math.Min(target.height, y + h + 1); py++)
            for (int px = Math.Max(0, x); px < Math.Min(target.width, x + w + 1); px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        float ux = (px - x + (sx + 0.5f) / Sub) / s, uy = (py - y + (sy + 0.5f) / Sub) / s;
                        if (BitmapFont.Covers(lines, ux, uy)) hits++;
                    }
                if (hits == 0) continue;
                float cover = hits / (float)(Sub * Sub) * color.a;
                var under = target.GetPixel(px, py);
                var mixed = Color.Lerp(under, color, cover);
                target.SetPixel(px, py, mixed with { a = Math.Max(under.a, cover) });
            }
    }

    /// <summary>
    /// A sign or billboard: <paramref name="text"/> centred on a background with a border. With
    /// <paramref name="fontSize"/> 0 the text is made as large as fits.
    /// </summary>
    public static Texture2D Sign(string text, int width, int height, Color background, Color textColor, int fontSize = 0, Color? border = null)
    {
        var t = New("sign", width, height);
        t.Fill(background);
        int b = Math.Max(1, Math.Min(width, height) / 24);
        if (border is { } bc)
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    if (x < b || y < b || x >= width - b || y >= height - b) t.SetPixel(x, y, bc);
        if (fontSize <= 0)
        {
            fontSize = height;
            while (fontSize > 4)
            {
                var (mw, mh) = MeasureText(text, fontSize);
                if (mw <= width - 4 * b && mh <= height - 4 * b) break;
                fontSize--;
            }
        }
        var (tw, th) = MeasureText(text, fontSize);
        DrawText(t, text, (width - tw) / 2, (height - th) / 2, fontSize, textColor);
        t.Apply();
        return t;
    }

    // ---- shared pieces ----

    private static Texture2D New(string name, int w, int h) => new(Math.Max(1, w), Math.Max(1, h)) { name = name };

    private static void Tint(Texture2D t, int x, int y, float k)
    {
        x = ((x % t.width) + t.width) % t.width;
        y = ((y % t.height) + t.height) % t.height;
        var c = t.GetPixel(x, y);
        t.SetPixel(x, y, new Color(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a));
    }

    private static void Speckle(Texture2D t, int seed, int count, float dark, float light)
    {
        var rng = new Rng(seed * 17 + 5);
        for (int i = 0; i < count; i++)
            Tint(t, rng.Next(t.width), rng.Next(t.height), rng.NextFloat() < 0.5f ? dark : light);
    }

    /// <summary>Fractal value noise in [0, 1] that wraps every <paramref name="period"/> pixels.</summary>
    private static float Fbm(int x, int y, int period, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            int c = Math.Max(1, cells << o);
            sum += amp * ValueNoise(x * c / (float)period, y * c / (float)period, c, seed + o * 1013);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int wrap, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float L(int ix, int iy) => Hash01(((ix % wrap) + wrap) % wrap, ((iy % wrap) + wrap) % wrap, seed);
        float a = L(x0, y0), b = L(x0 + 1, y0), c = L(x0, y0 + 1), d = L(x0 + 1, y0 + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Hash01(int x, int y, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2147483647u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A small deterministic generator (SplitMix), the same on every platform and runtime.</summary>
    private struct Rng
    {
        private ulong state;
        public Rng(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        public ulong NextULong()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public int Next(int max) => (int)(NextULong() % (ulong)Math.Max(1, max));
        public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);
    }
}

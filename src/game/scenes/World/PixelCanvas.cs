// A small RGBA drawing surface for textures made at start-up: fills, rectangles, tileable noise
// and a 5x7 pixel font for signs and billboards. Everything is deterministic by seed.
using Velmo.Platform;

namespace Velmo.Game.Scenes.World;

/// <summary>
/// Holds an image as one byte array, row after row, with four bytes per pixel: red, green, blue,
/// alpha. Rect, Frame and Text all draw through Set, which wraps coordinates and blends; Fill
/// writes the bytes directly, and Noise multiplies what is already there through Scale. Hash gives
/// the repeatable random values, used raw for grain and interpolated by Smooth for blotches. Order
/// matters: noise affects only what was drawn before it, and ToTexture copies the bytes, so it
/// comes last.
/// </summary>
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

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte, so 0.5 gives 128; values outside 0 to 1 are clamped.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Set(int x, int y, Color c)
    {
        // The remainder keeps the sign of x in C#, hence the second step: at width 64, x = -1
        // gives -1, then 63.
        x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height;
        int i = (y * Width + x) * 4;
        if (c.a >= 0.999f) { Px[i] = B(c.r); Px[i + 1] = B(c.g); Px[i + 2] = B(c.b); Px[i + 3] = 255; return; }
        // Mixes old and new colour by the new alpha: white at 0.5 over black gives 128. Alpha
        // keeps the larger value, so translucent paint never makes an opaque pixel see-through.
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

    /// <summary>
    /// Replaces alpha as well, without blending, so a transparent colour really clears the canvas.
    /// </summary>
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

    /// <summary>
    /// The border of thickness t lies inside the w by h rectangle.
    /// </summary>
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
                // Maps the hash from 0..1 to -1..1: 0.75 with amount 0.1 gives a factor of 1.05.
                // Integer division gives a whole cell by cell block the same value, so cell must
                // not be 0.
                float n = (Hash(x / cell, y / cell, seed) * 2 - 1) * amount;
                // The blotch offset adds to the grain, widening the range to 1 plus or minus
                // (amount + blotch); the shifted seed keeps the two patterns apart.
                if (blotch > 0) n += (Smooth(x, y, blotchCell, seed + 7) * 2 - 1) * blotch;
                Scale(x, y, 1 + n);
            }
    }

    /// <summary>
    /// Unlike Set, this does not wrap, so x and y must lie on the canvas. Results are cut, not
    /// rounded (101 times 1.5 gives 151), and alpha stays as it is.
    /// </summary>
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
            // Overflow is part of the mixing, so the arithmetic must stay unchecked. The result
            // uses the low 24 bits, which a float holds exactly, and both 0 and 1 are possible.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise on a lattice of <paramref name="cell"/> pixels that wraps at the canvas size.</summary>
    public float Smooth(int x, int y, int cell, int seed)
    {
        // Counts the lattice cells across and down; the minimum of 1 prevents a remainder by zero
        // when a cell is larger than the canvas. For a seamless edge, cell must divide both sizes:
        // at width 64 and cell 16, x = 63 blends point 3 with point 4, which wraps to 0.
        int cw = Math.Max(1, Width / cell), chh = Math.Max(1, Height / cell);
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Eases the fractions so the slope is zero at lattice points and cell borders do not show
        // as creases: 0.25 becomes about 0.156.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float H(int a, int b) => Hash(((a % cw) + cw) % cw, ((b % chh) + chh) % chh, seed);
        // Blends along x on the upper and lower lattice rows, then between the two along y.
        float a0 = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        float a1 = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a0 + (a1 - a0) * ty;
    }

    // ---- text ----

    private static readonly Dictionary<char, int[]> Glyphs = BuildGlyphs();

    /// <summary>
    /// These must match the patterns in BuildGlyphs, since Text reads this many rows and bits from
    /// each.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7;

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/> (one column of spacing between letters).</summary>
    public static int TextWidth(string text, int scale) => Math.Max(0, text.Length * (GlyphWidth + 1) * scale - scale);

    /// <summary>
    /// Letters are looked up in upper case. A character without a glyph draws nothing but still
    /// advances x, which keeps the drawn length in step with TextWidth.
    /// </summary>
    public void Text(string text, int x, int y, int scale, Color c, bool bold = false)
    {
        foreach (char raw in text)
        {
            char ch = char.ToUpperInvariant(raw);
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                // The highest of the five bits is the left column: 01110 is 14 and paints columns
                // 1 to 3. Bold widens each block rightwards by half the scale, at least one pixel.
                for (int r = 0; r < GlyphHeight; r++)
                    for (int col = 0; col < GlyphWidth; col++)
                        if ((rows[r] & (1 << (GlyphWidth - 1 - col))) != 0)
                            Rect(x + col * scale, y + r * scale, scale + (bold ? Math.Max(1, scale / 2) : 0), scale, c);
            }
            x += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Text centred on (cx, cy), with a darker shadow one step down-right.</summary>
    public void TextCentred(string text, int cx, int cy, int scale, Color c, Color? shadow = null, bool bold = true)
    {
        int w = TextWidth(text, scale), h = GlyphHeight * scale;
        int x = cx - w / 2, y = cy - h / 2;
        // The shadow goes first so that the letters cover it.
        if (shadow is { } s) Text(text, x + Math.Max(1, scale / 2), y + Math.Max(1, scale / 2), scale, s, bold);
        Text(text, x, y, scale, c, bold);
    }

    /// <summary>The largest scale at which <paramref name="text"/> fits in the box.</summary>
    public static int FitScale(string text, int maxWidth, int maxHeight)
    {
        // Starts at 1 and returns 1 even when that is too large for the box. Four letters in 100
        // by 30 give 4: they take 92 by 28, while scale 5 would need 115. For empty text the
        // height alone ends the loop.
        int s = 1;
        while (TextWidth(text, s + 1) <= maxWidth && GlyphHeight * (s + 1) <= maxHeight) s++;
        return s;
    }

    public Texture2D ToTexture(string name, bool repeat = true)
    {
        var t = new Texture2D(Width, Height) { name = name, repeat = repeat };
        // The length is in bytes, so the texture's pixel store must hold Width * Height * 4 of
        // them in the same channel order.
        Buffer.BlockCopy(Px, 0, t.pixels, 0, Px.Length);
        t.Apply();
        return t;
    }

    private static Dictionary<char, int[]> BuildGlyphs()
    {
        // Seven rows of five columns each, most significant bit on the left.
        var src = new (char, string)[]
        {
            ('A', "01110 10001 10001 11111 10001 10001 10001"), ('B', "11110 10001 10001 11110 10001 10001 11110"),
            ('C', "01110 10001 10000 10000 10000 10001 01110"), ('D', "11100 10010 10001 10001 10001 10010 11100"),
            ('E', "11111 10000 10000 11110 10000 10000 11111"), ('F', "11111 10000 10000 11110 10000 10000 10000"),
            ('G', "01110 10001 10000 10111 10001 10001 01111"), ('H', "10001 10001 10001 11111 10001 10001 10001"),
            ('I', "01110 00100 00100 00100 00100 00100 01110"), ('J', "00111 00010 00010 00010 00010 10010 01100"),
            ('K', "10001 10010 10100 11000 10100 10010 10001"), ('L', "10000 10000 10000 10000 10000 10000 11111"),
            ('M', "10001 11011 10101 10101 10001 10001 10001"), ('N', "10001 10001 11001 10101 10011 10001 10001"),
            ('O', "01110 10001 10001 10001 10001 10001 01110"), ('P', "11110 10001 10001 11110 10000 10000 10000"),
            ('Q', "01110 10001 10001 10001 10101 10010 01101"), ('R', "11110 10001 10001 11110 10100 10010 10001"),
            ('S', "01111 10000 10000 01110 00001 00001 11110"), ('T', "11111 00100 00100 00100 00100 00100 00100"),
            ('U', "10001 10001 10001 10001 10001 10001 01110"), ('V', "10001 10001 10001 10001 10001 01010 00100"),
            ('W', "10001 10001 10001 10101 10101 10101 01010"), ('X', "10001 10001 01010 00100 01010 10001 10001"),
            ('Y', "10001 10001 10001 01010 00100 00100 00100"), ('Z', "11111 00001 00010 00100 01000 10000 11111"),
            ('0', "01110 10001 10011 10101 11001 10001 01110"), ('1', "00100 01100 00100 00100 00100 00100 01110"),
            ('2', "01110 10001 00001 00010 00100 01000 11111"), ('3', "11111 00010 00100 00010 00001 10001 01110"),
            ('4', "00010 00110 01010 10010 11111 00010 00010"), ('5', "11111 10000 11110 00001 00001 10001 01110"),
            ('6', "00110 01000 10000 11110 10001 10001 01110"), ('7', "11111 00001 00010 00100 01000 01000 01000"),
            ('8', "01110 10001 10001 01110 10001 10001 01110"), ('9', "01110 10001 10001 01111 00001 00010 01100"),
            ('-', "00000 00000 00000 11111 00000 00000 00000"), ('!', "00100 00100 00100 00100 00100 00000 00100"),
            ('.', "00000 00000 00000 00000 00000 01100 01100"), (':', "00000 01100 01100 00000 01100 01100 00000"),
            ('%', "11000 11001 00010 00100 01000 10011 00011"), ('$', "00100 01111 10100 01110 00101 11110 00100"),
            ('&', "01100 10010 10100 01000 10101 10010 01101"), ('+', "00000 00100 00100 11111 00100 00100 00000"),
            ('/', "00000 00001 00010 00100 01000 10000 00000"), ('\'', "01100 00100 01000 00000 00000 00000 00000"),
            ('*', "00000 10101 01110 11111 01110 10101 00000"), (' ', "00000 00000 00000 00000 00000 00000 00000"),
        };
        // Parses each row as a binary number. Keys must be upper case where a letter has cases,
        // because Text converts before looking up.
        var d = new Dictionary<char, int[]>();
        foreach (var (ch, rows) in src)
            d[ch] = rows.Split(' ').Select(r => Convert.ToInt32(r, 2)).ToArray();
        return d;
    }
}

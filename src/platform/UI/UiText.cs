// Text for the UI and the immediate-mode GUI: a system TrueType font when one is installed
// (Raylib's own small bitmap font otherwise), laid out glyph by glyph with line breaks,
// word wrap and alignment, so that drawing a label builds no strings and allocates nothing.
using System.Numerics;
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

internal sealed class FontFace
{
    private const int TableSize = 0x2800;
    private readonly int[] index = new int[TableSize];
    private readonly float[] advance;
    private readonly int fallback;

    public RL.Font Font { get; }
    public bool Owned { get; }
    public float BaseSize { get; }
    /// <summary>Raylib's default font is a tiny bitmap; it needs a gap between letters.</summary>
    public float SpacingPerSize { get; }

    public unsafe FontFace(RL.Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        SpacingPerSize = owned ? 0f : 0.1f;
        Array.Fill(index, -1);
        advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < TableSize) index[g.Value] = i;
        }
        fallback = index['?'] >= 0 ? index['?'] : 0;
    }

    public float Advance(char c, float size)
    {
        int i = c < TableSize ? index[c] : -1;
        return (i >= 0 ? advance[i] : advance.Length > 0 ? advance[fallback] : BaseSize / 2) * size / BaseSize + SpacingPerSize * size;
    }

    public int Drawable(char c) => c < TableSize && index[c] >= 0 ? c : '?';
}

internal static class UiText
{
    private static readonly string[] RegularFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private static readonly string[] BoldFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    // Loaded large and filtered so that text stays smooth from small HUD labels to titles.
    private const int AtlasSize = 72;

    private static FontFace? regular, bold;
    private static bool loaded;

    // Line buffers reused by every label.
    private static int[] lineStart = new int[32], lineEnd = new int[32];
    private static float[] lineWidth = new float[32];

    private static void EnsureFonts()
    {
        if (loaded) return;
        loaded = true;
        if (MipmapsByGl)
        {
            regular = LoadByGl(RegularFonts) ?? new FontFace(RL.Raylib.GetFontDefault(), owned: false);
            bold = LoadByGl(BoldFonts);
            return;
        }
        FontPixels?[] pixels;
        try { pixels = rasterising?.GetAwaiter().GetResult() ?? Rasterise(); }
        catch (Exception e)
        {
            // The text still shows, in Raylib's own font.
            Debug.LogWarning($"Fonts could not be made: {e.GetType().Name}: {e.Message}");
            pixels = new FontPixels?[2];
        }
        finally { rasterising = null; }
        regular = Upload(pixels[0]) ?? new FontFace(RL.Raylib.GetFontDefault(), owned: false);
        bold = Upload(pixels[1]);
    }

    /// <summary>
    /// On, the fonts load as Raylib loads them and the GL averages their atlases' mip chains, as
    /// they once did: the yardstick that a test compares the text with. Takes effect at the next load.
    /// </summary>
    internal static bool MipmapsByGl;

    private static FontFace? LoadByGl(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = RL.Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (!RL.Raylib.IsFontValid(font) || font.GlyphCount == 0) continue;
            RL.Raylib.GenTextureMipmaps(ref font.Texture);
            RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
            return new FontFace(font, owned: true);
        }
        return null;
    }

    /// <summary>A font's glyphs and its atlas with the mip chain, made without the GL; the texture is made on the drawing thread.</summary>
    private sealed class FontPixels
    {
        public RL.Font Font;
        /// <summary>Pooled: back to the shared pool once uploaded.</summary>
        public byte[] Chain = Array.Empty<byte>();
        public int Width, Height, Levels;
        public RL.PixelFormat Format;

        public unsafe void Free()
        {
            RL.Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            RL.Raylib.MemFree(Font.Recs);
            Font = default;
            ReturnChain();
        }

        public void ReturnChain()
        {
            if (Chain.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(Chain);
            Chain = Array.Empty<byte>();
        }
    }

    // The regular and the bold face, being made on a worker.
    private static Task<FontPixels?[]>? rasterising;

    /// <summary>
    /// Starts making the fonts on a worker, so that the first text drawn only uploads them: the
    /// glyphs and the atlases' averaging take about 30 ms of processor time, which a scene's
    /// build on the main thread covers. Once, while a window is open.
    /// </summary>
    public static void Prepare()
    {
        if (loaded || rasterising != null || MipmapsByGl || !NativeWindow.IsReady) return;
        rasterising = Task.Run(Rasterise);
    }

    private static FontPixels?[] Rasterise() => new[] { Rasterise(RegularFonts), Rasterise(BoldFonts) };

    private static FontPixels? Rasterise(string[] candidates)
    {
        foreach (var path in candidates)
            if (File.Exists(path) && Rasterise(path) is { } font) return font;
        return null;
    }

    // As Raylib's own TrueType loading pads each glyph.
    private const int GlyphPadding = 4;

    /// <summary>
    /// The font's glyphs and its atlas, with the atlas's mip chain averaged here and uploaded with it
    /// rather than by the GL: software GL's own mipmap pass took about 40 ms an atlas. Touches no
    /// GL state, so that it can run on a worker. Null when the file is not a font.
    /// </summary>
    private static unsafe FontPixels? Rasterise(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Codepoints();
        var font = new RL.Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
            font.Glyphs = RL.Raylib.LoadFontData(data, file.Length, AtlasSize, cp, codepoints.Length, RL.FontType.Default);
        if (font.Glyphs == null) return null;
        RL.Rectangle* recs = null;
        var atlas = RL.Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, AtlasSize, GlyphPadding, 0);
        font.Recs = recs;
        var result = new FontPixels { Font = font, Width = atlas.Width, Height = atlas.Height, Format = atlas.Format };
        if (atlas.Data == null || recs == null) { result.Free(); RL.Raylib.UnloadImage(atlas); return null; }
        int channels = RL.Raylib.GetPixelDataSize(1, 1, atlas.Format);
        result.Chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels, out result.Levels, asGl: true);
        RL.Raylib.UnloadImage(atlas);
        return result;
    }

    private static unsafe FontFace? Upload(FontPixels? p)
    {
        if (p == null) return null;
        var font = p.Font;
        fixed (byte* data = p.Chain)
            font.Texture = RL.Raylib.LoadTextureFromImage(new RL.Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = p.Format });
        p.ReturnChain();
        if (!RL.Raylib.IsFontValid(font)) { RL.Raylib.UnloadFont(font); return null; }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
        return new FontFace(font, owned: true);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>Frees the fonts; the next draw loads them again (a new window needs its own).</summary>
    public static void Release(bool gpuAlive)
    {
        if (rasterising != null)
        {
            try
            {
                foreach (var p in rasterising.GetAwaiter().GetResult()) p?.Free();
            }
            catch (Exception e) { Debug.LogWarning($"Fonts could not be made: {e.GetType().Name}: {e.Message}"); }
            rasterising = null;
        }
        if (gpuAlive)
        {
            if (regular is { Owned: true }) RL.Raylib.UnloadFont(regular.Font);
            if (bold is { Owned: true }) RL.Raylib.UnloadFont(bold.Font);
        }
        regular = bold = null;
        loaded = false;
    }

    /// <summary>Draws text inside a screen rectangle. <paramref name="size"/> is in screen pixels.</summary>
    public static void Draw(string? text, Rect rect, float size, TextAnchor alignment, RL.Color color,
        bool wantBold, bool wrap, bool outline, RL.Color outlineColor)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0) return;
        var (face, lines, lineHeight, y, _) = Block(text, rect, size, alignment, wantBold, wrap);
        bool fakeBold = wantBold && bold == null;

        float ring = MathF.Max(1f, size * 0.07f);
        for (int l = 0; l < lines; l++, y += lineHeight)
        {
            float x = LineLeft(rect, alignment, l);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawLine(face, text, l, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring, size, outlineColor);
                }
            }
            DrawLine(face, text, l, at, size, color);
            if (fakeBold) DrawLine(face, text, l, at + new Vector2(MathF.Max(1f, size / 22f), 0), size, color);
        }
    }

    /// <summary>
    /// The screen rectangle that <see cref="Draw"/> with the same arguments covers, with room for
    /// the glyphs' own overhang and the outline; empty when it draws nothing.
    /// </summary>
    public static Rect Extent(string? text, Rect rect, float size, TextAnchor alignment, bool wantBold, bool wrap, bool outline)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return default;
        var (_, lines, _, top, blockHeight) = Block(text, rect, size, alignment, wantBold, wrap);
        float left = float.MaxValue, right = float.MinValue;
        for (int l = 0; l < lines; l++)
        {
            float x = LineLeft(rect, alignment, l);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lineWidth[l]);
        }
        float pad = size * 0.3f + (outline ? MathF.Max(1f, size * 0.07f) : 0f) + 2f;
        return new Rect(left - pad, top - pad, right - left + 2 * pad, blockHeight + 2 * pad);
    }

    /// <summary>The face, the lines the text breaks into (their widths in lineWidth), and the block's top and height in the rectangle.</summary>
    private static (FontFace Face, int Lines, float LineHeight, float Top, float Height) Block(string text, Rect rect, float size, TextAnchor alignment, bool wantBold, bool wrap)
    {
        EnsureFonts();
        var face = wantBold && bold != null ? bold : regular!;
        int lines = Break(face, text, size, wrap ? rect.width : float.MaxValue);
        float lineHeight = size * 1.18f;
        float height = size + (lines - 1) * lineHeight;
        float top = ((int)alignment / 3) switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - height) / 2f,
            _ => rect.yMax - height,
        };
        return (face, lines, lineHeight, top, height);
    }

    private static float LineLeft(Rect rect, TextAnchor alignment, int line) => ((int)alignment % 3) switch
    {
        0 => rect.x,
        1 => rect.x + (rect.width - lineWidth[line]) / 2f,
        _ => rect.xMax - lineWidth[line],
    };

    private static void DrawLine(FontFace face, string text, int line, Vector2 at, float size, RL.Color color)
    {
        float x = at.X;
        for (int i = lineStart[line]; i < lineEnd[line]; i++)
        {
            char c = text[i];
            if (c != ' ' && c != '\t' && c != '\r')
                RL.Raylib.DrawTextCodepoint(face.Font, face.Drawable(c), new Vector2(x, at.Y), size, color);
            x += face.Advance(c, size);
        }
    }

    /// <summary>Splits text into lines at line breaks and, when wider than <paramref name="maxWidth"/>, at spaces.</summary>
    internal static int Break(FontFace face, string text, float size, float maxWidth)
    {
        int lines = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthBeforeSpace = 0, widthAfterSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(ref lines, start, i, width);
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            float adv = face.Advance(c, size);
            if (width + adv > maxWidth && i > start && c != ' ')
            {
                if (lastSpace >= start)
                {
                    Emit(ref lines, start, lastSpace, widthBeforeSpace);
                    start = lastSpace + 1;
                    width -= widthAfterSpace;
                }
                else
                {
                    Emit(ref lines, start, i, width);
                    start = i; width = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthBeforeSpace = width; widthAfterSpace = width + adv; }
            width += adv;
        }
        Emit(ref lines, start, text.Length, width);
        return lines;
    }

    private static void Emit(ref int lines, int start, int end, float width)
    {
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2);
            Array.Resize(ref lineEnd, lines * 2);
            Array.Resize(ref lineWidth, lines * 2);
        }
        lineStart[lines] = start; lineEnd[lines] = end; lineWidth[lines] = width;
        lines++;
    }
}

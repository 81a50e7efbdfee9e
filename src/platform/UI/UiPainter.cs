// Draws the laid-out retained UI through Raylib, in the window host only.
//
// Parts marked with a UiCache are drawn into one shared texture (each part in its own rectangle
// of it, as large as what it shows) and put on the screen from there, one textured quad each,
// until their look changes. The texture holds premultiplied colour, so a part put on the screen
// blends exactly as its pieces drawn one by one would.
using System.Numerics;
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

internal sealed class UiPainter : IDisposable
{
    private static readonly Color ShadowColor = new(0.02f, 0.03f, 0.06f, 0.32f);

    /// <summary>A rectangle in whole pixels.</summary>
    internal readonly record struct PixelRect(int X, int Y, int W, int H);

    /// <summary>Everything that decides how one node looks; a part is drawn again when any of its nodes' looks differ.</summary>
    internal readonly record struct NodeLook(
        GameObject Object, Rect Rect, float Scale,
        Color ImageColour, Texture? Sprite, int SpriteVersion, float Radius, bool Aspect, Vector2 Uv, float Rotation,
        float OutlineWidth, Color OutlineColour, bool Shadow, Color StateColour, bool Pressed,
        string? Text, float FontSize, TextAnchor Alignment, Color TextColour, bool Bold, bool TextOutline, Color TextOutlineColour, bool Wrap,
        float SliderValue, Color SliderFill, Color SliderBack, float SliderRadius, bool Focused);

    // A part whose look changed this many frames running is drawn directly until it has been still for StillFrames.
    private const int RestlessFrames = 3;
    private const int StillFrames = 30;
    private const int Gap = 2;

    private RL.RenderTexture2D atlas;
    private int atlasW, atlasH;
    // Shelf packing: parts are placed left to right in rows; a full texture is packed anew.
    private int shelfX, shelfY, shelfH;
    private int generation;
    private int frame, writtenInFrame = -1;
    private bool premultiplied;

    /// <summary>Off draws every part directly (a benchmark's yardstick).</summary>
    public bool Caching = true;
    /// <summary>Off draws every picture whole, its clear margins too (see <see cref="PictureCoverage"/>).</summary>
    public bool Trim = true;
    // No texture could be made, or a part would not fit the largest: every part is drawn directly.
    private bool failed;

    private bool Active => Caching && !failed;

    /// <summary>Forgets what the texture holds: every part is drawn into it again before it is next shown.</summary>
    public void Invalidate()
    {
        generation++;
        shelfX = shelfY = shelfH = 0;
    }

    public void Draw(List<UiSystem.Node> nodes, float s, Button? focused, bool aboveGui)
    {
        // NOTE: a texture drawn into since the last frame was shown makes software GL (llvmpipe)
        // finish the whole frame drawn so far when it is read: a frame that drew into the
        // texture draws every part directly, and the next puts them on the screen from it.
        bool active = Active && writtenInFrame != frame;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.AboveGui != aboveGui) continue;
            if (n.Cache is not { } cache)
            {
                SetPremultiplied(false);
                DrawNode(n, s, focused);
                continue;
            }
            int end = i + 1;
            while (end < nodes.Count && nodes[end].Cache == cache) end++;
            if (active && FromTexture(cache, nodes, i, end, s, focused))
            {
                SetPremultiplied(true);
                Blit(cache);
                cache.DrawnFromTexture = true;
            }
            else
            {
                cache.DrawnFromTexture = false;
                SetPremultiplied(false);
                for (int k = i; k < end; k++) DrawNode(nodes[k], s, focused);
            }
            i = end - 1;
        }
        SetPremultiplied(false);
    }

    // Whether the texture holds the part as it looks now. A part that changed after the input
    // phase is drawn directly in this frame and into the texture at the next one (see Refresh),
    // before the 3D scene: drawing into a texture after it makes the GL finish the scene there and then.
    private bool FromTexture(UiCache cache, List<UiSystem.Node> nodes, int start, int end, float s, Button? focused)
    {
        bool held = cache.Generation == generation && !cache.Direct;
        bool same = SameLooks(cache.Looks, nodes, start, end, s, focused);
        if (!same) Changed(cache);
        if (held && same) return true;
        // While it keeps changing, each frame is compared with the last one, to see when it stops.
        if (cache.Direct) Record(cache.Looks, nodes, start, end, s, focused);
        return false;
    }

    private void Changed(UiCache cache)
    {
        if (cache.LastChange == frame) return;
        cache.ChangedInARow = cache.LastChange == frame - 1 ? cache.ChangedInARow + 1 : 1;
        cache.LastChange = frame;
        if (!cache.Direct && cache.ChangedInARow >= RestlessFrames)
        {
            cache.Direct = true;
            // From here on its looks are the last frame's, not the texture's.
            cache.Generation = -1;
        }
    }

    /// <summary>
    /// Draws into the texture every part whose look differs from what it holds; the UI calls this
    /// early in the frame (its input phase), before anything is drawn.
    /// </summary>
    public void Refresh(List<UiSystem.Node> nodes, float s, Button? focused)
    {
        if (!Active) return;
        frame++;
        bool drawing = false;
        for (int i = 0; i < nodes.Count;)
        {
            var cache = nodes[i].Cache;
            if (cache == null) { i++; continue; }
            int end = i + 1;
            while (end < nodes.Count && nodes[end].Cache == cache) end++;
            if (cache.Direct && frame - cache.LastChange >= StillFrames) cache.Direct = false;
            bool wanted = !cache.Direct
                          && (cache.Generation != generation || !SameLooks(cache.Looks, nodes, i, end, s, focused));
            if (wanted) Changed(cache);
            if (!wanted || cache.Direct) { i = end; continue; }

            var bounds = Bounds(nodes, i, end, s);
            if (bounds.W <= 0 || bounds.H <= 0) { i = end; continue; }
            if (!Place(cache, bounds))
            {
                // The texture is full (or could not be made): this frame draws every part directly,
                // the next packs them all anew, into a larger texture if need be.
                if (drawing) EndDrawing(ref drawing);
                Invalidate();
                if (grow) Regrow();
                else if (atlasW >= 8192 && atlasH >= 8192) failed = true;
                return;
            }
            if (!drawing) BeginDrawing(ref drawing);
            DrawInto(cache, nodes, i, end, s, focused);
            Record(cache.Looks, nodes, i, end, s, focused);
            cache.Generation = generation;
            cache.Redraws++;
            i = end;
        }
        if (drawing) EndDrawing(ref drawing);
    }

    private void DrawNode(in UiSystem.Node n, float s, Button? focused)
    {
        if (n.Rect.width <= 0 || n.Rect.height <= 0) return;
        if (n.Image != null) DrawImage(n, s);
        if (n.Slider != null) DrawSlider(n.Slider, n.Rect, s);
        if (n.Text != null) DrawText(n.Text, n.Rect, s);
        if (n.OwnButton && n.Button == focused) DrawFocus(n, s);
    }

    private void SetPremultiplied(bool on)
    {
        if (premultiplied == on) return;
        premultiplied = on;
        if (on) RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        else RL.Raylib.EndBlendMode();
    }

    private void Blit(UiCache c)
    {
        var b = c.Bounds;
        var slot = c.Slot;
        // Render textures are stored bottom row first.
        var src = new RL.Rectangle(slot.X, atlasH - slot.Y - slot.H, slot.W, -slot.H);
        RL.Raylib.DrawTexturePro(atlas.Texture, src, new RL.Rectangle(b.X, b.Y, b.W, b.H), Vector2.Zero, 0f, RL.Color.White);
    }

    private static NodeLook Look(in UiSystem.Node n, float s, Button? focused)
    {
        var img = n.Image;
        var t = n.Text;
        var sl = n.Slider;
        var b = n.OwnButton ? n.Button : null;
        return new NodeLook(
            n.Object, n.Rect, s,
            img?.color ?? default, img?.sprite, (img?.sprite as Texture2D)?.Version ?? 0, img?.cornerRadius ?? 0, img?.preserveAspect ?? false,
            img?.uvOffset ?? default, img?.rotation ?? 0, img?.outlineWidth ?? 0, img?.outlineColor ?? default, img?.shadow ?? false,
            b?.StateColor ?? default, b?.IsPressed ?? false,
            t?.text, t?.fontSize ?? 0, t?.alignment ?? default, t?.color ?? default, t?.bold ?? false, t?.outline ?? false, t?.outlineColor ?? default, t?.wordWrap ?? false,
            sl?.normalizedValue ?? 0, sl?.fillColor ?? default, sl?.backgroundColor ?? default, sl?.cornerRadius ?? 0,
            n.OwnButton && n.Button == focused);
    }

    private static bool SameLooks(List<NodeLook> looks, List<UiSystem.Node> nodes, int start, int end, float s, Button? focused)
    {
        if (looks.Count != end - start) return false;
        for (int i = start; i < end; i++)
            if (!looks[i - start].Equals(Look(nodes[i], s, focused))) return false;
        return true;
    }

    private static void Record(List<NodeLook> looks, List<UiSystem.Node> nodes, int start, int end, float s, Button? focused)
    {
        looks.Clear();
        for (int i = start; i < end; i++) looks.Add(Look(nodes[i], s, focused));
    }

    /// <summary>The whole pixels a part's nodes can touch: shadows below, outlines of text, focus rings around.</summary>
    private static PixelRect Bounds(List<UiSystem.Node> nodes, int start, int end, float s)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(Rect r)
        {
            if (r.width <= 0 || r.height <= 0) return;
            x0 = MathF.Min(x0, r.x); y0 = MathF.Min(y0, r.y);
            x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
        for (int i = start; i < end; i++)
        {
            var n = nodes[i];
            var r = n.Rect;
            if (r.width <= 0 || r.height <= 0) continue;
            if (n.Image is { } img)
            {
                if (img.rotation != 0f)
                {
                    float half = MathF.Sqrt(r.width * r.width + r.height * r.height) / 2;
                    Add(new Rect(r.center.X - half, r.center.Y - half, 2 * half, 2 * half));
                }
                else Add(new Rect(r.x - s, r.y - s, r.width + 2 * s, r.height + 5 * s));
            }
            if (n.Slider != null) Add(r);
            if (n.Text is { } t)
                Add(UiText.Extent(t.text, r, t.fontSize * s, t.alignment, t.bold, t.wordWrap, t.outline));
            if (n.OwnButton)
            {
                float grow = 4f * s + MathF.Max(2f, 3f * s);
                Add(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow));
            }
        }
        if (x1 <= x0 || y1 <= y0) return default;
        int ix = (int)MathF.Floor(x0) - 1, iy = (int)MathF.Floor(y0) - 1;
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1) + 1 - ix, (int)MathF.Ceiling(y1) + 1 - iy);
    }

    /// <summary>Finds the part a rectangle of the texture as large as its bounds; false when none is left.</summary>
    private bool Place(UiCache cache, PixelRect bounds)
    {
        if (cache.Generation == generation && cache.Slot.W == bounds.W && cache.Slot.H == bounds.H)
        {
            cache.Bounds = bounds;
            return true;
        }
        if (!EnsureAtlas(bounds)) return false;
        if (shelfX + bounds.W + Gap > atlasW) { shelfX = 0; shelfY += shelfH + Gap; shelfH = 0; }
        if (shelfY + bounds.H + Gap > atlasH || bounds.W + Gap > atlasW)
        {
            wantW = Math.Min(8192, Math.Max(wantW, NextPow2(bounds.W + Gap)));
            wantH = Math.Min(8192, wantH * 2);
            grow = wantW > atlasW || wantH > atlasH;
            return false;
        }
        cache.Slot = new PixelRect(shelfX, shelfY, bounds.W, bounds.H);
        cache.Bounds = bounds;
        shelfX += bounds.W + Gap;
        shelfH = Math.Max(shelfH, bounds.H);
        return true;
    }

    private int wantW = 1024, wantH = 512;
    private bool grow;

    private void Regrow()
    {
        grow = false;
        if (atlas.Id != 0) RL.Raylib.UnloadRenderTexture(atlas);
        atlas = default;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    private bool EnsureAtlas(PixelRect need)
    {
        if (atlas.Id != 0) return true;
        atlas = RL.Raylib.LoadRenderTexture(wantW, wantH);
        if (atlas.Id == 0) { failed = true; return false; }
        atlasW = wantW; atlasH = wantH;
        Invalidate();
        return true;
    }

    private void BeginDrawing(ref bool drawing)
    {
        drawing = true;
        writtenInFrame = frame;
        SetPremultiplied(false);
        RL.Raylib.BeginTextureMode(atlas);
        // Colour blends as usual and alpha accumulates, so the texture holds premultiplied colour.
        RL.Rlgl.SetBlendFactorsSeparate(RL.Rlgl.SRC_ALPHA, RL.Rlgl.ONE_MINUS_SRC_ALPHA, RL.Rlgl.ONE, RL.Rlgl.ONE_MINUS_SRC_ALPHA, RL.Rlgl.FUNC_ADD, RL.Rlgl.FUNC_ADD);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
    }

    private static void EndDrawing(ref bool drawing)
    {
        drawing = false;
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndTextureMode();
    }

    private void DrawInto(UiCache cache, List<UiSystem.Node> nodes, int start, int end, float s, Button? focused)
    {
        var slot = cache.Slot;
        var b = cache.Bounds;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableScissorTest();
        // NOTE: the scissor of a framebuffer counts rows from its bottom.
        RL.Rlgl.Scissor(slot.X, atlasH - slot.Y - slot.H, slot.W, slot.H);
        RL.Raylib.ClearBackground(RL.Color.Blank);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(slot.X - b.X, slot.Y - b.Y, 0);
        for (int i = start; i < end; i++) DrawNode(nodes[i], s, focused);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableScissorTest();
    }

    private void DrawImage(in UiSystem.Node n, float s)
    {
        var img = n.Image!;
        var colour = img.color;
        var button = n.OwnButton ? n.Button : null;
        if (button != null) colour = NativeWindow.Multiply(colour, button.StateColor);
        var r = n.Rect;
        float radius = img.cornerRadius * s;

        bool wantsShadow = img.shadow || (button != null && img.sprite == null && img.color.a > 0.3f);
        if (wantsShadow && img.rotation == 0f && colour.a > 0f)
        {
            float drop = (button is { IsPressed: true } ? 1f : 3.5f) * s;
            var shade = new Rect(r.x, r.y + drop, r.width, r.height);
            Rounded(shade, radius + s, ShadowColor.WithAlpha(ShadowColor.a * colour.a));
        }

        if (img.sprite != null)
        {
            if (UiTextures.TryGet(img.sprite, out var tex, out bool flip))
                Picture(img.sprite, tex, flip, r, img.uvOffset, img.preserveAspect, img.rotation, NativeWindow.ToNative(colour));
        }
        else if (colour.a > 0f)
        {
            if (img.rotation != 0f)
            {
                var c = r.center;
                RL.Raylib.DrawRectanglePro(new RL.Rectangle(c.X, c.Y, r.width, r.height), new Vector2(r.width / 2, r.height / 2), img.rotation, NativeWindow.ToNative(colour));
            }
            else Rounded(r, radius, colour);
        }

        if (img.outlineWidth > 0f && img.outlineColor.a > 0f && img.rotation == 0f)
        {
            float w = img.outlineWidth * s;
            var inner = new Rect(r.x + w / 2, r.y + w / 2, r.width - w, r.height - w);
            RL.Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, Math.Max(0, radius - w / 2)), 0, w, NativeWindow.ToNative(img.outlineColor));
        }
    }

    private void Picture(Texture sprite, RL.Texture2D tex, bool flip, Rect r, Vector2 uvOffset, bool preserveAspect, float rotation, RL.Color tint)
    {
        float tw = tex.Width, th = tex.Height;
        var dst = r;
        if (preserveAspect && tw > 0 && th > 0)
        {
            float k = MathF.Min(r.width / tw, r.height / th);
            float w = tw * k, h = th * k;
            dst = new Rect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        if (Trim && sprite is Texture2D t && t.width == tex.Width && t.height == tex.Height && PictureCoverage.Applies(t, flip, uvOffset, dst.width, dst.height))
        {
            PictureCoverage.Of(t).Draw(tex, ToRl(dst), rotation, tint);
            return;
        }
        var src = new RL.Rectangle(uvOffset.X * tw, uvOffset.Y * th, tw, flip ? -th : th);
        var c = dst.center;
        RL.Raylib.DrawTexturePro(tex, src, new RL.Rectangle(c.X, c.Y, dst.width, dst.height), new Vector2(dst.width / 2, dst.height / 2), rotation, tint);
    }

    private static void DrawSlider(Slider slider, Rect r, float s)
    {
        float radius = slider.cornerRadius < 0 ? r.height / 2 : slider.cornerRadius * s;
        Rounded(r, radius, slider.backgroundColor);
        float fill = r.width * slider.normalizedValue;
        if (fill < 0.5f) return;
        var f = new Rect(r.x, r.y, fill, r.height);
        Rounded(f, Math.Min(radius, fill / 2), slider.fillColor);
        // A light band along the top reads as a glossy bar.
        var gloss = new Rect(f.x + radius * 0.4f, f.y + r.height * 0.12f, Math.Max(0, fill - radius * 0.8f), r.height * 0.28f);
        if (gloss.width > 1) Rounded(gloss, gloss.height / 2, new Color(1, 1, 1, 0.18f));
    }

    private static void DrawText(Text t, Rect r, float s)
    {
        UiText.Draw(t.text, r, t.fontSize * s, t.alignment, NativeWindow.ToNative(t.color), t.bold, t.wordWrap,
            t.outline, NativeWindow.ToNative(t.outlineColor, t.color.a));
    }

    private static void DrawFocus(in UiSystem.Node n, float s)
    {
        float grow = 4f * s;
        var r = new Rect(n.Rect.x - grow, n.Rect.y - grow, n.Rect.width + 2 * grow, n.Rect.height + 2 * grow);
        float radius = (n.Image?.cornerRadius ?? 0f) * s + grow;
        RL.Raylib.DrawRectangleRoundedLinesEx(ToRl(r), Roundness(r, radius), 0, MathF.Max(2f, 3f * s), NativeWindow.ToNative(Ui.Theme.Accent));
    }

    internal static void Rounded(Rect r, float radius, Color colour)
    {
        if (colour.a <= 0f || r.width <= 0 || r.height <= 0) return;
        var c = NativeWindow.ToNative(colour);
        if (radius <= 0.5f) RL.Raylib.DrawRectangleRec(ToRl(r), c);
        else RL.Raylib.DrawRectangleRounded(ToRl(r), Roundness(r, radius), 0, c);
    }

    private static float Roundness(Rect r, float radius)
    {
        float half = MathF.Min(r.width, r.height) / 2f;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
    }

    internal static RL.Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Milliseconds to flush and wait for one tiny invisible rectangle: what the benchmark's
    /// measuring mode charges any section that draws at all, whatever it draws.
    /// </summary>
    internal static double TimeLoneDraw()
    {
        RL.Rlgl.DrawRenderBatchActive();
        GlCounters.Finish();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.Raylib.DrawRectangle(0, 0, 4, 4, RL.Color.Blank);
        RL.Rlgl.DrawRenderBatchActive();
        GlCounters.Finish();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (atlas.Id != 0 && NativeWindow.IsReady) RL.Raylib.UnloadRenderTexture(atlas);
        atlas = default;
        UiText.Release(NativeWindow.IsReady);
    }
}

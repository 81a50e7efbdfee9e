// Draws the laid-out retained UI through Raylib, in the window host only.
using System.Numerics;
using RL = Raylib_cs;

namespace Velmo.Platform.UI;

internal sealed class UiPainter : IDisposable
{
    private static readonly Color ShadowColor = new(0.02f, 0.03f, 0.06f, 0.32f);

    public void Draw(List<UiSystem.Node> nodes, float s, Button? focused, bool aboveGui)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.AboveGui != aboveGui) continue;
            if (n.Rect.width <= 0 || n.Rect.height <= 0) continue;
            if (n.Image != null) DrawImage(n, s);
            if (n.Slider != null) DrawSlider(n.Slider, n.Rect, s);
            if (n.Text != null) DrawText(n.Text, n.Rect, s);
            if (n.OwnButton && n.Button == focused) DrawFocus(n, s);
        }
    }

    private static void DrawImage(in UiSystem.Node n, float s)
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
                Picture(tex, flip, r, img.uvOffset, img.preserveAspect, img.rotation, NativeWindow.ToNative(colour));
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

    private static void Picture(RL.Texture2D tex, bool flip, Rect r, Vector2 uvOffset, bool preserveAspect, float rotation, RL.Color tint)
    {
        float tw = tex.Width, th = tex.Height;
        var dst = r;
        if (preserveAspect && tw > 0 && th > 0)
        {
            float k = MathF.Min(r.width / tw, r.height / th);
            float w = tw * k, h = th * k;
            dst = new Rect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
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

    public void Dispose() => UiText.Release(NativeWindow.IsReady);
}

// Draws the immediate-mode GUI's commands through Raylib as the repaint pass makes them.
using System.Numerics;
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

/// <summary>
/// Turns each GUI command into Raylib calls as it arrives, so later commands cover earlier ones.
/// Draw chooses by the command's kind: pictures go to Stretch or Fit, which get the native texture
/// from UiTextures, and text goes to Label, which fills in what the style leaves out before UiText
/// draws it. It keeps no state between commands.
/// </summary>
internal sealed class GuiPainter : IGuiBackend
{
    private const int DefaultFontSize = 16;
    private static readonly Color DefaultButton = new(0.1f, 0.12f, 0.18f, 0.85f);

    public void Draw(in GuiDrawCommand c)
    {
        var r = c.Rect;
        if (r.width <= 0 || r.height <= 0) return;
        switch (c.Kind)
        {
            case "texture":
                Stretch(c.Texture, r, c.Material?.color ?? Color.white);
                break;
            case "label":
                Label(c.Text, r, c.Style, Color.white);
                break;
            case "button":
                // GuiContext.Button passes the style's background as the texture when it is given
                // no image, so the two can be one object; the comparison below keeps it from being
                // drawn twice.
                var background = c.Style?.normal.background;
                if (background != null) Stretch(background, r, Color.white);
                else if (c.Style == null) UiPainter.Rounded(r, MathF.Min(6f, r.height / 2), DefaultButton);
                // A picture given as the button's content sits inside its background, keeping its shape.
                if (c.Texture != null && c.Texture != background) Fit(c.Texture, r);
                if (!string.IsNullOrEmpty(c.Text))
                {
                    var style = c.Style;
                    // UpperLeft is a style's initial alignment, so here it counts as unset and the
                    // text is centred.
                    Label(c.Text, r, style, Color.white, style?.alignment is { } a && a != TextAnchor.UpperLeft ? a : TextAnchor.MiddleCenter);
                }
                break;
        }
    }

    private static void Stretch(Texture? texture, Rect r, Color tint)
    {
        if (!UiTextures.TryGet(texture, out var tex, out bool flip)) return;
        var src = new RL.Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
        RL.Raylib.DrawTexturePro(tex, src, UiPainter.ToRl(r), Vector2.Zero, 0f, NativeWindow.ToNative(tint));
    }

    private static void Fit(Texture texture, Rect r)
    {
        if (!UiTextures.TryGet(texture, out var tex, out bool flip) || tex.Width == 0 || tex.Height == 0) return;
        // The smaller ratio keeps the whole picture inside: 100 by 50 texels in a 200 by 200
        // rectangle give k = min(2, 4) = 2, so 200 by 100 pixels, placed 50 down.
        float k = MathF.Min(r.width / tex.Width, r.height / tex.Height);
        float w = tex.Width * k, h = tex.Height * k;
        var dst = new RL.Rectangle(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        var src = new RL.Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
        RL.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RL.Color.White);
    }

    private static void Label(string? text, Rect r, GUIStyle? style, Color defaultColour, TextAnchor? alignment = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        // White applies only without a style; a style with its colour untouched gives black text.
        var colour = style?.normal.textColor ?? defaultColour;
        float size = style is { fontSize: > 0 } ? style.fontSize : DefaultFontSize;
        UiText.Draw(text, r, size, alignment ?? style?.alignment ?? TextAnchor.UpperLeft, NativeWindow.ToNative(colour),
            style?.font?.bold ?? false, style?.wordWrap ?? false, outline: false, default);
    }
}

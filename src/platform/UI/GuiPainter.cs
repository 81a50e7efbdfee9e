// Draws the immediate-mode GUI's commands through Raylib as the repaint pass makes them.
using System.Numerics;
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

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
                var background = c.Style?.normal.background;
                if (background != null) Stretch(background, r, Color.white);
                else if (c.Style == null) UiPainter.Rounded(r, MathF.Min(6f, r.height / 2), DefaultButton);
                // A picture given as the button's content sits inside its background, keeping its shape.
                if (c.Texture != null && c.Texture != background) Fit(c.Texture, r);
                if (!string.IsNullOrEmpty(c.Text))
                {
                    var style = c.Style;
                    Label(c.Text, r, style, Color.white, style?.alignment is { } a && a != TextAnchor.UpperLeft ? a : TextAnchor.MiddleCenter);
                }
                break;
        }
    }

    // ---- camera pictures ----
    //
    // NOTE: software GL (llvmpipe) finishes the whole frame drawn so far before a draw can read a
    // texture drawn into since the last frame was shown: the map camera's picture, put on the
    // screen straight after the 3D scene, would stall every frame there. So a camera's picture is
    // copied early in the next frame, before the 3D scene, into one of two textures, and each
    // frame shows the copy made in the frame before: the picture is two frames old.

    private sealed class Staged
    {
        public RenderTexture Source = null!;
        public readonly RL.RenderTexture2D[] Copies = new RL.RenderTexture2D[2];
        public readonly int[] CopiedAt = { -1, -1 };
        public int ShownAt;
    }

    private readonly List<Staged> staged = new();
    private int frame;

    /// <summary>Camera pictures put on the screen from a copy so far (tests see the copies are used).</summary>
    internal int ShownFromCopy;

    /// <summary>Off, camera pictures are read where they are drawn (a benchmark's yardstick).</summary>
    internal bool StagePictures = true;

    /// <summary>Copies the camera pictures shown in the last frame; the UI calls it in the input phase, before any drawing.</summary>
    internal void CopyPictures()
    {
        frame++;
        for (int i = staged.Count - 1; i >= 0; i--)
        {
            var st = staged[i];
            if (!StagePictures || frame - st.ShownAt > 60 || !UiTextures.TryGet(st.Source, out var tex, out _))
            {
                Release(st);
                staged.RemoveAt(i);
                continue;
            }
            // Not shown in the last frame: nothing to copy until it is shown again.
            if (st.ShownAt != frame - 1) continue;
            int k = frame & 1;
            ref var copy = ref st.Copies[k];
            if (copy.Id != 0 && (copy.Texture.Width != tex.Width || copy.Texture.Height != tex.Height))
            {
                RL.Raylib.UnloadRenderTexture(copy);
                copy = default;
            }
            if (copy.Id == 0)
            {
                copy = RL.Raylib.LoadRenderTexture(tex.Width, tex.Height);
                if (copy.Id == 0) continue;
                // Filtered as camera pictures are, so that the copy scales on the screen as the picture would.
                RL.Raylib.SetTextureFilter(copy.Texture, RL.TextureFilter.Bilinear);
                RL.Raylib.SetTextureWrap(copy.Texture, RL.TextureWrap.Clamp);
            }
            RL.Raylib.BeginTextureMode(copy);
            RL.Rlgl.DisableColorBlend();
            RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, 0f, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableColorBlend();
            RL.Raylib.EndTextureMode();
            st.CopiedAt[k] = frame;
        }
    }

    /// <summary>The copy of a camera's picture made in an earlier frame, if there is one yet.</summary>
    private bool TryStaged(RenderTexture rt, out RL.Texture2D copy)
    {
        copy = default;
        if (!StagePictures) return false;
        Staged? st = null;
        foreach (var x in staged) if (x.Source == rt) { st = x; break; }
        if (st == null) staged.Add(st = new Staged { Source = rt });
        st.ShownAt = frame;
        // The copy made in this frame's input phase would stall like the picture itself.
        int k = (frame - 1) & 1;
        if (st.CopiedAt[k] != frame - 1 || st.Copies[k].Id == 0) return false;
        copy = st.Copies[k].Texture;
        ShownFromCopy++;
        return true;
    }

    private static void Release(Staged st)
    {
        for (int k = 0; k < 2; k++)
            if (st.Copies[k].Id != 0) RL.Raylib.UnloadRenderTexture(st.Copies[k]);
        st.Copies[0] = st.Copies[1] = default;
    }

    /// <summary>Frees the copies (a scene unload drops the pictures they were made of).</summary>
    internal void ReleasePictures()
    {
        if (NativeWindow.IsReady) foreach (var st in staged) Release(st);
        staged.Clear();
    }

    private void Stretch(Texture? texture, Rect r, Color tint)
    {
        if (texture is RenderTexture rt && TryStaged(rt, out var copy))
        {
            var from = new RL.Rectangle(0, 0, copy.Width, -copy.Height);
            RL.Raylib.DrawTexturePro(copy, from, UiPainter.ToRl(r), Vector2.Zero, 0f, NativeWindow.ToNative(tint));
            return;
        }
        if (!UiTextures.TryGet(texture, out var tex, out bool flip)) return;
        var src = new RL.Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
        RL.Raylib.DrawTexturePro(tex, src, UiPainter.ToRl(r), Vector2.Zero, 0f, NativeWindow.ToNative(tint));
    }

    private static void Fit(Texture texture, Rect r)
    {
        if (!UiTextures.TryGet(texture, out var tex, out bool flip) || tex.Width == 0 || tex.Height == 0) return;
        float k = MathF.Min(r.width / tex.Width, r.height / tex.Height);
        float w = tex.Width * k, h = tex.Height * k;
        var dst = new RL.Rectangle(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        var src = new RL.Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
        RL.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RL.Color.White);
    }

    private static void Label(string? text, Rect r, GUIStyle? style, Color defaultColour, TextAnchor? alignment = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        var colour = style?.normal.textColor ?? defaultColour;
        float size = style is { fontSize: > 0 } ? style.fontSize : DefaultFontSize;
        UiText.Draw(text, r, size, alignment ?? style?.alignment ?? TextAnchor.UpperLeft, NativeWindow.ToNative(colour),
            style?.font?.bold ?? false, style?.wordWrap ?? false, outline: false, default);
    }
}

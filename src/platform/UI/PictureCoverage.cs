// The rectangle of a UI picture that can show at all, so that its clear margins are not drawn:
// the software rasteriser pays for every fragment, whether or not it changes a pixel. Worked out
// from the texels once per version.
//
// It keeps one texel round every texel with any alpha, since a bilinear sample reads the texels
// beside it, and it is used only where sampling reads no others: a clamped (not repeating)
// texture drawn larger than its texels, so that no smaller mipmap level, whose texels blur
// across the edge, is read.
// NOTE: cutting the clear holes out too (the inside of the steering wheel's rim) was measured
// slower on llvmpipe: rows or cells of small quads cost the rasteriser more than the clear pixels
// they leave out.
using System.Numerics;
using System.Runtime.CompilerServices;
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

internal sealed class PictureCoverage
{
    private int version = -1;
    /// <summary>Texels, left, top, right, bottom (exclusive): nothing outside can show. Empty when nothing shows.</summary>
    internal (int X0, int Y0, int X1, int Y1) Box;

    private static readonly ConditionalWeakTable<Texture2D, PictureCoverage> Known = new();

    /// <summary>The coverage of <paramref name="t"/>'s current pixels.</summary>
    internal static PictureCoverage Of(Texture2D t)
    {
        var c = Known.GetValue(t, static _ => new PictureCoverage());
        if (c.version != t.Version) c.Measure(t);
        return c;
    }

    private void Measure(Texture2D t)
    {
        version = t.Version;
        int w = t.width, h = t.height;
        var px = t.pixels;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (px[(y * w + x) * 4 + 3] != 0)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        // A bilinear sample reads the texels beside it: one more texel of margin stays.
        Box = maxX < 0 ? default : (Math.Max(0, minX - 1), Math.Max(0, minY - 1), Math.Min(w, maxX + 2), Math.Min(h, maxY + 2));
    }

    /// <summary>Whether a picture drawn <paramref name="dstW"/> by <paramref name="dstH"/> pixels may be drawn by its box.</summary>
    internal static bool Applies(Texture2D t, bool flip, Vector2 uvOffset, float dstW, float dstH) =>
        !t.repeat && !flip && uvOffset == Vector2.Zero && t.width > 0 && t.height > 0
        // Clearly larger than its texels: only the full-size level is sampled.
        && dstW >= 1.1f * t.width && dstH >= 1.1f * t.height;

    /// <summary>
    /// Draws the picture's box as <c>DrawTexturePro</c> would draw all of it over
    /// <paramref name="dst"/> (turned about its centre by <paramref name="rotation"/> degrees):
    /// every corner is where that quad puts the same texel.
    /// </summary>
    internal void Draw(RL.Texture2D tex, RL.Rectangle dst, float rotation, RL.Color tint)
    {
        if (Box.X1 <= Box.X0) return;
        float tw = tex.Width, th = tex.Height;
        float sx = dst.Width / tw, sy = dst.Height / th;
        // Corners as DrawTexturePro works them out, about the rectangle's centre.
        float cx = dst.X + dst.Width / 2, cy = dst.Y + dst.Height / 2;
        float ox = -dst.Width / 2, oy = -dst.Height / 2;
        float sin = MathF.Sin(rotation * (MathF.PI / 180f)), cos = MathF.Cos(rotation * (MathF.PI / 180f));
        bool turned = rotation != 0f;

        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        RL.Rlgl.Normal3f(0, 0, 1);
        Quad(Box);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);

        void Quad((int X0, int Y0, int X1, int Y1) c)
        {
            // Same winding as DrawTexturePro: top left, bottom left, bottom right, top right.
            Corner(c.X0, c.Y0);
            Corner(c.X0, c.Y1);
            Corner(c.X1, c.Y1);
            Corner(c.X1, c.Y0);
        }

        void Corner(int u, int v)
        {
            float dx = ox + u * sx, dy = oy + v * sy;
            RL.Rlgl.TexCoord2f(u / tw, v / th);
            if (turned) RL.Rlgl.Vertex2f(cx + dx * cos - dy * sin, cy + dx * sin + dy * cos);
            else RL.Rlgl.Vertex2f(cx + dx, cy + dy);
        }
    }
}

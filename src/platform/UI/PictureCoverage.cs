// Where a UI picture can show at all, so that its see-through margins and holes are not drawn:
// the steering wheel is a ring in a square, and every fragment costs the software rasteriser
// about as much whether or not it changes a pixel. Worked out from the texels once per version.
//
// A picture is drawn as the cells of a grid that hold a texel with any alpha, or within one
// texel of one (a bilinear sample reads its two neighbours), or as the one rectangle round them
// when the cells would save little. Only where sampling reads no other texels than those: a
// clamped (not repeating) texture drawn larger than its texels, so that no smaller mipmap level
// (whose texels blur across the cells) is read.
using System.Numerics;
using System.Runtime.CompilerServices;
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

internal sealed class PictureCoverage
{
    internal const int Cell = 8;
    // Cells are drawn one quad each, sharing corners (no T-junctions to leave cracks); worth it
    // only when they leave out a good share of the rectangle.
    private const float CellsWorthIt = 0.8f;

    private int version = -1;
    /// <summary>Texels, left, top, right, bottom (exclusive): nothing outside can show. Empty when nothing shows.</summary>
    internal (int X0, int Y0, int X1, int Y1) Box;
    /// <summary>The cells to draw, in texels; null: the box alone.</summary>
    internal (int X0, int Y0, int X1, int Y1)[]? Cells;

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
        Cells = null;
        if (maxX < 0) { Box = default; return; }
        Box = (Math.Max(0, minX - 1), Math.Max(0, minY - 1), Math.Min(w, maxX + 2), Math.Min(h, maxY + 2));

        var cells = new List<(int, int, int, int)>();
        long area = 0;
        for (int y0 = Box.Y0; y0 < Box.Y1; y0 += Cell)
            for (int x0 = Box.X0; x0 < Box.X1; x0 += Cell)
            {
                int x1 = Math.Min(Box.X1, x0 + Cell), y1 = Math.Min(Box.Y1, y0 + Cell);
                if (!AnyAlpha(px, w, h, x0 - 1, y0 - 1, x1, y1)) continue;
                cells.Add((x0, y0, x1, y1));
                area += (long)(x1 - x0) * (y1 - y0);
            }
        long boxArea = (long)(Box.X1 - Box.X0) * (Box.Y1 - Box.Y0);
        if (area < CellsWorthIt * boxArea) Cells = cells.ToArray();
    }

    // Any texel with alpha in the inclusive texel rectangle (clamped to the texture).
    private static bool AnyAlpha(byte[] px, int w, int h, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(w - 1, x1); y1 = Math.Min(h - 1, y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (px[(y * w + x) * 4 + 3] != 0) return true;
        return false;
    }

    /// <summary>Whether a picture drawn over <paramref name="dst"/> may be drawn by its coverage.</summary>
    internal static bool Applies(Texture2D t, bool flip, Vector2 uvOffset, float dstW, float dstH) =>
        !t.repeat && !flip && uvOffset == Vector2.Zero && t.width > 0 && t.height > 0
        // Clearly larger than its texels: only the full-size level is sampled.
        && dstW >= 1.1f * t.width && dstH >= 1.1f * t.height;

    /// <summary>
    /// Draws the covered part of the picture as <c>DrawTexturePro</c> would draw all of it over
    /// <paramref name="dst"/> (centre-rotated by <paramref name="rotation"/> degrees): every corner
    /// is where that quad puts the same texel.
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
        if (Cells == null) Quad(Box);
        else foreach (var c in Cells) Quad(c);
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

// A coarse depth picture of what surely hides the rest: the boxes of big buildings, each drawn into
// tiles of the screen only where it covers a whole tile, at the farthest depth its near faces
// reach within the tile. A box of scenery whose every tile holds something nearer than the box's
// own nearest point cannot show a pixel.
// Everything errs towards drawing: a box that crosses the near plane is never hidden and never
// hides, one that reaches past the far plane never hides, and a tile counts as covered only when
// all of it lies inside an occluder's outline.
// Software GL shades every fragment it rasterises, hidden or not, so only geometry not sent is saved.
using System.Numerics;

namespace Velmo.Platform.Rendering;

internal sealed class OcclusionBuffer
{
    /// <summary>Side of a tile in pixels: small enough to follow a skyline, big enough to fill cheaply; a tile's pixels are the 64 bits of a mask.</summary>
    public const int TilePixels = 8;

    private Matrix4x4 viewProj, view;
    // The picture is drawn at about 640 pixels across whatever the window's size: a pixel of it is
    // a square of scale by scale of the screen's.
    private const float PictureWidth = 640f;
    private int scale = 1, pixelsAcross, pixelsDown;
    private float width, height, near, far, xScale, yScale;
    private Vector3 eye;
    // The near faces of the occluder being drawn: the reciprocal of their view depth, affine in tile coordinates.
    private readonly float[] faceBase = new float[3], faceColumn = new float[3], faceRow = new float[3];
    private float[] depth = Array.Empty<float>();
    // The outline of the occluder being drawn, and its edges' x at each tile line.
    private readonly Vector2[] corners = new Vector2[8];
    private readonly Vector2[] hull = new Vector2[16];
    private float[] left = Array.Empty<float>(), right = Array.Empty<float>();

    public int Columns { get; private set; }
    public int Rows { get; private set; }
    /// <summary>Occluders that covered at least one tile since <see cref="Begin"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Starts an empty picture of a perspective view (System.Numerics' look-at and field-of-view
    /// matrices) of <paramref name="pixelsWide"/> by <paramref name="pixelsHigh"/> pixels.
    /// </summary>
    public void Begin(in Matrix4x4 viewMatrix, in Matrix4x4 projection, int pixelsWide, int pixelsHigh, float nearPlane, float farPlane)
    {
        view = viewMatrix;
        viewProj = viewMatrix * projection;
        xScale = projection.M11; yScale = projection.M22;
        Matrix4x4.Invert(viewMatrix, out var toWorld);
        eye = toWorld.Translation;
        scale = Math.Max(1, (int)MathF.Round(pixelsWide / PictureWidth));
        width = pixelsWide / (float)scale; height = pixelsHigh / (float)scale; near = nearPlane; far = farPlane;
        half = 0.5f / scale;
        // A pixel of the picture that the screen's edge cuts still counts as on screen.
        pixelsAcross = (int)MathF.Ceiling(width); pixelsDown = (int)MathF.Ceiling(height);
        Columns = Math.Max(1, (pixelsAcross + TilePixels - 1) / TilePixels);
        Rows = Math.Max(1, (pixelsDown + TilePixels - 1) / TilePixels);
        if (depth.Length < Columns * Rows) depth = new float[Columns * Rows];
        Array.Fill(depth, float.PositiveInfinity, 0, Columns * Rows);
        if (partial.Length < Columns * Rows) { partial = new ulong[Columns * Rows]; partialDepth = new float[Columns * Rows]; }
        Array.Clear(partial, 0, Columns * Rows);
        Array.Clear(partialDepth, 0, Columns * Rows);
        if (rowBits.Length < Columns) rowBits = new ulong[Columns];
        if (left.Length < Rows + 1) { left = new float[Rows + 1]; right = new float[Rows + 1]; }
        Drawn = 0;
    }

    /// <summary>Side of a tile in the screen's pixels.</summary>
    public int TileSize => TilePixels * scale;

    /// <summary>True when something surely hides the whole tile.</summary>
    public bool Covered(int column, int row) => depth[row * Columns + column] < float.PositiveInfinity;

    /// <summary>
    /// Draws a box that is solid from every side a camera above its foot can see: nothing behind it
    /// shows through it. Returns whether it covered any tile.
    /// </summary>
    public bool AddOccluder(Vector3 min, Vector3 max)
    {
        // What reaches past the far plane is cut off there, and hides nothing beyond the cut.
        if (!Project(min, max, out _, out float farthest, out var lo, out var hi) || farthest >= far) return false;
        if (hi.X <= 0 || hi.Y <= 0 || lo.X >= width || lo.Y >= height) return false;
        // Too small to be worth its cost: it would hide little even with its neighbours' help.
        if (hi.X - lo.X < TilePixels || hi.Y - lo.Y < TilePixels) return false;
        hullSize = Hull();
        PixelSpans();
        planes = NearFaces(min, max);
        this.farthest = farthest;
        // The outline's span on every horizontal tile line it crosses.
        int r0 = Math.Max(0, (int)MathF.Ceiling(lo.Y / TilePixels));
        // The last row may stick out past the screen's bottom, as the last column past its right edge.
        int r1 = hi.Y >= height ? Rows : Math.Min(Rows, (int)MathF.Floor(hi.Y / TilePixels));
        for (int r = r0; r <= r1; r++) Span(MathF.Min(r * TilePixels, height), out left[r], out right[r]);
        bool any = false;
        int firstRow = Math.Max(0, (int)MathF.Floor(lo.Y / TilePixels)), lastRow = Math.Min(Rows - 1, (int)MathF.Floor(hi.Y / TilePixels));
        for (int r = firstRow; r <= lastRow; r++)
        {
            int c0 = 0, c1 = 0;
            if (r >= r0 && r < r1)
            {
                // The tile's top and bottom lines both lie inside across its width: the outline is convex.
                float l = MathF.Max(left[r], left[r + 1]), rr = MathF.Min(right[r], right[r + 1]);
                c0 = Math.Max(0, (int)MathF.Ceiling(l / TilePixels));
                c1 = Math.Min(Columns, (int)MathF.Floor(rr / TilePixels));
                // The last column may stick out past the screen's edge; what is on screen of it is enough.
                if (c1 == Columns - 1 && rr >= width) c1 = Columns;
                if (c1 < c0) c1 = c0;
                int row = r * Columns;
                for (int c = c0; c < c1; c++)
                {
                    float d = TileDepth(c, r);
                    if (d < depth[row + c]) { depth[row + c] = d; any = true; }
                }
            }
            any |= EdgeTiles(r, c0, c1, Math.Max(0, (int)MathF.Floor(lo.X / TilePixels)), Math.Min(Columns - 1, (int)MathF.Floor(hi.X / TilePixels)));
        }
        if (any) Drawn++;
        return any;
    }

    private int hullSize, planes;
    private float farthest;
    private ulong[] partial = Array.Empty<ulong>();
    private float[] partialDepth = Array.Empty<float>();
    private ulong[] rowBits = Array.Empty<ulong>();

    /// <summary>
    /// The tiles of a row that the outline covers only in part, pixel by pixel: where several occluders together cover a tile, as buildings in
    /// a row do at their seams, the tile is covered at the farthest of their depths.
    /// </summary>
    private bool EdgeTiles(int r, int fullFrom, int fullTo, int minTile, int maxTile)
    {
        Array.Clear(rowBits, minTile, maxTile - minTile + 1);
        for (int k = 0; k < TilePixels; k++)
        {
            int py = r * TilePixels + k;
            if (py >= pixelsDown) break;
            // A pixel is covered when the centres of all the screen's pixels it stands for are inside.
            float l = MathF.Max(spanLeft[py], lowLeft[py]), rr = MathF.Min(spanRight[py], lowRight[py]);
            int pa = Math.Max(0, (int)MathF.Ceiling(l - half)), pb = Math.Min(pixelsAcross - 1, (int)MathF.Floor(rr + half - 1f));
            if (pb < pa) continue;
            int ta = pa / TilePixels, tb = pb / TilePixels;
            for (int t = ta; t <= tb; t++)
            {
                if (t >= fullFrom && t < fullTo) { t = fullTo - 1; continue; }
                int x0 = Math.Max(pa, t * TilePixels) - t * TilePixels, x1 = Math.Min(pb, t * TilePixels + TilePixels - 1) - t * TilePixels;
                ulong bits = ((1UL << (x1 - x0 + 1)) - 1) << x0;
                rowBits[t] |= bits << (k * TilePixels);
            }
        }
        bool any = false;
        for (int t = minTile; t <= maxTile; t++)
        {
            ulong bits = rowBits[t];
            if (bits == 0) continue;
            int i = r * Columns + t;
            float d = TileDepth(t, r);
            if (d >= depth[i]) continue;
            ulong all = partial[i] | bits | Outside(t, r);
            float deepest = MathF.Max(partialDepth[i], d);
            if (all == ulong.MaxValue)
            {
                if (deepest < depth[i]) { depth[i] = deepest; any = true; }
                partial[i] = 0; partialDepth[i] = 0;
            }
            else { partial[i] = all; partialDepth[i] = deepest; }
        }
        return any;
    }

    /// <summary>The bits of a tile's pixels that lie past the screen's edge, which need no cover.</summary>
    private ulong Outside(int c, int r)
    {
        ulong bits = 0;
        int wide = pixelsAcross - c * TilePixels, high = pixelsDown - r * TilePixels;
        if (wide >= TilePixels && high >= TilePixels) return 0;
        for (int k = 0; k < TilePixels; k++)
            for (int x = 0; x < TilePixels; x++)
                if (x >= wide || k >= high) bits |= 1UL << (k * TilePixels + x);
        return bits;
    }

    /// <summary>The farthest the occluder's surface lies within a tile.</summary>
    private float TileDepth(int c, int r)
    {
        // Along every ray into the box the way in is through its farthest near face; in one face the
        // reciprocal depth is affine, so over a tile its least is at a corner.
        float inv = float.PositiveInfinity;
        for (int i = 0; i < planes; i++)
        {
            float v = faceBase[i] + faceColumn[i] * (faceColumn[i] < 0 ? c + 1 : c) + faceRow[i] * (faceRow[i] < 0 ? r + 1 : r);
            if (v < inv) inv = v;
        }
        return inv > 0 ? MathF.Min(farthest, 1f / inv) : farthest;
    }

    private float[] spanLeft = Array.Empty<float>(), spanRight = Array.Empty<float>(), lowLeft = Array.Empty<float>(), lowRight = Array.Empty<float>();
    /// <summary>Half a screen pixel in the picture's pixels: where the first of a picture pixel's screen pixel centres lies.</summary>
    private float half = 0.5f;

    /// <summary>
    /// The outline's span through the first and the last row of screen pixel centres of every
    /// picture pixel row, edge by edge; rows the outline misses hold an empty span.
    /// </summary>
    private void PixelSpans()
    {
        if (spanLeft.Length < pixelsDown)
        {
            spanLeft = new float[pixelsDown]; spanRight = new float[pixelsDown];
            lowLeft = new float[pixelsDown]; lowRight = new float[pixelsDown];
        }
        Spans(half, spanLeft, spanRight);
        Spans(1f - half, lowLeft, lowRight);
    }

    private void Spans(float offset, float[] ls, float[] rs)
    {
        Array.Fill(ls, float.PositiveInfinity, 0, pixelsDown);
        Array.Fill(rs, float.NegativeInfinity, 0, pixelsDown);
        for (int i = 0, j = hullSize - 1; i < hullSize; j = i++)
        {
            var a = hull[j]; var b = hull[i];
            if (a.Y > b.Y) (a, b) = (b, a);
            int from = Math.Max(0, (int)MathF.Floor(a.Y - offset)), to = Math.Min(pixelsDown - 1, (int)MathF.Ceiling(b.Y - offset));
            for (int y = from; y <= to; y++)
            {
                // The screen's last row of pixel centres, for a picture row the screen's edge cuts.
                float at = MathF.Min(y + offset, height - half);
                if (at < a.Y || at > b.Y) continue;
                float x0 = a.Y == b.Y ? MathF.Min(a.X, b.X) : a.X + (at - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                float x1 = a.Y == b.Y ? MathF.Max(a.X, b.X) : x0;
                if (x0 < ls[y]) ls[y] = x0;
                if (x1 > rs[y]) rs[y] = x1;
            }
        }
    }

    /// <summary>Where the outline crosses the horizontal line at <paramref name="y"/>; an empty span when it does not.</summary>
    private void Span(float y, out float l, out float r)
    {
        l = float.PositiveInfinity; r = float.NegativeInfinity;
        int n = hullSize;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = hull[j]; var b = hull[i];
            if ((a.Y <= y && b.Y >= y) || (b.Y <= y && a.Y >= y))
            {
                float x = a.Y == b.Y ? MathF.Min(a.X, b.X) : a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                float x2 = a.Y == b.Y ? MathF.Max(a.X, b.X) : x;
                if (x < l) l = x;
                if (x2 > r) r = x2;
            }
        }
    }

    /// <summary>True when no pixel of the box can show: every tile it may touch holds something nearer.</summary>
    public bool IsHidden(Vector3 min, Vector3 max)
    {
        if (Columns == 0 || !Project(min, max, out float nearest, out _, out var lo, out var hi)) return false;
        int c0 = Math.Max(0, (int)MathF.Floor(lo.X / TilePixels)), c1 = Math.Min(Columns - 1, (int)MathF.Floor(hi.X / TilePixels));
        int r0 = Math.Max(0, (int)MathF.Floor(lo.Y / TilePixels)), r1 = Math.Min(Rows - 1, (int)MathF.Floor(hi.Y / TilePixels));
        if (c0 > c1 || r0 > r1) return true;
        // The picture pixels with a screen pixel centre the box's outline may reach.
        int pa = Math.Max(0, (int)MathF.Ceiling(lo.X - 1f + half)), pb = Math.Min(pixelsAcross - 1, (int)MathF.Floor(hi.X - half));
        int qa = Math.Max(0, (int)MathF.Ceiling(lo.Y - 1f + half)), qb = Math.Min(pixelsDown - 1, (int)MathF.Floor(hi.Y - half));
        for (int r = r0; r <= r1; r++)
        {
            int row = r * Columns;
            for (int c = c0; c <= c1; c++)
            {
                int i = row + c;
                if (depth[i] < nearest) continue;
                // A tile covered in part, as at the foot of a building: enough when the pixels the box may reach are covered.
                if (partial[i] == 0 || partialDepth[i] >= nearest) return false;
                int x0 = Math.Max(pa, c * TilePixels) - c * TilePixels, x1 = Math.Min(pb, c * TilePixels + TilePixels - 1) - c * TilePixels;
                int y0 = Math.Max(qa, r * TilePixels) - r * TilePixels, y1 = Math.Min(qb, r * TilePixels + TilePixels - 1) - r * TilePixels;
                if (x1 < x0 || y1 < y0) continue;
                ulong line = ((1UL << (x1 - x0 + 1)) - 1) << x0, reach = 0;
                for (int k = y0; k <= y1; k++) reach |= line << (k * TilePixels);
                if ((reach & ~partial[i]) != 0) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The box's corners on screen (pixels, y down) with their nearest and farthest view depth;
    /// false when a corner lies in front of the near plane, where the outline is not the corners' hull.
    /// </summary>
    private bool Project(Vector3 min, Vector3 max, out float nearest, out float farthest, out Vector2 lo, out Vector2 hi)
    {
        nearest = float.PositiveInfinity; farthest = 0;
        lo = new Vector2(float.PositiveInfinity); hi = new Vector2(float.NegativeInfinity);
        ref readonly var m = ref viewProj;
        for (int i = 0; i < 8; i++)
        {
            float x = (i & 1) == 0 ? min.X : max.X, y = (i & 2) == 0 ? min.Y : max.Y, z = (i & 4) == 0 ? min.Z : max.Z;
            float cw = x * m.M14 + y * m.M24 + z * m.M34 + m.M44;
            if (cw <= near) return false;
            float cx = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
            float cy = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
            var p = new Vector2((cx / cw + 1f) * 0.5f * width, (1f - cy / cw) * 0.5f * height);
            corners[i] = p;
            lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
            if (cw < nearest) nearest = cw;
            if (cw > farthest) farthest = cw;
        }
        return true;
    }

    /// <summary>The box's faces turned to the eye, as reciprocal view depth over tile coordinates; returns how many.</summary>
    private int NearFaces(Vector3 min, Vector3 max)
    {
        int n = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float e = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z, hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (e >= lo && e <= hi) continue;
            var normal = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (e < lo) normal = -normal;
            var onFace = e < lo ? min : max;
            var nv = Vector3.TransformNormal(normal, view);
            float d = Vector3.Dot(nv, Vector3.Transform(onFace, view));
            if (d >= 0) continue;
            // 1/w = (nx x/xs + ny y/ys - nz) / d, with x = 2cT/W - 1 and y = 1 - 2rT/H in the view's units.
            float ax = nv.X / xScale, ay = nv.Y / yScale;
            faceBase[n] = (-ax + ay - nv.Z) / d;
            faceColumn[n] = ax * 2f * TilePixels / width / d;
            faceRow[n] = -ay * 2f * TilePixels / height / d;
            n++;
        }
        return n;
    }

    /// <summary>The convex hull of the eight corners into <see cref="hull"/> (monotone chain); returns its size.</summary>
    private int Hull()
    {
        // Insertion sort by x, then y: eight points.
        for (int i = 1; i < 8; i++)
        {
            var p = corners[i];
            int j = i - 1;
            while (j >= 0 && (corners[j].X > p.X || (corners[j].X == p.X && corners[j].Y > p.Y))) { corners[j + 1] = corners[j]; j--; }
            corners[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < 8; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], corners[i]) <= 0) k--;
            hull[k++] = corners[i];
        }
        for (int i = 6, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], corners[i]) <= 0) k--;
            hull[k++] = corners[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}

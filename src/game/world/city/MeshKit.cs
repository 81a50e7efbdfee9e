// Low-poly geometry made by code: boxes, prisms, cylinders, cones, spheres and flat pieces,
// gathered for one material and cut into meshes that stay under the 16-bit index limit.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>How a box's faces take their texture coordinates.</summary>
public readonly record struct UvMap(UvKind Kind, float TileU = 1f, float TileV = 1f, float OffsetU = 0f, float OffsetV = 0f)
{
    /// <summary>Each face shows the whole texture once.</summary>
    public static readonly UvMap Stretch = new(UvKind.Stretch);
    /// <summary>The texture repeats every <paramref name="tileU"/> by <paramref name="tileV"/> metres, rows counted up from the box's foot.</summary>
    public static UvMap World(float tileU, float tileV, float offsetU = 0f, float offsetV = 0f) => new(UvKind.World, tileU, tileV, offsetU, offsetV);
    /// <summary>Side faces from top to bottom of the texture, top faces in its first rows (vehicle paint).</summary>
    public static readonly UvMap Paint = new(UvKind.Paint);
    /// <summary>Every corner samples one texel region: a plain area of a painted texture.</summary>
    public static UvMap Spot(float u, float v) => new(UvKind.Spot, 1, 1, u, v);
}

public enum UvKind { Stretch, World, Paint, Spot }

[Flags]
public enum BoxFaces
{
    None = 0,
    PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
    Sides = PosX | NegX | PosZ | NegZ,
    NoBottom = Sides | PosY,
    All = Sides | PosY | NegY,
}

public sealed class MeshKit
{
    /// <summary>Below Raylib's 65,535 so that a chunk never overflows its 16-bit indices.</summary>
    public const int MaxVertices = 60_000;
    /// <summary>Largest side of a piece of a box's wall, in metres.</summary>
    public const float WallPiece = 16f;

    private sealed class Chunk
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color> C = new();
        public readonly List<int> T = new();
    }

    private readonly List<Chunk> chunks = new() { new Chunk() };
    private Chunk cur => chunks[^1];

    public int VertexCount => chunks.Sum(c => c.V.Count);
    public int TriangleCount => chunks.Sum(c => c.T.Count) / 3;
    public bool IsEmpty => chunks.All(c => c.V.Count == 0);

    private void Reserve(int vertices)
    {
        if (cur.V.Count + vertices > MaxVertices) chunks.Add(new Chunk());
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        var ch = cur;
        ch.V.Add(p); ch.N.Add(n); ch.Uv.Add(uv); ch.C.Add(c);
        return ch.V.Count - 1;
    }

    /// <summary>A flat quad; a, b, c, d go counter-clockwise as seen from the side it faces.</summary>
    /// <param name="light">The normal it is lit by, when not its own.</param>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color col, Vector3? light = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = light ?? (n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n));
        Reserve(4);
        int i = Vertex(a, n, ua, col);
        Vertex(b, n, ub, col); Vertex(c, n, uc, col); Vertex(d, n, ud, col);
        cur.T.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) =>
        Quad(a, b, c, d, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), col);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color col, Vector2? ua = null, Vector2? ub = null, Vector2? uc = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        Reserve(3);
        int i = Vertex(a, n, ua ?? Vector2.Zero, col);
        Vertex(b, n, ub ?? new Vector2(1, 0), col); Vertex(c, n, uc ?? new Vector2(0.5f, 1), col);
        cur.T.AddRange(new[] { i, i + 1, i + 2 });
    }

    /// <summary>A horizontal rectangle at height <paramref name="y"/>, textured <paramref name="tile"/> metres a repeat in world x and z.</summary>
    public void Floor(float minX, float minZ, float maxX, float maxZ, float y, Color col, float tile = 1f, Matrix4x4? m = null)
    {
        var t = m ?? Matrix4x4.Identity;
        Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, y, z), t);
        Vector2 U(float x, float z) => new(x / tile, z / tile);
        Quad(P(minX, maxZ), P(maxX, maxZ), P(maxX, minZ), P(minX, minZ), U(minX, maxZ), U(maxX, maxZ), U(maxX, minZ), U(minX, minZ), col);
    }

    /// <summary>An axis box from <paramref name="min"/> to <paramref name="max"/> in the frame <paramref name="m"/> (rotation and translation only).</summary>
    public void Box(Matrix4x4 m, Vector3 min, Vector3 max, Color col, UvMap uv, BoxFaces faces = BoxFaces.All)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float sx = max.X - min.X, sy = max.Y - min.Y, sz = max.Z - min.Z;

        // Side face: left-to-right horizontal run from (x0,z0) to (x1,z1) seen from outside.
        void Side(float x0, float z0, float x1, float z1, float run, float along0)
        {
            Vector2 u00, u10, u11, u01; // (left,bottom) (right,bottom) (right,top) (left,top)
            switch (uv.Kind)
            {
                case UvKind.World:
                {
                    float a = along0 / uv.TileU + uv.OffsetU, b = (along0 + run) / uv.TileU + uv.OffsetU;
                    float vb = 1f + uv.OffsetV, vt = 1f - sy / uv.TileV + uv.OffsetV;
                    u00 = new(a, vb); u10 = new(b, vb); u11 = new(b, vt); u01 = new(a, vt);
                    break;
                }
                case UvKind.Paint:
                    u00 = new(0, 1); u10 = new(1, 1); u11 = new(1, 0.2f); u01 = new(0, 0.2f);
                    break;
                case UvKind.Spot:
                    u00 = u10 = u11 = u01 = new(uv.OffsetU, uv.OffsetV);
                    break;
                default:
                    u00 = new(0, 1); u10 = new(1, 1); u11 = new(1, 0); u01 = new(0, 0);
                    break;
            }
            // A big wall goes in pieces: the renderer can then leave out the part a nearer building hides.
            int nu = Math.Max(1, (int)MathF.Ceiling(run / WallPiece)), nv = Math.Max(1, (int)MathF.Ceiling(sy / WallPiece));
            for (int i = 0; i < nu; i++)
                for (int j = 0; j < nv; j++)
                {
                    float s0 = i / (float)nu, s1 = (i + 1) / (float)nu, t0 = j / (float)nv, t1 = (j + 1) / (float)nv;
                    Vector3 W(float s, float t) => P(x0 + (x1 - x0) * s, min.Y + sy * t, z0 + (z1 - z0) * s);
                    Vector2 U(float s, float t) => Vector2.Lerp(Vector2.Lerp(u00, u10, s), Vector2.Lerp(u01, u11, s), t);
                    Quad(W(s0, t0), W(s1, t0), W(s1, t1), W(s0, t1), U(s0, t0), U(s1, t0), U(s1, t1), U(s0, t1), col);
                }
        }

        // Runs measured around the box so that a facade texture wraps the corners without a seam.
        if ((faces & BoxFaces.PosZ) != 0) Side(min.X, max.Z, max.X, max.Z, sx, 0);
        if ((faces & BoxFaces.PosX) != 0) Side(max.X, max.Z, max.X, min.Z, sz, sx);
        if ((faces & BoxFaces.NegZ) != 0) Side(max.X, min.Z, min.X, min.Z, sx, sx + sz);
        if ((faces & BoxFaces.NegX) != 0) Side(min.X, min.Z, min.X, max.Z, sz, 2 * sx + sz);

        Vector2 Top(float x, float z) => uv.Kind switch
        {
            UvKind.World => new(x / uv.TileU + uv.OffsetU, z / uv.TileU + uv.OffsetV),
            UvKind.Paint => new(0.1f + 0.8f * (x - min.X) / Math.Max(sx, 1e-4f), 0.02f + 0.1f * (z - min.Z) / Math.Max(sz, 1e-4f)),
            UvKind.Spot => new(uv.OffsetU, uv.OffsetV),
            _ => new((x - min.X) / Math.Max(sx, 1e-4f), (z - min.Z) / Math.Max(sz, 1e-4f)),
        };
        if ((faces & BoxFaces.PosY) != 0)
            Quad(P(min.X, max.Y, max.Z), P(max.X, max.Y, max.Z), P(max.X, max.Y, min.Z), P(min.X, max.Y, min.Z),
                Top(min.X, max.Z), Top(max.X, max.Z), Top(max.X, min.Z), Top(min.X, min.Z), col);
        if ((faces & BoxFaces.NegY) != 0)
            Quad(P(min.X, min.Y, min.Z), P(max.X, min.Y, min.Z), P(max.X, min.Y, max.Z), P(min.X, min.Y, max.Z),
                Top(min.X, min.Z), Top(max.X, min.Z), Top(max.X, max.Z), Top(min.X, max.Z), col);
    }

    public void Box(Matrix4x4 m, Vector3 center, Vector3 size, Color col) =>
        Box(m, center - size / 2, center + size / 2, col, UvMap.Stretch);

    /// <summary>A box whose top is a smaller rectangle than its foot (car cabins, tower crowns).
    /// Foot and top are given as (minX, minZ, maxX, maxZ).</summary>
    public void Frustum(Matrix4x4 m, Vector4 foot, float y0, Vector4 top, float y1, Color col, UvMap uv, bool bottom = false)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var b0 = P(foot.X, y0, foot.W); var b1 = P(foot.Z, y0, foot.W); var b2 = P(foot.Z, y0, foot.Y); var b3 = P(foot.X, y0, foot.Y);
        var t0 = P(top.X, y1, top.W); var t1 = P(top.Z, y1, top.W); var t2 = P(top.Z, y1, top.Y); var t3 = P(top.X, y1, top.Y);
        Vector2 S(float u, float v) => uv.Kind == UvKind.Spot ? new(uv.OffsetU, uv.OffsetV) : new(u, v);
        Vector2 bl = S(0, 1), br = S(1, 1), tr = S(1, 0), tl = S(0, 0);
        Quad(b0, b1, t1, t0, bl, br, tr, tl, col); // +z (back)
        Quad(b1, b2, t2, t1, bl, br, tr, tl, col); // +x
        Quad(b2, b3, t3, t2, bl, br, tr, tl, col); // -z (front)
        Quad(b3, b0, t0, t3, bl, br, tr, tl, col); // -x
        Quad(t0, t1, t2, t3, tl, tr, br, bl, col);
        if (bottom) Quad(b3, b2, b1, b0, col);
    }

    /// <summary>A see-through pane over the quad a-b-c-d (counter-clockwise seen from outside),
    /// shrunk by <paramref name="inset"/> of its size and lifted off the surface.</summary>
    public void Pane(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float inset, float lift, Color col)
    {
        var center = (a + b + c + d) / 4;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Vector3 S(Vector3 p) => center + (p - center) * (1 - inset) + n * lift;
        Quad(S(a), S(b), S(c), S(d), col);
    }

    /// <summary>A gable roof or wedge: a prism along local z whose cross-section rises from the full
    /// width at <paramref name="min"/>.Y to a ridge at <paramref name="max"/>.Y.</summary>
    public void Prism(Matrix4x4 m, Vector3 min, Vector3 max, Color col, Color? endCol = null, float tile = 4f)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float cx = (min.X + max.X) / 2;
        float slope = MathF.Sqrt((max.X - cx) * (max.X - cx) + (max.Y - min.Y) * (max.Y - min.Y));
        float len = max.Z - min.Z;
        var ec = endCol ?? col;
        // Two roof slopes.
        Quad(P(min.X, min.Y, max.Z), P(cx, max.Y, max.Z), P(cx, max.Y, min.Z), P(min.X, min.Y, min.Z),
            new(0, 0), new(0, slope / tile), new(len / tile, slope / tile), new(len / tile, 0), col);
        Quad(P(max.X, min.Y, min.Z), P(cx, max.Y, min.Z), P(cx, max.Y, max.Z), P(max.X, min.Y, max.Z),
            new(0, 0), new(0, slope / tile), new(len / tile, slope / tile), new(len / tile, 0), col);
        // Gable ends.
        Triangle(P(min.X, min.Y, max.Z), P(max.X, min.Y, max.Z), P(cx, max.Y, max.Z), ec);
        Triangle(P(max.X, min.Y, min.Z), P(min.X, min.Y, min.Z), P(cx, max.Y, min.Z), ec);
    }

    /// <summary>A ramp: full height at local z = <paramref name="min"/>.Z, nothing at max.Z.</summary>
    public void Wedge(Matrix4x4 m, Vector3 min, Vector3 max, Color col, float tile = 4f)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float len = MathF.Sqrt((max.Z - min.Z) * (max.Z - min.Z) + (max.Y - min.Y) * (max.Y - min.Y));
        float w = max.X - min.X;
        Quad(P(min.X, min.Y, max.Z), P(max.X, min.Y, max.Z), P(max.X, max.Y, min.Z), P(min.X, max.Y, min.Z),
            new(0, 0), new(w / tile, 0), new(w / tile, len / tile), new(0, len / tile), col);
        Quad(P(max.X, min.Y, min.Z), P(min.X, min.Y, min.Z), P(min.X, max.Y, min.Z), P(max.X, max.Y, min.Z), col);
        Triangle(P(min.X, min.Y, min.Z), P(min.X, min.Y, max.Z), P(min.X, max.Y, min.Z), col);
        Triangle(P(max.X, min.Y, max.Z), P(max.X, min.Y, min.Z), P(max.X, max.Y, min.Z), col);
    }

    /// <summary>An upright cylinder (or a tapered one) with its foot at <paramref name="foot"/>.</summary>
    public void Cylinder(Matrix4x4 m, Vector3 foot, float radius, float height, Color col, int segments = 8,
        float topRadius = -1, bool caps = true, bool smooth = false, float tile = 0f)
    {
        if (topRadius < 0) topRadius = radius;
        Vector3 P(Vector3 p) => Vector3.Transform(p, m);
        Vector3 R(Vector3 d) => Vector3.TransformNormal(d, m);
        float circ = 2 * MathF.PI * radius;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * 2 * MathF.PI / segments, a1 = (s + 1) * 2 * MathF.PI / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = P(foot + d0 * radius); var b1 = P(foot + d1 * radius);
            var t0 = P(foot + d0 * topRadius + new Vector3(0, height, 0)); var t1 = P(foot + d1 * topRadius + new Vector3(0, height, 0));
            float u0 = tile > 0 ? circ * s / segments / tile : s / (float)segments;
            float u1 = tile > 0 ? circ * (s + 1) / segments / tile : (s + 1) / (float)segments;
            float vt = tile > 0 ? -height / tile : 0f;
            if (smooth)
            {
                Reserve(4);
                var n0 = Vector3.Normalize(R(d0)); var n1 = Vector3.Normalize(R(d1));
                int i = Vertex(b0, n0, new(u0, 1), col);
                Vertex(b1, n1, new(u1, 1), col); Vertex(t1, n1, new(u1, vt), col); Vertex(t0, n0, new(u0, vt), col);
                cur.T.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
            }
            else Quad(b0, b1, t1, t0, new(u0, 1), new(u1, 1), new(u1, vt), new(u0, vt), col);
            if (caps)
            {
                if (topRadius > 0) Triangle(P(foot + new Vector3(0, height, 0)), t0, t1, col);
                Triangle(P(foot), b1, b0, col);
            }
        }
    }

    /// <summary>A cylinder lying along local x (wheels, pipes), centred at <paramref name="center"/>.</summary>
    public void CylinderX(Matrix4x4 m, Vector3 center, float radius, float width, Color side, Color cap, int segments = 12, Color? hub = null)
    {
        var turn = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(center) * m;
        // After the turn local y runs along +x: the foot sits at -width/2 on x.
        var foot = new Vector3(0, -width / 2, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * 2 * MathF.PI / segments, a1 = (s + 1) * 2 * MathF.PI / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            Vector3 P(Vector3 p) => Vector3.Transform(p, turn);
            var n0 = Vector3.Normalize(Vector3.TransformNormal(d0, turn));
            var n1 = Vector3.Normalize(Vector3.TransformNormal(d1, turn));
            Reserve(4);
            int i = Vertex(P(foot + d0 * radius), n0, new(0, 1), side);
            Vertex(P(foot + d1 * radius), n1, new(1, 1), side);
            Vertex(P(foot + d1 * radius + new Vector3(0, width, 0)), n1, new(1, 0), side);
            Vertex(P(foot + d0 * radius + new Vector3(0, width, 0)), n0, new(0, 0), side);
            cur.T.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
            // Alternate the cap colour so that a spinning wheel shows its spokes.
            var c = hub.HasValue && s % 2 == 0 ? hub.Value : cap;
            float r = hub.HasValue ? radius * 0.72f : radius;
            Triangle(P(foot + new Vector3(0, width, 0)), P(foot + d0 * r + new Vector3(0, width, 0)), P(foot + d1 * r + new Vector3(0, width, 0)), c);
            Triangle(P(foot), P(foot + d1 * r), P(foot + d0 * r), c);
            if (hub.HasValue)
            {
                // Tyre wall outside the rim.
                Quad(P(foot + d0 * r + new Vector3(0, width, 0)), P(foot + d0 * radius + new Vector3(0, width, 0)),
                     P(foot + d1 * radius + new Vector3(0, width, 0)), P(foot + d1 * r + new Vector3(0, width, 0)), side);
                Quad(P(foot + d1 * r), P(foot + d1 * radius), P(foot + d0 * radius), P(foot + d0 * r), side);
            }
        }
    }

    /// <summary>An upright cone with its base centred at <paramref name="foot"/>.</summary>
    public void Cone(Matrix4x4 m, Vector3 foot, float radius, float height, Color col, int segments = 7, bool bottom = true) =>
        Cylinder(m, foot, radius, height, col, segments, topRadius: 0f, caps: bottom);

    /// <summary>A faceted ball (an icosahedron, optionally subdivided once), squashed by <paramref name="scale"/>.</summary>
    public void Ball(Matrix4x4 m, Vector3 center, Vector3 scale, Color col, bool subdivide = false, float jitter = 0f, int seed = 0)
    {
        var (verts, tris) = Icosahedron(subdivide);
        var rng = new System.Random(seed);
        var pts = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            float k = 1f + (jitter > 0 ? ((float)rng.NextDouble() * 2 - 1) * jitter : 0f);
            pts[i] = Vector3.Transform(center + verts[i] * scale * k, m);
        }
        for (int i = 0; i < tris.Length; i += 3) Triangle(pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]], col);
    }

    /// <summary>A flat disc facing up, for round junctions and plazas.</summary>
    public void Disc(Vector3 center, float radius, Color col, int segments = 16, float tile = 4f)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * 2 * MathF.PI / segments, a1 = (s + 1) * 2 * MathF.PI / segments;
            var p0 = center + new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * radius;
            var p1 = center + new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * radius;
            Triangle(center, p0, p1, col, new(center.X / tile, center.Z / tile), new(p0.X / tile, p0.Z / tile), new(p1.X / tile, p1.Z / tile));
        }
    }

    /// <summary>A flat ring facing along local z (gate hoops), centred at <paramref name="center"/>.</summary>
    public void Hoop(Matrix4x4 m, Vector3 center, float radius, float thickness, float depth, Color col, int segments = 24)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * 2 * MathF.PI / segments, a1 = (s + 1) * 2 * MathF.PI / segments;
            var mid = Matrix4x4.CreateRotationZ(-(a0 + a1) / 2) * Matrix4x4.CreateTranslation(center) * m;
            float chord = 2 * radius * MathF.Sin(MathF.PI / segments) + thickness * 0.4f;
            Box(mid, new Vector3(0, radius, 0), new Vector3(chord, thickness, depth), col);
        }
    }

    private static (Vector3[] verts, int[] tris) Icosahedron(bool subdivide)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        if (subdivide)
        {
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mids.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) / 2));
                return mids[key] = v.Count - 1;
            }
            var nf = new List<int>();
            for (int i = 0; i < f.Count; i += 3)
            {
                int a = f[i], b = f[i + 1], c = f[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                nf.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            f = nf;
        }
        return (v.ToArray(), f.ToArray());
    }

    /// <summary>The geometry as engine meshes, one per chunk.</summary>
    public Mesh[] Build(string name)
    {
        var list = new List<Mesh>();
        for (int k = 0; k < chunks.Count; k++)
        {
            var ch = chunks[k];
            if (ch.V.Count == 0) continue;
            list.Add(new Mesh
            {
                name = chunks.Count > 1 ? $"{name}#{k}" : name,
                vertices = ch.V.ToArray(),
                normals = ch.N.ToArray(),
                uv = ch.Uv.ToArray(),
                colors = ch.C.ToArray(),
                triangles = ch.T.ToArray(),
            });
        }
        return list.ToArray();
    }

    /// <summary>The geometry split by map regions of <paramref name="cell"/> metres (centred on the origin),
    /// each triangle going to the region of its centre, so that a camera can leave out regions it does not see.</summary>
    /// <summary>Leaves out every triangle <paramref name="hidden"/> says no one can see; returns how many.</summary>
    public int DropTriangles(Func<Vector3, Vector3, Vector3, bool> hidden)
    {
        int dropped = 0;
        foreach (var ch in chunks)
        {
            int w = 0;
            for (int t = 0; t + 2 < ch.T.Count; t += 3)
            {
                if (hidden(ch.V[ch.T[t]], ch.V[ch.T[t + 1]], ch.V[ch.T[t + 2]])) { dropped++; continue; }
                ch.T[w] = ch.T[t]; ch.T[w + 1] = ch.T[t + 1]; ch.T[w + 2] = ch.T[t + 2];
                w += 3;
            }
            ch.T.RemoveRange(w, ch.T.Count - w);
        }
        return dropped;
    }

    public Mesh[] BuildByRegion(string name, float cell)
    {
        // Gather every triangle of every chunk by region first, so each region is as few pieces as the vertex limit allows.
        var byCell = new SortedDictionary<(int, int), List<(Chunk ch, int t)>>();
        foreach (var ch in chunks)
            for (int t = 0; t < ch.T.Count; t += 3)
            {
                var c = (ch.V[ch.T[t]] + ch.V[ch.T[t + 1]] + ch.V[ch.T[t + 2]]) / 3;
                var key = ((int)MathF.Floor(c.X / cell + 0.5f), (int)MathF.Floor(c.Z / cell + 0.5f));
                if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new();
                list.Add((ch, t));
            }
        var result = new List<Mesh>();
        foreach (var (key, tris) in byCell)
        {
            var map = new Dictionary<(Chunk, int), int>();
            var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>();
            var idx = new List<int>();
            void Flush()
            {
                if (idx.Count == 0) return;
                result.Add(new Mesh
                {
                    name = $"{name}@{key.Item1},{key.Item2}#{result.Count}",
                    vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), colors = col.ToArray(), triangles = idx.ToArray(),
                });
                map.Clear(); v.Clear(); n.Clear(); uv.Clear(); col.Clear(); idx.Clear();
            }
            foreach (var (ch, t) in tris)
            {
                if (v.Count + 3 > MaxVertices) Flush();
                for (int k = 0; k < 3; k++)
                {
                    int old = ch.T[t + k];
                    if (!map.TryGetValue((ch, old), out int nu))
                    {
                        nu = v.Count; map[(ch, old)] = nu;
                        v.Add(ch.V[old]); n.Add(ch.N[old]); uv.Add(ch.Uv[old]); col.Add(ch.C[old]);
                    }
                    idx.Add(nu);
                }
            }
            Flush();
        }
        return result.ToArray();
    }

    /// <summary>Everything as one mesh; the caller keeps it small enough.</summary>
    public Mesh BuildOne(string name)
    {
        if (chunks.Count(c => c.V.Count > 0) > 1) throw new InvalidOperationException($"Mesh \"{name}\" is too large for one piece.");
        return Build(name).FirstOrDefault() ?? new Mesh { name = name };
    }

    public static Matrix4x4 At(Vector3 position, float headingDegrees = 0f) =>
        Matrix4x4.CreateFromQuaternion(Transform.EulerToQuaternion(new Vector3(0, headingDegrees, 0))) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}

// The roads of one level as straight pieces between nodes, with the junctions where they meet.
// Roads that cross at the same height are cut at the crossing, so every junction is a node.
using System.Numerics;

using Velmo.Game.Play.Course;

namespace Velmo.Game.World.City;

public sealed class RoadNetwork
{
    public sealed record Piece(int Road, RoadKind Kind, Vector3 A, Vector3 B, bool Shared)
    {
        public float Width => global::Velmo.Game.Play.Course.Road.WidthOf(Kind);
        public Vector3 Flat => new(B.X - A.X, 0, B.Z - A.Z);
        public float FlatLength => Flat.Length();
        public Vector3 Direction => Vector3.Normalize(Flat);
        /// <summary>The right-hand side, seen along A to B from above.</summary>
        public Vector3 Right => new(-Direction.Z, 0, Direction.X);
        public bool IsRamp => MathF.Abs(A.Y - B.Y) > 0.01f;
    }

    public sealed class Node
    {
        public Vector3 Position;
        public readonly List<(int Piece, bool AtA)> Ends = new();
        public int Degree => Ends.Count;
        /// <summary>A square or round pad covers the meeting of the roads.</summary>
        public bool HasPad;
        public bool Round;
        public float PadSize;
        public Vector3 PadAxis = -Vector3.UnitZ;
    }

    private readonly List<Piece> pieces = new();
    private readonly List<Node> nodes = new();

    public IReadOnlyList<Piece> Pieces => pieces;
    public IReadOnlyList<Node> Nodes => nodes;

    /// <param name="shared">Roads of the shared street that every level has, listed first.</param>
    public RoadNetwork(IReadOnlyList<Road> shared, IReadOnlyList<Road> own)
    {
        var segs = new List<(int road, RoadKind kind, Vector3 a, Vector3 b, bool shared)>();
        var all = shared.Select(r => (r, true)).Concat(own.Select(r => (r, false))).ToList();
        for (int ri = 0; ri < all.Count; ri++)
        {
            var (road, isShared) = all[ri];
            for (int i = 0; i + 1 < road.Points.Length; i++)
                segs.Add((isShared ? -1 - ri : ri - shared.Count, road.Kind, road.Points[i], road.Points[i + 1], isShared));
        }

        // Cut points: every segment end and every crossing of two segments at one height.
        var cuts = segs.Select(_ => new List<float> { 0f, 1f }).ToList();
        var points = new List<Vector3>();
        foreach (var s in segs) { points.Add(s.a); points.Add(s.b); }
        for (int i = 0; i < segs.Count; i++)
            for (int j = i + 1; j < segs.Count; j++)
                if (Cross(segs[i].a, segs[i].b, segs[j].a, segs[j].b, out float ti, out float tj))
                {
                    float yi = Lerp(segs[i].a.Y, segs[i].b.Y, ti), yj = Lerp(segs[j].a.Y, segs[j].b.Y, tj);
                    if (MathF.Abs(yi - yj) > 0.5f) continue; // one passes over the other
                    cuts[i].Add(ti); cuts[j].Add(tj);
                }
        // A segment end lying on another segment's middle (a T-junction).
        for (int i = 0; i < segs.Count; i++)
            foreach (var p in points)
            {
                var (a, b) = (segs[i].a, segs[i].b);
                float t = Project(a, b, p, out float dist);
                if (t > 1e-4f && t < 1 - 1e-4f && dist < 0.05f && MathF.Abs(Lerp(a.Y, b.Y, t) - p.Y) < 0.5f) cuts[i].Add(t);
            }

        for (int i = 0; i < segs.Count; i++)
        {
            var ts = cuts[i].Distinct().OrderBy(t => t).ToList();
            var s = segs[i];
            for (int k = 0; k + 1 < ts.Count; k++)
            {
                if (ts[k + 1] - ts[k] < 1e-5f) continue;
                var a = Vector3.Lerp(s.a, s.b, ts[k]);
                var b = Vector3.Lerp(s.a, s.b, ts[k + 1]);
                if (Vector3.Distance(a, b) < 0.05f) continue;
                pieces.Add(new Piece(s.road, s.kind, Snap(a), Snap(b), s.shared));
            }
        }

        for (int p = 0; p < pieces.Count; p++)
        {
            NodeAt(pieces[p].A).Ends.Add((p, true));
            NodeAt(pieces[p].B).Ends.Add((p, false));
        }
        foreach (var n in nodes) ShapePad(n);
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X * 100) / 100, MathF.Round(v.Y * 100) / 100, MathF.Round(v.Z * 100) / 100);

    private Node NodeAt(Vector3 p)
    {
        foreach (var n in nodes) if (Vector3.DistanceSquared(n.Position, p) < 0.01f) return n;
        var node = new Node { Position = p };
        nodes.Add(node);
        return node;
    }

    private void ShapePad(Node n)
    {
        if (n.Degree < 2) return;
        var dirs = n.Ends.Select(e => e.AtA ? pieces[e.Piece].Direction : -pieces[e.Piece].Direction).ToList();
        if (n.Degree == 2 && Vector3.Dot(dirs[0], dirs[1]) < -0.995f) return; // a straight continuation
        n.HasPad = true;
        n.PadSize = n.Ends.Max(e => pieces[e.Piece].Width);
        n.PadAxis = dirs[0];
        // Square pads fit roads that meet at right angles; other meetings get a round pad.
        foreach (var d in dirs)
        {
            float dot = MathF.Abs(Vector3.Dot(d, dirs[0]));
            if (dot > 0.02f && dot < 0.98f) { n.Round = true; break; }
        }
        if (n.Round) n.PadSize *= 1.45f;
    }

    public Node? NodeNear(Vector3 p) => nodes.FirstOrDefault(n => Vector3.DistanceSquared(n.Position, p) < 0.01f);

    /// <summary>How far the strip of piece <paramref name="piece"/> stops short of its end for the pad there.</summary>
    public float Trim(int piece, bool atA)
    {
        var n = NodeNear(atA ? pieces[piece].A : pieces[piece].B);
        if (n == null || !n.HasPad) return 0f;
        return n.Round ? pieces[piece].Width / 2 : n.PadSize / 2;
    }

    /// <summary>True when (x, z) at height y is on a road surface (a strip or a pad) within the margins.</summary>
    public bool OnRoad(Vector3 p, float margin = 0f, float heightTolerance = 1f) => SurfaceAt(p, margin, heightTolerance, out _) != null;

    /// <summary>The road piece under <paramref name="p"/> and its surface height, or null.</summary>
    public Piece? SurfaceAt(Vector3 p, float margin, float heightTolerance, out float surface)
    {
        surface = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var pc = pieces[i];
            float len = pc.FlatLength;
            var rel = new Vector3(p.X - pc.A.X, 0, p.Z - pc.A.Z);
            float along = Vector3.Dot(rel, pc.Direction);
            float across = Vector3.Dot(rel, pc.Right);
            float extA = EndExtension(i, true), extB = EndExtension(i, false);
            if (along < -extA - margin || along > len + extB + margin) continue;
            if (MathF.Abs(across) > pc.Width / 2 + margin) continue;
            float y = Lerp(pc.A.Y, pc.B.Y, Math.Clamp(along / len, 0, 1));
            if (MathF.Abs(p.Y - y) > heightTolerance) continue;
            surface = y;
            return pc;
        }
        foreach (var n in nodes)
        {
            if (!n.HasPad || !n.Round) continue;
            var d = new Vector3(p.X - n.Position.X, 0, p.Z - n.Position.Z);
            if (d.Length() <= n.PadSize / 2 + margin && MathF.Abs(p.Y - n.Position.Y) <= heightTolerance)
            {
                surface = n.Position.Y;
                return pieces[n.Ends[0].Piece];
            }
        }
        return null;
    }

    /// <summary>At a junction a road's surface reaches on into the pad; at a dead end it stops.</summary>
    private float EndExtension(int piece, bool atA)
    {
        var n = NodeNear(atA ? pieces[piece].A : pieces[piece].B);
        if (n == null || n.Degree < 2) return 0f;
        return n.HasPad ? n.PadSize / 2 : 0f;
    }

    // ---- geometry helpers ----

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Parameter of the closest point to <paramref name="p"/> on a-b (clamped), and the flat distance to it.</summary>
    public static float Project(Vector3 a, Vector3 b, Vector3 p, out float distance)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(ap, ab) / len2, 0, 1);
        distance = (ap - ab * t).Length();
        return t;
    }

    /// <summary>Proper crossing of two flat segments (not at both of their ends), with the parameters on each.</summary>
    private static bool Cross(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float t, out float u)
    {
        t = u = 0;
        var r = new Vector2(b.X - a.X, b.Z - a.Z);
        var s = new Vector2(d.X - c.X, d.Z - c.Z);
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        var ac = new Vector2(c.X - a.X, c.Z - a.Z);
        t = (ac.X * s.Y - ac.Y * s.X) / den;
        u = (ac.X * r.Y - ac.Y * r.X) / den;
        return t >= -1e-4f && t <= 1 + 1e-4f && u >= -1e-4f && u <= 1 + 1e-4f;
    }
}

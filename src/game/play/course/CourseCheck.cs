// Checks the course data before the gameplay scene is built: the course table against the points
// there are, every point on its level's road and route, in the course table's order, roads on land or on a deck, blocks off the roads, loops on
// lanes and pavements, enough traffic and walkers, ground under start point 0, and an edge to
// fall from in every level. Each problem names the entry at fault.
using System.Numerics;
using Velmo.Game.World.City;

namespace Velmo.Game.Play.Course;

public sealed class CourseDataException : Exception
{
    public CourseDataException(IReadOnlyList<string> problems)
        : base("The course data is broken: " + string.Join("; ", problems)) => Problems = problems;

    public IReadOnlyList<string> Problems { get; }
}

public static class CourseCheck
{
    /// <summary>Walkers and cars each level must have at least: eight, and more in the later levels.</summary>
    public static int MinimumFollowers(int level) => 8 + level / 3;

    private const float HeadingTolerance = 20f, RouteTolerance = 2f, EdgeReach = 45f;
    /// <summary>Lane centre to start point: two half car widths and a little room.</summary>
    private const float StartClearance = 2.6f;

    public static void Validate(CourseData d)
    {
        var problems = Problems(d);
        if (problems.Count > 0) throw new CourseDataException(problems);
    }

    /// <summary>The problems of <paramref name="d"/> with the course table the game plays.</summary>
    public static List<string> Problems(CourseData d) => Problems(d, CourseTable.Rows);

    public static List<string> Problems(CourseData d, IReadOnlyList<CourseRow> table)
    {
        // The world builds as many gates as the table's longest course needs.
        var p = CourseTable.Problems(table, d.StartPoints.Length, d.GatePoints.Length, CourseTable.GateCount, d.Levels.Length);
        if (p.Count > 0) return p;
        for (int i = 0; i < d.Levels.Length; i++)
        {
            if (d.Levels[i].Index != i) p.Add($"level {i} is marked as level {d.Levels[i].Index}");
            CheckLevel(d, i, table[i], p);
        }
        return p;
    }

    private static float AngleBetween(float a, float b)
    {
        float diff = MathF.Abs(((a - b) % 360 + 540) % 360 - 180);
        return diff;
    }

    private static bool OnLand(CourseData d, LevelCourse L, float x, float z, float y, float margin = 0.01f) =>
        L.Land.Concat(d.SharedLand).Any(l => l.Contains(x, z, margin) && MathF.Abs(l.Top - y) < 0.05f);

    /// <summary>A deck (pier or bridge) under <paramref name="p"/> at its height.</summary>
    private static bool DeckAt(RoadNetwork net, Vector3 p) =>
        net.Pieces.Any(pc => Road.IsDeck(pc.Kind) && RoadNetwork.Project(pc.A, pc.B, p, out float dist) >= 0 && dist <= pc.Width / 2 + 0.01f
            && MathF.Abs(RoadNetwork.Lerp(pc.A.Y, pc.B.Y, RoadNetwork.Project(pc.A, pc.B, p, out _)) - p.Y) < 0.3f);

    private static void CheckLevel(CourseData d, int li, CourseRow row, List<string> p)
    {
        var L = d.Levels[li];
        var net = new RoadNetwork(d.SharedRoads, L.Roads);
        string lv = $"level {li}";

        // Roads lie on land at their own height, or carry their own deck.
        for (int i = 0; i < net.Pieces.Count; i++)
        {
            var pc = net.Pieces[i];
            if (pc.Shared) continue;
            if (pc.IsRamp)
            {
                foreach (var end in new[] { pc.A, pc.B })
                    if (!OnLand(d, L, end.X, end.Z, end.Y) && !DeckAt(net, end))
                        p.Add($"road {pc.Road} of {lv} climbs to ({end.X:0}, {end.Y:0}, {end.Z:0}) where nothing holds it up");
                continue;
            }
            if (Road.IsDeck(pc.Kind)) continue;
            float len = pc.FlatLength;
            for (float t = 0; t <= len; t += 3f)
                foreach (float across in new[] { -pc.Width / 2 + 0.05f, 0f, pc.Width / 2 - 0.05f })
                {
                    var q = pc.A + pc.Direction * t + pc.Right * across;
                    if (!OnLand(d, L, q.X, q.Z, pc.A.Y) && net.SurfaceAt(q, 0, 0.3f, out _) is not { Kind: RoadKind.Pier or RoadKind.Bridge })
                    {
                        p.Add($"road {pc.Road} of {lv} runs off the land near ({q.X:0}, {q.Z:0})");
                        t = len + 1;
                        break;
                    }
                }
        }
        foreach (var n in net.Nodes)
            if (n.HasPad && n.Ends.Any(e => net.Pieces[e.Piece].Shared))
                p.Add($"{lv} joins the shared street at ({n.Position.X:0}, {n.Position.Z:0}); it may only continue it");

        // The route: from the start point, on the road all the way, through the gates in order.
        var route = L.Route;
        if (route.Length < 2) { p.Add($"the route of {lv} has fewer than two points"); return; }
        var start = d.StartPoints[row.Start];
        if (!net.OnRoad(start.Position)) p.Add($"start point {row.Start} lies off the road of {lv}");
        if (Flat(start.Position - route[0]) > 3f) p.Add($"start point {row.Start} is not at the start of the route of {lv}");
        float startDir = CoursePoint.ForwardToHeading(Vector3.Normalize(Flatten(route[1] - route[0])));
        if (AngleBetween(start.Heading, startDir) > HeadingTolerance) p.Add($"start point {row.Start} faces away from the route of {lv}");
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float len = Vector3.Distance(route[i], route[i + 1]);
            for (float t = 0; t <= len; t += 2f)
            {
                var q = Vector3.Lerp(route[i], route[i + 1], t / len);
                if (!net.OnRoad(q, 0, 1f)) { p.Add($"the route of {lv} leaves the road near ({q.X:0}, {q.Z:0})"); break; }
            }
        }
        float lastAlong = -1;
        int lastGate = -1;
        foreach (int g in row.GatePoints)
        {
            var gp = d.GatePoints[g];
            if (!net.OnRoad(gp.Position, 0, 1f)) p.Add($"gate point {g} lies off the road of {lv}");
            var (dist, along, dir) = OnRoute(route, gp.Position);
            if (dist > RouteTolerance) { p.Add($"gate point {g} lies off the route of {lv}"); continue; }
            if (along <= lastAlong) p.Add($"gate point {g} comes before gate point {lastGate} on the route of {lv}");
            if (AngleBetween(gp.Heading, CoursePoint.ForwardToHeading(dir)) > HeadingTolerance) p.Add($"gate point {g} faces across the route of {lv}");
            lastAlong = along; lastGate = g;
        }

        // Free mode starts at start point 0 whatever the level.
        var s0 = d.StartPoints[0].Position;
        if (!OnLand(d, L, s0.X, s0.Z, 0, 0) && !net.OnRoad(s0)) p.Add($"start point 0 has no ground under it in {lv}");

        // An edge to fall from near the course.
        var e = L.Edge;
        if (L.Land.Concat(d.SharedLand).Any(l => l.Contains(e.X, e.Z)) || net.SurfaceAt(new Vector3(e.X, e.Y, e.Z), 0, 30f, out _) != null)
            p.Add($"the edge of {lv} ({L.EdgeName}) has ground under it");
        if (OnRoute(route, e).dist > EdgeReach) p.Add($"the edge of {lv} ({L.EdgeName}) is far from its route");

        // Blocks stand on land, clear of the roads and of each other.
        for (int bi = 0; bi < L.Blocks.Length; bi++)
        {
            var b = L.Blocks[bi];
            float top = LevelBuilder.LandTop(L, d, (b.MinX + b.MaxX) / 2, (b.MinZ + b.MaxZ) / 2);
            foreach (var (x, z) in new[] { (b.MinX + 0.1f, b.MinZ + 0.1f), (b.MaxX - 0.1f, b.MinZ + 0.1f), (b.MaxX - 0.1f, b.MaxZ - 0.1f), (b.MinX + 0.1f, b.MaxZ - 0.1f) })
                if (!OnLand(d, L, x, z, top)) { p.Add($"block {bi} of {lv} stands off the land"); break; }
            if (net.Pieces.Any(pc => Overlaps(b, pc, net)) || net.Nodes.Any(n => n.HasPad && MathF.Abs(n.Position.Y - top) < 1 && OverlapsSquare(b, n.Position, n.PadSize / 2)))
                p.Add($"block {bi} of {lv} covers a road");
            for (int bj = bi + 1; bj < L.Blocks.Length; bj++)
            {
                var o = L.Blocks[bj];
                if (b.MinX < o.MaxX - 0.01f && o.MinX < b.MaxX - 0.01f && b.MinZ < o.MaxZ - 0.01f && o.MinZ < b.MaxZ - 0.01f)
                    p.Add($"blocks {bi} and {bj} of {lv} overlap");
            }
        }

        // Traffic keeps to the lanes at one height; walkers keep to the pavements.
        int cars = 0;
        for (int k = 0; k < L.CarLoops.Length; k++)
        {
            var lane = LevelBuilder.LanePath(L.CarLoops[k], net);
            for (int w = 0; w < lane.Length; w++)
            {
                var a = lane[w]; var b2 = lane[(w + 1) % lane.Length];
                if (!net.OnRoad(a, 0, 0.5f)) { p.Add($"car loop {li}_{k} waypoint {w} lies off the road of {lv}"); break; }
                if (!net.OnRoad((a + b2) / 2, 0, 0.5f)) { p.Add($"car loop {li}_{k} leaves the road after waypoint {w} in {lv}"); break; }
                if (MathF.Abs(a.Y - lane[0].Y) > 0.05f) { p.Add($"car loop {li}_{k} changes height at waypoint {w} in {lv}"); break; }
            }
            cars += LevelBuilder.CarsFor(LevelBuilder.LoopLength(lane));
            // A car placed on its loop at the start must not sit where the player's vehicle appears.
            foreach (int si in new[] { row.Start, 0 }.Distinct())
            {
                var sp = d.StartPoints[si].Position;
                for (int w = 0; w < lane.Length; w++)
                {
                    RoadNetwork.Project(lane[w], lane[(w + 1) % lane.Length], sp, out float dist);
                    if (dist < StartClearance && MathF.Abs(lane[w].Y - sp.Y) < 2f)
                    {
                        p.Add($"car loop {li}_{k} runs through start point {si} in {lv}");
                        break;
                    }
                }
            }
        }
        var areas = LevelBuilder.WalkAreas(L, d).ToList();
        int walkers = 0;
        foreach (var loop in LevelBuilder.WalkPlans(L, d, li))
        {
            for (int w = 0; w < loop.Points.Length; w++)
            {
                var a = loop.Points[w];
                if (!areas.Any(r => r.Contains(a.X, a.Z, 0.01f) && MathF.Abs(r.Y - a.Y) < 0.2f)) { p.Add($"{loop.Name} waypoint {w} lies off the walkways of {lv}"); break; }
            }
            walkers += loop.StartWaypoints.Length;
        }
        int min = MinimumFollowers(li);
        if (cars < min) p.Add($"{lv} has room for {cars} traffic cars, fewer than {min}");
        if (walkers < min) p.Add($"{lv} has room for {walkers} walkers, fewer than {min}");
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
    private static Vector3 Flatten(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Flat distance from <paramref name="q"/> to the route, how far along the route its nearest point is, and the route's direction there.</summary>
    public static (float dist, float along, Vector3 dir) OnRoute(Vector3[] route, Vector3 q)
    {
        float best = float.MaxValue, bestAlong = 0, acc = 0;
        var bestDir = -Vector3.UnitZ;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            var a = route[i]; var b = route[i + 1];
            float t = RoadNetwork.Project(a, b, q, out float dist);
            float len = Flat(b - a);
            if (dist < best - 1e-3f)
            {
                best = dist; bestAlong = acc + t * len;
                bestDir = Vector3.Normalize(Flatten(b - a));
            }
            acc += len;
        }
        return (best, bestAlong, bestDir);
    }

    public static float RouteLength(Vector3[] route)
    {
        float len = 0;
        for (int i = 0; i + 1 < route.Length; i++) len += Vector3.Distance(route[i], route[i + 1]);
        return len;
    }

    private static bool Overlaps(Block b, RoadNetwork.Piece pc, RoadNetwork net)
    {
        // Separating axes of the block (x, z) and of the road strip (along, across).
        var c = (pc.A + pc.B) / 2;
        var center = new Vector2(c.X, c.Z);
        var along = new Vector2(pc.Direction.X, pc.Direction.Z);
        var across = new Vector2(pc.Right.X, pc.Right.Z);
        float hl = pc.FlatLength / 2, hw = pc.Width / 2;
        var bc = new Vector2((b.MinX + b.MaxX) / 2, (b.MinZ + b.MaxZ) / 2);
        var bh = new Vector2(b.Width / 2, b.Depth / 2);
        const float slack = 0.05f;
        foreach (var axis in new[] { Vector2.UnitX, Vector2.UnitY, along, across })
        {
            float rb = bh.X * MathF.Abs(axis.X) + bh.Y * MathF.Abs(axis.Y);
            float rr = hl * MathF.Abs(Vector2.Dot(along, axis)) + hw * MathF.Abs(Vector2.Dot(across, axis));
            if (MathF.Abs(Vector2.Dot(bc - center, axis)) >= rb + rr - slack) return false;
        }
        return true;
    }

    private static bool OverlapsSquare(Block b, Vector3 c, float h) =>
        b.MinX < c.X + h - 0.05f && c.X - h < b.MaxX - 0.05f && b.MinZ < c.Z + h - 0.05f && c.Z - h < b.MaxZ - 0.05f;
}

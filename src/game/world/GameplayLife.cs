// Traffic, pedestrians, agents, the gate arrow, ambient motion and the minimap.
// Each level's road users sit under that level's object, so only the shown level's traffic
// runs and draws; the arrow and the map belong to the whole scene.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.World.City;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Navigation;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World;

/// <summary>What one level offers the living course: its loops, its walkable ground and its ambient spots.</summary>
public sealed class LevelLife
{
    public required GameObject Level;
    public GameObject[][] CarLoops = Array.Empty<GameObject[]>();
    public GameObject[][] PedestrianLoops = Array.Empty<GameObject[]>();
    /// <summary>Per loop, the waypoints its followers stand on at the start, as the world laid them out; none: spread them here.</summary>
    public int[][]? CarStands, PedestrianStands;
    /// <summary>Walkable rectangles (centre, size along x and z, heading in degrees).</summary>
    public WalkableRect[] Walkable = Array.Empty<WalkableRect>();
    public GameObject[] Spinners = Array.Empty<GameObject>();
    /// <summary>Renderers whose texture scrolls sideways (tickers, rivers).</summary>
    public GameObject[] SideScrollers = Array.Empty<GameObject>();
    /// <summary>Renderers whose texture runs along its second coordinate (the sea, a waterfall).</summary>
    public GameObject[] DownScrollers = Array.Empty<GameObject>();
    /// <summary>Water where a toy boat may sail in free mode: centre and size along x and z.</summary>
    public WalkableRect? Pond;
}

public readonly record struct WalkableRect(Vector3 Center, Vector2 Size, float Heading = 0f);

/// <summary>What the life layer built, for tests and the benchmark.</summary>
public sealed class LifeRefs
{
    public required GameObject ArrowRig;
    public required ArrowPointing1 Arrow;
    public required miniCameraScript MapCamera;
    public required GUIManager Map;
    public List<PAthFollow>[] Followers = Array.Empty<List<PAthFollow>>();
}

public static class GameplayLife
{
    public const int MinimumCars = 8;
    public const int MinimumPedestrians = 8;

    /// <summary>Followers per level as a multiple of the level's own; the benchmark crowds the streets with it.</summary>
    public static int FollowerScale = 1;

    public static LifeRefs Build(WorldRefs world) => Build(LifeOf(world));

    /// <summary>The life of each level from what the world hands over.</summary>
    public static LevelLife[] LifeOf(WorldRefs world)
    {
        var levels = new LevelLife[world.Levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = new LevelLife { Level = world.Levels[i] };
            if (i >= world.LevelWorlds.Length || world.LevelWorlds[i] is not { } lw) continue;
            int s = i < CourseTable.Levels ? CourseTable.Row(i).Start : -1;
            var start = s >= 0 && s < world.StartPoints.Length ? world.StartPoints[s].transform.position : lw.Root.transform.position;
            levels[i].CarLoops = lw.CarLoops.Select(l => l.Waypoints).ToArray();
            levels[i].CarStands = lw.CarLoops.Select(l => l.StartWaypoints).ToArray();
            levels[i].PedestrianLoops = lw.PedestrianLoops.Select(l => l.Waypoints).ToArray();
            levels[i].PedestrianStands = lw.PedestrianLoops.Select(l => l.StartWaypoints).ToArray();
            levels[i].Walkable = lw.WalkAreas.Select(a => new WalkableRect(
                new Vector3((a.MinX + a.MaxX) / 2, a.Y, (a.MinZ + a.MaxZ) / 2), new Vector2(a.MaxX - a.MinX, a.MaxZ - a.MinZ))).ToArray();
            levels[i].Spinners = lw.Spinners.ToArray();
            levels[i].SideScrollers = lw.Billboards.ToArray();
            levels[i].DownScrollers = lw.Water.ToArray();
            if (lw.Pond is { } pond)
                levels[i].Pond = new WalkableRect(new Vector3((pond.MinX + pond.MaxX) / 2, pond.Y, (pond.MinZ + pond.MaxZ) / 2), new Vector2(pond.MaxX - pond.MinX, pond.MaxZ - pond.MinZ));
            else if (lw.Water.Count > 0) levels[i].Pond = PondNear(lw, start, lw.Water[0].transform.position.Y);
        }
        return levels;
    }

    /// <summary>A patch of sea just off the level's edge, on the side away from its course, for the toy boat.</summary>
    private static WalkableRect PondNear(LevelWorld lw, Vector3 start, float waterLevel)
    {
        var middle = Vector3.Zero;
        foreach (var p in lw.Route) middle += p;
        middle = lw.Route.Length > 0 ? middle / lw.Route.Length : start;
        var outward = new Vector3(lw.Edge.X - middle.X, 0, lw.Edge.Z - middle.Z);
        outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : -Vector3.UnitZ;
        var centre = lw.Edge + outward * 16f;
        return new WalkableRect(new Vector3(centre.X, waterLevel, centre.Z), new Vector2(18, 18));
    }

    public static LifeRefs Build(IReadOnlyList<LevelLife> levels)
    {
        LifeModels.BeginScene();
        var horns = new[] { LifeSounds.Horn(0), LifeSounds.Horn(1) };
        var whistle = LifeSounds.Whistle();

        var followers = new List<PAthFollow>[levels.Count];
        for (int i = 0; i < levels.Count; i++) followers[i] = Populate(i, levels[i], horns, whistle, FollowerScale);

        var (rig, arrow) = GateArrow();
        var (mapCamera, map) = MiniMap();
        return new LifeRefs { ArrowRig = rig, Arrow = arrow, MapCamera = mapCamera, Map = map, Followers = followers };
    }

    /// <summary>
    /// Cars and passers-by for one level, on the stands the world laid out for each loop, and at least
    /// eight of each, one more of each per level after the first; <paramref name="scale"/> times as many for the benchmark.
    /// </summary>
    public static List<PAthFollow> Populate(int index, LevelLife life, AudioClip[] horns, AudioClip whistle, int scale = 1)
    {
        var parent = life.Level.transform;
        var list = new List<PAthFollow>();
        var rng = new System.Random(7919 * (index + 1));

        int c = 0;
        foreach (var (loop, stand) in Placements(life.CarLoops, life.CarStands, MinimumCars + index, scale))
        {
            var kind = (TrafficKind)((c + index) % Enum.GetValues<TrafficKind>().Length);
            float speed = 6f + (float)rng.NextDouble() * 3f;
            list.Add(Followers.TrafficCar(parent, $"traffic{index}_{c}", loop, stand, kind, c * 3 + index, horns[c % horns.Length], speed));
            c++;
        }

        PAthFollow? firstWalker = null;
        int p = 0;
        foreach (var (loop, stand) in Placements(life.PedestrianLoops, life.PedestrianStands, MinimumPedestrians + index, scale))
        {
            bool walkMan = p % 3 != 2;
            float speed = walkMan ? 1.2f + (float)rng.NextDouble() * 0.4f : 2.3f + (float)rng.NextDouble() * 0.7f;
            var person = Followers.Pedestrian(parent, $"pedestrian{index}_{p}", loop, stand, walkMan, p * 5 + index, whistle, speed);
            list.Add(person);
            if (walkMan && firstWalker == null) firstWalker = person;
            p++;
        }

        foreach (var w in life.Walkable)
        {
            var area = new GameObject("walkable", parent).AddComponent<NavMeshArea>();
            area.transform.position = w.Center;
            area.transform.eulerAngles = new Vector3(0, w.Heading, 0);
            area.size = new Vector3(w.Size.X, 0, w.Size.Y);
        }
        if (firstWalker != null && life.Walkable.Length > 0) Agents.Dog(parent, $"dog{index}", firstWalker.gameObject, index);
        if (life.Walkable.Length > 0)
        {
            var square = life.Walkable.OrderByDescending(w => MathF.Min(w.Size.X, w.Size.Y)).ThenByDescending(w => w.Size.X * w.Size.Y).First();
            Agents.DeliveryRobot(parent, $"deliveryRobot{index}", square);
        }

        foreach (var s in life.Spinners) s.AddComponent<rotate>();
        foreach (var s in life.SideScrollers) s.AddComponent<ofset>().scrollSpeed = 0.08f;
        foreach (var s in life.DownScrollers) s.AddComponent<pani>().scrollSpeed = 0.03f;
        if (life.Pond is { } pond) Agents.ToyBoat(parent, $"toyBoat{index}", pond);
        if (list.FirstOrDefault(f => f.CompareTag("traffic")) is { } followed) Agents.NewsHelicopter(parent, $"newsHelicopter{index}", followed.gameObject);
        return list;
    }

    /// <summary>
    /// Each follower's loop and where on it the follower stands, in waypoints (2.5: halfway from the third to the fourth). The
    /// stands are the world's where it laid them out, else spread evenly; a level with fewer than
    /// <paramref name="wanted"/> (or a crowded benchmark, <paramref name="scale"/> times as many) gets more,
    /// each put in the middle of the widest gap left between two followers of a loop.
    /// </summary>
    private static IEnumerable<(GameObject[] loop, float stand)> Placements(GameObject[][] loops, int[][]? stands, int wanted, int scale)
    {
        var usable = Enumerable.Range(0, loops.Length).Where(k => loops[k].Length >= 2).ToArray();
        if (usable.Length == 0 || scale <= 0) yield break;
        var at = new Dictionary<int, List<float>>();
        foreach (int k in usable)
        {
            var given = stands != null && k < stands.Length ? stands[k] : null;
            at[k] = given != null ? given.Where(i => i >= 0 && i < loops[k].Length).Distinct().Select(i => (float)i).ToList() : new List<float>();
        }
        if (stands == null)
            for (int f = 0; f < wanted; f++)
            {
                int k = usable[f % usable.Length];
                int perLoop = (wanted + usable.Length - 1 - f % usable.Length) / usable.Length;
                int n = loops[k].Length;
                at[k].Add((SpreadStart(n, f / usable.Length, perLoop) - 1 + n) % n);
            }
        int total = at.Values.Sum(l => l.Count);
        int target = Math.Max(total, wanted) * scale;
        while (total < target && AddInWidestGap(loops, at)) total++;
        foreach (int k in usable)
            foreach (float stand in at[k])
                yield return (loops[k], stand);
    }

    /// <summary>Adds a stand in the middle of the widest gap (counted in waypoints) between the stands of any loop.</summary>
    private static bool AddInWidestGap(GameObject[][] loops, Dictionary<int, List<float>> at)
    {
        int bestLoop = -1;
        float bestAt = 0, bestGap = 0.2f;
        foreach (var (k, list) in at)
        {
            int n = loops[k].Length;
            if (list.Count == 0) { if (n > bestGap) { bestGap = n; bestLoop = k; bestAt = 0; } continue; }
            list.Sort();
            for (int i = 0; i < list.Count; i++)
            {
                float from = list[i], to = i + 1 < list.Count ? list[i + 1] : list[0] + n;
                if (to - from > bestGap) { bestGap = to - from; bestLoop = k; bestAt = (from + (to - from) / 2) % n; }
            }
        }
        if (bestLoop < 0) return false;
        at[bestLoop].Add(bestAt);
        return true;
    }

    /// <summary>The waypoint the k-th of n followers on a loop of <paramref name="waypoints"/> heads for first, spread round it.</summary>
    internal static int SpreadStart(int waypoints, int k, int n) => n <= 0 ? 0 : (int)((long)k * waypoints / n + 1) % waypoints;

    /// <summary>The arrow rig hangs above the vehicle; the arrow under it only turns.</summary>
    public static (GameObject rig, ArrowPointing1 arrow) GateArrow()
    {
        var rig = new GameObject("gateArrowRig");
        // Just over the roof, below the chase camera, so the camera looks down onto it.
        rig.AddComponent<HangAbove>().height = 2.4f;
        var arrowObj = new GameObject("gateArrow", rig.transform);
        LifeModels.GateArrow(arrowObj);
        return (rig, arrowObj.AddComponent<ArrowPointing1>());
    }

    /// <summary>The map camera above the vehicle, looking straight down into a render texture, and its picture in the corner.</summary>
    public static (miniCameraScript camera, GUIManager map) MiniMap()
    {
        var texture = new RenderTexture(320, 280) { name = "miniMap" };
        var camObj = new GameObject("miniMapCamera");
        camObj.transform.position = new Vector3(0, 160, 0);
        camObj.transform.eulerAngles = new Vector3(90, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 42f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = Color.FromBytes(34, 48, 38);
        cam.targetTexture = texture;
        cam.depth = -10;
        var script = camObj.AddComponent<miniCameraScript>();

        // The vehicle's mark on the map: high above it, so the chase camera never sees it, but
        // under the map camera, which turns with the vehicle and so keeps the mark pointing up.
        var marker = new GameObject("miniMapMarker", camObj.transform);
        marker.transform.localPosition = new Vector3(0, 0, -60);
        LifeModels.MapMarker(marker, 3.2f);

        var mapObj = new GameObject("miniMap");
        var map = mapObj.AddComponent<GUIManager>();
        map.MiniMapTexture = texture;
        map.MiniMapMaterial = new Material(Color.white, ShaderKind.Unlit) { name = "miniMap" };
        return (script, map);
    }
}

// The gameplay scene's world: the shared street, the ten level sceneries, start points, gate
// points, the six gates and vehicle 0.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Vehicle;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>What the world hands to the layers built on top of it.</summary>
public sealed class WorldRefs
{
    /// <summary>"levels0".."levels9": everything of one level is under its object; all start hidden, level setup shows one.</summary>
    public GameObject[] Levels = Array.Empty<GameObject>();
    /// <summary>"VehicleStartPosition0".."9".</summary>
    public GameObject[] StartPoints = Array.Empty<GameObject>();
    /// <summary>"gatePointPos0".."46".</summary>
    public GameObject[] GatePoints = Array.Empty<GameObject>();
    /// <summary>"gate0".."gate5": trigger volumes tagged "Enemy", first child the hidden pass effect.</summary>
    public GameObject[] Gates = Array.Empty<GameObject>();
    public GameObject? WhiteVelmo;

    /// <summary>Per level: traffic and walking loops, walkable areas, ambient spots and the course route.</summary>
    public LevelWorld[] LevelWorlds = Array.Empty<LevelWorld>();
    /// <summary>The always-shown root with the shared street.</summary>
    public GameObject? Shared;
    public Light? Sun;
    public CourseData Course = CourseData.Standard;
}

public sealed class LevelWorld
{
    public LevelWorld(int index, string name, GameObject root) { Index = index; Name = name; Root = root; }

    public int Index { get; }
    public string Name { get; }
    /// <summary>The level's object, Levels[Index]; followers belong under it so that only the shown level moves.</summary>
    public GameObject Root { get; }

    /// <summary>Closed loops on the right-hand lanes, corners cut; all waypoints of a loop at one height.</summary>
    public readonly List<WaypointLoop> CarLoops = new();
    /// <summary>Closed loops on pavements, park paths and promenades.</summary>
    public readonly List<WaypointLoop> PedestrianLoops = new();
    /// <summary>Pavement rings, paths and plazas where walkers and navigation agents may go (world x/z, height y).</summary>
    public readonly List<WalkArea> WalkAreas = new();
    /// <summary>Scrolling signs: their texture repeats sideways (for ofset).</summary>
    public readonly List<GameObject> Billboards = new();
    /// <summary>Objects to turn about their own up axis (for rotate): signs, a ferris wheel, windmill sails.</summary>
    public readonly List<GameObject> Spinners = new();
    /// <summary>The sea of this level, its texture tiled to scroll (for ofset or pani).</summary>
    public readonly List<GameObject> Water = new();
    /// <summary>The barrier tagged "Finish" and the parking bay with PlayerDeath, in the one level that has them.</summary>
    public GameObject? FinishObject, ParkingZone;

    /// <summary>The course from the start point through every gate, along road centre lines.</summary>
    public Vector3[] Route = Array.Empty<Vector3>();
    public float RouteLength;
    /// <summary>Where a car can drop into the void near the course.</summary>
    public Vector3 Edge;
    /// <summary>Open water clear of piers and bridges, at the water's height, where a toy boat may sail; not every level has one.</summary>
    public WalkArea? Pond;
}

/// <summary>A closed loop of waypoint objects and the followers it is laid out for.</summary>
public sealed record WaypointLoop(string Name, GameObject[] Waypoints, bool Pedestrian, int[] StartWaypoints, float Length);

public static class GameplayWorld
{
    public static WorldRefs Build() => Build(CourseData.Standard);

    /// <summary>Builds the world of <paramref name="data"/>; broken data stops the build with a <see cref="CourseDataException"/> naming each bad entry.</summary>
    public static WorldRefs Build(CourseData data)
    {
        var (sharedPrint, levelPrint) = WorldBlueprints.For(data);
        var refs = new WorldRefs { Course = data };

        var sunObject = new GameObject("Directional Light");
        refs.Sun = sunObject.AddComponent<Light>();
        sunObject.transform.rotation = Transform.LookRotation(RenderSettings.sunDirection, Vector3.UnitY);

        // A still camera over the start, below any camera the play layer adds.
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().depth = -10;
        cam.transform.position = new Vector3(0, 6, 26);
        cam.transform.LookAt(new Vector3(0, 1, -10));

        var shared = new GameObject("World");
        refs.Shared = shared;
        BlueprintObjects.Statics(sharedPrint, shared.transform);
        BlueprintObjects.Colliders(sharedPrint.Colliders, shared.transform);

        refs.Levels = new GameObject[data.Levels.Length];
        refs.LevelWorlds = new LevelWorld[data.Levels.Length];
        for (int i = 0; i < data.Levels.Length; i++)
        {
            var course = data.Levels[i];
            var level = new GameObject($"levels{i}");
            level.SetActive(false);
            var look = level.AddComponent<LevelLook>();
            look.Set(course.Look);
            look.sun = refs.Sun;
            refs.Levels[i] = level;
            refs.LevelWorlds[i] = BuildLevel(levelPrint(i), i, course, level);
        }

        var points = new GameObject("CoursePoints");
        refs.StartPoints = data.StartPoints.Select((p, i) => Point($"VehicleStartPosition{i}", p, points.transform)).ToArray();
        refs.GatePoints = data.GatePoints.Select((p, i) => Point($"gatePointPos{i}", p, points.transform)).ToArray();

        refs.Gates = new GameObject[CourseTable.GateCount];
        for (int g = 0; g < refs.Gates.Length; g++)
        {
            refs.Gates[g] = GateBuilder.Build(g);
            refs.Gates[g].transform.position = data.GatePoints[g].Position;
            refs.Gates[g].transform.rotation = Rotation(data.GatePoints[g].Heading);
        }

        refs.WhiteVelmo = PlayerVehicleFactory.Build(0, "whiteVelmo", active: false);
        refs.WhiteVelmo.transform.position = data.StartPoints[0].Position;
        refs.WhiteVelmo.transform.rotation = Rotation(data.StartPoints[0].Heading);
        return refs;
    }

    private static Quaternion Rotation(float heading) => Transform.EulerToQuaternion(new Vector3(0, heading, 0));

    private static GameObject Point(string name, CoursePoint p, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.transform.position = p.Position;
        go.transform.rotation = Rotation(p.Heading);
        return go;
    }

    private static LevelWorld BuildLevel(Blueprint bp, int i, LevelCourse course, GameObject level)
    {
        var lw = new LevelWorld(i, course.Name, level)
        {
            Route = course.Route,
            RouteLength = CourseCheck.RouteLength(course.Route),
            Edge = course.Edge,
            Pond = course.Pond,
        };
        var scenery = new GameObject($"scenery{i}", level.transform) { isStatic = true };
        BlueprintObjects.Statics(bp, scenery.transform);
        BlueprintObjects.Colliders(bp.Colliders, level.transform);
        var props = new GameObject($"props{i}", level.transform);
        foreach (var p in bp.Props)
        {
            var go = BlueprintObjects.Prop(p, props.transform);
            switch (p.Role)
            {
                case PropRole.Water: lw.Water.Add(go); break;
                case PropRole.Billboard: lw.Billboards.Add(go); break;
                case PropRole.Spinner: lw.Spinners.Add(go); break;
                case PropRole.Finish: lw.FinishObject = go; break;
                case PropRole.ParkingZone: lw.ParkingZone = go; break;
            }
        }
        var loops = new GameObject($"waypoints{i}", level.transform);
        foreach (var plan in bp.CarLoops) lw.CarLoops.Add(BlueprintObjects.Loop(plan, loops.transform));
        foreach (var plan in bp.WalkLoops) lw.PedestrianLoops.Add(BlueprintObjects.Loop(plan, loops.transform));
        lw.WalkAreas.AddRange(bp.WalkAreas);
        return lw;
    }
}

// A small gameplay scene for the level-play tests: ten empty sceneries, start points in a row,
// gate points on a straight road ahead of each start, six trigger gates and vehicles that carry
// the play rules, with the real HUD and level controllers of the game on top.
using System.Numerics;
using Velmo.Game.Play;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Hud;
using Velmo.Game.Scenes;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;

namespace Velmo.Tests.Play.Support;

public static class PlayFixture
{
    public const float GateSpacing = 40f;
    public const float StartSpacing = 300f;

    public static WorldRefs? LastWorld { get; private set; }
    public static HudRefs? LastHud { get; private set; }

    /// <summary>Registers the fixture as the gameplay scene (build index 2) until the next test registers the real one.</summary>
    public static void Register()
    {
        SceneRegistry.Register(SceneNames.GamePlayIndex, SceneNames.GamePlay, () =>
        {
            LastWorld = BuildWorld();
            LastHud = GameplayHud.Build(LastWorld);
        });
        foreach (var name in Spawner.VehicleTemplateNames.Skip(1))
            if (Resources.Load(name) == null) Resources.Register(name, () => Vehicle(name, active: true));
    }

    /// <summary>Height of a vehicle's origin (the ground under its wheels) at its start.</summary>
    public const float RideHeight = 0.3f;
    public const float WheelRadius = 0.35f;

    public static Vector3 StartPosition(int s) => new(s * StartSpacing, RideHeight, 0);

    /// <summary>Where gate point m lies: on the road ahead (-Z) of the start point of the level that uses it.</summary>
    public static Vector3 GatePointPosition(int m)
    {
        foreach (var row in CourseTable.Rows)
        {
            int g = Array.IndexOf(row.GatePoints, m);
            if (g >= 0) return StartPosition(row.Start) + new Vector3(0, 0, -GateSpacing * (g + 1));
        }
        throw new ArgumentOutOfRangeException(nameof(m));
    }

    public static WorldRefs BuildWorld()
    {
        var root = new GameObject("world");
        // One flat ground under every start and gate point; the world ends at its edges.
        var ground = new GameObject("ground", root.transform);
        ground.transform.position = new Vector3(1350, -0.5f, -100);
        ground.AddComponent<BoxCollider>().size = new Vector3(3200, 1, 800);
        var w = new WorldRefs
        {
            Levels = Enumerable.Range(0, 10).Select(i => new GameObject("levels" + i, root.transform)).ToArray(),
            StartPoints = Enumerable.Range(0, 10).Select(i => Point("VehicleStartPosition" + i, root, StartPosition(i))).ToArray(),
            GatePoints = Enumerable.Range(0, 47).Select(m => Point("gatePointPos" + m, root, GatePointPosition(m))).ToArray(),
            Gates = Enumerable.Range(0, 6).Select(Gate).ToArray(),
        };
        w.WhiteVelmo = Vehicle("whiteVelmo", active: false);
        return w;
    }

    private static GameObject Point(string name, GameObject root, Vector3 at)
    {
        var p = new GameObject(name, root.transform);
        p.transform.position = at;
        return p;
    }

    private static GameObject Gate(int k)
    {
        var g = new GameObject("gate" + k) { tag = "Enemy" };
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(12, 6, 2);
        new GameObject("gate" + k + "Effect", g.transform).SetActive(false);
        return g;
    }

    /// <summary>A drivable car as the vehicle package expects one: body box clear of the ground, four wheels, front first.</summary>
    public static GameObject Vehicle(string name, bool active)
    {
        var v = new GameObject(name) { tag = "Player" };
        v.SetActive(active);
        var body = v.AddComponent<Rigidbody>();
        body.mass = 1200;
        var box = v.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.8f, 4.2f);
        box.center = new Vector3(0, 0.8f, 0);
        var car = v.AddComponent<CarController>();
        var at = new[] { new Vector3(-0.8f, WheelRadius, -1.3f), new Vector3(0.8f, WheelRadius, -1.3f), new Vector3(-0.8f, WheelRadius, 1.3f), new Vector3(0.8f, WheelRadius, 1.3f) };
        car.wheels = at.Select((p, i) =>
        {
            var w = new GameObject("wheel" + i, v.transform);
            w.transform.localPosition = p;
            return w.transform;
        }).ToArray();
        v.AddComponent<GamePLayController>();
        return v;
    }
}

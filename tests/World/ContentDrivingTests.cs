// Driving the courses on the real physics: an autopilot holds the on-screen steering and pedals
// and follows each level's route, with level setup placing the vehicle and the gates.
using System.Numerics;
using Velmo.Game.Frontend;
using Velmo.Game.Play;
using Velmo.Game.Scenes;
using Velmo.Game.Scenes.World;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

public sealed class ContentDrivingTests : GameTest
{
    /// <summary>A gamepad held by the autopilot, on top of the host's scripted input.</summary>
    private sealed class Pad : IInputSource
    {
        private readonly IInputSource inner;
        public float Steer, Throttle, Brake;
        public Pad(IInputSource inner) => this.inner = inner;

        public void Poll(InputFrame frame)
        {
            inner.Poll(frame);
            frame.GamepadAxes["LeftX"] = Steer;
            frame.GamepadAxes["RightTrigger"] = Throttle;
            frame.GamepadAxes["LeftTrigger"] = Brake;
        }
    }

    /// <summary>Steers toward a point a little ahead on the path, slowing down for corners.</summary>
    private sealed class Autopilot : Component
    {
        public Pad pad = null!;
        public Vector3[] path = Array.Empty<Vector3>();
        public float cruise = 12f;
        private int seg;

        protected override void Update()
        {
            var car = GetComponent<CarController>()!;
            var p = transform.position;
            while (seg < path.Length - 2)
            {
                RoadNetwork.Project(path[seg], path[seg + 1], p, out _);
                float t = RoadNetwork.Project(path[seg], path[seg + 1], p, out _);
                if (t < 0.999f && Flat(path[seg + 1] - p) > 5f) break;
                seg++;
            }
            var a = path[seg]; var b = path[Math.Min(seg + 1, path.Length - 1)];
            float along = RoadNetwork.Project(a, b, p, out _) * Flat(b - a);
            var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
            float ahead = along + 7f;
            var target = ahead <= Flat(b - a) || seg + 2 >= path.Length ? a + dir * ahead : b + Vector3.Normalize(new Vector3(path[seg + 2].X - b.X, 0, path[seg + 2].Z - b.Z)) * (ahead - Flat(b - a));
            float want = CoursePoint.ForwardToHeading(Vector3.Normalize(new Vector3(target.X - p.X, 0, target.Z - p.Z)));
            float have = transform.eulerAngles.Y;
            float err = ((want - have) % 360 + 540) % 360 - 180;
            pad.Steer = Math.Clamp(err / 25f, -1f, 1f);
            float toCorner = Flat(b - p);
            bool corner = seg + 2 < path.Length && Vector3.Dot(dir, Vector3.Normalize(new Vector3(path[seg + 2].X - b.X, 0, path[seg + 2].Z - b.Z))) < 0.8f;
            float speedWanted = corner && toCorner < 22f ? 6f : cruise;
            pad.Throttle = Math.Clamp((speedWanted - car.speed) / 3f, 0f, 1f);
            pad.Brake = car.speed > speedWanted + 1.5f ? Math.Clamp((car.speed - speedWanted) / 4f, 0f, 1f) : 0f;
        }

        private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
    }

    private GameObject EnterLevel(int level, int vehicle)
    {
        AppController.IsCareerMode = true;
        AppController.IsGamePlay = false;
        AppController.goToLevel = level;
        carselection.loadedVehicle = vehicle;
        // The world and level setup only: the course is what is driven here, not the traffic.
        SceneRegistry.Register(SceneNames.GamePlayIndex, SceneNames.GamePlay, () => GameplayHud.Build(GameplayWorld.Build()));
        Host.Load(SceneNames.GamePlay);
        Host.Step();
        return GameObject.FindWithTag("Player")!;
    }

    private Autopilot Drive(GameObject car, Vector3[] path)
    {
        var pad = new Pad(Host.Input);
        Host.Runtime.Services.Input.Source = pad;
        var pilot = car.AddComponent<Autopilot>();
        pilot.pad = pad;
        pilot.path = path;
        return pilot;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 5)]
    [InlineData(9, 3)]
    public void A_steady_driver_following_the_route_passes_every_gate(int level, int vehicle)
    {
        var car = EnterLevel(level, vehicle);
        var route = CourseData.Standard.Levels[level].Route;
        Drive(car, route);
        int gates = CourseTable.Row(level).GateNumber;
        Assert.Equal(gates, AppController.GateNumber);
        float limit = CourseCheck.RouteLength(route) / 6f + 20f;
        for (float t = 0; t < limit && AppController.counter < gates; t += 0.5f)
        {
            Host.StepSeconds(0.5f);
            Assert.True(car.transform.position.Y > -5f, $"the car left the course at ({car.transform.position.X:0}, {car.transform.position.Z:0})");
        }
        var at = car.transform.position;
        Assert.True(gates == AppController.counter, $"passed {AppController.counter} of {gates} gates; the car stopped at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}) after {Time.time:0} s ({car.name}, throttle {car.GetComponent<CarController>()!.throttleInput}, wheels down {car.GetComponent<CarController>()!.groundedWheels}, players {Runtime.Current.FindComponents<CarController>().Count()})");
        Assert.Equal(150 * gates, Store.GetInt(StoredKeys.Coins));
    }

    [Fact]
    public void The_engine_hums_from_the_start_and_its_note_rises_with_speed()
    {
        var car = EnterLevel(0, 0);
        var hum = car.GetComponent<AudioSource>()!;
        Host.StepSeconds(0.5f);
        Assert.True(hum.isPlaying);
        Assert.True(hum.loop);
        float idle = hum.pitch;
        Host.Input.KeyDown(KeyCode.Up);
        Host.StepSeconds(3f);
        Assert.True(car.GetComponent<CarController>()!.speed > 5f);
        Assert.True(hum.pitch > idle + 0.2f, $"pitch {hum.pitch:0.00} at speed, {idle:0.00} at rest");
        Assert.True(hum.isPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_car_driven_over_the_edge_falls_below_minus_20(int level)
    {
        var car = EnterLevel(level, 0);
        var edge = CourseData.Standard.Levels[level].Edge;
        var route = CourseData.Standard.Levels[level].Route;
        // From the route point nearest the edge, straight at it.
        var (_, along, _) = CourseCheck.OnRoute(route, edge);
        var from = PointAlong(route, along);
        var pilot = Drive(car, route.TakeWhile((p, i) => CourseCheck.OnRoute(route, p).along < along).Append(from).Append(from + Vector3.Normalize(new Vector3(edge.X - from.X, 0, edge.Z - from.Z)) * 40f).ToArray());
        pilot.cruise = 10f;
        float lowest = float.MaxValue;
        for (float t = 0; t < 90f && lowest > -20f; t += 0.5f)
        {
            Host.StepSeconds(0.5f);
            lowest = Math.Min(lowest, car.transform.position.Y);
        }
        Assert.True(lowest < -20f, $"the car stayed at {lowest:0.0}");
    }

    private static Vector3 PointAlong(Vector3[] route, float along)
    {
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float len = new Vector2(route[i + 1].X - route[i].X, route[i + 1].Z - route[i].Z).Length();
            if (along <= len) return Vector3.Lerp(route[i], route[i + 1], along / len);
            along -= len;
        }
        return route[^1];
    }
}

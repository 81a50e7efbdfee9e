// Driving the courses on the real physics, without traffic: the game's autopilot follows each
// level's route, with level setup placing the vehicle and the gates.
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Diagnostics;
using Velmo.Game.Play.Hud;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

/// <summary>
/// Every test starts with EnterLevel, which sets the game's static state and loads the scene; the
/// car, the gates and the counters are only read after that.
/// </summary>
public sealed class ContentDrivingTests : GameTest
{
    /// <summary>
    /// The level counts from 0, as the course table and CourseData.Levels do. Returns the vehicle
    /// found by its Player tag.
    /// </summary>
    private GameObject EnterLevel(int level, int vehicle)
    {
        // Set before the load, so that the scene is built with the chosen level and vehicle
        // already in place.
        AppController.IsCareerMode = true;
        AppController.IsGamePlay = false;
        AppController.goToLevel = level;
        carselection.loadedVehicle = vehicle;
        // The world and level setup only: the course is what is driven here, not the traffic.
        SceneRegistry.Register(SceneNames.GamePlayIndex, SceneNames.GamePlay, () => GameplayHud.Build(GameplayWorld.Build()));
        Host.Load(SceneNames.GamePlay);
        // One step runs before the player is looked up, giving level setup its turn.
        Host.Step();
        return GameObject.FindWithTag("Player")!;
    }

    /// <summary>The game's own autopilot on <paramref name="path"/>, through the player's inputs.</summary>
    private Autopilot Drive(GameObject car, Vector3[] path, GameObject[] gates) => new(Host, car, path, gates);

    /// <summary>
    /// Each level is driven once, with the six vehicles spread over the ten levels rather than
    /// every pairing tried.
    /// </summary>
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
        int gates = CourseTable.Row(level).GateNumber;
        // The drive below stops on the table's gate count, so the game must be counting to the
        // same number.
        Assert.Equal(gates, AppController.GateNumber);
        // Only the first entries of the spawner's gate array are handed over, as many as this
        // level uses.
        var pilot = Drive(car, route, Host.Get("Spawner").GetComponent<Spawner>()!.gate.Take(gates).ToArray());
        pilot.CruiseSpeed = 12f;
        // Allows for an average of 6, half the cruise speed, plus 20 to spare: a route of 600
        // gives 120.
        float limit = CourseCheck.RouteLength(route) / 6f + 20f;
        float lowest = float.MaxValue;
        // Ends on the last gate, on a fall below -5 or at the limit, and the assertions after it
        // tell which. The condition also records the lowest height, but not on the check that
        // finds all gates passed.
        pilot.DriveUntil(() => AppController.counter >= gates || (lowest = Math.Min(lowest, car.transform.position.Y)) < -5f, limit);
        Assert.True(lowest > -5f, $"the car left the course at ({car.transform.position.X:0}, {car.transform.position.Z:0})");
        var at = car.transform.position;
        Assert.True(gates == AppController.counter, $"passed {AppController.counter} of {gates} gates; the car stopped at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}) after {Time.time:0} s ({car.name}, throttle {car.GetComponent<CarController>()!.throttleInput}, wheels down {car.GetComponent<CarController>()!.groundedWheels}, players {Runtime.Current.FindComponents<CarController>().Count()})");
        // An exact sum of 150 coins a gate, so 3 gates must give 450; a gate paid twice or any
        // other reward fails.
        Assert.Equal(150 * gates, Store.GetInt(StoredKeys.Coins));
    }

    [Fact]
    public void The_engine_hums_from_the_start_and_its_note_rises_with_speed()
    {
        var car = EnterLevel(0, 0);
        var hum = car.GetComponent<AudioSource>()!;
        // Lets the car settle before its pitch is taken as the resting note.
        Host.StepSeconds(0.5f);
        Assert.True(hum.isPlaying);
        Assert.True(hum.loop);
        float idle = hum.pitch;
        Host.Input.KeyDown(KeyCode.Up);
        Host.StepSeconds(3f);
        // Checked before the pitch, so a car that never got moving is not mistaken for a fault in
        // the sound.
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
        // Turns the distance along the route back into a point, the place where the car leaves the
        // road.
        var from = PointAlong(route, along);
        // Route points before that place, the place itself, then a point 40 further towards the
        // edge. Height is left out of the direction so the last leg stays level; the edge must
        // differ from the leaving point in X or Z, or there is no direction to normalise.
        var path = route.TakeWhile((p, i) => CourseCheck.OnRoute(route, p).along < along).Append(from).Append(from + Vector3.Normalize(new Vector3(edge.X - from.X, 0, edge.Z - from.Z)) * 40f).ToArray();
        // No gates to steer for: on along the path, and past its end straight on.
        var pilot = Drive(car, path, Array.Empty<GameObject>());
        pilot.CruiseSpeed = 10f;
        float lowest = float.MaxValue;
        // The assignment inside the condition keeps the lowest height for the failure message.
        pilot.DriveUntil(() => (lowest = Math.Min(lowest, car.transform.position.Y)) < -20f, 90f);
        Assert.True(lowest < -20f, $"the car stayed at {lowest:0.0}");
    }

    /// <summary>
    /// Walks the legs, measuring in X and Z only. With legs of 30 and 50, 40 along passes the
    /// first, leaves 10, and lands a fifth of the way down the second. Distances past the end give
    /// the last point, so the route needs at least one.
    /// </summary>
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

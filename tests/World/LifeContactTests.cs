// Traffic meeting the player's car in the real gameplay scene: the real vehicles, the real
// traffic cars, on a flat slab laid out beyond the city so that nothing else is touched.
using System.Numerics;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Tests.World;

public sealed class LifeContactTests : LifeTest
{
    private static readonly Vector3 Away = new(4000f, 0f, 0f);

    private GameObject StandingCar(int vehicle)
    {
        LoadLevel(career: true, 0, vehicle);
        Host.Step();
        var slab = new GameObject("slab") { isStatic = true };
        slab.transform.position = Away - new Vector3(0, 0.5f, 0);
        slab.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var car = GameObject.FindWithTag("Player")!;
        // Side on to the traffic, which comes along -Z.
        car.transform.position = Away + new Vector3(0, 0.05f, 0);
        car.transform.rotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        var body = car.GetComponent<Rigidbody>()!;
        body.SyncFromTransform();
        body.velocity = Vector3.Zero;
        Host.StepSeconds(0.6f);
        return car;
    }

    /// <summary>A traffic car of the game moved straight along -Z by its transform, as its path follower moves it,
    /// with its look-ahead off, so that it does not stop for the car it meets.</summary>
    private static GameObject Traffic(TrafficKind kind, Vector3 at)
    {
        var loop = Loop(at, at + new Vector3(0, 0, -1000));
        var follow = Followers.TrafficCar(null!, "crossing", loop, 0f, kind, 0, Beep(), speed: 0f);
        follow.enabled = false;
        return follow.gameObject;
    }

    [Theory]
    [InlineData(0, TrafficKind.Sedan, 9f, 0f, false)]
    [InlineData(0, TrafficKind.Van, 9f, 1.5f, false)]
    [InlineData(0, TrafficKind.Van, 18f, 0f, false)]
    [InlineData(3, TrafficKind.Pickup, 18f, -1.5f, false)]
    [InlineData(4, TrafficKind.Van, 9f, 0f, false)]
    [InlineData(4, TrafficKind.Van, 18f, 1f, false)]
    [InlineData(0, TrafficKind.Van, 9f, 0f, true)]
    [InlineData(0, TrafficKind.Van, 18f, 1.5f, true)]
    [InlineData(4, TrafficKind.Van, 9f, 0f, true)]
    [InlineData(4, TrafficKind.Van, 6f, 1.5f, true)]
    [InlineData(4, TrafficKind.Van, 6f, 0.5f, false)]
    public void A_traffic_car_driven_into_the_side_of_the_standing_car_pushes_it_and_leaves_it_upright(int vehicle, TrafficKind kind, float speed, float along, bool againstWall)
    {
        // Crossing speeds of traffic: 6 to 9 m/s, twice that while sped up. Against a wall the car
        // cannot give way: the traffic car must not squeeze it out over its roof.
        var car = StandingCar(vehicle);
        var start = car.transform.position;
        if (againstWall)
        {
            var wall = new GameObject("wall") { isStatic = true };
            wall.transform.position = Away + new Vector3(0, 1.5f, -1.6f);
            wall.AddComponent<BoxCollider>().size = new Vector3(20, 3, 1);
            Host.StepSeconds(0.3f);
        }
        var traffic = Traffic(kind, Away + new Vector3(along, 0, 7f));
        float leastUp = 1f, highest = start.Y;
        for (int i = 0; i < 60 * 5; i++)
        {
            if (i < 60 * 3) traffic.transform.position += new Vector3(0, 0, -speed / 60f);
            Host.Step();
            leastUp = MathF.Min(leastUp, car.transform.up.Y);
            highest = MathF.Max(highest, car.transform.position.Y);
        }
        Assert.True(leastUp > 0.7f, $"upright fell to {leastUp:F2}");
        Assert.True(highest - start.Y < 0.5f, $"lifted {highest - start.Y:F2} m");
        if (!againstWall) Assert.True(start.Z - car.transform.position.Z > 1f, "the car was not pushed");
    }
}

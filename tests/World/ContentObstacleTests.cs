// The car against the street furniture of the real city: trunks and poles are round, so a car
// that drives into one can always back away from it.
using System.Numerics;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

public sealed class ContentObstacleTests : GameTest
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>A pavement tree's trunk near the start of level 1 that the car can see from the road side.</summary>
    private static (Vector3 Trunk, Vector3 From) TreeNearTheStart(Vector3 start)
    {
        // A trunk is recognised by shape alone: a capsule thinner than 0.35 m in radius and
        // between 1.5 and 4 m tall. Sorting by distance in plan makes the first one that passes
        // the loop's checks the nearest usable tree.
        var trunks = Runtime.Current.FindComponents<CapsuleCollider>()
            .Where(c => c.radius < 0.35f && c.height is > 1.5f and < 4f)
            .Select(c => c.transform.TransformPoint(c.center))
            .OrderBy(p => Vector3.Distance(Flat(p), Flat(start)));
        foreach (var trunk in trunks)
        {
            var toStart = Flat(start - trunk);
            // A trunk almost on top of the start gives no reliable direction, and normalizing a
            // zero vector would yield NaN.
            if (toStart.Length() < 1f) continue;
            // Flat drops the height, so it is added back here: the point lies 6 m from the trunk
            // towards the start and 5 m above the trunk's centre.
            var from = Flat(trunk) + Vector3.Normalize(toStart) * 6f + new Vector3(0, trunk.Y + 5f, 0);
            if (!Physics.Raycast(from, -Vector3.UnitY, out var ground, 20f)) continue;
            var eye = ground.point + new Vector3(0, 0.8f, 0);
            var look = new Vector3(trunk.X, eye.Y, trunk.Z) - eye;
            // The sight line runs level, 0.8 m above the ground, and 1 m past the trunk's axis.
            // The first thing hit must be a capsule, so a wall or fence in between rules the tree
            // out.
            if (Physics.Raycast(eye, look, out var seen, look.Length() + 1f) && seen.collider is CapsuleCollider)
                return (trunk, ground.point);
        }
        throw new InvalidOperationException("no pavement tree in sight near the start");
    }

    [Theory]
    [InlineData(0, KeyCode.Left)]
    [InlineData(0, KeyCode.Right)]
    [InlineData(3, KeyCode.Left)]
    public void Driven_nose_first_into_a_pavement_tree_the_car_backs_out_with_reverse_and_steering_within_3_s(int vehicle, KeyCode steer)
    {
        LoadLevel(career: true, 0, vehicle);
        Host.Step();
        var car = GameObject.FindWithTag("Player")!;
        var (trunk, from) = TreeNearTheStart(car.transform.position);
        var toward = Vector3.Normalize(Flat(trunk - from));
        car.transform.position = from + new Vector3(0, 0.1f, 0);
        car.transform.rotation = Transform.LookRotation(toward, Vector3.UnitY);
        var body = car.GetComponent<Rigidbody>()!;
        // The transform was written directly, so the body has to take over that pose before
        // physics steps.
        body.SyncFromTransform();
        body.velocity = Vector3.Zero;
        Host.StepSeconds(0.3f);

        // Into the trunk and pressed against it.
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(2.5f);
        Host.Input.KeyUp(KeyCode.W);
        // Measured in plan from the car's origin to the trunk's axis. The run began about 6 m
        // away, so under 3.5 m shows that the car drove up to it.
        float pressed = Vector3.Distance(Flat(car.transform.position), Flat(trunk));
        Assert.True(pressed < 3.5f, $"the car never reached the tree: {pressed:F1} m from it");

        Host.Input.KeyDown(KeyCode.S);
        Host.Input.KeyDown(steer);
        Host.StepSeconds(3f);
        Host.Input.KeyUp(KeyCode.S);
        Host.Input.KeyUp(steer);
        float now = Vector3.Distance(Flat(car.transform.position), Flat(trunk));
        // Pressed at 2.4 m, for example, the car must end more than 4.9 m away.
        Assert.True(now > pressed + 2.5f, $"still at the tree: {pressed:F1} m, then {now:F1} m");
        // An up vector with Y above 0.9 leans less than about 26 degrees, so the car has not
        // tipped over.
        Assert.True(car.transform.up.Y > 0.9f);
    }
}

using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.VehicleFixtures;

namespace Velmo.Tests.Platform;

/// <summary>Shapes without a body that a script moves every frame, as traffic is moved.</summary>
public sealed class PhysicsMoverTests : GameTest
{
    /// <summary>Moves its object along -Z at a steady speed by setting the transform, as traffic does.</summary>
    private sealed class Drive : Component
    {
        public float speed;
        protected override void Update() => transform.position += new Vector3(0, 0, -speed * Time.deltaTime);
    }

    private static GameObject Mover(Vector3 at, float speed)
    {
        var go = new GameObject("traffic") { tag = "traffic" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4.2f);
        go.AddComponent<Drive>().speed = speed;
        return go;
    }

    [Fact]
    public void A_car_that_touches_the_back_of_a_moving_shape_keeps_its_speed_instead_of_stopping_dead()
    {
        Ground();
        var car = Car(Vector3.Zero);
        Host.StepSeconds(0.5f);
        var ahead = Mover(new Vector3(0, 0.9f, -12f), speed: 12f);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -12.5f);
        Host.Input.KeyDown(KeyCode.W);
        float slowest = float.MaxValue;
        int touching = 0;
        for (int i = 0; i < 240; i++)
        {
            Host.Step();
            // Bumper to bumper once the gap between the two 4.2 m long boxes has closed.
            if (Vector3.Distance(car.transform.position, ahead.transform.position) > 4.8f) continue;
            touching++;
            slowest = MathF.Min(slowest, car.speed);
        }
        Assert.True(touching > 30, $"the car reached the mover's back in only {touching} frames");
        Assert.True(slowest > 8f, $"the car dropped to {slowest} m/s");
    }

    [Fact]
    public void A_shape_driven_into_a_standing_car_pushes_it_along_the_ground_and_does_not_lift_it()
    {
        Ground();
        var car = Car(Vector3.Zero, headingDegrees: 90f);
        Host.StepSeconds(0.5f);
        var start = car.transform.position;
        Mover(new Vector3(0, 0.9f, 8f), speed: 6f);
        Host.StepSeconds(3f);

        var pos = car.transform.position;
        Assert.True(start.Z - pos.Z > 3f, $"the car was not pushed: {start} -> {pos}");
        Assert.True(pos.Y < 1.2f, $"the car was lifted to {pos.Y}");
        Assert.True(car.transform.up.Y > 0.8f, "the car was rolled over");
    }

    [Theory]
    [InlineData(1.4f)]   // a walker: a few centimetres a frame, inside its node's margin for frames on end
    [InlineData(12f)]    // a car: out of it every frame
    public void Rays_meet_a_moving_shape_where_it_is_each_frame_and_not_where_it_was(float speed)
    {
        // Other shapes, so that the broad phase's tree has boxes of its own to cull the rays with.
        for (int k = 0; k < 4; k++)
        {
            var wall = new GameObject($"wall{k}");
            wall.transform.position = new Vector3(k % 2 == 0 ? -40f : 40f, 0.9f, k < 2 ? 0f : 30f);
            wall.AddComponent<BoxCollider>().size = Vector3.One;
        }
        var shape = Mover(new Vector3(0, 0.9f, 0), speed);
        shape.GetComponent<BoxCollider>()!.size = new Vector3(0.5f, 1.8f, 0.5f);
        Host.Step();
        var start = shape.transform.position;
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            // Shapes are where the physics phase put them; the script has moved the transform since.
            Physics.SyncTransforms();
            var at = shape.transform.position;
            // Across its front edge, a centimetre inside it: the shape moves along -Z, so the edge is new ground each frame.
            var front = at + new Vector3(-3f, 0, -0.24f);
            Assert.True(Physics.Raycast(front, Vector3.UnitX, out var hit, 6f), $"frame {i}: missed the shape at {at}");
            Assert.Equal(shape, hit.collider.gameObject);
            // Just behind where it now ends, where it stood a few frames ago.
            if ((start - at).Length() > 0.6f)
                Assert.False(Physics.Raycast(at + new Vector3(-3f, 0, 0.27f), Vector3.UnitX, out _, 6f), $"frame {i}: met the shape behind itself");
        }
        Assert.True((start - shape.transform.position).Length() > 0.6f);
    }
}

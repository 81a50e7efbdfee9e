/*
 * Runs a car and its chase camera through simulated frames and checks where the camera ends up and
 * how evenly it gets there. The constructor builds the ground, the car and the camera object for
 * each test, then steps half a second so that a test starts from a settled car. The tests press
 * keys through Host.Input or change fields of the chase camera, step the host, and compare the two
 * transforms. A key stays down until it is released, so the car keeps driving through later steps.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.VehicleFixtures;

namespace Velmo.Tests.Platform;

/// <summary>The chase camera behind a car driven at 60 frames per second.</summary>
public sealed class VehicleCameraTests : GameTest
{
    private readonly CarController car;
    private readonly CarCamera chase;

    public VehicleCameraTests()
    {
        Ground(width: 600f, length: 600f);
        // The car drives toward -Z, so a start at Z 250 leaves it a long run of ground ahead.
        car = Car(new Vector3(0, 0, 250));
        // Set up as the gameplay scene's Cam_Object: a camera, the chase camera and a kinematic body without gravity.
        var cam = new GameObject("Cam_Object");
        cam.AddComponent<Camera>();
        chase = cam.AddComponent<CarCamera>();
        chase.target = car.transform;
        var body = cam.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // 30 frames let the car come to rest on its suspension and the camera take its place
        // before a test reads either.
        Host.StepSeconds(0.5f);
    }

    private Transform Cam => chase.transform;

    /// <summary>
    /// Height is left out because chase.distance is matched along the ground, while chase.height is
    /// checked on its own.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void It_sits_behind_and_above_the_car_looking_ahead_of_it()
    {
        var toCar = car.transform.position - Cam.position;
        Assert.Equal(chase.distance, HorizontalDistance(car.transform.position, Cam.position), 2);
        // The vector runs from the camera down to the car, so its Y is negative and has to be
        // negated to compare with the height.
        Assert.Equal(chase.height, -toCar.Y, 1);
        // Flattened first, so that the camera's height does not count against it. A dot product of
        // 0.999 allows about 2.6 degrees off the car's line.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toCar.X, 0, toCar.Z)), car.transform.forward) > 0.999f, "straight behind");
        // It looks down at a point above and ahead of the car.
        var look = Cam.forward;
        Assert.True(look.Y < 0f);
        // At least 0.8 keeps the view within about 37 degrees of the car's forward direction, so
        // it looks down but still mainly ahead.
        Assert.True(Vector3.Dot(look, car.transform.forward) > 0.8f);
    }

    [Fact]
    public void Following_a_car_at_speed_it_keeps_its_distance_every_frame_without_jitter()
    {
        Host.Input.KeyDown(KeyCode.W);
        // The car is brought up to speed before sampling, and W stays down through the sampled
        // second.
        Host.StepSeconds(3f);
        var distances = new List<float>();
        var carSteps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // Taken before the step, so the entry added to carSteps is the travel of a single
            // frame.
            var before = car.transform.position;
            Host.Step();
            distances.Add(HorizontalDistance(car.transform.position, Cam.position));
            carSteps.Add(Vector3.Distance(before, car.transform.position));
        }

        Assert.All(distances, d => Assert.Equal(chase.distance, d, 2));
        // The car is shown where it is at each frame's time: it moves evenly, every frame.
        float mean = carSteps.Average();
        // 0.2 m a frame is 12 m/s. Without this, a car standing still would pass the evenness
        // check below, with a mean and steps of 0.
        Assert.True(mean > 0.2f);
        Assert.All(carSteps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
    }

    [Fact]
    public void When_the_car_turns_the_view_swings_round_behind_it_smoothly()
    {
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(2f);
        // W is still down, so the car turns under power, and it drives on straight once D is
        // released.
        Host.Input.KeyDown(KeyCode.D);
        Host.StepSeconds(1.5f);
        Host.Input.KeyUp(KeyCode.D);

        float CameraHeading()
        {
            // Measured from the camera to the car, in the same sense as the car's heading: 0
            // toward -Z, positive toward +X. For example (1, 0, -1) gives Atan2(1, 1), which is 45
            // degrees.
            var f = car.transform.position - Cam.position;
            return MathF.Atan2(f.X, -f.Z) * 180f / MathF.PI;
        }
        // Lagging behind the car's heading at first, then caught up.
        Assert.True(car.Heading() - CameraHeading() > 3f, $"car {car.Heading()} camera {CameraHeading()}");
        float largestJump = 0f;
        float last = CameraHeading();
        // Two seconds to catch up, with the largest change kept, so that a single snap fails even
        // if the final heading is right.
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            largestJump = MathF.Max(largestJump, MathF.Abs(CameraHeading() - last));
            last = CameraHeading();
        }
        Assert.Equal(car.Heading(), CameraHeading(), 0);
        Assert.True(largestJump < 2f, $"swung {largestJump} degrees in one frame");
    }

    [Fact]
    public void Disabled_it_stays_where_it_is_and_enabled_again_it_follows()
    {
        chase.enabled = false;
        var parked = Cam.position;
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(2f);
        Assert.Equal(parked, Cam.position);

        chase.enabled = true;
        // A single frame has to be enough. The car has driven away for two seconds, and the camera
        // must be back at its full distance at once.
        Host.Step();
        Assert.Equal(chase.distance, HorizontalDistance(car.transform.position, Cam.position), 2);
    }

    [Fact]
    public void Paused_with_its_body_frozen_and_the_chase_off_the_camera_does_not_move()
    {
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(1f);
        var body = Cam.gameObject.GetComponent<Rigidbody>()!;
        // What the pause button does.
        body.constraints = RigidbodyConstraints.FreezeAll;
        chase.enabled = false;
        Time.timeScale = Time.PausedScale;
        var position = Cam.position;
        var rotation = Cam.rotation;
        // W is still held during these 120 frames, and the comparisons below allow no tolerance,
        // so the slightest drift of the camera fails.
        Host.Step(120);
        Assert.Equal(position, Cam.position);
        Assert.Equal(rotation, Cam.rotation);

        // And "resume".
        Time.timeScale = 1f;
        body.constraints = RigidbodyConstraints.None;
        chase.enabled = true;
        Host.StepSeconds(1f);
        Assert.Equal(chase.distance, HorizontalDistance(car.transform.position, Cam.position), 2);
        // The body has to agree with the transform again after the freeze, not keep the position
        // it had while paused.
        Assert.Equal(body.position, Cam.position);
    }

    [Fact]
    public void The_second_view_setting_eases_to_a_low_view_ahead_of_the_car_and_back()
    {
        bool second = false;
        // The delegate captures the local variable, so flipping it below changes the answer the
        // camera gets without assigning secondView again.
        chase.secondView = () => second;
        Host.Step();
        var chasePos = Cam.position;

        second = true;
        var heights = new List<float>();
        var steps = new List<float>();
        // The car is parked, so the movement recorded here comes from the change of view alone.
        for (int i = 0; i < 30; i++)
        {
            var before = Cam.position;
            Host.Step();
            heights.Add(Cam.position.Y);
            steps.Add(Vector3.Distance(before, Cam.position));
        }
        // From 7 m behind to just ahead of the nose over a few frames, never in one cut.
        int moving = steps.Count(d => d > 0.01f);
        // Frames that moved the camera more than 1 cm. At most 20 of the 30 may do so, which means
        // the ease is over before the loop ends.
        Assert.InRange(moving, 5, 20);
        Assert.True(steps.Max() < 0.4f * Vector3.Distance(chasePos, Cam.position), $"largest step {steps.Max()}");
        // Compared exactly: the blend must arrive at 1, not just approach it.
        Assert.Equal(1f, chase.Blend);
        var carPos = car.transform.position;
        // The forward vector has unit length, so the dot product is the distance ahead of the car
        // in metres, and a negative result would mean behind it.
        Assert.True(Vector3.Dot(Cam.position - carPos, car.transform.forward) > chase.secondViewAhead - 0.3f, "ahead of the car");
        Assert.Equal(carPos.Y + chase.secondViewHeight, Cam.position.Y, 1);
        Assert.True(Vector3.Dot(Cam.forward, car.transform.forward) > 0.99f, "looking the way the car goes");

        second = false;
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, chase.Blend);
        Assert.Equal(chase.distance, HorizontalDistance(car.transform.position, Cam.position), 2);
    }

    [Fact]
    public void No_view_goes_below_the_floor_height_and_none_looks_straight_down_at_it()
    {
        // The floor is an absolute height, so it is built from the car's own Y to lie 6 m above
        // it.
        chase.floorHeight = car.transform.position.Y + 6f;
        Host.Step();
        Assert.True(Cam.position.Y >= chase.floorHeight - 1e-4f);
        // A forward Y of -0.5 is 30 degrees below the horizontal.
        Assert.True(Cam.forward.Y > -0.5f, $"looks down {Cam.forward.Y}");
        chase.secondView = () => true;
        // Long enough for the ease to the second view to finish, so the floor is checked against
        // that view as well.
        Host.StepSeconds(0.5f);
        Assert.True(Cam.position.Y >= chase.floorHeight - 1e-4f);
    }
}

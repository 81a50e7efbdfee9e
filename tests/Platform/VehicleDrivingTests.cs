/*
 * Drives the car through simulated frames and checks its motion: speed, heading, slides, braking,
 * slopes and falls. The constructor makes a test gamepad the input source, so a test can hold a
 * trigger or stick by writing to its dictionaries, while keys are pressed through Host.Input.
 * Tests lay ground, place a car and usually let it settle for half a second before holding an
 * input and stepping. Inputs stay held until they are released or cleared, so their order matters.
 * Corner is the shared manoeuvre by which the handbrake and the handling presets are compared.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.VehicleFixtures;

namespace Velmo.Tests.Platform;

/// <summary>The car driven through the runtime at 60 frames per second.</summary>
public sealed class VehicleDrivingTests : GameTest
{
    private readonly TestGamepad pad;

    public VehicleDrivingTests()
    {
        pad = new TestGamepad(Host.Input);
        // The gamepad is built around Host.Input, and the tests go on pressing keys and the
        // pointer there after this swap.
        Host.Runtime.Services.Input.Source = pad;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Without a position the car stands at the origin. The half second lets it settle on its
    /// wheels, so the caller's first readings are those of a car at rest.
    /// </summary>
    private CarController ParkedCar(float heading = 0f, Vector3? at = null)
    {
        Ground();
        var car = Car(at ?? Vector3.Zero, heading);
        Host.StepSeconds(0.5f);
        return car;
    }

    /// <summary>
    /// The ways in which full throttle can reach the car. The theory pairs each with a different
    /// heading, so driving straight is not tested along one world axis alone.
    /// </summary>
    public enum Throttle { KeyW, KeyUp, GamepadTrigger, GamepadA, Pedal, ScriptAxis }

    [Theory]
    [InlineData(Throttle.KeyW, 0f)]
    [InlineData(Throttle.KeyUp, 90f)]
    [InlineData(Throttle.GamepadTrigger, -45f)]
    [InlineData(Throttle.GamepadA, 180f)]
    [InlineData(Throttle.Pedal, 30f)]
    [InlineData(Throttle.ScriptAxis, 120f)]
    public void Throttle_held_accelerates_the_car_straight_ahead_on_flat_ground(Throttle how, float heading)
    {
        var car = ParkedCar(heading);
        var start = car.transform.position;
        // Kept from before the drive, so the movement is judged against the direction the car
        // first faced, not the one it ends up in.
        var ahead = car.transform.forward;
        Assert.Equal(4, car.groundedWheels);
        Assert.InRange(start.Y, -0.05f, 0.05f);

        switch (how)
        {
            case Throttle.KeyW: Host.Input.KeyDown(KeyCode.W); break;
            case Throttle.KeyUp: Host.Input.KeyDown(KeyCode.Up); break;
            case Throttle.GamepadTrigger: pad.Axes["RightTrigger"] = 1f; break;
            case Throttle.GamepadA: pad.Buttons.Add(GamepadButton.A); break;
            case Throttle.ScriptAxis: Host.Runtime.Services.Input.HoldAxis("Vertical", 1f); break;
            case Throttle.Pedal:
                var canvas = Ui.Canvas("hud");
                var pedal = Ui.Picture(canvas.transform, "accelerate", null, Ui.BottomRight, new Vector2(-80, -80), new Vector2(120, 160), Ui.Center).gameObject;
                // The kind is left at its default, which has to act as the accelerator for this
                // case to pass.
                pedal.AddComponent<PedalControl>();
                Host.Step();
                Host.Input.PointerDown(pedal.GetComponent<RectTransform>()!.ScreenRect.center);
                break;
        }
        Host.StepSeconds(3f);

        var moved = car.transform.position - start;
        Assert.True(car.speed > 12f, $"speed {car.speed}");
        Assert.True(Vector3.Dot(moved, ahead) > 15f, $"moved {moved}");
        // Crossing with a unit vector leaves the distance from the straight line. With ahead (0,
        // 0, -1), a move of (0.2, 0, -20) is 0.2 m off it.
        Assert.True(Vector3.Cross(Vector3.Normalize(ahead), moved).Length() < 0.3f, $"drifted sideways: {moved}");
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.Equal(4, car.groundedWheels);
    }

    [Fact]
    public void Held_throttle_approaches_top_speed_and_does_not_pass_it()
    {
        var car = ParkedCar();
        // Lowered so that the ten seconds below are enough to get close to it.
        car.maxSpeed = 12f;
        Host.Input.KeyDown(KeyCode.W);
        float fastest = 0f;
        for (int i = 0; i < 600; i++)
        {
            Host.Step();
            fastest = MathF.Max(fastest, car.speed);
        }

        // From 10.8 to 12 m/s. There is no tolerance at the top, so even one frame above the limit
        // fails.
        Assert.InRange(fastest, 0.9f * 12f, 12f);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.Right, 1f)]
    [InlineData(KeyCode.A, -1f)]
    [InlineData(KeyCode.Left, -1f)]
    public void Steering_turns_the_car_and_its_front_wheels_that_way(KeyCode key, float side)
    {
        var car = ParkedCar();
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(2f);
        Host.Input.KeyDown(key);
        Host.StepSeconds(0.5f);

        // The front wheels are turned with the steering, the rear ones stay straight.
        Assert.Equal(side, MathF.Sign(car.steerAngle));
        var carFwd = car.transform.forward;
        // The signed angle about the car's up axis from its forward direction to the wheel's. The
        // minus sign makes right positive, as in steerAngle: with forward at -Z, a wheel turned
        // toward +X gives a cross product pointing down.
        float FrontYaw(Transform w) => MathF.Atan2(Vector3.Dot(Vector3.Cross(carFwd, w.forward), car.transform.up), Vector3.Dot(carFwd, w.forward)) * -180f / MathF.PI;
        Assert.Equal(car.steerAngle, FrontYaw(car.wheels[0]), 0);
        Assert.Equal(0f, FrontYaw(car.wheels[2]), 1);

        Host.StepSeconds(1f);
        // Multiplying by the side turns left into positive numbers, so one bound serves both
        // directions: a heading of -40 with side -1 counts as 40.
        Assert.True(side * car.Heading() > 30f, $"heading {car.Heading()}");
        Assert.True(side * car.transform.position.X > 3f, $"x {car.transform.position.X}");
        Assert.True(car.transform.up.Y > 0.98f);
    }

    [Fact]
    public void Gamepad_stick_steers_and_left_trigger_brakes()
    {
        var car = ParkedCar();
        pad.Axes["RightTrigger"] = 1f;
        Host.StepSeconds(2f);
        pad.Axes["LeftX"] = -0.8f;
        Host.StepSeconds(1f);
        Assert.True(car.Heading() < -20f);

        // Drops the throttle and the stick together, so the brake acts alone from here on.
        pad.Axes.Clear();
        pad.Axes["LeftTrigger"] = 1f;
        Host.StepSeconds(3f);
        Assert.True(car.speed < 0.5f);
    }

    [Fact]
    public void The_brake_stops_the_car_then_held_at_a_standstill_reverses_it()
    {
        var car = ParkedCar();
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(3f);
        float from = car.speed;
        Assert.True(from > 14f);
        Host.Input.KeyUp(KeyCode.W);
        Host.Input.KeyDown(KeyCode.S);
        var braking = car.transform.position;
        // -1 means not stopped yet and keeps the loop running. If the car does not stop within 240
        // frames it stays -1 and fails the range below. Otherwise it is the frame count in
        // seconds: frame 90 gives 1.5.
        float stoppedAfter = -1f;
        for (int i = 0; i < 240 && stoppedAfter < 0; i++)
        {
            Host.Step();
            if (car.speed < 0.5f) stoppedAfter = i / 60f;
        }

        Assert.InRange(stoppedAfter, 0.5f, 2.5f);
        Assert.True(Vector3.Distance(braking, car.transform.position) < 25f);

        // S has been down since braking began. Holding it on is what turns the brake into reverse.
        Host.StepSeconds(3f);
        // Speed is negative in reverse, so the lower bound is the reverse limit with 0.1 to spare,
        // and the upper one demands at least 4 m/s backwards.
        Assert.InRange(car.speed, -car.maxReverseSpeed - 0.1f, -4f);
        Assert.True(Vector3.Dot(car.transform.position - braking, car.transform.forward) < 10f);
    }

    [Fact]
    public void Let_go_it_rolls_to_a_stop_and_stays_there()
    {
        var car = ParkedCar();
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(1.5f);
        Host.Input.KeyUp(KeyCode.W);
        Host.StepSeconds(12f);
        // Taken once the car should have stopped, so the two seconds that follow measure creep
        // alone, with 2 cm allowed.
        var rest = car.transform.position;
        Host.StepSeconds(2f);

        Assert.True(Math.Abs(car.speed) < 0.05f, $"speed {car.speed}");
        Assert.True(Vector3.Distance(rest, car.transform.position) < 0.02f, $"crept {Vector3.Distance(rest, car.transform.position)}");
    }

    [Fact]
    public void It_drives_up_a_gentle_ramp_onto_a_raised_road()
    {
        Ground(width: 40f, length: 300f);
        // An 8 degree ramp rising ahead (toward -Z) onto a road 2 m up.
        float rise = 2f, angle = 8f;
        // For 2 m at 8 degrees the run is about 14.2 m along the ground, and the sloping face
        // below about 14.4 m.
        float run = rise / MathF.Tan(angle * MathF.PI / 180f);
        float slope = MathF.Sqrt(run * run + rise * rise);
        // The box is 1 m thick, so its centre lies below the driving surface by half of that
        // measured vertically, 0.5 / cos 8, about 0.505 m. This makes the top face pass through 1
        // m at mid-run, and so meet the ground at one end and the raised road at the other.
        var ramp = PhysicsFixtures.Box("ramp", new Vector3(0, rise / 2 - 0.5f / MathF.Cos(angle * MathF.PI / 180f), -20 - run / 2), new Vector3(8, 1, slope));
        ramp.transform.rotation = Transform.EulerToQuaternion(new Vector3(-angle, 0, 0));
        // The centre is half a metre under the 2 m surface and 40 m past the top of the ramp, so
        // the near edge of this 80 m road meets the ramp's end.
        PhysicsFixtures.Box("upper", new Vector3(0, rise - 0.5f, -20 - run - 40), new Vector3(8, 1, 80));
        var car = Car(new Vector3(0, 0, 0));
        Host.StepSeconds(0.5f);

        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(4f);
        Host.Input.KeyUp(KeyCode.W);
        Host.Input.KeyDown(KeyCode.S);
        Host.StepSeconds(2.5f);

        // At least 5 m beyond the top of the ramp, so the height below is read on the raised road
        // and not on the slope.
        Assert.True(car.transform.position.Z < -20 - run - 5, $"z {car.transform.position.Z}");
        Assert.InRange(car.transform.position.Y, rise - 0.06f, rise + 0.06f);
        Assert.Equal(4, car.groundedWheels);
        Assert.True(car.transform.up.Y > 0.99f);
    }

    [Fact]
    public void Off_the_end_of_the_road_it_falls_below_minus_twenty()
    {
        Ground(width: 20f, length: 40f);
        var car = Car(new Vector3(0, 0, 15));
        Host.StepSeconds(0.5f);
        Host.Input.KeyDown(KeyCode.W);

        float lowest = 0f;
        // Up to eight seconds, ending early once the car has passed -20.
        for (int i = 0; i < 8 * 60 && lowest > -20f; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, car.transform.position.Y);
        }

        Assert.True(lowest < -20f, $"lowest {lowest}");
        Assert.Equal(0, car.groundedWheels);
        // The car must have left by the far end, having driven the length of the road, not dropped
        // through it near the start.
        Assert.True(car.transform.position.Z < -20f);
    }

    /// <summary>Full lock for a second and a half at 20 m/s: how far it turned and how much it slid.</summary>
    private (float Turned, float MaxSlip) Corner(CarController car, bool handbrake)
    {
        // Puts the car back at the same spot, so runs made one after another with the same car can
        // be compared.
        car.Reset(new Vector3(0, 0, 150));
        Host.Input.KeyDown(KeyCode.W);
        // Stops accelerating at 20 m/s, or after ten seconds at most. W is then released before
        // steering, so the corner is taken without throttle and at about the same speed each time.
        for (int i = 0; i < 600 && car.speed < 20f; i++) Host.Step();
        Host.Input.KeyUp(KeyCode.W);
        Host.Input.KeyDown(KeyCode.D);
        if (handbrake) Host.Input.KeyDown(KeyCode.Space);
        float slip = 0f;
        float before = car.Heading();
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            // The peak is kept, because a slide may have ended by the last frame.
            slip = MathF.Max(slip, car.Sideslip());
            Assert.True(car.transform.up.Y > 0.9f, "stays on its wheels");
        }
        Host.Input.KeyUp(KeyCode.D);
        // Released even if it was not pressed, so the next corner starts with no key held.
        Host.Input.KeyUp(KeyCode.Space);
        return (car.Heading() - before, slip);
    }

    [Fact]
    public void The_handbrake_on_space_lets_the_tail_slide()
    {
        Ground(width: 400f, length: 400f);
        var car = Car(new Vector3(0, 0, 150));
        Host.StepSeconds(0.5f);

        var plain = Corner(car, handbrake: false);
        var sliding = Corner(car, handbrake: true);

        Assert.True(plain.MaxSlip < 8f, $"grip turn slid {plain.MaxSlip} degrees");
        // Two bounds: twice the grip turn and also more than 12 degrees. A grip turn of 3 degrees
        // would make the first a mere 6, so the second ensures a real slide.
        Assert.True(sliding.MaxSlip > 2f * plain.MaxSlip && sliding.MaxSlip > 12f, $"handbrake turn slid {sliding.MaxSlip} degrees");
        Assert.True(sliding.Turned > plain.Turned, $"{sliding.Turned} vs {plain.Turned}");
    }

    [Fact]
    public void Handling_presets_change_grip_and_steering_and_are_read_while_driving()
    {
        Ground(width: 400f, length: 400f);
        var car = Car(new Vector3(0, 0, 150));
        Host.StepSeconds(0.5f);

        var results = new Dictionary<HandlingPreset, (float Turned, float MaxSlip)>();
        foreach (var preset in new[] { HandlingPreset.Simulation, HandlingPreset.Arcade, HandlingPreset.Drift })
        {
            // The same car is kept across the presets, so a change must take effect on a car that
            // already exists.
            VehicleSettings.Handling = preset;
            results[preset] = Corner(car, handbrake: false);
        }

        var sim = results[HandlingPreset.Simulation];
        var arcade = results[HandlingPreset.Arcade];
        var drift = results[HandlingPreset.Drift];
        // Arcade must turn at least 15 percent further in the same 90 frames: 69 degrees if
        // simulation turned 60.
        Assert.True(arcade.Turned > sim.Turned * 1.15f, $"arcade {arcade.Turned} vs simulation {sim.Turned}");
        Assert.True(drift.MaxSlip > sim.MaxSlip + 3f, $"drift slid {drift.MaxSlip} vs simulation {sim.MaxSlip}");
        Assert.True(drift.MaxSlip < 60f, "a drift, not a spin");
    }

    [Fact]
    public void Flung_from_lock_to_lock_at_speed_it_stays_on_its_wheels()
    {
        Ground(width: 600f, length: 600f);
        var car = Car(new Vector3(0, 0, 250));
        Host.StepSeconds(0.5f);
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(5f);
        float lowestUp = 1f;
        for (int swing = 0; swing < 8; swing++)
        {
            // Even swings go left and odd ones right, with 45 frames, or three quarters of a
            // second, to each. W is held throughout.
            var key = swing % 2 == 0 ? KeyCode.A : KeyCode.D;
            Host.Input.KeyDown(key);
            // From the fifth swing on the handbrake is added and not released again, so the last
            // four swings are taken with the tail loose.
            if (swing >= 4) Host.Input.KeyDown(KeyCode.Space);
            for (int i = 0; i < 45; i++)
            {
                Host.Step();
                lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            }
            Host.Input.KeyUp(key);
        }

        Assert.True(lowestUp > 0.9f, $"tipped to up.y = {lowestUp}");
        Assert.Equal(4, car.groundedWheels);
    }

    [Fact]
    public void The_wheels_roll_with_the_car_and_ride_the_suspension()
    {
        var car = ParkedCar();
        // A rear wheel, which does not steer, so changes in its direction come from rolling and
        // not from the steering.
        var wheel = car.wheels[2];
        // In the car's own space, so that the car's travel drops out and what remains is the
        // wheel's movement relative to the body.
        var restLocal = car.transform.InverseTransformPoint(wheel.position);
        var restUp = wheel.up;
        // The car's origin is at ground level, so a wheel at rest has its centre about one radius
        // above it.
        Assert.InRange(restLocal.Y, WheelRadius - 0.05f, WheelRadius + 0.05f);

        Host.Input.KeyDown(KeyCode.W);
        // Rolling forward (toward -Z) the top of a wheel moves forward: its up vector tips forward.
        Host.Step(10);
        // Read after ten frames, while the wheel has turned little. Past half a turn its up vector
        // would point backward and the sign would say nothing about direction.
        Assert.True(Vector3.Dot(wheel.up, car.transform.forward) > 0.05f, "spins forward");
        Host.StepSeconds(1f);
        var local = car.transform.InverseTransformPoint(wheel.position);
        Assert.Equal(restLocal.X, local.X, 3);
        Assert.Equal(restLocal.Z, local.Z, 3);
        // The suspension may move the wheel up or down, but the two checks above hold it in place
        // sideways and lengthways.
        Assert.InRange(local.Y, restLocal.Y - 0.1f, restLocal.Y + 0.2f);
        // It turns about its axle only.
        Assert.True(Vector3.Dot(wheel.right, car.transform.right) > 0.999f);
        Assert.NotEqual(restUp, wheel.up);
    }
}

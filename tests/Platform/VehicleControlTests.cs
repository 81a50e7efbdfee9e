/*
 * Presses the on-screen steering wheel, steering buttons and pedals through a simulated pointer
 * and checks what reaches VehicleInput and the car. Helpers build the controls on one canvas made
 * by the constructor, and the tests take pointer positions from the controls' screen rectangles. A
 * test builds its controls, steps a first frame, moves the pointer and steps again before it reads
 * a result. The steering mode comes from two flags in VehicleSettings, which decide whether the
 * wheel, the buttons or tilt is in use.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.VehicleFixtures;

namespace Velmo.Tests.Platform;

/// <summary>The on-screen driving controls, pressed through the pointer as a player would.</summary>
public sealed class VehicleControlTests : GameTest
{
    private readonly GameObject canvas;

    public VehicleControlTests() => canvas = Ui.Canvas("hud");

    private GameObject Wheel() =>
        Ui.Picture(canvas.transform, "steeringWheel", null, Ui.BottomLeft, new Vector2(170, -170), new Vector2(240, 240), Ui.Center).gameObject;

    private SteeringWheelControl WheelControl() => Wheel().AddComponent<SteeringWheelControl>();

    private SteerButtonsControl Buttons()
    {
        var group = Ui.Group(canvas.transform, "steerButtons", Ui.BottomLeft, new Vector2(40, -40), new Vector2(330, 150), Ui.BottomLeft);
        var control = group.AddComponent<SteerButtonsControl>();
        // The control is told which pictures are its left and right halves, and the tests press
        // the centres of these same rectangles.
        control.left = Ui.Picture(group.transform, "left", null, Ui.Left, new Vector2(0, 0), new Vector2(150, 150), Ui.Left).GetComponent<RectTransform>();
        control.right = Ui.Picture(group.transform, "right", null, Ui.Right, new Vector2(0, 0), new Vector2(150, 150), Ui.Right).GetComponent<RectTransform>();
        return control;
    }

    private PedalControl Pedal(PedalKind kind, float x)
    {
        var go = Ui.Picture(canvas.transform, kind.ToString(), null, Ui.BottomRight, new Vector2(x, -90), new Vector2(120, 170), Ui.Center).gameObject;
        var pedal = go.AddComponent<PedalControl>();
        // Assigned after the component is added but before the first step, so the pedal already
        // has its kind when frames begin to run.
        pedal.pedal = kind;
        return pedal;
    }

    private static Rect RectOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    private CarController ParkedCar()
    {
        // No settling steps here, unlike in the driving tests: the tests in this class read the
        // car's inputs and not its motion.
        Ground();
        var car = Car(Vector3.Zero);
        return car;
    }

    [Fact]
    public void Dragging_the_wheel_round_turns_its_picture_and_steers_then_it_springs_back()
    {
        var wheel = WheelControl();
        var car = ParkedCar();
        Host.Step();
        var r = RectOf(wheel);
        var c = r.center;
        // Ten units inside the rim, so the pointer stays on the picture all the way round.
        float radius = r.width / 2 - 10;

        // Screen Y runs downward, so subtracting the radius gives the top.
        Host.Input.PointerDown(c - new Vector2(0, radius));   // the top of the wheel
        Host.Step();
        Host.Input.PointerMove(c + new Vector2(radius, 0));   // a quarter turn clockwise
        Host.Step();
        Assert.Equal(90f, wheel.angle, 1);
        Assert.Equal(90f, wheel.GetComponent<Image>()!.rotation, 1);
        // Full lock is 180 degrees, so a quarter turn steers 90 / 180 = 0.5.
        Assert.Equal(0.5f, VehicleInput.steer, 2);
        Host.Step();
        Assert.Equal(0.5f, car.steerInput, 2);

        // On round past the bottom: held at full lock.
        Host.Input.PointerMove(c + new Vector2(0, radius));
        Host.Step();
        // Three quarters round from the grab point. The turn is followed by way of the bottom, and
        // without the limit it would read 270 degrees and steer 1.5.
        Host.Input.PointerMove(c - new Vector2(radius, 0));
        Host.Step();
        Assert.Equal(180f, wheel.angle, 1);
        Assert.Equal(1f, VehicleInput.steer, 2);

        Host.Input.PointerUp(c - new Vector2(radius, 0));
        Host.StepSeconds(0.2f);
        // Part of the way back from 180: the wheel must neither snap to the centre nor stay put.
        // After another 0.2 seconds it has to be at exactly 0.
        Assert.InRange(wheel.angle, 40f, 100f);
        Host.StepSeconds(0.2f);
        Assert.Equal(0f, wheel.angle);
        Assert.Equal(0f, VehicleInput.steer);
        Assert.Equal(0f, wheel.GetComponent<Image>()!.rotation);
    }

    [Fact]
    public void A_press_that_began_off_the_wheel_does_not_grab_it()
    {
        var wheel = WheelControl();
        Host.Step();
        var r = RectOf(wheel);

        // The press lands 200 units to the right of the wheel. The moves that follow are the
        // quarter turn that would give 90 degrees if the wheel had been grabbed.
        Host.Input.PointerDown(new Vector2(r.xMax + 200, r.center.Y));
        Host.Step();
        Host.Input.PointerMove(r.center - new Vector2(0, r.height / 2 - 10));
        Host.Step();
        Host.Input.PointerMove(r.center + new Vector2(r.width / 2 - 10, 0));
        Host.Step();

        Assert.Equal(0f, wheel.angle);
        Assert.Equal(0f, VehicleInput.steer);
    }

    [Fact]
    public void The_left_and_right_buttons_steer_full_lock_while_held()
    {
        // With both flags off the mode is Buttons. They are set before the buttons are built, so
        // the first frame already shows them.
        VehicleSettings.TiltSteering = false;
        VehicleSettings.WheelSteering = false;
        var buttons = Buttons();
        var car = ParkedCar();
        Host.Step();

        Host.Input.PointerDown(buttons.left!.ScreenRect.center);
        // Two frames, so that the press can pass from the control to VehicleInput and on to the
        // car.
        Host.Step(2);
        Assert.Equal(-1f, VehicleInput.steer);
        Assert.Equal(-1f, car.steerInput);

        // The pointer slides across without being lifted, so steering follows the button it is
        // over now, not the one where the press began.
        Host.Input.PointerMove(buttons.right!.ScreenRect.center);
        Host.Step(2);
        Assert.Equal(1f, car.steerInput);

        Host.Input.PointerUp(buttons.right.ScreenRect.center);
        Host.Step(2);
        Assert.Equal(0f, car.steerInput);
    }

    [Theory]
    [InlineData(PedalKind.Accelerate)]
    [InlineData(PedalKind.Brake)]
    public void A_pedal_presses_while_held(PedalKind kind)
    {
        var pedal = Pedal(kind, -90);
        var car = ParkedCar();
        Host.Step();
        var at = RectOf(pedal).center;

        Host.Input.PointerDown(at);
        Host.Step(2);
        Assert.True(pedal.pressed);
        // Both inputs are checked for both kinds, so a pedal that worked the other input, or both
        // at once, would fail.
        Assert.Equal(kind == PedalKind.Accelerate ? 1f : 0f, car.throttleInput);
        Assert.Equal(kind == PedalKind.Brake ? 1f : 0f, car.brakeInput);

        Host.Input.PointerUp(at);
        Host.Step(2);
        Assert.False(pedal.pressed);
        Assert.Equal(0f, car.throttleInput + car.brakeInput);
    }

    [Fact]
    public void A_press_that_goes_to_a_button_drawn_over_a_pedal_is_not_a_pedal_press()
    {
        var pedal = Pedal(PedalKind.Accelerate, -90);
        int clicks = 0;
        // Same anchor, offset and pivot as the pedal, so the centres coincide, and added later, so
        // it is drawn on top. The pedal's centre is therefore a point on the button.
        Ui.Button(canvas.transform, "pause", "pause", _ => clicks++, "II", Ui.BottomRight, new Vector2(-90, -90), new Vector2(80, 80), pivot: Ui.Center);
        Host.Step();
        var at = RectOf(pedal).center;

        Host.Input.PointerDown(at);
        Host.Step(2);
        Assert.False(pedal.pressed);
        Assert.Equal(0f, VehicleInput.throttle);
        Host.Input.PointerUp(at);
        Host.Step();
        // The button must have received the press that the pedal ignored, and counted it once.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The rows cover one flag on at a time and both off, where Buttons is what remains.
    /// </summary>
    [Theory]
    [InlineData(false, true, SteeringMode.Wheel)]
    [InlineData(true, false, SteeringMode.Tilt)]
    [InlineData(false, false, SteeringMode.Buttons)]
    public void Each_control_shows_itself_only_in_its_steering_mode_and_the_pedals_always(bool tilt, bool wheelOn, SteeringMode mode)
    {
        // Set before the controls' first frame, as the level's controls do when the scene wakes.
        VehicleSettings.TiltSteering = tilt;
        VehicleSettings.WheelSteering = wheelOn;
        var wheel = WheelControl();
        var buttons = Buttons();
        var gas = Pedal(PedalKind.Accelerate, -90);
        // 140 units to the left of the accelerator. The pedals are 120 wide, so they do not
        // overlap.
        var brake = Pedal(PedalKind.Brake, -230);
        Host.Step();

        Assert.Equal(mode, VehicleSettings.Mode);
        Assert.Equal(mode == SteeringMode.Wheel, wheel.gameObject.activeSelf);
        Assert.Equal(mode == SteeringMode.Buttons, buttons.gameObject.activeSelf);
        Assert.True(gas.gameObject.activeSelf && brake.gameObject.activeSelf);
    }

    [Fact]
    public void Switching_the_mode_while_driving_brings_hidden_controls_back()
    {
        var wheel = WheelControl();
        var buttons = Buttons();
        ParkedCar();
        Host.Step();
        Assert.True(wheel.gameObject.activeSelf);
        Assert.False(buttons.gameObject.activeSelf);

        VehicleSettings.WheelSteering = false;
        // One frame is enough for the change, and the hidden control must reappear without the
        // test touching its object.
        Host.Step();
        Assert.False(wheel.gameObject.activeSelf);
        Assert.True(buttons.gameObject.activeSelf);

        VehicleSettings.WheelSteering = true;
        Host.Step();
        Assert.True(wheel.gameObject.activeSelf);
        Assert.False(buttons.gameObject.activeSelf);
    }

    /// <summary>
    /// Steering is the offset from the centre divided by 0.3 of the screen width. So 0.8 gives 0.3
    /// / 0.3 = 1, 0.6 gives 0.1 / 0.3 = 1/3, and 0.35 gives -0.15 / 0.3 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f)]
    [InlineData(0.6f, 1f / 3f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.35f, -0.5f)]
    public void Tilt_steers_from_the_pointers_distance_from_the_centre_while_held(float across, float steer)
    {
        VehicleSettings.TiltSteering = true;
        VehicleSettings.WheelSteering = false;
        var car = ParkedCar();
        Host.Step();

        var at = new Vector2(Screen.width * across, Screen.height * 0.4f);
        Host.Input.PointerDown(at);
        Host.Step(2);
        Assert.Equal(steer, car.steerInput, 2);

        Host.Input.PointerUp(at);
        Host.Step(2);
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void In_tilt_mode_holding_a_pedal_accelerates_without_steering()
    {
        VehicleSettings.TiltSteering = true;
        VehicleSettings.WheelSteering = false;
        var gas = Pedal(PedalKind.Accelerate, -90);
        var car = ParkedCar();
        Host.Step();

        // The pedal is near the right edge, where a tilt press would steer right. The steering
        // must stay at 0 because the pedal has this press.
        Host.Input.PointerDown(RectOf(gas).center);
        Host.Step(2);

        Assert.Equal(1f, car.throttleInput);
        Assert.Equal(0f, car.steerInput);
    }
}

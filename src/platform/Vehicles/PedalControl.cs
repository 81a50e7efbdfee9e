// An on-screen pedal: accelerates or brakes while the pointer holds it. On screen in every mode.
// NOTE: a pedal is a picture, not a Button: presses that go to buttons are left alone.
using Velmo.Platform.UI;

namespace Velmo.Platform.Vehicles;

public enum PedalKind { Accelerate, Brake }

public sealed class PedalControl : OnScreenControl
{
    public PedalKind pedal = PedalKind.Accelerate;

    public bool pressed { get; private set; }

    protected override bool ShownIn(SteeringMode mode) => true;

    protected override void Release()
    {
        pressed = false;
        Set(0f);
    }

    protected override void Update()
    {
        base.Update();
        if (!isActiveAndEnabled) return;
        // A press that went to a retained-UI button (the pause button) is not a pedal press.
        pressed = Input.GetMouseButton(0) && !UiSystem.PointerOnButton && ScreenRect.Contains(Input.pointerPosition);
        Set(pressed ? 1f : 0f);
    }

    private void Set(float value)
    {
        if (pedal == PedalKind.Accelerate) VehicleInput.throttle = value;
        else VehicleInput.brake = value;
    }
}

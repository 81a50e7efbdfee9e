// What the on-screen driving controls ask for this frame. The controls write it in their frame
// steps; the car merges it with the keyboard and the gamepad.
using System.Numerics;

namespace Velmo.Platform.Vehicles;

public static class VehicleInput
{
    /// <summary>-1 (full left) to 1 (full right), from the on-screen wheel or buttons.</summary>
    public static float steer;
    /// <summary>0 to 1, from the accelerator pedal.</summary>
    public static float throttle;
    /// <summary>0 to 1, from the brake pedal (held at a standstill, it reverses).</summary>
    public static float brake;

    /// <summary>True when the point (screen pixels, top-left origin) lies on a shown on-screen control;
    /// a press there is not also tilt steering.</summary>
    public static bool IsOverControl(Vector2 screenPoint) => OnScreenControl.AnyCovers(screenPoint);

    /// <summary>Shows the controls of the current steering mode and hides the others.</summary>
    public static void ApplySteeringMode() => OnScreenControl.ApplyModes();
}

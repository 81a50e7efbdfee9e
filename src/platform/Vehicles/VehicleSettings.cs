// The vehicle package's global settings, set by the level's controls before the vehicle's own
// controls start, and read by the car and the on-screen controls every frame.
namespace Velmo.Platform.Vehicles;

public enum HandlingPreset { Simulation, Arcade, Drift }

/// <summary>Which on-screen control steers.</summary>
public enum SteeringMode { Wheel, Tilt, Buttons }

public static class VehicleSettings
{
    /// <summary>Steering from the device's tilt (on the desktop: the mouse's horizontal position while held, or a gamepad stick).</summary>
    public static bool TiltSteering;
    /// <summary>Steering from the on-screen steering wheel; with both flags off the on-screen left and right buttons steer.</summary>
    public static bool WheelSteering = true;
    public static HandlingPreset Handling = HandlingPreset.Simulation;

    /// <summary>The mode the two flags select; with both on, the wheel (it is the one on screen).</summary>
    public static SteeringMode Mode =>
        WheelSteering ? SteeringMode.Wheel : TiltSteering ? SteeringMode.Tilt : SteeringMode.Buttons;
}

// The vehicle package's global settings, set by the level's controls before the vehicle's own
// controls start, and read by the car every frame.
namespace Velmo.Platform;

public enum HandlingPreset { Simulation, Arcade, Drift }

public static class VehicleSettings
{
    /// <summary>Steering from the device's tilt (on the desktop: the mouse's horizontal position or a gamepad stick).</summary>
    public static bool TiltSteering;
    /// <summary>Steering from the on-screen steering wheel; with both flags off the on-screen left and right buttons steer.</summary>
    public static bool WheelSteering = true;
    public static HandlingPreset Handling = HandlingPreset.Simulation;
}

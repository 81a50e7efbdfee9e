// Starts each visit of a level in the steering mode the player chose in the options, where the
// in-level controls would start it with the on-screen wheel. The pause menu still switches it.
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play;

public sealed class DesktopSteering : Component
{
    protected override void Awake()
    {
        VehicleSettings.TiltSteering = GameOptions.Steering == SteeringMode.Tilt;
        VehicleSettings.WheelSteering = GameOptions.Steering == SteeringMode.Wheel;
    }
}

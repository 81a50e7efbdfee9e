// The numbers behind the three handling presets.
namespace Velmo.Platform.Vehicles;

internal readonly record struct HandlingProfile(
    // Share of a wheel's sideways slip taken out per step, front and rear (the tyre's stiffness).
    float FrontGrip, float RearGrip,
    // Friction coefficients: the most force a tyre gives, as a share of its load.
    float FrontFriction, float RearFriction,
    // Scales of the steering lock at a standstill and at top speed, and of how fast the wheels turn.
    float SteerScale, float HighSpeedSteerScale, float SteerRateScale,
    // Rear grip while the handbrake is held.
    float HandbrakeGrip,
    bool RearWheelDrive,
    float DownforceScale,
    // Share per second of yaw beyond what the steering asks for that a stability aid takes out.
    float YawAssist)
{
    public static readonly HandlingProfile Simulation = new(0.35f, 0.35f, 1.0f, 1.0f, 1.0f, 1.0f, 1.0f, 0.12f, false, 1.0f, 4f);
    // Sticky tyres, quick and generous steering at speed.
    public static readonly HandlingProfile Arcade = new(0.5f, 0.5f, 1.3f, 1.35f, 1.1f, 1.6f, 1.4f, 0.15f, false, 1.5f, 8f);
    // Loose rear, rear-wheel drive: the tail steps out under power and with the handbrake.
    public static readonly HandlingProfile Drift = new(0.45f, 0.32f, 1.1f, 1.0f, 1.2f, 1.25f, 1.3f, 0.05f, true, 1.0f, 1.5f);

    public static HandlingProfile For(HandlingPreset preset) => preset switch
    {
        HandlingPreset.Arcade => Arcade,
        HandlingPreset.Drift => Drift,
        _ => Simulation,
    };
}

// Placeholder: filled in by its subsystem's work.
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class carselection : Component
{
    /// <summary>The vehicle index 0 to 5, for the whole run.</summary>
    public static int loadedVehicle;
    public static bool isCameraCall;
}

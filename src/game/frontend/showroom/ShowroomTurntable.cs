// Turns the showroom's turntable slowly so the vehicle on show is seen from every side.
using Velmo.Platform;

namespace Velmo.Game.Frontend.Showroom;

public sealed class ShowroomTurntable : Component
{
    /// <summary>Degrees a second, clockwise seen from above.</summary>
    public float degreesPerSecond = 18f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}

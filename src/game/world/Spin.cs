// Spins a part about its own vertical axis at a chosen rate (a helicopter's rotor), on scaled time.
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class Spin : Component
{
    public float degreesPerSecond = 360f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}

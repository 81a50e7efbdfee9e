// Spins scenery (signs, coins, fan blades) about its own vertical axis: one turn in 18 seconds.
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class rotate : Component
{
    protected override void Update() => transform.Rotate(0f, 20f * Time.deltaTime, 0f);
}

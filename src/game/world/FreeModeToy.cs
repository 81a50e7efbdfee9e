// A toy that the player steers only in free mode, where there is time to play: in career mode
// its Player component is switched off before its first frame, so the driving keys move only
// the vehicle against the clock.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class FreeModeToy : Component
{
    protected override void Awake()
    {
        if (GetComponent<Player>() is { } toy) toy.enabled = !AppController.IsCareerMode;
    }
}

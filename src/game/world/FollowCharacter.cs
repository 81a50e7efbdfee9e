// The map camera's follow rule for an object named in the scene data; it never searches.
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class FollowCharacter : Component
{
    public GameObject? MainTarget;

    protected override void LateUpdate()
    {
        if (MainTarget.Exists()) FollowRule.Apply(transform, MainTarget!.transform);
    }
}

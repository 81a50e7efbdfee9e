// The map camera's follow rule, shared by miniCameraScript and FollowCharacter: take the
// target's ground position at one's own height, and its heading with one's own tilt and roll.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.World;

internal static class FollowRule
{
    public static void Apply(Transform self, Transform target)
    {
        var p = target.position;
        self.position = new Vector3(p.X, self.position.Y, p.Z);
        var own = self.eulerAngles;
        self.eulerAngles = new Vector3(own.X, target.eulerAngles.Y, own.Z);
    }
}

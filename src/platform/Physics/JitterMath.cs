// Conversions between the game's System.Numerics values and Jitter2's. Both libraries use the
// same quaternion layout and rotation convention, so the components copy straight across.
using System.Numerics;
using Jitter2.LinearMath;

namespace Velmo.Platform.Physics;

internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;
}

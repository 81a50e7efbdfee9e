// Looks at the collision boxes of the scene directly, the way a car's wheels and body would meet
// them: what is under a point, and whether anything solid stands in a car's way.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Tests.World;

internal static class ContentProbe
{
    public readonly record struct Hit(BoxCollider Collider, float Distance, Vector3 Point);

    /// <summary>Solid (not trigger) boxes of active objects in the running scene.</summary>
    public static List<BoxCollider> SolidBoxes(Runtime runtime) =>
        runtime.FindComponents<BoxCollider>().Where(c => c.isActiveAndEnabled && !c.isTrigger).ToList();

    /// <summary>The nearest box met by a ray, or null.</summary>
    public static Hit? Cast(IEnumerable<BoxCollider> boxes, Vector3 origin, Vector3 direction, float maxDistance)
    {
        Hit? best = null;
        var dir = Vector3.Normalize(direction);
        foreach (var c in boxes)
        {
            Matrix4x4.Invert(c.transform.localToWorldMatrix, out var inv);
            var o = Vector3.Transform(origin, inv) - c.center;
            var d = Vector3.TransformNormal(dir, inv);
            var h = c.size / 2;
            float t0 = 0, t1 = maxDistance;
            bool miss = false;
            for (int axis = 0; axis < 3 && !miss; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
                if (MathF.Abs(da) < 1e-9f) { if (MathF.Abs(oa) > ha) miss = true; continue; }
                float a = (-ha - oa) / da, b = (ha - oa) / da;
                if (a > b) (a, b) = (b, a);
                t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
                if (t0 > t1) miss = true;
            }
            if (miss) continue;
            if (best == null || t0 < best.Value.Distance) best = new Hit(c, t0, origin + dir * t0);
        }
        return best;
    }

    public static bool Inside(BoxCollider c, Vector3 p)
    {
        Matrix4x4.Invert(c.transform.localToWorldMatrix, out var inv);
        var q = Vector3.Transform(p, inv) - c.center;
        var h = c.size / 2;
        return MathF.Abs(q.X) <= h.X && MathF.Abs(q.Y) <= h.Y && MathF.Abs(q.Z) <= h.Z;
    }

    public static bool IsGround(BoxCollider c) => c.gameObject.name is "ground" or "road" or "ramp" or "deck" or "pavement";
}

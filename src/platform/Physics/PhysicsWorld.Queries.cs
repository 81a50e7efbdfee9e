// Ray casts: a bounded Jitter2 DynamicTree ray cast with a filter that skips the ignore-raycast
// layer and the caster's own shapes, and a shape the ray starts inside: a ray meets what it
// reaches, not what it already is in (a car inside a gate volume still sees the road ahead).
// No managed allocation per call.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmo.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? rayFilter;
    private DynamicTree.RayCastFilterPost? rayStartsOutside;
    private Transform? rayIgnore;
    private bool rayHitsTriggers;
    private bool rayHitsMovers;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, GameObject? ignore, bool hitTriggers = true, bool hitMovers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(maxDistance > 0f) || !(length > 1e-12f) || !float.IsFinite(length)) return false;
        Flush();
        var dir = direction / length;
        rayFilter ??= AcceptsRay;
        rayStartsOutside ??= StartsOutside;
        rayIgnore = ignore?.transform;
        rayHitsTriggers = hitTriggers;
        rayHitsMovers = hitMovers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, float.MaxValue), rayFilter, rayStartsOutside, out proxy, out normal, out lambda);
        }
        finally { rayIgnore = null; }
        if (!found || proxy is not RigidBodyShape shape || !byShapeId.TryGetValue(shape.ShapeId, out var entry)) return false;
        hit.collider = entry.Collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal.ToV();
        return true;
    }

    // Jitter2 reports a shape that holds the ray's origin at distance 0 with no normal.
    private static bool StartsOutside(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private bool AcceptsRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !byShapeId.TryGetValue(shape.ShapeId, out var entry)) return false;
        if (entry.IsTrigger && !rayHitsTriggers) return false;
        if (entry.Mover && !rayHitsMovers) return false;
        if (entry.Collider.gameObject.layer == Layers.IgnoreRaycast) return false;
        if (rayIgnore != null)
            for (var t = entry.Transform; t != null; t = t.parent)
                if (t == rayIgnore) return false;
        return true;
    }
}

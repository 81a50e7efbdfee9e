// Contacts: which trigger volumes hold which shapes, and which shapes touch, after each step;
// delivered to the components on the main thread, one handler at a time on live state.
// Trigger contacts count once per pair of objects: the shapes of one rigid body are one party,
// so a car of two boxes in a zone is one stay a step, not two.
//
// Jitter2 has no triggers. Its broad-phase filter refuses their contacts (so bodies pass
// through untouched), and the overlaps are found here after the step, on the main thread, from
// the poses the step produced: a gate entered in a step is reported after that same step, and a
// shape moved by its transform (traffic, pedestrians) is seen as well as a rigid body.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmo.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Room for a busy street is made up front: the first contacts of a drive must not grow them.
    private const int ContactRoom = 256;
    private readonly List<ShapeEntry> triggers = new(ContactRoom);
    private readonly ProxySink candidates = new() { Items = new List<IDynamicTreeProxy>(ContactRoom) };

    private List<(ShapeEntry Trigger, ShapeEntry Other)> triggerPairs = new(ContactRoom);
    private HashSet<long> triggerKeys = new(ContactRoom);
    private HashSet<long> previousTriggerKeys = new(ContactRoom);

    // The key sets' first lookup of a key they hold makes the runtime's comparer of longs (88 bytes, the
    // first time a car is in a trigger two steps running): made here, with the world, instead.
    private readonly bool keysWarm = WarmKeys();

    private List<CollisionPair> collisionPairs = new(ContactRoom);
    private HashSet<long> collisionKeys = new(ContactRoom);
    private HashSet<long> previousCollisionKeys = new(ContactRoom);

    private Component[] receivers = new Component[8];
    // Every collision enter is told through this one (deliveries never nest).
    private readonly Collision touch = new(null!, Vector3.Zero, Vector3.Zero);

    private readonly record struct CollisionPair(ShapeEntry A, ShapeEntry B, Vector3 Point, Vector3 RelativeVelocity, bool IsNew);

    private enum ContactKind { TriggerEnter, TriggerStay }

    private static bool WarmKeys()
    {
        var keys = new HashSet<long> { 1L };
        return keys.Contains(1L) && EqualityComparer<long>.Default.Equals(1L, 1L);
    }

    private static long Key(ShapeEntry a, ShapeEntry b) => ((long)a.Id << 32) | (uint)b.Id;

    private static long PartyKey(ShapeEntry a, ShapeEntry b) => ((long)Party(a) << 32) | (uint)Party(b);

    private static int Party(ShapeEntry s) => s.Owner?.Id ?? s.Id;

    private void ClearContacts()
    {
        triggers.Clear();
        triggerPairs.Clear(); triggerKeys.Clear(); previousTriggerKeys.Clear();
        collisionPairs.Clear(); collisionKeys.Clear(); previousCollisionKeys.Clear();
        moverTouches.Clear(); shoveLeft.Clear();
    }

    private void DetectContacts()
    {
        (previousTriggerKeys, triggerKeys) = (triggerKeys, previousTriggerKeys);
        triggerKeys.Clear();
        triggerPairs.Clear();
        for (int i = 0; i < triggers.Count; i++) FindOverlaps(triggers[i]);

        (previousCollisionKeys, collisionKeys) = (collisionKeys, previousCollisionKeys);
        collisionKeys.Clear();
        collisionPairs.Clear();
        for (int i = 0; i < bodyList.Count; i++) FindTouches(bodyList[i]);
        // Movers meet bodies outside the solver; they touch all the same.
        for (int i = 0; i < moverTouches.Count; i++)
        {
            var (m, o, point) = moverTouches[i];
            var (a, c) = m.Id < o.Id ? (m, o) : (o, m);
            long key = Key(a, c);
            if (!collisionKeys.Add(key)) continue;
            var moverVelocity = m.MoverVelocity;
            var relative = a == m ? moverVelocity - BodyVelocity(o) : BodyVelocity(o) - moverVelocity;
            collisionPairs.Add(new CollisionPair(a, c, point, relative, !previousCollisionKeys.Contains(key)));
        }
    }

    private void FindOverlaps(ShapeEntry trigger)
    {
        var shapeA = trigger.Shape!;
        var box = shapeA.WorldBoundingBox;
        candidates.Items.Clear();
        var sink = candidates;
        world.DynamicTree.Query(ref sink, in box);
        var list = candidates.Items;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not RigidBodyShape shapeB || !byShapeId.TryGetValue(shapeB.ShapeId, out var other)) continue;
            if (other == trigger || other.IsTrigger) continue;
            if (other.Owner != null && other.Owner == trigger.Owner) continue;
            // Two static shapes meet only when neither is scenery marked static (a gate on the road does not
            // count, a traffic car driven through it by its transform does).
            if (trigger.Owner == null && other.Owner == null
                && (trigger.Collider.gameObject.isStatic || other.Collider.gameObject.isStatic)) continue;
            if (!Overlap(shapeA, shapeB)) continue;
            if (triggerKeys.Add(PartyKey(trigger, other))) triggerPairs.Add((trigger, other));
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JVector posA = bodyA.Position, posB = bodyB.Position;
        JQuaternion rotA = bodyA.Orientation, rotB = bodyB.Orientation;
        return NarrowPhase.Overlap(in a, in b, in rotA, in rotB, in posA, in posB);
    }

    private void FindTouches(BodyEntry b)
    {
        var body = b.Body;
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!byShapeId.TryGetValue(data.Key.Key1, out var s1) || !byShapeId.TryGetValue(data.Key.Key2, out var s2)) continue;
            var (a, c) = s1.Id < s2.Id ? (s1, s2) : (s2, s1);
            long key = Key(a, c);
            if (!collisionKeys.Add(key)) continue;
            var point = ContactPoint(ref data, arbiter);
            var relative = BodyVelocity(a) - BodyVelocity(c);
            collisionPairs.Add(new CollisionPair(a, c, point, relative, !previousCollisionKeys.Contains(key)));
        }
    }

    private static Vector3 ContactPoint(ref ContactData data, Arbiter arbiter)
    {
        var origin = arbiter.Body1.Position;
        if ((data.UsageMask & ContactData.MaskContact0) != 0) return (origin + data.Contact0.RelativePosition1).ToV();
        if ((data.UsageMask & ContactData.MaskContact1) != 0) return (origin + data.Contact1.RelativePosition1).ToV();
        if ((data.UsageMask & ContactData.MaskContact2) != 0) return (origin + data.Contact2.RelativePosition1).ToV();
        return (origin + data.Contact3.RelativePosition1).ToV();
    }

    private static Vector3 BodyVelocity(ShapeEntry s) =>
        s.Owner?.Body is { MotionType: not MotionType.Static } body ? body.Velocity.ToV() : Vector3.Zero;

    public void DeliverContacts()
    {
        // Enter for every new pair, then stay for every pair, then collisions: each on live state.
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var (t, o) = triggerPairs[i];
            if (!previousTriggerKeys.Contains(PartyKey(t, o))) DeliverTrigger(ContactKind.TriggerEnter, t, o);
        }
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var (t, o) = triggerPairs[i];
            DeliverTrigger(ContactKind.TriggerStay, t, o);
        }
        for (int i = 0; i < collisionPairs.Count; i++)
        {
            var p = collisionPairs[i];
            if (!p.IsNew) continue;
            if (!p.A.Live || !p.B.Live) continue;
            DeliverCollision(p.A, touch.Set(p.B.Collider, p.Point, p.RelativeVelocity), p.B);
            if (!p.A.Live || !p.B.Live) continue;
            DeliverCollision(p.B, touch.Set(p.A.Collider, p.Point, -p.RelativeVelocity), p.A);
        }
    }

    private void DeliverTrigger(ContactKind kind, ShapeEntry trigger, ShapeEntry other)
    {
        Send(kind, trigger, other, null);
        Send(kind, other, trigger, null);
    }

    private void DeliverCollision(ShapeEntry self, Collision collision, ShapeEntry other) =>
        Send(ContactKind.TriggerEnter, self, other, collision);

    /// <summary>To the components of <paramref name="self"/>'s object, and of its rigid body's object when that
    /// is another one; each handler only while both shapes still take part.</summary>
    private void Send(ContactKind kind, ShapeEntry self, ShapeEntry other, Collision? collision)
    {
        if (!self.Live || !other.Live) return;
        var go = self.Collider.gameObject;
        SendToObject(go, kind, self, other, collision);
        var owner = self.Owner?.Rb.gameObject;
        if (owner != null && owner != go) SendToObject(owner, kind, self, other, collision);
    }

    private void SendToObject(GameObject go, ContactKind kind, ShapeEntry self, ShapeEntry other, Collision? collision)
    {
        // A copy: a handler may add or remove components. Deliveries never nest, so one buffer serves.
        var list = go.Components;
        int n = list.Count;
        if (receivers.Length < n) receivers = new Component[Math.Max(n, receivers.Length * 2)];
        for (int i = 0; i < n; i++) receivers[i] = list[i];
        for (int i = 0; i < n; i++)
        {
            var c = receivers[i];
            receivers[i] = null!;
            if (!self.Live || !other.Live) { Array.Clear(receivers, i, n - i); return; }
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try
            {
                if (collision != null) c.RunCollisionEnter(collision);
                else if (kind == ContactKind.TriggerEnter) c.RunTriggerEnter(other.Collider);
                else c.RunTriggerStay(other.Collider);
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(c, collision != null ? "OnCollisionEnter" : kind == ContactKind.TriggerEnter ? "OnTriggerEnter" : "OnTriggerStay", e);
            }
        }
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;
        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }
}

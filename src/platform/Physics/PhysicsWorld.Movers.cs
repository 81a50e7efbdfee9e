// What a shape that a script moves (traffic) gives the bodies it meets. Left to the solver, a
// kinematic shape has unbounded mass: driven into a car held by a wall or a kerb, it squeezes
// the car out upward or over on its roof. So the solver never sees those pairs; instead, before
// each step, a mover that overlaps a body shoves it along the ground, away from the mover, at
// the body's centre of mass (no twist). Stopping a body that runs into a mover is free, as a
// wall's stop is; speed the mover gives comes out of an allowance per pair that refills slowly.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmo.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Speed, m/s, a mover can give a body it meets at once; the allowance refills at <see cref="ShoveRefill"/>.
    /// A body pinned against a wall is not squeezed out: the mover runs through it once the allowance is spent.</summary>
    public const float MaxShove = 4f;
    /// <summary>m/s² of steady push a mover keeps up against a body it stays against.</summary>
    public const float ShoveRefill = 10f;
    // Separating speed that works off an overlap, per metre of overlap, and at most.
    private const float OverlapRecovery = 8f;
    private const float MaxRecovery = 1f;

    private readonly Dictionary<long, (float Left, int Step)> shoveLeft = new(ContactRoom);
    private readonly List<long> staleShoves = new(ContactRoom);
    private float lastStep;

    private readonly List<(ShapeEntry Mover, ShapeEntry Other, Vector3 Point)> moverTouches = new(ContactRoom);

    private static bool IsMoverAgainstBody(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape sa && sa.RigidBody.Tag is ShapeEntry { Mover: true, IsTrigger: false }
        && b is RigidBodyShape sb && sb.RigidBody.MotionType == MotionType.Dynamic;

    private void ShoveFromMovers(float step)
    {
        lastStep = step;
        moverTouches.Clear();
        // Allowances of pairs that parted are forgotten.
        staleShoves.Clear();
        foreach (var (k, v) in shoveLeft) if (StepCount - v.Step > 1) staleShoves.Add(k);
        foreach (var k in staleShoves) shoveLeft.Remove(k);
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m.IsTrigger || m.Shape == null || m.StaticBody == null || !m.Live) continue;
            var box = m.Shape.WorldBoundingBox;
            candidates.Items.Clear();
            var sink = candidates;
            world.DynamicTree.Query(ref sink, in box);
            var list = candidates.Items;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not RigidBodyShape other || other.RigidBody.MotionType != MotionType.Dynamic) continue;
                if (!byShapeId.TryGetValue(other.ShapeId, out var entry) || entry.IsTrigger || !entry.Live) continue;
                Shove(m, entry, other);
            }
        }
    }

    private void Shove(ShapeEntry mover, ShapeEntry entry, RigidBodyShape other)
    {
        var ms = mover.Shape!;
        var mb = ms.RigidBody;
        var ob = other.RigidBody;
        JQuaternion rotA = mb.Orientation, rotB = ob.Orientation;
        JVector posA = mb.Position, posB = ob.Position;
        if (!NarrowPhase.Collision(in ms, in other, in rotA, in rotB, in posA, in posB,
                out JVector pointA, out JVector pointB, out JVector normal, out float depth) || depth <= 0f) return;

        // Along the ground only: a push never lifts.
        var n = normal.ToV();
        var away = ob.Position.ToV() - mb.Position.ToV();
        n.Y = 0f;
        if (n.LengthSquared() < 0.09f) { n = away with { Y = 0f }; if (n.LengthSquared() < 1e-6f) return; }
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, away) < 0f) n = -n;

        moverTouches.Add((mover, entry, (pointA.ToV() + pointB.ToV()) * 0.5f));
        var velocity = ob.Velocity.ToV();
        var moverVelocity = mover.MoverVelocity;
        float own = Vector3.Dot(velocity, n);
        float wanted = Vector3.Dot(moverVelocity, n) - own + MathF.Min(depth * OverlapRecovery, MaxRecovery);
        if (wanted <= 0f) return;
        // Taking away the body's own run into the mover is what a wall would do, and costs the mover nothing;
        // speed beyond that is given, and comes out of the pair's allowance.
        float stop = MathF.Min(wanted, MathF.Max(0f, -own));
        long key = PartyKey(mover, entry);   // one allowance for all the shapes of a body
        float left = shoveLeft.TryGetValue(key, out var was)
            ? MathF.Min(MaxShove, was.Left + ShoveRefill * (StepCount - was.Step) * lastStep)
            : MaxShove;
        float give = MathF.Min(wanted - stop, left);
        shoveLeft[key] = (left - give, StepCount);
        ob.Velocity = (velocity + n * (stop + give)).ToJ();
    }

    private readonly List<ShapeEntry> placedMovers = new();

    /// <summary>
    /// Brings the broad phase up to date with the movers placed since the last time, in one pass of its own update.
    /// That update takes out and puts back only a shape that left the room its tree node was given, and gives
    /// room ahead in proportion to speed: each mover has the speed of its move for the pass alone (its body stands
    /// still between moves), so that a walker or a car stays inside its node for several frames rather than one.
    /// </summary>
    private void RefitMovers()
    {
        if (placedMovers.Count == 0) return;
        foreach (var s in placedMovers)
            if (s.StaticBody is { } body) body.Data.Velocity = s.MoverVelocity.ToJ();
        world.DynamicTree.Update(multiThread: false, Time.FixedStep);
        foreach (var s in placedMovers)
            if (s.StaticBody is { } body) body.Data.Velocity = JVector.Zero;
        placedMovers.Clear();
    }
}

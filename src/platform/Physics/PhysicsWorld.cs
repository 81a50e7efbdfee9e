// The physics service on Jitter2: keeps a Jitter2 world in step with the scene's colliders and
// rigid bodies, steps it, reports contacts and answers ray casts.
//
// - A collider with no Rigidbody on its object or a parent is static: it gets a static Jitter2
//   body of its own, which follows its transform when a script moves it (Transform.Version).
// - A Rigidbody is one Jitter2 body carrying the shapes of its object and its children; the
//   body's origin is the Rigidbody's centre of mass. After each step the body's pose is written
//   back into the transform; a transform moved by anyone else moves the body (a teleport).
// - Jitter2 objects are built lazily (at the next step, ray cast or body query), so a scene
//   builder can fill a collider's fields after AddComponent.
// NOTE: Jitter2's own damping depends on the step rate; it is switched off and Rigidbody.drag
// is applied here instead, as a fraction of speed lost per second.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmo.Platform.Physics;

public sealed partial class PhysicsWorld : IPhysicsService
{
    /// <summary>Jitter2 asks for steps of at most 1/60 s: our 0.02 s step runs as this many substeps.</summary>
    public const int Substeps = 2;

    /// <summary>The running runtime's physics, if it is this service.</summary>
    internal static PhysicsWorld? Running => Runtime.Running?.Services.Physics.World;

    private readonly World world;
    private readonly Dictionary<Collider, ShapeEntry> shapes = new();
    private readonly Dictionary<Rigidbody, BodyEntry> bodies = new();
    private readonly Dictionary<ulong, ShapeEntry> byShapeId = new();
    private readonly List<ShapeEntry> statics = new();
    // Bodiless shapes that scripts move every frame. They are kinematic, and the velocity of their
    // move is kept, so a car that touches one meets a moving thing, not a wall that teleports into it.
    private readonly List<ShapeEntry> movers = new();
    private readonly List<BodyEntry> bodyList = new();
    private readonly List<ShapeEntry> dirtyShapes = new();
    private readonly List<BodyEntry> dirtyBodies = new();
    private readonly NoContactFilter noContact = new();
    private bool anyDirty;

    static PhysicsWorld()
    {
        // Jitter2 logs world creation and buffer growth; only its warnings and errors matter to us.
        Logger.Listener = (level, message) =>
        {
            if (level != Logger.LogLevel.Information) Debug.LogWarning("physics: " + message);
        };
    }

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = Substeps,
            // Sleeping bodies would miss a static shape removed from under them; 50 bodies stay cheap awake.
            AllowDeactivation = false,
            BroadPhaseFilter = noContact,
        };
        world.PreSubStep += ApplyForces;
        WarmUp();
    }

    private static bool warmed;

    /// <summary>
    /// Once a process, a scratch world of two boxes that touch is stepped and its shapes tested
    /// against each other: the physics library makes its caches and the JIT its code for the first
    /// contact here, not in the middle of a drive.
    /// </summary>
    private static void WarmUp()
    {
        if (warmed) return;
        warmed = true;
        var scratch = new World { SubstepCount = Substeps, AllowDeactivation = false };
        var ground = scratch.CreateRigidBody();
        ground.AddShape(new BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        var box = scratch.CreateRigidBody();
        var shape = new BoxShape(1f);
        box.AddShape(shape);
        box.Position = new JVector(0f, 0.9f, 0f);
        for (int i = 0; i < 3; i++) scratch.Step(Time.FixedStep, false);
        var a = (RigidBodyShape)shape;
        var b = (RigidBodyShape)ground.Shapes[0];
        JQuaternion ra = box.Orientation, rb = ground.Orientation;
        JVector pa = box.Position, pb = ground.Position;
        NarrowPhase.Collision(in a, in b, in ra, in rb, in pa, in pb, out _, out _, out _, out _);
        NarrowPhase.Overlap(in a, in b, in ra, in rb, in pa, in pb);
        scratch.Clear();
    }

    /// <summary>Step with Jitter2's worker threads. Off by default: single-threaded steps are deterministic,
    /// and a scene of this size gains little.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Physics steps run since this service started.</summary>
    public int StepCount { get; private set; }

    internal int BodyCount => bodyList.Count;
    internal int StaticShapeCount => statics.Count;

    public void Dispose()
    {
        world.Dispose();
    }

    public void SceneUnloaded()
    {
        world.Clear();
        shapes.Clear(); bodies.Clear(); byShapeId.Clear();
        statics.Clear(); bodyList.Clear(); dirtyShapes.Clear(); dirtyBodies.Clear(); placedMovers.Clear();
        noContact.Clear();
        ClearContacts();
        anyDirty = false;
    }

    // ---- the step ----

    public void Simulate(float step)
    {
        Flush();
        SyncStatics();
        for (int i = 0; i < bodyList.Count; i++) PrepareBody(bodyList[i]);
        ShoveFromMovers(step);
        world.Gravity = Physics.gravity.ToJ();
        world.Step(step, MultiThreaded);
        StepCount++;
        HoldMoversInPlace();
        for (int i = 0; i < bodyList.Count; i++)
        {
            var b = bodyList[i];
            b.Force = Vector3.Zero;
            b.Torque = Vector3.Zero;
            FinishBody(b, step);
        }
        DetectContacts();
    }

    /// <summary>Once a frame after the physics steps: shapes follow transforms that scripts moved, and
    /// interpolated bodies are shown where they are at this frame's time.</summary>
    public void EndPhysicsPhase(float interpolation)
    {
        Flush();
        SyncStatics();
        float a = Math.Clamp(interpolation, 0f, 1f);
        for (int i = 0; i < bodyList.Count; i++)
        {
            var b = bodyList[i];
            if (b.Body == null) continue;
            if (b.Transform.Version != b.Version) { Teleport(b); continue; }
            if (!b.Rb.interpolate) continue;
            WritePose(b, Vector3.Lerp(b.PrevPosition, b.CurPosition, a), Quaternion.Slerp(b.PrevRotation, b.CurRotation, a));
        }
    }

    /// <summary>Brings every shape and body up to date with the transforms now, without stepping.</summary>
    public void SyncTransforms()
    {
        Flush();
        SyncStatics();
        for (int i = 0; i < bodyList.Count; i++) SyncBody(bodyList[i]);
    }

    private void PrepareBody(BodyEntry b)
    {
        SyncBody(b);
        ApplySettings(b, rebuilt: false);
    }

    /// <summary>Forces act over the whole step, a share in each substep like gravity, so that a body held up
    /// by a force (a car on its springs) ends the step at rest rather than with half a substep of fall.
    /// Jitter2's own force accumulator would apply them a step late.</summary>
    private void ApplyForces(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < bodyList.Count; i++)
        {
            var b = bodyList[i];
            var body = b.Body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            if (b.Force != Vector3.Zero)
            {
                var impulse = (b.Force * h).ToJ();
                body.ApplyImpulse(in impulse, true);
            }
            if (b.Torque != Vector3.Zero)
            {
                var angular = (b.Torque * h).ToJ();
                body.AngularVelocity += JVector.Transform(angular, body.Data.InverseInertiaWorld);
            }
        }
    }

    private static void FinishBody(BodyEntry b, float step)
    {
        var body = b.Body!;
        if (body.MotionType == MotionType.Dynamic)
        {
            if (b.Rb.drag > 0f) body.Velocity *= DragFactor(b.Rb.drag, step);
            if (b.Rb.angularDrag > 0f) body.AngularVelocity *= DragFactor(b.Rb.angularDrag, step);
        }
        else if (body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero)
        {
            // A kinematic body that only its transform moves (the chase camera): the transform is the truth.
            b.PrevPosition = b.CurPosition;
            b.PrevRotation = b.CurRotation;
            return;
        }
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV() - Vector3.Transform(b.ComOffset, rot);
        b.PrevPosition = b.CurPosition; b.PrevRotation = b.CurRotation;
        b.CurPosition = pos; b.CurRotation = rot;
        WritePose(b, pos, rot);
    }

    /// <summary>Speed kept after <paramref name="seconds"/> when <paramref name="perSecond"/> of it is lost each second.</summary>
    internal static float DragFactor(float perSecond, float seconds) =>
        perSecond >= 1f ? 0f : MathF.Pow(1f - perSecond, seconds);

    private static void WritePose(BodyEntry b, Vector3 pos, Quaternion rot)
    {
        var t = b.Transform;
        t.rotation = rot;
        t.position = pos;
        b.Version = t.Version;
        for (int i = 0; i < b.Shapes.Count; i++) b.Shapes[i].Version = b.Shapes[i].Transform.Version;
    }

    /// <summary>Moves the body to its transform if a script moved the transform (or a child shape) since our last write.</summary>
    private void SyncBody(BodyEntry b)
    {
        if (b.Body == null) return;
        if (b.Transform.Version != b.Version) { Teleport(b); return; }
        for (int i = 0; i < b.Shapes.Count; i++)
        {
            var s = b.Shapes[i];
            if (s.Transform.Version == s.Version && s.Collider.center == s.Center) continue;
            if (ShapeMovedOnBody(b, s)) { RebuildBody(b); return; }
            s.Version = s.Transform.Version;
        }
    }

    private void Teleport(BodyEntry b)
    {
        var body = b.Body!;
        var t = b.Transform;
        var rot = t.rotation;
        var com = t.TransformPoint(b.Rb.centerOfMass);
        if (Vector3.DistanceSquared(Vector3.Transform(com - t.position, Quaternion.Inverse(rot)), b.ComOffset) > 1e-8f)
        {
            RebuildBody(b);
            return;
        }
        body.Position = com.ToJ();
        body.Orientation = rot.ToJ();
        b.PrevPosition = b.CurPosition = t.position;
        b.PrevRotation = b.CurRotation = rot;
        b.Version = t.Version;
        for (int i = 0; i < b.Shapes.Count; i++)
        {
            var s = b.Shapes[i];
            if (ShapeMovedOnBody(b, s)) { RebuildBody(b); return; }
            s.Version = s.Transform.Version;
        }
    }

    private bool ShapeMovedOnBody(BodyEntry b, ShapeEntry s)
    {
        var body = b.Body!;
        Pose(s, out var center, out var rot, out var size);
        var inv = Quaternion.Inverse(body.Orientation.ToQ());
        var local = Vector3.Transform(center - body.Position.ToV(), inv);
        var localRot = inv * rot;
        return Vector3.DistanceSquared(local, s.LocalPosition) > 1e-8f
               || MathF.Abs(Quaternion.Dot(localRot, s.LocalRotation)) < 0.999999f
               || Vector3.DistanceSquared(size, s.Size) > 1e-10f;
    }

    private void SyncStatics()
    {
        double now = Time.GameTime;
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            if (s.Transform.Version == s.Version && s.Collider.center == s.Center)
            {
                // A mover that stood still for a frame has stopped.
                if (s.Mover && now - s.SyncedAt > 0.05) s.MoverVelocity = Vector3.Zero;
                continue;
            }
            Pose(s, out var center, out var rot, out var size);
            s.Version = s.Transform.Version;
            s.Center = s.Collider.center;
            if (Vector3.DistanceSquared(size, s.Size) > 1e-10f) { MarkShapeDirty(s); continue; }
            var body = s.StaticBody!;
            if (!s.Collider.gameObject.isStatic && s.SyncedAt >= 0) Move(s, body, center, now);
            Place(s, body, center, rot);
            s.SyncedCenter = center;
            s.SyncedAt = now;
        }
        RefitMovers();
        Flush();
    }

    // NOTE: Jitter2 refits a body's shapes in the broad phase on each of Position and Orientation,
    // and a forced refit is a removal and an insertion. A one-shape mover gets both written, and
    // what the setters would also do: its contacts dropped and the body woken; the broad phase
    // hears of all the movers at once, after (RefitMovers).
    private void Place(ShapeEntry s, RigidBody body, Vector3 center, Quaternion rot)
    {
        var jr = rot.ToJ();
        if (s.Shape == null || body.MotionType != MotionType.Kinematic || body.Shapes.Count != 1)
        {
            body.Position = center.ToJ();
            body.Orientation = jr;
            return;
        }
        ref var data = ref body.Data;
        data.Position = center.ToJ();
        data.Orientation = jr;
        body.ClearContactCache();
        if (!body.IsActive) body.SetActivationState(true);
        placedMovers.Add(s);
    }

    private void Move(ShapeEntry s, RigidBody body, Vector3 center, double now)
    {
        double dt = now - s.SyncedAt;
        if (dt <= 1e-6) return; // moved twice in one frame: keep the velocity of the first
        // Longer gaps are placements (a spawner, a script), not driving.
        var v = dt <= 0.25 ? (center - s.SyncedCenter) / (float)dt : Vector3.Zero;
        if (body.MotionType != MotionType.Kinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
        }
        if (!s.Mover)
        {
            s.Mover = true;
            movers.Add(s);
        }
        // The body itself stands still between moves: the step then neither carries it off nor needs it put back.
        s.MoverVelocity = v;
    }

    /// <summary>Movers whose shape is gone are forgotten; the transform decides where the others are.</summary>
    private void HoldMoversInPlace()
    {
        for (int i = movers.Count - 1; i >= 0; i--)
        {
            var s = movers[i];
            if (s.StaticBody == null) { s.Mover = false; movers.RemoveAt(i); }
        }
    }

    // ---- building Jitter2 objects ----

    private void Flush()
    {
        if (!anyDirty) return;
        anyDirty = false;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var b = dirtyBodies[i];
            if (b.Registered && b.Body == null) CreateBody(b);
        }
        for (int i = 0; i < dirtyShapes.Count; i++)
        {
            var s = dirtyShapes[i];
            s.Dirty = false;
            Detach(s);
            if (s.Registered) Attach(s);
            else if (s.Collider.IsDestroyed) shapes.Remove(s.Collider);
        }
        dirtyShapes.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var b = dirtyBodies[i];
            b.Dirty = false;
            if (b.Registered && b.Body != null) RebuildBody(b);
        }
        dirtyBodies.Clear();
    }

    private void CreateBody(BodyEntry b)
    {
        var body = world.CreateRigidBody();
        body.Tag = b;
        body.Damping = (0f, 0f);
        b.Body = body;
        bodyList.Add(b);
    }

    private void RemoveBody(BodyEntry b)
    {
        if (b.Body == null) return;
        foreach (var s in b.Shapes)
        {
            ForgetShape(s);
            s.Owner = null;
            if (s.Registered) MarkShapeDirty(s);
        }
        b.Shapes.Clear();
        world.Remove(b.Body);
        b.Body = null;
        bodyList.Remove(b);
    }

    private void Attach(ShapeEntry s)
    {
        s.IsTrigger = s.Collider.isTrigger;
        s.Center = s.Collider.center;
        s.Version = s.Transform.Version;
        var owner = ResolveOwner(s);
        if (owner != null)
        {
            s.Owner = owner;
            owner.Shapes.Add(s);
            MarkBodyDirty(owner);
            return;
        }
        Pose(s, out var center, out var rot, out var size);
        s.Size = size;
        s.LocalPosition = Vector3.Zero;
        s.LocalRotation = Quaternion.Identity;
        var body = world.CreateRigidBody();
        body.Tag = s;
        s.Shape = MakeShape(s.Collider, size);
        body.AddShape(s.Shape, MassInertiaUpdateMode.Preserve);
        body.Position = center.ToJ();
        body.Orientation = rot.ToJ();
        body.MotionType = MotionType.Static;
        s.StaticBody = body;
        s.StaticIndex = statics.Count;
        statics.Add(s);
        RememberShape(s);
    }

    private void Detach(ShapeEntry s)
    {
        if (s.StaticBody != null)
        {
            ForgetShape(s);
            world.Remove(s.StaticBody);
            s.StaticBody = null;
            int last = statics.Count - 1;
            var moved = statics[last];
            statics[s.StaticIndex] = moved;
            moved.StaticIndex = s.StaticIndex;
            statics.RemoveAt(last);
            s.StaticIndex = -1;
        }
        else if (s.Owner != null)
        {
            var owner = s.Owner;
            if (s.Shape != null && owner.Body != null && s.Shape.RigidBody == owner.Body)
                owner.Body.RemoveShape(s.Shape, MassInertiaUpdateMode.Preserve);
            ForgetShape(s);
            owner.Shapes.Remove(s);
            s.Owner = null;
            MarkBodyDirty(owner);
        }
    }

    private void RememberShape(ShapeEntry s)
    {
        byShapeId[s.Shape!.ShapeId] = s;
        if (s.IsTrigger) { noContact.Add(s.Shape.ShapeId); triggers.Add(s); }
    }

    private void ForgetShape(ShapeEntry s)
    {
        if (s.Shape == null) return;
        byShapeId.Remove(s.Shape.ShapeId);
        if (s.IsTrigger) { noContact.Remove(s.Shape.ShapeId); triggers.Remove(s); }
        s.Shape = null;
    }

    /// <summary>Recreates a body's shapes in its current frame and applies its mass and settings.</summary>
    private void RebuildBody(BodyEntry b)
    {
        var body = b.Body!;
        foreach (var s in b.Shapes) ForgetShape(s);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = b.Transform;
        var rot = t.rotation;
        var com = t.TransformPoint(b.Rb.centerOfMass);
        var inv = Quaternion.Inverse(rot);
        b.ComOffset = Vector3.Transform(com - t.position, inv);
        b.CenterOfMass = b.Rb.centerOfMass;
        body.Position = com.ToJ();
        body.Orientation = rot.ToJ();

        foreach (var s in b.Shapes)
        {
            Pose(s, out var center, out var shapeRot, out var size);
            s.Size = size;
            s.LocalPosition = Vector3.Transform(center - com, inv);
            s.LocalRotation = inv * shapeRot;
            s.Center = s.Collider.center;
            s.Version = s.Transform.Version;
            var inner = MakeShape(s.Collider, size);
            var m = JMatrix.CreateFromQuaternion(s.LocalRotation.ToJ());
            var offset = s.LocalPosition.ToJ();
            s.Shape = new TransformedShape(inner, in offset, in m);
            body.AddShape(s.Shape, MassInertiaUpdateMode.Preserve);
            RememberShape(s);
        }

        b.PrevPosition = b.CurPosition = t.position;
        b.PrevRotation = b.CurRotation = rot;
        b.Version = t.Version;
        ApplySettings(b, rebuilt: true);
    }

    /// <summary>Mass, motion type, gravity and frozen axes, re-applied when their fields changed.</summary>
    private void ApplySettings(BodyEntry b, bool rebuilt)
    {
        var rb = b.Rb;
        var body = b.Body!;
        if (!rebuilt && rb.centerOfMass != b.CenterOfMass) { RebuildBody(b); return; }
        float mass = MathF.Max(rb.mass, 1e-4f);
        if (rebuilt || mass != b.Mass)
        {
            // Shapes give the inertia's shape; the Rigidbody's mass scales it.
            body.SetMassInertia(mass);
            b.Mass = mass;
        }
        if (rebuilt || rb.isKinematic != b.Kinematic)
        {
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.Kinematic = rb.isKinematic;
        }
        if (rebuilt || rb.useGravity != b.Gravity)
        {
            body.AffectedByGravity = rb.useGravity;
            b.Gravity = rb.useGravity;
        }
        if (rebuilt || rb.constraints != b.Constraints)
        {
            body.AllowedMotion = ToMotionAxes(rb.constraints);
            b.Constraints = rb.constraints;
        }
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>World centre, rotation and full size (box) or diameter (sphere) of a collider.</summary>
    private static void Pose(ShapeEntry s, out Vector3 center, out Quaternion rotation, out Vector3 size)
    {
        var t = s.Transform;
        var c = s.Collider;
        center = t.TransformPoint(c.center);
        rotation = t.rotation;
        var scale = JitterMath.Abs(t.lossyScale);
        size = c switch
        {
            BoxCollider box => Vector3.Max(JitterMath.Abs(box.size) * scale, new Vector3(1e-3f)),
            SphereCollider sphere => new Vector3(MathF.Max(MathF.Abs(sphere.radius) * JitterMath.MaxAbs(scale), 1e-3f)),
            // Radius in X (and Z), overall height in Y.
            CapsuleCollider capsule => Vector3.Max(new Vector3(MathF.Abs(capsule.radius) * MathF.Max(scale.X, scale.Z),
                MathF.Abs(capsule.height) * scale.Y, MathF.Abs(capsule.radius) * MathF.Max(scale.X, scale.Z)), new Vector3(1e-3f)),
            _ => new Vector3(1e-3f),
        };
    }

    private static RigidBodyShape MakeShape(Collider c, Vector3 size) => c switch
    {
        SphereCollider => new SphereShape(size.X),
        CapsuleCollider => new CapsuleShape(size.X, MathF.Max(size.Y - 2f * size.X, 1e-3f)),
        _ => new BoxShape(size.ToJ()),
    };

    private BodyEntry? ResolveOwner(ShapeEntry s)
    {
        for (var t = s.Transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && bodies.TryGetValue(rb, out var b) && b.Registered) return b;
        }
        return null;
    }

    private void MarkShapeDirty(ShapeEntry s)
    {
        anyDirty = true;
        if (s.Dirty) return;
        s.Dirty = true;
        dirtyShapes.Add(s);
    }

    private void MarkBodyDirty(BodyEntry b)
    {
        anyDirty = true;
        if (b.Dirty) return;
        b.Dirty = true;
        dirtyBodies.Add(b);
    }

    // ---- notifications from the components ----

    internal void ShapeActivated(Collider c)
    {
        if (!shapes.TryGetValue(c, out var s)) shapes[c] = s = new ShapeEntry(c);
        s.Registered = true;
        MarkShapeDirty(s);
    }

    internal void ShapeDeactivated(Collider c)
    {
        if (!shapes.TryGetValue(c, out var s)) return;
        s.Registered = false;
        // At once: a ray cast or a contact delivered right after must not see it.
        Detach(s);
        if (c.IsDestroyed && !s.Dirty) shapes.Remove(c);
    }

    internal void ShapeChanged(Collider c)
    {
        if (shapes.TryGetValue(c, out var s) && s.Registered) MarkShapeDirty(s);
    }

    internal void BodyActivated(Rigidbody rb)
    {
        if (!bodies.TryGetValue(rb, out var b)) bodies[rb] = b = new BodyEntry(rb);
        b.Registered = true;
        MarkBodyDirty(b);
        // Shapes under it that were static (or on another body) now move with it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
            if (shapes.TryGetValue(c, out var s) && s.Registered) MarkShapeDirty(s);
    }

    internal void BodyDeactivated(Rigidbody rb)
    {
        if (!bodies.TryGetValue(rb, out var b)) return;
        b.Registered = false;
        RemoveBody(b);
        if (rb.IsDestroyed) bodies.Remove(rb);
    }

    internal void BodyChanged(Rigidbody rb)
    {
        // Constraints are read each step; a change should also apply to ray casts and queries before it.
        if (Body(rb) is { } b) ApplySettings(b, rebuilt: false);
    }

    private BodyEntry? Body(Rigidbody rb)
    {
        Flush();
        return bodies.TryGetValue(rb, out var b) && b.Body != null ? b : null;
    }

    internal Vector3 GetVelocity(Rigidbody rb) => Body(rb)?.Body!.Velocity.ToV() ?? Vector3.Zero;

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        if (Body(rb) is { } b && b.Body!.MotionType != MotionType.Static) b.Body.Velocity = v.ToJ();
    }

    internal Vector3 GetAngularVelocity(Rigidbody rb) => Body(rb)?.Body!.AngularVelocity.ToV() ?? Vector3.Zero;

    internal void SetAngularVelocity(Rigidbody rb, Vector3 v)
    {
        if (Body(rb) is { } b && b.Body!.MotionType != MotionType.Static) b.Body.AngularVelocity = v.ToJ();
    }

    internal void AddForce(Rigidbody rb, Vector3 f, Vector3? at)
    {
        if (Body(rb) is not { } b) return;
        b.Force += f;
        if (at is { } p) b.Torque += Vector3.Cross(p - b.Body!.Position.ToV(), f);
    }

    internal void AddTorque(Rigidbody rb, Vector3 t)
    {
        if (Body(rb) is { } b) b.Torque += t;
    }

    internal Vector3 GetPointVelocity(Rigidbody rb, Vector3 p)
    {
        if (Body(rb) is not { } b) return Vector3.Zero;
        var body = b.Body!;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), p - body.Position.ToV());
    }

    internal void SyncFromTransform(Rigidbody rb)
    {
        if (Body(rb) is { } b) Teleport(b);
    }

    internal bool GetPose(Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        if (Body(rb) is { } b)
        {
            SyncBody(b);
            position = b.CurPosition;
            rotation = b.CurRotation;
            return true;
        }
        position = rb.transform.position;
        rotation = rb.transform.rotation;
        return false;
    }

    internal Vector3 GetCenterOfMass(Rigidbody rb)
    {
        if (Body(rb) is { } b) { SyncBody(b); return b.Body!.Position.ToV(); }
        return rb.transform.TransformPoint(rb.centerOfMass);
    }

    /// <summary>Refuses contacts of trigger shapes, so bodies pass through them; the overlaps are found after the step.</summary>
    private sealed class NoContactFilter : IBroadPhaseFilter
    {
        // Written between steps only; read (possibly from worker threads) during a step.
        private readonly HashSet<ulong> ids = new();

        public void Add(ulong id) => ids.Add(id);
        public void Remove(ulong id) => ids.Remove(id);
        public void Clear() => ids.Clear();

        // Two bodies that the solver cannot move (scenery, traffic) meet for nothing: a busy street would make
        // contacts between every car and the road each step.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape ra && proxyB is RigidBodyShape rb && ra.RigidBody.MotionType != MotionType.Dynamic && rb.RigidBody.MotionType != MotionType.Dynamic)
            && !(proxyA is Shape a && ids.Contains(a.ShapeId)) && !(proxyB is Shape b && ids.Contains(b.ShapeId))
            && !IsMoverAgainstBody(proxyA, proxyB) && !IsMoverAgainstBody(proxyB, proxyA);
    }
}

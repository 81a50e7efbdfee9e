// Collision shapes, rigid bodies and contacts as the game sees them.
// The physics service (PhysicsWorld) keeps the simulation in step with these components.
using System.Numerics;

namespace Velmo.Platform.Physics;

public abstract class Collider : Component
{
    private bool isTriggerFlag;
    /// <summary>A trigger reports overlaps and never pushes bodies.</summary>
    public bool isTrigger { get => isTriggerFlag; set { isTriggerFlag = value; PhysicsWorld.Running?.ShapeChanged(this); } }
    public Vector3 center;
    /// <summary>The rigid body this shape moves with, on its own object or a parent.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponent<Rigidbody>() ?? FindParentBody();

    private Rigidbody? FindParentBody()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    internal override void EngineActivated() => PhysicsWorld.Running?.ShapeActivated(this);
    internal override void EngineDeactivated() => PhysicsWorld.Running?.ShapeDeactivated(this);
    internal override void EngineDestroyed() => PhysicsWorld.Running?.ShapeDeactivated(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;
    /// <summary>Full extents in the object's local space (scaled by the transform).</summary>
    public Vector3 size { get => sizeValue; set { sizeValue = value; PhysicsWorld.Running?.ShapeChanged(this); } }
}

public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;
    public float radius { get => radiusValue; set { radiusValue = value; PhysicsWorld.Running?.ShapeChanged(this); } }
}

/// <summary>Upright along the object's Y: a cylinder of <see cref="height"/> overall with rounded ends. Posts,
/// trunks and poles are round so that a car glances off them instead of catching on a corner.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    public float radius { get => radiusValue; set { radiusValue = value; PhysicsWorld.Running?.ShapeChanged(this); } }
    public float height { get => heightValue; set { heightValue = value; PhysicsWorld.Running?.ShapeChanged(this); } }
}

/// <summary>A 2D shape on a user-interface object; only its enabled flag matters to the game.</summary>
public sealed class Collider2D : Component { }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1, FreezePositionY = 1 << 2, FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4, FreezeRotationY = 1 << 5, FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>Linear damping per second (fraction of speed lost each second, independent of the step rate).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>The point the body turns about, in the object's local space; the origin unless set.</summary>
    public Vector3 centerOfMass;
    /// <summary>Shows the body between physics steps where it is at the frame's time, so a 60 Hz view of
    /// the 50 Hz simulation moves smoothly. Off by default; the transform then holds the last step's pose.</summary>
    public bool interpolate;
    private RigidbodyConstraints constraintsValue;

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; PhysicsWorld.Running?.BodyChanged(this); }
    }

    public Vector3 velocity
    {
        get => PhysicsWorld.Running?.GetVelocity(this) ?? Vector3.Zero;
        set => PhysicsWorld.Running?.SetVelocity(this, value);
    }

    public Vector3 angularVelocity
    {
        get => PhysicsWorld.Running?.GetAngularVelocity(this) ?? Vector3.Zero;
        set => PhysicsWorld.Running?.SetAngularVelocity(this, value);
    }

    /// <summary>The pose of the transform as of the last physics step (or the last teleport).</summary>
    public Vector3 position => PhysicsWorld.Running is { } w && w.GetPose(this, out var p, out _) ? p : transform.position;
    public Quaternion rotation => PhysicsWorld.Running is { } w && w.GetPose(this, out _, out var r) ? r : transform.rotation;
    public Vector3 worldCenterOfMass => PhysicsWorld.Running?.GetCenterOfMass(this) ?? transform.TransformPoint(centerOfMass);

    public void AddForce(Vector3 force) => PhysicsWorld.Running?.AddForce(this, force, null);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => PhysicsWorld.Running?.AddForce(this, force, worldPoint);
    public void AddTorque(Vector3 torque) => PhysicsWorld.Running?.AddTorque(this, torque);
    public Vector3 GetPointVelocity(Vector3 worldPoint) => PhysicsWorld.Running?.GetPointVelocity(this, worldPoint) ?? Vector3.Zero;
    /// <summary>Moves the body to the transform's pose (after a teleport by a script or a spawner).</summary>
    public void SyncFromTransform() => PhysicsWorld.Running?.SyncFromTransform(this);

    internal override void EngineActivated() => PhysicsWorld.Running?.BodyActivated(this);
    internal override void EngineDeactivated() => PhysicsWorld.Running?.BodyDeactivated(this);
    internal override void EngineDestroyed() => PhysicsWorld.Running?.BodyDeactivated(this);
}

/// <summary>
/// A touch, as a collision-enter handler is told it. NOTE: the physics reuses one for every
/// delivery, so that a bump allocates nothing: a handler that keeps it past its return keeps
/// the next touch's values; copy what is needed instead.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 relativeVelocity) => Set(collider, point, relativeVelocity);

    internal Collision Set(Collider collider, Vector3 point, Vector3 relativeVelocity)
    {
        this.collider = collider; contactPoint = point; this.relativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>The other shape.</summary>
    public Collider collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 contactPoint { get; private set; }
    public Vector3 relativeVelocity { get; private set; }
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Transform transform => collider.transform;
}

public static class Physics
{
    public static Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>The nearest shape within <paramref name="maxDistance"/> along the ray, skipping the ignore-raycast layer.
    /// Trigger volumes count as hits. A ray that starts inside a shape hits it at distance 0, so a caster
    /// names its own object as <paramref name="ignore"/> (its children's shapes are skipped too).
    /// Shapes are where their transforms were at this frame's physics phase (see <see cref="SyncTransforms"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, GameObject? ignore = null)
    {
        hit = default;
        var world = PhysicsWorld.Running;
        return world != null && world.Raycast(origin, direction, out hit, maxDistance, ignore);
    }

    /// <summary>As above; with <paramref name="hitTriggers"/> false, trigger volumes are passed through (a wheel's ground probe).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, GameObject? ignore, bool hitTriggers)
    {
        hit = default;
        var world = PhysicsWorld.Running;
        return world != null && world.Raycast(origin, direction, out hit, maxDistance, ignore, hitTriggers);
    }

    /// <summary>A wheel's ray: solid shapes only, and none that a script moves (a wheel never rides up onto traffic).</summary>
    internal static bool GroundRay(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, GameObject? ignore)
    {
        hit = default;
        var world = PhysicsWorld.Running;
        return world != null && world.Raycast(origin, direction, out hit, maxDistance, ignore, hitTriggers: false, hitMovers: false);
    }

    /// <summary>Shapes follow moved transforms once a frame and at each physics step; this does it now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Running?.SyncTransforms();
}

// What the physics service keeps for one collider: the Jitter2 shape that stands for it and
// where that shape came from, so that movement and changes can be noticed cheaply.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Velmo.Platform.Physics;

internal sealed class ShapeEntry
{
    private static int nextId;

    public ShapeEntry(Collider collider)
    {
        Collider = collider;
        Transform = collider.transform;
        Id = NextId();
    }

    /// <summary>Ids for shapes and bodies from one sequence, so that neither stands for the other in a contact key.</summary>
    public static int NextId() => Interlocked.Increment(ref nextId);

    public readonly int Id;
    public readonly Collider Collider;
    public readonly Transform Transform;

    /// <summary>The collider is active and enabled and wants to take part.</summary>
    public bool Registered;
    /// <summary>Waiting to be rebuilt at the next flush.</summary>
    public bool Dirty;
    public bool IsTrigger;

    /// <summary>The rigid body that carries this shape; null for a static shape.</summary>
    public BodyEntry? Owner;
    /// <summary>A static shape's own Jitter2 body.</summary>
    public RigidBody? StaticBody;
    public RigidBodyShape? Shape;
    public int StaticIndex = -1;

    // The pose and size the shape was built from, to notice movement and resizing.
    public int Version;
    // A shape without a body that a script moves (traffic): where it was last synced, and when.
    public Vector3 SyncedCenter;
    public double SyncedAt = -1;
    public bool Mover;
    /// <summary>A mover's speed over its last move: kept here, not on its body, which the solver never pairs with a moving one.</summary>
    public Vector3 MoverVelocity;
    public Vector3 Center;
    public Vector3 Size;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Still taking part: checked before every delivery, since a handler may have disabled it.</summary>
    public bool Live => Shape != null && Registered && Collider.isActiveAndEnabled;
}

// What the physics service keeps for one Rigidbody: its Jitter2 body, the shapes it carries
// and the poses of the last two steps (for interpolation).
using System.Numerics;
using Jitter2.Dynamics;

namespace Velmo.Platform.Physics;

internal sealed class BodyEntry
{
    public BodyEntry(Rigidbody rb)
    {
        Rb = rb;
        Transform = rb.transform;
    }

    public readonly int Id = ShapeEntry.NextId();
    public readonly Rigidbody Rb;
    public readonly Transform Transform;
    public RigidBody? Body;
    public readonly List<ShapeEntry> Shapes = new();
    public bool Registered;
    public bool Dirty;

    /// <summary>Transform version after our last write or sync; any other value means a script moved it.</summary>
    public int Version;
    /// <summary>Offset from the transform's origin to the centre of mass, in the body's frame (world units).</summary>
    public Vector3 ComOffset;

    public Vector3 PrevPosition, CurPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;

    public Vector3 Force, Torque;

    // Settings as last applied, so that changed fields are noticed each step.
    public float Mass;
    public bool Kinematic;
    public bool Gravity;
    public RigidbodyConstraints Constraints;
    public Vector3 CenterOfMass;
}

// The physics service. Placeholder until the simulation lands: it keeps the calls in one place.
using System.Numerics;

namespace Velmo.Platform;

public sealed partial class PhysicsWorld : IPhysicsService
{
    public static PhysicsWorld? Current { get; private set; }

    public PhysicsWorld() => Current = this;

    public void Dispose() { if (Current == this) Current = null; }

    public void Simulate(float step) { }
    public void DeliverContacts() { }

    internal void ShapeActivated(Collider c) { }
    internal void ShapeDeactivated(Collider c) { }
    internal void ShapeChanged(Collider c) { }
    internal void BodyActivated(Rigidbody rb) { }
    internal void BodyDeactivated(Rigidbody rb) { }
    internal void BodyChanged(Rigidbody rb) { }
    internal Vector3 GetVelocity(Rigidbody rb) => Vector3.Zero;
    internal void SetVelocity(Rigidbody rb, Vector3 v) { }
    internal Vector3 GetAngularVelocity(Rigidbody rb) => Vector3.Zero;
    internal void SetAngularVelocity(Rigidbody rb, Vector3 v) { }
    internal void AddForce(Rigidbody rb, Vector3 f, Vector3? at) { }
    internal void AddTorque(Rigidbody rb, Vector3 t) { }
    internal Vector3 GetPointVelocity(Rigidbody rb, Vector3 p) => Vector3.Zero;
    internal void SyncFromTransform(Rigidbody rb) { }
    internal bool Raycast(Vector3 origin, Vector3 dir, out RaycastHit hit, float max, GameObject? ignore) { hit = default; return false; }
}

// Small scenes for the physics tests: boxes, spheres and a component that writes down the
// contacts it is told about.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Tests.Platform;

/// <summary>
/// Works on the current Runtime, so it can be used only while a test's host is running.
/// </summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// Adds no Rigidbody, so the box is a static shape until Body is called on it. The size goes to
    /// the collider and leaves the transform's scale alone.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go;
    }

    /// <summary>
    /// The centre is at -0.5 with a thickness of 1, which puts the top face at y = 0.
    /// </summary>
    public static GameObject Ground(float size = 60f) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static Rigidbody Body(GameObject go, float mass = 1f, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    public static ContactLog Log(GameObject go) => go.AddComponent<ContactLog>();

    public static PhysicsWorld World => Runtime.Current.Services.Physics.World!;
}

/// <summary>Writes down each contact step it receives, with the other shape's object and the physics step.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string Kind, string Other, int Step)> Events = new();

    /// <summary>
    /// Read as the message arrives, so events handed out after the same step share a number and can
    /// be compared between objects.
    /// </summary>
    private static int Step => PhysicsFixtures.World.StepCount;

    protected override void OnTriggerEnter(Collider other) => Events.Add(("enter", other.name, Step));
    protected override void OnTriggerStay(Collider other) => Events.Add(("stay", other.name, Step));
    protected override void OnCollisionEnter(Collision collision) => Events.Add(("collision", collision.collider.name, Step));

    /// <summary>
    /// Builds a new list, so a result taken earlier does not grow; call it again after more steps.
    /// </summary>
    public List<(string Kind, string Other, int Step)> Of(string kind) => Events.Where(e => e.Kind == kind).ToList();
}

// Contacts that a test makes happen, delivered in the physics phase of the frame exactly where
// the physics service delivers its own (after the simulation step), one handler at a time.
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Physics;

namespace Velmo.Tests.Play.Support;

public sealed class ScriptedContacts : IPhysicsService
{
    private readonly IPhysicsService inner;
    private readonly List<Action> next = new();

    private ScriptedContacts(IPhysicsService inner) => this.inner = inner;

    public static ScriptedContacts Install(HeadlessHost host)
    {
        var services = host.Runtime.Services;
        if (services.Physics is ScriptedContacts s) return s;
        var c = new ScriptedContacts(services.Physics);
        services.Physics = c;
        return c;
    }

    /// <summary>Physics steps taken so far.</summary>
    public int Steps { get; private set; }

    /// <summary>In the next physics step, <paramref name="mover"/>'s shape enters <paramref name="trigger"/>.</summary>
    public void Enter(GameObject mover, GameObject trigger) => next.Add(() =>
    {
        var a = mover.GetComponent<Collider>();
        var b = trigger.GetComponent<Collider>();
        // Live state, as the physics delivers it: a shape switched off by an earlier handler is not reported.
        if (a == null || b == null || !a.isActiveAndEnabled || !b.isActiveAndEnabled) return;
        Deliver(b, c => c.RunTriggerEnter(a));
        if (a.isActiveAndEnabled && b.isActiveAndEnabled) Deliver(a, c => c.RunTriggerEnter(b));
    });

    public void Stay(GameObject mover, GameObject trigger) => next.Add(() =>
    {
        var a = mover.GetComponent<Collider>()!;
        var b = trigger.GetComponent<Collider>()!;
        Deliver(b, c => c.RunTriggerStay(a));
        Deliver(a, c => c.RunTriggerStay(b));
    });

    public void Collide(GameObject a, GameObject b) => next.Add(() =>
    {
        var ca = a.GetComponent<Collider>()!;
        var cb = b.GetComponent<Collider>()!;
        Deliver(ca, c => c.RunCollisionEnter(new Collision(cb, a.transform.position, System.Numerics.Vector3.Zero)));
        Deliver(cb, c => c.RunCollisionEnter(new Collision(ca, b.transform.position, System.Numerics.Vector3.Zero)));
    });

    /// <summary>To the started, active components of the shape's object, one handler at a time.</summary>
    private static void Deliver(Collider shape, Action<Component> step)
    {
        foreach (var c in shape.gameObject.Components.ToArray())
        {
            if (!c.isActiveAndEnabled || !c.Started) continue;
            try { step(c); }
            catch (Exception e) { Runtime.ReportFailure(c, "contact", e); }
        }
    }

    public void Simulate(float step)
    {
        Steps++;
        inner.Simulate(step);
    }

    public void DeliverContacts()
    {
        inner.DeliverContacts();
        if (next.Count == 0) return;
        var batch = next.ToArray();
        next.Clear();
        foreach (var deliver in batch) deliver();
    }

    public bool Pending => next.Count > 0;

    public PhysicsWorld? World => inner.World;

    public void ComponentAdded(Component c) => inner.ComponentAdded(c);
    public void ComponentRemoved(Component c) => inner.ComponentRemoved(c);
    public void SceneUnloaded() { next.Clear(); inner.SceneUnloaded(); }
    public void Dispose() => inner.Dispose();
}

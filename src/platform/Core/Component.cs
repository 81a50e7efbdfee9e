// Base class of everything attached to a scene object.
//
// Lifecycle of a component, as the runtime drives it (see Runtime for the order of a frame):
//   Awake      wake: once, at the first fixed point at which its object is active
//   OnEnable   activation: every time the object becomes active (and the component is enabled)
//   Start      once, before the first Update, at a fixed point while active and enabled
//   FixedUpdate, OnTriggerEnter/Stay, OnCollisionEnter  in the physics phase
//   Update, LateUpdate, OnGUI  while active and enabled
//   OnDisable  at once when the object is deactivated or the component disabled
//   OnDestroy  at once when the object is removed or its scene unloaded
// Delayed calls (Invoke) and routines (StartCoroutine) run on game time and die with the component.
using System.Collections;
using System.Reflection;

using Velmo.Platform.Physics;

namespace Velmo.Platform;

public abstract class Component
{
    private bool enabledFlag = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsDestroyed { get; private set; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnableDelivered;
    internal bool QueuedForActivation;
    internal bool QueuedForStart;
    internal int Order;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!gameObject.activeInHierarchy) return;
            if (value) ObjectActivated();
            else DeliverDisable();
        }
    }

    /// <summary>Active in the hierarchy and enabled: frame steps run.</summary>
    public bool isActiveAndEnabled => !IsDestroyed && enabledFlag && gameObject.activeInHierarchy;

    internal void Bind(GameObject owner) => gameObject = owner;

    // ---- steps, overridden by game components ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // ---- engine hooks for platform components (colliders, renderers, audio) ----
    /// <summary>Runs at once when the component is added to an object, active or not.</summary>
    internal virtual void EngineAttached() { }
    /// <summary>Runs at once when the component becomes active and enabled.</summary>
    internal virtual void EngineActivated() { }
    internal virtual void EngineDeactivated() { }
    internal virtual void EngineDestroyed() { }

    internal void ObjectActivated()
    {
        if (IsDestroyed) return;
        if (enabledFlag) EngineActivated();
        Runtime.Current.QueueActivation(this);
    }

    internal void ObjectDeactivated()
    {
        if (IsDestroyed) return;
        if (enabledFlag) DeliverDisable();
    }

    private void DeliverDisable()
    {
        EngineDeactivated();
        if (EnableDelivered)
        {
            EnableDelivered = false;
            Runtime.Current.Guard(this, "OnDisable", static c => c.OnDisable());
        }
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Runtime.Current.Guard(this, "OnDestroy", static c => c.OnDestroy());
        EngineDestroyed();
        Runtime.Current.ComponentDestroyed(this);
    }

    // Called by the runtime only.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnGUI() => OnGUI();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunCollisionEnter(Collision c) => OnCollisionEnter(c);

    // ---- the familiar helpers ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Runs the named parameterless operation of this component once, after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = FindOperation(GetType(), methodName);
        Runtime.Current.Scheduler.Schedule(this, method, delay);
    }

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        bool wasActive = c.isActiveAndEnabled;
        if (wasActive) c.DeliverDisable();
        c.MarkDestroyed();
        c.gameObject.RemoveComponent(c);
    }

    public static GameObject? Instantiate(ResourceTemplate? template) => template?.Create();

    private static readonly Dictionary<(Type, string), MethodInfo> OperationCache = new();

    private static MethodInfo FindOperation(Type type, string name)
    {
        lock (OperationCache)
        {
            if (OperationCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null; t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) break;
            }
            if (m == null) throw new MissingMethodException(type.Name, name);
            OperationCache[(type, name)] = m;
            return m;
        }
    }

    public override string ToString() => $"{GetType().Name} on {(gameObject?.name ?? "?")}";
}

/// <summary>
/// A started routine, as its starter sees it: a value, so that starting one allocates nothing. The
/// routine ends when its enumerator ends or its component is removed.
/// </summary>
public readonly struct Coroutine
{
    private readonly RoutineSlot? slot;
    private readonly int generation;

    internal Coroutine(RoutineSlot slot) { this.slot = slot; generation = slot.Generation; }

    /// <summary>Finished, failed or dropped with its component.</summary>
    public bool IsDone => slot == null || slot.Generation != generation || slot.IsDone;
}

/// <summary>Yielded from a routine: resume in the first frame after this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

// A scene object: name, tag, active flag, a transform and its components.
// Activation is immediate for queries (activeInHierarchy, Find) and for engine services
// (colliders, renderers); the wake and activation steps of game components run at the
// runtime's next fixed point, so a scene builder can fill fields after AddComponent.
namespace Velmo.Platform;

public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool selfActive = true;

    public string name;
    public string tag = "Untagged";
    /// <summary>Ray casts skip objects on <see cref="Layers.IgnoreRaycast"/>.</summary>
    public int layer;
    /// <summary>Static scenery may be merged by the renderer; it must not move after the scene is built.</summary>
    public bool isStatic;

    public Transform transform { get; }
    public bool activeInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;
    internal int CreationOrder { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        var runtime = Runtime.Current;
        CreationOrder = runtime.NextCreationOrder();
        runtime.RegisterObject(this);
        if (parent != null) transform.SetParent(parent);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public bool activeSelf => selfActive;

    public void SetActive(bool value)
    {
        if (IsDestroyed || selfActive == value) return;
        selfActive = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to {c.gameObject.name}");
        c.Bind(this);
        components.Add(c);
        Runtime.Current.ComponentAdded(c);
        c.EngineAttached();
        if (activeInHierarchy) c.ObjectActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public bool CompareTag(string t) => tag == t;

    internal void ParentChanged() => RefreshActiveInHierarchy();

    private bool ComputeActiveInHierarchy() =>
        !IsDestroyed && selfActive && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);

    private void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            // Copy: a component's activation hook may add components.
            var copy = Copy(components, out int n);
            for (int i = 0; i < n; i++)
            {
                if (now) copy[i].ObjectActivated();
                else copy[i].ObjectDeactivated();
            }
            Return(copy, n);
        }
        var kids = Copy(transform.ChildList, out int k);
        for (int i = 0; i < k; i++) kids[i].gameObject.RefreshActiveInHierarchy();
        Return(kids, k);
    }

    // Copies to walk while hooks change the lists, from a pool: showing, hiding or destroying an
    // object in the middle of a drive (a gate, the result panel) allocates nothing.
    private static T[] Copy<T>(List<T> list, out int n)
    {
        n = list.Count;
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(n, 1));
        list.CopyTo(a);
        return a;
    }

    private static void Return<T>(T[] a, int n)
    {
        Array.Clear(a, 0, n);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        var kids = Copy(transform.ChildList, out int k);
        for (int i = 0; i < k; i++) kids[i].gameObject.MarkDestroyed();
        Return(kids, k);
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            var active = Copy(components, out int a);
            for (int i = 0; i < a; i++) active[i].ObjectDeactivated();
            Return(active, a);
        }
        IsDestroyed = true;
        var copy = Copy(components, out int n);
        for (int i = 0; i < n; i++) copy[i].MarkDestroyed();
        Return(copy, n);
        Runtime.Current.ObjectDestroyed(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ---- Scene queries (the familiar static API) ----

    /// <summary>Finds an active object by name, or by a path from a root object such as "HudCanvas/CoinsPannel/Coins".</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath, includeInactive: false);

    /// <summary>The first active object with this tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static void Destroy(GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            obj.transform.SetParent(null);
            obj.MarkDestroyed();
        }
    }

    public override string ToString() => $"GameObject({name})";
}

public static class GameObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been removed from the scene.</summary>
    public static bool Exists(this GameObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;
}

public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
}

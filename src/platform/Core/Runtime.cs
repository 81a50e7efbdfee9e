// The scene runtime: owns the objects and components of the loaded scene and runs one frame.
//
// The order of one frame (Runtime.Step), written down here and nowhere else:
//   1. Fixed point: wake (once) and activation steps of objects created or activated since the
//      last fixed point, then start steps of components that have not started. Repeats until
//      nothing new is pending, so objects shown by a wake or start step join the same frame.
//   2. Physics: while the accumulated scaled time covers a fixed step (0.02 s of game time):
//      physics steps (FixedUpdate, with Time.deltaTime = 0.02), simulate, deliver contacts
//      (trigger enter, trigger stay, collision enter). Then, once a frame, shapes follow
//      transforms that scripts moved and interpolated bodies are placed at the frame's time.
//   3. Input for this frame: the host's snapshot, then pointer events to the retained UI
//      (click handlers run here).
//   4. Frame steps (Update).
//   5. Due delayed calls, then routines whose waits have elapsed, in scaled game time.
//   6. Late frame steps (LateUpdate).
//   7. Draw: the 3D scene, then the retained UI, then the immediate-mode GUI passes
//      (a layout event, one event per pointer change, a repaint event), then the canvases that
//      lie over the GUI (full-screen ads). Headless hosts run the GUI passes too, into a
//      recording backend.
//   8. A requested scene load happens here: every object and component is dropped (native
//      resources released), the new scene is built and its wake and activation steps run.
// Objects and components added during a step join the step lists at the next fixed point, so
// nothing changes under a loop that walks them.
namespace Velmo.Platform;

public sealed class Runtime
{
    private static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running.");
    public static bool HasCurrent => current != null;

    private readonly List<GameObject> objects = new();
    private readonly List<GameObject> roots = new();
    private readonly List<Component> all = new();
    private readonly List<Component> pendingActivation = new();
    private readonly StepList updates = new("Update");
    private readonly StepList lateUpdates = new("LateUpdate");
    private readonly StepList fixedUpdates = new("FixedUpdate");
    private readonly StepList guis = new("OnGUI");
    private readonly List<Component> pendingStepJoin = new();
    private readonly List<Component> pendingStart = new();
    private bool unloading;
    private bool firstFrameAfterLoad;
    private int creationCounter;
    private double physicsAccumulator;
    private bool inLoad;

    internal Scheduler Scheduler { get; } = new();
    public RuntimeServices Services { get; }
    public SceneManagerState Scenes { get; } = new();

    /// <summary>Set by hosts whose frames follow the wall clock (the window); caps the frame after a load.</summary>
    public bool RealTime { get; set; }

    /// <summary>Frame phases, in the order they ran in the last frame; a test pins the order.</summary>
    public List<string>? PhaseTrace { get; set; }

    public Runtime(RuntimeServices services)
    {
        Services = services;
        current = this;
        Time.ResetClock();
    }

    /// <summary>Stops this runtime: drops the scene and releases the services.</summary>
    public void Shutdown()
    {
        if (current != this) return;
        UnloadScene();
        Services.Dispose();
        current = null;
    }

    public IReadOnlyList<GameObject> Objects => objects;
    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Component> AllComponents => all;

    internal int NextCreationOrder() => creationCounter++;

    internal void RegisterObject(GameObject go)
    {
        objects.Add(go);
        roots.Add(go);
    }

    internal void RootAdded(GameObject go) { if (!go.IsDestroyed && !roots.Contains(go)) roots.Add(go); }
    internal void RootRemoved(GameObject go) => roots.Remove(go);

    internal void ObjectDestroyed(GameObject go)
    {
        if (unloading) return;
        objects.Remove(go);
        roots.Remove(go);
    }

    internal void ComponentAdded(Component c)
    {
        c.Order = creationCounter++;
        all.Add(c);
        pendingStepJoin.Add(c);
        pendingStart.Add(c);
        Services.ComponentAdded(c);
    }

    internal void ComponentDestroyed(Component c)
    {
        if (!unloading) all.Remove(c);
        Services.ComponentRemoved(c);
    }

    /// <summary>The live component list, for engine services that walk it without allocating. Do not modify.</summary>
    internal List<Component> ComponentList => all;

    internal void QueueActivation(Component c)
    {
        if (c.QueuedForActivation) return;
        c.QueuedForActivation = true;
        pendingActivation.Add(c);
    }

    /// <summary>Runs one step of one component; an exception is logged and goes no further.</summary>
    internal void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportFailure(c, step, e); }
    }

    internal static void ReportFailure(Component c, string step, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        var what = $"{step} of {c.GetType().Name} on \"{c.gameObject?.name}\" failed: {inner.GetType().Name}: {inner.Message}";
        Debug.LogError($"{what}\n{inner.StackTrace}");
        StepFailed?.Invoke(what);
    }

    /// <summary>
    /// A component's step threw (already logged, and contained to that step). Scripted runs
    /// listen, since a run in which the game crashed has not succeeded.
    /// </summary>
    public static event Action<string>? StepFailed;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        // The frame after a load would otherwise carry the time the load took.
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, firstFrameAfterLoad && RealTime ? 1f / 30f : Time.MaximumDeltaTime);
        firstFrameAfterLoad = false;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        float scaled = unscaledDelta * Time.timeScale;
        Time.GameTime += scaled;

        Phase("fixed point");
        FixedPoint(runStarts: true);

        Phase("physics");
        physicsAccumulator += scaled;
        Time.deltaTime = Time.FixedStep;
        int guard = 0;
        while (physicsAccumulator >= Time.FixedStep && guard++ < 10)
        {
            physicsAccumulator -= Time.FixedStep;
            fixedUpdates.Run();
            Services.Physics.Simulate(Time.FixedStep);
            Services.Physics.DeliverContacts();
        }
        if (guard >= 10) physicsAccumulator = 0;
        Services.Physics.EndPhysicsPhase((float)(physicsAccumulator / Time.FixedStep));
        Time.deltaTime = scaled;

        Phase("input");
        Services.Input.BeginFrame();
        Services.Ui.ProcessInput();

        Phase("update");
        updates.Run();

        Phase("delayed calls");
        Scheduler.RunDue(this);

        Phase("late update");
        lateUpdates.Run();

        Phase("draw");
        Services.Renderer.Draw(this);
        Services.Ui.Draw();
        Services.Gui.RunPasses(guis.Items);
        Services.Ui.DrawOverlay();
        Services.Audio.Update(unscaledDelta);

        Phase("scene load");
        if (Scenes.Requested is { } request && !inLoad)
        {
            Scenes.Requested = null;
            LoadNow(request);
        }
    }

    private void Phase(string name) => PhaseTrace?.Add(name);

    /// <summary>Wake, activation and start steps of everything pending; repeats until settled.</summary>
    internal void FixedPoint(bool runStarts)
    {
        for (int round = 0; round < 64; round++)
        {
            JoinStepLists();
            bool any = false;
            while (pendingActivation.Count > 0)
            {
                any = true;
                var batch = pendingActivation.ToArray();
                pendingActivation.Clear();
                foreach (var c in batch)
                {
                    c.QueuedForActivation = false;
                    if (c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
                    if (!c.Awoken)
                    {
                        c.Awoken = true;
                        Guard(c, "Awake", c.RunAwake);
                    }
                    if (c.enabled && !c.EnableDelivered && c.gameObject.activeInHierarchy && !c.IsDestroyed)
                    {
                        c.EnableDelivered = true;
                        Guard(c, "OnEnable", c.RunOnEnable);
                    }
                }
            }
            JoinStepLists();
            if (runStarts && pendingStart.Count > 0)
            {
                // Index loop: a start step may add components, which join the end of the list.
                for (int i = 0; i < pendingStart.Count; i++)
                {
                    var c = pendingStart[i];
                    if (c.Started || c.IsDestroyed || !c.Awoken || !c.isActiveAndEnabled) continue;
                    c.Started = true;
                    any = true;
                    Guard(c, "Start", c.RunStart);
                }
                pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
            }
            if (!any && pendingActivation.Count == 0) return;
        }
        Debug.LogError("Wake and start steps kept activating new objects; gave up after 64 rounds.");
    }

    private void JoinStepLists()
    {
        if (pendingStepJoin.Count == 0) return;
        foreach (var c in pendingStepJoin)
        {
            updates.TryAdd(c);
            lateUpdates.TryAdd(c);
            fixedUpdates.TryAdd(c);
            guis.TryAdd(c);
        }
        pendingStepJoin.Clear();
    }

    // ---- scenes ----

    internal void LoadNow(SceneRequest request)
    {
        var scene = SceneRegistry.Resolve(request);
        // A request made by the scene being replaced must not fire after this load.
        Scenes.Requested = null;
        inLoad = true;
        try
        {
            UnloadScene();
            Scenes.Active = scene;
            Debug.Log($"Loading scene \"{scene.Name}\" (build index {scene.BuildIndex})");
            scene.Build();
            FixedPoint(runStarts: false);
            SceneManager.RaiseSceneLoaded(new Scene(scene.BuildIndex, scene.Name));
        }
        finally { inLoad = false; firstFrameAfterLoad = true; }
    }

    private void UnloadScene()
    {
        unloading = true;
        try
        {
            foreach (var go in roots.ToArray()) go.MarkDestroyed();
            foreach (var go in objects.ToArray()) go.MarkDestroyed();
        }
        finally { unloading = false; }
        objects.Clear(); roots.Clear(); all.Clear();
        pendingActivation.Clear(); pendingStepJoin.Clear(); pendingStart.Clear();
        updates.Clear(); lateUpdates.Clear(); fixedUpdates.Clear(); guis.Clear();
        Scheduler.Clear();
        physicsAccumulator = 0;
        Services.SceneUnloaded();
    }

    // ---- queries ----

    internal GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/');
            foreach (var root in roots)
            {
                if (root.name != parts[0] || root.IsDestroyed) continue;
                if (!includeInactive && !root.activeInHierarchy) continue;
                var t = root.transform.Find(string.Join('/', parts.Skip(1)));
                if (t != null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
            }
            return null;
        }
        foreach (var go in objects)
            if (go.name == nameOrPath && (includeInactive || go.activeInHierarchy)) return go;
        return null;
    }

    /// <summary>Any object by path or name, active or not; what scripts and tests use.</summary>
    /// <summary>
    /// A fingerprint of the scene: every object's name, activity, position and rotation, in the
    /// order they were made. Two runs that went the same way end with the same digest.
    /// </summary>
    public ulong StateDigest()
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h = (h ^ v) * 1099511628211UL; }
        void MixFloat(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var c in all)
        {
            var o = c.gameObject;
            if (o == null || !seen.Add(o)) continue;
            foreach (char ch in o.name) Mix(ch);
            Mix(o.activeSelf ? 1UL : 0UL);
            var p = o.transform.position;
            var r = o.transform.rotation;
            MixFloat(p.X); MixFloat(p.Y); MixFloat(p.Z);
            MixFloat(r.X); MixFloat(r.Y); MixFloat(r.Z); MixFloat(r.W);
        }
        return h;
    }

    public GameObject? FindAny(string nameOrPath) => Find(nameOrPath, includeInactive: false) ?? Find(nameOrPath, includeInactive: true);

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in all.ToArray())
            if (c is T t && !c.IsDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) yield return t;
    }
}

/// <summary>Components that override one step, in the order they were added.</summary>
internal sealed class StepList
{
    private readonly string declared;
    private readonly List<Component> items = new();
    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    public StepList(string declared) => this.declared = declared;

    public IReadOnlyList<Component> Items => items;

    public void TryAdd(Component c)
    {
        // Each component joins once, at the fixed point after it was added.
        if (Overrides(c.GetType(), declared)) items.Add(c);
    }

    public void Clear() => items.Clear();

    public void Run()
    {
        bool removeDead = false;
        // Index loop: items only grow at fixed points, never during a run.
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed) { removeDead = true; continue; }
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try { Invoke(c); }
            catch (Exception e) { Runtime.ReportFailure(c, declared, e); }
        }
        if (removeDead) items.RemoveAll(x => x.IsDestroyed);
    }

    private void Invoke(Component c)
    {
        switch (declared)
        {
            case "Update": c.RunUpdate(); break;
            case "LateUpdate": c.RunLateUpdate(); break;
            case "FixedUpdate": c.RunFixedUpdate(); break;
            case "OnGUI": c.RunOnGUI(); break;
        }
    }

    public static bool Overrides(Type type, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, method), out var yes)) return yes;
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            yes = m != null && m.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = yes;
            return yes;
        }
    }
}

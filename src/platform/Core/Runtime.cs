// The scene runtime: owns the objects and components of the loaded scene and runs one frame.
// The order of one frame is the list Frame at the top of the class: Step walks it and does
// nothing else, so the list is both the documentation and the code that runs.
// Objects and components added during a step join the step lists when they start, at the next
// fixed point, so nothing changes under a loop that walks them.

namespace Velmo.Platform;

public sealed class Runtime
{
    /// <summary>One frame, in order.</summary>
    private static readonly FramePhase[] Frame =
    {
        // The clock: real and scaled time advance; the frame after a load is capped.
        new("clock", static r => r.AdvanceClock()),
        // Wake (once) and activation steps of objects created or activated since the last fixed
        // point, then start steps of components that have not started. Repeats until nothing new
        // is pending, so objects shown by a wake or start step join the same frame. Then what
        // asked to follow the settled scene (a walkable grid to be made on a worker).
        new("fixed point", static r => { r.FixedPoint(runStarts: true); r.RunSettled(); }),
        // While the accumulated scaled time covers a fixed step (0.02 s of game time): physics
        // steps (FixedUpdate, with Time.deltaTime = 0.02), simulate, deliver contacts (trigger
        // enter, trigger stay, collision enter). Then, once a frame, shapes follow transforms that
        // scripts moved and interpolated bodies are placed at the frame's time.
        new("physics", static r => r.RunPhysics()),
        // The host's input snapshot for this frame.
        new("input", static r => r.Services.Input.BeginFrame()),
        // Pointer events to the retained UI; click handlers run here, before the frame steps.
        new("ui input", static r => r.Services.Ui.ProcessInput()),
        // Frame steps (Update).
        new("update", static r => r.updates.Run()),
        // Due delayed calls, then routines whose waits have elapsed, in scaled game time.
        new("delayed calls", static r => r.Scheduler.RunDue(r)),
        // Late frame steps (LateUpdate).
        new("late update", static r => r.lateUpdates.Run()),
        // What the 3D scene will draw and where (world matrices, bounds, merging, the draw lists).
        new("draw prep", static r => r.Services.Renderer.Prepare(r)),
        // The host shows the frame drawn last. The window host holds it back until here, so that
        // the GL rasterises it while this frame's physics, scripts and draw preparation run;
        // headless, nothing.
        new("present", static r => r.PresentPrevious?.Invoke()),
        // The retained UI's cached parts that changed, drawn into their texture: after the present,
        // since the frame before reads that texture, and before the 3D scene.
        new("ui textures", static r => r.Services.Ui.RefreshTextures()),
        // The 3D scene.
        new("draw scene", static r => r.Services.Renderer.Draw(r)),
        // The retained UI.
        new("draw ui", static r => r.Services.Ui.Draw()),
        // The immediate-mode GUI passes: a layout event, one event per pointer change, a repaint
        // event. Headless hosts run them too, into a recording backend.
        new("gui passes", static r => r.Services.Gui.RunPasses(r.guis.Items)),
        // Canvases that lie over the GUI (full-screen ads).
        new("draw overlay", static r => r.Services.Ui.DrawOverlay()),
        // Sounds advance by the frame's real time, paused game or not.
        new("audio", static r => r.Services.Audio.Update(r.frameDelta)),
        // A requested scene load: every object and component is dropped (native resources
        // released), the new scene is built and its wake and activation steps run.
        new("scene load", static r => r.LoadRequested()),
    };

    /// <summary>The names of the frame's phases, in the order Step runs them.</summary>
    public static IReadOnlyList<string> FramePhases { get; } = Array.ConvertAll(Frame, p => p.Name);

    /// <summary>The profiler's section of each phase; the renderer marks its own parts (preparation, each camera).</summary>
    private static readonly ProfileSection[] PhaseSections = Array.ConvertAll(Frame, p => SectionOf(p.Name));

    internal static ProfileSection SectionOf(string phase) => phase switch
    {
        "physics" => ProfileSection.Physics,
        "draw scene" or "draw prep" => ProfileSection.DrawPrep,
        "draw ui" or "draw overlay" or "ui textures" => ProfileSection.RetainedUi,
        "gui passes" => ProfileSection.GuiPass,
        "present" => ProfileSection.FlushPresent,
        "clock" or "audio" or "scene load" => ProfileSection.Other,
        _ => ProfileSection.Scripts,
    };

    private static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running.");
    public static bool HasCurrent => current != null;
    /// <summary>The running runtime, or null; engine code reaches its services through it.</summary>
    internal static Runtime? Running => current;

    private readonly List<GameObject> objects = new();
    private readonly List<GameObject> roots = new();
    private readonly List<Component> all = new();
    private List<Component> pendingActivation = new();
    // The batch being woken, then the spare for the next: showing an object allocates nothing.
    private List<Component> activating = new();
    private readonly StepList updates = new("Update", static c => c.RunUpdate());
    private readonly StepList lateUpdates = new("LateUpdate", static c => c.RunLateUpdate());
    private readonly StepList fixedUpdates = new("FixedUpdate", static c => c.RunFixedUpdate());
    private readonly StepList guis = new("OnGUI", static c => c.RunOnGUI());
    // Components woken or activated and not started yet: only these can be ready to start. One that
    // is hidden or disabled before its start leaves, and comes back with its next activation, so the
    // hidden levels' thousands of components, which never start, are not walked when another shows.
    private readonly List<Component> pendingStart = new();
    private bool unloading;
    private bool firstFrameAfterLoad;
    private int creationCounter;
    private double physicsAccumulator;
    private float frameDelta;
    private float frameScaled;
    private bool inLoad;

    private readonly Dictionary<Type, object> locals = new();

    internal Scheduler Scheduler { get; } = new();
    public RuntimeServices Services { get; }
    public SceneManagerState Scenes { get; } = new();

    /// <summary>Set by hosts whose frames follow the wall clock (the window); caps the frame after a load.</summary>
    public bool RealTime { get; set; }

    /// <summary>
    /// The host's "present" phase: shows the frame drawn before, once nothing of this frame has
    /// been drawn to the screen yet. Null where nothing is shown (headless).
    /// </summary>
    public Action? PresentPrevious { get; set; }

    /// <summary>Frame phases, in the order they ran in the last frame; a test pins the order.</summary>
    public List<string>? PhaseTrace { get; set; }

    public Runtime(RuntimeServices services)
    {
        Services = services;
        current = this;
        Time.ResetClock();
    }

    /// <summary>Stops this runtime: drops the scene, waits for the queued file writes and releases the services.</summary>
    public void Shutdown()
    {
        if (current != this) return;
        UnloadScene();
        SafeFile.WaitForQueuedWrites(release: true);
        Services.Dispose();
        current = null;
    }

    private readonly List<Action<Runtime>> settled = new();
    private readonly List<Action<Runtime>> settling = new();

    /// <summary>Runs <paramref name="then"/> once, at the end of this frame's fixed point (or the next frame's, when that has passed).</summary>
    internal void WhenSettled(Action<Runtime> then)
    {
        if (!settled.Contains(then)) settled.Add(then);
    }

    private void RunSettled()
    {
        if (settled.Count == 0) return;
        settling.AddRange(settled);
        settled.Clear();
        foreach (var then in settling) then(this);
        settling.Clear();
    }

    /// <summary>Engine state that belongs to this runtime (a cache, a registry), made on first use and gone with it.</summary>
    internal T Local<T>() where T : class, new() => Local(static _ => new T());

    internal T Local<T>(Func<Runtime, T> make) where T : class
    {
        if (!locals.TryGetValue(typeof(T), out var state)) locals[typeof(T)] = state = make(this);
        return (T)state;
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
        StepList.Learn(c.GetType());
        Services.ComponentAdded(c);
    }

    internal void ComponentDestroyed(Component c)
    {
        if (!unloading) all.Remove(c);
        Services.ComponentRemoved(c);
    }

    /// <summary>The live component list, for engine services that walk it without allocating. Do not modify.</summary>
    internal List<Component> ComponentList => all;

    /// <summary>Components waiting for their start step now.</summary>
    internal int PendingStartCount => pendingStart.Count;

    private static readonly Comparison<Component> ByCreation = static (a, b) => a.Order.CompareTo(b.Order);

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

    /// <summary>The same for a step of the component itself: a static step allocates no delegate.</summary>
    internal void Guard(Component c, string step, Action<Component> action)
    {
        try { action(c); }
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
        frameDelta = unscaledDelta;
        var profiler = Services.Profiler;
        for (int i = 0; i < Frame.Length; i++)
        {
            var phase = Frame[i];
            PhaseTrace?.Add(phase.Name);
            profiler?.Enter(PhaseSections[i]);
            phase.Run(this);
        }
    }

    private void AdvanceClock()
    {
        // The frame after a load would otherwise carry the time the load took.
        frameDelta = Math.Clamp(frameDelta, 0f, firstFrameAfterLoad && RealTime ? 1f / 30f : Time.MaximumDeltaTime);
        firstFrameAfterLoad = false;
        Time.frameCount++;
        Time.unscaledDeltaTime = frameDelta;
        Time.UnscaledTime += frameDelta;
        frameScaled = frameDelta * Time.timeScale;
        Time.GameTime += frameScaled;
    }

    private void RunPhysics()
    {
        physicsAccumulator += frameScaled;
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
        Time.deltaTime = frameScaled;
    }

    private void LoadRequested()
    {
        if (Scenes.Requested is { } request && !inLoad)
        {
            Scenes.Requested = null;
            LoadNow(request);
        }
    }

    /// <summary>Wake, activation and start steps of everything pending; repeats until settled.</summary>
    internal void FixedPoint(bool runStarts)
    {
        for (int round = 0; round < 64; round++)
        {
            bool any = false;
            while (pendingActivation.Count > 0)
            {
                any = true;
                // The batch swaps places with a spare list; a fresh one when an outer fixed point (a
                // load from a wake step) is still walking the spare.
                var batch = pendingActivation;
                pendingActivation = activating.Count == 0 ? activating : new List<Component>();
                activating = batch;
                for (int k = 0; k < batch.Count; k++)
                {
                    var c = batch[k];
                    c.QueuedForActivation = false;
                    if (c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
                    if (!c.Awoken)
                    {
                        c.Awoken = true;
                        Guard(c, "Awake", static x => x.RunAwake());
                    }
                    if (c.enabled && !c.EnableDelivered && c.gameObject.activeInHierarchy && !c.IsDestroyed)
                    {
                        c.EnableDelivered = true;
                        Guard(c, "OnEnable", static x => x.RunOnEnable());
                    }
                    if (!c.Started && !c.QueuedForStart && c.isActiveAndEnabled)
                    {
                        c.QueuedForStart = true;
                        pendingStart.Add(c);
                    }
                }
                batch.Clear();
            }
            if (runStarts && pendingStart.Count > 0)
            {
                // In the order the components were made, whatever order they were shown in.
                pendingStart.Sort(ByCreation);
                // A start step that shows other components sends them to the next round's wake steps.
                for (int i = 0; i < pendingStart.Count; i++)
                {
                    var c = pendingStart[i];
                    if (c.Started || c.IsDestroyed || !c.Awoken || !c.isActiveAndEnabled) continue;
                    c.Started = true;
                    any = true;
                    JoinStepLists(c);
                    Guard(c, "Start", static x => x.RunStart());
                }
                int kept = 0;
                for (int i = 0; i < pendingStart.Count; i++)
                {
                    var c = pendingStart[i];
                    if (c.Started || c.IsDestroyed || !c.isActiveAndEnabled) c.QueuedForStart = false;
                    else pendingStart[kept++] = c;
                }
                pendingStart.RemoveRange(kept, pendingStart.Count - kept);
            }
            if (!any && pendingActivation.Count == 0) return;
        }
        Debug.LogError("Wake and start steps kept activating new objects; gave up after 64 rounds.");
    }

    /// <summary>
    /// A component joins the step lists when it starts: one that never starts (its object stays
    /// hidden) costs the frame's step loops nothing.
    /// </summary>
    private void JoinStepLists(Component c)
    {
        updates.TryAdd(c);
        lateUpdates.TryAdd(c);
        fixedUpdates.TryAdd(c);
        guis.TryAdd(c);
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
            // The build on this thread covers the fonts' making on a worker.
            UI.UiText.Prepare();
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
        pendingActivation.Clear(); pendingStart.Clear();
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

/// <summary>Started components that override one step, in the order they were added.</summary>
internal sealed class StepList
{
    private readonly string declared;
    private readonly Action<Component> invoke;
    private readonly List<Component> items = new();
    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    /// <param name="declared">The step's method name: a component joins when its type overrides it.</param>
    public StepList(string declared, Action<Component> invoke)
    {
        this.declared = declared;
        this.invoke = invoke;
    }

    public IReadOnlyList<Component> Items => items;

    public void TryAdd(Component c)
    {
        // Each component joins once, when it starts; the list stays in the order components were added.
        if (!Overrides(c.GetType(), declared)) return;
        int at = items.Count;
        while (at > 0 && items[at - 1].Order > c.Order) at--;
        items.Insert(at, c);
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
            try { invoke(c); }
            catch (Exception e) { Runtime.ReportFailure(c, declared, e); }
        }
        if (removeDead) items.RemoveAll(x => x.IsDestroyed);
    }

    private static readonly HashSet<Type> Learned = new();
    private static readonly string[] Steps = { "Update", "LateUpdate", "FixedUpdate", "OnGUI" };

    /// <summary>
    /// Finds out, when a component is added, which steps its type overrides: a component that
    /// first starts in the middle of a drive (a gate's burst) then joins its lists without reflection.
    /// </summary>
    public static void Learn(Type type)
    {
        lock (OverrideCache)
        {
            if (!Learned.Add(type)) return;
            foreach (var step in Steps) Overrides(type, step);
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

/// <summary>One named phase of the frame.</summary>
internal readonly record struct FramePhase(string Name, Action<Runtime> Run);

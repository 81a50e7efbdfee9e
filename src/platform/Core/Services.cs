// The seams between the runtime and the engine services a host plugs in. Engine code reaches a
// service only through the running runtime's services, never through a static of its own.
// Each has a quiet default so that a runtime without a window, sound or physics still runs.
using Velmo.Platform.Physics;

namespace Velmo.Platform;

using Physics = Velmo.Platform.Physics.Physics;

public interface IPhysicsService : IDisposable
{
    /// <summary>The world that bodies and shapes live in; a service that wraps another hands over the inner one's.</summary>
    PhysicsWorld? World => this as PhysicsWorld;
    void Simulate(float step);
    void DeliverContacts();
    /// <summary>Once a frame after the physics steps; <paramref name="interpolation"/> is how far the frame's
    /// time lies between the last step and the next (0 to 1).</summary>
    void EndPhysicsPhase(float interpolation) { }
    void ComponentAdded(Component c) { }
    void ComponentRemoved(Component c) { }
    void SceneUnloaded() { }
}

public interface IRenderService : IDisposable
{
    void Draw(Runtime runtime);
    /// <summary>The CPU's part of drawing (what to draw, and where), before Draw; Draw does it when this was not called.</summary>
    void Prepare(Runtime runtime) { }
    void ComponentAdded(Component c) { }
    void ComponentRemoved(Component c) { }
    void SceneUnloaded() { }
}

public interface IUiService : IDisposable
{
    /// <summary>Pointer and key events of this frame to the retained UI; click handlers run here.</summary>
    void ProcessInput();
    void Draw();
    /// <summary>What the UI draws into textures before the 3D scene; after the frame before is shown.</summary>
    void RefreshTextures() { }
    /// <summary>Canvases drawn over the immediate-mode GUI (full-screen ads).</summary>
    void DrawOverlay() { }
    void SceneUnloaded() { }
}

public interface IGuiService : IDisposable
{
    /// <summary>The immediate-mode passes of this frame over the components that draw GUI.</summary>
    void RunPasses(IReadOnlyList<Component> guiComponents);
}

public interface IAudioService : IDisposable
{
    void Update(float unscaledDelta);
    void SceneUnloaded() { }
}

public sealed class RuntimeServices : IDisposable
{
    public IPhysicsService Physics { get; set; } = new NullPhysics();
    public IRenderService Renderer { get; set; } = new NullRenderer();
    public IUiService Ui { get; set; } = new NullUi();
    public IGuiService Gui { get; set; } = new NullGui();
    public IAudioService Audio { get; set; } = new NullAudio();
    public InputService Input { get; set; } = new InputService();
    /// <summary>Times the frame's sections when a host or a benchmark asks; null costs nothing.</summary>
    public FrameProfiler? Profiler { get; set; }

    internal void ComponentAdded(Component c) { Physics.ComponentAdded(c); Renderer.ComponentAdded(c); }
    internal void ComponentRemoved(Component c) { Physics.ComponentRemoved(c); Renderer.ComponentRemoved(c); }

    internal void SceneUnloaded()
    {
        Physics.SceneUnloaded();
        Renderer.SceneUnloaded();
        Ui.SceneUnloaded();
        Audio.SceneUnloaded();
    }

    public void Dispose()
    {
        Physics.Dispose(); Renderer.Dispose(); Ui.Dispose(); Gui.Dispose(); Audio.Dispose();
        Profiler?.Dispose();
    }

    private sealed class NullPhysics : IPhysicsService
    {
        public void Simulate(float step) { }
        public void DeliverContacts() { }
        public void Dispose() { }
    }

    private sealed class NullRenderer : IRenderService
    {
        public void Draw(Runtime runtime) { }
        public void Dispose() { }
    }

    private sealed class NullUi : IUiService
    {
        public void ProcessInput() { }
        public void Draw() { }
        public void Dispose() { }
    }

    private sealed class NullGui : IGuiService
    {
        public void RunPasses(IReadOnlyList<Component> guiComponents) { }
        public void Dispose() { }
    }

    private sealed class NullAudio : IAudioService
    {
        public void Update(float unscaledDelta) { }
        public void Dispose() { }
    }
}

// The headless host: the same runtime with no window, a fixed frame time and scripted input.
// Tests and scripted runs drive the game through it.
using System.Numerics;

using Velmo.Platform.Audio;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;

namespace Velmo.Platform.Hosts;

public sealed class HeadlessHost : IHost
{
    public HeadlessHost(float frameTime = 1f / 60f, int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight, KeyValueStore? store = null)
    {
        FrameTime = frameTime;
        Screen.SetSize(width, height);
        Input = new ScriptedInput();
        var services = new RuntimeServices
        {
            Physics = new PhysicsWorld(),
            Audio = new AudioService(),
            Ui = new UiSystem(),
            Gui = new GuiService(),
        };
        services.Input.Source = Input;
        Runtime = new Runtime(services);
        PlayerPrefs.Use(store ?? new KeyValueStore());
        Application.ResetQuit();
        // No desktop to open links on: they go to the log, where tests and scripts read them.
        Application.UrlOpener = Application.LogUrl;
    }

    public Runtime Runtime { get; }
    public bool IsRunning => !Application.QuitRequested;
    public ScriptedInput Input { get; }
    public float FrameTime { get; set; }

    /// <summary>Loads a scene now, as a load at the end of a frame would.</summary>
    public void Load(string nameOrIndex)
    {
        if (!SceneRegistry.TryResolve(nameOrIndex, out var request)) throw new ArgumentException($"No scene \"{nameOrIndex}\" is registered.");
        Runtime.LoadNow(request);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    private void Frame()
    {
        var profiler = Runtime.Services.Profiler;
        if (profiler == null) { Runtime.Step(FrameTime); return; }
        profiler.BeginFrame();
        Runtime.Step(FrameTime);
        profiler.EndFrame(0, 0);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = Time.GameTime + seconds - 1e-9;
        int guard = 0;
        while (Time.GameTime < end && guard++ < 10_000_000) Frame();
    }

    public GameObject? Find(string nameOrPath) => Runtime.FindAny(nameOrPath);

    public GameObject Get(string nameOrPath) => Find(nameOrPath) ?? throw new InvalidOperationException($"No object \"{nameOrPath}\" in the scene.");

    /// <summary>Presses and releases the pointer over the first active button with this configured name (two frames).</summary>
    public void Click(string buttonName) => PointerClick.Click(this, buttonName, Tap);

    /// <summary>Presses and releases the pointer at a screen point (top-left origin): down in one frame, up in the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.PointerDown(screenPoint);
        Step();
        Input.PointerUp(screenPoint);
        Step();
    }

    public void TapReference(Vector2 referencePoint) => Tap(Screen.ReferenceToScreen(referencePoint));

    /// <summary>The headless host draws nothing, so it has no pixels to save.</summary>
    public bool SaveScreenshot(string path) => false;

    public void Dispose() => Runtime.Shutdown();
}

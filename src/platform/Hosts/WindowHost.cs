// The window host: a real, resizable Raylib window running the same runtime as the headless host.
// One frame: wait for the frame cap, poll the devices, run the runtime's frame, whose "present"
// phase shows the frame before after this frame's physics, scripts and draw preparation; then
// flush this frame's draws to the GL and leave it unshown, so that the rasteriser's threads draw
// it while the next frame's CPU work runs. The host keeps its own frame clock and cap
// (FramePacer): Raylib's EndDrawing would present and poll a second time, so it is not called in
// play.
// Escape belongs to the game (the back key), closing the window ends the run, F11 or Alt+Enter
// toggles borderless fullscreen, F12 saves a screenshot into the user's pictures folder and F3
// shows the performance overlay. Its frames are always timed by a FrameProfiler (cheap, no
// allocation), which the overlay reads and --profile writes out.
// Scripts drive a window too: their events are merged with the real devices'.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

using Velmo.Platform.Audio;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Platform.Hosts;


public sealed class WindowHost : IHost
{
    public const string Title = "Velmo Drive";

    private readonly WindowInput input;
    private readonly string? screenshotFolder;
    private readonly string? dataFolder;
    private string? captureTo;
    private bool captureSaved;
    // What the window shows now, against the player's display settings.
    private bool vsyncOn;
    private bool fullscreenOn;
    private bool closed;
    private bool disposed;
    private readonly FramePacer pacer = new();
    // This frame's draws are flushed to the GL and not shown yet.
    private bool unshown;
    private readonly PerformanceOverlay overlay = new();

    /// <param name="sound">False keeps the sound device closed and the game silent, as the headless host is (benchmarks).</param>
    public WindowHost(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight, KeyValueStore? store = null, string? screenshotFolder = null, bool sound = true)
    {
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("A window is already open in this process.");
        this.screenshotFolder = screenshotFolder;
        dataFolder = store?.FilePath is { } f ? Path.GetDirectoryName(Path.GetFullPath(f)) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenWindow(Math.Max(320, width), Math.Max(180, height));
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        input = new WindowInput(new RaylibInput(), new ScriptedInput());
        var services = new RuntimeServices
        {
            Physics = new PhysicsWorld(),
            Renderer = new RenderService(),
            Audio = sound ? new RaylibAudioService() : new AudioService(),
            Ui = new UiSystem(),
            Gui = new GuiService(),
        };
        services.Input.Source = input;
        services.Profiler = new FrameProfiler();
        // A GPU blends two mipmaps for nothing; software GL pays for every texel it reads.
        ((RenderService)services.Renderer).NearestMipmaps = GlInfo.IsSoftware(GlRenderer);
        Runtime = new Runtime(services) { PresentPrevious = Present };
        PlayerPrefs.Use(store ?? new KeyValueStore());
        Application.ResetQuit();
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input => input.Scripted;
    public bool IsRunning => !closed && !disposed && !Application.QuitRequested;
    /// <summary>True when the window asked for 4x multisampling (not on software GL, where it costs several ms a frame).</summary>
    public bool Multisampled { get; private set; }
    public string GlRenderer { get; private set; } = "";
    public RenderService Renderer => (RenderService)Runtime.Services.Renderer;

    /// <summary>Whether the F3 performance overlay is drawn.</summary>
    public bool OverlayShown { get => overlay.Shown; set => overlay.Shown = value; }

    /// <summary>
    /// When set, every frame advances this much game time whatever the wall clock says, so that a
    /// benchmark's drive is the same frame for frame in every run; null follows the wall clock.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// The benchmark's measuring mode: at every section change the batch is flushed and the GL
    /// waited for, so that each section carries its own rasterising. Slows every frame.
    /// </summary>
    public bool FinishEachSection
    {
        get => Runtime.Services.Profiler?.FinishEachSection ?? false;
        set
        {
            var p = Runtime.Services.Profiler;
            if (p == null) return;
            p.FinishEachSection = value;
            p.Finish = value ? FlushAndFinish : null;
        }
    }

    private static void FlushAndFinish()
    {
        Rlgl.DrawRenderBatchActive();
        GlCounters.Finish();
    }

    private void OpenWindow(int width, int height)
    {
        // NOTE: Raylib's InitWindow crashes the process when GLFW cannot start, so look first, and
        // hold that look's connection until GLFW has its own (see X11Connection).
        using var display = X11Connection.Open(Environment.GetEnvironmentVariable, out var problem);
        if (problem != null) throw new NotSupportedException(problem);
        var flags = ConfigFlags.ResizableWindow;
        vsyncOn = DisplaySettings.VSync;
        if (vsyncOn) flags |= ConfigFlags.VSyncHint;
        Multisampled = WantMultisampling(Environment.GetEnvironmentVariable);
        if (Multisampled) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
            throw new NotSupportedException("Could not open a window: no OpenGL 3.3 driver answered.");
        GlRenderer = GlInfo.Renderer() ?? "";
        if (Multisampled && GlInfo.IsSoftware(GlRenderer))
            Debug.LogWarning($"OpenGL runs in software ({GlRenderer}) with multisampling; VELMO_MSAA=0 makes frames several ms faster.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Vsync may be ignored (virtual displays, some drivers): the frame cap keeps the loop sane.
        TargetFrameRate = refresh is >= 30 and <= 360 ? refresh : 60;
    }

    /// <summary>Why no window can open here, or null. On Linux Raylib's GLFW talks to an X server (XWayland on Wayland).</summary>
    internal static string? DisplayProblem(Func<string, string?> env)
    {
        using var display = X11Connection.Open(env, out var problem);
        return problem;
    }

    /// <summary>
    /// Multisampling is nearly free on a GPU and costs software GL several ms a frame. Raylib's window
    /// flags only accumulate, so it cannot be dropped after a look at the driver: decide beforehand.
    /// VELMO_MSAA=0 or 1 overrides; on Linux no GPU render node means software GL.
    /// </summary>
    internal static bool WantMultisampling(Func<string, string?> env, Func<bool>? hasGpuNode = null)
    {
        switch (env("VELMO_MSAA"))
        {
            case "0": return false;
            case "1": return true;
        }
        if (env("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        if (!OperatingSystem.IsLinux()) return true;
        hasGpuNode ??= () => Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        return hasGpuNode();
    }

    /// <summary>Frames a second the loop waits for; 0 runs as fast as it can (benchmarks, tests).</summary>
    public int TargetFrameRate
    {
        get => pacer.TargetFrameRate;
        set => pacer.TargetFrameRate = value;
    }

    /// <summary>
    /// Shows the last frame drawn, if it is not shown yet. The next frame does this itself after
    /// its scripts; whatever else draws into the window (a benchmark's replay) calls it first.
    /// </summary>
    public void Present()
    {
        if (!unshown) return;
        unshown = false;
        Raylib.SwapScreenBuffer();
    }

    /// <summary>Loads a scene now, as a load at the end of a frame would.</summary>
    public void Load(string nameOrIndex)
    {
        if (!SceneRegistry.TryResolve(nameOrIndex, out var request)) throw new ArgumentException($"No scene \"{nameOrIndex}\" is registered.");
        Runtime.LoadNow(request);
    }

    /// <summary>Runs real frames; stops early when the window is closed or the game quits.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && IsRunning; i++) Frame();
    }

    public void StepSeconds(float seconds)
    {
        double end = Time.GameTime + seconds - 1e-9;
        while (Time.GameTime < end && IsRunning) Frame();
    }

    private void Frame()
    {
        if (Raylib.WindowShouldClose()) { closed = true; return; }
        var profiler = Runtime.Services.Profiler;
        profiler?.BeginFrame();
        profiler?.Enter(ProfileSection.FlushPresent);
        float realDelta = pacer.BeginFrame();
        profiler?.Enter(ProfileSection.Other);
        // Once a frame: a second poll would lose the presses of the first to IsKeyPressed.
        Raylib.PollInputEvents();
        HandleWindowKeys(out bool screenshotKey);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Sets up the screen's matrices, nothing more: the frame before stays in the back buffer
        // until the runtime's "present" phase.
        Raylib.BeginDrawing();
        Runtime.Step(FixedFrameTime ?? realDelta);
        // The game's own input frame: a real key or a script's press.
        if (Runtime.Services.Input.Frame.Pressed.Contains(KeyCode.F3)) overlay.Shown = !overlay.Shown;
        if (profiler != null)
        {
            profiler.Enter(ProfileSection.Other);
            overlay.Draw(profiler);
            profiler.Enter(ProfileSection.FlushPresent);
        }
        Rlgl.DrawRenderBatchActive();
        // Read the pixels before the frame is shown: afterwards the back buffer is undefined.
        if (captureTo != null) { captureSaved = ExportScreen(captureTo); captureTo = null; }
        if (screenshotKey) SaveToPictures();
        // NOTE: on Mesa's llvmpipe only a flush hands the frame to the rasteriser's threads; without
        // it they start at the swap.
        GlCounters.Flush();
        unshown = true;
        profiler?.EndFrame(Renderer.DrawCalls, Renderer.TrianglesDrawn);
    }

    /// <summary>Resizes the window (a benchmark's sizes); false when the window system kept another size.</summary>
    public bool Resize(int width, int height)
    {
        Present();
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 3; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;
    }

    /// <summary>The window's GL counters, for the benchmark; the context must stay current while they live.</summary>
    internal GlCounters CreateCounters() => new();

    private void HandleWindowKeys(out bool screenshot)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            DisplaySettings.Fullscreen = !DisplaySettings.Fullscreen;
        screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
        // F11 above, or the options panel in the last frame.
        ApplyDisplaySettings();
    }

    /// <summary>Fullscreen and vsync follow the player's display settings as soon as they change.</summary>
    private void ApplyDisplaySettings()
    {
        if (DisplaySettings.Fullscreen != fullscreenOn)
        {
            // The frame before was drawn for the old size: shown before the window changes.
            Present();
            fullscreenOn = DisplaySettings.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (DisplaySettings.VSync != vsyncOn)
        {
            vsyncOn = DisplaySettings.VSync;
            if (vsyncOn) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Presses and releases the pointer over the first active button with this configured name (two frames).</summary>
    public void Click(string buttonName) => PointerClick.Click(this, buttonName, Tap);

    public void Tap(Vector2 screenPoint)
    {
        input.Scripted.PointerDown(screenPoint);
        Step();
        input.Scripted.PointerUp(screenPoint);
        Step();
    }

    public void TapReference(Vector2 referencePoint) => Tap(Screen.ReferenceToScreen(referencePoint));

    /// <summary>
    /// Saves the window's pixels as a PNG. The back buffer is undefined once a frame is shown, so
    /// this draws one more frame and saves it before it is shown; once the run has ended it saves
    /// the last frame drawn. False once the window is gone.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        // The run has ended (closed, quit, Ctrl+C): no frame is drawn any more, but the last one
        // is still in the back buffer, unshown.
        if (!IsRunning) return !disposed && unshown && Raylib.IsWindowReady() && ExportScreen(Path.GetFullPath(path));
        captureTo = Path.GetFullPath(path);
        captureSaved = false;
        Frame();
        captureTo = null;
        return captureSaved;
    }

    private static bool ExportScreen(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string target = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".png";
            bool ok = Raylib.ExportImage(image, target);
            if (ok && target != path) File.Move(target, path, overwrite: true);
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private void SaveToPictures()
    {
        string folder = screenshotFolder ?? PicturesFolder(dataFolder);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"velmo-drive-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"velmo-drive-{stamp}-{i}.png");
        try
        {
            Directory.CreateDirectory(folder);
            if (ExportScreen(path)) Debug.Log($"Screenshot saved: {path}");
            else Debug.LogWarning($"Could not save a screenshot to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not save a screenshot to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Where F12 saves when the caller named no folder: XDG_PICTURES_DIR (from the environment or
    /// user-dirs.dirs), else ~/Pictures, else the fallback (the data folder), else the working folder.
    /// </summary>
    internal static string PicturesFolder(string? fallback, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(xdg))
        {
            string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            xdg = ReadUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        }
        if (!string.IsNullOrWhiteSpace(xdg) && Directory.Exists(xdg)) return xdg;
        string pictures = Path.Combine(home, "Pictures");
        if (!string.IsNullOrEmpty(home) && Directory.Exists(pictures)) return pictures;
        if (!string.IsNullOrEmpty(fallback)) { Directory.CreateDirectory(fallback); return fallback; }
        return Directory.GetCurrentDirectory();
    }

    private static string? ReadUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = t["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                return value.Replace("$HOME", home);
            }
        }
        catch (IOException) { }
        return null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The services release their GPU and audio resources while the context still exists.
        Runtime.Shutdown();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>The window's devices with a script's events on top: a script's pointer wins while it is pressed or moving.</summary>
    private sealed class WindowInput : IInputSource
    {
        private readonly RaylibInput real;
        private readonly InputFrame scripted = new();

        public WindowInput(RaylibInput real, ScriptedInput script) { this.real = real; Scripted = script; }

        public ScriptedInput Scripted { get; }

        public void Poll(InputFrame frame)
        {
            real.Poll(frame);
            scripted.Clear();
            Scripted.Poll(scripted);
            foreach (var k in scripted.Held) frame.Held.Add(k);
            foreach (var k in scripted.Pressed) frame.Pressed.Add(k);
            foreach (var k in scripted.Released) frame.Released.Add(k);
            if (scripted.PointerEvents.Count > 0 || scripted.PointerHeld)
            {
                frame.PointerEvents.Clear();
                frame.PointerEvents.AddRange(scripted.PointerEvents);
                frame.PointerPosition = scripted.PointerPosition;
                frame.PointerHeld = scripted.PointerHeld;
            }
        }
    }

    /// <summary>
    /// One connection to the X server named by DISPLAY, with a round trip made.
    /// NOTE: an X server can shut down a connection accepted just after another client hung up
    /// (it reuses the descriptor while still closing the old one). A refused try is retried here,
    /// and this connection stays open while GLFW connects, so that no hang-up comes just before it.
    /// </summary>
    private sealed class X11Connection : IDisposable
    {
        private delegate IntPtr OpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
        private delegate int DisplayCall(IntPtr display);
        private delegate int Sync(IntPtr display, int discard);

        private readonly IntPtr lib, display;
        private readonly Sync sync;
        private readonly DisplayCall close;

        private X11Connection(IntPtr lib, IntPtr display, Sync sync, DisplayCall close)
        {
            this.lib = lib; this.display = display; this.sync = sync; this.close = close;
        }

        /// <summary>Null with no problem where GLFW does not use X11 (Windows, macOS).</summary>
        public static X11Connection? Open(Func<string, string?> env, out string? problem)
        {
            problem = null;
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
            string? name = env("DISPLAY");
            if (string.IsNullOrEmpty(name)) { problem = "No display: DISPLAY is not set (start an X server, or run under xvfb-run)."; return null; }
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) { problem = "No display: libX11 is not installed."; return null; }
            if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) &&
                NativeLibrary.TryGetExport(lib, "XSync", out var sync) &&
                NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                var openDisplay = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open);
                var syncCall = Marshal.GetDelegateForFunctionPointer<Sync>(sync);
                for (int attempt = 0; attempt < 10; attempt++)
                {
                    var display = openDisplay(name);
                    if (display != IntPtr.Zero)
                    {
                        syncCall(display, 0);
                        return new X11Connection(lib, display, syncCall, Marshal.GetDelegateForFunctionPointer<DisplayCall>(close));
                    }
                    Thread.Sleep(30);
                }
            }
            NativeLibrary.Free(lib);
            problem = $"No display: the X server at DISPLAY={name} does not answer.";
            return null;
        }

        public void Dispose()
        {
            // A round trip first: a connection closed without one can spoil the next client's.
            sync(display, 0);
            close(display);
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>Which GL driver draws, to tell software rasterisers apart.</summary>
    internal static class GlInfo
    {
        private const uint GL_RENDERER = 0x1F01;
        private delegate IntPtr GetString(uint name);

        public static string? Renderer()
        {
            try
            {
                var fn = GlCounters.Proc("glGetString");
                if (fn == IntPtr.Zero) return null;
                var get = Marshal.GetDelegateForFunctionPointer<GetString>(fn);
                return Marshal.PtrToStringAnsi(get(GL_RENDERER));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
            {
                return null;
            }
        }

        public static bool IsSoftware(string renderer) =>
            renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
    }
}

// Window tests: a real Raylib window under an X server (Xvfb in CI), looking at the pixels drawn.
// Each test runs on a thread of its own, which owns the window and its GL context from start to end.
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using System.Numerics;
using Velmo.Platform.Imaging;
using Velmo.Platform.Rendering;
using Velmo.Tests.Support;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Velmo.Tests.Window;

/// <summary>A fact that needs a display; it is skipped, saying so, when there is none. Its runs time themselves out.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false, bool needsNoSoundCard = false)
    {
        if (!WindowTest.HasDisplay) Skip = WindowTest.NoDisplay;
        else if (needsXdotool && !WindowTest.HasTool("xdotool")) Skip = "xdotool is not installed: real mouse and key events cannot be sent to the window.";
        else if (needsNoSoundCard && Directory.Exists("/dev/snd")) Skip = "This machine has a sound card, so the game cannot be kept from opening a sound device.";
    }
}

public abstract class WindowTest
{
    /// <summary>A scene's camera at a point, looking at another.</summary>
    protected static GameObject Camera(Vector3 position, Vector3 lookAt, CameraClear clear = CameraClear.Sky)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = clear;
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return go;
    }

    /// <summary>An object drawing a mesh in a material at a point.</summary>
    protected static MeshRenderer Thing(string name, Mesh mesh, Material material, Vector3 position, bool isStatic = false)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private static readonly Lazy<string?> DisplayProblem = new(() => WindowHost.DisplayProblem(Environment.GetEnvironmentVariable));

    public static bool HasDisplay => DisplayProblem.Value == null;

    public static string NoDisplay => $"{DisplayProblem.Value} Window tests need an X server, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test.";

    public static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    private static int nextSceneIndex = 950;

    protected readonly string TempDir = Directory.CreateTempSubdirectory("velmo-window-").FullName;

    /// <summary>Runs <paramref name="body"/> on a fresh thread with a fresh window, and fails if it takes too long.</summary>
    protected async Task WithWindow(Action<WindowHost> body, int width = 640, int height = 360, int timeoutMs = 90_000)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                LaunchState.Restore();
                Debug.EchoToStandardError = false;
                Debug.ClearMemory();
                // Closed before the test reports back, so that the next test can open its window.
                using (var host = new WindowHost(width, height, new KeyValueStore(Path.Combine(TempDir, "progress.json")), TempDir))
                {
                    host.TargetFrameRate = 0;
                    body(host);
                }
                done.SetResult();
            }
            catch (Exception e) { done.TrySetException(e); }
            finally { LaunchState.Restore(); }
        }) { IsBackground = true, Name = "window test" };
        thread.Start();
        var finished = await Task.WhenAny(done.Task, Task.Delay(timeoutMs));
        if (finished != done.Task) throw new TimeoutException($"The window test did not finish within {timeoutMs / 1000} s.");
        await done.Task;
        try { Directory.Delete(TempDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Loads career level <paramref name="level"/> (1 to 10) with the first vehicle, as the menus would.</summary>
    protected static void LoadCareerLevel(WindowHost host, int level)
    {
        GameScenes.Register();
        AppController.IsCareerMode = true;
        AppController.goToLevel = level - 1;
        carselection.loadedVehicle = 0;
        host.Load(SceneNames.GamePlay);
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it.</summary>
    protected static void LoadScene(WindowHost host, Action build)
    {
        int index = Interlocked.Increment(ref nextSceneIndex);
        string name = "window test " + index;
        SceneRegistry.Register(index, name, build);
        host.Load(name);
    }

    protected Pixels Shot(WindowHost host)
    {
        string path = Path.Combine(TempDir, $"shot-{Guid.NewGuid():N}.png");
        Assert.True(host.SaveScreenshot(path), "the window host saved no screenshot");
        var (w, h, rgba) = Png.Read(path);
        return new Pixels(w, h, rgba);
    }

    /// <summary>Runs a command and waits for it; its output goes into the failure message.</summary>
    protected static (int exitCode, string output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>RGBA pixels with row 0 at the top.</summary>
public sealed record Pixels(int Width, int Height, byte[] Rgba)
{
    public Color this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>Mean colour of a square around a point, to step over single-pixel edges.</summary>
    public Color Around(int x, int y, int radius = 2)
    {
        float r = 0, g = 0, b = 0; int n = 0;
        for (int yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
            for (int xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var c = this[xx, yy]; r += c.r; g += c.g; b += c.b; n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    public static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    /// <summary>Mean absolute difference per channel, 0 to 255.</summary>
    public double MeanDifference(Pixels other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        long sum = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            for (int c = 0; c < 3; c++) sum += Math.Abs(Rgba[i + c] - other.Rgba[i + c]);
        return sum / (Rgba.Length / 4 * 3.0);
    }
}

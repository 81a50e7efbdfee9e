// Real mouse and key events sent to the window by xdotool reach the game through the window's
// input: the mouse as the first touch, keys by name, Escape as the back key that does not close
// the window, F11 and Alt+Enter for fullscreen, F12 for a screenshot.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Rendering;
using Velmo.Tests.Support;

namespace Velmo.Tests.Window;

public class InputWindowTests : WindowTest
{
    /// <summary>Writes down what the game's input shows it, frame by frame.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        public bool HeldAsTouch;

        protected override void Update()
        {
            var p = Input.pointerPosition;
            if (Input.GetMouseButtonDown(0)) Seen.Add($"down {p.X:F0},{p.Y:F0}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"up {p.X:F0},{p.Y:F0}");
            if (Input.GetMouseButton(0) && Input.touchCount == 1 && Input.GetTouch(0).position.Y == Screen.height - p.Y) HeldAsTouch = true;
            if (Input.GetKeyDown(KeyCode.Escape)) Seen.Add("escape");
            if (Input.GetKeyDown(KeyCode.Back)) Seen.Add("back");
            if (Input.GetKeyDown(KeyCode.W)) Seen.Add("w");
            if (Input.GetKeyUp(KeyCode.W)) Seen.Add("w up");
            if (Input.GetKeyDown(KeyCode.Alpha3)) Seen.Add("3");
        }
    }

    private static string Xdo(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {output}");
        return output.Trim();
    }

    /// <summary>
    /// Runs xdotool commands on another thread while the window keeps drawing frames, until they
    /// are sent and the game shows <paramref name="until"/> (checked between frames); then a few
    /// more frames, so that nothing late goes unseen.
    /// </summary>
    private static void WhileRunning(WindowHost host, Action sendEvents, Func<bool>? until = null, string? what = null)
    {
        var sender = Task.Run(sendEvents);
        bool held = Waiting.WaitUntil(() => sender.IsCompleted && (until == null || until()), TimeSpan.FromSeconds(30), () =>
        {
            host.Step();
            Thread.Sleep(2);
        });
        sender.GetAwaiter().GetResult();
        Assert.True(held, $"within 30 s the game did not show {what ?? "the events sent"}");
        for (int i = 0; i < 10; i++) { host.Step(); Thread.Sleep(2); }
    }

    private static string WindowId()
    {
        var ids = Xdo("search", "--name", WindowHost.Title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        return ids[^1];
    }

    [WindowFact(needsXdotool: true)]
    public Task Mouse_and_keys_reach_the_game_and_escape_leaves_the_window_open() => WithWindow(host =>
    {
        Recorder? rec = null;
        LoadScene(host, () =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            rec = new GameObject("recorder").AddComponent<Recorder>();
        });
        host.Step(3);
        WhileRunning(host, () =>
        {
            string id = WindowId();
            Xdo("windowfocus", id);
            Xdo("mousemove", "--window", id, "200", "150");
            Thread.Sleep(100);
            Xdo("mousedown", "1");
            Thread.Sleep(150);
            Xdo("mousemove", "--window", id, "260", "170");
            Thread.Sleep(100);
            Xdo("mouseup", "1");
            Thread.Sleep(100);
            foreach (var key in new[] { "Escape", "w", "3" })
            {
                Xdo("keydown", key);
                Thread.Sleep(120);
                Xdo("keyup", key);
                Thread.Sleep(80);
            }
        }, () => rec!.Seen.Count >= 7, "seven input events");
        Assert.Equal(new[] { "down 200,150", "up 260,170", "escape", "back", "w", "w up", "3" }, rec!.Seen);
        Assert.True(rec.HeldAsTouch, "a held mouse reads as the first touch, y from the bottom");
        Assert.True(host.IsRunning, "Escape is the game's back key; it does not close the window");
    });

    /// <summary>Focuses the window and presses a key long enough for a frame to see it held.</summary>
    private static void Press(string key)
    {
        Xdo("windowfocus", WindowId());
        Xdo("keydown", key);
        Thread.Sleep(120);
        Xdo("keyup", key);
    }

    [WindowFact(needsXdotool: true)]
    public Task F11_and_alt_enter_toggle_fullscreen_and_f12_saves_a_screenshot() => WithWindow(host =>
    {
        LoadScene(host, () =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2, 10);
        });
        host.Step(3);
        Assert.Equal((640, 360), (Screen.width, Screen.height));
        // The virtual screen is 1280x720.
        WhileRunning(host, () => Press("F11"), () => (Screen.width, Screen.height) == (1280, 720), "a 1280x720 fullscreen after F11");
        WhileRunning(host, () => Press("alt+Return"), () => (Screen.width, Screen.height) == (640, 360), "the 640x360 window back after Alt+Enter");
        int raylibShots = Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png").Length;
        WhileRunning(host, () => Press("F12"), () => Debug.Lines.Any(l => l.Contains("Screenshot saved: ")), "a saved screenshot after F12");
        host.Step(3);
        Assert.Equal((640, 360), (Screen.width, Screen.height));
        var saved = Directory.GetFiles(TempDir, "velmo-drive-*.png");
        Assert.Single(saved);
        // Raylib's EndDrawing would also save its own screenshotNNN.png into the working folder, of
        // a back buffer already shown; the window host does not call it.
        Assert.Equal(raylibShots, Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png").Length);
        Assert.Contains(Debug.Lines, l => l.Contains("Screenshot saved: " + saved[0]));
        Assert.Equal((640, 360), Velmo.Platform.Imaging.Png.Read(saved[0]) is var (w, h, _) ? (w, h) : default);
    });
}

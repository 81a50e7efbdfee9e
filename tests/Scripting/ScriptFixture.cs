// A small scene for script tests: a HUD with a coin label and a hidden pause menu, a "play"
// button, a player vehicle with a rigid body, a gate, and a probe that writes down the input
// it reads each frame.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;

namespace Velmo.Tests.Scripting;

/// <summary>
/// Names, tags, texts and positions here are quoted in the script tests, so a change to one has to
/// be made in both places.
/// </summary>
public static class ScriptFixture
{
    public const string Scene = "scriptFixture";
    public const int Index = 95;

    /// <summary>
    /// Puts the scene under both its name and its index, so a script can load it as "scriptFixture"
    /// or as "95".
    /// </summary>
    public static void Register() => SceneRegistry.Register(Index, Scene, Build);

    private static void Build()
    {
        var hud = Ui.Canvas("HudCanvas");
        var coinsPanel = Ui.Group(hud.transform, "CoinsPannel", Ui.TopRight, new Vector2(-20, 20), new Vector2(200, 60));
        var coins = Ui.Label(coinsPanel.transform, "Coins", "0", Ui.Center, Vector2.Zero, new Vector2(200, 60));
        // A click leaves two traces, a log line and a new label text, so a test can check the
        // handler through either one.
        Ui.Button(hud.transform, "playButton", "play", _ =>
        {
            Debug.Log("play pressed");
            coins.text = "150";
        }, "PLAY", Ui.Center, Vector2.Zero, new Vector2(240, 80));

        var pause = Ui.Group(hud.transform, "pauseMenu", Ui.Center, Vector2.Zero, new Vector2(400, 300));
        Ui.Label(pause.transform, "pausedText", "PAUSED", Ui.Top, new Vector2(0, 20), new Vector2(300, 50));
        Ui.Button(pause.transform, "resumeButton", "resume", _ => Debug.Log("resumed"), "RESUME", Ui.Center, Vector2.Zero, new Vector2(200, 60));
        // Switched off as a whole: its label and button stay active in themselves but count as
        // inactive through their parent. So "resume" cannot be clicked and "PAUSED" is not shown.
        pause.SetActive(false);

        var car = new GameObject("whiteVelmo") { tag = "Player" };
        // Without gravity the car keeps the height a script gives it, even after several frames of
        // physics.
        car.AddComponent<Rigidbody>().useGravity = false;
        car.AddComponent<BoxCollider>();
        new GameObject("body", car.transform);

        var gate = new GameObject("gate0") { tag = "Enemy" };
        // Position and heading both differ from the car's defaults, so a test can tell whether
        // place copied the one, the other or both.
        gate.transform.position = new Vector3(10, 0, -30);
        gate.transform.eulerAngles = new Vector3(0, 90, 0);

        new GameObject("probe").AddComponent<InputProbe>();
    }
}

/// <summary>What the game read from the input in each frame, as "frame: event" lines.</summary>
public sealed class InputProbe : Component
{
    /// <summary>
    /// Static, so it outlives a scene and a test. Each test class that uses the fixture clears it
    /// first.
    /// </summary>
    public static readonly List<string> Seen = new();
    private static readonly KeyCode[] Watched = { KeyCode.W, KeyCode.Space, KeyCode.Escape, KeyCode.Alpha1, KeyCode.F12, KeyCode.Enter };

    protected override void Update()
    {
        int f = Time.frameCount;
        // A key pressed and still down in one frame gives "pressed" and then "held". One pressed
        // and let go within the frame gives "pressed" and "released" with no "held" between.
        foreach (var k in Watched)
        {
            if (Input.GetKeyDown(k)) Seen.Add($"{f}: pressed {k}");
            if (Input.GetKey(k)) Seen.Add($"{f}: held {k}");
            if (Input.GetKeyUp(k)) Seen.Add($"{f}: released {k}");
        }
        if (Input.GetMouseButtonDown(0)) Seen.Add($"{f}: pointer down at {Input.pointerPosition.X:0},{Input.pointerPosition.Y:0}");
        if (Input.GetMouseButtonUp(0)) Seen.Add($"{f}: pointer up at {Input.pointerPosition.X:0},{Input.pointerPosition.Y:0}");
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        // Frames with both axes at rest add nothing, so a list without axis lines means no
        // steering. Full forward alone reads "2: axes 0 1".
        if (h != 0 || v != 0) Seen.Add($"{f}: axes {h:0.##} {v:0.##}");
    }
}

/// <summary>Class-wide values for set and expect value.</summary>
public static class ScriptProbe
{
    public static int number;
    public static float ratio;
    public static double precise;
    public static bool flag;
    public static string? words;
    public static KeyCode key;
    public static int? maybe;
    /// <summary>
    /// Read-only on purpose for the case where set must refuse a field it cannot write.
    /// </summary>
    public static readonly int fixedOne = 1;
    public static Vector3 where;

    /// <summary>
    /// Static values carry over from one test to the next, so the runner tests call this in their
    /// constructor.
    /// </summary>
    public static void Reset()
    {
        number = 0; ratio = 0; precise = 0; flag = false; words = null; key = KeyCode.None; maybe = null; where = default;
    }
}

// Puts the player's vehicle back on the course when it cannot go on: on its roof or side for
// 1.5 s, wedged (throttle or reverse held, hardly moving) for 3 s, or when the player asks (R,
// gamepad Y). It goes back to the last gate passed, or the start before the first, upright,
// facing the next gate, at rest. Gates ahead that were not passed are never skipped: with gates
// passed out of order it goes back to the last one before the first gate still to pass. A reset
// pays nothing and completes nothing; the clock runs on, and the time lost is its cost.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Vehicle;

public sealed class CarReset : Component
{
    /// <summary>Below this dot product of the car's up and the world's up, the car is on its side or roof.</summary>
    public const float UprightLimit = 0.3f;
    public const float OverturnedSeconds = 1.5f;
    public const float WedgedSpeed = 0.5f;
    public const float WedgedSeconds = 3f;
    public const float FadeSeconds = 0.5f;

    /// <summary>After each reset, with why: "overturned", "wedged" or "asked".</summary>
    public event Action<string>? Reset;
    /// <summary>Resets since the level loaded.</summary>
    public int resets { get; private set; }

    private CarController? car;
    private timer? countdown;
    private Spawner? spawner;
    private float overturnedFor;
    private float wedgedFor;
    private Image? fade;
    private float fadeLeft;

    protected override void Start()
    {
        car = GetComponent<CarController>();
        countdown = GameObject.Find("Timer")?.GetComponent<timer>();
        spawner = GameObject.Find("Spawner")?.GetComponent<Spawner>();
        var canvas = Ui.Canvas("resetFade", 40);
        fade = Ui.Fill(canvas.transform, "fade", Color.clear).GetComponent<Image>();
        if (fade != null) fade.raycastTarget = false;
    }

    protected override void Update()
    {
        if (fade != null && fadeLeft > 0f)
        {
            fadeLeft = MathF.Max(0f, fadeLeft - Time.deltaTime);
            fade.color = new Color(0f, 0f, 0f, fadeLeft / FadeSeconds);
        }
        if (car == null || Time.timeScale < 0.01f) return;
        if (countdown != null && (countdown.HasFailed || countdown.HasWon)) return;

        float dt = Time.deltaTime;
        overturnedFor = transform.up.Y < UprightLimit ? overturnedFor + dt : 0f;
        bool pushing = car.throttleInput > 0f || car.brakeInput > 0f;
        wedgedFor = pushing && MathF.Abs(car.speed) < WedgedSpeed ? wedgedFor + dt : 0f;

        if (Input.GetActionDown(InputAction.Reset) || Input.GetGamepadButtonDown(GamepadButton.Y)) PutBack("asked");
        else if (overturnedFor >= OverturnedSeconds) PutBack("overturned");
        else if (wedgedFor >= WedgedSeconds) PutBack("wedged");
    }

    private static bool Passed(GameObject gate) => !gate.Exists() || !gate.activeInHierarchy || gate.tag != "Enemy";

    /// <summary>Back to the last gate before the first one still to pass, facing that one.</summary>
    public void PutBack(string why)
    {
        if (car == null || spawner == null) return;
        // The course as the spawner laid it out: the start point and the gate points, which stay
        // where they are when a passed gate is removed.
        bool career = AppController.IsCareerMode;
        var row = CourseTable.Row(AppController.goToLevel);
        int count = career ? Math.Min(row.GateNumber, spawner.gate.Length) : 0;
        int next = 0;
        while (next < count && Passed(spawner.gate[next])) next++;
        var from = next == 0 ? spawner.VehicleStartPosition[career ? row.Start : 0] : spawner.gatePointPos[row.GatePoints[next - 1]];
        var at = from.transform.position;
        var rotation = from.transform.rotation;
        if (next < count)
        {
            var ahead = spawner.gatePointPos[row.GatePoints[next]].transform.position - at;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 0.01f) rotation = Transform.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
        }
        car.Place(at + new Vector3(0f, 0.3f, 0f), rotation);
        overturnedFor = wedgedFor = 0f;
        fadeLeft = FadeSeconds;
        if (fade != null) fade.color = Color.black;
        resets++;
        Debug.Log($"car reset ({why}): back at {(next == 0 ? "the start" : $"gate {next - 1}")}");
        Reset?.Invoke(why);
    }
}

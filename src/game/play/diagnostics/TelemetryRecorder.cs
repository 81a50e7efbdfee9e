// Put into the gameplay scene by the telemetry: writes the player's car and the level's state at
// every physics step. What changed since the last row becomes that row's event: the last gate's
// row says win, since that gate is the win; two other events in one step go into consecutive
// rows. When the run or the scene ends with an event not yet written, one last row carries it.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Diagnostics;

public sealed class TelemetryRecorder : Component
{
    internal Telemetry? Log;

    private GameObject? car;
    private Rigidbody? body;
    private CarController? controller;
    private CarReset? putBack;
    private timer? clock;
    private int steps;
    private int gates;
    private bool won, failed;
    private readonly Queue<string> events = new();
    private Vector3 pos, velocity;
    private Quaternion rot = Quaternion.Identity;
    private float throttle, brake, steer;

    protected override void Start()
    {
        clock = Runtime.Current.FindComponents<timer>(includeInactive: true).FirstOrDefault();
        gates = AppController.counter;
    }

    protected override void FixedUpdate()
    {
        if (Log == null) return;
        Notice();
        Write();
    }

    private void OnReset(string why) => events.Enqueue("reset");

    protected override void OnDestroy()
    {
        Final();
        if (putBack != null) putBack.Reset -= OnReset;
    }

    /// <summary>A last row for an event that came after the last one written.</summary>
    internal void Final()
    {
        if (Log == null) return;
        Notice();
        if (events.Count > 0) Write();
        Log = null;
    }

    private void Notice()
    {
        // The vehicle is chosen at load, and a player's car may come and go with it.
        if (car == null || !car.Exists() || !car.activeInHierarchy)
        {
            if (putBack != null) putBack.Reset -= OnReset;
            car = GameObject.FindWithTag("Player");
            body = car?.GetComponent<Rigidbody>();
            controller = car?.GetComponent<CarController>();
            putBack = car?.GetComponent<CarReset>();
            if (putBack != null) putBack.Reset += OnReset;
        }

        bool passed = AppController.counter > gates;
        gates = AppController.counter;
        if (clock != null && clock.HasWon && !won) { won = true; events.Enqueue("win"); }
        else if (passed) events.Enqueue("gate");
        if (clock != null && clock.HasFailed && !failed) { failed = true; events.Enqueue("fail"); }
    }

    private void Write()
    {
        // Gone with its scene: the row keeps what was last seen of it.
        if (car != null && car.Exists())
        {
            pos = body != null ? body.position : car.transform.position;
            rot = body != null ? body.rotation : car.transform.rotation;
            velocity = body?.velocity ?? Vector3.Zero;
            throttle = controller?.throttleInput ?? 0f;
            brake = controller?.brakeInput ?? 0f;
            steer = controller?.steerInput ?? 0f;
        }
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        var flat = new Vector3(forward.X, 0, forward.Z);
        float heading = flat.LengthSquared() > 1e-8f ? CoursePoint.ForwardToHeading(Vector3.Normalize(flat)) : 0f;
        float upright = Vector3.Transform(Vector3.UnitY, rot).Y;

        Log!.Row(steps * Time.FixedStep, Time.frameCount, pos, Vector3.Dot(velocity, forward), heading, upright,
                 throttle, brake, steer, AppController.counter, clock?.TimeLeft ?? 0f, events.Count > 0 ? events.Dequeue() : null);
        steps++;
    }
}

// The autopilot: drives the player's car through a level the way a steady player would, through
// nothing but the player's own inputs, and from nothing but what a player sees: the car (where it
// is, where it points, the speedometer), the gates and which of them are passed, the road of the
// course, and the traffic in front. It follows the course along the right-hand lane, steers toward
// the next gate still to be passed, slows before corners and for traffic, and backs out when the
// car is stuck against something.
//
// Analog holds the virtual axes at any value and acts on what it sees in the same frame. Keys
// presses the arrow keys, each on or off, and acts on what it saw a quarter of a second earlier,
// as a person at a keyboard does: it carries that old sight forward by the car's own motion. It
// steers by pressing a key until the front wheels (where it saw them, moved on by the keys it held
// since) reach the angle it wants, and letting go past it; a light throttle is a run of taps.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Diagnostics;

public enum AutopilotMode { Analog, Keys }

public sealed class Autopilot
{
    /// <summary>Where the car keeps across the road unless told otherwise: the middle of the right-hand lane.</summary>
    public const float RightLane = 1.8f;
    /// <summary>How old, in game seconds, the sight is that the keys autopilot acts on.</summary>
    public const float KeysDelay = 0.25f;
    /// <summary>How far ahead traffic is seen, metres.</summary>
    public const float SightRange = 100f;
    /// <summary>Braking the autopilot plans with, m/s², well inside what the tyres give.</summary>
    public float PlannedBraking = 5f;
    /// <summary>Sideways acceleration it takes a corner at, m/s².</summary>
    public float CornerGrip = 5.5f;
    public float CruiseSpeed = 26f;

    public AutopilotMode Mode { get; }

    private readonly IHost host;
    private readonly GameObject car;
    private readonly CarController controller;
    private readonly GameObject[] gates;
    private readonly Vector3[] path;
    private readonly float[] along;
    private readonly GameObject[] traffic;

    /// <summary>What it saw, newest last; in analog mode only the latest sight is kept.</summary>
    private readonly Queue<Sight> sights = new();
    private Sight? acted;
    private readonly Vector3[] trafficVelocity;

    private readonly double started;
    private double lastDecision;
    private float progress;
    private float stuckFor;
    private float reverseLeft;
    private float reverseSteer;
    private float driveDebt;
    private float yawRate, acceleration;
    private int heldSteer, heldDrive;

    /// <summary>How often it had to back out, and the seconds of game time it drove.</summary>
    public int Reversals { get; private set; }
    public float Seconds { get; private set; }
    /// <summary>The farthest the car strayed from its lane, metres, and the least its roof pointed up (1 upright, 0 on its side).</summary>
    public float WorstStray { get; private set; }
    public Vector3 WorstStrayAt { get; private set; }
    public float LeastUpright { get; private set; } = 1f;
    /// <summary>Times the car was put back on the road since the autopilot took it.</summary>
    public int Resets => (putBack?.resets ?? 0) - resetsBefore;
    private readonly CarReset? putBack;
    private readonly int resetsBefore;

    private sealed class Sight
    {
        public double Time;
        public Vector3 Position, Forward;
        public float Speed, Upright, WheelAngle;
        public Vector3[] Traffic = Array.Empty<Vector3>();
        /// <summary>Where the first gate not yet passed stands, in course order; null once all are.</summary>
        public Vector3? NextGate;
    }

    /// <param name="route">The level's course along road centre lines, from the start through every gate.</param>
    /// <param name="gates">The level's gates in course order.</param>
    /// <param name="laneOffset">How far right of the route's centre line it drives, metres.</param>
    public Autopilot(IHost host, GameObject car, IReadOnlyList<Vector3> route, IReadOnlyList<GameObject> gates,
                     AutopilotMode mode = AutopilotMode.Analog, float laneOffset = RightLane)
    {
        this.host = host;
        this.car = car;
        Mode = mode;
        controller = car.GetComponent<CarController>() ?? throw new ArgumentException("The car has no CarController.");
        putBack = car.GetComponent<CarReset>();
        resetsBefore = putBack?.resets ?? 0;
        this.gates = gates.ToArray();
        path = Lane(route.Select(Flat).ToArray(), laneOffset);
        along = new float[path.Length];
        for (int i = 1; i < path.Length; i++) along[i] = along[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        traffic = host.Runtime.Objects.Where(o => o.tag == "traffic").ToArray();
        trafficVelocity = new Vector3[traffic.Length];
        started = lastDecision = Time.timeAsDouble;
    }

    /// <summary>The autopilot for the career level now loaded: its player's car, its gates and its course.</summary>
    public static Autopilot ForCareerLevel(IHost host, AutopilotMode mode)
    {
        var car = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("No player's car in the scene.");
        var spawner = host.Runtime.FindComponents<Spawner>(includeInactive: true).FirstOrDefault()
                      ?? throw new InvalidOperationException("The scene has no level setup: not the gameplay scene.");
        var gates = spawner.gate.Take(AppController.GateNumber).ToArray();
        return new Autopilot(host, car, CourseData.Standard.Levels[AppController.goToLevel].Route, gates, mode);
    }

    private InputService Input => host.Runtime.Services.Input;

    /// <summary>Decides this frame's inputs and steps one frame (in the window host, a real one).</summary>
    public void Step()
    {
        double now = Time.timeAsDouble;
        Look(now);
        Decide((float)(now - lastDecision), now);
        lastDecision = now;
        host.Step();
        Seconds = (float)(Time.timeAsDouble - started);
    }

    /// <summary>Drives until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of game time have passed; true when it held.</summary>
    public bool DriveUntil(Func<bool> done, float maxSeconds)
    {
        try
        {
            while (Seconds < maxSeconds && host.IsRunning)
            {
                if (done()) return true;
                Step();
            }
            return done();
        }
        finally { Release(); }
    }

    /// <summary>Drives the loaded career level until it is won or failed; whether it was won, and the clock's time left then.</summary>
    public (bool Won, float TimeLeft)? DriveLevel()
    {
        var clock = host.Runtime.FindComponents<timer>(includeInactive: true).FirstOrDefault()
                    ?? throw new InvalidOperationException("The scene has no countdown.");
        // Past the clock's end the level fails by itself; the margin only guards against a stopped clock.
        float limit = clock.levelTotaltime[AppController.goToLevel] + 30f;
        bool ended = DriveUntil(() => clock.HasWon || clock.HasFailed, limit);
        if (!ended) return null;
        return (clock.HasWon, timer.usedTime);
    }

    public void Release()
    {
        Input.ReleaseAxis("Horizontal");
        Input.ReleaseAxis("Vertical");
        SetKeys(0, 0);
    }

    // ---- what it sees ----

    private void Look(double now)
    {
        var s = new Sight
        {
            Time = now,
            Position = Flat(car.transform.position),
            Forward = Flat(car.transform.forward),
            Speed = controller.speed,
            Upright = Vector3.Transform(Vector3.UnitY, car.transform.rotation).Y,
            // The front wheels, as they are drawn turned.
            WheelAngle = controller.steerAngle,
            Traffic = new Vector3[traffic.Length],
            NextGate = NextGate() is { } g ? Flat(g.transform.position) : null,
        };
        if (s.Forward.LengthSquared() < 1e-6f) s.Forward = -Vector3.UnitZ;
        s.Forward = Vector3.Normalize(s.Forward);
        // Only the traffic in front is seen: not behind, not blocks away.
        for (int i = 0; i < traffic.Length; i++)
        {
            var t = traffic[i];
            var p = t.Exists() && t.activeInHierarchy ? Flat(t.transform.position) : new Vector3(float.NaN);
            var to = p - s.Position;
            bool inView = to.LengthSquared() < SightRange * SightRange && Vector3.Dot(to, s.Forward) > -0.2f * to.Length();
            s.Traffic[i] = inView ? p : new Vector3(float.NaN);
        }
        sights.Enqueue(s);
        // Keep the newest sight that is old enough, and everything after it.
        double wanted = now - (Mode == AutopilotMode.Keys ? KeysDelay : 0f) + 1e-6;
        while (sights.Count > 1 && sights.ElementAt(1).Time <= wanted) sights.Dequeue();
    }

    /// <summary>The sight to act on now, or null while none is old enough yet.</summary>
    private Sight? Seen(double now)
    {
        var s = sights.Peek();
        return Mode == AutopilotMode.Keys && s.Time > now - KeysDelay + 1e-6 ? null : s;
    }

    // ---- what it does ----

    private void Decide(float dt, double now)
    {
        var seen = Seen(now);
        if (seen == null) { Apply(0f, 0f, 1f, dt); return; }
        float late = (float)(now - seen.Time);
        bool fresh = seen != acted;
        var before = acted;
        acted = seen;
        bool jumped = false;
        if (fresh && before != null)
        {
            float seenDt = (float)(seen.Time - before.Time);
            jumped = Vector3.Distance(seen.Position, before.Position) > 8f;
            if (seenDt > 0f)
            {
                // No car turns faster than this; a sudden swing (a reset, a knock) is not carried forward.
                yawRate = jumped ? 0f : Math.Clamp(SignedAngle(before.Forward, seen.Forward) / seenDt, -2.5f, 2.5f);
                acceleration = jumped ? 0f : Math.Clamp((seen.Speed - before.Speed) / seenDt, -12f, 6f);
                WatchTraffic(before, seen, seenDt);
            }
        }

        // Carry the old sight forward by the car's own motion, as a player does without thinking.
        float turned = yawRate * late;
        var fwd = Vector3.Normalize(Rotate(seen.Forward, turned * 0.5f));
        var pos = seen.Position + fwd * seen.Speed * late;
        fwd = Vector3.Normalize(Rotate(seen.Forward, turned));
        float speed = seen.Speed + acceleration * late;

        // Put back on the road somewhere behind: look for it on the course up to here, not just nearby.
        if (jumped)
        {
            progress = Project(pos, -1f, progress + 40f);
            stuckFor = reverseLeft = 0f;
        }
        else progress = Project(pos, progress);
        float stray = Vector3.Distance(pos, PointAt(progress));
        if (stray > WorstStray) { WorstStray = stray; WorstStrayAt = car.transform.position; }
        LeastUpright = MathF.Min(LeastUpright, seen.Upright);

        var gate = seen.NextGate;
        float gateAlong = gate is { } at ? Project(at, -1f) : along[^1];

        // Past the gate without taking it (pushed wide, or a bad corner): go for the gate itself.
        Vector3 target;
        float lookAhead = Math.Clamp(5f + 0.55f * MathF.Abs(speed), 7f, 20f);
        if (gate is { } g && progress > gateAlong + 6f) target = g;
        else target = PointAt(progress + lookAhead);

        var to = target - pos;
        float angle = SignedAngle(fwd, to);

        if (reverseLeft > 0f)
        {
            reverseLeft -= dt;
            if (reverseLeft <= 0f) stuckFor = 0f;
            Apply(reverseSteer, -1f, 1f, dt);
            return;
        }

        // Pure pursuit: the arc through the target point, as a share of the lock available at this speed.
        float distance = MathF.Max(to.Length(), 1f);
        float wheelbase = 2.7f;
        float wanted = MathF.Atan(2f * wheelbase * MathF.Sin(angle) / distance) * 180f / MathF.PI;
        float fast = Math.Clamp(MathF.Abs(speed) / MathF.Max(controller.maxSpeed, 0.1f), 0f, 1f);
        float lockAngle = controller.maxSteerAngle + (controller.highSpeedSteerAngle - controller.maxSteerAngle) * fast;
        float steer = Math.Clamp(wanted / MathF.Max(lockAngle, 1f) * 1.3f, -1f, 1f);
        // Facing well away from where it must go: full lock.
        if (MathF.Abs(angle) > 1.2f) steer = MathF.Sign(angle);

        float targetSpeed = MathF.Min(CruiseSpeed, controller.maxSpeed);
        targetSpeed = MathF.Min(targetSpeed, CornerLimit(progress));
        if (MathF.Abs(angle) > 0.6f) targetSpeed = MathF.Min(targetSpeed, 7f);
        float trafficLimit = TrafficLimit(seen, late, pos, MathF.Max(speed, 0f));
        float slack = trafficLimit < targetSpeed ? 0.3f : 1.5f;
        targetSpeed = MathF.Min(targetSpeed, trafficLimit);

        float drive;
        if (targetSpeed < 0.5f) drive = speed > 0.8f ? -1f : 0f;     // wait: held at a standstill the brake would reverse
        else if (speed < targetSpeed - 0.5f) drive = 1f;
        else if (speed > targetSpeed + slack && speed > 2f) drive = -1f;
        else drive = 0.35f;

        // Stuck: the throttle held and the car not moving (waiting for traffic is not being stuck).
        if (drive > 0f && MathF.Abs(seen.Speed) < 0.8f) stuckFor += dt; else stuckFor = MathF.Max(0f, stuckFor - dt);
        if (stuckFor > 1.2f)
        {
            Reversals++;
            reverseLeft = 1.4f;
            reverseSteer = -MathF.Sign(angle == 0f ? 1f : angle);
            stuckFor = 0f;
        }

        Apply(steer, drive, lockAngle, dt);
    }

    /// <summary>Analog: the axes at these values. Keys: each key on or off; the steering keys pressed and let go
    /// so that the wheels' angle, as the driver feels it, keeps near the wish; the pedals on for a share of the frames.</summary>
    private void Apply(float steer, float drive, float lockAngle, float dt)
    {
        if (Mode == AutopilotMode.Analog)
        {
            Input.HoldAxis("Horizontal", steer);
            Input.HoldAxis("Vertical", drive);
            return;
        }
        SetKeys(SteerKey(steer, lockAngle), Tap(drive, ref driveDebt));
        pressed.Enqueue((Time.timeAsDouble, dt, heldSteer));
    }

    /// <summary>What the steering keys do, as a driver learns it: full lock at a standstill in about 0.2 s, back twice as fast; degrees per second.</summary>
    private const float KeySteerRate = 160f, KeyReturnRate = 320f;

    /// <summary>The steering key held for each frame since the sight acted on: when, for how long, which way.</summary>
    private readonly Queue<(double At, float Dt, int Key)> pressed = new();

    private int SteerKey(float wish, float lockAngle)
    {
        // Where the wheels were seen, carried on by the keys held since (a frame later, as the car takes them).
        var seen = acted;
        if (seen == null) return 0;
        while (pressed.Count > 0 && pressed.Peek().At < seen.Time - 0.05) pressed.Dequeue();
        float felt = seen.WheelAngle;
        foreach (var (at, dt, key) in pressed)
        {
            if (at < seen.Time - 0.02) continue;
            float toward = key * lockAngle;
            bool returning = MathF.Abs(toward) < MathF.Abs(felt) || toward * felt < 0f;
            float step = (returning ? KeyReturnRate : KeySteerRate) * dt;
            felt = MathF.Abs(toward - felt) <= step ? toward : felt + MathF.Sign(toward - felt) * step;
        }

        if (MathF.Abs(wish) > 0.9f) return wish > 0f ? 1 : -1;
        float wanted = wish * lockAngle;
        if (MathF.Abs(wanted) < 0.3f) return 0;
        // Short of the wish, press toward it; there or past it, let go.
        bool shortOf = felt * wanted < 0f || MathF.Abs(felt) < MathF.Abs(wanted);
        return shortOf ? (wanted > 0f ? 1 : -1) : 0;
    }

    /// <summary>-1, 0 or 1 this frame, so that the sum of the taps keeps up with the sum of the wishes.</summary>
    private static int Tap(float wish, ref float debt)
    {
        // A wish near full is simply held; near nothing, let go.
        if (MathF.Abs(wish) > 0.9f) { debt = 0f; return MathF.Sign(wish) > 0 ? 1 : -1; }
        if (MathF.Abs(wish) < 0.05f) { debt = 0f; return 0; }
        debt += wish;
        int tap = debt >= 0.5f ? 1 : debt <= -0.5f ? -1 : 0;
        debt -= tap;
        return tap;
    }

    private void SetKeys(int steer, int drive)
    {
        if (steer != heldSteer)
        {
            Key(KeyCode.Right, steer > 0);
            Key(KeyCode.Left, steer < 0);
            heldSteer = steer;
        }
        if (drive != heldDrive)
        {
            Key(KeyCode.Up, drive > 0);
            Key(KeyCode.Down, drive < 0);
            heldDrive = drive;
        }
    }

    private void Key(KeyCode key, bool down)
    {
        if (down) host.Input.KeyDown(key); else host.Input.KeyUp(key);
    }

    /// <summary>Notes how each traffic car moved between the last two sights.</summary>
    private void WatchTraffic(Sight? before, Sight seen, float seenDt)
    {
        for (int i = 0; i < traffic.Length; i++)
        {
            var p = seen.Traffic[i];
            var q = before?.Traffic[i] ?? new Vector3(float.NaN);
            trafficVelocity[i] = seenDt > 0f && !float.IsNaN(p.X) && !float.IsNaN(q.X) ? (p - q) / seenDt : Vector3.Zero;
        }
    }

    /// <summary>The speed that keeps the car clear of traffic in its lane ahead, or about to cross it: it follows a car
    /// ahead at that car's pace and stops short of one standing or crossing in front of it.</summary>
    private float TrafficLimit(Sight seen, float late, Vector3 carPos, float speed)
    {
        float limit = float.MaxValue;
        float range = 20f + speed * speed / (2f * PlannedBraking) + 2f * speed;
        for (int i = 0; i < traffic.Length; i++)
        {
            var v = trafficVelocity[i];
            var p = seen.Traffic[i];
            if (float.IsNaN(p.X)) continue;
            p += v * late;
            if (Vector3.DistanceSquared(p, carPos) > (range + 20f) * (range + 20f)) continue;
            for (float tau = 0f; tau <= 2.01f; tau += 0.5f)
            {
                var q = p + v * tau;
                var (s, side, dir) = OnPath(q, progress, progress + range);
                if (float.IsNaN(s) || side > 2.9f) continue;
                float gap = s - progress - 5f;
                if (gap < -1.5f) continue;                                  // beside or behind: not in the way
                if (tau > 0f && s - (progress + speed * tau) > 10f) continue;  // it will be there, but gone before the car is
                // Keep a gap that grows with the pace: touching a traffic car stops the car dead.
                float ahead = MathF.Max(0f, Vector3.Dot(v, dir));
                float room = gap - 3f - 0.6f * ahead;
                limit = MathF.Min(limit, room < 0f ? MathF.Max(0f, ahead + room) : ahead + MathF.Sqrt(2f * PlannedBraking * room));
            }
        }
        return limit;
    }

    /// <summary>Where <paramref name="q"/> lies against the stretch of path from <paramref name="from"/> to <paramref name="to"/>:
    /// distance along, distance aside and the path's direction there; NaN along when it lies off that stretch's ends.</summary>
    private (float along, float side, Vector3 dir) OnPath(Vector3 q, float from, float to)
    {
        float best = float.MaxValue, bestAlong = float.NaN;
        var bestDir = Vector3.UnitX;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            if (along[i + 1] < from || along[i] > to) continue;
            var a = path[i]; var ab = path[i + 1] - a;
            float len2 = ab.LengthSquared();
            if (len2 < 1e-6f) continue;
            float t = Vector3.Dot(q - a, ab) / len2;
            if (t < -0.05f || t > 1.05f) continue;
            float d = Vector3.Distance(q, a + ab * Math.Clamp(t, 0, 1));
            float s = along[i] + Math.Clamp(t, 0, 1) * (along[i + 1] - along[i]);
            if (d < best && s >= from - 8f && s <= to) { best = d; bestAlong = s; bestDir = Vector3.Normalize(ab); }
        }
        return (bestAlong, best, bestDir);
    }

    /// <summary>The first of the gates still tagged "Enemy", in course order.</summary>
    private GameObject? NextGate()
    {
        foreach (var g in gates)
            if (g.Exists() && g.activeInHierarchy && g.tag == "Enemy") return g;
        return null;
    }

    /// <summary>The highest speed from which the corners ahead can still be taken with the planned braking.</summary>
    private float CornerLimit(float from)
    {
        float limit = float.MaxValue;
        for (int i = 1; i + 1 < path.Length; i++)
        {
            float d = along[i] - from;
            if (d < -4f || d > 120f) continue;
            var a = Vector3.Normalize(path[i] - path[i - 1]);
            var b = Vector3.Normalize(path[i + 1] - path[i]);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (turn < 0.15f) continue;
            // Taken as an arc that starts some metres before the corner: tighter turns want a smaller radius.
            float radius = 14f / MathF.Max(turn / (MathF.PI / 2), 0.3f);
            float corner = MathF.Sqrt(CornerGrip * radius);
            float v = MathF.Sqrt(corner * corner + 2f * PlannedBraking * MathF.Max(0f, d - 6f));
            limit = MathF.Min(limit, v);
        }
        return limit;
    }

    /// <summary>How far along the path the point nearest <paramref name="p"/> lies; with <paramref name="near"/> ≥ 0,
    /// only a stretch around that distance is searched, so a path that passes close to itself is not jumped.</summary>
    private float Project(Vector3 p, float near, float upTo = float.MaxValue)
    {
        float best = float.MaxValue, bestAlong = near < 0 ? 0 : near;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            if (near >= 0 && (along[i + 1] < near - 15f || along[i] > near + 40f)) continue;
            if (along[i] > upTo) continue;
            var a = path[i]; var b = path[i + 1];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best) { best = d; bestAlong = along[i] + t * (along[i + 1] - along[i]); }
        }
        return bestAlong;
    }

    /// <summary>The point this far along the path; past its end, on along its last direction.</summary>
    private Vector3 PointAt(float s)
    {
        for (int i = 0; i + 1 < path.Length; i++)
            if (s <= along[i + 1])
            {
                float t = (s - along[i]) / MathF.Max(along[i + 1] - along[i], 1e-4f);
                return Vector3.Lerp(path[i], path[i + 1], Math.Clamp(t, 0, 1));
            }
        var last = Vector3.Normalize(path[^1] - path[^2]);
        return path[^1] + last * (s - along[^1]);
    }

    /// <summary>The polyline moved sideways to its right by <paramref name="offset"/>, corners joined where the moved sides meet.</summary>
    private static Vector3[] Lane(Vector3[] route, float offset)
    {
        var pts = new List<Vector3>();
        foreach (var p in route)
            if (pts.Count == 0 || Vector3.Distance(pts[^1], p) > 0.5f) pts.Add(p);
        int n = pts.Count;
        if (n < 2) throw new ArgumentException("A route needs two points.");
        Vector3 Right(Vector3 d) => new(-d.Z, 0, d.X);
        var dirs = new Vector3[n - 1];
        for (int i = 0; i + 1 < n; i++) dirs[i] = Vector3.Normalize(pts[i + 1] - pts[i]);
        var lane = new Vector3[n];
        lane[0] = pts[0] + Right(dirs[0]) * offset;
        lane[n - 1] = pts[n - 1] + Right(dirs[n - 2]) * offset;
        for (int i = 1; i + 1 < n; i++)
        {
            var bisector = Right(dirs[i - 1]) + Right(dirs[i]);
            float cos = Vector3.Dot(Vector3.Normalize(bisector), Right(dirs[i]));
            lane[i] = pts[i] + Vector3.Normalize(bisector) * (offset / MathF.Max(cos, 0.3f));
        }
        return lane;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>A flat direction turned by <paramref name="radians"/>, positive as <see cref="SignedAngle"/> counts.</summary>
    private static Vector3 Rotate(Vector3 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector3(v.X * c - v.Z * s, 0, v.X * s + v.Z * c);
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/> about up, positive clockwise seen from above (to the right).</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-8f) return 0f;
        to = Vector3.Normalize(to);
        float cross = from.X * to.Z - from.Z * to.X;
        float dot = Vector3.Dot(from, to);
        return MathF.Atan2(cross, dot);
    }
}

// A test driver for the player's car: it drives a level the way a steady player would, through
// nothing but the player's own inputs (the script-held axes, which the car reads like its keys).
// It follows the level's route along the right-hand lane, steers toward the next gate still to be
// passed, slows before corners and backs out when the car is stuck against something.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Tests.Play;

public sealed class Autopilot
{
    /// <summary>Where the car keeps across the road unless told otherwise: the middle of the right-hand lane.</summary>
    public const float RightLane = 1.8f;
    /// <summary>Braking the autopilot plans with, m/s², well inside what the tyres give.</summary>
    public float PlannedBraking = 5f;
    /// <summary>Sideways acceleration it takes a corner at, m/s².</summary>
    public float CornerGrip = 5.5f;
    public float CruiseSpeed = 26f;

    private readonly IHost host;
    private readonly GameObject car;
    private readonly CarController controller;
    private readonly Rigidbody body;
    private readonly GameObject[] gates;
    private readonly Vector3[] path;
    private readonly float[] along;

    private readonly List<GameObject> traffic;
    private readonly Dictionary<GameObject, Vector3> lastSeen = new();
    private readonly Dictionary<GameObject, Vector3> velocities = new();

    private readonly double started;
    private double lastDecision;
    private float progress;
    private float stuckFor;
    private float reverseLeft;
    private float reverseSteer;

    /// <summary>How often it had to back out, and the seconds of game time it drove.</summary>
    public int Reversals { get; private set; }
    public float Seconds { get; private set; }
    /// <summary>The farthest the car strayed from its lane, metres, and the least its roof pointed up (1 upright, 0 on its side).</summary>
    public float WorstStray { get; private set; }
    public Vector3 WorstStrayAt { get; private set; }
    public float LeastUpright { get; private set; } = 1f;
    /// <summary>What the car bumped into, by object name, with the speed of each bump and the game time it came.</summary>
    public IReadOnlyList<(string With, float Speed, float At)> Bumps => bumps.Log;
    private readonly BumpLog bumps;

    /// <param name="route">The level's course along road centre lines, from the start through every gate.</param>
    /// <param name="gates">The level's gates in course order.</param>
    /// <param name="laneOffset">How far right of the route's centre line it drives, metres.</param>
    public Autopilot(IHost host, GameObject car, IReadOnlyList<Vector3> route, IReadOnlyList<GameObject> gates, float laneOffset = RightLane)
    {
        this.host = host;
        this.car = car;
        controller = car.GetComponent<CarController>() ?? throw new ArgumentException("The car has no CarController.");
        body = car.GetComponent<Rigidbody>() ?? throw new ArgumentException("The car has no Rigidbody.");
        this.gates = gates.ToArray();
        path = Lane(route.Select(Flat).ToArray(), laneOffset);
        along = new float[path.Length];
        for (int i = 1; i < path.Length; i++) along[i] = along[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        bumps = car.GetComponent<BumpLog>() ?? car.AddComponent<BumpLog>();
        traffic = host.Runtime.Objects.Where(o => o.tag == "traffic").ToList();
        started = lastDecision = Time.timeAsDouble;
    }

    private InputService Input => host.Runtime.Services.Input;

    /// <summary>Decides this frame's inputs and steps one frame (in the window host, a real one).</summary>
    public void Step()
    {
        double now = Time.timeAsDouble;
        Decide((float)(now - lastDecision));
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

    public void Release()
    {
        Input.ReleaseAxis("Horizontal");
        Input.ReleaseAxis("Vertical");
    }

    private void Decide(float dt)
    {
        var pos = Flat(car.transform.position);
        var fwd = Flat(car.transform.forward);
        if (fwd.LengthSquared() < 1e-6f) fwd = -Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        float speed = controller.speed;

        progress = Project(pos, progress);
        float stray = Vector3.Distance(pos, PointAt(progress));
        if (stray > WorstStray) { WorstStray = stray; WorstStrayAt = car.transform.position; }
        LeastUpright = MathF.Min(LeastUpright, Vector3.Transform(Vector3.UnitY, car.transform.rotation).Y);
        var gate = NextGate();
        float gateAlong = gate == null ? along[^1] : Project(Flat(gate.transform.position), -1f);

        // Past the gate without taking it (pushed wide, or a bad corner): go for the gate itself.
        Vector3 target;
        float lookAhead = Math.Clamp(5f + 0.55f * MathF.Abs(speed), 7f, 20f);
        if (gate != null && progress > gateAlong + 6f) target = Flat(gate.transform.position);
        else target = PointAt(progress + lookAhead);

        var to = target - pos;
        float angle = SignedAngle(fwd, to);

        Watch(dt);
        if (reverseLeft > 0f)
        {
            reverseLeft -= dt;
            Input.HoldAxis("Horizontal", reverseSteer);
            Input.HoldAxis("Vertical", -1f);
            if (reverseLeft <= 0f) stuckFor = 0f;
            return;
        }

        // Pure pursuit: the arc through the target point, as a share of the lock available at this speed.
        float distance = MathF.Max(to.Length(), 1f);
        float wheelbase = 2.7f;
        float wanted = MathF.Atan(2f * wheelbase * MathF.Sin(angle) / distance) * 180f / MathF.PI;
        float fast = Math.Clamp(body.velocity.Length() / MathF.Max(controller.maxSpeed, 0.1f), 0f, 1f);
        float lockAngle = controller.maxSteerAngle + (controller.highSpeedSteerAngle - controller.maxSteerAngle) * fast;
        float steer = Math.Clamp(wanted / MathF.Max(lockAngle, 1f) * 1.3f, -1f, 1f);
        // Facing well away from where it must go: full lock.
        if (MathF.Abs(angle) > 1.2f) steer = MathF.Sign(angle);

        float targetSpeed = MathF.Min(CruiseSpeed, controller.maxSpeed);
        targetSpeed = MathF.Min(targetSpeed, CornerLimit(progress));
        if (MathF.Abs(angle) > 0.6f) targetSpeed = MathF.Min(targetSpeed, 7f);
        float trafficLimit = TrafficLimit(MathF.Max(speed, 0f));
        float slack = trafficLimit < targetSpeed ? 0.3f : 1.5f;
        targetSpeed = MathF.Min(targetSpeed, trafficLimit);

        float drive;
        if (targetSpeed < 0.5f) drive = speed > 0.8f ? -1f : 0f;     // wait: held at a standstill the brake would reverse
        else if (speed < targetSpeed - 0.5f) drive = 1f;
        else if (speed > targetSpeed + slack && speed > 2f) drive = -1f;
        else drive = 0.35f;

        // Stuck: the throttle held and the car not moving (waiting for traffic is not being stuck).
        if (drive > 0f && MathF.Abs(speed) < 0.8f) stuckFor += dt; else stuckFor = MathF.Max(0f, stuckFor - dt);
        if (stuckFor > 1.2f)
        {
            Reversals++;
            reverseLeft = 1.4f;
            reverseSteer = -MathF.Sign(angle == 0f ? 1f : angle);
            stuckFor = 0f;
        }

        Input.HoldAxis("Horizontal", steer);
        Input.HoldAxis("Vertical", drive);
    }

    /// <summary>The speed that keeps the car clear of traffic in its lane ahead, or about to cross it: it follows a car
    /// ahead at that car's pace and stops short of one standing or crossing in front of it.</summary>
    private float TrafficLimit(float speed)
    {
        float limit = float.MaxValue;
        float range = 20f + speed * speed / (2f * PlannedBraking) + 2f * speed;
        var carPos = Flat(car.transform.position);
        foreach (var t in traffic)
        {
            if (!t.Exists() || !t.activeInHierarchy) continue;
            var p = Flat(t.transform.position);
            var v = velocities.GetValueOrDefault(t);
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

    /// <summary>Notes how each traffic car moved since the last frame.</summary>
    private void Watch(float dt)
    {
        foreach (var t in traffic)
        {
            if (!t.Exists()) continue;
            var p = Flat(t.transform.position);
            velocities[t] = lastSeen.TryGetValue(t, out var before) && dt > 0 ? (p - before) / dt : Vector3.Zero;
            lastSeen[t] = p;
        }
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
    private float Project(Vector3 p, float near)
    {
        float best = float.MaxValue, bestAlong = near < 0 ? 0 : near;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            if (near >= 0 && (along[i + 1] < near - 15f || along[i] > near + 40f)) continue;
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

/// <summary>Notes every collision of the car it sits on.</summary>
public sealed class BumpLog : Component
{
    public readonly List<(string With, float Speed, float At)> Log = new();

    protected override void OnCollisionEnter(Collision collision) =>
        Log.Add((collision.gameObject.name, collision.relativeVelocity.Length(), Time.time));
}

// How the player's car answers the keys: coasting, braking, the steering's ramp, the turning
// circle and the way it settles after a turn, and whether full lock lifts it. Each figure is
// measured in the real gameplay scene, driven through the keyboard, and printed beside its
// target. "flat" is a wide slab laid out beyond the city; "level 1" is the first straight of
// level 1, from its start point toward its first gate. Traffic is left out: it would get in
// the way of a measurement, not change it.
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;

namespace Velmo.Bench;

/// <summary>
/// Measures the player's car by scripted key presses in a headless gameplay scene and prints each
/// figure, most of them judged against a range. Run repeats the measurements for one or two
/// vehicles, through Flat on a slab and Straight on the level's road. Each measurement builds its
/// own Drive, which sets static game globals, loads the scene and lets the car settle, so Drives
/// must be used and disposed one after another. Within a Drive, Launch gives the starting speed,
/// then For or Until steps the host and samples the car after every frame.
/// </summary>
public static class HandlingBench
{
    /// <summary>
    /// Both the host's step and the factor that turns frame counts into seconds, so every printed
    /// time depends on the two agreeing.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    /// <summary>
    /// Raised in Target alone and summed over both vehicles, for the closing line of Run.
    /// </summary>
    private static int failures;

    public static int Run()
    {
        Velmo.Platform.Debug.EchoToStandardError = false;
        GameScenes.Register();
        // Chosen by the longest Shapes entry, with no mass compared; on a tie the lower index
        // wins. If that is vehicle 0, Distinct below leaves a single pass.
        int heaviest = Enumerable.Range(0, VehicleModels.Shapes.Length).MaxBy(i => VehicleModels.Shapes[i].Length);
        Console.WriteLine("handling: gameplay scene, headless at 60 frames a second, keyboard input, no traffic");
        foreach (int vehicle in new[] { 0, heaviest }.Distinct())
        {
            // This Drive exists only to read the body's mass, and is disposed before the
            // measurements build theirs.
            using (var probe = new Drive(vehicle, flat: true))
                Console.WriteLine($"vehicle {vehicle} ({VehicleModels.Names[vehicle]}, {probe.Body.mass:F0} kg)");
            Flat(vehicle);
            Straight(vehicle);
        }
        Console.WriteLine(failures == 0 ? "every figure meets its target" : $"{failures} figure(s) miss their target");
        return 0;
    }

    private static void Flat(int vehicle)
    {
        Console.WriteLine("  flat ground");
        using (var d = new Drive(vehicle, flat: true))
        {
            d.Host.Input.KeyDown(KeyCode.W);
            float to20 = d.Until(() => d.Car.speed >= 20f, 15f);
            float top = 0f;
            // W is still held from the sprint above, so this is the highest speed seen in the 25 s
            // that follow it.
            d.For(25f, () => top = MathF.Max(top, d.Car.speed));
            d.Host.Input.KeyUp(KeyCode.W);
            Info("0 to 20 m/s", to20, "s");
            Info("top speed", top, "m/s");
        }
        Coast(vehicle, flat: true);
        Brake(vehicle, flat: true);

        using (var d = new Drive(vehicle, flat: true))
        {
            // Ramp at a standstill, where the lock is widest and does not change under the measurement.
            d.Launch(0f);
            d.Host.Input.KeyDown(KeyCode.Right);
            float full = 0f;
            var angles = new List<float>();
            // Sample 0 is taken after the first step. The last sample, one second in, counts as
            // full lock, and the ramp is the first index at 95% of it: index 12 gives 0.2 s.
            d.For(1f, () => angles.Add(d.Car.steerAngle));
            full = angles[^1];
            float rampIn = angles.FindIndex(a => a >= full * 0.95f) * FrameTime;
            d.Host.Input.KeyUp(KeyCode.Right);
            angles.Clear();
            d.For(1f, () => angles.Add(d.Car.steerAngle));
            // If the wheels never come back to 5%, FindIndex gives -1 and the time is about -0.017
            // s, below the range's lower end of 0, so it prints as missed.
            float rampOut = angles.FindIndex(a => a <= full * 0.05f) * FrameTime;
            Target("key steer in, to 95% of lock (standing)", rampIn, 0.12f, 0.3f, "s", "about 0.2");
            // The limit follows the ramp-in just measured: 0.2 s in allows 0.13 s out.
            Target("back to centre", rampOut, 0f, rampIn * 0.65f, "s", "about half the ramp-in");
            Info("lock standing", full, "deg");
        }
        using (var d = new Drive(vehicle, flat: true))
        {
            d.Launch(20f);
            d.Host.Input.KeyDown(KeyCode.Right);
            d.For(1f, () => d.HoldSpeed(20f));
            Info("lock at 20 m/s", d.Car.steerAngle, "deg");
        }
        Turn(vehicle);
        using (var d = new Drive(vehicle, flat: true))
        {
            d.Launch(20f);
            d.Host.Input.KeyDown(KeyCode.Right);
            // The Y of the car's up vector is the cosine of its tilt: 1 is level, and 0.7 is a
            // lean of about 46 degrees.
            float least = 1f;
            d.For(5f, () => { d.HoldSpeed(20f); least = MathF.Min(least, d.Car.transform.up.Y); });
            Target("full lock at 20 m/s, least upright", least, 0.7f, 1f, "", "above 0.7");
        }
    }

    private static void Straight(int vehicle)
    {
        Console.WriteLine("  level 1, first straight");
        Coast(vehicle, flat: false);
        Brake(vehicle, flat: false);
    }

    private static void Coast(int vehicle, bool flat)
    {
        using var d = new Drive(vehicle, flat);
        d.Launch(20f);
        // The mean is the 15 m/s lost over the time taken, so 5 s gives 3 m/s2. A car still above
        // 5 m/s after 30 s yields NaN, which Target counts as a miss.
        float t = d.Until(() => d.Car.speed <= 5f, 30f);
        Target("let go at 20 m/s, mean deceleration to 5 m/s", 15f / t, 2f, 4.5f, "m/s2", "2 to 4.5");
    }

    private static void Brake(int vehicle, bool flat)
    {
        using var d = new Drive(vehicle, flat);
        d.Launch(20f);
        // Taken after Launch has stepped one frame, so distance and time start from the same
        // moment.
        var from = d.Car.transform.position;
        d.Host.Input.KeyDown(KeyCode.Down);
        float t = d.Until(() => d.Car.speed <= 0.5f, 10f);
        d.Host.Input.KeyUp(KeyCode.Down);
        float dist = Vector3.Distance(from, d.Car.transform.position);
        Target("full brake from 20 m/s, time to stop", t, 0f, 2.5f, "s", "at most 2.5");
        Target("full brake from 20 m/s, distance", dist, 0f, 25f, "m", "at most 25");
    }

    private static void Turn(int vehicle)
    {
        using var d = new Drive(vehicle, flat: true);
        d.Launch(10f);
        d.Host.Input.KeyDown(KeyCode.Right);
        // Three seconds for the steering and the slide to become steady before the circle is
        // measured.
        d.For(3f, () => d.HoldSpeed(10f));
        // The radius of the steady circle: the path's length over the heading it turned through.
        float path = 0f, turned = 0f;
        var last = d.Car.transform.position;
        var lastFwd = d.Car.transform.forward;
        d.For(1.5f, () =>
        {
            d.HoldSpeed(10f);
            var p = d.Car.transform.position;
            path += Vector3.Distance(Flat(p), Flat(last));
            turned += Angle(lastFwd, d.Car.transform.forward);
            last = p;
            lastFwd = d.Car.transform.forward;
        });
        // For example, 15 m of path over 90 degrees (1.571 rad) is a radius of 9.5 m. The floor
        // avoids a division by zero: a car that goes straight gets a huge radius and misses.
        float radius = path / MathF.Max(turned * MathF.PI / 180f, 1e-4f);
        Target("turning radius at 10 m/s, key held", radius, 0f, 12f, "m", "at most 12");

        d.Host.Input.KeyUp(KeyCode.Right);
        // Straight once the yaw rate stays under 3 deg/s; a weave is yaw the other way.
        float settled = -1f, weave = 0f, t = 0f;
        d.For(2f, () =>
        {
            d.HoldSpeed(10f);
            t += FrameTime;
            float yaw = -d.Body.angularVelocity.Y * 180f / MathF.PI;   // positive turning right
            // Any frame at 3 deg/s or more discards the earlier time, so a car that calms at 0.2
            // s, swings again and calms at 0.4 s reports 0.4.
            if (MathF.Abs(yaw) >= 3f) settled = -1f;
            else if (settled < 0f) settled = t;
            weave = MathF.Max(weave, -yaw);
        });
        // A car still yawing at the end of the two seconds becomes infinity, which is outside the
        // range.
        Target("after letting go, straight (yaw under 3 deg/s) within", settled < 0f ? float.PositiveInfinity : settled, 0f, 0.5f, "s", "at most 0.5");
        Target("weave: yaw the other way after letting go", weave, 0f, 3f, "deg/s", "under 3");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Unsigned angle between two headings in degrees, with height ignored. The clamp keeps a dot
    /// product rounded slightly past 1 from making Acos return NaN.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(Flat(a));
        b = Vector3.Normalize(Flat(b));
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
    }

    private static void Target(string what, float value, float low, float high, string unit, string target)
    {
        // Both ends are inclusive, and NaN fails both comparisons, so a measurement that timed out
        // is reported as missed.
        bool ok = value >= low && value <= high;
        if (!ok) failures++;
        Console.WriteLine($"    {what,-52} {value,7:F2} {unit,-6} target {target,-22} {(ok ? "ok" : "MISSED")}");
    }

    private static void Info(string what, float value, string unit) =>
        Console.WriteLine($"    {what,-52} {value,7:F2} {unit,-6} (kept as it was)");

    /// <summary>One gameplay scene with the player's car on flat ground or at the start of level 1.</summary>
    private sealed class Drive : IDisposable
    {
        private readonly DirectoryInfo data;
        public HeadlessHost Host { get; }
        public CarController Car { get; }
        public Rigidbody Body { get; }
        private readonly Vector3 at;
        private readonly Vector3 ahead;

        public Drive(int vehicle, bool flat)
        {
            // These are static and are set before the scene loads. Level index 0 is level 1, and a
            // follower scale of 0 leaves the traffic out.
            AppController.IsCareerMode = true;
            AppController.IsGamePlay = false;
            AppController.goToLevel = 0;
            carselection.loadedVehicle = vehicle;
            Time.timeScale = 1f;
            GameplayLife.FollowerScale = 0;
            data = Directory.CreateTempSubdirectory("velmo-bench-");
            Host = new HeadlessHost(FrameTime, 1280, 720, new KeyValueStore(Path.Combine(data.FullName, "progress.json")));
            Host.Load(SceneNames.GamePlay);
            Host.Step(2);
            var player = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("no player's car");
            Car = player.GetComponent<CarController>()!;
            Body = player.GetComponent<Rigidbody>()!;
            if (flat)
            {
                at = new Vector3(4000f, 0.05f, 0f);
                var slab = new GameObject("benchGround") { isStatic = true };
                // One metre thick and centred at -0.5, so its top lies at height 0, just under the
                // car's 0.05.
                slab.transform.position = new Vector3(at.X, -0.5f, at.Z);
                slab.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
                ahead = -Vector3.UnitZ;
            }
            else
            {
                at = player.transform.position;
                var gate = Host.Get("gate0").transform.position;
                ahead = Vector3.Normalize(new Vector3(gate.X - at.X, 0, gate.Z - at.Z));
            }
            Place(0f);
            // Lets the car drop onto its wheels; Launch relies on this, since it changes velocity
            // and not position.
            Host.StepSeconds(0.6f);
        }

        private void Place(float speed)
        {
            var t = Car.transform;
            t.position = at;
            // An unrotated car faces -Z, hence the negated arguments: ahead = -Z gives angle 0,
            // and ahead = +X gives -90 degrees, which turns the nose to +X.
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z));
            Body.SyncFromTransform();
            Body.velocity = ahead * speed;
            Body.angularVelocity = Vector3.Zero;
        }

        /// <summary>The car, settled on its wheels, set rolling straight ahead at a speed.</summary>
        public void Launch(float speed)
        {
            Body.velocity = ahead * speed;
            Body.angularVelocity = Vector3.Zero;
            Host.Step();
        }

        /// <summary>Throttle key on below the speed, off above it, as a player holds a speed.</summary>
        public void HoldSpeed(float speed)
        {
            if (Car.speed < speed) Host.Input.KeyDown(KeyCode.W);
            else Host.Input.KeyUp(KeyCode.W);
        }

        public void For(float seconds, Action each)
        {
            // Rounded, because a quotient just under a whole number would otherwise lose a frame;
            // 1.5 s is 90 steps. The callback runs after each step, so a key it changes acts from
            // the next one.
            int frames = (int)MathF.Round(seconds / FrameTime);
            for (int i = 0; i < frames; i++) { Host.Step(); each(); }
        }

        /// <summary>Seconds until the condition holds; NaN when it did not within the limit.</summary>
        public float Until(Func<bool> done, float limit)
        {
            int frames = (int)(limit / FrameTime);
            for (int i = 1; i <= frames; i++)
            {
                Host.Step();
                if (done()) return i * FrameTime;
            }
            return float.NaN;
        }

        public void Dispose()
        {
            // The host goes first, as its store's file lies in the folder deleted below. The
            // follower scale is static and would otherwise stay at 0 for later scenes.
            Host.Dispose();
            GameplayLife.FollowerScale = 1;
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }
}

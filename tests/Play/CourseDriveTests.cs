// Every career level of the game's own course, driven by the game's autopilot through the player's
// inputs with the level's traffic and pedestrians running: it must be won before the clock runs out,
// and on the keys, reacting a quarter of a second late, with a fifth of the clock to spare.
using Velmo.Game.Play;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Diagnostics;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;
using Xunit.Abstractions;

namespace Velmo.Tests.Play;

public sealed class CourseDriveTests : GameTest
{
    private readonly ITestOutputHelper output;

    public CourseDriveTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int, int, AutopilotMode> Runs()
    {
        var runs = new TheoryData<int, int, AutopilotMode>();
        for (int level = 0; level < CourseTable.Levels; level++) runs.Add(level, 0, AutopilotMode.Analog);
        // The heaviest vehicle, on a course with hills and tight corners.
        runs.Add(5, HeaviestVehicle(), AutopilotMode.Analog);
        for (int level = 0; level < CourseTable.Levels; level++)
        {
            runs.Add(level, 0, AutopilotMode.Keys);
            runs.Add(level, HeaviestVehicle(), AutopilotMode.Keys);
        }
        return runs;
    }

    /// <summary>The vehicles' mass grows with their length.</summary>
    private static int HeaviestVehicle()
    {
        int best = 0;
        for (int i = 1; i < VehicleModels.Count; i++)
            if (VehicleModels.Shapes[i].Length > VehicleModels.Shapes[best].Length) best = i;
        return best;
    }

    /// <summary>Enters the career level as the menus would and runs its first frame; the player's car and the level's gates in course order.</summary>
    private (GameObject Player, GameObject[] Gates) Enter(int level, int vehicle)
    {
        LoadLevel(career: true, level, vehicle);
        Host.Step();
        var gates = Host.Get("Spawner").GetComponent<Spawner>()!.gate.Take(AppController.GateNumber).ToArray();
        return (GameObject.FindWithTag("Player")!, gates);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_level_is_won_by_driving_it_before_the_clock_runs_out(int level, int vehicle, AutopilotMode mode)
    {
        AdNetwork.Offline = true;
        try
        {
            var (player, gates) = Enter(level, vehicle);
            float limit = Host.Get("Timer").GetComponent<timer>()!.levelTotaltime[level];
            // Among the level's own traffic and walkers.
            Assert.Contains(Host.Runtime.Objects, o => o.tag == "traffic" && o.activeInHierarchy);
            Assert.Contains(Host.Runtime.Objects, o => o.tag is "passenger" or "civilian" && o.activeInHierarchy);
            var bumps = player.AddComponent<BumpLog>();
            var pilot = Autopilot.ForCareerLevel(Host, mode);

            var watch = System.Diagnostics.Stopwatch.StartNew();
            bool won = pilot.DriveUntil(() => AppController.counter >= gates.Length || Host.Get("levelfailedText").activeInHierarchy, limit + 5f);
            watch.Stop();

            // The clock's own remaining time when the last gate was passed.
            float spare = timer.usedTime;
            output.WriteLine($"{mode}: level {level + 1}, vehicle {vehicle} ({player.GetComponent<Rigidbody>()!.mass:0} kg): {AppController.counter}/{gates.Length} gates in {pilot.Seconds:0.0} s of {limit:0} s, " +
                             $"{spare:0.0} s to spare, {pilot.Reversals} reversals, {pilot.Resets} resets, {watch.Elapsed.TotalSeconds:0.0} s of wall time; " +
                             $"strayed up to {pilot.WorstStray:0.0} m (at {pilot.WorstStrayAt:0}), upright at least {pilot.LeastUpright:0.00}, bumps: " +
                             string.Join(", ", bumps.Log.Select(b => $"{b.With} at {b.Speed:0.0} m/s ({b.At:0.0} s)")));

            Assert.True(won, "the drive did not end");
            Assert.Equal(gates.Length, AppController.counter);
            Assert.False(Host.Get("levelfailedText").activeInHierarchy, "the level failed");
            Assert.True(spare > 0f, $"the last gate came {-spare:0.0} s after the clock ran out");
            // A person on the keys should not need the whole clock.
            if (mode == AutopilotMode.Keys) Assert.True(spare >= limit / 5f, $"{spare:0.0} s left of {limit:0} s, less than a fifth");
            // What the player then sees: the level-complete panel, and no failure after it.
            Host.StepSeconds(1f);
            Assert.True(Host.Get("levelComplete").activeInHierarchy);
            Assert.False(Host.Get("levelfailedText").activeInHierarchy);
        }
        finally { AdNetwork.Offline = false; }
    }

    [Fact]
    public void A_car_started_nose_against_the_kerb_backs_out_and_still_wins_level_1()
    {
        AdNetwork.Offline = true;
        try
        {
            var (player, gates) = Enter(0, 0);
            // Turned across the road, nose to the kerb and against the street furniture on its right.
            player.transform.position += new System.Numerics.Vector3(3.5f, 0, 0);
            player.transform.rotation = Transform.EulerToQuaternion(new System.Numerics.Vector3(0, 90, 0));
            player.GetComponent<Rigidbody>()!.SyncFromTransform();
            var bumps = player.AddComponent<BumpLog>();
            var pilot = Autopilot.ForCareerLevel(Host, AutopilotMode.Analog);

            bool won = pilot.DriveUntil(() => AppController.counter >= gates.Length, 40f);

            output.WriteLine($"{pilot.Reversals} reversals, won in {pilot.Seconds:0.0} s, bumps: {string.Join(", ", bumps.Log.Select(b => b.With))}");
            Assert.True(pilot.Reversals >= 1, "the car was never stuck");
            Assert.True(won);
            Assert.True(timer.usedTime > 0f);
        }
        finally { AdNetwork.Offline = false; }
    }

    [Theory]
    [InlineData(AutopilotMode.Analog, 0f, 0.05f)]
    [InlineData(AutopilotMode.Keys, 0.24f, 0.35f)]
    public void The_keys_autopilot_acts_on_what_it_saw_a_quarter_second_ago_the_analog_one_at_once(AutopilotMode mode, float earliest, float latest)
    {
        var (player, _) = Enter(0, 0);
        var controller = player.GetComponent<CarController>()!;
        var pilot = Autopilot.ForCareerLevel(Host, mode);
        pilot.DriveUntil(() => false, 1.5f);

        // Swung to face right across the road: the way on is hard to the left.
        player.transform.rotation = player.transform.rotation * Transform.EulerToQuaternion(new System.Numerics.Vector3(0, 90, 0));
        player.GetComponent<Rigidbody>()!.SyncFromTransform();
        double swung = Time.timeAsDouble;
        double reacted = double.NaN;
        int held = 0;
        while (Time.timeAsDouble - swung < 1.0 && double.IsNaN(reacted))
        {
            pilot.Step();
            held = controller.steerInput == -1f ? held + 1 : 0;
            // Full left lock held for a tenth of a second, not a passing tap.
            if (held == 6) reacted = Time.timeAsDouble - swung - 5 * Host.FrameTime;
        }
        pilot.Release();

        output.WriteLine($"{mode}: full left lock {reacted:0.000} s after the swing");
        Assert.InRange(reacted, earliest, latest);
    }

    [Fact]
    public void A_drive_that_runs_out_of_clock_ends_with_the_failure_four_seconds_past_zero()
    {
        LoadLevel(career: true, 0);
        // A clock no driver can beat, set before the countdown starts.
        var clock = Host.Get("Timer").GetComponent<timer>()!;
        clock.levelTotaltime = clock.levelTotaltime.Select(_ => 3f).ToArray();
        Host.Step();

        var outcome = Autopilot.ForCareerLevel(Host, AutopilotMode.Keys).DriveLevel();

        Assert.NotNull(outcome);
        Assert.False(outcome.Value.Won);
        Assert.InRange(outcome.Value.TimeLeft, -4.1f, -3.9f);
        Assert.True(Host.Get("levelfailedText").activeInHierarchy);
        Assert.True(AppController.counter < AppController.GateNumber);
    }

    [Fact]
    public void The_keys_autopilot_put_back_at_the_last_gate_drives_on_from_there_and_wins()
    {
        AdNetwork.Offline = true;
        try
        {
            var (player, gates) = Enter(0, 0);
            var firstGate = gates[0].transform.position;
            var pilot = Autopilot.ForCareerLevel(Host, AutopilotMode.Keys);
            Assert.True(pilot.DriveUntil(() => AppController.counter == 1, 30f));
            pilot.DriveUntil(() => false, pilot.Seconds + 3f);
            var before = player.transform.position;

            Host.Input.KeyPress(KeyCode.R);
            var outcome = pilot.DriveLevel();

            Assert.True(System.Numerics.Vector3.Distance(before, firstGate) > 30f, "the car had not gone on from the gate");
            Assert.Equal(1, pilot.Resets);
            Assert.True(outcome is { Won: true }, $"outcome {outcome}");
        }
        finally { AdNetwork.Offline = false; }
    }
}

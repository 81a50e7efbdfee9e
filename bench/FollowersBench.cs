// Cost of the traffic: steps the gameplay scene headless with no followers, with the level's
// own followers and with ten times as many, and prints the cost per frame of each, the ratio
// of the followers' cost against the ratio of their number, and the managed bytes allocated
// per frame.
using System.Diagnostics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Hosts;

namespace Velmo.Bench;

/// <summary>
/// Measures what the traffic adds to a frame by running the same level with no followers, its own
/// followers and ten times as many. Run makes short throwaway passes, then calls Measure for the
/// three cases in turn and keeps the fastest result of each through Best; subtracting the case
/// without followers leaves the followers' own cost. Measure sets static game state before it loads
/// the scene in a fresh headless host, so runs must follow one another, not overlap. Allocation per
/// stop or speed-up comes from extra untimed frames stepped after the timed ones.
/// </summary>
public static class FollowersBench
{
    /// <summary>
    /// At 60 frames a second this is 4 s of game time before the measuring, and the 1200 measured
    /// frames are 20 s.
    /// </summary>
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 1200;
    private const int Rounds = 3;

    /// <param name="Standing">Followers standing for an obstacle at the end of the run: a crowd stands more.</param>
    /// <param name="QuietBytesPerFrame">Managed bytes in frames where no follower stopped or sped up (no routine started).</param>
    /// <param name="BytesPerRoutine">Managed bytes per stop or speed-up, beyond a quiet frame.</param>
    private readonly record struct Result(int Followers, double MsPerFrame, double BytesPerFrame, int Moving, int Standing, double QuietBytesPerFrame = double.NaN, double BytesPerRoutine = double.NaN);

    /// <summary>The level index the arguments name (level 10 when none), or the line that refuses them.</summary>
    public static (int Level, string? Error) ParseLevel(IReadOnlyList<string> args)
    {
        // Levels are returned counted from 0: no argument gives 9 for level 10, and "3" gives 2.
        // With an error the level is -1, so callers must look at Error first.
        if (args.Count == 0) return (9, null);
        if (args.Count > 1) return (-1, $"followers: expects at most one level number, got {args.Count} arguments");
        if (!int.TryParse(args[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var l) || l < 1 || l > 10)
            return (-1, $"followers: expects a level number from 1 to 10, got \"{args[0]}\"");
        return (l - 1, null);
    }

    public static int Run(string[] args)
    {
        var (level, error) = ParseLevel(args);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        Velmo.Platform.Debug.EchoToStandardError = false;
        GameScenes.Register();

        Console.WriteLine($"followers: gameplay scene, career level {level + 1}, headless at 60 frames a second, {MeasuredFrames} frames a run, best of {Rounds} interleaved rounds");
        // Unmeasured passes first, so that the JIT has compiled every path at its final tier.
        for (int i = 0; i < 2; i++) { Measure(level, 1, 120, 300); Measure(level, 10, 60, 120); }
        // A default Result, with 0 followers and 0 ms, means "nothing measured yet" to Best.
        Result none = default, own = default, crowd = default;
        // The three cases take turns within a round, so a slow spell of the machine is less likely
        // to fall on one case alone.
        for (int round = 0; round < Rounds; round++)
        {
            none = Best(none, Measure(level, 0, WarmUpFrames, MeasuredFrames));
            own = Best(own, Measure(level, 1, WarmUpFrames, MeasuredFrames));
            crowd = Best(crowd, Measure(level, 10, WarmUpFrames, MeasuredFrames));
        }

        Print("no followers", none);
        Print("level's own", own);
        Print("ten times", crowd);

        // With 0.200, 0.230 and 0.500 ms a frame the costs are 0.030 and 0.300 ms, a ratio of 10.
        // Set against a follower ratio of 10 that means the cost grows in step with the number; a
        // higher cost ratio means it grows faster.
        double ownCost = own.MsPerFrame - none.MsPerFrame, crowdCost = crowd.MsPerFrame - none.MsPerFrame;
        double countRatio = own.Followers == 0 ? double.NaN : crowd.Followers / (double)own.Followers;
        Console.WriteLine($"followers' own cost per frame: {ownCost * 1000:F1} us with {own.Followers}, {crowdCost * 1000:F1} us with {crowd.Followers}");
        // Math.Max keeps a level without followers from dividing by zero.
        Console.WriteLine($"per follower and frame: {ownCost * 1000 / Math.Max(1, own.Followers):F2} us and {crowdCost * 1000 / Math.Max(1, crowd.Followers):F2} us");
        Console.WriteLine($"cost ratio {crowdCost / ownCost:F2} against follower-count ratio {countRatio:F2}");
        Console.WriteLine($"scene frame ratio (ten times / own): {crowd.MsPerFrame / own.MsPerFrame:F2}");
        Console.WriteLine($"managed bytes per frame: {none.BytesPerFrame:F1} without followers, {own.BytesPerFrame:F1} with the level's own, {crowd.BytesPerFrame:F1} with ten times as many");
        Console.WriteLine($"  in frames where no follower stopped or sped up: {none.QuietBytesPerFrame:F1} without followers, {own.QuietBytesPerFrame:F1} with the level's own, {crowd.QuietBytesPerFrame:F1} with ten times as many");
        Console.WriteLine($"  per stop or speed-up (its routine objects): {own.BytesPerRoutine:F0} bytes with the level's own, {crowd.BytesPerRoutine:F0} with ten times as many");
        return 0;
    }

    /// <summary>
    /// The first test accepts b when a is still the default; after that the lower time wins and a
    /// tie keeps a. The whole Result is kept, so bytes and counts come from the fastest round, not
    /// from the best of each.
    /// </summary>
    private static Result Best(Result a, Result b) => a.Followers == 0 && a.MsPerFrame == 0 || b.MsPerFrame < a.MsPerFrame ? b : a;

    private static void Print(string name, Result r) =>
        Console.WriteLine($"  {name,-13} {r.Followers,5} followers ({r.Moving} moved, {r.Standing} standing at the end)  {r.MsPerFrame:F3} ms/frame  {r.BytesPerFrame,8:F1} bytes/frame");

    /// <summary>Steps frames one by one (untimed) and splits the bytes allocated between quiet frames and frames where routines started.</summary>
    private static (double quiet, double perRoutine) AllocationByFrame(HeadlessHost host, List<PAthFollow> followers, int frames)
    {
        var moving = followers.Select(f => f.nowMove).ToArray();
        var sped = followers.Select(f => f.SpedUp).ToArray();
        long quietBytes = 0, busyBytes = 0; int quietFrames = 0, busyFrames = 0, routines = 0;
        for (int i = 0; i < frames; i++)
        {
            // The counter covers this thread only and is read just around the step, so the
            // bookkeeping below is not charged to the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            int started = 0;
            for (int k = 0; k < followers.Count; k++)
            {
                var f = followers[k];
                // Only the change from moving to standing counts here, and below only the change
                // to sped up; setting off again and slowing down do not. A follower that does both
                // in one frame counts twice.
                if (moving[k] && !f.nowMove) started++;
                if (!sped[k] && f.SpedUp) started++;
                moving[k] = f.nowMove; sped[k] = f.SpedUp;
            }
            if (started == 0) { quietBytes += used; quietFrames++; }
            else { busyBytes += used; busyFrames++; routines += started; }
        }
        double quiet = quietFrames == 0 ? double.NaN : quietBytes / (double)quietFrames;
        // Takes the quiet frames' usual bytes off the busy ones: 3 busy frames with 1500 bytes and
        // 4 starts, at 100 bytes a quiet frame, give (1500 - 300) / 4 = 300. If there was no quiet
        // frame nothing is taken off, and without any start the result is NaN.
        double perRoutine = routines == 0 ? double.NaN : (busyBytes - busyFrames * (double.IsNaN(quiet) ? 0 : quiet)) / routines;
        return (quiet, perRoutine);
    }

    private static Result Measure(int level, int scale, int warmUp, int frames)
    {
        AppController.IsCareerMode = true;
        AppController.IsGamePlay = false;
        AppController.goToLevel = level;
        carselection.loadedVehicle = 0;
        Time.timeScale = 1f;
        // Must be set before the load below, like the level and the car above.
        GameplayLife.FollowerScale = scale;
        var data = Directory.CreateTempSubdirectory("velmo-bench-");
        try
        {
            // Each step advances the game by a fixed 1/60 s, however long it takes to compute. The
            // host is disposed at the end of the try block, before the finally deletes the
            // directory that holds its store.
            using var host = new HeadlessHost(1f / 60f, 1280, 720, new KeyValueStore(Path.Combine(data.FullName, "progress.json")));
            host.Load(SceneNames.GamePlay);
            host.Step(warmUp);
            // One fixed list, taken after the warm-up, so that start[i] and followers[i] below are
            // the same follower.
            var followers = host.Runtime.FindComponents<PAthFollow>().ToList();
            var start = followers.Select(f => f.transform.position).ToList();

            // Clears the garbage of the load and the warm-up first, so that collecting it is less
            // likely to fall into the timed frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            // The variable held the counter's reading before the run; from here it holds the bytes
            // of the run.
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            int moving = 0;
            for (int i = 0; i < followers.Count; i++)
                if (System.Numerics.Vector3.Distance(start[i], followers[i].transform.position) > 1f) moving++;
            int standing = followers.Count(f => !f.nowMove);
            // Runs last, because it steps the scene 600 frames further and looks at each follower
            // after each one; the time and the counts above must be taken before that.
            var (quiet, perRoutine) = AllocationByFrame(host, followers, 600);
            return new Result(followers.Count, watch.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, moving, standing, quiet, perRoutine);
        }
        finally
        {
            // The scale is static and would carry over to whatever loads the scene next in this
            // process.
            GameplayLife.FollowerScale = 1;
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }
}

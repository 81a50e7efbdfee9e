// The frame in the window host: a fixed drive of each level at each window size, timed frame by
// frame, against a replay of the same frames' draw list in a bare Raylib loop measured right after
// it in the same window. A further drive with the GL waited for after every section tells where
// the time goes and counts the fragments of the main view; one with ten times the traffic tells
// what the crowd costs. Every figure is printed beside its target, never as a pass mark.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.World.Traffic;
using Velmo.Game.Play.Course;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Hosts;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Bench;

public static class FrameBench
{
    public const string Usage = """
          frame [options]      the window host's frame against a replay of its own draw list (needs a display:
                               xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench -c Release -- frame)
            --quick            one level, one size, few frames: a smoke run
            --levels 1,5,10    the levels to drive (default all ten; --quick: 1)
            --sizes 1280x720,1920x1080   window sizes (default these two; --quick: 1280x720)
            --frames N         measured frames a drive, after its first second (default 150; --quick: 30)
            --rounds N         interleaved rounds of the drives at each size (default 2; --quick: 1)
            --no-crowd         skip the drive with ten times the traffic
            --fragments        instead: where the main view's fragments come from, counted draw by draw
                               on one drive of each level at the first size (slow; no times)
            --crowd-only       only the drives with and without ten times the traffic, alternating, one pair a round
            --no-instancing    draw every renderer on its own, also those that share a mesh
            --no-culling       draw the scenery and sky that big buildings hide too
            --gates            one more drive of each level along its whole route, through every gate to the result panel
            --no-hud           skip the drives that draw the HUD and the map camera in turns in their ways and not at all
            --hud-only         only the drives that draw the HUD in turns, at the first size (--frames each way in each of two)
        """;

    private const float FrameTime = 1f / 60f;
    private const int FirstSecond = 60;
    private const float DriveSpeed = 14f;
    /// <summary>
    /// Frames of the unmeasured drive before the others. The game's code starts precompiled and is
    /// compiled again, optimised, once it has run a while (tiered compilation): a first drive
    /// measured cold ran its scripts and physics about twice as long as the same drive later.
    /// </summary>
    private const int WarmUpFrames = 300;
    /// <summary>Frames of the drive replayed at a time.</summary>
    private const int ReplayChunk = 15;

    private sealed class Options
    {
        public int[] Levels = Enumerable.Range(1, CourseTable.Levels).ToArray();
        public (int W, int H)[] Sizes = { (1280, 720), (1920, 1080) };
        public int Frames = 150;
        public int Rounds = 2;
        public bool Crowd = true;
        public bool CrowdOnly;
        public bool Instancing = true;
        public bool Culling = true;
        public bool Gates;
        public bool Hud = true;
        public bool HudOnly;
        public bool Quick;
        public bool Fragments;
    }

    /// <summary>One drive: frame times and allocation after its first second, and what the renderer sent.</summary>
    private sealed class Drive
    {
        public double LoadToFirstFrameMs, LoadMs;
        public double[] Ms = Array.Empty<double>();
        /// <summary>
        /// What the last frame before each replay waited for its own drawing to be shown: in play the
        /// next frame pays that wait, overlapped with its own work. Counted in the means, left out of
        /// a frame's steady time.
        /// </summary>
        public double[] DrainMs = Array.Empty<double>();
        /// <summary>Each frame as play would time it: without the drain before a replay.</summary>
        public double[] SteadyMs => DrainMs.Length == 0 ? Ms : Ms.Select((m, k) => m - DrainMs[k]).ToArray();
        public long[] Bytes = Array.Empty<long>();
        public double Draws, Triangles;
        /// <summary>The main thread's occlusion culling a frame, in ms, and the clusters of scenery it left out.</summary>
        public double CullingMs, OccludersMs, ClustersHidden;
        public double[] Sections = new double[FrameProfiler.SectionCount];
        public double Fragments = double.NaN, SamplesPassed = double.NaN;
        /// <summary>The measuring mode's flush and wait of one tiny draw alone, in ms.</summary>
        public double LoneDraw = double.NaN;
        public int Width, Height;
        public double[] ReplayMs = Array.Empty<double>();
        public double ReplayDraws, ReplayTriangles;
        /// <summary>Each measured frame's milliseconds by section.</summary>
        public List<double[]> FrameSections = new();
        public double Mean => Ms.Average();
        public double ReplayMean => ReplayMs.Length == 0 ? double.NaN : ReplayMs.Average();
        /// <summary>
        /// The median over the drive's stretches of game frames, each against the replay of the same
        /// frames right after it: a burst of other work on the machine sways one pair, not the figure.
        /// </summary>
        public double PairedRatio
        {
            get
            {
                if (ReplayMs.Length == 0) return double.NaN;
                var pairs = new List<double>();
                for (int first = 0; first < Ms.Length; first += ReplayChunk)
                {
                    int n = Math.Min(ReplayChunk, Ms.Length - first);
                    pairs.Add(Ms.AsSpan(first, n).ToArray().Average() / ReplayMs.AsSpan(first, n).ToArray().Average());
                }
                return Median(pairs.ToArray());
            }
        }
    }

    public static int Run(string[] args)
    {
        var o = Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        Velmo.Platform.Debug.EchoToStandardError = false;
        GameScenes.Register();
        AdNetwork.Offline = true;
        var data = Directory.CreateTempSubdirectory("velmo-bench-");
        WindowHost host;
        try
        {
            var first = o.Sizes[0];
            // As the launcher does, before the window opens.
            GamePlayContent.PrepareInBackground();
            // Silent: a sound device is not what is measured, and closing some devices can hang.
            var store = new KeyValueStore(Path.Combine(data.FullName, "progress.json"));
            // As the launcher does: it also readies the code of the first save.
            store.CheckWritable();
            host = new WindowHost(first.W, first.H, store, sound: false);
        }
        catch (NotSupportedException e)
        {
            Console.Error.WriteLine($"frame: no window ({e.Message}); run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            data.Delete(recursive: true);
            return 1;
        }
        try
        {
            return Measure(host, o);
        }
        finally
        {
            GameplayLife.FollowerScale = 1;
            host.Dispose();
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static Options? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options();
        bool levels = false, sizes = false, frames = false, rounds = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                case "--quick": o.Quick = true; break;
                case "--no-crowd": o.Crowd = false; break;
                case "--fragments": o.Fragments = true; break;
                case "--crowd-only": o.CrowdOnly = true; break;
                case "--no-instancing": o.Instancing = false; break;
                case "--no-culling": o.Culling = false; break;
                case "--gates": o.Gates = true; break;
                case "--no-hud": o.Hud = false; break;
                case "--hud-only": o.HudOnly = true; break;
                case "--levels":
                {
                    var v = Value();
                    var parts = v.Split(',', StringSplitOptions.RemoveEmptyEntries);
                    var list = new List<int>();
                    foreach (var p in parts)
                        if (int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var l) && l >= 1 && l <= CourseTable.Levels) list.Add(l);
                        else { error = $"--levels: expects level numbers from 1 to {CourseTable.Levels}, comma-separated, got \"{v}\""; return null; }
                    if (list.Count == 0) { error = $"--levels: expects level numbers from 1 to {CourseTable.Levels}, got nothing"; return null; }
                    o.Levels = list.ToArray();
                    levels = true;
                    break;
                }
                case "--sizes":
                {
                    var v = Value();
                    var list = new List<(int, int)>();
                    foreach (var p in v.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var wh = p.Split('x');
                        if (wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 320 && h >= 180 && w <= 8192 && h <= 8192)
                            list.Add((w, h));
                        else { error = $"--sizes: expects sizes like 1280x720, comma-separated, got \"{v}\""; return null; }
                    }
                    if (list.Count == 0) { error = "--sizes: expects sizes like 1280x720, got nothing"; return null; }
                    o.Sizes = list.ToArray();
                    sizes = true;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 10 || o.Frames > 100_000) { error = $"--frames: expects a number of frames from 10 to 100000, got \"{v}\""; return null; }
                    frames = true;
                    break;
                }
                case "--rounds":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Rounds) || o.Rounds < 1 || o.Rounds > 20) { error = $"--rounds: expects a number of rounds from 1 to 20, got \"{v}\""; return null; }
                    rounds = true;
                    break;
                }
                default:
                    error = $"frame: unknown option \"{args[i]}\"\n{Usage}";
                    return null;
            }
        }
        if (o.Quick)
        {
            if (!levels) o.Levels = new[] { 1 };
            if (!sizes) o.Sizes = new[] { (1280, 720) };
            if (!frames) o.Frames = 30;
            if (!rounds) o.Rounds = 1;
            o.Crowd = false;
            o.Hud = false;
        }
        return o;
    }

    private static int Measure(WindowHost host, Options o)
    {
        var wall = Stopwatch.StartNew();
        host.TargetFrameRate = 0;
        host.FixedFrameTime = FrameTime;
        host.Renderer.Instancing = o.Instancing;
        host.Renderer.OcclusionCulling = o.Culling;
        if (o.CrowdOnly) return MeasureCrowd(host, o, wall);
        using var replay = new DrawListReplay();
        using var counters = host.CreateCounters();
        var recording = new DrawListRecording(ReplayChunk, 512);

        Console.WriteLine($"frame: window host, {host.GlRenderer}, frame cap off, {FrameTime * 1000:0.#} ms of game time a frame; a fixed drive along each level's route at {DriveSpeed} m/s");
        Console.WriteLine($"  {o.Frames} measured frames a drive after its first second, each {ReplayChunk} frames replayed right after; {o.Rounds} interleaved round(s) of the sizes; sections from one more drive with glFinish after each section");
        Console.WriteLine($"  fragment counts: {(counters.CountsFragments ? "the driver counts fragment-shader invocations" : counters.Works ? "not reported by this driver (no GL_ARB_pipeline_statistics_query); depth-passing samples only" : "no GL queries available")}");

        // Sizes the window system will give: a virtual screen smaller than a size cannot hold it.
        var sizes = new List<(int W, int H)>();
        foreach (var s in o.Sizes)
        {
            if (host.Resize(s.W, s.H)) sizes.Add(s);
            else Console.WriteLine($"  {s.W}x{s.H}: the window stayed {Screen.width}x{Screen.height} (the screen is too small?); skipped");
        }
        if (sizes.Count == 0) return 1;
        if (o.Fragments) return FragmentsByDraw(host, o, sizes[0]);
        if (o.HudOnly) return HudOnly(host, o, sizes[0]);

        var empty = new Dictionary<(int, int), double>();
        foreach (var s in sizes)
        {
            host.Resize(s.W, s.H);
            var e = new double[120];
            for (int i = 0; i < e.Length; i++) e[i] = DrawListReplay.EmptyFrame();
            empty[s] = Median(e);
        }

        double firstLoad = double.NaN, firstBuild = double.NaN;
        var laterLoads = new List<double>();
        var summary = new List<(int Level, (int W, int H) Size, double Ratio, double Mean, double Paired)>();
        var crowdRatios = new List<(int Level, double Ratio, int Own, int Crowd)>();
        var bytesAll = new List<long>();
        int spikesAll = 0, framesAll = 0, replaySpikesAll = 0;
        var gateBytes = new List<long>();
        int gateSpikes = 0, gateFrames = 0;

        var warm = WarmUp(host, o.Levels[0], sizes[0]);
        (firstLoad, firstBuild) = (warm.LoadToFirstFrameMs, warm.LoadMs);

        foreach (int level in o.Levels)
        {
            string name = CourseData.Standard.Levels[level - 1].Name;
            var plain = new Dictionary<(int, int), List<Drive>>();
            foreach (var s in sizes) plain[s] = new List<Drive>();
            for (int round = 0; round < o.Rounds; round++)
                foreach (var s in sizes)
                {
                    host.Resize(s.W, s.H);
                    var d = DriveLevel(host, level, o.Frames, sectioned: false, (recording, replay), null, 1);
                    laterLoads.Add(d.LoadToFirstFrameMs);
                    plain[s].Add(d);
                }
            var sectioned = new Dictionary<(int, int), Drive>();
            foreach (var s in sizes)
            {
                host.Resize(s.W, s.H);
                sectioned[s] = DriveLevel(host, level, o.Frames, sectioned: true, null, counters, 1);
                laterLoads.Add(sectioned[s].LoadToFirstFrameMs);
            }

            // The drive that draws the HUD and the map camera in turns, at the first size; printed
            // beside the sections below.
            HudFigures? turns = null;
            if (o.Hud)
            {
                host.Resize(sizes[0].W, sizes[0].H);
                turns = HudDrive(host, level, o.Frames);
                laterLoads.Add(turns.LoadToFirstFrameMs);
            }

            Console.WriteLine();
            Console.WriteLine($"level {level} ({name})");
            foreach (var s in sizes)
            {
                var drives = plain[s];
                var all = drives.SelectMany(d => d.Ms).ToArray();
                var steady = drives.SelectMany(d => d.SteadyMs).ToArray();
                var ratios = drives.Select(d => d.Mean / d.ReplayMean).ToArray();
                var bytes = drives.SelectMany(d => d.Bytes).ToArray();
                double median = Median(steady);
                int spikes = steady.Count(m => m > 2 * median);
                // The bare replay meets the same machine in the same seconds: its own slow frames say
                // how many of the game's are the machine's.
                var replayAll = drives.SelectMany(d => d.ReplayMs).ToArray();
                double replayMedian = Median(replayAll);
                int replaySpikes = replayAll.Count(m => m > 2 * replayMedian);
                bytesAll.AddRange(bytes);
                spikesAll += spikes; framesAll += all.Length; replaySpikesAll += replaySpikes;
                double ratio = Median(ratios);
                var paired = drives.Select(d => d.PairedRatio).ToArray();
                summary.Add((level, s, ratio, all.Average(), Median(paired)));
                var d0 = drives[0];
                Console.WriteLine($"  {s.W}x{s.H}: frame mean {all.Average():F2} ms, p95 {Percentile(steady, 0.95):F2}, worst {steady.Max():F2} ({At(drives, d => Array.IndexOf(d.SteadyMs, d.SteadyMs.Max()), x => x.SteadyMs.Max())}); replay {replayAll.Average():F2} ms, p95 {Percentile(replayAll, 0.95):F2}, worst {replayAll.Max():F2}; empty frame {empty[s]:F2} ms");
                Console.WriteLine($"    game / replay {ratio:F2}{Range(ratios)}   (target <= 1.2); the median of its {ReplayChunk}-frame stretches, each against its replay: {Median(paired):F2}");
                Console.WriteLine($"    draw calls {d0.Draws:F0}, triangles {d0.Triangles / 1000:F1}k a frame (replay: {d0.ReplayDraws:F0}, {d0.ReplayTriangles / 1000:F1}k)");
                Console.WriteLine($"    the depth picture, the culling and the frustum tests of the screen view on the main thread {drives.Average(x => x.CullingMs):F2} ms a frame (the occluders {drives.Average(x => x.OccludersMs):F2}), {d0.ClustersHidden:F0} clusters of scenery left out");
                var plainSections = Enum.GetValues<ProfileSection>().Where(p => (int)p < FrameProfiler.SectionCount)
                    .Select(p => $"{p} {drives.Average(d => d.Sections[(int)p]):F2}");
                Console.WriteLine($"    the main thread's sections in these drives (no glFinish, so a wait for the GL falls where it waits): {string.Join(", ", plainSections)}");
                Console.WriteLine($"    managed bytes a frame: mean {bytes.Average():F0}, median {Median(bytes.Select(b => (double)b).ToArray()):F0}, most {bytes.Max()} ({At(drives, d => Array.IndexOf(d.Bytes, d.Bytes.Max()), x => x.Bytes.Max())})   (target 0)");
                Console.WriteLine($"    frames over 2x the median ({median:F2} ms) after the first second, each without the wait before a replay: {spikes} of {all.Length}   (target 0); the replay's over 2x its median: {replaySpikes} of {replayAll.Length}");
                foreach (var dr in drives)
                {
                    var ms = dr.SteadyMs;
                    for (int k = 0; k < ms.Length; k++)
                        if (ms[k] > 2 * median)
                            Console.WriteLine($"      {(FirstSecond + k) * FrameTime:F1} s: {ms[k]:F1} ms{SlowSections(dr.FrameSections, k)}");
                }

                var sec = sectioned[s];
                double total = sec.Sections.Sum();
                string Part(ProfileSection p, string label, string? target = null)
                {
                    double ms = sec.Sections[(int)p];
                    return $"{label} {ms:F2} ({100 * ms / total:F0} %{(target == null ? "" : ", target " + target)})";
                }
                Console.WriteLine($"    sections, glFinish after each (frame {sec.Mean:F2} ms):");
                Console.WriteLine($"      {Part(ProfileSection.MainCamera, "main camera")}, {Part(ProfileSection.MinimapCamera, "minimap camera", "<= 10 %")}, {Part(ProfileSection.RetainedUi, "retained UI", "<= 3 %")}");
                Console.WriteLine($"      {Part(ProfileSection.Scripts, "scripts")}, {Part(ProfileSection.Physics, "physics")}, {Part(ProfileSection.DrawPrep, "draw prep")}, {Part(ProfileSection.GuiPass, "GUI pass")}, {Part(ProfileSection.FlushPresent, "flush+present")}, {Part(ProfileSection.Other, "other")}");
                // While driving, the GUI pass draws the map's picture and nothing else: it is HUD too.
                double hud = sec.Sections[(int)ProfileSection.RetainedUi] + sec.Sections[(int)ProfileSection.GuiPass];
                Console.WriteLine($"      HUD: retained UI + GUI pass (the map's picture) {hud:F2} ms ({100 * hud / total:F0} %, target <= 3 %); here any section that draws at all pays {sec.LoneDraw:F2} ms for its flush and wait alone (one tiny draw, timed)");
                if (turns != null && s == sizes[0]) PrintMap(turns);
                double pixels = (double)sec.Width * sec.Height;
                string fragments = double.IsNaN(sec.Fragments) ? "not reported by the driver" : $"{sec.Fragments / pixels:F2} per pixel ({sec.Fragments / 1e6:F2} M for {pixels / 1e6:F2} M pixels)";
                string passed = double.IsNaN(sec.SamplesPassed) ? "" : $"; {sec.SamplesPassed / pixels:F2} per pixel pass the depth test";
                Console.WriteLine($"    main view fragment-shader invocations: {fragments}   (target <= 2){passed}");
            }
            if (sizes.Count > 1)
            {
                var small = sizes[0];
                foreach (var s in sizes.Skip(1))
                {
                    var rs = plain[s].Zip(plain[small], (a, b) => a.Mean / b.Mean).ToArray();
                    Console.WriteLine($"  {s.W}x{s.H} / {small.W}x{small.H}: {Median(rs):F2}{Range(rs)}   (target <= 1.5)");
                }
            }
            if (turns != null) PrintHud(sizes[0], turns);
            if (o.Crowd)
            {
                var s = sizes[0];
                host.Resize(s.W, s.H);
                var own = DriveLevel(host, level, o.Frames, sectioned: false, null, null, 1);
                var crowd = DriveLevel(host, level, o.Frames, sectioned: false, null, null, 10);
                laterLoads.Add(own.LoadToFirstFrameMs);
                laterLoads.Add(crowd.LoadToFirstFrameMs);
                double r = crowd.Mean / own.Mean;
                crowdRatios.Add((level, r, (int)own.Draws, (int)crowd.Draws));
                Console.WriteLine($"  ten times the traffic at {s.W}x{s.H}: {crowd.Mean:F2} ms against {own.Mean:F2} ms, {r:F2}x   (target <= 1.5); draw calls {crowd.Draws:F0} against {own.Draws:F0}");
                // Without glFinish: a section that sends draws may look cheap and the swap pays for them.
                var growth = Enum.GetValues<ProfileSection>().Where(p => (int)p < FrameProfiler.SectionCount)
                    .Select(p => (p, more: crowd.Sections[(int)p] - own.Sections[(int)p])).Where(x => x.more >= 0.05).OrderByDescending(x => x.more);
                Console.WriteLine($"    where the crowd's extra {crowd.Mean - own.Mean:F2} ms go (sections without glFinish): {string.Join(", ", growth.Select(x => $"{x.p} +{x.more:F2}"))}");
                // The same crowd with every renderer drawn on its own, as a yardstick.
                if (o.Instancing)
                {
                    host.Renderer.Instancing = false;
                    Drive alt;
                    try { alt = DriveLevel(host, level, o.Frames, sectioned: false, null, null, 10); }
                    finally { host.Renderer.Instancing = true; }
                    Console.WriteLine($"    the crowd with every renderer drawn on its own: {alt.Mean:F2} ms ({alt.Mean / own.Mean:F2}x), draw calls {alt.Draws:F0}");
                }
            }
            if (o.Gates)
            {
                var s = sizes[0];
                host.Resize(s.W, s.H);
                var g = DriveThroughGates(host, level);
                double median = Median(g.Ms);
                int spikes = g.Ms.Count(m => m > 2 * median);
                int worst = Array.IndexOf(g.Ms, g.Ms.Max()), most = Array.IndexOf(g.Bytes, g.Bytes.Max());
                gateBytes.AddRange(g.Bytes); gateSpikes += spikes; gateFrames += g.Ms.Length;
                Console.WriteLine($"  through the gates at {s.W}x{s.H}: {g.Passed} of {g.Gates} gates passed in {g.Ms.Length * FrameTime + 1:F1} s{(g.Panel ? ", the result panel shown" : "")}");
                Console.WriteLine($"    managed bytes a frame: mean {g.Bytes.Average():F0}, {g.Bytes.Count(b => b > 0)} of {g.Bytes.Length} frames allocate, most {g.Bytes.Max()} ({(FirstSecond + most) * FrameTime:F1} s into the level){g.Where(most, 1)}   (target 0)");
                Console.WriteLine($"    at each gate and the second after it: {string.Join(", ", g.PassFrames.Select(f => $"{g.Bytes.Skip(f).Take(60).Sum()} B{g.Where(f, 60)}"))}; stops and speed-ups of followers {g.Stops}");
                Console.WriteLine($"    frames over 2x the median ({median:F2} ms) after the first second: {spikes} of {g.Ms.Length}, worst {g.Ms.Max():F2} ms ({(FirstSecond + worst) * FrameTime:F1} s into the level{g.Slow(worst)})   (target 0)");
                var slow = Enumerable.Range(0, g.Ms.Length).Where(k => g.Ms[k] > 2 * median).Take(12);
                if (spikes > 1) Console.WriteLine($"    the slow frames: {string.Join("; ", slow.Select(k => $"{(FirstSecond + k) * FrameTime:F1} s {g.Ms[k]:F0} ms{g.Slow(k).Replace(";", "")}"))}");
            }
        }

        Console.WriteLine();
        Console.WriteLine("summary");
        Console.WriteLine($"  first gameplay-scene load to its first frame: {firstLoad / 1000:F2} s   (target <= 0.4 s; the scene's build {firstBuild / 1000:F2} s, its first frame {(firstLoad - firstBuild) / 1000:F2} s); later loads {(laterLoads.Count == 0 ? "none" : $"{laterLoads.Min():F0} to {laterLoads.Max():F0} ms")}");
        Console.WriteLine("    (straight in after the window opened, with nothing of the splash and the menu warm; a player's first load, through them, is what bench coldload times)");
        foreach (var s in sizes)
        {
            var rs = summary.Where(x => x.Size == s).Select(x => x.Ratio).ToArray();
            var ps = summary.Where(x => x.Size == s).Select(x => x.Paired).ToArray();
            Console.WriteLine($"  {s.W}x{s.H}: game / replay {Median(rs):F2} over the levels ({rs.Min():F2} to {rs.Max():F2})   (target <= 1.2); by stretches {Median(ps):F2} ({ps.Min():F2} to {ps.Max():F2}); empty frame / game frame {empty[s] / Median(summary.Where(x => x.Size == s).Select(x => x.Mean).ToArray()):F2}");
        }
        if (crowdRatios.Count > 0)
            Console.WriteLine($"  ten times the traffic: {Median(crowdRatios.Select(c => c.Ratio).ToArray()):F2}x over the levels ({crowdRatios.Min(c => c.Ratio):F2} to {crowdRatios.Max(c => c.Ratio):F2})   (target <= 1.5)");
        Console.WriteLine($"  managed bytes a frame over every drive: mean {bytesAll.Average():F0}, {bytesAll.Count(b => b == 0) * 100.0 / bytesAll.Count:F0} % of frames allocate nothing, most {bytesAll.Max()}   (target 0)");
        Console.WriteLine($"  frames over 2x their drive's median after the first second: {spikesAll} of {framesAll}   (target 0); the replay's, measured in between: {replaySpikesAll} of {framesAll}");
        if (gateFrames > 0)
            Console.WriteLine($"  through the gates: managed bytes a frame mean {gateBytes.Average():F1}, {gateBytes.Count(b => b > 0)} of {gateFrames} frames allocate, most {gateBytes.Max()}; frames over 2x their drive's median {gateSpikes} of {gateFrames}   (target 0, 0)");
        Console.WriteLine("  the look (a screenshot comparison of fixed views) is a test, not a figure here");
        Console.WriteLine($"  ({wall.Elapsed.TotalSeconds:F0} s)");
        return 0;
    }

    /// <summary>The main view's fragments draw by draw, summed per material or object, largest first.</summary>
    private static int FragmentsByDraw(WindowHost host, Options o, (int W, int H) size)
    {
        host.Resize(size.W, size.H);
        Console.WriteLine("  does the driver count fragments that fail the depth test?");
        foreach (var line in host.Renderer.ProbeDepthOrder()) Console.WriteLine($"    {line}");
        using var costs = new DrawCostLog();
        if (!costs.Works) { Console.WriteLine("  no GL queries available"); return 1; }
        foreach (int level in o.Levels)
        {
            costs.Clear();
            host.Renderer.MainViewCosts = costs;
            try { DriveLevel(host, level, o.Frames, sectioned: false, null, null, 1); }
            finally { host.Renderer.MainViewCosts = null; }
            // The level's first second is drawn too; it is the same city.
            double pixels = (double)size.W * size.H * Math.Max(1, costs.Frames);
            Console.WriteLine();
            Console.WriteLine($"level {level} ({CourseData.Standard.Levels[level - 1].Name}), {size.W}x{size.H}, {costs.Frames} frames: per pixel, invocations / passing the depth test, draws and triangles a frame");
            double allF = costs.Entries.Values.Sum(e => (double)e.Fragments), allS = costs.Entries.Values.Sum(e => (double)e.Samples);
            Console.WriteLine($"  all {allF / pixels:F3} / {allS / pixels:F3}");
            foreach (var (label, e) in costs.Entries.OrderByDescending(x => x.Value.Fragments).Take(40))
                Console.WriteLine($"  {e.Fragments / pixels,6:F3} / {e.Samples / pixels,6:F3}  {e.Draws / (double)costs.Frames,6:F1} draws {e.Triangles / (double)costs.Frames,8:F0} tris  {label}");
        }
        return 0;
    }

    /// <summary>
    /// Drives each level with its own traffic and with ten times as much, alternating, a pair a round, and
    /// prints the ratio of each pair, then what the crowd adds to each section and to what is drawn.
    /// </summary>
    /// <summary>An unmeasured drive of the level at the size, before any measured one; said so in the output.</summary>
    private static Drive WarmUp(WindowHost host, int level, (int W, int H) size)
    {
        host.Resize(size.W, size.H);
        var warm = DriveLevel(host, level, WarmUpFrames, sectioned: false, null, null, 1);
        Console.WriteLine($"  first an unmeasured drive of level {level} at {size.W}x{size.H}, {WarmUpFrames} frames, so that the measured ones run the code as optimised as it will be: frame mean {warm.Ms.Average():F2} ms");
        return warm;
    }

    private static int MeasureCrowd(WindowHost host, Options o, Stopwatch wall)
    {
        var s = o.Sizes[0];
        host.Resize(s.W, s.H);
        Console.WriteLine($"frame, the crowd only: window host, {host.GlRenderer}, {s.W}x{s.H}, {o.Frames} measured frames a drive, {o.Rounds} round(s) of a drive with the level's traffic and one with ten times as much; instancing {(o.Instancing ? "on" : "off")}");
        WarmUp(host, o.Levels[0], s);
        var all = new List<double>();
        foreach (int level in o.Levels)
        {
            var own = new List<Drive>();
            var crowd = new List<Drive>();
            for (int round = 0; round < o.Rounds; round++)
            {
                own.Add(DriveLevel(host, level, o.Frames, sectioned: false, null, null, 1));
                crowd.Add(DriveLevel(host, level, o.Frames, sectioned: false, null, null, 10));
            }
            var ratios = own.Zip(crowd, (a, b) => b.Mean / a.Mean).ToArray();
            all.AddRange(ratios);
            double ownMs = own.Average(d => d.Mean), crowdMs = crowd.Average(d => d.Mean);
            Console.WriteLine($"level {level}: ten times the traffic {crowdMs:F2} ms against {ownMs:F2} ms, {Median(ratios):F2}x{Range(ratios)}   (target <= 1.5)");
            Console.WriteLine($"  draw calls {crowd.Average(d => d.Draws):F0} against {own.Average(d => d.Draws):F0}, triangles {crowd.Average(d => d.Triangles) / 1000:F1}k against {own.Average(d => d.Triangles) / 1000:F1}k");
            var sections = Enum.GetValues<ProfileSection>().Where(p => (int)p < FrameProfiler.SectionCount)
                .Select(p => (p, a: own.Average(d => d.Sections[(int)p]), b: crowd.Average(d => d.Sections[(int)p])));
            Console.WriteLine($"  sections without glFinish, own -> crowd: {string.Join(", ", sections.Select(x => $"{x.p} {x.a:F2} -> {x.b:F2}"))}");
            Console.WriteLine($"  managed bytes a frame with the crowd: mean {crowd.SelectMany(d => d.Bytes).Average():F0}, most {crowd.SelectMany(d => d.Bytes).Max()}");
        }
        Console.WriteLine($"ten times the traffic: {Median(all.ToArray()):F2}x over the levels and rounds   ({wall.Elapsed.TotalSeconds:F0} s)");
        return 0;
    }

    /// <summary>When in its drive the worst of the drives' frames came, in seconds of game time into the level.</summary>
    private static string At(List<Drive> drives, Func<Drive, int> frame, Func<Drive, double> worst)
    {
        var d = drives.MaxBy(worst)!;
        return $"{(FirstSecond + frame(d)) * FrameTime:F1} s into the level";
    }

    private static string Range(double[] values) => values.Length > 1 ? $" ({values.Min():F2} to {values.Max():F2} over the rounds)" : "";

    /// <summary>What the menus set before a career level loads, with the traffic scaled.</summary>
    private static void ChooseLevel(int level, int followerScale)
    {
        AppController.IsCareerMode = true;
        AppController.IsGamePlay = false;
        AppController.goToLevel = level - 1;
        carselection.loadedVehicle = 0;
        Time.timeScale = 1f;
        GameplayLife.FollowerScale = followerScale;
        // The same traffic and ads in every drive of a level, run after run.
        Velmo.Platform.Random.InitState(level);
    }

    /// <summary>Loads the level as the menus would and drives it: the first second is not counted.</summary>
    /// <param name="replay">When given, every few frames of the drive are replayed right after they were drawn, so that
    /// the game and its replay meet the same load of a shared machine.</param>
    private static Drive DriveLevel(WindowHost host, int level, int frames, bool sectioned, (DrawListRecording Recording, DrawListReplay Replay)? replay, GlCounters? counters, int followerScale)
    {
        ChooseLevel(level, followerScale);
        var renderer = host.Renderer;
        var profiler = host.Runtime.Services.Profiler!;
        var d = new Drive { Width = Screen.width, Height = Screen.height, Ms = new double[frames], Bytes = new long[frames] };
        try
        {
            long start = Stopwatch.GetTimestamp();
            host.Load(SceneNames.GamePlay);
            double loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Step();
            // The window shows a frame at the next one's present: on the screen only now.
            host.Present();
            d.LoadToFirstFrameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            d.LoadMs = loadMs;
            var drive = new RouteDrive(host, level - 1);
            for (int k = 1; k < FirstSecond; k++) { drive.Place(); host.Step(); }

            var recording = replay?.Recording;
            recording?.Clear();
            renderer.Recording = recording;
            if (replay != null) (d.ReplayMs, d.DrainMs) = (new double[frames], new double[frames]);
            long replayDraws = 0, replayTriangles = 0;
            if (sectioned)
            {
                host.FinishEachSection = true;
                counters?.Reset();
                renderer.MainViewCounters = counters;
            }
            long draws = 0, triangles = 0;
            for (int k = 0; k < frames; k++)
            {
                drive.Place();
                long t = Stopwatch.GetTimestamp();
                host.Step();
                d.Ms[k] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                d.Bytes[k] = profiler.LastBytes;
                d.CullingMs += renderer.CullingMs / frames;
                d.OccludersMs += renderer.OccludersMs / frames;
                d.ClustersHidden += renderer.ClustersHidden / (double)frames;
                draws += profiler.LastDraws;
                triangles += profiler.LastTriangles;
                for (int i = 0; i < FrameProfiler.SectionCount; i++) d.Sections[i] += profiler.LastSectionsMs[i];
                d.FrameSections.Add(profiler.LastSectionsMs.ToArray());
                if (replay is { } r && (recording!.Frames == ReplayChunk || k == frames - 1))
                {
                    // The host leaves each frame to be shown by the next one: the last frame before
                    // the replay is shown here, and charged with the wait for its drawing.
                    long shown = Stopwatch.GetTimestamp();
                    host.Present();
                    d.DrainMs[k] = Stopwatch.GetElapsedTime(shown).TotalMilliseconds;
                    d.Ms[k] += d.DrainMs[k];
                    renderer.Recording = null;
                    int first = k + 1 - recording.Frames;
                    // Untimed first: the software rasteriser compiles a variant of the shader for each
                    // new state it meets, as it did in the game's own first second.
                    if (first == 0) r.Replay.Run(recording, new double[recording.Frames]);
                    r.Replay.Run(recording, d.ReplayMs.AsSpan(first, recording.Frames));
                    replayDraws += r.Replay.Draws;
                    replayTriangles += r.Replay.Triangles;
                    recording.Clear();
                    renderer.Recording = recording;
                }
            }
            d.ReplayDraws = replayDraws / (double)frames;
            d.ReplayTriangles = replayTriangles / (double)frames;
            d.Draws = draws / (double)frames;
            d.Triangles = triangles / (double)frames;
            for (int i = 0; i < FrameProfiler.SectionCount; i++) d.Sections[i] /= frames;
            if (sectioned)
            {
                host.Present();
                var lone = new double[31];
                for (int i = 0; i < lone.Length; i++) lone[i] = UiPainter.TimeLoneDraw();
                d.LoneDraw = Median(lone);
            }
            if (sectioned && counters is { Works: true, Spans: > 0 })
            {
                if (counters.CountsFragments) d.Fragments = counters.Fragments / (double)counters.Spans;
                d.SamplesPassed = counters.SamplesPassed / (double)counters.Spans;
            }
            return d;
        }
        finally
        {
            renderer.Recording = null;
            renderer.MainViewCounters = null;
            host.FinishEachSection = false;
        }
    }

    private sealed class GateDrive
    {
        public double[] Ms = Array.Empty<double>();
        public long[] Bytes = Array.Empty<long>();
        public int Gates, Passed, Stops;
        public bool Panel;
        /// <summary>Each frame's bytes and milliseconds by section.</summary>
        public List<long[]> BySection = new();
        public List<double[]> MsBySection = new();

        /// <summary>The sections of a slow frame that took a millisecond or more beyond their median.</summary>
        public string Slow(int frame)
        {
            var parts = Enumerable.Range(0, FrameProfiler.SectionCount)
                .Select(i => (i, more: MsBySection[frame][i] - Median(MsBySection.Select(f => f[i]).ToArray())))
                .Where(x => x.more >= 1).OrderByDescending(x => x.more).Select(x => $"{(ProfileSection)x.i} +{x.more:F1}");
            return parts.Any() ? $"; {string.Join(", ", parts)}" : "";
        }
        /// <summary>Where the bytes of frames <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/> went.</summary>
        public string Where(int from, int count)
        {
            var sum = new long[FrameProfiler.SectionCount];
            foreach (var f in BySection.Skip(from).Take(count)) for (int i = 0; i < sum.Length; i++) sum[i] += f[i];
            var parts = Enumerable.Range(0, sum.Length).Where(i => sum[i] > 0).Select(i => $"{(ProfileSection)i} {sum[i]}");
            return parts.Any() ? $" ({string.Join(", ", parts)})" : "";
        }
        /// <summary>Measured frames in which a gate was passed.</summary>
        public List<int> PassFrames = new();
    }

    /// <summary>
    /// The level driven along its whole route, through every gate (each pays and saves the store)
    /// and on to the result panel, with its own traffic stopping and honking on the way. All frames
    /// after the first second count, until two seconds after the panel or the end of the route.
    /// </summary>
    private static GateDrive DriveThroughGates(WindowHost host, int level)
    {
        ChooseLevel(level, 1);
        var profiler = host.Runtime.Services.Profiler!;
        host.Load(SceneNames.GamePlay);
        host.Step();
        var drive = new RouteDrive(host, level - 1);
        for (int k = 1; k < FirstSecond; k++) { drive.Place(); host.Step(); }
        var followers = host.Runtime.FindComponents<PAthFollow>().ToArray();
        var moving = followers.Select(f => f.nowMove).ToArray();
        var fast = followers.Select(f => f.SpedUp).ToArray();
        var panel = host.Runtime.FindAny("levelComplete");
        var g = new GateDrive { Gates = AppController.GateNumber };
        var ms = new List<double>();
        var bytes = new List<long>();
        int passed = AppController.counter, after = -1;
        const int Limit = 120 * 60;
        for (int k = 0; k < Limit && after != 0; k++)
        {
            drive.Place();
            long t = Stopwatch.GetTimestamp();
            host.Step();
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            bytes.Add(profiler.LastBytes);
            g.BySection.Add(profiler.LastSectionsBytes.ToArray());
            g.MsBySection.Add(profiler.LastSectionsMs.ToArray());
            if (AppController.counter != passed) { passed = AppController.counter; g.PassFrames.Add(k); }
            for (int i = 0; i < followers.Length; i++)
            {
                if (followers[i].nowMove != moving[i]) { moving[i] = followers[i].nowMove; if (!moving[i]) g.Stops++; }
                if (followers[i].SpedUp != fast[i]) { fast[i] = followers[i].SpedUp; if (fast[i]) g.Stops++; }
            }
            g.Panel |= panel is { activeInHierarchy: true };
            if (after > 0) after--;
            else if (after < 0 && (g.Panel || drive.AtEnd)) after = 120;
        }
        g.Passed = AppController.counter;
        g.Ms = ms.ToArray();
        g.Bytes = bytes.ToArray();
        return g;
    }

    /// <summary>The sections of frame <paramref name="k"/> that took a millisecond or more beyond their median.</summary>
    private static string SlowSections(List<double[]> frames, int k)
    {
        var parts = Enumerable.Range(0, FrameProfiler.SectionCount)
            .Select(i => (i, more: frames[k][i] - Median(frames.Select(f => f[i]).ToArray())))
            .Where(x => x.more >= 1).OrderByDescending(x => x.more).Select(x => $"{(ProfileSection)x.i} +{x.more:F1}");
        return parts.Any() ? $" ({string.Join(", ", parts)})" : "";
    }

    private const int HudBlock = 10;
    /// <summary>Drives of a level whose rounds the HUD's figures pool.</summary>
    private const int HudDrives = 2;

    private static void PrintHud((int W, int H) s, HudFigures h)
    {
        string Share(double ms) => $"{ms:+0.00;-0.00} ms ({100 * ms / h.Ms[0]:F1} %)";
        Console.WriteLine($"  HUD at {s.W}x{s.H}, {HudDrives} drives drawing it in turns ({HudBlock}-frame blocks, {h.Frames} frames each way, no glFinish; medians over the rounds): frame {h.Ms[0]:F2} ms as the game draws it, {h.Ms[3]:F2} with none of it drawn");
        Console.WriteLine($"    the HUD as the game draws it {Share(h.Hud)} of the frame   (target <= 3 %); of that the map's picture (GUI pass) {Share(h.Map)}, the on-screen wheel and pedals {Share(h.Controls)}");
        Console.WriteLine($"    as before: every piece drawn on its own each frame, pictures whole, and the map's picture read in the frame it is drawn: {Share(h.Before)}; parts drawn into their texture {h.Redraws:F1} times a second");
        // Less swayed by other processes than the wall clock; a stall waits without using any.
        Console.WriteLine($"    processor time, all threads: {h.Cpu:F2} ms a frame as the game draws it; the HUD {h.CpuHud:+0.00;-0.00} ms ({100 * h.CpuHud / h.Cpu:F1} %), of that the map's picture {h.CpuMap:+0.00;-0.00} ms, the wheel and pedals {h.CpuControls:+0.00;-0.00} ms");
    }

    private static void PrintMap(HudFigures h)
    {
        Console.WriteLine($"      minimap camera drawn in turns with it not drawn (the HUD's drives, {HudBlock}-frame blocks, {h.Frames} frames each way, no glFinish; medians over the rounds): {h.MapCamera:+0.00;-0.00} ms ({100 * h.MapCamera / h.Ms[0]:F1} % of the frame, target <= 10 %); processor time {h.CpuMapCamera:+0.00;-0.00} ms ({100 * h.CpuMapCamera / h.Cpu:F1} %); its section on the main thread {h.MapCameraMainThread:F2} ms");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>Processor time of every thread of this process so far, in ms (Linux).</summary>
    private static double ProcessCpuMs()
    {
        const int ProcessCpuTimeId = 2;
        return ClockGetTime(ProcessCpuTimeId, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    /// <summary>Only the HUD's drives, each level at the first size: a quick look at what the HUD costs.</summary>
    private static int HudOnly(WindowHost host, Options o, (int W, int H) size)
    {
        WarmUp(host, o.Levels[0], size);
        foreach (int level in o.Levels)
        {
            Console.WriteLine();
            Console.WriteLine($"level {level} ({CourseData.Standard.Levels[level - 1].Name})");
            var h = HudDrive(host, level, o.Frames);
            PrintMap(h);
            PrintHud(size, h);
        }
        return 0;
    }

    private sealed class HudFigures
    {
        public double LoadToFirstFrameMs;
        /// <summary>Frame by way: as the game draws it, piece by piece, without the map's picture, none of it (a fifth way leaves out the wheel and pedals).</summary>
        public double[] Ms = new double[4];
        /// <summary>What the HUD, the map's picture in it and the HUD drawn the old way add to the frame: medians of each round's differences.</summary>
        public double Hud, Map, Before, Controls;
        /// <summary>The process's processor time a frame, every thread (the rasteriser's too), as the game draws the HUD, and what the HUD and the map add to it.</summary>
        public double Cpu, CpuHud, CpuMap, CpuControls;
        /// <summary>What the map camera's drawing into its texture adds to the frame, and to the processor time.</summary>
        public double MapCamera, CpuMapCamera;
        /// <summary>The main thread's time in the map camera's section a frame, as the game draws it.</summary>
        public double MapCameraMainThread;
        public int Frames;
        public double Redraws;
    }

    /// <summary>
    /// One drive that draws the HUD in turns, a few frames each way: as the game does, every piece
    /// on its own (no cached parts, pictures whole), without the GUI pass's map picture, not at
    /// all, as the game does without the on-screen wheel and pedals, and as the game does without
    /// the map camera (the map then shows the last picture it drew). Layout, input and the game
    /// run the same every way; only what is drawn differs.
    /// </summary>
    private static HudFigures HudDrive(WindowHost host, int level, int frames)
    {
        ChooseLevel(level, 1);
        var ui = (UiSystem)host.Runtime.Services.Ui;
        var gui = (GuiService)host.Runtime.Services.Gui;
        var profiler = host.Runtime.Services.Profiler!;
        var h = new HudFigures();
        try
        {
            // Rounds from more than one drive of the level: one drive of twice the rounds would
            // run into the countdown's end, and a few rounds leave the medians at the mercy of
            // other processes.
            int perDrive = Math.Max(1, frames / HudBlock);
            int rounds = HudDrives * perDrive;
            const int ways = 6;
            var blocks = new double[rounds, ways];
            var cpu = new double[rounds, ways];
            int redraws = 0;
            var mapMain = new List<double>();
            for (int d = 0; d < HudDrives; d++)
            {
                long start = Stopwatch.GetTimestamp();
                if (d > 0) ChooseLevel(level, 1);
                host.Load(SceneNames.GamePlay);
                host.Step();
                host.Present();
                if (d == 0) h.LoadToFirstFrameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var drive = new RouteDrive(host, level - 1);
                for (int k = 1; k < FirstSecond; k++) { drive.Place(); host.Step(); }
                var caches = host.Runtime.AllComponents.OfType<UiCache>().ToArray();
                int redrawsBefore = caches.Sum(c => c.Redraws);
                // The on-screen wheel and pedals, left out in the fifth way; the map camera, in the sixth.
                var controls = new[] { "steeringWheel", "brakePedal", "acceleratorPedal" }
                    .Select(n => GameObject.Find(n)?.GetComponent<Image>()).OfType<Image>().ToArray();
                var mapCamera = GameObject.Find("miniMapCamera")?.GetComponent<Camera>();
                for (int round = d * perDrive; round < (d + 1) * perDrive; round++)
                    for (int turn = 0; turn < ways; turn++)
                    {
                        // Every other round the other way round: the view changes along the drive, and
                        // a way that always came first would always see the part of the route before the others.
                        int way = round % 2 == 0 ? turn : ways - 1 - turn;
                        foreach (var im in controls) im.enabled = way != 4;
                        if (mapCamera != null) mapCamera.enabled = way != 5;
                        ui.Caching = way != 1;
                        ui.TrimPictures = way != 1;
                        host.Renderer.ShowFinishedPictures = way != 1;
                        ui.PaintingOff = way == 3;
                        gui.PaintingOff = way >= 2;
                        // Two frames to settle: a part that comes back from being drawn directly is drawn into its texture first.
                        for (int k = 0; k < 2; k++) { drive.Place(); host.Step(); }
                        double cpuStart = ProcessCpuMs();
                        for (int k = 0; k < HudBlock; k++)
                        {
                            drive.Place();
                            host.Step();
                            blocks[round, way] += profiler.LastFrameMs / HudBlock;
                            if (way == 0) mapMain.Add(profiler.LastSectionsMs[(int)ProfileSection.MinimapCamera]);
                        }
                        cpu[round, way] = (ProcessCpuMs() - cpuStart) / HudBlock;
                    }
                foreach (var im in controls) im.enabled = true;
                if (mapCamera != null) mapCamera.enabled = true;
                redraws += caches.Sum(c => c.Redraws) - redrawsBefore;
            }
            h.Frames = rounds * HudBlock;
            // Medians over the rounds: on a shared machine a block that another process slowed
            // would pull a mean away, and each round's ways run side by side.
            double Over(Func<int, double> f) => Median(Enumerable.Range(0, rounds).Select(f).ToArray());
            for (int way = 0; way < 4; way++) h.Ms[way] = Over(r => blocks[r, way]);
            h.Hud = Over(r => blocks[r, 0] - blocks[r, 3]);
            h.Map = Over(r => blocks[r, 0] - blocks[r, 2]);
            h.Before = Over(r => blocks[r, 1] - blocks[r, 3]);
            h.Cpu = Over(r => cpu[r, 0]);
            h.CpuHud = Over(r => cpu[r, 0] - cpu[r, 3]);
            h.CpuMap = Over(r => cpu[r, 0] - cpu[r, 2]);
            h.Controls = Over(r => blocks[r, 0] - blocks[r, 4]);
            h.CpuControls = Over(r => cpu[r, 0] - cpu[r, 4]);
            h.MapCamera = Over(r => blocks[r, 0] - blocks[r, 5]);
            h.CpuMapCamera = Over(r => cpu[r, 0] - cpu[r, 5]);
            h.MapCameraMainThread = mapMain.Average();
            // Seconds of game time in which the parts were drawn as the game draws them: ways 0, 2, 4 and 5.
            double seconds = rounds * (HudBlock + 2) * 4 * FrameTime;
            h.Redraws = redraws / seconds;
            return h;
        }
        finally
        {
            ui.Caching = true;
            ui.TrimPictures = true;
            host.Renderer.ShowFinishedPictures = true;
            ui.PaintingOff = false;
            gui.PaintingOff = false;
        }
    }

    private static double Median(double[] v)
    {
        if (v.Length == 0) return double.NaN;
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static double Percentile(double[] v, double p)
    {
        if (v.Length == 0) return double.NaN;
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>
    /// The same drive every time: the player's car is placed along the level's route, in the
    /// right-hand lane, at a steady speed, with the velocity of that motion, so the chase camera
    /// and everything that looks at the car see it drive. Frame for frame the same at a fixed frame time.
    /// </summary>
    private sealed class RouteDrive
    {
        private const float Lane = 1.8f;
        private readonly GameObject car;
        private readonly Rigidbody? body;
        private readonly Vector3[] path;
        private readonly float[] along;
        private readonly float rideHeight;
        private readonly double started;

        public RouteDrive(WindowHost host, int level)
        {
            car = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("The gameplay scene has no Player.");
            body = car.GetComponent<Rigidbody>();
            var route = CourseData.Standard.Levels[level].Route;
            path = new Vector3[route.Length];
            for (int i = 0; i < route.Length; i++)
            {
                var dir = i + 1 < route.Length ? route[i + 1] - route[i] : route[i] - route[i - 1];
                var right = Vector3.Normalize(Vector3.Cross(Flat(dir), Vector3.UnitY));
                path[i] = route[i] + right * Lane;
            }
            along = new float[path.Length];
            for (int i = 1; i < path.Length; i++) along[i] = along[i - 1] + Vector3.Distance(path[i - 1], path[i]);
            rideHeight = Math.Clamp(car.transform.position.Y - route[0].Y, 0.2f, 2f);
            started = Time.timeAsDouble;
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

        public bool AtEnd => (float)(Time.timeAsDouble - started) * DriveSpeed >= along[^1];

        public void Place()
        {
            float s = Math.Min((float)(Time.timeAsDouble - started) * DriveSpeed, along[^1] - 0.01f);
            int i = 0;
            while (i + 2 < path.Length && along[i + 1] < s) i++;
            float t = (s - along[i]) / Math.Max(along[i + 1] - along[i], 1e-3f);
            var pos = Vector3.Lerp(path[i], path[i + 1], t) + new Vector3(0, rideHeight, 0);
            var dir = Vector3.Normalize(path[i + 1] - path[i]);
            car.transform.position = pos;
            car.transform.rotation = Transform.LookRotation(Flat(dir), Vector3.UnitY);
            if (body != null)
            {
                body.SyncFromTransform();
                body.velocity = s < along[^1] - 0.02f ? dir * DriveSpeed : Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
        }
    }
}

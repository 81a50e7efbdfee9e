// The first gameplay load as a player meets it: a fresh process opens the window, sits through the
// splash, reaches the menu, picks a level and waits out the loading bar; then the gameplay scene is
// built and drawn. Each run is its own process (the point is what a cold process pays: the JIT,
// the first GL uploads), so the parent only starts children and sums up what they print.
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Velmo.Game.Frontend;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Hosts;

namespace Velmo.Bench;

/// <summary>
/// Run plays one of two roles. The parent starts the same program again once per run with an extra
/// flag, one process after another, and the child does a single load and measures it. They talk
/// through the child's standard output: a line starting with "result " carries five numbers in ms,
/// and other lines are echoed, indented, to the console. The order of those numbers is a contract
/// between the child's last print and the indices the parent passes to Median and Span. Run returns
/// 2 for bad arguments, 1 when a run fails or no window opens, and 0 otherwise.
/// </summary>
public static class ColdLoadBench
{
    public const string Usage = """
          coldload [--runs N] [--level L] [--direct]   the first gameplay load of a fresh process, through the splash, the menu
                               and the loading bar as a player goes, in N separate processes (default 5, level 1; needs a display);
                               --direct: straight into the gameplay scene once the window is open, as --scene velmoGamePlay starts
        """;

    /// <summary>
    /// Added by the parent and left out of Usage. Without it a started process would take the
    /// parent's role and start processes of its own.
    /// </summary>
    private const string ChildFlag = "--child";

    public static int Run(string[] args)
    {
        int runs = 5, level = 1;
        bool child = false, direct = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the option's value, so the loop does not read it as an option. When
            // the value is missing it gives an empty text, which the number parsing refuses.
            string Value() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                case ChildFlag: child = true; break;
                case "--direct": direct = true; break;
                case "--runs":
                    // NumberStyles.None takes digits only, so "+5" and " 5" are refused as well as
                    // 0 and 51.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1 || runs > 50)
                    { Console.Error.WriteLine("--runs: expects a count from 1 to 50"); return 2; }
                    break;
                case "--level":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1 || level > 10)
                    { Console.Error.WriteLine("--level: expects a level from 1 to 10"); return 2; }
                    break;
                default: Console.Error.WriteLine($"coldload: unknown option \"{args[i]}\""); return 2;
            }
        }
        return child ? Child(level, direct) : Parent(runs, level, direct);
    }

    private static int Parent(int runs, int level, bool direct)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(ColdLoadBench).Assembly.Location;
        var results = new List<double[]>();
        Console.WriteLine($"coldload: level {level}, {runs} separate processes; each: {(direct ? "the window, then straight into" : "splash, menu, loading bar, then")} the gameplay scene's build and first frames");
        for (int r = 0; r < runs; r++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, which needs the assembly's
            // path before the arguments. The program's own executable takes the arguments
            // directly.
            if (!Path.GetFileNameWithoutExtension(self).StartsWith("VelmoDrive.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
            foreach (var a in new[] { "coldload", ChildFlag, "--level", level.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            if (direct) psi.ArgumentList.Add("--direct");
            using var p = Process.Start(psi)!;
            string? result = null;
            string? line;
            // Read to the end before waiting for the exit: a child that filled the pipe with
            // nobody reading would block and never exit. Standard error is not redirected, so the
            // child's errors reach the console by themselves.
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("result ", StringComparison.Ordinal)) result = line;
                else Console.WriteLine("  " + line);
            }
            p.WaitForExit();
            // One failed run ends the whole bench without a summary. A child that exits with 0 but
            // printed no result line counts as failed too.
            if (p.ExitCode != 0 || result == null) { Console.Error.WriteLine($"coldload: run {r + 1} failed (exit {p.ExitCode})"); return 1; }
            // "result 512.3 400.1 112.2 16.7 16.6" loses its first word and becomes five numbers:
            // 0 is build plus first frame, 1 the build, 2 the first frame, 3 and 4 the two frames
            // after it.
            results.Add(result.Split(' ').Skip(1).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray());
        }
        // An even count takes the mean of the middle two: with 4 runs, v[1] and v[2]. At least one
        // run is guaranteed by the check on --runs.
        double Median(int k) { var v = results.Select(x => x[k]).OrderBy(x => x).ToArray(); return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2; }
        string Span(int k) => $"{results.Min(x => x[k]):F0} to {results.Max(x => x[k]):F0}";
        Console.WriteLine("summary over the processes (median, range in ms):");
        Console.WriteLine($"  first gameplay load to its first frame: {Median(0) / 1000:F2} s ({Span(0)})   (target <= 0.4 s)");
        Console.WriteLine($"  the scene's build {Median(1):F0} ({Span(1)}), its first frame {Median(2):F0} ({Span(2)}), the next two frames {Median(3):F0} and {Median(4):F0}");
        return 0;
    }

    private static int Child(int level, bool direct)
    {
        Velmo.Platform.Debug.EchoToStandardError = false;
        GameScenes.Register();
        AdNetwork.Offline = true;
        // A new, empty directory for the store, so no run starts from progress that another one
        // saved.
        var data = Directory.CreateTempSubdirectory("velmo-coldload-");
        // Zero point of the menu's time. It is taken before the background preparation and the
        // window, so both count.
        long launch = Stopwatch.GetTimestamp();
        // As the launcher does, before the window opens.
        GamePlayContent.PrepareInBackground();
        WindowHost host;
        try { host = new WindowHost(1280, 720, new KeyValueStore(Path.Combine(data.FullName, "progress.json")), sound: false); }
        catch (NotSupportedException e)
        {
            Console.Error.WriteLine($"coldload: no window ({e.Message}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        try
        {
            var rt = host.Runtime;
            // These stay NaN with --direct, where the printed line leaves them out.
            double menuAt = double.NaN, splashAt = double.NaN;
            AppController.IsCareerMode = true;
            carselection.loadedVehicle = 0;
            if (direct)
            {
                AppController.IsGamePlay = false;
                // goToLevel counts from 0, so --level 1 sets 0. The menu's button below takes the
                // number counted from 1, as text.
                AppController.goToLevel = level - 1;
            }
            else
            {
                // The player's pace: the window's own frame cap and wall-clock frames.
                host.Load(SceneNames.Splash);
                host.Step();
                // Measured from the process's own start time, because the runtime's start-up is
                // over before any code here could take a timestamp.
                splashAt = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                // Bounds the wait for the menu to about 30 s, so a splash that never ends cannot
                // hold up the child, and with it the parent reading its output.
                var watch = Stopwatch.StartNew();
                while (SceneManager.GetActiveScene().name != SceneNames.Menu && watch.Elapsed.TotalSeconds < 30) host.Step();
                menuAt = Stopwatch.GetElapsedTime(launch).TotalSeconds;
                // A player takes a moment over the car and the mode before the level button.
                host.StepSeconds(1.5f);
                var levels = rt.FindComponents<GOTOLEVELSS>(includeInactive: true).First();
                levels.IsClicked(level.ToString(CultureInfo.InvariantCulture));
                var bar = rt.FindComponents<LoadingMenu>(includeInactive: true).First();
                // The bar asks for the load once it passes 97; the load is taken over just before, to time it alone.
                watch.Restart();
                while (bar.sl!.value < 96f && watch.Elapsed.TotalSeconds < 30) host.Step();
                bar.enabled = false;
            }
            // Baselines are taken after the menu, so the differences leave out what the splash and
            // menu cost. The gen0 count includes collections of higher generations.
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            // Counts this thread only: methods compiled on background threads, tiered
            // recompilation among them, do not show in these figures.
            var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long jitted0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            host.Load(SceneNames.GamePlay);
            double buildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The middle reading splits the JIT's work: up to here it belongs to the build, from
            // here to the first frame. The frame's clock starts after it, so taking the reading is
            // in neither time.
            var jit1 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long jitted1 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long t = Stopwatch.GetTimestamp();
            host.Step();
            // The window shows a frame at the next one's present: on the screen only now.
            host.Present();
            double firstMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            var jit2 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long jitted2 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var profiler = rt.Services.Profiler!;
            // Copied now, because the two steps below replace the profiler's last frame before the
            // sections are printed.
            var sections = profiler.LastSectionsMs.ToArray();
            var next = new double[2];
            for (int k = 0; k < next.Length; k++)
            {
                t = Stopwatch.GetTimestamp();
                host.Step();
                next[k] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
            Console.WriteLine($"{(direct ? "" : $"splash's first frame {splashAt:F2} s after the process started, menu {menuAt:F1} s after launch; ")}build {F(buildMs)} ms (JIT {F((jit1 - jit0).TotalMilliseconds)} ms, {jitted1 - jitted0} methods), " +
                $"first frame {F(firstMs)} ms (JIT {F((jit2 - jit1).TotalMilliseconds)} ms, {jitted2 - jitted1} methods), next {F(next[0])}, {F(next[1])}; " +
                $"GCs gen0 {GC.CollectionCount(0) - gen0} gen2 {GC.CollectionCount(2) - gen2}; ReadyToRun {(IsReadyToRun(typeof(GamePlayScene)) ? "yes" : "no")}");
            Console.WriteLine("  first frame sections: " + string.Join(", ", FrameProfiler.ColumnNames.Select((n, i) => $"{n} {F(sections[i])}")));
            // The parent's input: keep the prefix, the order and the invariant culture. With a
            // decimal comma "512,3" would be parsed as 5123, the comma being taken for a thousands
            // separator.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {buildMs + firstMs:F1} {buildMs:F1} {firstMs:F1} {next[0]:F1} {next[1]:F1}"));
            return 0;
        }
        finally
        {
            host.Dispose();
            // A directory that cannot be removed must not turn a finished measurement into a
            // failed run.
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Whether an assembly carries precompiled code (a ReadyToRun image has a managed native header).</summary>
    private static bool IsReadyToRun(Type t)
    {
        using var fs = File.OpenRead(t.Assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(fs);
        // An assembly with IL only has a header size of 0, and an image without a managed header
        // gives null; both compare as false.
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }
}

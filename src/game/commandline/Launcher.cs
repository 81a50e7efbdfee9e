// From the command line to a running game: check the options, open the data folder, the log,
// the store and the settings, set the globals the menus would set, start a host, load the first
// scene, run the script and the frames, and leave with an exit code:
// 0 normally, 1 when the run failed (a script line, a crash, no window), 2 for a bad option.
using System.Globalization;
using System.Runtime.InteropServices;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play.Diagnostics;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Hosts;
using Velmo.Platform.Scripting;
using Velmo.Platform.Settings;

namespace Velmo.Game.CommandLine;

public static class Launcher
{
    public const int Ok = 0, Failed = 1, BadOption = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?>? environment = null)
    {
        GameScenes.Register();
        DeploymentDefaults.Register();

        var parsed = CommandLineParser.Parse(args);
        if (parsed.Error != null)
        {
            stderr.WriteLine(parsed.Error);
            return BadOption;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            stdout.WriteLine(CommandLineParser.Usage);
            return Ok;
        }

        if (o.Screenshot != null && Path.GetDirectoryName(Path.GetFullPath(o.Screenshot)) is { } shotDir && !Directory.Exists(shotDir))
        {
            stderr.WriteLine($"--screenshot: the folder \"{shotDir}\" does not exist; make it first or name another file");
            return BadOption;
        }

        // The script is checked whole before anything is opened or written.
        Script? script = null;
        if (o.ScriptFile != null)
        {
            try { script = Script.Load(o.ScriptFile); }
            catch (ScriptException e) { stderr.WriteLine($"{o.ScriptFile}: {e.Message}"); return Failed; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"--script: cannot read \"{o.ScriptFile}\" ({e.Message})");
                return BadOption;
            }
        }

        // Opened before anything else is, so that a file that cannot be written is a bad option.
        StreamWriter? profile = null;
        if (o.ProfileFile != null)
        {
            try { profile = new StreamWriter(o.ProfileFile, append: false) { AutoFlush = false }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"--profile: cannot write \"{o.ProfileFile}\" ({e.Message})");
                return BadOption;
            }
        }

        DataFolders folders;
        DataFolderLock? folderLock = null;
        try
        {
            folders = DataFolders.Resolve(o.DataDir, environment ?? Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(folders.DataDir);
            // Two games on one folder would each rewrite the whole store from their own copy, so
            // the second one stops before it reads or writes anything, the log included.
            folderLock = DataFolderLock.Acquire(folders.LockFile);
            if (folderLock.HeldElsewhere)
            {
                stderr.WriteLine($"another Velmo Drive is using {folders.DataDir}");
                return BadOption;
            }
            Debug.Verbose = o.Verbose;
            Debug.StartRunFile(folders.LogFile, folders.PreviousLogFile);
            if (folderLock.Problem != null) Debug.LogWarning($"The data folder {folders.DataDir} could not be locked ({folderLock.Problem}); another game on it would not be stopped.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            folderLock?.Dispose();
            stderr.WriteLine(o.DataDir != null ? $"--data-dir: cannot use \"{o.DataDir}\" ({e.Message})" : $"Cannot open the data folder: {e.Message}");
            profile?.Dispose();
            return o.DataDir != null ? BadOption : Failed;
        }

        Telemetry? telemetry = null;
        if (o.Telemetry != null)
        {
            try { telemetry = new Telemetry(o.Telemetry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"--telemetry: cannot write \"{o.Telemetry}\" ({e.Message})");
                profile?.Dispose();
                folderLock.Dispose();
                Debug.CloseFile();
                return BadOption;
            }
        }

        GamePlayContent.PrepareInBackground();

        IHost? host = null;
        KeyValueStore? store = null;
        int exit = Ok;
        var signals = new List<PosixSignalRegistration>();
        try
        {
            Debug.Log($"Velmo Drive starting ({(args.Length == 0 ? "no options" : string.Join(' ', args))}); data folder {folders.DataDir}");
            int seed = o.Seed ?? System.Random.Shared.Next();
            Velmo.Platform.Random.InitState(seed);
            Debug.Log($"Random seed {seed} (repeat this run with --seed {seed})");
            store = new KeyValueStore(folders.StoreFile);
            store.CheckWritable();

            DeploymentSettings.ResetOverrides();
            var problems = DeploymentSettings.LoadFile(o.SettingsFile ?? folders.SettingsFile, required: o.SettingsFile != null);
            // The log echoes its lines to standard error unless a test turned that off.
            if (!Debug.EchoToStandardError) foreach (var p in problems) stderr.WriteLine(p);
            AdNetwork.Offline = o.NoAds;
            ApplyGlobals(o);
            // Before the host: the window opens fullscreen or with vsync as the player left it.
            GameOptions.Load(folders.OptionsFile);

            host = CreateHost(o, store, folders, stderr);
            if (host == null) return exit = Failed;
            if (profile != null)
            {
                // The services close the file with the host.
                host.Runtime.Services.Profiler = new FrameProfiler(profile);
                profile = null;
            }
            Application.UrlOpener = o.Headless ? Application.LogUrl : Application.OpenInSystemBrowser;

            // Ctrl+C and SIGTERM end the run as closing the window does: the save at exit, the last log line, exit 0.
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Interrupted = true;
                    Debug.Log($"{(signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM")} received: ending the run as if the window were closed");
                    Application.Quit();
                }));

            telemetry?.Attach();
            host.Load(o.Scene);
            if (o.Autopilot is { } mode) exit = DriveToOutcome(host, mode);
            else
            {
                if (script != null)
                {
                    var runner = new ScriptRunner(host, stderr) { StopWhen = () => Interrupted };
                    if (runner.Run(script) != Ok) return exit = Failed;
                }
                if (!RunFrames(host, o, runUntilClosed: script == null, stderr, failOnComponentError: script != null)) return exit = Failed;
            }

            if (o.Screenshot != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(o.Screenshot))!);
                if (!host.SaveScreenshot(o.Screenshot))
                {
                    stderr.WriteLine($"--screenshot: no frame could be saved as \"{o.Screenshot}\"");
                    return exit = Failed;
                }
                Debug.Log($"Screenshot saved as {Path.GetFullPath(o.Screenshot)}");
            }
            return exit;
        }
        catch (Exception e)
        {
            Debug.LogError($"The game stopped: {e}");
            stderr.WriteLine($"error: {e.Message}");
            return exit = Failed;
        }
        finally
        {
            foreach (var registration in signals) registration.Dispose();
            // The platform's flush of writes the game did not save itself (the legacy HUD's),
            // and the retry of saves that failed during the run.
            if (store is { IsDirty: true }) SaveAtExit(store);
            // What a repeated run (same --seed, options and script) must end with as well.
            if (host != null && Runtime.HasCurrent)
                Debug.Log($"World at exit: frame {Time.frameCount}, game time {Time.timeAsDouble.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} s, digest {host.Runtime.StateDigest():x16}");
            // The telemetry's last row may want the scene still standing.
            telemetry?.Dispose();
            host?.Dispose();
            profile?.Dispose();
            Debug.Log($"Velmo Drive exits with code {exit}");
            Debug.CloseFile();
            folderLock?.Dispose();
            Interrupted = false;
            Debug.Verbose = false;
        }
    }

    /// <summary>Set by Ctrl+C or SIGTERM; the run ends at the next frame.</summary>
    private static volatile bool Interrupted;

    private static void SaveAtExit(KeyValueStore store)
    {
        try
        {
            store.Save();
            Debug.Log("The store was saved at exit.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Saving the store at exit failed: {e.Message}; this run's unsaved progress is lost.");
        }
    }

    /// <summary>The global values the menus would have set on the way into a level.</summary>
    private static void ApplyGlobals(LaunchOptions o)
    {
        if (o.Mode is { } mode)
        {
            AppController.IsCareerMode = mode == GameMode.Career;
            AppController.IsGamePlay = mode == GameMode.Free;
        }
        if (o.Level is { } level) AppController.goToLevel = level - 1;
        if (o.Vehicle is { } vehicle) carselection.loadedVehicle = vehicle;
    }

    private static IHost? CreateHost(LaunchOptions o, KeyValueStore store, DataFolders folders, TextWriter stderr)
    {
        if (o.Headless) return new HeadlessHost(o.FrameTime, o.Width, o.Height, store);
        try
        {
            return new WindowHost(o.Width, o.Height, store, folders.PicturesDir);
        }
        catch (NotSupportedException e)
        {
            stderr.WriteLine($"The window cannot be opened: {e.Message} Run with --headless (and --frames, --seconds or --script) instead.");
            Debug.LogError($"The window host is not available: {e.Message}");
            return null;
        }
    }

    /// <summary>The autopilot drives the loaded level until it is won (0) or failed (1); one log line says which, with the time left.</summary>
    private static int DriveToOutcome(IHost host, AutopilotMode mode)
    {
        var pilot = Autopilot.ForCareerLevel(host, mode);
        var outcome = pilot.DriveLevel();
        string who = $"Autopilot ({mode.ToString().ToLowerInvariant()}): level {AppController.goToLevel + 1}";
        if (outcome is not { } o)
        {
            Debug.Log($"{who} stopped before its outcome, after {pilot.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
            return Failed;
        }
        Debug.Log($"{who} {(o.Won ? "won" : "failed")} with {o.TimeLeft.ToString("0.0", CultureInfo.InvariantCulture)} s left " +
                  $"({pilot.Resets} resets, {pilot.Reversals} reversals, {pilot.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s driven)");
        return o.Won ? Ok : Failed;
    }

    /// <summary>Runs --frames and --seconds; false when the run failed (and stderr says why).</summary>
    private static bool RunFrames(IHost host, LaunchOptions o, bool runUntilClosed, TextWriter stderr, bool failOnComponentError)
    {
        string? failure = null;
        void OnFailure(string what) => failure ??= what;
        if (failOnComponentError) Runtime.StepFailed += OnFailure;
        try
        {
            bool Step()
            {
                host.Step();
                if (failure == null) return true;
                stderr.WriteLine($"after the script: {failure}");
                return false;
            }

            if (o.Frames is { } frames)
                for (int i = 0; i < frames && host.IsRunning; i++)
                    if (!Step()) return false;
            if (o.Seconds is { } seconds)
            {
                double start = Time.timeAsDouble, end = start + seconds - 1e-9;
                long count = 0, limit = ScriptRunner.StuckFrameLimit(seconds);
                while (host.IsRunning && Time.timeAsDouble < end)
                {
                    // Paused game time would keep a headless run going for ever, as it would a script's
                    // "seconds"; a window can be closed, and its player may pause as long as they like.
                    if (o.Headless && ++count > limit)
                    {
                        stderr.WriteLine($"--seconds {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}: expected {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s of game time to pass, found {ScriptRunner.StuckDescription(Time.timeAsDouble - start, limit)}");
                        Debug.Log($"The run stopped: game time hardly moved in {limit} frames");
                        return false;
                    }
                    if (!Step()) return false;
                }
            }
            // The window runs until it is closed or the game quits; headless runs always have a limit.
            if (runUntilClosed && o.Frames == null && o.Seconds == null && !o.Headless)
                while (host.IsRunning) host.Step();
            return true;
        }
        finally
        {
            if (failOnComponentError) Runtime.StepFailed -= OnFailure;
        }
    }
}

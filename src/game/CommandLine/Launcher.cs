// From the command line to a running game: check the options, open the data folder, the log,
// the store and the settings, set the globals the menus would set, start a host, load the first
// scene, run the script and the frames, and leave with an exit code:
// 0 normally, 1 when the run failed (a script line, a crash, no window), 2 for a bad option.
using System.Globalization;
using Velmo.Game.Frontend;
using Velmo.Game.Play;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;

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

        DataFolders folders;
        try
        {
            folders = DataFolders.Resolve(o.DataDir, environment ?? Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(folders.DataDir);
            Debug.OpenFile(folders.LogFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            stderr.WriteLine(o.DataDir != null ? $"--data-dir: cannot use \"{o.DataDir}\" ({e.Message})" : $"Cannot open the data folder: {e.Message}");
            return o.DataDir != null ? BadOption : Failed;
        }

        Telemetry? telemetry = null;
        if (o.Telemetry != null)
        {
            try { telemetry = new Telemetry(o.Telemetry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"--telemetry: cannot write \"{o.Telemetry}\" ({e.Message})");
                Debug.CloseFile();
                return BadOption;
            }
        }

        IHost? host = null;
        KeyValueStore? store = null;
        int exit = Ok;
        try
        {
            Debug.Log($"Velmo Drive starting ({(args.Length == 0 ? "no options" : string.Join(' ', args))}); data folder {folders.DataDir}");
            store = new KeyValueStore(folders.StoreFile);

            DeploymentSettings.ResetOverrides();
            var problems = DeploymentSettings.LoadFile(o.SettingsFile ?? folders.SettingsFile, required: o.SettingsFile != null);
            // The log echoes its lines to standard error unless a test turned that off.
            if (!Debug.EchoToStandardError) foreach (var p in problems) stderr.WriteLine(p);
            AdNetwork.Offline = o.NoAds;
            ApplyGlobals(o);

            host = CreateHost(o, store, folders, stderr);
            if (host == null) return exit = Failed;
            Application.UrlOpener = o.Headless ? Application.LogUrl : Application.OpenInSystemBrowser;

            telemetry?.Attach();
            host.Load(o.Scene);
            if (o.Autopilot is { } mode) exit = DriveToOutcome(host, mode);
            else
            {
                if (script != null && new ScriptRunner(host, stderr).Run(script) != Ok) return exit = Failed;
                RunFrames(host, o, runUntilClosed: script == null);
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
            // The platform's flush of writes the game did not save itself (the legacy HUD's).
            if (store is { IsDirty: true }) SaveAtExit(store);
            // The telemetry's last row may want the scene still standing.
            telemetry?.Dispose();
            host?.Dispose();
            Debug.Log($"Velmo Drive exits with code {exit}");
            Debug.CloseFile();
        }
    }

    private static void SaveAtExit(KeyValueStore store)
    {
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Saving the store at exit failed: {e.Message}");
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

    private static void RunFrames(IHost host, LaunchOptions o, bool runUntilClosed)
    {
        if (o.Frames is { } frames)
            for (int i = 0; i < frames && host.IsRunning; i++) host.Step();
        if (o.Seconds is { } seconds)
        {
            double end = Time.timeAsDouble + seconds - 1e-9;
            while (host.IsRunning && Time.timeAsDouble < end) host.Step();
        }
        // The window runs until it is closed or the game quits; headless runs always have a limit.
        if (runUntilClosed && o.Frames == null && o.Seconds == null && !o.Headless)
            while (host.IsRunning) host.Step();
    }
}

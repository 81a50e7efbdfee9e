// Reads the command line into LaunchOptions. Every option is checked here, before the program
// touches the store, so that a typo costs one line on standard error and exit code 2.
using System.Globalization;
using Velmo.Game.Play.Diagnostics;
using Velmo.Game.Scenes;
using Velmo.Platform;

namespace Velmo.Game.CommandLine;

/// <summary>
/// Turns an argument list into one of two results: filled options with a null error, or null
/// options with a one-line message. Parse walks the arguments once from left to right, splits off
/// an inline value, refuses repeats, and lets a switch convert and store each value with the help
/// of Int, Number, WritableFile and ExistingFile. Rules that join several options wait until the
/// loop is over, because options may come in any order. A failed check throws the private Bad
/// exception, which Parse catches and turns into the error, so only the first problem met is
/// reported.
/// </summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error);

public static class CommandLineParser
{
    /// <summary>
    /// Limits and defaults are plain text here, so a change to the switch in Parse, to the
    /// LaunchOptions defaults or to the window minimums must be repeated by hand. The indentation
    /// of the closing quotes decides how much leading space is cut from each line.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/game -- [options]

          --scene NAME|INDEX     first scene: velmoSplash (0, the default), velmoMenu (1), velmoGamePlay (2)
          --mode career|free     the mode the menus would choose
          --level 1..10          the career level
          --vehicle 0..5         the vehicle
          --headless             run without a window, at a fixed frame time
          --frames N             stop after N frames
          --seconds S            stop after S seconds of game time
          --width W              screen width in pixels (default 1280; at least 320 for the window, 16 headless)
          --height H             screen height in pixels (default 720; at least 180 for the window, 16 headless)
          --frame-time SECONDS   frame time of the headless host (default 1/60, 0.001 to 0.1)
          --script FILE          run a script once the first scene has loaded (syntax: README)
          --screenshot FILE.png  save the last frame drawn at exit (window host only)
          --data-dir DIR         folder of the store (progress.json) and the log (velmo.log)
          --settings FILE        deployment settings (JSON) instead of the config folder's settings.json
          --no-ads               ad clients behave as with no network
          --profile FILE.csv     write each frame's time, draw calls, triangles, allocated bytes and sections
          --seed N               seed of every random choice (0 to 2147483647); without it one is drawn and logged
          --verbose              echo every development-log line to standard error, not only warnings and errors
          --telemetry FILE.csv   one row per physics step of the gameplay scene (columns: README)
          --autopilot analog|keys  drive the career level to its outcome and end: exit 0 won, 1 failed
          --help                 this text

        --frames and --seconds count after the script, if there is one. Headless runs need
        --frames, --seconds, --script or --autopilot, since nothing else would end them.
        """;

    /// <summary>The smallest window the window host opens.</summary>
    public const int WindowMinWidth = 320, WindowMinHeight = 180;

    /// <summary>
    /// Its message goes to the user unchanged, so it has to name the option and read as a full
    /// line. Parse catches this type alone; other exceptions pass through to the caller.
    /// </summary>
    private sealed class Bad(string message) : Exception(message);

    /// <summary>
    /// An empty list succeeds and gives the LaunchOptions defaults. For example, "--level=3
    /// --headless --frames 60" gives Level 3, Headless true and Frames 60, with the inline and the
    /// separate form mixed freely.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds names after the inline value is cut off, so "--level=3 --level 4" counts as a
        // repeat. It is also asked after the loop whether an option was given, where the option's
        // property cannot tell.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? inlineValue = null;
                int eq = arg.IndexOf('=');
                // The first = splits, so "--script=a=b.txt" has the value "a=b.txt". "--level="
                // yields an empty string, not null, and so still counts as a value. With nothing
                // between the dashes and the =, as in "--=x", the text stays whole and ends as an
                // unknown option.
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inlineValue = arg[(eq + 1)..]; arg = arg[..eq]; }
                // Must come before the two checks below: the first would refuse a single dash, and
                // the second then treats "-h --help" as a repeat.
                if (arg is "-h") arg = "--help";
                // Leftover values end up here too: in "--level 3 4" the 3 is consumed by the
                // option and the 4 is refused.
                if (!arg.StartsWith("--", StringComparison.Ordinal))
                    throw new Bad($"{arg}: not an option; options start with -- (see --help)");
                if (!seen.Add(arg)) throw new Bad($"{arg}: given twice; give each option once");

                // Shares i with the loop: taking the next argument moves i past it, so the loop
                // does not read it as an option. Call it once per option, or a second call would
                // swallow another argument. A following argument that starts with -- is not taken,
                // so such a value needs the = form; "-1" is taken and left to the range check.
                string Value(string accepts)
                {
                    if (inlineValue != null) return inlineValue;
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new Bad($"{arg}: expects {accepts}, got nothing");
                    return args[++i];
                }
                // Refuses "--headless=false" instead of switching the option on against the user's
                // wish.
                void Flag()
                {
                    if (inlineValue != null) throw new Bad($"{arg}: takes no value, got \"{inlineValue}\"");
                }

                switch (arg)
                {
                    case "--scene":
                    {
                        const string accepts = "a scene name or build index: velmoSplash (0), velmoMenu (1) or velmoGamePlay (2)";
                        var v = Value(accepts);
                        if (!SceneRegistry.Exists(v)) throw new Bad($"--scene: expects {accepts}, got \"{v}\"");
                        // Kept as typed, name or index; IsGamePlay resolves it again when the
                        // autopilot needs to know the scene.
                        o.Scene = v;
                        break;
                    }
                    case "--mode":
                    {
                        var v = Value("career or free");
                        // Values ignore case although option names do not; the error quotes the
                        // text as typed.
                        o.Mode = v.ToLowerInvariant() switch
                        {
                            "career" => GameMode.Career,
                            "free" => GameMode.Free,
                            _ => throw new Bad($"--mode: expects career or free, got \"{v}\""),
                        };
                        break;
                    }
                    // The accepted range is passed twice: Value uses it when nothing was given,
                    // Int when the value is bad.
                    case "--level": o.Level = Int(arg, Value("a level number from 1 to 10"), 1, 10, "a level number from 1 to 10"); break;
                    case "--vehicle": o.Vehicle = Int(arg, Value("a vehicle index from 0 to 5"), 0, 5, "a vehicle index from 0 to 5"); break;
                    // Zero is a real limit, distinct from null, which means not given; the
                    // headless check after the loop relies on that.
                    case "--frames": o.Frames = Int(arg, Value("a number of frames, 0 or more"), 0, int.MaxValue, "a number of frames, 0 or more"); break;
                    case "--seconds": o.Seconds = Number(arg, Value("a number of seconds, 0 or more"), 0, 1e9, "a number of seconds, 0 or more"); break;
                    // Only the headless minimum of 16 can be applied here, since --headless may
                    // still follow. "--width 200" passes now and is refused after the loop unless
                    // the run is headless.
                    case "--width": o.Width = Int(arg, Value("a width in pixels from 16 to 8192"), 16, 8192, "a width in pixels from 16 to 8192"); break;
                    case "--height": o.Height = Int(arg, Value("a height in pixels from 16 to 8192"), 16, 8192, "a height in pixels from 16 to 8192"); break;
                    case "--frame-time":
                        // The range is tested on the double, before narrowing to float, so the
                        // limit 0.1 itself is accepted.
                        o.FrameTime = (float)Number(arg, Value("a frame time in seconds from 0.001 to 0.1"), 0.001, 0.1, "a frame time in seconds from 0.001 to 0.1");
                        break;
                    case "--headless": Flag(); o.Headless = true; break;
                    case "--no-ads": Flag(); o.NoAds = true; break;
                    case "--verbose": Flag(); o.Verbose = true; break;
                    case "--seed": o.Seed = Int(arg, Value("a seed from 0 to 2147483647"), 0, int.MaxValue, "a seed from 0 to 2147483647"); break;
                    case "--help": Flag(); o.Help = true; break;
                    case "--screenshot":
                    {
                        var v = Value("a file name ending in .png");
                        // The second test refuses a bare ".png", which has the right ending but no
                        // name before it.
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(v).Length == 0)
                            throw new Bad($"--screenshot: expects a file name ending in .png, got \"{v}\"");
                        o.Screenshot = v;
                        break;
                    }
                    case "--data-dir":
                    {
                        var v = Value("a folder");
                        // A missing folder passes; an existing file of that name does not, since
                        // no folder could be made there.
                        if (v.Trim().Length == 0 || File.Exists(v)) throw new Bad($"--data-dir: expects a folder (it is made if missing), got \"{v}\"");
                        o.DataDir = v;
                        break;
                    }
                    case "--profile":
                    {
                        var v = Value("a file to write (its folder must exist)");
                        o.ProfileFile = WritableFile(arg, v);
                        break;
                    }
                    case "--telemetry":
                    {
                        var v = Value("a file name ending in .csv");
                        if (!v.EndsWith(".csv", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(v).Length == 0 || Directory.Exists(v))
                            throw new Bad($"--telemetry: expects a file name ending in .csv, got \"{v}\"");
                        // Made absolute first, because a bare "run.csv" has an empty directory
                        // part; this way the current folder is the one checked.
                        var folder = Path.GetDirectoryName(Path.GetFullPath(v));
                        if (folder == null || !Directory.Exists(folder))
                            throw new Bad($"--telemetry: expects a file in an existing folder, got \"{v}\" (no folder \"{folder}\")");
                        o.Telemetry = v;
                        break;
                    }
                    case "--autopilot":
                    {
                        var v = Value("analog or keys");
                        o.Autopilot = v.ToLowerInvariant() switch
                        {
                            "analog" => AutopilotMode.Analog,
                            "keys" => AutopilotMode.Keys,
                            _ => throw new Bad($"--autopilot: expects analog or keys, got \"{v}\""),
                        };
                        break;
                    }
                    case "--script": o.ScriptFile = ExistingFile(arg, Value("a script file")); break;
                    case "--settings": o.SettingsFile = ExistingFile(arg, Value("a JSON settings file")); break;
                    default:
                        throw new Bad($"{arg}: unknown option (see --help)");
                }
            }

            // Skips the rules between options, but not the checks in the loop: "--help --level 99"
            // is still an error.
            if (o.Help) return new ParseResult(o, null);
            if (o.Headless && o.Screenshot != null)
                throw new Bad("--screenshot: needs the window host, which draws the pixels; the headless host draws none (drop --headless)");
            // FrameTime holds a number even when not given, so only the set of seen names can
            // tell.
            if (!o.Headless && seen.Contains("--frame-time"))
                throw new Bad("--frame-time: only the headless host has a fixed frame time (add --headless)");
            if (o.Autopilot != null)
            {
                // The default scene is the splash, so the autopilot needs an explicit --scene, by
                // name or index.
                if (!IsGamePlay(o.Scene))
                    throw new Bad($"--autopilot: drives the career gameplay scene; add --scene {SceneNames.GamePlay}");
                if (o.Mode == GameMode.Free)
                    throw new Bad("--autopilot: drives a career level, and free mode has none (drop --mode free)");
                if (o.ScriptFile != null || o.Frames != null || o.Seconds != null)
                    throw new Bad("--autopilot: the run ends with the level's outcome; drop --script, --frames and --seconds");
                // Free was refused above, so this only turns an unset mode into Career.
                o.Mode = GameMode.Career;
            }
            if (!o.Headless && o.Width < WindowMinWidth)
                throw new Bad($"--width: the window is at least {WindowMinWidth} pixels wide (16 with --headless), got \"{o.Width}\"");
            if (!o.Headless && o.Height < WindowMinHeight)
                throw new Bad($"--height: the window is at least {WindowMinHeight} pixels high (16 with --headless), got \"{o.Height}\"");
            // Tests for null, not zero, so "--headless --frames 0" passes.
            if (o.Headless && o.Frames == null && o.Seconds == null && o.ScriptFile == null && o.Autopilot == null)
                throw new Bad("--headless: needs --frames N, --seconds S or --script FILE, or it would run for ever");
            return new ParseResult(o, null);
        }
        catch (Bad e)
        {
            // The partly filled options are dropped, so a caller cannot start with half a command
            // line.
            return new ParseResult(null, e.Message);
        }
    }

    /// <summary>
    /// Comparing the resolved scene lets the name and the index count alike; a scene that does not
    /// resolve gives false.
    /// </summary>
    private static bool IsGamePlay(string scene) =>
        SceneRegistry.TryResolve(scene, out var r) && (r.Name == SceneNames.GamePlay || r.BuildIndex == SceneNames.GamePlayIndex);

    /// <summary>
    /// Both bounds are inclusive. Only digits and a leading sign are read, so "5.0", "1,000" and a
    /// padded " 5" fail, and a number too large for int gets the same message as one out of range.
    /// </summary>
    private static int Int(string option, string text, int min, int max, string accepts)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new Bad($"{option}: expects {accepts}, got \"{text}\"");
        return v;
    }

    private static double Number(string option, string text, double min, double max, string accepts)
    {
        // Reads "0.5" and "1e3" whatever the system's language. The finite test is needed for NaN,
        // which is neither below min nor above max and would pass both comparisons.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < min || v > max)
            throw new Bad($"{option}: expects {accepts}, got \"{text}\"");
        return v;
    }

    /// <summary>
    /// Checks the place without creating the file, and returns the path as typed, so a relative one
    /// stays relative.
    /// </summary>
    private static string WritableFile(string option, string path)
    {
        const string accepts = "a file to write (its folder must exist)";
        if (path.Trim().Length == 0 || Path.EndsInDirectorySeparator(path) || Directory.Exists(path))
            throw new Bad($"{option}: expects {accepts}, got \"{path}\" (a folder)");
        string? folder;
        // Path errors are turned into Bad here because Parse would not catch them.
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new Bad($"{option}: expects {accepts}, got \"{path}\" ({e.Message})");
        }
        if (folder != null && !Directory.Exists(folder)) throw new Bad($"{option}: expects {accepts}, got \"{path}\" (no folder {folder})");
        return path;
    }

    private static string ExistingFile(string option, string path)
    {
        // A null problem means the file is usable; otherwise its text becomes the reason in
        // brackets. The limit shown is computed from MaxBytes, so the message follows a change to
        // it.
        if (InputFile.Problem(path) is { } problem)
            throw new Bad($"{option}: expects an existing file (a regular file of at most {InputFile.MaxBytes / (1024 * 1024)} MB), got \"{path}\" ({problem})");
        return path;
    }
}

/*
 * Runs the .ci/sound-server script against real PulseAudio processes to show that a CI run's
 * server is separate from a desktop's. The test starts one server to play the desktop, then starts
 * and stops a second with the desktop's environment in force, and compares the desktop's sinks
 * before and after. The script prints PULSE_ variables, which Env reads and Run passes on, so that
 * environment decides which server pactl talks to.
 */
using System.Diagnostics;

namespace Velmo.Tests.Ci;

/// <summary>A fact that needs PulseAudio; it is skipped, saying so, when the server is not installed.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        // An unset PATH counts as empty. Both programs must lie in the same PATH folder for the
        // test to run.
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => File.Exists(Path.Combine(d, "pulseaudio")) && File.Exists(Path.Combine(d, "pactl")));
        if (!found) Skip = "pulseaudio and pactl are not installed: CI's private sound server cannot be tried.";
    }
}

/// <summary>CI's sound server is its own: it starts, serves a null sink, stops, and never touches the desktop's.</summary>
public sealed class SoundServerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmo-sound-").FullName;
    private readonly string script = Path.Combine(RepositoryRoot(), ".ci", "sound-server");

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the nearest one holding .ci, so the depth of
        // the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, ".ci"))) return dir.FullName;
        throw new InvalidOperationException("no .ci folder above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Output) Run(string file, string args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs: a child that fills an unread pipe would
        // block and not end.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"{file} {args} did not end");
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Splits at the first '=' only, so a value may hold more of them:
    /// PULSE_SERVER=unix:/tmp/ci/native gives the key PULSE_SERVER and the rest as its value. Other
    /// output is dropped; a repeated name throws.
    /// </summary>
    private static Dictionary<string, string> Env(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("PULSE_", StringComparison.Ordinal))
            .Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);

    private static string Sinks(IDictionary<string, string> env) => Run("pactl", "list short sinks", env).Output;

    /// <summary>
    /// A leftover pid file is not enough: the number in it must also have a folder under /proc.
    /// </summary>
    private static bool Alive(string dir) =>
        File.Exists(Path.Combine(dir, "pid")) && int.TryParse(File.ReadAllText(Path.Combine(dir, "pid")).Trim(), out var pid) && Directory.Exists($"/proc/{pid}");

    [PulseAudioFact]
    public void The_run_gets_a_private_null_sink_that_is_gone_after_stop_and_the_desktop_server_keeps_its_own()
    {
        // The developer's desktop server, with the environment a desktop session gives its programs.
        string desk = Path.Combine(root, "desktop"), ci = Path.Combine(root, "ci");
        var started = Run(script, $"start {desk}");
        Assert.True(started.Code == 0, started.Output);
        var desktop = Env(started.Output);
        try
        {
            // The extra sink marks this server, so seeing "speakers" through the run's environment
            // would mean that both reach the same one.
            Run("pactl", "load-module module-null-sink sink_name=speakers", desktop);
            var desktopSinks = Sinks(desktop);
            var desktopDefault = Run("pactl", "get-default-sink", desktop).Output;

            var run = Run(script, $"start {ci}", desktop);
            Assert.True(run.Code == 0, run.Output);
            var ciEnv = Env(run.Output);
            Assert.Equal($"unix:{ci}/native", ciEnv["PULSE_SERVER"]);
            Assert.Contains("dummy", Sinks(ciEnv));
            Assert.DoesNotContain("speakers", Sinks(ciEnv));
            Assert.True(Alive(ci));

            Assert.Equal(0, Run(script, $"stop {ci}", desktop).Code);
            Assert.False(Alive(ci), "the run's server is stopped");
            Assert.True(Alive(desk), "the desktop's server still runs");
            // Compared after the stop, so this covers changes made by the start and by the stop
            // alike.
            Assert.Equal(desktopSinks, Sinks(desktop));
            Assert.Equal(desktopDefault, Run("pactl", "get-default-sink", desktop).Output);
        }
        finally
        {
            // Runs when an assertion fails too; otherwise the desktop server would outlive the
            // test.
            Run(script, $"stop {desk}");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

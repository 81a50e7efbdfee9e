/*
 * Starts the built program as separate processes and judges it by exit code, standard error and
 * log file. Start launches it with its home and config folders below the test's own, and Finish
 * drains its output and waits for the end; Run joins the two for short runs. StartLongGame returns
 * a game that is still playing, once its log shows the level loading, and records it in a list
 * that Dispose goes through to kill what is left. The tests share one profile folder between their
 * runs, because the lock, the saved progress and the previous log matter from one run to the next.
 */
using System.Diagnostics;
using Velmo.Tests.Support;

namespace Velmo.Tests.Scripting;

/// <summary>The built program as a player's shell runs it: signals, kills, two at once, what reaches the terminal.</summary>
public sealed class ProgramProcessTests : GameTest
{
    /// <summary>
    /// The program's assembly is looked for beside the test assembly, so it has to be built into
    /// the same folder.
    /// </summary>
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll");
    private string Profile => Path.Combine(DataDir, "profile");
    private string LogFile => Path.Combine(Profile, "velmo.log");

    private Process Start(params string[] args)
    {
        // Redirected streams and a changed environment both need UseShellExecute off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Both variables point below DataDir, so the player's real home and config folders are not
        // the ones the program is told of.
        psi.Environment["HOME"] = Path.Combine(DataDir, "home");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(DataDir, "config");
        return Process.Start(psi)!;
    }

    private static (int Code, string Errors) Finish(Process p, int seconds = 90)
    {
        // Both streams are read while the process runs. If a pipe filled up with no reader, the
        // program would block on its next write and the wait would end in a timeout.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            // The kill comes before the failure is raised, because Assert.Fail throws and nothing
            // after it would run.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within {seconds} s");
        }
        return (p.ExitCode, errors.Result);
    }

    private (int Code, string Errors) Run(params string[] args)
    {
        using var p = Start(args);
        return Finish(p);
    }

    /// <summary>A game that plays until stopped, once its level is loaded.</summary>
    private Process StartLongGame()
    {
        var p = Start("--scene", "velmoGamePlay", "--mode", "career", "--level", "1", "--headless", "--seconds", "100000", "--data-dir", Profile);
        // Recorded before the wait below, which can throw, so Dispose still finds the process.
        started.Add(p);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The log is polled because the level loads some time after the process starts. The file
        // may not exist yet, hence the check before the read.
        while (!(File.Exists(LogFile) && ReadShared(LogFile).Contains("Loading scene \"velmoGamePlay\"")))
        {
            if (p.HasExited || DateTime.UtcNow > deadline)
            {
                // Reading standard error to its end would block while the game still ran, so it is
                // killed first.
                if (!p.HasExited) p.Kill();
                Assert.Fail("the game did not load its level: " + p.StandardError.ReadToEnd());
            }
            Thread.Sleep(50);
        }
        return p;
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing. FileShare.ReadWrite lets this reader
        // open it all the same, where sharing for reading alone would clash with the writer.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Goes through the system's kill command, since Process.Kill cannot send a chosen signal. The
    /// exit code shows that the signal was delivered, not that the game has reacted to it.
    /// </summary>
    private static void Signal(Process p, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {p.Id}") { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private readonly List<Process> started = new();

    /// <summary>No game outlives its test, whatever failed.</summary>
    public override void Dispose()
    {
        foreach (var p in started)
        {
            // HasExited and Kill throw InvalidOperationException when there is no process behind
            // the object. It is swallowed so that the games after it in the list are still
            // stopped.
            try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(10_000); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // Comes last, when the games have been stopped and no longer write below DataDir.
        base.Dispose();
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_ends_the_game_as_closing_the_window_does_and_a_second_game_meanwhile_is_turned_away(string signal)
    {
        var game = StartLongGame();

        // This start uses the same profile while the first game is still running, so it must be
        // refused with code 2 and one line that names the folder.
        var second = Run("--scene", "velmoMenu", "--headless", "--frames", "5", "--data-dir", Profile);
        Assert.Equal(2, second.Code);
        Assert.Equal($"another Velmo Drive is using {Profile}", second.Errors.Trim());

        Signal(game, signal);
        var (code, errors) = Finish(game);
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Read after the exit, so the closing line is already there. It must be the last one:
        // nothing may be logged after it.
        var log = File.ReadAllLines(LogFile);
        Assert.Contains(log, l => l.StartsWith($"SIG{signal} received", StringComparison.Ordinal));
        Assert.Equal("Velmo Drive exits with code 0", log[^1]);
    }

    [Fact]
    public void A_killed_game_never_blocks_the_next_start()
    {
        for (int kill = 0; kill < 3; kill++)
        {
            var game = StartLongGame();
            game.Kill();
            game.WaitForExit();
            // A killed process cannot clean up, so the lock file stays behind. The start below
            // must succeed all the same, which means that the file's mere presence cannot count as
            // a running game.
            Assert.True(File.Exists(Path.Combine(Profile, "velmo.lock")));

            var next = Run("--scene", "velmoMenu", "--headless", "--frames", "5", "--data-dir", Profile);
            Assert.True(next.Code == 0, next.Errors);
        }
    }

    [Fact]
    public void The_terminal_hears_warnings_and_errors_only_unless_verbose()
    {
        // The splash, where the desktop's missing Android bridge is met, then a level, which logs every frame.
        var splash = Run("--headless", "--frames", "30", "--data-dir", Profile);
        Assert.True(splash.Code == 0, splash.Errors);
        Assert.Equal("", splash.Errors);
        Assert.Contains("no Android bridge on the desktop", File.ReadAllText(LogFile));

        string[] args = { "--scene", "velmoGamePlay", "--mode", "career", "--level", "2", "--headless", "--frames", "120", "--data-dir", Profile };
        var quiet = Run(args);
        Assert.True(quiet.Code == 0, quiet.Errors);
        Assert.Equal("", quiet.Errors);
        // A run of 120 frames must leave at least 100 of these lines in the log while standard
        // error stayed empty, so quiet output does not mean a shorter log.
        Assert.True(File.ReadAllLines(LogFile).Count(l => l.StartsWith("index", StringComparison.Ordinal)) >= 100, "the file still has every line");

        // The same arguments with --verbose added, so the flag alone accounts for the lines that
        // now reach standard error.
        var verbose = Run(args.Append("--verbose").ToArray());
        Assert.True(verbose.Code == 0, verbose.Errors);
        Assert.Contains("Loading scene \"velmoGamePlay\"", verbose.Errors);
        Assert.True(verbose.Errors.Split('\n').Count(l => l.StartsWith("index", StringComparison.Ordinal)) >= 100);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_options_and_script_write_the_same_log()
    {
        var script = Path.Combine(DataDir, "drive.txt");
        File.WriteAllText(script, "axis Vertical 1\nseconds 4\naxis Horizontal 0.6\nseconds 3\nexpect active tag:Player true\n");
        string[] args = { "--scene", "velmoGamePlay", "--mode", "career", "--level", "4", "--headless", "--script", script, "--seed", "2027", "--data-dir", Profile };

        // File.Delete accepts a missing file but throws on a missing folder, and before the first
        // run the profile folder does not exist.
        Directory.CreateDirectory(Profile);
        string RunOnce()
        {
            // Progress saved by the first run would be a different starting point for the second,
            // and the logs could then differ.
            File.Delete(Path.Combine(Profile, "progress.json"));
            var r = Run(args);
            Assert.True(r.Code == 0, r.Errors);
            return File.ReadAllText(LogFile);
        }

        var first = RunOnce();
        var second = RunOnce();
        // The script drives for 4 + 3 seconds, and 7 seconds at 60 frames a second are 420 frames.
        Assert.Contains("World at exit: frame 420", first);
        Assert.Equal(first, second);
        // The second start must have kept the first run's log under this name before it wrote its
        // own.
        Assert.Equal(first, File.ReadAllText(Path.Combine(Profile, "velmo-prev.log")));
    }
}

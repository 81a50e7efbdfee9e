/*
 * Puts the launcher into situations that could hang it, flood its output or damage a player's
 * data, and checks that each run ends with a clear report. Launch runs it in process with Profile
 * as the data folder; LaunchWithin wraps that in a time limit for cases that might block. Input
 * files lie in DataDir beside Profile, which is not created in advance, so its absence after a
 * refused launch proves that nothing was opened. SpecialFile makes the unusual inputs and records
 * a pipe's path in a field, which LaunchWithin needs to release a blocked reader.
 */
using System.Diagnostics;
using Velmo.Game.CommandLine;
using Velmo.Platform;
using Velmo.Tests.Support;
using Debug = Velmo.Platform.Debug;

namespace Velmo.Tests.Scripting;

/// <summary>What a careless or hostile user does to a run: special files, a paused script, a broken component, a second game.</summary>
public sealed class HostileRunTests : GameTest
{
    /// <summary>
    /// Text from several launches in one test piles up here unless the test clears it.
    /// </summary>
    private readonly StringWriter stdout = new(), stderr = new();
    private readonly Dictionary<string, string> env = new();

    public HostileRunTests()
    {
        TestScenes.Register();
        env["HOME"] = Path.Combine(DataDir, "home");
        env["XDG_DATA_HOME"] = Path.Combine(DataDir, "xdg-data");
        env["XDG_CONFIG_HOME"] = Path.Combine(DataDir, "xdg-config");
    }

    /// <summary>
    /// Tests that need the folder to exist before the launch must create it themselves.
    /// </summary>
    private string Profile => Path.Combine(DataDir, "profile");

    /// <summary>
    /// Adds the data folder last, so callers pass the other options only.
    /// </summary>
    private int Launch(params string[] args) =>
        Launcher.Run(args.Concat(new[] { "--data-dir", Profile }).ToArray(), stdout, stderr, name => env.GetValueOrDefault(name));

    private string[] ErrorLines => stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Writes straight into DataDir and creates no parent folders, so the name must be a plain file
    /// name.
    /// </summary>
    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(DataDir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A launch that must end by itself: a regression that blocks fails here instead of hanging the suite.</summary>
    private int LaunchWithin(TimeSpan limit, params string[] args)
    {
        // Runs on another thread so that this one can stop waiting when the limit is reached.
        var run = Task.Run(() => Launch(args));
        if (run.Wait(limit)) return run.Result;
        // Free what blocks it, so that one failure does not wedge the tests after it.
        Application.Quit();
        // A reader that opens a pipe blocks until a writer opens it too. Opening it for writing
        // frees that reader, and closing it again at once gives the reader an end of file.
        if (pipe != null)
            try { using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write); } catch (IOException) { }
        // A bounded wait, so that a launch that still does not end cannot hold up the failure
        // report.
        run.Wait(TimeSpan.FromSeconds(10));
        Assert.Fail($"the launch did not end within {limit.TotalSeconds} s");
        // Assert.Fail throws, so this is never reached; the compiler still asks for a value.
        return -1;
    }

    /// <summary>
    /// Set when SpecialFile makes a pipe and null otherwise. SpecialFile is called in the argument
    /// list of LaunchWithin, so the path is known before the launch starts.
    /// </summary>
    private string? pipe;

    /// <summary>
    /// Returns a path of the given kind; any kind without a case of its own, such as "folder", gets
    /// a directory.
    /// </summary>
    private string SpecialFile(string kind)
    {
        switch (kind)
        {
            case "fifo":
            {
                var path = Path.Combine(DataDir, "pipe");
                // .NET code here has the mkfifo command make the pipe, so the test needs a system
                // that provides it.
                using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
                mkfifo.WaitForExit();
                Assert.True(mkfifo.ExitCode == 0 && File.Exists(path), "mkfifo could not make the pipe");
                return pipe = path;
            }
            // Reading this device never reaches an end, so a launcher that read it to the end
            // would not return.
            case "device": return "/dev/zero";
            case "too large":
            {
                var path = Path.Combine(DataDir, "huge.txt");
                // SetLength makes the file one byte longer than the limit without writing its
                // content, the smallest size that must be refused.
                using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(InputFile.MaxBytes + 1);
                return path;
            }
            default: return Directory.CreateDirectory(Path.Combine(DataDir, "a-folder")).FullName;
        }
    }

    [Theory]
    [InlineData("--script", "fifo", "not a regular file")]
    [InlineData("--settings", "fifo", "not a regular file")]
    [InlineData("--script", "device", "not a regular file")]
    [InlineData("--settings", "device", "not a regular file")]
    [InlineData("--script", "too large", "more than the 16 MB")]
    [InlineData("--settings", "too large", "more than the 16 MB")]
    [InlineData("--settings", "folder", "a folder, not a file")]
    public void Only_a_regular_file_of_at_most_16_MB_is_taken_as_a_script_or_settings(string option, string kind, string problem)
    {
        // Taken before the launch, to compare below: loading a file above the limit into memory
        // would raise the figure by about its size.
        var before = GC.GetTotalMemory(false);
        int code = LaunchWithin(TimeSpan.FromSeconds(30), "--headless", "--frames", "1", option, SpecialFile(kind));

        Assert.Equal(2, code);
        var line = Assert.Single(ErrorLines);
        Assert.StartsWith(option + ": expects an existing file", line);
        Assert.Contains(problem, line);
        Assert.False(Directory.Exists(Profile), "nothing is opened or written for a bad option");
        Assert.True(GC.GetTotalMemory(false) - before < InputFile.MaxBytes, "the file was not read");
    }

    /// <summary>
    /// The same faulty component is run twice. With --frames the exception is logged and the run
    /// still exits with 0; under a script it ends the run with 1.
    /// </summary>
    [Fact]
    public void A_component_that_throws_fails_a_scripted_run_naming_the_line_and_the_component_and_normal_play_contains_it()
    {
        TestScenes.BuildOther = () => new GameObject("breaker").AddComponent<Breaker>();
        Assert.True(Launch("--scene", TestScenes.Other, "--headless", "--frames", "3") == 0, stderr.ToString());
        Assert.Contains(Debug.Lines, l => l.StartsWith("error: Update of Breaker on \"breaker\" failed", StringComparison.Ordinal));

        var script = WriteFile("break.txt", "frames 1\nexpect active breaker true\nframes 2\n");
        Assert.Equal(1, Launch("--scene", TestScenes.Other, "--headless", "--script", script));
        var report = stderr.ToString();
        Assert.Contains("line 1: frames 1", report);
        Assert.Contains("Update of Breaker on \"breaker\" failed: InvalidOperationException: broken on purpose", report);
        Assert.Contains("Velmo Drive exits with code 1", File.ReadAllText(Path.Combine(Profile, "velmo.log")));
    }

    [Fact]
    public void A_level_index_out_of_range_set_by_a_script_fails_the_run_at_the_load()
    {
        var script = WriteFile("bad-level.txt", "set AppController.goToLevel 99\nload velmoGamePlay\nframes 5\n");
        Assert.Equal(1, Launch("--headless", "--script", script));
        Assert.Contains("line 2: load velmoGamePlay", stderr.ToString());
        Assert.Contains("failed:", stderr.ToString());
    }

    [Fact]
    public void Seconds_after_a_script_that_paused_the_game_fail_as_a_stuck_run_instead_of_running_for_ever()
    {
        // At this scale one second of game time needs a million seconds of unscaled frame time, so
        // --seconds 1 would practically never be reached.
        var script = WriteFile("pause.txt", "set Time.timeScale 1E-06\n");
        int code = LaunchWithin(TimeSpan.FromSeconds(120), "--scene", TestScenes.Empty, "--headless", "--script", script, "--seconds", "1");

        Assert.Equal(1, code);
        var line = Assert.Single(ErrorLines);
        Assert.StartsWith("--seconds 1: expected 1 s of game time to pass, found only", line);
        Assert.EndsWith("(time scale 1E-06: the game is paused)", line);
    }

    /// <summary>
    /// One value is far beyond the limit and the other just one above it, which pins the limit to
    /// 1000000000.
    /// </summary>
    [Theory]
    [InlineData("seconds 1e300", "a number of seconds from 0 to 1000000000")]
    [InlineData("seconds 1000000001", "a number of seconds from 0 to 1000000000")]
    public void A_wait_too_long_to_count_is_refused_before_the_script_runs(string line, string expected)
    {
        var script = WriteFile("long.txt", "frames 1\n" + line + "\n");
        Assert.Equal(1, LaunchWithin(TimeSpan.FromSeconds(60), "--scene", TestScenes.Empty, "--headless", "--script", script));
        Assert.Contains("line 2: " + line, stderr.ToString());
        Assert.Contains("expected: " + expected, stderr.ToString());
        Assert.False(Directory.Exists(Profile), "the script is checked before anything is opened");
    }

    /// <summary>
    /// The rows give an unknown word, a known command run together with the filler, and a quoted
    /// text that is never closed.
    /// </summary>
    [Theory]
    [InlineData("bogus")]
    [InlineData("frames")]
    [InlineData("expect text HudCanvas \"")]
    public void A_very_long_bad_line_is_echoed_once_cut_to_200_characters(string start)
    {
        var line = start + new string('x', 5000);
        var script = WriteFile("noise.txt", "frames 1\n" + line + "\n");
        Assert.Equal(1, LaunchWithin(TimeSpan.FromSeconds(60), "--scene", TestScenes.Empty, "--headless", "--script", script));

        var report = stderr.ToString();
        Assert.Contains("line 2: " + line[..200] + "...", report);
        // The 200 characters kept hold from 177 to 195 filler characters, depending on the row.
        // That is room for one run of 150 but not two, so a second echo of the line would raise
        // the count to 2.
        Assert.Equal(1, CountOf(report, new string('x', 150)));
        Assert.True(report.Length < 1000, $"{report.Length} characters reported");
    }

    /// <summary>
    /// Counts matches that do not overlap, since each search starts after the last match: "xx" is
    /// found twice in "xxxx". The part must not be empty, or the search would not advance.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_second_game_on_a_held_data_folder_stops_at_once_and_touches_nothing()
    {
        // The folder gets a store and a log with known text, so that an overwritten, emptied or
        // renamed file would show.
        Directory.CreateDirectory(Profile);
        File.WriteAllText(Path.Combine(Profile, "progress.json"), "{\"Coins\": 9000}");
        File.WriteAllText(Path.Combine(Profile, "velmo.log"), "the running game's log\n");
        // The running game's hold on its folder, as the operating system sees it.
        using (new FileStream(Path.Combine(Profile, "velmo.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(2, Launch("--scene", TestScenes.Empty, "--headless", "--frames", "3"));
            Assert.Equal($"another Velmo Drive is using {Profile}", Assert.Single(ErrorLines));
            Assert.Equal("{\"Coins\": 9000}", File.ReadAllText(Path.Combine(Profile, "progress.json")));
            Assert.Equal("the running game's log\n", File.ReadAllText(Path.Combine(Profile, "velmo.log")));
            Assert.False(File.Exists(Path.Combine(Profile, "velmo-prev.log")));
        }
        // Drops the first launch's message. The lock is released by now, so the same command line
        // has to succeed.
        stderr.GetStringBuilder().Clear();
        Assert.True(Launch("--scene", TestScenes.Empty, "--headless", "--frames", "3") == 0, stderr.ToString());
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_said_at_start_in_the_log_and_on_screen()
    {
        // A folder in the place of the store file makes writing it impossible.
        Directory.CreateDirectory(Path.Combine(Profile, "progress.json"));
        var script = WriteFile("notice.txt", $"frames 2\nexpect shown \"{KeyValueStore.UnwritableNotice}\"\nexpect log \"cannot be saved\"\n");
        Assert.True(Launch("--scene", TestScenes.Empty, "--headless", "--script", script) == 0, stderr.ToString());
        // Said once, although the run had two frames in which it could have been repeated.
        Assert.Equal(1, Debug.Count("cannot be saved"));
    }

    [Fact]
    public void The_same_seed_makes_the_same_random_choices_and_a_run_without_one_logs_the_seed_that_repeats_it()
    {
        // Runs the menu for 300 frames and then draws from the shared generator, which stands
        // where the run left it. Two equal results mean the same seed and the same number of draws
        // on the way. The profile is deleted first, so that each run starts from the same empty
        // state.
        int NextDraw(params string[] args)
        {
            Directory.Delete(Profile, recursive: true);
            Assert.True(Launch(args.Concat(new[] { "--scene", "velmoMenu", "--headless", "--frames", "300" }).ToArray()) == 0, stderr.ToString());
            return Velmo.Platform.Random.Range(0, int.MaxValue);
        }
        // NextDraw deletes the folder first, and deleting a missing one throws. Later calls find
        // the folder that the launch before them made.
        Directory.CreateDirectory(Profile);

        Assert.Equal(NextDraw("--seed", "42"), NextDraw("--seed", "42"));
        Assert.NotEqual(NextDraw("--seed", "42"), NextDraw("--seed", "43"));

        // Forgets the lines of the seeded runs, so that the search below sees just the run without
        // a seed.
        Debug.ClearMemory();
        int unseeded = NextDraw();
        var logged = Assert.Single(Debug.Lines, l => l.StartsWith("Random seed ", StringComparison.Ordinal));
        // The number is the third word of "Random seed N".
        var seed = logged.Split(' ')[2];
        Assert.Equal(unseeded, NextDraw("--seed", seed));
    }

    /// <summary>
    /// Throws in each update, so the very first frame of a run already meets the failure.
    /// </summary>
    private sealed class Breaker : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}

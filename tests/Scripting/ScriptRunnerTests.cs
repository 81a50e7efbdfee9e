/*
 * Checks the script language that drives the game: its commands, its expectations and the reports
 * it gives on failure. The constructor registers the test scenes, clears the static records and
 * builds one ScriptRunner on the headless host, and each test then hands it script text. Run gives
 * the exit code, while Passes demands 0 and shows the collected errors otherwise. Results are read
 * from the game's own state, such as Time.frameCount, static fields, the reopened store and the
 * list kept by InputProbe. A second, small class repeats the tap on a larger screen.
 */
using System.Numerics;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Scripting;
using Velmo.Tests.Support;

namespace Velmo.Tests.Scripting;

public sealed class ScriptRunnerTests : GameTest
{
    /// <summary>
    /// Gathers the reports of every Run in a test, since nothing empties it between calls.
    /// </summary>
    private readonly StringWriter errors = new();
    private readonly ScriptRunner runner;

    public ScriptRunnerTests()
    {
        ScriptFixture.Register();
        TestScenes.Register();
        // The list and the probe values are static and may hold what an earlier test left, so both
        // are cleared before the runner exists.
        InputProbe.Seen.Clear();
        ScriptProbe.Reset();
        runner = new ScriptRunner(Host, errors);
    }

    private int Run(string script) => runner.Run(script);

    /// <summary>
    /// Can be called several times in a test. The runner and the host are the same each time, so
    /// the scene, the clock and the frame count carry on from the last call.
    /// </summary>
    private void Passes(string script)
    {
        int code = Run(script);
        Assert.True(code == 0, $"exit code {code}: {errors}");
    }

    [Fact]
    public void A_session_script_runs_to_its_end_and_exits_0()
    {
        // The label reads "0" until the click handler sets it to "150", so the order of these
        // lines matters. The two trailing comments also show that a # after a command ends it.
        Passes("""
            # a player's short visit
            load scriptFixture
            frames 2
            expect text HudCanvas/CoinsPannel/Coins "0"
            expect active pauseMenu false
            expect active tag:Player true
            click "play"
            expect log "play pressed"
            expect shown "150"
            store set Coins 150         # saved at once
            expect store Coins 150
            expect store G_level0 0     # never written: reads 0
            set AppController.goToLevel 3
            expect value AppController.goToLevel 3
            """);
        Assert.Equal(3, AppController.goToLevel);
        Assert.Equal("", errors.ToString());
        Assert.Contains(Debug.Lines, l => l.Contains("ran to its end"));
    }

    [Theory]
    [InlineData("scriptFixture")]
    [InlineData("95")]
    public void Load_takes_a_scene_name_or_build_index_and_runs_its_wake_steps(string scene)
    {
        Passes($"load {scene}");
        Assert.Equal(ScriptFixture.Scene, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("HudCanvas/CoinsPannel/Coins"));
    }

    [Fact]
    public void Frames_and_seconds_step_the_host()
    {
        // A sixteenth of a second is exact in binary, so the frame sums below have no rounding in
        // them.
        Host.FrameTime = 0.0625f;
        Passes("load testEmpty\nframes 3");
        Assert.Equal(3, Time.frameCount);
        Passes("seconds 0.5");
        // Half a second at 0.0625 is 8 frames, and 3 + 8 = 11. The clock then stands at 11 *
        // 0.0625 = 0.6875.
        Assert.Equal(11, Time.frameCount);
        Assert.Equal(0.6875, Time.timeAsDouble, 6);
        // Zero is a valid count for both commands and steps no frame.
        Passes("seconds 0\nframes 0");
        Assert.Equal(11, Time.frameCount);
    }

    [Fact]
    public void Seconds_while_the_game_is_paused_fails_instead_of_spinning_for_ever()
    {
        // The paused scale is a tiny number, not zero. Game time still creeps on, but at 1E-06
        // half a second would take half a million seconds of frames, so the command has to notice
        // the pause and fail.
        Time.timeScale = Time.PausedScale;
        Assert.Equal(1, Run("load testEmpty\nseconds 0.5"));
        Assert.Contains("line 2: seconds 0.5", errors.ToString());
        Assert.Contains("the game is paused", errors.ToString());
    }

    private sealed class QuitsInFrame2 : Component
    {
        protected override void Update()
        {
            // Asks to quit in one exact frame, so the test can tell that stepping stopped there
            // and not at the end of a command.
            if (Time.frameCount == 2) Application.Quit();
        }
    }

    [Fact]
    public void Once_the_game_has_quit_frame_commands_step_no_more_and_expectations_still_run()
    {
        TestScenes.BuildOther = () => new GameObject("quitter").AddComponent<QuitsInFrame2>();
        // "frames 10" ends after 2 frames, and the two commands after it step none, yet they do
        // not fail. The expectation still runs, because it needs no frame.
        Passes("load testOther\nframes 10\nseconds 5\nkey press Space\nexpect log \"Application quit requested\"");
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void Keys_press_hold_and_release_through_the_scripted_input()
    {
        // Changing a key with down or up takes effect in the next frame stepped, while press steps
        // a frame of its own. So W goes down in frame 2 and up in frame 4, and the three presses
        // take frames 5, 6 and 7.
        Passes("""
            load scriptFixture
            frames 1
            key down W
            frames 2
            key up W
            frames 1
            key press Space
            key press 1
            key press escape
            """);
        Assert.Equal(new[]
        {
            "2: pressed W", "2: held W", "3: held W", "4: released W",
            "5: pressed Space", "5: released Space",
            "6: pressed Alpha1", "6: released Alpha1",
            "7: pressed Escape", "7: released Escape",
        }, InputProbe.Seen.Where(l => !l.Contains("axes")));
        // W drives the vertical axis while it is held.
        Assert.Equal(new[] { "2: axes 0 1", "3: axes 0 1" }, InputProbe.Seen.Where(l => l.Contains("axes")));
    }

    [Fact]
    public void An_axis_holds_its_value_until_changed()
    {
        // Axis commands step no frame, so the two at the start both show from frame 1. Setting
        // both back to 0 leaves frame 3 without a line. The lower-case "vertical" shows that case
        // does not matter.
        Passes("""
            load scriptFixture
            axis Horizontal -0.5
            axis vertical 1
            frames 2
            axis Vertical 0
            axis Horizontal 0
            frames 1
            """);
        Assert.Equal(new[] { "1: axes -0.5 1", "2: axes -0.5 1" }, InputProbe.Seen);
    }

    [Fact]
    public void A_tap_presses_and_releases_the_pointer_at_a_reference_point()
    {
        // A tap steps two frames by itself, one with the pointer down and one with it up, so the
        // script needs no frames command.
        Passes("load scriptFixture\ntap 100 650");
        Assert.Equal(new[] { "1: pointer down at 100,650", "2: pointer up at 100,650" }, InputProbe.Seen);
    }

    [Fact]
    public void Store_set_writes_the_key_to_disk_at_once()
    {
        Passes("store set \"car3\" 1\nstore set Coins -20");
        // A store opened anew sees what was written out, not what the running game merely holds in
        // memory.
        var reopened = ReopenStore();
        Assert.Equal(1, reopened.GetInt("car3"));
        Assert.Equal(-20, reopened.GetInt("Coins"));
    }

    /// <summary>
    /// The expected text often differs from the text that was set, "1e3" against "1000" or "2.5"
    /// against "2.50", so a pass means the values were compared and not their spelling.
    /// </summary>
    [Theory]
    [InlineData("ScriptProbe.number", "42", "42")]
    [InlineData("ScriptProbe.number", "-7", "-7")]
    [InlineData("ScriptProbe.ratio", "0.000001", "1E-06")]
    [InlineData("ScriptProbe.ratio", "2.5", "2.50")]
    [InlineData("ScriptProbe.precise", "1e3", "1000")]
    [InlineData("ScriptProbe.flag", "TRUE", "true")]
    [InlineData("ScriptProbe.flag", "False", "FALSE")]
    [InlineData("ScriptProbe.words", "\"two words\"", "\"two words\"")]
    [InlineData("ScriptProbe.key", "space", "Space")]
    [InlineData("ScriptProbe.maybe", "3", "3")]
    [InlineData("ScriptProbe.maybe", "null", "null")]
    [InlineData("AppController.IsCareerMode", "true", "True")]
    [InlineData("Time.timeScale", "0.5", "0.5")]
    public void Set_writes_a_static_value_and_expect_value_compares_it_in_the_invariant_culture(string member, string value, string expected)
    {
        Passes($"set {member} {value}\nexpect value {member} {expected}");
    }

    [Fact]
    public void Set_reaches_the_real_field()
    {
        // C# takes off one layer of backslashes first. The script itself reads \" inside the
        // quotes, and its parser turns that into a plain quote and leaves the # alone.
        Passes("set ScriptProbe.ratio 0.25\nset ScriptProbe.words \"a # sign and \\\"quotes\\\"\"");
        Assert.Equal(0.25f, ScriptProbe.ratio);
        Assert.Equal("a # sign and \"quotes\"", ScriptProbe.words);
    }

    [Fact]
    public void Place_gives_an_object_the_target_position_then_its_rotation()
    {
        Passes("load scriptFixture\nplace tag:Player gate0");
        var car = GameObject.Find("whiteVelmo")!.transform;
        Assert.Equal(new Vector3(10, 0, -30), car.position);
        // The heading comes back out of a stored rotation, so it is compared to three decimals,
        // while the position must match exactly.
        Assert.Equal(90f, car.eulerAngles.Y, 3);
    }

    [Fact]
    public void Move_sets_the_world_position_and_the_rigid_body_stays_there()
    {
        // The five frames give physics the chance to put the car back, as it would if only the
        // transform had moved and not the body.
        Passes("load scriptFixture\nmove whiteVelmo 3 2.5 -40\nframes 5");
        Assert.Equal(new Vector3(3, 2.5f, -40), GameObject.Find("whiteVelmo")!.transform.position);
    }

    [Fact]
    public void A_screenshot_in_the_headless_host_fails_and_says_it_needs_the_window_host()
    {
        Assert.Equal(1, Run("load testEmpty\nscreenshot shot.png"));
        Assert.Contains("line 2: screenshot shot.png", errors.ToString());
        Assert.Contains("needs the window host", errors.ToString());
    }

    /// <summary>
    /// These lines are all well formed and fail when they run. Each row gives the line, a piece of
    /// the "expected" text and a piece of the "found" text.
    /// </summary>
    [Theory]
    [InlineData("click \"pause\"", "an active button named \"pause\"", "active buttons \"play\"")]
    [InlineData("click \"resume\"", "an active button named \"resume\"", "active buttons \"play\"")]
    [InlineData("expect text HudCanvas/CoinsPannel/Coins \"150\"", "text \"150\"", "\"0\"")]
    [InlineData("expect text probe \"x\"", "a label on probe", "an object with no Text")]
    [InlineData("expect active pauseMenu true", "pauseMenu active", "inactive")]
    [InlineData("expect active HudCanvas/pauseMenu/pausedText true", "active", "inactive")]
    [InlineData("expect active tag:Enemy false", "tag:Enemy inactive", "active")]
    [InlineData("expect active nowhere true", "an object named \"nowhere\"", "none in the scene")]
    [InlineData("move tag:traffic 0 0 0", "an active object tagged \"traffic\"", "none in the scene")]
    [InlineData("expect shown \"PAUSED\"", "an active label showing \"PAUSED\"", "\"0\"")]
    [InlineData("expect log \"never said\"", "a log line containing \"never said\"", "no such line")]
    [InlineData("expect store Coins 150", "\"Coins\" = 150", "\"Coins\" absent (reads 0)")]
    [InlineData("expect value AppController.goToLevel 4", "AppController.goToLevel = 4", "AppController.goToLevel = 0")]
    [InlineData("expect value ScriptProbe.ratio 0", "ScriptProbe.ratio = 0", "ScriptProbe.ratio = 1E-06")]
    [InlineData("set NoSuchClass.value 1", "a public static field NoSuchClass.value", "no class named NoSuchClass")]
    [InlineData("set AppController.noSuchField 1", "a public static field AppController.noSuchField", "has no public static field noSuchField")]
    [InlineData("set ScriptProbe.fixedOne 2", "a writable static field ScriptProbe.fixedOne", "read-only")]
    [InlineData("set ScriptProbe.number 1.5", "a value of type Int32", "\"1.5\"")]
    [InlineData("set ScriptProbe.flag yes", "a value of type Boolean", "\"yes\"")]
    [InlineData("set Twin.value 1", "a public static field Twin.value", "ambiguous")]
    [InlineData("load nowhere", "a registered scene", "\"nowhere\"")]
    public void A_line_that_fails_reports_its_number_what_was_expected_and_what_was_found_and_exits_1(string line, string expected, string found)
    {
        // Set for every row but meant for the one that compares ratio with 0: it must fail and
        // print 1E-06, so a value that small is not taken for zero.
        ScriptProbe.ratio = Time.PausedScale;
        // The blank line and the comment count too, which makes the failing line number 5. The
        // store command after it leaves a mark if the script goes on.
        int code = Run($"load scriptFixture\nframes 1\n\n# the failing line:\n{line}\nstore set ranOn 1");

        Assert.Equal(1, code);
        var report = errors.ToString();
        Assert.Contains($"script: line 5: {line}", report);
        Assert.Contains("expected: ", report);
        // Single also demands that the report has just one such line.
        Assert.Contains(expected, report.Split('\n').Single(l => l.Contains("expected: ")));
        Assert.Contains(found, report.Split('\n').Single(l => l.Contains("found: ")));
        Assert.False(PlayerPrefs.HasKey("ranOn"), "nothing runs after the failing line");
    }

    [Fact]
    public void A_crash_under_a_line_is_reported_as_that_line_failing()
    {
        // The scene's builder throws while the load command runs, so the exception comes from the
        // game and not from the script's own checks.
        TestScenes.BuildOther = () => throw new InvalidDataException("course row 4 is broken");
        Assert.Equal(1, Run("frames 1\nload testOther\nframes 1"));
        Assert.Contains("line 2: load testOther", errors.ToString());
        Assert.Contains("found:    InvalidDataException: course row 4 is broken", errors.ToString());
        // The frame before the load ran and the one after it did not.
        Assert.Equal(1, Time.frameCount);
    }

    /// <summary>
    /// These lines are wrong in themselves, whatever scene is loaded. Points for tap are given on a
    /// 1280 by 720 reference screen, so 1300 and 800 fall outside it, and "seconds 1,5" is refused
    /// because numbers take a point.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "a command: load, frames")]
    [InlineData("frames", "too few words")]
    [InlineData("frames 2 3", "extra words")]
    [InlineData("frames -1", "a whole number of frames")]
    [InlineData("frames 1.5", "a whole number of frames")]
    [InlineData("seconds soon", "a number of seconds")]
    [InlineData("seconds 1,5", "a number of seconds")]
    [InlineData("tap 1300 10", "x from 0 to 1280")]
    [InlineData("tap 10 800", "y from 0 to 720")]
    [InlineData("key hold W", "press, down or up")]
    [InlineData("key press Banana", "a key name")]
    [InlineData("key press 12", "a key name")]
    [InlineData("axis Sideways 1", "Horizontal or Vertical")]
    [InlineData("axis Horizontal 2", "a value from -1 to 1")]
    [InlineData("store get Coins", "store set <key> <int>")]
    [InlineData("store set Coins ten", "a 32-bit integer")]
    [InlineData("store set Coins 3000000000", "a 32-bit integer")]
    [InlineData("set goToLevel 3", "Class.field")]
    [InlineData("expect", "expect log|active")]
    [InlineData("expect visible x", "expect log|active")]
    [InlineData("expect active pauseMenu maybe", "true or false")]
    [InlineData("click \"play", "a closing double quote")]
    [InlineData("click \"play\"now", "a space after the closing quote")]
    [InlineData("click pl\"ay\"", "quotes around a whole word")]
    [InlineData("screenshot shot.jpg", "a file name ending in .png")]
    [InlineData("move whiteVelmo 1 2", "too few words")]
    [InlineData("move whiteVelmo 1 2 up", "a number")]
    public void A_malformed_line_is_reported_before_anything_runs(string line, string expected)
    {
        // The first line is valid and would store a key. The key must be absent afterwards and the
        // frame count 0, so the bad third line stopped the script before any of it ran.
        int code = Run($"store set before 1\n  # fine so far\n{line}\nframes 1");

        Assert.Equal(1, code);
        var report = errors.ToString();
        Assert.Contains($"line 3: {line.Trim()}", report);
        Assert.Contains(expected, report);
        Assert.False(PlayerPrefs.HasKey("before"), "the script was checked whole before its first line ran");
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void Comments_blank_lines_quoted_hashes_and_escapes_are_read_as_written()
    {
        // Logged directly, to give the two expectations below a line with a hash, quotes and a
        // backslash to find.
        Debug.Log("a # in \"quotes\" and a \\ backslash");
        Passes("""

            # only a comment
               expect log "a # in \"quotes\""   # and a comment after it
            expect log "a \\ backslash"
            """);
        // The quotes belong to the text searched for, so the report shows them inside its own
        // pair, which gives two in a row.
        Assert.Equal(1, Run("expect log \"\\\"never\\\"\""));
        Assert.Contains("a log line containing \"\"never\"\"", errors.ToString());
    }

    [Fact]
    public void Tests_can_drive_the_runner_line_by_line()
    {
        // Execute throws a ScriptException where Run would write a report and return 1, so a test
        // can look at the parts of the failure.
        runner.Execute("load scriptFixture");
        runner.Execute("click \"play\"");
        var e = Assert.Throws<ScriptException>(() => runner.Execute("expect text Coins \"0\""));
        Assert.Equal("text \"0\"", e.Expected);
        Assert.Equal("\"150\"", e.Found);
        // Each call is a script of one line, so the number is 1 although this is the third call.
        Assert.Equal(1, e.LineNumber);
    }
}

public sealed class ScriptTapScalingTests : GameTest
{
    /// <summary>
    /// The screen is 1.5 times the 1280 by 720 reference in both directions, so a point that was
    /// not scaled would show at once.
    /// </summary>
    public ScriptTapScalingTests() : base(width: 1920, height: 1080)
    {
        ScriptFixture.Register();
        InputProbe.Seen.Clear();
    }

    [Fact]
    public void A_tap_at_a_reference_point_lands_on_the_scaled_screen()
    {
        var errors = new StringWriter();
        // The centre, 640,360, times 1.5 is 960,540, and the lower left corner, 0,720, becomes
        // 0,1080. Each tap takes two frames, which makes four in all.
        Assert.Equal(0, new ScriptRunner(Host, errors).Run("load scriptFixture\ntap 640 360\ntap 0 720"));
        Assert.Equal(new[]
        {
            "1: pointer down at 960,540", "2: pointer up at 960,540",
            "3: pointer down at 0,1080", "4: pointer up at 0,1080",
        }, InputProbe.Seen);
    }
}

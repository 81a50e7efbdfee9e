/*
 * Starts the game through Launcher.Run with a command line and checks what the run leaves behind:
 * exit code, both output streams, static game state, store file and log. Launch hands the launcher
 * two string writers and a lookup into a dictionary that stands for the environment. LaunchHere
 * does the same and adds the test's own folder as --data-dir, so tests of the XDG folders must use
 * Launch. A scene builder has to be set on TestScenes before the launch that loads it, and static
 * values such as Time.frameCount are read after the launch returns. The folder rules are tested
 * directly on DataFolders.Resolve, and two tests go through the built program and Program.Main.
 */
using System.Diagnostics;
using Velmo.Game;
using Velmo.Game.CommandLine;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Settings;
using Velmo.Tests.Support;

namespace Velmo.Tests.Scripting;

/// <summary>
/// The launcher runs inside the test process, so Time, Screen, AppController and DeploymentSettings
/// can be read directly once it has returned.
/// </summary>
public sealed class CommandLineTests : GameTest
{
    /// <summary>
    /// Both writers keep growing over a test: after two launches they hold the text of both.
    /// </summary>
    private readonly StringWriter stdout = new(), stderr = new();
    /// <summary>
    /// A name missing here reaches the launcher as null, like a variable that is not set.
    /// </summary>
    private readonly Dictionary<string, string> env = new();

    public CommandLineTests()
    {
        // The test scenes must be known before a launch names TestScenes.Empty or TestScenes.Other
        // after --scene.
        TestScenes.Register();
        // No test may read or write the real user's folders.
        env["HOME"] = Path.Combine(DataDir, "home");
        // Separate data and config folders let a test tell which of the two a file was written to
        // or read from.
        env["XDG_DATA_HOME"] = Path.Combine(DataDir, "xdg-data");
        env["XDG_CONFIG_HOME"] = Path.Combine(DataDir, "xdg-config");
    }

    /// <summary>
    /// Where the store lies when DataDir itself is the data folder, as it is after LaunchHere.
    /// </summary>
    private string StorePath => Path.Combine(DataDir, "progress.json");

    /// <summary>
    /// Gives no data folder, so the launcher derives one from env unless the arguments name it.
    /// </summary>
    private int Launch(params string[] args) => Launcher.Run(args, stdout, stderr, name => env.GetValueOrDefault(name));

    /// <summary>
    /// Puts --data-dir last. A caller must not pass that option too, because a second one is
    /// refused as given twice.
    /// </summary>
    private int LaunchHere(params string[] args) => Launch(args.Concat(new[] { "--data-dir", DataDir }).ToArray());

    /// <summary>
    /// Creates the parent folders first, so a name may hold a path such as
    /// "xdg-config/velmo-drive/settings.json". Returns the full path, ready to be passed as an
    /// option's value.
    /// </summary>
    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(DataDir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Blank lines are dropped and ends trimmed, so the final line break adds no entry and
    /// Assert.Single can demand exactly one message.
    /// </summary>
    private string[] ErrorLines => stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Each row holds a command line, the option that the message must start with, and a part of
    /// the message. Limits can depend on the host: --width 16 lies inside the general range of 16
    /// to 8192 but is refused without --headless, where 320 is the least. The row with --data-dir
    /// is a duplicate because the test itself passes that option first.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level", "a level number from 1 to 10")]
    [InlineData("--level 11", "--level", "a level number from 1 to 10")]
    [InlineData("--level three", "--level", "a level number from 1 to 10")]
    [InlineData("--level", "--level", "a level number from 1 to 10, got nothing")]
    [InlineData("--level --headless", "--level", "a level number from 1 to 10, got nothing")]
    [InlineData("--level 3 --level 4", "--level", "given twice")]
    [InlineData("--vehicle 6", "--vehicle", "a vehicle index from 0 to 5")]
    [InlineData("--vehicle -1", "--vehicle", "a vehicle index from 0 to 5")]
    [InlineData("--mode arcade", "--mode", "career or free")]
    [InlineData("--scene velmoNowhere", "--scene", "velmoSplash (0), velmoMenu (1) or velmoGamePlay (2)")]
    [InlineData("--scene 7", "--scene", "velmoSplash (0), velmoMenu (1) or velmoGamePlay (2)")]
    [InlineData("--frames -1 --headless", "--frames", "a number of frames, 0 or more")]
    [InlineData("--seconds soon --headless", "--seconds", "a number of seconds, 0 or more")]
    [InlineData("--seconds 1,5 --headless", "--seconds", "a number of seconds, 0 or more")]
    [InlineData("--width 0 --headless --frames 1", "--width", "from 16 to 8192")]
    [InlineData("--width 16 --frames 1", "--width", "the window is at least 320 pixels wide")]
    [InlineData("--height 100 --frames 1", "--height", "the window is at least 180 pixels high")]
    [InlineData("--screenshot no-such-folder/shot.png --frames 1", "--screenshot", "does not exist")]
    [InlineData("--seed -1 --headless --frames 1", "--seed", "a seed from 0 to 2147483647")]
    [InlineData("--seed 1.5 --headless --frames 1", "--seed", "a seed from 0 to 2147483647")]
    [InlineData("--verbose=yes --headless --frames 1", "--verbose", "takes no value")]
    [InlineData("--frame-time 0.5 --headless --frames 1", "--frame-time", "from 0.001 to 0.1")]
    [InlineData("--frame-time 0.01 --frames 1", "--frame-time", "only the headless host")]
    [InlineData("--headless", "--headless", "needs --frames N, --seconds S or --script FILE")]
    [InlineData("--headless=yes --frames 1", "--headless", "takes no value")]
    [InlineData("--screenshot shot.jpg", "--screenshot", "a file name ending in .png")]
    [InlineData("--headless --frames 5 --screenshot shot.png", "--screenshot", "needs the window host")]
    [InlineData("--headless --script no-such-script.txt", "--script", "an existing file")]
    [InlineData("--settings no-such-settings.json", "--settings", "an existing file")]
    [InlineData("--bogus", "--bogus", "unknown option")]
    [InlineData("velmoGamePlay", "velmoGamePlay", "not an option")]
    [InlineData("--data-dir elsewhere", "--data-dir", "given twice")]
    [InlineData("--telemetry run.txt", "--telemetry", "a file name ending in .csv")]
    [InlineData("--telemetry no-such-folder/run.csv", "--telemetry", "a file in an existing folder")]
    [InlineData("--autopilot fast", "--autopilot", "analog or keys")]
    [InlineData("--autopilot keys --headless", "--autopilot", "add --scene velmoGamePlay")]
    [InlineData("--autopilot keys --scene velmoGamePlay --mode free --headless", "--autopilot", "drop --mode free")]
    [InlineData("--autopilot keys --scene 2 --headless --frames 60", "--autopilot", "drop --script, --frames and --seconds")]
    public void A_bad_option_gets_one_line_naming_it_exit_code_2_and_the_store_untouched(string commandLine, string option, string accepts)
    {
        // A store with known content lies there before the launch, so that a change to it can be
        // seen.
        File.WriteAllText(StorePath, "{\"Coins\": 150}");
        var before = File.ReadAllBytes(StorePath);
        // The time stamp also shows a rewrite that puts the same bytes back.
        var stamp = File.GetLastWriteTimeUtc(StorePath);

        // The data folder goes first so that the row's text ends the command line. For the row
        // "--level" the option then really has nothing after it, which is another case than
        // "--level --headless", where an option follows.
        int code = Launch(new[] { "--data-dir", DataDir }.Concat(commandLine.Split(' ')).ToArray());

        Assert.Equal(2, code);
        // One line in total: a second message or a usage text on standard error would fail here.
        var line = Assert.Single(ErrorLines);
        Assert.StartsWith(option + ":", line);
        Assert.Contains(accepts, line);
        Assert.Equal("", stdout.ToString());
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(StorePath));
        // The folder still holds just the store, so the refused launch made no log, lock file or
        // subfolder in it.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_bad_option()
    {
        // The path exists but is a regular file. Launch is used because LaunchHere would add a
        // second --data-dir and fail for that reason instead.
        var file = WriteFile("not-a-folder", "x");
        Assert.Equal(2, Launch("--data-dir", file, "--headless", "--frames", "1"));
        Assert.StartsWith("--data-dir: expects a folder", Assert.Single(ErrorLines));
    }

    /// <summary>
    /// Levels count from 1 on the command line and from 0 in the game, so --level 10 gives
    /// goToLevel 9. Career sets IsCareerMode and free sets IsGamePlay, one without the other. The
    /// row with CAREER shows that the mode's case does not matter.
    /// </summary>
    [Theory]
    [InlineData("free", 3, 2, false, true, 2)]
    [InlineData("career", 10, 5, true, false, 9)]
    [InlineData("CAREER", 1, 0, true, false, 0)]
    public void Entering_the_gameplay_scene_from_the_command_line_sets_the_globals_the_menus_would_set(
        string mode, int level, int vehicle, bool career, bool gamePlay, int levelIndex)
    {
        int code = LaunchHere("--scene", "velmoGamePlay", "--mode", mode, "--level", level.ToString(), "--vehicle", vehicle.ToString(), "--headless", "--frames", "5");

        // Assert.True rather than Assert.Equal, so that a failure prints what the launcher wrote
        // to standard error.
        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(career, AppController.IsCareerMode);
        Assert.Equal(gamePlay, AppController.IsGamePlay);
        Assert.Equal(levelIndex, AppController.goToLevel);
        Assert.Equal(vehicle, carselection.loadedVehicle);
        // The count starts from zero for the run, so it equals the value of --frames.
        Assert.Equal(5, Time.frameCount);
        var log = File.ReadAllText(Path.Combine(DataDir, "velmo.log"));
        Assert.Contains("Loading scene \"velmoGamePlay\" (build index 2)", log);
        Assert.Contains("Velmo Drive exits with code 0", log);
    }

    /// <summary>
    /// Scene 2 is the build index of velmoGamePlay. Without --mode neither flag is set, which
    /// differs from naming career or free.
    /// </summary>
    [Fact]
    public void Globals_not_named_on_the_command_line_keep_their_launch_values()
    {
        Assert.Equal(0, LaunchHere("--scene", "2", "--headless", "--frames", "1"));
        Assert.False(AppController.IsCareerMode);
        Assert.False(AppController.IsGamePlay);
        Assert.Equal(0, AppController.goToLevel);
        Assert.Equal(0, carselection.loadedVehicle);
    }

    /// <summary>
    /// Seconds and frames add up: 0.5 s at 0.0625 s a frame is 8 frames, and --frames 2 makes 10,
    /// or 0.625 s. The frame time is a power of two, so the sums are exact in binary and rounding
    /// cannot add or drop a frame.
    /// </summary>
    [Fact]
    public void Seconds_count_game_time_at_the_chosen_frame_time()
    {
        Assert.Equal(0, LaunchHere("--scene", TestScenes.Empty, "--headless", "--frame-time", "0.0625", "--seconds", "0.5", "--frames", "2"));
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(0.625, Time.timeAsDouble, 6);
    }

    /// <summary>
    /// Asks to quit from inside a frame's update, so the test can see whether another frame starts
    /// after it.
    /// </summary>
    private sealed class QuitsInFrame3 : Component
    {
        protected override void Update()
        {
            if (Time.frameCount == 3) Application.Quit();
        }
    }

    [Fact]
    public void A_headless_run_ends_when_the_game_quits()
    {
        // The builder runs when the scene is loaded during the launch, so it has to be in place
        // before.
        TestScenes.BuildOther = () => new GameObject("quitter").AddComponent<QuitsInFrame3>();
        // Both limits lie far beyond frame 3, so a count of 3 can come from the quit and not from
        // a limit.
        Assert.Equal(0, LaunchHere("--scene", TestScenes.Other, "--headless", "--frames", "100", "--seconds", "100"));
        Assert.Equal(3, Time.frameCount);
        Assert.Contains("Application quit requested", File.ReadAllText(Path.Combine(DataDir, "velmo.log")));
    }

    /// <summary>
    /// Without --headless a width below 320 is refused; this size would suit either host, and the
    /// test reads it back from Screen.
    /// </summary>
    [Fact]
    public void The_headless_screen_takes_the_given_size()
    {
        Assert.Equal(0, LaunchHere("--scene", TestScenes.Empty, "--headless", "--frames", "1", "--width", "800", "--height", "600"));
        Assert.Equal((800, 600), (Screen.width, Screen.height));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        // Help is a success and goes to standard output; standard error must stay empty, as the
        // last assertion checks.
        Assert.Equal(0, Launch("--help"));
        foreach (var option in new[] { "--scene", "--mode", "--level", "--vehicle", "--headless", "--frames", "--seconds", "--screenshot", "--data-dir", "--script", "--settings", "--no-ads", "--width", "--height", "--frame-time" })
            Assert.Contains(option, stdout.ToString());
        foreach (var option in new[] { "--seed", "--verbose" })
            Assert.Contains(option, stdout.ToString());
        Assert.Contains("at least 320 for the window", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    /// <summary>
    /// The row without the option matters as much as the other: it shows that a plain launch leaves
    /// the ad clients online.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_ads_makes_the_ad_clients_offline(bool noAds)
    {
        var args = new List<string> { "--scene", TestScenes.Empty, "--headless", "--frames", "1" };
        if (noAds) args.Add("--no-ads");
        Assert.Equal(0, LaunchHere(args.ToArray()));
        Assert.Equal(noAds, AdNetwork.Offline);
    }

    [Fact]
    public void The_store_and_the_log_live_in_the_xdg_data_folder_and_settings_in_the_config_folder()
    {
        // This is the default settings place under XDG_CONFIG_HOME. No --settings is passed, so
        // the launcher has to find the file by itself.
        WriteFile("xdg-config/velmo-drive/settings.json", "{ \"ads.bannerId\": \"from-config\" }");
        var script = WriteFile("visit.txt", "store set Coins 75\nexpect store Coins 75\n");

        // Launch and not LaunchHere, since --data-dir would override XDG_DATA_HOME. The script
        // bounds the run, so no --frames is needed.
        Assert.Equal(0, Launch("--scene", TestScenes.Empty, "--headless", "--script", script));

        var folder = Path.Combine(DataDir, "xdg-data", "velmo-drive");
        // A new KeyValueStore reads the file from disk, so the value must have been written and
        // not just held in memory.
        Assert.Equal(75, new KeyValueStore(Path.Combine(folder, "progress.json")).GetInt("Coins"));
        Assert.Contains("Velmo Drive starting", File.ReadAllText(Path.Combine(folder, "velmo.log")));
        Assert.Equal("from-config", DeploymentSettings.Get(DeploymentDefaults.AdBannerId));
    }

    [Fact]
    public void A_settings_file_with_a_bad_entry_is_named_on_standard_error_and_the_game_runs_with_the_defaults()
    {
        // One entry has a number where a string is required and the other is valid. The two are
        // judged apart: links.rate falls back to its default while ads.appId takes effect.
        var settings = WriteFile("my-settings.json", "{ \"links.rate\": 5, \"ads.appId\": \"app-3\" }");

        Assert.Equal(0, LaunchHere("--scene", TestScenes.Empty, "--headless", "--frames", "3", "--settings", settings));

        // The bad entry is a warning here: one line on standard error, yet exit code 0 and all
        // three frames run.
        var line = Assert.Single(ErrorLines);
        Assert.Contains("\"links.rate\" must be a string", line);
        Assert.Equal(DeploymentDefaults.Values[DeploymentDefaults.RateLink], DeploymentSettings.Get(DeploymentDefaults.RateLink));
        Assert.Equal("app-3", DeploymentSettings.Get(DeploymentDefaults.AdAppId));
        Assert.Equal(3, Time.frameCount);
    }

    [Fact]
    public void A_script_runs_after_the_first_scene_has_woken_and_its_end_exits_0()
    {
        // The closing quotes set the indentation that is cut off, so the script's lines start at
        // the first column. Level 5 on the command line is index 4 in the script.
        var script = WriteFile("level.txt", """
            # the options are applied and the scene is loaded before this line
            expect value AppController.goToLevel 4
            expect active otherMarker true
            frames 2
            """);
        Assert.Equal(0, LaunchHere("--scene", TestScenes.Other, "--level", "5", "--headless", "--script", script));
        // The script's own two frames are the whole run: loading the scene and checking values
        // count no frame.
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void A_failing_script_line_is_reported_with_its_number_and_exits_1()
    {
        var script = WriteFile("failing.txt", "frames 1\nexpect store Coins 150\nframes 100\n");
        Assert.Equal(1, LaunchHere("--scene", TestScenes.Empty, "--headless", "--script", script, "--frames", "50"));
        Assert.Contains($"{script}: line 2: expect store Coins 150", stderr.ToString());
        // The report tells a missing key from a stored 0, though both read as 0.
        Assert.Contains("found:    \"Coins\" absent (reads 0)", stderr.ToString());
        Assert.Equal(1, Time.frameCount);
    }

    /// <summary>
    /// The first line is valid and would write to the store. That no store file exists afterwards
    /// shows that the whole script is checked before its first line runs. The exit code is 1, as
    /// for a failing script, and not the 2 of a bad option.
    /// </summary>
    [Fact]
    public void A_malformed_script_fails_before_anything_is_opened_or_written()
    {
        var script = WriteFile("typo.txt", "store set Coins 75\nfrmaes 10\n");
        Assert.Equal(1, LaunchHere("--headless", "--script", script));
        Assert.Contains("line 2: frmaes 10", stderr.ToString());
        Assert.False(File.Exists(StorePath));
        Assert.False(File.Exists(Path.Combine(DataDir, "velmo.log")));
    }

    /// <summary>
    /// Writes a value and calls no save after it, so the value reaches the file only if the run's
    /// end flushes it.
    /// </summary>
    private sealed class UnsavedWriter : Component
    {
        protected override void Start() => PlayerPrefs.SetInt("BestTimeLap", 42);
    }

    [Fact]
    public void Writes_the_game_did_not_save_reach_the_file_when_the_program_ends()
    {
        TestScenes.BuildOther = () => new GameObject("hud").AddComponent<UnsavedWriter>();
        Assert.Equal(0, LaunchHere("--scene", TestScenes.Other, "--headless", "--frames", "2"));
        // Opens the store again from its file, because the value in memory would prove nothing
        // about the disk.
        Assert.Equal(42, ReopenStore().GetInt("BestTimeLap"));
    }

    /// <summary>
    /// The builder's exception must not escape from Launcher.Run: its message goes to standard
    /// error, the log records the stop, and the caller gets exit code 1.
    /// </summary>
    [Fact]
    public void A_scene_that_fails_to_build_ends_the_run_with_its_message_and_exit_code_1()
    {
        TestScenes.BuildOther = () => throw new InvalidDataException("course entry 7 has no start point");
        Assert.Equal(1, LaunchHere("--scene", TestScenes.Other, "--headless", "--frames", "2"));
        Assert.Contains("course entry 7 has no start point", stderr.ToString());
        Assert.Contains("The game stopped", File.ReadAllText(Path.Combine(DataDir, "velmo.log")));
    }

    /// <summary>
    /// The rows are, in order: both XDG variables set; both unset, which gives the defaults under
    /// HOME; both relative, which counts as unset; and a given data folder, which replaces the data
    /// path but leaves the settings in the config folder.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg/data", "/xdg/config", "/xdg/data/velmo-drive", "/xdg/config/velmo-drive/settings.json")]
    [InlineData(null, null, null, "/home/pat/.local/share/velmo-drive", "/home/pat/.config/velmo-drive/settings.json")]
    [InlineData(null, "relative/data", "relative/config", "/home/pat/.local/share/velmo-drive", "/home/pat/.config/velmo-drive/settings.json")]
    [InlineData("/profiles/two", "/xdg/data", null, "/profiles/two", "/home/pat/.config/velmo-drive/settings.json")]
    public void The_data_and_config_folders_follow_xdg_and_data_dir_overrides(string? dataDir, string? xdgData, string? xdgConfig, string expectedData, string expectedSettings)
    {
        // A null entry reads the same as a missing one, so one dictionary serves the rows with
        // unset variables.
        var vars = new Dictionary<string, string?> { ["HOME"] = "/home/pat", ["XDG_DATA_HOME"] = xdgData, ["XDG_CONFIG_HOME"] = xdgConfig };
        var folders = DataFolders.Resolve(dataDir, n => vars.GetValueOrDefault(n));
        Assert.Equal(expectedData, folders.DataDir);
        Assert.Equal(Path.Combine(expectedData, "progress.json"), folders.StoreFile);
        Assert.Equal(Path.Combine(expectedData, "velmo.log"), folders.LogFile);
        Assert.Equal(expectedSettings, folders.SettingsFile);
    }

    /// <summary>
    /// HOME is the sole variable set, so user-dirs.dirs is looked up in its .config folder and
    /// $HOME inside that file has to be expanded.
    /// </summary>
    [Fact]
    public void Screenshots_go_to_the_pictures_folder_named_in_user_dirs_or_else_the_data_folder()
    {
        var home = Path.Combine(DataDir, "home");
        var shots = Directory.CreateDirectory(Path.Combine(home, "Bilder")).FullName;
        WriteFile("home/.config/user-dirs.dirs", "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var vars = new Dictionary<string, string?> { ["HOME"] = home };
        Assert.Equal(shots, DataFolders.Resolve(null, n => vars.GetValueOrDefault(n)).PicturesDir);

        // The file still names the folder, but the folder is gone. A named folder that does not
        // exist is passed over for "screenshots" in the data folder.
        Directory.Delete(shots);
        var folders = DataFolders.Resolve(null, n => vars.GetValueOrDefault(n));
        Assert.Equal(Path.Combine(folders.DataDir, "screenshots"), folders.PicturesDir);
    }

    /// <summary>
    /// Both candidate folders exist, so the result depends on precedence alone and not on which one
    /// is missing.
    /// </summary>
    [Fact]
    public void Screenshots_go_first_to_the_pictures_folder_that_the_environment_names()
    {
        var home = Path.Combine(DataDir, "home");
        Directory.CreateDirectory(Path.Combine(home, "Bilder"));
        var fromEnv = Directory.CreateDirectory(Path.Combine(DataDir, "shots")).FullName;
        WriteFile("home/.config/user-dirs.dirs", "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var vars = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = fromEnv };
        Assert.Equal(fromEnv, DataFolders.Resolve(null, n => vars.GetValueOrDefault(n)).PicturesDir);

        // A relative value is no XDG folder: user-dirs.dirs decides again.
        vars["XDG_PICTURES_DIR"] = "shots";
        Assert.Equal(Path.Combine(home, "Bilder"), DataFolders.Resolve(null, n => vars.GetValueOrDefault(n)).PicturesDir);
    }

    [Fact]
    public void The_built_program_reports_a_bad_option_with_exit_code_2_and_runs_headless_with_exit_code_0()
    {
        // The program's assembly is expected beside the test assembly and is started through the
        // dotnet command.
        var dll = Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll");
        (int code, string output, string errors) Run(params string[] args)
        {
            // Redirected streams and changed environment variables both require UseShellExecute to
            // be false.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            // These are laid over the inherited environment, so the child still finds what it
            // needs to start but gets the test's folders.
            foreach (var (k, v) in env) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            // Both streams are read while the child runs. A child that fills a pipe nobody reads
            // would block, and the wait below would run out.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the program did not end within a minute");
            return (p.ExitCode, output.Result, errors.Result);
        }

        var bad = Run("--vehicle", "9", "--data-dir", DataDir);
        Assert.Equal(2, bad.code);
        Assert.Equal("--vehicle: expects a vehicle index from 0 to 5, got \"9\"", bad.errors.Trim());
        // A refused command line leaves the data folder empty, even without a store there
        // beforehand.
        Assert.Empty(Directory.GetFileSystemEntries(DataDir));

        var good = Run("--scene", "velmoGamePlay", "--mode", "career", "--level", "2", "--headless", "--frames", "3", "--data-dir", DataDir);
        Assert.True(good.code == 0, good.errors);
        Assert.Contains("Loading scene \"velmoGamePlay\"", File.ReadAllText(Path.Combine(DataDir, "velmo.log")));
    }

    /// <summary>
    /// Main takes no writers, so the process-wide Console.Error is swapped for the call. A bad
    /// option is used because it returns before a game starts; Main does not see this class's env
    /// dictionary.
    /// </summary>
    [Fact]
    public void Program_main_is_the_launcher()
    {
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--mode", "fast" }));
        }
        finally
        {
            // Restored even if the assertion fails, or later tests would write their errors into
            // this writer.
            Console.SetError(saved);
        }
        Assert.Equal("--mode: expects career or free, got \"fast\"", captured.ToString().Trim());
    }
}

// Choices the window host makes before and around the window: multisampling, where F12 saves,
// and how the window's keys and gamepad values reach the game.
using Velmo.Platform;
using Velmo.Platform.Hosts;

namespace Velmo.Tests.Platform;

/// <summary>
/// The host's choices are static methods that take their environment lookups as delegates, so these
/// tests open no window and leave the process's own variables alone.
/// </summary>
public class RenderHostSettingsTests
{
    [Theory]
    [InlineData(null, null, true, true)]     // a GPU: multisampled edges
    [InlineData(null, null, false, false)]   // no GPU render node: software GL, where samples cost
    [InlineData("1", null, false, true)]     // asked for
    [InlineData("0", null, true, false)]     // refused
    [InlineData(null, "1", true, false)]     // Mesa told to render in software
    public void Multisampling_is_chosen_before_the_window_opens(string? velmoMsaa, string? softwareGl, bool gpuNode, bool expected)
    {
        // Only Linux looks for a render node; elsewhere a GPU is taken for granted.
        if (!OperatingSystem.IsLinux() && velmoMsaa == null && softwareGl == null) expected = true;
        // A null value reads the same as a missing key through GetValueOrDefault, so null in a row
        // means the variable is not set.
        var env = new Dictionary<string, string?> { ["VELMO_MSAA"] = velmoMsaa, ["LIBGL_ALWAYS_SOFTWARE"] = softwareGl };
        Assert.Equal(expected, WindowHost.WantMultisampling(k => env.GetValueOrDefault(k), () => gpuNode));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":8765", "does not answer")]
    public void No_window_is_tried_without_a_display_that_answers(string? display, string problem)
    {
        // Raylib would crash the process trying; the host says why instead.
        string? found = WindowHost.DisplayProblem(k => k == "DISPLAY" ? display : null);
        // Off Linux the expected answer is null for all three rows, the dead display included.
        if (OperatingSystem.IsLinux()) Assert.Contains(problem, found);
        else Assert.Null(found);
    }

    [Fact]
    public void F12_saves_to_the_pictures_folder_then_home_pictures_then_the_data_folder()
    {
        var root = Directory.CreateTempSubdirectory("velmo-pictures-").FullName;
        try
        {
            string home = Path.Combine(root, "home"), data = Path.Combine(root, "data"), xdg = Path.Combine(root, "shots");
            Directory.CreateDirectory(home);
            // Env looks in this dictionary at each call, so variables added further down take
            // effect without rebuilding it.
            var env = new Dictionary<string, string?> { ["HOME"] = home };
            string? Env(string k) => env.GetValueOrDefault(k);

            // Home exists but has no Pictures folder yet, which leaves only the data folder.
            Assert.Equal(data, WindowHost.PicturesFolder(data, Env));
            Assert.True(Directory.Exists(data), "the fallback folder is made");

            // From here each step adds a stronger choice while the weaker ones stay in place, so
            // the order of preference is what is tested.
            Directory.CreateDirectory(Path.Combine(home, "Pictures"));
            Assert.Equal(Path.Combine(home, "Pictures"), WindowHost.PicturesFolder(data, Env));

            Directory.CreateDirectory(xdg);
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            // The $HOME in the file has to be expanded from the lookup: home/../shots is the shots
            // folder beside home.
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# from xdg-user-dirs\nXDG_PICTURES_DIR=\"$HOME/../shots\"\n");
            // Both sides are normalised because the returned path may still hold the ".." from the
            // file.
            Assert.Equal(Path.GetFullPath(xdg), Path.GetFullPath(WindowHost.PicturesFolder(data, Env)));

            // The file still names the shots folder, so this shows that the variable wins over it.
            env["XDG_PICTURES_DIR"] = Path.Combine(home, "Pictures");
            Assert.Equal(Path.Combine(home, "Pictures"), WindowHost.PicturesFolder(data, Env));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Every_key_the_game_names_has_its_own_window_key_and_back_is_escape()
    {
        var seen = new HashSet<int>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            // None has no window key and Back shares Escape's, so both would fail the checks
            // below; they are checked after the loop.
            if (code is KeyCode.None or KeyCode.Back) continue;
            var native = RaylibInput.NativeKey(code);
            Assert.True(native != null, $"{code} has no window key");
            // Add returns false for a number already in the set, which exposes two keys mapped to
            // one.
            Assert.True(seen.Add(native!.Value), $"{code} shares its window key");
        }
        Assert.Equal(RaylibInput.NativeKey(KeyCode.Escape), RaylibInput.NativeKey(KeyCode.Back));
        Assert.Null(RaylibInput.NativeKey(KeyCode.None));
    }

    /// <summary>
    /// Travel is rescaled from the edge of the dead zone at 0.15, so it starts from 0 without a
    /// jump: (0.575 - 0.15) / 0.85 = 0.5. The sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Sticks_have_a_dead_zone_and_still_reach_full_travel(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.Stick(raw), 3);

    /// <summary>
    /// The raw range of -1 to 1 is mapped by (raw + 1) / 2, so a raw 0 is a trigger pressed
    /// halfway.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_released_0_to_pressed_1(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.Trigger(raw), 3);
}

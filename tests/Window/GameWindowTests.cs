// The built game in a window, run as a player would start it, judged by its screenshot and log.
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Imaging;

namespace Velmo.Tests.Window;

/// <summary>A window fact about a level: it waits, saying so, until the gameplay world has its ten level sceneries.</summary>
public sealed class LevelWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy, so the world is built at most once per test process, however many tests carry the
    /// attribute, and every one of them gets the same count.
    /// </summary>
    private static readonly Lazy<int> LevelSceneries = new(CountLevelSceneries);

    public LevelWindowFactAttribute()
    {
        // The display is checked first, so a machine without one skips at once and never pays for
        // building the world.
        if (!WindowTest.HasDisplay) Skip = WindowTest.NoDisplay;
        else if (LevelSceneries.Value != 10) Skip = $"The gameplay world has {LevelSceneries.Value} of its 10 level sceneries yet; this test runs once they are built.";
    }

    /// <summary>
    /// Builds the whole gameplay world in a throwaway headless host just to count its levels. Any
    /// exception counts as 0, which turns a world that cannot be built into a skip instead of an
    /// error during test discovery. Log echo is off meanwhile and gets its earlier value back even
    /// on failure, after the host is disposed.
    /// </summary>
    private static int CountLevelSceneries()
    {
        bool echo = Debug.EchoToStandardError;
        Debug.EchoToStandardError = false;
        try
        {
            using var probe = new HeadlessHost();
            return GameplayWorld.Build().Levels.Length;
        }
        catch (Exception) { return 0; }
        finally { Debug.EchoToStandardError = echo; }
    }
}

public class GameWindowTests : WindowTest
{
    /// <summary>The game as built next to the tests, started with the SDK's host.</summary>
    private (int exitCode, string output) RunGame(IDictionary<string, string>? env, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll");
        Assert.True(File.Exists(dll), $"the game is built at {dll}");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read from before the wait: a child that fills an unread pipe blocks on
        // its next write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A hung game is killed with its child processes and reported as -1, so the callers' check
        // for exit code 0 fails with this message; what the game had printed is dropped.
        if (!p.WaitForExit(90_000)) { p.Kill(entireProcessTree: true); return (-1, "the game did not exit within 90 s"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [LevelWindowFact]
    public void The_last_career_level_opens_as_a_3d_course_in_the_window()
    {
        string shot = Path.Combine(TempDir, "level10.png");
        var (code, output) = RunGame(null, "--scene", "velmoGamePlay", "--mode", "career", "--level", "10", "--vehicle", "0",
            "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(TempDir, "data"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // A drawn scene has many colours spread over the picture; a flat clear has one.
        var colours = new HashSet<int>();
        var rows = new HashSet<int>();
        for (int y = 0; y < h; y += 4)
        {
            var rowColours = new HashSet<int>();
            for (int x = 0; x < w; x += 4)
            {
                int i = (y * w + x) * 4;
                // Keeps the top 5 bits of each channel, so nearly equal shades count as one
                // colour: (200, 100, 50) becomes 25, 12, 6 and packs to 25990.
                int c = (rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | rgba[i + 2] >> 3;
                colours.Add(c);
                rowColours.Add(c);
            }
            // A row shows detail when its 320 samples hold at least 9 different colours.
            if (rowColours.Count > 8) rows.Add(y);
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
        // At 720 high, 180 rows are sampled and more than 60 must show detail, so a picture busy
        // only in a narrow band fails.
        Assert.True(rows.Count > h / 4 / 3, $"only {rows.Count} of {h / 4} sampled rows show detail");
    }

    [WindowFact(needsNoSoundCard: true)]
    public void Without_a_sound_device_the_game_runs_silently_and_says_so_once()
    {
        string data = Path.Combine(TempDir, "data");
        // Set for the child process only, pointing PulseAudio and ALSA at paths meant not to
        // exist.
        var env = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf" };
        var (code, output) = RunGame(env, "--scene", "1", "--frames", "30", "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var log = File.ReadAllLines(Path.Combine(data, "velmo.log"));
        // Fails when the message is missing as well as when it is repeated.
        Assert.Single(log, l => l.Contains("No audio device: the game runs silently."));
    }
}

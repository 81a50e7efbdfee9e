// The opening of a player's first session in a real window under a virtual X server: real mouse
// clicks from xdotool on the game's window, screenshots taken by the game (F12), pixels checked.
using System.Diagnostics;
using Velmo.Platform.Imaging;

namespace Velmo.Tests.Frontend;

public sealed class WindowPathTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
    private Process? game;

    private string Log => Path.Combine(dir, "velmo.log");
    // With no pictures folder in this home, F12 saves into the data folder's "screenshots".
    private string Pictures => Path.Combine(dir, "screenshots");

    [Velmo.Tests.Window.WindowFact(needsXdotool: true)]
    public void Real_clicks_take_the_player_from_the_splash_to_the_loading_bar()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll"));
        foreach (var a in new[] { "--data-dir", dir, "--no-ads", "--seconds", "60" }) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Path.Combine(dir, "home");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        string window = Xdotool("search", "--sync", "--name", "Velmo Drive").Split('\n')[0].Trim();
        WaitForLog("Loading scene \"velmoMenu\"", 20);
        Pause(700);
        var menu = Shot(window, "menu");
        // The green PLAY button sits in the middle of the main menu.
        AssertColour(menu, 640, 340, g => g.G > 150 && g.R < 120 && g.B < 140, "the PLAY button");

        Click(window, 640, 340);
        Pause(1200);
        var showroom = Shot(window, "showroom");
        AssertColour(showroom, 640, 635, g => g.G > 150 && g.R < 120, "the SELECT button");
        // The "next" arrow is up at vehicle 0; the "back" arrow is not.
        AssertColour(showroom, 1214, 350, g => g.R > 200 && g.G > 150 && g.B < 120, "the gold next arrow");
        AssertColour(showroom, 66, 350, g => !(g.R > 200 && g.G > 150 && g.B < 120), "no back arrow");

        Click(window, 640, 635);
        Pause(600);
        Click(window, 410, 310);
        Pause(800);
        var levels = Shot(window, "levels");
        AssertColour(levels, 240, 160, g => g.R > 200 && g.G > 150 && g.B < 120, "the open level 1");
        AssertColour(levels, 590, 160, g => g.R < 60 && g.G < 60 && g.B < 80, "the padlock tile over level 3");
        AssertColour(levels, 626, 210, g => g.R > 150 && g.G > 160 && g.B > 180, "the padlock icon over level 3");

        // A click on a locked level does nothing; level 1 starts the bar.
        Click(window, 640, 195);
        Pause(500);
        Assert.False(File.ReadAllText(Log).Contains("Loading scene \"velmoGamePlay\"", StringComparison.Ordinal));
        Click(window, 292, 195);
        Pause(1500);
        var loading = Shot(window, "loading");
        AssertColour(loading, 360, 420, g => g.R > 200 && g.G > 150 && g.B < 120, "the filling loading bar");
        WaitForLog("Loading scene \"velmoGamePlay\"", 15);
    }

    private void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Pause(100);
        Xdotool("mousedown", "1");
        Pause(120);
        Xdotool("mouseup", "1");
    }

    /// <summary>Presses F12 in the game and waits for the picture it saves.</summary>
    private (int W, int H, byte[] Rgba) Shot(string window, string name)
    {
        Directory.CreateDirectory(Pictures);
        var before = Directory.GetFiles(Pictures, "*.png").ToHashSet();
        // Through the X test extension, held long enough for a frame to see it down.
        Xdotool("windowfocus", window);
        Xdotool("keydown", "F12");
        Pause(150);
        Xdotool("keyup", "F12");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            var fresh = Directory.GetFiles(Pictures, "*.png").FirstOrDefault(f => !before.Contains(f));
            if (fresh != null)
            {
                Pause(300);
                var keep = Path.Combine(dir, name + ".png");
                File.Copy(fresh, keep, overwrite: true);
                return Png.Read(keep);
            }
            Pause(100);
        }
        throw new Xunit.Sdk.XunitException($"The game saved no screenshot for \"{name}\".\n{LogTail()}");
    }

    private static void AssertColour((int W, int H, byte[] Rgba) shot, int x, int y, Func<(int R, int G, int B), bool> ok, string what)
    {
        Assert.Equal((1280, 720), (shot.W, shot.H));
        int i = (y * shot.W + x) * 4;
        var c = (R: (int)shot.Rgba[i], G: (int)shot.Rgba[i + 1], B: (int)shot.Rgba[i + 2]);
        Assert.True(ok(c), $"{what}: pixel ({x}, {y}) is {c}");
    }

    private void WaitForLog(string line, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(Log))
            {
                using var s = new FileStream(Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(s).ReadToEnd().Contains(line, StringComparison.Ordinal)) return;
            }
            Assert.False(game!.HasExited, $"The game exited with code {(game.HasExited ? game.ExitCode : 0)} before \"{line}\".");
            Pause(100);
        }
        throw new Xunit.Sdk.XunitException($"The log never said \"{line}\" within {seconds} s.\n{LogTail()}");
    }

    private string LogTail()
    {
        if (!File.Exists(Log)) return "(no log)";
        using var s = new FileStream(Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(s).ReadToEnd().Split('\n');
        return "Last lines of the game's log:\n" + string.Join('\n', lines.TakeLast(25));
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new Xunit.Sdk.XunitException("xdotool " + string.Join(' ', args) + " hung."); }
        return output;
    }

    private static void Pause(int ms) => Thread.Sleep(ms);

    public void Dispose()
    {
        if (game is { HasExited: false }) { game.Kill(entireProcessTree: true); game.WaitForExit(5000); }
        game?.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

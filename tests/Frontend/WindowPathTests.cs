// The opening of a player's first session in a real window under a virtual X server: real mouse
// clicks from xdotool on the game's window, screenshots taken by the game (F12), pixels checked.
using System.Diagnostics;
using Velmo.Platform.Imaging;
using Velmo.Tests.Support;

namespace Velmo.Tests.Frontend;

public sealed class WindowPathTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
    private Process? game;

    private string Log => Path.Combine(dir, "velmo.log");
    // With no pictures folder in this home, F12 saves into the data folder's "screenshots".
    private string Pictures => Path.Combine(dir, "screenshots");

    /// <summary>Starts the built game with a throw-away profile; returns its window.</summary>
    private string StartGame(params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll"));
        foreach (var a in new[] { "--data-dir", dir, "--no-ads", "--seconds", "60" }.Concat(extra)) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Path.Combine(dir, "home");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        // This game's own window: other tests may still have a window of the same title open.
        return Xdotool("search", "--sync", "--pid", game.Id.ToString(), "--name", "Velmo Drive").Split('\n')[0].Trim();
    }

    [Velmo.Tests.Window.WindowFact(needsXdotool: true)]
    public void Real_clicks_take_the_player_from_the_splash_to_the_loading_bar()
    {
        string window = StartGame();
        WaitForLog("Loading scene \"velmoMenu\"", 20);
        // The green PLAY button sits in the middle of the main menu.
        See(window, "menu", (640, 340, Green, "the PLAY button"));

        Click(window, 640, 340);
        // The showroom: SELECT for the free vehicle 0, the "next" arrow up and the "back" arrow not.
        See(window, "showroom",
            (640, 635, Green, "the SELECT button"),
            (1214, 350, Gold, "the gold next arrow"),
            (66, 350, c => !Gold(c), "no back arrow"));

        Click(window, 640, 635);
        See(window, "modes", (410, 250, Gold, "the CAREER button"));
        Click(window, 410, 310);
        See(window, "levels",
            (240, 160, Gold, "the open level 1"),
            (590, 160, c => c.R < 60 && c.G < 60 && c.B < 80, "the padlock tile over level 3"),
            (626, 210, c => c.R > 150 && c.G > 160 && c.B > 180, "the padlock icon over level 3"));

        // A click on a locked level does nothing; level 1 starts the bar. The screenshot is taken
        // after the game has read the click, so it shows what the click did.
        Click(window, 640, 195);
        See(window, "locked", (300, 420, c => !Gold(c), "no loading bar"));
        Assert.DoesNotContain("Loading scene \"velmoGamePlay\"", ReadLog());
        Click(window, 292, 195);
        See(window, "loading", (300, 420, Gold, "the filling loading bar"));
        WaitForLog("Loading scene \"velmoGamePlay\"", 15);
    }

    [Velmo.Tests.Window.WindowFact(needsXdotool: true)]
    public void Real_clicks_and_keys_walk_the_options_panel_and_it_saves_at_once()
    {
        string window = StartGame("--scene", "velmoMenu");
        WaitForLog("Loading scene \"velmoMenu\"", 20);
        // OPTIONS sits in the row under PLAY, between the music switch and QUIT.
        See(window, "options-menu", (640, 340, Green, "the PLAY button"), (770, 478, Tile, "the OPTIONS button"));

        Click(window, 860, 478);
        // An opaque card over the whole menu: the PLAY button does not show through it.
        See(window, "options-panel",
            (640, 340, c => !Green(c), "no PLAY button through the panel"),
            (120, 654, Gold, "the gold BACK button"),
            (530, 163, BarBlue, "music's bar full at 100 %"),
            (345, 163, Tile, "music's minus button"));

        for (int i = 0; i < 3; i++) { Click(window, 368, 163); Pause(150); }
        See(window, "options-music-70",
            (500, 163, BarBlue, "music's bar filled to 70 %"),
            (530, 163, c => !BarBlue(c), "music's bar empty past 70 %"));
        WaitForFile(OptionsFile, "\"musicVolume\": 70");

        // The accelerate key: click its first key, then press J on the real keyboard.
        Click(window, 1003, 163);
        See(window, "options-press-a-key", (950, 163, Tile, "the key button waiting"));
        Xdotool("windowfocus", window);
        Xdotool("keydown", "j");
        Pause(250);
        Xdotool("keyup", "j");
        WaitForFile(OptionsFile, "\"J\"");
        See(window, "options-key-j", (950, 163, Tile, "the key button"));

        // Escape closes the panel and the menu is back.
        Xdotool("keydown", "Escape");
        Pause(250);
        Xdotool("keyup", "Escape");
        See(window, "options-closed", (640, 340, Green, "the PLAY button again"));
        Assert.DoesNotContain("could not be read", ReadLog());
    }

    private string OptionsFile => Path.Combine(dir, "options.json");

    private void WaitForFile(string path, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            try { if (File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal)) return; }
            catch (IOException) { }
            Pause(100);
        }
        throw new Xunit.Sdk.XunitException($"{path} never held {text} within 15 s:\n{(File.Exists(path) ? File.ReadAllText(path) : "(no file)")}");
    }

    private static bool Tile((int R, int G, int B) c) => Math.Abs(c.R - 40) < 14 && Math.Abs(c.G - 56) < 14 && Math.Abs(c.B - 88) < 14;

    private static bool BarBlue((int R, int G, int B) c) => c.B > 200 && c.G > 150 && c.R < 110;

    private static bool Green((int R, int G, int B) c) => c.G > 150 && c.R < 120 && c.B < 140;

    private static bool Gold((int R, int G, int B) c) => c.R > 200 && c.G > 150 && c.B < 120;

    /// <summary>Takes screenshots until every pixel check holds (the window may be slow to show a screen), for up to 15 s.</summary>
    private void See(string window, string name, params (int X, int Y, Func<(int R, int G, int B), bool> Ok, string What)[] checks)
    {
        string failure = "";
        bool seen = Waiting.WaitUntil(() =>
        {
            var shot = Shot(window, name);
            Assert.Equal((1280, 720), (shot.W, shot.H));
            foreach (var (x, y, ok, what) in checks)
            {
                int i = (y * shot.W + x) * 4;
                var c = (R: (int)shot.Rgba[i], G: (int)shot.Rgba[i + 1], B: (int)shot.Rgba[i + 2]);
                if (!ok(c)) { failure = $"{name}: {what}: pixel ({x}, {y}) is {c}"; return false; }
            }
            return true;
        }, TimeSpan.FromSeconds(15));
        if (!seen) throw new Xunit.Sdk.XunitException(failure);
    }

    private void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Pause(100);
        Xdotool("mousedown", "1");
        Pause(200);
        Xdotool("mouseup", "1");
    }

    private const string Saved = "Screenshot saved: ";

    /// <summary>Presses F12 in the game and waits for the picture it saves: the log names it once it is written.</summary>
    private (int W, int H, byte[] Rgba) Shot(string window, string name)
    {
        int before = SavedShots().Count;
        string? fresh = null;
        bool saved = Waiting.WaitUntil(() =>
        {
            // Through the X test extension, held for a while: a key that goes down and up within
            // one slow frame (the first frames of a scene) is never seen, so press again if need be.
            Xdotool("windowfocus", window);
            Xdotool("keydown", "F12");
            Pause(250);
            Xdotool("keyup", "F12");
            return Waiting.WaitUntil(() => (fresh = SavedShots().Skip(before).FirstOrDefault()) != null, TimeSpan.FromSeconds(1.5));
        }, TimeSpan.FromSeconds(12));
        if (!saved) throw new Xunit.Sdk.XunitException($"The game saved no screenshot for \"{name}\".\n{LogTail()}");
        var keep = Path.Combine(dir, name + ".png");
        File.Copy(fresh!, keep, overwrite: true);
        return Png.Read(keep);
    }

    /// <summary>The screenshots the log says were saved, in order.</summary>
    private List<string> SavedShots() =>
        ReadLog().Split('\n').Select(l => l.IndexOf(Saved, StringComparison.Ordinal) is int i and >= 0 ? l[(i + Saved.Length)..].Trim() : null)
            .OfType<string>().ToList();

    private void WaitForLog(string line, int seconds)
    {
        bool said = Waiting.WaitUntil(() =>
        {
            if (ReadLog().Contains(line, StringComparison.Ordinal)) return true;
            Assert.False(game!.HasExited, $"The game exited with code {(game.HasExited ? game.ExitCode : 0)} before \"{line}\".");
            return false;
        }, TimeSpan.FromSeconds(seconds), () => Pause(100));
        if (!said) throw new Xunit.Sdk.XunitException($"The log never said \"{line}\" within {seconds} s.\n{LogTail()}");
    }

    /// <summary>The game's development log so far; the game keeps it open for writing.</summary>
    private string ReadLog()
    {
        if (!File.Exists(Log)) return "";
        using var s = new FileStream(Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    private string LogTail() => "Last lines of the game's log:\n" + string.Join('\n', ReadLog().Split('\n').TakeLast(25));

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new Xunit.Sdk.XunitException("xdotool " + string.Join(' ', args) + " did not finish within 20 s."); }
        return output.Result;
    }

    private static void Pause(int ms) => Thread.Sleep(ms);

    public void Dispose()
    {
        if (game is { HasExited: false }) { game.Kill(entireProcessTree: true); game.WaitForExit(10_000); }
        game?.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

// A won level, its ghost on the next visit, the second camera view and the failed panel, in the
// built game's window, judged by its screenshots.
using Velmo.Game.Play.Hud;
using Velmo.Platform;
using Velmo.Platform.Imaging;

namespace Velmo.Tests.Window;

public sealed class RecordsWindowTests : WindowTest
{
    private static readonly string[] Shots = { "level-complete", "ghost", "ghost-hidden", "chase-view", "bumper-view", "level-failed", "failed-paused" };

    private string Script(string dir) => string.Join('\n',
        "frames 2",
        "axis Vertical 1",
        "seconds 3",
        "axis Vertical 0",
        "place tag:Player gate0",
        "seconds 1",
        "place tag:Player gate1",
        "seconds 1.5",
        "expect active newRecord true",
        $"screenshot {dir}/level-complete.png",
        "click \"reply\"",
        "frames 2",
        // The ghost seen from the bumper, under the gate arrow that hovers ahead of the chase view.
        "click \"cam1\"",
        "seconds 2",
        // Held still, so that the ghost is all that changes between the two pictures.
        "set Time.timeScale 1E-06",
        "frames 1",
        $"screenshot {dir}/ghost.png",
        "set GameOptions.Ghost false",
        // The map's picture on the screen is the one its camera drew two frames before.
        "frames 2",
        $"screenshot {dir}/ghost-hidden.png",
        "set GameOptions.Ghost true",
        "set Time.timeScale 1",
        $"screenshot {dir}/bumper-view.png",
        "click \"cam2\"",
        "seconds 0.6",
        $"screenshot {dir}/chase-view.png",
        // Out over the open sea.
        "move tag:Player 900 1 900",
        "seconds 5",
        "expect active levelFailed true",
        $"screenshot {dir}/level-failed.png",
        "click \"pause\"",
        "frames 2",
        $"screenshot {dir}/failed-paused.png") + "\n";

    private static Pixels Read(string path)
    {
        var (w, h, rgba) = Png.Read(path);
        return new Pixels(w, h, rgba);
    }

    private static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;

    /// <summary>Edge pixels the held camera's last-digit drift may tip; the ghost's car alone covers hundreds.</summary>
    private const int LonePixels = 3;

    [LevelWindowFact]
    public void A_record_its_ghost_the_bumper_view_and_opaque_panels_show_in_the_window()
    {
        string dir = Path.Combine(TempDir, "shots");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(TempDir, "records.txt"), Script(dir));
        string dll = Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll");
        var (code, output) = Run("dotnet", dll, "--scene", "velmoGamePlay", "--mode", "career", "--level", "1", "--vehicle", "0", "--no-ads",
            "--script", Path.Combine(TempDir, "records.txt"), "--data-dir", Path.Combine(TempDir, "data"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var shot = Shots.ToDictionary(n => n, n => Read(Path.Combine(dir, n + ".png")));
        // Keep them where a developer can look, when asked to.
        if (Environment.GetEnvironmentVariable("VELMO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var n in Shots) File.Copy(Path.Combine(dir, n + ".png"), Path.Combine(keep, n + ".png"), overwrite: true);
        }

        // The result panels and the pause panel: their plain parts are the panel colour whatever lies behind.
        var solid = HudPanels.Solid;
        Assert.True(Pixels.Distance(shot["level-complete"].Around(340, 400), solid) < 0.02f, $"level complete panel {shot["level-complete"].Around(340, 400)}");
        Assert.True(Pixels.Distance(shot["level-failed"].Around(340, 400), solid) < 0.02f, $"level failed panel {shot["level-failed"].Around(340, 400)}");
        Assert.True(Pixels.Distance(shot["failed-paused"].Around(270, 400), solid) < 0.02f, $"pause panel {shot["failed-paused"].Around(270, 400)}");

        // "NEW RECORD" on its gold badge at the panel's top right.
        var gold = Color.FromBytes(250, 204, 21);
        int goldPixels = 0, badgePixels = 0;
        for (int y = 182; y < 214; y += 2)
            for (int x = 786; x < 946; x += 2, badgePixels++)
                if (Pixels.Distance(shot["level-complete"][x, y], gold) < 0.08f) goldPixels++;
        Assert.True(goldPixels > badgePixels / 3, $"{goldPixels} of {badgePixels} badge pixels are gold");

        // The ghost: switched off, only its car on the road and its mark on the map go. Held still,
        // the camera may still drift by a float's last digit between the two pictures, which can
        // tip a lone pixel on an edge anywhere: a few of those are not the ghost.
        int road = 0, map = 0;
        var elsewhere = new List<string>();
        var (a, b) = (shot["ghost"], shot["ghost-hidden"]);
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                if (Pixels.Distance(a[x, y], b[x, y]) < 0.06f) continue;
                if (x < 280 && y < 245) map++;
                else if (y > 150 && y < 560 && x > 300 && x < 980) road++;
                else elsewhere.Add($"{x},{y}");
            }
        Assert.True(elsewhere.Count <= LonePixels, $"the ghost changed {elsewhere.Count} pixels away from the road ahead and the map: {string.Join("; ", elsewhere.Take(8))}");
        Assert.True(road > 20, $"{road} road pixels changed with the ghost");
        Assert.True(map > 2, $"{map} map pixels changed with the ghost");

        // The chase view shows the white car at the bottom of the screen; the bumper view shows the road there.
        float chaseCar = Brightness(shot["chase-view"].Around(640, 470, 6));
        float bumperRoad = Brightness(shot["bumper-view"].Around(640, 470, 6));
        Assert.True(chaseCar > 0.7f && bumperRoad < 0.6f, $"chase view {chaseCar}, bumper view {bumperRoad} under the middle");
    }
}

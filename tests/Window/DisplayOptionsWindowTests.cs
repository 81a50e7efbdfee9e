// The display options as a player sees them: the built game started three times with an options
// file, judged by its screenshots of the same level.
using Velmo.Platform.Imaging;

namespace Velmo.Tests.Window;

public sealed class DisplayOptionsWindowTests : WindowTest
{
    private Pixels Level1(string name, string options)
    {
        var data = Path.Combine(TempDir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "options.json"), options);
        string shot = Path.Combine(TempDir, name + ".png");
        var (code, output) = Run("dotnet", Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll"),
            "--scene", "velmoGamePlay", "--mode", "career", "--level", "1", "--vehicle", "0", "--no-ads",
            "--frames", "60", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("could not be read", File.ReadAllText(Path.Combine(data, "velmo.log")));
        var (w, h, rgba) = Png.Read(shot);
        return new Pixels(w, h, rgba);
    }

    /// <summary>Mean colour step between horizontal neighbours in a box: how much fine detail it shows.</summary>
    private static double Detail(Pixels p, int x0, int y0, int x1, int y1)
    {
        long sum = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1 - 1; x++)
            {
                int i = (y * p.Width + x) * 4;
                for (int c = 0; c < 3; c++) sum += Math.Abs(p.Rgba[i + c] - p.Rgba[i + 4 + c]);
                n += 3;
            }
        return sum / (double)n;
    }

    /// <summary>Mean difference of two shots inside a box, 0 to 255.</summary>
    private static double Difference(Pixels a, Pixels b, int x0, int y0, int x1, int y1)
    {
        long sum = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.Width + x) * 4;
                for (int c = 0; c < 3; c++) sum += Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]);
                n += 3;
            }
        return sum / (double)n;
    }

    [LevelWindowFact]
    public void Half_render_scale_blurs_the_3d_view_and_the_near_draw_distance_fogs_the_far_street()
    {
        var full = Level1("full", "{}");
        var half = Level1("half", "{\"renderScale\": 50}");
        var near = Level1("near", "{\"drawDistance\": \"near\"}");

        // The street and the car under the clock, clear of the HUD's panels and controls.
        var (x0, y0, x1, y1) = (300, 140, 960, 460);
        double sharp = Detail(full, x0, y0, x1, y1), blurred = Detail(half, x0, y0, x1, y1);
        Assert.True(blurred < sharp * 0.85, $"detail at full scale {sharp:F2}, at half scale {blurred:F2}");
        // The UI is drawn at full size either way: the pause button's icon is as crisp.
        double iconFull = Detail(full, 1200, 24, 1256, 80), iconHalf = Detail(half, 1200, 24, 1256, 80);
        Assert.True(Math.Abs(iconFull - iconHalf) < iconFull * 0.05, $"pause icon detail {iconFull:F2} against {iconHalf:F2}");

        // Far down the street the near distance shows fog where the far one shows buildings;
        // the car a few metres ahead of the camera looks the same.
        double farChange = Difference(full, near, 450, 130, 700, 250);
        double carChange = Difference(full, near, 560, 400, 720, 520);
        Assert.True(farChange > 12 && farChange > carChange * 3, $"far street changed by {farChange:F1}, the car by {carChange:F1}");
    }
}

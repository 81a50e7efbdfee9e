// A picture is drawn without its see-through margins and holes: nothing left out may be a texel
// that shows, or one that a bilinear sample beside a showing texel reads.
using Velmo.Game.Play.Hud;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.Platform;

public class UiPictureCoverageTests
{
    public static TheoryData<string> Pictures => new() { "wheel", "pedal", "corner dot", "one texel in the middle", "clear" };

    private static Texture2D Picture(string name)
    {
        switch (name)
        {
            case "wheel": return HudArt.Wheel;
            case "pedal": return HudArt.Brake;
        }
        var t = new Texture2D(40, 24) { repeat = false };
        t.Fill(Color.clear);
        if (name == "corner dot") t.SetPixel(39, 0, new Color(1, 1, 1, 0.01f));
        if (name == "one texel in the middle") t.SetPixel(20, 11, Color.white);
        t.Apply();
        return t;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_texel_a_sample_can_read_beside_a_showing_one_is_drawn(string name)
    {
        var t = Picture(name);
        var c = PictureCoverage.Of(t);
        var cells = c.Cells ?? new[] { c.Box };
        bool Drawn(int x, int y) => cells.Any(r => x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1);
        // A sample anywhere in texel (x, y) reads texels x-1..x+1, y-1..y+1 at most.
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                bool near = false;
                for (int dy = -1; dy <= 1 && !near; dy++)
                    for (int dx = -1; dx <= 1 && !near; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        near = xx >= 0 && yy >= 0 && xx < t.width && yy < t.height && t.pixels[(yy * t.width + xx) * 4 + 3] != 0;
                    }
                if (near) Assert.True(Drawn(x, y), $"{name}: texel ({x}, {y}) is beside one that shows but is left out");
            }
        // Cells never overlap: a texel drawn twice would be blended twice.
        for (int i = 0; i < cells.Length; i++)
            for (int k = i + 1; k < cells.Length; k++)
                Assert.False(cells[i].X0 < cells[k].X1 && cells[k].X0 < cells[i].X1 && cells[i].Y0 < cells[k].Y1 && cells[k].Y0 < cells[i].Y1, $"{name}: cells {i} and {k} overlap");
        if (name == "clear") Assert.True(c.Box.X1 <= c.Box.X0, "a clear picture draws nothing");
    }

    [Fact]
    public void The_wheel_leaves_out_about_a_third_of_its_square_and_the_pedal_its_margin()
    {
        var wheel = PictureCoverage.Of(HudArt.Wheel);
        Assert.NotNull(wheel.Cells);
        long area = wheel.Cells!.Sum(r => (long)(r.X1 - r.X0) * (r.Y1 - r.Y0));
        Assert.InRange(area / (double)(HudArt.Wheel.width * HudArt.Wheel.height), 0.5, 0.75);
        var pedal = PictureCoverage.Of(HudArt.Accelerator);
        Assert.Null(pedal.Cells);
        Assert.Equal((3, 3, HudArt.Accelerator.width - 3, HudArt.Accelerator.height - 3), pedal.Box);
    }

    [Fact]
    public void New_pixels_are_measured_again()
    {
        var t = new Texture2D(32, 32) { repeat = false };
        t.Fill(Color.clear);
        t.SetPixel(4, 4, Color.white);
        t.Apply();
        Assert.Equal((3, 3, 6, 6), PictureCoverage.Of(t).Box);
        t.SetPixel(30, 28, Color.white);
        t.Apply();
        Assert.Equal((3, 3, 32, 30), PictureCoverage.Of(t).Box);
    }
}

// A picture is drawn without its clear margins: nothing left out may be a texel that shows, or
// one that a bilinear sample beside a showing texel reads.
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
        // The two drawn pictures come from the game's own HUD art. The others are made here as 40
        // by 24 clear textures with at most one showing texel.
        switch (name)
        {
            case "wheel": return HudArt.Wheel;
            case "pedal": return HudArt.Brake;
        }
        // Without repeat a sample at one edge does not read the opposite edge, which matches the
        // bounds check in the neighbour search below.
        var t = new Texture2D(40, 24) { repeat = false };
        t.Fill(Color.clear);
        // Alpha 0.01 is barely visible but still a nonzero byte, so it counts as showing.
        if (name == "corner dot") t.SetPixel(39, 0, new Color(1, 1, 1, 0.01f));
        if (name == "one texel in the middle") t.SetPixel(20, 11, Color.white);
        t.Apply();
        return t;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_texel_a_sample_can_read_beside_a_showing_one_is_in_the_box(string name)
    {
        var t = Picture(name);
        var c = PictureCoverage.Of(t);
        var b = c.Box;
        // The box includes X0 and Y0 but excludes X1 and Y1.
        bool Drawn(int x, int y) => x >= b.X0 && x < b.X1 && y >= b.Y0 && y < b.Y1;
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
                // Checks one direction: a box that is too large passes here and is caught by the
                // exact sizes in the next test.
                if (near) Assert.True(Drawn(x, y), $"{name}: texel ({x}, {y}) is beside one that shows but is left out");
            }
        if (name == "clear") Assert.True(c.Box.X1 <= c.Box.X0, "a clear picture draws nothing");
    }

    /// <summary>
    /// The texel at (20, 11) gives 19 to 22 and 10 to 13, as the far ends are exclusive. The dot at
    /// (39, 0) has its margin cut off at the right and top edges, leaving 38 to 40 and 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("wheel", 1, 1, 128, 128)]
    [InlineData("pedal", 3, 3, 93, 125)]
    [InlineData("corner dot", 38, 0, 40, 2)]
    [InlineData("one texel in the middle", 19, 10, 22, 13)]
    public void The_box_keeps_one_texel_round_what_shows(string name, int x0, int y0, int x1, int y1) =>
        Assert.Equal((x0, y0, x1, y1), PictureCoverage.Of(Picture(name)).Box);

    [Fact]
    public void New_pixels_are_measured_again()
    {
        var t = new Texture2D(32, 32) { repeat = false };
        t.Fill(Color.clear);
        t.SetPixel(4, 4, Color.white);
        t.Apply();
        Assert.Equal((3, 3, 6, 6), PictureCoverage.Of(t).Box);
        // The new texel at (30, 28) stretches the far corner to (32, 30) while the near one stays.
        // A box remembered from the first measurement would still say (6, 6).
        t.SetPixel(30, 28, Color.white);
        t.Apply();
        Assert.Equal((3, 3, 32, 30), PictureCoverage.Of(t).Box);
    }
}

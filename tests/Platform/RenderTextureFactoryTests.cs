// Textures drawn by code: deterministic by seed, seamless where they tile, and shaped as asked.
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Platform;

/// <summary>
/// Most checks sample single pixels at positions worked out from the requested size, so a change to
/// a texture's proportions moves the sample points as well. Text is checked through InkBox, which
/// finds the painted area instead.
/// </summary>
public class RenderTextureFactoryTests
{
    /// <summary>
    /// Each name here needs a case in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Seeded => new() { "noise", "grass", "asphalt", "concrete", "facade", "road", "brick", "wood" };

    /// <summary>
    /// Gives the differently shaped factory methods one signature, with all arguments but the seed
    /// fixed. Two results of the same kind can therefore differ through the seed alone.
    /// </summary>
    private static Texture2D Make(string kind, int seed) => kind switch
    {
        "noise" => TextureFactory.Noise(64, Color.black, Color.white, seed),
        "grass" => TextureFactory.Grass(seed, 64),
        "asphalt" => TextureFactory.Asphalt(seed, 64),
        "concrete" => TextureFactory.Concrete(seed, 64),
        "facade" => TextureFactory.Facade(Color.FromBytes(200, 180, 150), Color.FromBytes(70, 100, 140), 4, 3, 0.4f, seed),
        "road" => TextureFactory.Road(2, seed, 128),
        "brick" => TextureFactory.Brick(Color.FromBytes(160, 70, 50), Color.FromBytes(200, 200, 190), seed, 64),
        "wood" => TextureFactory.Wood(Color.FromBytes(140, 95, 55), seed, 64),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Seeded))]
    public void Same_seed_same_pixels_other_seed_other_pixels(string kind)
    {
        var a = Make(kind, 7);
        Assert.Equal(a.pixels, Make(kind, 7).pixels);
        Assert.NotEqual(a.pixels, Make(kind, 8).pixels);
        Assert.True(a.Version > 0, "a made texture is marked for upload");
        // Every fourth byte is an alpha, and all must be 255: these textures are fully opaque.
        Assert.All(Enumerable.Range(0, a.width * a.height), i => Assert.Equal(255, a.pixels[i * 4 + 3]));
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("grass")]
    [InlineData("asphalt")]
    public void Noise_textures_wrap_without_a_seam(string kind)
    {
        var t = Make(kind, 3);
        // Across the wrap the colour changes no more than between ordinary neighbours.
        double inner = 0, wrap = 0;
        for (int y = 0; y < t.height; y++)
        {
            // Compares the last column with the first, the two that meet when the texture repeats
            // sideways. The top and bottom edges are not compared.
            wrap += Diff(t.GetPixel(t.width - 1, y), t.GetPixel(0, y));
            for (int x = 1; x < t.width; x++) inner += Diff(t.GetPixel(x - 1, y), t.GetPixel(x, y));
        }
        // The inner sum covers width - 1 column pairs, 63 for a width of 64, while wrap covers
        // one. Dividing makes both the cost of a single column step.
        inner /= t.width - 1;
        // The seam may cost up to twice the average step, since one column pair varies more than
        // the mean. The small constant keeps the strict comparison true when both sums are zero.
        Assert.True(wrap < inner * 2.0 + 1e-3, $"seam {wrap:F3} against a column step of {inner:F3}");
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 12)]
    public void Facade_lights_the_asked_share_of_windows(float litFraction, int expectedLit)
    {
        var t = TextureFactory.Facade(Color.FromBytes(120, 120, 130), Color.FromBytes(40, 60, 90), rows: 4, columns: 3, litFraction, seed: 5, cellPixels: 32);
        // Three columns and four rows of 32-pixel cells give 96 by 128.
        Assert.Equal((96, 128), (t.width, t.height));
        int lit = 0;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 3; c++)
            {
                // Sample inside the left pane of each window.
                var p = t.GetPixel(c * 32 + 10, r * 32 + 14);
                // A lit window is bright and warm: high red and green with limited blue. The wall
                // and glass colours passed in have red values of about 0.47 and 0.16, well under
                // the 0.85 limit.
                if (p.r > 0.85f && p.g > 0.6f && p.b < 0.7f) lit++;
            }
        Assert.Equal(expectedLit, lit);
    }

    [Fact]
    public void Facade_with_some_lit_windows_lights_about_that_many()
    {
        // A fraction of 0.3 over 100 windows suggests about 30 lit ones. The fixed seed makes the
        // count repeatable, and the wide range below accepts an uneven draw.
        var t = TextureFactory.Facade(Color.gray, Color.blue, rows: 10, columns: 10, litFraction: 0.3f, seed: 9, cellPixels: 16);
        int lit = 0;
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
            {
                // The same sampling idea for 16-pixel cells: window (2, 3) in row and column is
                // read at x = 53, y = 39.
                var p = t.GetPixel(c * 16 + 5, r * 16 + 7);
                if (p.r > 0.85f && p.b < 0.7f) lit++;
            }
        Assert.InRange(lit, 15, 45);
    }

    [Fact]
    public void Road_has_white_edges_and_a_yellow_middle_on_a_two_way_road()
    {
        var t = TextureFactory.Road(lanes: 2, seed: 1, size: 256);
        // Integer division gives an edge margin of 10 and a line width of 4 at this size. The
        // samples below then fall mid-line, at x = 12 and x = 243 for the white lines and x = 122
        // for the yellow one.
        int edge = 256 / 24, line = 256 / 64;
        bool IsWhite(Color c) => c.r > 0.75f && c.g > 0.75f && c.b > 0.7f;
        bool IsYellow(Color c) => c.r > 0.7f && c.g > 0.55f && c.b < 0.45f;
        int whiteLeft = 0, whiteRight = 0, yellow = 0, middleAsphalt = 0;
        for (int y = 0; y < 256; y++)
        {
            if (IsWhite(t.GetPixel(edge + line / 2, y))) whiteLeft++;
            if (IsWhite(t.GetPixel(256 - edge - line / 2 - 1, y))) whiteRight++;
            if (IsYellow(t.GetPixel(128 - line - line / 2, y))) yellow++;
            // x = 64 lies between the left edge line and the middle line, so it must be dark in
            // all 256 rows, with no paint strayed into the lane.
            var lane = t.GetPixel(64, y);
            if (lane.r < 0.45f) middleAsphalt++;
        }
        // More than 200 of 256 rows must show paint, which tolerates some rows where the surface
        // texture dulls the line but not a dashed line of even halves.
        Assert.True(whiteLeft > 200 && whiteRight > 200, $"edge lines {whiteLeft} {whiteRight}");
        Assert.True(yellow > 200, $"yellow line {yellow}");
        Assert.Equal(256, middleAsphalt);
    }

    [Fact]
    public void Multi_lane_one_way_road_has_dashed_lane_lines()
    {
        var t = TextureFactory.Road(lanes: 3, seed: 2, size: 192, twoWay: false);
        int edge = 192 / 24;
        // With an edge of 8, the remaining 176 pixels make lanes of about 58.67. The first lane
        // line is then sampled at x = 66.
        float laneWidth = (192 - 2 * edge) / 3f;
        int x = (int)(edge + laneWidth);
        int painted = Enumerable.Range(0, 192).Count(y => t.GetPixel(x, y).r > 0.75f);
        // Between 70 and 120 painted rows out of 192 rules out both a solid line and a missing
        // one.
        Assert.InRange(painted, 70, 120);
    }

    [Fact]
    public void Stripes_and_checker_follow_their_pattern()
    {
        // Each stripe is a pair of bands, so two stripes over 8 pixels make bands 2 wide: black at
        // 0 and 1, white at 2 and 3, black again from 4.
        var s = TextureFactory.Stripes(8, Color.black, Color.white, stripes: 2);
        Assert.Equal(Color.black, s.GetPixel(0, 5));
        Assert.Equal(Color.white, s.GetPixel(2, 0));
        Assert.Equal(Color.black, s.GetPixel(4, 7));
        // With vertical off the colour changes along y instead, so the white band is met at row 2
        // of column 0.
        var h = TextureFactory.Stripes(8, Color.black, Color.white, stripes: 2, vertical: false);
        Assert.Equal(Color.white, h.GetPixel(0, 2));
        // Four cells over 8 pixels are 2 pixels each. One step sideways changes the colour, and a
        // step both sideways and down changes it back.
        var c = TextureFactory.Checker(8, Color.red, Color.blue, cells: 4);
        Assert.Equal(Color.red, c.GetPixel(0, 0));
        Assert.Equal(Color.blue, c.GetPixel(2, 0));
        Assert.Equal(Color.red, c.GetPixel(2, 2));
        // Eleven rows make ten steps, so both end rows hold the exact end colours and row 5 is the
        // midpoint. That one gets a tolerance because a byte cannot hold exactly one half.
        var g = TextureFactory.Gradient(2, 11, Color.black, Color.white);
        Assert.Equal(Color.black, g.GetPixel(1, 0));
        Assert.Equal(Color.white, g.GetPixel(1, 10));
        Assert.InRange(g.GetPixel(0, 5).r, 0.49f, 0.51f);
    }

    [Fact]
    public void Text_ink_stays_inside_its_measured_box()
    {
        var t = new Texture2D(200, 60);
        t.Fill(Color.black);
        var (w, h) = TextureFactory.MeasureText("Velmo 42", 24);
        // Pins the measured size itself, so a change to the glyph shapes or spacing has to be made
        // knowingly here.
        Assert.Equal((141, 21), (w, h));
        TextureFactory.DrawText(t, "Velmo 42", 10, 20, 24, Color.white);
        var box = InkBox(t);
        Assert.NotNull(box);
        var (x0, y0, x1, y1) = box.Value;
        Assert.InRange(x0, 10, 12);
        Assert.InRange(y0, 20, 22);
        // The box starts at (10, 20), so it ends at x = 151 and y = 41. The last ink must come
        // within 4 pixels of those ends, which catches a measurement that is too generous as well
        // as one that is too small.
        Assert.InRange(x1, 10 + w - 4, 10 + w);
        Assert.InRange(y1, 20 + h - 4, 20 + h);
    }

    [Fact]
    public void Different_letters_draw_differently_and_unknown_ones_as_a_question_mark()
    {
        // Encodes all pixels of a fresh texture as one string, so two drawings are equal exactly
        // when each byte is.
        string Draw(string s) { var t = new Texture2D(20, 20); TextureFactory.DrawText(t, s, 0, 0, 16, Color.white); return Convert.ToBase64String(t.pixels); }
        Assert.NotEqual(Draw("I"), Draw("W"));
        Assert.NotEqual(Draw("a"), Draw("A"));
        // A character with no glyph of its own must still leave a visible mark instead of a gap.
        Assert.Equal(Draw("?"), Draw("é"));
    }

    [Fact]
    public void Sign_centres_its_text_as_large_as_fits()
    {
        var t = TextureFactory.Sign("TAXI", 256, 64, Color.black, Color.yellow);
        // Looks for yellow in particular, as the text colour is the second colour passed to Sign
        // and the black background must not count.
        var box = InkBox(t, c => c.r > 0.5f && c.g > 0.5f && c.b < 0.3f);
        Assert.NotNull(box);
        var (x0, y0, x1, y1) = box.Value;
        // The glyphs' own side bearings leave it a few pixels off the exact middle.
        Assert.InRange((x0 + x1) / 2f, 120, 136);
        Assert.InRange((y0 + y1) / 2f, 28, 36);
        // Nearly the full height of the sign, within its margin.
        Assert.InRange(y1 - y0, 36, 58);
        // An explicit font size replaces the fitting, so the ink comes out at 11 to 15 pixels high
        // instead of filling the sign.
        var small = TextureFactory.Sign("TAXI", 256, 64, Color.black, Color.yellow, fontSize: 16);
        var (_, sy0, _, sy1) = InkBox(small, c => c.r > 0.5f && c.b < 0.3f)!.Value;
        Assert.InRange(sy1 - sy0, 11, 15);
    }

    /// <summary>
    /// Sums the differences of the three colour channels and ignores alpha, so black against white
    /// gives 3.
    /// </summary>
    private static double Diff(Color a, Color b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    /// <summary>
    /// Finds the smallest box round all pixels that pass the test, with both corners inclusive: a
    /// single pixel at (4, 6) gives (4, 6, 4, 6). Without a test of its own a caller gets red above
    /// one half, which suits white text on black.
    /// </summary>
    private static (int, int, int, int)? InkBox(Texture2D t, Func<Color, bool>? ink = null)
    {
        ink ??= c => c.r > 0.5f;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                if (ink(t.GetPixel(x, y))) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        // x1 still being -1 means no pixel passed, and the caller gets null instead of a box of
        // sentinel values.
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }
}

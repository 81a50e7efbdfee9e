using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Platform;

public sealed class UiLayoutTests : GameTest
{
    private static readonly Dictionary<string, Vector2> Points = new()
    {
        ["TopLeft"] = Ui.TopLeft, ["Top"] = Ui.Top, ["TopRight"] = Ui.TopRight,
        ["Left"] = Ui.Left, ["Center"] = Ui.Center, ["Right"] = Ui.Right,
        ["BottomLeft"] = Ui.BottomLeft, ["Bottom"] = Ui.Bottom, ["BottomRight"] = Ui.BottomRight,
    };

    private static void AssertRect(Rect expected, Rect actual)
    {
        const int digits = 2;
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
        Assert.Equal(expected.width, actual.width, digits);
        Assert.Equal(expected.height, actual.height, digits);
    }

    // Expected rectangles are worked out by hand: scale s = min(W/1280, H/720), the canvas is W/s by H/s
    // reference units, so anything anchored to a corner sits the same distance from that corner on any screen.
    [Theory]
    [InlineData(1280, 720, "TopLeft", 20, 10, 0, 20, 10, 100, 50)]
    [InlineData(1280, 720, "BottomRight", -20, -10, 0, 1160, 660, 100, 50)]
    [InlineData(1280, 720, "Center", 0, 0, 0, 590, 335, 100, 50)]
    [InlineData(1920, 1080, "TopLeft", 20, 10, 0, 30, 15, 150, 75)]
    [InlineData(1920, 1080, "BottomRight", -20, -10, 0, 1740, 990, 150, 75)]
    [InlineData(1920, 1080, "Top", 0, 10, 0, 885, 15, 150, 75)]
    // Ultrawide 2560x1080: s = 1.5, the canvas is 1706.67 units wide.
    [InlineData(2560, 1080, "TopRight", -20, 10, 0, 2380, 15, 150, 75)]
    [InlineData(2560, 1080, "BottomRight", -20, -10, 0, 2380, 990, 150, 75)]
    [InlineData(2560, 1080, "Center", 0, 0, 0, 1205, 502.5f, 150, 75)]
    [InlineData(2560, 1080, "Right", 0, 0, 0, 2410, 502.5f, 150, 75)]
    // A 5:4 screen: s = 1, the canvas is 1024 units high and the bottom row hugs the bottom.
    [InlineData(1280, 1024, "Bottom", 0, -10, 0, 590, 964, 100, 50)]
    // The pivot is the anchor unless it is given: here a top-left pivot at the centre anchor.
    [InlineData(1920, 1080, "Center", 0, 0, 1, 960, 540, 150, 75)]
    public void Anchored_rectangle_lands_on_the_screen(int w, int h, string anchor, float px, float py, int pivotTopLeft,
        float ex, float ey, float ew, float eh)
    {
        Screen.SetHeadlessSize(w, h);
        var canvas = Ui.Canvas("hud");
        var a = Points[anchor];
        var go = Ui.Group(canvas.transform, "box", a, new Vector2(px, py), new Vector2(100, 50), pivotTopLeft == 1 ? Ui.TopLeft : null);
        Host.Step();
        AssertRect(new Rect(ex, ey, ew, eh), go.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 10, 20, 1240, 660)]
    [InlineData(1920, 1080, 15, 30, 1860, 990)]
    [InlineData(2560, 1080, 15, 30, 2500, 990)]
    public void Stretched_rectangle_fills_the_canvas_less_its_insets(int w, int h, float ex, float ey, float ew, float eh)
    {
        Screen.SetHeadlessSize(w, h);
        var canvas = Ui.Canvas("hud");
        var fill = Ui.Fill(canvas.transform, "back", Color.black);
        fill.GetComponent<RectTransform>()!.inset = new Vector4(10, 20, 30, 40);
        Host.Step();
        AssertRect(new Rect(ex, ey, ew, eh), fill.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(0, 0, w, h), canvas.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rectangle_and_plain_objects_pass_it_through()
    {
        Screen.SetHeadlessSize(1920, 1080);
        var canvas = Ui.Canvas("hud");
        var panel = Ui.Panel(canvas.transform, "panel", Ui.Center, Vector2.Zero, new Vector2(400, 300));
        // An object with no rectangle of its own: its children are laid out in the panel's rectangle.
        var holder = new GameObject("holder", panel.transform);
        var corner = Ui.Group(holder.transform, "corner", Ui.BottomLeft, new Vector2(10, -10), new Vector2(50, 20));
        Host.Step();
        // Panel: reference (440, 210, 400, 300), times 1.5.
        AssertRect(new Rect(660, 315, 600, 450), panel.GetComponent<RectTransform>()!.ScreenRect);
        // Corner: the panel's bottom-left (440, 510) + (10, -10), pivot bottom-left, so (450, 480, 50, 20) in reference units.
        AssertRect(new Rect(675, 720, 75, 30), corner.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(450, 480, 50, 20), corner.GetComponent<RectTransform>()!.ReferenceRect);
    }

    [Fact]
    public void Layout_follows_a_change_of_screen_size_in_the_next_frame()
    {
        var canvas = Ui.Canvas("hud");
        var go = Ui.Group(canvas.transform, "pause", Ui.TopRight, new Vector2(-20, 20), new Vector2(80, 80));
        Host.Step();
        AssertRect(new Rect(1180, 20, 80, 80), go.GetComponent<RectTransform>()!.ScreenRect);
        Screen.SetHeadlessSize(2560, 1440);
        Host.Step();
        AssertRect(new Rect(2360, 40, 160, 160), go.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void An_object_shown_during_the_frame_is_laid_out_before_the_frame_ends()
    {
        var canvas = Ui.Canvas("hud");
        var panel = Ui.Panel(canvas.transform, "levelComplete", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        panel.SetActive(false);
        Host.Step();
        var shower = new GameObject("shower").AddComponent<ShowInUpdate>();
        shower.target = panel;
        Host.Step();
        AssertRect(new Rect(540, 310, 200, 100), panel.GetComponent<RectTransform>()!.ScreenRect);
    }

    private sealed class ShowInUpdate : Component
    {
        public GameObject? target;
        protected override void Update() => target!.SetActive(true);
    }
}

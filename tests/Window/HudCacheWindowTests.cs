// The HUD's still parts are drawn once into a texture and put on the screen from there: they
// must look exactly as drawn piece by piece, and be drawn again when, and only when, they change.
using Velmo.Game.Play.Hud;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.UI;

namespace Velmo.Tests.Window;

public sealed class HudCacheWindowTests : WindowTest
{
    private static readonly string[] Parts = { "CoinsPannel", "Timer", "gateMarkers", "pause", "cameraButtons" };

    [WindowFact]
    public Task Cached_hud_parts_look_as_drawn_directly_and_are_redrawn_only_on_change() => WithWindow(host =>
    {
        LoadCareerLevel(host, 1);
        Time.timeScale = Time.PausedScale;
        host.Step();
        Time.timeScale = Time.PausedScale;
        host.Step(3);
        var ui = (UiSystem)host.Runtime.Services.Ui;
        var caches = Parts.Select(p => GameObject.Find(p)!.GetComponent<UiCache>()!).ToArray();

        var cached = Shot(host);
        Assert.All(caches, c => Assert.True(c.DrawnFromTexture, $"{c.gameObject.name} was drawn directly"));
        var redraws = caches.Select(c => c.Redraws).ToArray();
        host.Step(20);
        Assert.Equal(redraws, caches.Select(c => c.Redraws).ToArray());

        ui.Caching = false;
        var direct = Shot(host);
        AssertSameHud(cached, direct, "still HUD");

        // The map camera's picture goes on the screen from the texture it finished in the frame
        // before; with game time held still it is the picture read in the frame it is drawn.
        ui.Caching = true;
        var finished = Shot(host);
        host.Renderer.ShowFinishedPictures = false;
        try
        {
            var read = Shot(host);
            var map = Runtime.Current.FindComponents<Velmo.Game.World.GUIManager>().Single().MapRect();
            int worst = MaxDifference(finished, read, map);
            Assert.True(worst <= 2, $"the map's picture finished a frame ago differs by up to {worst} a channel");
        }
        finally { host.Renderer.ShowFinishedPictures = true; }
        host.Step(3);

        // A changed text is drawn into the texture once, and shows.
        ui.Caching = true;
        var coins = GameObject.Find("Coins")!.GetComponent<Text>()!;
        coins.text = "98765";
        host.Step(5);
        var changed = Shot(host);
        Assert.True(caches[0].DrawnFromTexture);
        Assert.Equal(redraws[0] + 1, caches[0].Redraws);
        Assert.Equal(redraws.Skip(1), caches.Skip(1).Select(c => c.Redraws));
        ui.Caching = false;
        var changedDirect = Shot(host);
        AssertSameHud(changed, changedDirect, "changed coins");
        var r = Rect(GameObject.Find("Coins")!);
        Assert.True(Difference(cached, changed, r) > 20, "the new coin count does not show");

        // The pointer over the pause button lights it; that look comes from the texture too.
        ui.Caching = true;
        var pause = Rect(GameObject.Find("pause")!);
        // The pointer is given again for the second frame: the window's own pointer takes over otherwise.
        host.Input.PointerMove(pause.center);
        host.Step();
        host.Input.PointerMove(pause.center);
        var hovered = Shot(host);
        Assert.True(GameObject.Find("pause")!.GetComponent<Button>()!.IsHovered);
        Assert.True(caches[3].DrawnFromTexture);
        Assert.Equal(redraws[3] + 1, caches[3].Redraws);
        ui.Caching = false;
        AssertSameHud(hovered, Shot(host), "hovered pause");

        // A part that changes every frame is drawn directly, not into its texture each time,
        // and goes back to its texture once it has stayed still for a while.
        ui.Caching = true;
        int before = caches[0].Redraws;
        for (int k = 0; k < 10; k++)
        {
            coins.text = (k * 7).ToString();
            host.Step();
        }
        Assert.False(caches[0].DrawnFromTexture);
        Assert.InRange(caches[0].Redraws - before, 1, 3);
        host.Step(40);
        var settled = Shot(host);
        Assert.True(caches[0].DrawnFromTexture);
        ui.Caching = false;
        AssertSameHud(settled, Shot(host), "settled coins");
    }, width: 960, height: 540);

    [WindowFact]
    public Task Pictures_drawn_without_their_clear_margins_look_as_drawn_whole() => WithWindow(host =>
    {
        Image wheel = null!;
        LoadScene(host, () =>
        {
            // A sky behind, so that a pixel blended twice or not at all shows.
            Camera(new System.Numerics.Vector3(0, 2, 10), System.Numerics.Vector3.Zero);
            var canvas = Ui.Canvas("HudCanvas").transform;
            wheel = Ui.Picture(canvas, "steeringWheel", HudArt.Wheel, Ui.BottomLeft, new System.Numerics.Vector2(20, -20), new System.Numerics.Vector2(460, 460));
            Ui.Picture(canvas, "acceleratorPedal", HudArt.Accelerator, Ui.BottomRight, new System.Numerics.Vector2(-40, -36), new System.Numerics.Vector2(250, 400));
        });
        var ui = (UiSystem)host.Runtime.Services.Ui;
        var rects = new[] { "steeringWheel", "acceleratorPedal" }.Select(n => Rect(GameObject.Find(n)!)).ToArray();
        foreach (float angle in new[] { 0f, 23f, -41.5f, 90f })
        {
            wheel.rotation = angle;
            var trimmed = Shot(host);
            ui.TrimPictures = false;
            var whole = Shot(host);
            ui.TrimPictures = true;
            foreach (var r in rects)
            {
                int worst = MaxDifference(trimmed, whole, r);
                Assert.True(worst <= 1, $"turned {angle}: the picture at {r} differs by up to {worst} a channel from the same picture drawn whole");
            }
        }
    });

    private static Rect Rect(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect;

    // Colour is rounded once more on the way through the texture (premultiplied, in 8 bits): a few levels a channel.
    private static void AssertSameHud(Pixels a, Pixels b, string what)
    {
        foreach (var part in Parts)
        {
            var r = Rect(GameObject.Find(part)!);
            int worst = MaxDifference(a, b, r);
            Assert.True(worst <= 6, $"{what}: {part} differs by up to {worst} a channel from the same part drawn directly");
        }
    }

    private static int MaxDifference(Pixels a, Pixels b, Rect r)
    {
        int worst = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
                for (int c = 0; c < 3; c++)
                {
                    int i = (y * a.Width + x) * 4 + c;
                    worst = Math.Max(worst, Math.Abs(a.Rgba[i] - b.Rgba[i]));
                }
        return worst;
    }

    private static double Difference(Pixels a, Pixels b, Rect r)
    {
        long sum = 0, n = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++, n++)
                for (int c = 0; c < 3; c++)
                {
                    int i = (y * a.Width + x) * 4 + c;
                    sum += Math.Abs(a.Rgba[i] - b.Rgba[i]);
                }
        return sum / (n * 3.0);
    }
}

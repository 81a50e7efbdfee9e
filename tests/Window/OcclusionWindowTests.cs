// Leaving out what big buildings hide must never show: views along each level's course, looking
// ahead and across the blocks, drawn with the hidden parts left out and with nothing left out
// (the same draws in the same order otherwise), must match pixel for pixel; the sky, drawn in
// pieces around the buildings, may round its gradient a step differently, and a crack where two
// walls of a building meet may have let a lone pixel of what is behind it through. Two ways of
// drawing that only save work must not show either: opaque draws without blending must match them
// blended, to the pixel, and merged scenery lit once on the CPU must match it lit at every draw,
// but for the last step of rounding.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Hosts;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Window;

public sealed class OcclusionWindowTests : WindowTest
{
    [LookWindowFact]
    // The depth picture has about 640 pixels across: at 1280x720 each of its pixels stands for four.
    [InlineData(1, 1280, 720)]
    [InlineData(4, 640, 360)]
    [InlineData(10, 1280, 720)]
    public Task Views_along_the_course_look_the_same_with_hidden_scenery_left_out(int level, int width, int height) => WithWindow(host =>
    {
        DeploymentDefaults.Register();
        Velmo.Platform.Random.InitState(1234);
        // No banner may come and go between the two pictures of a view.
        AdNetwork.Offline = true;
        try
        {
        var cam = HeldStill(host, level);
        var eye = cam.gameObject;
        cam.farClipPlane = 400f;
        var route = CourseData.Standard.Levels[level - 1].Route;
        int views = 0, hidden = 0;
        foreach (var (at, dir) in Along(route, every: 30f))
            foreach (float turn in new[] { 0f, 70f, -110f })
            {
                Aim(eye, at, dir, turn);
                host.Renderer.OcclusionHidesNothing = true;
                host.Step();
                var all = Shot(host);
                host.Renderer.OcclusionHidesNothing = false;
                host.Step();
                var culled = Shot(host);
                hidden += host.Renderer.ClustersHidden;
                views++;
                var (worst, x, y, count, box) = Differences(all, culled, over: 2);
                Assert.True(count <= Cracks, $"level {level}, view {views} from {eye.transform.position} turned {turn}°: {count} pixels within {box} differ, pixel ({x}, {y}) by {worst}, with the culling on; " +
                    $"occluders over that pixel: {string.Join(", ", Over(cam, all.Width, all.Height, x, y))} " +
                    $"(pictures: {Keep($"level{level}-view{views}-all", all)}, {Keep($"level{level}-view{views}-culled", culled)})");
            }
        Assert.True(views >= 10, $"only {views} views along level {level}'s course");
        // The comparison means something only if the culling left things out.
        Assert.True(hidden > views, $"the culling hid only {hidden} clusters in {views} views of level {level}");
        }
        finally { AdNetwork.Offline = false; }
    }, width, height, timeoutMs: 180_000);

    /// <summary>The slower way a view was once drawn, that the faster way must match.</summary>
    public enum OldWay
    {
        // A texel or colour that was not quite opaque would now hide what it let through, on the
        // screen and on the map that the HUD shows.
        OpaqueBlended,
        // A light worked out a float's last digit apart may round a channel the other way, no more.
        // Every other view changes the ambient light, which the merged scenery must be lit by again.
        SceneryLitAtEveryDraw,
    }

    [LookWindowFact]
    [InlineData(1, OldWay.OpaqueBlended)]
    [InlineData(4, OldWay.OpaqueBlended)]
    [InlineData(10, OldWay.OpaqueBlended)]
    [InlineData(1, OldWay.SceneryLitAtEveryDraw)]
    [InlineData(4, OldWay.SceneryLitAtEveryDraw)]
    [InlineData(10, OldWay.SceneryLitAtEveryDraw)]
    public Task Views_along_the_course_look_as_they_did_drawn_the_old_way(int level, OldWay old) => WithWindow(host =>
    {
        DeploymentDefaults.Register();
        Velmo.Platform.Random.InitState(1234);
        AdNetwork.Offline = true;
        void DrawOldWay(bool on)
        {
            if (old == OldWay.OpaqueBlended) host.Renderer.BlendOpaque = on;
            else host.Renderer.PrelitScenery = !on;
        }
        var ambient = RenderSettings.ambientLight;
        try
        {
            var eye = HeldStill(host, level).gameObject;
            var levelAmbient = RenderSettings.ambientLight;
            int views = 0;
            foreach (var (at, dir) in Along(CourseData.Standard.Levels[level - 1].Route, every: 60f))
                foreach (float turn in new[] { 0f, 100f })
                {
                    Aim(eye, at, dir, turn);
                    if (old == OldWay.SceneryLitAtEveryDraw)
                        RenderSettings.ambientLight = views % 2 == 0 ? levelAmbient : Color.FromBytes(170, 120, 90);
                    DrawOldWay(true);
                    // Two frames: the map on the HUD shows the picture its camera finished a frame before.
                    host.Step(2);
                    var before = Shot(host);
                    DrawOldWay(false);
                    host.Step(2);
                    var now = Shot(host);
                    views++;
                    var (worst, x, y, count, box) = Differences(before, now, over: old == OldWay.OpaqueBlended ? 0 : 1);
                    Assert.True(count == 0, $"level {level}, view {views} from {eye.transform.position} turned {turn}°: {count} pixels within {box} differ, pixel ({x}, {y}) by {worst} " +
                        $"(pictures: {Keep($"level{level}-view{views}-{old}", before)}, {Keep($"level{level}-view{views}-now", now)})");
                }
            Assert.True(views >= 4, $"only {views} views along level {level}'s course");
        }
        finally
        {
            DrawOldWay(false);
            RenderSettings.ambientLight = ambient;
            AdNetwork.Offline = false;
        }
    }, 640, 360, timeoutMs: 180_000);

    /// <summary>The level loaded with nothing moving, and a camera of the test's above the game's own.</summary>
    private static Camera HeldStill(WindowHost host, int level)
    {
        LoadCareerLevel(host, level);
        // Nothing moves between the two pictures of a view.
        Time.timeScale = Time.PausedScale;
        host.Step();
        Time.timeScale = Time.PausedScale;
        var cam = new GameObject("test camera").AddComponent<Camera>();
        cam.depth = 100;
        return cam;
    }

    /// <summary>The eye 6 m back from a point of the route and 2.5 m up, turned from the way the route runs and looking a little down.</summary>
    private static void Aim(GameObject eye, Vector3 at, Vector3 dir, float turn)
    {
        var look = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
        eye.transform.position = at + new Vector3(0, 2.5f, 0) - dir * 6f;
        eye.transform.LookAt(eye.transform.position + look * 20f + new Vector3(0, -1f, 0));
    }

    /// <summary>Lone pixels a view may lose: far less than any cluster that shows at all covers.</summary>
    private const int Cracks = 3;

    /// <summary>The shown occluder boxes that cover a pixel's tile on their own in the camera's view.</summary>
    private static IEnumerable<string> Over(Camera cam, int width, int height, int x, int y)
    {
        var t = cam.transform;
        float far = DisplaySettings.FarClip(cam.farClipPlane);
        var view = Matrix4x4.CreateLookAt(t.position, t.position + t.forward, t.up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.fieldOfView * MathF.PI / 180f, width / (float)height, cam.nearClipPlane, far);
        foreach (var o in Runtime.Current.ComponentList.OfType<Occluders>().Where(o => o.isActiveAndEnabled))
            foreach (var (min, max) in o.boxes)
            {
                var one = new OcclusionBuffer();
                one.Begin(view, proj, width, height, cam.nearClipPlane, far);
                one.AddOccluder(min + o.transform.position, max + o.transform.position);
                if (one.Covered(x / one.TileSize, y / one.TileSize)) yield return $"{min}-{max}";
            }
    }

    /// <summary>Points along a route every so many metres, with the way it runs there.</summary>
    private static IEnumerable<(Vector3 At, Vector3 Dir)> Along(Vector3[] route, float every)
    {
        float left = 0;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            var a = route[i]; var d = route[i + 1] - a;
            d.Y = 0;
            float len = d.Length();
            if (len < 0.01f) continue;
            d /= len;
            for (; left < len; left += every) yield return (a + d * left, d);
            left -= len;
        }
    }

    /// <summary>The pixels that differ by more than <paramref name="over"/> in a channel: the worst, how many and where.</summary>
    private static (int worst, int x, int y, int count, string box) Differences(Pixels a, Pixels b, int over)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int worst = 0, wx = 0, wy = 0, count = 0, x0 = a.Width, y0 = a.Height, x1 = -1, y1 = -1;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            if (d <= over) continue;
            int x = i / 4 % a.Width, y = i / 4 / a.Width;
            count++;
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            if (d > worst) (worst, wx, wy) = (d, x, y);
        }
        return (worst, wx, wy, count, $"({x0}, {y0})-({x1}, {y1})");
    }

    private static string Keep(string name, Pixels p)
    {
        string path = Path.Combine(Path.GetTempPath(), $"velmo-culling-{name}.png");
        Velmo.Platform.Imaging.Png.Write(path, p.Width, p.Height, p.Rgba);
        return path;
    }
}

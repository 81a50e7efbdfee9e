// The overhead map in a real window: its corner of the screen shows the ground seen from above
// with the vehicle's mark in the middle and what lies ahead of the vehicle at the top.
using System.Numerics;
using Velmo.Game.World;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Window;

public class MinimapWindowTests : WindowTest
{
    private static readonly Color Ground = Color.FromBytes(70, 160, 70);
    private static readonly Color Landmark = Color.FromBytes(250, 220, 30);
    private static readonly Color Mark = Color.FromBytes(255, 70, 40);

    private static void Street() => Street(staticBlock: false);

    private static void Street(bool staticBlock)
    {
        RenderSettings.fog = false;
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        // The player's view: low, looking along the street, sky across the top of the screen.
        cam.transform.position = new Vector3(0, 2, 8);
        cam.transform.LookAt(new Vector3(0, 4, -40));
        var ground = new GameObject("ground") { isStatic = true };
        var g = ground.AddComponent<MeshRenderer>();
        g.mesh = MeshBuilder.Plane(300, 300);
        g.sharedMaterial = new Material(Ground, ShaderKind.Unlit);
        // A bright block 22 m ahead of the vehicle, which faces -Z.
        var block = new GameObject("block") { isStatic = staticBlock };
        block.transform.position = new Vector3(0, 1, -22);
        var b = block.AddComponent<MeshRenderer>();
        b.mesh = MeshBuilder.Box(new Vector3(8, 2, 8));
        b.sharedMaterial = new Material(Landmark, ShaderKind.Unlit);
        new GameObject("car") { tag = "Player" };
        GameplayLife.MiniMap();
    }

    [WindowFact]
    public Task Map_corner_shows_the_ground_from_above_the_vehicle_mark_and_turns_with_the_vehicle() => WithWindow(host =>
    {
        LoadScene(host, Street);
        host.Step(3);
        var shot = Shot(host);
        // The map's rectangle: 3 % to 21 % across, 5 % to 33 % down.
        float left = 0.03f * shot.Width, top = 0.05f * shot.Height, width = 0.18f * shot.Width, height = 0.28f * shot.Height;
        int cx = (int)(left + width / 2), cy = (int)(top + height / 2);
        Assert.True(Pixels.Distance(shot.Around(cx, cy, 1), Mark) < 0.15f, $"the vehicle's mark in the middle: {shot.Around(cx, cy, 1)}");
        var beside = shot.Around((int)(left + width * 0.12f), (int)(top + height * 0.8f));
        Assert.True(Pixels.Distance(beside, Ground) < 0.1f, $"ground seen from above in the map: {beside}");
        // Right of the map, at the same height, the player's own view shows sky.
        var sky = shot.Around((int)(left + width * 1.6f), (int)(top + height * 0.8f));
        Assert.True(sky.b > sky.g && Pixels.Distance(sky, Ground) > 0.3f, $"the screen beside the map: {sky}");
        // Ahead of the vehicle is up on the map: 22 m ahead of a map 84 m tall is a quarter up from the middle.
        int aheadY = (int)(cy - height * 22f / 84f);
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Landmark) < 0.1f, $"the block ahead at the top: {shot.Around(cx, aheadY)}");

        // The vehicle turns right a quarter: the block, still at -Z, is now on its left.
        host.Runtime.FindAny("car")!.transform.eulerAngles = new Vector3(0, 90, 0);
        host.Step(3);
        shot = Shot(host);
        float across = width * 22f / (84f * width / height);
        var leftOfMark = shot.Around((int)(cx - across), cy);
        Assert.True(Pixels.Distance(leftOfMark, Landmark) < 0.1f, $"the block left of the mark after the turn: {leftOfMark}");
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Ground) < 0.1f, $"nothing ahead after the turn: {shot.Around(cx, aheadY)}");
    });

    [WindowFact]
    public Task The_map_on_the_screen_is_the_picture_finished_a_frame_ago_never_the_one_being_drawn() => WithWindow(host =>
    {
        // Read in the frame it is drawn, the picture would make software GL finish that frame first.
        LoadScene(host, Street);
        host.Step(3);
        var rt = host.Runtime.FindComponents<GUIManager>().Single().MiniMapTexture!;
        var block = host.Runtime.FindAny("block")!;
        float left = 0.03f * 640, top = 0.05f * 360, width = 0.18f * 640, height = 0.28f * 360;
        int cx = (int)(left + width / 2), aheadY = (int)(top + height / 2 - height * 22f / 84f);
        // The same place in the camera's own picture, 320x280.
        int picY = (int)(140 - 280 * 22f / 84f);
        Color Drawn() { var p = RenderService.ReadPixels(rt)!.Value; return new Pixels(p.width, p.height, p.rgba).Around(160, picY); }

        // A screenshot is a frame of its own: the camera draws the block gone, the screen still shows it.
        block.transform.position = new Vector3(500, 1, 0);
        var shot = Shot(host);
        Assert.True(Pixels.Distance(Drawn(), Ground) < 0.1f, $"the camera drew the block gone in this frame: {Drawn()}");
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Landmark) < 0.1f, $"the screen shows the frame before, with the block: {shot.Around(cx, aheadY)}");
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Ground) < 0.1f, $"a frame later the block is gone from the screen: {shot.Around(cx, aheadY)}");

        // Held in place, the picture is the same whichever texture shows it.
        var finished = Shot(host);
        host.Renderer.ShowFinishedPictures = false;
        try
        {
            Assert.True(finished.MeanDifference(Shot(host)) < 0.5, "the picture finished a frame ago differs from the one just drawn");
            // Read in the frame it is drawn, it shows at once.
            block.transform.position = new Vector3(0, 1, -22);
            shot = Shot(host);
            Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Landmark) < 0.1f, $"read in the frame it is drawn, the block is back at once: {shot.Around(cx, aheadY)}");
        }
        finally { host.Renderer.ShowFinishedPictures = true; }
    });

    [WindowFact]
    public Task The_static_city_on_the_map_follows_what_is_hidden_and_a_moving_thing_moves_over_it() => WithWindow(host =>
    {
        // The static block is drawn on the map from a picture of the city taken once; a car is not.
        LoadScene(host, () =>
        {
            Street(staticBlock: true);
            var car = new GameObject("traffic car");
            car.transform.position = new Vector3(0, 1, 20);
            var r = car.AddComponent<MeshRenderer>();
            r.mesh = MeshBuilder.Box(new Vector3(6, 2, 6));
            r.sharedMaterial = new Material(Mark, ShaderKind.Unlit);
        });
        host.Step(3);
        var shot = Shot(host);
        float left = 0.03f * shot.Width, top = 0.05f * shot.Height, width = 0.18f * shot.Width, height = 0.28f * shot.Height;
        int cx = (int)(left + width / 2), cy = (int)(top + height / 2);
        int aheadY = (int)(cy - height * 22f / 84f), behindY = (int)(cy + height * 20f / 84f);
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Landmark) < 0.1f, $"the static block ahead: {shot.Around(cx, aheadY)}");
        Assert.True(Pixels.Distance(shot.Around(cx, behindY), Mark) < 0.15f, $"the car behind: {shot.Around(cx, behindY)}");

        // The car drives ahead onto the block's place; the block is taken away.
        host.Runtime.FindAny("traffic car")!.transform.position = new Vector3(0, 3, -22);
        host.Step(2);
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Mark) < 0.15f, $"the car over the block: {shot.Around(cx, aheadY)}");
        Assert.True(Pixels.Distance(shot.Around(cx, behindY), Ground) < 0.1f, $"no car left behind: {shot.Around(cx, behindY)}");
        host.Runtime.FindAny("traffic car")!.SetActive(false);
        host.Runtime.FindAny("block")!.SetActive(false);
        host.Step(2);
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Ground) < 0.1f, $"the hidden block is gone from the map: {shot.Around(cx, aheadY)}");
    });

    [WindowFact]
    public Task Water_on_the_map_lies_over_its_clear_colour_and_see_through_things_on_the_screen_still_blend() => WithWindow(host =>
    {
        // The sea is see-through and wider than the map shows, so it is in the map's picture; each
        // frame that picture is laid over the map's clear colour once more.
        var sea = new Color(0.1f, 0.3f, 0.8f, 0.5f);
        var ambient = RenderSettings.ambientLight;
        try
        {
            LoadScene(host, () =>
            {
                RenderSettings.fog = false;
                // Lit by white ambient light alone, the sea is its own colour.
                RenderSettings.ambientLight = Color.white;
                new GameObject("sun").AddComponent<Light>().intensity = 0f;
                Camera(new Vector3(0, 2, 8), new Vector3(0, 0, -4));
                // Something merged, so that the map pictures the city.
                var post = new GameObject("post") { isStatic = true };
                post.transform.position = new Vector3(30, 1, 30);
                var p = post.AddComponent<MeshRenderer>();
                p.mesh = MeshBuilder.Box(new Vector3(1, 2, 1));
                p.sharedMaterial = new Material(Landmark, ShaderKind.Unlit);
                var water = new GameObject("sea");
                var w = water.AddComponent<MeshRenderer>();
                w.mesh = MeshBuilder.Plane(600, 600);
                w.sharedMaterial = new Material(sea, ShaderKind.Transparent);
                new GameObject("car") { tag = "Player" };
                GameplayLife.MiniMap();
            });
            host.Step(3);
            var rt = host.Runtime.FindComponents<GUIManager>().Single().MiniMapTexture!;
            var mapCam = host.Runtime.FindAny("miniMapCamera")!.GetComponent<Camera>()!;
            var clear = mapCam.backgroundColor;
            var shot = Shot(host);
            var drawn = RenderService.ReadPixels(rt)!.Value;
            var onMap = new Pixels(drawn.width, drawn.height, drawn.rgba).Around(60, 60);
            // Alpha blending, colour and alpha alike: once into the picture, once more over the clear colour.
            Color Over(Color top, Color under) => new(
                top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a),
                top.b * top.a + under.b * (1 - top.a), top.a * top.a + under.a * (1 - top.a));
            var expected = Over(Over(sea, clear), clear);
            Assert.True(Pixels.Distance(onMap, expected) < 0.02f, $"the sea on the map: {onMap}, expected {expected}");
            // The bottom of the screen looks down at the sea over the sky's horizon colour.
            var below = shot.Around(shot.Width / 2, shot.Height - 6);
            var blended = Over(sea, RenderSettings.skyHorizon);
            Assert.True(Pixels.Distance(below, blended) < 0.03f, $"the sea on the screen: {below}, expected {blended}");
        }
        finally { RenderSettings.ambientLight = ambient; }
    });

    [WindowFact]
    public void In_the_game_the_upper_left_corner_shows_the_map_with_the_vehicle_mark_in_its_middle()
    {
        string shot = Path.Combine(TempDir, "map.png");
        string dll = Path.Combine(AppContext.BaseDirectory, "VelmoDrive.dll");
        var (code, output) = Run("dotnet", dll, "--scene", "velmoGamePlay", "--mode", "career", "--level", "3", "--vehicle", "0",
            "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(TempDir, "data"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var (w, h, rgba) = Velmo.Platform.Imaging.Png.Read(shot);
        var pixels = new Pixels(w, h, rgba);
        float left = 0.03f * w, top = 0.05f * h, width = 0.18f * w, height = 0.28f * h;
        var middle = pixels.Around((int)(left + width / 2), (int)(top + height / 2), 1);
        Assert.True(Pixels.Distance(middle, Mark) < 0.15f, $"the vehicle's mark in the middle of the map: {middle}");
        // The map is a picture of the streets: many colours inside its rectangle, and its edge is sharp.
        var colours = new HashSet<int>();
        for (int y = (int)top + 2; y < top + height - 2; y += 3)
            for (int x = (int)left + 2; x < left + width - 2; x += 3)
            {
                var c = pixels[x, y];
                colours.Add((int)(c.r * 15) << 8 | (int)(c.g * 15) << 4 | (int)(c.b * 15));
            }
        Assert.True(colours.Count > 12, $"only {colours.Count} colours inside the map");
        int edgeChanges = 0;
        for (int y = (int)top + 4; y < top + height - 4; y += 4)
            if (Pixels.Distance(pixels.Around((int)left + 3, y, 1), pixels.Around((int)left - 4, y, 1)) > 0.08f) edgeChanges++;
        Assert.True(edgeChanges > (int)(height / 4) / 2, $"the map's left edge stands out on only {edgeChanges} rows");
    }
}

// The renderer in a real window: sky, sun, fog, merged scenery, render textures, texture offset,
// see-through materials and the release of GPU copies, judged by the pixels drawn.
using System.Numerics;
using System.Runtime.InteropServices;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.Window;

/// <summary>
/// Draws scenes built to answer one question at a time and reads the answer from screenshot pixels,
/// or from the renderer's counters where a picture cannot tell. A test sets the static
/// RenderSettings it depends on, builds its scene inside LoadScene, changes something and takes a
/// Shot. While the game runs a Shot draws a fresh frame, so a change needs no Step before it. Many
/// sampled spots are pixel offsets from the picture's middle that fit one camera place, object size
/// and window size, so these must be changed together.
/// </summary>
public class RenderWindowTests : WindowTest
{
    [WindowFact]
    public Task Sky_runs_from_top_colour_to_horizon_and_the_sun_lights_upward_faces_most() => WithWindow(host =>
    {
        // Without fog the light alone decides how bright the faces come out.
        RenderSettings.fog = false;
        LoadScene(host, () =>
        {
            // Looking level, so the horizon is the middle row.
            Camera(new Vector3(0, 3, 12), new Vector3(0, 3, 0));
            Thing("box", MeshBuilder.Box(new Vector3(4, 4, 4)), new Material(Color.gray), new Vector3(0, 0, 0));
        });
        var shot = Shot(host);
        // Column 20 lies far to the left of the box, so both samples are pure sky, one near the
        // top row and one four rows above the horizon.
        var top = shot.Around(20, 2);
        var nearHorizon = shot.Around(20, shot.Height / 2 - 4);
        Assert.True(Pixels.Distance(top, RenderSettings.skyTop) < 0.05f, $"top of the sky {top}");
        Assert.True(Pixels.Distance(nearHorizon, RenderSettings.skyHorizon) < 0.06f, $"sky at the horizon {nearHorizon}");
        Assert.True(nearHorizon.r > top.r + 0.2f, "the sky lightens towards the horizon");
        // Seen from above: the top face takes the sun nearly head-on, the front face (+Z) a glancing 0.28.
        host.Runtime.FindAny("Main Camera")!.transform.position = new Vector3(0, 10, 10);
        host.Runtime.FindAny("Main Camera")!.transform.LookAt(Vector3.Zero);
        shot = Shot(host);
        // From (0, 10, 10) the line through the middle of the view meets the box at (0, 2, 2), the
        // edge between its top and front faces. So 25 pixels above the middle is the top face and
        // 30 below it the front.
        var topFace = shot.Around(shot.Width / 2, shot.Height / 2 - 25);
        var frontFace = shot.Around(shot.Width / 2, shot.Height / 2 + 30);
        Assert.True(topFace.r > frontFace.r + 0.15f, $"top face {topFace} against front face {frontFace}");
        // Grey lit by a warm sun and a cool sky.
        Assert.True(topFace.r > topFace.b, $"the sun is warm: {topFace}");
    });

    [WindowFact]
    public Task Distant_things_fade_into_the_fog_colour() => WithWindow(host =>
    {
        RenderSettings.fog = true;
        RenderSettings.fogStart = 10;
        RenderSettings.fogEnd = 40;
        // Far from the boxes' green, so a faded box cannot pass for an unfaded one.
        RenderSettings.fogColor = Color.FromBytes(200, 120, 220);
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 0), new Vector3(0, 0, -1), CameraClear.SolidColor);
            // Its front stands 5.5 units away, nearer than the fog start of 10, so it must keep
            // its exact green.
            Thing("near", MeshBuilder.Box(new Vector3(2, 2, 1)), new Material(Color.green, ShaderKind.Unlit), new Vector3(-1.5f, 0, -6));
            // Its front is 59.5 units away, past the fog end of 40, where nothing of its own
            // colour may be left. It is 40 units wide so that it still fills the spot sampled
            // beside the near box.
            Thing("far", MeshBuilder.Box(new Vector3(40, 40, 1)), new Material(Color.green, ShaderKind.Unlit), new Vector3(0, 0, -60));
        });
        var shot = Shot(host);
        var near = shot.Around(shot.Width / 2 - 60, shot.Height / 2);
        var far = shot.Around(shot.Width / 2 + 60, shot.Height / 2);
        Assert.True(Pixels.Distance(near, Color.green) < 0.02f, $"inside the fog start: {near}");
        Assert.True(Pixels.Distance(far, RenderSettings.fogColor) < 0.02f, $"beyond the fog end: {far}");
    });

    /// <summary>300 boxes and a ground inside the 200 m region of the map around the origin.</summary>
    private static void City(bool isStatic)
    {
        var centre = new Vector3(0, 0, 0);
        Camera(centre + new Vector3(0, 60, 80), centre);
        var facade = TextureFactory.Facade(Color.FromBytes(200, 170, 140), Color.FromBytes(60, 90, 130), 4, 3, 0.3f, 1);
        // The last two share one texture but differ in tint, scale and offset, so a merge that
        // lost a material's own tiling would change the picture.
        var mats = new[]
        {
            new Material(Color.FromBytes(230, 90, 70)),
            new Material(Color.white) { mainTexture = facade },
            new Material(Color.FromBytes(120, 200, 255)) { mainTexture = facade, mainTextureScale = new Vector2(2, 1), mainTextureOffset = new Vector2(0.25f, 0) },
        };
        var box = MeshBuilder.Box(Vector3.One, 0f);
        // The fixed seed gives both calls of City the same numbers in the same order, so the two
        // cities can be compared. One more number drawn in only one of the cases would move the
        // boxes after it.
        var rng = new System.Random(5);
        // The materials take turns by i % 3. Boxes 0, 7, 14 and so on to 294, 43 in all, then get
        // a plain green one instead, so the facade boxes among them lose their texture.
        for (int i = 0; i < 300; i++)
        {
            var r = Thing("b" + i, box, mats[i % 3], centre + new Vector3(rng.Next(-50, 50), 1, rng.Next(-50, 50)), isStatic);
            // Next leaves out its upper bound, so boxes are 2 to 4 wide and deep and 2 to 7 high.
            // Their centres stay at height 1, so tall ones reach into the ground: a height of 7
            // spans -2.5 to 4.5.
            r.transform.localScale = new Vector3(2 + rng.Next(3), 2 + rng.Next(6), 2 + rng.Next(3));
            // Tinted per object: merging must keep each one's colour.
            if (i % 7 == 0) r.sharedMaterial = new Material(Color.FromBytes(90, 220, 90));
        }
        Thing("ground", MeshBuilder.Plane(200, 200, 4, 4, 10), new Material(Color.white) { mainTexture = TextureFactory.Grass(2) }, centre, isStatic);
    }

    [WindowFact]
    public Task Merged_static_scenery_looks_the_same_in_a_handful_of_draw_calls() => WithWindow(host =>
    {
        LoadScene(host, () => City(isStatic: false));
        var dynamic = Shot(host);
        // Read before the next load, because the same counter then serves the merged scene. The
        // city has 301 objects with the ground, so more than 250 calls shows that they were not
        // merged.
        int dynamicCalls = host.Renderer.DrawCalls;
        LoadScene(host, () => City(isStatic: true));
        var merged = Shot(host);
        int mergedCalls = host.Renderer.DrawCalls;
        Assert.True(dynamicCalls > 250, $"drawn one by one: {dynamicCalls} calls");
        // One batch a texture: plain, facade (both tilings) and grass; the tints go into the vertices.
        Assert.Equal(3, host.Renderer.StaticBatches);
        Assert.Equal(3, mergedCalls);
        // A mean lets scattered pixels differ a little, but a tint or tiling lost on many boxes
        // would raise it.
        double diff = merged.MeanDifference(dynamic);
        Assert.True(diff < 1.0, $"merging changed the picture by {diff:F2} a channel");
    });

    /// <summary>
    /// Takes one merged box through hiding, disabling, recolouring and moving, and checks a new
    /// picture after each change. The steps build on each other: the box that is moved at the end
    /// is the red one, shown and enabled again.
    /// </summary>
    [WindowFact]
    public Task A_merged_object_that_is_hidden_moved_or_recoloured_shows_it() => WithWindow(host =>
    {
        RenderSettings.fog = false;
        MeshRenderer? target = null;
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 10), Vector3.Zero, CameraClear.SolidColor);
            Thing("left", MeshBuilder.Box(new Vector3(2, 2, 2)), new Material(Color.blue, ShaderKind.Unlit), new Vector3(-3, 0, 0), isStatic: true);
            target = Thing("middle", MeshBuilder.Box(new Vector3(2, 2, 2)), new Material(Color.blue, ShaderKind.Unlit), Vector3.Zero, isStatic: true);
            // Made under a hidden parent, as the levels not being played are.
            var level = new GameObject("hidden level");
            // Hidden before the right box comes under it, so that box must stay out of the
            // pictures until the level is shown.
            level.SetActive(false);
            Thing("right", MeshBuilder.Box(new Vector3(2, 2, 2)), new Material(Color.blue, ShaderKind.Unlit), new Vector3(3, 0, 0), isStatic: true)
                .transform.SetParent(level.transform);
        });
        var cam = host.Runtime.FindAny("Main Camera")!.GetComponent<Camera>()!;
        cam.backgroundColor = Color.black;
        // Takes a new picture at each call, so a change made just before the call is in the frame
        // it judges.
        Color Middle() { var s = Shot(host); return s.Around(s.Width / 2, s.Height / 2); }
        Assert.True(Pixels.Distance(Middle(), Color.blue) < 0.02f);
        // The boxes have a Material each, but with the same colour and shader and no texture, so a
        // single batch must serve them.
        Assert.Equal(1, host.Renderer.StaticBatches);

        target!.gameObject.SetActive(false);
        Assert.True(Pixels.Distance(Middle(), Color.black) < 0.02f, "a hidden merged object is not drawn");
        target.gameObject.SetActive(true);
        Assert.True(Pixels.Distance(Middle(), Color.blue) < 0.02f, "shown again");
        target.enabled = false;
        Assert.True(Pixels.Distance(Middle(), Color.black) < 0.02f, "a disabled renderer is not drawn");
        target.enabled = true;
        Assert.True(Pixels.Distance(Middle(), Color.blue) < 0.02f, "enabled again");

        target.material.color = Color.red;
        Assert.True(Pixels.Distance(Middle(), Color.red) < 0.02f, "its own material's colour shows");
        // The box must leave its old place, where it was drawn as part of the batch, and not
        // merely appear at the new one.
        target.transform.position = new Vector3(0, 10, 0);
        Assert.True(Pixels.Distance(Middle(), Color.black) < 0.02f, "moved away");
        var shot = Shot(host);
        // The outer boxes stand 3 units to either side, which is about 104 pixels from the middle
        // at this distance.
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 - 104, shot.Height / 2), Color.blue) < 0.02f, "its neighbour stays merged and drawn");
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 + 104, shot.Height / 2), Color.black) < 0.02f, "nothing of the hidden level");
        // FindAny has to return inactive objects too, or the level could not be reached here.
        // Showing the parent must bring in a box that was hidden when the scene was first drawn.
        host.Runtime.FindAny("hidden level")!.SetActive(true);
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 + 104, shot.Height / 2), Color.blue) < 0.02f, "the level once shown");
    });

    [WindowFact]
    public Task A_second_camera_draws_into_its_render_texture() => WithWindow(host =>
    {
        // Made outside the scene's builder because its pixels and size are read after the load.
        var rt = new RenderTexture(128, 96);
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 5, 30), new Vector3(0, 5, 0));
            var mapGo = new GameObject("mapCamera");
            // Looks straight down from 20 units up, 100 units to the side of where the main camera
            // looks, with the marker under its middle.
            mapGo.transform.position = new Vector3(100, 20, 0);
            mapGo.transform.eulerAngles = new Vector3(90, 0, 0);
            var map = mapGo.AddComponent<Camera>();
            map.orthographic = true;
            // Half the height of the view: 20 units over 96 rows make 4.8 pixels a unit, so the 4
            // by 4 marker covers about 19 pixels each way around (64, 48).
            map.orthographicSize = 10;
            map.clearFlags = CameraClear.SolidColor;
            map.backgroundColor = Color.green;
            map.targetTexture = rt;
            Thing("marker", MeshBuilder.Box(new Vector3(4, 1, 4)), new Material(Color.red, ShaderKind.Unlit), new Vector3(100, 0, 0));
        });
        host.Step(2);
        var pixels = RenderService.ReadPixels(rt);
        Assert.NotNull(pixels);
        var (w, h, rgba) = pixels.Value;
        var img = new Pixels(w, h, rgba);
        Assert.Equal((128, 96), (w, h));
        Assert.True(Pixels.Distance(img.Around(64, 48), Color.red) < 0.02f, $"the marker under the map camera: {img.Around(64, 48)}");
        Assert.True(Pixels.Distance(img.Around(4, 4), Color.green) < 0.02f, "the map's own clear colour");
        // North (-Z) is up on the map: a marker north of centre shows in the upper half.
        host.Runtime.FindAny("marker")!.transform.position = new Vector3(100, 0, -6);
        host.Step();
        img = new Pixels(128, 96, RenderService.ReadPixels(rt)!.Value.rgba);
        // Six units at 4.8 pixels each are 28.8, so the marker's middle now lies 29 rows above row
        // 48.
        Assert.True(Pixels.Distance(img.Around(64, 48 - 29), Color.red) < 0.02f, "north is at the top of the map");
        Assert.Equal((128, 96), RenderService.NativeTextureSize(rt));
        // The screen camera sees sky where the map camera saw green.
        var shot = Shot(host);
        Assert.True(shot.Around(10, 10).b > shot.Around(10, 10).g, "the main camera draws the sky");
    });

    [WindowFact]
    public Task Texture_offset_scrolls_the_main_texture() => WithWindow(host =>
    {
        MeshRenderer? quad = null;
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 5), Vector3.Zero, CameraClear.SolidColor);
            // Left half red, right half blue.
            var tex = TextureFactory.Stripes(64, Color.red, Color.blue, stripes: 1);
            // Keeps the edge between the halves hard; smooth filtering would mix red and blue
            // around the middle, near where the samples are taken.
            tex.pointFilter = true;
            quad = Thing("screen", MeshBuilder.Quad(40, 40), new Material(Color.white, ShaderKind.Unlit) { mainTexture = tex }, Vector3.Zero);
        });
        var shot = Shot(host);
        int y = shot.Height / 2;
        // The quad spans far beyond the view: its texture's middle is the screen's middle.
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 - 40, y), Color.red) < 0.02f);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 + 40, y), Color.blue) < 0.02f);
        // Across the quad the texture coordinate runs from 0 to 1. Just left of the middle 0.49
        // becomes 0.99, in the blue half; just right of it 0.51 becomes 1.01, which wraps round to
        // 0.01 in the red half.
        quad!.material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 - 40, y), Color.blue) < 0.02f, "half a texture along, the colours swap");
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 + 40, y), Color.red) < 0.02f);
    });

    [WindowFact]
    public Task See_through_materials_blend_over_what_stands_behind_them() => WithWindow(host =>
    {
        RenderSettings.fog = false;
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 10), Vector3.Zero, CameraClear.SolidColor);
            // Made before the wall behind it, so only the draw order can get this right.
            Thing("glass", MeshBuilder.Quad(3, 3), new Material(new Color(0, 0, 1, 0.5f), ShaderKind.Unlit), new Vector3(0, 0, 2));
            Thing("wall", MeshBuilder.Quad(6, 6), new Material(Color.red, ShaderKind.Unlit), Vector3.Zero);
        });
        // Switched on a material already in the loaded scene, so the renderer must order its draws
        // by the shader the material has now and not by the one it was made with.
        host.Runtime.FindAny("glass")!.GetComponent<MeshRenderer>()!.sharedMaterial.shader = ShaderKind.Transparent;
        var shot = Shot(host);
        // An alpha of 0.5 leaves half of the wall's red, 1 x 0.5 = 0.5, hence the range from 0.4
        // to 0.6 below. The blue also depends on the light, so it has only a lower bound.
        var mixed = shot.Around(shot.Width / 2, shot.Height / 2);
        // 75 pixels to the side is past the edge of the 3-unit glass but still on the 6-unit wall,
        // so this is the wall alone.
        var wall = shot.Around(shot.Width / 2 + 75, shot.Height / 2);
        Assert.True(Pixels.Distance(wall, Color.red) < 0.02f, $"wall {wall}");
        // Transparent materials are lit: blue at half strength over red.
        Assert.True(mixed.r is > 0.4f and < 0.6f && mixed.b > 0.15f, $"blend {mixed}");
    });

    [WindowFact]
    public Task On_software_GL_textures_take_their_nearest_mipmap_also_after_their_pixels_change() => WithWindow(host =>
    {
        // Left alone, the renderer must choose by the driver it runs on. The loop then forces both
        // values, so both filters are tested whatever the driver, and the chosen value is put back
        // at the end.
        Assert.Equal(WindowHost.GlInfo.IsSoftware(host.GlRenderer), host.Renderer.NearestMipmaps);
        bool was = host.Renderer.NearestMipmaps;
        try
        {
            foreach (bool nearest in new[] { true, false })
            {
                host.Renderer.NearestMipmaps = nearest;
                // A new texture in each pass, made after the switch is set, so its first GPU copy
                // is made under the value being tested.
                var texture = TextureFactory.Checker(16, Color.black, Color.white);
                int expected = nearest ? GlLinearMipmapNearest : GlLinearMipmapLinear;
                Assert.Equal(expected, MinFilter(texture));
                // Changed pixels make their mipmaps anew.
                texture.SetPixel(0, 0, Color.red);
                texture.Apply();
                // MinFilter brings the GPU copy up to date before it reads, so this sees the
                // filter as it is after the changed pixels have gone up.
                Assert.Equal(expected, MinFilter(texture));
            }
        }
        finally { host.Renderer.NearestMipmaps = was; }
    });

    /// <summary>
    /// Numbers fixed by OpenGL. Both filters smooth within a mipmap; GlLinearMipmapNearest takes
    /// the single nearest mipmap, while GlLinearMipmapLinear blends the two nearest.
    /// </summary>
    private const int GlTexture2D = 0x0DE1, GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701, GlLinearMipmapLinear = 0x2703;
    /// <summary>
    /// The parameters must match those of the GL functions the pointers lead to, as nothing checks
    /// them at the call. The out parameter receives the one integer this query writes.
    /// </summary>
    private delegate void BindTexture(int target, uint texture);
    private delegate void GetTexParameteriv(int target, int name, out int value);

    /// <summary>The GL's minifying filter of the texture's GPU copy, uploaded or updated first.</summary>
    private static int MinFilter(Texture2D texture)
    {
        // Without a GPU copy the query has no subject, and binding 0 would read the default
        // texture's filter instead, so a null id stops the test.
        uint id = RenderService.NativeTextureId(texture) ?? throw new InvalidOperationException("no GPU copy");
        var bind = Marshal.GetDelegateForFunctionPointer<BindTexture>(GlCounters.Proc("glBindTexture"));
        var get = Marshal.GetDelegateForFunctionPointer<GetTexParameteriv>(GlCounters.Proc("glGetTexParameteriv"));
        // The query answers for whichever texture is bound to the target, so the bind must come
        // first. Binding 0 afterwards keeps the test's texture from staying bound.
        bind(GlTexture2D, id);
        get(GlTexture2D, GlTextureMinFilter, out int filter);
        bind(GlTexture2D, 0);
        return filter;
    }

    [WindowFact]
    public Task Gpu_copies_go_with_their_renderers_and_with_the_scene() => WithWindow(host =>
    {
        var rt = new RenderTexture(64, 64);
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 20), Vector3.Zero);
            var side = new GameObject("side").AddComponent<Camera>();
            side.targetTexture = rt;
            // Each object gets a mesh and a texture of its own, so the live counts equal the
            // number of objects, five at first and four once t0 is gone.
            for (int i = 0; i < 5; i++)
                Thing("t" + i, MeshBuilder.Box(Vector3.One), new Material(Color.white) { mainTexture = TextureFactory.Checker(16, Color.black, Color.white) }, new Vector3(i * 2 - 4, 0, 0));
        });
        host.Step();
        Assert.Equal((5, 5, 1), (host.Renderer.LiveMeshes, host.Renderer.LiveTextures, host.Renderer.LiveRenderTargets));
        // Only the object is destroyed. Its mesh and texture must go because nothing draws them
        // any more, and the Step lets the renderer find that out.
        GameObject.Destroy(host.Runtime.FindAny("t0"));
        host.Step();
        Assert.Equal((4, 4), (host.Renderer.LiveMeshes, host.Renderer.LiveTextures));
        // A load drops everything before the new scene draws.
        LoadScene(host, () => Camera(Vector3.One, Vector3.Zero));
        // Checked before any Step, so the load itself must have released the copies, the render
        // target's too, although the test still holds rt.
        Assert.Equal((0, 0, 0), (host.Renderer.LiveMeshes, host.Renderer.LiveTextures, host.Renderer.LiveRenderTargets));
        host.Step();
        // Drawing a scene with only a camera, sky included, adds nothing to the mesh count.
        Assert.Equal(0, host.Renderer.LiveMeshes);
    });

    [WindowFact]
    public Task Screen_follows_the_window_and_screenshots_have_its_size() => WithWindow(host =>
    {
        LoadScene(host, () => Camera(new Vector3(0, 2, 10), Vector3.Zero));
        host.Step();
        // The size given to WithWindow below must come out in Screen and in the picture alike; a
        // fixed size in either would fail here.
        Assert.Equal((800, 450), (Screen.width, Screen.height));
        var shot = Shot(host);
        Assert.Equal((800, 450), (shot.Width, shot.Height));
    }, width: 800, height: 450);

    [WindowFact]
    public Task Once_the_game_quits_a_screenshot_is_the_last_frame_drawn() => WithWindow(host =>
    {
        // What --screenshot does after Ctrl+C or a quit: no frame is drawn any more.
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 5), Vector3.Zero, CameraClear.SolidColor);
            Thing("sign", MeshBuilder.Quad(2, 2), new Material(Color.red, ShaderKind.Unlit), Vector3.Zero);
        });
        // Set before the steps that draw the frame to be kept, since no later frame could show it.
        host.Runtime.FindAny("Main Camera")!.GetComponent<Camera>()!.backgroundColor = Color.black;
        host.Step(3);
        Application.Quit();
        host.Step();
        Assert.False(host.IsRunning);
        // With no frame left to draw, the picture must be the red sign on black from the steps
        // before the quit.
        var shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2, shot.Height / 2), Color.red) < 0.02f);
        Assert.True(Pixels.Distance(shot.Around(5, 5), Color.black) < 0.02f);
    });

    [WindowFact]
    public Task Changed_pixels_and_vertices_show_once_marked() => WithWindow(host =>
    {
        var tex = TextureFactory.Solid(Color.red);
        var mesh = MeshBuilder.Quad(2, 2);
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 0, 5), Vector3.Zero, CameraClear.SolidColor);
            Thing("sign", mesh, new Material(Color.white, ShaderKind.Unlit) { mainTexture = tex }, Vector3.Zero);
        });
        host.Runtime.FindAny("Main Camera")!.GetComponent<Camera>()!.backgroundColor = Color.black;
        var shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2, shot.Height / 2), Color.red) < 0.02f);
        // The count after the first upload, against which both kinds of change are measured:
        // MarkChanged must add one and MarkMoved none.
        int uploads = host.Renderer.MeshUploads;

        tex.Fill(Color.green);
        tex.Apply();
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2, shot.Height / 2), Color.green) < 0.02f, "new pixels after Apply");

        // Moved 1.5 to the right in place: the quad's left edge now lies right of the centre.
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i] += new System.Numerics.Vector3(1.5f, 0, 0);
        // The quad now runs from x 0.5 to 2.5 instead of -1 to 1, so 20 pixels left of the middle
        // is empty and 100 pixels right of it is covered.
        mesh.MarkChanged();
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 - 20, shot.Height / 2), Color.black) < 0.02f, "the old place is empty");
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 + 100, shot.Height / 2), Color.green) < 0.02f, "the new place is drawn");
        Assert.Equal(uploads + 1, host.Renderer.MeshUploads);
        // The new upload must take the place of the old copy; a count of two would mean that the
        // old one was left behind.
        Assert.Equal(1, host.Renderer.LiveMeshes);

        // Moved back as a pose: its buffers are refilled in place, nothing is uploaded anew.
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i] -= new System.Numerics.Vector3(1.5f, 0, 0);
        mesh.MarkMoved();
        shot = Shot(host);
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 - 20, shot.Height / 2), Color.green) < 0.02f, "the pose is drawn");
        Assert.True(Pixels.Distance(shot.Around(shot.Width / 2 + 100, shot.Height / 2), Color.black) < 0.02f, "the last pose is gone");
        Assert.Equal(uploads + 1, host.Renderer.MeshUploads);
    });

    [WindowFact]
    public Task What_the_camera_cannot_see_is_not_drawn() => WithWindow(host =>
    {
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 2, 0), new Vector3(0, 2, -10));
            var box = MeshBuilder.Box(Vector3.One);
            var mat = new Material(Color.white);
            // Whole-number division makes five rows of ten: x from -5 to 4, z from -20 to -32 in
            // steps of 3.
            for (int i = 0; i < 50; i++) Thing("ahead" + i, box, mat, new Vector3(i % 10 - 5, 1, -20 - i / 10 * 3));
            // Ten rows of twenty behind the camera, z from 20 to 47. The box after them lies
            // straight ahead, so only its distance can keep it out.
            for (int i = 0; i < 200; i++) Thing("behind" + i, box, mat, new Vector3(i % 20 - 10, 1, 20 + i / 20 * 3));
            Thing("beyond far plane", box, mat, new Vector3(0, 2, -2000));
        });
        host.Step();
        // The boxes share a mesh and are drawn in one instanced call, of the visible ones only.
        Assert.Equal(1, host.Renderer.DrawCalls);
        // Fifty boxes of 12 triangles are 600; a single box drawn from behind or from beyond the
        // far plane would make it 612.
        Assert.Equal(50 * 12, host.Renderer.TrianglesDrawn);
        host.Renderer.Instancing = false;
        host.Step();
        // Without instancing each visible box costs a call, while the triangles stay at 600,
        // because an instanced call counts those of all its boxes.
        Assert.Equal(50, host.Renderer.DrawCalls);
        Assert.Equal(50 * 12, host.Renderer.TrianglesDrawn);
    });

    [WindowFact]
    public Task Click_by_name_presses_the_button_through_the_window_pointer() => WithWindow(host =>
    {
        var clicked = new List<string>();
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 2, 10), Vector3.Zero);
            var canvas = Ui.Canvas("HudCanvas");
            // The offset is from the corner of a 1280 by 720 layout: 1280 - 150 = 1130 and 720 -
            // 80 = 640. The window is three quarters of that size, so a tap at (1030, 595) left
            // unscaled would fall outside it.
            Ui.Button(canvas.transform, "goButton", "go", clicked.Add, "GO", Ui.BottomRight, new System.Numerics.Vector2(-150, -80), new System.Numerics.Vector2(200, 90));
        });
        host.Step(2);
        host.Click("go");
        Assert.Equal(new[] { "go" }, clicked);
        // Pinned by its bottom-right corner at (1130, 640): its middle is 100 left and 45 up.
        host.TapReference(new System.Numerics.Vector2(1030, 595));
        Assert.Equal(new[] { "go", "go" }, clicked);
        // Near the top left, far from the button, so the count must stay at two.
        host.TapReference(new System.Numerics.Vector2(100, 100));
        Assert.Equal(2, clicked.Count);
    }, width: 960, height: 540);

    [WindowFact]
    public Task Step_seconds_runs_real_frames_until_that_much_game_time_passed() => WithWindow(host =>
    {
        LoadScene(host, () => Camera(new Vector3(0, 2, 10), Vector3.Zero));
        // Half a second at this rate is about 30 frames; the upper limit of 40 at the end leaves
        // room for uneven timing.
        host.TargetFrameRate = 60;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        float before = Time.time;
        // A frame adds at most MaximumDeltaTime to the game's time, so half a second takes at
        // least 0.5 divided by it; rounded down, that is the lower limit on frames.
        int frames = Time.frameCount;
        host.StepSeconds(0.5f);
        // Only whole frames are run, so the time may pass 0.5 by part of the last frame but must
        // not fall short of it.
        Assert.InRange(Time.time - before, 0.5f, 0.6f);
        // The first frame may count up to one capped frame time from before the clock started.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.5 - Time.MaximumDeltaTime - 0.02, 5.0);
        // Frames follow the wall clock: at most 60 a second, at least one per capped frame time on a slow machine.
        Assert.InRange(Time.frameCount - frames, (int)(0.5f / Time.MaximumDeltaTime), 40);
    });
}

// The performance overlay (F3) and the frame's figures in a real window.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Window;

/// <summary>
/// Puts one unlit box before a bright backdrop, so that the frame's figures are known exactly and
/// one sampled spot tells whether the dark overlay is drawn. BrightBox builds the scene; the test
/// then reads the profiler, presses F3 twice and looks at the same spot before, between and after.
/// </summary>
public class PerformanceOverlayWindowTests : WindowTest
{
    private static readonly Color Backdrop = Color.FromBytes(250, 250, 250);

    private static void BrightBox()
    {
        var cam = new GameObject("Main Camera");
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = Backdrop;
        cam.transform.position = new Vector3(0, 0, 6);
        var box = new GameObject("box");
        var r = box.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(1, 1, 1));
        r.sharedMaterial = new Material(Color.FromBytes(200, 40, 40), ShaderKind.Unlit);
    }

    [WindowFact]
    public Task F3_toggles_a_panel_at_the_right_edge_and_the_frame_counts_its_draws_and_camera_time() => WithWindow(host =>
    {
        LoadScene(host, BrightBox);
        host.Step(3);
        var profiler = host.Runtime.Services.Profiler!;
        // One box is one draw, and its six faces of two triangles make 12; clearing to a solid
        // colour adds to neither.
        Assert.Equal(1, profiler.LastDraws);
        Assert.Equal(12, profiler.LastTriangles);
        Assert.True(profiler.LastSectionMs(ProfileSection.MainCamera) > 0);
        // Where the overlay goes, clear of the minimap's corner: the white backdrop before F3.
        var before = Shot(host);
        // In the 640 by 360 window this is (580, 120), near the right edge and well away from the
        // box in the middle.
        int px = before.Width - 60, py = before.Height / 4 + 30;
        Assert.True(Pixels.Distance(before.Around(px, py), Backdrop) < 0.05f);

        host.Input.KeyPress(KeyCode.F3);
        host.Step(3);
        Assert.True(host.OverlayShown);
        var shown = Shot(host).Around(px, py);
        Assert.True(shown.r < 0.5f && shown.g < 0.5f && shown.b < 0.5f, $"the overlay's dark panel: {shown}");
        // The middle of the screen keeps the scene.
        Assert.True(Pixels.Distance(Shot(host).Around(320, 180), Color.FromBytes(200, 40, 40)) < 0.1f);

        host.Input.KeyPress(KeyCode.F3);
        host.Step(2);
        Assert.False(host.OverlayShown);
        Assert.True(Pixels.Distance(Shot(host).Around(px, py), Backdrop) < 0.05f);
        Assert.True(Pixels.Distance(Shot(host).Around(60, 60), Backdrop) < 0.05f);
    });
}

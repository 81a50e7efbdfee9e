// Renderers that share a mesh are drawn together, one instanced call per camera: the picture must
// be the one that drawing them one by one gives, and a mesh's far stand-in takes over only beyond
// its distance.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Window;

public sealed class InstancedDrawWindowTests : WindowTest
{
    [WindowFact]
    public Task Renderers_sharing_a_mesh_draw_in_one_call_and_look_as_drawn_one_by_one() => WithWindow(host =>
    {
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 14, 22), Vector3.Zero, CameraClear.SolidColor);
            // Vertex colours, as the traffic's models have, times each renderer's own colour.
            var mesh = MeshBuilder.Box(new Vector3(1.2f, 1.6f, 0.8f));
            mesh.colors = mesh.vertices.Select(v => v.Y > 0 ? Color.white : Color.FromBytes(120, 200, 255)).ToArray();
            var rng = new System.Random(3);
            for (int i = 0; i < 40; i++)
            {
                var paint = new Material(Color.FromBytes((byte)rng.Next(60, 255), (byte)rng.Next(60, 255), (byte)rng.Next(60, 255)));
                var r = Thing("thing", mesh, paint, new Vector3(rng.Next(-12, 12), rng.Next(0, 3), rng.Next(-10, 8)));
                r.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() - 0.5f, 0f);
                r.transform.localScale = new Vector3(0.6f + rng.NextSingle());
            }
        });
        var together = Shot(host);
        int togetherCalls = host.Renderer.DrawCalls;
        host.Renderer.Instancing = false;
        var alone = Shot(host);
        int aloneCalls = host.Renderer.DrawCalls;

        Assert.True(aloneCalls >= 30, $"drawn one by one: {aloneCalls} calls");
        Assert.Equal(1, togetherCalls);
        double diff = together.MeanDifference(alone);
        Assert.True(diff < 0.5, $"instancing changed the picture by {diff:F2} a channel");
        Assert.True(alone.Rgba.Where((_, i) => i % 4 == 0).Distinct().Count() > 20, "the boxes were drawn in their colours");
    });

    [WindowFact]
    public Task A_far_stand_in_is_drawn_only_beyond_its_distance_from_the_camera() => WithWindow(host =>
    {
        var mesh = MeshBuilder.Box(new Vector3(1, 1, 1));
        var far = MeshBuilder.Plane(1, 1);
        StandIns.SetFar(mesh, far, 20f);
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 4, 10), Vector3.Zero, CameraClear.SolidColor);
            for (int i = 0; i < 3; i++) Thing("thing", mesh, new Material(Color.gray), new Vector3(2 * i - 2, 0, 0));
        });
        Shot(host);
        Assert.Equal(3 * mesh.triangles.Length / 3, host.Renderer.TrianglesDrawn);

        var cam = host.Runtime.FindAny("Main Camera")!.transform;
        cam.position = new Vector3(0, 20, 40);
        cam.LookAt(Vector3.Zero);
        Shot(host);
        Assert.Equal(3 * far.triangles.Length / 3, host.Renderer.TrianglesDrawn);
        Assert.Equal(1, host.Renderer.DrawCalls);
    });

    [WindowFact]
    public Task Meshes_painted_alike_draw_in_one_call_in_their_own_colours() => WithWindow(host =>
    {
        // A box whose top half is the palette's first colour and bottom half its second: painted copies of it in
        // several colourings, as the traffic's cars and walkers are.
        var shape = MeshBuilder.Box(new Vector3(1.2f, 1.6f, 0.8f));
        shape.colors = shape.vertices.Select(v => v.Y > 0 ? MeshPaints.Slot(0) : MeshPaints.Slot(1)).ToArray();
        var palettes = new[]
        {
            (Color.FromBytes(220, 40, 40), Color.FromBytes(30, 30, 200)), (Color.FromBytes(40, 200, 60), Color.FromBytes(250, 250, 250)),
            (Color.FromBytes(250, 200, 20), Color.FromBytes(10, 10, 10)), (Color.FromBytes(130, 60, 150), Color.FromBytes(90, 200, 255)),
        };
        var painted = palettes.Select(p =>
        {
            var m = MeshBuilder.Box(new Vector3(1.2f, 1.6f, 0.8f));
            m.colors = m.vertices.Select(v => v.Y > 0 ? p.Item1 : p.Item2).ToArray();
            MeshPaints.Set(m, shape, [p.Item1, p.Item2]);
            return m;
        }).ToArray();
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 10, 20), Vector3.Zero, CameraClear.SolidColor);
            for (int i = 0; i < 24; i++)
            {
                var r = Thing("thing", painted[i % painted.Length], new Material(Color.white), new Vector3(i % 6 * 3 - 7.5f, 0, i / 6 * 3 - 5f));
                r.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, 0f, 0f);
            }
        });
        var together = Shot(host);
        int togetherCalls = host.Renderer.DrawCalls;
        host.Renderer.Instancing = false;
        var alone = Shot(host);

        Assert.Equal(1, togetherCalls);
        double diff = together.MeanDifference(alone);
        Assert.True(diff < 0.5, $"drawing the paints as one changed the picture by {diff:F2} a channel");
        // The boxes cover enough of the picture that a wrong slot or an unpainted shape would show above.
        int covered = Enumerable.Range(0, alone.Width * alone.Height).Count(i => alone.Rgba[i * 4] + alone.Rgba[i * 4 + 1] + alone.Rgba[i * 4 + 2] != together.Rgba[0] + together.Rgba[1] + together.Rgba[2]);
        Assert.True(covered > alone.Width * alone.Height / 30, $"the boxes cover {covered} pixels");
    });

    [WindowFact]
    public Task A_far_walkers_limbs_stand_still_unseen_and_walk_again_as_the_camera_nears() => WithWindow(host =>
    {
        var limb = MeshBuilder.Box(new Vector3(0.3f, 1f, 0.3f));
        StandIns.Set(limb, null, 20f, null);
        var torso = MeshBuilder.Box(new Vector3(1f, 1.2f, 0.6f));
        WalkCycle cycle = null!;
        MeshRenderer[] limbs = null!;
        LoadScene(host, () =>
        {
            Camera(new Vector3(0, 3, 10), new Vector3(0, 1, 0), CameraClear.SolidColor);
            var walker = new GameObject("walker");
            walker.AddComponent<Animator>().SetBool("walk", true);
            var body = Thing("body", torso, new Material(Color.gray), new Vector3(0, 1.5f, 0));
            body.transform.SetParent(walker.transform);
            limbs = new[] { -0.6f, 0.6f, -0.25f, 0.25f }.Select((x, i) =>
            {
                var r = Thing($"limb{i}", limb, new Material(Color.FromBytes(200, 60, 60)), new Vector3(x, i < 2 ? 1.6f : 0.6f, 0));
                r.transform.SetParent(body.transform);
                return r;
            }).ToArray();
            cycle = walker.AddComponent<WalkCycle>();
            (cycle.leftArm, cycle.rightArm, cycle.leftLeg, cycle.rightLeg) = (limbs[0].transform, limbs[1].transform, limbs[2].transform, limbs[3].transform);
            cycle.body = body.transform;
            cycle.stillFrom = 26f;
        });
        var cam = host.Runtime.FindAny("Main Camera")!.transform;
        void View(float distance)
        {
            cam.position = new Vector3(0, 3, distance);
            cam.LookAt(new Vector3(0, 1, 0));
        }
        int torsoTriangles = torso.triangles.Length / 3, limbTriangles = limb.triangles.Length / 3;

        for (int i = 0; i < 3; i++) Shot(host);
        Assert.False(cycle.Still);
        Assert.Equal(torsoTriangles + 4 * limbTriangles, host.Renderer.TrianglesDrawn);

        // The walker hears of the camera's move a frame later, as it would at any speed a car can reach.
        View(60f);
        Shot(host);
        Shot(host);
        Assert.True(cycle.Still);
        Assert.All(limbs, r => Assert.False(r.enabled));
        var pose = limbs.Select(r => r.transform.localRotation).ToArray();
        var still = Shot(host);
        Assert.Equal(pose, limbs.Select(r => r.transform.localRotation).ToArray());
        Assert.Equal(torsoTriangles, host.Renderer.TrianglesDrawn);

        // Walking there, the limbs would have shown as nothing: the picture is the same.
        cycle.stillFrom = float.PositiveInfinity;
        var walking = Shot(host);
        Assert.False(cycle.Still);
        Assert.All(limbs, r => Assert.True(r.enabled));
        Assert.NotEqual(pose, limbs.Select(r => r.transform.localRotation).ToArray());
        Assert.Equal(0.0, walking.MeanDifference(still));

        // Coming back, it walks again before its limbs would show, and not before it is a little nearer than where it stopped.
        // Going still again, as walkers do all through a drive, allocates nothing.
        cycle.stillFrom = 26f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(cycle.Still);
        View(24.5f);
        Shot(host);
        Shot(host);
        Assert.True(cycle.Still);
        View(22f);
        Shot(host);
        Shot(host);
        Assert.False(cycle.Still);
        Assert.All(limbs, r => Assert.True(r.enabled));
        View(10f);
        Shot(host);
        Assert.Equal(torsoTriangles + 4 * limbTriangles, host.Renderer.TrianglesDrawn);
    });
}

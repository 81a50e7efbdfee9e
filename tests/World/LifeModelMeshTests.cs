// The traffic's and passers-by's meshes: box faces nothing can see are left out, and every paint
// of a model is its shape with the right colours in the right slots, so that drawn as one they
// look as each drawn on its own.
using System.Numerics;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.World;

public sealed class LifeModelMeshTests : LifeTest
{
    [Fact]
    public void Box_faces_inside_another_box_are_left_out_and_only_those()
    {
        // On top of a bigger one: the smaller's underside goes, the top it stands on stays (it shows round it).
        var stacked = new PartMesh().Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.red).Box(new Vector3(0, 1.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.blue).Build("stacked");
        Assert.Equal(12 - 1, Faces(stacked));
        // Wholly inside: all six of the inner box's faces.
        var inside = new PartMesh().Box(Vector3.Zero, Vector3.One, Color.red).Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Color.blue).Build("inside");
        Assert.Equal(6, Faces(inside));
        Assert.DoesNotContain(Color.blue, inside.colors);
        // Side by side, tops level: a top on the same plane as its neighbour's faces outward and stays; only the shared wall goes.
        var level = new PartMesh().Box(Vector3.Zero, Vector3.One, Color.red).Box(new Vector3(0.75f, 0, 0), new Vector3(0.5f, 1f, 0.5f), Color.blue).Build("level");
        Assert.Equal(12 - 1, Faces(level));
        // Sticking out of its neighbour's top by a little: only its underside goes.
        var proud = new PartMesh().Box(Vector3.Zero, Vector3.One, Color.red).Box(new Vector3(0, 0.49f, 0), new Vector3(0.5f, 0.1f, 0.5f), Color.blue).Build("proud");
        Assert.Equal(12 - 1, Faces(proud));
        // Every vertex left is used, and the downward faces go only when asked.
        Assert.Equal(stacked.vertices.Length, stacked.triangles.Distinct().Count());
        Assert.Equal(6, Faces(new PartMesh().Box(Vector3.Zero, Vector3.One, Color.red).Build("b")));
        Assert.Equal(5, Faces(new PartMesh().WithoutBottoms().Box(Vector3.Zero, Vector3.One, Color.red).Build("b")));
    }

    [Fact]
    public void Every_car_and_passer_by_is_its_shape_painted_in_its_own_colours()
    {
        LifeModels.BeginScene();
        var loop = Loop(new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(20, 0, 20));
        var clip = new AudioClip("horn", new float[10]);
        var parent = new GameObject("life").transform;
        for (int i = 0; i < 10; i++)
            Followers.TrafficCar(parent, $"car{i}", loop, i * 0.2f, (TrafficKind)(i % 5), i * 3, clip);
        for (int i = 0; i < 24; i++)
            Followers.Pedestrian(parent, $"walker{i}", loop, i * 0.1f, walkMan: i % 3 != 2, look: i * 5 + 1, clip);

        var renderers = parent.gameObject.GetComponentsInChildren<MeshRenderer>();
        // A walker's body and four limbs; a rider's body, limbs and all, and its scooter.
        Assert.Equal(10 + 16 * 5 + 8 * 2, renderers.Count);
        var shapes = new HashSet<Mesh>();
        foreach (var r in renderers)
        {
            var mesh = r.mesh!;
            var paint = MeshPaints.Of(mesh);
            Assert.True(paint != null, $"{mesh.name} is painted");
            shapes.Add(paint!.Shape);
            var shape = paint.Shape;
            Assert.Equal(mesh.vertices, shape.vertices);
            Assert.Equal(mesh.triangles, shape.triangles);
            for (int v = 0; v < mesh.colors.Length; v++)
            {
                var want = shape.colors[v].a == 0f ? Unpack(paint.Packed[(int)MathF.Round(shape.colors[v].r * 255f)]) : shape.colors[v];
                Assert.True(Bytes(want) == Bytes(mesh.colors[v]), $"{mesh.name}, vertex {v}: {mesh.colors[v]} painted as {want}");
            }
        }
        // Five kinds of car; a walker's body, leg and arm; a rider; a scooter.
        Assert.Equal(5 + 3 + 1 + 1, shapes.Count);
    }

    [Fact]
    public void A_rider_drawn_as_one_mesh_is_a_walker_put_on_the_scooter_limb_by_limb()
    {
        LifeModels.BeginScene();
        var walker = LifeModels.Pedestrian(new GameObject("walker"), look: 7);
        LifeModels.Scooter(walker, 7);
        var rider = LifeModels.Pedestrian(new GameObject("rider"), look: 7, rider: true);
        LifeModels.Scooter(rider, 7);

        // The walker's body and posed limbs, each in the body's space, against the rider's one mesh.
        Matrix4x4.Invert(walker.Body.localToWorldMatrix, out var toBody);
        var limbByLimb = walker.Body.gameObject.GetComponentsInChildren<MeshRenderer>()
            .SelectMany(r => r.mesh!.vertices.Select((v, i) => Key(Vector3.Transform(v, r.transform.localToWorldMatrix * toBody), r.mesh.colors[i])))
            .OrderBy(k => k).ToList();
        var riders = rider.Body.gameObject.GetComponentsInChildren<MeshRenderer>();
        var one = Assert.Single(riders).mesh!;
        Assert.Equal(limbByLimb, one.vertices.Select((v, i) => Key(v, one.colors[i])).OrderBy(k => k).ToList());
        Assert.Equal(walker.LeftLeg.localRotation, rider.LeftLeg.localRotation);
    }

    private static string Key(Vector3 v, Color c) => $"{v.X:F4} {v.Y:F4} {v.Z:F4} {Bytes(c)}";

    private static int Faces(Mesh m) => m.triangles.Length / 6;

    private static Color Unpack(float packed)
    {
        int v = (int)packed;
        return Color.FromBytes((byte)(v & 255), (byte)(v >> 8 & 255), (byte)(v >> 16 & 255));
    }

    private static (int, int, int, int) Bytes(Color c) =>
        ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255), (int)MathF.Round(c.a * 255));
}

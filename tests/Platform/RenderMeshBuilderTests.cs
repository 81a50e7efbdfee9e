// The procedural meshes: outward counter-clockwise triangles, their size, UVs and merging.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Platform;

/// <summary>
/// The meshes are judged by geometry alone: cross products give the winding, SignedVolume the size
/// and FaceUv the texture span of one face.
/// </summary>
public class RenderMeshBuilderTests
{
    /// <summary>
    /// Each name here needs a case in Make, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "box-open", "cylinder", "cone", "sphere", "plane", "quad", "ramp", "torus" };

    /// <summary>
    /// The volumes expected further down are worked out from these sizes, for example 2 * 3 * 4 =
    /// 24 for the box, so change both together.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "box-open" => MeshBuilder.Box(new Vector3(2, 3, 4), 0f, bottom: false),
        "cylinder" => MeshBuilder.Cylinder(1.5f, 2f, 24),
        "cone" => MeshBuilder.Cone(1f, 3f, 24),
        "sphere" => MeshBuilder.Sphere(2f, 24, 16),
        "plane" => MeshBuilder.Plane(10, 6, 5, 3),
        "quad" => MeshBuilder.Quad(2, 1),
        "ramp" => MeshBuilder.Ramp(4, 1.5f, 8),
        "torus" => MeshBuilder.Torus(3f, 0.5f, 64, 32),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        var m = Make(shape);
        Assert.NotEmpty(m.triangles);
        Assert.Equal(0, m.triangles.Length % 3);
        // One index looks up position, normal and UV alike, so the three arrays must be equally
        // long.
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        foreach (var n in m.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            // The indices are checked before they are used, so a bad one fails here with its
            // value.
            Assert.All(new[] { a, b, c }, k => Assert.InRange(k, 0, m.vertices.Length - 1));
            // For a counter-clockwise triangle this cross product points at the viewer: (0,0,0),
            // (1,0,0), (0,1,0) gives +Z. Its length is twice the area.
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // A triangle without area has no direction and would otherwise be reported as facing
            // inward.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {i / 3} is degenerate");
            // On round shapes the three corner normals differ, so their sum stands for the
            // triangle; only the sign of the dot product matters.
            var n = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData("box", 24f, 0.001f)]
    // Round shapes are polygons: a 24-gon holds 0.9886 of its circle.
    [InlineData("cylinder", 13.976f, 0.002f)]  // pi r^2 h with r 1.5, h 2
    [InlineData("cone", 3.1058f, 0.002f)]      // pi r^2 h / 3 with r 1, h 3
    [InlineData("sphere", 33.51f, 0.04f)]      // 4/3 pi r^3 with r 2
    [InlineData("ramp", 24f, 0.001f)]          // w h l / 2
    [InlineData("torus", 14.80f, 0.012f)]      // 2 pi^2 R r^2 with R 3, r 0.5
    public void Closed_shapes_enclose_their_volume_with_outward_faces(string shape, float volume, float tolerance)
    {
        float v = SignedVolume(Make(shape));
        // Checked apart from the range so that reversed winding is told from a wrong size.
        Assert.True(v > 0, $"{shape} encloses a negative volume: its faces point inward");
        // The tolerance is a fraction of the volume: 0.04 on the sphere allows about 1.34 either
        // way.
        Assert.InRange(v, volume * (1 - tolerance), volume * (1 + tolerance));
    }

    [Fact]
    public void Box_uvs_tile_at_world_scale_or_stretch_once_per_face()
    {
        var tiled = MeshBuilder.Box(new Vector3(4, 2, 6), uvTile: 1f);
        var stretched = MeshBuilder.Box(new Vector3(4, 2, 6), uvTile: 0f);
        // The front face (+Z) is 4 wide and 2 high.
        var front = FaceUv(tiled, Vector3.UnitZ);
        // Only the span is compared, so the UVs may start anywhere.
        Assert.Equal(new Vector2(4, 2), front.max - front.min);
        // The +X face is 6 deep and 2 high; one repeat per 2 units makes that 3 by 1.
        var side = FaceUv(MeshBuilder.Box(new Vector3(4, 2, 6), uvTile: 2f), Vector3.UnitX);
        Assert.Equal(new Vector2(3, 1), side.max - side.min);
        var once = FaceUv(stretched, Vector3.UnitZ);
        Assert.Equal(Vector2.One, once.max - once.min);
        // Upright: the top edge of a side face has v = 0.
        for (int i = 0; i < stretched.vertices.Length; i++)
            if (stretched.normals[i].Y == 0)
                Assert.Equal(stretched.vertices[i].Y > 0 ? 0f : 1f, stretched.uv[i].Y);
    }

    [Fact]
    public void Open_box_leaves_out_only_the_bottom_face()
    {
        var m = MeshBuilder.Box(Vector3.One, 1f, bottom: false);
        // Five faces of two triangles each.
        Assert.Equal(10, m.triangles.Length / 3);
        Assert.DoesNotContain(m.normals, n => n.Y < -0.5f);
    }

    [Fact]
    public void Ramp_climbs_towards_forward()
    {
        var m = MeshBuilder.Ramp(4, 2, 10);
        var (min, max) = m.Bounds();
        // The ramp is centred in X and Z but stands on y = 0, unlike a shape centred on its
        // origin.
        Assert.Equal(new Vector3(-2, 0, -5), min);
        Assert.Equal(new Vector3(2, 2, 5), max);
        foreach (var v in m.vertices)
            if (v.Y > 1.9f) Assert.Equal(-5f, v.Z);
    }

    [Fact]
    public void Plane_is_a_grid_facing_up()
    {
        var m = MeshBuilder.Plane(10, 6, 5, 3, uvTile: 2f);
        // Five by three cells share 6 * 4 corner vertices, and each cell has two triangles.
        Assert.Equal(6 * 4, m.vertices.Length);
        Assert.Equal(2 * 5 * 3, m.triangles.Length / 3);
        Assert.All(m.normals, n => Assert.Equal(Vector3.UnitY, n));
        // 10 and 6 units at 2 units a repeat give 5 and 3.
        Assert.Equal(new Vector2(5, 3), m.uv.Aggregate(Vector2.Max) - m.uv.Aggregate(Vector2.Min));
    }

    [Fact]
    public void Merge_moves_turns_and_tints_each_part()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var turned = MeshBuilder.TRS(new Vector3(10, 0, 0), new Vector3(0, 90, 0));
        var merged = MeshBuilder.Merge(
            new MeshPart(box, Matrix4x4.Identity),
            new MeshPart(box, turned, Color.red));
        Assert.Equal(box.vertices.Length * 2, merged.vertices.Length);
        Assert.Equal(box.triangles.Length * 2, merged.triangles.Length);
        // The second part's vertices follow the first's, so n is where they begin.
        int n = box.vertices.Length;
        // The first part keeps white, the second is tinted.
        Assert.All(merged.colors.Take(n), c => Assert.Equal(Color.white, c));
        Assert.All(merged.colors.Skip(n), c => Assert.Equal(Color.red, c));
        // The part must be turned about its own centre and then moved; moved first, it would swing
        // round the origin and end up near x = 0.
        Assert.All(merged.vertices.Skip(n), v => Assert.InRange(v.X, 9.49f, 10.51f));
        // Heading 90 turns right: forward (-Z) becomes +X, so the back face (+Z) now faces -X.
        int back = Array.FindIndex(box.normals, v => v == Vector3.UnitZ);
        // This relies on Merge keeping the vertex order within a part.
        var turnedNormal = merged.normals[n + back];
        Assert.True(Vector3.Distance(turnedNormal, -Vector3.UnitX) < 1e-4f, $"got {turnedNormal}");
        // The second part's indices must be shifted by n, or its triangles would be drawn from the
        // first box's vertices.
        Assert.True(merged.triangles.Skip(box.triangles.Length).All(i => i >= n));
        Assert.InRange(SignedVolume(merged), 1.999f, 2.001f);
    }

    [Fact]
    public void Merge_through_a_mirror_keeps_faces_outward()
    {
        var ramp = MeshBuilder.Ramp(4, 1.5f, 8);
        // The scale has determinant -2, so the volume doubles from 24 to 48 and the winding flips.
        // Unless Merge turns each triangle back, the signed volume comes out negative.
        var mirrored = MeshBuilder.Merge(new MeshPart(ramp, Matrix4x4.CreateScale(-1, 1, 2)));
        Assert.InRange(SignedVolume(mirrored), 47.99f, 48.01f);
        for (int i = 0; i < mirrored.triangles.Length; i += 3)
        {
            var t = mirrored.triangles;
            var face = Vector3.Cross(mirrored.vertices[t[i + 1]] - mirrored.vertices[t[i]], mirrored.vertices[t[i + 2]] - mirrored.vertices[t[i]]);
            Assert.True(Vector3.Dot(face, mirrored.normals[t[i]]) > 0);
        }
    }

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle. Parts
    /// outside the shape cancel, so the result is right wherever the origin lies, but only for a
    /// closed mesh. It is negative when the faces point inward.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            // The triple product is six times the tetrahedron's volume.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    private static (Vector2 min, Vector2 max) FaceUv(Mesh m, Vector3 normal)
    {
        // Normals are compared exactly, so this suits only flat faces along an axis, such as a
        // box's.
        var uvs = m.uv.Where((_, i) => m.normals[i] == normal).ToArray();
        // Each box face must own four vertices; corners shared between faces could not carry
        // separate normals and UVs.
        Assert.Equal(4, uvs.Length);
        return (uvs.Aggregate(Vector2.Min), uvs.Aggregate(Vector2.Max));
    }
}

// The coarse depth picture that leaves hidden scenery out, and the clusters merged scenery is kept
// in, without a window: what a wall hides, what peeks past it, and what must never count as hidden.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Platform;

public sealed class RenderOcclusionTests
{
    private const int W = 640, H = 360;
    private const float Near = 0.3f, Far = 400f;

    /// <summary>A camera 2 m up at the origin looking down -z, and a picture with the given boxes drawn.</summary>
    private static OcclusionBuffer View(params (Vector3 Min, Vector3 Max)[] occluders)
    {
        var eye = new Vector3(0, 2, 0);
        var view = Matrix4x4.CreateLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, W / (float)H, Near, Far);
        var b = new OcclusionBuffer();
        b.Begin(view, proj, W, H, Near, Far);
        foreach (var (min, max) in occluders) b.AddOccluder(min, max);
        return b;
    }

    // A wall 40 m wide and 30 m tall, 2 m thick, 60 m ahead: all of it on screen.
    private static readonly (Vector3, Vector3) Wall = (new Vector3(-20, 0, -62), new Vector3(20, 30, -60));

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "a house right behind the wall", new Vector3(-5, 0, -80), new Vector3(5, 10, -70), true },
        { "a box inside the wall, behind its front face", new Vector3(-1, 1, -61.5f), new Vector3(1, 3, -61), true },
        { "a tower behind the wall whose top shows over it", new Vector3(-5, 0, -110), new Vector3(5, 52, -100), false },
        { "a house behind the wall reaching past its side", new Vector3(15, 0, -80), new Vector3(40, 10, -70), false },
        { "a kiosk in front of the wall", new Vector3(-1, 0, -12), new Vector3(1, 3, -10), false },
        { "a sign on the wall's face", new Vector3(-1, 1, -59.9f), new Vector3(1, 3, -59.95f), false },
        { "a box around the eye", new Vector3(-1, 0, -1), new Vector3(1, 3, 1), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_wall_hides_only_what_lies_wholly_behind_it(string what, Vector3 min, Vector3 max, bool hidden)
    {
        Assert.True(View(Wall).IsHidden(min, max) == hidden, $"{what}: hidden should be {hidden}");
        // With nothing drawn nothing is hidden.
        Assert.False(View().IsHidden(min, max), $"{what} is hidden by nothing");
    }

    [Fact]
    public void Two_buildings_side_by_side_hide_what_is_behind_their_seam()
    {
        // The seam at x = 0.3 m falls inside a tile column, so neither covers those tiles alone.
        var left = (new Vector3(-20, 0, -62), new Vector3(0.9f, 30, -60));
        var right = (new Vector3(0.9f, 0, -62), new Vector3(20, 30, -60));
        var behindSeam = (Min: new Vector3(0, 0, -85), Max: new Vector3(2f, 8, -80));
        Assert.False(View(left).IsHidden(behindSeam.Min, behindSeam.Max));
        Assert.False(View(right).IsHidden(behindSeam.Min, behindSeam.Max));
        Assert.True(View(left, right).IsHidden(behindSeam.Min, behindSeam.Max));
        // A gap of half a metre between them lets it show.
        var apart = (new Vector3(2.5f, 0, -62), new Vector3(20, 30, -60));
        Assert.False(View(left, apart).IsHidden(behindSeam.Min, behindSeam.Max));
    }

    [Theory]
    [InlineData("reaching past the far plane", -200f, -420f)]
    [InlineData("reaching behind the eye", -20f, 5f)]
    public void An_occluder_the_view_cuts_hides_nothing(string what, float nearZ, float farZ)
    {
        var cut = (new Vector3(-300, 0, farZ), new Vector3(300, 200, nearZ));
        var b = View(cut);
        Assert.Equal(0, b.Drawn);
        Assert.False(b.IsHidden(new Vector3(-1, 0, -399), new Vector3(1, 3, -398)), what);
    }

    [Fact]
    public void The_sky_is_left_out_only_where_a_building_covers_every_pixel_of_a_tile()
    {
        var b = View(Wall);
        // The wall's outline on screen, from its near face's corners.
        var eye = new Vector3(0, 2, 0);
        var vp = Matrix4x4.CreateLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, W / (float)H, Near, Far);
        Vector2 Screen(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            return new((c.X / c.W + 1) * 0.5f * W, (1 - c.Y / c.W) * 0.5f * H);
        }
        var topLeft = Screen(new Vector3(-20, 30, -60));
        var bottomRight = Screen(new Vector3(20, 0, -60));
        int covered = 0;
        for (int r = 0; r < b.Rows; r++)
            for (int c = 0; c < b.Columns; c++)
            {
                if (!b.Covered(c, r)) continue;
                covered++;
                Assert.True(Inside(c, r), $"tile ({c}, {r}) has a pixel outside the wall {topLeft}-{bottomRight}");
            }
        // Every tile whose pixels' centres all lie on the wall: none of the sky behind it is drawn.
        int inside = 0;
        for (int r = 0; r < b.Rows; r++)
            for (int c = 0; c < b.Columns; c++)
                if (Inside(c, r)) inside++;
        Assert.Equal(inside, covered);

        bool Inside(int c, int r)
        {
            const int t = OcclusionBuffer.TilePixels;
            return c * t + 0.5f >= topLeft.X && r * t + 0.5f >= topLeft.Y && (c + 1) * t - 0.5f <= bottomRight.X && (r + 1) * t - 0.5f <= bottomRight.Y;
        }
    }

    [Fact]
    public void Merged_scenery_is_kept_in_clusters_that_hold_all_its_triangles_within_their_bounds()
    {
        // Boxes spread over a few cells and floors: every triangle must stay, each in the run of its cell.
        var mesh = new Mesh();
        var verts = new List<Vector3>(); var tris = new List<int>();
        var rng = new System.Random(5);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(rng.Next(-90, 90), rng.Next(0, 40), rng.Next(-90, 90));
            var cube = MeshBuilder.Box(new Vector3(rng.Next(1, 12), rng.Next(1, 30), rng.Next(1, 12)));
            foreach (var t in cube.triangles) tris.Add(t + verts.Count);
            verts.AddRange(cube.vertices.Select(v => v + at));
        }
        mesh.vertices = verts.ToArray();
        mesh.normals = new Vector3[verts.Count];
        mesh.uv = new Vector2[verts.Count];
        mesh.triangles = tris.ToArray();
        var before = Triangles(mesh);

        var clusters = StaticBatcher.Cluster(mesh);

        Assert.Equal(before, Triangles(mesh));
        Assert.True(clusters.Length > 4, $"only {clusters.Length} clusters");
        int next = 0;
        foreach (var cl in clusters)
        {
            Assert.Equal(next, cl.First);
            next += cl.Count;
            for (int i = cl.First; i < cl.First + cl.Count; i++)
            {
                var p = mesh.vertices[mesh.triangles[i]];
                Assert.True(Vector3.Min(p, cl.Min) == cl.Min && Vector3.Max(p, cl.Max) == cl.Max, $"a corner at {p} lies outside its cluster {cl.Min}-{cl.Max}");
            }
        }
        Assert.Equal(mesh.triangles.Length, next);
    }

    /// <summary>The mesh's triangles as sorted corner triples, whatever the order of triangles and vertices.</summary>
    private static List<string> Triangles(Mesh m) =>
        Enumerable.Range(0, m.triangles.Length / 3)
            .Select(t => string.Join(" ", Enumerable.Range(0, 3).Select(k => m.vertices[m.triangles[3 * t + k]].ToString())))
            .OrderBy(s => s, StringComparer.Ordinal).ToList();
}

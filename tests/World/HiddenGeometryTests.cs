using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Tests.Support;
using Style = Velmo.Game.World.City.WorldTextures.FacadeStyle;

namespace Velmo.Tests.World;

/// <summary>Geometry that no one can see is left out of the city's meshes, and nothing else is.</summary>
public sealed class HiddenGeometryTests : GameTest
{
    public static TheoryData<string, FloorRect[]> CoverCases => new()
    {
        { "nothing over it", Array.Empty<FloorRect>() },
        { "a hole in the middle", new[] { new FloorRect(4, 4, 6, 6) } },
        { "across one edge and past it", new[] { new FloorRect(-5, 2, 3, 7) } },
        { "two that overlap", new[] { new FloorRect(1, 1, 5, 5), new FloorRect(3, 3, 8, 9) } },
        { "a cross of two strips", new[] { new FloorRect(0, 4, 10, 6), new FloorRect(4, 0, 6, 10) } },
        { "all of it", new[] { new FloorRect(-1, -1, 11, 11) } },
        { "outside it", new[] { new FloorRect(20, 20, 30, 30) } },
    };

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void What_is_left_of_a_floor_is_exactly_the_floor_outside_its_covers(string name, FloorRect[] covers)
    {
        var floor = new FloorRect(0, 0, 10, 10);
        var left = FloorCuts.Uncovered(floor, covers);
        // Sampled on a fine grid: each point of the floor lies in exactly one piece if no cover has it, else in none.
        for (float x = 0.05f; x < 10; x += 0.1f)
            for (float z = 0.05f; z < 10; z += 0.1f)
            {
                bool covered = covers.Any(c => x > c.MinX && x < c.MaxX && z > c.MinZ && z < c.MaxZ);
                int pieces = left.Count(r => x > r.MinX && x < r.MaxX && z > r.MinZ && z < r.MaxZ);
                Assert.True(pieces == (covered ? 0 : 1), $"{name}: ({x:F2}, {z:F2}) lies in {pieces} pieces, covered: {covered}");
            }
        Assert.All(left, r => Assert.True(r.MinX >= 0 && r.MinZ >= 0 && r.MaxX <= 10 && r.MaxZ <= 10 && r.Area > 0, $"{name}: {r}"));
    }

    [Fact]
    public void The_sea_is_left_out_under_the_land_and_only_there()
    {
        var data = CourseData.Standard;
        var (_, level) = WorldBlueprints.For(data);
        for (int i = 0; i < data.Levels.Length; i++)
        {
            var L = data.Levels[i];
            var sea = level(i).Props.Single(p => p.Role == PropRole.Water).Parts[0].Mesh;
            var land = L.Land.Concat(data.SharedLand).Where(l => l.Top > L.WaterLevel).ToArray();
            // Off the round metres, so that no sample lies on an edge.
            for (float x = -1590.37f; x < 1600; x += 20f)
                for (float z = -1590.37f; z < 1600; z += 20f)
                {
                    bool underLand = land.Any(l => l.Contains(x, z));
                    Assert.True(Water(sea, x, z) != underLand, $"level {i + 1}: at ({x:F1}, {z:F1}) {(underLand ? "water under the land" : "no water")}");
                }
        }

        static bool Water(Mesh m, float x, float z)
        {
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
                float d1 = Side(x, z, a, b), d2 = Side(x, z, b, c), d3 = Side(x, z, c, a);
                if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
            }
            return false;
        }

        static float Side(float x, float z, Vector3 p, Vector3 q) => (x - q.X) * (p.Z - q.Z) - (p.X - q.X) * (z - q.Z);
    }

    /// <summary>Triangles standing on the ground whose face points along <paramref name="normal"/> on the plane x = <paramref name="x"/>.</summary>
    private static int WallTriangles(Blueprint bp, Vector3 normal, float x) =>
        bp.Static.SelectMany(s => s.Meshes).Sum(m =>
        {
            int n = 0;
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
                var f = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (Vector3.Dot(f, normal) > 0.99f && Math.Min(a.Y, Math.Min(b.Y, c.Y)) < 0.01f && MathF.Abs(a.X - x) < 1e-3f && MathF.Abs(b.X - x) < 1e-3f && MathF.Abs(c.X - x) < 1e-3f) n++;
            }
            return n;
        });

    /// <summary>The lowest and highest point of the triangles facing along <paramref name="normal"/> on the plane x = <paramref name="x"/>; none gives (+inf, -inf).</summary>
    private static (float low, float high) WallSpan(Blueprint bp, Vector3 normal, float x)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (var m in bp.Static.SelectMany(s => s.Meshes))
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
                var f = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (Vector3.Dot(f, normal) <= 0.99f || MathF.Abs(a.X - x) > 1e-3f || MathF.Abs(b.X - x) > 1e-3f || MathF.Abs(c.X - x) > 1e-3f) continue;
                low = MathF.Min(low, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)));
                high = MathF.Max(high, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            }
        return (low, high);
    }

    [Theory]
    // Second building as tall, taller, lower: only the part of a wall inside its neighbour goes
    // (big walls are built in pieces, so the part of the taller one above the lower one stays).
    [InlineData(4, 4, 0, 0)]
    [InlineData(4, 6, 0, 0)]
    [InlineData(4, 2, 2, 0)]
    public void A_wall_against_a_neighbour_is_left_out_only_where_the_neighbour_covers_it_whole(int floorsA, int floorsB, int leftOfA, int leftOfB)
    {
        // Two buildings side by side, touching at x = 12, and one alone: its walls all stay.
        var s = new Scenery(3);
        Buildings.MidRise(s, 0, 0, 12, 9, 0, floorsA, Style.Brick, Color.white, shops: false, night: false);
        Buildings.MidRise(s, 12, 0, 24, 9, 0, floorsB, Style.Brick, Color.white, shops: false, night: false);
        Buildings.MidRise(s, 40, 0, 52, 9, 0, 4, Style.Brick, Color.white, shops: false, night: false);
        var bp = new Blueprint { Static = s.BuildMeshes("test") };
        // Facing +x on x = 12 is A's wall towards B; facing -x is B's wall towards A.
        Assert.Equal(leftOfA, WallTriangles(bp, Vector3.UnitX, 12));
        Assert.Equal(leftOfB, WallTriangles(bp, -Vector3.UnitX, 12));
        // Whatever of the taller one's wall shows above the other's roof is still there, all of it.
        if (floorsA != floorsB)
        {
            var (top, facing, taller) = floorsB > floorsA ? (floorsA, -Vector3.UnitX, floorsB) : (floorsB, Vector3.UnitX, floorsA);
            var (low, high) = WallSpan(bp, facing, 12);
            Assert.True(low <= top * WorldTextures.Floor + 1e-3f && high >= taller * WorldTextures.Floor - 1e-3f,
                $"the taller wall's part above the lower roof ({top * WorldTextures.Floor} m to {taller * WorldTextures.Floor} m) is not all there: {low} m to {high} m");
        }
        Assert.Equal(2, WallTriangles(bp, Vector3.UnitX, 52));
        Assert.Equal(2, WallTriangles(bp, -Vector3.UnitX, 40));
        // The outer walls of the pair stay too.
        Assert.Equal(2, WallTriangles(bp, -Vector3.UnitX, 0));
        Assert.Equal(2, WallTriangles(bp, Vector3.UnitX, 24));
    }
}

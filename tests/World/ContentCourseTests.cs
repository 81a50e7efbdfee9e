/*
 * Feeds course data to CourseCheck.Problems and compares the texts it returns, so the wording and
 * the numbers in those messages are part of what is tested. CourseData.Standard must give no
 * problems. The failing cases take a copy of it, let Break spoil one named thing, and look for the
 * message that names it; two others leave the data alone and pass a changed course table instead.
 * GameplayWorld.Build is held to the same messages through the exception it throws. The last test
 * measures gates against their route directly with CourseCheck.OnRoute.
 */
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.World.City;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

public sealed class ContentCourseTests : GameTest
{
    [Fact]
    public void The_game_course_data_passes_its_checks()
    {
        var problems = CourseCheck.Problems(CourseData.Standard);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Replaces the level in the array of d itself, so d must be a copy and not
    /// CourseData.Standard.
    /// </summary>
    private static LevelCourse With(CourseData d, int level, Func<LevelCourse, LevelCourse> change) => d.Levels[level] = change(d.Levels[level]);

    /// <summary>One broken entry at a time, and the words that must name it.</summary>
    private static void Break(CourseData d, string what)
    {
        // There is no default case: a misspelt name leaves the data whole, and the calling test
        // then fails for want of the expected message.
        switch (what)
        {
            case "gate off the road":
                d.GatePoints[31] = d.GatePoints[31] with { Position = new Vector3(110, 0, -70) };
                break;
            // Both right-hand values are read before either is stored, so the two points trade
            // places under their old numbers. The table still lists 1 before 2, hence "gate point
            // 2 comes before gate point 1".
            case "gates out of order":
                (d.GatePoints[1], d.GatePoints[2]) = (d.GatePoints[2] with { Heading = 0 }, d.GatePoints[1] with { Heading = 90 });
                break;
            case "gate across the road":
                // Only the heading changes; the position stays, so the facing is what gets
                // reported.
                d.GatePoints[13] = d.GatePoints[13] with { Heading = 90 };
                break;
            case "gate beside the route":
                // Unlike gate 31 above, this one is expected to be reported against the route, not
                // the road.
                d.GatePoints[24] = d.GatePoints[24] with { Position = new Vector3(-36, 0, -108) };
                break;
            case "start in a block":
                d.StartPoints[3] = d.StartPoints[3] with { Position = new Vector3(-40, 0.2f, -60) };
                break;
            case "start facing back":
                d.StartPoints[6] = d.StartPoints[6] with { Heading = 180 };
                break;
            case "road off the land":
                With(d, 2, L => L with { Roads = L.Roads.Append(new Road(RoadKind.Street, new Vector3(72, 0, 36), new Vector3(150, 0, 36))).ToArray() });
                break;
            case "block on a road":
                // Appended last, so the number 25 in the expected message depends on how many
                // blocks come before it. Adding a block to level 0 shifts it.
                With(d, 0, L => L with { Blocks = L.Blocks.Append(new Block(-10, -80, 10, -60, BlockStyle.Shops)).ToArray() });
                break;
            case "car loop through the lake":
                // The name 4_3 in the expected message is the level and then the loop's place in
                // it, counted from 0: the appended loop follows three others.
                With(d, 4, L => L with { CarLoops = L.CarLoops.Append(new CarLoop(new Vector3(-125, 0, -75), new Vector3(-125, 0, -185), new Vector3(-70, 0, -130))).ToArray() });
                break;
            case "edge on land":
                With(d, 7, L => L with { Edge = new Vector3(-20, 0, 0) });
                break;
            case "edge far away":
                With(d, 1, L => L with { Edge = new Vector3(-300, 0, 300) });
                break;
            case "too few cars":
                // One loop is left, which the check counts as room for 5 cars against the 11 it
                // asks for.
                With(d, 9, L => L with { CarLoops = L.CarLoops.Take(1).ToArray() });
                break;
            case "no ground at the free start":
                // Ground can come from the shared roads, the shared land or the level's own land,
                // so all three are cut. The shared lists serve other levels too, so more problems
                // than the expected one may appear.
                d.SharedRoads = Array.Empty<Road>();
                d.SharedLand = Array.Empty<Land>();
                With(d, 5, L => L with { Land = L.Land.Where(l => l.Top > 0).ToArray() });
                break;
            case "junction on the shared street":
                // The street ends at (0, 0), which is the point the message gives for the
                // junction.
                With(d, 3, L => L with { Roads = L.Roads.Append(new Road(RoadKind.Street, new Vector3(-40, 0, 0), new Vector3(0, 0, 0))).ToArray() });
                break;
            case "traffic through the free start":
                // The first leg runs along x = 0 from z = 36 to z = -36. As the fifth loop of
                // level 0 it is named 0_4.
                With(d, 0, L => L with { CarLoops = L.CarLoops.Append(new CarLoop(new Vector3(0, 0, 36), new Vector3(0, 0, -36), new Vector3(72, 0, -36), new Vector3(72, 0, 36))).ToArray() });
                break;
            case "route leaves the road":
                // Keeps the first two route points and replaces the rest with one leg to (-40,
                // -70).
                With(d, 8, L => L with { Route = L.Route.Take(2).Append(new Vector3(-40, 0, -70)).ToArray() });
                break;
        }
    }

    /// <summary>
    /// The expected texts are fragments. Some stop before a coordinate or start after a road's
    /// name, so those details may change without breaking the case.
    /// </summary>
    [Theory]
    [InlineData("gate off the road", "gate point 31 lies off the road of level 0")]
    [InlineData("gates out of order", "gate point 2 comes before gate point 1 on the route of level 1")]
    [InlineData("gate across the road", "gate point 13 faces across the route of level 5")]
    [InlineData("gate beside the route", "gate point 24 lies off the route of level 8")]
    [InlineData("start in a block", "start point 3 lies off the road of level 3")]
    [InlineData("start facing back", "start point 6 faces away from the route of level 6")]
    [InlineData("road off the land", "of level 2 runs off the land near (")]
    [InlineData("block on a road", "block 25 of level 0 covers a road")]
    [InlineData("car loop through the lake", "car loop 4_3 ")]
    [InlineData("edge on land", "the edge of level 7 (the side of the pier) has ground under it")]
    [InlineData("edge far away", "the edge of level 1 (the side of the pier) is far from its route")]
    [InlineData("too few cars", "level 9 has room for 5 traffic cars, fewer than 11")]
    [InlineData("no ground at the free start", "start point 0 has no ground under it in level 5")]
    [InlineData("junction on the shared street", "level 3 joins the shared street at (0, 0)")]
    [InlineData("route leaves the road", "the route of level 8 leaves the road near (")]
    [InlineData("traffic through the free start", "car loop 0_4 runs through start point 0 in level 0")]
    public void A_broken_entry_is_named(string what, string expected)
    {
        // Break writes into the arrays of d, so Copy has to give it arrays of its own; the last
        // assertion would catch a shared one.
        var d = CourseData.Standard.Copy();
        Break(d, what);
        var problems = CourseCheck.Problems(d);
        // One match is enough, since a single broken entry can set off several checks.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"expected a problem containing \"{expected}\", got:\n{string.Join("\n", problems)}");
        // The copy is broken, the game's own data is not.
        Assert.Empty(CourseCheck.Problems(CourseData.Standard));
    }

    [Fact]
    public void Building_the_world_from_broken_data_stops_with_the_entry_named()
    {
        var d = CourseData.Standard.Copy();
        Break(d, "gate off the road");
        // Assert.Throws wants exactly this exception type; a derived one fails too.
        var e = Assert.Throws<CourseDataException>(() => GameplayWorld.Build(d));
        Assert.Contains("gate point 31 lies off the road of level 0", e.Message);
    }

    [Fact]
    public void Gates_swapped_in_the_course_table_are_named_by_the_check()
    {
        // ToArray gives a new array, so replacing a row leaves CourseTable.Rows as it was.
        var table = CourseTable.Rows.ToArray();
        // The points stay put and the table asks for 2 first, so the message is the reverse of the
        // one for swapped points: 1 comes before 2.
        table[1] = new CourseRow(1, new[] { 2, 1, 32 });
        var problems = CourseCheck.Problems(CourseData.Standard, table);
        Assert.Contains("gate point 1 comes before gate point 2 on the route of level 1", problems);
    }

    [Fact]
    public void A_course_table_that_does_not_fit_the_points_is_named_before_the_geometry_is_looked_at()
    {
        var table = CourseTable.Rows.ToArray();
        table[4] = new CourseRow(12, new[] { 10, 11, 12, 34 });
        // Compares the whole list, so a geometry message beside this one would fail the test. Ten
        // start points are numbered 0 to 9, and the row is named by its place in the table, 4, not
        // by its start point, 12.
        Assert.Equal(new[] { "course row 4: start point 12 is not among the scene's 10 start points" }, CourseCheck.Problems(CourseData.Standard, table));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Each_gate_of_a_level_lies_on_its_route_facing_along_it(int level)
    {
        var d = CourseData.Standard;
        var route = d.Levels[level].Route;
        // Below any distance along the route, so a first gate at exactly 0 still passes.
        float last = -1;
        foreach (int g in CourseTable.Row(level).GatePoints)
        {
            var gp = d.GatePoints[g];
            var (dist, along, dir) = CourseCheck.OnRoute(route, gp.Position);
            Assert.True(dist < 2f, $"gate point {g} is {dist:0.0} m from the route");
            // Strictly greater: two gates at the same distance along fail as well.
            Assert.True(along > last, $"gate point {g} is out of order");
            // For unit vectors 0.94 allows about 20 degrees off the route's direction; a gate
            // turned by 90 gives 0.
            Assert.True(Vector3.Dot(dir, gp.Forward) > 0.94f, $"gate point {g} does not face along the route");
            last = along;
        }
    }
}

/*
 * Checks how a gameplay scene is set up from the course table: which gates show and where, where
 * the player starts, which vehicle and scenery are active, and how bad course data is refused.
 * Tests load a level through Enter, or register their own scene builder and call Host.Load when
 * the world must be changed before it wakes. The tests of the table itself call CourseTable
 * directly and need no scene.
 */
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Hud;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class LevelSetupTests : PlayTest
{
    /// <summary>
    /// A row holds the level index, its gate count, its start point and the gate point of each gate
    /// in order. For index 0, gate 0 stands at point 0 and gate 1 at point 31. The numbers are
    /// written out and not read from CourseTable, so a changed row there fails here.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, new[] { 0, 31 })]
    [InlineData(5, 6, 5, new[] { 13, 14, 15, 35, 36, 37 })]
    [InlineData(9, 6, 9, new[] { 26, 27, 28, 29, 30, 46 })]
    public void Career_level_shows_exactly_its_gates_at_its_gate_points(int level, int gateNumber, int start, int[] points)
    {
        Enter(career: true, level);

        Assert.Equal(gateNumber, AppController.GateNumber);
        for (int g = 0; g < 6; g++)
        {
            // A level uses the first gateNumber of the six gates and hides the rest: for index 0,
            // gates 0 and 1 are active and 2 to 5 are not.
            Assert.Equal(g < gateNumber, Gate(g).activeSelf);
            if (g < gateNumber) Assert.Equal(PlayFixture.GatePointPosition(points[g]), Gate(g).transform.position);
        }
        Assert.Equal(PlayFixture.StartPosition(start), Player.transform.position);
        for (int i = 0; i < 10; i++) Assert.Equal(i == level, World.Levels[i].activeSelf);
    }

    [Fact]
    public void Free_mode_shows_no_gate_starts_at_point_0_and_keeps_GateNumber()
    {
        // The career level first puts 6 into the static GateNumber, so the check after the free
        // level can tell a value left alone from one that was reset to 0.
        Enter(career: true, 5);
        Assert.Equal(6, AppController.GateNumber);

        Enter(career: false, 7);

        Assert.Equal(6, AppController.GateNumber);
        Assert.All(World.Gates, g => Assert.False(g.activeSelf));
        Assert.Equal(PlayFixture.StartPosition(0), Player.transform.position);
        Assert.True(World.Levels[7].activeSelf);
        Assert.Equal(1, World.Levels.Count(l => l.activeSelf));
    }

    [Fact]
    public void Placing_takes_the_points_rotation_too()
    {
        AppController.IsCareerMode = true;
        AppController.goToLevel = 3;
        // Turn the start point before the scene wakes: the builder has run, the wake steps not yet.
        SceneRegistry.Register(2, "velmoGamePlay", () =>
        {
            // Runs during Host.Load. The turn has to happen here, because the player is placed
            // when the scene wakes and would not follow a start point turned later.
            var w = PlayFixture.BuildWorld();
            w.StartPoints[3].transform.eulerAngles = new Vector3(0, 90, 0);
            GameplayHud.Build(w);
        });
        Host.Load("velmoGamePlay");
        var heading = Player.transform.eulerAngles.Y;
        // A range, because an angle read back from a rotation can be a rounding error away from
        // 90.
        Assert.InRange(heading, 89.9f, 90.1f);
    }

    [Theory]
    [InlineData(0, "whiteVelmo")]
    [InlineData(1, "rangerrover")]
    [InlineData(2, "jeep_8")]
    [InlineData(3, "VEHICLE_SUV")]
    [InlineData(4, "4WDSUV")]
    [InlineData(5, "jeep")]
    public void Vehicle_index_chooses_whiteVelmo_or_a_new_copy_of_its_template(int vehicle, string expected)
    {
        Enter(career: true, 0, vehicle);

        // Only active objects count, so a whiteVelmo that is switched off does not make a second
        // player.
        var players = Host.Runtime.Objects.Where(o => o.tag == "Player" && o.activeInHierarchy).ToList();
        Assert.Single(players);
        Assert.StartsWith(expected, players[0].name);
        // Index 0 uses the vehicle that already stands in the scene; the other indices switch it
        // off and play a copy of a template.
        Assert.Equal(vehicle == 0, World.WhiteVelmo!.activeSelf);

        // A reload builds the scene anew: a template vehicle is created again, the old one went with the scene.
        var first = players[0];
        Host.Load("velmoGamePlay");
        Assert.True(first.IsDestroyed);
        Assert.Single(Host.Runtime.Objects, o => o.tag == "Player" && o.activeInHierarchy);
    }

    /// <summary>
    /// Indices 0 and 3 lie just outside the logged pair on either side.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    public void Level_number_is_logged_for_indices_1_and_2_only(int level, bool logged)
    {
        Enter(career: true, level);
        Assert.Equal(logged, Debug.Contains("level No :" + level));
    }

    [Fact]
    public void Every_gate_point_is_used_once_and_gate_points_rise_with_the_level()
    {
        // Comparing the sorted list with 0 to 46 proves two rules at once: no point is missing and
        // none is used twice.
        var used = CourseTable.Rows.SelectMany(r => r.GatePoints).OrderBy(m => m).ToArray();
        Assert.Equal(Enumerable.Range(0, 47), used);
        // The points form two runs, 0 to 30 and 31 to 46, and each must rise through the rows in
        // table order. The row for index 5 takes 13, 14, 15 from the first and 35, 36, 37 from the
        // second.
        var low = CourseTable.Rows.SelectMany(r => r.GatePoints.Where(m => m <= 30)).ToArray();
        var high = CourseTable.Rows.SelectMany(r => r.GatePoints.Where(m => m > 30)).ToArray();
        Assert.Equal(low.OrderBy(m => m), low);
        Assert.Equal(high.OrderBy(m => m), high);
        // These counts add up to 47, the number of gate points checked above, so adding a gate to
        // a row also needs a new point.
        Assert.Equal(new[] { 2, 3, 4, 4, 4, 6, 6, 6, 6, 6 }, CourseTable.Rows.Select(r => r.GateNumber));
        Assert.Equal(6, CourseTable.GateCount);
    }

    // Tables for a small scene of two level sceneries, three start points, five gate points and three gates.
    public static TheoryData<string, CourseRow[], string> BrokenTables() => new()
    {
        { "start", new CourseRow[] { new(0, new[] { 0, 3 }), new(5, new[] { 1, 2 }) }, "course row 1: start point 5 is not among the scene's 3 start points" },
        { "range", new CourseRow[] { new(0, new[] { 0, 7 }), new(1, new[] { 1, 2 }) }, "course row 0, gate 1: gate point 7 is not among the scene's 5 gate points" },
        { "negative", new CourseRow[] { new(0, new[] { 0, 3 }), new(1, new[] { -1, 2 }) }, "course row 1, gate 0: gate point -1 is not among" },
        { "reuse", new CourseRow[] { new(0, new[] { 0, 3 }), new(1, new[] { 1, 3, 4 }) }, "course row 1, gate 1: gate point 3 is already used by course row 0" },
        { "gates", new CourseRow[] { new(0, new[] { 0 }), new(1, new[] { 1, 2, 3, 4 }) }, "course row 1 has 4 gates; the scene has 3" },
        { "empty", new CourseRow[] { new(0, Array.Empty<int>()), new(1, new[] { 1, 2 }) }, "course row 0 has no gates" },
        { "rows", new CourseRow[] { new(0, new[] { 0, 3 }) }, "the course table has 1 rows for the scene's 2 level sceneries" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_course_table_is_refused_naming_the_entry(string what, CourseRow[] rows, string message)
    {
        // Only labels the case in the test's name.
        _ = what;
        // A good table with the same scene sizes must give no problem, so the refusal below comes
        // from the broken entry and not from the sizes.
        Assert.Empty(CourseTable.Problems(new CourseRow[] { new(0, new[] { 0, 3 }), new(1, new[] { 1, 2, 4 }) }, 3, 5, 3, 2));
        var problems = CourseTable.Problems(rows, 3, 5, 3, 2);
        // A table may have several problems, so one matching message is enough; all of them are
        // printed when none matches.
        Assert.True(problems.Any(p => p.Contains(message, StringComparison.Ordinal)), string.Join("\n", problems));
    }

    [Fact]
    public void A_scene_with_too_few_gate_points_says_so_and_builds_no_level()
    {
        SceneRegistry.Register(2, "velmoGamePlay", () =>
        {
            var w = PlayFixture.BuildWorld();
            // Leaves points 0 to 39, while the course table goes up to 46.
            w.GatePoints = w.GatePoints.Take(40).ToArray();
            GameplayHud.Build(w);
        });
        Host.Load("velmoGamePlay");
        Host.Step();
        // The load itself does not throw. The refusal is an error line in the log, and neither the
        // spawner nor the HUD is built.
        Assert.Contains(Debug.Lines, l => l.StartsWith("error: Course data:") && l.Contains("40 gate points"));
        Assert.Null(Host.Find("Spawner"));
        Assert.Null(Host.Find("HudCanvas"));
    }
}

// Navigation agents on the walkable grid: paths round holes, goals that move, goals off the grid.
using System.Numerics;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Navigation;

namespace Velmo.Tests.World;

/// <summary>
/// Lays out flat areas, puts agents on them and checks both the planner and the walking. Some tests
/// ask NavMesh.CalculatePath directly and inspect the corners; others set an agent's destination
/// and step the host until it should have arrived. NavMesh holds one grid for the scene, made from
/// the areas present, and BuildCount shows when it is made again. The tests that expect an exact
/// BuildCount need it to start at zero.
/// </summary>
public sealed class LifeNavigationTests : LifeTest
{
    /// <summary>
    /// The sizes are full widths about the centre, so 30 by 30 reaches from -15 to 15. An area with
    /// walkable off cuts a hole in those it overlaps.
    /// </summary>
    private static NavMeshArea Area(Vector3 center, float sx, float sz, bool walkable = true)
    {
        var a = new GameObject(walkable ? "plaza" : "fountain").AddComponent<NavMeshArea>();
        a.transform.position = center;
        a.size = new Vector3(sx, 0, sz);
        a.walkable = walkable;
        return a;
    }

    /// <summary>
    /// The agent has no destination until a test sets one. It halts 0.5 m short of its goal, which
    /// the expected end positions take into account.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 3f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.stoppingDistance = 0.5f;
        return agent;
    }

    /// <summary>
    /// Sums the legs between neighbouring corners; a list of one corner or none gives 0.
    /// </summary>
    private static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float d = 0;
        for (int i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    [Fact]
    public void Path_goes_round_a_hole_in_the_square_and_never_crosses_it()
    {
        Area(Vector3.Zero, 30, 30);
        var fountain = Area(Vector3.Zero, 10, 10, walkable: false);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(-12, 0, 0), new Vector3(12, 0, 0), corners));
        // Straight across would be 24; round the 10 m fountain it is longer, but not wildly.
        float length = PathLength(corners);
        // The shortest way by two of the hole's corners is about 8.6 + 10 + 8.6 = 27.2 m, which
        // leaves some room for the coarseness of a grid.
        Assert.InRange(length, 25f, 30f);
        for (int i = 1; i < corners.Count; i++)
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 20f);
                // The hole's edge is at 5 m, and a good path may run right along it, so only
                // points more than 0.1 m inside count as crossing.
                Assert.False(fountain.ContainsXZ(p) && MathF.Abs(p.X) < 4.9f && MathF.Abs(p.Z) < 4.9f, $"path crosses the fountain at {p}");
            }
        // The path ends on the exact goal, not on the middle of a grid cell.
        Assert.Equal(new Vector3(12, 0, 0), corners[^1]);
    }

    [Fact]
    public void Open_square_gives_a_straight_path()
    {
        Area(Vector3.Zero, 30, 30);
        var corners = new List<Vector3>();
        // The line runs 20 across and 17 up, neither along an axis nor at 45 degrees, so steps
        // from cell to cell would leave bends; two corners mean they were straightened out.
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, -10), new Vector3(10, 0, 7), corners));
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void Agent_walks_to_its_destination_at_its_speed_and_stops_at_the_stopping_distance()
    {
        Area(Vector3.Zero, 40, 10);
        var agent = Agent(new Vector3(-15, 0, 0), speed: 3f);
        agent.destination = new Vector3(15, 0, 0);
        Host.StepSeconds(2f);
        // Two seconds at 3 m/s take it 6 m, from -15 to -9, with no visible loss for getting up to
        // speed.
        Assert.Equal(-9f, agent.transform.position.X, 1);
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 1);
        Host.StepSeconds(10f);
        // The 29.5 m to the stopping point need just under 10 s of the 12 that have passed, so the
        // agent must be at rest 0.5 m before 15.
        Assert.Equal(14.5f, agent.transform.position.X, 2);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Agent_sent_to_a_moving_goal_gets_its_new_position_within_a_frame_and_catches_it()
    {
        Area(new Vector3(0, 0, 0), 60, 60);
        // The block fills the middle of the square, so the agent cannot always cut straight across
        // to the goal.
        Area(new Vector3(0, 0, 0), 20, 20, walkable: false);
        var goal = new GameObject("walker");
        goal.transform.position = new Vector3(-20, 0, -20);
        var agent = Agent(new Vector3(-25, 0, 25), speed: 4f);
        agent.gameObject.AddComponent<setNavigation>().goal = goal;
        Host.Step();
        Assert.Equal(goal.transform.position, agent.destination);

        // The goal walks round the block at 1.5 m/s; the agent keeps up.
        int plans = agent.PlanCount;
        for (int i = 0; i < 60 * 40; i++)
        {
            // Seconds times 1.5 m/s over a 40 m side: a counts sides walked. Up to 1 the goal
            // moves along X, after that along Z, and the 40 s end near 1.5, at about (20, 0, 0).
            float a = i / 60f * 1.5f / 40f;
            goal.transform.position = new Vector3(-20 + 40 * MathF.Min(a, 1f), 0, -20 + 40 * Math.Clamp(a - 1f, 0f, 1f));
            Host.Step();
            // The destination must match in the very frame the goal moved, even in frames where no
            // new path is planned.
            Assert.Equal(goal.transform.position, agent.destination);
        }
        Assert.True(agent.PlanCount > plans + 5, "it planned again as the goal moved");
        // The 2400 frames may bring fewer than 200 plans, so planning has to be spaced out
        // although the destination changes nearly all the time.
        Assert.True(agent.PlanCount < plans + 200, "but not every frame");
        Assert.True(Vector3.Distance(agent.transform.position, goal.transform.position) < 1.5f,
            $"agent {agent.transform.position}, goal {goal.transform.position}");
    }

    [Fact]
    public void Goal_off_the_walkable_area_is_approached_as_near_as_the_area_allows()
    {
        Area(Vector3.Zero, 10, 10);
        var agent = Agent(new Vector3(-4, 0, 0), speed: 5f);
        agent.stoppingDistance = 0f;
        agent.destination = new Vector3(30, 0, 0);
        Host.StepSeconds(5f);
        // The area ends at X = 5. With a stopping distance of 0 the agent should come close to
        // that edge, and 5 s are ample for 9 m at 5 m/s.
        Assert.InRange(agent.transform.position.X, 4.4f, 5.01f);
        // Tells a path that ends at the nearest reachable point from one that reaches the goal.
        Assert.False(agent.pathComplete);
    }

    [Fact]
    public void Goal_in_an_unconnected_area_is_not_reached()
    {
        Area(new Vector3(0, 0, 0), 10, 10);
        // The first area ends at 5 and this one starts at 25, so the goal stands on walkable
        // ground with a 20 m gap before it.
        Area(new Vector3(30, 0, 0), 10, 10);
        var agent = Agent(new Vector3(0, 0, 0), speed: 5f);
        agent.destination = new Vector3(30, 0, 0);
        Host.StepSeconds(6f);
        Assert.True(agent.transform.position.X < 5.01f);
    }

    [Fact]
    public void Agent_walks_at_the_height_of_its_area()
    {
        Area(new Vector3(0, 1.2f, 0), 20, 20);
        var agent = Agent(new Vector3(-5, 1.2f, 0));
        // The goal lies 1.2 m below the area, so an agent that took its height from the goal would
        // sink; after 2 s it is still on its way.
        agent.destination = new Vector3(5, 0, 0);
        Host.StepSeconds(2f);
        Assert.Equal(1.2f, agent.transform.position.Y, 3);
    }

    [Fact]
    public void Hiding_an_area_remakes_the_grid_once_and_the_agent_stops_using_it()
    {
        var left = Area(new Vector3(-10, 0, 0), 20, 4);
        // The two areas only touch, at X = 0, and that is enough for a path to pass from one to
        // the other.
        var bridge = Area(new Vector3(10, 0, 0), 20, 4);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(15, 0, 0), corners));
        // Read after the first query has made the grid, so what follows counts only further
        // builds.
        int builds = NavMesh.BuildCount;
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(15, 0, 0), corners));
        Assert.Equal(builds, NavMesh.BuildCount);

        bridge.gameObject.SetActive(false);
        // X = 15 lay on the hidden area. The query itself must notice the change, as no frame is
        // stepped in between.
        Assert.False(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(15, 0, 0), corners));
        Assert.Equal(builds + 1, NavMesh.BuildCount);
        Assert.True(left.isActiveAndEnabled);
    }

    [Fact]
    public void The_grid_is_made_ahead_once_the_areas_settle_and_the_first_plan_uses_it()
    {
        Area(Vector3.Zero, 20, 20);
        var agent = Agent(new Vector3(-5, 0, 0));
        Host.Step();
        // One frame with an agent present is enough to make the grid, before any destination asks
        // for it.
        Assert.Equal(1, NavMesh.BuildCount);
        agent.destination = new Vector3(5, 0, 0);
        Host.StepSeconds(5f);
        // The agent halts 0.5 m short, so 1 m is the bound; the walk shows that the plan really
        // used the early grid.
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 1f, $"the agent stopped at {agent.transform.position}");
        Assert.Equal(1, NavMesh.BuildCount);
    }

    [Fact]
    public void No_grid_is_made_ahead_for_a_scene_without_agents()
    {
        Area(Vector3.Zero, 20, 20);
        Host.Step(3);
        Assert.Equal(0, NavMesh.BuildCount);
    }

    [Fact]
    public void An_area_moved_after_the_grid_was_made_ahead_is_where_the_first_plan_finds_it()
    {
        var plaza = Area(Vector3.Zero, 10, 10);
        Agent(new Vector3(0, 0, 0));
        Host.Step();
        // Nothing but the transform changes here, so the next query has to compare the area's
        // place with the one the grid was made from.
        plaza.transform.position = new Vector3(40, 0, 0);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(37, 0, 0), new Vector3(43, 0, 0), corners));
        Assert.False(NavMesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        // One build ahead and one for the move; the two queries share the second.
        Assert.Equal(2, NavMesh.BuildCount);
    }

    [Fact]
    public void Stopped_agent_and_agent_without_a_grid_stay_where_they_are()
    {
        var lost = Agent(new Vector3(3, 0, 3));
        lost.destination = new Vector3(10, 0, 10);
        Host.Step(30);
        // Checked before any area is laid, since this agent has a destination and could set off
        // once there is ground.
        Assert.Equal(new Vector3(3, 0, 3), lost.transform.position);

        Area(Vector3.Zero, 30, 30);
        var held = Agent(new Vector3(-5, 0, 0));
        // Stopped before the destination is set, so the agent gets no frame in which to start
        // walking.
        held.isStopped = true;
        held.destination = new Vector3(5, 0, 0);
        Host.Step(30);
        Assert.Equal(new Vector3(-5, 0, 0), held.transform.position);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:"));
    }
}

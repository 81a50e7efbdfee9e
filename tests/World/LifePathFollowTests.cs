// Traffic cars and pedestrians on their loops: stops, horns, speed-ups, the loop itself,
// levelling, the time scale and what a ray can and cannot see.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Tests.World;

/// <summary>
/// Places followers and obstacles on a road that mostly runs towards negative Z, steps the host and
/// checks when they stop, sound, speed up or turn. A follower looks along a ray: a look-ahead of 5
/// or more makes it a car, which stops for vehicles and people, a shorter one a pedestrian, which
/// stops for vehicles only. nowMove is off during a stop and comes back on when it ends, after
/// which the way is looked at again. Waypoints are objects in an array that follower and test
/// share.
/// </summary>
public sealed class LifePathFollowTests : LifeTest
{
    /// <summary>
    /// Cars here drive towards negative Z, so a smaller Z is further along the road and a positive
    /// offset is behind the car.
    /// </summary>
    private static readonly Vector3 Ahead = new(0, 0, -100);

    [Fact]
    public void Car_held_up_by_the_player_stops_silently_then_horns_on_three_stops_of_every_four_without_creeping()
    {
        var car = Follower(10f, Vector3.Zero, Loop(Ahead, new Vector3(0, 0, -200)));
        var player = Obstacle("Player", new Vector3(0, 1, -7));

        // The callback runs as the frames pass, so it also covers the single frames between stops,
        // when nowMove is on: the car must not gain ground there, and pauseTyre must go off with
        // it.
        var stops = WatchStops(car, 300, () =>
        {
            Assert.Equal(Vector3.Zero, car.transform.position);
            Assert.Equal(!car.nowMove, car.pauseTyre);
        });

        // 0.5 s stops one frame apart: nine stops in five seconds.
        Assert.Equal(new[] { false, true, true, true, false, true, true, true, false }, stops.Take(9));

        GameObject.Destroy(player);
        Host.StepSeconds(1f);
        Assert.True(car.transform.position.Z < -2f, "the way is clear: the car drives on");
        Assert.False(car.pauseTyre);
    }

    [Fact]
    public void Pedestrian_held_up_by_a_car_is_silent_twice_then_calls_twice_and_stops_walking_while_it_stands()
    {
        // A look-ahead of 3 is below the car limit of 5, so this one behaves as a pedestrian.
        var walker = Follower(3f, Vector3.Zero, Loop(Ahead), tag: "passenger", speed: 1.4f);
        Obstacle("traffic", new Vector3(0, 1, -3));

        var walkAtStops = new List<bool>();
        // The walk flag is gathered only in standing frames, since it may well be on in the frame
        // between two stops.
        var stops = WatchStops(walker, 300, () => { if (!walker.nowMove) walkAtStops.Add(Walking(walker)); });

        // The pedestrian's cycle is also four stops long, but two silent and two with a call.
        Assert.Equal(new[] { false, false, true, true, false, false, true, true }, stops.Take(8));
        Assert.All(walkAtStops, w => Assert.False(w));
        Assert.False(walker.pauseTyre, "only a vehicle-mode follower sets pauseTyre");
    }

    [Fact]
    public void Walker_stands_three_seconds_with_walk_off_then_walks_on_when_the_way_is_clear()
    {
        var walker = Follower(3f, Vector3.Zero, Loop(Ahead), tag: "civilian", walkMan: true, speed: 1.4f);
        var car = Obstacle("traffic", new Vector3(0, 1, -3));
        Host.Step();
        Assert.True(Walking(walker) == false && !walker.nowMove, "stops in its first frame");
        // Removed right after the stop began, so from here on only the waiting time holds the
        // walker.
        GameObject.Destroy(car);

        // Just short of the three seconds: an empty road must not cut the wait short.
        Host.StepSeconds(2.9f);
        Assert.False(Walking(walker));
        Assert.Equal(Vector3.Zero, walker.transform.position);

        // Now 3.1 s after the stop, so the walker has been under way for at most about 0.1 s.
        Host.StepSeconds(0.2f);
        Assert.True(Walking(walker));
        Assert.True(walker.nowMove);
        Host.StepSeconds(1f);
        // One second at 1.4 m/s plus that 0.1 s gives 1.4 to 1.54 m, inside the range.
        Assert.InRange(walker.transform.position.Z, -1.6f, -1.1f);
    }

    [Fact]
    public void Walker_starts_with_walk_on_and_a_plain_pedestrian_does_not()
    {
        var walker = Follower(3f, Vector3.Zero, Loop(Ahead), walkMan: true);
        // Set 20 m to the side with its own loop, so that neither gets in the other's way.
        var plain = Follower(3f, new Vector3(20, 0, 0), Loop(new Vector3(20, 0, -100)));
        Host.Step();
        Assert.True(Walking(walker));
        Assert.False(Walking(plain));
    }

    [Theory]
    [InlineData(3f, "Player", true)]
    [InlineData(3f, "traffic", true)]
    [InlineData(3f, "passenger", false)]
    [InlineData(3f, "civilian", false)]
    [InlineData(3f, "Untagged", false)]
    [InlineData(10f, "Player", true)]
    [InlineData(10f, "traffic", true)]
    [InlineData(10f, "passenger", true)]
    [InlineData(10f, "civilian", true)]
    [InlineData(10f, "Enemy", false)]
    [InlineData(10f, "Untagged", false)]
    // A look-ahead of exactly 5 is a car's.
    [InlineData(5f, "passenger", true)]
    public void What_each_mode_stops_for(float lookAhead, string tag, bool stops)
    {
        var f = Follower(lookAhead, Vector3.Zero, Loop(Ahead));
        // The obstacle's near face is 0.7 m inside the look-ahead: at 2.3 for 3 and at 9.3 for 10.
        // Only the tag then decides the result.
        Obstacle(tag, new Vector3(0, 1, -(lookAhead - 0.5f)), new Vector3(2, 2, 0.4f));
        Host.Step();
        Assert.Equal(stops, !f.nowMove);
    }

    [Fact]
    public void Obstacle_beyond_the_look_ahead_is_not_seen()
    {
        // At this speed three frames cover half a millimetre, so the follower cannot creep into
        // range.
        var f = Follower(10f, Vector3.Zero, Loop(Ahead), speed: 0.01f);
        // One metre deep about -10.6, so its near face is at 10.1, just past the look-ahead of 10.
        Obstacle("Player", new Vector3(0, 1, -10.6f), new Vector3(2, 2, 1f));
        Host.Step(3);
        Assert.True(f.nowMove);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("wall", false)]
    [InlineData("gate volume", false)]
    public void Obstacle_behind_a_nearer_shape_does_not_stop_the_follower(string nearer, bool stops)
    {
        var f = Follower(10f, Vector3.Zero, Loop(Ahead), speed: 0.01f);
        if (nearer == "wall") Obstacle("Untagged", new Vector3(0, 1, -4), new Vector3(4, 4, 0.3f));
        // A trigger ends the ray just as a solid wall does, and Enemy is no tag a car stops for,
        // so the player behind it goes unseen.
        if (nearer == "gate volume") Obstacle("Enemy", new Vector3(0, 1, -4), new Vector3(4, 4, 0.3f), trigger: true);
        Obstacle("Player", new Vector3(0, 1, -7));
        // Several frames, so that a stop coming later than the first look would show too.
        Host.Step(5);
        Assert.Equal(stops, !f.nowMove);
    }

    [Fact]
    public void A_car_driving_through_a_gate_volume_queues_behind_the_car_standing_past_it_then_both_move_on()
    {
        var loop = Loop(new Vector3(0, 0, -3000));
        // A gate as deep as the game's, the car ahead standing just past it for the player's car.
        Obstacle("Enemy", new Vector3(0, 3, -10), new Vector3(16, 6, 3), trigger: true);
        var ahead = Follower(10f, new Vector3(0, 0, -15), loop, speed: 5f);
        var player = Obstacle("Player", new Vector3(0, 1, -24));
        // The gate, from -8.5 to -11.5, at first hides the standing car from this one. It has to
        // see that car in time once it is inside the gate or through it.
        var rear = Follower(10f, Vector3.Zero, loop, speed: 5f);

        float leastGap = float.MaxValue;
        for (int i = 0; i < 60 * 5; i++)
        {
            Host.Step();
            // Each car reaches 2 m either way from its position, so this is the rear car's nose to
            // the front car's tail, 11 m at the start. The least over all frames is kept, so a
            // brief touch counts.
            leastGap = MathF.Min(leastGap, (rear.transform.position.Z - 2f) - (ahead.transform.position.Z + 2f));
        }
        Assert.True(leastGap > 1f, $"the rear car came within {leastGap:F2} m of the car ahead");

        GameObject.Destroy(player);
        // With the player gone, both must get going again, the rear one clear of the gate as well.
        Host.StepSeconds(6f);
        Assert.True(ahead.transform.position.Z < -40f && rear.transform.position.Z < -30f,
            $"standing at {ahead.transform.position.Z:F1} and {rear.transform.position.Z:F1}");
    }

    [Fact]
    public void Two_cars_left_inside_each_other_drive_on_once_the_way_is_clear()
    {
        var loop = Loop(new Vector3(0, 0, -3000));
        // One metre apart while each is about 4 m long, so they overlap. If each took the other
        // for an obstacle ahead, neither would ever move.
        var front = Follower(10f, new Vector3(0, 0, -1f), loop, speed: 5f);
        var back = Follower(10f, Vector3.Zero, loop, speed: 5f);
        Host.StepSeconds(5f);
        // Free driving would bring them to about -25 in 5 s, so some standing at the start is
        // allowed.
        Assert.True(front.transform.position.Z < -15f && back.transform.position.Z < -15f,
            $"standing at {front.transform.position.Z:F1} and {back.transform.position.Z:F1}");
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.1f, true)]
    public void Rays_start_at_the_followers_height_above_its_position(float height, bool seesLowObstacle)
    {
        // A height of 0.8 sends the ray over the 0.3 m shape, one of 0.1 sends it into it.
        var f = Follower(10f, Vector3.Zero, Loop(Ahead), height: height, speed: 0.01f);
        // A kerb-high shape: from 0 to 0.3 above the road.
        Obstacle("Player", new Vector3(0, 0.15f, -5), new Vector3(2, 0.3f, 1));
        Host.Step();
        Assert.Equal(seesLowObstacle, !f.nowMove);
    }

    [Fact]
    public void Car_with_the_player_close_behind_doubles_its_speed_for_4_2_seconds_then_returns_to_its_speed_at_activation()
    {
        var car = Follower(10f, Vector3.Zero, Loop(new Vector3(0, 0, -2000)), speed: 4f);
        // The activation speed is taken by the end of this frame; a change of speed made before it
        // could be recorded in its place.
        Host.Step();
        Assert.Equal(4f, car.SpeedAtActivation);
        // Whoever changes the speed later, a speed-up ends at the activation speed.
        car.speed = 5f;
        // Behind the car, as it drives towards negative Z, and 6 m away.
        var chaser = Obstacle("Player", car.transform.position + new Vector3(0, 1, 6));
        Host.Step();
        // The speed-up doubles the speed of the moment, 5 to 10, not the activation speed of 4.
        Assert.Equal(10f, car.speed);
        Assert.True(car.SpedUp);
        float startedAt = Time.time;

        float z0 = car.transform.position.Z;
        float endedAt = -1, restartedAt = -1;
        // 400 frames are about 6.7 s, enough for the end and the restart, and they keep the loop
        // finite if neither comes.
        for (int i = 0; i < 400 && restartedAt < 0; i++)
        {
            // The player stays right behind it all the time.
            chaser.transform.position = car.transform.position + new Vector3(0, 1, 6);
            Host.Step();
            // Sixty frames after the start the car must have covered a second's worth of road at
            // 10 m/s.
            if (i == 59) Assert.InRange(z0 - car.transform.position.Z, 9.8f, 10.2f);
            // The restart is looked for only after an end has been seen, so the first speed-up is
            // not taken for the second.
            if (endedAt < 0 && !car.SpedUp) { endedAt = Time.time; Assert.Equal(4f, car.speed); }
            else if (endedAt >= 0 && car.SpedUp) restartedAt = Time.time;
        }
        // 4.2 s are 252 frames; the margin leaves room for the frame in which the end is noticed.
        Assert.InRange(endedAt - startedAt, 4.19f, 4.22f);
        // One frame of 1/60 s: the player is still close behind, so the next look starts another
        // speed-up.
        Assert.InRange(restartedAt - endedAt, 0.016f, 0.017f);
        // Twice the restored 4. Had the speed gone back to 5, this would be 10.
        Assert.Equal(8f, car.speed);
    }

    [Fact]
    public void Two_cars_on_one_loop_part_when_the_rear_one_stops_and_the_front_one_speeds_up()
    {
        var loop = Loop(new Vector3(0, 0, -3000));
        var front = Follower(10f, new Vector3(0, 0, -8), loop, speed: 5f);
        var rear = Follower(10f, Vector3.Zero, loop, speed: 5f);
        Host.Step();
        // One look settles both: the front car finds the rear one behind it and speeds up, the
        // rear one finds the front car ahead and stops.
        Assert.True(front.SpedUp);
        Assert.False(rear.nowMove);
        Host.StepSeconds(4f);
        float gap = rear.transform.position.Z - front.transform.position.Z;
        // Starting 8 m apart, the front car makes about 40 m at 10 m/s, while the rear one loses
        // half a second and makes under 20, so the gap should be near 30.
        Assert.True(gap > 20f, $"gap {gap}");
        Assert.True(rear.nowMove);
    }

    [Fact]
    public void Follower_visits_its_waypoints_in_order_and_after_the_last_heads_for_the_first()
    {
        var square = Loop(new Vector3(0, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 0), new Vector3(0, 0, 0));
        var f = Follower(3f, new Vector3(0, 0, 0), square, speed: 5f);
        // Put on waypoint 0 with 1 as its goal, so the first leg is a full side of the square.
        f.currentWayPoint = 1;
        f.transform.position = new Vector3(0, 0, -10);
        var visited = new List<int>();
        int last = f.currentWayPoint;
        // 12 s at 5 m/s are 60 m, six sides of 10 m, one index change each.
        for (int i = 0; i < 60 * 12; i++)
        {
            Host.Step();
            if (f.currentWayPoint != last)
            {
                // Arrival is on the waypoint just left behind.
                Assert.True(Vector3.Distance(square[last].transform.position, f.transform.position) < 1e-4f);
                visited.Add(f.currentWayPoint);
                last = f.currentWayPoint;
            }
        }
        // The numbers are the goals taken up on arrival, so the first is 2, reached by arriving at
        // 1, and 0 comes after 3.
        Assert.Equal(new[] { 2, 3, 0, 1, 2, 3 }, visited.Take(6));
    }

    [Fact]
    public void Follower_faces_the_waypoint_it_walks_to()
    {
        var f = Follower(3f, Vector3.Zero, Loop(new Vector3(10, 0, 0)), speed: 2f);
        Host.Step();
        // The turn is complete after a single frame, not eased in.
        Assert.True(Vector3.Distance(Vector3.UnitX, f.transform.forward) < 1e-4f, $"forward {f.transform.forward}");
    }

    [Fact]
    public void Follower_above_the_road_keeps_its_height_and_levels_the_waypoints_it_visits()
    {
        var loop = Loop(new Vector3(0, 0, -6), new Vector3(6, 0, -6), new Vector3(6, 0, 0));
        var f = Follower(3f, new Vector3(0, 2.5f, 0), loop, speed: 6f);
        // 30 m of walking; the three waypoints are all reached after 18 m, and the way back to the
        // first makes 26.5.
        for (int i = 0; i < 60 * 5; i++)
        {
            Host.Step();
            Assert.Equal(2.5f, f.transform.position.Y);
        }
        // It is the waypoint that gives way: the follower writes its own height into it, so a loop
        // shared by followers at different heights would change under them.
        Assert.All(loop, wp => Assert.Equal(2.5f, wp.transform.position.Y));
        // Only the height is rewritten; X and Z stay as placed.
        Assert.Equal(new Vector3(6, 2.5f, -6), loop[1].transform.position);
    }

    [Fact]
    public void Under_time_scale_zero_followers_stand_but_still_look_ahead_stop_and_horn()
    {
        var car = Follower(10f, Vector3.Zero, Loop(Ahead), speed: 4f);
        var player = Obstacle("Player", new Vector3(0, 1, -7));
        Host.Step();
        // Horns goes up with the first stop too, although the first test here finds that stop
        // silent, so it counts stops and not sounds.
        Assert.Equal(1, car.Horns);
        GameObject.Destroy(player);
        // Longer than the half-second stop, so the car is moving again before time is halted.
        Host.StepSeconds(0.6f);
        Assert.True(car.nowMove);
        Assert.Equal(1, car.Horns);

        Time.timeScale = 0f;
        var at = car.transform.position;
        Host.Step(30);
        Assert.Equal(at, car.transform.position);

        // Placed from the car's present position, as it has already driven a little way.
        Obstacle("traffic", at + new Vector3(0, 1, -7));
        Host.Step();
        Assert.False(car.nowMove);
        Assert.Equal(2, car.Horns);
        Assert.True(Sounding(car), "the second stop horns even while the game stands");
        // The stop is timed in game time, so with the scale at 0 it does not end, however many
        // frames pass.
        Host.Step(600);
        Assert.False(car.nowMove);
        Assert.Equal(at, car.transform.position);
    }

    [Fact]
    public void Follower_that_starts_with_nowMove_off_stays_put_but_can_still_be_sped_up()
    {
        var car = Follower(10f, Vector3.Zero, Loop(Ahead), speed: 4f);
        // Nothing stands ahead, so no stop begins whose end would turn nowMove on again.
        car.nowMove = false;
        Obstacle("traffic", new Vector3(0, 1, 5));
        Host.StepSeconds(10f);
        Assert.Equal(Vector3.Zero, car.transform.position);
        // At 10 s the third speed-up is running: each lasts 4.2 s and the next starts a frame
        // later, with the obstacle still 5 m behind.
        Assert.True(car.SpedUp);
    }

    [Fact]
    public void Follower_with_no_waypoints_or_an_index_past_the_end_stays_put_and_still_stops()
    {
        var none = Follower(10f, Vector3.Zero, Array.Empty<GameObject>());
        var past = Follower(10f, new Vector3(30, 0, 0), Loop(new Vector3(30, 0, -50)));
        // The loop has one element, so index 1 is just past its end.
        past.currentWayPoint = 1;
        // In front of the follower without waypoints only; the other is 30 m to the side.
        Obstacle("Player", new Vector3(0, 1, -6));
        Host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, none.transform.position);
        Assert.Equal(new Vector3(30, 0, 0), past.transform.position);
        Assert.True(none.Horns >= 1);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:"));
    }

    [Fact]
    public void Removed_target_waypoint_is_replaced_by_the_element_at_the_current_index()
    {
        var loop = Loop(new Vector3(0, 0, -20), new Vector3(20, 0, -20));
        var f = Follower(3f, Vector3.Zero, loop, speed: 2f);
        Host.Step();
        Assert.Same(loop[0], f.Target);
        var replacement = new GameObject("replacement");
        replacement.transform.position = new Vector3(-20, 0, 0);
        GameObject.Destroy(loop[0]);
        // Written into the same array the follower was given, which is how it learns of the new
        // object; currentWayPoint stays 0.
        loop[0] = replacement;
        Host.Step(30);
        Assert.Same(replacement, f.Target);
        // The replacement lies towards negative X and the old loop did not, so this shows a real
        // change of course: half a second at 2 m/s is about 1 m.
        Assert.True(f.transform.position.X < -0.5f);
    }
}

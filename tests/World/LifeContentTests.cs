// What the life layer puts in each level: enough cars and passers-by, spread round their
// loops, under their level's object, with a dog, a robot, spinning and scrolling scenery.
using System.Numerics;
using Velmo.Game.World;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Audio;
using Velmo.Platform.Navigation;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.World;

/// <summary>
/// Builds the life layer over made-up levels and checks what each level receives: cars and
/// pedestrians on loops, a dog and a robot, scenery that spins or scrolls, and a toy boat on a
/// pond. FixtureLevels lays out the levels with the help of Ring, GameplayLife.Build fills them,
/// and the tests inspect the result or step the Host to watch it move. The followers at index i
/// belong to the level at index i. The sound test needs no scene and measures the clips' samples
/// directly.
/// </summary>
public sealed class LifeContentTests : LifeTest
{
    /// <summary>
    /// The corners of a square in the order they are walked, with sides of twice half: 60 makes a
    /// loop 480 long. The waypoints are roots of their own, not children of the level's object.
    /// </summary>
    private static GameObject[] Ring(string name, Vector3 center, float half)
    {
        var pts = new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) };
        return pts.Select((p, i) => { var g = new GameObject($"{name}_wp{i}"); g.transform.position = center + p; return g; }).ToArray();
    }

    private static LevelLife[] FixtureLevels(int count)
    {
        var levels = new LevelLife[count];
        for (int i = 0; i < count; i++)
        {
            var root = new GameObject($"levels{i}");
            // Levels stand 500 apart and the widest ring reaches 100 from its centre, so level 0
            // ends at x = 100 and level 1 begins at 400.
            var c = new Vector3(i * 500, 0, 0);
            var sign = new GameObject("sign", root.transform);
            // The renderer is needed because a scroller writes its offset into the renderer's
            // material and does nothing without one.
            var ticker = new GameObject("ticker", root.transform); ticker.AddComponent<MeshRenderer>();
            levels[i] = new LevelLife
            {
                Level = root,
                CarLoops = new[] { Ring($"car{i}a", c, 60), Ring($"car{i}b", c, 90) },
                PedestrianLoops = new[] { Ring($"ped{i}a", c, 50), Ring($"ped{i}b", c, 100) },
                Walkable = new[] { new WalkableRect(c + new Vector3(0, 0, -50), new Vector2(110, 6)), new WalkableRect(c, new Vector2(30, 30)) },
                Spinners = new[] { sign },
                SideScrollers = new[] { ticker },
                Pond = new WalkableRect(c + new Vector3(20, 0, 20), new Vector2(12, 8)),
            };
        }
        return levels;
    }

    [Fact]
    public void Every_level_gets_at_least_eight_cars_and_eight_pedestrians_more_in_later_levels_under_its_own_object()
    {
        var levels = FixtureLevels(10);
        var life = GameplayLife.Build(levels);
        for (int i = 0; i < levels.Length; i++)
        {
            var mine = life.Followers[i];
            int cars = mine.Count(f => f.CompareTag("traffic"));
            int people = mine.Count(f => f.CompareTag("passenger") || f.CompareTag("civilian"));
            // Ten levels take this from 8 in the first to 17 in the last, and the same for people.
            Assert.Equal(8 + i, cars);
            Assert.Equal(8 + i, people);
            Assert.All(mine, f => Assert.Same(levels[i].Level.transform, f.transform.parent));
            Assert.All(mine.Where(f => f.CompareTag("traffic")), f => Assert.True(f.VehicleMode));
            Assert.All(mine.Where(f => !f.CompareTag("traffic")), f => Assert.False(f.VehicleMode));
            Assert.Contains(mine, f => f.walkMan);
            Assert.Contains(mine, f => !f.walkMan && !f.CompareTag("traffic"));
            // At least one follower heads for another waypoint than 1, so they do not all begin on
            // the same stretch.
            Assert.Contains(mine, f => f.currentWayPoint != 1);
            Assert.All(mine, f => Assert.NotNull(f.GetComponent<AudioSource>()?.clip));
            Assert.All(mine.Where(f => !f.VehicleMode), f => Assert.NotNull(f.GetComponent<Animator>()));
            Assert.All(mine.Where(f => f.walkMan), f => Assert.NotNull(f.GetComponent<WalkCycle>()));
        }
    }

    [Fact]
    public void Followers_sharing_a_loop_start_spread_round_it_not_on_top_of_one_another()
    {
        var life = GameplayLife.Build(FixtureLevels(1));
        // No step is run before the comparison, so these are the places that Build itself chose.
        var cars = life.Followers[0].Where(f => f.CompareTag("traffic")).ToList();
        foreach (var a in cars)
            foreach (var b in cars)
                if (a != b) Assert.True(Vector3.Distance(a.transform.position, b.transform.position) > 5f, $"{a.name} and {b.name} start together");
    }

    [Fact]
    public void Only_the_shown_levels_followers_move()
    {
        var levels = FixtureLevels(2);
        var life = GameplayLife.Build(levels);
        levels[0].Level.SetActive(false);
        // ToList takes the positions now. A lazy Select would be read only after the steps and
        // would then be compared with itself.
        var hidden = life.Followers[0].Select(f => f.transform.position).ToList();
        var shownStart = life.Followers[1].Select(f => f.transform.position).ToList();
        Host.StepSeconds(3f);
        Assert.Equal(hidden, life.Followers[0].Select(f => f.transform.position));
        // Two followers may fall short of 2 units, since a follower can stop for something ahead
        // of it.
        int moved = life.Followers[1].Where((f, i) => Vector3.Distance(shownStart[i], f.transform.position) > 2f).Count();
        Assert.True(moved >= life.Followers[1].Count - 2, $"{moved} of {life.Followers[1].Count} moved");
    }

    [Fact]
    public void Each_level_has_a_dog_after_a_walker_a_robot_on_its_square_spinning_and_scrolling_scenery_and_a_toy_boat()
    {
        var levels = FixtureLevels(1);
        GameplayLife.Build(levels);
        var root = levels[0].Level.transform;
        var agents = root.gameObject.GetComponentsInChildren<setNavigation>();
        Assert.Equal(2, agents.Count);
        // Single also fails if both agents are dogs, which leaves the other one to be the robot.
        var dog = agents.Single(a => a.name.StartsWith("dog"));
        Assert.True(dog.goal!.GetComponent<PAthFollow>()!.walkMan);
        Assert.NotNull(dog.GetComponent<NavMeshAgent>());
        // The fixture listed these two objects as spinner and scroller without the components, so
        // finding them shows that Build added them.
        Assert.NotNull(root.Find("sign")!.gameObject.GetComponent<rotate>());
        Assert.NotNull(root.Find("ticker")!.gameObject.GetComponent<ofset>());
        Assert.NotNull(root.gameObject.GetComponentInChildren<Player>());
        Assert.NotNull(root.gameObject.GetComponentInChildren<FollowCharacter>()!.MainTarget);
    }

    [Fact]
    public void Dog_keeps_up_with_its_walker()
    {
        var levels = FixtureLevels(1);
        GameplayLife.Build(levels);
        var dog = levels[0].Level.GetComponentsInChildren<setNavigation>().Single(a => a.name.StartsWith("dog"));
        var walker = dog.goal!.transform;
        var anim = dog.GetComponent<Animator>()!;
        // Gathered over the whole run, as the dog may happen to stand still in the last frame.
        bool trotted = false;
        // Twenty seconds at 60 steps a second, enough for a dog slower than its walker to drop
        // behind.
        for (int i = 0; i < 60 * 20; i++)
        {
            Host.Step();
            trotted |= anim.GetBool("walk");
        }
        Assert.True(trotted);
        Assert.True(Vector3.Distance(dog.transform.position, walker.position) < 4f, $"dog {dog.transform.position}, walker {walker.position}");
    }

    [Fact]
    public void Toy_boat_answers_the_driving_keys_in_free_mode_only_and_stays_on_its_pond()
    {
        foreach (bool career in new[] { true, false })
        {
            Velmo.Game.State.AppController.IsCareerMode = career;
            var levels = FixtureLevels(1);
            GameplayLife.Build(levels);
            var boat = levels[0].Level.GetComponentInChildren<Player>()!;
            var start = boat.transform.position;
            Host.Runtime.Services.Input.HoldAxis("Vertical", 1f);
            Host.StepSeconds(6f);
            // Let go before the next pass, or the held axis would carry over into it.
            Host.Runtime.Services.Input.ReleaseAxis("Vertical");
            var moved = boat.transform.position - start;
            if (career) Assert.Equal(Vector3.Zero, moved);
            else
            {
                Assert.True(moved.Length() > 2f);
                // Six seconds of full drive must move the boat by more than 2 units, yet leave it
                // within 3.26 of its start on Z, on a pond given as 12 by 8.
                Assert.InRange(boat.transform.position.Z, start.Z - 3.26f, start.Z + 3.26f);
            }
            // Clears away the first mode's levels and loose waypoints before the second mode
            // builds its own. The copy keeps the loop valid if destroying a root changes the list.
            foreach (var r in Host.Runtime.Roots.ToArray()) GameObject.Destroy(r);
        }
    }

    /// <summary>
    /// Each row pairs a clip with the name used in the failure message.
    /// </summary>
    public static IEnumerable<object[]> Sounds() => new[]
    {
        new object[] { "horn", Velmo.Game.World.Traffic.LifeSounds.Horn(0) },
        new object[] { "low horn", Velmo.Game.World.Traffic.LifeSounds.Horn(1) },
        new object[] { "whistle", Velmo.Game.World.Traffic.LifeSounds.Whistle() },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Street_sounds_are_short_audible_and_never_clip(string name, AudioClip clip)
    {
        Assert.InRange(clip.length, 0.2f, 0.6f);
        float peak = clip.samples.Max(MathF.Abs);
        // Full scale is 1, so a peak of at most 0.95 stays below clipping.
        Assert.InRange(peak, 0.5f, 0.95f);
        // The peak alone would pass a single spike in near silence; the root mean square weighs
        // the whole clip. A steady sine with a peak of 0.5 gives about 0.35.
        double rms = Math.Sqrt(clip.samples.Average(v => (double)v * v));
        Assert.True(rms > 0.1, $"{name} is too quiet: rms {rms:F3}");
        // Ends in silence, so a replay does not click.
        Assert.True(MathF.Abs(clip.samples[^1]) < 0.05f);
    }
}

// The living course inside the real gameplay scene: the gate arrow through a level, the map
// camera over the vehicle.
using System.Numerics;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Game.World;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.World;

/// <summary>
/// Runs the real gameplay scene headlessly and checks the gate arrow, the map camera, and the
/// traffic and passers-by of each level. A test loads a level with LoadLevel, takes one Host.Step
/// before looking anything up, then moves objects by hand and steps on to see how the scene reacts.
/// The vehicle is teleported, not driven: its body is frozen, its transform set and the body synced
/// before the next step. Scene objects are found by tag or component type, so the tests depend on
/// tags such as "Enemy" for a gate still to pass and "Untagged" for a passed one.
/// </summary>
public sealed class LifeSceneTests : LifeTest
{
    private static GameObject Vehicle => GameObject.FindWithTag("Player")!;

    /// <summary>Puts the vehicle on the gate and holds it there; the next physics step reports the pass.</summary>
    private void DriveInto(GameObject gate)
    {
        // The lookup runs once here because the Vehicle property searches by tag on every read.
        var car = Vehicle;
        var body = car.GetComponent<Rigidbody>()!;
        // Frozen first, so that the simulation can't push or drop the vehicle off the gate.
        // Nothing here releases the constraints, so the vehicle stays frozen for the rest of the
        // test.
        body.constraints = RigidbodyConstraints.FreezeAll;
        car.transform.position = gate.transform.position;
        body.SyncFromTransform();
    }

    private static bool PointsAt(Transform arrow, GameObject target)
    {
        var want = Vector3.Normalize(target.transform.position - arrow.position);
        // A dot product of unit vectors is the cosine of the angle between them, so 0.999 allows
        // about 2.5 degrees of error.
        return Vector3.Dot(want, arrow.forward) > 0.999f;
    }

    /// <summary>
    /// Inactive objects are included because free mode switches the arrow off and the test must
    /// still find it. Single throws unless the scene holds exactly one. Read it again after each
    /// LoadLevel.
    /// </summary>
    private static ArrowPointing1 Arrow => Runtime.Current.FindComponents<ArrowPointing1>(includeInactive: true).Single();

    [Fact]
    public void Gate_arrow_hangs_above_the_vehicle_and_points_at_the_passed_gate_for_0_9_s_then_at_a_gate_still_to_pass()
    {
        LoadLevel(career: true, levelIndex: 1);
        Host.Step();
        var arrow = Arrow;
        Assert.True(arrow.gameObject.activeInHierarchy);
        var first = arrow.target!;
        Assert.Equal("Enemy", first.tag);
        Assert.True(PointsAt(arrow.transform, first));
        Assert.Equal(Vehicle.transform.position.X, arrow.transform.position.X, 3);
        Assert.True(arrow.transform.position.Y > Vehicle.transform.position.Y + 2f, "it hangs above the vehicle");

        DriveInto(first);
        // -1 means "not seen yet" and also ends up failing the assertion if ten steps go by
        // without the gate losing its tag.
        float passedAt = -1;
        for (int i = 0; i < 10 && passedAt < 0; i++)
        {
            Host.Step();
            if (first.tag == "Untagged") passedAt = Time.time;
        }
        Assert.True(passedAt > 0, "the gate was passed");

        float switchedAt = -1;
        for (int i = 0; i < 120 && switchedAt < 0; i++)
        {
            Host.Step();
            if (arrow.target != first) switchedAt = Time.time;
            else Assert.True(PointsAt(arrow.transform, first), "still pointing at the passed gate");
        }
        // Both times are read after whole steps, so the 0.9 s hold is measured only to within a
        // frame or so. If the target never changed, switchedAt is still -1 and the negative
        // difference falls outside the range.
        Assert.InRange(switchedAt - passedAt, 0.88f, 0.94f);
        Assert.Equal("Enemy", arrow.target!.tag);
        Assert.True(PointsAt(arrow.transform, arrow.target));
    }

    [Fact]
    public void Gate_arrow_freezes_visible_after_the_last_gate_and_is_hidden_all_through_free_mode()
    {
        LoadLevel(career: true, levelIndex: 0);
        Host.Step();
        var arrow = Arrow;
        for (int k = 0; k < AppController.GateNumber; k++)
        {
            // A passed gate loses the "Enemy" tag, so the same search yields a different gate on
            // each round.
            var gate = GameObject.FindWithTag("Enemy")!;
            DriveInto(gate);
            // 1.2 s outlasts the 0.9 s hold on the passed gate, so the arrow has settled before
            // the next one is taken.
            Host.StepSeconds(1.2f);
        }
        Assert.True(AppController.noGate);
        var facing = arrow.transform.rotation;
        // A sideways jump of 30 would swing an arrow that was still aiming, so an unchanged
        // rotation proves it has frozen.
        Vehicle.transform.position += new Vector3(30, 0, 0);
        Vehicle.GetComponent<Rigidbody>()!.SyncFromTransform();
        Host.Step(20);
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.Equal(facing, arrow.transform.rotation);

        LoadLevel(career: false, levelIndex: 4);
        Host.Step();
        Assert.False(Arrow.gameObject.activeSelf);
        // Checked again after two seconds, in case something switches the arrow on later than the
        // first step.
        Host.StepSeconds(2f);
        Assert.False(Arrow.gameObject.activeSelf);
    }

    [Fact]
    public void Map_camera_follows_the_vehicle_at_its_height_and_the_map_is_drawn_in_the_corner()
    {
        LoadLevel(career: true, levelIndex: 2);
        Host.Step();
        var cam = Runtime.Current.FindComponents<miniCameraScript>().Single();
        // Taken before the vehicle is raised by 3, so the later exact comparison shows that the
        // camera follows X and Z but not Y.
        float height = cam.transform.position.Y;
        var car = Vehicle;
        car.transform.position += new Vector3(7, 3, -11);
        car.transform.eulerAngles = new Vector3(0, 75, 0);
        car.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        car.GetComponent<Rigidbody>()!.SyncFromTransform();
        Host.Step();
        Assert.Equal(car.transform.position.X, cam.transform.position.X, 2);
        Assert.Equal(car.transform.position.Z, cam.transform.position.Z, 2);
        Assert.Equal(height, cam.transform.position.Y);
        Assert.Equal(75f, cam.transform.eulerAngles.Y, 1);

        var map = Runtime.Current.FindComponents<GUIManager>().Single();
        var camera = cam.GetComponent<Camera>()!;
        Assert.Same(camera.targetTexture, map.MiniMapTexture);
        Assert.True(camera.orthographic);
        var draw = Assert.Single(GUI.Context.LastRepaint, c => c.Texture == map.MiniMapTexture);
        // The rectangle is given as fractions of a 1280 by 720 screen: x 38.4, y 36, width 230.4,
        // height 201.6.
        Assert.Equal(new Rect(0.03f * 1280, 0.05f * 720, 0.18f * 1280, 0.28f * 720), draw.Rect);
    }

    public static IEnumerable<object[]> LevelIndexes() => Enumerable.Range(0, 10).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Each_level_has_its_own_cars_and_passers_by_under_its_object_and_they_keep_moving(int level)
    {
        // At 30 frames a second, the 600 steps below make up twenty seconds.
        Host.FrameTime = 1f / 30f;
        LoadLevel(career: true, levelIndex: level);
        Host.Step();
        var root = Host.Get($"levels{level}");
        var mine = root.GetComponentsInChildren<PAthFollow>();
        int cars = mine.Count(f => f.CompareTag("traffic"));
        int people = mine.Count(f => f.CompareTag("passenger") || f.CompareTag("civilian"));
        // The minimum grows with the level: 8 cars for level 0, 17 for level 9.
        Assert.True(cars >= 8 + level, $"{cars} cars");
        Assert.True(people >= 8 + level, $"{people} passers-by");
        // Equal counts mean the search finds no follower outside this level's own object.
        Assert.Equal(mine.Count, Runtime.Current.FindComponents<PAthFollow>().Count());
        Assert.Contains(mine, f => f.walkMan);
        Assert.Contains(mine, f => !f.walkMan && !f.VehicleMode);
        Assert.Contains(mine, f => f.currentWayPoint != 0);
        Assert.True(root.GetComponentsInChildren<setNavigation>().Count >= 2, "a dog and a delivery robot");
        Assert.NotEmpty(root.GetComponentsInChildren<rotate>());

        // Twenty seconds on, nearly everyone has got somewhere; a few may queue behind the parked vehicle.
        var last = mine.Select(f => f.transform.position).ToArray();
        var travelled = new float[mine.Count];
        for (int frame = 0; frame < 20 * 30; frame++)
        {
            Host.Step();
            for (int i = 0; i < mine.Count; i++)
            {
                var p = mine[i].transform.position;
                // Adds up path length, not distance from the start, so a follower that loops back
                // to where it began still counts as moving.
                travelled[i] += Vector3.Distance(last[i], p);
                last[i] = p;
                Assert.Equal(last[i].Y, p.Y);
            }
        }
        int going = travelled.Count(d => d > 5f);
        // With 20 followers, at least 17 must have travelled more than 5 m.
        Assert.True(going >= mine.Count * 0.85f, $"only {going} of {mine.Count} moved 5 m or more");
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:"));
    }

    [Theory]
    [InlineData("traffic", 6f)]
    [InlineData("passenger", 2.6f)]
    public void Traffic_and_walkers_stop_for_the_players_vehicle_in_the_road(string kind, float ahead)
    {
        LoadLevel(career: true, levelIndex: 2);
        Host.Step();
        // Any kind other than "traffic" matches every follower without that tag, so the
        // "passenger" case may pick a civilian. Requiring nowMove ensures that the follower is
        // moving beforehand, so the later stop is a real change.
        var follower = Runtime.Current.FindComponents<PAthFollow>()
            .First(f => (kind == "traffic") == f.CompareTag("traffic") && f.nowMove);
        var car = Vehicle;
        var body = car.GetComponent<Rigidbody>()!;
        body.constraints = RigidbodyConstraints.FreezeAll;
        car.transform.position = follower.transform.position + follower.transform.forward * ahead;
        car.transform.rotation = follower.transform.rotation;
        body.SyncFromTransform();
        var at = follower.transform.position;
        Host.Step(2);
        Assert.False(follower.nowMove);
        Assert.True(Vector3.Distance(at, follower.transform.position) < 0.5f);

        // The vehicle drives off: the way is clear and the follower goes on.
        car.transform.position += follower.transform.right * 40f;
        body.SyncFromTransform();
        Host.StepSeconds(4f);
        // Measured from the spot noted before the stop, so the follower must cover more than 1 m
        // in total, not merely set nowMove again.
        Assert.True(Vector3.Distance(at, follower.transform.position) > 1f, "it moved on once the vehicle had gone");
    }
}

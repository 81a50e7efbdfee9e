// The gate arrow, the steerable toy, spinning and scrolling scenery, the walk cycle.
using System.Numerics;
using Velmo.Game.State;
using Velmo.Game.World;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Audio;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.World;

/// <summary>
/// Runs small street-life components in a bare scene and checks what they do over simulated time:
/// the arrow that points at gates, the toy driven by keys, spinning and scrolling scenery, the walk
/// cycle and street sounds. Each test builds its objects, sets the shared AppController, Time or
/// input state it depends on, then advances the Host and reads transforms, materials or volumes.
/// What a component reads in its first frame has to be set before the first step. Heading and Pitch
/// turn rotations into signed degrees, so that expectations can be plain angles.
/// </summary>
public sealed class LifeAmbientTests : LifeTest
{
    /// <summary>
    /// The tag is what makes the object a gate to the arrow; taking it off marks the gate as
    /// passed.
    /// </summary>
    private static GameObject Gate(string name, Vector3 at)
    {
        var g = new GameObject(name) { tag = "Enemy" };
        g.transform.position = at;
        return g;
    }

    /// <summary>
    /// Angle seen from above: 0 faces -Z, 90 faces +X, 180 faces +Z and -90 faces -X. Tilt is
    /// ignored, since Y is not read.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.forward.X, -t.forward.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// Stands at the gates' height of 3, so the way to a gate is level.
    /// </summary>
    private static ArrowPointing1 Arrow()
    {
        var arrow = new GameObject("arrow").AddComponent<ArrowPointing1>();
        arrow.transform.position = new Vector3(0, 3, 0);
        return arrow;
    }

    [Fact]
    public void Career_arrow_points_at_a_gate_and_turns_to_another_once_that_gate_is_removed()
    {
        AppController.IsCareerMode = true;
        // Set to true so that finding it false after one step proves that the arrow cleared it.
        AppController.noGate = true;
        // Both gates are 40 away, so distance cannot decide between them; the one made first is
        // expected as the target.
        var east = Gate("gate0", new Vector3(40, 3, 0));
        Gate("gate1", new Vector3(0, 3, -40));
        var arrow = Arrow();
        Host.Step();
        Assert.False(AppController.noGate, "the arrow clears noGate when it starts");
        Assert.True(arrow.gameObject.activeSelf);
        Assert.Same(east, arrow.target);
        Assert.Equal(90f, Heading(arrow.transform), 2);

        // A passed gate loses its tag but is still pointed at until it is removed.
        east.tag = "Untagged";
        Host.Step(5);
        Assert.Equal(90f, Heading(arrow.transform), 2);
        GameObject.Destroy(east);
        Host.Step();
        Assert.Equal(0f, Heading(arrow.transform), 2);
        Assert.True(arrow.gameObject.activeSelf);
    }

    [Fact]
    public void Once_every_gate_is_passed_the_arrow_stays_shown_and_keeps_its_direction()
    {
        AppController.IsCareerMode = true;
        var gate = Gate("gate0", new Vector3(40, 3, 0));
        var arrow = Arrow();
        Host.Step();
        var facing = arrow.transform.rotation;
        AppController.noGate = true;
        // A tracking arrow would swing from heading 90 to 0 here, so an unchanged rotation shows
        // that it no longer follows the gate.
        gate.transform.position = new Vector3(0, 3, -40);
        Host.Step(10);
        Assert.Equal(facing, arrow.transform.rotation);
        Assert.True(arrow.gameObject.activeInHierarchy);
    }

    [Fact]
    public void With_no_gate_left_to_find_the_arrow_keeps_its_last_direction_and_logs_no_error()
    {
        AppController.IsCareerMode = true;
        var gate = Gate("gate0", new Vector3(-40, 3, 0));
        var arrow = Arrow();
        Host.Step();
        var facing = arrow.transform.rotation;
        GameObject.Destroy(gate);
        Host.Step(10);
        Assert.Equal(facing, arrow.transform.rotation);
        // A null target passes, and so does one that still refers to the destroyed gate.
        Assert.Null(arrow.target.Exists() ? arrow.target : null);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:"));

        // A gate shown later is found again.
        Gate("gate1", new Vector3(0, 3, 40));
        Host.Step();
        Assert.Equal(180f, Heading(arrow.transform), 2);
    }

    [Fact]
    public void Free_mode_hides_the_arrow_in_its_first_frame_for_good()
    {
        // Has to be set before the first step: the switch to career mode further down comes too
        // late to bring the arrow back.
        AppController.IsCareerMode = false;
        Gate("gate0", new Vector3(40, 3, 0));
        var arrow = Arrow();
        Host.Step();
        Assert.False(arrow.gameObject.activeSelf);
        // The rest of that first frame step still ran.
        Assert.Equal(90f, Heading(arrow.transform), 2);
        AppController.IsCareerMode = true;
        Host.Step(5);
        Assert.False(arrow.gameObject.activeSelf);
    }

    [Fact]
    public void Toy_turns_sixty_degrees_in_a_second_at_full_right_and_backs_at_its_speed()
    {
        var toy = new GameObject("toy").AddComponent<Player>();
        // One second at full right gives the turn rate directly. The zero position below shows
        // that steering alone does not move the toy.
        Host.Runtime.Services.Input.HoldAxis("Horizontal", 1f);
        Host.StepSeconds(1f);
        Assert.Equal(60f, Heading(toy.transform), 1);
        Assert.Equal(Vector3.Zero, toy.transform.position);

        // Steering is let go first, or the path would curve. Ten units back from heading 60 end
        // near (-8.66, 0, 5).
        Host.Runtime.Services.Input.HoldAxis("Horizontal", 0f);
        Host.Runtime.Services.Input.HoldAxis("Vertical", -1f);
        Host.StepSeconds(1f);
        // Backward from a heading of 60 degrees: away from (sin 60, 0, -cos 60).
        var moved = toy.transform.position;
        Assert.Equal(10f, moved.Length(), 1);
        Assert.True(Vector3.Dot(moved, toy.transform.forward) < -9.9f);
    }

    [Fact]
    public void Toy_reads_the_keyboard_and_stands_still_while_paused()
    {
        var toy = new GameObject("toy").AddComponent<Player>();
        // Sent as a key press and not as a held axis, so the way from W to driving forward is
        // tested too. Half a second at 10 units a second gives -5 on Z.
        Host.Input.KeyDown(KeyCode.W);
        Host.StepSeconds(0.5f);
        Assert.Equal(-5f, toy.transform.position.Z, 1);
        Time.timeScale = Time.PausedScale;
        var at = toy.transform.position;
        Host.Step(60);
        Assert.True(Vector3.Distance(at, toy.transform.position) < 1e-3f);
    }

    [Fact]
    public void Rotate_turns_its_object_once_in_eighteen_seconds()
    {
        var sign = new GameObject("sign").AddComponent<rotate>();
        // One turn in 18 seconds is 20 degrees a second, so 9 seconds make a half turn.
        Host.StepSeconds(9f);
        Assert.Equal(180f, sign.transform.eulerAngles.Y, 1);
        Host.StepSeconds(9f);
        // After a full turn the Y angle may read just above 0 or just below 360, so the forward
        // vector is compared instead.
        var f = sign.transform.forward;
        Assert.True(Vector3.Distance(-Vector3.UnitZ, f) < 0.01f, $"forward {f}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scrolling_texture_moves_half_its_size_a_second_and_stands_while_time_stands(bool vertical)
    {
        var go = new GameObject("billboard");
        var r = go.AddComponent<MeshRenderer>();
        Component scroller = vertical ? go.AddComponent<pani>() : go.AddComponent<ofset>();
        Host.StepSeconds(2f);
        // Taken from Time.time and not from the 2 seconds asked for, so that it can match the
        // scroller's offset exactly. Vertical scrolling runs towards negative Y.
        var expected = vertical ? new Vector2(0, -Time.time * 0.5f) : new Vector2(Time.time * 0.5f, 0);
        Assert.Equal(expected, r.material.GetTextureOffset("_MainTex"));
        // One component is zero, so the sum is the offset on the scrolling axis, about 1 in size.
        // Without this check a clock that never ran would pass, with zero on both sides.
        Assert.InRange(MathF.Abs(expected.X + expected.Y), 0.99f, 1.01f);

        Time.timeScale = 0f;
        var held = r.material.GetTextureOffset("_MainTex");
        Host.Step(30);
        Assert.Equal(held, r.material.GetTextureOffset("_MainTex"));
        // The scroller is still enabled, so the offset stood because time did.
        Assert.True(scroller.isActiveAndEnabled);
    }

    [Fact]
    public void Scrolling_writes_into_the_objects_own_material_not_the_shared_one()
    {
        var shared = new Material(Color.white);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Only one of the two renderers gets a scroller, so a write to the common material would
        // show on the other as well.
        a.gameObject.AddComponent<ofset>();
        Host.StepSeconds(1f);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.NotEqual(Vector2.Zero, a.material.mainTextureOffset);
        Assert.Equal(Vector2.Zero, b.sharedMaterial.mainTextureOffset);
    }

    [Fact]
    public void Scroller_without_a_renderer_does_nothing_and_logs_no_error()
    {
        new GameObject("bare").AddComponent<ofset>();
        Host.Step(5);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:"));
    }

    /// <summary>
    /// The limbs are empty children, as only their local rotations are read. The left leg and right
    /// arm are handed back because they swing the same way.
    /// </summary>
    private static (Animator animator, WalkCycle cycle, Transform leftLeg, Transform rightArm) Walker()
    {
        var go = new GameObject("walker");
        var animator = go.AddComponent<Animator>();
        Transform Limb(string n) => new GameObject(n, go.transform).transform;
        var cycle = go.AddComponent<WalkCycle>();
        cycle.leftLeg = Limb("leftLeg"); cycle.rightLeg = Limb("rightLeg");
        cycle.leftArm = Limb("leftArm"); cycle.rightArm = Limb("rightArm");
        return (animator, cycle, cycle.leftLeg, cycle.rightArm);
    }

    /// <summary>
    /// A turn by p about X has a quaternion X of sin(p / 2), so p is twice the arcsine: 0.1736
    /// gives 20 degrees. This holds only for a turn about X alone. The clamp keeps a value rounded
    /// past 1 from giving NaN.
    /// </summary>
    private static float Pitch(Transform limb) => 2f * MathF.Asin(Math.Clamp(limb.localRotation.X, -1f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void Walk_cycle_swings_the_limbs_while_walk_is_on_and_holds_them_at_rest_otherwise()
    {
        var (animator, cycle, leftLeg, rightArm) = Walker();
        Host.StepSeconds(1f);
        Assert.Equal(Quaternion.Identity, leftLeg.localRotation);

        animator.SetBool("walk", true);
        float min = 0, max = 0;
        // One frame with opposite signs turns this false for good. Frames with the leg within 2
        // degrees of rest are skipped, as signs mean little near the crossing.
        bool opposite = true;
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            float leg = Pitch(leftLeg);
            min = MathF.Min(min, leg); max = MathF.Max(max, leg);
            // The left arm swings against the left leg, so the right arm goes with it.
            if (MathF.Abs(leg) > 2f) opposite &= MathF.Sign(Pitch(rightArm)) == MathF.Sign(leg);
        }
        Assert.True(max > 20f && min < -20f, $"swing {min}..{max}");
        Assert.True(opposite);

        animator.SetBool("walk", false);
        // The limbs have 0.3 seconds to return to rest; the second after that shows that they stay
        // there.
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, Pitch(leftLeg), 3);
        Host.StepSeconds(1f);
        Assert.Equal(0f, Pitch(leftLeg), 3);
        Assert.Equal(0f, cycle.Swing);
    }

    [Fact]
    public void Walk_cycle_freezes_mid_stride_while_the_game_is_paused()
    {
        var (animator, _, leftLeg, _) = Walker();
        animator.SetBool("walk", true);
        Host.StepSeconds(0.4f);
        // The walk flag stays on, so a still leg comes from stopped time and not from the return
        // to rest.
        Time.timeScale = 0f;
        var held = leftLeg.localRotation;
        Host.Step(30);
        Assert.Equal(held, leftLeg.localRotation);
    }

    [Theory]
    [InlineData(10f, 0.8f)]
    [InlineData(52.5f, 0.4f)]
    [InlineData(120f, 0f)]
    public void Street_sounds_fade_with_distance_from_the_view(float distance, float volume)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        var car = new GameObject("car");
        car.transform.position = new Vector3(0, 0, -distance);
        var source = car.AddComponent<AudioSource>();
        car.AddComponent<StreetSound>();
        Host.Step();
        Assert.Equal(volume, source.volume, 3);

        // The view moves up to the car: it is heard at full volume.
        cam.transform.position = car.transform.position + new Vector3(0, 3, 7);
        // The camera is now about 7.6 from the car, nearer than the 10 of the full-volume row, so
        // even the silent row comes back to 0.8.
        Host.Step();
        Assert.Equal(0.8f, source.volume, 3);
    }
}

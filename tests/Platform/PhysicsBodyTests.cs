/*
 * Checks how rigid bodies move: gravity, rest, frozen axes, forces, drag, kinematic motion,
 * scripted moves, interpolation and release on scene unload. Scenes are built with the
 * PhysicsFixtures helpers, run for a counted number of frames and then compared with hand-worked
 * motion. The limits leave room for the error of stepwise integration, so a change of step length
 * or solver can move results towards them. Objects must be fully set up before the first step,
 * since that step already acts on them.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.PhysicsFixtures;

namespace Velmo.Tests.Platform;

public sealed class PhysicsBodyTests : GameTest
{
    /// <summary>
    /// One frame is one physics step of 0.02 s, so Step(25) is half a second and Step(50) a full
    /// one.
    /// </summary>
    public PhysicsBodyTests() : base(frameTime: Time.FixedStep) { }

    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_the_ground()
    {
        Ground();
        // The underside starts 5 m above the ground, a fall of about 1.01 s, so the crate is still
        // in the air at the first check after 0.5 s.
        var crate = Box("crate", new Vector3(0, 5.5f, 0), Vector3.One);
        var rb = Body(crate);

        Host.Step(25);
        // Free fall: 5.5 - g t^2 / 2 at 0.5 s, within a step of integration error.
        float expected = 5.5f - 0.5f * 9.81f * 0.25f;
        // The expected height is 5.5 - 1.226 = 4.274.
        Assert.InRange(crate.transform.position.Y, expected - 0.1f, expected + 0.1f);
        // Two more seconds cover the landing and leave time to settle; a 1 m box on ground whose
        // top is at 0 rests with its centre at 0.5.
        Host.Step(100);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_disabled_floor_lets_a_body_fall_through_and_enabled_again_holds_the_next_one()
    {
        var floor = Ground();
        floor.GetComponent<BoxCollider>()!.enabled = false;
        var first = Box("first", new Vector3(0, 1, 0), Vector3.One);
        Body(first);
        // In one second the box falls about 4.9 m, from 1 to about -3.9, well below where the
        // floor would have stopped it.
        Host.Step(50);
        Assert.True(first.transform.position.Y < -3f);

        floor.GetComponent<BoxCollider>()!.enabled = true;
        // Placed 5 m to the side, away from the path of the first box.
        var second = Box("second", new Vector3(5, 1, 0), Vector3.One);
        Body(second);
        Host.Step(50);
        Assert.InRange(second.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Shape_and_body_order_of_adding_does_not_matter()
    {
        var first = new GameObject("bodyFirst");
        first.transform.position = new Vector3(-3, 5, 0);
        first.AddComponent<Rigidbody>();
        first.AddComponent<BoxCollider>();
        var second = new GameObject("shapeFirst");
        second.transform.position = new Vector3(3, 5, 0);
        second.AddComponent<BoxCollider>();
        second.AddComponent<Rigidbody>();

        Host.Step(25);

        Assert.True(first.transform.position.Y < 4f);
        // Equal heights show that both orders give the same body; a shape or mass picked up late
        // would make one lag behind.
        Assert.Equal(first.transform.position.Y, second.transform.position.Y, 3);
        // The shape went with the body.
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("shapeFirst", hit.collider.name);
        // The ray starts at y = 10 and meets the top face, half a metre above the centre, hence
        // the extra 0.5.
        Assert.Equal(10f - second.transform.position.Y - 0.5f, hit.distance, 2);
    }

    [Fact]
    public void FreezeAll_holds_a_body_still_under_gravity_velocity_and_a_blow()
    {
        var held = Box("held", new Vector3(0, 3, 0), Vector3.One);
        var rb = Body(held, mass: 5f);
        rb.constraints = RigidbodyConstraints.FreezeAll;
        // Set after the freeze on purpose: the step has to clear a speed given to a body that is
        // already frozen.
        rb.velocity = new Vector3(3, 0, 0);
        // Flies 0.3 m above the box's centre, so the blow would turn the box as well as shift it
        // if rotation were not held.
        var ball = Sphere("ball", new Vector3(-4, 3.3f, 0), 0.4f);
        Body(ball, mass: 50f, gravity: false).velocity = new Vector3(8, 0, 0);
        var start = held.transform.position;
        var startRotation = held.transform.rotation;

        // The ball closes the 3.1 m gap in about 0.39 s. With nothing in its way it would reach x
        // = 8 after these 1.5 s, so ending below 0 proves that it hit.
        Host.Step(75);

        Assert.Equal(start, held.transform.position);
        Assert.Equal(startRotation, held.transform.rotation);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.True(ball.transform.position.X < 0f, "the ball bounced off the held box");

        // Released, it falls.
        rb.constraints = RigidbodyConstraints.None;
        // Half a second of free fall is about 1.23 m, from 3 to about 1.77.
        Host.Step(25);
        Assert.True(held.transform.position.Y < 2f);
    }

    /// <summary>
    /// In one second a free box would fall about 4.9 m and slide 2 m. The limits, y below 9 and x
    /// above 1.5, lie well between moving and standing still.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, false, false)]
    public void Frozen_position_axes_do_not_move(RigidbodyConstraints constraints, bool falls, bool slides)
    {
        var box = Box("box", new Vector3(0, 10, 0), Vector3.One);
        var rb = Body(box);
        rb.constraints = constraints;
        rb.velocity = new Vector3(2, 0, 0);

        Host.Step(50);

        Assert.Equal(falls, box.transform.position.Y < 9f);
        Assert.Equal(slides, box.transform.position.X > 1.5f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        var free = Box("free", new Vector3(-3, 5, 0), Vector3.One);
        var held = Box("held", new Vector3(3, 5, 0), Vector3.One);
        var rbFree = Body(free, gravity: false);
        var rbHeld = Body(held, gravity: false);
        rbHeld.constraints = RigidbodyConstraints.FreezeRotation;
        // Both boxes get the default push of 20 along +X, applied 1 m above the centre, which
        // moves and turns a free body. They start 6 m apart and go the same way, so they do not
        // meet.
        var push = held.AddComponent<Pusher>();
        push.Target = rbHeld;
        free.AddComponent<Pusher>().Target = rbFree;

        Host.Step(25);

        Assert.True(rbFree.angularVelocity.Length() > 0.5f);
        Assert.Equal(Vector3.Zero, rbHeld.angularVelocity);
        Assert.Equal(Quaternion.Identity, held.transform.rotation);
        Assert.True(held.transform.position.X > 3.1f, "the push still moves it");
    }

    /// <summary>
    /// The speeds reached are 10 / 1 = 10 m/s and 6000 / 1200 = 5 m/s, built up over 50 steps with
    /// the force added anew in each.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(1200f, 6000f)]
    public void A_force_held_for_a_second_gives_force_over_mass_of_speed(float mass, float force)
    {
        var box = Box("box", new Vector3(0, 10, 0), Vector3.One);
        var rb = Body(box, mass, gravity: false);
        var pusher = box.AddComponent<Pusher>();
        pusher.Target = rb;
        pusher.Force = new Vector3(0, 0, -force);
        // Pushing through the centre gives no turning moment, which the angular velocity check
        // below relies on.
        pusher.AtCentre = true;

        Host.Step(50);

        Assert.Equal(-force / mass, rb.velocity.Z, 2);
        Assert.True(rb.angularVelocity.Length() < 1e-4f);
    }

    [Fact]
    public void Drag_takes_the_same_share_of_speed_per_second_whatever_the_step()
    {
        var box = Box("box", new Vector3(0, 10, 0), Vector3.One);
        var rb = Body(box, gravity: false);
        rb.drag = 0.5f;
        // The world is stepped directly, not through Host, so that the step length can differ
        // between the two runs.
        var world = PhysicsFixtures.World;

        float SpeedAfterOneSecond(float step)
        {
            rb.velocity = new Vector3(10, 0, 0);
            // Rounded before the cast, because 1f / step may come out just below a whole number
            // and truncation would then lose a step.
            for (int i = 0; i < (int)MathF.Round(1f / step); i++) world.Simulate(step);
            return rb.velocity.X;
        }

        float coarse = SpeedAfterOneSecond(0.02f);
        float fine = SpeedAfterOneSecond(0.005f);

        // A drag of 0.5 leaves half the speed after a second, so 10 becomes 5 in 50 steps or in
        // 200. Scaling by 1 - 0.5 * step instead would leave about 6.05 and fail here.
        Assert.Equal(5f, coarse, 2);
        Assert.Equal(coarse, fine, 2);
    }

    [Fact]
    public void Without_drag_a_free_body_keeps_its_speed()
    {
        var box = Box("box", new Vector3(0, 10, 0), Vector3.One);
        var rb = Body(box, gravity: false);
        rb.velocity = new Vector3(0, 0, -20);

        Host.Step(100);

        Assert.Equal(-20f, rb.velocity.Z, 3);
        // Two seconds at 20 m/s is 40 m; a loss of speed too small for the check above would add
        // up here.
        Assert.Equal(-40f, box.transform.position.Z, 1);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_moves_by_its_velocity_and_follows_its_transform()
    {
        var platform = Box("platform", new Vector3(0, 2, 0), new Vector3(4, 0.5f, 4));
        var rb = Body(platform);
        // Set before the first step, so gravity has had no chance to give the body any speed.
        rb.isKinematic = true;
        Host.Step(50);
        Assert.Equal(2f, platform.transform.position.Y, 4);

        rb.velocity = new Vector3(1, 0, 0);
        Host.Step(50);
        Assert.Equal(1f, platform.transform.position.X, 2);

        // Cleared first, or the next step would carry the platform 0.02 m past the place it is put
        // and the exact comparison at the end would fail.
        rb.velocity = Vector3.Zero;
        platform.transform.position = new Vector3(10, 2, 0);
        Host.Step();
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("platform", hit.collider.name);
        Assert.Equal(new Vector3(10, 2, 0), rb.position);
    }

    [Fact]
    public void A_dynamic_body_moved_by_a_script_goes_on_from_where_it_was_put()
    {
        var crate = Box("crate", new Vector3(0, 50, 0), Vector3.One);
        var rb = Body(crate);
        Host.Step(25);
        var speed = rb.velocity;

        crate.transform.position = new Vector3(20, 30, 0);
        Host.Step();

        Assert.Equal(20f, crate.transform.position.X, 3);
        // The crate already falls at about 4.9 m/s, so one step takes it about 0.1 m down from 30.
        // Going back to the old path would leave it near 49.
        Assert.InRange(crate.transform.position.Y, 29.8f, 30f);
        Assert.True(rb.velocity.Y < speed.Y, "still falling, a little faster");
    }

    [Fact]
    public void An_interpolated_body_moves_every_frame_at_sixty_frames_per_second()
    {
        // Frames are now shorter than the 0.02 s physics step, so some frames run no step at all.
        Host.FrameTime = 1f / 60f;
        var plain = Box("plain", new Vector3(-3, 5, 0), Vector3.One);
        var smooth = Box("smooth", new Vector3(3, 5, 0), Vector3.One);
        Body(plain, gravity: false).velocity = new Vector3(0, 0, -12);
        var rb = Body(smooth, gravity: false);
        rb.interpolate = true;
        rb.velocity = new Vector3(0, 0, -12);
        Host.Step(10);

        var plainSteps = new List<float>();
        var smoothSteps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            float p = plain.transform.position.Z, s = smooth.transform.position.Z;
            Host.Step();
            // Old minus new, because the bodies move towards -Z; the distances come out positive.
            plainSteps.Add(p - plain.transform.position.Z);
            smoothSteps.Add(s - smooth.transform.position.Z);
        }

        // 50 steps in 60 frames: without interpolation one frame in six stands still.
        Assert.Contains(0f, plainSteps);
        // The shown pose must advance 0.2 m in each frame, while the plain body jumps 0.24 m in a
        // frame with a step.
        Assert.All(smoothSteps, d => Assert.Equal(12f / 60f, d, 3));
        // The physics pose stays the step's, not the shown one.
        Assert.True(rb.position.Z <= smooth.transform.position.Z + 1e-4f);
    }

    [Fact]
    public void Unloading_the_scene_releases_every_body_and_shape()
    {
        // An empty scene to load, so anything still counted afterwards was left over from the old
        // one.
        SceneRegistry.Register(901, "physics-empty", () => { });
        Ground();
        Body(Box("crate", new Vector3(0, 3, 0), Vector3.One));
        Box("wall", new Vector3(0, 1, -5), Vector3.One);
        Host.Step();
        Assert.Equal(1, PhysicsFixtures.World.BodyCount);
        // The ground and the wall count as static shapes because they have no Rigidbody; the
        // crate's shape belongs to its body.
        Assert.Equal(2, PhysicsFixtures.World.StaticShapeCount);

        Host.Load("physics-empty");
        Host.Step();

        Assert.Equal(0, PhysicsFixtures.World.BodyCount);
        Assert.Equal(0, PhysicsFixtures.World.StaticShapeCount);
        // The first ray runs to where the wall stood and the second down through the places of the
        // crate and the ground, so shapes left in the query structures show up even if the counts
        // are right.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out _, 20f));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 20f));
    }

    /// <summary>Pushes its body every physics step, by default off-centre (1 m above the middle).</summary>
    private sealed class Pusher : Component
    {
        /// <summary>
        /// Has to be set before the next physics step, since FixedUpdate uses it without a null
        /// check.
        /// </summary>
        public Rigidbody? Target;
        public Vector3 Force = new(20, 0, 0);
        public bool AtCentre;

        /// <summary>
        /// Adds the force again in each physics step, so over a run it acts as a steady push.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (AtCentre) Target!.AddForce(Force);
            else Target!.AddForceAtPosition(Force, Target.worldCenterOfMass + new Vector3(0, 1, 0));
        }
    }
}

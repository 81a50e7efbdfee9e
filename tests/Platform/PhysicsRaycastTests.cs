/*
 * Casts rays through small scenes of boxes and a capsule and checks which collider answers, and at
 * what distance. Each test places its shapes, calls Host.Step so that the physics takes them in,
 * then casts from Eye along Ahead unless it needs another ray. Cast reduces a result to the hit
 * object's name, and tests that need distance, point or normal call Physics.Raycast themselves. A
 * transform moved after the step counts only after another step or Physics.SyncTransforms, while
 * switching a shape off counts at once.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.PhysicsFixtures;

namespace Velmo.Tests.Platform;

public sealed class PhysicsRaycastTests : GameTest
{
    /// <summary>
    /// Eye is at the height where most boxes are centred, so a ray along -Z meets a face squarely
    /// and the distance is the centre's distance less half the depth.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 1, 0);
    private static readonly Vector3 Ahead = -Vector3.UnitZ;

    /// <summary>
    /// With a frame as long as the fixed step, a Host.Step carries one physics step's worth of
    /// time.
    /// </summary>
    public PhysicsRaycastTests() : base(frameTime: Time.FixedStep) { }

    /// <summary>
    /// Null stands for a miss, so one comparison checks both whether something was hit and what it
    /// was.
    /// </summary>
    private static string? Cast(float length, GameObject? ignore = null, Vector3? from = null, Vector3? direction = null) =>
        Physics.Raycast(from ?? Eye, direction ?? Ahead, out var hit, length, ignore) ? hit.collider.name : null;

    [Fact]
    public void Reports_the_nearest_shape_with_its_distance_point_and_tag()
    {
        // The far box is created first, so returning the first shape made would fail.
        var far = Box("far", new Vector3(0, 1, -9), Vector3.One);
        var near = Box("near", new Vector3(0, 1, -4), Vector3.One);
        near.tag = "traffic";
        far.tag = "Player";
        Host.Step();

        // The direction is three units long on purpose: distance must still come out in world
        // units, 3.5 and not 3.5 / 3.
        Assert.True(Physics.Raycast(Eye, Ahead * 3f, out var hit, 10f));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal("traffic", hit.collider.gameObject.tag);
        // The near box is centred at z = -4 and 1 deep, so its face is at -3.5.
        Assert.Equal(3.5f, hit.distance, 3);
        Assert.Equal(3.5f, Vector3.Distance(Eye, hit.point), 3);
        // The normal points back at the caster, against the ray.
        Assert.Equal(1f, hit.normal.Z, 3);
    }

    [Theory]
    [InlineData(3.4f, null)]         // the ray ends short of the near box's face at 3.5
    [InlineData(3.6f, "near")]
    [InlineData(20f, "near")]         // the far box is hidden behind the near one
    public void Sees_only_within_its_length_and_not_past_a_nearer_shape(float length, string? expected)
    {
        Box("far", new Vector3(0, 1, -9), Vector3.One);
        Box("near", new Vector3(0, 1, -4), Vector3.One);
        Host.Step();

        Assert.Equal(expected, Cast(length));
    }

    [Fact]
    public void Trigger_volumes_are_hit_and_hide_what_lies_behind_them()
    {
        Box("player", new Vector3(0, 1, -9), Vector3.One).tag = "Player";
        // The gate's face is at z = -4.75 and the player's at -8.5, both within the 10 m ray.
        Box("gate", new Vector3(0, 1, -5), new Vector3(6, 3, 0.5f), trigger: true).tag = "Enemy";
        Host.Step();

        Assert.Equal("gate", Cast(10f));
    }

    [Fact]
    public void Objects_on_the_ignore_raycast_layer_are_passed_through()
    {
        Box("far", new Vector3(0, 1, -9), Vector3.One);
        Box("near", new Vector3(0, 1, -4), Vector3.One).layer = Layers.IgnoreRaycast;
        Host.Step();

        Assert.Equal("far", Cast(10f));
    }

    [Fact]
    public void A_ray_from_inside_a_shape_does_not_report_it_and_meets_what_lies_beyond()
    {
        // The caster fills z from 1 to -1 around the eye, so the ray starts inside it.
        var caster = Box("caster", Eye, new Vector3(2, 2, 2));
        // A shape on a child of the caster (a bumper) is skipped with it, though the ray starts outside it.
        Box("bumper", Eye + new Vector3(0, 0, -1.5f), new Vector3(2, 1, 0.5f), parent: caster.transform);
        Box("obstacle", new Vector3(0, 1, -6), Vector3.One);
        // This one reaches z = -2 and so encloses the eye and the bumper too; neither enclosing
        // shape may be reported.
        var volume = Box("volume", Eye, new Vector3(4, 4, 4));
        volume.GetComponent<BoxCollider>()!.isTrigger = true;
        Host.Step();

        Assert.True(Physics.Raycast(Eye, Ahead, out var hit, 10f));
        Assert.Equal("bumper", hit.collider.name);
        // The bumper is centred at z = -1.5 and 0.5 deep, which puts its face at 1.25.
        Assert.Equal(1.25f, hit.distance, 3);
        Assert.Equal("obstacle", Cast(10f, ignore: caster));
        // Inside nothing but the caster, a ray the other way meets nothing.
        Assert.Null(Cast(10f, ignore: caster, direction: Vector3.UnitZ));
        // From outside, the same volume is met at its face.
        Assert.Equal("volume", Cast(10f, from: Eye + new Vector3(0, 0, 5)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0f, 2.4f)]
    public void An_upright_capsule_is_round_across_and_as_tall_as_its_height(float across, float height)
    {
        // Radius 0.5, 3 m tall, standing on the ground 6 m ahead.
        var post = new GameObject("post");
        post.transform.position = new Vector3(0, 0, -6);
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3f;
        // The centre is raised by half the height, so the capsule stands on its object's origin.
        capsule.center = new Vector3(0, 1.5f, 0);
        Host.Step();

        Assert.True(Physics.Raycast(new Vector3(across, height, 0), Ahead, out var hit, 10f));
        // The round side is met half a chord before the axis: 0.3 off centre gives sqrt(0.25 -
        // 0.09) = 0.4, so 5.6. Height 2.4 is still on the straight part, as the top cap begins at
        // 2.5.
        Assert.Equal(6f - MathF.Sqrt(0.25f - across * across), hit.distance, 2);
        Assert.Null(Cast(10f, from: new Vector3(0, 3.2f, 0)));
    }

    [Fact]
    public void Disabled_and_inactive_shapes_are_not_hit()
    {
        // The three boxes stand in line, so either of the nearer two would hide this one if it
        // still counted.
        Box("far", new Vector3(0, 1, -12), Vector3.One);
        var off = Box("off", new Vector3(0, 1, -4), Vector3.One);
        var hidden = Box("hidden", new Vector3(0, 1, -8), Vector3.One);
        Host.Step();
        off.GetComponent<BoxCollider>()!.enabled = false;
        hidden.SetActive(false);

        // At once, without waiting for a step.
        Assert.Equal("far", Cast(20f));
    }

    [Fact]
    public void A_static_shape_follows_its_transform_when_a_script_moves_it()
    {
        var gate = Box("gate", new Vector3(0, 1, -4), Vector3.One, trigger: true);
        Host.Step();
        Assert.Equal("gate", Cast(10f));

        // A spawner places it elsewhere after creation.
        gate.transform.position = new Vector3(30, 1, -4);
        // On a cube a quarter turn changes nothing a ray can see; it shows once the size is made
        // uneven below.
        gate.transform.rotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        Host.Step();

        Assert.Null(Cast(10f));
        Assert.Equal("gate", Cast(10f, from: new Vector3(30, 1, 0)));
        // Its new rotation counts too: made long, it lies along Z (a quarter turn to the right).
        gate.GetComponent<BoxCollider>()!.size = new Vector3(6, 1, 1);
        Host.Step();
        // Turned, the box spans z from -7 to -1, so this ray at -6.5 meets it; unturned it would
        // end at -4.5.
        Assert.Equal("gate", Cast(10f, from: new Vector3(35, 1, -6.5f), direction: -Vector3.UnitX));
        // Unturned, the box would reach x = 33 and stop this ray; turned, it ends at 30.5.
        Assert.Null(Cast(10f, from: new Vector3(32.5f, 1, 0)));
    }

    [Fact]
    public void A_shape_moved_in_this_frame_is_found_there_after_a_sync()
    {
        var box = Box("box", new Vector3(0, 1, -4), Vector3.One);
        Host.Step();
        box.transform.position = new Vector3(0, 1, -2);
        Physics.SyncTransforms();

        Assert.True(Physics.Raycast(Eye, Ahead, out var hit, 10f));
        // The face is now at z = -1.5; the old place would give 3.5.
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Fact]
    public void Shapes_of_a_rigid_body_and_its_children_are_hit_where_the_body_went()
    {
        Ground();
        var car = Box("car", new Vector3(0, 3, -6), new Vector3(2, 1, 2));
        Box("roofbox", new Vector3(0, 4, -6), new Vector3(1, 1, 1), parent: car.transform);
        Body(car, mass: 10f);
        Host.Step(100);

        // Fallen 2.5 m onto the ground: body spans y 0..1, the roof box 1..2.
        Assert.Equal(0.5f, car.transform.position.Y, 1);
        // At y 1.5 the ray passes over the car's own box, so only the child's shape, carried down
        // by its parent's body, can answer.
        Assert.Equal("roofbox", Cast(20f, from: new Vector3(0, 1.5f, 0)));
        Assert.Null(Cast(20f, from: new Vector3(0, 2.5f, 0)));
    }
}

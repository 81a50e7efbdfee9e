/*
 * Checks that each vehicle can be driven and looks right, whether it is instantiated from a named
 * template or is the white one standing in the gameplay scene. AssertPlayable holds the demands
 * common to both: tag, body, colliders, wheel order, controller and paint. The other tests look at
 * the bare models and at the textures, which must be shared instances, since paint is compared by
 * reference.
 */
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

public sealed class ContentVehicleTests : GameTest
{
    /// <summary>
    /// One row per model index, so a newly added model is picked up by the theories by itself.
    /// </summary>
    public static IEnumerable<object[]> Models => Enumerable.Range(0, VehicleModels.Count).Select(i => new object[] { i });

    /// <summary>What every drivable vehicle carries, whichever way it was made.</summary>
    private static void AssertPlayable(GameObject v)
    {
        Assert.Equal("Player", v.tag);
        var body = v.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.InRange(body!.mass, 1100f, 1500f);
        var boxes = v.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b =>
        {
            Assert.Same(v, b.gameObject); // the shapes are on the object tagged "Player"
            Assert.False(b.isTrigger);
            Assert.True(b.size.X > 0.5f && b.size.Y > 0.3f && b.size.Z > 1f);
            // The underside is the centre minus half the height: a box centred at 0.9 and 1.2 tall
            // ends at 0.3, which passes.
            Assert.True(b.center.Y - b.size.Y / 2 > 0.2f, "the body clears the road");
        });
        var car = v.GetComponent<CarController>();
        Assert.NotNull(car);
        Assert.Equal(4, car!.wheels.Length);
        // Front two first (forward is -Z), left before right.
        Assert.True(car.wheels[0].localPosition.Z < 0 && car.wheels[1].localPosition.Z < 0);
        Assert.True(car.wheels[2].localPosition.Z > 0 && car.wheels[3].localPosition.Z > 0);
        Assert.True(car.wheels[0].localPosition.X < 0 && car.wheels[1].localPosition.X > 0);
        Assert.NotNull(v.GetComponent<GamePLayController>());
        var paint = v.GetComponentsInChildren<textureSelection>(includeInactive: true);
        Assert.Single(paint);
        Assert.NotNull(paint[0].GetComponent<MeshRenderer>());
        // Compares the arrays element by element, so the order of the textures matters as well.
        Assert.Equal(VehicleTextures.Bodies(), paint[0].taxiTexture);
    }

    [Theory]
    [InlineData("rangerrover")]
    [InlineData("jeep_8")]
    [InlineData("VEHICLE_SUV")]
    [InlineData("4WDSUV")]
    [InlineData("jeep")]
    public void Each_template_builds_a_playable_vehicle(string name)
    {
        var template = Resources.Load(name);
        Assert.NotNull(template);
        var v = Component.Instantiate(template)!;
        AssertPlayable(v);
        Assert.True(v.activeSelf);
        // A second copy is a new vehicle, not the first one again.
        var w = Component.Instantiate(template)!;
        Assert.NotSame(v, w);
        // Wheels are the part to check for sharing: if both copies held the same transforms,
        // turning one car's wheels would move the other's.
        Assert.NotSame(v.GetComponent<CarController>()!.wheels[0], w.GetComponent<CarController>()!.wheels[0]);
    }

    [Fact]
    public void Vehicle_0_is_the_scenes_own_whiteVelmo_hidden_at_load()
    {
        var world = GameplayWorld.Build();
        var white = world.WhiteVelmo!;
        Assert.Equal("whiteVelmo", white.name);
        Assert.False(white.activeSelf);
        AssertPlayable(white);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_faces_north_with_its_wheels_standing_on_the_ground(int index)
    {
        var parent = new GameObject("stand");
        var model = VehicleModels.Build(index, parent.transform);
        Assert.Same(parent.transform, model.Root.transform.parent);
        Assert.Equal(4, model.Wheels.Length);
        foreach (var w in model.Wheels)
        {
            // The bounds are in the wheel mesh's own space, around its hub. With a hub at 0.35 and
            // bounds from -0.35 to 0.35, the lowest point is at 0 and the diameter is twice the
            // hub's height, as the two checks require.
            var (min, max) = w.gameObject.GetComponentInChildren<MeshRenderer>()!.mesh!.Bounds();
            Assert.Equal(0f, w.localPosition.Y + min.Y, 2);
            Assert.Equal(max.Y - min.Y, 2 * w.localPosition.Y, 2);
        }
        // Headlights at the front (-Z), tail lights at the back.
        var lights = model.Root.transform.Find("lights")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        // Lamps are told apart by vertex colour, matched to the vertex through the same index.
        var red = lights.vertices.Where((v, i) => lights.colors[i].r > 0.7f && lights.colors[i].g < 0.3f).ToList();
        var white = lights.vertices.Where((v, i) => lights.colors[i].g > 0.85f && lights.colors[i].b > 0.7f).ToList();
        Assert.NotEmpty(red);
        Assert.NotEmpty(white);
        // One white vertex in front is enough here, whereas the next line demands that every red
        // one is behind the middle.
        Assert.True(white.Min(v => v.Z) < 0 && red.Max(v => v.Z) > 0);
        Assert.True(red.All(v => v.Z > 0));
        Assert.NotNull(model.Body.mesh);
        Assert.NotEmpty(model.Body.mesh!.triangles);
        foreach (var part in new[] { "glass", "trim", "lights" }) Assert.NotNull(model.Root.transform.Find(part));
    }

    [Fact]
    public void The_six_models_have_six_different_shapes()
    {
        var sizes = Enumerable.Range(0, VehicleModels.Count).Select(i =>
        {
            var m = VehicleModels.Build(i, new GameObject("stand").transform);
            // Vertices are brought to world space first, because wheels and body parts each have
            // their own offset.
            var all = m.Root.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.mesh!.vertices.Select(v => Vector3.Transform(v, r.transform.localToWorldMatrix))).ToList();
            // Rounded to 0.1 m, so models that differ only by a hair count as the same shape.
            // Height is taken from the top alone, as the wheels stand at zero.
            return (x: MathF.Round(all.Max(v => v.X) - all.Min(v => v.X), 1), y: MathF.Round(all.Max(v => v.Y), 1), z: MathF.Round(all.Max(v => v.Z) - all.Min(v => v.Z), 1));
        }).ToList();
        Assert.Equal(6, sizes.Distinct().Count());
    }

    [Fact]
    public void The_body_textures_are_made_once_and_differ()
    {
        var a = VehicleTextures.Bodies();
        var b = VehicleTextures.Bodies();
        Assert.Equal(4, a.Length);
        // The same instances must come back on a second call, not equal copies.
        for (int i = 0; i < 4; i++) Assert.Same(a[i], b[i]);
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.NotEqual(a[i].GetPixel(64, 100), a[j].GetPixel(64, 100));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_body_wears_its_own_paint_on_the_object_that_carries_textureSelection(int index)
    {
        // Model 0 comes from the scene and not from a template, so the name table is read only for
        // the others.
        var v = index == 0 ? GameplayWorld.Build().WhiteVelmo! : Component.Instantiate(Resources.Load(VehicleTemplates.Names[index]!))!;
        // Inactive objects have to be included, because the scene's own vehicle is hidden at load.
        var paint = v.GetComponentsInChildren<textureSelection>(includeInactive: true)[0];
        var body = paint.GetComponent<MeshRenderer>()!;
        Assert.Equal("body", body.gameObject.name);
        // Models 0 to 3 take the shared body texture of the same index; from 4 on each has its own
        // paint.
        var expected = index < 4 ? VehicleTextures.Bodies()[index] : VehicleTextures.OwnPaint(index);
        Assert.Same(expected, body.sharedMaterial.mainTexture);
    }
}

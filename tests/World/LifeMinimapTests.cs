// The overhead map: the camera's follow rule and where the picture goes on the screen.
using System.Numerics;
using Velmo.Game.World;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.World;

/// <summary>
/// Builds small scenes for the overhead map, steps the host, then reads back transforms or the
/// draws of the GUI's last repaint. MapCamera and Vehicle supply the objects, each test adds the
/// script it checks, and a change to the scene is followed by Host.Step before its result is
/// asserted. The expected map rectangles are pixel figures, so they rest on the 1920 by 1080 screen
/// that the constructor hands to the base class.
/// </summary>
public sealed class LifeMinimapTests : LifeTest
{
    public LifeMinimapTests() : base(1920, 1080) { }

    /// <summary>
    /// A pitch of 90 looks straight down. The height is far from that of the vehicles used here, so
    /// a camera that copied the vehicle's Y would be caught.
    /// </summary>
    private static GameObject MapCamera(float height = 150f)
    {
        var cam = new GameObject("miniMapCamera");
        cam.AddComponent<Camera>().orthographic = true;
        cam.transform.position = new Vector3(0, height, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0);
        return cam;
    }

    /// <summary>
    /// The tag is what links a car to the map camera: no test assigns playerCar, they expect the
    /// script to find the object tagged Player.
    /// </summary>
    private static GameObject Vehicle(Vector3 at, float heading)
    {
        var car = new GameObject("car") { tag = "Player" };
        car.transform.position = at;
        car.transform.eulerAngles = new Vector3(0, heading, 0);
        return car;
    }

    [Fact]
    public void Map_camera_finds_the_vehicle_and_follows_it_at_its_own_height_turning_with_its_heading()
    {
        var cam = MapCamera();
        var script = cam.AddComponent<miniCameraScript>();
        var car = Vehicle(new Vector3(12, 2, -30), 0);
        Host.Step();
        Assert.Same(car, script.playerCar);

        // Uphill and round a bend.
        for (int i = 1; i <= 60; i++)
        {
            car.transform.position = new Vector3(12 + i * 0.5f, 2 + i * 0.2f, -30 - i * 0.3f);
            // The pitch of -8 is there to be ignored: the camera takes the heading, i degrees, and
            // keeps its own 90 about X.
            car.transform.eulerAngles = new Vector3(-8, i, 0);
            Host.Step();
        }
        // At i = 60 the car is at X 12 + 30 = 42 and Z -30 - 18 = -48, and has climbed to Y 14,
        // while the camera stays at 150.
        var p = cam.transform.position;
        Assert.Equal(42f, p.X, 3);
        Assert.Equal(-48f, p.Z, 3);
        Assert.Equal(150f, p.Y);
        Assert.Equal(60f, cam.transform.eulerAngles.Y, 1);
        Assert.Equal(90f, cam.transform.eulerAngles.X, 1);
        // Looking straight down with the vehicle's heading at the top of the picture.
        var ahead = car.transform.forward with { Y = 0 };
        // Flattening the forward vector of a car pitched by 8 degrees leaves it about 0.990 long,
        // so without Normalize the product would fall short of 0.999 even with equal headings.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead), cam.transform.up) > 0.999f);
    }

    [Fact]
    public void Map_camera_picks_up_a_vehicle_shown_late_or_replaced_and_stays_put_without_one()
    {
        var cam = MapCamera();
        var script = cam.AddComponent<miniCameraScript>();
        Host.Step(3);
        Assert.Equal(new Vector3(0, 150, 0), cam.transform.position);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:"));

        var first = Vehicle(new Vector3(5, 0, 5), 0);
        Host.Step();
        Assert.Same(first, script.playerCar);
        GameObject.Destroy(first);
        // Made before the next step, so the script has a single frame to drop the destroyed car
        // and take this one.
        var second = Vehicle(new Vector3(-7, 0, 9), 45);
        Host.Step();
        Assert.Same(second, script.playerCar);
        Assert.Equal(-7f, cam.transform.position.X, 3);
        Assert.Equal(45f, cam.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void FollowCharacter_follows_its_named_target_and_keeps_its_own_tilt()
    {
        var heli = new GameObject("helicopter");
        heli.transform.position = new Vector3(0, 40, 0);
        heli.transform.eulerAngles = new Vector3(10, 0, 0);
        var follow = heli.AddComponent<FollowCharacter>();
        // A decoy: it carries the Player tag, yet the helicopter must not move, because MainTarget
        // is still unset.
        Vehicle(new Vector3(100, 0, 0), 0);
        Host.Step(2);
        Assert.Equal(new Vector3(0, 40, 0), heli.transform.position);

        var car = new GameObject("taxi");
        car.transform.position = new Vector3(8, 1, -3);
        car.transform.eulerAngles = new Vector3(0, 135, 0);
        follow.MainTarget = car;
        Host.Step();
        // X and Z come from the target and 40 is the helicopter's own height; of the angles, just
        // the heading of 135 is taken over.
        Assert.Equal(new Vector3(8, 40, -3), heli.transform.position);
        var e = heli.transform.eulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(135f, e.Y, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    [Fact]
    public void Map_is_drawn_once_per_frame_at_its_fraction_of_a_1920_by_1080_screen()
    {
        var texture = new RenderTexture(320, 280);
        var material = new Material(Color.white, ShaderKind.Unlit);
        var map = new GameObject("miniMap").AddComponent<GUIManager>();
        map.MiniMapTexture = texture;
        map.MiniMapMaterial = material;
        Host.Step(2);

        // Filtering by this texture keeps other GUI draws out of the count, so Single fails on a
        // second map draw in the frame as well as on none.
        var draws = GUI.Context.LastRepaint.Where(c => c.Texture == texture).ToList();
        var draw = Assert.Single(draws);
        Assert.Equal("texture", draw.Kind);
        Assert.Same(material, draw.Material);
        // As fractions of the screen: 0.03 and 0.18 of 1920 give x and width, 0.05 and 0.28 of
        // 1080 give y and height.
        Assert.Equal(57.6f, draw.Rect.x, 3);
        Assert.Equal(54f, draw.Rect.y, 3);
        Assert.Equal(345.6f, draw.Rect.width, 3);
        Assert.Equal(302.4f, draw.Rect.height, 3);
    }

    [Fact]
    public void Map_rectangle_follows_a_change_of_screen_size_at_once()
    {
        var map = new GameObject("miniMap").AddComponent<GUIManager>();
        map.MiniMapTexture = new RenderTexture(64, 64);
        Host.Step();
        // Resized between two frames with the map already drawn once, so a rectangle worked out at
        // the start and kept would fail below.
        Screen.SetHeadlessSize(1280, 720);
        Host.Step();
        var draw = Assert.Single(GUI.Context.LastRepaint, c => c.Texture == map.MiniMapTexture);
        // The same fractions on the new size: 0.03 of 1280 is 38.4 and 0.28 of 720 is 201.6.
        Assert.Equal(new Rect(38.4f, 36f, 230.4f, 201.6f).x, draw.Rect.x, 3);
        Assert.Equal(201.6f, draw.Rect.height, 3);
    }
}

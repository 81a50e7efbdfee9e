/*
 * Drives the chase camera through a loaded career level and reads its place relative to the car.
 * The view is checked through two values: the static flag carselection.isCameraCall, which flips
 * with the click, and the camera's Blend, read half a second later, when it has reached 0 for the
 * chase view or 1 for the bumper view. Buttons and the C key must lead to the same pair of values.
 * The last test puts the car out over the sea and watches the camera's height and pitch frame by
 * frame.
 */
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;

namespace Velmo.Tests.Play;

/// <summary>The chase camera of the game's own gameplay scene: its two views and the sea.</summary>
public sealed class ChaseViewTests : GameTest
{
    private void Enter(int level)
    {
        LoadLevel(career: true, level);
        Host.StepSeconds(0.5f);
    }

    private GameObject Player => GameObject.FindWithTag("Player")!;
    private CarCamera Chase => Host.Get("Cam_Object").GetComponent<CarCamera>()!;

    /// <summary>
    /// Signed distance along the car's own forward axis, so it holds whichever way the car faces:
    /// negative is behind the car, positive is in front of it.
    /// </summary>
    private float Ahead => Vector3.Dot(Chase.transform.position - Player.transform.position, Player.transform.forward);

    [Fact]
    public void The_camera_buttons_switch_between_the_chase_view_and_the_bumper_view()
    {
        Enter(0);
        Assert.True(Ahead < -6f, $"chase view {Ahead} m ahead");
        Assert.True(Host.Get("buttons1").activeInHierarchy);

        Host.Click("cam1");
        Assert.True(carselection.isCameraCall);
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, Chase.Blend);
        // Just ahead of the nose of vehicle 0 (4.2 m long), at its bonnet.
        Assert.InRange(Ahead, 2.2f, 2.8f);
        Assert.True(Host.Get("buttons0").activeInHierarchy);

        Host.Click("cam2");
        Assert.False(carselection.isCameraCall);
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, Chase.Blend);
        Assert.True(Ahead < -6f);
    }

    [Fact]
    public void The_camera_key_switches_the_view_as_the_buttons_do()
    {
        Enter(0);
        Host.Input.KeyPress(KeyCode.C);
        Host.StepSeconds(0.5f);
        Assert.True(carselection.isCameraCall);
        Assert.Equal(1f, Chase.Blend);
        Assert.True(Host.Get("buttons0").activeInHierarchy);

        Host.Input.KeyPress(KeyCode.C);
        Host.StepSeconds(0.5f);
        Assert.False(carselection.isCameraCall);
        Assert.Equal(0f, Chase.Blend);
    }

    [Fact]
    public void After_a_fall_into_the_sea_the_camera_stays_above_the_water_while_the_failure_plays()
    {
        Enter(0);
        float water = Host.Get("sea0").transform.position.Y;
        var body = Player.GetComponent<Rigidbody>()!;
        // Out over the open sea, a little above it.
        Player.transform.position = new Vector3(900, water + 3f, 900);
        body.SyncFromTransform();
        // Both start at a value the first frame can only lower or equal: a unit forward vector's Y
        // never exceeds 1.
        float lowest = float.PositiveInfinity, steepest = 1f;
        // 240 frames are four seconds. The extremes are gathered on each one, as a brief dip under
        // the water would not show in the final position.
        for (int i = 0; i < 240; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, Chase.transform.position.Y);
            steepest = MathF.Min(steepest, Chase.transform.forward.Y);
        }
        Assert.True(Player.transform.position.Y < water - 15f, $"the car is at {Player.transform.position.Y}");
        Assert.True(Host.Get("levelfailedText").activeInHierarchy);
        Assert.True(lowest > water + 1f, $"the camera went down to {lowest}, the water is at {water}");
        // Over the water, not straight down into it.
        Assert.True(steepest > -0.7f, $"looked down {steepest}");
    }
}

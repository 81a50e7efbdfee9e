/*
 * Holds a key or an on-screen pedal down, steps the host, and judges the drive by the car's
 * position, the coin label and the panels. Each gate pays 150 coins, so one gate reads 150 and the
 * two of the first level 300. The course runs towards negative Z, which is why progress is the
 * start's Z minus the current Z. Other tests check which steering control is visible and that a
 * pause holds the car still.
 */
using System.Numerics;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

/// <summary>The vehicle driven as a player drives it, through the vehicle package and the physics.</summary>
public sealed class DrivingTests : PlayTest
{
    [Fact]
    public void Holding_W_drives_the_car_through_the_gate_ahead_and_the_coin_label_changes()
    {
        Enter(career: true, 5);
        Host.StepSeconds(0.5f);
        Assert.Equal("0", CoinLabel);
        var start = Player.transform.position;

        Host.Input.KeyDown(KeyCode.W);
        // Stops at the first payment, so that a second gate cannot raise the label past 150. The
        // bound of 720 frames, twelve seconds, ends the loop if the car never arrives, and the
        // label check then fails.
        for (int i = 0; i < 60 * 12 && CoinLabel == "0"; i++) Host.Step();
        Host.Input.KeyUp(KeyCode.W);

        Assert.Equal("150", CoinLabel);
        // Read through a reopened store, so the coins must have been stored and not merely shown.
        Assert.Equal(150, ReopenStore().GetInt(StoredKeys.Coins));
        Assert.True(start.Z - Player.transform.position.Z > PlayFixture.GateSpacing - 5);
    }

    [Fact]
    public void Holding_the_up_arrow_drives_through_both_gates_of_level_1_and_wins_it_in_time()
    {
        Enter(career: true, 0);
        Host.StepSeconds(0.5f);
        Host.Input.KeyDown(KeyCode.Up);
        // Twenty seconds at most; the loop ends as soon as the panel is up, with the key still
        // held until then.
        for (int i = 0; i < 60 * 20 && !Shown("levelComplete"); i++) Host.Step();
        Host.Input.KeyUp(KeyCode.Up);

        Assert.True(Shown("levelComplete"));
        Assert.Equal("300", CoinLabel);
        Assert.False(Shown("levelfailedText"));
    }

    [Theory]
    [InlineData("steering", "steeringWheel")]
    [InlineData("tilt", null)]
    [InlineData("LftRigjtBtns", "steerButtons")]
    public void The_steering_mode_shows_its_own_control_and_the_pedals_always(string button, string? shown)
    {
        Enter(career: true, 0);
        Host.Step();
        Host.Click("pause");
        Host.Click(button);
        Host.Click("resume");
        Host.Step(2);
        // Both controls are checked in each case, so the previous mode's control must also have
        // gone. For tilt the expected name is null, which matches neither, and both must be
        // hidden.
        Assert.Equal(shown == "steeringWheel", Shown("steeringWheel"));
        Assert.Equal(shown == "steerButtons", Shown("steerButtons"));
        Assert.True(Shown("acceleratorPedal"));
        Assert.True(Shown("brakePedal"));
    }

    [Fact]
    public void Pressing_the_on_screen_accelerator_drives_the_car_forward()
    {
        Enter(career: true, 5);
        Host.StepSeconds(0.5f);
        var start = Player.transform.position;
        // The press goes to the pedal's centre on the screen, so it has to pass through the layout
        // and the pointer handling as a finger's would.
        var pedal = Host.Get("acceleratorPedal").GetComponent<RectTransform>()!.ScreenRect.center;
        Host.Input.PointerDown(pedal);
        Host.StepSeconds(3f);
        Host.Input.PointerUp(pedal);
        Host.Step();
        Assert.True(start.Z - Player.transform.position.Z > 5f, $"moved {start.Z - Player.transform.position.Z} m");
    }

    [Fact]
    public void While_paused_the_car_does_not_move_even_with_the_throttle_held()
    {
        Enter(career: true, 5);
        Host.StepSeconds(0.5f);
        Host.Click("pause");
        var at = Player.transform.position;
        Host.Input.KeyDown(KeyCode.W);
        // Three hundred frames, five seconds of stepping, give a held throttle ample time to show
        // any movement.
        Host.Step(300);
        Assert.True(Vector3.Distance(at, Player.transform.position) < 0.01f);
        Assert.Equal("0", CoinLabel);
    }
}

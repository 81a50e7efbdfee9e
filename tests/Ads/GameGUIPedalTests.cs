using System.Numerics;
using Velmo.Game.Ads;
using Velmo.Platform;

namespace Velmo.Tests.Ads;

/// <summary>In-game mode at a frame time of one physics step, so each frame runs exactly one physics step before its frame step.</summary>
public sealed class GameGUIPedalTests : GameGuiTest
{
    public GameGUIPedalTests() : base(frameTime: Time.FixedStep) { }

    private void HoldAtTouch(float touchX, float touchY) => Host.Input.PointerDown(new Vector2(touchX, 720 - touchY));

    [Theory]
    // Touch coordinates: origin at the bottom-left; the zones end 614 up, under a band 1280/12 high.
    [InlineData(100, 300, false, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(639, 613, false, true)]
    [InlineData(640, 613, true, false)]
    [InlineData(1279, 1, true, false)]
    [InlineData(900, 300, true, false)]
    [InlineData(100, 614, false, false)]
    [InlineData(900, 700, false, false)]
    public void The_first_touch_is_a_pedal_by_half_of_the_screen_below_the_top_band(float x, float y, bool accel, bool reverse)
    {
        StartGui();
        GameGUI.UpdateStatus(true);
        GameGUI.Vertical = 5;
        Debug.ClearMemory();

        HoldAtTouch(x, y);
        Host.Step(4);
        // The first frame's physics step ran before the touch was read: flags clear, Vertical 0.
        double expected = accel ? 3 : reverse ? -3 : 0;
        Assert.Equal(expected, GameGUI.Vertical);
        // Each frame logs accelStatus, then reverseStatus, each followed directly by True or False.
        var once = new[] { "accelStatus" + accel, "reverseStatus" + reverse };
        Assert.Equal(Enumerable.Repeat(once, 4).SelectMany(p => p),
            Debug.Lines.Where(l => l.StartsWith("accelStatus", StringComparison.Ordinal) || l.StartsWith("reverseStatus", StringComparison.Ordinal)));
        Assert.Empty(Drawn);
    }

    [Fact]
    public void Vertical_grows_without_limit_while_held_and_the_step_after_the_release_sets_it_to_0()
    {
        StartGui();
        GameGUI.UpdateStatus(true);
        HoldAtTouch(1000, 200);
        Host.Step(201);
        Assert.Equal(200.0, GameGUI.Vertical);

        Host.Input.PointerUp(new Vector2(1000, 520));
        Host.Step();
        // This frame's physics step still saw the held pedal; its frame step cleared both flags.
        Assert.Equal(201.0, GameGUI.Vertical);
        Debug.ClearMemory();
        Host.Step();
        Assert.Equal(0.0, GameGUI.Vertical);
        Assert.False(Debug.Contains("accelStatus"));
    }

    [Fact]
    public void The_physics_step_keeps_integrating_in_menu_mode_with_the_flags_as_they_were_left()
    {
        StartGui();
        GameGUI.UpdateStatus(true);
        HoldAtTouch(100, 100);
        Host.Step(3);
        Assert.Equal(-2.0, GameGUI.Vertical);

        GameGUI.UpdateStatus(false);
        Host.Input.PointerUp(new Vector2(100, 620));
        Host.Step(5);
        Assert.Equal(-7.0, GameGUI.Vertical);
    }

    [Fact]
    public void A_touch_beginning_in_game_mode_closes_the_info_picture()
    {
        StartGui();
        GameGUI.infoStatus = true;
        GameGUI.UpdateStatus(true);
        Host.Step();
        Assert.True(GameGUI.infoStatus);
        HoldAtTouch(500, 700);
        Host.Step();
        Assert.False(GameGUI.infoStatus);
    }
}

/*
 * Checks that choices made in the options take effect in a level: bound keys, the steering mode
 * and the effects volume. Two tests click from the pause menu into the options panel while a level
 * runs; the other two set KeyBindings or GameOptions first and then enter the level.
 */
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

/// <summary>The options panel reached from the pause menu, and what its choices change in the level.</summary>
public sealed class OptionsPlayTests : PlayTest
{
    [Fact]
    public void A_key_bound_from_the_pause_menu_drives_the_car_and_the_key_it_replaced_does_not()
    {
        Enter(career: true, 0);
        Host.StepSeconds(0.5f);
        Host.Click("pause");
        Host.Click("options");
        Assert.True(Shown("optionsPanel"));
        Assert.True(Shown("pauseMenu"));

        // The click makes the slot wait, and the next key pressed becomes its binding. The digit
        // is the slot: 0 held the up arrow, 1 holds W.
        Host.Click("bindAccelerate0");
        Assert.Equal("PRESS A KEY", Text("bindAccelerate0Label"));
        Host.Input.KeyPress(KeyCode.I);
        Host.Step();
        Assert.Equal("I", Text("bindAccelerate0Label"));
        Assert.Equal(KeyCode.I, KeyBindings.Get(InputAction.Accelerate, 0));

        // Escape leaves the options first, then the pause button's back key has the pause menu still up.
        Host.Input.KeyPress(KeyCode.Escape);
        Host.Step();
        Assert.False(Shown("optionsPanel"));
        Assert.True(Shown("pauseMenu"));
        // Driving is tested only after resume, because in paused time the car would stand still
        // whatever key is held and the up arrow check would prove nothing.
        Host.Click("resume");

        var start = Player.transform.position;
        Host.Input.KeyDown(KeyCode.Up);
        Host.StepSeconds(1.5f);
        Host.Input.KeyUp(KeyCode.Up);
        // Allows a little drift of a car without throttle; the 3 asked for below, from the same
        // start, is far beyond that.
        Assert.True(Vector3Distance(start, Player.transform.position) < 0.2f, "the up arrow no longer accelerates");

        Host.Input.KeyDown(KeyCode.I);
        Host.StepSeconds(1.5f);
        Host.Input.KeyUp(KeyCode.I);
        Assert.True(Vector3Distance(start, Player.transform.position) > 3f, "I accelerates");
        // W, the other accelerate key, was never touched.
        Assert.Equal(KeyCode.W, KeyBindings.Get(InputAction.Accelerate, 1));
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_P_no_longer_does()
    {
        KeyBindings.Bind(InputAction.Pause, 0, KeyCode.O);
        Enter(career: true, 0);
        Host.StepSeconds(0.5f);
        // The old key is tried first, while the menu is still closed. After O has opened it, P
        // could no longer be told apart.
        Host.Input.KeyPress(KeyCode.P);
        Host.Step();
        Assert.False(Shown("pauseMenu"));
        Host.Input.KeyPress(KeyCode.O);
        Host.Step();
        Assert.True(Shown("pauseMenu"));
    }

    /// <summary>
    /// Null stands for a mode without a control on screen: in tilt, both comparisons below expect a
    /// hidden object.
    /// </summary>
    [Theory]
    [InlineData(SteeringMode.Wheel, "steeringWheel")]
    [InlineData(SteeringMode.Buttons, "steerButtons")]
    [InlineData(SteeringMode.Tilt, null)]
    public void A_level_starts_in_the_steering_mode_of_the_options(SteeringMode mode, string? shown)
    {
        GameOptions.Steering = mode;
        Enter(career: true, 0);
        Host.Step(2);
        Assert.Equal(mode, VehicleSettings.Mode);
        Assert.Equal(shown == "steeringWheel", Shown("steeringWheel"));
        Assert.Equal(shown == "steerButtons", Shown("steerButtons"));
    }

    [Fact]
    public void The_effects_volume_scales_the_level_sounds_at_once()
    {
        Enter(career: true, 0);
        Host.StepSeconds(0.5f);
        var sound = Host.Get("failureSound").GetComponent<AudioSource>()!;
        float before = sound.effectiveVolume;
        Assert.True(before > 0);
        Host.Click("pause");
        Host.Click("options");
        // One click takes off 10 points, so five clicks go from 100 to 50 and the effective volume
        // halves while the level is still paused.
        for (int i = 0; i < 5; i++) Host.Click("effectsDown");
        Assert.Equal("50 %", Text("effectsValue"));
        Assert.Equal(before * 0.5f, sound.effectiveVolume, 4);
        // Seven more clicks from 50 would reach -20; the value has to stop at 0.
        for (int i = 0; i < 7; i++) Host.Click("effectsDown");
        Assert.Equal("0 %", Text("effectsValue"));
        Assert.Equal(0f, sound.effectiveVolume);
    }

    private string Text(string name) => Host.Get(name).GetComponent<Text>()!.text;

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}

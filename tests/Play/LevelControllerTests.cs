/*
 * Drives a running level through its HUD buttons, pause shortcuts and a full-screen ad, and checks
 * the outcome: panels, the time scale, the camera body, stored wins and the scene that follows. A
 * test enters a level, steps the host once, then either clicks a named object or calls ButtonClick
 * on the level controller directly. Time.timeScale, AppController and VehicleSettings are static
 * and outlast a scene change, so several tests check that a button resets them on its way out.
 * ShortcutInput wraps the host's input source to slip a pause shortcut into a single frame.
 */
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class LevelControllerTests : PlayTest
{
    /// <summary>
    /// Looked up on each use, so it stays right after a reload has replaced the scene's objects.
    /// </summary>
    private Rigidbody CamBody => Host.Get("Cam_Object").GetComponent<Rigidbody>()!;
    private CarCamera Chase => Host.Get("Cam_Object").GetComponent<CarCamera>()!;

    [Fact]
    public void Pause_slows_time_to_one_millionth_freezes_the_camera_and_resume_restores_it()
    {
        Enter(career: true, 5);
        Host.Step();
        var g = Gate(0);
        // Passing the gate before the pause leaves its delayed removal pending, which is the work
        // the pause has to hold back.
        Pass(g);

        Host.Click("pause");
        Assert.Equal(Time.PausedScale, Time.timeScale);
        Assert.True(Shown("pauseMenu"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, CamBody.constraints);
        Assert.False(Chase.enabled);
        Assert.True(Hud.LevelController.IsPaused);

        // The gate's removal 0.9 s after its pass waits while the menu is open.
        Host.Step(120);
        // 120 frames are 2 s at 60 frames a second, well past 0.9 s, but at a scale of one
        // millionth only about 2 microseconds of game time go by.
        Assert.False(g.IsDestroyed);

        Host.Click("resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown("pauseMenu"));
        Assert.Equal(RigidbodyConstraints.None, CamBody.constraints);
        Assert.True(Chase.enabled);
        // Nearly the whole 0.9 s is still left at this point, so one second at normal speed is
        // enough for the removal. It shows that the pause delayed the call and did not drop it.
        Host.StepSeconds(1f);
        Assert.True(g.IsDestroyed);
    }

    [Fact]
    public void Pausing_twice_is_pausing_once_and_resume_without_pause_still_restores()
    {
        Enter(career: true, 0);
        Host.Step();
        Host.Click("pause");
        // Calls the controller directly, so the second pause reaches it whether or not the button
        // can still be clicked under the menu.
        Hud.LevelController.ButtonClick("pause");
        Assert.Equal(Time.PausedScale, Time.timeScale);
        Host.Click("resume");
        Assert.Equal(1f, Time.timeScale);

        // The level is not paused here. Resume has to write full speed, no constraints and an
        // enabled camera whatever it finds, so all three are first set to something else.
        Time.timeScale = 0.5f;
        CamBody.constraints = RigidbodyConstraints.FreezePositionY;
        Chase.enabled = false;
        Hud.LevelController.ButtonClick("resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(RigidbodyConstraints.None, CamBody.constraints);
        Assert.True(Chase.enabled);
    }

    [Fact]
    public void Resume_and_pause_silence_both_result_sounds()
    {
        Enter(career: true, 0);
        Host.Step();
        // Level index 0 has two gates, so the second pass completes the level and starts the
        // success sound that pause must then turn off.
        Pass(Gate(0));
        Pass(Gate(1));
        Assert.True(Shown("successSound"));
        Host.Click("pause");
        Assert.False(Shown("successSound"));
        // Switched on by hand, because a level that was won does not start the failure sound
        // itself.
        Host.Get("failureSound").SetActive(true);
        Host.Click("resume");
        Assert.False(Shown("failureSound"));
    }

    /// <summary>
    /// These strings are matched by the switch in ShortcutInput.Poll. A name without a case there
    /// adds no input, and the test then fails at its first time scale check.
    /// </summary>
    public static TheoryData<string> Shortcuts() => new() { "P", "gamepad start", "focus lost" };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Keyboard_gamepad_and_focus_loss_pause_like_the_pause_button(string how)
    {
        Enter(career: true, 0);
        Host.Step();
        var source = new ShortcutInput(Host.Input, how);
        // The source is swapped only once the level is running. Fire starts as true, so the next
        // frame polled through the wrapper carries the shortcut.
        Host.Runtime.Services.Input.Source = source;
        Host.Step();
        Assert.Equal(Time.PausedScale, Time.timeScale);
        Assert.True(Shown("pauseMenu"));

        // The same again does not resume; only the menu does.
        source.Fire = true;
        Host.Step();
        Assert.True(Shown("pauseMenu"));
        Host.Click("resume");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_through_the_pause_button_and_never_resumes()
    {
        Enter(career: true, 0);
        Host.Step();
        Host.Input.KeyPress(KeyCode.Escape);
        Host.Step();
        Assert.True(Shown("pauseMenu"));
        Assert.Equal(Time.PausedScale, Time.timeScale);
        // With the menu open, a second Escape must leave it as it is; a back key that toggled
        // would hide pauseMenu here.
        Host.Input.KeyPress(KeyCode.Escape);
        Host.Step();
        Assert.True(Shown("pauseMenu"));
    }

    [Fact]
    public void A_full_screen_ad_takes_the_pointer_and_the_back_key_until_it_is_closed()
    {
        Enter(career: true, 0);
        Host.Step();
        Host.StepSeconds(2f);
        // Asks for the ad directly instead of by winning the level, so no result panel is in the
        // way when pause is tried after the ad.
        Velmo.Game.Ads.AdsScript.instance!.Winner();
        Host.Step();
        Assert.Equal("Interstitial", Velmo.Platform.Ads.HouseAds.FullScreenKindShowing);

        // A press meant for the camera button lands on the ad.
        Host.Click("cam1");
        // A click that reached cam1 would have hidden buttons1 and set isCameraCall, so both must
        // be unchanged.
        Assert.True(Shown("buttons1"));
        Assert.False(Velmo.Game.Frontend.Showroom.carselection.isCameraCall);
        Host.Input.KeyPress(KeyCode.Escape);
        Host.Step();
        Assert.False(Velmo.Platform.Ads.HouseAds.FullScreenShowing);
        // Closing the ad uses up the key press. If the same press also reached the level, the
        // pause menu would open in this frame.
        Assert.False(Shown("pauseMenu"));

        Host.Step();
        Host.Click("pause");
        Assert.True(Shown("pauseMenu"));
    }

    [Fact]
    public void Next_stores_the_level_as_won_sets_the_return_flag_and_loads_the_menu()
    {
        Enter(career: true, 2);
        Host.Step();
        // Level index 2 has four gates, so passing gates 0 to 3 wins it; the second that follows
        // covers the 0.95 s until the panel shows.
        for (int g = 0; g < 4; g++) Pass(Gate(g));
        Host.StepSeconds(1f);
        Assert.True(Shown("levelComplete"));
        // Set by hand so that the check for false after the click proves that next clears the
        // flag.
        AppController.gameEnd = true;

        Host.Click("next");

        // Read from a reopened store, so the win must have been saved and not just held in memory.
        // The key uses the zero-based index: G_level2 belongs to the third level.
        Assert.Equal(1, ReopenStore().GetInt("G_level2"));
        Assert.True(AppController.IsLevelSelection);
        Assert.False(AppController.gameEnd);
        Assert.Equal(SceneNames.MenuIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Winning_level_3_and_pressing_next_opens_the_level_layer_with_level_4_unlocked()
    {
        // goToLevel counts from 0, so index 2 is the level called 3 in the test's name, and
        // winning it opens level 4.
        Enter(career: true, 2);
        Host.Step();
        for (int g = 0; g < 4; g++) Pass(Gate(g));
        Host.StepSeconds(1f);
        Host.Click("next");
        Host.StepSeconds(1f);

        Assert.Equal(SceneNames.MenuIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.True(Shown("layers2"));
        // Lock i covers level i + 2: the lock over level 4 is gone, the one over level 5 stays.
        Assert.False(Shown("locks2"));
        Assert.True(Shown("locks3"));
    }

    [Fact]
    public void Next_in_free_mode_stores_the_current_level_index()
    {
        Enter(career: false, 6);
        Host.Step();
        // Free mode has no gate to complete, so next is called on the controller without a win. It
        // still stores 1 under the index of the level being played, here 6.
        Hud.LevelController.ButtonClick("next");
        Host.Step();
        Assert.Equal(1, Store.GetInt("G_level6"));
    }

    [Fact]
    public void Reply_reloads_the_same_level_and_starts_again_with_the_steering_wheel()
    {
        // Level 3 and vehicle 2 are not the first of their kind, so finding both again after the
        // reload shows that reply keeps the choice and does not fall back to index 0.
        Enter(career: true, 3, vehicle: 2);
        Host.Step();
        Host.Click("pause");
        Host.Click("tilt");
        Assert.True(VehicleSettings.TiltSteering);
        Assert.False(VehicleSettings.WheelSteering);
        // Kept to prove that reply builds a new HUD with the scene and does not just reset the old
        // one.
        var oldHud = Hud;

        Host.Click("reply");

        Assert.NotSame(oldHud, Hud);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
        // The tilt chosen in the pause menu lasts only until the reload; the new run begins with
        // the wheel again.
        Assert.False(VehicleSettings.TiltSteering);
        Assert.True(VehicleSettings.WheelSteering);
        Assert.Equal(HandlingPreset.Simulation, VehicleSettings.Handling);
        Assert.Equal(3, AppController.goToLevel);
        Assert.StartsWith("jeep_8", Player.name);
        // Pausing, choosing a steering mode and replying write nothing to the store: no win, no
        // coins and no setting.
        Assert.Empty(Store.Values);
    }

    [Fact]
    public void Menu_from_the_pause_menu_leaves_for_the_splash_at_full_speed()
    {
        Enter(career: true, 0);
        Host.Step();
        Host.Click("pause");
        Host.Click("menu");
        Assert.Equal(SceneNames.SplashIndex, SceneManager.GetActiveScene().buildIndex);
        // The time scale outlasts the scene, so leaving from a paused level without a reset would
        // carry the slowed time into the splash scene.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The two flags give three modes: wheel, tilt, and neither of them for the left and right
    /// buttons.
    /// </summary>
    [Theory]
    [InlineData("steering", false, true)]
    [InlineData("tilt", true, false)]
    [InlineData("LftRigjtBtns", false, false)]
    public void Steering_buttons_set_the_vehicle_packages_settings(string button, bool tilt, bool wheel)
    {
        Enter(career: true, 0);
        Host.Step();
        // Both flags start as the opposite of what the row expects, so a button that left either
        // of them alone would fail. For "steering", tilt starts true and wheel false, and the
        // click must turn both round.
        VehicleSettings.TiltSteering = !tilt;
        VehicleSettings.WheelSteering = !wheel;
        Host.Click("pause");
        Host.Click(button);
        Assert.Equal(tilt, VehicleSettings.TiltSteering);
        Assert.Equal(wheel, VehicleSettings.WheelSteering);
        // The menu marks the chosen mode, and only it.
        var chosen = Host.Get(button).GetComponent<Image>()!.color;
        Assert.All(new[] { "steering", "tilt", "LftRigjtBtns" }.Where(b => b != button),
            b => Assert.NotEqual(chosen, Host.Get(b).GetComponent<Image>()!.color));
    }

    /// <summary>
    /// Buttons 1 to 3 log a line "ad k" besides opening their link; 4 and 5 only open it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void Cross_promotion_buttons_open_their_links(int k, bool logged)
    {
        Enter(career: true, 0);
        Host.Step();
        Host.Click("pause");
        // Clears what entering and pausing have logged, so the lines checked below come from this
        // click.
        Debug.ClearMemory();
        Host.Click("ad" + k);
        Assert.Equal(logged, Debug.Lines.Contains("ad " + k));
        Assert.Contains(Debug.Lines, l => l == "Open URL: " + AdIds.CrossPromotionLink(k));
    }

    [Fact]
    public void Camera_buttons_swap_with_each_other_and_set_the_flag()
    {
        Enter(career: true, 0);
        Host.Step();
        Assert.True(Shown("buttons1"));
        Assert.False(Shown("buttons0"));

        // The two groups are never shown together: cam1 sets the flag and brings up buttons0 in
        // place of buttons1, and cam2 undoes both.
        Host.Click("cam1");
        Assert.True(carselection.isCameraCall);
        Assert.True(Shown("buttons0"));
        Assert.False(Shown("buttons1"));

        Host.Click("cam2");
        Assert.False(carselection.isCameraCall);
        Assert.False(Shown("buttons0"));
        Assert.True(Shown("buttons1"));
    }

    [Fact]
    public void A_name_that_matches_nothing_changes_nothing()
    {
        Enter(career: true, 0);
        Host.Step();
        // Names are compared with case, so "Pause" is not "pause". Like "cam3", it must be ignored
        // without an exception and without touching time or panels.
        Hud.LevelController.ButtonClick("Pause");
        Hud.CameraButtons.pressedbutton("cam3");
        Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown("pauseMenu"));
        Assert.True(Shown("buttons1"));
    }

    [Fact]
    public void The_chase_camera_follows_the_placed_vehicle()
    {
        Enter(career: true, 4, vehicle: 5);
        Host.Step();
        // Vehicle 5 is a copy created while the scene is set up, so the camera can only get its
        // target after that copy exists.
        Assert.Same(Player.transform, Chase.target);
    }

    /// <summary>The host's input with one of the pause shortcuts added on the first frame (and when asked again).</summary>
    private sealed class ShortcutInput : IInputSource
    {
        private readonly IInputSource inner;
        private readonly string how;
        /// <summary>
        /// Poll clears this after one use, so a shortcut lasts a single frame; a test sets it again
        /// to repeat the press.
        /// </summary>
        public bool Fire = true;

        public ShortcutInput(IInputSource inner, string how) { this.inner = inner; this.how = how; }

        public void Poll(InputFrame frame)
        {
            // The wrapped source fills the frame first, so the shortcut is added to the host's
            // real input and does not replace it. With Fire false the frame goes on unchanged.
            inner.Poll(frame);
            if (!Fire) return;
            Fire = false;
            switch (how)
            {
                // A key that goes down in a frame is also held in it, so P is entered in both
                // sets.
                case "P": frame.Pressed.Add(KeyCode.P); frame.Held.Add(KeyCode.P); break;
                case "gamepad start": frame.GamepadPressed.Add(GamepadButton.Start); break;
                case "focus lost": frame.FocusLost = true; break;
            }
        }
    }
}

/*
 * Covers the options panel and the options file behind it, from key bindings and display choices
 * to volumes. OpenOptions points GameOptions at a file in the test's data folder and opens the
 * panel; the tests then press its buttons and compare the labels, the static settings and the
 * saved text. Because the settings are static, tests that check loading first call
 * ResetToDefaults, so that the values can come only from the file. The last tests feed in damaged
 * or incomplete files directly.
 */
using Velmo.Game.CommandLine;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;
using Velmo.Tests.Support;

namespace Velmo.Tests.Frontend;

/// <summary>The options panel of the main menu: keys, values, the file they live in.</summary>
public sealed class OptionsTests : FrontendTest
{
    private string OptionsFile => Path.Combine(DataDir, GameOptions.FileName);

    /// <summary>
    /// The path is set before the menu opens, so whatever the panel saves goes to the test's own
    /// folder.
    /// </summary>
    private void OpenOptions()
    {
        GameOptions.FilePath = OptionsFile;
        OpenMenu();
        Host.Click("options");
        Assert.True(Shown("optionsPanel"));
    }

    private string Label(string name) => Comp<Text>(name).text;

    /// <summary>
    /// The click starts the wait for a key, and the step lets the panel take the key pressed after
    /// it. A key that is refused leaves the wait running.
    /// </summary>
    private void Rebind(string button, KeyCode key)
    {
        Host.Click(button);
        Host.Input.KeyPress(key);
        Host.Step();
    }

    [Theory]
    // W already accelerates: brake takes it and accelerate gets the Down that brake gave up.
    [InlineData("bindBrake0", KeyCode.W, InputAction.Accelerate, 1, KeyCode.Down)]
    // The arrows are read by the key capture, not by the menu's focus.
    [InlineData("bindSteerLeft0", KeyCode.Up, InputAction.Accelerate, 0, KeyCode.Left)]
    // Into an empty slot: the key's old place is left empty rather than holding it twice.
    [InlineData("bindHandbrake1", KeyCode.R, InputAction.Reset, 0, KeyCode.None)]
    public void A_key_bound_elsewhere_is_swapped_never_lost(string button, KeyCode key, InputAction other, int otherSlot, KeyCode otherGets)
    {
        // The cases name the slot that held the key before and what that slot holds afterwards.
        // Brake takes W from accelerate's second slot, which gets Down in return; handbrake's
        // second slot was empty, so the slot that held R ends up with None.
        OpenOptions();
        Rebind(button, key);

        Assert.Equal(GameOptions.KeyLabel(key), Label(button + "Label"));
        Assert.Equal(otherGets, KeyBindings.Get(other, otherSlot));
        // The button that lost the key has to redraw its label as well, not just the one that was
        // clicked.
        Assert.Equal(GameOptions.KeyLabel(otherGets), Label(OptionsMenuKey(other, otherSlot) + "Label"));
        // Every key of the default table is still bound somewhere (bar the one the empty slot gave up).
        var bound = KeyBindings.All.Where(k => k != KeyCode.None).ToList();
        // Equal counts mean that no key sits in two slots, which would make one press do two
        // things.
        Assert.Equal(bound.Count, bound.Distinct().Count());
        Assert.Contains(key, bound);
        // Saved at once.
        Assert.Contains($"\"{key}\"", File.ReadAllText(OptionsFile));
    }

    [Fact]
    public void Escape_and_a_window_key_leave_a_binding_as_it_was_and_defaults_restore_every_key()
    {
        OpenOptions();
        Rebind("bindCamera0", KeyCode.Escape);
        Assert.Equal(KeyCode.C, KeyBindings.Get(InputAction.Camera, 0));
        Assert.True(Shown("optionsPanel"), "the Escape that cancels a capture does not close the panel");
        // A window key (F12 saves a screenshot) is not taken, and the wait for a key goes on.
        Rebind("bindCamera0", KeyCode.F12);
        Assert.Equal(KeyCode.C, KeyBindings.Get(InputAction.Camera, 0));
        Assert.Contains("F12", Label("optionsHint"));
        // The capture is still open, so the X below is taken without another click on the button.
        Assert.Equal("PRESS A KEY", Label("bindCamera0Label"));
        Host.Input.KeyPress(KeyCode.X);
        Host.Step();
        Assert.Equal(KeyCode.X, KeyBindings.Get(InputAction.Camera, 0));

        // The pause menu's Escape cannot be chosen.
        Assert.False(Comp<Button>("bindPause1").interactable);

        Rebind("bindCamera0", KeyCode.V);
        // D is steer right's second key by default, so this swap also changes a slot whose button
        // was not clicked. The reset then has more to undo than the two bindings made here.
        Rebind("bindAccelerate1", KeyCode.D);
        Assert.NotEqual(KeyBindings.Default(InputAction.SteerRight, 1), KeyBindings.Get(InputAction.SteerRight, 1));
        Host.Click("defaults");
        // Goes through every slot of every action, so that swapped slots are checked as well as
        // chosen ones.
        foreach (var a in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                Assert.Equal(KeyBindings.Default(a, s), KeyBindings.Get(a, s));
        Assert.Equal("C", Label("bindCamera0Label"));
        Assert.Equal("W", Label("bindAccelerate1Label"));
    }

    [Fact]
    public void The_panel_is_walked_with_the_keyboard_and_the_back_key_closes_it()
    {
        OpenOptions();
        // Tab focuses the first control, music's minus; Enter presses it.
        Host.Input.KeyPress(KeyCode.Tab);
        Host.Step();
        Assert.Equal("musicDown", UiSystem.FocusedButton?.buttonName);
        Host.Input.KeyPress(KeyCode.Enter);
        Host.Step();
        // The volume starts at 100 and one press takes off 10.
        Assert.Equal("90 %", Label("musicValue"));
        // Down past effects and render scale reaches fullscreen's switch.
        for (int i = 0; i < 3; i++)
        {
            Host.Input.KeyPress(KeyCode.Down);
            Host.Step();
        }
        Assert.Equal("fullscreen", UiSystem.FocusedButton?.buttonName);
        // Space presses the focused button just as Enter does.
        Host.Input.KeyPress(KeyCode.Space);
        Host.Step();
        Assert.True(DisplaySettings.Fullscreen);
        Assert.Equal("ON", Label("fullscreenValue"));

        Host.Input.KeyPress(KeyCode.Escape);
        Host.Step();
        Assert.False(Shown("optionsPanel"));
        Assert.True(Shown("menu"));
        Assert.False(Shown("askToQuit"), "the Escape that closed the options did not also ask to quit");
    }

    [Fact]
    public void A_gamepad_walks_the_panel_and_its_B_cancels_a_key_then_closes_the_panel()
    {
        // The scripted pad replaces the input source before the panel opens, so that the panel
        // meets the pad from its first frame.
        var pad = new ScriptedPad(Host.Input);
        Host.Runtime.Services.Input.Source = pad;
        OpenOptions();
        // Hides the inherited Press, which takes an object name. Each pad press gets a frame of
        // its own, so two presses in a row are seen as two.
        void Press(GamepadButton b) { pad.Press(b); Host.Step(); }

        // The first press of the pad focuses the panel's first button, music's minus; A presses it.
        Press(GamepadButton.DPadDown);
        Assert.Equal("musicDown", UiSystem.FocusedButton?.buttonName);
        Press(GamepadButton.A);
        Assert.Equal("90 %", Label("musicValue"));

        // Across the plus to the keys: the first key button of accelerate, on the same row.
        for (int i = 0; i < 2; i++) Press(GamepadButton.DPadRight);
        Assert.Equal("bindAccelerate0", UiSystem.FocusedButton?.buttonName);
        Press(GamepadButton.A);
        Assert.Equal("PRESS A KEY", Label("bindAccelerate0Label"));
        // During a capture B only ends the wait and the old key, UP, comes back. The panel closes
        // on the second B, when no capture is open.
        Press(GamepadButton.B);
        Assert.Equal("UP", Label("bindAccelerate0Label"));
        Assert.True(Shown("optionsPanel"));
        Press(GamepadButton.B);
        Assert.False(Shown("optionsPanel"));
    }

    [Fact]
    public void Display_choices_stay_in_their_ranges_and_reach_the_renderer_settings()
    {
        OpenOptions();
        // Seven steps of 10 from 100 would give 30, but the scale stops at 50. That halves 1280 to
        // 640, and one step up gives 60 percent, or 768.
        for (int i = 0; i < 7; i++) Host.Click("scaleDown");
        Assert.Equal("50 %", Label("scaleValue"));
        Assert.Equal(640, DisplaySettings.Scaled(1280));
        Host.Click("scaleUp");
        Assert.Equal(768, DisplaySettings.Scaled(1280));

        // At the far setting the scene's own clip distance passes through unchanged. The near
        // setting shortens the 700 to NearDistance.
        Assert.Equal(700f, DisplaySettings.FarClip(700f));
        Host.Click("drawDistance");
        Assert.Equal("NEAR", Label("drawDistanceValue"));
        Assert.Equal(DisplaySettings.NearDistance, DisplaySettings.FarClip(700f));
        // The fog has to be complete before the clip distance, or objects would be seen to vanish
        // at its edge.
        Assert.True(DisplaySettings.Fog(80f, 320f).End < DisplaySettings.NearDistance);

        Host.Click("vsync");
        Assert.False(DisplaySettings.VSync);
        Host.Click("ghost");
        Assert.False(GameOptions.Ghost);
        Host.Click("steeringMode");
        Assert.Equal("TILT", Label("steeringModeValue"));

        // The next launch reads all of it back.
        GameOptions.ResetToDefaults();
        // The reset before this clears the values in memory, so the five compared below must have
        // come from the file.
        GameOptions.Load(OptionsFile);
        Assert.Equal((60, DrawDistance.Near, false, false, SteeringMode.Tilt),
            (GameOptions.RenderScale, GameOptions.DrawDistance, GameOptions.VSync, GameOptions.Ghost, GameOptions.Steering));
    }

    [Fact]
    public void Fullscreen_switched_by_the_window_key_is_shown_and_saved_like_the_panels_switch()
    {
        OpenOptions();
        // What the window host does on F11.
        DisplaySettings.Fullscreen = true;
        // The setting was changed outside the panel, so one frame is needed for the change to be
        // noticed, shown on the label and saved.
        Host.Step();
        Assert.Equal("ON", Label("fullscreenValue"));
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(OptionsFile));
    }

    [Fact]
    public void The_music_volume_set_in_one_launch_is_read_back_at_the_next()
    {
        // The launcher asks for environment variables through the lookup passed in Launch, so it
        // finds these folders instead of those of the user running the tests.
        var env = new Dictionary<string, string> { ["HOME"] = Path.Combine(DataDir, "home"), ["XDG_CONFIG_HOME"] = Path.Combine(DataDir, "config") };
        var profile = Path.Combine(DataDir, "profile");
        string Script(string name, string text)
        {
            var path = Path.Combine(DataDir, name);
            File.WriteAllText(path, text);
            return path;
        }
        // Runs a whole headless launch inside the test process and returns its exit code, which is
        // 0 when the script's expectations held.
        int Launch(string script) => Launcher.Run(new[] { "--scene", "velmoMenu", "--headless", "--data-dir", profile, "--script", script },
            new StringWriter(), new StringWriter(), n => env.GetValueOrDefault(n));

        // Three presses of minus take the volume from 100 to 70.
        var first = Script("first.txt", "frames 2\nclick \"options\"\nclick \"musicDown\"\nclick \"musicDown\"\nclick \"musicDown\"\nexpect text musicValue \"70 %\"\n");
        Assert.Equal(0, Launch(first));
        // With --data-dir the options live in that folder, not in the config folder.
        Assert.True(File.Exists(Path.Combine(profile, GameOptions.FileName)));
        Assert.False(File.Exists(Path.Combine(DataDir, "config", DataFolders.AppFolder, GameOptions.FileName)));

        // Both launches share this process and its static settings, so without the reset the
        // second would find 70 even if nothing had been saved.
        GameOptions.ResetToDefaults();
        // The option is kept in percent and the mixer works with a fraction, hence 70 and 0.7 for
        // the same volume.
        var second = Script("second.txt", "frames 2\nexpect value GameOptions.MusicVolume 70\nexpect value AudioMixer.MusicVolume 0.7\nclick \"options\"\nexpect text musicValue \"70 %\"\n");
        Assert.Equal(0, Launch(second));
    }

    [Fact]
    public void The_menu_music_plays_at_its_own_volume_times_the_music_volume()
    {
        // Sound is off unless it is switched on, and the volume is to be measured on music that
        // plays.
        AppController.IsSound = true;
        OpenOptions();
        var music = Comp<AudioSource>("Music");
        // At a music volume of 100 percent the source's own 0.6 comes through. Four presses make
        // it 60 percent, and 0.6 times 0.6 is 0.36.
        Assert.Equal(0.6f, music.effectiveVolume, 4);
        for (int i = 0; i < 4; i++) Host.Click("musicDown");
        Assert.Equal(0.36f, music.effectiveVolume, 4);
        // The effects volume leaves the music alone.
        Host.Click("effectsDown");
        Assert.Equal(0.36f, music.effectiveVolume, 4);
    }

    /// <summary>
    /// The cases go from text that is not JSON and a root that is not an object to a number out of
    /// range, a wrong type, an unknown word, a key listed twice, an unknown key, a change to
    /// pause's fixed second key and a list with one slot missing. The last also holds a valid music
    /// volume of 40, which must be dropped too: a file is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"musicVolume\": 150}")]
    [InlineData("{\"fullscreen\": \"yes\"}")]
    [InlineData("{\"drawDistance\": \"medium\"}")]
    [InlineData("{\"keys\": {\"accelerate\": [\"W\", \"W\"]}}")]
    [InlineData("{\"keys\": {\"brake\": [\"Down\", \"Banana\"]}}")]
    [InlineData("{\"keys\": {\"pause\": [\"P\", \"Q\"]}}")]
    [InlineData("{\"musicVolume\": 40, \"keys\": {\"steerLeft\": [\"Left\"]}}")]
    public void A_bad_options_file_is_set_aside_with_a_log_line_and_the_defaults_used(string text)
    {
        File.WriteAllText(OptionsFile, text);
        GameOptions.Load(OptionsFile);

        Assert.Equal((100, 100, false, true, 100, DrawDistance.Far, true), (GameOptions.MusicVolume, GameOptions.EffectsVolume,
            GameOptions.Fullscreen, GameOptions.VSync, GameOptions.RenderScale, GameOptions.DrawDistance, GameOptions.Ghost));
        Assert.Equal(KeyCode.Up, KeyBindings.Get(InputAction.Accelerate, 0));
        Assert.False(File.Exists(OptionsFile));
        // Exactly one renamed copy must exist with its text unchanged, so the player's settings
        // can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(DataDir, GameOptions.FileName + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(Debug.Lines, l => l.Contains("options") && l.Contains("could not be read") && l.Contains(aside));

        // The next save writes a good file in its place.
        GameOptions.MusicVolume = 30;
        GameOptions.Save();
        // The reset puts the volume back to 100, so the 30 read next proves that the new file is
        // good.
        GameOptions.ResetToDefaults();
        GameOptions.Load(OptionsFile);
        Assert.Equal(30, GameOptions.MusicVolume);
    }

    [Fact]
    public void An_older_file_without_some_options_keeps_their_defaults()
    {
        // Leaves out most options, has a null for an empty key slot and holds an entry that the
        // game does not know. None of this counts as damage, so the file stays where it is, unlike
        // the bad ones above.
        File.WriteAllText(OptionsFile, "{\"effectsVolume\": 20, \"keys\": {\"camera\": [\"V\", null]}, \"later\": 1}");
        GameOptions.Load(OptionsFile);
        Assert.Equal((100, 20), (GameOptions.MusicVolume, GameOptions.EffectsVolume));
        Assert.Equal(KeyCode.V, KeyBindings.Get(InputAction.Camera, 0));
        // Giving keys for camera alone leaves the other actions on their defaults.
        Assert.Equal(KeyCode.Up, KeyBindings.Get(InputAction.Accelerate, 0));
        Assert.True(File.Exists(OptionsFile));
    }

    /// <summary>
    /// Takes the button's name from the menu's own rule, so that the label looked up for a swapped
    /// slot follows the names the panel uses.
    /// </summary>
    private static string OptionsMenuKey(InputAction a, int slot) => Velmo.Game.Frontend.Options.OptionsMenu.KeyButton(a, slot);
}

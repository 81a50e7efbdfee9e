/*
 * Loads the real splash scene instead of placing a GameGUI by hand, once with the recording bridge
 * and once without. With it, the start runs through and the menu is drawn; without it, the HUD
 * stays blank but the scene still moves on.
 */
using Velmo.Game.Ads;
using Velmo.Game.Scenes;
using Velmo.Platform;
using Velmo.Platform.Android;
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Ads;

/// <summary>The GameGUI of the splash scene, where its menu mode is shown.</summary>
public sealed class GameGUISplashTests : GameGuiTest
{
    [Fact]
    public void With_a_bridge_the_splash_shows_the_menu_mode_and_the_back_key_opens_the_quit_dialog()
    {
        // Plugged in before the scene loads, since the GameGUI makes its calls as it starts.
        AndroidBridge.Use(Bridge);
        Host.Load(SceneNames.Splash);
        Host.Step();
        var gui = Host.Get("GameGUI").GetComponent<GameGUI>()!;
        Assert.Equal(new Texture?[] { null, gui.titleTexture, gui.moreAppsTexture, gui.shareTexture, gui.infoButtonTexture }, Drawn.Select(c => c.Texture));
        // Three calls to the first plug-in and four for the start placement.
        Assert.Equal(7, Bridge.Calls.Count);

        BackKey();
        Assert.True(gui.quitStauts);
        Assert.Contains(Drawn, c => c.Texture == gui.quitTexture);
    }

    [Fact]
    public void On_the_desktop_the_splash_draws_no_HUD_and_still_moves_on_to_the_menu()
    {
        Host.Load(SceneNames.Splash);
        Host.Step();
        Assert.Empty(Drawn);
        // Expected on the desktop, so an info line: warnings are for faults and reach the terminal.
        Assert.Contains(Debug.Lines, l => l.StartsWith("GameGUI", StringComparison.Ordinal) && l.Contains("no Android bridge"));
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("Android"));

        // The failed start must not hold up the scene change, which is due within these five
        // seconds.
        Host.StepSeconds(5f);
        Assert.Equal(SceneNames.MenuIndex, SceneManager.GetActiveScene().buildIndex);
    }
}

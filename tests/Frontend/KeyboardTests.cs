/*
 * Checks that the menus can be worked from the keyboard and that the keys stop at the loading
 * panel. Key feeds one press and steps one frame, and Focus repeats Tab through Key until the
 * wanted button has the focus, after which the test presses Enter. Some tests use Host.Click to
 * reach a screen quickly and then switch to keys. Results are read from which objects are active
 * and from the static carselection.loadedVehicle and AppController.goToLevel.
 */
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Tests.Frontend;

public sealed class KeyboardTests : FrontendTest
{
    /// <summary>
    /// The step is part of the press: input is handled during a frame, so an assertion made
    /// straight after Key sees the result.
    /// </summary>
    private void Key(KeyCode key)
    {
        Host.Input.KeyPress(key);
        Host.Step();
    }

    [Fact]
    public void Escape_walks_the_quit_flow_and_closes_it_again()
    {
        OpenMenu();
        // With no rating stored, Escape takes the same way as the quit button: first the rating
        // dialog, then the quit dialog, and a third press closes that without ending the game.
        Key(KeyCode.Escape);
        Assert.True(Shown("AskToRate"));
        Key(KeyCode.Escape);
        Assert.False(Shown("AskToRate"));
        Assert.True(Shown("askToQuit"));
        Key(KeyCode.Escape);
        Assert.False(Shown("askToQuit"));
        Assert.True(Shown("menu"));
        Assert.True(Host.IsRunning);
    }

    [Fact]
    public void The_whole_selection_can_be_made_from_the_keyboard()
    {
        OpenMenu();
        Key(KeyCode.Down);
        Assert.Equal("play", UiSystem.FocusedButton?.buttonName);
        Key(KeyCode.Enter);
        Host.StepSeconds(0.5f);
        Assert.True(Shown("carSelection"));

        // On the showroom Tab walks to the arrows; Enter presses them.
        Focus("next");
        Key(KeyCode.Enter);
        Assert.Equal(1, carselection.loadedVehicle);
        // The object name is given too, so that a focused button named "back" on another object
        // does not end the search.
        Focus("back", "sarBtn1");
        Key(KeyCode.Enter);
        Assert.Equal(0, carselection.loadedVehicle);

        Focus("select");
        Key(KeyCode.Enter);
        Assert.True(Shown("layers1"));
        Focus("career");
        Key(KeyCode.Enter);
        Host.Step();
        Assert.True(Shown("layers2"));
        Focus("1");
        Key(KeyCode.Enter);
        Assert.True(Shown("loadingObj"));
        // The button "1" stands for level index 0.
        Assert.Equal(0, Velmo.Game.State.AppController.goToLevel);
    }

    [Fact]
    public void Escape_on_a_selection_layer_returns_to_the_main_menu()
    {
        OpenMenu();
        OpenLevelLayer();
        Key(KeyCode.Escape);
        Host.Step();
        Assert.True(Shown("menu"));
        Assert.False(Shown("layers2"));
    }

    [Fact]
    public void Escape_closes_the_purchase_dialogs_one_at_a_time()
    {
        OpenMenu();
        OpenShowroom();
        Host.Click("next");
        Host.Step();
        Host.Click("unlock");
        Key(KeyCode.Escape);
        Assert.False(Shown("optionmenu"));
        Assert.True(Shown("carSelection"));

        Host.Click("unlock");
        Host.Click("buy");
        Assert.True(Shown("notBuyed"));
        // A single Escape has to clear the purchase panel and its refusal together and land on the
        // showroom.
        Key(KeyCode.Escape);
        Assert.False(Shown("buying"));
        Assert.True(Shown("carSelection"));
    }

    [Fact]
    public void While_the_level_loads_the_keys_reach_nothing_behind_the_loading_panel()
    {
        StubGameplayScene();
        OpenMenu();
        OpenLevelLayer();
        Host.Click("1");
        Key(KeyCode.Escape);
        // Twelve rounds are 24 frames, 25 with the Escape, or about 0.4 s at 60 frames a second.
        // The bar needs about 4 s, so the scene must still be the menu afterwards.
        for (int i = 0; i < 12; i++)
        {
            Key(KeyCode.Tab);
            Key(KeyCode.Enter);
        }
        Assert.True(Shown("loadingObj"));
        Assert.Equal(0, Velmo.Game.State.AppController.goToLevel);
        Assert.Equal(1, ActiveScene);
        Host.StepSeconds(4.2f);
        Assert.Equal(Velmo.Game.Scenes.SceneNames.GamePlay, SceneManager.GetActiveScene().name);
    }

    /// <summary>Tabs until the button named <paramref name="buttonName"/> (on object <paramref name="objectName"/>, if given) has the focus.</summary>
    private void Focus(string buttonName, string? objectName = null)
    {
        // The focus is checked before each Tab, so a button that already has it costs no key
        // press. The limit of 60 turns an unreachable button into a failure instead of an endless
        // loop.
        for (int i = 0; i < 60; i++)
        {
            var f = UiSystem.FocusedButton;
            if (f != null && f.buttonName == buttonName && (objectName == null || f.name == objectName)) return;
            Key(KeyCode.Tab);
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached \"{buttonName}\".");
    }
}

/*
 * Covers the main menu's own buttons: the quit flow with its rating question, the store and
 * promotion links, and the change to the showroom and back. Tests open the menu, click buttons by
 * their configured names and check which panels are active. Opened links are recognised by their
 * line in the debug log, and stored answers by reading PlayerPrefs or a reopened store. The stored
 * rating decides which dialog quit opens, so tests that need it set it before the click.
 */
using Velmo.Game.Frontend;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Settings;

namespace Velmo.Tests.Frontend;

public sealed class MainMenuTests : FrontendTest
{
    /// <summary>
    /// A null case leaves the key out altogether. Only a stored 1 counts as rated; 0 and 2 ask
    /// again just as a missing key does.
    /// </summary>
    [Theory]
    [InlineData(null, "AskToRate")]
    [InlineData(0, "AskToRate")]
    [InlineData(1, "askToQuit")]
    [InlineData(2, "AskToRate")]
    public void Quit_asks_for_a_rating_unless_the_player_rated(int? isRateUs, string dialog)
    {
        if (isRateUs is { } v) { Store.SetInt(StoredKeys.IsRateUs, v); Store.Save(); }
        OpenMenu();
        Host.Click("quit");

        Assert.True(Shown(dialog));
        // Exactly one of the two dialogs may be open, and the menu stays shown behind it.
        Assert.False(Shown(dialog == "AskToRate" ? "askToQuit" : "AskToRate"));
        Assert.True(Shown("menu"));
    }

    [Fact]
    public void Later_goes_to_the_quit_dialog_and_the_next_quit_asks_again()
    {
        OpenMenu();
        Host.Click("quit");
        Host.Click("later");
        Assert.False(Shown("AskToRate"));
        Assert.True(Shown("askToQuit"));
        // "Later" stores nothing at all, not even a 0, which is why the next quit asks again.
        Assert.False(PlayerPrefs.HasKey(StoredKeys.IsRateUs));

        Host.Click("no");
        Assert.False(Shown("askToQuit"));
        Host.Click("quit");
        Assert.True(Shown("AskToRate"));
    }

    [Fact]
    public void Now_opens_the_rate_page_stores_the_rating_and_leaves_the_player_on_the_menu()
    {
        OpenMenu();
        Host.Click("quit");
        Host.Click("now");

        Assert.True(Debug.Contains("Open URL: " + StoreLinks.RatePrompt));
        // Read from a reopened store, so the rating must have been saved by the click itself.
        Assert.Equal(1, ReopenStore().GetInt(StoredKeys.IsRateUs));
        Assert.False(Shown("AskToRate"));
        Assert.False(Shown("askToQuit"));
        Assert.True(Shown("menu"));

        // The stored rating takes effect in the same visit: quit now skips the question.
        Host.Click("quit");
        Assert.True(Shown("askToQuit"));
        Assert.False(Shown("AskToRate"));
    }

    [Fact]
    public void Yes_quits_the_game()
    {
        Store.SetInt(StoredKeys.IsRateUs, 1);
        OpenMenu();
        Host.Click("quit");
        // Asking is not quitting: the game runs on until "yes" is pressed.
        Assert.True(Host.IsRunning);
        Host.Click("yes");
        Assert.False(Host.IsRunning);
    }

    [Theory]
    [InlineData("rate", "/store/apps/details?id=")]
    [InlineData("more", "/store/apps/developer?id=")]
    public void Store_buttons_open_their_https_links(string button, string path)
    {
        OpenMenu();
        Host.Click(button);
        // The expected link comes from StoreLinks, so the test checks which link a button opens
        // while the scheme and path are checked separately.
        string url = button == "rate" ? StoreLinks.Rate : StoreLinks.DeveloperPage;
        Assert.StartsWith("https://", url);
        Assert.Contains(path, url);
        Assert.True(Debug.Contains("Open URL: " + url));
    }

    [Fact]
    public void Each_cross_promotion_tile_opens_its_own_game()
    {
        OpenMenu();
        // Collects the links so that the last check can tell five different games from one link
        // used twice.
        var opened = new List<string>();
        for (int i = 1; i <= 5; i++)
        {
            Host.Click("ad" + i);
            var url = StoreLinks.CrossPromotion(i);
            Assert.StartsWith("https://", url);
            Assert.Contains("/store/apps/details?id=", url);
            Assert.True(Debug.Contains("Open URL: " + url), "ad" + i);
            opened.Add(url);
        }
        Assert.Equal(5, opened.Distinct().Count());
    }

    [Fact]
    public void Play_hides_the_menu_at_once_and_shows_the_showroom_0_4_s_later_at_vehicle_0()
    {
        // A vehicle left from an earlier visit, which "play" must set back to 0.
        carselection.loadedVehicle = 3;
        OpenMenu();
        Host.Click("play");
        Assert.False(Shown("menu"));
        Assert.True(Shown("adParent"));
        Assert.Equal(0, carselection.loadedVehicle);
        Assert.False(Shown("carSelection"));

        // The showroom is due at 0.4 s. The checks at 0.3 s and 0.42 s lie on either side of it.
        Host.StepSeconds(0.3f);
        Assert.False(Shown("carSelection"));
        Host.StepSeconds(0.12f);
        Assert.True(Shown("carSelection"));
        Assert.True(Shown("showCase"));
        Assert.True(Shown("Vehicles0"));
        Assert.True(Shown("dashBoard0"));
    }

    [Fact]
    public void Play_clicked_before_the_first_frame_still_opens_the_showroom()
    {
        // A script may click as soon as the scene has loaded: the menu's start step must not undo the click.
        Host.Load(SceneNames.Menu);
        Host.Click("play");
        Host.StepSeconds(0.5f);
        Assert.False(Shown("menu"));
        Assert.True(Shown("carSelection"));
    }

    /// <summary>
    /// An empty name, a known name in the wrong case, and the number just past the five promotion
    /// tiles.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Play")]
    [InlineData("ad6")]
    public void A_name_the_menu_does_not_know_changes_nothing(string name)
    {
        OpenMenu();
        var menu = Comp<mainmenu>("MenuController");
        var watched = new[] { "menu", "carSelection", "showCase", "adParent", "soundOn", "soundOff", "askToQuit", "AskToRate" };
        var before = watched.Select(Shown).ToArray();
        // An opened link writes a log line, so an unchanged count shows that no page was opened.
        int lines = Debug.Lines.Length;

        menu.ButtonClick(name);
        // Longer than the 0.4 s delay behind "play", so that a change that was only scheduled
        // would show too.
        Host.StepSeconds(0.5f);

        Assert.Equal(before, watched.Select(Shown).ToArray());
        Assert.False(AppController.IsSound);
        Assert.Equal(lines, Debug.Lines.Length);
        Assert.True(Host.IsRunning);
    }

    [Fact]
    public void Back_from_the_showroom_reloads_the_menu_on_its_main_panel()
    {
        OpenMenu();
        OpenShowroom();
        Press("vehicleLayerBack");
        Host.Step();
        Assert.Equal(1, ActiveScene);
        Assert.True(Shown("menu"));
        Assert.False(Shown("carSelection"));
    }

    [Fact]
    public void A_settings_file_can_point_a_store_button_elsewhere()
    {
        // The overrides are static and outlive the test. Without the reset in the finally block,
        // later tests would see the changed link, even after a failure here.
        try
        {
            var problems = DeploymentSettings.Apply("{ \"links.developer\": \"https://example.org/store/apps/developer?id=Someone\" }", "test settings");
            // An empty list means that the setting was recognised and its value accepted.
            Assert.Empty(problems);
            OpenMenu();
            Host.Click("more");
            Assert.True(Debug.Contains("Open URL: https://example.org/store/apps/developer?id=Someone"));
        }
        finally { DeploymentSettings.ResetOverrides(); }
    }
}

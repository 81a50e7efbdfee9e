/*
 * Covers the choice of a level and mode, from the locks and badges on the level layer to the
 * moment the gameplay scene loads. Tests put progress in Store or Records before the menu opens,
 * walk to the layer with OpenLevelLayer, then check the panels and the static choices in
 * AppController. Tests that wait for the load call StubGameplayScene first, so that an empty scene
 * opens in place of the level. The quick pick and the return from a won level are covered as
 * shortcuts into the same state.
 */
using Velmo.Game.Frontend;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play.BestRuns;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Tests.Frontend;

public sealed class LevelSelectionTests : FrontendTest
{
    /// <summary>
    /// Entry i is true while lock i is shown. Lock i covers level i + 2, so the nine entries stand
    /// for levels 2 to 10, and level 1 has no lock.
    /// </summary>
    private bool[] Locks() => Enumerable.Range(0, 9).Select(i => Shown("locks" + i)).ToArray();

    [Fact]
    public void Fresh_install_opens_level_1_only()
    {
        OpenMenu();
        OpenLevelLayer();
        Assert.True(Shown("layers2"));
        Assert.False(Shown("layers1"));
        Assert.True(AppController.IsCareerMode);
        Assert.False(AppController.IsGamePlay);
        Assert.All(Locks(), Assert.True);
        Assert.True(Shown("level1"));
    }

    [Fact]
    public void Level_buttons_show_the_best_time_left_and_its_stars()
    {
        // These two keys lift the locks of levels 2 and 3, so the first three levels are open,
        // matching the three records below.
        Store.SetInt(StoredKeys.Level(0), 1);
        Store.SetInt(StoredKeys.Level(1), 1);
        // Exactly a fifth of level 1's clock left, a little less than two fifths of level 2's, all of level 3's.
        Records.Add(0, 20f, 80f, 100f);
        Records.Add(1, 23.99f, 36.01f, 60f);
        Records.Add(2, 70f, 0f, 70f);
        OpenMenu();
        OpenLevelLayer();
        (string Time, int Stars, int StarsShown) Badge(int n)
        {
            var b = Comp<LevelRecordBadge>("level" + n);
            // Stars is the badge's own count. The second number counts the star images that are
            // both active and in the earned colour, so a badge that counts right but draws wrong
            // still fails.
            return (b.bestTime.text, b.Stars, b.stars.Count(s => s.gameObject.activeInHierarchy && s.color == LevelRecordBadge.Earned));
        }
        // 20 of 100 is exactly 0.2 and already earns two stars, 23.99 of 60 is just under 0.4 and
        // still earns two, and 70 of 70 earns three.
        Assert.Equal(("00 : 20.00", 2, 2), Badge(1));
        Assert.Equal(("00 : 23.99", 2, 2), Badge(2));
        Assert.Equal(("01 : 10.00", 3, 3), Badge(3));
        Assert.Equal(("", 0, 0), Badge(4));
        // Without a record the stars are hidden altogether, not drawn as unearned.
        Assert.False(Host.Get("level4").transform.Find("star0")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_free_mode_card_promises_no_gates_or_coins()
    {
        OpenMenu();
        OpenShowroom();
        Host.Click("select");
        var text = Comp<Text>("freeCardText").text;
        Assert.DoesNotContain("pays", text);
        Assert.DoesNotContain("coins", text);
        Assert.Contains("no gates", text);
        Assert.Contains("two minutes", text);
    }

    [Fact]
    public void Each_lock_lifts_only_for_a_stored_1()
    {
        Store.SetInt(StoredKeys.Level(0), 1);
        // A stored 2 must leave its lock in place, since a level counts as won at exactly 1. The
        // key of index 9 belongs to the last level and has no lock to lift, so the expected array
        // opens at 0 and 4 alone.
        Store.SetInt(StoredKeys.Level(1), 2);
        Store.SetInt(StoredKeys.Level(4), 1);
        Store.SetInt(StoredKeys.Level(9), 1);
        OpenMenu();
        OpenLevelLayer();
        Assert.Equal(new[] { false, true, true, true, false, true, true, true, true }, Locks());
    }

    [Fact]
    public void Each_lock_covers_the_button_of_the_level_after_the_one_that_lifts_it()
    {
        OpenMenu();
        OpenLevelLayer();
        var grid = Host.Get("levelGrid").transform;
        // The child names in sibling order, so that an index in this list tells what is drawn
        // later.
        var names = Enumerable.Range(0, grid.childCount).Select(i => grid.GetChild(i).name).ToList();
        for (int i = 0; i < 9; i++)
        {
            var button = Comp<RectTransform>("level" + (i + 2));
            var cover = Comp<RectTransform>("locks" + i);
            // Equal position and size mean that no edge of the button is left uncovered and
            // clickable.
            Assert.Equal(button.anchoredPosition, cover.anchoredPosition);
            Assert.Equal(button.sizeDelta, cover.sizeDelta);
            // An image that is not a raycast target would let the click through to the button
            // beneath.
            Assert.True(Comp<Image>("locks" + i).raycastTarget);
            // Later siblings draw over earlier ones and take their clicks.
            Assert.True(names.IndexOf("locks" + i) > names.IndexOf("level" + (i + 2)));
        }
    }

    [Theory]
    [InlineData("1", 0)]
    [InlineData("5", 4)]
    [InlineData("9", 8)]
    [InlineData("10", 9)]
    public void A_level_button_sets_the_level_and_shows_the_loading_panel(string button, int index)
    {
        // Keys 0 to 8 lift all nine locks, so that the later levels in the cases can be clicked.
        for (int i = 0; i < 9; i++) Store.SetInt(StoredKeys.Level(i), 1);
        OpenMenu();
        OpenLevelLayer();
        Host.Click(button);
        // Buttons count from 1 and the stored index from 0, so "10" gives 9.
        Assert.Equal(index, AppController.goToLevel);
        Assert.True(Shown("loadingObj"));
        Assert.True(AppController.IsCareerMode);
    }

    [Fact]
    public void The_gameplay_scene_loads_in_the_frame_the_bar_passes_97()
    {
        StubGameplayScene();
        OpenMenu();
        OpenLevelLayer();
        Host.Click("1");
        var bar = Comp<LoadingMenu>("LevelLoader").sl!;
        // Holds the bar's value of the frame before the change: the load must not start at 97 but
        // in the frame that reaches 98.
        float before = float.NaN;
        int frames = StepUntilSceneChanges(600, () => before = bar.value);

        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
        Assert.Equal(97f, before);
        Assert.Equal(98f, bar.value);
        // 98 at 24 a second, at 60 frames a second, counted from the frame after the click.
        Assert.InRange(frames, 243, 247);
    }

    [Fact]
    public void Free_keeps_the_level_index_and_loads_free_play()
    {
        StubGameplayScene();
        // A value other than the default shows that free play leaves the index alone. OpenMenu
        // loads the menu directly, so the splash does not reset it to 0 on the way.
        AppController.goToLevel = 6;
        OpenMenu();
        OpenShowroom();
        Host.Click("select");
        Assert.True(Shown("layers1"));
        Assert.False(Shown("layers0"));
        Host.Click("free");

        // Free play is the pair of career mode off and IsGamePlay on. Choosing career sets both
        // the other way round.
        Assert.False(AppController.IsCareerMode);
        Assert.True(AppController.IsGamePlay);
        Assert.Equal(6, AppController.goToLevel);
        Assert.True(Shown("loadingObj"));
        // 4.2 s is 252 frames at 60 a second, a little more than the 243 to 247 the bar takes to
        // load the scene.
        Host.StepSeconds(4.2f);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
        Assert.Equal(6, AppController.goToLevel);
    }

    [Fact]
    public void An_unknown_level_name_loads_without_the_loading_panel_and_changes_no_choice()
    {
        StubGameplayScene();
        AppController.goToLevel = 3;
        AppController.IsCareerMode = true;
        OpenMenu();
        // Calls the handler directly with a name outside "1" to "10". The loader is switched on
        // all the same, so the scene follows with the earlier level and mode.
        Comp<GOTOLEVELSS>("LevelLoader").IsClicked("11");
        Host.Step();
        Assert.False(Shown("loadingObj"));
        Assert.True(Comp<LoadingMenu>("LevelLoader").enabled);

        Host.StepSeconds(4.2f);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
        Assert.Equal(3, AppController.goToLevel);
        Assert.True(AppController.IsCareerMode);
    }

    [Fact]
    public void The_bar_waits_for_a_choice()
    {
        // Leaves behind what a finished level might: slowed time and an ended game. Opening the
        // menu has to put both back, or its own timing would run at half speed.
        Time.timeScale = 0.5f;
        AppController.gameEnd = true;
        OpenMenu();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AppController.gameEnd);
        // 6 s is longer than the roughly 4 s a chosen level takes, so a bar that moved without a
        // choice would have changed the scene by now.
        Host.StepSeconds(6f);
        Assert.Equal(1, ActiveScene);
        Assert.Equal(0f, Comp<LoadingMenu>("LevelLoader").speed);
    }

    [Fact]
    public void A_return_after_a_won_level_opens_the_level_layer_at_once_with_the_next_level_open()
    {
        Store.SetInt(StoredKeys.Level(0), 1);
        // This flag sends the menu straight to the level layer once. It must be cleared on the
        // way, as checked below, or later visits would skip the main menu too.
        AppController.IsLevelSelection = true;
        AppController.IsCareerMode = true;
        carselection.loadedVehicle = 2;
        OpenMenu();

        Assert.True(Shown("layers2"));
        foreach (var hidden in new[] { "menu", "layers0", "layers1", "carSelection", "showCase" })
            Assert.False(Shown(hidden), hidden);
        Assert.False(AppController.IsLevelSelection);
        Assert.True(AppController.IsCareerMode);
        // The vehicle is kept on this path, whereas the "play" button sets it back to 0.
        Assert.Equal(2, carselection.loadedVehicle);
        Assert.Equal(new[] { false, true, true, true, true, true, true, true, true }, Locks());
    }

    [Fact]
    public void Back_on_the_level_layer_returns_to_the_main_menu()
    {
        OpenMenu();
        OpenLevelLayer();
        Press("levelLayerBack");
        Host.Step();
        Assert.True(Shown("menu"));
        Assert.False(Shown("layers2"));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, false)]
    public void A_bonus_lock_lifts_when_its_key_holds_its_own_number(int stored, bool lifted)
    {
        // The bonus keys count from 1 and the locks from 0, so key 5 goes with bonusLocks4. It has
        // to hold 5; the 1 that opens a normal level does nothing here.
        Store.SetInt(StoredKeys.LevelClear(5), stored);
        OpenMenu();
        OpenLevelLayer();
        Assert.Equal(!lifted, Shown("bonusLocks4"));
        // The other 19 of the 20 bonus locks must stay, whichever value was stored.
        Assert.Equal(19, Enumerable.Range(0, 20).Count(k => k != 4 && Shown("bonusLocks" + k)));
    }

    [Theory]
    [InlineData("levelclear3", 3, false)]
    [InlineData("levelclear7", 7, false)]
    [InlineData("levelclear10", 10, false)]
    [InlineData("levelclear10", 1, true)]
    [InlineData("levelclear5", 5, true)]
    public void The_bonus_offer_goes_once_a_bonus_key_is_present(string key, int value, bool offered)
    {
        // Keys 3, 7 and 10 remove the offer when they hold their own number. Key 10 holding 1 does
        // not, and neither does key 5 even with its own number.
        Store.SetInt(key, value);
        OpenMenu();
        OpenLevelLayer();
        Assert.Equal(offered, Shown("totalunlockbuttons"));
    }

    [Fact]
    public void Quick_pick_presets_the_level_and_reopens_the_menu()
    {
        OpenMenu();
        Assert.True(Shown("panel0"));
        Assert.False(Shown("panel1"));
        Host.Click("quickPick");
        Assert.True(Shown("panel1"));
        Press("quickCareer");
        Assert.True(AppController.IsCareerMode);
        Assert.False(Shown("panel1"));
        Assert.True(Shown("panel2"));

        Host.Click("lvl3");
        Assert.Equal(2, AppController.goToLevel);
        Assert.Equal(1, ActiveScene);
        // The active scene is 1 before and after, so the reload can be seen only in the log: one
        // line from OpenMenu and at least one more from the pick.
        Assert.True(Debug.Count("Loading scene \"velmoMenu\"") >= 2);
        Assert.True(Shown("menu"));
        Assert.False(Shown("panel2"));
    }

    [Fact]
    public void Quick_pick_free_presets_free_play_and_reopens_the_menu()
    {
        // Starts in career mode so that the switch to free play shows as a change.
        AppController.IsCareerMode = true;
        OpenMenu();
        Host.Click("quickPick");
        // Counted just before the press, so that the check below proves exactly one reload.
        int loads = Debug.Count("Loading scene \"velmoMenu\"");
        Press("quickFree");
        Assert.False(AppController.IsCareerMode);
        Assert.True(AppController.IsGamePlay);
        Assert.Equal(loads + 1, Debug.Count("Loading scene \"velmoMenu\""));
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen_by_pointer_or_keyboard()
    {
        OpenMenu();
        OpenLevelLayer();
        AppController.goToLevel = 0;

        Host.Click("2");
        Host.Step();
        Assert.False(Shown("loadingObj"));
        // The loader must stay off as well as the panel, because it can start a load without
        // showing the panel.
        Assert.False(Comp<LoadingMenu>("LevelLoader").enabled);

        // Walk the focus over every button of the layer and press each locked level from the keyboard.
        Assert.False(Comp<Button>("level2").interactable);
        Assert.True(Comp<Button>("level1").interactable);
        // At each of 40 Tabs some button must have the focus and it must not be a locked level.
        // Enter presses the focused button, so a level that never gets the focus cannot be chosen
        // that way.
        for (int i = 0; i < 40; i++)
        {
            Host.Input.KeyPress(KeyCode.Tab);
            Host.Step();
            var focused = UiSystem.FocusedButton;
            Assert.NotNull(focused);
            Assert.DoesNotContain(focused!.buttonName, new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10" });
        }
    }

    [Fact]
    public void A_lifted_lock_gives_its_button_back()
    {
        // Winning level 1 opens level 2, whose index is 1.
        Store.SetInt(StoredKeys.Level(0), 1);
        OpenMenu();
        OpenLevelLayer();
        Assert.True(Comp<Button>("level2").interactable);
        Host.Click("2");
        Assert.True(Shown("loadingObj"));
        Assert.Equal(1, AppController.goToLevel);
    }
}

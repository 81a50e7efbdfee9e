/*
 * Covers the way from launch to the main menu: the splash with its progress bar, the timer splash,
 * and the state in which the menu opens. The splash tests load scene 0 and step frames until the
 * active scene becomes 1, reading the bar along the way. Two tests load no scene and build the
 * component on a bare GameObject, to watch it without the rest of the splash.
 */
using Velmo.Game.Frontend;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Tests.Frontend;

public sealed class LaunchTests : FrontendTest
{
    [Fact]
    public void Launch_shows_the_title_and_opens_the_menu_in_the_frame_the_bar_passes_90()
    {
        Host.Load("0");
        Assert.Equal(0, ActiveScene);
        Assert.Contains("VELMO DRIVE", Comp<Text>("splashTitle").text);
        var bar = Comp<Slider>("sl");
        // The callback stores the bar's value before each step, so when the scene changes this
        // holds the value of the frame before: 90 here, while the bar itself already reads 91.
        float before = float.NaN;
        int frames = StepUntilSceneChanges(600, () => before = bar.value);

        Assert.Equal(1, ActiveScene);
        Assert.Equal(90f, before);
        Assert.Equal(91f, bar.value);
        // 91 progress at 20 a second, at 60 frames a second.
        Assert.InRange(frames, 272, 275);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Splash_bar_label_reads_the_value_with_a_percent_sign()
    {
        Host.Load("0");
        Host.StepSeconds(2.3f);
        var bar = Comp<Slider>("sl");
        // 2.3 s at 20 a second comes to about 46, and the bar stands at 45 by then.
        Assert.Equal(45f, bar.value);
        Assert.Equal("45%", Comp<Text>("mytex").text);
    }

    [Fact]
    public void The_splash_starts_every_visit_from_level_1()
    {
        // A leftover 6 makes the reset visible, since the expected 0 could otherwise be just the
        // starting value.
        AppController.goToLevel = 6;
        Host.Load("0");
        Host.Step();
        Assert.Equal(0, AppController.goToLevel);
        Assert.True(Shown("levelNo0"));
        Assert.True(Shown("position0"));
        for (int i = 1; i < 10; i++)
        {
            Assert.False(Shown("levelNo" + i));
            Assert.False(Shown("position" + i));
        }
    }

    [Fact]
    public void A_decorative_bar_fills_to_its_end_and_never_loads_a_scene()
    {
        var go = new GameObject("decor");
        var bar = new GameObject("bar", go.transform).AddComponent<Slider>();
        bar.maxValue = 100;
        var label = new GameObject("label", go.transform).AddComponent<Text>();
        var decor = go.AddComponent<mainloading>();
        decor.sl = bar;
        decor.mytex = label;
        // At 80 a second the bar is full after 1.25 s, so the 3 s below run well past its end. The
        // counter goes on beyond 100 while the bar and label stay there.
        decor.speed = 80f;

        Host.StepSeconds(3f);
        Assert.Equal(100f, bar.value);
        Assert.Equal("100%", label.text);
        Assert.True(decor.changeText >= 139);
        // No scene load may even have been requested, which a check of the active scene alone
        // could miss.
        Assert.False(Host.Runtime.Scenes.Requested != null);
    }

    [Fact]
    public void Main_menu_opens_on_its_panel_with_everything_else_hidden()
    {
        Host.Load("0");
        StepUntilSceneChanges(600);
        Host.Step();

        Assert.True(Shown("menu"));
        Assert.True(Shown("playButton"));
        Assert.True(Shown("soundOn"));
        Assert.False(Shown("soundOff"));
        foreach (var hidden in new[] { "carSelection", "showCase", "adParent", "layers1", "layers2", "askToQuit", "AskToRate", "optionmenu", "buying", "loadingObj" })
            Assert.False(Shown(hidden), hidden + " should start hidden");
        Assert.False(Comp<LoadingMenu>("LevelLoader").enabled);
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.Car(0)));
        // Reading from a reopened store shows that vehicle 0 was saved as owned, not just set in
        // memory.
        Assert.Equal(1, ReopenStore().GetInt(StoredKeys.Car(0)));
    }

    [Fact]
    public void Timer_splash_opens_the_menu_after_half_a_second()
    {
        new GameObject("splash").AddComponent<spalsj>();
        Host.StepSeconds(0.45f);
        // No scene has been loaded yet, hence -1. The two checks, at 0.45 s and 0.55 s, bracket
        // the half second.
        Assert.Equal(-1, ActiveScene);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, ActiveScene);
    }
}

using Velmo.Game.Ads;
using Velmo.Platform;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Ads;

/// <summary>The gameplay scene's house ads: a rectangle on the pause menu, a banner on the level-failed panel.</summary>
public sealed class InGameAdGameplayTests : PlayTest
{
    private static GameObject[] Shown(GameObject[] list) => list.Where(o => o.activeInHierarchy).ToArray();

    [Fact]
    public void The_pause_menu_shows_one_rectangle_ad_and_keeps_it_while_paused()
    {
        Enter(career: true, 0);
        Host.Step();
        var ads = Host.Get("HudCanvas/pauseMenu/rectangleAdRotation").GetComponent<InGameAdController>()!;

        Host.Click("pause");
        Assert.Equal(Time.PausedScale, Time.timeScale);
        // One picture on screen from the frame the menu opened, whichever the activation step then draws.
        Assert.Single(Shown(ads.rectangleAd));
        Host.Step();
        var first = Assert.Single(Shown(ads.rectangleAd));
        Host.Step(600);
        Assert.Same(first, Assert.Single(Shown(ads.rectangleAd)));
        Assert.False(Debug.Contains("tamp :"));
    }

    [Fact]
    public void The_level_failed_panel_carries_a_rotating_banner()
    {
        Enter(career: true, 0);
        Host.Step();
        Hud.Countdown.GameFailedCall();
        Host.StepSeconds(2.1f);
        Assert.True(Shown("levelFailed"));
        var ads = Host.Get("HudCanvas/levelFailed/bannerAdRotation").GetComponent<InGameAdController>()!;
        Assert.Single(Shown(ads.bannerAd));
        Debug.ClearMemory();
        Host.StepSeconds(2.1f);
        Assert.True(Debug.Contains("tamp :"));
        Assert.Single(Shown(ads.bannerAd));
    }
}

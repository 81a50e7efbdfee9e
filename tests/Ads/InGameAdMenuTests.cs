/*
 * Loads the splash and menu scenes as the game builds them and checks their ads: pictures prepared
 * in advance, the coin chip, and the two rotations. Objects are looked up by their path in the
 * scene, so renaming or moving one breaks these tests.
 */
using Velmo.Game.Ads;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

/// <summary>The in-game ads where the menu scene puts them: the coin chip, the showroom's rectangle and the mode layer's banner.</summary>
public sealed class InGameAdMenuTests : GameTest
{
    /// <summary>
    /// The step after loading lets the components start, which is when the coin label is filled.
    /// </summary>
    private void OpenMenu()
    {
        Host.Load(SceneNames.Menu);
        Host.Step();
    }

    private InGameAdController Rotation(string name) => Host.Get(name).GetComponent<InGameAdController>()!;

    /// <summary>
    /// Counts by activeInHierarchy, so a picture under a hidden parent does not count as shown.
    /// </summary>
    private static int ShownCount(GameObject[] list) => list.Count(o => o.activeInHierarchy);

    [Fact]
    public void The_splash_draws_the_house_ad_pictures_one_a_frame_so_the_menu_draws_none()
    {
        Host.Load(SceneNames.Splash);
        var warmUp = Host.Get("adArtWarmUp").GetComponent<AdArtWarmUp>()!;
        int frames = 0;
        // The limit of 100 keeps a warm-up that never disables itself from hanging the test.
        while (warmUp.enabled && frames < 100) { Host.Step(); frames++; }
        // Five campaigns, three pictures each, then the frame that finds nothing left.
        Assert.Equal(16, frames);
        int drawn = AdArt.DrawnPictures;

        OpenMenu();
        var banner = Rotation("MenuCanvas/layers1/bannerAdRotation");
        var rectangle = Rotation("MenuCanvas/carSelection/layers0/rectangleAdRotation");
        // An unchanged count shows that the menu reused the splash's pictures; the check below
        // confirms it for each sprite.
        Assert.Equal(drawn, AdArt.DrawnPictures);
        var ready = AdArt.EveryPicture().ToHashSet();
        Assert.All(banner.bannerAd.Concat(rectangle.rectangleAd), o => Assert.Contains(o.GetComponent<Image>()!.sprite!, ready));
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(1234, "1234")]
    public void The_main_menu_shows_the_stored_coins_on_its_chip(int? coins, string shown)
    {
        // Must be stored before the menu opens, as the chip reads the total only once.
        if (coins is { } c) Store.SetInt(StoredKeys.Coins, c);
        OpenMenu();
        Assert.True(Host.Get("MenuCanvas/menu/coinDisplay").activeInHierarchy);
        Assert.Equal(shown, Host.Get("MenuCanvas/menu/coinDisplay/CoinsLabel").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_showroom_and_the_mode_layer_each_show_one_house_ad_that_changes_every_two_seconds()
    {
        OpenMenu();
        var rectangle = Rotation("MenuCanvas/carSelection/layers0/rectangleAdRotation");
        var banner = Rotation("MenuCanvas/layers1/bannerAdRotation");
        Assert.False(rectangle.isBannerAd);
        Assert.True(banner.isBannerAd);
        Assert.Equal(5, rectangle.rectangleAd.Length);
        Assert.Equal(5, banner.bannerAd.Length);

        Host.Click("play");
        Host.StepSeconds(0.5f);
        Assert.True(rectangle.isActiveAndEnabled);
        Assert.Equal(1, ShownCount(rectangle.rectangleAd));

        Host.Click("select");
        Host.Step();
        Assert.True(banner.isActiveAndEnabled);
        Assert.Equal(1, ShownCount(banner.bannerAd));
        // Clears earlier lines so that only the switches of the next 4.1 s are counted. Each comes
        // on the first frame past two seconds and restarts the clock, so there is time for two but
        // not three. Only banners log this line, so the rectangle cannot add to the count.
        Debug.ClearMemory();
        Host.StepSeconds(4.1f);
        Assert.Equal(2, Debug.Count("tamp :"));
        Assert.Equal(1, ShownCount(banner.bannerAd));
    }
}

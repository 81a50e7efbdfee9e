// The menu scene's controllers, on objects that are always active ("MenuController",
// "LevelLoader") outside the screens they switch, with the menu music and the ad component.
using Velmo.Game.Ads;
using Velmo.Game.Frontend.Options;
using Velmo.Platform;
using Velmo.Platform.Audio;

namespace Velmo.Game.Frontend.Menu;

internal static class MenuControllers
{
    public static MenuContext Build()
    {
        var controller = new GameObject("MenuController");
        var ctx = new MenuContext
        {
            Menu = controller.AddComponent<mainmenu>(),
            Locking = controller.AddComponent<carlocking>(),
            Test = controller.AddComponent<cartest>(),
            Cancil = controller.AddComponent<cancil>(),
            Padlock = MenuArt.Padlock(),
            CoinIcon = MenuArt.Coin(),
            Options = OptionsPanel.Build(),
        };

        var loader = new GameObject("LevelLoader");
        ctx.Levels = loader.AddComponent<GOTOLEVELSS>();
        ctx.Bar = loader.AddComponent<LoadingMenu>();
        // The bar waits for a choice: it must neither start on its own nor miss one.
        ctx.Bar.enabled = false;

        var music = new GameObject("Music");
        var source = music.AddComponent<AudioSource>();
        source.clip = MenuMusic.Clip();
        source.volume = 0.6f;
        source.music = true;
        music.AddComponent<SoundController>();

        new GameObject("Ads").AddComponent<AdsScript>();
        return ctx;
    }
}

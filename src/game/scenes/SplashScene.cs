// Build index 0: the start-up screen. The title over a filling bar (mainloading as the
// splash), which opens the menu scene once the bar passes 90.
using System.Numerics;
using Velmo.Game.Frontend;
using Velmo.Game.Play;
using Velmo.Game.Scenes.Menu;
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = MenuArt.Night;

        new GameObject("LevelManager").AddComponent<LevelManager>();

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>().clip = MenuMusic.Clip();
        music.GetComponent<AudioSource>()!.volume = 0.6f;
        music.AddComponent<SoundController>();

        var canvas = MenuUi.Canvas("SplashCanvas", 0);
        var panel = LoadingPanel.Build(canvas.transform, "splash", "VELMO DRIVE", "Gates, coins and a ticking clock", shown: true);
        var title = canvas.transform.Find("splash/splashTitle")!.gameObject.GetComponent<Text>()!;
        title.fontSize = 120;
        Ui.Place(title.gameObject, Ui.Center, new Vector2(0, -120), new Vector2(1100, 150), Ui.Center);

        var splash = new GameObject("mainloading").AddComponent<mainloading>();
        splash.isSplash = true;
        splash.sl = panel.Bar;
        splash.mytex = panel.Label;
    }
}

// The start-up screen: the title over a filling bar (mainloading as the splash), the music and
// a strip of level dots; mainloading opens the menu scene once the bar passes 90.
using System.Numerics;
using Velmo.Game.Frontend.Menu;
using Velmo.Game.Play;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

internal static class SplashScreen
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = MenuArt.Night;

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>().clip = MenuMusic.Clip();
        music.GetComponent<AudioSource>()!.volume = 0.6f;
        music.GetComponent<AudioSource>()!.music = true;
        music.AddComponent<SoundController>();

        var canvas = MenuUi.Canvas("SplashCanvas", 0);
        var panel = LoadingPanel.Build(canvas.transform, "splash", "VELMO DRIVE", "Gates, coins and a ticking clock", shown: true);
        var title = canvas.transform.Find("splash/splashTitle")!.gameObject.GetComponent<Text>()!;
        title.fontSize = 120;
        Ui.Place(title.gameObject, Ui.Center, new Vector2(0, -120), new Vector2(1100, 150), Ui.Center);

        LevelStrip(canvas.transform);

        var splash = new GameObject("mainloading").AddComponent<mainloading>();
        splash.isSplash = true;
        splash.sl = panel.Bar;
        splash.mytex = panel.Label;

    }

    /// <summary>
    /// Ten level dots under the bar with a label per level; the level manager shows the first
    /// of each, since the splash starts every visit from level 1.
    /// </summary>
    private static void LevelStrip(Transform canvas)
    {
        var strip = Ui.Group(canvas, "levelStrip", Ui.Center, new Vector2(0, 200), new Vector2(420, 70));
        var labels = new GameObject[10];
        var markers = new GameObject[10];
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector2(-189 + i * 42, 18);
            Ui.Panel(strip.transform, "levelDot" + i, Ui.Center, at, new Vector2(14, 14), Color.FromBytes(60, 76, 110), 7);
            markers[i] = Ui.Panel(strip.transform, "position" + i, Ui.Center, at, new Vector2(22, 22), MenuArt.Gold, 11);
            labels[i] = Ui.Label(strip.transform, "levelNo" + i, "STARTING AT LEVEL " + (i + 1), Ui.Top, Vector2.Zero, new Vector2(420, 28), 20, TextAnchor.MiddleCenter, MenuArt.Soft).gameObject;
        }
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.levelNo = labels;
        manager.position = markers;
    }
}

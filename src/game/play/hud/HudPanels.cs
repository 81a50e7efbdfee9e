// The pieces of the gameplay HUD, laid out on the 1280x720 reference screen. The top centre is
// left to the ad banner (320x50) and the upper-left corner to the minimap.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Hud;

public static class HudPanels
{
    private static readonly Color Gold = Color.FromBytes(250, 204, 21);
    private static readonly Color Go = Color.FromBytes(34, 197, 94);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Quiet = Color.FromBytes(71, 85, 105);
    /// <summary>The panels that carry text over the game: opaque, so neither the road nor a panel under them shows through the text.</summary>
    public static readonly Color Solid = Color.FromBytes(18, 24, 38);

    /// <summary>"CoinsPannel" with the visit's coin label "Coins", top right beside the pause button.</summary>
    public static Text CoinsPanel(Transform canvas)
    {
        var panel = Ui.Panel(canvas, "CoinsPannel", Ui.TopRight, new Vector2(-100, 20), new Vector2(210, 64), Solid, 32);
        Decoration(panel);
        Ui.Picture(panel.transform, "coinIcon", HudArt.Coin, Ui.Left, new Vector2(10, 0), new Vector2(46, 46)).raycastTarget = false;
        var label = Ui.Label(panel.transform, "Coins", "0", Ui.Right, new Vector2(-18, 0), new Vector2(140, 56), 38, TextAnchor.MiddleRight, Gold);
        label.bold = true;
        panel.AddComponent<UiCache>();
        return label;
    }

    /// <summary>"Timer" under the banner: its first child is shown when the level is completed.</summary>
    public static timer Countdown(Transform canvas, float[] limits)
    {
        var box = Ui.Panel(canvas, "Timer", Ui.Top, new Vector2(0, 58), new Vector2(230, 66), Solid, 20);
        Decoration(box);
        var finished = Ui.Panel(box.transform, "finished", Ui.Bottom, new Vector2(0, 6), new Vector2(230, 34), Gold, 12, pivot: Ui.Top);
        Decoration(finished);
        Ui.Label(finished.transform, "finishedText", "FINISHED!", Ui.Center, Vector2.Zero, new Vector2(230, 34), 24, TextAnchor.MiddleCenter, Ui.Theme.ButtonText).bold = true;
        finished.SetActive(false);
        var label = Ui.Label(box.transform, "timeLabel", "", Ui.Center, Vector2.Zero, new Vector2(230, 66), 44, TextAnchor.MiddleCenter, Color.white);
        label.bold = true;
        // Drawn again once a second, when the clock's text changes.
        box.AddComponent<UiCache>();
        var t = box.AddComponent<timer>();
        t.levelTotaltime = limits;
        t.timeLabel = label;
        return t;
    }

    /// <summary>One row of gate markers a level, shown with its level in career mode; each level's CubeScript lives under its scenery.</summary>
    public static CubeScript[] GateMarkers(Transform canvas, GameObject[] levels)
    {
        // Under the map, where they stay clear of the road ahead and its gate banners.
        var root = Ui.Group(canvas, "gateMarkers", Ui.TopLeft, new Vector2(154, 262), new Vector2(240, 40), Ui.Center);
        root.AddComponent<UiCache>();
        var scripts = new CubeScript[CourseTable.Levels];
        for (int i = 0; i < CourseTable.Levels; i++)
        {
            int n = CourseTable.Row(i).GateNumber;
            var row = Ui.Group(root.transform, "gateMarkers" + i, Ui.Center, Vector2.Zero, new Vector2(240, 40));
            var markers = new GameObject?[n];
            for (int k = 0; k < n; k++)
            {
                var slot = Ui.Panel(row.transform, "slot" + k, Ui.Center, new Vector2((k - (n - 1) / 2f) * 38f, 0), new Vector2(34, 34), Dim, 17);
                var marker = Ui.Panel(slot.transform, "cylinders" + k, Ui.Center, Vector2.Zero, new Vector2(34, 34), Go, 17);
                Ui.Picture(marker.transform, "flag", HudArt.Flag, Ui.Center, Vector2.Zero, new Vector2(24, 24)).raycastTarget = false;
                Decoration(slot);
                Decoration(marker);
                markers[k] = marker;
            }
            row.SetActive(false);

            var holder = new GameObject("gateMarkerScript", levels[i].transform);
            var cube = holder.AddComponent<CubeScript>();
            cube.cylinders = markers;
            holder.AddComponent<GateMarkerRow>().row = row;
            scripts[i] = cube;
        }
        return scripts;
    }

    /// <summary>"pause", top right; the back key presses it, so Escape pauses.</summary>
    public static void PauseButton(Transform canvas, LEvelController level)
    {
        var b = Ui.Button(canvas, "pause", "pause", level.ButtonClick, "", Ui.TopRight, new Vector2(-20, 20), new Vector2(64, 64), Ui.Theme.Panel);
        b.pressedByBackKey = true;
        b.gameObject.AddComponent<UiCache>();
        Ui.Picture(b.transform, "pauseIcon", HudArt.Pause, Ui.Center, Vector2.Zero, new Vector2(48, 48)).raycastTarget = false;
    }

    /// <summary>The camera buttons "cam1" and "cam2", one visible at a time, under the pause button.</summary>
    public static camercontroller CameraButtons(Transform canvas)
    {
        var group = Ui.Group(canvas, "cameraButtons", Ui.TopRight, new Vector2(-20, 100), new Vector2(64, 64));
        var cams = group.AddComponent<camercontroller>();
        group.AddComponent<UiCache>();
        var cam2 = Ui.Button(group.transform, "buttons0", "cam2", cams.pressedbutton, "", Ui.Center, Vector2.Zero, new Vector2(64, 64), Ui.Theme.Panel);
        var cam1 = Ui.Button(group.transform, "buttons1", "cam1", cams.pressedbutton, "", Ui.Center, Vector2.Zero, new Vector2(64, 64), Ui.Theme.Panel);
        foreach (var (b, n) in new[] { (cam2, "2"), (cam1, "1") })
        {
            Ui.Picture(b.transform, "cameraIcon", HudArt.Camera, Ui.Center, new Vector2(-6, 0), new Vector2(44, 44)).raycastTarget = false;
            Ui.Label(b.transform, "cameraNumber", n, Ui.BottomRight, new Vector2(-6, -4), new Vector2(20, 22), 18, TextAnchor.MiddleCenter, Gold).bold = true;
        }
        cam2.gameObject.SetActive(false);
        cams.buttons = new[] { cam2.gameObject, cam1.gameObject };
        return cams;
    }

    /// <summary>The on-screen driving controls: the wheel or the left and right buttons bottom left (the
    /// steering mode shows one of them), the pedals bottom right. Keyboard and gamepad always drive too.</summary>
    public static void DrivingControls(Transform canvas)
    {
        var wheel = Ui.Picture(canvas, "steeringWheel", HudArt.Wheel, Ui.BottomLeft, new Vector2(36, -28), new Vector2(230, 230));
        wheel.gameObject.AddComponent<SteeringWheelControl>().wheelImage = wheel;

        var buttons = Ui.Group(canvas, "steerButtons", Ui.BottomLeft, new Vector2(36, -36), new Vector2(280, 130));
        var left = Ui.Picture(buttons.transform, "steerLeft", HudArt.LeftArrow, Ui.Left, Vector2.Zero, new Vector2(130, 130));
        var right = Ui.Picture(buttons.transform, "steerRight", HudArt.RightArrow, Ui.Right, Vector2.Zero, new Vector2(130, 130));
        var steer = buttons.AddComponent<SteerButtonsControl>();
        steer.left = left.GetComponent<RectTransform>();
        steer.right = right.GetComponent<RectTransform>();

        var brake = Ui.Picture(canvas, "brakePedal", HudArt.Brake, Ui.BottomRight, new Vector2(-186, -36), new Vector2(120, 160));
        brake.gameObject.AddComponent<PedalControl>().pedal = PedalKind.Brake;
        var gas = Ui.Picture(canvas, "acceleratorPedal", HudArt.Accelerator, Ui.BottomRight, new Vector2(-40, -36), new Vector2(124, 206));
        gas.gameObject.AddComponent<PedalControl>().pedal = PedalKind.Accelerate;
    }

    /// <summary>"levelComplete": found by name at load, so it starts active and the play rules hide it.</summary>
    public static GameObject LevelComplete(Transform canvas, LEvelController level, float parTime)
    {
        var panel = ResultPanel(canvas, "levelComplete", "LEVEL COMPLETE", "Every gate passed. Well driven!", Gold);
        Ui.Label(panel.transform, "parCaption", "Par time", Ui.Top, new Vector2(-110, 178), new Vector2(180, 40), 26, TextAnchor.MiddleRight, new Color(1, 1, 1, 0.75f));
        var parLabel = Ui.Label(panel.transform, "parTime", "", Ui.Top, new Vector2(120, 178), new Vector2(220, 40), 30, TextAnchor.MiddleLeft, Gold);
        parLabel.bold = true;
        var par = panel.AddComponent<DigitalTimeInSec>();
        par.timeLabel = parLabel;
        par.levelTotaltime = new[] { parTime };
        Ui.Label(panel.transform, "runCaption", "Time left", Ui.Top, new Vector2(-110, 218), new Vector2(180, 40), 26, TextAnchor.MiddleRight, new Color(1, 1, 1, 0.75f));
        Ui.Label(panel.transform, "runTime", "", Ui.Top, new Vector2(120, 218), new Vector2(220, 40), 30, TextAnchor.MiddleLeft, Color.white).bold = true;
        var record = Ui.Panel(panel.transform, "newRecord", Ui.TopRight, new Vector2(-18, 18), new Vector2(170, 40), Gold, 20);
        Ui.Label(record.transform, "newRecordText", "NEW RECORD", Ui.Center, Vector2.Zero, new Vector2(170, 40), 22, TextAnchor.MiddleCenter, Ui.Theme.ButtonText).bold = true;
        record.SetActive(false);
        // The bank as it stands once the level is won: this panel starts after the last gate has paid.
        Ui.Picture(panel.transform, "bankIcon", HudArt.Coin, Ui.Top, new Vector2(-60, 262), new Vector2(30, 30));
        var bankLabel = Ui.Label(panel.transform, "CoinsLabel", "", Ui.Top, new Vector2(40, 258), new Vector2(160, 38), 26, TextAnchor.MiddleLeft, Gold);
        bankLabel.bold = true;
        panel.AddComponent<CoinsController>().CoinsLabel = bankLabel;
        ResultButtons(panel.transform, level, ("menu", "MENU", Quiet), ("reply", "REPLAY", Ui.Theme.Accent), ("next", "NEXT", Go));
        return panel;
    }

    /// <summary>"levelFailed", shown 2 s after the failure; it starts hidden.</summary>
    public static GameObject LevelFailed(Transform canvas, LEvelController level)
    {
        var panel = ResultPanel(canvas, "levelFailed", "LEVEL FAILED", "Out of time or off the road. Try again!", Ui.Theme.Danger);
        ResultButtons(panel.transform, level, ("menu", "MENU", Quiet), ("reply", "RETRY", Go));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The two panels found by tag by PlayerDeath: they start shown and it hides them.</summary>
    public static void GameOverPanels(Transform canvas, LEvelController level)
    {
        var over = ResultPanel(canvas, "gameoverPanel", "GAME OVER", "You hit the barrier.", Ui.Theme.Danger);
        over.tag = "gameoverPanel";
        ResultButtons(over.transform, level, ("menu", "MENU", Quiet), ("reply", "RETRY", Go));
        var clear = ResultPanel(canvas, "levelClearPanel", "PARKED!", "Neatly parked: level clear.", Gold);
        clear.tag = "levelClearPanel";
        ResultButtons(clear.transform, level, ("menu", "MENU", Quiet), ("reply", "REPLAY", Go));
        canvas.gameObject.AddComponent<PanelsHiddenAtStart>().panels = new[] { over, clear };
    }

    /// <summary>"pauseMenu": resume, replay, menu, the steering choice, the cross-promotion tiles and the bank.</summary>
    public static GameObject PauseMenu(Transform canvas, LEvelController level)
    {
        var menu = Ui.Fill(canvas, "pauseMenu", new Color(0.02f, 0.03f, 0.06f, 0.6f));
        var panel = Ui.Panel(menu.transform, "pausePanel", Ui.Center, new Vector2(0, 20), new Vector2(780, 560), Solid);
        var pt = panel.transform;
        Ui.Label(pt, "pauseTitle", "PAUSED", Ui.Top, new Vector2(0, 20), new Vector2(700, 64), 56, TextAnchor.MiddleCenter, Color.white).bold = true;

        Ui.Button(pt, "resume", "resume", level.ButtonClick, "RESUME", Ui.Top, new Vector2(-230, 104), new Vector2(210, 64), Go, 30);
        Ui.Button(pt, "reply", "reply", level.ButtonClick, "REPLAY", Ui.Top, new Vector2(0, 104), new Vector2(210, 64), Ui.Theme.Accent, 30);
        Ui.Button(pt, "menu", "menu", level.ButtonClick, "MENU", Ui.Top, new Vector2(230, 104), new Vector2(210, 64), Quiet, 30).GetComponentInChildren<Text>()!.color = Color.white;

        Ui.Label(pt, "steeringCaption", "Steering", Ui.Top, new Vector2(0, 196), new Vector2(700, 30), 24, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.75f));
        var modes = new[]
        {
            Ui.Button(pt, "steering", "steering", level.ButtonClick, "WHEEL", Ui.Top, new Vector2(-200, 232), new Vector2(180, 52), Ui.Theme.Button, 24),
            Ui.Button(pt, "tilt", "tilt", level.ButtonClick, "TILT", Ui.Top, new Vector2(0, 232), new Vector2(180, 52), Ui.Theme.Button, 24),
            Ui.Button(pt, "LftRigjtBtns", "LftRigjtBtns", level.ButtonClick, "BUTTONS", Ui.Top, new Vector2(200, 232), new Vector2(180, 52), Ui.Theme.Button, 24),
        };
        var marks = panel.AddComponent<SteeringModeMarks>();
        marks.wheel = modes[0].GetComponent<Image>()!;
        marks.tilt = modes[1].GetComponent<Image>()!;
        marks.buttons = modes[2].GetComponent<Image>()!;

        Ui.Label(pt, "moreCaption", "More games from Velmo", Ui.Top, new Vector2(0, 306), new Vector2(700, 30), 24, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.75f));
        var games = AdIds.HouseCampaigns;
        for (int k = 0; k < 5; k++)
        {
            var tile = Ui.Button(pt, "ad" + (k + 1), "ad" + (k + 1), level.ButtonClick, "", Ui.Top, new Vector2((k - 2) * 140f, 342), new Vector2(128, 112), games[k].Primary.Scale(0.6f), 18);
            Ui.Picture(tile.transform, "adPicture", games[k].Picture, Ui.Top, new Vector2(0, 6), new Vector2(116, 70)).raycastTarget = false;
            Ui.Label(tile.transform, "adTitle", games[k].Title, Ui.Bottom, new Vector2(0, -6), new Vector2(124, 28), 16, TextAnchor.MiddleCenter, Color.white).bold = true;
        }

        Ui.Picture(pt, "bankIcon", HudArt.Coin, Ui.Bottom, new Vector2(-110, -30), new Vector2(40, 40));
        Ui.Label(pt, "bankCaption", "Bank", Ui.Bottom, new Vector2(-40, -30), new Vector2(90, 40), 26, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.75f));
        var bankLabel = Ui.Label(pt, "bankLabel", "", Ui.Bottom, new Vector2(70, -30), new Vector2(160, 40), 30, TextAnchor.MiddleLeft, Gold);
        bankLabel.bold = true;
        // Read at every opening: the pause comes between gates, and each gate pays.
        bankLabel.gameObject.AddComponent<BankLabel>().label = bankLabel;

        menu.SetActive(false);
        return menu;
    }

    /// <summary>"loadingObj", shown while "next" asks for the menu scene.</summary>
    public static GameObject Loading(Transform canvas)
    {
        var cover = Ui.Fill(canvas, "loadingObj", Color.FromBytes(12, 16, 28));
        Ui.Label(cover.transform, "loadingText", "LOADING…", Ui.Center, Vector2.Zero, new Vector2(600, 80), 48, TextAnchor.MiddleCenter, Color.white).bold = true;
        cover.SetActive(false);
        return cover;
    }

    /// <summary>"OPTIONS" in the pause panel's bottom-right corner: it opens the options over the pause menu.</summary>
    public static void OptionsButton(GameObject pauseMenu, Action<string> options)
    {
        var panel = pauseMenu.transform.Find("pausePanel")!;
        var b = Ui.Button(panel, "optionsButton", "options", options, "OPTIONS", Ui.BottomRight, new Vector2(-24, -24), new Vector2(180, 52), Quiet, 24);
        // The pause menu is hidden by now, and with it the caption.
        b.GetComponentInChildren<Text>(includeInactive: true)!.color = Color.white;
    }

    // The driving HUD must not take presses meant for the on-screen controls.
    private static void Decoration(GameObject go) => go.GetComponent<Image>()!.raycastTarget = false;

    private static GameObject ResultPanel(Transform canvas, string name, string title, string subtitle, Color titleColor)
    {
        var panel = Ui.Panel(canvas, name, Ui.Center, Vector2.Zero, new Vector2(660, 400), Solid);
        var t = Ui.Label(panel.transform, name + "Title", title, Ui.Top, new Vector2(0, 36), new Vector2(620, 72), 60, TextAnchor.MiddleCenter, titleColor);
        t.bold = true; t.outline = true;
        Ui.Label(panel.transform, name + "Subtitle", subtitle, Ui.Top, new Vector2(0, 116), new Vector2(620, 40), 26, TextAnchor.MiddleCenter, Color.white);
        return panel;
    }

    private static void ResultButtons(Transform panel, LEvelController level, params (string Name, string Caption, Color Color)[] buttons)
    {
        float step = 210f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, color) = buttons[i];
            float x = (i - (buttons.Length - 1) / 2f) * step;
            Ui.Button(panel, name, name, level.ButtonClick, caption, Ui.Bottom, new Vector2(x, -36), new Vector2(190, 66), color, 30);
        }
    }
}

// The main menu: the title, "play", the sound switch, rating, the developer's page, the
// options, the cross-promotion tiles, "quit", and the compact quick-pick chooser.
using System.Numerics;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Menu;

/// <summary>
/// Builds the main menu panel, the quick-pick box inside it and the separate ad ribbon out of
/// MenuUi and Ui elements. Each button carries a short string that goes to its handler: mainmenu
/// for most, the options controller for "options", and an ArrowPointing component for the presets.
/// MenuScreens calls Build and BuildAdRibbon once the controllers exist, then hands the returned
/// objects to mainmenu, which shows and hides them. Button strings must therefore match the ones
/// the handlers test for.
/// </summary>
internal sealed record MainMenuParts(GameObject Root, GameObject SoundOn, GameObject SoundOff);

internal static class MainMenuScreen
{
    // The same five games the house ads show, each tile opening its cross-promotion link.
    private static readonly string[] OtherGames = AdIds.OtherGameTitles.Select(t => t.ToUpperInvariant()).ToArray();

    /// <summary>
    /// Needs ctx.Menu and ctx.Options to be set, since their methods are bound to the buttons here.
    /// The two sound controls are returned because mainmenu has to switch them later.
    /// </summary>
    public static MainMenuParts Build(Transform parent, MenuContext ctx)
    {
        var handler = (Action<string>)ctx.Menu.ButtonClick;
        var root = MenuUi.Screen(parent, "menu");
        MenuUi.Backdrop(root.transform, "menuBackdrop", MenuArt.Gradient(MenuArt.Night, MenuArt.Dusk));
        Road(root.transform);

        var title = Ui.Label(root.transform, "gameTitle", "VELMO DRIVE", Ui.Top, new Vector2(0, 70), new Vector2(1000, 120), 92, TextAnchor.MiddleCenter, MenuArt.Gold);
        title.bold = true;
        title.outline = true;
        Ui.Label(root.transform, "gameTagline", "Gates, coins and a ticking clock", Ui.Top, new Vector2(0, 188), new Vector2(900, 40), 28, TextAnchor.MiddleCenter, MenuArt.Soft);

        MenuUi.Big(root.transform, "playButton", "play", handler, "PLAY", Ui.Center, new Vector2(0, -20), new Vector2(380, 112), MenuArt.Go, 60);

        // Five slots of this size sit 220 apart, from -440 to 440, which leaves a gap of 20
        // between neighbours. A wider button needs a wider step in all of them.
        var row = new Vector2(200, 72);
        MenuUi.Big(root.transform, "rateButton", "rate", handler, "RATE US", Ui.Center, new Vector2(-440, 118), row, null, 28);
        MenuUi.Big(root.transform, "moreButton", "more", handler, "MORE GAMES", Ui.Center, new Vector2(-220, 118), row, null, 28);
        // Both sound buttons share one slot, so just one should be active at a time. The label
        // tells the present state while the string names the action: "MUSIC: OFF" sends "soundOn".
        var soundOn = MenuUi.Big(root.transform, "soundOn", "soundOn", handler, "MUSIC: OFF", Ui.Center, new Vector2(0, 118), row, MenuArt.Tile, 28);
        soundOn.GetComponentInChildren<Text>()!.color = MenuArt.Soft;
        var soundOff = MenuUi.Big(root.transform, "soundOff", "soundOff", handler, "MUSIC: ON", Ui.Center, new Vector2(0, 118), row, Ui.Theme.Accent, 28);
        var options = MenuUi.Big(root.transform, "optionsButton", "options", ctx.Options.ButtonClick, "OPTIONS", Ui.Center, new Vector2(220, 118), row, MenuArt.Tile, 28);
        options.GetComponentInChildren<Text>()!.color = Color.white;
        var quit = MenuUi.Big(root.transform, "quitButton", "quit", handler, "QUIT", Ui.Center, new Vector2(440, 118), row, Ui.Theme.Danger, 28);
        quit.GetComponentInChildren<Text>()!.color = Color.white;
        // Escape on the main menu asks to quit, like a phone's back key.
        quit.pressedByBackKey = true;
        // Sound is off at launch; the main menu's start step sets both from the switch anyway.
        soundOff.gameObject.SetActive(false);

        var strip = Ui.Group(root.transform, "moreGamesStrip", Ui.Bottom, new Vector2(0, -24), new Vector2(900, 110));
        Ui.Label(strip.transform, "moreGamesTitle", "MORE GAMES FROM VELMO", Ui.Top, Vector2.Zero, new Vector2(900, 30), 22, TextAnchor.MiddleCenter, MenuArt.Soft);
        // The strings "ad1" to "ad5" pair with the five branches in ButtonClick, and OtherGames
        // must hold at least five titles. Tiles are 164 wide at a step of 184, so the last runs
        // from 736 to 900, the full width of the strip.
        for (int i = 0; i < 5; i++)
        {
            var tile = MenuUi.Big(strip.transform, "menuAd" + (i + 1), "ad" + (i + 1), handler, OtherGames[i], Ui.BottomLeft, new Vector2(i * 184, 0), new Vector2(164, 64), MenuArt.Tile, 20);
            tile.GetComponentInChildren<Text>()!.color = Color.white;
        }

        QuickPick(root.transform);
        return new MainMenuParts(root, soundOn.gameObject, soundOff.gameObject);
    }

    /// <summary>The advertising that goes with the selection screens: a compact tile strip in the bottom-right corner.</summary>
    public static GameObject BuildAdRibbon(Transform parent, MenuContext ctx)
    {
        var handler = (Action<string>)ctx.Menu.ButtonClick;
        var ribbon = Ui.Panel(parent, "adParent", Ui.BottomRight, new Vector2(-16, -16), new Vector2(372, 92), MenuArt.Card, 16);
        Ui.Label(ribbon.transform, "adParentTitle", "MORE GAMES", Ui.Top, new Vector2(0, 4), new Vector2(360, 24), 18, TextAnchor.MiddleCenter, MenuArt.Soft);
        for (int i = 0; i < 5; i++)
        {
            // Takes the first letter of each word, so a title such as "ROAD RUSH" would give "RR".
            // Words must be parted by single spaces, because an empty word has no first letter.
            string initials = string.Concat(OtherGames[i].Split(' ').Select(w => w[0]));
            // The same strings as on the main menu's tiles, so both sets open the same links. The
            // last tile starts at 10 + 4 * 72 = 298 and ends at 362, keeping the margin of 10
            // inside the width of 372.
            var tile = MenuUi.Big(ribbon.transform, "ribbonAd" + (i + 1), "ad" + (i + 1), handler, initials, Ui.BottomLeft, new Vector2(10 + i * 72, -10), new Vector2(64, 50), MenuArt.Tile, 22);
            tile.GetComponentInChildren<Text>()!.color = MenuArt.Gold;
        }
        // The ribbon is not hidden here: mainmenu turns it off in its start step and on again with
        // "play".
        return ribbon;
    }

    /// <summary>A compact chooser in the top-left corner that presets the mode and the map, then reopens the menu.</summary>
    private static void QuickPick(Transform parent)
    {
        var box = new GameObject("quickPick", parent) { layer = Layers.UI };
        Ui.Place(box, Ui.TopLeft, new Vector2(24, 24), new Vector2(280, 260), Ui.TopLeft);
        // The chooser sits on the outer box, not on a panel, so hiding the panels leaves its own
        // object active.
        var chooser = box.AddComponent<ArrowPointing>();
        var handler = (Action<string>)chooser.ButtonClick;

        var panel0 = Ui.Group(box.transform, "panel0", Ui.TopLeft, Vector2.Zero, new Vector2(220, 56));
        // The mode and map panels take the same place, 10 below the 56 high button, so they are
        // meant to be open one at a time.
        var panel1 = Ui.Panel(box.transform, "panel1", Ui.TopLeft, new Vector2(0, 66), new Vector2(280, 150), MenuArt.Card, 16);
        var panel2 = Ui.Panel(box.transform, "panel2", Ui.TopLeft, new Vector2(0, 66), new Vector2(280, 190), MenuArt.Card, 16);

        // Opening and closing is handled by Toggle alone, so the string "quickPick" does not reach
        // the chooser.
        var open = MenuUi.Big(panel0.transform, "quickPickButton", "quickPick", _ => Toggle(panel1, panel2), "QUICK PICK", Ui.TopLeft, Vector2.Zero, new Vector2(220, 56), MenuArt.Tile, 24);
        open.GetComponentInChildren<Text>()!.color = Color.white;

        Ui.Label(panel1.transform, "panel1Title", "Preset the mode", Ui.Top, new Vector2(0, 8), new Vector2(260, 32), 22, TextAnchor.MiddleCenter, MenuArt.Soft);
        MenuUi.Big(panel1.transform, "quickCareer", "career", handler, "CAREER", Ui.Center, new Vector2(-64, 10), new Vector2(116, 56), null, 22);
        MenuUi.Big(panel1.transform, "quickFree", "free", handler, "FREE", Ui.Center, new Vector2(64, 10), new Vector2(116, 56), null, 22);
        Ui.Label(panel1.transform, "panel1Hint", "Then press PLAY", Ui.Bottom, new Vector2(0, -8), new Vector2(260, 28), 18, TextAnchor.MiddleCenter, MenuArt.Soft);

        Ui.Label(panel2.transform, "panel2Title", "Preset the map", Ui.Top, new Vector2(0, 8), new Vector2(260, 32), 22, TextAnchor.MiddleCenter, MenuArt.Soft);
        for (int n = 1; n <= 10; n++)
        {
            int col = (n - 1) % 5, line = (n - 1) / 5;
            MenuUi.Big(panel2.transform, "quickLvl" + n, "lvl" + n, handler, n.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.TopLeft, new Vector2(14 + col * 52, 48 + line * 62), new Vector2(46, 52), null, 20);
        }
        // The chooser's handler is bound to buttons above, but its panels are filled in only here,
        // before the scene can deliver a press.
        chooser.panel0 = panel0;
        chooser.panel1 = panel1;
        chooser.panel2 = panel2;
        panel1.SetActive(false);
        panel2.SetActive(false);
    }

    /// <summary>
    /// Closes whichever panel is open, or opens the mode panel if neither is. The state is read
    /// before anything is hidden; otherwise a press with the map panel up would look like a closed
    /// chooser and open the mode panel.
    /// </summary>
    private static void Toggle(GameObject panel1, GameObject panel2)
    {
        bool open = panel1.activeSelf || panel2.activeSelf;
        panel2.SetActive(false);
        panel1.SetActive(!open);
    }

    /// <summary>A stylised road across the bottom of the menu, with its dashed centre line.</summary>
    private static void Road(Transform parent)
    {
        Ui.Panel(parent, "menuRoad", Ui.Bottom, new Vector2(0, 0), new Vector2(1600, 170), Color.FromBytes(30, 34, 44), 0);
        // Dashes 60 wide at a step of 120 leave equal gaps. The fourteen offsets run from -780 to
        // 780, so the line is even about the centre.
        for (int i = 0; i < 14; i++)
            Ui.Panel(parent, "menuRoadDash" + i, Ui.Bottom, new Vector2(-780 + i * 120, -146), new Vector2(60, 8), Color.FromBytes(240, 240, 240, 150), 2);
    }
}

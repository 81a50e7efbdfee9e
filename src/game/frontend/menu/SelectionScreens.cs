// The mode layer ("career", "free") and the level layer (levels 1 to 10 with padlocks over
// the locked ones, the bonus tracks and their offer).
using System.Globalization;
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Menu;

/// <summary>
/// Builds the mode layer and the level layer under a given parent and hands each back inactive, so
/// a caller has to activate the one it wants. Buttons are bound to handlers taken from the
/// MenuContext, and a choice is told apart by its configured name, such as "career", "free" or "7".
/// Creation order matters: backdrops come first and padlocks last, because later siblings draw over
/// earlier ones and take their clicks. LevelParts carries the level layer with its padlocks, where
/// Locks[i] covers level i + 2, level 1 having none.
/// </summary>
internal sealed record LevelParts(GameObject Layer, GameObject[] Locks);

internal static class SelectionScreens
{
    public const int LevelColumns = 5;
    /// <summary>
    /// The steps of 174 and 134 in LevelCell and in the grid's size are this size plus a gap of 24,
    /// so a new size needs those numbers changed too.
    /// </summary>
    public static readonly Vector2 LevelButtonSize = new(150, 110);

    public static GameObject BuildModeLayer(Transform parent, MenuContext ctx)
    {
        var layer = MenuUi.Screen(parent, "layers1");
        MenuUi.Backdrop(layer.transform, "modeBackdrop", MenuArt.Gradient(MenuArt.Night, MenuArt.Dusk), Color.white.WithAlpha(0.9f));
        MenuUi.Back(layer.transform, "modeLayerBack", "back", ctx.Locking.OnClick, "< MENU");
        MenuUi.Title(layer.transform, "modeTitle", "CHOOSE A MODE", 70);

        ModeCard(layer.transform, "careerCard", "career", ctx.Locking.OnClick, "CAREER", "Ten levels of gates against the clock. Win one to open the next.", new Vector2(-230, 20), MenuArt.Gold);
        // Free ride goes to the same handler as the numbered level buttons, so "free" must stay
        // distinct from "1" to "10"; career goes to the Locking handler instead.
        ModeCard(layer.transform, "freeCard", "free", ctx.Levels.IsClicked, "FREE RIDE", "Roam the city for two minutes at your own pace: no gates to chase, just the open road.", new Vector2(230, 20), Ui.Theme.Accent);

        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Cards are 400 wide and centred on their position, so the offsets of -230 and 230 leave a gap
    /// of 60 between the two.
    /// </summary>
    private static void ModeCard(Transform parent, string name, string configuredName, Action<string> handler, string caption, string text, Vector2 position, Color color)
    {
        var card = Ui.Panel(parent, name, Ui.Center, position, new Vector2(400, 320), MenuArt.Card, 26);
        MenuUi.Big(card.transform, configuredName + "Button", configuredName, handler, caption, Ui.Top, new Vector2(0, 30), new Vector2(340, 120), color, 48);
        Ui.Label(card.transform, name + "Text", text, Ui.Bottom, new Vector2(0, -30), new Vector2(340, 130), 24, TextAnchor.MiddleCenter, MenuArt.Soft);
    }

    public static LevelParts BuildLevelLayer(Transform parent, MenuContext ctx)
    {
        var layer = MenuUi.Screen(parent, "layers2");
        MenuUi.Backdrop(layer.transform, "levelBackdrop", MenuArt.Gradient(MenuArt.Night, MenuArt.Dusk), Color.white.WithAlpha(0.94f));
        MenuUi.Back(layer.transform, "levelLayerBack", "back", ctx.Levels.pannelBtn, "< MENU");
        MenuUi.Title(layer.transform, "levelTitle", "CAREER  -  CHOOSE A LEVEL", 58, 44);

        // The last column and row need no gap after them, hence the minus 24: 5 * 174 - 24 = 846
        // wide and 2 * 134 - 24 = 244 high.
        var grid = Ui.Group(layer.transform, "levelGrid", Ui.Top, new Vector2(0, 140), new Vector2(LevelColumns * 174 - 24, 2 * 134 - 24));
        // Indexed by level number, so slot 0 stays empty and buttons[10] is the last.
        var buttons = new Button[11];
        var star = MenuArt.Star();
        for (int n = 1; n <= 10; n++)
        {
            var b = buttons[n] = MenuUi.Big(grid.transform, "level" + n, n.ToString(CultureInfo.InvariantCulture), ctx.Levels.IsClicked, n.ToString(CultureInfo.InvariantCulture), Ui.TopLeft, LevelCell(n), LevelButtonSize, MenuArt.Gold, 56);
            b.GetComponent<Image>()!.cornerRadius = 20;
            // The badge counts levels from 0 while the buttons count from 1: button 7 gets record
            // 6.
            RecordBadge(b, n - 1, star);
        }
        // The padlocks come after every button so they draw over them and take their clicks.
        var locks = new GameObject[9];
        for (int i = 0; i < 9; i++)
        {
            // Cover i lies on level i + 2 and reuses that button's cell and size, so it hides it
            // exactly: locks[0] is on level 2, locks[8] on level 10.
            locks[i] = MenuUi.Lock(grid.transform, "locks" + i, ctx.Padlock, Ui.TopLeft, LevelCell(i + 2), LevelButtonSize, 64);
            locks[i].AddComponent<LockCover>().covered = buttons[i + 2];
        }

        BonusTracks(layer.transform, ctx);
        layer.SetActive(false);
        return new LevelParts(layer, locks);
    }

    /// <summary>The best time left along the button's foot and the stars along its head.</summary>
    private static void RecordBadge(Button button, int level, Texture2D star)
    {
        // Everything here is a child of the button, so it moves and hides with it. The time starts
        // empty and is left to the LevelRecordBadge to fill.
        var t = button.transform;
        var time = Ui.Label(t, "bestTime", "", Ui.Bottom, new Vector2(0, -6), new Vector2(140, 24), 18, TextAnchor.MiddleCenter, LevelRecordBadge.Earned);
        time.bold = true;
        // The label and the stars lie over the button; as raycast targets they would catch clicks
        // meant for it.
        time.raycastTarget = false;
        var stars = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            // The middle star sits at 0 and the others at -24 and 24, which leaves 2 between
            // pictures 22 wide.
            stars[k] = Ui.Picture(t, "star" + k, star, Ui.Top, new Vector2((k - 1) * 24f, 6), new Vector2(22, 22));
            stars[k].raycastTarget = false;
        }
        var badge = button.gameObject.AddComponent<LevelRecordBadge>();
        badge.level = level;
        badge.bestTime = time;
        badge.stars = stars;
    }

    /// <summary>Top-left corner of level <paramref name="n"/>'s cell in the grid.</summary>
    public static Vector2 LevelCell(int n) => new(((n - 1) % LevelColumns) * 174, ((n - 1) / LevelColumns) * 134);

    /// <summary>Twenty bonus tracks, each under a padlock tied to its own stored key, and the offer that goes with them.</summary>
    private static void BonusTracks(Transform parent, MenuContext ctx)
    {
        var strip = Ui.Panel(parent, "bonusTracks", Ui.Top, new Vector2(0, 420), new Vector2(1080, 118), MenuArt.Card, 18);
        Ui.Label(strip.transform, "bonusTitle", "BONUS TRACKS", Ui.TopLeft, new Vector2(20, 8), new Vector2(300, 30), 22, TextAnchor.MiddleLeft, MenuArt.Gold).bold = true;
        var locks = new GameObject[20];
        for (int k = 1; k <= 20; k++)
        {
            // Tiles of 44 repeat every 52. The twentieth starts at 20 + 19 * 52 = 1008 and ends at
            // 1052, inside the strip's 1080; one more would not fit.
            var cell = new Vector2(20 + (k - 1) * 52, 46);
            var tile = Ui.Panel(strip.transform, "bonusTrack" + k, Ui.TopLeft, cell, new Vector2(44, 56), MenuArt.Tile, 10);
            Ui.Label(tile.transform, "bonusTrack" + k + "Label", k.ToString(CultureInfo.InvariantCulture), Ui.Center, Vector2.Zero, new Vector2(44, 56), 22, TextAnchor.MiddleCenter, Color.white);
            // The cover is a sibling made after its tile, so it draws on top. Track k is at index
            // k - 1, both in the name and in the array.
            locks[k - 1] = MenuUi.Lock(strip.transform, "bonusLocks" + (k - 1), ctx.Padlock, Ui.TopLeft, cell, new Vector2(44, 56), 30);
        }
        strip.AddComponent<lockinset>().locks = locks;

        var handler = (Action<string>)ctx.Menu.ButtonClick;
        var offer = Ui.Group(parent, "totalunlockbuttons", Ui.Top, new Vector2(-170, 556), new Vector2(700, 64));
        Ui.Label(offer.transform, "totalunlockText", "More bonus tracks are on the way.", Ui.Left, Vector2.Zero, new Vector2(330, 64), 20, TextAnchor.MiddleLeft, MenuArt.Soft);
        MenuUi.Big(offer.transform, "offerMore", "more", handler, "MORE GAMES", Ui.Left, new Vector2(340, 0), new Vector2(170, 56), MenuArt.Tile, 20).GetComponentInChildren<Text>()!.color = Color.white;
        MenuUi.Big(offer.transform, "offerRate", "rate", handler, "RATE US", Ui.Left, new Vector2(524, 0), new Vector2(150, 56), null, 20);
        // The component sits on an object beside the offer, not on the offer, so switching the
        // offer off does not switch off the object that holds the reference.
        new GameObject("totalunlock", parent).AddComponent<totalunlock>().totalunlockbuttons = offer;
    }
}

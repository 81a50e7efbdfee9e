// The menu's dialogs: the rate prompt, the quit question, the unlock menu and the purchase.
using System.Globalization;
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Menu;

/// <summary>
/// Builds four hidden dialogs, each a root from MenuUi.Dialog with a card that holds the text and
/// buttons. The rating and quit dialogs send their strings to mainmenu, while buying and closing
/// the purchase result go to the cancil controller. MenuScreens calls the builders and passes the
/// returned objects to the controllers that show them. In each dialog one button also answers the
/// back key.
/// </summary>
internal sealed record UnlockParts(GameObject Root, GameObject[] Texts);

internal sealed record PurchaseParts(GameObject Root, GameObject Done, GameObject Short);

internal static class MenuDialogs
{
    private static readonly Vector2 Size = new(620, 330);

    /// <summary>
    /// The back key counts as "later", which closes this dialog and opens the quit question, so
    /// backing out of the rating still leads on to quitting.
    /// </summary>
    public static GameObject BuildRate(Transform parent, MenuContext ctx)
    {
        var handler = (Action<string>)ctx.Menu.ButtonClick;
        var (root, card) = MenuUi.Dialog(parent, "AskToRate", "ENJOYING VELMO DRIVE?", Size);
        Ui.Label(card.transform, "AskToRateText", "A rating helps us build more levels.\nWould you rate the game before you go?", Ui.Center, new Vector2(0, -20), new Vector2(560, 90), 26, TextAnchor.MiddleCenter, MenuArt.Soft);
        MenuUi.Big(card.transform, "rateNow", "now", handler, "RATE NOW", Ui.Bottom, new Vector2(-140, -30), new Vector2(240, 76), MenuArt.Go, 30);
        MenuUi.Big(card.transform, "rateLater", "later", handler, "LATER", Ui.Bottom, new Vector2(140, -30), new Vector2(240, 76), MenuArt.Tile, 30).pressedByBackKey = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Here the back key means "no", so pressing it can only close the question and not end the
    /// game.
    /// </summary>
    public static GameObject BuildQuit(Transform parent, MenuContext ctx)
    {
        var handler = (Action<string>)ctx.Menu.ButtonClick;
        var (root, card) = MenuUi.Dialog(parent, "askToQuit", "QUIT THE GAME?", Size);
        Ui.Label(card.transform, "askToQuitText", "Your coins and levels are saved.", Ui.Center, new Vector2(0, -20), new Vector2(560, 60), 26, TextAnchor.MiddleCenter, MenuArt.Soft);
        var yes = MenuUi.Big(card.transform, "quitYes", "yes", handler, "QUIT", Ui.Bottom, new Vector2(-140, -30), new Vector2(240, 76), Ui.Theme.Danger, 30);
        yes.GetComponentInChildren<Text>()!.color = Color.white;
        MenuUi.Big(card.transform, "quitNo", "no", handler, "STAY", Ui.Bottom, new Vector2(140, -30), new Vector2(240, 76), MenuArt.Go, 30).pressedByBackKey = true;
        root.SetActive(false);
        return root;
    }

    public static UnlockParts BuildUnlock(Transform parent, MenuContext ctx)
    {
        var (root, card) = MenuUi.Dialog(parent, "optionmenu", "UNLOCK THIS RIDE", Size);
        var texts = new GameObject[5];
        // Starts at 1 because vehicle 0 is marked as owned by carlocking and needs no offer. The
        // catalogue must therefore reach index 5.
        for (int k = 1; k <= 5; k++)
        {
            var info = VehicleCatalog.All[k];
            string line = info.Name + "\ncosts " + VehiclePrices.Of(k).ToString(CultureInfo.InvariantCulture) + " coins. Yours for good.";
            // Vehicle k goes to element k - 1, the order cartest uses to pick a text, so vehicle 3
            // is texts[2], named "text2". The price is written in once, when the menu is built.
            texts[k - 1] = Ui.Label(card.transform, "text" + (k - 1), line, Ui.Center, new Vector2(0, -20), new Vector2(560, 90), 28, TextAnchor.MiddleCenter, Color.white).gameObject;
            // The texts share one spot. While a vehicle from 1 to 5 is on show, cartest hides them
            // all each frame and shows the matching one.
            texts[k - 1].SetActive(false);
        }
        MenuUi.Big(card.transform, "buyButton", "buy", ctx.Cancil.button, "BUY", Ui.Bottom, new Vector2(-140, -30), new Vector2(240, 76), MenuArt.Go, 32);
        // Closing the unlock menu is a plain scene binding: it only hides the menu.
        MenuUi.Big(card.transform, "closeUnlock", "closeUnlock", _ => root.SetActive(false), "NOT NOW", Ui.Bottom, new Vector2(140, -30), new Vector2(240, 76), MenuArt.Tile, 30).pressedByBackKey = true;
        // The menu stays hidden until cartest receives "unlock".
        root.SetActive(false);
        return new UnlockParts(root, texts);
    }

    public static PurchaseParts BuildPurchase(Transform parent, MenuContext ctx)
    {
        var (root, card) = MenuUi.Dialog(parent, "buying", "PURCHASE", Size);
        var done = Ui.Label(card.transform, "buyed", "DONE! Your new ride is in the garage.", Ui.Center, new Vector2(0, -20), new Vector2(560, 80), 30, TextAnchor.MiddleCenter, MenuArt.Go).gameObject;
        var lacking = Ui.Label(card.transform, "notBuyed", "NOT ENOUGH COINS.\nPass more gates to earn them.", Ui.Center, new Vector2(0, -20), new Vector2(560, 80), 30, TextAnchor.MiddleCenter, Ui.Theme.Danger).gameObject;
        // Both results occupy the same place and start hidden, so the cancil controller, which
        // receives them through MenuScreens, has to reveal the one that applies.
        done.SetActive(false);
        lacking.SetActive(false);
        // The only button here, so the controller's "cancel" handling is the way out of the
        // dialog, for the back key as well.
        MenuUi.Big(card.transform, "cancelButton", "cancel", ctx.Cancil.button, "OK", Ui.Bottom, new Vector2(0, -30), new Vector2(240, 76), MenuArt.Gold, 32).pressedByBackKey = true;
        root.SetActive(false);
        // The order matters, as both are plain GameObjects: swapped, they would compile but show
        // the wrong result.
        return new PurchaseParts(root, done, lacking);
    }
}

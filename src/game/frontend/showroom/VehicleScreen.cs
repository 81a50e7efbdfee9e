// The vehicle layer over the 3D showroom: the arrows, the board of each vehicle, the coin
// total, and the select or unlock control.
using System.Globalization;
using System.Numerics;
using Velmo.Game.Frontend.Menu;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Showroom;

/// <summary>
/// Builds the vehicle-choosing layer in code and returns the handles its caller needs to show it
/// and to switch its controls. Build creates the panel, the layer inside it, the arrows, a board
/// for each catalogue entry and the select and unlock controls, then wires a carselection component
/// to them and to the showroom objects of the stage. From then on carselection decides which board
/// and vehicle are on show. Buttons are told apart by a configured string: the arrows report to
/// onpressedbutton, back and select to Locking.OnClick, and unlock to Test.onpressed.
/// </summary>
internal sealed record VehicleParts(GameObject Panel, GameObject Layer, GameObject Select, GameObject Unlocks, Text CoinsLabel);

internal static class VehicleScreen
{
    /// <summary>
    /// The panel is switched off again before the return, so nothing shows until the caller
    /// activates Panel.
    /// </summary>
    public static VehicleParts Build(Transform parent, MenuContext ctx, ShowroomRefs stage)
    {
        var panel = MenuUi.Screen(parent, "carSelection");
        var layer = MenuUi.Screen(panel.transform, "layers0");

        // The top bar: leave, title, coins.
        Ui.Panel(layer.transform, "showroomTopBar", Ui.Top, Vector2.Zero, new Vector2(1600, 132), Color.FromBytes(8, 12, 24, 150), 0);
        MenuUi.Back(layer.transform, "vehicleLayerBack", "back", ctx.Locking.OnClick, "< MENU");
        // The title sits under the banner ad that the ad component shows at the top centre.
        MenuUi.Title(layer.transform, "showroomTitle", "CHOOSE YOUR RIDE", 60, 44);
        var coins = Ui.Panel(layer.transform, "coinsPanel", Ui.TopRight, new Vector2(-24, 24), new Vector2(220, 64), MenuArt.Card, 32);
        Ui.Picture(coins.transform, "coinIcon", ctx.CoinIcon, Ui.Left, new Vector2(12, 0), new Vector2(44, 44));
        var coinsLabel = Ui.Label(coins.transform, "CoinsLabel", "0", Ui.Right, new Vector2(-18, 0), new Vector2(150, 56), 34, TextAnchor.MiddleRight, MenuArt.Gold);
        coinsLabel.bold = true;
        coins.AddComponent<CoinTotal>().label = coinsLabel;

        // The showroom's index and arrows.
        var chooserObj = new GameObject("carselection", panel.transform);
        // The component has to exist before the arrows, which take its onpressedbutton as their
        // handler, while its own arrays can only be filled further down, once arrows and boards
        // exist. It hangs from the panel, not the layer, so hiding the layer alone leaves it
        // active.
        var chooser = chooserObj.AddComponent<carselection>();
        var next = Arrow(layer.transform, "sarBtn0", "next", chooser.onpressedbutton, MenuArt.Chevron(pointsLeft: false), Ui.Right, new Vector2(-28, -10));
        var back = Arrow(layer.transform, "sarBtn1", "back", chooser.onpressedbutton, MenuArt.Chevron(pointsLeft: true), Ui.Left, new Vector2(28, -10));
        // Vehicle 0 is on show when the showroom opens, so there is nothing to go back to.
        back.SetActive(false);

        // Board i belongs to vehicle i, the same index that carselection uses. The count follows
        // the catalogue, but Board asks VehiclePrices.Of for vehicles from 1 up and that throws
        // above 5, so a seventh entry needs a price and a wider range there first.
        var boards = new GameObject[VehicleCatalog.All.Length];
        for (int i = 0; i < boards.Length; i++) boards[i] = Board(layer.transform, i, ctx.CoinIcon);

        var select = MenuUi.Big(layer.transform, "select", "select", ctx.Locking.OnClick, "SELECT", Ui.Bottom, new Vector2(0, -40), new Vector2(320, 90), MenuArt.Go, 40).gameObject;
        // The unlock group has the same anchor, offset and size as the select button, so the two
        // are alternatives for one spot. The screen starts with select visible and this group
        // hidden.
        var unlocks = Ui.Group(layer.transform, "unlocks", Ui.Bottom, new Vector2(0, -40), new Vector2(320, 90));
        var unlock = MenuUi.Big(unlocks.transform, "unlock", "unlock", ctx.Test.onpressed, "   UNLOCK", Ui.Center, Vector2.Zero, new Vector2(320, 90), MenuArt.Gold, 40);
        Ui.Picture(unlock.transform, "unlockIcon", ctx.Padlock, Ui.Left, new Vector2(28, 0), new Vector2(48, 48)).color = Ui.Theme.ButtonText;
        unlocks.SetActive(false);

        // The order matters: carselection hides element 0 at the last vehicle and element 1 at the
        // first, so swapping them would take away the wrong arrow.
        chooser.sarBtn = new[] { next, back };
        chooser.Vehicles = stage.Vehicles;
        chooser.dashBoard = boards;
        chooser.vehicleSlider = stage.VehicleSlider;

        panel.SetActive(false);
        return new VehicleParts(panel, layer, select, unlocks, coinsLabel);
    }

    /// <summary>
    /// The configuredName must be exactly "next" or "back", because onpressedbutton compares its
    /// argument with those words and ignores others.
    /// </summary>
    private static GameObject Arrow(Transform parent, string name, string configuredName, Action<string> handler, Texture2D chevron, Vector2 anchor, Vector2 position)
    {
        var b = Ui.Button(parent, name, configuredName, handler, "", anchor, position, new Vector2(96, 132), Color.FromBytes(20, 28, 48, 200));
        Ui.Picture(b.transform, name + "Icon", chevron, Ui.Center, Vector2.Zero, new Vector2(64, 64)).color = MenuArt.Gold;
        return b.gameObject;
    }

    /// <summary>The board of vehicle <paramref name="index"/>: its name, a line about it, the price and three ratings.</summary>
    private static GameObject Board(Transform parent, int index, Texture2D coin)
    {
        var info = VehicleCatalog.All[index];
        var board = Ui.Panel(parent, "dashBoard" + index, Ui.BottomLeft, new Vector2(24, -24), new Vector2(380, 250), MenuArt.Card, 20);
        var name = Ui.Label(board.transform, "dashBoard" + index + "Name", info.Name, Ui.TopLeft, new Vector2(22, 14), new Vector2(340, 46), 36, TextAnchor.MiddleLeft, Color.white);
        name.bold = true;
        Ui.Label(board.transform, "dashBoard" + index + "Blurb", info.Blurb, Ui.TopLeft, new Vector2(22, 58), new Vector2(340, 28), 20, TextAnchor.MiddleLeft, MenuArt.Soft);

        // Vehicle 0 has to be handled here, since VehiclePrices.Of throws for it. Vehicle 2, for
        // example, reads "1500".
        string price = index == 0 ? "FREE" : VehiclePrices.Of(index).ToString(CultureInfo.InvariantCulture);
        var coinIcon = index > 0 ? Ui.Picture(board.transform, "dashBoard" + index + "Coin", coin, Ui.TopLeft, new Vector2(22, 94), new Vector2(30, 30)).gameObject : null;
        // With a coin the text starts at 60, which is the icon's left edge 22 plus its width 30
        // and a gap of 8; without one it moves back to 22.
        var priceLabel = Ui.Label(board.transform, "dashBoard" + index + "Price", price, Ui.TopLeft, new Vector2(index > 0 ? 60 : 22, 92), new Vector2(200, 34), 30, TextAnchor.MiddleLeft, MenuArt.Gold);
        priceLabel.bold = true;
        if (index > 0)
        {
            var tag = board.AddComponent<PriceTag>();
            tag.vehicle = index;
            tag.price = priceLabel;
            tag.coin = coinIcon;
        }

        var stats = new[] { ("SPEED", info.Speed), ("GRIP", info.Grip), ("POWER", info.Power) };
        for (int s = 0; s < stats.Length; s++)
        {
            // Rows are 34 apart, at 140, 174 and 208, so the last label ends at 234, inside the
            // board's height of 250.
            float y = 140 + s * 34;
            Ui.Label(board.transform, "dashBoard" + index + stats[s].Item1, stats[s].Item1, Ui.TopLeft, new Vector2(22, y), new Vector2(100, 26), 20, TextAnchor.MiddleLeft, MenuArt.Soft);
            var bar = Ui.Bar(board.transform, "dashBoard" + index + stats[s].Item1 + "Bar", 0, 10, Ui.TopLeft, new Vector2(128, y + 6), new Vector2(226, 14));
            bar.value = stats[s].Item2;
            bar.fillColor = Ui.Theme.Accent;
            bar.backgroundColor = Color.FromBytes(44, 56, 84);
        }
        // Boards start hidden; carselection.Start turns on the one for the current vehicle.
        board.SetActive(false);
        return board;
    }
}

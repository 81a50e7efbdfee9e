// The menu scene's screens, dialogs and loading panel, wired to its controllers.
//
// Arrangement: the vehicle panel "carSelection" holds the vehicle layer and the showroom's
// index component and is hidden at load, so its start step shows the vehicle that "play" chose. The mode and level layers are siblings of it,
// and the main menu panel is the last element of the layers, so a return from a won level
// shows the level layer alone from its first frame. Dialogs and the loading panel sit on
// canvases of their own above the screens, so they block the screens and keep the
// keyboard focus to themselves while they are up.
using System.Numerics;
using Velmo.Game.Ads;
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Menu;

internal static class MenuScreens
{
    public static void Build(MenuContext ctx, ShowroomRefs stage)
    {
        var screens = MenuUi.Canvas("MenuCanvas", 0);
        var menu = MainMenuScreen.Build(screens.transform, ctx);
        var vehicle = VehicleScreen.Build(screens.transform, ctx, stage);
        var mode = SelectionScreens.BuildModeLayer(screens.transform, ctx);
        var level = SelectionScreens.BuildLevelLayer(screens.transform, ctx);
        var adParent = MainMenuScreen.BuildAdRibbon(screens.transform, ctx);

        // In-game ads: the coin chip on the main menu, a banner under the mode cards, a rectangle beside the showroom.
        AdPlacements.AddCoinDisplay(menu.Root.transform, Ui.TopRight, new Vector2(-24, 24), new Vector2(220, 64));
        AdPlacements.AddRotation(mode.transform, banner: true, Ui.Bottom, new Vector2(0, -40), new Vector2(448, 70));
        AdPlacements.AddRotation(vehicle.Layer.transform, banner: false, Ui.BottomRight, new Vector2(-24, -130), new Vector2(204, 170));

        var dialogs = MenuUi.Canvas("DialogCanvas", 10);
        var rate = MenuDialogs.BuildRate(dialogs.transform, ctx);
        var quit = MenuDialogs.BuildQuit(dialogs.transform, ctx);
        var unlock = MenuDialogs.BuildUnlock(dialogs.transform, ctx);
        var purchase = MenuDialogs.BuildPurchase(dialogs.transform, ctx);

        var loadingCanvas = MenuUi.Canvas("LoadingCanvas", 20);
        var loading = LoadingPanel.Build(loadingCanvas.transform, "loadingObj", "LOADING THE CITY", "Pass every gate before the clock runs out.");
        ctx.Bar.sl = loading.Bar;
        ctx.Bar.mytex = loading.Label;

        var mm = ctx.Menu;
        mm.menu = menu.Root;
        mm.carSelection = vehicle.Panel;
        mm.showCase = stage.ShowCase;
        mm.loading = loading.Root;
        mm.soundOn = menu.SoundOn;
        mm.soundOff = menu.SoundOff;
        mm.askToQuit = quit;
        mm.AskToRate = rate;
        mm.adParent = adParent;

        var cl = ctx.Locking;
        cl.select = vehicle.Select;
        cl.unlocks = vehicle.Unlocks;
        cl.loadingObj = loading.Root;
        cl.layers = new[] { vehicle.Layer, mode, level.Layer, menu.Root };
        cl.locks = level.Locks;

        ctx.Test.optionmenu = unlock.Root;
        ctx.Test.text = unlock.Texts;

        ctx.Cancil.unlocking = unlock.Root;
        ctx.Cancil.buying = purchase.Root;
        ctx.Cancil.buyed = purchase.Done;
        ctx.Cancil.notBuyed = purchase.Short;
        ctx.Cancil.CoinsLabel = vehicle.CoinsLabel;

        ctx.Levels.loadingObj = loading.Root;
        ctx.Levels.ld = ctx.Bar;
        ctx.Levels.panelArry = new[] { mode, level.Layer };
    }
}

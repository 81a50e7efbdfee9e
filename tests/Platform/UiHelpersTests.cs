/*
 * Checks the ready-made widgets: dialogs with a row of buttons, icon buttons, outlined labels and
 * caption colours. Each test builds widgets on a canvas and, where positions matter, runs
 * Host.Step so that the layout exists before ScreenRect is read. Clicks are then sent through the
 * host, and the handlers add the configured button names to one list, whose order and content show
 * which widget took each click.
 */
using System.Numerics;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Platform;

public sealed class UiHelpersTests : GameTest
{
    private readonly List<string> clicks = new();

    [Fact]
    public void A_dialog_lines_its_buttons_up_along_the_bottom_and_blocks_the_screen_behind_it()
    {
        var menu = Ui.Canvas("menu");
        Ui.Button(menu.transform, "playButton", "play", clicks.Add, "Play", Ui.TopLeft, new Vector2(20, 20), new Vector2(200, 80));
        // The higher sorting order puts the dialog above the menu, which the blocked click on
        // "play" below depends on.
        var dialogs = Ui.Canvas("dialogs", sortingOrder: 10);
        var dialog = Ui.Dialog(dialogs.transform, "askToQuit", "Quit?", "Do you really want to leave?");
        var yes = dialog.AddButton("yes", "yes", clicks.Add, "Yes");
        var no = dialog.AddButton("no", "no", clicks.Add, "No", Ui.Theme.SecondaryButton);
        Host.Step();

        var panel = dialog.Panel.gameObject.GetComponent<RectTransform>()!.ScreenRect;
        var y = yes.GetComponent<RectTransform>()!.ScreenRect;
        var n = no.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(y.y, n.y);
        // Screen y grows downwards, so a larger y than the panel's centre means the lower half.
        Assert.True(y.yMax <= panel.yMax && y.y > panel.center.Y, "the row sits in the lower half of the panel");
        // Both buttons lie equally far from the panel's centre line, so the row is centred as a
        // whole.
        Assert.Equal(panel.center.X - y.center.X, n.center.X - panel.center.X, 2);
        Assert.True(y.xMax < n.x, "the buttons do not overlap");

        // Lands on the dialog's layer and must leave no trace, so the list holds just "no"
        // afterwards.
        Host.Click("play");
        Host.Click("no");
        Assert.Equal(new[] { "no" }, clicks);
        Assert.Equal("askToQuit", dialog.Root.name);
    }

    [Fact]
    public void An_icon_button_is_clicked_through_its_picture_and_a_caption_never_blocks_its_button()
    {
        var hud = Ui.Canvas("HudCanvas");
        var icon = new Texture2D(8, 8);
        var pause = Ui.IconButton(hud.transform, "pauseButton", "pause", clicks.Add, icon, Ui.TopRight, new Vector2(-20, 20), new Vector2(90, 90));
        Ui.Button(hud.transform, "cam1", "cam1", clicks.Add, "Camera", Ui.TopLeft, new Vector2(20, 20), new Vector2(160, 60));
        Host.Step();
        // The icon sits on a child object, so the tap at the centre below has to find its way up
        // to the button that owns it.
        Assert.Same(icon, pause.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);
        Host.Tap(pause.GetComponent<RectTransform>()!.ScreenRect.center);
        // This is the middle of the camera button, where its caption is drawn.
        Host.Tap(new Vector2(100, 50));
        Assert.Equal(new[] { "pause", "cam1" }, clicks);
    }

    [Fact]
    public void An_outlined_label_is_bold_with_an_outline_and_the_caption_colour_suits_the_fill()
    {
        var hud = Ui.Canvas("HudCanvas");
        var t = Ui.OutlinedLabel(hud.transform, "Timer", "01:30", Ui.Top, new Vector2(0, 20), new Vector2(200, 60), 40);
        Assert.True(t.bold && t.outline);
        Assert.Equal(Ui.Theme.ButtonText, Ui.TextOn(Ui.Theme.Button));
        Assert.Equal(Ui.Theme.SecondaryText, Ui.TextOn(Ui.Theme.SecondaryButton));
        // No caption colour is passed, so the button has to derive one from its fill.
        var dark = Ui.Button(hud.transform, "ad1", "ad1", null, "More", Ui.Center, Vector2.Zero, new Vector2(100, 40), Ui.Theme.SecondaryButton);
        Assert.Equal(Ui.Theme.SecondaryText, dark.GetComponentInChildren<Text>()!.color);
    }
}

// A full-screen loading panel: title, a hint, the bar from 0 to 100 and its "%" label.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Menu;

internal sealed record LoadingParts(GameObject Root, Slider Bar, Text Label);

internal static class LoadingPanel
{
    public static LoadingParts Build(Transform parent, string name, string title, string hint, bool shown = false)
    {
        var root = MenuUi.Screen(parent, name);
        MenuUi.Backdrop(root.transform, name + "Backdrop", MenuArt.Gradient(MenuArt.Night, MenuArt.Dusk));
        var heading = Ui.Label(root.transform, name + "Title", title, Ui.Center, new Vector2(0, -90), new Vector2(1000, 90), 64, TextAnchor.MiddleCenter, MenuArt.Gold);
        heading.bold = true;
        heading.outline = true;
        Ui.Label(root.transform, name + "Hint", hint, Ui.Center, new Vector2(0, -20), new Vector2(1000, 40), 26, TextAnchor.MiddleCenter, MenuArt.Soft);
        var bar = Ui.Bar(root.transform, "sl", 0, 100, Ui.Center, new Vector2(0, 60), new Vector2(720, 30));
        bar.fillColor = MenuArt.Gold;
        bar.backgroundColor = Color.FromBytes(36, 48, 72);
        var label = Ui.Label(root.transform, "mytex", "0%", Ui.Center, new Vector2(0, 110), new Vector2(300, 44), 32, TextAnchor.MiddleCenter, Color.white);
        label.bold = true;
        // The panel covers the screens under it for the keyboard too: while it is up, the back key
        // and the focus keys land on this button, which does nothing, instead of a screen behind.
        var hold = Ui.Group(root.transform, name + "Hold", Ui.Center, new Vector2(0, 60), new Vector2(740, 50)).AddComponent<Button>();
        hold.pressedByBackKey = true;
        root.SetActive(shown);
        return new LoadingParts(root, bar, label);
    }
}

// Building blocks of the menu screens: screen backdrops, cards, dialogs and button styles,
// so every screen of the front end looks alike.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Menu;

internal static class MenuUi
{
    /// <summary>Menus are driven from the keyboard and a gamepad as well as the mouse.</summary>
    public static GameObject Canvas(string name, int sortingOrder) => Ui.MenuCanvas(name, sortingOrder);

    /// <summary>A full-screen group that draws nothing itself.</summary>
    public static GameObject Screen(Transform parent, string name)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        go.AddComponent<RectTransform>().stretch = true;
        return go;
    }

    /// <summary>A full-screen picture behind a screen's content; it also takes stray clicks.</summary>
    public static Image Backdrop(Transform parent, string name, Texture2D picture, Color? tint = null)
    {
        var go = Ui.Fill(parent, name);
        var img = go.AddComponent<Image>();
        img.sprite = picture;
        img.color = tint ?? Color.white;
        return img;
    }

    /// <summary>A dialog: a dimmed full screen that blocks what lies under it, with a card in the middle.</summary>
    public static (GameObject root, GameObject card) Dialog(Transform parent, string name, string title, Vector2 size)
    {
        var root = Ui.Fill(parent, name, Color.black.WithAlpha(0.62f));
        var card = Ui.Panel(root.transform, name + "Card", Ui.Center, Vector2.Zero, size, MenuArt.Card, 24);
        var heading = Ui.Label(card.transform, name + "Title", title, Ui.Top, new Vector2(0, 26), new Vector2(size.X - 40, 56), 40, TextAnchor.MiddleCenter, MenuArt.Gold);
        heading.bold = true;
        return (root, card);
    }

    public static Button Big(Transform parent, string name, string configuredName, Action<string> handler, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float fontSize = 32, Vector2? pivot = null)
    {
        var b = Ui.Button(parent, name, configuredName, handler, caption, anchor, position, size, color, fontSize, pivot);
        return b;
    }

    /// <summary>A back button in a screen's top-left corner, also pressed by Escape and a gamepad's B.</summary>
    public static Button Back(Transform parent, string name, string configuredName, Action<string> handler, string caption = "< BACK")
    {
        var b = Ui.Button(parent, name, configuredName, handler, caption, Ui.TopLeft, new Vector2(24, 24), new Vector2(190, 64), MenuArt.Tile, 28);
        b.GetComponentInChildren<Text>()!.color = Color.white;
        b.pressedByBackKey = true;
        return b;
    }

    public static Text Title(Transform parent, string name, string text, float y, float size = 52)
    {
        var t = Ui.Label(parent, name, text, Ui.Top, new Vector2(0, y), new Vector2(900, size + 20), size, TextAnchor.MiddleCenter, Color.white);
        t.bold = true;
        t.outline = true;
        return t;
    }

    /// <summary>A padlock tile that covers a button and takes its clicks.</summary>
    public static GameObject Lock(Transform parent, string name, Texture2D padlock, Vector2 anchor, Vector2 position, Vector2 size, float iconSize)
    {
        var cover = Ui.Panel(parent, name, anchor, position, size, Color.FromBytes(14, 18, 30, 240), 16);
        Ui.Picture(cover.transform, name + "Icon", padlock, Ui.Center, Vector2.Zero, new Vector2(iconSize, iconSize)).color = MenuArt.Soft;
        return cover;
    }
}

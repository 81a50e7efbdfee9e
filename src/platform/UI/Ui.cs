// Helpers for scene code that builds user interface: canvases, panels, labels, buttons, bars, dialogs.
// Positions and sizes are reference pixels (1280x720); anchor and pivot as in RectTransform.
using System.Numerics;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

public static class Ui
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>One palette and one set of sizes, so every screen of the game looks like the same game.</summary>
    public static class Theme
    {
        public static readonly Color Panel = Color.FromBytes(18, 24, 38, 230);
        public static readonly Color PanelEdge = Color.FromBytes(255, 255, 255, 28);
        public static readonly Color Button = Color.FromBytes(255, 183, 3);
        public static readonly Color ButtonText = Color.FromBytes(30, 30, 40);
        public static readonly Color SecondaryButton = Color.FromBytes(51, 65, 85);
        public static readonly Color SecondaryText = Color.white;
        public static readonly Color Text = Color.white;
        public static readonly Color MutedText = Color.FromBytes(203, 213, 225);
        public static readonly Color Accent = Color.FromBytes(56, 189, 248);
        public static readonly Color Success = Color.FromBytes(34, 197, 94);
        public static readonly Color Danger = Color.FromBytes(239, 68, 68);
        public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
        public static readonly Color BarTrack = Color.FromBytes(15, 23, 42, 220);
        public static readonly Color BarFill = Color.FromBytes(56, 189, 248);

        public const float TitleSize = 46;
        public const float BodySize = 26;
        public const float CaptionSize = 20;
        public const float ButtonRadius = 16;
        public const float PanelRadius = 18;
    }

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var rt = go.AddComponent<RectTransform>();
        rt.stretch = true;
        return go;
    }

    /// <summary>A canvas for a menu: its buttons can be walked with the arrow keys and a gamepad's pad.</summary>
    public static GameObject MenuCanvas(string name, int sortingOrder = 0)
    {
        var go = Canvas(name, sortingOrder);
        go.GetComponent<Canvas>()!.keyboardNavigation = true;
        return go;
    }

    /// <summary>An empty rectangle that groups children; draws nothing and takes no pointer hits.</summary>
    public static GameObject Group(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        Place(go, anchor, position, size, pivot ?? anchor);
        return go;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static GameObject Fill(Transform parent, string name, Color? color = null)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.stretch = true;
        if (color is { } c) go.AddComponent<Image>().color = c;
        return go;
    }

    /// <summary>A full-screen dimmer that takes every pointer press under it (behind dialogs and full-screen ads).</summary>
    public static GameObject Blocker(Transform parent, string name, Color? color = null) => Fill(parent, name, color ?? Theme.Dim);

    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float cornerRadius = 18, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.color = color ?? Theme.Panel;
        img.cornerRadius = cornerRadius;
        img.outlineWidth = 1.5f;
        img.outlineColor = Theme.PanelEdge;
        img.shadow = img.color.a > 0.5f;
        return go;
    }

    public static Image Picture(Transform parent, string name, Texture2D? texture, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.sprite = texture;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 28, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var t = go.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = align; t.color = color ?? Theme.Text;
        return t;
    }

    /// <summary>A bold label with a dark outline, readable straight over the 3D scene (HUD clocks and counters).</summary>
    public static Text OutlinedLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 28, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Vector2? pivot = null)
    {
        var t = Label(parent, name, text, anchor, position, size, fontSize, align, color, pivot);
        t.bold = true;
        t.outline = true;
        return t;
    }

    /// <summary>A button that sends <paramref name="configuredName"/> to <paramref name="handler"/>; its caption is a child label.</summary>
    public static Button Button(Transform parent, string name, string configuredName, Action<string>? handler, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float fontSize = 28, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        var fill = color ?? Theme.Button;
        img.color = fill;
        img.cornerRadius = Math.Min(size.Y / 2, Theme.ButtonRadius);
        var b = go.AddComponent<Button>();
        b.buttonName = configuredName;
        b.onClick = handler;
        if (caption.Length > 0)
        {
            var label = Label(go.transform, name + "Label", caption, Center, Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter, TextOn(fill));
            label.bold = true;
            var rt = label.GetComponent<RectTransform>()!;
            rt.stretch = true;
            rt.inset = new Vector4(10, 0, 10, 0);
        }
        return b;
    }

    /// <summary>A round button showing a picture (pause, camera, sound); the picture keeps its shape.</summary>
    public static Button IconButton(Transform parent, string name, string configuredName, Action<string>? handler, Texture2D? icon, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Vector2? pivot = null)
    {
        var b = Button(parent, name, configuredName, handler, "", anchor, position, size, color ?? Theme.SecondaryButton, pivot: pivot);
        b.GetComponent<Image>()!.cornerRadius = Math.Min(size.X, size.Y) / 2;
        if (icon != null)
        {
            var go = Fill(b.transform, name + "Icon");
            go.GetComponent<RectTransform>()!.inset = new Vector4(size.X * 0.2f, size.Y * 0.2f, size.X * 0.2f, size.Y * 0.2f);
            var img = go.AddComponent<Image>();
            img.sprite = icon;
            img.preserveAspect = true;
            img.raycastTarget = false;
        }
        return b;
    }

    public static Slider Bar(Transform parent, string name, float min, float max, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var s = go.AddComponent<Slider>();
        s.minValue = min; s.maxValue = max;
        s.backgroundColor = Theme.BarTrack;
        s.fillColor = Theme.BarFill;
        return s;
    }

    /// <summary>
    /// A modal dialog: a dimmer over the whole screen (the returned root, named <paramref name="name"/>, to show and hide)
    /// holding a centred panel with a title and a message; add its buttons with <see cref="UiDialog.AddButton"/>.
    /// </summary>
    public static UiDialog Dialog(Transform parent, string name, string title, string message, Vector2? size = null)
    {
        var box = size ?? new Vector2(620, 340);
        var root = Blocker(parent, name);
        var panel = Panel(root.transform, name + "Panel", Center, Vector2.Zero, box, cornerRadius: 24);
        var titleText = Label(panel.transform, name + "Title", title, Top, new Vector2(0, 26), new Vector2(box.X - 60, 60), Theme.TitleSize * 0.8f, TextAnchor.MiddleCenter, Theme.Text, Top);
        titleText.bold = true;
        var body = Label(panel.transform, name + "Message", message, Top, new Vector2(0, 96), new Vector2(box.X - 80, box.Y - 96 - 110), Theme.BodySize, TextAnchor.UpperCenter, Theme.MutedText, Top);
        return new UiDialog(root, panel.transform, titleText, body, box);
    }

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchor = anchor; rt.pivot = pivot; rt.anchoredPosition = position; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Dark text on light fills, white on dark ones.</summary>
    public static Color TextOn(Color fill) =>
        0.299f * fill.r + 0.587f * fill.g + 0.114f * fill.b > 0.6f ? Theme.ButtonText : Theme.SecondaryText;
}

// Helpers for scene code that builds user interface: canvases, panels, labels, buttons, bars.
// Positions and sizes are reference pixels (1280x720); anchor and pivot as in RectTransform.
using System.Numerics;

namespace Velmo.Platform;

public static class Ui
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static class Theme
    {
        public static Color Panel = Color.FromBytes(18, 24, 38, 230);
        public static Color Button = Color.FromBytes(255, 183, 3);
        public static Color ButtonText = Color.FromBytes(30, 30, 40);
        public static Color Text = Color.white;
        public static Color Accent = Color.FromBytes(56, 189, 248);
        public static Color Danger = Color.FromBytes(239, 68, 68);
    }

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var rt = go.AddComponent<RectTransform>();
        rt.stretch = true;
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

    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float cornerRadius = 18, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.color = color ?? Theme.Panel;
        img.cornerRadius = cornerRadius;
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

    /// <summary>A button that sends <paramref name="configuredName"/> to <paramref name="handler"/>; its caption is a child label.</summary>
    public static Button Button(Transform parent, string name, string configuredName, Action<string>? handler, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float fontSize = 28, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.color = color ?? Theme.Button;
        img.cornerRadius = Math.Min(size.Y / 2, 16);
        var b = go.AddComponent<Button>();
        b.buttonName = configuredName;
        b.onClick = handler;
        if (caption.Length > 0)
        {
            var label = Label(go.transform, name + "Label", caption, Center, Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter, Theme.ButtonText);
            label.bold = true;
        }
        return b;
    }

    public static Slider Bar(Transform parent, string name, float min, float max, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var s = go.AddComponent<Slider>();
        s.minValue = min; s.maxValue = max;
        return s;
    }

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchor = anchor; rt.pivot = pivot; rt.anchoredPosition = position; rt.sizeDelta = size;
        return rt;
    }
}

// A modal dialog built by Ui.Dialog: the dimmer root to show and hide, its panel, title and message.
using System.Numerics;

namespace Velmo.Platform.UI;

public sealed class UiDialog
{
    private readonly List<Button> buttons = new();
    private readonly Vector2 size;

    internal UiDialog(GameObject root, Transform panel, Text title, Text message, Vector2 size)
    {
        Root = root; Panel = panel; Title = title; Message = message;
        this.size = size;
    }

    /// <summary>The full-screen dimmer holding the panel; it takes every press outside the panel.</summary>
    public GameObject Root { get; }
    public Transform Panel { get; }
    public Text Title { get; }
    public Text Message { get; }
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>Adds a button to the row along the panel's bottom edge; the row stays centred and evenly spaced.</summary>
    public Button AddButton(string name, string configuredName, Action<string>? handler, string caption, Color? color = null)
    {
        var b = Ui.Button(Panel, name, configuredName, handler, caption, Ui.Bottom, Vector2.Zero, new Vector2(180, 64), color, 26, Ui.Bottom);
        buttons.Add(b);
        const float gap = 24;
        float width = Math.Min(220, (size.X - 60 - gap * (buttons.Count - 1)) / buttons.Count);
        float total = buttons.Count * width + (buttons.Count - 1) * gap;
        for (int i = 0; i < buttons.Count; i++)
        {
            var rt = buttons[i].GetComponent<RectTransform>()!;
            rt.sizeDelta = new Vector2(width, 64);
            rt.anchoredPosition = new Vector2(-total / 2 + width / 2 + i * (width + gap), -28);
        }
        return b;
    }
}

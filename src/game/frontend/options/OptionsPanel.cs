// The options panel, built alike into the menu scene (its "OPTIONS" button) and the gameplay scene
// (the pause menu's). It sits on a menu canvas of its own above the screens and the map, so the
// arrows and a gamepad walk its buttons and nothing shows through it.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Options;

/// <summary>
/// Lays out the options card in code and wires it to an OptionsMenu, which Build returns with its
/// widget fields filled and which hides the panel in its Start. Build places sound and picture rows
/// on the left through Stepper and Switch, and the key slots on the right in a loop. Both columns
/// share FirstRow and RowStep, so their rows line up. All buttons use one handler, the menu's
/// ButtonClick, and are told apart by their configured names. Value captions start as blanks or
/// dashes, to be filled by the menu's Refresh.
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// A constant for the canvas order, so other canvases can be placed above or below it by
    /// number.
    /// </summary>
    public const int SortingOrder = 15;

    private static readonly Color Card = Color.FromBytes(20, 28, 48);
    private static readonly Color Tile = Color.FromBytes(40, 56, 88);
    private static readonly Color Soft = Color.FromBytes(180, 196, 220);
    private static readonly Color Gold = Color.FromBytes(255, 196, 40);

    /// <summary>
    /// Row r starts at FirstRow + r * RowStep and is RowHeight tall, which leaves 10 between rows:
    /// row 7 runs from 504 to 550.
    /// </summary>
    private const float RowStep = 56, FirstRow = 112, RowHeight = 46;

    /// <summary>Builds the canvas, the hidden panel "optionsPanel" and its controller; "options" buttons call the controller's ButtonClick.</summary>
    public static OptionsMenu Build()
    {
        var canvasObject = Ui.MenuCanvas("OptionsCanvas", SortingOrder);
        canvasObject.GetComponent<Canvas>()!.drawAboveGui = true;
        // The controller goes on the canvas and not on the panel, because it hides the panel and
        // must itself stay active to open it again.
        var menu = canvasObject.AddComponent<OptionsMenu>();
        var handler = (Action<string>)menu.ButtonClick;

        var root = Ui.Blocker(canvasObject.transform, "optionsPanel", new Color(0.02f, 0.03f, 0.06f, 0.7f));
        var card = Ui.Panel(root.transform, "optionsCard", Ui.Center, Vector2.Zero, new Vector2(1160, 664), Card, 24).transform;
        var title = Ui.Label(card, "optionsTitle", "OPTIONS", Ui.Top, new Vector2(0, 16), new Vector2(600, 60), 44, TextAnchor.MiddleCenter, Gold);
        title.bold = true;

        Heading(card, "pictureHeading", "SOUND AND PICTURE", 40);
        // Rises by one with each line below, so the order of these statements is the order on the
        // card and a new line pushes the later ones down.
        int row = 0;
        (menu.musicBar, menu.musicValue) = Stepper(card, "music", "Music volume", row++, handler);
        (menu.effectsBar, menu.effectsValue) = Stepper(card, "effects", "Effects volume", row++, handler);
        // The three ranges first: the arrows then walk straight down the minus buttons.
        (menu.scaleBar, menu.scaleValue) = Stepper(card, "scale", "Render scale", row++, handler);
        menu.fullscreenValue = Switch(card, "fullscreen", "Fullscreen", row++, handler);
        menu.vsyncValue = Switch(card, "vsync", "Vsync", row++, handler);
        menu.drawDistanceValue = Switch(card, "drawDistance", "Draw distance", row++, handler);
        menu.steeringValue = Switch(card, "steeringMode", "Steering", row++, handler);
        menu.ghostValue = Switch(card, "ghost", "Ghost of best run", row++, handler);

        Heading(card, "keysHeading", "KEYS", 680);
        // One flat array, filled at action * Slots + slot to match KeyBindings.All. The enum's
        // values must run from 0 without gaps, or the index would leave the array.
        var labels = new Text[KeyBindings.Actions.Length * KeyBindings.Slots];
        foreach (var action in KeyBindings.Actions)
        {
            // The row comes from the enum's value and not from a loop counter, so rows and label
            // indices follow the same order.
            float y = FirstRow + (int)action * RowStep;
            Ui.Label(card, "keyCaption" + action, OptionsMenu.ActionCaption(action), Ui.TopLeft, new Vector2(680, y), new Vector2(200, RowHeight), 24, TextAnchor.MiddleLeft, Color.white);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                string name = OptionsMenu.KeyButton(action, slot);
                // Slot 0 covers 884 to 1002 and slot 1 covers 1012 to 1130, inside the card's
                // 1160; a third slot would run past its edge. The dash stays only until the first
                // Refresh.
                var b = Ui.Button(card, name, name, handler, "—", Ui.TopLeft, new Vector2(884 + slot * 128, y), new Vector2(118, RowHeight), Tile, 22);
                var caption = b.GetComponentInChildren<Text>()!;
                caption.color = Color.white;
                // Escape is the back key everywhere; its slot shows it but cannot be chosen.
                if (KeyBindings.IsFixed(action, slot)) { b.interactable = false; caption.color = Soft; }
                labels[(int)action * KeyBindings.Slots + slot] = caption;
            }
        }
        // Assigned before the menu's Start, whose Refresh writes the key names into these labels.
        menu.keyLabels = labels;

        // Just below eight rows: 112 + 8 * 56 = 560. The buttons at bottom + 40 then end at 652,
        // inside the card's 664, so a ninth row on either side needs a taller card and a larger
        // number here.
        float bottom = FirstRow + 8 * RowStep;
        menu.hint = Ui.Label(card, "optionsHint", OptionsMenu.DefaultHint, Ui.TopLeft, new Vector2(680, bottom + 2), new Vector2(450, 30), 18, TextAnchor.MiddleLeft, Soft);
        menu.hint.wordWrap = false;
        // Its width of 246 spans both key columns: a step of 128 plus a button of 118.
        var defaults = Ui.Button(card, "defaults", "defaults", handler, "DEFAULT KEYS", Ui.TopLeft, new Vector2(884, bottom + 40), new Vector2(246, 52), Ui.Theme.Accent, 24);
        defaults.GetComponentInChildren<Text>()!.color = Color.white;
        var close = Ui.Button(card, "closeOptions", "closeOptions", handler, "< BACK", Ui.TopLeft, new Vector2(40, bottom + 40), new Vector2(200, 52), Gold, 26);
        close.pressedByBackKey = true;

        // The menu switches this full-screen root on and off, not the card, so the dimming and the
        // blocking of clicks go with it.
        menu.optionsPanel = root;
        return menu;
    }

    private static void Heading(Transform card, string name, string text, float x)
    {
        var t = Ui.Label(card, name, text, Ui.TopLeft, new Vector2(x, 70), new Vector2(440, 32), 22, TextAnchor.MiddleLeft, Soft);
        t.bold = true;
    }

    private static Text Caption(Transform card, string name, string text, int row) =>
        Ui.Label(card, name + "Caption", text, Ui.TopLeft, new Vector2(40, FirstRow + row * RowStep), new Vector2(230, RowHeight), 24, TextAnchor.MiddleLeft, Color.white);

    /// <summary>A value from a range: "-" and "+" buttons ("<name>Down", "<name>Up") around a bar, the percentage beside them.</summary>
    private static (Slider, Text) Stepper(Transform card, string name, string text, int row, Action<string> handler)
    {
        Caption(card, name, text, row);
        float y = FirstRow + row * RowStep;
        Small(card, name + "Down", "-", new Vector2(280, y), handler);
        // The bar is 16 high in a row of 46, so 15 above and below centres it. It fills the space
        // between the buttons, from 346 to 496, with 10 free on each side.
        var bar = Ui.Bar(card, name + "Bar", 0, 100, Ui.TopLeft, new Vector2(346, y + 15), new Vector2(150, 16));
        Small(card, name + "Up", "+", new Vector2(506, y), handler);
        var value = Ui.Label(card, name + "Value", "", Ui.TopLeft, new Vector2(570, y), new Vector2(84, RowHeight), 24, TextAnchor.MiddleRight, Gold);
        value.bold = true;
        return (bar, value);
    }

    /// <summary>
    /// The object's name doubles as the configured name, so the string passed in must be one that
    /// ButtonClick knows, such as "musicDown".
    /// </summary>
    private static void Small(Transform card, string name, string caption, Vector2 at, Action<string> handler)
    {
        var b = Ui.Button(card, name, name, handler, caption, Ui.TopLeft, at, new Vector2(56, RowHeight), Tile, 30);
        b.GetComponentInChildren<Text>()!.color = Color.white;
    }

    /// <summary>A button that switches or cycles a choice; its caption is the current value.</summary>
    private static Text Switch(Transform card, string name, string text, int row, Action<string> handler)
    {
        Caption(card, name, text, row);
        // Starts at 280 and is 282 wide, which is the span from a stepper's minus button to the
        // end of its plus button, so both kinds of row line up.
        var b = Ui.Button(card, name, name, handler, "", Ui.TopLeft, new Vector2(280, FirstRow + row * RowStep), new Vector2(282, RowHeight), Tile, 24);
        // A label of its own inside the button carries the value; the button's built-in caption
        // stays empty.
        var value = Ui.Label(b.transform, name + "Value", "", Ui.Center, Vector2.Zero, new Vector2(282, RowHeight), 24, TextAnchor.MiddleCenter, Gold);
        value.bold = true;
        return value;
    }
}

// The options panel's buttons: volumes, display, the steering a level starts with, the ghost and
// the keys. Every change is applied at once and saved at once. A key button waits for the next
// key pressed; Escape (or a click elsewhere) leaves the binding as it was.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Frontend.Options;

/// <summary>
/// Turns the names of pressed option buttons into changes of GameOptions and KeyBindings, and shows
/// the result in widgets that OptionsPanel.Build assigns before Start runs. ButtonClick is the way
/// in: it opens or closes the panel, changes a setting, or passes a key button's name to
/// StartCapture. A capture ends in Captured, called back by the UiSystem with the key. Saving comes
/// before Refresh, which rewrites the captions from the stored values. The field capturing links
/// these steps, and Update clears it when the UI has dropped the wait by itself.
/// </summary>
public sealed class OptionsMenu : Component
{
    public GameObject optionsPanel = null!;
    public Text musicValue = null!;
    public Text effectsValue = null!;
    public Text scaleValue = null!;
    public Slider musicBar = null!;
    public Slider effectsBar = null!;
    public Slider scaleBar = null!;
    public Text fullscreenValue = null!;
    public Text vsyncValue = null!;
    public Text drawDistanceValue = null!;
    public Text steeringValue = null!;
    public Text ghostValue = null!;
    public Text hint = null!;
    /// <summary>The captions of the key buttons, action by action and slot by slot.</summary>
    public Text[] keyLabels = Array.Empty<Text>();

    private const int VolumeStep = 10;

    /// <summary>
    /// Flat index of the key slot being rebound, action * Slots + slot, or -1 for none. With two
    /// slots an action, action 3 and slot 1 give 7. keyLabels and KeyBindings.All are indexed the
    /// same way.
    /// </summary>
    private int capturing = -1;
    /// <summary>
    /// The text Say wrote last. It starts empty, so the first hint is written even though the label
    /// was built with the same words.
    /// </summary>
    private string lastHint = "";
    /// <summary>
    /// The fullscreen state the caption shows; Update compares it with the display to notice a
    /// switch made outside the panel.
    /// </summary>
    private bool fullscreenShown;

    /// <summary>The configured name of a key button: "bindAccelerate0", "bindSteerLeft1", ...</summary>
    public static string KeyButton(InputAction action, int slot) =>
        "bind" + action + slot.ToString(CultureInfo.InvariantCulture);

    public static readonly string DefaultHint = "Choose a key, then press the new one. Esc cancels.";

    /// <summary>
    /// Only the panel is hidden. This component sits on the canvas above it, so Update keeps
    /// watching the fullscreen state while the options are closed.
    /// </summary>
    protected override void Start()
    {
        optionsPanel.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        // F11 switches fullscreen in the window too: keep that choice like the panel's own.
        if (DisplaySettings.Fullscreen != fullscreenShown)
        {
            GameOptions.Save();
            Refresh();
        }
        // A click elsewhere drops a capture in the UI; the caption must not keep asking for a key.
        if (capturing >= 0 && !UiSystem.IsCapturingKey)
        {
            capturing = -1;
            Refresh();
        }
    }

    /// <summary>
    /// The names are a contract with OptionsPanel, which gives its buttons these same strings; a
    /// case renamed on one side only would leave its button without effect.
    /// </summary>
    public void ButtonClick(string s)
    {
        if (s == "options")
        {
            optionsPanel.SetActive(true);
            Say(DefaultHint);
            Refresh();
            return;
        }
        if (s == "closeOptions")
        {
            // The UI's wait has to end along with the panel, or the next key pressed would still
            // be bound while the options are hidden.
            UiSystem.CancelKeyCapture();
            capturing = -1;
            optionsPanel.SetActive(false);
            return;
        }
        bool changed = true;
        switch (s)
        {
            case "musicDown": GameOptions.MusicVolume -= VolumeStep; break;
            case "musicUp": GameOptions.MusicVolume += VolumeStep; break;
            case "effectsDown": GameOptions.EffectsVolume -= VolumeStep; break;
            case "effectsUp": GameOptions.EffectsVolume += VolumeStep; break;
            case "scaleDown": GameOptions.RenderScale -= VolumeStep; break;
            case "scaleUp": GameOptions.RenderScale += VolumeStep; break;
            case "fullscreen": GameOptions.Fullscreen = !GameOptions.Fullscreen; break;
            case "vsync": GameOptions.VSync = !GameOptions.VSync; break;
            case "drawDistance": GameOptions.DrawDistance = GameOptions.DrawDistance == DrawDistance.Far ? DrawDistance.Near : DrawDistance.Far; break;
            // Steps through modes 0, 1 and 2 and wraps: (2 + 1) % 3 = 0. A fourth mode would need
            // the 3 raised to be reachable.
            case "steeringMode": GameOptions.Steering = (SteeringMode)(((int)GameOptions.Steering + 1) % 3); break;
            case "ghost": GameOptions.Ghost = !GameOptions.Ghost; break;
            case "defaults":
                KeyBindings.ResetToDefaults();
                Say("Keys back to their defaults.");
                break;
            default:
                // Starting a capture changes no setting yet, so saving is left to Captured once a
                // key has been bound. A name that matches no key button ends here too, without
                // effect.
                changed = false;
                StartCapture(s);
                break;
        }
        if (!changed) return;
        GameOptions.Save();
        Refresh();
    }

    /// <summary>
    /// Finds the slot by building each button's name and comparing it, so KeyButton stays the one
    /// place that knows the format. Fixed slots are skipped even if their name arrives.
    /// </summary>
    private void StartCapture(string s)
    {
        foreach (var action in KeyBindings.Actions)
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                if (s != KeyButton(action, slot) || KeyBindings.IsFixed(action, slot)) continue;
                // Set before Refresh, which puts "PRESS A KEY" on the caption at this index.
                capturing = (int)action * KeyBindings.Slots + slot;
                // The lambda runs later, when a key arrives, so it holds its own copies of the
                // pair.
                var (a, k) = (action, slot);
                UiSystem.CaptureKey(key => Captured(a, k, key));
                Say("Press a key for " + ActionCaption(action).ToLowerInvariant() + ". Esc cancels.");
                Refresh();
                return;
            }
    }

    private void Captured(InputAction action, int slot, KeyCode key)
    {
        // The wait is over for Escape and for a key that can be bound; only the branch for a
        // refused key sets the index again.
        capturing = -1;
        if (key == KeyCode.Escape) Say(DefaultHint);
        else if (!KeyBindings.CanBind(key))
        {
            // F11 and F12 still do their window's work (a screenshot of this very panel) and the wait goes on.
            capturing = (int)action * KeyBindings.Slots + slot;
            // Asked for anew together with the index; with the index alone, Update would find no
            // capture running and drop the wait.
            UiSystem.CaptureKey(k => Captured(action, slot, k));
            Say(GameOptions.KeyLabel(key) + " belongs to the window; press another key. Esc cancels.");
        }
        else
        {
            // A copy, because the list is read again after Bind and the two have to differ where a
            // binding changed.
            var before = KeyBindings.All.ToArray();
            KeyBindings.Bind(action, slot, key);
            var after = KeyBindings.All;
            int moved = -1;
            for (int i = 0; i < after.Count; i++)
                if (i != (int)action * KeyBindings.Slots + slot && before[i] != after[i]) moved = i;
            Say(moved < 0
                ? ActionCaption(action) + ": " + GameOptions.KeyLabel(key) + "."
                : GameOptions.KeyLabel(key) + " moved here; " + ActionCaption(KeyBindings.Actions[moved / KeyBindings.Slots]).ToLowerInvariant()
                  + " now has " + GameOptions.KeyLabel(after[moved]) + ".");
            GameOptions.Save();
        }
        Refresh();
    }

    public static string ActionCaption(InputAction a) => a switch
    {
        InputAction.Accelerate => "Accelerate",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Pause => "Pause",
        InputAction.Reset => "Reset car",
        InputAction.Camera => "Camera",
        _ => a.ToString(),
    };

    private void Say(string text)
    {
        if (text == lastHint) return;
        lastHint = text;
        hint.text = text;
    }

    /// <summary>
    /// Copies the stored values into the widgets and never the other way, so it can be called after
    /// any change, or after none.
    /// </summary>
    private void Refresh()
    {
        SetPercent(musicValue, musicBar, GameOptions.MusicVolume);
        SetPercent(effectsValue, effectsBar, GameOptions.EffectsVolume);
        SetPercent(scaleValue, scaleBar, GameOptions.RenderScale);
        fullscreenShown = GameOptions.Fullscreen;
        Set(fullscreenValue, fullscreenShown ? "ON" : "OFF");
        Set(vsyncValue, GameOptions.VSync ? "ON" : "OFF");
        Set(drawDistanceValue, GameOptions.DrawDistance == DrawDistance.Far ? "FAR" : "NEAR");
        Set(steeringValue, GameOptions.SteeringName(GameOptions.Steering).ToUpperInvariant());
        Set(ghostValue, GameOptions.Ghost ? "ON" : "OFF");
        var all = KeyBindings.All;
        // Stops at the shorter list, so an unfilled keyLabels array is simply skipped.
        for (int i = 0; i < keyLabels.Length && i < all.Count; i++)
            Set(keyLabels[i], i == capturing ? "PRESS A KEY" : GameOptions.KeyLabel(all[i]));
    }

    private static void SetPercent(Text label, Slider bar, int value)
    {
        bar.value = value;
        Set(label, value.ToString(CultureInfo.InvariantCulture) + " %");
    }

    // Labels are rebuilt only when their value changes.
    private static void Set(Text label, string text)
    {
        if (label.text != text) label.text = text;
    }
}

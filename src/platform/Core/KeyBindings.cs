// The keyboard's driving actions and the keys bound to them: two keys an action, so the arrows
// and WASD both drive out of the box. The car, the pause shortcut and the virtual axes read
// actions, never raw keys, so a player's own keys reach all of them.

namespace Velmo.Platform;

public enum InputAction { Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Pause, Reset, Camera }

public static class KeyBindings
{
    /// <summary>Keys an action can hold.</summary>
    public const int Slots = 2;

    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private static readonly KeyCode[] DefaultKeys =
    {
        KeyCode.Up, KeyCode.W,
        KeyCode.Down, KeyCode.S,
        KeyCode.Left, KeyCode.A,
        KeyCode.Right, KeyCode.D,
        KeyCode.Space, KeyCode.None,
        KeyCode.P, KeyCode.Escape,
        KeyCode.R, KeyCode.None,
        KeyCode.C, KeyCode.None,
    };

    // Replaced whole on every change, never written into: a snapshot of the field is a snapshot of the table.
    private static KeyCode[] keys = (KeyCode[])DefaultKeys.Clone();

    public static KeyCode Get(InputAction action, int slot) => keys[Index(action, slot)];

    public static KeyCode Default(InputAction action, int slot) => DefaultKeys[Index(action, slot)];

    /// <summary>
    /// Escape is the back key everywhere, so it stays pause's second key. It pauses through the back
    /// key (which presses the pause button), not as an action: a back key that a dialog or a
    /// full-screen ad took must not pause the game as well. F11 and F12 belong to the window.
    /// </summary>
    public static bool IsFixed(InputAction action, int slot) => action == InputAction.Pause && slot == 1;

    public static bool CanBind(KeyCode key) =>
        key is not (KeyCode.None or KeyCode.Escape or KeyCode.Back or KeyCode.F11 or KeyCode.F12);

    /// <summary>
    /// Puts <paramref name="key"/> on the action's slot. A key that held another slot moves there the
    /// key this slot gave up, so no key is ever lost by a rebinding. False when the key or slot cannot be bound.
    /// </summary>
    public static bool Bind(InputAction action, int slot, KeyCode key)
    {
        if (!CanBind(key) || IsFixed(action, slot)) return false;
        var next = (KeyCode[])keys.Clone();
        int at = Index(action, slot);
        int other = Array.IndexOf(next, key);
        if (other == at) return true;
        if (other >= 0) next[other] = next[at];
        next[at] = key;
        keys = next;
        return true;
    }

    public static void ResetToDefaults() => keys = (KeyCode[])DefaultKeys.Clone();

    /// <summary>Every binding, action by action and slot by slot.</summary>
    public static IReadOnlyList<KeyCode> All => keys;

    /// <summary>Replaces the whole table (a saved one); false, changing nothing, unless it is whole and consistent.</summary>
    public static bool TrySet(IReadOnlyList<KeyCode> table)
    {
        if (table.Count != keys.Length) return false;
        var seen = new HashSet<KeyCode>();
        for (int i = 0; i < table.Count; i++)
        {
            var k = table[i];
            var action = Actions[i / Slots];
            if (IsFixed(action, i % Slots)) { if (k != DefaultKeys[i]) return false; continue; }
            if (k == KeyCode.None) continue;
            if (!CanBind(k) || !seen.Add(k)) return false;
        }
        keys = table.ToArray();
        return true;
    }

    internal static bool Held(InputFrame frame, InputAction action) => Any(frame.Held, action);
    internal static bool Pressed(InputFrame frame, InputAction action) => Any(frame.Pressed, action);
    internal static bool Released(InputFrame frame, InputAction action) => Any(frame.Released, action);

    private static bool Any(HashSet<KeyCode> set, InputAction action)
    {
        int i = Index(action, 0);
        var table = keys;
        for (int s = 0; s < Slots; s++)
            if (table[i + s] != KeyCode.None && !IsFixed(action, s) && set.Contains(table[i + s])) return true;
        return false;
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)slot >= Slots || (uint)action >= (uint)Actions.Length) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * Slots + slot;
    }
}

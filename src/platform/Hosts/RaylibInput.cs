// The window's devices as an input source: keyboard, the mouse as the first touch, the wheel,
// gamepad 0 and the window's focus. Read once a frame, after Raylib polled its events.
using System.Numerics;
using Raylib_cs;

namespace Velmo.Platform.Hosts;

using RlGamepadButton = Raylib_cs.GamepadButton;

/// <summary>
/// Poll turns the current device state into one InputFrame, using two static tables that pair game
/// codes with Raylib's. Only wasFocused and lastMouse survive from one poll to the next, and they
/// exist to detect changes. Stick and Trigger reshape raw axis values on the way, and NativeKey
/// reads the key table in the other direction.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Stick travel that reads as zero, so a resting stick does not steer.</summary>
    public const float DeadZone = 0.15f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();

    /// <summary>
    /// Face buttons are matched by position, so A is the bottom one. Raylib's Trigger1 pair is the
    /// shoulder buttons; the analogue triggers are read as axes in Poll instead.
    /// </summary>
    private static readonly (GamepadButton Button, RlGamepadButton Native)[] Buttons =
    {
        (GamepadButton.A, RlGamepadButton.RightFaceDown),
        (GamepadButton.B, RlGamepadButton.RightFaceRight),
        (GamepadButton.X, RlGamepadButton.RightFaceLeft),
        (GamepadButton.Y, RlGamepadButton.RightFaceUp),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// Starts true, so a window that opens without focus reports FocusLost on its first poll.
    /// </summary>
    private bool wasFocused = true;
    /// <summary>
    /// NaN means no position has been read yet. NaN differs from every value, so Poll tests for it
    /// explicitly; otherwise the first poll would report a move.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN);

    /// <summary>
    /// Adds to the frame's sets and event list without clearing them, so the caller must pass a
    /// frame free of the last poll's entries. The axes are written only while gamepad 0 is
    /// available.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyDown(key)) frame.Held.Add(code);
            if (Raylib.IsKeyPressed(key)) frame.Pressed.Add(code);
            if (Raylib.IsKeyReleased(key)) frame.Released.Add(code);
        }
        // The keypad's Enter counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) frame.Held.Add(KeyCode.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.KpEnter)) frame.Pressed.Add(KeyCode.Enter);
        if (Raylib.IsKeyReleased(KeyboardKey.KpEnter)) frame.Released.Add(KeyCode.Enter);

        var mouse = Raylib.GetMousePosition();
        // A press replaces the move for that frame, since Down already carries the new position.
        // The release is tested separately, so a drag that ends while moving gives Move and then
        // Up at the same point.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) frame.PointerEvents.Add(new PointerEvent(PointerEventKind.Down, mouse));
        else if (mouse != lastMouse && !float.IsNaN(lastMouse.X)) frame.PointerEvents.Add(new PointerEvent(PointerEventKind.Move, mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) frame.PointerEvents.Add(new PointerEvent(PointerEventKind.Up, mouse));
        lastMouse = mouse;
        frame.PointerPosition = mouse;
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseWheel = Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            float lx = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            float ly = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            frame.GamepadAxes["LeftX"] = lx;
            // Keeps Raylib's sign, negative for stick up; only the Vertical axis below is flipped.
            frame.GamepadAxes["LeftY"] = ly;
            frame.GamepadAxes["RightX"] = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            frame.GamepadAxes["RightY"] = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and read 1 fully pressed.
            frame.GamepadAxes["LeftTrigger"] = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            frame.GamepadAxes["RightTrigger"] = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            foreach (var (button, native) in Buttons)
            {
                if (Raylib.IsGamepadButtonDown(0, native)) frame.GamepadHeld.Add(button);
                if (Raylib.IsGamepadButtonPressed(0, native)) frame.GamepadPressed.Add(button);
            }
            // The virtual axes: the left stick, or the pad's arrows; stick up drives forward.
            float h = lx, v = -ly;
            // Needs GamepadHeld filled by the loop above. An arrow overrides the stick entirely: a
            // stick at -0.4 with right held gives 1. Later tests win, so left beats right and down
            // beats up.
            if (frame.GamepadHeld.Contains(GamepadButton.DPadRight)) h = 1;
            if (frame.GamepadHeld.Contains(GamepadButton.DPadLeft)) h = -1;
            if (frame.GamepadHeld.Contains(GamepadButton.DPadUp)) v = 1;
            if (frame.GamepadHeld.Contains(GamepadButton.DPadDown)) v = -1;
            frame.GamepadAxes["Horizontal"] = h;
            frame.GamepadAxes["Vertical"] = v;
        }

        bool focused = Raylib.IsWindowFocused();
        // Set only in the poll where focus goes away; staying unfocused or regaining focus sets
        // nothing.
        if (wasFocused && !focused) frame.FocusLost = true;
        wasFocused = focused;
    }

    /// <summary>
    /// Subtracts the dead zone and stretches the rest, so output grows from 0 at its edge instead
    /// of jumping to 0.15. For example, 0.575 gives 0.425 / 0.85 = 0.5, and -1 gives -1.
    /// </summary>
    internal static float Stick(float v) => MathF.Abs(v) < DeadZone ? 0f : Math.Clamp((v - MathF.Sign(v) * DeadZone) / (1f - DeadZone), -1f, 1f);

    /// <summary>
    /// Maps -1..1 onto 0..1: a half-pressed trigger reading 0 becomes 0.5.
    /// </summary>
    internal static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    /// <summary>Raylib's number for the window key behind a game key; null for none.</summary>
    internal static int? NativeKey(KeyCode code)
    {
        // Back has no entry in the table, so it falls through to Escape's number.
        foreach (var (c, k) in Keys) if (c == code) return (int)k;
        return code == KeyCode.Back ? (int)KeyboardKey.Escape : null;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // The three loops add an offset to both enums, so each range must run consecutively in the
        // same order in KeyCode as in KeyboardKey. Inserting a KeyCode inside a range would shift
        // the later keys and still compile.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}

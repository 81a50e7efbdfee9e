// Input as the game reads it. A host fills an InputFrame once per frame (window: Raylib's
// keyboard, mouse and gamepad; headless: events that a script or test injects), and the
// runtime hands it to the game at the input phase of the frame.
using System.Numerics;

namespace Velmo.Platform;

public enum KeyCode
{
    None, Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>The device's back key; Escape on the desktop.</summary>
    Back,
}

public enum GamepadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A touch in screen pixels, origin at the bottom-left corner, y growing upward.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

public enum PointerEventKind { Down, Up, Move }

/// <summary>A pointer change in screen pixels, origin at the top-left corner.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>What the devices did during one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> Pressed = new();
    public readonly HashSet<KeyCode> Released = new();
    public readonly List<PointerEvent> PointerEvents = new();
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float MouseWheel;
    public readonly Dictionary<string, float> GamepadAxes = new();
    public readonly HashSet<GamepadButton> GamepadHeld = new();
    public readonly HashSet<GamepadButton> GamepadPressed = new();
    public bool FocusLost;

    public void Clear()
    {
        Held.Clear(); Pressed.Clear(); Released.Clear(); PointerEvents.Clear();
        GamepadAxes.Clear(); GamepadHeld.Clear(); GamepadPressed.Clear();
        MouseWheel = 0; FocusLost = false;
    }
}

public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Events injected by scripts and tests; also the headless host's only source.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> nextFrames = new();
    private readonly HashSet<KeyCode> held = new();
    private Vector2 pointer;
    private bool pointerHeld;
    private readonly List<PointerEvent> pending = new();
    private readonly HashSet<KeyCode> pressed = new();
    private readonly HashSet<KeyCode> released = new();

    public void PointerDown(Vector2 screenPos) { pointer = screenPos; pointerHeld = true; pending.Add(new PointerEvent(PointerEventKind.Down, screenPos)); }
    public void PointerUp(Vector2 screenPos) { pointer = screenPos; pointerHeld = false; pending.Add(new PointerEvent(PointerEventKind.Up, screenPos)); }
    public void PointerMove(Vector2 screenPos) { pointer = screenPos; pending.Add(new PointerEvent(PointerEventKind.Move, screenPos)); }
    public void KeyDown(KeyCode k) { if (held.Add(k)) pressed.Add(k); }
    public void KeyUp(KeyCode k) { if (held.Remove(k)) released.Add(k); }
    public void KeyPress(KeyCode k) { pressed.Add(k); released.Add(k); }

    public void Poll(InputFrame frame)
    {
        frame.Held.UnionWith(held);
        // A key pressed and released within one frame reads as pressed, not held.
        foreach (var k in pressed)
            if (!released.Contains(k) || held.Contains(k)) frame.Held.Add(k);
        frame.Pressed.UnionWith(pressed);
        frame.Released.UnionWith(released);
        frame.PointerEvents.AddRange(pending);
        frame.PointerPosition = pointer;
        frame.PointerHeld = pointerHeld;
        pending.Clear(); pressed.Clear(); released.Clear();
    }
}

public sealed class InputService
{
    private readonly InputFrame frame = new();
    private readonly Dictionary<string, float> heldAxes = new();
    private bool touchWasHeld;
    private Vector2 lastTouch;

    public IInputSource Source { get; set; } = new ScriptedInput();
    public InputFrame Frame => frame;
    /// <summary>Pointer events of this frame not yet taken by the retained UI or a full-screen overlay.</summary>
    public TouchPhase? FirstTouchPhase { get; private set; }

    /// <summary>A virtual axis held at a value by a script, until changed.</summary>
    public void HoldAxis(string axis, float value) => heldAxes[axis] = value;
    public void ReleaseAxis(string axis) => heldAxes.Remove(axis);

    /// <summary>The value a script holds the axis at, or 0 when no script holds it.</summary>
    internal float HeldAxis(string axis) => heldAxes.TryGetValue(axis, out var v) ? Math.Clamp(v, -1f, 1f) : 0f;

    internal void BeginFrame()
    {
        frame.Clear();
        Source.Poll(frame);
        bool began = HasEvent(PointerEventKind.Down);
        bool ended = HasEvent(PointerEventKind.Up) && !frame.PointerHeld;
        if (began) FirstTouchPhase = TouchPhase.Began;
        else if (ended) FirstTouchPhase = touchWasHeld ? TouchPhase.Ended : null;
        else if (frame.PointerHeld) FirstTouchPhase = frame.PointerPosition == lastTouch ? TouchPhase.Stationary : TouchPhase.Moved;
        else FirstTouchPhase = null;
        // A press and release inside one frame still reads as a touch that began in this frame.
        touchWasHeld = frame.PointerHeld;
        lastTouch = frame.PointerPosition;
    }

    internal bool HasEvent(PointerEventKind kind)
    {
        var list = frame.PointerEvents;
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == kind) return true;
        return false;
    }

    internal float Axis(string name)
    {
        if (heldAxes.TryGetValue(name, out var v)) return v;
        float keys = 0;
        switch (name)
        {
            case "Horizontal":
                if (KeyBindings.Held(frame, InputAction.SteerRight)) keys += 1;
                if (KeyBindings.Held(frame, InputAction.SteerLeft)) keys -= 1;
                break;
            case "Vertical":
                if (KeyBindings.Held(frame, InputAction.Accelerate)) keys += 1;
                if (KeyBindings.Held(frame, InputAction.Brake)) keys -= 1;
                break;
        }
        float pad = frame.GamepadAxes.GetValueOrDefault(name);
        return Math.Clamp(Math.Abs(pad) > Math.Abs(keys) ? pad : keys, -1f, 1f);
    }
}

public static class Input
{
    private static InputService Service => Runtime.Current.Services.Input;

    public static bool GetKey(KeyCode k) => Service.Frame.Held.Contains(Map(k));
    public static bool GetKeyDown(KeyCode k) => Service.Frame.Pressed.Contains(Map(k));
    public static bool GetKeyUp(KeyCode k) => Service.Frame.Released.Contains(Map(k));

    /// <summary>A key bound to the action is held.</summary>
    public static bool GetAction(InputAction a) => KeyBindings.Held(Service.Frame, a);
    /// <summary>A key bound to the action went down in this frame.</summary>
    public static bool GetActionDown(InputAction a) => KeyBindings.Pressed(Service.Frame, a);
    public static bool GetActionUp(InputAction a) => KeyBindings.Released(Service.Frame, a);

    /// <summary>"Horizontal" or "Vertical", -1 to 1, from the keyboard, a gamepad or a script.</summary>
    public static float GetAxis(string name) => Service.Axis(name);

    public static bool GetGamepadButton(GamepadButton b) => Service.Frame.GamepadHeld.Contains(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => Service.Frame.GamepadPressed.Contains(b);
    public static float GetGamepadAxis(string name) => Service.Frame.GamepadAxes.GetValueOrDefault(name);

    /// <summary>The mouse is the first touch: 1 while it is held or while a press began this frame.</summary>
    public static int touchCount => Service.FirstTouchPhase is { } p && (p != TouchPhase.Ended) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || Service.FirstTouchPhase is not { } phase) throw new ArgumentOutOfRangeException(nameof(index));
        return new Touch(0, mousePosition, phase);
    }

    /// <summary>Pointer position in screen pixels, origin at the bottom-left corner.</summary>
    public static Vector2 mousePosition
    {
        get
        {
            var p = Service.Frame.PointerPosition;
            return new Vector2(p.X, Screen.height - p.Y);
        }
    }

    /// <summary>Pointer position in screen pixels, origin at the top-left corner.</summary>
    public static Vector2 pointerPosition => Service.Frame.PointerPosition;

    public static bool GetMouseButton(int button) => button == 0 && Service.Frame.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && Service.HasEvent(PointerEventKind.Down);
    public static bool GetMouseButtonUp(int button) => button == 0 && Service.HasEvent(PointerEventKind.Up);

    public static bool focusLost => Service.Frame.FocusLost;

    private static KeyCode Map(KeyCode k) => k == KeyCode.Back ? KeyCode.Escape : k;
}

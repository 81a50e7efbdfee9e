// The retained UI service: lays out canvases, routes pointer and key events to buttons, draws.
//
// Every frame, at the input phase and again before drawing, the active canvases are laid out
// into one list of nodes in drawing order (canvases by sortingOrder, then a depth-first walk:
// a parent before its children, earlier siblings before later ones). Pointer hits walk that list
// backwards, so whatever is drawn on top takes the pointer. Nothing here allocates per frame.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmo.Platform.UI;

public sealed class UiSystem : IUiService
{
    internal struct Node
    {
        public GameObject Object;
        public Rect Rect;          // screen pixels
        public int Canvas;         // index into the sorted canvases
        public Image? Image;
        public Text? Text;
        public Slider? Slider;
        public Button? Button;     // this object's or its nearest ancestor's
        public bool OwnButton;     // the button sits on this object
        public bool Hit;           // takes pointer hits
        public bool AboveGui;      // its canvas draws after the immediate-mode GUI
        public UiCache? Cache;     // the outermost cached part it belongs to
    }

    /// <summary>The running runtime's UI, if it is this service.</summary>
    private static UiSystem? Running => Runtime.Running?.Services.Ui as UiSystem;

    private readonly List<Canvas> canvases = new();
    private readonly List<Node> nodes = new();
    private readonly List<bool> takenByButton = new();
    private readonly List<Button> navigable = new();
    private Button? pressed;
    private Button? hovered;
    private Button? focused;
    private bool pressBeganOnUi;
    private bool pointerOverUi;
    private bool pointerOnButton;
    private int topNavigableCanvas = -1;
    private UiPainter? painter;
    private Action<KeyCode>? capture;

    /// <summary>
    /// The pointer lies over a UI element that takes hits, or a press that began on one is held
    /// (or ended this frame). Screen controls that read the raw pointer ignore it then.
    /// </summary>
    public static bool PointerOverUi => Running?.pointerOverUi ?? false;

    /// <summary>
    /// A press that went to a retained-UI button is held, began or ended in this frame: the
    /// on-screen car controls and the immediate-mode GUI leave that press alone.
    /// </summary>
    public static bool PointerOnButton => Running?.pointerOnButton ?? false;

    /// <summary>Whether pointer event <paramref name="index"/> of this frame belongs to a press of a retained-UI button.</summary>
    public static bool IsPointerEventTaken(int index)
    {
        var ui = Running;
        return ui != null && index >= 0 && index < ui.takenByButton.Count && ui.takenByButton[index];
    }

    /// <summary>The button that keyboard and gamepad presses go to, if any.</summary>
    public static Button? FocusedButton => Running?.focused is { } f && f.isActiveAndEnabled ? f : null;

    /// <summary>Gives the focus to a button (null clears it); menus may call it when they open.</summary>
    public static void Focus(Button? button) => Running?.SetFocus(button);

    /// <summary>
    /// The next key pressed goes to <paramref name="onKey"/> instead of moving the focus or pressing a
    /// button (a key-binding screen); Escape and a gamepad's B arrive as Escape, so it can cancel.
    /// A press of the pointer drops the capture.
    /// </summary>
    public static void CaptureKey(Action<KeyCode> onKey) { if (Running is { } ui) ui.capture = onKey; }

    public static void CancelKeyCapture() { if (Running is { } ui) ui.capture = null; }

    /// <summary>A capture asked for with <see cref="CaptureKey"/> is waiting for its key.</summary>
    public static bool IsCapturingKey => Running?.capture != null;

    /// <summary>Lays out the running UI now (a host's scripted click needs the rectangles of this very moment).</summary>
    public static void LayoutNow() => Running?.Layout();

    internal IReadOnlyList<Node> Nodes => nodes;

    // ---- layout ----

    /// <summary>Lays out every active canvas now and fills <see cref="RectTransform.ScreenRect"/>.</summary>
    public void Layout()
    {
        SortCanvases();
        nodes.Clear();
        if (reserveDue) Reserve();
        float s = Screen.UiScale;
        var full = new Rect(0, 0, Screen.width / s, Screen.height / s);
        for (int ci = 0; ci < canvases.Count; ci++)
            Visit(canvases[ci].transform, full, ci, null, null, root: true, s);
    }

    // Room for every UI object of the scene, shown or not, made at its first layout: a panel shown
    // for the first time (the level's result) must not grow the lists in the middle of a drive.
    private bool reserveDue = true;

    private void Reserve()
    {
        reserveDue = false;
        if (Runtime.Running is not { } runtime) return;
        int count = 0;
        // Hidden canvases too: they are the panels still to come.
        foreach (var c in runtime.Local<Canvas.LiveList>().Canvases)
            if (!c.IsDestroyed) count += Descendants(c.transform);
        nodes.EnsureCapacity(count);
        navigable.EnsureCapacity(count);
    }

    private static int Descendants(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Descendants(t.GetChild(i));
        return n;
    }

    private void SortCanvases()
    {
        canvases.Clear();
        if (Runtime.Running is not { } runtime) return;
        foreach (var c in runtime.Local<Canvas.LiveList>().Canvases)
            if (!c.IsDestroyed && c.isActiveAndEnabled) canvases.Add(c);
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.Order < b.Order;

    private void Visit(Transform t, Rect parentRect, int canvas, Button? inherited, UiCache? cache, bool root, float s)
    {
        var go = t.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        // A nested canvas is laid out as a canvas of its own, in its own sorting order.
        if (!root && go.GetComponent<Canvas>() is { } nested && nested.enabled) return;

        var rt = go.GetComponent<RectTransform>();
        var r = root || rt == null ? parentRect : Place(rt, parentRect);
        if (rt != null)
        {
            rt.ReferenceRect = r;
            rt.ScreenRect = new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }

        cache ??= Enabled(go.GetComponent<UiCache>());
        var own = go.GetComponent<Button>();
        bool ownButton = own != null && own.enabled;
        var button = ownButton ? own : inherited;
        var image = Enabled(go.GetComponent<Image>());
        var text = Enabled(go.GetComponent<Text>());
        var slider = Enabled(go.GetComponent<Slider>());
        // A button with no picture of its own (a text-only or invisible button) takes hits over its rectangle.
        bool hit = (image != null && image.raycastTarget) || (text != null && text.raycastTarget)
                   || (ownButton && go.GetComponent<Image>() == null);
        nodes.Add(new Node
        {
            Object = go,
            Rect = new Rect(r.x * s, r.y * s, r.width * s, r.height * s),
            Canvas = canvas,
            Image = image, Text = text, Slider = slider,
            Button = button, OwnButton = ownButton,
            Hit = hit,
            AboveGui = canvases[canvas].drawAboveGui,
            Cache = cache,
        });

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], r, canvas, button, cache, root: false, s);
    }

    private static T? Enabled<T>(T? c) where T : Component => c != null && c.enabled ? c : null;

    /// <summary>One rectangle inside its parent's, in reference units.</summary>
    internal static Rect Place(RectTransform rt, Rect parent)
    {
        if (rt.stretch)
        {
            var i = rt.inset;
            return new Rect(parent.x + i.X, parent.y + i.Y,
                Math.Max(0, parent.width - i.X - i.Z), Math.Max(0, parent.height - i.Y - i.W));
        }
        float w = rt.sizeDelta.X, h = rt.sizeDelta.Y;
        float ox = parent.x + rt.anchor.X * parent.width + rt.anchoredPosition.X;
        float oy = parent.y + rt.anchor.Y * parent.height + rt.anchoredPosition.Y;
        return new Rect(ox - rt.pivot.X * w, oy - rt.pivot.Y * h, w, h);
    }

    // ---- input ----

    public void ProcessInput()
    {
        Layout();
        var frame = Runtime.Current.Services.Input.Frame;
        var events = frame.PointerEvents;
        takenByButton.Clear();
        bool buttonPressThisFrame = false, uiPressThisFrame = false;

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool taken = false;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    capture = null;
                    SetFocus(null);
                    ReleasePress();
                    // An immediate-mode button drawn over the UI in the last frame takes this press.
                    if (GuiButtonAt(e.Position)) break;
                    int hit = HitTest(e.Position);
                    if (hit < 0) break;
                    pressBeganOnUi = uiPressThisFrame = true;
                    var b = nodes[hit].Button;
                    if (b != null && b.interactable && b.isActiveAndEnabled)
                    {
                        pressed = b;
                        b.IsPressed = true;
                        taken = true;
                        buttonPressThisFrame = true;
                    }
                    break;
                case PointerEventKind.Up:
                    if (pressed != null)
                    {
                        taken = true;
                        buttonPressThisFrame = true;
                        var target = pressed;
                        ReleasePress();
                        int under = HitTest(e.Position);
                        if (under >= 0 && nodes[under].Button == target && target.isActiveAndEnabled)
                        {
                            target.Press();
                            // The handler may have shown or hidden things; later events see the new layout.
                            Layout();
                        }
                    }
                    if (pressBeganOnUi) uiPressThisFrame = true;
                    pressBeganOnUi = false;
                    break;
            }
            takenByButton.Add(taken);
        }

        if (pressed != null && (!pressed.isActiveAndEnabled || !frame.PointerHeld)) ReleasePress();

        int over = HitTest(frame.PointerPosition);
        SetHovered(over >= 0 ? nodes[over].Button : null);
        if (pressed != null) pressed.IsPressed = hovered == pressed;
        pointerOverUi = over >= 0 || pressBeganOnUi || uiPressThisFrame;
        pointerOnButton = pressed != null || buttonPressThisFrame;
        if (!frame.PointerHeld) pressBeganOnUi = false;

        Navigate(frame);
    }

    // Set when RefreshTextures laid out the UI and nothing of it can have changed before Draw.
    private bool laidOut;

    /// <summary>
    /// Cached parts that changed are drawn into their texture: before this frame's 3D scene, and
    /// after the frame before was shown, since on software GL a texture that frame still reads or
    /// writes makes the driver finish it. The profiler charges them to the UI.
    /// </summary>
    public void RefreshTextures()
    {
        if (!NativeWindow.IsReady) return;
        // Frame steps may have shown, hidden or moved things since the input phase.
        Layout();
        laidOut = true;
        if (painter != null && !PaintingOff) painter.Refresh(nodes, Screen.UiScale, FocusedButton);
    }

    private void ReleasePress()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
    }

    private void SetHovered(Button? b)
    {
        if (b != null && (!b.interactable || !b.isActiveAndEnabled)) b = null;
        if (hovered == b) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = b;
        if (b != null) b.IsHovered = true;
    }

    /// <summary>Index of the topmost node that takes hits at a screen point, or -1.</summary>
    internal int HitTest(Vector2 p)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Hit && n.Rect.Contains(p)) return i;
        }
        return -1;
    }

    private static bool GuiButtonAt(Vector2 p)
    {
        var drawn = GUI.Context.LastRepaint;
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].Kind == "button" && drawn[i].Rect.Contains(p)) return true;
        return false;
    }

    // ---- keyboard and gamepad ----

    private void Navigate(InputFrame frame)
    {
        if (capture != null) { Capture(frame); return; }
        CollectNavigable();
        if (focused != null && !navigable.Contains(focused)) SetFocus(null);

        var keys = frame.Pressed;
        var pad = frame.GamepadPressed;

        if (keys.Contains(KeyCode.Escape) || keys.Contains(KeyCode.Back) || pad.Contains(GamepadButton.B))
        {
            var back = TopmostBackButton();
            if (back != null) { back.Press(); Relayout(); return; }
        }

        if (navigable.Count == 0) return;

        if (keys.Contains(KeyCode.Tab))
        {
            bool backwards = frame.Held.Contains(KeyCode.LeftShift) || frame.Held.Contains(KeyCode.RightShift);
            int at = focused != null ? navigable.IndexOf(focused) : -1;
            int next = at < 0 ? (backwards ? navigable.Count - 1 : 0)
                              : (at + (backwards ? navigable.Count - 1 : 1)) % navigable.Count;
            SetFocus(navigable[next]);
        }
        else
        {
            var dir = Direction(keys, pad);
            if (dir != Vector2.Zero && (focused != null || canvases[topNavigableCanvas].keyboardNavigation))
                SetFocus(focused == null ? navigable[0] : Nearest(focused, dir) ?? focused);
        }

        if (focused != null && (keys.Contains(KeyCode.Enter) || keys.Contains(KeyCode.Space) || pad.Contains(GamepadButton.A)))
        {
            focused.Press();
            Relayout();
        }
    }

    private void Capture(InputFrame frame)
    {
        var key = KeyCode.None;
        if (frame.GamepadPressed.Contains(GamepadButton.B)) key = KeyCode.Escape;
        // The lowest key code of the frame, so two keys pressed at once give the same answer every run.
        foreach (var k in frame.Pressed)
            if (k != KeyCode.None && (key == KeyCode.None || k < key)) key = k;
        if (key == KeyCode.None) return;
        // The key went to the capture: no action reads it as pressed in this frame.
        frame.Pressed.Remove(key);
        if (key == KeyCode.Back) key = KeyCode.Escape;
        var onKey = capture!;
        capture = null;
        onKey(key);
        Relayout();
    }

    private void Relayout()
    {
        Layout();
        CollectNavigable();
        if (focused != null && !navigable.Contains(focused)) SetFocus(null);
    }

    private static Vector2 Direction(HashSet<KeyCode> keys, HashSet<GamepadButton> pad)
    {
        if (keys.Contains(KeyCode.Up) || pad.Contains(GamepadButton.DPadUp)) return new Vector2(0, -1);
        if (keys.Contains(KeyCode.Down) || pad.Contains(GamepadButton.DPadDown)) return new Vector2(0, 1);
        if (keys.Contains(KeyCode.Left) || pad.Contains(GamepadButton.DPadLeft)) return new Vector2(-1, 0);
        if (keys.Contains(KeyCode.Right) || pad.Contains(GamepadButton.DPadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>Interactable buttons of the topmost canvas that has any, in drawing order.</summary>
    private void CollectNavigable()
    {
        navigable.Clear();
        topNavigableCanvas = -1;
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (IsNavigable(nodes[i])) { topNavigableCanvas = nodes[i].Canvas; break; }
        if (topNavigableCanvas < 0) return;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].Canvas == topNavigableCanvas && IsNavigable(nodes[i])) navigable.Add(nodes[i].Button!);
    }

    private static bool IsNavigable(in Node n) => n.OwnButton && n.Button!.interactable && n.Button.isActiveAndEnabled;

    private Button? TopmostBackButton()
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (IsNavigable(nodes[i]) && nodes[i].Button!.pressedByBackKey) return nodes[i].Button;
        return null;
    }

    /// <summary>The button whose centre lies closest in the direction, favouring ones straight ahead.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = CentreOf(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in navigable)
        {
            if (b == from) continue;
            var d = CentreOf(b) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private Vector2 CentreOf(Button b)
    {
        var span = CollectionsMarshal.AsSpan(nodes);
        for (int i = 0; i < span.Length; i++)
            if (span[i].OwnButton && span[i].Button == b) return span[i].Rect.center;
        return Vector2.Zero;
    }

    private void SetFocus(Button? b)
    {
        if (focused == b) return;
        if (focused != null) focused.HasFocus = false;
        focused = b;
        if (b != null) b.HasFocus = true;
    }

    // ---- drawing ----

    /// <summary>Parts marked with a UiCache are drawn from their texture; off, everything is drawn directly (a benchmark's yardstick).</summary>
    internal bool Caching
    {
        get => caching;
        set { caching = value; if (painter != null) painter.Caching = value; }
    }
    private bool caching = true;

    /// <summary>Pictures are drawn without their clear margins; off, whole (a benchmark's and a test's yardstick).</summary>
    internal bool TrimPictures
    {
        get => trim;
        set { trim = value; if (painter != null) painter.Trim = value; }
    }
    private bool trim = true;

    /// <summary>Lays out and routes input but draws nothing: a benchmark measures what drawing the UI costs.</summary>
    internal bool PaintingOff;

    public void Draw()
    {
        // Layout again: frame steps may have shown, hidden or moved things since the input phase.
        if (!laidOut) Layout();
        laidOut = false;
        if (!NativeWindow.IsReady || PaintingOff) return;
        painter ??= new UiPainter { Caching = caching, Trim = trim };
        painter.Draw(nodes, Screen.UiScale, FocusedButton, aboveGui: false);
    }

    /// <summary>Canvases that lie over the immediate-mode GUI, drawn after its passes.</summary>
    public void DrawOverlay()
    {
        if (!NativeWindow.IsReady || painter == null || PaintingOff) return;
        painter.Draw(nodes, Screen.UiScale, FocusedButton, aboveGui: true);
    }

    public void SceneUnloaded()
    {
        reserveDue = true;
        ReleasePress();
        SetHovered(null);
        SetFocus(null);
        nodes.Clear();
        canvases.Clear();
        navigable.Clear();
        takenByButton.Clear();
        capture = null;
        pressBeganOnUi = pointerOverUi = pointerOnButton = false;
        painter?.Invalidate();
    }

    public void Dispose()
    {
        SceneUnloaded();
        painter?.Dispose();
        painter = null;
    }
}

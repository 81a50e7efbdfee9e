// Retained user interface: a canvas of rectangles laid out in reference pixels (1280x720,
// scaled uniformly to the screen), drawn after the 3D scene, hit by the pointer top-down.
// Later siblings draw over earlier ones; whatever is drawn over a button takes its click.
using System.Numerics;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

/// <summary>The root of a user interface tree; it covers the whole screen.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in increasing order; a full-screen ad uses a high one.</summary>
    public int sortingOrder;

    /// <summary>Drawn after the immediate-mode GUI too, so nothing of the GUI (the map) shows through a full-screen ad.</summary>
    public bool drawAboveGui;

    /// <summary>
    /// Arrow keys and the gamepad's pad move the focus among this canvas's buttons even before
    /// anything has the focus. Menus set it; the driving HUD does not, so steering never moves a focus.
    /// </summary>
    public bool keyboardNavigation;

    /// <summary>A runtime's canvases that are active and enabled, so the UI never walks the whole scene to find them.</summary>
    internal sealed class LiveList
    {
        public readonly List<Canvas> Canvases = new();
    }

    internal override void EngineActivated()
    {
        var live = Runtime.Current.Local<LiveList>().Canvases;
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDeactivated() => Runtime.Running?.Local<LiveList>().Canvases.Remove(this);
    internal override void EngineDestroyed() => Runtime.Running?.Local<LiveList>().Canvases.Remove(this);
}

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in reference pixels.
/// The point <see cref="anchor"/> of the parent (0,0 top-left to 1,1 bottom-right) is the origin;
/// <see cref="pivot"/> of this rectangle is put at origin + <see cref="anchoredPosition"/> (y grows downward).
/// With <see cref="stretch"/> the rectangle fills the parent, inset by <see cref="inset"/>.
/// A canvas is as wide and as high as the screen in reference units (screen size / UI scale),
/// so a rectangle anchored to a corner hugs that corner on any aspect.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 30);
    public bool stretch;
    /// <summary>Left, top, right, bottom insets when stretched.</summary>
    public Vector4 inset;

    /// <summary>The rectangle in screen pixels, as last laid out (top-left origin).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The same rectangle in reference units of its canvas (top-left origin).</summary>
    public Rect ReferenceRect { get; internal set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Takes pointer hits (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;
}

public sealed class Image : Graphic
{
    public Texture2D? sprite;
    /// <summary>Corner radius in reference pixels; 0 is a plain rectangle.</summary>
    public float cornerRadius;
    public bool preserveAspect;
    /// <summary>Texture scroll for pictures that move (billboards): +x slides the picture left, +y up, in texture widths and heights.</summary>
    public Vector2 uvOffset;
    /// <summary>Clockwise rotation in degrees about the rectangle's centre (the steering wheel).</summary>
    public float rotation;
    /// <summary>A border drawn inside the edge, in reference pixels; nothing when 0 or clear.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.clear;
    /// <summary>A soft shadow below the rectangle. Buttons without a picture get one anyway.</summary>
    public bool shadow;
}

public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;
    public string text = "";
    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Draws a dark outline so the text reads over the 3D scene.</summary>
    public bool outline;
    public Color outlineColor = new(0.04f, 0.05f, 0.09f, 0.9f);
    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool wordWrap = true;
}

/// <summary>
/// Sends its configured name to its click handler when it is pressed and released under the pointer
/// (or activated from the keyboard or a gamepad while it has the focus).
/// Its own Image is tinted by the state colours; a button with no Image (text only, or invisible) takes hits over its rectangle.
/// </summary>
public sealed class Button : Component
{
    /// <summary>The configured name handed to the handler ("next", "reply", "1", ...).</summary>
    public string buttonName = "";
    public Action<string>? onClick;
    public bool interactable = true;
    /// <summary>The back key (Escape, a gamepad's B) presses the topmost active button that has this set.</summary>
    public bool pressedByBackKey;
    public Color normalColor = Color.white;
    public Color hoverColor = new(1.12f, 1.12f, 1.12f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Set by the UI while the pointer is over it or presses it.</summary>
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool HasFocus { get; internal set; }

    public void Configure(string configuredName, Action<string> handler)
    {
        buttonName = configuredName;
        onClick = handler;
    }

    /// <summary>What a click does: the handler receives the configured name.</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        var handler = onClick;
        if (handler == null) return;
        Runtime.Current.Guard(this, $"click \"{buttonName}\"", () => handler(buttonName));
    }

    /// <summary>The tint of its Image for the current state.</summary>
    public Color StateColor => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : normalColor;
}

/// <summary>A progress bar: the control clamps its value to its range.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Color fillColor = Color.FromBytes(80, 200, 120);
    public Color backgroundColor = Color.FromBytes(40, 40, 50);
    /// <summary>Corner radius in reference pixels; -1 rounds the ends fully.</summary>
    public float cornerRadius = -1f;
    private float current;

    public float value
    {
        // Clamped on the way out too: the range is scene data and may change after the value was set.
        get => Constrain(current);
        set => current = Constrain(value);
    }

    /// <summary>Where the value lies in the range, 0 to 1 (0 for an empty range).</summary>
    public float normalizedValue => maxValue != minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f) : 0f;

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        // A range written backwards must not throw inside a frame; it clamps between its two ends.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}

// Retained user interface: a canvas of rectangles laid out in reference pixels (1280x720,
// scaled uniformly to the screen), drawn after the 3D scene, hit by the pointer top-down.
// Later siblings draw over earlier ones; whatever is drawn over a button takes its click.
using System.Numerics;

namespace Velmo.Platform;

/// <summary>The root of a user interface tree; it covers the whole screen.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in increasing order; a full-screen ad uses a high one.</summary>
    public int sortingOrder;
}

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in reference pixels.
/// The point <see cref="anchor"/> of the parent (0,0 top-left to 1,1 bottom-right) is the origin;
/// <see cref="pivot"/> of this rectangle is put at origin + <see cref="anchoredPosition"/>.
/// With <see cref="stretch"/> the rectangle fills the parent, inset by <see cref="inset"/>.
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
    /// <summary>Texture scroll for pictures that move (billboards).</summary>
    public Vector2 uvOffset;
    /// <summary>Clockwise rotation in degrees about the rectangle's centre (the steering wheel).</summary>
    public float rotation;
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
}

/// <summary>
/// Sends its configured name to its click handler when it is pressed and released under the pointer
/// (or activated from the keyboard or a gamepad while it has the focus).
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
    public Color hoverColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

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
}

/// <summary>A progress bar: the control clamps its value to its range.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Color fillColor = Color.FromBytes(80, 200, 120);
    public Color backgroundColor = Color.FromBytes(40, 40, 50);
    private float current;

    public float value
    {
        get => current;
        set
        {
            var v = Math.Clamp(value, minValue, maxValue);
            current = wholeNumbers ? MathF.Round(v) : v;
        }
    }

    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;
}

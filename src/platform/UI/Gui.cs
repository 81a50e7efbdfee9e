// The immediate-mode GUI: controls declared anew in every pass of OnGUI, in screen pixels
// (top-left origin). Each frame has a layout pass, a pass per pointer change, and a repaint pass.
// Only the repaint pass draws; only the pointer passes can make a button report a click.
using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

public enum EventType { Layout, Repaint, MouseDown, MouseUp, MouseDrag, KeyDown, Used }

public sealed class Event
{
    public EventType type { get; internal set; }
    public System.Numerics.Vector2 mousePosition { get; internal set; }
    public static Event current { get; internal set; } = new();
    public void Use() => type = EventType.Used;
}

public sealed class Font
{
    public string name = "default";
    public bool bold;
}

public sealed class GUIStyleState
{
    public Texture2D? background;
    public Color textColor = Color.black;
}

public sealed class GUIStyle
{
    public GUIStyleState normal = new();
    public Font? font;
    /// <summary>Text size in screen pixels; 0 takes the default size.</summary>
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks long lines at spaces to stay inside the rectangle.</summary>
    public bool wordWrap;
    public GUIStyle() { }
    public GUIStyle(GUIStyle other)
    {
        normal = new GUIStyleState { background = other.normal.background, textColor = other.normal.textColor };
        font = other.font; fontSize = other.fontSize; alignment = other.alignment; wordWrap = other.wordWrap;
    }
}

/// <summary>One drawing call of a repaint pass, recorded so that tests can read what was drawn ("label", "button", "texture").</summary>
public readonly record struct GuiDrawCommand(string Kind, Rect Rect, string? Text, Texture? Texture, Material? Material, GUIStyle? Style);

/// <summary>What an immediate-mode pass draws through; the window host draws, the headless host records.</summary>
public interface IGuiBackend
{
    void Draw(in GuiDrawCommand command);
}

public static class GUI
{
    // Calls made where no GUI service runs go to a context of their own, which draws nothing.
    private static readonly GuiContext Idle = new();

    /// <summary>The running runtime's GUI context.</summary>
    internal static GuiContext Context => (Runtime.Running?.Services.Gui as GuiService)?.Context ?? Idle;

    public static void Label(Rect position, string text, GUIStyle style) => Context.Label(position, text, style);
    public static void Label(Rect position, string text) => Context.Label(position, text, null);
    public static bool Button(Rect position, string text, GUIStyle style) => Context.Button(position, text, null, style);
    public static bool Button(Rect position, Texture? image, GUIStyle style) => Context.Button(position, null, image, style);
    public static bool Button(Rect position, string text) => Context.Button(position, text, null, null);
    /// <summary>Stretches the texture over the rectangle.</summary>
    public static void DrawTexture(Rect position, Texture? image) => Context.DrawTexture(position, image, null);
    public static void Box(Rect position, string text) => Context.Label(position, text, null);

    /// <summary>What the last repaint pass drew, in drawing order (cleared at each frame's repaint).</summary>
    public static IReadOnlyList<GuiDrawCommand> LastRepaint => Context.LastRepaint;
}

public static class Graphics
{
    /// <summary>Draws a texture through a material into a screen rectangle (immediate-mode pass only).</summary>
    public static void DrawTexture(Rect screenRect, Texture? texture, Material? mat) => GUI.Context.DrawTexture(screenRect, texture, mat);
}

/// <summary>State of the immediate-mode GUI across the passes of one frame.</summary>
internal sealed class GuiContext
{
    public IGuiBackend? Backend;
    public readonly List<GuiDrawCommand> LastRepaint = new();

    // The control that took the last press: which component drew it, and which of its buttons
    // (by call order in the pass), as the same control is declared anew in every pass.
    private Component? owner;
    private int controlCounter;
    private Component? hotOwner;
    private int hotControl = -1;

    /// <summary>Called before each component's pass: its controls are counted from zero.</summary>
    internal void BeginComponent(Component? c)
    {
        owner = c;
        controlCounter = 0;
    }

    public void Label(Rect r, string text, GUIStyle? style)
    {
        if (Event.current.type == EventType.Repaint) Emit(new GuiDrawCommand("label", r, text, null, null, style));
    }

    public void DrawTexture(Rect r, Texture? tex, Material? mat)
    {
        if (Event.current.type == EventType.Repaint) Emit(new GuiDrawCommand("texture", r, null, tex, mat, null));
    }

    public bool Button(Rect r, string? text, Texture? image, GUIStyle? style)
    {
        int id = controlCounter++;
        var e = Event.current;
        switch (e.type)
        {
            case EventType.Repaint:
                Emit(new GuiDrawCommand("button", r, text, image ?? style?.normal.background, null, style));
                return false;
            case EventType.MouseDown when r.Contains(e.mousePosition):
                hotOwner = owner;
                hotControl = id;
                e.Use();
                return false;
            case EventType.MouseUp when hotControl == id && hotOwner == owner:
                hotOwner = null;
                hotControl = -1;
                e.Use();
                return r.Contains(e.mousePosition);
            default:
                return false;
        }
    }

    /// <summary>After a release nothing is held any more, whether or not a button saw it.</summary>
    internal void EndPointerSequence()
    {
        hotOwner = null;
        hotControl = -1;
    }

    private void Emit(in GuiDrawCommand c)
    {
        LastRepaint.Add(c);
        Backend?.Draw(c);
    }
}

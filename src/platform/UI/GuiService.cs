// The immediate-mode GUI service: runs the passes of every component that draws GUI.
//
// One frame: a layout pass, then one pass per pointer press or release of the frame (in order;
// presses that went to a retained-UI button are left out), then the repaint pass, which draws.
// In each pass every active, enabled, started component's OnGUI runs once; a failure ends that
// component's pass only, goes to the log, and the others still run.
namespace Velmo.Platform.UI;

public sealed class GuiService : IGuiService
{
    private readonly GuiContext context = new();
    private readonly Event pass = new();
    private readonly GuiPainter painter = new();

    internal GuiContext Context => context;

    /// <summary>The passes run but draw nothing: a benchmark measures what drawing the GUI costs.</summary>
    internal bool PaintingOff;

    /// <summary>What the last repaint pass drew.</summary>
    public IReadOnlyList<GuiDrawCommand> LastRepaint => context.LastRepaint;

    public void RunPasses(IReadOnlyList<Component> guiComponents)
    {
        var frame = Runtime.HasCurrent ? Runtime.Current.Services.Input.Frame : null;
        var pointer = frame?.PointerPosition ?? default;

        Pass(guiComponents, EventType.Layout, pointer);

        if (frame != null)
        {
            var events = frame.PointerEvents;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Kind == PointerEventKind.Move) continue;
                bool down = e.Kind == PointerEventKind.Down;
                if (UiSystem.IsPointerEventTaken(i))
                {
                    if (!down) context.EndPointerSequence();
                    continue;
                }
                Pass(guiComponents, down ? EventType.MouseDown : EventType.MouseUp, e.Position);
                if (!down) context.EndPointerSequence();
            }
        }

        context.LastRepaint.Clear();
        if (NativeWindow.IsReady && !PaintingOff)
        {
            context.Backend = painter;
        }
        else context.Backend = null;
        Pass(guiComponents, EventType.Repaint, pointer);
        if (PlayerPrefs.Notice is { } notice) DrawNotice(notice);
        context.Backend = null;
        // GUI calls made outside the passes (from a frame step, say) draw nothing and click nothing.
        pass.type = EventType.Layout;
    }

    private readonly GUIStyle noticeStyle = new() { normal = { textColor = Color.yellow, background = null }, alignment = TextAnchor.LowerCenter };

    // Drawn over every scene, HUD and menus alike, until a save succeeds: the player must know
    // that progress is only in memory.
    private void DrawNotice(string notice)
    {
        pass.type = EventType.Repaint;
        Event.current = pass;
        context.BeginComponent(null);
        float scale = Screen.UiScale;
        // Along the bottom edge, below the menus' lowest row of buttons.
        noticeStyle.fontSize = Math.Max(10, (int)(16 * scale));
        GUI.Label(new Rect(0, Screen.height - 22 * scale, Screen.width, 20 * scale), notice, noticeStyle);
    }

    private void Pass(IReadOnlyList<Component> components, EventType type, System.Numerics.Vector2 mouse)
    {
        pass.type = type;
        pass.mousePosition = mouse;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Started || !c.isActiveAndEnabled) continue;
            // A press or release used by one component's button is gone for the rest; layout and repaint reach everyone.
            if (type is EventType.Layout or EventType.Repaint) pass.type = type;
            Event.current = pass;
            context.BeginComponent(c);
            try { c.RunOnGUI(); }
            catch (Exception e) { Runtime.ReportFailure(c, "OnGUI", e); }
        }
        context.BeginComponent(null);
        pass.type = type;
    }

    public void Dispose()
    {
        context.LastRepaint.Clear();
        context.Backend = null;
    }
}

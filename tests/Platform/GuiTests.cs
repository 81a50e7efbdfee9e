/*
 * Checks the GUI passes: which events reach OnGUI and in what order, when a button counts as
 * clicked, and what the GUI.LastRepaint recording holds. Each test puts small private components
 * on new objects, runs frames through Host, with pointer input where it is needed, and then reads
 * the components' fields or the recording. Input has to be queued before the step that is to
 * deliver it. Where exact event lists matter after a warm-up frame, the list is cleared first, so
 * it holds only the frames under test.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Platform;

public sealed class GuiTests : GameTest
{
    /// <summary>
    /// Spans x 100 to 300 and y 100 to 180; the click points in the theory below are chosen against
    /// these edges.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 100, 200, 80);

    /// <summary>Declares one button per pass and counts its clicks; records the events it saw.</summary>
    private sealed class OneButton : Component
    {
        public Rect rect = ButtonRect;
        public int clicks;
        public readonly List<EventType> seen = new();
        protected override void OnGUI()
        {
            // Noted before the button call, because the button may turn the event into Used; noted
            // afterwards, the list would lose MouseDown and MouseUp.
            seen.Add(Event.current.type);
            if (GUI.Button(rect, "go")) clicks++;
        }
    }

    /// <summary>
    /// The second row presses and releases one unit inside opposite corners, (101, 101) and (299,
    /// 179), so a hit area that is shrunk or shifted fails. In the third row x = 400 lies past the
    /// right edge at 300.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, 120, 1)]
    [InlineData(101, 101, 299, 179, 1)]
    [InlineData(150, 120, 400, 120, 0)]   // released outside
    [InlineData(50, 50, 150, 120, 0)]     // pressed outside, released inside
    public void A_button_clicks_when_pressed_and_released_inside(float dx, float dy, float ux, float uy, int expected)
    {
        var gui = new GameObject("gui").AddComponent<OneButton>();
        Host.Step();
        Host.Input.PointerDown(new Vector2(dx, dy));
        // Press and release are delivered in separate frames, so the button has to remember across
        // passes that the press began on it.
        Host.Step();
        Host.Input.PointerUp(new Vector2(ux, uy));
        Host.Step();
        Assert.Equal(expected, gui.clicks);
    }

    [Fact]
    public void Each_frame_runs_layout_then_a_pass_per_press_and_release_then_repaint()
    {
        var gui = new GameObject("gui").AddComponent<OneButton>();
        Host.Step();
        gui.seen.Clear();
        // Both are queued before one step, so a single frame has to run a pass for each, in the
        // order they came.
        Host.Input.PointerDown(new Vector2(150, 120));
        Host.Input.PointerUp(new Vector2(150, 120));
        Host.Step();
        // The button used both events, so it saw them as Used afterwards; it still clicked once.
        Assert.Equal(new[] { EventType.Layout, EventType.MouseDown, EventType.MouseUp, EventType.Repaint }, gui.seen);
        Assert.Equal(1, gui.clicks);
    }

    /// <summary>Draws the map through a material, as the minimap does: on every event, but drawing counts only on repaint.</summary>
    private sealed class MapDrawer : Component
    {
        public RenderTexture map = new(256, 256);
        public Material material = new(Color.white, ShaderKind.Unlit);
        protected override void OnGUI()
        {
            var r = new Rect(0.03f * Screen.width, 0.05f * Screen.height, 0.18f * Screen.width, 0.28f * Screen.height);
            // With a press and a release in the frame, OnGUI runs four times; this check lets one
            // of the four draw the map.
            if (Event.current.type == EventType.Repaint) Graphics.DrawTexture(r, map, material);
            // Drawing outside a repaint records nothing.
            GUI.DrawTexture(new Rect(0, 0, 10, 10), null);
        }
    }

    [Fact]
    public void A_texture_is_drawn_on_repaint_only_once_per_frame()
    {
        // The size fixes the expected rectangle: 0.03 * 1920 = 57.6, 0.05 * 1080 = 54, 0.18 * 1920
        // = 345.6 and 0.28 * 1080 = 302.4.
        Screen.SetHeadlessSize(1920, 1080);
        var map = new GameObject("map").AddComponent<MapDrawer>();
        // The tap adds two more passes to the frame, which would show up as extra entries if
        // drawing counted outside the repaint. The point is right of the map, which ends at x =
        // 403.2.
        Host.Input.PointerDown(new Vector2(500, 500));
        Host.Input.PointerUp(new Vector2(500, 500));
        Host.Step();
        var textures = GUI.LastRepaint.Where(c => c.Kind == "texture" && c.Texture == map.map).ToList();
        var drawn = Assert.Single(textures);
        Assert.Same(map.material, drawn.Material);
        Assert.Equal(57.6f, drawn.Rect.x, 3);
        Assert.Equal(54f, drawn.Rect.y, 3);
        Assert.Equal(345.6f, drawn.Rect.width, 3);
        Assert.Equal(302.4f, drawn.Rect.height, 3);
        // The unconditional GUI.DrawTexture call reaches the recording once too: in the repaint pass.
        Assert.Equal(2, GUI.LastRepaint.Count);

        // A second frame must still give one entry: the recording is replaced, not added to.
        Host.Step();
        Assert.Single(GUI.LastRepaint, c => c.Texture == map.map);
    }

    /// <summary>
    /// Can throw between its two labels, so the recorded texts show how far the pass got.
    /// </summary>
    private sealed class Labeller : Component
    {
        public string text = "";
        public bool fail;
        protected override void OnGUI()
        {
            GUI.Label(new Rect(0, 0, 100, 20), text + " before");
            if (fail) throw new InvalidOperationException("bridge missing");
            GUI.Label(new Rect(0, 20, 100, 20), text + " after");
        }
    }

    [Fact]
    public void A_failing_pass_ends_that_components_pass_only()
    {
        var a = new GameObject("a").AddComponent<Labeller>();
        a.text = "a"; a.fail = true;
        var b = new GameObject("b").AddComponent<Labeller>();
        b.text = "b";
        Host.Step();
        // "a before" stays: what a pass drew before it threw is kept, and only the rest of that
        // component's pass is lost.
        Assert.Equal(new[] { "a before", "b before", "b after" }, GUI.LastRepaint.Select(c => c.Text));
        // The failing component throws in the layout pass as well as in the repaint, so the test
        // asks for a matching line, not for a number of lines.
        Assert.Contains(Debug.Lines, l => l.Contains("OnGUI of Labeller on \"a\"") && l.Contains("bridge missing"));

        // The component is not switched off: once it stops failing, it draws everything again.
        a.fail = false;
        Host.Step();
        Assert.Equal(new[] { "a before", "a after", "b before", "b after" }, GUI.LastRepaint.Select(c => c.Text));
    }

    private sealed class DrawsFromUpdate : Component
    {
        /// <summary>
        /// Both are gathered with |=, so one hit in any frame lasts until the asserts. That
        /// operator does not short-circuit, so the stray button is called again even after a click.
        /// </summary>
        public bool clicked, recorded;
        protected override void Update()
        {
            GUI.Label(new Rect(0, 0, 10, 10), "stray");
            clicked |= GUI.Button(new Rect(0, 0, 1280, 720), "stray");
        }
        // Read before this frame's repaint clears the recording.
        protected override void LateUpdate() => recorded |= GUI.LastRepaint.Any(c => c.Text == "stray");
    }

    [Fact]
    public void Gui_calls_outside_the_passes_draw_nothing_and_click_nothing()
    {
        var stray = new GameObject("stray").AddComponent<DrawsFromUpdate>();
        // A component with a proper GUI pass gives the recording real content, so a missing
        // "stray" entry is not just the result of nothing being drawn.
        new GameObject("a").AddComponent<Labeller>().text = "a";
        Host.Step(2);
        // Lands in the middle of the 1280 by 720 stray button, where a button declared in OnGUI
        // would be clicked.
        Host.Tap(new Vector2(640, 360));
        Assert.False(stray.recorded);
        Assert.False(stray.clicked);
    }

    [Fact]
    public void The_recording_holds_only_the_last_repaint()
    {
        var a = new GameObject("a").AddComponent<Labeller>();
        a.text = "a";
        Host.Step();
        Assert.Equal(2, GUI.LastRepaint.Count);
        // No component is left to draw, yet the next frame must still empty the recording rather
        // than leave the two old labels in it.
        a.gameObject.SetActive(false);
        Host.Step();
        Assert.Empty(GUI.LastRepaint);
    }

    [Fact]
    public void Only_active_enabled_started_components_get_passes()
    {
        var on = new GameObject("on").AddComponent<OneButton>();
        var off = new GameObject("off").AddComponent<OneButton>();
        var disabled = new GameObject("disabled").AddComponent<OneButton>();
        // Both are switched off before the first step, so their lists must stay empty from the
        // start, while the third component gets its passes in that same first frame.
        off.gameObject.SetActive(false);
        disabled.enabled = false;
        Host.Step();
        Assert.Equal(new[] { EventType.Layout, EventType.Repaint }, on.seen);
        Assert.Empty(off.seen);
        Assert.Empty(disabled.seen);
    }

    /// <summary>Watches every event, as a HUD that reads touches through its GUI pass would.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<EventType> seen = new();
        /// <summary>
        /// Declares no control and uses no event, so the list shows just what was delivered to the
        /// GUI.
        /// </summary>
        protected override void OnGUI() => seen.Add(Event.current.type);
    }

    [Fact]
    public void Presses_taken_by_a_retained_ui_button_never_reach_the_gui()
    {
        var clicks = new List<string>();
        var canvas = Ui.Canvas("menu");
        // Covers x 600 to 800 and y 100 to 200, so the tap at (700, 150) hits its middle. The
        // panel below covers x 20 to 220 and y 20 to 100, which takes in the later tap at (100,
        // 50).
        Ui.Button(canvas.transform, "playButton", "play", clicks.Add, "Play", Ui.TopLeft, new Vector2(600, 100), new Vector2(200, 100));
        Ui.Panel(canvas.transform, "coinsPanel", Ui.TopLeft, new Vector2(20, 20), new Vector2(200, 80));
        var gui = new GameObject("gui").AddComponent<Watcher>();
        Host.Step();
        gui.seen.Clear();

        Host.Tap(new Vector2(700, 150));
        Assert.Equal(new[] { "play" }, clicks);
        // A tap takes two frames, one for the press and one for the release; here both run without
        // a mouse pass.
        Assert.Equal(new[] { EventType.Layout, EventType.Repaint, EventType.Layout, EventType.Repaint }, gui.seen);

        // Presses on bare screen, and on a panel that is no button, still reach the GUI.
        foreach (var at in new[] { new Vector2(100, 600), new Vector2(100, 50) })
        {
            gui.seen.Clear();
            Host.Tap(at);
            Assert.Equal(new[] { EventType.Layout, EventType.MouseDown, EventType.Repaint, EventType.Layout, EventType.MouseUp, EventType.Repaint }, gui.seen);
        }
    }

    [Fact]
    public void A_gui_button_drawn_over_a_retained_button_takes_the_press()
    {
        var clicks = new List<string>();
        var canvas = Ui.Canvas("menu");
        Ui.Button(canvas.transform, "playButton", "play", clicks.Add, "Play", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 80));
        // Its button has the same rectangle as the retained one. A declared GUI control wins the
        // press here, whereas the Watcher above, which declares none, did not get it.
        var gui = new GameObject("gui").AddComponent<OneButton>();
        Host.Step();
        Host.Tap(ButtonRect.center);
        Assert.Empty(clicks);
        Assert.Equal(1, gui.clicks);
    }

    private sealed class Styled : Component
    {
        public Texture2D picture = new(4, 4);
        public GUIStyle style = new() { fontSize = 34, normal = { textColor = Color.white } };
        protected override void OnGUI()
        {
            GUI.Label(new Rect(1100, 10, 160, 160), "Best Time \n00:00:00", style);
            GUI.DrawTexture(new Rect(320, 9, 640, 144), picture);
            // The button has no text and gets its picture only through the style; the recording
            // must report that normal background as the button's texture.
            GUI.Button(new Rect(0, 0, 160, 160), "", new GUIStyle { normal = { background = picture } });
        }
    }

    [Fact]
    public void The_recording_keeps_order_rectangles_text_textures_and_styles()
    {
        var s = new GameObject("hud").AddComponent<Styled>();
        Host.Step();
        var drawn = GUI.LastRepaint;
        Assert.Equal(new[] { "label", "texture", "button" }, drawn.Select(c => c.Kind));
        Assert.Equal("Best Time \n00:00:00", drawn[0].Text);
        // The recording holds the same style object, not a copy, so a style changed after the
        // repaint would show its new values here.
        Assert.Same(s.style, drawn[0].Style);
        Assert.Equal(new Rect(320, 9, 640, 144), drawn[1].Rect);
        Assert.Same(s.picture, drawn[1].Texture);
        Assert.Same(s.picture, drawn[2].Texture);
    }
}

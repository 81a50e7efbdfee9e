/*
 * Checks which button a pointer press and release ends up clicking, and what the UI reports about
 * the pointer meanwhile. Most tests put a "play" button in the middle of a HUD, add something over
 * or beside it, send pointer events and compare the list of names that the handlers filled.
 * Pointer events are queued on Host.Input and take effect in the next Host.Step, so the steps
 * between them decide which events share a frame. Host.Click and Host.Tap cover the whole press
 * and release. An empty list is the usual proof that something else took the hit.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Platform;

public sealed class UiPointerTests : GameTest
{
    private readonly List<string> clicks = new();

    /// <summary>A HUD with a "play" button at reference (540, 310, 200, 100).</summary>
    private (GameObject canvas, Button play) Hud()
    {
        // A 200 by 100 button centred on the 1280 by 720 reference canvas starts at 640 - 100 =
        // 540 and 360 - 50 = 310.
        var canvas = Ui.Canvas("HudCanvas");
        var play = Ui.Button(canvas.transform, "playButton", "play", clicks.Add, "Play", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        return (canvas, play);
    }

    /// <summary>
    /// Usable both as a screen point and a reference point, since these tests run at the reference
    /// size, where the scale is 1.
    /// </summary>
    private static readonly Vector2 PlayCentre = new(640, 360);

    [Fact]
    public void A_click_through_the_pointer_reaches_the_handler_with_the_configured_name()
    {
        Hud();
        // Looks the button up by its configured name "play"; the object itself is called
        // "playButton".
        Host.Click("play");
        Assert.Equal(new[] { "play" }, clicks);
        // Five units inside the top-left corner, so the whole rectangle takes hits and not just
        // the caption in the middle.
        Host.TapReference(new Vector2(545, 315));
        Assert.Equal(new[] { "play", "play" }, clicks);
    }

    [Fact]
    public void A_button_made_after_the_last_frame_is_clicked_through_the_pointer_too()
    {
        var (canvas, _) = Hud();
        // A panel over the button proves the click went through the pointer and not straight to the handler.
        Ui.Panel(canvas.transform, "cover", Ui.Center, Vector2.Zero, new Vector2(300, 200));
        // No frame has run since the objects were made, so the click has to work on a layout that
        // is brought up to date first.
        Host.Click("play");
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The ways something can end up over the button: later in the same canvas, on a canvas with a
    /// higher order, nested below a later sibling, or across the full screen.
    /// </summary>
    public enum Cover { LaterSibling, HigherCanvasMadeEarlier, ChildOfLaterSibling, FullScreenAd }

    [Theory]
    [InlineData(Cover.LaterSibling)]
    [InlineData(Cover.HigherCanvasMadeEarlier)]
    [InlineData(Cover.ChildOfLaterSibling)]
    [InlineData(Cover.FullScreenAd)]
    public void Whatever_is_drawn_over_a_button_takes_its_click(Cover cover)
    {
        // Made before the HUD on purpose: if creation order decided, the HUD would be on top, so
        // just the sorting order can make this case pass.
        GameObject? early = cover == Cover.HigherCanvasMadeEarlier ? Ui.Canvas("dialogs", sortingOrder: 5) : null;
        var (canvas, _) = Hud();
        switch (cover)
        {
            case Cover.LaterSibling:
                // Shifted by 50, the panel covers x from 590 to 790. It leaves part of the button
                // free but covers its centre, where the click goes.
                Ui.Panel(canvas.transform, "panel", Ui.Center, new Vector2(50, 0), new Vector2(200, 200));
                break;
            case Cover.HigherCanvasMadeEarlier:
                Ui.Panel(early!.transform, "panel", Ui.Center, Vector2.Zero, new Vector2(200, 200));
                break;
            case Cover.ChildOfLaterSibling:
                // The group is 10 by 10 in the corner while its picture spans (600, 330) to (700,
                // 430). A child must therefore take hits outside its parent's rectangle, and its
                // order follows that of the parent.
                var group = Ui.Group(canvas.transform, "group", Ui.TopLeft, Vector2.Zero, new Vector2(10, 10));
                Ui.Picture(group.transform, "picture", null, Ui.TopLeft, new Vector2(600, 330), new Vector2(100, 100));
                break;
            case Cover.FullScreenAd:
                var ad = Ui.Canvas("adCanvas", sortingOrder: 100);
                Ui.Blocker(ad.transform, "interstitial", Color.black);
                break;
        }
        Host.Click("play");
        Assert.Empty(clicks);
    }

    [Fact]
    public void Things_that_take_no_hits_let_the_click_through()
    {
        var (canvas, _) = Hud();
        // A label takes no hits as made, whereas a panel does until its raycastTarget is switched
        // off.
        Ui.Label(canvas.transform, "caption", "over the button", Ui.Center, Vector2.Zero, new Vector2(300, 200));
        var glass = Ui.Panel(canvas.transform, "glass", Ui.Center, Vector2.Zero, new Vector2(300, 200));
        glass.GetComponent<Image>()!.raycastTarget = false;
        Host.Click("play");
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void A_hidden_cover_no_longer_takes_the_click()
    {
        var (canvas, _) = Hud();
        var panel = Ui.Panel(canvas.transform, "pauseMenu", Ui.Center, Vector2.Zero, new Vector2(400, 400));
        // This first click is swallowed by the panel; the single entry at the end comes from the
        // click after hiding it.
        Host.Click("play");
        panel.SetActive(false);
        Host.Click("play");
        Assert.Equal(new[] { "play" }, clicks);
    }

    // Points in screen pixels; the button covers (540, 310) to (740, 410).
    [Theory]
    [InlineData(640, 360, 640, 360, 1)]
    [InlineData(541, 311, 739, 409, 1)]   // moved within the button
    [InlineData(640, 360, 900, 360, 0)]   // released off the button
    [InlineData(100, 100, 640, 360, 0)]   // pressed off it, released on it
    [InlineData(740, 360, 740, 360, 0)]   // the right edge is outside
    public void A_click_needs_press_and_release_over_the_same_button(float dx, float dy, float ux, float uy, int expected)
    {
        Hud();
        Host.Step();
        // Press, move and release each get a frame of their own, so the button under the pointer
        // is worked out anew at each stage.
        Host.Input.PointerDown(new Vector2(dx, dy));
        Host.Step();
        Host.Input.PointerMove(new Vector2(ux, uy));
        Host.Step();
        Host.Input.PointerUp(new Vector2(ux, uy));
        Host.Step();
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void Pressed_on_one_button_and_released_on_another_clicks_neither()
    {
        var (canvas, _) = Hud();
        // Its centre is 150 below that of "play", at (640, 510), and the two do not overlap. The
        // release therefore lands squarely on another button.
        Ui.Button(canvas.transform, "menuButton", "menu", clicks.Add, "Menu", Ui.Center, new Vector2(0, 150), new Vector2(200, 100));
        Host.Step();
        Host.Input.PointerDown(PlayCentre);
        Host.Step();
        Host.Input.PointerUp(PlayCentre + new Vector2(0, 150));
        Host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_and_release_in_the_same_frame_still_clicks()
    {
        Hud();
        Host.Step();
        // Both events wait for the one step below. Looking just at the pointer's final state in
        // the frame would miss this click.
        Host.Input.PointerDown(PlayCentre);
        Host.Input.PointerUp(PlayCentre);
        Host.Step();
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_but_still_covers_what_is_under_it()
    {
        var canvas = Ui.Canvas("hud");
        // Larger and made first, so it lies under "play" on all sides. If the disabled button let
        // hits through, "behind" would be recorded.
        Ui.Button(canvas.transform, "behind", "behind", clicks.Add, "", Ui.Center, Vector2.Zero, new Vector2(400, 300));
        var play = Ui.Button(canvas.transform, "playButton", "play", clicks.Add, "Play", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        play.interactable = false;
        Host.Tap(PlayCentre);
        Assert.Empty(clicks);
        // The same tap works once the button is enabled, so the silence before was due to
        // interactable and not to the position.
        play.interactable = true;
        Host.Tap(PlayCentre);
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void Buttons_without_a_picture_take_hits_over_their_rectangle_unless_their_picture_is_switched_off()
    {
        var canvas = Ui.Canvas("menu");
        // Built by hand from a group, a text and a button, so there is no Image to hit and the
        // rectangle itself has to serve.
        var textOnly = Ui.Group(canvas.transform, "rateLink", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        textOnly.AddComponent<Text>().text = "Rate us";
        textOnly.AddComponent<Button>().Configure("rate", clicks.Add);
        var hidden = Ui.Button(canvas.transform, "ghost", "ghost", clicks.Add, "", Ui.TopLeft, new Vector2(20, 20), new Vector2(100, 100));
        // The object stays active and keeps its button; the disabled Image alone takes it out of
        // hit testing. The tap at (70, 70) is its exact centre.
        hidden.GetComponent<Image>()!.enabled = false;
        Host.Click("rate");
        Host.Tap(new Vector2(70, 70));
        Assert.Equal(new[] { "rate" }, clicks);
    }

    [Fact]
    public void The_canvases_of_a_runtime_left_running_are_not_part_of_the_next_ones_ui()
    {
        // Belongs to the first host, which is still running, and has a higher order than the new
        // menu. If it were counted, its full-screen blocker would swallow the click.
        var stale = Ui.Canvas("stale", sortingOrder: 50);
        Ui.Blocker(stale.transform, "cover");
        Host.Step();
        // Canvases made from here on belong to this second host, so the click goes through next
        // and not through Host.
        using var next = new HeadlessHost(store: Store);
        var canvas = Ui.Canvas("menu");
        Ui.Button(canvas.transform, "playButton", "play", clicks.Add, "Play", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        next.Click("play");
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_the_game_goes_on()
    {
        var canvas = Ui.Canvas("hud");
        // The exception must not escape from Host.Click. It shows up in the log with the button's
        // name and the message, and the second button still works.
        Ui.Button(canvas.transform, "bad", "bad", _ => throw new InvalidOperationException("boom"), "Bad", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        Ui.Button(canvas.transform, "good", "good", clicks.Add, "Good", Ui.Center, new Vector2(0, 200), new Vector2(200, 100));
        Host.Click("bad");
        Host.Click("good");
        Assert.Contains(Debug.Lines, l => l.Contains("click \"bad\"") && l.Contains("boom"));
        Assert.Equal(new[] { "good" }, clicks);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_pointer()
    {
        var (_, play) = Hud();
        Host.Input.PointerMove(PlayCentre);
        Host.Step();
        Assert.True(play.IsHovered);
        Assert.False(play.IsPressed);
        // StateColor is the colour chosen for the current state, so it is compared along with the
        // flags at each stage.
        Assert.Equal(play.hoverColor, play.StateColor);

        Host.Input.PointerDown(PlayCentre);
        Host.Step();
        Assert.True(play.IsPressed);
        Assert.Equal(play.pressedColor, play.StateColor);

        // Dragged off while held: no longer pressed or hovered, and the release there does not click.
        Host.Input.PointerMove(new Vector2(100, 100));
        Host.Step();
        Assert.False(play.IsPressed);
        Assert.False(play.IsHovered);
        Host.Input.PointerUp(new Vector2(100, 100));
        Host.Step();
        Assert.Equal(play.normalColor, play.StateColor);
        Assert.Empty(clicks);

        // Needs a frame as well before the colour is checked; the pointer is away from the button
        // by then.
        play.interactable = false;
        Host.Step();
        Assert.Equal(play.disabledColor, play.StateColor);
    }

    /// <summary>
    /// The three cases separate the two flags: a button sets both, a panel counts as UI but not as
    /// a button, and empty screen sets neither.
    /// </summary>
    public enum Target { Button, Panel, Nothing }

    [Theory]
    [InlineData(Target.Button, true, true)]
    [InlineData(Target.Panel, true, false)]
    [InlineData(Target.Nothing, false, false)]
    public void The_ui_says_whether_it_took_the_pointer(Target target, bool overUi, bool onButton)
    {
        var (canvas, _) = Hud();
        Ui.Panel(canvas.transform, "coinsPanel", Ui.TopLeft, new Vector2(20, 20), new Vector2(200, 80));
        var at = target switch { Target.Button => PlayCentre, Target.Panel => new Vector2(100, 50), _ => new Vector2(1000, 600) };
        // Added before the first step, so it is already running in the frame of the press.
        var seen = new GameObject("controls").AddComponent<PointerWatcher>();
        Host.Step();

        Host.Input.PointerDown(at);
        Host.Step();
        Assert.Equal((overUi, onButton), (UiSystem.PointerOverUi, UiSystem.PointerOnButton));
        // The watcher reads the flags during its own Update, so the UI has to have dealt with the
        // press before components update in that frame.
        Assert.Equal(onButton, seen.TakenDown);

        // Still held, off anything: the press still belongs to whatever took it.
        Host.Input.PointerMove(new Vector2(1100, 650));
        Host.Step();
        Assert.Equal((overUi, onButton), (UiSystem.PointerOverUi, UiSystem.PointerOnButton));

        // The frame of the release still counts as the UI's; the next one does not.
        Host.Input.PointerUp(new Vector2(1100, 650));
        Host.Step();
        Assert.Equal((overUi, onButton), (UiSystem.PointerOverUi, UiSystem.PointerOnButton));
        // A frame without new events is what clears both flags.
        Host.Step();
        Assert.False(UiSystem.PointerOnButton);
        Assert.False(UiSystem.PointerOverUi);
    }

    /// <summary>Like the on-screen car controls: reads the raw pointer and asks whether a button took it.</summary>
    private sealed class PointerWatcher : Component
    {
        /// <summary>
        /// Written just in the frame of a press, so it keeps the answer for the latest one while
        /// the pointer moves on.
        /// </summary>
        public bool TakenDown;
        protected override void Update()
        {
            // Both questions have to agree: a button has the pointer, and pointer 0 is taken.
            if (Input.GetMouseButtonDown(0)) TakenDown = UiSystem.PointerOnButton && UiSystem.IsPointerEventTaken(0);
        }
    }

    [Fact]
    public void A_click_that_hides_its_panel_and_shows_another_is_seen_by_the_next_press_in_the_frame()
    {
        // Both groups share the same place and so do their buttons, so the same point means "next"
        // before the swap and "done" after it.
        var canvas = Ui.Canvas("hud");
        var first = Ui.Group(canvas.transform, "first", Ui.Center, Vector2.Zero, new Vector2(300, 300));
        var second = Ui.Group(canvas.transform, "second", Ui.Center, Vector2.Zero, new Vector2(300, 300));
        second.SetActive(false);
        // Swaps the groups from inside the click handler, while later events of the same frame are
        // still waiting.
        Ui.Button(first.transform, "next", "next", n => { clicks.Add(n); first.SetActive(false); second.SetActive(true); }, "Next", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        Ui.Button(second.transform, "done", "done", clicks.Add, "Done", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        Host.Step();
        // Four events go into one frame. The first release has to run the handler, and the second
        // press has to be tested against the changed screen with "done" laid out. Testing all
        // events against the layout at the start of the frame would hit "next" again or nothing.
        Host.Input.PointerDown(PlayCentre);
        Host.Input.PointerUp(PlayCentre);
        Host.Input.PointerDown(PlayCentre);
        Host.Input.PointerUp(PlayCentre);
        Host.Step();
        Assert.Equal(new[] { "next", "done" }, clicks);
    }
}

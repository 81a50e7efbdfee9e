/*
 * Checks how keys and gamepad buttons move the focus between buttons and press them. Tests build a
 * canvas, step the host once, then send one input per frame and look at UiSystem.FocusedButton or
 * at the list of clicked names. A plain canvas and a menu canvas behave differently: both answer
 * to Tab, but arrow keys take the focus just on the menu one. The back key works without any
 * focus, through buttons marked with pressedByBackKey.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Platform;

public sealed class UiKeyboardTests : GameTest
{
    private readonly List<string> clicks = new();
    private readonly ScriptedPad pad;

    /// <summary>
    /// The pad is built round the host's own input and then installed as the source, so scripted
    /// keys and pointer events still arrive alongside the gamepad buttons. Without the second step
    /// pad.Press would reach nothing.
    /// </summary>
    public UiKeyboardTests()
    {
        pad = new ScriptedPad(Host.Input);
        Host.Runtime.Services.Input.Source = pad;
    }

    /// <summary>The host's scripted keys and pointer plus gamepad buttons pressed for one frame.</summary>

    private void Key(KeyCode k)
    {
        // The press is only queued here; the step runs the frame in which the UI reads it. Each
        // call therefore counts as a separate press.
        Host.Input.KeyPress(k);
        Host.Step();
    }

    /// <summary>A 2x2 grid of buttons: "1" "2" on top, "3" "4" below.</summary>
    private Button[] Grid(GameObject canvas)
    {
        // Index i gives the column by i % 2 and the row by i < 2, so button 2 sits at (-150, 80),
        // bottom left. Array indexes start at 0 but clicked names at 1: b[3] reports "4".
        var result = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(i % 2 == 0 ? -150 : 150, i < 2 ? -80 : 80);
            result[i] = Ui.Button(canvas.transform, "level" + i, (i + 1).ToString(), clicks.Add, (i + 1).ToString(), Ui.Center, at, new Vector2(200, 100));
        }
        return result;
    }

    [Fact]
    public void Tab_walks_the_buttons_and_Enter_presses_the_focused_one()
    {
        var b = Grid(Ui.Canvas("hud"));
        Host.Step();
        // Nothing has the focus until a key asks for it.
        Assert.Null(UiSystem.FocusedButton);
        Key(KeyCode.Tab);
        Assert.Same(b[0], UiSystem.FocusedButton);
        Assert.True(b[0].HasFocus);
        Key(KeyCode.Tab);
        Assert.Same(b[1], UiSystem.FocusedButton);
        Assert.False(b[0].HasFocus);

        // Shift stays held over both Tabs: the first goes from b[1] back to b[0], the second wraps
        // to b[3]. It is released before Enter so that the key arrives plain.
        Host.Input.KeyDown(KeyCode.LeftShift);
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Host.Input.KeyUp(KeyCode.LeftShift);
        Assert.Same(b[3], UiSystem.FocusedButton);   // wrapped round backwards

        // Enter and Space both press the focused button, hence two entries, and the focus stays
        // where it was in between.
        Key(KeyCode.Enter);
        Key(KeyCode.Space);
        Assert.Equal(new[] { "4", "4" }, clicks);
    }

    /// <summary>
    /// Both numbers are indexes into the grid, where 0 and 1 are the top row and 2 and 3 the bottom
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.Right, 1)]
    [InlineData(0, KeyCode.Down, 2)]
    [InlineData(3, KeyCode.Up, 1)]
    [InlineData(3, KeyCode.Left, 2)]
    [InlineData(1, KeyCode.Right, 1)]   // nothing further right: the focus stays
    [InlineData(0, KeyCode.Up, 0)]
    public void Arrow_keys_move_the_focus_to_the_nearest_button_that_way(int from, KeyCode key, int expected)
    {
        var b = Grid(Ui.Canvas("menu"));
        Host.Step();
        // Sets the focus directly, so the outcome depends on one arrow key and not on earlier
        // Tabs.
        UiSystem.Focus(b[from]);
        Key(key);
        Assert.Same(b[expected], UiSystem.FocusedButton);
    }

    [Fact]
    public void Arrow_keys_do_not_take_the_focus_on_a_canvas_without_keyboard_navigation()
    {
        Grid(Ui.Canvas("HudCanvas"));
        Host.Step();
        Key(KeyCode.Left);
        Key(KeyCode.Up);
        // Enter with nothing focused must not fall back to some button.
        Key(KeyCode.Enter);
        Assert.Null(UiSystem.FocusedButton);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_menu_canvas_takes_the_focus_from_the_first_arrow_and_the_gamepad_works_it()
    {
        var b = Grid(Ui.MenuCanvas("menu"));
        Host.Step();
        // The first arrow just hands the focus to the first button; it does not also move, or Down
        // would end on b[2].
        Key(KeyCode.Down);
        Assert.Same(b[0], UiSystem.FocusedButton);
        // Right goes from b[0] to b[1] and down from there to b[3], so the A button presses "4".
        pad.Press(GamepadButton.DPadRight);
        Host.Step();
        Assert.Same(b[1], UiSystem.FocusedButton);
        pad.Press(GamepadButton.DPadDown);
        Host.Step();
        pad.Press(GamepadButton.A);
        Host.Step();
        Assert.Equal(new[] { "4" }, clicks);
    }

    [Fact]
    public void Focus_stays_among_the_buttons_of_the_topmost_canvas_that_has_any()
    {
        var menu = Ui.MenuCanvas("menu");
        Grid(menu);
        var dialogCanvas = Ui.Canvas("dialogs", sortingOrder: 10);
        var dialog = Ui.Dialog(dialogCanvas.transform, "askToQuit", "Quit?", "Leave the game?");
        var yes = dialog.AddButton("yes", "yes", clicks.Add, "Yes");
        var no = dialog.AddButton("no", "no", clicks.Add, "No");
        Host.Step();
        Key(KeyCode.Tab);
        Assert.Same(yes, UiSystem.FocusedButton);
        // One Tab moves to "no" and the next wraps back to "yes", without passing through the
        // menu's four buttons underneath.
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Same(yes, UiSystem.FocusedButton);

        // The dialog goes: the focus it held is dropped and Tab walks the menu again.
        dialog.Root.SetActive(false);
        Host.Step();
        Assert.Null(UiSystem.FocusedButton);
        Key(KeyCode.Tab);
        // Tab starts over at the menu's first button.
        Assert.Equal("1", UiSystem.FocusedButton!.buttonName);
        Assert.False(no.HasFocus);
    }

    [Fact]
    public void A_pointer_press_clears_the_focus()
    {
        var b = Grid(Ui.MenuCanvas("menu"));
        Host.Step();
        Key(KeyCode.Tab);
        Assert.Same(b[0], UiSystem.FocusedButton);
        // (50, 50) is clear of the grid, so any press drops the focus, not just one that hits a
        // button. Enter then has nothing to press.
        Host.Tap(new Vector2(50, 50));
        Assert.Null(UiSystem.FocusedButton);
        Key(KeyCode.Enter);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_back_key_presses_the_topmost_active_button_marked_for_it()
    {
        var hud = Ui.Canvas("HudCanvas");
        var pause = Ui.Button(hud.transform, "pauseButton", "pause", clicks.Add, "II", Ui.TopRight, new Vector2(-20, 20), new Vector2(80, 80));
        pause.pressedByBackKey = true;
        Ui.Button(hud.transform, "cam1", "cam1", clicks.Add, "Cam", Ui.TopLeft, new Vector2(20, 20), new Vector2(80, 80));
        var menuCanvas = Ui.Canvas("pauseCanvas", sortingOrder: 5);
        var pauseMenu = Ui.Panel(menuCanvas.transform, "pauseMenu", Ui.Center, Vector2.Zero, new Vector2(500, 400));
        var resume = Ui.Button(pauseMenu.transform, "resume", "resume", clicks.Add, "Resume", Ui.Center, Vector2.Zero, new Vector2(200, 80));
        resume.pressedByBackKey = true;
        // While the menu is hidden its marked button must be ignored, although its canvas is the
        // higher one. The first Escape thus reaches "pause".
        pauseMenu.SetActive(false);
        Host.Step();

        Key(KeyCode.Escape);
        pauseMenu.SetActive(true);
        Host.Step();
        Key(KeyCode.Escape);
        // The gamepad's B button counts as a back key, which gives the second "resume".
        pad.Press(GamepadButton.B);
        Host.Step();
        Assert.Equal(new[] { "pause", "resume", "resume" }, clicks);

        // A marked button that cannot be pressed is passed over for the next one down.
        resume.interactable = false;
        Key(KeyCode.Escape);
        Assert.Equal("pause", clicks[^1]);
    }

    [Fact]
    public void The_back_key_does_nothing_when_no_button_is_marked_for_it()
    {
        // Even a menu canvas gives the back key no default target.
        Grid(Ui.MenuCanvas("menu"));
        Host.Step();
        Key(KeyCode.Escape);
        Assert.Empty(clicks);
    }
}

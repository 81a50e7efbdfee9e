/*
 * Starts a GameGUI in the headless host and checks its menu mode: layout, best-time label, stored
 * values, quit dialog, info picture and the switch to in-game mode. Each test prepares the store
 * or screen, calls StartGui, feeds a key or touch, steps a frame and reads the draw commands of
 * the last repaint. Commands are found by position, so draw order is part of what is tested:
 * label, title, more apps, share, info, then the quit picture, yes and no while the dialog is
 * open.
 */
using Velmo.Game.Ads;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

public sealed class GameGUIMenuTests : GameGuiTest
{
    /// <summary>
    /// Fractions are dropped, not rounded: the quit dialog is a third of the width, 1280 / 3 =
    /// 426.67, hence 426, and half of that high, 213. It is centred from halves cut separately, so
    /// y is 360 - 106 = 254.
    /// </summary>
    public static TheoryData<int, int, int, Rect[]> Layouts => new()
    {
        // best time, title, more apps, share, info, quit dialog, yes (0.8 of 142 wide), no
        { 1280, 720, 34, new Rect[] { new(1100, 10, 160, 160), new(320, 9, 640, 144), new(0, 0, 160, 160), new(330, 475, 182, 106), new(768, 475, 182, 106), new(427, 254, 426, 213), new(462, 373, 142 * 0.8f, 71), new(695, 373, 119, 59) } },
        { 800, 480, 22, new Rect[] { new(680, 10, 100, 100), new(200, 6, 400, 96), new(0, 0, 100, 100), new(206, 327, 114, 66), new(480, 327, 114, 66), new(267, 174, 266, 133), new(289, 249, 88 * 0.8f, 44), new(435, 249, 74, 37) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_menu_is_laid_out_from_the_screen_size_in_whole_pixels(int width, int height, int fontSize, Rect[] expected)
    {
        // The size has to be set before the start, because the layout is computed there and not
        // again.
        Screen.SetHeadlessSize(width, height);
        var gui = StartGui();
        BackKey();

        Assert.Equal(new[] { "label", "texture", "button", "button", "button", "texture", "button", "button" }, Drawn.Select(c => c.Kind));
        Assert.Equal(expected, Drawn.Select(c => c.Rect));
        var label = Drawn[0];
        Assert.Equal(fontSize, label.Style!.fontSize);
        Assert.Equal(Color.white, label.Style.normal.textColor);
        Assert.Same(gui.bubble, label.Style.font);
        // Skip(1) passes over the label. Yes and no come last with a null texture, so only their
        // order and rectangles tell them apart.
        Assert.Equal(new Texture?[] { gui.titleTexture, gui.moreAppsTexture, gui.shareTexture, gui.infoButtonTexture, gui.quitTexture, null, null },
            Drawn.Skip(1).Select(c => c.Texture));
        // Buttons carry no caption: their pictures are their styles' backgrounds.
        Assert.All(Drawn.Where(c => c.Kind == "button"), c => Assert.Equal("", c.Text));
    }

    /// <summary>
    /// Had the layout followed the screen, the title would be at (200, 6), 400 by 96, as in the
    /// second row of Layouts.
    /// </summary>
    [Fact]
    public void The_layout_is_kept_when_the_screen_changes_size_later()
    {
        var gui = StartGui();
        Screen.SetHeadlessSize(800, 480);
        Host.Step();
        Assert.Equal(new Rect(320, 9, 640, 144), DrawnTexture(gui.titleTexture).Rect);
    }

    /// <summary>
    /// Minutes are not carried into hours, so 6000 s gives 100:00:00. The largest int is 35791394 *
    /// 60 + 7, which shows that the split does not overflow. The last field is 00 whatever the
    /// input.
    /// </summary>
    [Theory]
    [InlineData(null, "00:00:00")]
    [InlineData(75, "01:15:00")]
    [InlineData(59, "00:59:00")]
    [InlineData(3599, "59:59:00")]
    [InlineData(6000, "100:00:00")]
    [InlineData(59999, "999:59:00")]
    [InlineData(int.MaxValue, "35791394:07:00")]
    public void The_best_time_label_shows_the_stored_lap_as_minutes_seconds_and_a_zero_field(int? stored, string time)
    {
        // Stored before the start, which is when the label's time is read; null leaves the key
        // missing and counts as 0.
        if (stored is { } s) Store.SetInt(StoredKeys.BestTimeLap, s);
        StartGui();
        Assert.Equal(stored ?? 0, GameGUI.BestTime);
        Assert.Equal("Best Time \n" + time, Drawn[0].Text);
        Assert.Equal(time, GameGUI.TimeText(stored ?? 0));
    }

    [Fact]
    public void UpdateTime_stores_the_time_without_saving_and_the_label_follows()
    {
        StartGui();
        GameGUI.UpdateTime(125);
        Host.Step();
        Assert.Equal(125, GameGUI.BestTime);
        Assert.Equal("Best Time \n02:05:00", Drawn[0].Text);
        Assert.Equal(125, Store.GetInt(StoredKeys.BestTimeLap));
        // A reopened store holds only what was saved, so the missing key shows that UpdateTime
        // leaves saving to others.
        Assert.False(ReopenStore().HasKey(StoredKeys.BestTimeLap));
    }

    /// <summary>
    /// Only a missing key gets the 10. The -3 row shows that a negative value also counts as
    /// already there.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData(10, 10)]
    [InlineData(7, 7)]
    [InlineData(-3, -3)]
    public void Each_start_marks_the_first_installation_with_10_and_keeps_a_value_already_there(int? stored, int after)
    {
        if (stored is { } s) Store.SetInt(StoredKeys.GameFirstInstallation, s);
        StartGui();
        Assert.Equal(after, Store.GetInt(StoredKeys.GameFirstInstallation));

        // A later start, in a scene loaded afresh, leaves it as it is.
        Host.Load(TestScenes.Empty);
        StartGui();
        Assert.Equal(after, Store.GetInt(StoredKeys.GameFirstInstallation));
        if (stored == null) Assert.False(ReopenStore().HasKey(StoredKeys.GameFirstInstallation));
    }

    /// <summary>
    /// UpdateTurns writes to the first-installation key, so the 3 replaces the 10 that the start
    /// put there.
    /// </summary>
    [Fact]
    public void UpdateTurns_stores_its_value()
    {
        StartGui();
        GameGUI.UpdateTurns(3);
        Assert.Equal(3, Store.GetInt(StoredKeys.GameFirstInstallation));
    }

    [Fact]
    public void The_back_key_opens_the_quit_dialog_and_a_second_press_or_no_closes_it()
    {
        var gui = StartGui();
        Assert.DoesNotContain(Drawn, c => c.Texture == gui.quitTexture);

        BackKey();
        Assert.True(gui.quitStauts);
        // Five commands belong to the menu itself, so the dialog's three begin at index 5.
        Assert.Equal(new Texture?[] { gui.quitTexture, null, null }, Drawn.Skip(5).Select(c => c.Texture));

        BackKey();
        Assert.False(gui.quitStauts);
        Assert.DoesNotContain(Drawn, c => c.Texture == gui.quitTexture);

        BackKey();
        // No is drawn last, so it can be taken from the end of the list while the dialog is open.
        var no = Drawn[^1];
        TapCentre(no.Rect);
        Assert.False(gui.quitStauts);
        Assert.DoesNotContain(Drawn, c => c.Texture == gui.quitTexture);
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// The active width is 142 * 0.8 = 113.6, which ends at x = 575.6. A tap at 0.79 lands on
    /// 574.18 and quits; one at 0.81 lands on 577.02 and does nothing.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.79f, true)]
    [InlineData(0.81f, false)]
    [InlineData(0.99f, false)]
    public void Only_the_left_eight_tenths_of_the_yes_button_quit(float across, bool quits)
    {
        var gui = StartGui();
        BackKey();
        // yes is laid out at (462, 373), 142 by 71.
        Tap(462 + across * 142, 373 + 35);
        Assert.Equal(quits, Application.QuitRequested);
        // The dialog stays open in both cases: quitting does not close it, and a miss is not taken
        // as a no.
        Assert.True(gui.quitStauts);
    }

    /// <summary>
    /// The points include two corners and one over the label; (2, 2) also lies on the more-apps
    /// button.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(640, 360)]
    [InlineData(1278, 718)]
    [InlineData(1180, 90)]
    public void The_info_picture_covers_everything_until_the_next_touch_anywhere(float x, float y)
    {
        var gui = StartGui();
        TapCentre(new Rect(768, 475, 182, 106));
        Assert.True(GameGUI.infoStatus);
        var only = Assert.Single(Drawn);
        Assert.Same(gui.infoTexture, only.Texture);
        Assert.Equal(new Rect(0, 0, 1280, 720), only.Rect);

        // The press alone closes the picture and brings the menu back in the same frame. The
        // release is sent separately to show that it does not reopen anything.
        Host.Input.PointerDown(new System.Numerics.Vector2(x, y));
        Host.Step();
        Assert.False(GameGUI.infoStatus);
        Assert.Equal(5, Drawn.Count);
        Host.Input.PointerUp(new System.Numerics.Vector2(x, y));
        Host.Step();
        Assert.False(GameGUI.infoStatus);
    }

    /// <summary>
    /// The info button starts at y = 475, below the dialog's lower edge at 467, so it can still be
    /// tapped. The picture is drawn last and so lies on top, while the menu's five commands are
    /// left out.
    /// </summary>
    [Fact]
    public void The_info_picture_lies_over_an_open_quit_dialog()
    {
        var gui = StartGui();
        BackKey();
        TapCentre(new Rect(768, 475, 182, 106));
        Assert.Equal(new Texture?[] { gui.quitTexture, null, null, gui.infoTexture }, Drawn.Select(c => c.Texture));
    }

    [Fact]
    public void In_game_mode_draws_nothing_and_ignores_the_back_key()
    {
        var gui = StartGui();
        GameGUI.UpdateStatus(true);
        BackKey();
        Assert.Empty(Drawn);
        Assert.False(gui.quitStauts);

        // Five commands, not eight: the back key pressed in game mode was not kept for later.
        GameGUI.UpdateStatus(false);
        Host.Step();
        Assert.Equal(5, Drawn.Count);
    }
}

/*
 * Checks the countdown from its first text to the failure panel, by setting a limit, stepping the
 * host's time and reading the label. Whole seconds are cut, not rounded, so a limit of 120 s reads
 * 01 : 59 once the first frame has run. Failure comes four seconds after the limit, and its panel
 * two seconds after that. A limit has to be set between Enter and the first Step, because that
 * first frame already shows it. The fixed time labels, with hundredths, are checked at the end.
 */
using Velmo.Game.Play;
using Velmo.Game.Play.Hud;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class CountdownTests : PlayTest
{
    [Fact]
    public void Start_text_is_zero_with_a_trailing_blank_until_the_first_frame()
    {
        Enter(career: false, 0);
        // The start steps of the first frame, without its frame steps.
        Host.Runtime.FixedPoint(runStarts: true);
        Assert.Equal("00 : 00 ", Clock);
    }

    [Fact]
    public void Free_mode_reads_01_59_on_the_first_frame_and_00_00_from_1_s_before_the_limit()
    {
        Enter(career: false, 4);
        Host.Step();
        Assert.Equal("01 : 59", Clock);
        Assert.Equal(120f, timer.totalTime);

        // With the first frame about 118.92 s have gone, leaving 1.08 s, which is cut to 01. The
        // next 0.2 s leave 0.88 s, which is cut to 00 although the limit is not yet reached.
        Host.StepSeconds(118.9f);
        Assert.Equal("00 : 01", Clock);
        Host.StepSeconds(0.2f);
        Assert.Equal("00 : 00", Clock);
        // Now about 2.1 s past the limit: the text holds at zero instead of going negative, and
        // the failure at 124 s is still to come.
        Host.StepSeconds(3f);
        Assert.Equal("00 : 00", Clock);
        Assert.False(Shown("levelfailedText"));
    }

    [Theory]
    [InlineData(90f, "01 : 29")]
    [InlineData(60f, "00 : 59")]
    [InlineData(125.5f, "02 : 05")]
    public void Career_limit_shows_in_the_first_frame(float limit, string text)
    {
        Enter(career: true, 2);
        SetLimit(2, limit);
        Host.Step();
        Assert.Equal(text, Clock);
        // The log line is matched with a decimal point, as in career125.5, whatever culture the
        // machine runs under.
        Assert.True(Debug.Contains("career" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Free_mode_fails_124_s_after_the_start_then_shows_the_panel_2_s_later()
    {
        AdNetwork.Offline = true;
        Enter(career: false, 0);
        Host.Step();
        // The first frame and 123.9 s make about 123.92 s, just short of 124; the 0.15 s after it
        // crosses the mark.
        Host.StepSeconds(123.9f);
        Assert.False(Shown("levelfailedText"));

        Host.StepSeconds(0.15f);
        Assert.True(Shown("levelfailedText"));
        Assert.True(Shown("failureSound"));
        Assert.False(Shown("levelFailed"));
        Assert.Equal(0, WinnerCallsOffline());

        // Measured from the failure near 124 s, this stops at about 125.97 s, before the panel is
        // due at 126 s, and the next 0.15 s passes it.
        Host.StepSeconds(1.9f);
        Assert.False(Shown("levelFailed"));
        Host.StepSeconds(0.15f);
        Assert.True(Shown("levelFailed"));
        Assert.False(Shown("failureSound"));
        Assert.Equal(1, WinnerCallsOffline());

        // The clock keeps calling for failure every frame; the sequence does not start again.
        Host.StepSeconds(5f);
        Assert.Equal(1, WinnerCallsOffline());
        Assert.Equal(0, StoredCoins);
    }

    [Fact]
    public void A_fall_then_the_clock_runs_one_failure_sequence()
    {
        AdNetwork.Offline = true;
        Enter(career: true, 0);
        SetLimit(0, 2f);
        Host.Step();
        Fall();
        // The limit of 2 s would bring the clock's own failure at about 6 s, so ten seconds leave
        // time for both causes to act. One winner call shows that only the fall's sequence ran.
        Host.StepSeconds(10f);
        Assert.True(Shown("levelFailed"));
        Assert.Equal(1, WinnerCallsOffline());
    }

    [Fact]
    public void The_failure_text_is_shown_again_by_each_later_call()
    {
        Enter(career: true, 0);
        Host.Step();
        Hud.Countdown.GameFailedCall();
        // Hidden by hand, so that only the second call can account for the text being visible
        // again.
        Host.Get("levelfailedText").SetActive(false);
        Hud.Countdown.GameFailedCall();
        Assert.True(Shown("levelfailedText"));
        Assert.True(Hud.Countdown.HasFailed);
    }

    [Fact]
    public void While_paused_the_clock_does_not_move_and_no_failure_comes()
    {
        Enter(career: true, 0);
        SetLimit(0, 3f);
        Host.Step();
        Host.Click("pause");
        string shown = Clock;
        // Ten seconds of frames: at one millionth, ten microseconds of game time.
        Host.Step(600);
        Assert.Equal(shown, Clock);
        Assert.False(Shown("levelfailedText"));
    }

    [Theory]
    [InlineData(75.25f, "01 : 15.25")]
    [InlineData(0f, "00 : 00.00")]
    [InlineData(3599.5f, "59 : 59.50")]
    public void A_fixed_time_reads_minutes_seconds_and_hundredths_and_stays(float seconds, string text)
    {
        var go = new GameObject("record");
        var label = go.AddComponent<Text>();
        var shown = go.AddComponent<DigitalTimeInSec>();
        shown.timeLabel = label;
        // The first entry is the one expected on the label; reading the second would give 00 :
        // 12.00.
        shown.levelTotaltime = new[] { seconds, 12f };
        Host.Step();
        Assert.Equal(text, label.text);
        Host.StepSeconds(2f);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_level_complete_panel_shows_the_par_time_of_the_route()
    {
        Enter(career: true, 0);
        Host.Step();
        Pass(Gate(0));
        Pass(Gate(1));
        Host.StepSeconds(1.1f);
        // Level 0's two gates lie 40 and 80 m down the road: 80 m x 1.3 at 18 m/s is 5.78 s.
        Assert.Equal("00 : 05.78", Host.Get("HudCanvas/levelComplete/parTime").GetComponent<Text>()!.text);
    }
}

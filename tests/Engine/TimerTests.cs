/*
 * Steps the host in fixed frames to pin down when delayed calls and coroutines run. The Clock
 * component writes events with their frame number into Heard, which the constructor clears before
 * a test. Due times follow scaled game time while frameCount advances regardless, so expected
 * frames are the delay divided by the frame time: 0.5 / 0.0625 = 8. The scheduler's counters show
 * whether finished or orphaned work is dropped.
 */
using System.Collections;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

/// <summary>Delayed calls and resumable routines, on scaled game time. Frames are 1/16 s so that times add up exactly.</summary>
public sealed class TimerTests : GameTest
{
    private const float Frame = 0.0625f;
    /// <summary>
    /// Nearly zero but not zero: 2000 frames at this scale add only 0.000125 s of game time, far
    /// less than one normal frame.
    /// </summary>
    private const float Pause = 0.000001f;

    // Static: the components die in some of these tests, the record must not.
    private static readonly List<string> Heard = new();

    private sealed class Clock : Component
    {
        /// <summary>
        /// Reached by name through Invoke, so it must keep a name that Invoke can find.
        /// </summary>
        public void Ring() => Heard.Add($"ring@{Time.frameCount}");

        /// <summary>
        /// An iterator: calling it runs nothing, and "begin" is written only when StartCoroutine
        /// advances it.
        /// </summary>
        public IEnumerator Wait(float seconds)
        {
            Heard.Add($"begin@{Time.frameCount}");
            yield return new WaitForSeconds(seconds);
            Heard.Add($"resume@{Time.frameCount}");
        }

        public IEnumerator EveryFrame()
        {
            for (int i = 0; i < 3; i++)
            {
                Heard.Add($"tick@{Time.frameCount}");
                yield return null;
            }
        }

        public bool StartInFrame;
        protected override void Update()
        {
            if (!StartInFrame) return;
            // Cleared before the start, so later frames do not start more routines.
            StartInFrame = false;
            StartCoroutine(Wait(0f));
        }
    }

    public TimerTests()
    {
        Heard.Clear();
        Host.FrameTime = Frame;
        Velmo.Tests.Support.TestScenes.Register();
    }

    private static Clock NewClock() => new GameObject("clock").AddComponent<Clock>();

    [Fact]
    public void A_delayed_call_runs_in_the_first_frame_whose_game_time_reaches_its_delay()
    {
        NewClock().Invoke(nameof(Clock.Ring), 0.5f);
        Host.Step(7);
        Assert.Empty(Heard);
        // Runs past the due frame: a single "ring@8" shows that the call neither came late nor
        // repeated.
        Host.Step(3);
        Assert.Equal(new[] { "ring@8" }, Heard);
    }

    [Fact]
    public void Under_the_pause_a_delayed_call_waits_and_runs_once_time_flows_again()
    {
        var clock = NewClock();
        Host.Step();
        Time.timeScale = Pause;
        clock.Invoke(nameof(Clock.Ring), 0.5f);
        Host.Step(2000);
        Assert.Empty(Heard);

        Time.timeScale = 1f;
        Host.Step(7);
        Assert.Empty(Heard);
        Host.Step();
        // One frame before the pause, 2000 during it and 8 after it make 2009. After 7 the game
        // time is 0.4375 s plus the tiny paused share, still short of 0.5.
        Assert.Equal(new[] { "ring@2009" }, Heard);
    }

    [Fact]
    public void A_delayed_call_is_not_cancelled_by_hiding_its_object()
    {
        var clock = NewClock();
        clock.Invoke(nameof(Clock.Ring), 0.25f);
        clock.gameObject.SetActive(false);
        Host.Step(4);
        Assert.Equal(new[] { "ring@4" }, Heard);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("scene load")]
    public void Delayed_calls_and_routines_die_with_their_component(string removal)
    {
        var parent = new GameObject("parent");
        var clock = new GameObject("clock", parent.transform).AddComponent<Clock>();
        clock.Invoke(nameof(Clock.Ring), 0.25f);
        clock.StartCoroutine(clock.Wait(0.25f));
        // StartCoroutine has already written "begin@0"; clearing it means that whatever is heard
        // from here on is a failure.
        Heard.Clear();

        switch (removal)
        {
            case "component": Component.Destroy(clock); break;
            case "object": GameObject.Destroy(clock.gameObject); break;
            case "parent": GameObject.Destroy(parent); break;
            case "scene load": Host.Load(TestScenes.Empty); break;
        }
        // Both were due at frame 4, so ten frames give them ample time to run if they survived.
        Host.Step(10);

        Assert.Empty(Heard);
        // Zero counts show that the work was removed from the scheduler, not merely silenced.
        Assert.Equal(0, Host.Runtime.Scheduler.PendingCalls);
        Assert.Equal(0, Host.Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_resumes_in_the_first_frame_after_it()
    {
        var clock = NewClock();
        clock.StartCoroutine(clock.Wait(0.5f));
        Assert.Equal(new[] { "begin@0" }, Heard);
        Host.Step(7);
        Assert.Equal(new[] { "begin@0" }, Heard);
        Host.Step(3);
        Assert.Equal(new[] { "begin@0", "resume@8" }, Heard);
    }

    [Fact]
    public void A_finished_routine_stays_done_when_later_routines_take_its_place()
    {
        // Routines that have finished are kept for later ones: an old handle must not see the new one.
        var clock = NewClock();
        var first = clock.StartCoroutine(clock.Wait(0.25f));
        Assert.False(first.IsDone);
        Host.Step(6);
        Assert.True(first.IsDone);
        var second = clock.StartCoroutine(clock.Wait(0.25f));
        var third = clock.StartCoroutine(clock.Wait(0.5f));
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.False(third.IsDone);
        // This ends at frame 12. Both routines started at frame 6, so the second was due at 10 and
        // the third is due at 14.
        Host.Step(6);
        Assert.True(second.IsDone);
        Assert.False(third.IsDone);
        Host.Step(4);
        Assert.True(third.IsDone);
        Assert.Equal(3, Heard.Count(h => h.StartsWith("resume@", StringComparison.Ordinal)));
    }

    [Fact]
    public void Under_the_pause_a_routine_does_not_resume()
    {
        var clock = NewClock();
        Time.timeScale = Pause;
        // The pause holds back waits, not the start: the routine still runs to its first yield at
        // frame 0.
        clock.StartCoroutine(clock.Wait(0.5f));
        Host.Step(2000);
        Assert.Equal(new[] { "begin@0" }, Heard);
        Time.timeScale = 1f;
        Host.Step(7);
        Assert.Equal(new[] { "begin@0" }, Heard);
        Host.Step();
        Assert.Equal(new[] { "begin@0", "resume@2008" }, Heard);
    }

    [Fact]
    public void A_routine_that_yields_nothing_goes_on_once_a_frame()
    {
        var clock = NewClock();
        clock.StartCoroutine(clock.EveryFrame());
        Host.Step(5);
        // The first tick comes from StartCoroutine itself, the others from frames 1 and 2. Frame 3
        // resumes the loop only to end it.
        Assert.Equal(new[] { "tick@0", "tick@1", "tick@2" }, Heard);
        Assert.Equal(0, Host.Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_wait_of_zero_started_in_a_frame_step_ends_in_the_next_frame_not_the_same_one()
    {
        var clock = NewClock();
        clock.StartInFrame = true;
        Host.Step();
        // The wait is already over when it is made during frame 1, but the routine must not resume
        // within that frame.
        Assert.Equal(new[] { "begin@1" }, Heard);
        Host.Step();
        Assert.Equal(new[] { "begin@1", "resume@2" }, Heard);
    }

    [Fact]
    public void A_delayed_call_naming_no_operation_fails_at_the_caller()
    {
        var clock = NewClock();
        // The name is checked when Invoke is called, not a second later when the call would be
        // due.
        var e = Assert.Throws<MissingMethodException>(() => clock.Invoke("NoSuchOperation", 1f));
        Assert.Contains("NoSuchOperation", e.Message);
    }
}

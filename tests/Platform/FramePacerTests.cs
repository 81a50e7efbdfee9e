using Velmo.Platform.Hosts;

namespace Velmo.Tests.Platform;

/// <summary>The window's frame clock and cap, on a clock of whole microseconds that only the test moves.</summary>
public sealed class FramePacerTests
{
    private const long Frequency = 1_000_000;

    private sealed class Clock
    {
        public long Now;
        public int SleepOvershootUs;
        public int Sleeps, Spins;
        public readonly List<long> Starts = new();
        public readonly List<float> Deltas = new();

        public FramePacer Pacer(int fps) => new(() => Now, Frequency,
            ms => { Sleeps++; Now += ms * 1000L + SleepOvershootUs; },
            () => { Spins++; Now += 20; }) { TargetFrameRate = fps };

        /// <summary>One frame: the pacer's wait, then <paramref name="workUs"/> of work.</summary>
        public void Frame(FramePacer pacer, long workUs)
        {
            Deltas.Add(pacer.BeginFrame());
            Starts.Add(Now);
            Now += workUs;
        }
    }

    [Theory]
    // frames a second, work a frame (µs), how late a sleep wakes (µs)
    [InlineData(60, 3_000, 0)]
    [InlineData(60, 3_000, 1_800)]
    [InlineData(144, 500, 900)]
    [InlineData(30, 20_000, 3_000)]
    public void Capped_frames_start_a_period_apart_and_keep_the_rate_when_sleeps_wake_late(int fps, int workUs, int overshootUs)
    {
        var clock = new Clock { SleepOvershootUs = overshootUs };
        var pacer = clock.Pacer(fps);
        for (int i = 0; i <= 120; i++) clock.Frame(pacer, workUs);

        double period = 1e6 / fps;
        // Each start is due a period after the one before was due: a late wake-up is made up later,
        // so 120 frames take 120 periods, give or take a spin and the last frame's late wake-up.
        Assert.InRange(clock.Starts[^1] - clock.Starts[0], 120 * period - 120, 120 * period + 40 + overshootUs);
        for (int i = 1; i < clock.Starts.Count; i++)
            Assert.InRange(clock.Starts[i] - clock.Starts[i - 1], period - 2_000 - overshootUs, period + 2_000 + overshootUs);
        // The frame time is the wall time from start to start.
        Assert.Equal(0f, clock.Deltas[0]);
        for (int i = 1; i < clock.Deltas.Count; i++)
            Assert.Equal((clock.Starts[i] - clock.Starts[i - 1]) / 1e6, clock.Deltas[i], 5);
        // Most of a wait is slept: the spin covers about its last millisecond, not the whole wait.
        Assert.True(clock.Sleeps >= 100, $"{clock.Sleeps} sleeps");
        Assert.InRange(clock.Spins / 120.0, 0, (FramePacer.SpinMs * 1000 + overshootUs) / 20 + 2);
    }

    [Fact]
    public void A_long_frame_is_not_followed_by_a_burst_of_short_ones()
    {
        var clock = new Clock();
        var pacer = clock.Pacer(60);
        for (int i = 0; i < 10; i++) clock.Frame(pacer, 2_000);
        clock.Frame(pacer, 250_000); // a load, say: fifteen periods
        for (int i = 0; i < 10; i++) clock.Frame(pacer, 2_000);

        // The frame after the long one starts at once; from then on they are a period apart again.
        Assert.Equal(clock.Starts[10] + 250_000, clock.Starts[11]);
        for (int i = 12; i < clock.Starts.Count; i++)
            Assert.InRange(clock.Starts[i] - clock.Starts[i - 1], 16_600, 16_700);
        Assert.Equal(0.25f, clock.Deltas[11], 3);
    }

    [Fact]
    public void Uncapped_frames_never_wait_and_step_by_the_time_they_took()
    {
        var clock = new Clock();
        var pacer = clock.Pacer(0);
        long[] work = { 4_000, 9_000, 1_000, 30_000 };
        foreach (var w in work) clock.Frame(pacer, w);
        clock.Frame(pacer, 0);

        Assert.Equal(0, clock.Sleeps + clock.Spins);
        Assert.Equal(new[] { 0f, 0.004f, 0.009f, 0.001f, 0.03f }, clock.Deltas);
    }

    [Fact]
    public void A_cap_set_between_frames_applies_from_the_next_frame()
    {
        var clock = new Clock();
        var pacer = clock.Pacer(0);
        for (int i = 0; i < 3; i++) clock.Frame(pacer, 1_000);
        pacer.TargetFrameRate = 50;
        for (int i = 0; i < 5; i++) clock.Frame(pacer, 1_000);

        // The first capped frame starts the count; the ones after it are 20 ms apart.
        Assert.Equal(clock.Starts[2] + 1_000, clock.Starts[3]);
        for (int i = 4; i < clock.Starts.Count; i++)
            Assert.InRange(clock.Starts[i] - clock.Starts[i - 1], 20_000, 20_020);
    }
}

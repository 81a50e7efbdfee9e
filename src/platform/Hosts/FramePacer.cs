// The window's own frame clock and frame cap: the host presents and polls by itself, so neither
// Raylib's frame time nor its target frame rate applies. A frame is due one period after the last
// one was due, so a sleep that overshoots shortens the next wait and the rate holds on average;
// a frame that ran long is not followed by a burst of short ones. The wait sleeps most of its
// length and spins through the last part, since a sleep may wake a millisecond or more late.
using System.Diagnostics;

namespace Velmo.Platform.Hosts;

internal sealed class FramePacer
{
    /// <summary>The last stretch of a wait that is not slept through.</summary>
    public const double SpinMs = 1.0;

    private readonly Func<long> now;
    private readonly Action<int> sleep;
    private readonly Action spin;
    private readonly long frequency;
    private long lastStart = long.MinValue, due;
    // The frame before was capped, so due holds when this one may start.
    private bool paced;
    private int targetFrameRate;

    // NOTE: the last part spins without yielding: on a busy machine a yield can hand the core to
    // another thread (the GL's own) for longer than the frame had left to wait.
    public FramePacer() : this(Stopwatch.GetTimestamp, Stopwatch.Frequency, Thread.Sleep, static () => Thread.SpinWait(20)) { }

    /// <param name="now">Clock ticks.</param>
    /// <param name="sleep">Sleeps about that many milliseconds, perhaps longer.</param>
    /// <param name="spin">One short turn of the wait's last part.</param>
    public FramePacer(Func<long> now, long frequency, Action<int> sleep, Action spin)
    {
        this.now = now;
        this.frequency = frequency;
        this.sleep = sleep;
        this.spin = spin;
    }

    /// <summary>Frames a second; 0 runs as fast as the frames go.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Max(0, value);
    }

    /// <summary>
    /// Waits until the next frame is due, and starts it: returns the seconds since the last frame
    /// started (0 for the first), the frame time the runtime steps by.
    /// </summary>
    public float BeginFrame()
    {
        long t = now();
        bool first = lastStart == long.MinValue;
        if (targetFrameRate > 0)
        {
            long period = frequency / targetFrameRate;
            if (paced && t < due)
            {
                Wait(due);
                t = now();
            }
            // Behind by more than a frame (a load, a slow frame, a test between steps), or the first
            // frame of the cap: count from now.
            due = !paced || t - due > period ? t + period : due + period;
        }
        paced = targetFrameRate > 0;
        float seconds = first ? 0f : (float)((t - lastStart) / (double)frequency);
        lastStart = t;
        return seconds;
    }

    private void Wait(long until)
    {
        long margin = (long)(SpinMs * frequency / 1000.0);
        for (long left = until - now(); left > margin; left = until - now())
            sleep(Math.Max(1, (int)((left - margin) * 1000 / frequency)));
        while (now() < until) spin();
    }
}

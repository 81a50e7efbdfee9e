// Tests that deal with the wall clock (a window, another process, a sound device) wait for what
// they need to see, not for a guessed number of milliseconds: fast on a quiet machine, patient on
// a loaded one.
namespace Velmo.Tests.Support;

public static class Waiting
{
    /// <summary>
    /// Checks <paramref name="condition"/> until it holds or <paramref name="timeout"/> has passed,
    /// running <paramref name="meanwhile"/> between checks (a frame, say; by default a short pause).
    /// Returns whether it held.
    /// </summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout, Action? meanwhile = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= timeout) return false;
            if (meanwhile != null) meanwhile();
            else Thread.Sleep(10);
        }
        return true;
    }
}

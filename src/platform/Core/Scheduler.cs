// Delayed calls and resumable routines, both on scaled game time.
// A delayed call is never cancelled; it dies with its component. Routines likewise.
using System.Collections;
using System.Reflection;

namespace Velmo.Platform;

internal sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public required Component Owner;
        public required MethodInfo Method;
        public double Due;
        public long Seq;
    }

    private readonly List<DelayedCall> calls = new();
    private readonly List<DelayedCall> due = new();
    private static readonly Comparison<DelayedCall> DueOrder = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);
    private readonly List<Coroutine> routines = new();
    private readonly List<Coroutine> startedThisStep = new();
    private long seq;

    public int PendingCalls => calls.Count;
    public int RunningRoutines => routines.Count + startedThisStep.Count;

    public void Schedule(Component owner, MethodInfo method, float delay)
    {
        calls.Add(new DelayedCall { Owner = owner, Method = method, Due = Time.GameTime + Math.Max(0f, delay), Seq = seq++ });
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // A routine runs at once up to its first wait, as a call would.
        Advance(co);
        if (!co.IsDone) startedThisStep.Add(co);
        return co;
    }

    /// <summary>Runs the calls that are due and resumes routines whose waits have elapsed.</summary>
    public void RunDue(Runtime runtime)
    {
        if (calls.Count > 0 && AnyDue())
        {
            // Due calls in due order; calls scheduled while running wait for the next frame.
            due.Clear();
            for (int i = calls.Count - 1; i >= 0; i--)
            {
                var c = calls[i];
                if (c.Due > Time.GameTime && !c.Owner.IsDestroyed) continue;
                calls.RemoveAt(i);
                if (!c.Owner.IsDestroyed) due.Add(c);
            }
            due.Sort(DueOrder);
            foreach (var c in due)
            {
                if (c.Owner.IsDestroyed) continue;
                try { c.Method.Invoke(c.Owner, null); }
                catch (Exception e) { Runtime.ReportFailure(c.Owner, c.Method.Name, e); }
            }
            due.Clear();
        }

        if (startedThisStep.Count > 0)
        {
            routines.AddRange(startedThisStep);
            startedThisStep.Clear();
        }
        bool anyDone = false;
        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.Owner.IsDestroyed) { co.IsDone = true; anyDone = true; continue; }
            if (co.ResumeFrame > Time.frameCount || co.ResumeAt > Time.GameTime) continue;
            try { Advance(co); }
            catch (Exception e) { Runtime.ReportFailure(co.Owner, "routine", e); }
            anyDone |= co.IsDone;
        }
        if (anyDone) routines.RemoveAll(r => r.IsDone);
    }

    private bool AnyDue()
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Due <= Time.GameTime || calls[i].Owner.IsDestroyed) return true;
        return false;
    }

    private static void Advance(Coroutine co)
    {
        try
        {
            if (!co.Routine.MoveNext()) { co.IsDone = true; return; }
        }
        catch
        {
            co.IsDone = true;
            throw;
        }
        // A wait always ends in a later frame, never in the frame that started it.
        co.ResumeFrame = Time.frameCount + 1;
        co.ResumeAt = co.Routine.Current is WaitForSeconds w ? Time.GameTime + w.Seconds : 0;
    }

    public void Clear()
    {
        calls.Clear();
        routines.Clear();
        startedThisStep.Clear();
    }
}

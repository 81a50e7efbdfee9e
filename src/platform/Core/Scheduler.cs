// Delayed calls and resumable routines, both on scaled game time.
// A delayed call is never cancelled; it dies with its component. Routines likewise.
using System.Collections;
using System.Reflection;

namespace Velmo.Platform;

internal sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public MethodInfo Method = null!;
        public double Due;
        public long Seq;
    }

    // Calls and routines that have run are kept for the next ones: a gate pass or a follower's stop
    // in the middle of a drive then allocates nothing here.
    private readonly Stack<DelayedCall> spareCalls = new();
    private readonly Stack<RoutineSlot> spareRoutines = new();

    private readonly List<DelayedCall> calls = new(32);
    private readonly List<DelayedCall> due = new(32);
    private static readonly Comparison<DelayedCall> DueOrder = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);
    private readonly List<RoutineSlot> routines = new(64);
    private readonly List<RoutineSlot> startedThisStep = new(64);
    private long seq;

    public Scheduler()
    {
        // Room for a busy street's stops and a level's gates before the first of them.
        for (int i = 0; i < 64; i++) spareRoutines.Push(new RoutineSlot());
        for (int i = 0; i < 32; i++) spareCalls.Push(new DelayedCall());
    }

    public int PendingCalls => calls.Count;
    public int RunningRoutines => routines.Count + startedThisStep.Count;

    public void Schedule(Component owner, MethodInfo method, float delay)
    {
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Method = method;
        call.Due = Time.GameTime + Math.Max(0f, delay);
        call.Seq = seq++;
        calls.Add(call);
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = spareRoutines.Count > 0 ? spareRoutines.Pop() : new RoutineSlot();
        co.Begin(owner, routine);
        var handle = new Coroutine(co);
        // A routine runs at once up to its first wait, as a call would.
        try { Advance(co); }
        catch
        {
            Retire(co);
            throw;
        }
        if (co.IsDone) Retire(co);
        else startedThisStep.Add(co);
        return handle;
    }

    private void Retire(RoutineSlot co)
    {
        co.End();
        spareRoutines.Push(co);
    }

    private void Retire(DelayedCall c)
    {
        c.Owner = null!;
        c.Method = null!;
        spareCalls.Push(c);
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
                else Retire(c);
            }
            due.Sort(DueOrder);
            for (int k = 0; k < due.Count; k++)
            {
                var c = due[k];
                if (c.Owner.IsDestroyed) { Retire(c); continue; }
                try { c.Method.Invoke(c.Owner, null); }
                catch (Exception e) { Runtime.ReportFailure(c.Owner, c.Method.Name, e); }
                Retire(c);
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
        if (anyDone)
        {
            int kept = 0;
            for (int i = 0; i < routines.Count; i++)
            {
                var co = routines[i];
                if (co.IsDone) Retire(co);
                else routines[kept++] = co;
            }
            routines.RemoveRange(kept, routines.Count - kept);
        }
    }

    private bool AnyDue()
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Due <= Time.GameTime || calls[i].Owner.IsDestroyed) return true;
        return false;
    }

    private static void Advance(RoutineSlot co)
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
        foreach (var c in calls) Retire(c);
        foreach (var co in routines) Retire(co);
        foreach (var co in startedThisStep) Retire(co);
        calls.Clear();
        routines.Clear();
        startedThisStep.Clear();
    }
}

/// <summary>A running routine; reused for later routines once it is done, under a new generation.</summary>
internal sealed class RoutineSlot
{
    public Component Owner = null!;
    public IEnumerator Routine = null!;
    public double ResumeAt;
    public int ResumeFrame;
    public bool IsDone;
    public int Generation;

    public void Begin(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        ResumeAt = 0;
        ResumeFrame = 0;
        IsDone = false;
    }

    public void End()
    {
        IsDone = true;
        Generation++;
        Owner = null!;
        Routine = null!;
    }
}

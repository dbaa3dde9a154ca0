/*
 * Calls behaviours' methods by name once a delay has passed, and steps iterator routines from
 * frame to frame. Schedule queues an entry that RunDueInvocations later calls; StartRoutine runs a
 * routine to its first wait, and ResumeRoutines carries it on once that wait is over. Both kinds
 * of user code go through world.RunHandler and may schedule, cancel or start more while a pass is
 * running. So cancelled entries are only marked, finished routines stay listed, and each pass
 * sweeps its list at its end.
 */
using System.Collections;

namespace StreetChase.Engine;

/// <summary>Delayed and repeated invocations by method name, and routines across frames.</summary>
public sealed class Scheduler
{
    /// <summary>
    /// Slack in seconds for rounding: three steps of a float 0.1 add up to about 0.3000000045,
    /// which still counts as due at 0.3.
    /// </summary>
    const double Epsilon = 1e-7;

    /// <summary>
    /// A struct, so a changed copy must be written back to the list to take effect.
    /// </summary>
    struct Entry
    {
        public Behaviour Target;
        public string Name;
        public double Due;
        public float Rate; // < 0: once
        /// <summary>
        /// Breaks ties between equal due times in scheduling order, as List.Sort is not stable.
        /// </summary>
        public long Seq;
        public bool Cancelled;
    }

    readonly World world;
    readonly List<Entry> invokes = new();
    readonly List<int> dueIndices = new();
    readonly List<Routine> routines = new();
    long seq;
    Comparison<int>? byDue;
    // Some invocation was cancelled since the list was last swept (most frames none is).
    bool anyCancelled;

    internal Scheduler(World world) => this.world = world;

    public int PendingInvocations => invokes.Count(e => !e.Cancelled);
    public int RunningRoutines => routines.Count(r => !r.IsDone);

    internal void Schedule(Behaviour target, string name, float delay, float rate)
    {
        if (!MethodCaller.Has(target.GetType(), name))
        {
            Log.Warning($"Invoke: no method '{name}' on {target.GetType().Name} of '{target.Object.Name}'");
            return;
        }
        // A repeat that never moved its due time on would stay due within the same pass.
        if (rate == 0f)
        {
            Log.Warning($"InvokeRepeating '{name}' with a rate of 0 is ignored");
            return;
        }
        invokes.Add(new Entry { Target = target, Name = name, Due = world.Clock.TimeExact + Math.Max(0f, delay), Rate = rate, Seq = seq++ });
    }

    /// <summary>
    /// A null name cancels all of the target's invocations. Entries are marked, not removed,
    /// because RunDueInvocations holds indices into the list while handlers run.
    /// </summary>
    internal void Cancel(Behaviour target, string? name)
    {
        for (int i = 0; i < invokes.Count; i++)
        {
            var e = invokes[i];
            if (e.Target == target && (name == null || e.Name == name)) { e.Cancelled = true; invokes[i] = e; anyCancelled = true; }
        }
    }

    internal bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in invokes)
            if (!e.Cancelled && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>
    /// Picks the due entries before calling any, so one scheduled by a handler waits for the next
    /// call even with no delay.
    /// </summary>
    internal void RunDueInvocations()
    {
        double now = world.Clock.TimeExact + Epsilon;
        dueIndices.Clear();
        int count = invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var e = invokes[i];
            if (!e.Cancelled && e.Target.IsDestroyed) { e.Cancelled = true; invokes[i] = e; anyCancelled = true; }
            if (!e.Cancelled && e.Due <= now) dueIndices.Add(i);
        }
        if (dueIndices.Count > 1)
            dueIndices.Sort(byDue ??= (a, b) => { int c = invokes[a].Due.CompareTo(invokes[b].Due); return c != 0 ? c : invokes[a].Seq.CompareTo(invokes[b].Seq); });
        foreach (int i in dueIndices)
        {
            int guard = 0;
            // Catches up on missed repeats: due at 1.0 with rate 0.5 and now 2.1, it runs for 1.0,
            // 1.5 and 2.0 and leaves 2.5. The guard ends a very long catch-up; what is left stays
            // due for the next call.
            while (true)
            {
                // Read afresh each turn, since the handler may have cancelled the entry or
                // destroyed its target.
                var e = invokes[i];
                if (e.Cancelled || e.Target.IsDestroyed || e.Due > now) break;
                // Stored before the call: writing this copy back afterwards would undo a Cancel
                // made by the handler.
                if (e.Rate < 0) { e.Cancelled = true; invokes[i] = e; anyCancelled = true; }
                else { e.Due += e.Rate; invokes[i] = e; }
                world.RunHandler(e.Target, static (b, n) => MethodCaller.Call(b, (string)n!, null, warn: true), e.Name);
                if (e.Rate < 0 || ++guard > 10000) break;
            }
        }
        if (anyCancelled)
        {
            anyCancelled = false;
            invokes.RemoveAll(static e => e.Cancelled);
        }
    }

    internal void StartRoutine(Routine r)
    {
        routines.Add(r);
        Step(r);
    }

    internal void ResumeRoutines()
    {
        // Routines started during this pass land beyond this count and are not visited until the
        // next one.
        int count = routines.Count;
        int frame = world.Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            // An inactive owner ends the routine for good; reactivating it resumes nothing.
            if (r.owner.IsDestroyed || !r.owner.Object.ActiveInHierarchy) { r.Finish(); continue; }
            if (r.owner.halted) continue; // its object goes at the end of the frame
            // Even a wait of zero seconds therefore lasts until a later frame.
            if (r.lastStepFrame == frame) continue;
            if (r.waitFor != null) { if (!r.waitFor.IsDone) continue; r.waitFor = null; }
            if (r.until != null) { if (!r.until()) continue; r.until = null; }
            double now = r.realTime ? world.Clock.UnscaledTimeExact : world.Clock.TimeExact;
            if (now + Epsilon < r.resumeAt) continue;
            Step(r);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    // One delegate for every resume: the routine carries its own results.
    static readonly Action<Behaviour, object?> MoveNext = static (_, state) =>
    {
        var r = (Routine)state!;
        var top = r.stack.Peek();
        r.more = top.MoveNext();
        if (r.more) r.yielded = top.Current;
    };

    /// <summary>
    /// Runs the routine until it yields something to wait for, ends or is stopped; several iterator
    /// steps can happen in one call.
    /// </summary>
    void Step(Routine r)
    {
        r.lastStepFrame = world.Clock.FrameCount;
        r.resumeAt = double.NegativeInfinity;
        r.realTime = false;
        while (!r.IsDone)
        {
            if (r.stack.Count == 0) { r.Finish(); return; }
            if (r.owner.halted) return;
            // Cleared first, so a call that never sets it pops the iterator instead of reusing the
            // previous result.
            r.more = false;
            r.yielded = null;
            world.RunHandler(r.owner, MoveNext, r);
            if (r.IsDone) return;
            // A finished nested iterator hands back to the one that yielded it, within the same
            // frame.
            if (!r.more) { r.stack.Pop(); continue; }
            var yielded = r.yielded;
            r.yielded = null;
            switch (yielded)
            {
                case null: return;
                case WaitSeconds w: r.resumeAt = world.Clock.TimeExact + w.Seconds; return;
                case WaitRealSeconds w: r.resumeAt = world.Clock.UnscaledTimeExact + w.Seconds; r.realTime = true; return;
                // A condition already met, like a routine already done below, costs no frame.
                case WaitUntil u: if (u.Condition()) continue; r.until = u.Condition; return;
                case Routine other: if (other.IsDone) continue; r.waitFor = other; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: return; // anything else waits one frame
            }
        }
    }

    /// <summary>
    /// Walks a copy, so the behaviour's own list may change as routines finish; its invocations
    /// stay queued.
    /// </summary>
    internal void StopRoutinesOf(Behaviour b)
    {
        foreach (var r in b.routines.ToArray()) r.Finish();
    }

    internal void ForgetOwner(Behaviour b)
    {
        Cancel(b, null);
        foreach (var r in b.routines.ToArray()) r.Finish();
    }

    internal void Clear()
    {
        invokes.Clear();
        foreach (var r in routines.ToArray()) r.Finish();
        routines.Clear();
    }
}

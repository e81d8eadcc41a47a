/*
 * Delayed calls and routines wait here against the clock, in two separate lists. Schedule resolves
 * a method name by reflection and queues a pooled record, which RunDueCalls later moves into a
 * batch, sorts, invokes and returns to the pool. StartRoutine runs an iterator to its first wait
 * at once, and RunRoutines resumes it through Advance whenever that wait is over. Routines that
 * end stay listed, flagged by _routinesDirty, until EndOfFrame sweeps them out.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Branchline.Engine;

/// <summary>
/// What runs later on a component: delayed calls by method name, due at a moment of game
/// time, and routines resumed after each of their waits.
/// </summary>
internal sealed class Scheduler
{
    /// <summary>
    /// Keyed by the target's runtime type and method name; a failed lookup is cached as null too,
    /// so reflection searches once per pair.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_callable = new();

    private readonly Runtime _runtime;
    private readonly Clock _clock;
    private readonly List<DelayedCall> _delayed = [];
    private readonly List<DelayedCall> _dueBatch = [];
    private readonly Stack<DelayedCall> _spare = new();
    private readonly List<Routine> _routines = [];
    private long _callOrder;
    private bool _routinesDirty;

    public Scheduler(Runtime runtime, Clock clock)
    {
        _runtime = runtime;
        _clock = clock;
    }

    // ---- delayed calls -----------------------------------------------------------

    public void Schedule(Component target, string method, float delay)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var info = Callable(target.GetType(), method)
            ?? throw new ArgumentException($"{target.GetType().Name} has no method '{method}' without arguments to call later", nameof(method));
        var call = _spare.Count > 0 ? _spare.Pop() : new DelayedCall();
        // A negative delay counts as 0. The rising order number separates calls with equal due
        // times.
        _delayed.Add(call.Set(target, method, info, _clock.Time + Math.Max(0, delay), _callOrder++));
    }

    public void CancelScheduled(Component target, string method)
    {
        foreach (var call in _delayed)
        {
            if (call.Target == target && call.Name == method)
                call.Cancelled = true;
        }
    }

    public bool IsScheduled(Component target, string method)
    {
        foreach (var call in _delayed)
        {
            if (!call.Cancelled && call.Target == target && call.Name == method)
                return true;
        }
        return false;
    }

    /// <summary>Runs the delayed calls whose time has come, earliest first, and calls due together in the order they were made.</summary>
    public void RunDueCalls()
    {
        if (_delayed.Count == 0)
            return;
        var now = _clock.Time + 1e-6;
        _dueBatch.Clear();
        // Walking backwards lets RemoveAt drop an entry without shifting those still to be
        // visited.
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var call = _delayed[i];
            if (call.Cancelled || !call.Target.Alive)
            {
                _delayed.RemoveAt(i);
                Spend(call);
            }
            else if (call.Due <= now)
            {
                // Due calls leave _delayed before any is invoked, so a method may schedule again
                // freely; even a zero delay then waits for a later RunDueCalls.
                _dueBatch.Add(call);
                _delayed.RemoveAt(i);
            }
        }
        // List.Sort is not stable, so Order must break ties: calls due at 1.0 (order 4), 1.0
        // (order 2) and 0.5 (order 7) run as 7, 2, 4.
        _dueBatch.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var call in _dueBatch)
        {
            // An earlier call in this batch may have ended the target, so it is checked again
            // here.
            if (call.Cancelled || !call.Target.Alive)
                continue;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException e) when (!_runtime.RethrowHookErrors)
            {
                _runtime.ReportHookError(call.Target, $"delayed call '{call.Name}'", e.InnerException ?? e);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Invoke wraps what the method threw; this rethrows the inner exception with its
                // own stack trace.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
        // Records return to the pool only after the whole batch has run; otherwise a Schedule made
        // during it could refill one still being walked.
        foreach (var call in _dueBatch)
            Spend(call);
        _dueBatch.Clear();
    }

    private void Spend(DelayedCall call)
    {
        call.Release();
        _spare.Push(call);
    }

    private static MethodInfo? Callable(Type type, string name) => s_callable.GetOrAdd((type, name), static key =>
    {
        // Reflection on a derived type does not return a base class's private methods, so each
        // level is searched in turn, the most derived first.
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }
        return null;
    });

    // ---- routines ----------------------------------------------------------------

    public Routine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // A routine that ends before its first wait is never listed; the caller gets it back
        // already stopped.
        if (Advance(routine))
            _routines.Add(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over; a routine whose component went is stopped.</summary>
    public void RunRoutines()
    {
        // Routines started during the walk begin waiting from this frame on.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.Running)
            {
                _routinesDirty = true;
                continue;
            }
            if (!r.Owner.Alive)
            {
                r.Stop();
                _routinesDirty = true;
                continue;
            }
            // An inactive node holds its routine back, but the deadline stands: a wait that runs
            // out meanwhile resumes on the first walk after reactivation.
            if (!r.Owner.Node.ActiveInHierarchy)
                continue;
            // Frames are counted even at a time scale of 0, so next-frame waits still resume while
            // timed ones stand still.
            var due = r.Timed ? _clock.Time + 1e-6 >= r.ResumeAt : _clock.FrameCount >= r.ResumeFrame;
            if (due && !Advance(r))
                _routinesDirty = true;
        }
    }

    /// <summary>Runs a routine up to its next wait; false when it has ended.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (!_runtime.RethrowHookErrors)
        {
            _runtime.ReportHookError(r.Owner, "routine", e);
            more = false;
        }
        // A body that stopped its own routine ends here, even if it yielded another wait.
        if (!more || !r.Running)
        {
            r.Stop();
            return false;
        }
        var wait = r.Body.Current;
        r.Timed = wait.Seconds > 0;
        // At time 2.0 in frame 10, a wait of 0.5 resumes at 2.5; a wait of 0 resumes in frame 11.
        r.ResumeAt = _clock.Time + wait.Seconds;
        r.ResumeFrame = _clock.FrameCount + 1;
        return true;
    }

    /// <summary>Drops the routines that have ended from the list walked every frame.</summary>
    public void EndOfFrame()
    {
        if (!_routinesDirty)
            return;
        // Removal waits until here because RunRoutines walks by index up to a count taken
        // beforehand.
        _routines.RemoveAll(static r => !r.Running);
        _routinesDirty = false;
    }

    /// <summary>Stops every routine and drops every delayed call; the scene they belong to is going.</summary>
    public void Clear()
    {
        // Stop disposes each iterator, which runs any finally blocks it is suspended inside.
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
        foreach (var call in _delayed)
            Spend(call);
        _delayed.Clear();
    }
}

/*
 * Runs delayed calls, delayed destructions and routines against the engine's clock. RunDue handles
 * the calls first and the routines second, so a routine can react in the same frame to what a call
 * has just done. Cancelling or stopping sets a flag, and entries leave their lists at the end of a
 * pass, which lets callbacks cancel, stop and schedule while those lists are being walked. A
 * routine advances through Resume, which runs its body to the next yield and turns the yielded
 * value into a wait that IsWaitOver tests in later passes.
 */
using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>Delayed calls by name and timed routines of one engine, run in the routine phase of each frame.</summary>
internal sealed class Scheduler
{
    // Float game time summed per frame lands a hair below exact multiples of the step; treat those as due.
    private const double DueTolerance = 1e-5;

    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Calls added while RunDueCalls walks _calls. They are merged in afterwards, so a zero-delay
    /// call made from a delayed call runs in the next pass and cannot keep the current one going.
    /// </summary>
    private readonly List<DelayedCall> _newCalls = new();
    private readonly List<Routine> _routines = new();
    // Finished calls, for the next ones: a game schedules calls every frame (some components every frame they run),
    // and each would otherwise be a new object.
    private readonly Stack<DelayedCall> _spareCalls = new();
    private bool _runningCalls;

    public Scheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Pooled, so a field added here must also be set in Add, and cleared in RemoveFinishedCalls if
    /// it holds a reference.
    /// </summary>
    internal sealed class DelayedCall
    {
        /// <summary>The component whose method is called; null for a delayed destruction.</summary>
        public Component? Owner;
        public string Name = "";
        public Action<Component, object?>? Invoker;
        public double DueTime;
        public float Period;
        public bool Cancelled;
        public SceneObject? DestroyTarget;
    }

    /// <summary>
    /// Counts list entries, so a stopped routine is included until the next routine pass removes
    /// it.
    /// </summary>
    public int ActiveRoutineCount => _routines.Count;

    /// <summary>Delayed calls (and delayed destructions) scheduled and not yet run or cancelled.</summary>
    public int PendingCallCount
    {
        get
        {
            int count = 0;
            foreach (var call in _calls) if (!call.Cancelled) count++;
            foreach (var call in _newCalls) if (!call.Cancelled) count++;
            return count;
        }
    }

    public void InvokeLater(Component owner, string methodName, float delaySeconds, float periodSeconds)
    {
        // Resolving the name now means an unknown method is logged when it is scheduled, and
        // nothing is queued.
        var invoker = _engine.Methods.GetInvoker(owner.GetType(), methodName);
        if (invoker is null)
        {
            _engine.Log.Error($"{owner.Owner.Name}/{owner.GetType().Name}: no method '{methodName}' to call later.", "Engine");
            return;
        }
        Add(owner, methodName, invoker, delaySeconds, periodSeconds, destroyTarget: null);
    }

    /// <summary>
    /// Has no owner, so Cancel and IsInvoking, which match by component, don't find it.
    /// </summary>
    public void DestroyLater(SceneObject target, float delaySeconds) =>
        Add(owner: null, "Destroy", invoker: null, delaySeconds, periodSeconds: 0f, target);

    /// <summary>
    /// A null name matches all calls of the component. Both lists are searched because a call made
    /// earlier in the running pass is still in _newCalls.
    /// </summary>
    public void Cancel(Component owner, string? methodName)
    {
        Cancel(_calls, owner, methodName);
        Cancel(_newCalls, owner, methodName);
    }

    private static void Cancel(List<DelayedCall> calls, Component owner, string? methodName)
    {
        foreach (var call in calls)
        {
            if (ReferenceEquals(call.Owner, owner) && (methodName is null || call.Name == methodName)) call.Cancelled = true;
        }
    }

    public bool IsInvoking(Component owner, string? methodName) =>
        IsInvoking(_calls, owner, methodName) || IsInvoking(_newCalls, owner, methodName);

    private static bool IsInvoking(List<DelayedCall> calls, Component owner, string? methodName)
    {
        foreach (var call in calls)
        {
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && (methodName is null || call.Name == methodName)) return true;
        }
        return false;
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // Listed before its first part runs, so a StopAll made from inside that part reaches it
        // too. A body that ends without yielding comes back already done.
        _routines.Add(routine);
        Resume(routine);
        return routine;
    }

    public static void Stop(Routine routine) => routine.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner, owner)) routine.IsDone = true;
        }
    }

    /// <summary>The routine phase of a frame: due delayed calls, then routines whose wait is over.</summary>
    public void RunDue()
    {
        RunDueCalls();
        RunRoutines();
    }

    private void Add(Component? owner, string name, Action<Component, object?>? invoker, float delaySeconds, float periodSeconds,
        SceneObject? destroyTarget)
    {
        // A spare still carries its old name, times and Cancelled flag, hence the assignment of
        // all fields below.
        var call = _spareCalls.TryPop(out var spare) ? spare : new DelayedCall();
        call.Owner = owner;
        call.Name = name;
        call.Invoker = invoker;
        // Due in game time, so a time scale of 0 holds the call back. A negative delay counts as
        // 0.
        call.DueTime = _engine.Time.TimeAsDouble + MathF.Max(0f, delaySeconds);
        call.Period = periodSeconds;
        call.Cancelled = false;
        call.DestroyTarget = destroyTarget;
        if (_runningCalls) _newCalls.Add(call);
        else _calls.Add(call);
    }

    // Drops the cancelled and finished calls, keeping the order of the rest, and keeps their objects for reuse.
    private void RemoveFinishedCalls()
    {
        // Compacts in place: for A, B (cancelled), C, C moves to slot 1, kept ends at 2 and the
        // last slot is cut off.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled)
            {
                // References are dropped so that the pool doesn't keep components and scene
                // objects alive.
                call.Owner = null;
                call.Invoker = null;
                call.DestroyTarget = null;
                _spareCalls.Push(call);
            }
            else _calls[kept++] = call;
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private void RunDueCalls()
    {
        double now = _engine.Time.TimeAsDouble;
        _runningCalls = true;
        try
        {
            for (int i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                if (call.Cancelled) continue;
                if (call.DueTime > now + DueTolerance) continue;
                if (call.DestroyTarget is not null)
                {
                    // Marked before destroying, so the entry is removed even if Destroy throws.
                    call.Cancelled = true;
                    call.DestroyTarget.Destroy();
                    continue;
                }
                if (call.Owner is null || call.Invoker is null || call.Owner.IsDestroyed)
                {
                    call.Cancelled = true;
                    continue;
                }
                // Updated before the call, so a callback can cancel its own repetition, and a
                // one-shot no longer counts as pending while it runs. Stepping from the due time
                // keeps the rhythm: with period 0.5, a call due at 1.0 but run at 1.02 is next due
                // at 1.5. After a long frame it catches up by one call per pass.
                if (call.Period > 0f) call.DueTime += call.Period;
                else call.Cancelled = true;
                _engine.CallGuarded(call.Owner, call.Name, (object?)null, call.Invoker);
            }
        }
        finally
        {
            // In a finally block so that an exception leaves no stale flag and loses none of the
            // new calls. Removal comes before the merge, so a new call that is already cancelled
            // stays until the next pass.
            _runningCalls = false;
            RemoveFinishedCalls();
            _calls.AddRange(_newCalls);
            _newCalls.Clear();
        }
    }

    private void RunRoutines()
    {
        // Routines started during this loop are appended and have already run their first part.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDone) continue;
            if (routine.Owner.IsDestroyed)
            {
                // Marking it done also releases any routine that is waiting for this one.
                routine.IsDone = true;
                continue;
            }
            if (IsWaitOver(routine)) Resume(routine);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// The frame test is strict: a routine that a delayed call started in this frame, and that
    /// yielded null, is looked at again in the same frame and must not resume yet.
    /// </summary>
    private bool IsWaitOver(Routine routine) => routine.Wait switch
    {
        Routine.WaitKind.None => true,
        Routine.WaitKind.Frame => _engine.Time.FrameCount > routine.WaitFrame,
        Routine.WaitKind.GameTime => _engine.Time.TimeAsDouble + DueTolerance >= routine.WaitUntilTime,
        Routine.WaitKind.RealTime => _engine.Time.RealTimeAsDouble + DueTolerance >= routine.WaitUntilTime,
        Routine.WaitKind.Condition => EvaluateCondition(routine),
        Routine.WaitKind.Routine => routine.WaitRoutine!.IsDone,
        _ => true,
    };

    private bool EvaluateCondition(Routine routine)
    {
        try
        {
            return routine.WaitCondition!();
        }
        catch (Exception e)
        {
            _engine.ReportCallbackFailure(routine.Owner, "routine wait condition", e);
            // A failing condition ends the routine, and returning false keeps RunRoutines from
            // resuming it.
            routine.IsDone = true;
            return false;
        }
    }

    private void Resume(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.ReportCallbackFailure(routine.Owner, "routine", e);
            routine.IsDone = true;
            return;
        }
        // The body may have stopped itself during MoveNext, in which case the value it yielded is
        // ignored.
        if (!more || routine.IsDone)
        {
            routine.IsDone = true;
            return;
        }
        var clock = _engine.Time;
        routine.WaitCondition = null;
        routine.WaitRoutine = null;
        switch (routine.Body.Current)
        {
            case null:
                routine.Wait = Routine.WaitKind.Frame;
                routine.WaitFrame = clock.FrameCount;
                break;
            case WaitSeconds wait:
                routine.Wait = Routine.WaitKind.GameTime;
                // Counted from the moment of resuming, unlike a call's period: a 0.5 second wait
                // that ends at 1.02 is followed by one ending at 1.52.
                routine.WaitUntilTime = clock.TimeAsDouble + wait.Seconds;
                break;
            case WaitRealSeconds wait:
                routine.Wait = Routine.WaitKind.RealTime;
                routine.WaitUntilTime = clock.RealTimeAsDouble + wait.Seconds;
                break;
            case WaitUntil wait:
                routine.Wait = Routine.WaitKind.Condition;
                routine.WaitCondition = wait.Condition;
                break;
            case Routine other:
                routine.Wait = Routine.WaitKind.Routine;
                routine.WaitRoutine = other;
                break;
            case IEnumerator nested:
                routine.Wait = Routine.WaitKind.Routine;
                // Runs the nested body's first part right here. Even if that finishes it, the
                // outer routine resumes in a later check, not at once. A nested failure is
                // reported and ends the nested routine, after which the outer one continues.
                routine.WaitRoutine = Start(routine.Owner, nested);
                break;
            default:
                // Anything else (a number, a string) waits one frame, which is what such yields usually mean.
                routine.Wait = Routine.WaitKind.Frame;
                routine.WaitFrame = clock.FrameCount;
                break;
        }
    }

    /// <summary>
    /// Walks from the runtime type up to, but not including, object, so the most derived
    /// declaration wins. Looking at one level at a time also finds private methods of base classes,
    /// which a lookup on the derived type alone leaves out.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.IsGenericMethodDefinition) return method;
            }
        }
        return null;
    }
}

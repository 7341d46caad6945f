namespace Platform.Ads;

/// <summary>
/// Hands service events to their handlers on the main thread in a frame after the one they happened in, the way
/// a network callback arriving on its own thread would be marshalled. Posting is safe from any thread; only the
/// main thread dispatches. Handlers are looked up when the event is delivered, not when it is posted, so a
/// component that unsubscribes in between (because it was destroyed) is not called.
/// </summary>
internal sealed class NextFrameDispatcher(Action<string> logError)
{
    private readonly Lock _gate = new();
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];
    private long _frame;

    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <param name="what">Names the event in the error line if a handler throws.</param>
    public void Post(string what, Action deliver)
    {
        lock (_gate) _pending.Add(new Pending(_frame, what, deliver));
    }

    /// <summary>Delivers, in posting order, everything posted before <paramref name="frame"/> began.</summary>
    public void Dispatch(long frame)
    {
        lock (_gate)
        {
            _frame = frame;
            _due.Clear();
            var kept = 0;
            foreach (var pending in _pending)
            {
                if (pending.Frame < frame) _due.Add(pending);
                else _pending[kept++] = pending;
            }
            _pending.RemoveRange(kept, _pending.Count - kept);
        }
        // Outside the lock: a handler may post again (a closed video asks for the next load), and that goes to
        // a later frame because it carries this frame's stamp.
        foreach (var pending in _due)
        {
            try
            {
                pending.Deliver();
            }
            catch (Exception e)
            {
                logError($"{pending.What} handler threw: {e}");
            }
        }
        _due.Clear();
    }

    /// <summary>Calls each subscriber on its own, so one that throws doesn't keep the event from the others.</summary>
    public void Invoke<TArgs>(EventHandler<TArgs>? handlers, object sender, TArgs args, string what)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<TArgs>)handler)(sender, args);
            }
            catch (Exception e)
            {
                logError($"{what} handler {Describe(handler)} threw: {e}");
            }
        }
    }

    public void Invoke(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                logError($"{what} handler {Describe(handler)} threw: {e}");
            }
        }
    }

    private static string Describe(Delegate handler) =>
        handler.Target == null ? handler.Method.Name : $"{handler.Target.GetType().Name}.{handler.Method.Name}";

    private readonly record struct Pending(long Frame, string What, Action Deliver);
}

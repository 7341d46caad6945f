namespace Platform;

// The guard every component callback and system hook runs inside.
public sealed partial class Engine
{
    /// <summary>
    /// Runs one callback of <paramref name="component"/>: an exception is logged as an Error naming the object, the
    /// component and <paramref name="callback"/>, and the caller goes on with the next. Allocates nothing when
    /// <paramref name="call"/> is a static lambda or a cached delegate. False when the callback threw.
    /// </summary>
    internal bool CallGuarded<TArgument>(Component component, string callback, TArgument argument, Action<Component, TArgument> call)
    {
        try
        {
            call(component, argument);
            return true;
        }
        catch (Exception e)
        {
            ReportCallbackFailure(component, callback, e);
            return false;
        }
    }

    /// <inheritdoc cref="CallGuarded{TArgument}(Component, string, TArgument, Action{Component, TArgument})"/>
    internal bool CallGuarded(Component component, string callback, Action<Component> call) =>
        CallGuarded(component, callback, call, static (c, call) => call(c));

    /// <summary>
    /// The same guard over a whole callback list, for the passes that run every frame: one guarded region for the
    /// pass rather than one per call, which a failure leaves to resume with the next component.
    /// </summary>
    private void CallEachGuarded(CallbackList list, string callback, CallbackPass pass, Action<Component, CallbackPass> call)
    {
        int i = 0;
        Component? current = null;
        while (i < list.Count)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    current = list[i];
                    if (current is not null) call(current, pass);
                }
            }
            catch (Exception e)
            {
                // The list may have let go of it already (it disabled itself, then threw).
                ReportCallbackFailure(current!, callback, e);
                i++;
            }
        }
    }

    /// <summary>The guard's error line, for callers that catch around more than one call (a routine's step).</summary>
    internal void ReportCallbackFailure(Component component, string callback, Exception exception)
    {
        string objectName = component.Owner is null ? "?" : component.Owner.Name;
        Log.Error($"{objectName}/{component.GetType().Name}.{callback} threw: {exception}", "Engine");
    }

    /// <summary>Runs one hook of an engine system under the same guard; its error line names the system and the hook.</summary>
    private void CallGuarded<TArgument>(EngineSystem system, string hook, TArgument argument, Action<EngineSystem, TArgument> call)
    {
        try
        {
            call(system, argument);
        }
        catch (Exception e)
        {
            Log.Error($"{system.GetType().Name}.{hook} threw: {e}", "Engine");
        }
    }
}

using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Base of every agent trigger: a condition that, when it holds (after optional inversion) and at least one of its
/// sub-triggers fires too, moves the agent to <see cref="transitionState"/>.
/// </summary>
/// <remarks>
/// Concrete triggers supply <see cref="Evaluate"/> and reset their timers and counters in <see cref="Init"/>, which
/// runs on every entry of the owning state (global triggers: on every change of state of the agent). Sub-triggers
/// combine by a logical or; one that fires changes the state itself, before its parent does.
/// </remarks>
public abstract class BaseTrigger : AIComponent
{
    public BaseState? transitionState = null;
    /// <summary>Overwritten at the creation step of the parent trigger and by <see cref="AddSubTrigger"/>.</summary>
    public BaseTrigger? parentTrigger = null;
    public BaseTrigger[] subTriggers;
    public bool ownsObjectFinder = false;
    /// <summary>
    /// The trigger's target finder. Unless its <c>useCustomTags</c> is on, every entry replaces it with the finder
    /// handed down (the state's, the agent's or the parent trigger's), so tags and cache point set here are ignored.
    /// </summary>
    public TaggedObjectFinder objectFinder;
    public bool invertResult = false;

    private FinderSharing _finderSharing;

    protected BaseTrigger()
    {
        subTriggers = Array.Empty<BaseTrigger>();
        objectFinder = CreateObjectFinder();
    }

    public virtual TaggedObjectFinder CreateObjectFinder() => new();

    /// <summary>Resets the trigger's own data; runs on every entry of the owning state.</summary>
    public virtual void Init(Zoziruzav fsm)
    {
    }

    /// <summary>The raw condition, before inversion and sub-triggers.</summary>
    public abstract bool Evaluate(Zoziruzav fsm);

    protected override void OnCreated()
    {
        _finderSharing.Notice(objectFinder);
        objectFinder.BindScene(Scene);
        objectFinder.CacheTransforms(CachePoint.Awake);
        foreach (var subTrigger in subTriggers)
            if (IsSet(subTrigger)) subTrigger.parentTrigger = this;
    }

    /// <summary>Whether <see cref="invertResult"/> may invert this trigger's condition.</summary>
    public virtual bool CanInvertResult() => true;

    /// <summary>Asks the agent to change to <see cref="transitionState"/> when it is set and accepts the switch.</summary>
    public virtual void ChangeToTransitionState(Zoziruzav fsm)
    {
        if (IsSet(transitionState) && transitionState.CanSwitchToState()) fsm.ChangeActiveState(transitionState);
    }

    /// <summary>Called when the trigger has fired, before the change of state.</summary>
    public virtual void OnTriggered()
    {
    }

    /// <summary>
    /// Chooses the finder (its own when it has tags of its own, else <paramref name="parentObjectFinder"/>), rebuilds
    /// it for the entry, runs <see cref="Init"/> and hands the finder down to the sub-triggers.
    /// </summary>
    public void HandleInit(Zoziruzav fsm, TaggedObjectFinder parentObjectFinder)
    {
        objectFinder = _finderSharing.Choose(objectFinder, parentObjectFinder, out ownsObjectFinder);
        if (ownsObjectFinder) objectFinder.BindScene(Scene);
        objectFinder.CacheTransforms(CachePoint.StateChanged);
        Init(fsm);
        foreach (var subTrigger in subTriggers)
            if (IsSet(subTrigger)) subTrigger.HandleInit(fsm, objectFinder);
    }

    /// <summary>
    /// Evaluates the trigger: a disabled component never fires and never evaluates. When it fires,
    /// <see cref="OnTriggered"/> and then <see cref="ChangeToTransitionState"/> run before this returns true.
    /// </summary>
    public bool HandleEvaluate(Zoziruzav fsm)
    {
        bool invert = CanInvertResult() && invertResult;
        bool result = false;
        if (Enabled)
        {
            bool raw = Evaluate(fsm);
            result = raw != invert && CheckSubTriggers(fsm);
        }
        objectFinder.CacheTransforms(CachePoint.EveryFrame);
        if (result)
        {
            OnTriggered();
            using (fsm.CausedBy(StateChangeCauseKind.Trigger, this))
                ChangeToTransitionState(fsm);
        }
        return result;
    }

    /// <summary>True without sub-triggers; otherwise true at the first sub-trigger that fires (the rest wait).</summary>
    public bool CheckSubTriggers(Zoziruzav fsm)
    {
        if (subTriggers.Length == 0) return true;
        foreach (var subTrigger in subTriggers)
            if (IsSet(subTrigger) && subTrigger.HandleEvaluate(fsm)) return true;
        return false;
    }

    /// <summary>Appends <paramref name="subTrigger"/> and makes this trigger its parent.</summary>
    public void AddSubTrigger(BaseTrigger subTrigger)
    {
        ArgumentNullException.ThrowIfNull(subTrigger);
        var grown = new BaseTrigger[subTriggers.Length + 1];
        subTriggers.CopyTo(grown, 0);
        grown[^1] = subTrigger;
        subTriggers = grown;
        subTrigger.parentTrigger = this;
    }
}

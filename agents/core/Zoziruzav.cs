using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The agent: a finite-state machine over <see cref="states"/>, switched by triggers or by the states themselves.
/// Every frame, while <see cref="isActive"/> and the time scale is above 0, it refreshes its finder, turns when the
/// state asks for it, evaluates every global trigger, then lets the current state reason and act.
/// </summary>
/// <remarks>
/// States and triggers are components of the scene; the agent only references them. It owns its
/// <see cref="objectFinder"/>. A change of state takes effect at once, inside the call that asks for it.
/// </remarks>
public partial class Zoziruzav : AIComponent
{
    public bool isDefending = false;
    public float damageMultiplier = 1f;
    /// <summary>The agent body; set to the component's own transform at the creation step when left unset.</summary>
    public Transform? aiTransform = null;
    public Vector3 thisPos = Vector3.Zero;
    /// <summary>Overwritten at the creation step with the navigation agent on the body's object (or none).</summary>
    public NavMeshAgent? navMeshAgent = null;
    /// <summary>Set this with <see cref="sightTransform"/>; without it the creation step replaces the eye you gave.</summary>
    public bool useSightTransform = false;

    /// <summary>
    /// The eye. Overwritten at the creation step, unless <see cref="useSightTransform"/> is on, by a new child
    /// "Sight Transform" at <see cref="eyePosition"/>.
    /// </summary>
    public Transform? sightTransform = null;
    public BaseState? initialState = null;
    public BaseState[] states = Array.Empty<BaseState>();
    public BaseTrigger[] triggers = Array.Empty<BaseTrigger>();
    public TaggedObjectFinder objectFinder;
    public int raycastLayers = -1;
    public bool useSightFalloff = true;
    public float sightFOV = 180f;
    public float sightDistance = 50f;
    public Vector3 eyePosition = new(0f, 1.5f, 0f);
    public bool keepAgentUpright = true;
    public float health = 100f;
    public float maxHealth = 100f;
    /// <summary>
    /// An editing aid: the object holding the state and trigger components. The agent never reads it while it runs;
    /// the set-up checks look there (besides the agent's own object and children) for components no list names.
    /// </summary>
    public SceneObject? statesGameObject = null;
    public Component? animationCallbackComponent = null;
    public string animationCallbackMethodName = "";
    /// <summary>Overwritten at the creation step with the <see cref="AIAnimationStates"/> on the body's object (or none).</summary>
    public AIAnimationStates? animationStates = null;

    /// <summary>Observers of changes of state, called with (new state, previous state) in subscription order.</summary>
    public event Action<BaseState, BaseState?>? onStateChanged;

    /// <summary>Observers that play animations; while any is subscribed, no animation message is sent.</summary>
    public event Action<AIAnimationState?>? onPlayAnimation;

    /// <summary>
    /// Receives every move request (point, speed, rotation speed). Assigning replaces the earlier receiver; an
    /// <see cref="AnimatorNavMeshPathScript"/> on the object assigns itself before its first frame.
    /// </summary>
    public Action<Vector3, float, float>? externalMove = null;

    /// <summary>The object to face; written by <c>RotateAgent</c>, dropped by the tick when an obstacle hides it.</summary>
    public Transform? lastKnownRotationTarget = null;

    /// <summary>The point to face; overwritten by every <c>MoveAgent</c> (with its destination) and <c>RotateAgent</c>.</summary>
    public Vector3 targetRotationPoint = Vector3.Zero;

    /// <summary>
    /// The last rotation speed asked for; overwritten by every <c>MoveAgent</c> and <c>RotateAgent</c>. Only the swing
    /// while moving uses it: the tick's turn toward the rotation target is immediate.
    /// </summary>
    public float rotationSpeed = 0f;
    public bool showDebugMessages = true;
    public MindloomVariable[] userVariables = Array.Empty<MindloomVariable>();

    private bool _warnedNoState;
    private BaseState? _currentState;
    private float _currentStateSince;

    public Zoziruzav()
    {
        objectFinder = CreateObjectFinder();
    }

    /// <summary>The per-frame tick runs only while this is true; set to true by the creation step, whatever it was.</summary>
    public bool isActive { get; set; }

    /// <summary>The state that runs.</summary>
    public BaseState? currentState
    {
        get => _currentState;
        set
        {
            if (!ReferenceEquals(_currentState, value)) _currentStateSince = Now;
            _currentState = value;
        }
    }

    /// <summary>
    /// Seconds of game time since the current state was entered (or entered again), or since it was taken over
    /// without an entry by a global trigger whose own change was refused.
    /// </summary>
    public float TimeInCurrentState => Now - _currentStateSince;

    /// <summary>The state that was current before the last change.</summary>
    public BaseState? previousState { get; set; }

    /// <summary>The last point asked of <see cref="MoveAgent(Vector3, float, float, Transform?)"/>; the body's position after the creation step.</summary>
    public Vector3 currentDestination { get; set; }

    public int stateCount => states.Length;

    public virtual TaggedObjectFinder CreateObjectFinder() => new();

    public virtual void SetDamageMultiplier(float multiplier) => damageMultiplier = multiplier;

    public virtual float GetDamageMultiplier() => damageMultiplier;

    /// <summary>
    /// The per-tick turn: faces the rotation target at once, about the vertical axis only. A target hidden behind
    /// another collider is forgotten (with a warning when <see cref="showDebugMessages"/> is on) and the agent keeps
    /// facing the last point it had.
    /// </summary>
    public virtual void RotateAgent()
    {
        var body = GetTransform();
        var bodyPosition = body.Position;
        var eye = GetSightPosition(sightTransform);
        if (IsSet(lastKnownRotationTarget))
        {
            var targetPosition = lastKnownRotationTarget.Position;
            var blocker = FindBlocker(eye, targetPosition, lastKnownRotationTarget);
            if (blocker is not null)
            {
                if (showDebugMessages)
                    Log.Warning("Can't rotate toward target. The object '" + blocker.Owner.Name + "' is in the way of '"
                                + lastKnownRotationTarget.Owner.Name + "'.", displayName);
                lastKnownRotationTarget = null;
            }
            else
            {
                targetRotationPoint = targetPosition;
            }
        }
        targetRotationPoint = new Vector3(targetRotationPoint.X, bodyPosition.Y, targetRotationPoint.Z);
        // Standing on the point itself there is no heading to take; keep the current one.
        if (Vector3.DistanceSquared(targetRotationPoint, bodyPosition) > 1e-10f) body.LookAt(targetRotationPoint, Vector3.UnitY);
    }

    protected override void OnCreated()
    {
        aiTransform = GetTransform();
        var body = aiTransform.Owner;
        animationStates = body.GetComponent<AIAnimationStates>();
        navMeshAgent = body.GetComponent<NavMeshAgent>();
        objectFinder.BindScene(Scene);
        objectFinder.CacheTransforms(CachePoint.Awake);
        InitGlobalTriggers();
        if (!useSightTransform || !IsSet(sightTransform))
        {
            var eye = Scene.CreateObject("Sight Transform", aiTransform);
            eye.Transform.LocalRotation = Quaternion.Identity;
            eye.Transform.LocalPosition = eyePosition;
            sightTransform = eye.Transform;
            useSightTransform = false;
        }
        currentDestination = aiTransform.Position;
        // Until a state names a point, a rotating state keeps the heading the body was placed with (rather than
        // swinging round to face the world origin).
        targetRotationPoint = aiTransform.Position + aiTransform.Forward;
        isActive = true;
    }

    protected override void OnBeforeFirstFrame()
    {
        if (logSetupProblems) LogSetupProblems();
        ChangeActiveState(initialState);
    }

    protected override void OnFrame() => Tick();

    /// <summary>The per-frame tick; see the class summary for its steps.</summary>
    internal void Tick()
    {
        if (!isActive || Time.TimeScale <= 0f) return;
        if (!IsSet(currentState))
        {
            // Nothing to reason about; say so once rather than every frame.
            if (!_warnedNoState)
            {
                _warnedNoState = true;
                Log.Warning($"Agent '{Owner.Name}' has no current state; it does nothing until a state is entered.", displayName);
            }
            return;
        }

        objectFinder.CacheTransforms(CachePoint.EveryFrame);
        if (currentState.RotatesTowardTarget()) RotateAgent();
        thisPos = GetTransform().Position;

        foreach (var trigger in triggers)
        {
            if (!IsSet(trigger)) continue;
            // A fired trigger has already asked for its change; when that was refused, or another trigger moved the
            // agent elsewhere, the state is still taken over without an entry.
            if (trigger.HandleEvaluate(this) && IsSet(trigger.transitionState)) currentState = trigger.transitionState;
        }

        var reasoning = currentState;
        if (!IsSet(reasoning)) return;
        using (CausedBy(StateChangeCauseKind.State, reasoning))
            if (!reasoning.HandleReason(this)) return;
        var acting = currentState;
        if (!IsSet(acting)) return;
        using (CausedBy(StateChangeCauseKind.State, acting))
            acting.HandleAction(this);
    }

    /// <summary>
    /// Ends the current state and enters <paramref name="newState"/>. An unset state or one that refuses the switch
    /// changes nothing at all. Changing to the current state ends and enters it again.
    /// </summary>
    public void ChangeActiveState(BaseState? newState)
    {
        if (!IsSet(newState)) return;
        if (!newState.CanSwitchToState()) return;
        var cause = _changeCause;
        History.Record(new StateChangeRecord(Now, currentState, newState, cause, _entering > 0));
        objectFinder.BindScene(Scene);
        objectFinder.CacheTransforms(CachePoint.StateChanged);
        InitGlobalTriggers();
        previousState = currentState;
        if (previousState is not null) previousState.StateEnded(this);
        currentState = newState;
        _currentStateSince = Now;
        _warnedNoState = false;
        _entering++;
        try
        {
            newState.InitState(this);
        }
        finally
        {
            _entering--;
        }
        // A change asked for during the entry has reported its own cause; observers of this one see this one's.
        LastChangeCause = cause;
        onStateChanged?.Invoke(newState, previousState);
    }

    public void ChangeActiveStateByName(string stateName)
    {
        var state = GetStateByName(stateName);
        if (state is not null) ChangeActiveState(state);
    }

    public void ChangeActiveStateByIndex(int index)
    {
        var state = GetStateByIndex(index);
        if (state is not null) ChangeActiveState(state);
    }

    /// <summary>The <see cref="states"/> array itself, not a copy.</summary>
    public BaseState[] GetAllStates() => states;

    /// <summary>The state at <paramref name="index"/>, or null when the index is outside the list.</summary>
    public BaseState? GetStateByIndex(int index) => index >= 0 && index < stateCount ? states[index] : null;

    /// <summary>The first state whose <c>name</c> (not its display name) equals <paramref name="stateName"/> exactly.</summary>
    public BaseState? GetStateByName(string stateName)
    {
        foreach (var state in states)
            if (IsSet(state) && string.Equals(state.name, stateName, StringComparison.Ordinal)) return state;
        return null;
    }

    /// <summary>The first state, in list order, of kind <typeparamref name="T"/> or a kind derived from it.</summary>
    public T? GetState<T>() where T : BaseState
    {
        foreach (var state in states)
            if (IsSet(state) && state is T match) return match;
        return null;
    }

    /// <summary>The first state whose exact class is <paramref name="type"/>; derived classes do not match.</summary>
    public BaseState? GetState(Type type)
    {
        foreach (var state in states)
            if (IsSet(state) && state.GetType() == type) return state;
        return null;
    }

    /// <summary>All states whose exact class is <paramref name="type"/>, in list order.</summary>
    public BaseState[] GetStates(Type type)
    {
        var found = new List<BaseState>();
        foreach (var state in states)
            if (IsSet(state) && state.GetType() == type) found.Add(state);
        return found.ToArray();
    }

    /// <summary>All states of kind <typeparamref name="T"/> or a kind derived from it, in list order.</summary>
    public T[] GetStates<T>() where T : BaseState
    {
        var found = new List<T>();
        foreach (var state in states)
            if (IsSet(state) && state is T match) found.Add(match);
        return found.ToArray();
    }

    /// <summary>Replaces the list; the current state runs on even when it is no longer listed.</summary>
    public void ReplaceAllStates(BaseState[] newStates) => states = newStates;

    public void ReplaceStateAtIndex(BaseState state, int index) => states[index] = state;

    /// <summary>
    /// Takes damage through the agent's got-hit state: without one, or while it refuses hits (the agent is dead),
    /// nothing happens. The damage is scaled by the multiplier; health is not clamped.
    /// </summary>
    public void Damage(float damage)
    {
        var gotHit = GetState<GotHitState>();
        if (gotHit is null) return;
        if (!gotHit.CanGetHit(this)) return;
        float amount = damage * GetDamageMultiplier();
        health -= amount;
        Log.Info("Got " + amount.ToString(CultureInfo.InvariantCulture) + " damage", displayName);
        if (!gotHit.CoolDownFinished()) return;
        using (CausedBy(StateChangeCauseKind.Damage, gotHit))
            ChangeActiveState(gotHit);
    }

    public void GotHit(float damage) => Damage(damage);

    public float GetHealthValue() => health;

    public void SetHealthValue(float value) => health = value;

    public void AddHealthValue(float amount) => health += amount;

    public void SubtractHealthValue(float amount) => health -= amount;

    public void SetActive(bool active) => isActive = active;

    /// <summary>The agent body; the component's own transform when none was given (or it was destroyed).</summary>
    public Transform GetTransform()
    {
        if (!IsSet(aiTransform)) aiTransform = Transform;
        return aiTransform;
    }

    /// <summary>Initialises every global trigger again, with the agent's finder handed down.</summary>
    public void InitGlobalTriggers()
    {
        foreach (var trigger in triggers)
            if (IsSet(trigger)) trigger.HandleInit(this, objectFinder);
    }

    public string[] GetVariableNames()
    {
        var names = new string[userVariables.Length];
        for (int i = 0; i < names.Length; i++) names[i] = userVariables[i].name;
        return names;
    }
}

using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Base of every agent state. The agent asks <see cref="CanSwitchToState"/> before entering, runs
/// <see cref="InitState"/> on entry, <see cref="HandleReason"/> every tick while the state is current (and
/// <see cref="HandleAction"/> when the reasoning allows), and <see cref="StateEnded"/> when it leaves.
/// </summary>
/// <remarks>
/// Concrete states supply <see cref="Init"/>, <see cref="Reason"/>, <see cref="Action"/> and <see cref="StateEnded"/>,
/// and move the agent only through <see cref="Zoziruzav.MoveAgent(Vector3, float, float, Transform?)"/> and
/// <see cref="Zoziruzav.RotateAgent(Transform, float)"/>.
/// </remarks>
public abstract partial class BaseState : AIComponent
{
    public bool isEnabled = true;
    public string name = "";
    public BaseTrigger[] triggers = Array.Empty<BaseTrigger>();
    public bool ownsObjectFinder = false;
    /// <summary>
    /// The state's target finder. Unless its <c>useCustomTags</c> is on, every entry replaces it with the agent's
    /// finder, so tags and cache point set here are ignored.
    /// </summary>
    public TaggedObjectFinder objectFinder;
    /// <summary>The speed the state asks of <c>MoveAgent</c>; it replaces the navigation agent's own speed on every move.</summary>
    public float movementSpeed = 1f;

    /// <summary>Degrees per second for the swing while moving; the per-tick turn toward the rotation target ignores it.</summary>
    public float rotationSpeed = 360f;
    public float lastActionTime = 0f;
    public float deltaTime = 0f;
    public AIAnimationStates? animationStatesComponent = null;
    public AIAnimationState?[] animationStates = new AIAnimationState?[1];
    public Sound[] sounds = Array.Empty<Sound>();
    public bool spawnItemsOnStateEnter = false;
    public ItemSpawnMode itemSpawnMode = ItemSpawnMode.AIPosition;
    public Vector3 itemSpawnPoint = Vector3.Zero;
    public Transform? itemSpawnTfm = null;
    public bool exactPosition = false;
    public float totalAmount = 1f;
    public ObjectTemplate[] spawnableItems = Array.Empty<ObjectTemplate>();
    public Variable[] variables = Array.Empty<Variable>();

    private FinderSharing _finderSharing;

    protected BaseState()
    {
        objectFinder = CreateObjectFinder();
    }

    /// <summary>Whether a random entry animation is played on entry.</summary>
    public virtual bool playAnimation => true;

    /// <summary>The state's own entry; runs after its finder and triggers are ready.</summary>
    public abstract void Init(Zoziruzav fsm);

    /// <summary>The state's reasoning, after none of its triggers fired; true lets the action run this tick.</summary>
    public abstract bool Reason(Zoziruzav fsm);

    public abstract void Action(Zoziruzav fsm);

    /// <summary>Runs when the agent leaves the state (also before it enters the same state again).</summary>
    public abstract void StateEnded(Zoziruzav fsm);

    public virtual TaggedObjectFinder CreateObjectFinder() => new();

    protected override void OnCreated()
    {
        _finderSharing.Notice(objectFinder);
        objectFinder.BindScene(Scene);
        objectFinder.CacheTransforms(CachePoint.Awake);
    }

    /// <summary>The entry sequence: timing, finder, triggers, <see cref="Init"/>, animation, items, variables.</summary>
    public virtual void InitState(Zoziruzav fsm)
    {
        lastActionTime = Now;
        deltaTime = 0f;
        InitObjectFinder(fsm);
        InitTriggers(fsm);
        Init(fsm);
        if (playAnimation) PlayRandomAnimation(fsm);
        if (spawnItemsOnStateEnter) SpawnItems(fsm);
        ChangeVars(fsm);
    }

    /// <summary>Timing update, then <see cref="Action"/>.</summary>
    public virtual void HandleAction(Zoziruzav fsm)
    {
        CalculateDeltaTime();
        Action(fsm);
    }

    /// <summary>The point the state is heading for; the agent's own position for states that do not move.</summary>
    public virtual Vector3 GetNextMovement(Zoziruzav fsm) => fsm.GetTransform().Position;

    /// <summary>When true the agent turns to face its rotation target every tick.</summary>
    public virtual bool RotatesTowardTarget() => false;

    /// <summary>The agent enters the state only while this is true.</summary>
    public virtual bool CanSwitchToState() => true;

    /// <summary>
    /// Keeps the state's own finder when it has tags of its own (and rebuilds it for the entry); otherwise shares the
    /// agent's, which the agent has already rebuilt for this change.
    /// </summary>
    public void InitObjectFinder(Zoziruzav fsm)
    {
        objectFinder = _finderSharing.Choose(objectFinder, fsm.objectFinder, out ownsObjectFinder);
        if (ownsObjectFinder)
        {
            objectFinder.BindScene(Scene);
            objectFinder.CacheTransforms(CachePoint.StateChanged);
        }
    }

    public void InitTriggers(Zoziruzav fsm)
    {
        foreach (var trigger in triggers)
        {
            if (IsSet(trigger)) trigger.HandleInit(fsm, objectFinder);
            else Log.Error("Null subTrigger in state: " + (IsSet(fsm.currentState) ? fsm.currentState.GetDisplayName() : GetDisplayName()), displayName);
        }
    }

    /// <summary>
    /// Rebuilds the finder when it is rebuilt every frame, checks the triggers, then reasons. A trigger that fired
    /// has already asked for its change and the action is skipped this tick.
    /// </summary>
    public bool HandleReason(Zoziruzav fsm)
    {
        objectFinder.CacheTransforms(CachePoint.EveryFrame);
        if (CheckTriggers(fsm)) return false;
        return Reason(fsm);
    }

    /// <summary>Evaluates the triggers in order until one fires; the later ones wait for the next tick.</summary>
    public bool CheckTriggers(Zoziruzav fsm)
    {
        foreach (var trigger in triggers)
            if (IsSet(trigger) && trigger.HandleEvaluate(fsm)) return true;
        return false;
    }

    public void EndState(Zoziruzav fsm) => StateEnded(fsm);

    public void CalculateDeltaTime()
    {
        float now = Now;
        deltaTime = now - lastActionTime;
        lastActionTime = now;
    }

    /// <summary>Plays one entry of <see cref="animationStates"/>, drawn uniformly, also when that entry is empty.</summary>
    public void PlayRandomAnimation(Zoziruzav fsm)
    {
        if (animationStates.Length == 0) return;
        fsm.PlayAnimation(animationStates[Random.Range(0, animationStates.Length)]);
    }

    public override string ToString() => name;
}

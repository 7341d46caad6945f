using System.Collections.Concurrent;
using System.Reflection;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// An agent's set-up as the checks see it: every state it can be in (listed, initial, or led to by a state or trigger
/// field), every trigger list (the agent's, each state's, each trigger's sub-triggers, and any other public trigger
/// field), and the state and trigger components that sit on the agent's objects.
/// </summary>
/// <remarks>
/// States and triggers are found by reflection over public instance fields, so states and triggers of any class,
/// written later or by a game, are followed without being named here. Only settings are read (public fields); nothing
/// is changed.
/// </remarks>
internal sealed class SetupGraph
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> LinkFieldsByType = new();

    private readonly HashSet<(BaseTrigger, TriggerList)> _visitedTriggers = new();
    private readonly Dictionary<BaseState, StateReference> _reachedBy = new(ReferenceEqualityComparer.Instance);

    public SetupGraph(Zoziruzav agent)
    {
        Agent = agent;
        var pending = new Queue<BaseState>();
        foreach (var state in agent.states)
            if (IsSet(state)) Reach(state, new StateReference(agent, nameof(Zoziruzav.states)), pending);
        if (IsSet(agent.initialState)) Reach(agent.initialState, new StateReference(agent, nameof(Zoziruzav.initialState)), pending);
        AddList(agent, nameof(Zoziruzav.triggers), agent.triggers, null, pending);
        while (pending.Count > 0) VisitState(pending.Dequeue(), pending);
        FindComponents();
    }

    public Zoziruzav Agent { get; }

    /// <summary>Every state the agent can be in, in the order found: listed ones first.</summary>
    public List<BaseState> States { get; } = new();

    /// <summary>Every trigger list, the agent's global list first.</summary>
    public List<TriggerList> Lists { get; } = new();

    /// <summary>Each listed trigger with the top-level lists (the agent's or a state's) whose trees hold it.</summary>
    public Dictionary<BaseTrigger, List<TriggerList>> TopLevelListsOf { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>State and trigger components on the agent's objects, whether or not anything uses them.</summary>
    public List<AIComponent> Components { get; } = new();

    /// <summary>How a state was first reached: the component and the field that lead to it.</summary>
    public StateReference ReachedBy(BaseState state) => _reachedBy[state];

    /// <summary>The navigation agent the moves drive: the one found at the creation step, else the body's.</summary>
    public Platform.Navigation.NavMeshAgent? NavigationAgent
    {
        get
        {
            if (IsSet(Agent.navMeshAgent)) return Agent.navMeshAgent;
            var body = IsSet(Agent.aiTransform) ? Agent.aiTransform.Owner : Agent.Owner;
            return body.GetComponent<Platform.Navigation.NavMeshAgent>();
        }
    }

    /// <summary>The public instance fields of a state or trigger that hold a state.</summary>
    public static IEnumerable<FieldInfo> StateFields(Type type) => AgentGraph.FieldsNamingNextState(type);

    /// <summary>
    /// The public instance fields of a class that hold a state, states or triggers, looked up once per class: the
    /// checks run whenever an agent goes live, and a level may bring dozens of copies to life in one frame.
    /// </summary>
    private static FieldInfo[] LinkFields(Type type) => LinkFieldsByType.GetOrAdd(type, static t => t
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => IsStateOrStates(f.FieldType) || IsTriggers(f.FieldType)
                    || (typeof(BaseTrigger).IsAssignableFrom(f.FieldType) && f.Name != nameof(BaseTrigger.parentTrigger)))
        .ToArray());

    private static bool IsStateOrStates(Type type) =>
        typeof(BaseState).IsAssignableFrom(type) || (type.IsArray && typeof(BaseState).IsAssignableFrom(type.GetElementType()));

    private static bool IsTriggers(Type type) => type.IsArray && typeof(BaseTrigger).IsAssignableFrom(type.GetElementType());

    private void Reach(BaseState state, StateReference by, Queue<BaseState> pending)
    {
        if (_reachedBy.ContainsKey(state)) return;
        _reachedBy[state] = by;
        States.Add(state);
        pending.Enqueue(state);
    }

    private void VisitState(BaseState state, Queue<BaseState> pending) => FollowFields(state, null, pending);

    private void VisitTrigger(BaseTrigger trigger, TriggerList topLevel, Queue<BaseState> pending)
    {
        if (!TopLevelListsOf.TryGetValue(trigger, out var tops)) TopLevelListsOf[trigger] = tops = new List<TriggerList>();
        if (!tops.Contains(topLevel)) tops.Add(topLevel);
        // Followed once per top-level list, so that a sub-trigger under a trigger that two states list is known to
        // both; the pair also stops a trigger that lists an ancestor among its sub-triggers.
        if (_visitedTriggers.Add((trigger, topLevel))) FollowFields(trigger, topLevel, pending);
    }

    /// <summary>Follows the public state and trigger fields of a component.</summary>
    private void FollowFields(AIComponent component, TriggerList? topLevel, Queue<BaseState> pending)
    {
        foreach (var field in LinkFields(component.GetType()))
        {
            var type = field.FieldType;
            if (typeof(BaseState).IsAssignableFrom(type))
            {
                if (field.GetValue(component) is BaseState state && IsSet(state)) Reach(state, new StateReference(component, field.Name), pending);
            }
            else if (type.IsArray && typeof(BaseState).IsAssignableFrom(type.GetElementType()))
            {
                if (field.GetValue(component) is BaseState?[] states)
                    foreach (var state in states)
                        if (IsSet(state)) Reach(state, new StateReference(component, field.Name), pending);
            }
            else if (type.IsArray && typeof(BaseTrigger).IsAssignableFrom(type.GetElementType()))
            {
                AddList(component, field.Name, field.GetValue(component) as BaseTrigger?[], topLevel, pending);
            }
            else
            {
                if (field.GetValue(component) is BaseTrigger single && IsSet(single))
                    AddList(component, field.Name, new BaseTrigger?[] { single }, topLevel, pending);
            }
        }
    }

    private void AddList(AIComponent owner, string field, BaseTrigger?[]? entries, TriggerList? topLevel, Queue<BaseState> pending)
    {
        if (entries is null) return;
        var list = Lists.Find(l => ReferenceEquals(l.Owner, owner) && l.Field == field);
        if (list is null) Lists.Add(list = new TriggerList(owner, field, entries));
        foreach (var trigger in entries)
            if (IsSet(trigger)) VisitTrigger(trigger, topLevel ?? list, pending);
    }

    /// <summary>
    /// The state and trigger components below the agent's own object, its body and its states object, leaving out
    /// the parts of the tree that belong to another agent.
    /// </summary>
    private void FindComponents()
    {
        var roots = new List<SceneObject> { Agent.Owner };
        if (IsSet(Agent.aiTransform)) roots.Add(Agent.aiTransform.Owner);
        if (IsSet(Agent.statesGameObject)) roots.Add(Agent.statesGameObject);
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots) Collect(root, isRoot: true, seen);
    }

    private void Collect(SceneObject obj, bool isRoot, HashSet<SceneObject> seen)
    {
        if (!seen.Add(obj)) return;
        var other = obj.GetComponent<Zoziruzav>();
        if (!isRoot && other is not null && !ReferenceEquals(other, Agent)) return;
        foreach (var component in obj.GetComponents<AIComponent>())
            if (component is BaseState or BaseTrigger && IsSet(component)) Components.Add(component);
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).Owner, isRoot: false, seen);
    }
}

/// <summary>A trigger list: the component that holds it, the field, and its entries (unset ones included).</summary>
internal sealed class TriggerList(AIComponent owner, string field, BaseTrigger?[] entries)
{
    public AIComponent Owner { get; } = owner;
    public string Field { get; } = field;
    public BaseTrigger?[] Entries { get; } = entries;

    /// <summary>True for the agent's own list and the states' lists; false for sub-trigger lists.</summary>
    public bool IsTopLevel => Owner is not BaseTrigger;
}

/// <summary>The component and field through which a state was reached.</summary>
internal readonly record struct StateReference(AIComponent From, string Field);

using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace HawkRun.World.Templates;

/// <summary>
/// The prey the level places: ordinary, hideable and special rabbits, and hares that cannot be caught. Each copy is a
/// group that stays where it was placed, holding the animal and the patrol points it walks between.
/// </summary>
public static class PreyTemplates
{
    public enum PreyKind
    {
        Ordinary,
        Hideable,
        Special,
        Uncatchable,
    }

    /// <summary>One prey template: its kind, its size and how it behaves.</summary>
    public sealed record PreyKindSettings(
        string Name, PreyKind Kind, float Size,
        float WalkSpeed, float RunSpeed, float NoticeDistance, PatrolState.PatrolMode Patrol, float PatrolRadius);

    public const string AnimalName = "Rabbit";

    /// <summary>
    /// How much wider and longer than the model the animal's body is: the diving hawk's trigger meeting it makes the
    /// catch, and a dive that comes down on the rabbit's own patch of grass should count even when it hops a step.
    /// </summary>
    public static readonly Vector3 CatchPadding = new(0.8f, 0, 0.8f);
    public const string PatrolPointsName = "PatrolPoints";

    /// <summary>Seconds a placed animal lives: long enough for the slowest hawk to pass it.</summary>
    public const float Lifetime = 36;

    /// <summary>Seconds a hideable rabbit runs for a stone before it makes for a burrow instead.</summary>
    public const float StoneSearchSeconds = 6;

    // State indices of a hideable rabbit; index 5 is the one the stones ask for when they are taken.
    public const int HideablePatrol = 0;
    public const int HideableToStone = 1;
    public const int HideableToHole = 2;
    public const int HideableInHole = 3;
    public const int HideableCrouch = 4;
    public const int HideableInTheOpen = Stone.OccupiedStoneStateIndex;

    // Name, kind, size, walking and running speed, how near the hawk must come to be noticed, patrol order and radius.
    // Every rabbit runs slower than the hawk's first speed (6), and notices it only a few units off: the hawk gains on
    // one that runs, and one in its line can still be caught by a newcomer in the first, slow minute. Special prey runs
    // nearly as fast as the hawk. Only one template in nineteen is a hare: it cannot be caught but costs a point when
    // it gets past, so it is the rare one to steer clear of, not a steady drain.
    public static readonly IReadOnlyList<PreyKindSettings> Kinds =
    [
        new("BrownRabbit", PreyKind.Ordinary, 1, 0.66f, 3.5f, 10, PatrolState.PatrolMode.Loop, 2.5f),
        new("HidingRabbit", PreyKind.Hideable, 1, 0.66f, 4, 13, PatrolState.PatrolMode.Loop, 2),
        new("GreyRabbit", PreyKind.Ordinary, 1, 0.55f, 3.2f, 9, PatrolState.PatrolMode.PingPong, 3),
        new("WhiteRabbit", PreyKind.Special, 1, 0.77f, 4.8f, 11, PatrolState.PatrolMode.Random, 3),
        new("SandyRabbit", PreyKind.Ordinary, 0.95f, 0.66f, 3.5f, 10, PatrolState.PatrolMode.Random, 2.5f),
        new("FieldRabbit", PreyKind.Ordinary, 1.05f, 0.55f, 3.2f, 9, PatrolState.PatrolMode.PingPong, 3),
        new("BurrowRabbit", PreyKind.Hideable, 0.95f, 0.55f, 4.3f, 14, PatrolState.PatrolMode.PingPong, 2),
        new("DarkRabbit", PreyKind.Ordinary, 1, 0.61f, 3.8f, 10, PatrolState.PatrolMode.Loop, 2),
        new("YoungRabbit", PreyKind.Ordinary, 0.75f, 0.83f, 4.2f, 8, PatrolState.PatrolMode.Random, 1.5f),
        new("GoldenRabbit", PreyKind.Special, 0.9f, 0.88f, 5.2f, 12, PatrolState.PatrolMode.Loop, 3.5f),
        new("StoneRabbit", PreyKind.Hideable, 1, 0.66f, 4, 12, PatrolState.PatrolMode.Random, 2.5f),
        new("BigRabbit", PreyKind.Ordinary, 1.25f, 0.5f, 2.8f, 9, PatrolState.PatrolMode.PingPong, 2),
        new("HedgeRabbit", PreyKind.Hideable, 1, 0.61f, 3.6f, 11, PatrolState.PatrolMode.Loop, 2.5f),
        new("LazyRabbit", PreyKind.Ordinary, 1.1f, 0.39f, 2.5f, 7, PatrolState.PatrolMode.Loop, 1.5f),
        new("ShyRabbit", PreyKind.Hideable, 0.9f, 0.72f, 4.3f, 15, PatrolState.PatrolMode.Loop, 2),
        new("SnowHare", PreyKind.Special, 1.1f, 0.66f, 4.8f, 12, PatrolState.PatrolMode.PingPong, 3),
        new("NervousRabbit", PreyKind.Ordinary, 0.9f, 0.77f, 3.8f, 14, PatrolState.PatrolMode.Random, 3),
        new("TimidRabbit", PreyKind.Hideable, 0.85f, 0.66f, 4, 13, PatrolState.PatrolMode.Random, 2.5f),
        new("SootHare", PreyKind.Uncatchable, 1.1f, 1, 1, 0, PatrolState.PatrolMode.Random, 3.5f),
    ];

    public static List<ObjectTemplate> CreateAll() => Kinds.Select(Create).ToList();

    public static ObjectTemplate Create(PreyKindSettings kind) => new(kind.Name, group => Build(group, kind));

    /// <summary>The coat tells the player what an animal is worth, so the look follows the kind.</summary>
    public static RabbitKind LookOf(PreyKind kind) => kind switch
    {
        PreyKind.Hideable => RabbitKind.Hideable,
        PreyKind.Special => RabbitKind.Special,
        PreyKind.Uncatchable => RabbitKind.Uncatchable,
        _ => RabbitKind.Ordinary,
    };

    public static string TagOf(PreyKind kind) => kind switch
    {
        PreyKind.Hideable => GameTags.HideablePrey,
        PreyKind.Special => GameTags.SpecialPrey,
        PreyKind.Uncatchable => GameTags.InactivePrey,
        _ => GameTags.Prey,
    };

    private static void Build(SceneObject group, PreyKindSettings kind)
    {
        Scene scene = group.Scene;
        group.AddComponent<DestroyMe>(d => d.deathtimer = Lifetime);

        SceneObject points = scene.CreateObject(PatrolPointsName, group.Transform);
        Vector3[] corners = [new(0, 0, kind.PatrolRadius), new(kind.PatrolRadius, 0, 0), new(0, 0, -kind.PatrolRadius), new(-kind.PatrolRadius, 0, 0)];
        for (int i = 0; i < corners.Length; i++) scene.CreateObject("Point" + i, points.Transform).Transform.LocalPosition = corners[i];

        SceneObject animal = scene.CreateObject(AnimalName, group.Transform);
        animal.Tag = TagOf(kind.Kind);
        animal.Transform.LocalScale = new Vector3(kind.Size);
        RabbitModel.Build(animal, LookOf(kind.Kind));
        // Solid: only the diving hawk's trigger makes the catch, and holes take only bodies.
        Vector3 body = RabbitModel.Size + CatchPadding;
        animal.AddComponent<BoxCollider>(c => { c.Size = body; c.Center = new Vector3(0, body.Y / 2, 0); });
        animal.AddComponent<NavMeshAgent>(a => { a.Radius = 0.3f; a.Height = 0.9f; a.Acceleration = 30; a.StoppingDistance = 0; });

        BaseState[] states = kind.Kind switch
        {
            PreyKind.Hideable => HideableStates(animal, kind),
            PreyKind.Uncatchable => [Patrol(animal, kind)],
            _ => RunningStates(animal, kind),
        };
        // Off in the template: the rabbit switches its agent on when the copy is created, unless it sits under the ground.
        animal.AddComponent<Zoziruzav>(z =>
        {
            z.states = states;
            z.initialState = states[0];
            z.eyePosition = new Vector3(0, 0.6f, 0);
            z.showDebugMessages = false;
            z.Enabled = false;
        });
        animal.AddComponent<Rabbit>();
        animal.AddComponent<SetPatrolPoints>(p => p.patrolPoints = points);
    }

    private static PatrolState Patrol(SceneObject animal, PreyKindSettings kind) => animal.AddComponent<PatrolState>(p =>
    {
        p.name = "Grazing";
        p.movementSpeed = kind.WalkSpeed;
        p.patrolMode = kind.Patrol;
        p.continuePatrolMode = PatrolState.ContinuePatrolMode.NearestNode;
        p.pointDistanceThreshold = 0.6f;
    });

    // Grazes until the hawk comes near, then runs straight away from it until it is far enough off.
    private static BaseState[] RunningStates(SceneObject animal, PreyKindSettings kind)
    {
        PatrolState grazing = Patrol(animal, kind);
        FleeState running = animal.AddComponent<FleeState>(f =>
        {
            f.name = "Running";
            f.fleeMode = FleeState.FleeMode.AwayFromNearestTaggedObject;
            f.movementSpeed = kind.RunSpeed;
            f.stopFleeDistance = kind.NoticeDistance + 2;
            f.flightEndedState = grazing;
        });
        grazing.triggers = [Notice(animal, kind, running)];
        return [grazing, running];
    }

    // Grazes until the hawk comes near, then runs for the nearest free stone and from there into the nearest hole. A
    // stone that turns out to be taken sends it running in the open, and back to grazing once the hawk has gone.
    private static BaseState[] HideableStates(SceneObject animal, PreyKindSettings kind)
    {
        PatrolState grazing = Patrol(animal, kind);
        IdleState inHole = animal.AddComponent<IdleState>(s => s.name = "InHole");
        IdleState crouching = animal.AddComponent<IdleState>(s => s.name = "Crouching");
        FleeState toHole = RunToNearest(animal, kind, "ToHole", GameTags.ObstacleHole, arrivedWithin: 0.5f, then: inHole);
        FleeState toStone = RunToNearest(animal, kind, "ToStone", GameTags.FreeHidingPlace, arrivedWithin: 2, then: toHole);
        FleeState inTheOpen = animal.AddComponent<FleeState>(f =>
        {
            f.name = "InTheOpen";
            f.fleeMode = FleeState.FleeMode.AwayFromNearestTaggedObject;
            f.movementSpeed = kind.RunSpeed;
            f.stopFleeDistance = kind.NoticeDistance + 2;
            f.flightEndedState = grazing;
        });
        grazing.triggers = [Notice(animal, kind, toStone)];
        // A search that runs out ends in a burrow only for a rabbit that has claimed a stone (perhaps while grazing):
        // a burrow takes in only an animal without its prey tag, and a rabbit that still has it would sit on the
        // burrow in the open. That one runs from the hawk instead, and grazes again once it has gone.
        ClaimedHidingPlaceTrigger claimed = animal.AddComponent<ClaimedHidingPlaceTrigger>();
        TimerTrigger searchOverClaimed = animal.AddComponent<TimerTrigger>(t => { t.duration = StoneSearchSeconds; t.transitionState = toHole; });
        searchOverClaimed.AddSubTrigger(claimed);
        TimerTrigger searchOver = animal.AddComponent<TimerTrigger>(t => { t.duration = StoneSearchSeconds; t.transitionState = inTheOpen; });
        toStone.triggers = [searchOverClaimed, searchOver];
        return [grazing, toStone, toHole, inHole, crouching, inTheOpen];
    }

    private static FleeState RunToNearest(SceneObject animal, PreyKindSettings kind, string name, string refugeTag,
        float arrivedWithin, BaseState then) =>
        animal.AddComponent<FleeState>(f =>
        {
            f.name = name;
            f.fleeMode = FleeState.FleeMode.NearestTaggedObject;
            f.fleeTargetTag = refugeTag;
            f.movementSpeed = kind.RunSpeed;
            f.distanceToTargetThreshold = arrivedWithin;
            f.flightEndedState = then;
        });

    private static WithinDistanceTrigger Notice(SceneObject animal, PreyKindSettings kind, BaseState then) =>
        animal.AddComponent<WithinDistanceTrigger>(t => { t.distanceThreshold = kind.NoticeDistance; t.transitionState = then; });
}

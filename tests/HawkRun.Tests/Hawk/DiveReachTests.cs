using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using HawkRun.World.Templates;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.Hawk;

/// <summary>The dive's reach as the screen shows it, against what a dive started then actually catches.</summary>
public sealed class DiveReachTests
{
    private static readonly Vector3 RabbitBody = RabbitModel.Size + PreyTemplates.CatchPadding;

    /// <summary>Steps of distance ahead at which a standing rabbit is tried.</summary>
    private const float Step = 0.5f;

    // A standing rabbit at each distance ahead of the hawk, in line with it or a little to the side, with the hawk at
    // the front of its flight box (where it flies unless steered back), further back, or at the back: a marked rabbit is always caught, and the marks leave out
    // at most a step or two at the ends of the stretch a dive catches on (the reach errs on the safe side).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0f, -1.5f)]
    [InlineData(0f, -3f)]
    public void EveryMarkedPrey_IsCaughtByADiveStartedThen_AndTheMarksCoverTheReach(float sideways, float placeInTheBox)
    {
        var marked = new List<float>();
        var caught = new List<float>();
        for (float ahead = 1; ahead <= 12; ahead += Step)
        {
            var (isMarked, isCaught) = DiveOn(ahead, sideways, placeInTheBox);
            if (isMarked) marked.Add(ahead);
            if (isCaught) caught.Add(ahead);
        }

        Assert.NotEmpty(caught);
        Assert.NotEmpty(marked);
        Assert.Empty(marked.Except(caught));
        Assert.InRange(marked.Min() - caught.Min(), 0, 2 * Step);
        Assert.InRange(caught.Max() - marked.Max(), 0, 3 * Step);
    }

    // A rabbit running toward the hawk from beyond the reach is marked where it will be when the hawk comes down,
    // and caught there; one running away from within it is not marked.
    [Theory]
    [InlineData(9f, -3f, true)]
    [InlineData(6.5f, 3f, false)]
    public void AMovingPrey_IsJudgedWhereItWillBe(float ahead, float speed, bool expectMarked)
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.RunFor(1);
        // Running at its own speed for half a second while it is watched, to end up that far ahead of the hawk.
        const float watched = 0.5f;
        float startsAhead = ahead - (speed - run.Flight.speed) * watched;
        SceneObject prey = run.Place("Rabbit", GameTags.Prey, new Vector3(run.HawkPosition.X, 0, run.HawkPosition.Z + startsAhead), o =>
        {
            o.AddComponent<BoxCollider>(c => { c.Size = RabbitBody; c.Center = new Vector3(0, RabbitBody.Y / 2, 0); });
            o.AddComponent<Rabbit>();
            o.AddComponent<Runner>(r => r.speed = speed);
        });
        run.RunFor(watched);

        bool marked = run.Pieces.Hawk.GetComponent<DiveReach>()!.PreyInReach.Contains(prey);
        run.Flight.Attack();
        run.RunFor(2);

        Assert.Equal(expectMarked, marked);
        Assert.Equal(expectMarked, run.Score > 0);
    }

    private sealed class Runner : Component
    {
        public float speed;

        protected override void OnFrame() => Transform.Position += new Vector3(0, 0, speed * Time.DeltaTime);
    }

    [Fact]
    public void TheRingAndTheMarkers_ShowOnlyWhileADiveCanStart()
    {
        using var run = new RunFixture();
        DiveReach reach = run.Pieces.Hawk.GetComponent<DiveReach>()!;
        run.Step();
        Assert.False(reach.reticle.ActiveSelf);

        run.Menu.StartGame();
        run.Step(2);
        Assert.True(reach.reticle.ActiveSelf);

        run.Flight.Attack();
        run.Step();
        Assert.False(reach.reticle.ActiveSelf);
    }

    private static (bool Marked, bool Caught) DiveOn(float ahead, float sideways, float placeInTheBox)
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.RunFor(1);
        run.HawkPosition += new Vector3(0, 0, placeInTheBox);
        run.Step();
        Vector3 hawk = run.HawkPosition;
        SceneObject prey = run.Place("Rabbit", GameTags.Prey, new Vector3(hawk.X + sideways, 0, hawk.Z + ahead), o =>
        {
            o.AddComponent<BoxCollider>(c => { c.Size = RabbitBody; c.Center = new Vector3(0, RabbitBody.Y / 2, 0); });
            o.AddComponent<Rabbit>();
        });
        run.Step();
        bool marked = run.Pieces.Hawk.GetComponent<DiveReach>()!.PreyInReach.Contains(prey);

        run.Flight.Attack();
        run.RunFor(2);
        return (marked, run.Score > 0);
    }
}

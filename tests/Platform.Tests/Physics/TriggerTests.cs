/*
 * Checks when trigger entries are reported, to whom, how often and in what order. The Sphere
 * helper builds an object with a sphere collider and an EntryLog, which records the name of each
 * collider it is told about. Tests move, enable or change colliders, run the engine so that
 * physics steps pick up the change, and then compare the logs. Entries are kept for the whole
 * test, so a log also shows whether a contact was reported twice.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Keeps names in order of arrival, so one comparison covers who was reported, how often and in
    /// what order.
    /// </summary>
    private sealed class EntryLog : Component
    {
        public List<string> Entries { get; } = new();
        protected internal override void OnTriggerEntered(Collider other) => Entries.Add(other.Owner.Name);
    }

    /// <summary>
    /// With the default radius two spheres touch when their centres are less than 1 apart, which
    /// the positions in the tests rely on.
    /// </summary>
    private static (SceneObject Obj, EntryLog Log) Sphere(Engine engine, string name, Vector3 position, bool trigger, float radius = 0.5f)
    {
        var o = engine.ActiveScene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });
        return (o, o.AddComponent<EntryLog>());
    }

    /// <summary>
    /// An entry marks the start of an overlap, so staying inside adds nothing, while leaving and
    /// coming back counts as a new start. At x = 5 the spheres are 4 units apart.
    /// </summary>
    [Fact]
    public void TriggerEntry_IsReportedOncePerOverlapStart_ToBothObjects()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true);
        var (mover, moverLog) = Sphere(engine, "mover", new Vector3(5, 0, 0), trigger: false);

        engine.RunFor(0.1f);
        Assert.Empty(zoneLog.Entries);

        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        engine.RunFor(0.5f); // overlapping for many steps
        Assert.Equal(new[] { "mover" }, zoneLog.Entries);
        Assert.Equal(new[] { "zone" }, moverLog.Entries);

        mover.Transform.Position = new Vector3(5, 0, 0);
        // The world must step while the spheres are apart. Moving out and back between two steps
        // would leave the overlap unbroken.
        engine.RunFor(0.1f);
        mover.Transform.Position = new Vector3(-0.5f, 0, 0);
        engine.RunFor(0.1f);
        Assert.Equal(new[] { "mover", "mover" }, zoneLog.Entries);
    }

    /// <summary>
    /// The standing collider has been stepped before the trigger appears and does not move
    /// afterwards, so the new trigger alone has to bring about the pair.
    /// </summary>
    [Fact]
    public void TriggerPlacedOverAStandingCollider_ReportsIt()
    {
        var engine = TestEngines.Create();
        var (_, standingLog) = Sphere(engine, "standing", Vector3.Zero, trigger: false);
        engine.RunFor(0.1f);

        var (_, zoneLog) = Sphere(engine, "zone", new Vector3(0.2f, 0, 0), trigger: true);
        engine.RunFor(0.1f);

        Assert.Equal(new[] { "standing" }, zoneLog.Entries);
        Assert.Equal(new[] { "zone" }, standingLog.Entries);
    }

    [Fact]
    public void ManyTriggersPlacedOverStandingColliders_AreEachReportedOnce()
    {
        // The broadphase prunes pairs of resting proxies a slice at a time; with enough pairs some fall in the
        // slice pruned right after they were added, so every one of them must still be reported.
        var engine = TestEngines.Create();
        const int count = 300;
        var standing = new EntryLog[count];
        // A spacing of 10 keeps each sphere of radius 0.5 clear of its neighbours, so each one can
        // meet only the zone placed 0.2 beside it.
        for (int i = 0; i < count; i++) standing[i] = Sphere(engine, $"standing{i}", new Vector3(i * 10f, 0, 0), trigger: false).Log;
        engine.RunFor(0.1f);

        for (int i = 0; i < count; i++) Sphere(engine, $"zone{i}", new Vector3(i * 10f + 0.2f, 0, 0), trigger: true);
        engine.RunFor(0.5f);

        for (int i = 0; i < count; i++) Assert.Equal(new[] { $"zone{i}" }, standing[i].Entries);
    }

    /// <summary>
    /// The radii add up to 2.5, so moving from 0.5 to 0.6 stays well inside. The overlap has to be
    /// remembered through the rest, or the small move would look like a new entry.
    /// </summary>
    [Fact]
    public void LongRestingOverlap_IsNotReportedAgain_WhenOneSideShiftsWithinIt()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true, radius: 2f);
        var (stone, _) = Sphere(engine, "stone", new Vector3(0.5f, 0, 0), trigger: false);
        engine.RunFor(10f); // long enough for the broadphase to forget a pair of resting proxies

        stone.Transform.Position = new Vector3(0.6f, 0, 0);
        engine.RunFor(1f);

        Assert.Equal(new[] { "stone" }, zoneLog.Entries);
    }

    [Fact]
    public void ColliderAtRestForAWhile_IsStillDetectedWhenItMovesAgain()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true);
        var (walker, _) = Sphere(engine, "walker", new Vector3(8, 0, 0), trigger: false);
        // Walks from x = 8 to x = 5, still 4 units clear of the zone, so the collider has really
        // moved before it comes to rest.
        for (int i = 0; i < 30; i++)
        {
            walker.Transform.Position += new Vector3(-0.1f, 0, 0);
            engine.Step(1 / 60f);
        }
        engine.RunFor(3f); // resting far away

        walker.Transform.Position = new Vector3(0.4f, 0, 0);
        engine.RunFor(0.1f);

        Assert.Equal(new[] { "walker" }, zoneLog.Entries);
    }

    /// <summary>
    /// The plane reaches 20 units from its centre on each side. A sphere of radius 0.5 at height
    /// 0.3 dips 0.2 below the surface, and at 0.7 its lowest point stays 0.2 above it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]  // dips into the ground near a far corner
    [InlineData(0.7f, false)] // hovers just above it
    public void TriggerOverAMeshGround_ReportsOnlyWhenItReachesTheSurface(float height, bool expected)
    {
        var engine = TestEngines.Create();
        var ground = engine.ActiveScene.CreateObject("ground");
        ground.AddComponent<MeshCollider>(m => m.Mesh = MeshFactory.Plane(40, 40, 8));
        var (_, zoneLog) = Sphere(engine, "zone", new Vector3(17.3f, height, -18.1f), trigger: true);

        engine.RunFor(0.1f);

        Assert.Equal(expected ? new[] { "ground" } : Array.Empty<string>(), zoneLog.Entries);
    }

    /// <summary>
    /// The child has no body of its own and belongs to the bird's. Its trigger overlaps the bird's
    /// sphere from the start, and that pair must stay silent on both sides, while the prey outside
    /// the body is reported.
    /// </summary>
    [Fact]
    public void CollidersOfOneRigidBody_DoNotTriggerEachOther_ButOthersStillDo()
    {
        var engine = TestEngines.Create();
        var (bird, birdLog) = Sphere(engine, "bird", Vector3.Zero, trigger: false);
        bird.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var talons = engine.ActiveScene.CreateObject("talons", bird.Transform);
        talons.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        var talonsLog = talons.AddComponent<EntryLog>();
        Sphere(engine, "prey", new Vector3(0.6f, 0, 0), trigger: false);

        engine.RunFor(0.1f);

        Assert.Equal(new[] { "prey" }, talonsLog.Entries);
        // Empty for two reasons: the talons share the bird's body, and the bird and the prey are
        // both solid.
        Assert.Empty(birdLog.Entries);
    }

    /// <summary>
    /// The second sphere is moved from clear of the first to deep inside it, so a real overlap
    /// begins and still gives no entry, as neither side is a trigger.
    /// </summary>
    [Fact]
    public void TwoSolidColliders_NeverReportEntry()
    {
        var engine = TestEngines.Create();
        var (_, aLog) = Sphere(engine, "a", Vector3.Zero, trigger: false);
        var (b, bLog) = Sphere(engine, "b", new Vector3(3, 0, 0), trigger: false);
        b.AddComponent<Rigidbody>(r => r.UseGravity = false);
        engine.RunFor(0.1f);
        b.Transform.Position = new Vector3(0.3f, 0, 0);
        engine.RunFor(0.2f);

        Assert.Empty(aLog.Entries);
        Assert.Empty(bLog.Entries);
    }

    /// <summary>
    /// The spheres overlap from the start, so enabling the collider is the only thing that can
    /// begin the contact; nothing moves.
    /// </summary>
    [Fact]
    public void DisabledCollider_IsNotReported_UntilEnabledAgain()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true);
        var (other, _) = Sphere(engine, "other", new Vector3(0.3f, 0, 0), trigger: false);
        var collider = other.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        engine.RunFor(0.2f);
        Assert.Empty(zoneLog.Entries);

        collider.Enabled = true;
        engine.RunFor(0.1f);
        Assert.Equal(new[] { "other" }, zoneLog.Entries);
    }

    /// <summary>
    /// Turning off the component that listens does not silence it. Only the collider's own state
    /// decides whether the contact exists, and the handler is called regardless.
    /// </summary>
    [Fact]
    public void TriggerEntry_ReachesDisabledComponents()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true);
        zoneLog.Enabled = false;
        Sphere(engine, "other", new Vector3(0.3f, 0, 0), trigger: false);

        engine.RunFor(0.1f);

        Assert.Equal(new[] { "other" }, zoneLog.Entries);
    }

    /// <summary>
    /// The ball falls about 11 units in 1.5 s, from y = 5 to about -6. It crosses the zone at
    /// roughly 0.2 units per step, so several steps see it inside, yet one entry is expected.
    /// </summary>
    [Fact]
    public void RigidBody_MovingIntoATrigger_IsReported()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true);
        var (ball, _) = Sphere(engine, "ball", new Vector3(0, 5, 0), trigger: false, radius: 0.25f);
        ball.AddComponent<Rigidbody>(r => r.UseGravity = true);

        engine.RunFor(1.5f);

        Assert.Equal(new[] { "ball" }, zoneLog.Entries);
        // Shows that the ball went right through, so the trigger did not hold it up.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// The two solids already overlap and have been stepped without a report. Changing the flag has
    /// to start the contact even though neither collider moves.
    /// </summary>
    [Fact]
    public void SolidBecomingTrigger_ReportsWhatItAlreadyOverlaps()
    {
        var engine = TestEngines.Create();
        var (hawk, hawkLog) = Sphere(engine, "diver", Vector3.Zero, trigger: false);
        Sphere(engine, "target", new Vector3(0.4f, 0, 0), trigger: false);
        engine.RunFor(0.1f);
        Assert.Empty(hawkLog.Entries);

        hawk.GetComponent<SphereCollider>()!.IsTrigger = true;
        engine.RunFor(0.1f);

        Assert.Equal(new[] { "target" }, hawkLog.Entries);
    }

    /// <summary>
    /// Combines a long rest with a departure: the resting pair must still be ended when the stone
    /// leaves, or its return would be taken for the same overlap and go unreported.
    /// </summary>
    [Fact]
    public void RestingOverlap_EndsWhenOneSideLeaves_AndIsReportedAgainOnReturn()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true);
        var (stone, _) = Sphere(engine, "stone", new Vector3(0.4f, 0, 0), trigger: false);
        engine.RunFor(3f); // both at rest, still touching

        stone.Transform.Position = new Vector3(6, 0, 0);
        engine.RunFor(0.1f);
        stone.Transform.Position = new Vector3(-0.4f, 0, 0);
        engine.RunFor(0.1f);

        Assert.Equal(new[] { "stone", "stone" }, zoneLog.Entries);
    }

    /// <summary>
    /// All three contacts begin in the same step, so the order of reports must come from the order
    /// of creation and not from the order in which the objects were moved.
    /// </summary>
    [Fact]
    public void ContactsBegunInOneStep_AreReportedInTheOrderTheCollidersWereMade()
    {
        var engine = TestEngines.Create();
        var (_, zoneLog) = Sphere(engine, "zone", Vector3.Zero, trigger: true, radius: 2f);
        var first = Sphere(engine, "first", new Vector3(10, 0, 0), trigger: false).Obj;
        var second = Sphere(engine, "second", new Vector3(20, 0, 0), trigger: false).Obj;
        var third = Sphere(engine, "third", new Vector3(30, 0, 0), trigger: false).Obj;
        engine.RunFor(1f);

        // Moved in the reverse order, all before the same step.
        third.Transform.Position = new Vector3(0.5f, 0, 0);
        second.Transform.Position = new Vector3(-0.5f, 0, 0);
        first.Transform.Position = new Vector3(0, 0, 0.5f);
        engine.RunFor(0.1f);

        Assert.Equal(new[] { "first", "second", "third" }, zoneLog.Entries);
    }
}

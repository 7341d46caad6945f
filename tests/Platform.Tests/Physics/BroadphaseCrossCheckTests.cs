/*
 * Builds a scene from a seeded Random, moves it step by step, and compares what the physics world
 * reports with brute-force loops over the same colliders. BuildScene and MoveScene draw from one
 * generator, so a seed replays the same run only while the order of draws is unchanged. The
 * trigger test compares the entries collected by EntryLog with the change in TouchingPairs since
 * the previous step. The query test filters the live colliders and probes their proxies directly.
 * Both read shapes the world has already synced, through a step or SyncPending. The last test
 * instead watches how grid storage behaves over a long run.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

/// <summary>
/// The world's grid, tree and pair bookkeeping against the plain answer: every collider tested with every other and
/// with every query. A mixed scene (spheres, turned boxes, capsules; small ones in the grid, wide ones in the tree,
/// some growing from one to the other; triggers; layers; colliders switched off and on) moves for a few hundred steps.
/// </summary>
public class BroadphaseCrossCheckTests
{
    /// <summary>
    /// Stores the receiving collider along with the other one, so a test can tell that both objects
    /// of a pair were notified and not one of them twice.
    /// </summary>
    private sealed class EntryLog : Component
    {
        public List<(Collider Self, Collider Other)> Entries { get; } = new();
        protected internal override void OnTriggerEntered(Collider other) => Entries.Add((GetComponent<Collider>()!, other));
    }

    private sealed record Item(SceneObject Obj, Collider Collider, EntryLog Log, Vector3 Velocity, bool Grows);

    /// <summary>
    /// The configure callbacks draw from the same generator as the loop, so adding, removing or
    /// reordering a draw changes every object after it for a given seed.
    /// </summary>
    private static List<Item> BuildScene(Engine engine, Random random)
    {
        var items = new List<Item>();
        for (int i = 0; i < 160; i++)
        {
            var o = engine.ActiveScene.CreateObject("c" + i);
            o.Layer = random.Next(4);
            o.Transform.Position = new Vector3(Range(random, -25, 25), Range(random, -4, 6), Range(random, -25, 25));
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Range(random, 0, 6), Range(random, 0, 6), Range(random, 0, 6));
            // Gives the large size to spheres and boxes only. The capsule branch ignores the flag,
            // so i = 26 is marked wide and still gets a small capsule.
            bool wide = i % 13 == 0;
            bool trigger = random.NextDouble() < 0.3;
            Collider collider = (i % 3) switch
            {
                0 => o.AddComponent<SphereCollider>(c => { c.Radius = wide ? Range(random, 10, 20) : Range(random, 0.2f, 1.5f); c.IsTrigger = trigger; }),
                1 => o.AddComponent<BoxCollider>(c =>
                {
                    c.Size = wide ? new Vector3(Range(random, 20, 40), 2, Range(random, 20, 40)) : new Vector3(Range(random, 0.3f, 3), Range(random, 0.3f, 3), Range(random, 0.3f, 3));
                    c.IsTrigger = trigger;
                }),
                _ => o.AddComponent<CapsuleCollider>(c => { c.Radius = Range(random, 0.2f, 1f); c.Height = Range(random, 0.5f, 4f); c.Direction = random.Next(3); c.IsTrigger = trigger; }),
            };
            bool moves = random.NextDouble() < 0.4;
            var velocity = moves ? new Vector3(Range(random, -6, 6), Range(random, -1, 1), Range(random, -6, 6)) : Vector3.Zero;
            // Picks i = 17, 34 and so on up to 153, nine colliders in all; i = 0 also divides by
            // 17 but is already wide.
            items.Add(new Item(o, collider, o.AddComponent<EntryLog>(), velocity, Grows: !wide && i % 17 == 0));
        }
        return items;
    }

    /// <summary>
    /// Maps a draw from [0, 1) linearly onto the interval: a draw of 0.5 with -25 and 25 gives 0.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Changes the scene between engine steps, without telling the physics world directly. The
    /// world has to notice each new pose, scale, flag and layer by itself, which is what the
    /// comparisons exercise.
    /// </summary>
    private static void MoveScene(List<Item> items, Random random, int step)
    {
        foreach (var item in items)
        {
            var t = item.Obj.Transform;
            if (item.Velocity != Vector3.Zero)
            {
                // Uses the same 0.02 s as the engine step. The bounce below mirrors the whole
                // position through the origin, height included: X = 31 becomes -27.9, back inside
                // the limit of 30.
                var p = t.Position + item.Velocity * 0.02f;
                // Bounce inside the area, now and then leaping far (several cells in one step).
                if (MathF.Abs(p.X) > 30 || MathF.Abs(p.Z) > 30) p = -p * 0.9f;
                if (random.NextDouble() < 0.01) p = new Vector3(Range(random, -25, 25), p.Y, Range(random, -25, 25));
                t.Position = p;
                if (step % 7 == 0) t.Rotation *= Quaternion.CreateFromYawPitchRoll(0.2f, 0.1f, 0f);
            }
            // Grows past the grid's limit and back: the collider moves between grid and tree.
            if (item.Grows) t.LocalScale = Vector3.One * (step % 80 < 40 ? 1f : 14f);
            if (random.NextDouble() < 0.01) item.Collider.Enabled = !item.Collider.Enabled;
            if (random.NextDouble() < 0.003) item.Collider.IsTrigger = !item.Collider.IsTrigger;
            if (random.NextDouble() < 0.003) item.Obj.Layer = random.Next(4);
        }
    }

    /// <summary>
    /// A collider takes part only if it is enabled itself and its owner is active in the hierarchy;
    /// the expected results leave out the rest.
    /// </summary>
    private static bool IsLive(Collider c) => c.Enabled && c.Owner.ActiveInHierarchy;

    /// <summary>
    /// Tests all pairs of live colliders, so its result depends on no broadphase structure. It
    /// reads WorldBox as last synced, so call it after a step and before the scene moves again.
    /// </summary>
    private static HashSet<(Collider, Collider)> TouchingPairs(List<Item> items)
    {
        var pairs = new HashSet<(Collider, Collider)>();
        // Sorting by Id puts the lower Id first in each tuple. Without a fixed order the same pair
        // could appear as (a, b) in one step and (b, a) in the next, and would look like a new
        // contact.
        var live = items.Select(i => i.Collider).Where(IsLive).OrderBy(c => c.Id).ToList();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                // Two solid colliders produce no trigger entry, so a pair counts only when at
                // least one side is a trigger.
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!JBoundingBox.Disjoint(a.WorldBox, b.WorldBox) && a.Overlaps(b)) pairs.Add((a, b));
            }
        return pairs;
    }

    /// <summary>
    /// Expects an entry exactly when a pair touches now and did not touch after the previous step.
    /// Leaving the overlap, being disabled or losing the trigger flag ends a pair, so a later
    /// return has to be reported again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TriggerEntries_MatchTheOverlapsOfEveryPair(int seed)
    {
        var engine = TestEngines.Create(seed);
        var random = new Random(seed);
        var items = BuildScene(engine, random);
        engine.Step(0.02f);
        var before = TouchingPairs(items);
        // Nothing touched before the first step, so every pair found now is expected as an entry.
        // Each pair is expanded to both directions because both objects are told.
        Assert.Equal(
            before.SelectMany(p => new[] { (p.Item1, p.Item2), (p.Item2, p.Item1) }).OrderBy(Key).ToList(),
            TakeEntries(items).OrderBy(Key).ToList());

        for (int step = 1; step <= 300; step++)
        {
            MoveScene(items, random, step);
            engine.Step(0.02f);
            var now = TouchingPairs(items);
            var expected = now.Where(p => !before.Contains(p))
                .SelectMany(p => new[] { (p.Item1, p.Item2), (p.Item2, p.Item1) }).OrderBy(Key).ToList();
            // Sorting removes the order of delivery from the comparison, while keeping duplicates:
            // an entry reported twice makes the lists differ, which a set would hide.
            var actual = TakeEntries(items).OrderBy(Key).ToList();
            Assert.True(expected.SequenceEqual(actual),
                $"step {step}: expected [{string.Join(", ", expected.Select(Name))}], got [{string.Join(", ", actual.Select(Name))}]");
            // Entries show only contacts that begin. The pair count also catches contacts that
            // ended but are still held by the world.
            Assert.Equal(now.Count, engine.Physics.TriggerPairCount);
            before = now;
        }
    }

    private static List<(Collider, Collider)> TakeEntries(List<Item> items)
    {
        // The list must be built before the logs are cleared, since a lazy query would be read
        // afterwards and come back empty.
        var all = items.SelectMany(i => i.Log.Entries).ToList();
        foreach (var item in items) item.Log.Entries.Clear();
        return all;
    }

    /// <summary>
    /// Packs both Ids into one sortable number, the receiver in the upper 32 bits. The uint cast
    /// stops sign extension from overwriting them. Self 2 and Other 5 give 2 * 2^32 + 5.
    /// </summary>
    private static long Key((Collider Self, Collider Other) e) => ((long)e.Self.Id << 32) | (uint)e.Other.Id;
    private static string Name((Collider Self, Collider Other) e) => $"{e.Self.Owner.Name}>{e.Other.Owner.Name}";

    /// <summary>
    /// Fires twelve sets of random queries per step and recomputes each answer by probing every
    /// collider that passes the same mask and trigger filter.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Queries_MatchATestOfEveryCollider(int seed)
    {
        var engine = TestEngines.Create(seed);
        var random = new Random(seed);
        var items = BuildScene(engine, random);
        var physics = engine.Physics;
        // Both buffers hold more than the 160 colliders in the scene, so a full buffer cannot cut
        // a result short and pass for a missing hit.
        var all = new RaycastHit[256];
        var overlaps = new Collider[256];
        for (int step = 0; step < 120; step++)
        {
            MoveScene(items, random, step);
            if (step % 3 == 0) engine.Step(0.02f); // queries also run between steps, on colliders just moved
            for (int q = 0; q < 12; q++)
            {
                physics.SyncPending(); // the plain answer reads the colliders' synced shapes
                var origin = new Vector3(Range(random, -35, 35), Range(random, -6, 8), Range(random, -35, 35));
                var direction = Vector3.Normalize(new Vector3(Range(random, -1, 1), Range(random, -0.3f, 0.3f), Range(random, -1, 1)));
                float length = random.NextDouble() < 0.2 ? float.PositiveInfinity : Range(random, 1, 60);
                // Half the queries accept every layer. The others take a value from 1 to 15, which
                // is a non-empty choice among the four layers 0 to 3 used in the scene.
                int mask = random.NextDouble() < 0.5 ? -1 : random.Next(1, 16);
                var triggers = random.NextDouble() < 0.5 ? QueryTriggers.Collide : QueryTriggers.Ignore;
                bool Passes(Collider c) => IsLive(c) && (mask & (1 << c.Owner.Layer)) != 0 && (triggers == QueryTriggers.Collide || !c.IsTrigger);
                var live = items.Select(i => i.Collider).Where(Passes).ToList();

                // Nearest ray hit and every ray hit.
                var rayHits = live.Select(c => (c, hit: c.Proxy.RayCast(origin.ToJ(), direction.ToJ(), out _, out float l), l))
                    .Where(h => h.hit && h.l < MathF.Min(length, 1e7f)).OrderBy(h => h.l).ToList();
                bool found = physics.Raycast(origin, direction, out var nearest, length, mask, triggers);
                Assert.Equal(rayHits.Count > 0, found);
                // Compares distances and not colliders, because two surfaces at nearly the same
                // distance may be ordered differently by the two methods.
                if (found) Assert.Equal(rayHits[0].l, nearest.Distance, 1e-3);
                int count = physics.RaycastAll(origin, direction, all, length, mask, triggers);
                Assert.Equal(rayHits.Select(h => h.c).ToHashSet(), all.Take(count).Select(h => h.Collider).ToHashSet());
                // The set comparison above would accept a collider reported twice; the count would
                // not.
                Assert.Equal(rayHits.Count, count);
                for (int i = 1; i < count; i++) Assert.True(all[i - 1].Distance <= all[i].Distance);

                // Sphere and capsule sweeps.
                float radius = Range(random, 0.1f, 1.5f);
                float sweepLength = Range(random, 1, 40);
                var sphere = SupportPrimitives.CreateSphere(radius);
                // Sweeps the same sphere against each collider alone. The smallest distance within
                // the sweep length is what the world's cast must return.
                var sweepHits = live.Select(c => (c, hit: c.Proxy.Sweep(sphere, JQuaternion.Identity, origin.ToJ(), direction.ToJ(), out _, out _, out _, out float l), l))
                    .Where(h => h.hit && h.l <= sweepLength).OrderBy(h => h.l).ToList();
                bool swept = physics.SphereCast(origin, radius, direction, out var sweepHit, sweepLength, mask, triggers);
                Assert.Equal(sweepHits.Count > 0, swept);
                if (swept) Assert.Equal(sweepHits[0].l, sweepHit.Distance, 1e-3);

                var p1 = origin;
                var p2 = origin + new Vector3(0, Range(random, 0.5f, 3), Range(random, -1, 1));
                var axis = p2 - p1;
                // The primitive takes half the distance between the end centres and is placed at
                // their midpoint: ends 3 apart give a half length of 1.5. The Y offset is at least
                // 0.5, so the axis cannot shrink to zero.
                var capsule = SupportPrimitives.CreateCapsule(radius, axis.Length() * 0.5f);
                var turn = Quat.FromToRotation(Vector3.UnitY, axis).ToJ();
                var capsuleHits = live.Select(c => (c, hit: c.Proxy.Sweep(capsule, turn, ((p1 + p2) * 0.5f).ToJ(), direction.ToJ(), out _, out _, out _, out float l), l))
                    .Where(h => h.hit && h.l <= sweepLength).OrderBy(h => h.l).ToList();
                bool capsuleSwept = physics.CapsuleCast(p1, p2, radius, direction, out var capsuleHit, sweepLength, mask, triggers);
                Assert.Equal(capsuleHits.Count > 0, capsuleSwept);
                if (capsuleSwept) Assert.Equal(capsuleHits[0].l, capsuleHit.Distance, 1e-3);

                // Overlapping a sphere.
                float overlapRadius = Range(random, 0.5f, 8f);
                var probe = SupportPrimitives.CreateSphere(overlapRadius);
                var probeBox = new JBoundingBox((origin - new Vector3(overlapRadius)).ToJ(), (origin + new Vector3(overlapRadius)).ToJ());
                // Follows the same two stages as a pair test, boxes first and then the exact
                // shapes, so colliders whose boxes merely touch the probe's box are dropped.
                var touched = live.Where(c => !JBoundingBox.Disjoint(c.WorldBox, probeBox)
                                              && c.OverlapsConvex(probe, JQuaternion.Identity, origin.ToJ(), probeBox)).ToHashSet();
                int overlapCount = physics.OverlapSphere(origin, overlapRadius, overlaps, mask, triggers);
                Assert.Equal(touched, overlaps.Take(overlapCount).ToHashSet());
                Assert.Equal(touched.Count, overlapCount);
            }
        }
    }

    /// <summary>
    /// Places a row of stones 6 units further on in each pass and keeps the newest ten rows, so the
    /// occupied area stays the same size while its position keeps growing.
    /// </summary>
    [Fact]
    public void AWorldThatMovesOn_GivesBackTheCellsItLeaves_AndStillFindsWhatIsAhead()
    {
        // Scenery is placed ahead of a runner and destroyed behind it, for a long way.
        var engine = TestEngines.Create();
        var rows = new Queue<SceneObject[]>();
        var runner = engine.ActiveScene.CreateObject("runner");
        runner.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        var entries = runner.AddComponent<EntryLog>();
        int mostCells = 0;
        for (int row = 0; row < 400; row++)
        {
            var placed = new SceneObject[8];
            for (int i = 0; i < placed.Length; i++)
            {
                placed[i] = engine.ActiveScene.CreateObject($"stone{row}.{i}");
                placed[i].Transform.Position = new Vector3(i * 3f - 12f, 0f, row * 6f);
                placed[i].AddComponent<BoxCollider>();
            }
            rows.Enqueue(placed);
            if (rows.Count > 10) foreach (var old in rows.Dequeue()) old.Destroy();
            // The runner follows five rows behind the newest, among rows that still exist. It
            // starts at z = -30 and reaches row 0 in pass 5.
            runner.Transform.Position = new Vector3(0.2f, 0f, (row - 5) * 6f);
            engine.Step(0.02f);
            // The first passes are skipped, so the peak is taken once old rows are being removed
            // as new ones arrive.
            if (row > 20) mostCells = Math.Max(mostCells, engine.Physics.Grid.LiveCells);
        }

        Assert.InRange(mostCells, 1, 200); // ten rows of eight stones: not the 3,000 cells the whole way covers
        Assert.True(engine.Physics.Grid.TableSize <= 1024, $"the cell table grew to {engine.Physics.Grid.TableSize} slots");
        // The ray starts one unit before the centre of row 394. Stone 4 of a row stands at x = 4 *
        // 3 - 12 = 0, on the ray; the runner is there too but is a trigger, which the default
        // query passes over.
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 0f, 394 * 6f - 1f), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("stone394.4", hit.Collider.Owner.Name);
        // Passes 5 to 399 put the runner on rows 0 to 394, which makes 395 entries.
        Assert.Equal(395, entries.Entries.Count); // the runner touched one stone of each row it reached
    }
}

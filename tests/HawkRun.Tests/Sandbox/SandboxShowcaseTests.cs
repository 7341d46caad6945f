/*
 * Visits the sandbox's showcases one by one and checks that each agent's state, label and movement
 * match what the showcase is meant to display. The constructor lets the scene settle briefly;
 * tests then usually switch view with a number key, place the marker near an agent and advance
 * time. Behaviour that depends on the moment is sampled frame by frame, and the rest is checked
 * after a fixed run. State names are collected through onStateChanged where their order matters.
 */
using System.Numerics;
using HawkRun.Sandbox;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Rendering;

namespace HawkRun.Tests.Sandbox;

/// <summary>The sandbox's showcases run headless: each shows its state the way its view says.</summary>
public class SandboxShowcaseTests
{
    private readonly HeadlessScene _scene = new(SandboxScene.Register, SandboxScene.Name, seed: 11);

    public SandboxShowcaseTests() => _scene.Engine.RunFor(0.2f);

    private SandboxViews Views => _scene.Scene.Find("Showcases")!.GetComponent<SandboxViews>()!;

    /// <summary>
    /// Selects a view by its title through the keyboard: the position in the list is added to
    /// Digit1, so the third view, index 2, is chosen with Digit3. An unknown title gives index -1
    /// and fails at once with its name.
    /// </summary>
    private void GoTo(string title)
    {
        int index = Views.Views.ToList().FindIndex(v => v.Title == title);
        Assert.True(index >= 0, $"no view '{title}'");
        _scene.Input.PressKey(Key.Digit1 + index);
        _scene.Engine.Step(1f / 60f);
        _scene.Input.ReleaseKey(Key.Digit1 + index);
        _scene.Engine.RunFor(0.1f);
    }

    private void PutPlayer(Vector3 position) => _scene.Player.GetComponent<NavMeshAgent>()!.Warp(position);

    /// <summary>
    /// One frame with the key down and one with it up, so that a second Press of the same key
    /// counts as a new one.
    /// </summary>
    private void Press(Key key)
    {
        _scene.Input.PressKey(key);
        _scene.Engine.Step(1f / 60f);
        _scene.Input.ReleaseKey(key);
        _scene.Engine.Step(1f / 60f);
    }

    [Fact]
    public void ChoosingAView_MovesTheCameraThere_AndPutsTheMarkerInItsPen()
    {
        var camera = _scene.Engine.GetSystem<RenderWorld>().MainCamera!;
        GoTo("Meadow");
        var meadow = Views.Views[Views.Current];

        Assert.Equal(meadow.Focus + meadow.CameraOffset, camera.Transform.Position);
        // The marker may stand a little off its start point, unlike the camera, which must match
        // exactly.
        Assert.True(Vector3.Distance(meadow.MarkerStart!.Value, _scene.Player.Transform.Position) < 0.6f, $"marker at {_scene.Player.Transform.Position}");
        Press(Key.Tab);
        Assert.Equal("Guard camp", Views.Views[Views.Current].Title);
    }

    [Fact]
    public void TheHerd_WandersFromPointToPoint_InsideItsFences()
    {
        var anchor = _scene.Scene.Find("Meadow anchor")!.Transform.Position;
        var sheep = Enumerable.Range(1, 5).Select(i => _scene.Agent("Sheep " + i)).ToList();
        var starts = sheep.Select(s => s.GetTransform().Position).ToList();
        float farthest = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            _scene.Engine.Step(1f / 60f);
            foreach (var s in sheep)
            {
                var offset = s.GetTransform().Position - anchor;
                // Keeps the larger of the two axis distances, which suits a square pen: an offset
                // of 3 by -7 counts as 7. It is taken on every frame, so a sheep that leaves and
                // comes back is still noticed.
                farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z)));
            }
        }

        Assert.All(sheep, s => Assert.Equal("WanderState", _scene.Label(s.Owner)));
        // At least three of the five sheep must finish more than 2 units from where they began;
        // one may happen to wander back to its start.
        Assert.True(sheep.Select((s, i) => Vector3.Distance(s.GetTransform().Position, starts[i])).Count(d => d > 2f) >= 3);
        Assert.InRange(farthest, 2f, 10f); // the fences stand 10 from the anchor
    }

    [Fact]
    public void AStruckGuard_CallsForHelp_AndTheOthersComeRunning()
    {
        GoTo("Guard camp");
        var struck = _scene.Agent("Camp guard 1");
        // An offset of 1.5 on both axes puts the marker about 2.1 units from the guard, close
        // enough for the strike below.
        PutPlayer(struck.GetTransform().Position + new Vector3(1.5f, 0f, -1.5f));
        _scene.Engine.Step(1f / 60f);
        var seen = new List<string>();
        // Subscribed before the strike so that "Got Hit" is the first name recorded; the order of
        // the first two states is what shows the call for help following the blow.
        struck.onStateChanged += (state, _) => seen.Add(state.GetDisplayName());

        Press(Key.Space);
        Assert.Equal("Got Hit", _scene.Label(struck.Owner));
        _scene.Engine.RunFor(1f);
        Assert.Equal(new[] { "Got Hit", "GetHelp" }, seen.Take(2));
        var helpers = new[] { "Camp guard 2", "Camp guard 3", "Camp guard 4" }.Select(_scene.Agent).ToList();
        Assert.Contains(helpers, h => h.currentState is HelpState);
        _scene.Engine.RunFor(4f);

        Assert.Contains("Defend", seen);
        // Only two of the three helpers need to be within 3.5 units after five seconds, which
        // leaves room for one that is slow or blocked.
        var near = helpers.Count(h => Vector3.Distance(h.GetTransform().Position, struck.GetTransform().Position) < 3.5f);
        Assert.True(near >= 2, $"{near} helpers came");
    }

    [Fact]
    public void AWisp_TurnsInvisibleWhenTheMarkerComesClose_AndShowsAgain()
    {
        GoTo("Wisps");
        var wisp = _scene.Agent("Wisp 1");
        // The visible mesh sits on the "Look" child, so invisibility shows as that renderer being
        // disabled while the wisp and its label remain.
        var renderer = wisp.Owner.Transform.Find("Look")!.Owner.GetComponent<MeshRenderer>()!;
        _scene.Engine.RunFor(0.5f);
        PutPlayer(wisp.GetTransform().Position + new Vector3(0f, 0f, -2f));
        _scene.Engine.RunFor(0.2f);

        Assert.False(renderer.Enabled);
        Assert.Equal("Invisible > Flee", _scene.Label(wisp.Owner));
        _scene.Engine.RunFor(3f);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void TheSentry_StepsBackFromTheMarker_WhileFacingIt()
    {
        GoTo("Sentry");
        var sentry = _scene.Agent("Sentry");
        var body = sentry.GetTransform();
        PutPlayer(body.Position + new Vector3(0f, 0f, -3f));
        _scene.Engine.RunFor(0.3f);
        Assert.IsType<StepBackState>(sentry.currentState);
        Assert.Equal("StepBackState", _scene.Label(sentry.Owner));
        _scene.Engine.RunFor(1.5f);

        var toPlayer = Vector3.Normalize(_scene.Player.Transform.Position - body.Position);
        // The marker was placed 3 units away and stays put, so a distance above 5 comes from the
        // sentry's own steps.
        Assert.True(Vector3.Distance(body.Position, _scene.Player.Transform.Position) > 5f);
        // Height is dropped from the direction to the marker. A dot product above 0.95 means
        // facing it to within about 18 degrees, so the sentry must have backed away without
        // turning round.
        Assert.True(Vector3.Dot(body.Forward, new Vector3(toPlayer.X, 0f, toPlayer.Z)) > 0.95f, "it should face the marker");
    }

    [Fact]
    public void TheCaterpillar_ChangesIntoAButterfly_InItsPlace()
    {
        var caterpillar = _scene.Scene.Find("Caterpillar")!;
        Vector3 lastSeen = caterpillar.Transform.Position;
        // Runs until the caterpillar is destroyed, for at most 10 seconds. The position is stored
        // before each step, so after the loop it holds the place where the caterpillar stood just
        // before it vanished.
        for (int i = 0; i < 60 * 10 && caterpillar.IsSet(); i++)
        {
            lastSeen = caterpillar.Transform.Position;
            _scene.Engine.Step(1f / 60f);
        }

        Assert.False(caterpillar.IsSet());
        var butterflies = _scene.Scene.FindAllWithTag("NPC").Where(o => o.Name == "Butterfly").ToList();
        // Single fails unless exactly one butterfly is within 0.3 of that place, which tells the
        // replacement from other butterflies in the scene.
        var replacement = butterflies.Single(b => Vector3.Distance(b.Transform.Position, lastSeen) < 0.3f);
        _scene.Engine.RunFor(0.1f);
        Assert.Equal("Changed!", _scene.Label(replacement));
    }

    [Fact]
    public void TheHounds_ChaseTheChameleonWhileItIsPrey_AndLeaveItWhenItHides()
    {
        var chameleon = _scene.Scene.Find("Chameleon")!;
        var hounds = new[] { _scene.Agent("Hound 1"), _scene.Agent("Hound 2") };
        // With the constructor's 0.2 seconds this looks at 3.2 seconds, while the chameleon is
        // prey, and the next run at 6.2, when it is hidden. A change to the showcase's timing can
        // move these moments into the other phase.
        _scene.Engine.RunFor(3f);
        Assert.Equal(ChangeTagShowcase.PreyTag, chameleon.Tag);
        // Idle is accepted beside Seek, since a hound need not be running at the moment of the
        // check.
        Assert.All(hounds, h => Assert.True(h.currentState is SeekState or IdleState, h.currentState!.GetDisplayName()));

        _scene.Engine.RunFor(3f);
        Assert.Equal(ChangeTagShowcase.HiddenTag, chameleon.Tag);
        Assert.Equal("Change Tag: Hidden", _scene.Label(chameleon));
        Assert.All(hounds, h => Assert.IsType<WanderState>(h.currentState));
    }

    [Fact]
    public void TheJumpers_CrossTheGapByTheLink_OnAnArcAboveTheHigherSide()
    {
        var jumper = _scene.Agent("Jumper 1");
        float highest = float.NegativeInfinity;
        bool jumped = false, onHighSide = false;
        for (int i = 0; i < 60 * 20 && !(jumped && onHighSide); i++)
        {
            _scene.Engine.Step(1f / 60f);
            var at = jumper.GetTransform().Position;
            // Height is recorded only during the link crossing. The high side counts only after a
            // jump and once patrolling above 1.4, so a jumper that starts up there or first jumps
            // down keeps the loop going, up to 20 seconds.
            if (jumper.currentState is OffMeshLinkState) { jumped = true; highest = MathF.Max(highest, at.Y); }
            else if (jumped && at.Y > 1.4f && jumper.currentState is PatrolState) onHighSide = true;
        }

        Assert.True(jumped, "the jumper never jumped");
        Assert.True(onHighSide, "it should walk on along the high side");
        // The ideal peak is 1.5 + 1 = 2.5; sampling once a frame can miss the very top, hence the
        // lower limit of 2.3.
        Assert.InRange(highest, 2.3f, 2.55f); // one unit above the higher side, 1.5 high
    }
}

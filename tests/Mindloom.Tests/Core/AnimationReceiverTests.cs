/*
 * Tests the two components that turn an animation entry into playback: AnimatorAnimation, which
 * drives a state machine, and CharacterAnimator, which drives a clip player. StateMachine(),
 * Clip() and Entry() build the parts, and the tests then call OnAnimationState directly, with no
 * agent involved. The state machine tests depend on the order of requests, because the previous
 * entry helps decide whether the next one cross-fades. Most results are read after a world step,
 * once the engine has acted on the request.
 */
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Animation;

namespace Mindloom.Tests.Core;

public class AnimationReceiverTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The tests look at clip names and play settings, not at the scale that the curve produces, so
    /// one simple track is enough.
    /// </summary>
    private static AnimationClip Clip(string name)
    {
        var clip = new AnimationClip(name);
        var rise = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        clip.AddTrack("", TrackProperty.LocalScale, rise, rise, rise);
        return clip;
    }

    private (Animator Animator, AnimatorAnimation Receiver) StateMachine()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        foreach (var name in new[] { "Idle", "Walk", "Run" }) layer.AddState(name, Clip(name));
        // Idle is where the animator stays when a request starts no cross-fade, which is what the
        // case without any fade relies on.
        layer.DefaultState = "Idle";
        var holder = _world.Scene.CreateObject("Deer");
        var animator = holder.AddComponent<Animator>(a => a.Controller = controller);
        var receiver = holder.AddComponent<AnimatorAnimation>();
        _world.Step();
        return (animator, receiver);
    }

    private AIAnimationState Entry(string name, bool fadeIn = false, bool fadeOut = false) =>
        _world.Scene.CreateObject("Entry " + name).AddComponent<AIAnimationState>(a =>
        {
            a.name = name;
            a.crossFadeIn = fadeIn;
            a.crossFadeOut = fadeOut;
            a.transitionTime = 0.25f;
        });

    /// <summary>
    /// During a transition the current state is still the one being left, so the next state is
    /// compared instead; outside a transition the current state is the answer.
    /// </summary>
    private static bool HeadsFor(Animator animator, string state) =>
        animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0).IsName(state) : animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]   // the previous entry fades out into the next
    [InlineData(true, true, true)]
    public void StateMachineReceiver_CrossFades_WhenTheNewEntryFadesIn_OrThePreviousOneFadesOut(bool previousFadesOut, bool nextFadesIn, bool fades)
    {
        var (animator, receiver) = StateMachine();
        // This request makes Idle the remembered entry, so its crossFadeOut can affect the request
        // for Run.
        receiver.OnAnimationState(Entry("Idle", fadeOut: previousFadesOut));

        receiver.OnAnimationState(Entry("Run", fadeIn: nextFadesIn));
        _world.Step();

        Assert.Equal(fades, HeadsFor(animator, "Run"));
        // The new entry is remembered even when neither flag is set and the animator does not head
        // for Run.
        Assert.Equal("Run", receiver.prevAnim!.name);
    }

    [Fact]
    public void StateMachineReceiver_AskedTwiceForTheSameEntry_CrossFadesOnce()
    {
        var (animator, receiver) = StateMachine();
        var walk = Entry("Walk", fadeIn: true);
        receiver.OnAnimationState(walk);
        // Two seconds outlast the 0.25 second transition, so the animator has settled in Walk
        // before the second request.
        _world.Engine.RunFor(2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.False(animator.IsInTransition(0));

        // If the repeated request started another cross-fade, the animator would be in transition
        // again after the next step.
        receiver.OnAnimationState(walk);
        _world.Step();

        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void ClipReceiver_PlaysTheNamedClip_WithTheEntrysWrapModeAndSpeed()
    {
        var holder = _world.Scene.CreateObject("Hare");
        var player = holder.AddComponent<ClipAnimation>();
        player.AddClip(Clip("Hop"));
        player.AddClip(Clip("Sit"));
        var receiver = holder.AddComponent<CharacterAnimator>();
        // Speed and wrap mode are set on the entry only, so finding them on the player's Hop clip
        // below shows that the receiver carried them over.
        var hop = holder.AddComponent<AIAnimationState>(a => { a.name = "Hop"; a.speed = 2f; a.animationWrapMode = WrapMode.PingPong; });

        receiver.OnAnimationState(hop);
        _world.Step();

        Assert.True(receiver.hasAnimationComponent);
        Assert.True(player.IsPlaying("Hop"));
        Assert.Equal(2f, player["Hop"]!.Speed);
        Assert.Equal(WrapMode.PingPong, player["Hop"]!.WrapMode);
    }

    [Fact]
    public void ClipReceiver_FindsAPlayerOnAParent_AndWarnsForEachUnknownClip()
    {
        var parent = _world.Scene.CreateObject("Hare");
        var player = parent.AddComponent<ClipAnimation>();
        player.AddClip(Clip("Hop"));
        // The player sits on the parent only, so the receiver on the child has to search upwards
        // to find it.
        var child = _world.Scene.CreateObject("Mesh", parent.Transform);
        var receiver = child.AddComponent<CharacterAnimator>();
        var swim = child.AddComponent<AIAnimationState>(a => a.name = "Swim");

        // The warning is not limited to the first miss: two requests for the same unknown clip
        // give two entries.
        receiver.OnAnimationState(swim);
        receiver.OnAnimationState(swim);

        Assert.Same(player, receiver.anim);
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "The animation state \"Swim\" couldn't be found."));
    }
}

/*
 * Builds its own engine and fills the scene in the constructor, with one controller, two clips and
 * one tone shared by all the objects that use them. After that the only way in is the Frame
 * delegate, which runs Step: it switches the animations when due, then advances the engine by a
 * sixtieth of a second.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Audio;

namespace Bench.Animation;

/// <summary>
/// A scene of animated objects: state-machine animators cross-fading between two states that move a child, clip
/// animations fading between two clips, and looping audio sources. <see cref="Frame"/> is one engine step, every 60th
/// flipping the animators' parameter and cross-fading the clips.
/// </summary>
internal sealed class AnimationScene
{
    private readonly Engine _engine;
    private readonly List<Animator> _animators = new();
    private readonly List<ClipAnimation> _clipAnimations = new();
    /// <summary>
    /// Number of steps taken so far. It starts at 0, so the very first frame already triggers a
    /// switch.
    /// </summary>
    private int _frame;

    public AnimationScene(int animators, int clipAnimations, int audioSources)
    {
        _engine = new Engine();
        var scene = _engine.ActiveScene;
        var controller = Controller();
        // Both clips end in the pose they start from, scale 1 here and a full 360 degree turn in
        // the next, so looping causes no jump.
        var walk = new AnimationClip("walk", WrapMode.Loop).AddKeys("", TrackProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(1.2f)), (1f, Vector3.One));
        var hop = new AnimationClip("hop", WrapMode.Loop).AddKeys("", TrackProperty.LocalRotation, (0f, Vector3.Zero), (1f, new Vector3(0f, 360f, 0f)));
        var tone = new SoundSynth(1f).Tone(440f).Build("tone");
        for (int i = 0; i < animators; i++)
        {
            var body = scene.CreateObject($"Body{i}");
            // The controller's clips address their target as "Wing", so this child must keep that
            // name for them to have something to move.
            scene.CreateObject("Wing", body.Transform);
            _animators.Add(body.AddComponent<Animator>(a => a.Controller = controller));
        }
        for (int i = 0; i < clipAnimations; i++)
        {
            var critter = scene.CreateObject($"Critter{i}");
            _clipAnimations.Add(critter.AddComponent<ClipAnimation>(c => { c.AddClip(walk); c.AddClip(hop); c.CullingMode = AnimationCullingMode.AlwaysAnimate; }));
        }
        for (int i = 0; i < audioSources; i++)
            scene.CreateObject($"Speaker{i}").AddComponent<AudioSource>(s => { s.Clip = tone; s.Loop = true; s.PlayOnCreated = true; });
        Frame = Step;
    }

    /// <summary>One frame; a single delegate, so a measurement does not count a closure per frame.</summary>
    public Action Frame { get; }

    private void Step()
    {
        if (_frame % 60 == 0)
        {
            // Frames 0, 120 and 240 set the parameter and fade to "hop"; frames 60 and 180 clear
            // it and fade back to "walk". The change comes before the engine step, so that same
            // step already sees it.
            bool attack = _frame % 120 == 0;
            foreach (var animator in _animators) animator.SetBool("isAttacking", attack);
            foreach (var clips in _clipAnimations) clips.CrossFade(attack ? "hop" : "walk");
        }
        _frame++;
        _engine.Step(1f / 60f);
    }

    /// <summary>
    /// The two transitions test opposite values of one bool, so just one state fits at a time and
    /// each flip in Step sends the animators across. The parameter name must match the one Step
    /// sets.
    /// </summary>
    private static AnimatorController Controller()
    {
        var rest = new AnimationClip("rest", WrapMode.Loop).AddKeys("Wing", TrackProperty.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(0f, 0.2f, 0f)));
        var flap = new AnimationClip("flap", WrapMode.Loop)
            .AddKeys("Wing", TrackProperty.LocalPosition, Interpolation.Smooth, (0f, Vector3.Zero), (0.25f, Vector3.UnitY), (0.5f, Vector3.Zero))
            .AddKeys("Wing", TrackProperty.LocalRotation, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 45f)));
        var controller = new AnimatorController("Bench").AddBool("isAttacking");
        var layer = controller.AddLayer();
        layer.AddState("Rest", rest).AddTransition("Flap", 0.5f).When(AnimatorCondition.IsTrue("isAttacking"));
        layer.AddState("Flap", flap).AddTransition("Rest", 0.5f).When(AnimatorCondition.IsFalse("isAttacking"));
        return controller;
    }
}

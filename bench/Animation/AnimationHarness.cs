using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Audio;

namespace Bench.Animation;

/// <summary>
/// Frames of a scene full of animated objects: state-machine animators cross-fading between two states
/// that move a child, clip animations fading between two clips, and playing audio sources. Measures the
/// whole engine step, so the numbers include the rest of the frame.
/// </summary>
public sealed class AnimationHarness : IHarness
{
    public string Name => "animation";

    public void Run(string[] args)
    {
        int count = HarnessArgs.Int(args, 0, 1000);
        var engine = new Engine();
        var controller = Controller();
        var walk = new AnimationClip("walk", WrapMode.Loop).AddKeys("", TrackProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(1.2f)), (1f, Vector3.One));
        var hop = new AnimationClip("hop", WrapMode.Loop).AddKeys("", TrackProperty.LocalRotation, (0f, Vector3.Zero), (1f, new Vector3(0f, 360f, 0f)));
        var tone = new SoundSynth(1f).Tone(440f).Build("tone");
        var animators = new List<Animator>();
        var clipAnimations = new List<ClipAnimation>();
        for (int i = 0; i < count; i++)
        {
            var body = engine.ActiveScene.CreateObject($"Body{i}");
            engine.ActiveScene.CreateObject("Wing", body.Transform);
            animators.Add(body.AddComponent<Animator>(a => a.Controller = controller));
            var critter = engine.ActiveScene.CreateObject($"Critter{i}");
            clipAnimations.Add(critter.AddComponent<ClipAnimation>(c => { c.AddClip(walk); c.AddClip(hop); c.CullingMode = AnimationCullingMode.AlwaysAnimate; }));
            if (i % 10 == 0) critter.AddComponent<AudioSource>(s => { s.Clip = tone; s.Loop = true; s.PlayOnCreated = true; });
        }

        var stats = new FrameStats();
        int frame = 0;
        // One delegate for every frame, so the measurement does not count a closure per frame.
        Action step = () =>
        {
            if (frame % 60 == 0)
            {
                bool attack = frame % 120 == 0;
                foreach (var animator in animators) animator.SetBool("isAttacking", attack);
                foreach (var clips in clipAnimations) clips.CrossFade(attack ? "hop" : "walk");
            }
            engine.Step(1f / 60f);
        };
        // Warm-up frames bind every clip and let the JIT settle; only the frames after them count.
        for (frame = 0; frame < 240; frame++) step();
        for (; frame < 1440; frame++) stats.Measure(step);
        stats.Report($"{count} animators + {count} clip animations + {count / 10} audio sources");
    }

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

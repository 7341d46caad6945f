/*
 * Opens one window and measures two scenes in it one after the other, first with the models and
 * then with boxes, and divides their median whole-frame times. Measure gives each scene a fresh
 * engine and renderer, warms it up and records the engine step apart from the whole frame.
 * BuildScene makes both versions from the same random sequence, so they differ in what stands at
 * each spot and not in where the spots are.
 */
using System.Numerics;
using Bench.Check;
using Bench.Rendering;
using HawkRun.Art;
using Platform;
using Platform.Animation;
using Platform.Desktop;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Color;
using Mesh = Platform.Mesh;

namespace Bench.Art;

/// <summary>
/// Frame time at 1280x720 of a stretch of countryside dressed with the game's models, seen from the run's camera:
/// a flapping hawk with its shadow, rabbits (standing, so sitting), trees, stones, holes, windmills, dressed fields and rain. Then the same
/// placements drawn as one plain box each, for the ratio of what the art costs. Needs a display (xvfb-run).
/// Args: [frames] [rabbits] [trees] (defaults 300, 60, 60).
/// </summary>
public sealed class ArtFrameHarness : IHarness, IChecked
{
    public string Name => "art";

    public void Run(string[] args)
    {
        int frames = HarnessArgs.Int(args, 0, 300);
        int rabbits = HarnessArgs.Int(args, 1, 60);
        int trees = HarnessArgs.Int(args, 2, 60);
        // Without a display nothing is measured and the harness returns early; Check does the
        // same.
        if (!BenchWindow.CheckDisplay(Name)) return;
        Compare(frames, rabbits, trees, null);
    }

    public void Check(CheckRun run)
    {
        if (!BenchWindow.HasDisplay(run)) return;
        var (step, _) = Compare(120, 60, 60, run);
        // Only the engine steps of the models scene are held to zero allocation; drawing and the
        // box scene are not checked.
        run.NoAllocation("engine steps of the art scene", step);
    }

    /// <summary>
    /// The window is closed in the finally block, so it goes away even when building or measuring a
    /// scene throws. The ratio is above 1 when the models cost more than the boxes.
    /// </summary>
    private static (FrameStats ModelSteps, double Ratio) Compare(int frames, int rabbits, int trees, CheckRun? run)
    {
        BenchWindow.Open("art bench");
        try
        {
            var (art, steps) = Measure("models", frames, engine => BuildScene(engine, rabbits, trees, plainBoxes: false), run);
            var (boxes, _) = Measure("plain boxes", frames, engine => BuildScene(engine, rabbits, trees, plainBoxes: true), run);
            Console.WriteLine($"models / plain boxes: {art / boxes:F2}x");
            return (steps, art / boxes);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static (double WholeMedian, FrameStats Steps) Measure(string label, int frames, Action<Engine> build, CheckRun? run)
    {
        var engine = new Engine(new EngineOptions { Seed = 5 });
        build(engine);
        // Disposed when Measure returns, which is before Compare closes the window the renderer
        // draws to.
        using var renderer = new FrameRenderer(engine.Log);
        var whole = new FrameStats();
        var step = new FrameStats();
        // The local function captures the variable step, not the object it holds at this point, so
        // the assignment after the warm-up redirects later frames to the new statistics.
        void Frame() => BenchWindow.StepAndDraw(engine, renderer, step);
        for (int i = 0; i < 60; i++) Frame();
        // Drops the samples of the 60 warm-up frames; whole needs no such reset because the
        // warm-up never writes to it.
        step = new FrameStats();
        for (int i = 0; i < frames; i++) whole.Measure(Frame);
        var world = engine.GetSystem<RenderWorld>();
        Console.WriteLine($"{label}: renderers {world.Renderers.Count} ({renderer.Scene.DrawnRenderers} in view, {renderer.Scene.DrawCalls} draw calls)");
        // Turns the label into a key without spaces: "plain boxes" reports as "plain-boxes-frame"
        // and "plain-boxes-step".
        string plot = label.Replace(' ', '-');
        CheckRun.Report(run, plot + "-frame", $"{label}, whole frame (step + draw + swap)", whole);
        CheckRun.Report(run, plot + "-step", $"{label}, engine step only", step);
        return (whole.MedianMilliseconds, step);
    }

    private static void BuildScene(Engine engine, int rabbits, int trees, bool plainBoxes)
    {
        Scene scene = engine.ActiveScene;
        SkyLook.Apply(engine.GetSystem<RenderWorld>().Settings);
        SceneObject camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 10f, -7f);
        camera.Transform.Rotation = Quat.Euler(25f, 0f, 0f);
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; });
        SkyLook.Apply(scene.CreateObject("DirectionalLight").AddComponent<DirectionalLight>());

        // The fixed seed gives both versions the same placements only while both draw equally
        // often and in the same order. A draw made in just one branch would shift every later
        // object.
        var random = new Random(3);
        // Takes two draws, x first, giving x from -30 to 30 and z from fromZ to 200. With fromZ =
        // 5 and both draws at 0.5 the spot is x = 0, z = 102.5.
        Vector3 Spot(float fromZ) => new((float)random.NextDouble() * 60f - 30f, 0f, fromZ + (float)random.NextDouble() * (200f - fromZ));
        SceneObject Place(string name, Vector3 position)
        {
            SceneObject o = scene.CreateObject(name);
            o.Transform.Position = position;
            return o;
        }
        Mesh box = MeshFactory.Box(Vector3.One);
        // Adds a child that scales one shared unit box to the wanted size. Raising it by half its
        // height rests its underside on the parent's origin: a box 3 high has its centre at 1.5.
        void Box(SceneObject o, Vector3 size, Color color)
        {
            SceneObject b = scene.CreateObject("Box", o.Transform);
            b.Transform.LocalPosition = new Vector3(0, size.Y / 2f, 0);
            b.Transform.LocalScale = size;
            b.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Color = color; });
        }

        // Centred at z = 100 and 220 long, the ground runs from z = -10 to 210 and 40 units to
        // either side, so each random spot lies on it.
        SceneObject ground = Place("Plane", new Vector3(0, 0, 100));
        if (plainBoxes) Box(ground, new Vector3(80, 0.01f, 220), ArtPalette.Grass);
        else
        {
            GroundModels.BuildGround(ground, 80f, 220f);
            GroundModels.DressCountryside(ground, 80f, 220f, seed: 2, clearHalfWidth: 6f);
        }

        SceneObject hawk = Place("Player", new Vector3(0, 4, 4));
        if (plainBoxes) Box(hawk, new Vector3(2.6f, 0.35f, 1.4f), ArtPalette.HawkBrown);
        else
        {
            HawkModel.Build(hawk);
            hawk.AddComponent<Animator>(a => a.Controller = HawkModel.CreateController());
            ShadowModel.Build(hawk);
        }

        RabbitKind[] kinds = Enum.GetValues<RabbitKind>();
        for (int i = 0; i < rabbits; i++)
        {
            SceneObject rabbit = Place("Rabbit", Spot(5f));
            // Both branches pick the kind by cycling through the enum with the same index, so a
            // box has the size and fur colour belonging to the rabbit it replaces.
            if (plainBoxes) Box(rabbit, RabbitModel.Size, RabbitModel.FurOf(kinds[i % kinds.Length]));
            else RabbitModel.Build(rabbit, kinds[i % kinds.Length]);
        }
        for (int i = 0; i < trees; i++)
        {
            SceneObject tree = Place("Tree", Spot(10f));
            TreeKind kind = TreeModel.Kinds[i % TreeModel.Kinds.Count];
            if (plainBoxes) Box(tree, TreeModel.SizeOf(kind), ArtPalette.Leaf);
            else TreeModel.Build(tree, kind);
        }
        // Stone and hole take their spots in turn within one pass, so splitting this into two
        // loops would change the layout.
        for (int i = 0; i < 20; i++)
        {
            SceneObject stone = Place("Stone", Spot(5f));
            if (plainBoxes) Box(stone, StoneModel.SizeOf(i), ArtPalette.Stone);
            else StoneModel.Build(stone, i);
            SceneObject hole = Place("Hole", Spot(5f));
            if (plainBoxes) Box(hole, HoleModel.Size, ArtPalette.Earth);
            else HoleModel.Build(hole);
        }
        for (int i = 0; i < 3; i++)
        {
            // Alternates sides along the run: x = -22 at z = 40, x = 22 at z = 90, then x = -22 at
            // z = 140.
            SceneObject windmill = Place("Windmill", new Vector3(i % 2 == 0 ? -22f : 22f, 0, 40f + i * 50f));
            if (plainBoxes) Box(windmill, WindmillModel.Size, ArtPalette.WindmillWall);
            else WindmillModel.Build(windmill);
        }
        // Rain has no box counterpart, so its whole cost counts towards the models. It comes last
        // and draws nothing from random, so leaving it out moves no other object.
        if (!plainBoxes)
        {
            SceneObject rain = Place("RainArea", new Vector3(0, 12, 20));
            rain.AddComponent<ParticleSystem>(p => ParticlePresets.Rain(p));
        }
    }
}

/*
 * Builds one repeatable scene and times the desktop renderer on it, for a command-line run and for
 * the automatic check. Both entry points ask BenchWindow for a display first and return without
 * measuring when there is none. Measure then creates the engine and scene, opens the window, runs
 * warm-up frames and records the rest in two FrameStats, with the drawing timer nested inside the
 * whole-frame timer. A check passes its CheckRun down for the reports, while a plain run passes
 * null.
 */
using System.Numerics;
using Bench.Check;
using Platform;
using Platform.Desktop;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Color;

namespace Bench.Rendering;

/// <summary>
/// Frame time of the desktop renderer at 1280x720: 2,000 mesh renderers over five low-poly meshes in
/// eight colours, a light and fog, plus 100 text widgets. Needs a display (run under xvfb-run for the
/// software-rendering figure). Reports the whole frame (engine step + drawing + buffer swap) and the
/// managed allocations of the drawing alone.
/// Args: [frames] [renderers] [text widgets] (defaults 300, 2000, 100).
/// </summary>
public sealed class RenderFrameHarness : IHarness, IChecked
{
    public string Name => "render";

    public void Run(string[] args)
    {
        if (!BenchWindow.CheckDisplay(Name)) return;
        Measure(HarnessArgs.Int(args, 0, 300), HarnessArgs.Int(args, 1, 2000), HarnessArgs.Int(args, 2, 100), null);
    }

    public void Check(CheckRun run)
    {
        if (!BenchWindow.HasDisplay(run)) return;
        var drawing = Measure(120, 2000, 100, run);
        run.NoAllocation("drawing 2,000 renderers and 100 texts", drawing);
    }

    private static FrameStats Measure(int frames, int renderers, int texts, CheckRun? run)
    {

        var engine = new Engine(new EngineOptions { Seed = 11 });
        BuildScene(engine, renderers, texts);

        BenchWindow.Open("render bench");
        try
        {
            // Being declared inside the try, the renderer is disposed before the finally block
            // closes the window it draws to.
            using var renderer = new FrameRenderer(engine.Log);
            var world = engine.GetSystem<RenderWorld>();
            var whole = new FrameStats();
            var drawing = new FrameStats();
            void Frame()
            {
                engine.Step(1f / 60f);
                // The delegate is created before Measure is entered, so an allocation for it falls
                // outside the drawing figures.
                drawing.Measure(() =>
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(engine, null);
                    Raylib.EndDrawing();
                });
            }
            // Sixty unreported frames let start-up costs such as JIT compilation pass before
            // anything counts.
            for (int i = 0; i < 60; i++) Frame();
            // Frame captures the variable, not the object, so this swap drops the warm-up samples
            // and sends later ones to the new instance.
            drawing = new FrameStats();
            for (int i = 0; i < frames; i++) whole.Measure(Frame);

            Console.WriteLine($"renderers {world.Renderers.Count} ({renderer.Scene.DrawnRenderers} in view, {renderer.Scene.DrawCalls} draw calls), " +
                              $"text widgets {engine.GetSystem<UiSystem>().Widgets.Count}, font {renderer.FontSource}, " +
                              $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            CheckRun.Report(run, "frame", "whole frame (step + draw + swap)", whole);
            CheckRun.Report(run, "drawing", "drawing only", drawing);
            return drawing;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void BuildScene(Engine engine, int renderers, int texts)
    {
        var scene = engine.ActiveScene;
        var world = engine.GetSystem<RenderWorld>();
        world.Settings.FogEnabled = true;
        world.Settings.FogStart = 60f;
        world.Settings.FogEnd = 220f;

        var camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 25f, -30f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 40f), Vector3.UnitY);
        camera.AddComponent<Camera>(c => c.FarClip = 400f);
        scene.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = Quat.Euler(50f, 20f, 0f);

        var meshes = new[]
        {
            MeshFactory.Box(Vector3.One), MeshFactory.Sphere(0.5f, 8), MeshFactory.Cone(0.5f, 1.2f, 8),
            MeshFactory.Cylinder(0.4f, 1f, 8), MeshFactory.Box(new Vector3(0.6f, 2f, 0.6f)),
        };
        var colors = new[]
        {
            Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Gray,
            new Color(0.6f, 0.4f, 0.2f), new Color(0.2f, 0.6f, 0.3f), new Color(0.9f, 0.9f, 0.95f),
        };
        for (int i = 0; i < renderers; i++)
        {
            var item = scene.CreateObject("Item");
            // Items fill a grid of 50 columns centred near x = 0, with integer division choosing
            // the row. Item 137 is in column 37 and row 2, so it stands at x = (37 - 25) * 2.2 =
            // 26.4 and z = 4.4, turned by 5069 % 360 = 29 degrees.
            item.Transform.Position = new Vector3((i % 50 - 25) * 2.2f, 0.5f, (i / 50) * 2.2f);
            item.Transform.Rotation = Quat.Euler(0f, i * 37f % 360f, 0f);
            item.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = meshes[i % meshes.Length];
                // Seven shares no factor with the eight colours, so the index runs 0, 7, 6, 5 and
                // so on through them all. With five meshes, the mesh and colour pairs repeat only
                // after 40 items.
                r.Color = colors[i * 7 % colors.Length];
            });
        }

        for (int i = 0; i < texts; i++)
        {
            var label = scene.CreateObject("Label");
            // Ten labels go in a row, and the step of 126 leaves 6 between labels 120 wide. Label
            // 99 gets the offset (1144, 280).
            label.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(120f, 24f), new Vector2(10f + i % 10 * 126f, 10f + i / 10 * 30f));
            label.AddComponent<UiText>(t => { t.Text = $"Label {i:D3} · 1234"; t.FontSize = 18f; });
        }
    }
}

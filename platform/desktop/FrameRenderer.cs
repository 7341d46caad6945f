using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws one frame of an engine between BeginDrawing and EndDrawing: the world through the main camera,
/// debug shapes while they are enabled, world text, widgets, immediate-mode boxes and an optional overlay.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <summary>The overlay's text size in a window of the reference size or larger; smaller windows shrink it.</summary>
    private const float OverlayFontSize = 14f;
    private const float SmallestOverlayFontSize = 10f;

    private readonly FontSet _fonts;

    public FrameRenderer(EngineLog log)
    {
        _fonts = new FontSet(log);
        Scene = new SceneDrawer();
        Ui = new UiDrawer(_fonts);
    }

    public SceneDrawer Scene { get; }
    public UiDrawer Ui { get; }
    public string FontSource => _fonts.Source;

    public void Draw(Engine engine, string? overlayText)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var world = engine.GetSystem<RenderWorld>();
        var camera = world.MainCamera;
        Scene.Draw(world, camera, width, height);
        var debug = engine.DebugDraw.Enabled ? engine.CollectDebugDraw() : null;
        if (debug != null && camera != null) DrawDebugShapes(debug);
        SceneDrawer.End3D(camera != null);
        Ui.DrawWorldTexts(world, camera, height);
        Ui.DrawWidgets(engine.GetSystem<UiSystem>(), height);
        var gui = engine.CollectImmediateGui().Commands;
        Ui.DrawImmediateGui(gui);
        if (debug != null && camera != null) DrawDebugTexts(debug, camera, height);
        if (overlayText != null) Ui.DrawOverlay(overlayText, OverlayFontSizeFor(width, height), engine.GetSystem<UiSystem>(), gui, width, height);
    }

    /// <summary>The overlay keeps to about the same share of a small window as of a 1280x720 one.</summary>
    public static float OverlayFontSizeFor(int width, int height) =>
        Math.Clamp(OverlayFontSize * MathF.Min(width / 1280f, height / 720f), SmallestOverlayFontSize, OverlayFontSize);

    private static void DrawDebugShapes(DebugDraw draw)
    {
        var shapes = draw.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = shape.Color.ToRaylib();
            switch (shape.Kind)
            {
                case DebugShapeKind.Line: Raylib.DrawLine3D(shape.A, shape.B, color); break;
                case DebugShapeKind.Sphere: Raylib.DrawSphereWires(shape.A, shape.B.X, 8, 12, color); break;
                case DebugShapeKind.Box: Raylib.DrawCubeWiresV(shape.A, shape.B, color); break;
            }
        }
    }

    private void DrawDebugTexts(DebugDraw draw, Camera camera, int height)
    {
        var shapes = draw.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.Kind != DebugShapeKind.Text || string.IsNullOrEmpty(shape.Text)) continue;
            var screen = camera.WorldToScreenPoint(shape.A);
            if (screen.Z <= camera.NearClip) continue;
            Ui.DrawLabel(shape.Text, new Vector2(screen.X, height - screen.Y), 14f, shape.Color);
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        Ui.Dispose();
        _fonts.Dispose();
    }
}

using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>
/// Small scenes whose picture is known, drawn by a child process of this assembly (see <see cref="WindowCheckProgram"/>)
/// and checked pixel by pixel in the tests.
/// </summary>
public static class KnownScenes
{
    public const string Colours = "Colours";
    public const string ClickToTurnGreen = "ClickToTurnGreen";
    public const string RecordsQuit = "RecordsQuit";
    public const string RecordsPause = "RecordsPause";
    public const string PressGToTurnGreen = "PressGToTurnGreen";
    /// <summary>Written into the data folder by <see cref="QuitRecorder"/> when the application-quit call arrives.</summary>
    public const string QuitFileName = "quit-received.txt";
    public const string Title = "Window check";

    public static readonly Color Sky = new(0.1f, 0.1f, 0.1f);
    public static readonly Color Ambient = new(0.2f, 0.2f, 0.2f);
    public static readonly Vector3 RedBox = new(-3f, 0f, 10f);
    public static readonly Vector3 BlueBox = new(3f, 0f, 10f);
    /// <summary>A white lit box whose front face looks straight into the light.</summary>
    public static readonly Vector3 LitBox = new(0f, 3f, 10f);
    /// <summary>A half see-through white box in front of the sky.</summary>
    public static readonly Vector3 GlassBox = new(0f, -3f, 10f);
    public const float BoxSize = 2.5f;
    /// <summary>A yellow panel this many pixels square in the top-left corner.</summary>
    public const float CornerPanelSize = 100f;
    public static readonly Vector2 ButtonSize = new(200f, 120f);
    /// <summary>Where the button's centre is, as a fraction of the window from its bottom-left corner: off
    /// centre in both directions, so that a flipped axis would miss it.</summary>
    public static readonly Vector2 ButtonAnchor = new(0.25f, 0.75f);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Colours, BuildColours);
        scenes.Register(ClickToTurnGreen, BuildClickToTurnGreen);
        scenes.Register(RecordsPause, scene =>
        {
            BuildColours(scene);
            scene.CreateObject("Recorder").AddComponent<PauseRecorder>();
        });
        scenes.Register(PressGToTurnGreen, scene =>
        {
            BuildColours(scene);
            scene.CreateObject("Listener").AddComponent<KeyListener>();
        });
        scenes.Register(RecordsQuit, scene =>
        {
            BuildColours(scene);
            scene.CreateObject("Recorder").AddComponent<QuitRecorder>();
        });
    }

    /// <summary>The file that <see cref="PauseRecorder"/> writes for a pause (true) or a resume (false).</summary>
    public static string PauseFileName(bool paused) => paused ? "paused.txt" : "resumed.txt";

    private sealed class PauseRecorder : Component
    {
        protected override void OnApplicationPause(bool paused) =>
            File.WriteAllText(Path.Combine(Engine.Application.PersistentDataPath, PauseFileName(paused)), "");
    }

    private sealed class KeyListener : Component
    {
        protected override void OnFrame()
        {
            if (!Input.GetKeyDown(Key.G)) return;
            Scene.Find("Corner")!.GetComponent<UiImage>()!.Color = Color.Green;
            Engine.Application.Quit();
        }
    }

    private sealed class QuitRecorder : Component
    {
        protected override void OnApplicationQuit() =>
            File.WriteAllText(Path.Combine(Engine.Application.PersistentDataPath, QuitFileName), "quit");
    }

    public static void BuildColours(Scene scene)
    {
        var world = scene.Engine.GetSystem<RenderWorld>();
        world.Settings.SkyColor = Sky;
        world.Settings.AmbientColor = Ambient;
        world.Settings.FogEnabled = false;

        var camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.AddComponent<Camera>(); // at the origin, looking along +z

        // Light travelling along +z: it meets faces that look back towards the camera head-on.
        scene.CreateObject("Sun").AddComponent<DirectionalLight>();

        AddBox(scene, "Red", RedBox, Color.Red, RenderLighting.Flat);
        AddBox(scene, "Blue", BlueBox, Color.Blue, RenderLighting.Flat);
        AddBox(scene, "Lit", LitBox, Color.White, RenderLighting.Lit);
        AddBox(scene, "Glass", GlassBox, Color.White.WithAlpha(0.5f), RenderLighting.Flat);

        var corner = scene.CreateObject("Corner");
        corner.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(CornerPanelSize, CornerPanelSize));
        corner.AddComponent<UiImage>(i => i.Color = Color.Yellow);
    }

    public static void BuildClickToTurnGreen(Scene scene)
    {
        BuildColours(scene);
        var panel = scene.Find("Corner")!.GetComponent<UiImage>()!;
        var button = scene.CreateObject("Button");
        button.AddComponent<UiRect>().Place(ButtonAnchor, ButtonSize, pivot: new Vector2(0.5f, 0.5f));
        button.AddComponent<UiImage>(i => i.Color = Color.Gray);
        button.AddComponent<UiButton>().Clicked += () =>
        {
            panel.Color = Color.Green;
            scene.Engine.Application.Quit();
        };
    }

    private static void AddBox(Scene scene, string name, Vector3 position, Color color, RenderLighting lighting)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = position;
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(new Vector3(BoxSize));
            r.Color = color;
            r.Lighting = lighting;
        });
    }
}

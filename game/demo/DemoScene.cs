/*
 * Builds a demo scene in code: a field of simple meshes with light, fog, rain and floating text,
 * and a panel of widgets that act on it. Register only hands Build to the scene manager under a
 * name; the objects come into being when the manager calls it. Build makes the world first, then
 * passes the light, the rain particles and the render settings to BuildInterface. There the
 * widgets' handlers capture those three and change them directly, so no other state links the
 * panel to the world.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Demo;

/// <summary>
/// A stand-in scene that exercises the window: lit and flat meshes, a light, fog, rain, world text and
/// the UI widgets. The game's own scene takes its place as the default once it exists.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The steps run from world to interface because the panel's widgets take their starting values
    /// from the light and the fog settings, which must therefore be in place first.
    /// </summary>
    private static void Build(Scene scene)
    {
        // The fog settings belong to an engine system, not to an object in this scene. The same
        // settings object goes on to BuildInterface, so the fog toggle changes what is set here.
        var world = scene.Engine.GetSystem<RenderWorld>();
        world.Settings.FogEnabled = true;
        // The far corner items at (±15, 0.6, 32) lie about 53 units from the camera, just past the
        // fog's start, while the front row stays well short of it.
        world.Settings.FogStart = 40f;
        world.Settings.FogEnd = 140f;

        var camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 9f, -18f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 6f), Vector3.UnitY);
        camera.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var sun = scene.CreateObject("DirectionalLight");
        sun.Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<DirectionalLight>(l => l.Color = new Color(1f, 0.96f, 0.88f));

        var ground = scene.CreateObject("Plane");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(200f, 200f);
            r.Color = new Color(0.36f, 0.55f, 0.25f);
        });

        // The four meshes are made once, outside the loops, and shared by the 99 items; building
        // them inside would repeat the same geometry for each item.
        var box = MeshFactory.Box(Vector3.One);
        var sphere = MeshFactory.Sphere(0.5f, 10);
        var cone = MeshFactory.Cone(0.5f, 1.2f, 10);
        var cylinder = MeshFactory.Cylinder(0.4f, 1f, 10);
        var meshes = new[] { box, sphere, cone, cylinder };
        var colors = new[]
        {
            new Color(0.85f, 0.30f, 0.25f), new Color(0.95f, 0.80f, 0.30f), new Color(0.30f, 0.55f, 0.90f),
            new Color(0.75f, 0.75f, 0.78f), new Color(0.55f, 0.35f, 0.20f),
        };
        for (int x = -5; x <= 5; x++)
        {
            for (int z = 0; z <= 8; z++)
            {
                // Numbers the items 0 to 98 without gaps, 9 being the count of z steps. For x =
                // -4, z = 2 it gives 1 * 9 + 2 = 11, hence mesh 11 % 4 = 3 (the cylinder) and
                // colour 11 % 5 = 1 (yellow). If the z range changes, the 9 must change with it.
                // The variable is declared inside the loop, so each lambda captures its own copy.
                int index = (x + 5) * 9 + z;
                var item = scene.CreateObject($"Item {x},{z}");
                // Spreads the grid over x from -15 to 15 and z from 0 to 32. At y = 0.6 a unit box
                // reaches down to 0.1, just clear of the ground.
                item.Transform.Position = new Vector3(x * 3f, 0.6f, z * 4f);
                item.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = meshes[index % meshes.Length];
                    r.Color = colors[index % colors.Length];
                });
                // As 9 is a multiple of 3, this test depends on z alone: the rows z = 0, 3 and 6
                // spin. The speed runs from 30 to 120 degrees per second in steps of 15; index 3
                // gives 30 + 3 * 15 = 75.
                if (index % 3 == 0) item.AddComponent<Spinner>(s => s.DegreesPerSecond = 30f + index % 7 * 15f);
            }
        }

        var label = scene.CreateObject("Label");
        label.Transform.Position = new Vector3(0f, 3.5f, 2f);
        label.AddComponent<TextMesh3D>(t => { t.Text = "Hawk Run"; t.CharacterSize = 1.2f; t.Color = Color.White; });

        var rain = scene.CreateObject("RainArea");
        rain.Transform.Position = new Vector3(0f, 14f, 10f);
        var rainParticles = rain.AddComponent<ParticleSystem>(p => p.ConfigureAsRain(new Vector3(40f, 4f, 40f), 300f));

        BuildInterface(scene, light, rainParticles, world.Settings);
    }

    /// <summary>
    /// Expects the light, the rain and the settings to be set up already, and keeps them alive
    /// through the handlers it attaches.
    /// </summary>
    private static void BuildInterface(Scene scene, DirectionalLight light, ParticleSystem rain, RenderSettings settings)
    {
        var panel = scene.CreateObject("Panel");
        panel.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(300f, 250f), new Vector2(16f, -16f));
        panel.AddComponent<Panel>();

        var title = scene.CreateObject("Title", panel.Transform);
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(280f, 40f), new Vector2(0f, -8f));
        title.AddComponent<UiText>(t => { t.Text = "Window demo"; t.FontSize = 28f; });

        var lightLabel = scene.CreateObject("LightLabel", panel.Transform);
        lightLabel.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(120f, 30f), new Vector2(12f, -60f));
        lightLabel.AddComponent<UiText>(t => { t.Text = "Sunlight"; t.FontSize = 20f; t.Alignment = TextAlignment.MiddleLeft; });
        var slider = scene.CreateObject("LightSlider", panel.Transform);
        // The offset is 3 lower than the label's because the slider is 6 shorter: 60 + 30 / 2 and
        // 63 + 24 / 2 both give 75, so the two share a centre line.
        slider.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(150f, 24f), new Vector2(135f, -63f));
        var lightSlider = slider.AddComponent<UiSlider>();
        // Starts the slider at the light's present intensity without raising ValueChanged. The
        // link runs one way: a later change to the light from elsewhere does not move the slider.
        lightSlider.SetValueWithoutNotify(light.Intensity);
        lightSlider.ValueChanged += value => light.Intensity = value;

        var fogLabel = scene.CreateObject("FogLabel", panel.Transform);
        fogLabel.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(120f, 30f), new Vector2(12f, -105f));
        fogLabel.AddComponent<UiText>(t => { t.Text = "Fog"; t.FontSize = 20f; t.Alignment = TextAlignment.MiddleLeft; });
        var fog = scene.CreateObject("FogToggle", panel.Transform);
        fog.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(60f, 28f), new Vector2(135f, -106f));
        var fogToggle = fog.AddComponent<UiToggle>();
        // Reads the value Build has just set, so the toggle starts on; as with the slider, showing
        // it raises no event.
        fogToggle.SetIsOnWithoutNotify(settings.FogEnabled);
        fogToggle.ValueChanged += on => settings.FogEnabled = on;

        var button = scene.CreateObject("RainButton", panel.Transform);
        button.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(200f, 44f), new Vector2(0f, 60f));
        button.AddComponent<UiImage>(i => i.Color = new Color(0.25f, 0.45f, 0.80f));
        var rainButton = button.AddComponent<UiButton>();
        var buttonText = scene.CreateObject("Text", button.Transform);
        buttonText.AddComponent<UiRect>().Stretch();
        var rainLabel = buttonText.AddComponent<UiText>(t => { t.Text = "Start rain"; t.FontSize = 22f; });
        // The label is chosen from IsPlaying after the call to Play or Stop, so it names what the
        // next click will do.
        rainButton.Clicked += () =>
        {
            if (rain.IsPlaying) rain.Stop(); else rain.Play();
            rainLabel.Text = rain.IsPlaying ? "Stop rain" : "Start rain";
        };

        var hint = scene.CreateObject("Hint", panel.Transform);
        hint.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(280f, 30f), new Vector2(0f, 12f));
        hint.AddComponent<UiText>(t => { t.Text = "F3 overlay · F11 fullscreen"; t.FontSize = 16f; t.Color = new Color(0.8f, 0.8f, 0.85f); });

        var ring = scene.CreateObject("Ring");
        ring.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(90f, 90f), new Vector2(-20f, -20f));
        ring.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(1f, 0.85f, 0.2f);
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.RingThickness = 12f;
        });
        // RingCountdown looks up the UiImage on its own object when it is created, so the image
        // has to be added before it.
        ring.AddComponent<RingCountdown>();

        var bar = scene.CreateObject("Bar");
        bar.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(0.25f, 0f);
            r.AnchorMax = new Vector2(0.75f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            // The anchors already span the middle half of the width, so a zero here adds nothing
            // to it and only the height of 14 is fixed. On a parent 1200 wide the bar is 600 wide.
            r.SizeDelta = new Vector2(0f, 14f);
            r.AnchoredPosition = new Vector2(0f, 20f);
        });
        bar.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0.9f, 0.3f, 0.3f);
            i.FillMethod = FillMethod.Horizontal;
        });
        // Uses the same default of 5 seconds and the same clock as the ring, so both empty in
        // step: 1.5 seconds into a cycle each shows 1 - 1.5 / 5 = 0.7.
        bar.AddComponent<RingCountdown>();
    }
}

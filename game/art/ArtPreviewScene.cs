/*
 * Lays out the game's models in rows that recede from a fixed camera, so that they can be judged
 * together in one view. Register ties Build to the scene's name, and Build creates everything
 * once, using At to place each object. Whatever has to move gets its own PreviewDirector with a
 * single property set, and that property decides what the director does each frame or second.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// Every model side by side on a patch of countryside, under the game's sky: the hawk flying and diving with its shadow, each kind
/// of rabbit, trees, stones, a hole, grass, field strips, a windmill, the markers, dust and rain. For looking at the
/// art in the window (--scene artpreview).
/// </summary>
public static class ArtPreviewScene
{
    public const string Name = GameScenes.ArtPreview;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SceneObject camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        // The position is set before LookAt because the direction is worked out from where the
        // camera stands. It looks along +z, so a larger z means further back.
        camera.Transform.Position = new Vector3(0f, 9f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 1.5f, 9f), Vector3.UnitY);
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 400f; });

        SkyLook.AddSunlight(scene.CreateObject("DirectionalLight"));

        SceneObject ground = scene.CreateObject("Plane");
        GroundModels.BuildGround(ground, 200f, 300f);
        SceneObject fields = At(scene, "Fields", new Vector3(0f, 0f, 45f));
        // The area spans z 15 to 75, behind the front rows. Even with a clear half-width of 0, a
        // strip lying across x = 0 is left out, since its near edge counts as below 0. The 40
        // tufts replace the 24 that 60 by 60 would get by default.
        GroundModels.DressCountryside(fields, 60f, 60f, seed: 4, clearHalfWidth: 0f, tuftCount: 40);

        // Front row: what the hawk meets near the ground.
        SceneObject flying = At(scene, "FlyingHawk", new Vector3(-6.5f, 3.2f, 3f));
        HawkModel.Build(flying);
        flying.AddComponent<Animator>(a => a.Controller = HawkModel.CreateController());
        ShadowModel.Build(flying);
        SceneObject diving = At(scene, "DivingHawk", new Vector3(-2.2f, 3.2f, 3f));
        HawkModel.Build(diving);
        diving.AddComponent<Animator>(a => a.Controller = HawkModel.CreateController());
        // Needs the Animator added just above. Both hawks get the same kind of controller; only
        // this one has a director to hold it in the dive.
        diving.AddComponent<PreviewDirector>(d => d.Diver = diving.GetComponent<Animator>());
        ShadowModel.Build(diving);

        RabbitKind[] kinds = Enum.GetValues<RabbitKind>();
        // Goes through the enum, so a new kind gets its own rabbit here, 1.6 further along x: 1.5,
        // 3.1, 4.7 and so on.
        for (int i = 0; i < kinds.Length; i++)
        {
            SceneObject rabbit = At(scene, kinds[i] + "Rabbit", new Vector3(1.5f + i * 1.6f, 0f, 3f));
            rabbit.Transform.Rotation = Quat.Euler(0f, 200f, 0f);
            RabbitModel.Build(rabbit, kinds[i]);
            rabbit.AddComponent<PreviewDirector>(d => d.Walker = rabbit.Transform);
        }

        // Middle row: hiding places and ground cover.
        for (int i = 0; i < StoneModel.VariantCount; i++) StoneModel.Build(At(scene, "Stone" + i, new Vector3(-9f + i * 2.6f, 0f, 8f)), i);
        SceneObject hole = At(scene, "Hole", new Vector3(-0.6f, 0f, 8f));
        HoleModel.Build(hole);
        // The hole is the parent, so the position is relative to it: 0.1 above the hole's origin.
        // The half turn goes on the object BuildPeeking returns, not on the one made by At.
        RabbitModel.BuildPeeking(At(scene, "RabbitInHole", new Vector3(0f, 0.1f, 0f), hole), RabbitKind.Hideable).Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        GroundModels.BuildBush(At(scene, "Bush", new Vector3(-14f, 0f, 9f)));
        for (int i = 0; i < 6; i++) GroundModels.BuildGrassTuft(At(scene, "Tuft" + i, new Vector3(1.8f + i * 0.9f, 0f, 7.5f + (i % 2) * 0.8f)), dark: i % 3 == 0);

        SceneObject marker = At(scene, "rabbitIndicator", new Vector3(8f, 2.5f, 6f));
        marker.AddComponent<TextMesh3D>(t => { t.Text = "+2"; t.Color = ArtPalette.CatchMarker; t.CharacterSize = 0.6f; });
        MarkerModels.AddCatchIcon(marker, special: false);
        ParticleSystem sparkle = marker.AddComponent<ParticleSystem>(p => ParticlePresets.CatchSparkle(p));
        // Dust takes any particle system; here it replays the catch sparkle every second.
        marker.AddComponent<PreviewDirector>(d => d.Dust = sparkle);
        SceneObject special = At(scene, "rabbitIndicatorSpecial", new Vector3(10.5f, 2.5f, 6f));
        special.AddComponent<TextMesh3D>(t => { t.Text = "+4"; t.Color = ArtPalette.SpecialCatchMarker; t.CharacterSize = 0.6f; });
        MarkerModels.AddCatchIcon(special, special: true);
        SceneObject missed = At(scene, "MissedPreyIndicator", new Vector3(13f, 2.5f, 6f));
        missed.AddComponent<TextMesh3D>(t => { t.Text = "-1"; t.Color = ArtPalette.MissedPrey; t.CharacterSize = 1f; });
        MarkerModels.AddMissedIcon(missed);

        // Back row: the tall things the hawk must steer round.
        for (int i = 0; i < TreeModel.Kinds.Count; i++) TreeModel.Build(At(scene, "Tree" + i, new Vector3(-12f + i * 4.2f, 0f, 15f)), TreeModel.Kinds[i]);
        SceneObject windmill = At(scene, "Windmill", new Vector3(4f, 0f, 17f));
        WindmillModel.Build(windmill);
        // The propeller is looked up by name among the windmill's descendants, so this has to
        // follow Build.
        windmill.AddComponent<PreviewDirector>(d => d.Propeller = windmill.Transform.FindDeep(WindmillModel.PropellerName));
        // The modulo needs at least three tree kinds; the fourth tree repeats the first kind.
        for (int i = 0; i < 4; i++) TreeModel.Build(At(scene, "FarTree" + i, new Vector3(-30f + i * 17f, 0f, 34f + (i % 2) * 6f)), TreeModel.Kinds[i % 3]);

        SceneObject dust = At(scene, "DustSmoke", new Vector3(-2.2f, 0.2f, 6f));
        // The particles sit on a child at the parent's origin, while the director on the parent
        // keeps the reference to them.
        SceneObject dustParticles = At(scene, "ParticleSystem", Vector3.Zero, dust);
        ParticleSystem burst = dustParticles.AddComponent<ParticleSystem>(ParticlePresets.DustBurst);
        dust.AddComponent<PreviewDirector>(d => d.Dust = burst);

        SceneObject rain = At(scene, "RainArea", new Vector3(14f, 10f, 18f));
        rain.AddComponent<ParticleSystem>(p => ParticlePresets.Rain(p, new Vector3(10f, 2f, 10f), 250f));
    }

    private static SceneObject At(Scene scene, string name, Vector3 position, SceneObject? parent = null)
    {
        // Without a parent the object goes to the scene's root, where its local position is also
        // its world position.
        SceneObject o = scene.CreateObject(name, parent.IsSet() ? parent.Transform : null);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>Keeps the preview moving: holds one hawk in its dive, spins the sails, walks the rabbits, puffs the dust every second.</summary>
    private sealed class PreviewDirector : Component
    {
        public Animator? Diver { get; set; }
        public Transform? Propeller { get; set; }
        public ParticleSystem? Dust { get; set; }
        public Transform? Walker { get; set; }

        /// <summary>
        /// The attack flag is set once and nothing here clears it, so the dive holds. Puff is
        /// started by name, first at once and then every second.
        /// </summary>
        protected override void OnBeforeFirstFrame()
        {
            if (Diver.IsSet()) Diver.SetBool(HawkModel.AttackingParameter, true);
            if (Dust.IsSet()) InvokeRepeating(nameof(Puff), 0f, 1f);
        }

        /// <summary>
        /// Steps are scaled by the frame's time, so speed does not depend on frame rate. The sails
        /// turn 40 degrees a second, a full turn in 9 seconds. A rabbit's speed follows a cosine
        /// peaking at 2.5, so it swings over about 3.3 units of z (2 x 2.5 / 1.5) every 4.2
        /// seconds, without turning round.
        /// </summary>
        protected override void OnFrame()
        {
            if (Propeller.IsSet()) Propeller.Rotate(new Vector3(0f, 0f, 40f * Time.DeltaTime), Space.Self);
            // Back and forth along its row, so the hop shows.
            if (Walker.IsSet()) Walker.Position += new Vector3(0f, 0f, MathF.Cos(Time.Time * 1.5f) * 2.5f * Time.DeltaTime);
        }

        private void Puff()
        {
            // Checked again on each call, because the repeat goes on after the check that started
            // it.
            if (Dust.IsSet()) Dust.Play();
        }
    }
}

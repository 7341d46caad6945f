/*
 * Tests the weather as a whole: a handler that shows and hides the rain on a timer, a system that
 * passes the rain on to the light's animator and moves the rain area, and a player's toggle that
 * turns the weather off. Build assembles these objects under the names the components define, and
 * the tests then step time and read the results. Two kinds of update matter here: the waits run on
 * game time, while the look and position follow every frame even when time stands still.
 */
using System.Numerics;
using HawkRun.Art;
using HawkRun.World;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Tests.World;

public sealed class WeatherTests
{
    private sealed class Weather
    {
        public required WorldScene World { get; init; }
        public required SceneObject Handler { get; init; }
        public required SceneObject RainSwitch { get; init; }
        public required SceneObject RainArea { get; init; }
        public required Animator Light { get; init; }
        public required UiToggle Switch { get; init; }
        public required SceneObject Follower { get; init; }

        /// <summary>
        /// Reads the animator parameter that carries the rain look, which lets a test tell it apart
        /// from the rain object's own active flag.
        /// </summary>
        public bool LightRain => Light.GetBool(WeatherSystem.LightRainParameter);
    }

    // The rain area sits inside the rain switch object, as in the level, so that hiding the switch hides the rain too.
    private static Weather Build(float minTime, float maxTime, bool rainStartsShown = false, bool withRainObject = true)
    {
        var world = new WorldScene();
        SceneObject handler = world.Object(WeatherHandler.ObjectName);
        SceneObject rainSwitch = world.Object(WeatherHandler.RainSwitchName, parent: handler.Transform);
        SceneObject area = world.Object(WeatherSystem.RainAreaName, parent: rainSwitch.Transform);
        area.AddComponent<ParticleSystem>(p => p.ConfigureAsRain(new Vector3(20, 1, 20)));

        SceneObject light = world.Object(WeatherSystem.LightName);
        light.AddComponent<DirectionalLight>();
        light.AddComponent<SkyTint>();
        Animator animator = light.AddComponent<Animator>(a => a.Controller = SkyLook.CreateLightController());
        SceneObject camera = world.Object(WeatherSystem.CameraName);
        world.Object(WeatherSystem.RainSoundName, parent: camera.Transform).AddComponent<AudioSource>();

        SceneObject follower = world.Object("WeatherFollower", new Vector3(5, 12, 30));
        follower.AddComponent<WeatherSystem>();

        SceneObject switchObject = world.Object("WeatherSwitch");
        switchObject.AddComponent<UiRect>();
        // The toggle is set on without raising its change event, so no listener reacts during
        // setup.
        UiToggle toggle = switchObject.AddComponent<UiToggle>(t => t.SetIsOnWithoutNotify(true));
        world.Object("WeatherControl").AddComponent<WeatherControl>(c => { c.weatherHandler = handler; c.toggle = toggle; });

        // The handler component is added after the objects it works with exist. Leaving out the
        // rain object gives it a null reference on purpose, while the switch object itself still
        // stands in the scene.
        handler.AddComponent<WeatherHandler>(h => { h.rain = withRainObject ? rainSwitch : null!; h.MinTime = minTime; h.MaxTime = maxTime; });
        // Sets the state the weather starts from; no frame has run yet, so the first step already
        // sees it.
        rainSwitch.SetActive(rainStartsShown);
        return new Weather { World = world, Handler = handler, RainSwitch = rainSwitch, RainArea = area, Light = animator, Switch = toggle, Follower = follower };
    }

    [Fact]
    public void Rain_SwitchesExactlyEveryTenSeconds_WhenBothBoundsAreTen()
    {
        Weather weather = Build(10, 10);
        var switches = new List<(double Time, bool Raining)>();
        bool raining = weather.RainSwitch.ActiveSelf;

        // 45 seconds hold five switches: one at the start and then one near 10, 20, 30 and 40
        // seconds.
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            weather.World.Step();
            // Only a change of the flag is recorded, with the engine's time at the end of that
            // frame.
            if (weather.RainSwitch.ActiveSelf == raining) continue;
            raining = weather.RainSwitch.ActiveSelf;
            switches.Add((weather.World.Engine.Time.Time, raining));
        }

        // The first switch comes at once: a rain object that starts hidden starts raining.
        Assert.Equal([true, false, true, false, true], switches.Select(s => s.Raining));
        for (int i = 0; i < switches.Count; i++)
            Assert.InRange(switches[i].Time - switches[0].Time, 10 * i - 0.02, 10 * i + 0.02);
        Assert.True(switches[0].Time < 0.1);
        Assert.True(weather.Handler.GetComponent<WeatherHandler>()!.letItRain);
    }

    [Fact]
    public void RainLook_FollowsTheRainSwitch_AndTheRainAreaTravelsWithTheWeather()
    {
        Weather weather = Build(10, 10);
        weather.World.Step(2);
        Assert.True(weather.LightRain);
        weather.Follower.Transform.Position = new Vector3(-3, 14, 80);
        weather.World.Step();
        Assert.Equal(new Vector3(-3, 14, 80), weather.RainArea.Transform.Position);
        // One line is logged on more than one frame, so the message repeats while it rains and
        // does not mark only the change.
        Assert.True(weather.World.LogCount("let it rain!") >= 2);

        // Ten more seconds pass the second switch, which turns the rain off.
        weather.World.RunFor(10);
        Assert.False(weather.RainSwitch.ActiveSelf);
        Assert.False(weather.LightRain);
        weather.Follower.Transform.Position = new Vector3(0, 14, 200);
        weather.World.Step();
        // The area is hidden together with the switch object and keeps the place it had when the
        // rain stopped, although the weather has moved on to Z 200.
        Assert.Equal(new Vector3(-3, 14, 80), weather.RainArea.Transform.Position);
    }

    [Fact]
    public void WeatherSwitchOff_StopsTheRainAndItsLook_AtOnce()
    {
        Weather weather = Build(10, 10);
        weather.World.Step(2);
        Assert.True(weather.LightRain);

        // Unlike the setup, this assignment goes through the normal setter, so WeatherControl can
        // react to it.
        weather.Switch.IsOn = false;
        weather.World.Step();

        Assert.False(weather.RainArea.ActiveInHierarchy);
        // Checked in the hierarchy, since an object also counts as hidden when a parent is
        // switched off.
        Assert.False(weather.RainSwitch.ActiveInHierarchy);
        Assert.False(weather.LightRain);
    }

    [Fact]
    public void AfterTheSwitchWasOff_RainKeepsTheStateItHad_ForTheRestOfTheScene()
    {
        // Waits of three seconds would bring several switches within each ten second run below, so
        // unchanged rain means that the routine is no longer running.
        Weather weather = Build(3, 3);
        weather.World.Step(2);
        weather.Switch.IsOn = false;
        weather.World.RunFor(10);

        weather.Switch.IsOn = true;
        weather.World.Step();
        Assert.True(weather.LightRain);
        // A routine that resumed its waits would switch near 3, 6 and 9 seconds and leave the rain
        // off by now.
        weather.World.RunFor(10);
        Assert.True(weather.RainSwitch.ActiveInHierarchy);
        Assert.True(weather.LightRain);
    }

    [Fact]
    public void MissingRainObject_EndsTheRoutineAtOnce_AndTheWeatherStaysAsTheSceneStartsIt()
    {
        Weather weather = Build(1, 1, rainStartsShown: true, withRainObject: false);
        // Five seconds would cover several one-second waits, yet the rain stays as it was shown
        // and letItRain stays false.
        weather.World.RunFor(5);
        Assert.True(weather.RainSwitch.ActiveSelf);
        Assert.True(weather.LightRain);
        Assert.False(weather.Handler.GetComponent<WeatherHandler>()!.letItRain);
    }

    [Fact]
    public void WaitsStandStill_WhileTimeIsStopped_ButTheLookStillFollows()
    {
        Weather weather = Build(10, 10);
        weather.World.Step(2);
        weather.World.Engine.Time.TimeScale = 0;
        // With the time scale at zero, 30 seconds of frames add no game time, so the ten second
        // wait cannot end.
        weather.World.RunFor(30);
        Assert.True(weather.RainSwitch.ActiveSelf);

        weather.Follower.Transform.Position = new Vector3(1, 2, 3);
        weather.World.Step();
        Assert.Equal(new Vector3(1, 2, 3), weather.RainArea.Transform.Position);
    }
}

/*
 * Steps the flight scene without a window and watches how its birds deal with the wall at z = 0
 * and with the player's marker. CrossingsWithin drives the engine and records who changed sides;
 * PressProviderKey switches navigation through real input handling. xUnit creates the class anew
 * for each test, so each one gets its own scene with the same seed.
 */
using System.Numerics;
using HawkRun.Flight;
using Mindloom;
using Platform;

namespace HawkRun.Tests.Flight;

/// <summary>The flight scene run headless: the birds do what its description promises with either provider.</summary>
public class FlightSceneTests
{
    private readonly HeadlessScene _scene = new(FlightScene.Register, FlightScene.Name, seed: 7, LogLevel.None);

    private FlightNavigator[] Birds => _scene.Engine.ActiveScene.FindObjectsOfType<FlightNavigator>();

    private SceneObject Marker => _scene.Engine.ActiveScene.Find("Player")!;

    /// <summary>
    /// The key needs one step while held, so the scene sees the press, and one after release, so
    /// that a later call counts as a new press.
    /// </summary>
    private void PressProviderKey()
    {
        var input = new ScriptedInput();
        _scene.Engine.Input.Source = input;
        input.PressKey(Key.P);
        _scene.Engine.Step(1f / 60f);
        input.ReleaseKey(Key.P);
        _scene.Engine.Step(1f / 60f);
    }

    /// <summary>For each bird, whether it was ever seen on the far side of the wall from where it started.</summary>
    private bool[] CrossingsWithin(float seconds)
    {
        // The array is fetched once, so index i means the same bird in all three arrays throughout
        // the run.
        var birds = Birds;
        var startSide = birds.Select(b => MathF.Sign(b.Transform.Position.Z)).ToArray();
        var crossed = new bool[birds.Length];
        for (float t = 0f; t < seconds; t += 1f / 30f)
        {
            _scene.Engine.Step(1f / 30f);
            // Once true, a flag stays true, even if the bird flies back. A bird starting at z = -5
            // is marked as soon as it reaches z = 0.2, where the sign turns from -1 to 1.
            for (int i = 0; i < birds.Length; i++)
                crossed[i] |= MathF.Sign(birds[i].Transform.Position.Z) != startSide[i];
        }
        return crossed;
    }

    [Fact]
    public void SearchingBirds_FindTheGap_AndEveryOneCrossesTheWall()
    {
        var crossed = CrossingsWithin(25f);

        Assert.All(crossed, Assert.True);
        Assert.All(Birds, b => Assert.Equal("Patrol", _scene.Label(b.Owner)));
    }

    [Fact]
    public void StraightLineBirds_StallAtTheWall_UntilSwitchedBack()
    {
        PressProviderKey();
        Assert.False(_scene.Engine.ActiveScene.FindObjectOfType<ProviderSwitch>()!.IsSearching);
        Assert.All(Birds, b => Assert.IsNotType<FlightGridNavigation>(b.navigation));

        // Sides are compared with where the birds stand when the call begins, so the second call
        // below measures new crossings from the wall.
        Assert.All(CrossingsWithin(12f), Assert.False);
        Assert.All(Birds, b => Assert.InRange(MathF.Abs(b.Transform.Position.Z), 2f, 3f)); // waiting at the wall

        PressProviderKey();
        Assert.All(CrossingsWithin(12f), Assert.True);
    }

    [Fact]
    public void ABird_ChasesTheMarker_WhenItComesNear_AndHoversAtIt()
    {
        _scene.Engine.RunFor(0.5f);
        // Ordering by name picks the same bird whatever order the scene search returns.
        var bird = Birds.OrderBy(b => b.Owner.Name, StringComparer.Ordinal).First();
        var marker = Marker.GetComponent<FlightMarker>()!;
        // Puts the marker about 4.5 from the bird, so the final check of less than 3 can pass only
        // if the two have come closer.
        marker.Transform.Position = bird.Transform.Position + new Vector3(4f, -2f, 0f);
        // Must follow the line above, as it copies the marker's new height.
        marker.hoverHeight = marker.Transform.Position.Y;
        _scene.Engine.RunFor(0.2f);
        Assert.Equal("Seek", _scene.Label(bird.Owner));

        _scene.Engine.RunFor(3f);
        Assert.Equal("Hover", _scene.Label(bird.Owner));
        Assert.True(Vector3.Distance(bird.Transform.Position, marker.Transform.Position) < 3f);
    }
}

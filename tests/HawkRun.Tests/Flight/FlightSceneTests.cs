using System.Numerics;
using HawkRun.Flight;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.Flight;

/// <summary>The flight scene run headless: the birds do what its description promises with either provider.</summary>
public class FlightSceneTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 7, ConsoleLevel = LogLevel.None });

    public FlightSceneTests()
    {
        FlightScene.Register(_engine.Scenes);
        _engine.Scenes.LoadNow(FlightScene.Name);
    }

    private FlightNavigator[] Birds => _engine.ActiveScene.FindObjectsOfType<FlightNavigator>();

    private SceneObject Marker => _engine.ActiveScene.Find("Player")!;

    private string Label(FlightNavigator bird) => bird.Transform.Find("Label")!.Owner.GetComponent<TextMesh3D>()!.Text;

    private void PressProviderKey()
    {
        var input = new ScriptedInput();
        _engine.Input.Source = input;
        input.PressKey(Key.P);
        _engine.Step(1f / 60f);
        input.ReleaseKey(Key.P);
        _engine.Step(1f / 60f);
    }

    /// <summary>For each bird, whether it was ever seen on the far side of the wall from where it started.</summary>
    private bool[] CrossingsWithin(float seconds)
    {
        var birds = Birds;
        var startSide = birds.Select(b => MathF.Sign(b.Transform.Position.Z)).ToArray();
        var crossed = new bool[birds.Length];
        for (float t = 0f; t < seconds; t += 1f / 30f)
        {
            _engine.Step(1f / 30f);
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
        Assert.All(Birds, b => Assert.Equal("Patrol", Label(b)));
    }

    [Fact]
    public void StraightLineBirds_StallAtTheWall_UntilSwitchedBack()
    {
        PressProviderKey();
        Assert.False(_engine.ActiveScene.FindObjectOfType<ProviderSwitch>()!.IsSearching);
        Assert.All(Birds, b => Assert.IsNotType<FlightGridNavigation>(b.navigation));

        Assert.All(CrossingsWithin(12f), Assert.False);
        Assert.All(Birds, b => Assert.InRange(MathF.Abs(b.Transform.Position.Z), 2f, 3f)); // waiting at the wall

        PressProviderKey();
        Assert.All(CrossingsWithin(12f), Assert.True);
    }

    [Fact]
    public void ABird_ChasesTheMarker_WhenItComesNear_AndHoversAtIt()
    {
        _engine.RunFor(0.5f);
        var bird = Birds.OrderBy(b => b.Owner.Name, StringComparer.Ordinal).First();
        var marker = Marker.GetComponent<FlightMarker>()!;
        marker.Transform.Position = bird.Transform.Position + new Vector3(4f, -2f, 0f);
        marker.hoverHeight = marker.Transform.Position.Y;
        _engine.RunFor(0.2f);
        Assert.Equal("Seek", Label(bird));

        _engine.RunFor(3f);
        Assert.Equal("Hover", Label(bird));
        Assert.True(Vector3.Distance(bird.Transform.Position, marker.Transform.Position) < 3f);
    }
}

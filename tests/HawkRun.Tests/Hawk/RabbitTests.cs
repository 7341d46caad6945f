using System.Numerics;
using HawkRun.Hawk;
using Mindloom;
using Platform;

namespace HawkRun.Tests.Hawk;

public sealed class RabbitTests
{
    // Prey placed under the level's ground plane keep their agent as their template has it; all others get theirs on.
    [Theory]
    [InlineData(null, true)]
    [InlineData("Field", true)]
    [InlineData(Rabbit.GroundPlaneName, false)]
    public void Rabbit_SwitchesItsAgentOn_UnlessItLivesUnderTheGroundPlane(string? grandparentName, bool expectedEnabled)
    {
        using var run = new RunFixture();
        Scene scene = run.Engine.ActiveScene;
        Transform? parent = null;
        if (grandparentName != null)
        {
            SceneObject grandparent = scene.CreateObject(grandparentName);
            parent = scene.CreateObject("Group", grandparent.Transform).Transform;
        }
        SceneObject prey = scene.CreateObject("Prey", parent);
        Zoziruzav agent = prey.AddComponent<Zoziruzav>(a => a.Enabled = false);

        Rabbit rabbit = prey.AddComponent<Rabbit>();

        Assert.Equal(expectedEnabled, agent.Enabled);
        Assert.Equal(Rabbit.CatchMarkerName, rabbit.rabbitCatchedIndicator.Name);
        Assert.Equal(Rabbit.SpecialCatchMarkerName, rabbit.rabbitCatchedIndicatorSpecial.Name);
    }

    [Fact]
    public void CaughtRabbit_HidesBothMarkers_WhicheverWasShown()
    {
        using var run = new RunFixture();
        SceneObject prey = run.Place("Prey", GameTags.Prey, new Vector3(5, 0, 50), o => o.AddComponent<Rabbit>());
        Rabbit rabbit = prey.GetComponent<Rabbit>()!;
        rabbit.rabbitCatchedIndicator.SetActive(true);
        rabbit.rabbitCatchedIndicatorSpecial.SetActive(true);

        rabbit.resizeMe = true;
        run.RunFor(0.45f);
        Assert.True(prey.ActiveSelf);
        Assert.Equal(1 - 2.5f * 0.45f, prey.Transform.LocalScale.X, 1);
        run.RunFor(0.1f);

        Assert.False(prey.ActiveSelf);
        Assert.False(rabbit.rabbitCatchedIndicator.ActiveSelf);
        Assert.False(rabbit.rabbitCatchedIndicatorSpecial.ActiveSelf);
    }

    // A rabbit keeps scheduling its removal while it shrinks, so its calls go on for half a second after the first;
    // a second catch in that time shows the hawk's shared marker again, which must stay up for the second rabbit.
    [Fact]
    public void ASecondCatchSoonAfterTheFirst_KeepsItsMarker_UntilTheSecondRabbitIsRemoved()
    {
        using var run = new RunFixture();
        Rabbit first = run.Place("First", GameTags.Prey, new Vector3(5, 0, 50), o => o.AddComponent<Rabbit>()).GetComponent<Rabbit>()!;
        Rabbit second = run.Place("Second", GameTags.Prey, new Vector3(-5, 0, 50), o => o.AddComponent<Rabbit>()).GetComponent<Rabbit>()!;
        SceneObject marker = first.rabbitCatchedIndicator;

        marker.SetActive(true);
        first.resizeMe = true;
        run.RunFor(0.7f);
        Assert.False(first.Owner.ActiveSelf);
        Assert.False(marker.ActiveSelf);

        marker.SetActive(true);
        second.resizeMe = true;
        run.RunFor(0.4f);
        Assert.True(marker.ActiveSelf, "the first rabbit's late removal calls took down the second catch's marker");
        run.RunFor(0.2f);
        Assert.False(second.Owner.ActiveSelf);
        Assert.False(marker.ActiveSelf);
    }
}

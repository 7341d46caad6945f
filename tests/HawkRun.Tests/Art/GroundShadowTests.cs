/*
 * Checks where a caster's ground shadow lands and how it looks. Slab lays a wide box as ground or
 * as a trigger, Caster puts a collider with a shadow above it, and a short run lets the shadow
 * place itself before its position, bounds and colour are read.
 */
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class GroundShadowTests
{
    private static SceneObject Slab(ArtScene art, string name, float topY, bool trigger = false)
    {
        // The box is 1 tall and centred on its holder, so lowering the holder by 0.5 puts the top
        // face at topY.
        SceneObject slab = art.Holder(name, new Vector3(0, topY - 0.5f, 0));
        slab.AddComponent<BoxCollider>(c => { c.Size = new Vector3(100, 1, 100); c.IsTrigger = trigger; });
        return slab;
    }

    private static (SceneObject Caster, GroundShadow Shadow) Caster(ArtScene art, Vector3 position)
    {
        SceneObject caster = art.Holder("Player", position);
        // The caster has a solid collider of its own, so a shadow that landed on it instead of the
        // ground would fail the height checks.
        caster.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.4f, 0.5f, 1f));
        return (caster, ShadowModel.Build(caster));
    }

    [Fact]
    public void TheShadow_LiesFlatOnTheGroundUnderTheCaster_HoweverItBanks()
    {
        var art = new ArtScene();
        Slab(art, "Plane", topY: 1f);
        var (caster, shadow) = Caster(art, new Vector3(3, 5, 7));
        caster.Transform.Rotation = Quat.Euler(20, 15, 35);

        art.RunFor(0.1f);

        Vector3 at = shadow.Transform.Position;
        Assert.Equal(3f, at.X, 3);
        Assert.Equal(7f, at.Z, 3);
        // The shadow may float a little above the surface, by up to twice its lift, but never
        // below it.
        Assert.InRange(at.Y, 1f, 1f + 2 * GroundShadow.Lift);
        Bounds drawn = shadow.Owner.GetComponent<MeshRenderer>()!.Bounds;
        // World bounds grow taller when a flat disc tilts, so a shadow that inherited the caster's
        // bank would exceed this.
        Assert.True(drawn.Size.Y < 0.1f, $"the shadow should lie flat, it stands {drawn.Size.Y:0.00} tall");
    }

    [Fact]
    public void TheShadow_LooksPastTriggers_AndFallsBackToItsGroundHeightOverNothing()
    {
        var art = new ArtScene();
        // The trigger's top at 2.5 lies between the caster at 5 and the fallback at 0.5, so
        // stopping on it would give a height outside the expected range.
        Slab(art, "DiveEnd", topY: 2.5f, trigger: true);
        var (_, shadow) = Caster(art, new Vector3(0, 5, 0));
        shadow.FallbackGroundHeight = 0.5f;

        art.RunFor(0.1f);

        Assert.InRange(shadow.Transform.Position.Y, 0.5f, 0.5f + 2 * GroundShadow.Lift);
    }

    [Fact]
    public void AHigherCaster_CastsASmallerFainterShadow()
    {
        var art = new ArtScene();
        Slab(art, "Plane", topY: 0f);
        var (_, lowShadow) = Caster(art, new Vector3(-10, 2, 0));
        var (_, highShadow) = Caster(art, new Vector3(10, 11, 0));

        art.RunFor(0.1f);

        MeshRenderer lowDisc = lowShadow.Owner.GetComponent<MeshRenderer>()!, highDisc = highShadow.Owner.GetComponent<MeshRenderer>()!;
        Assert.True(highDisc.Bounds.Size.X < 0.8f * lowDisc.Bounds.Size.X, $"{highDisc.Bounds.Size.X:0.00} against {lowDisc.Bounds.Size.X:0.00}");
        Assert.True(highDisc.Color.A < lowDisc.Color.A);
        // Full size is twice the radius across, so 1.5 radii asks for at least three quarters of
        // it.
        Assert.True(lowDisc.Bounds.Size.X > 1.5f * ShadowModel.DefaultRadius, "near the ground the shadow is about full size");
    }
}

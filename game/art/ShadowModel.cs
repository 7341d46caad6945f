using System.Numerics;
using Platform;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// A soft dark patch on the ground under a flying thing, so the player can judge where a dive will land. It is a
/// child of the caster, kept flat on whatever lies below by <see cref="GroundShadow"/>. Child: "Shadow".
/// </summary>
public static class ShadowModel
{
    public const string Name = "Shadow";
    public const float DefaultRadius = 1.0f;

    public static GroundShadow Build(SceneObject caster, float radius = DefaultRadius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        Mesh disc = ArtMeshes.Of(caster).Get("ShadowDisc", m => m.Frustum(Vector3.Zero, 1f, 1f, 0.02f, sides: 12));
        SceneObject shadow = ModelParts.Part(caster, Name, disc, GroundShadow.ShadowColor, lighting: RenderLighting.Flat);
        return shadow.AddComponent<GroundShadow>(s => s.Radius = radius);
    }
}

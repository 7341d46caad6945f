using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Keeps a unit's one "FormationTarget" object: the point its move orders send it to. Each order moves the object to
/// the unit's new slot instead of leaving another behind, and the object goes when the unit does.
/// </summary>
public sealed class FormationTargetKeeper : Component
{
    private SceneObject? _target;

    /// <summary>The unit's formation target, or null before its first move order.</summary>
    public Transform? Target => IsSet(_target) ? _target.Transform : null;

    /// <summary>The keeper on the unit's agent object, added on the unit's first order.</summary>
    public static FormationTargetKeeper Of(Zoziruzav unit) =>
        unit.Owner.GetComponent<FormationTargetKeeper>() ?? unit.Owner.AddComponent<FormationTargetKeeper>();

    /// <summary>Puts the unit's formation target at <paramref name="slot"/>, making it on first use.</summary>
    public Transform PlaceTarget(Vector3 slot)
    {
        if (!IsSet(_target)) _target = Scene.CreateObject(AIFormationMoving.FormationTargetName);
        _target.Transform.Position = slot;
        return _target.Transform;
    }

    protected override void OnDestroyed()
    {
        if (IsSet(_target)) _target.Destroy();
    }
}

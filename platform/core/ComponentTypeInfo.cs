using System.Reflection;

namespace Platform;

/// <summary>Which callbacks a component type overrides, found once per type so that phases skip the rest.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly (CallbackKind Kind, string Method, Type[] Parameters)[] ListedCallbacks =
    {
        (CallbackKind.Frame, nameof(Component.OnFrame), Type.EmptyTypes),
        (CallbackKind.LateFrame, nameof(Component.OnLateFrame), Type.EmptyTypes),
        (CallbackKind.PhysicsStep, nameof(Component.OnPhysicsStep), Type.EmptyTypes),
        (CallbackKind.ImmediateGui, nameof(Component.OnImmediateGui), new[] { typeof(ImmediateGui) }),
        (CallbackKind.DebugDraw, nameof(Component.OnDebugDraw), new[] { typeof(DebugDraw) }),
        (CallbackKind.ApplicationPause, nameof(Component.OnApplicationPause), new[] { typeof(bool) }),
        (CallbackKind.ApplicationQuit, nameof(Component.OnApplicationQuit), Type.EmptyTypes),
    };

    public ComponentTypeInfo(Type type)
    {
        foreach (var (kind, method, parameters) in ListedCallbacks)
        {
            if (Overrides(type, method, parameters)) Listed |= 1 << (int)kind;
        }
        HasTriggerEntered = Overrides(type, nameof(Component.OnTriggerEntered), new[] { typeof(Physics.Collider) });
    }

    /// <summary>Bit per <see cref="CallbackKind"/> that the type overrides.</summary>
    public int Listed { get; }

    public bool HasTriggerEntered { get; }

    public bool Has(CallbackKind kind) => (Listed & (1 << (int)kind)) != 0;

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}

using System.Reflection;

namespace Platform;

/// <summary>Which callbacks a component type overrides, found once per type so that phases skip the rest.</summary>
internal sealed class ComponentTypeInfo
{
    public ComponentTypeInfo(Type type)
    {
        foreach (var callback in Callbacks.Table)
        {
            if (Overrides(type, callback.Name, callback.Parameters)) Listed |= 1 << (int)callback.Kind;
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

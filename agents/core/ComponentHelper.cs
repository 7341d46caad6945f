using System.Reflection;
using Platform;

namespace Mindloom;

/// <summary>Small helpers for building agents from data, where classes are named by text.</summary>
public static class ComponentHelper
{
    /// <summary>
    /// Adds a component whose class is named by text: "<paramref name="namespaceName"/>.<paramref name="componentName"/>"
    /// first, then the bare name. This package's module is searched before every other loaded one. Only concrete
    /// classes derived from the engine's <see cref="Component"/> are found.
    /// </summary>
    /// <returns>The new component, or null when no class of that name exists.</returns>
    public static Component? AddComponentByName(SceneObject targetObject, string componentName, string namespaceName)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        ArgumentNullException.ThrowIfNull(componentName);
        var type = FindComponentType(string.IsNullOrEmpty(namespaceName) ? componentName : namespaceName + "." + componentName);
        if (type == null && !string.IsNullOrEmpty(namespaceName)) type = FindComponentType(componentName);
        return type == null ? null : targetObject.AddComponent(type);
    }

    private static Type? FindComponentType(string fullName)
    {
        var own = typeof(ComponentHelper).Assembly;
        var found = FindIn(own, fullName);
        if (found != null) return found;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == own) continue;
            found = FindIn(assembly, fullName);
            if (found != null) return found;
        }
        return null;
    }

    private static Type? FindIn(Assembly assembly, string fullName)
    {
        var type = assembly.GetType(fullName, throwOnError: false);
        bool addable = type != null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract
            && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) != null;
        return addable ? type : null;
    }
}

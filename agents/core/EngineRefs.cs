using System.Diagnostics.CodeAnalysis;
using Platform;

namespace Mindloom;

/// <summary>Tests of whether a reference to an engine object is set: never assigned and destroyed count alike.</summary>
internal static class EngineRefs
{
    public static bool IsSet([NotNullWhen(true)] EngineObject? engineObject) => engineObject.IsSet();

    public static bool IsSet([NotNullWhen(true)] Transform? transform) => transform is not null && transform.Owner.IsSet();
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Base of scene objects and components. Once destroyed (at the end of the frame that asked for it) an
/// engine object compares equal to null, so every reference to it reads as unset. C#'s <c>?.</c>, <c>??</c>
/// and <c>is null</c> don't see this; compare with <c>== null</c> or use <see cref="EngineObjectExtensions.IsSet"/>.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aUnset = a is null || a.IsDestroyed;
        bool bUnset = b is null || b.IsDestroyed;
        if (aUnset || bUnset) return aUnset && bUnset;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is assigned and its object has not been destroyed.</summary>
    public static bool IsSet([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Platform;

/// <summary>
/// Asks the processor to start loading an object's first cache lines. A loop over objects scattered on the heap waits on
/// memory for each one in turn; fetching a few items ahead lets those waits overlap. Only a hint: a wrong or stale
/// address costs nothing, and where the instruction is missing this does nothing.
/// </summary>
internal static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? item)
    {
        if (!Sse.IsSupported || item is null) return;
        byte* address = (byte*)Unsafe.As<object, IntPtr>(ref item);
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + 64);
    }

    /// <summary>Asks for the cache line of an array element or field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T location)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref location));
    }
}

using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>Removal from registries whose order does not matter and whose items remember their own index.</summary>
internal static class SwapRemoval
{
    /// <summary>Moves the last item into <paramref name="index"/> and drops the last slot, in constant time. Returns
    /// the item now at <paramref name="index"/> (the removed one itself when it was last), so the caller can update
    /// its remembered index before clearing the removed item's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T SwapRemoveAt<T>(this List<T> items, int index)
    {
        int lastIndex = items.Count - 1;
        var last = items[lastIndex];
        items[index] = last;
        items.RemoveAt(lastIndex);
        return last;
    }
}

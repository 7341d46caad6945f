using Platform;

/// <summary>A component outside any namespace, found by its bare name.</summary>
internal sealed class GlobalNamespaceProbe : Component
{
}

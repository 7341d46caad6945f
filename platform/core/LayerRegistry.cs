namespace Platform;

/// <summary>The 32 named layers of one engine. The game names its own; 0 and 2 come named.</summary>
public sealed class LayerRegistry
{
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    private readonly string[] _names = new string[32];

    public LayerRegistry()
    {
        for (int i = 0; i < _names.Length; i++) _names[i] = string.Empty;
        _names[DefaultLayer] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycastLayer] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer is 0..31.");
        ArgumentNullException.ThrowIfNull(name);
        _names[index] = name;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < _names.Length; i++)
        {
            if (_names[i].Length > 0 && _names[i] == name) return i;
        }
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and <= 31 ? _names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}

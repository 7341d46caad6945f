namespace Platform;

/// <summary>A set of layers as 32 bits, bit i for layer i.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>What queries see unless told otherwise: every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerRegistry.IgnoreRaycastLayer);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int value = 0;
        foreach (int layer in layers) value |= 1 << layer;
        return new LayerMask(value);
    }
}

namespace Platform.Animation;

/// <summary>A named input of a controller with its value at the start. Bools and triggers use 0 or 1.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    public int NameHash { get; } = AnimatorHash.StringToHash(Name);
}

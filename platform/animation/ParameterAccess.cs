namespace Platform.Animation;

/// <summary>Whether a parameter write or read found its parameter.</summary>
internal enum ParameterAccess
{
    Ok,
    Missing,
    WrongType,
}

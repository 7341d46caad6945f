/*
 * Keeps the platform's name as a compile-time constant, usable in constant expressions.
 */
namespace Platform;

internal static class EngineInfo
{
    public const string Name = "Platform";
}

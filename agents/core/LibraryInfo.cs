/*
 * Gives code inside this assembly the library's name as a compile-time constant.
 */
namespace Mindloom;

internal static class LibraryInfo
{
    public const string Name = "Mindloom";
}

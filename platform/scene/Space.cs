/*
 * Selects whether Transform turns and moves along its own axes or the world's.
 */
namespace Platform;

public enum Space
{
    World,
    Self,
}

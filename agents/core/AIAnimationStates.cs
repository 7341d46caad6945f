using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>An agent's table of animation entries, found by the agent on its body at its creation step.</summary>
public class AIAnimationStates : Component
{
    public AnimationType animationType = AnimationType.Auto;
    public AIAnimationState?[] states = new AIAnimationState?[1];
    public SceneObject? animationStatesGameObject = null;
    public Dictionary<string, AIAnimationState> statesDictionary = new();

    /// <summary>
    /// The first entry named <paramref name="stateName"/>, cached once found; later calls return the cached entry
    /// even when the table changed since. A name not found is not cached.
    /// </summary>
    public AIAnimationState? GetStateWithName(string stateName)
    {
        if (statesDictionary.TryGetValue(stateName, out var cached)) return cached;
        foreach (var state in states)
        {
            if (IsSet(state) && string.Equals(state.name, stateName, StringComparison.Ordinal))
            {
                statesDictionary[stateName] = state;
                return state;
            }
        }
        return null;
    }
}

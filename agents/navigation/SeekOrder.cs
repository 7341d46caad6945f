using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// How a group order reaches one unit: through the unit's seek state of the ordered name, handed the target from
/// outside. A unit without such a state is left out of the order, with a warning naming it and the state.
/// </summary>
internal static class SeekOrder
{
    /// <summary>The unit's seek state named <paramref name="stateName"/>, or null (with the warning) when it has none.</summary>
    public static SeekState? FindState(Zoziruzav unit, string? stateName, Component sender)
    {
        if (unit.GetStateByName(stateName ?? string.Empty) is SeekState state) return state;
        sender.Log.Warning($"{sender.GetType().Name}: unit '{unit.Owner.Name}' has no seek state named '{stateName}'; it is left out of the order.",
            sender.GetType().Name);
        return null;
    }

    /// <summary>Hands <paramref name="target"/> to the state and switches the unit to it.</summary>
    public static void Send(Zoziruzav unit, SeekState state, Transform target)
    {
        state.specifySeekTarget = true;
        state.seekTarget = target;
        unit.ChangeActiveState(state);
    }

    /// <summary>Clears <paramref name="ais"/> and fills it with the units of <paramref name="selectedAIs"/>, in order;
    /// units destroyed since they were picked are left out.</summary>
    public static void Fill(List<Zoziruzav> ais, Zoziruzav[] selectedAIs)
    {
        ArgumentNullException.ThrowIfNull(selectedAIs);
        ais.Clear();
        foreach (var unit in selectedAIs)
            if (IsSet(unit)) ais.Add(unit);
    }
}

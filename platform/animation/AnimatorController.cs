/*
 * Collects parameters and layers through Add methods that reject duplicate names, because lookups
 * go by name and take the first match. AddParameter returns the controller for chaining, while
 * AddLayer returns the new layer so that states can be added to it. AnimatorPlayback checks the
 * finished description when it is constructed, so layers and their states must be in place by
 * then.
 */
namespace Platform.Animation;

/// <summary>
/// The description of a state-machine animation: parameters and layers of states. Built in code and
/// shareable between animators; each animator keeps its own parameter values and state times.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Only ever appended to, so a parameter's index stays valid; AnimatorPlayback uses it as the
    /// slot of the running value.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.Any(p => p.Name == name)) throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{name}'.");
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>The first layer is conventionally named "Base Layer".</summary>
    public AnimatorLayer AddLayer(string name = "Base Layer")
    {
        // Layer names must differ because "Layer.State" paths are resolved and hashed from them.
        if (_layers.Any(l => l.Name == name)) throw new InvalidOperationException($"Controller '{Name}' already has a layer '{name}'.");
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Gives the position in Parameters, or -1 when no name matches; the comparison is
    /// case-sensitive.
    /// </summary>
    public int FindParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) return i;
        return -1;
    }

    public override string ToString() => Name;
}

namespace Platform;

/// <summary>
/// A recipe for an object tree. Each copy (<see cref="Scene.Instantiate(ObjectTemplate, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>)
/// calls <see cref="Build"/> on a fresh root object named after the template; creation callbacks of the copy
/// run once the whole tree exists.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => $"ObjectTemplate({Name})";
}

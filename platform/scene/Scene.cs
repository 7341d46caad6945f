using System.Numerics;

namespace Platform;

/// <summary>The loaded set of scene objects. Objects kept across loads move into each newly loaded scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }
    public Engine Engine { get; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Every object of the scene, active or not, in no particular order.</summary>
    internal List<SceneObject> AllObjects => _objects;

    public int ObjectCount => _objects.Count;

    /// <summary>Creates an empty, active object (under <paramref name="parent"/>, keeping local values at zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = parent is null ? this : parent.Owner.Scene;
        var created = new SceneObject(scene, name);
        scene.Register(created);
        scene.AddRoot(created);
        if (parent is not null) created.Transform.SetParent(parent, keepWorldPose: false);
        return created;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var created = CreateObject(name, parent);
        created.Transform.SetPositionAndRotation(position, rotation);
        return created;
    }

    /// <summary>
    /// Builds a fresh copy of <paramref name="template"/> at a world pose. Creation callbacks of the copy wait
    /// until its whole tree exists, then run in creation order.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Engine.BeginBuild();
        try
        {
            var root = CreateObject(template.Name, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            template.Build(root);
            return root;
        }
        finally
        {
            Engine.EndBuild();
        }
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>The first active object with this name; "a/b" finds child b of a root named a.</summary>
    public SceneObject? Find(string name) => FindCore(name, includeInactive: false);

    public SceneObject? FindIncludingInactive(string name) => FindCore(name, includeInactive: true);

    private SceneObject? FindCore(string name, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(name);
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = name[..slash];
            foreach (var root in _roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                var found = root.Transform.Find(name[(slash + 1)..]);
                if (found is not null && (includeInactive || found.Owner.ActiveInHierarchy)) return found.Owner;
            }
            return null;
        }
        // Roots first, then depth first, so the answer follows the hierarchy order.
        foreach (var root in _roots)
        {
            var found = FindInTree(root, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindInTree(child.Owner, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed) return o;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects carrying <paramref name="tag"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed) results.Add(o);
        }
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var root in _roots) root.GetComponentsInChildrenAppend(results, includeInactive);
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    // Searched from the end: an object made under a parent is added as a root and moved under its parent at once, so
    // the one to take out is nearly always the last; from the front, every such creation walked all the roots.
    internal void RemoveRoot(SceneObject o)
    {
        int index = _roots.LastIndexOf(o);
        if (index >= 0) _roots.RemoveAt(index);
    }

    internal void Register(SceneObject o)
    {
        o.SceneIndex = _objects.Count;
        _objects.Add(o);
        if (o.Tag != SceneObject.DefaultTag) TagList(o.Tag).Add(o);
    }

    internal void Unregister(SceneObject o)
    {
        int index = o.SceneIndex;
        if (index >= 0 && index < _objects.Count && ReferenceEquals(_objects[index], o))
            _objects.SwapRemoveAt(index).SceneIndex = index;
        o.SceneIndex = -1;
        if (o.Tag != SceneObject.DefaultTag && _byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (oldTag != SceneObject.DefaultTag && _byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        if (newTag != SceneObject.DefaultTag) TagList(newTag).Add(o);
    }

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<SceneObject>();
            _byTag[tag] = list;
        }
        return list;
    }

    public override string ToString() => $"Scene({Name})";
}

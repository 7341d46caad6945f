using Platform;

namespace Mindloom;

/// <summary>
/// A cached list of the scene objects that carry one of <see cref="tags"/>, rebuilt only at <see cref="cachePoint"/>.
/// Owned by an agent, a state or a trigger; owners without tags of their own share their parent's finder, so one tag
/// search serves a whole agent.
/// </summary>
/// <remarks>
/// A finder searches the scene it is bound to (<see cref="BindScene"/>); its owners bind it before they ask for a
/// rebuild. An unbound finder finds nothing. Rebuilds and reads allocate nothing while the list keeps its length.
/// </remarks>
[Serializable]
public class TaggedObjectFinder
{
    public bool useCustomTags;
    public string[] tags = { "Player" };
    public Transform[] taggedTransforms = Array.Empty<Transform>();
    public CachePoint cachePoint = CachePoint.Awake;

    [NonSerialized] private Scene? _scene;
    [NonSerialized] private readonly List<SceneObject> _found = new();
    [NonSerialized] private readonly List<Transform> _rebuilt = new();
    [NonSerialized] private int _searchOverridden = -1;

    /// <summary>The scene searched by rebuilds; null until an owner binds the finder.</summary>
    public Scene? SearchedScene => _scene;

    /// <summary>Binds the finder to the scene it searches. The first binding sticks; later calls change nothing.</summary>
    public void BindScene(Scene scene)
    {
        _scene ??= scene;
    }

    /// <summary>Rebuilds the list when <paramref name="potentialCachePoint"/> is this finder's cache point.</summary>
    public virtual void CacheTransforms(CachePoint potentialCachePoint)
    {
        if (potentialCachePoint != cachePoint) return;
        _rebuilt.Clear();
        if (SearchIsOverridden())
        {
            // A subclass decides what a tag finds; go through it, at the cost of its arrays.
            foreach (var tag in tags)
                foreach (var found in GetGameObjectsWithTag(tag)) _rebuilt.Add(found.Transform);
        }
        else if (_scene != null)
        {
            foreach (var tag in tags)
            {
                _scene.FindAllWithTag(tag, _found);
                foreach (var found in _found) _rebuilt.Add(found.Transform);
            }
            _found.Clear();
        }
        if (taggedTransforms.Length != _rebuilt.Count) taggedTransforms = new Transform[_rebuilt.Count];
        _rebuilt.CopyTo(taggedTransforms);
        _rebuilt.Clear();
    }

    /// <summary>Always rebuilds.</summary>
    public void CacheTransforms() => CacheTransforms(cachePoint);

    /// <summary>The engine's active scene objects that carry <paramref name="tag"/>, in the engine's order.</summary>
    public virtual SceneObject[] GetGameObjectsWithTag(string tag)
    {
        if (_scene == null) return Array.Empty<SceneObject>();
        var found = new List<SceneObject>();
        _scene.FindAllWithTag(tag, found);
        return found.ToArray();
    }

    /// <summary>
    /// The cached list, without objects destroyed or retagged since the rebuild. The clean-up shortens the cache
    /// itself, so later reads see the shorter list.
    /// </summary>
    public Transform[] GetTransforms()
    {
        if (HasDestroyedEntry()) CleanupNullTransforms();
        if (HasMismatchedEntry()) CleanupMismatchedTransforms();
        return taggedTransforms;
    }

    /// <summary>Removes destroyed entries, keeping the order.</summary>
    public void CleanupNullTransforms() => taggedTransforms = Keep(taggedTransforms, t => IsAlive(t));

    /// <summary>Removes entries whose object's tag is none of <see cref="tags"/>, keeping the order.</summary>
    public void CleanupMismatchedTransforms() => taggedTransforms = Keep(taggedTransforms, t => !IsAlive(t) || CarriesOurTag(t));

    private bool SearchIsOverridden()
    {
        if (_searchOverridden < 0)
        {
            var method = GetType().GetMethod(nameof(GetGameObjectsWithTag), new[] { typeof(string) });
            _searchOverridden = method != null && method.DeclaringType != typeof(TaggedObjectFinder) ? 1 : 0;
        }
        return _searchOverridden == 1;
    }

    private bool HasDestroyedEntry()
    {
        foreach (var t in taggedTransforms)
            if (!IsAlive(t)) return true;
        return false;
    }

    private bool HasMismatchedEntry()
    {
        foreach (var t in taggedTransforms)
            if (IsAlive(t) && !CarriesOurTag(t)) return true;
        return false;
    }

    private bool CarriesOurTag(Transform t)
    {
        string tag = t.Owner.Tag;
        foreach (var wanted in tags)
            if (string.Equals(wanted, tag, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool IsAlive(Transform? t) => t is not null && t.Owner.IsSet();

    private static Transform[] Keep(Transform[] entries, Func<Transform, bool> keep)
    {
        var kept = new List<Transform>(entries.Length);
        foreach (var t in entries)
            if (keep(t)) kept.Add(t);
        return kept.Count == entries.Length ? entries : kept.ToArray();
    }
}

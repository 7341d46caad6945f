/*
 * Walks two object trees side by side and collects the differences as text instead of stopping at
 * the first. Differences makes two passes: MatchObjects pairs objects, transforms and components
 * by position, then CompareFields and CompareValues look inside the library's components. Both
 * passes share _matched, which maps each left object to its right counterpart, so the pairing has
 * to be complete before any field is read. Each call uses a fresh instance, so nothing carries
 * over between comparisons.
 */
using System.Collections;
using System.Reflection;
using Platform;

namespace Mindloom.Tests.Doubles;

/// <summary>
/// Compares two scene-object trees, which may live in different engines: object names, tags, layers, local poses and
/// children; component classes in order; and every field (public and private) of the library's components, following
/// records, arrays, lists and finders, with references into the trees matched by position and references out of them
/// matched by their path in the scene.
/// </summary>
internal sealed class SceneTreeComparison
{
    private static readonly Assembly Library = typeof(Zoziruzav).Assembly;
    /// <summary>
    /// Keyed by identity, so two separate objects that happen to be equal keep their own
    /// counterparts.
    /// </summary>
    private readonly Dictionary<object, object> _matched = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _differences = new();

    private SceneTreeComparison()
    {
    }

    /// <summary>Every difference found, as "path: what differs"; empty when the trees are alike.</summary>
    public static List<string> Differences(SceneObject left, SceneObject right)
    {
        var comparison = new SceneTreeComparison();
        var components = new List<(Component Left, Component Right, string Path)>();
        comparison.MatchObjects(left, right, left.Name, components);
        // Runs after the whole tree is paired, because a field may point at a component or child
        // that comes later in it.
        foreach (var (a, b, path) in components)
        {
            if (a.Enabled != b.Enabled) comparison.Differ(path + ".Enabled", a.Enabled, b.Enabled);
            // Stopping at Component leaves out the engine's own bookkeeping fields. Components
            // from other assemblies are compared by class and Enabled only.
            if (a.GetType().Assembly == Library) comparison.CompareFields(path, a, b, typeof(Component));
        }
        return comparison._differences;
    }

    private void MatchObjects(SceneObject a, SceneObject b, string path, List<(Component, Component, string)> components)
    {
        _matched[a] = b;
        _matched[a.Transform] = b.Transform;
        if (a.Name != b.Name) Differ(path + ".Name", a.Name, b.Name);
        if (a.Tag != b.Tag) Differ(path + ".Tag", a.Tag, b.Tag);
        if (a.Layer != b.Layer) Differ(path + ".Layer", a.Layer, b.Layer);
        if (a.ActiveSelf != b.ActiveSelf) Differ(path + ".ActiveSelf", a.ActiveSelf, b.ActiveSelf);
        // Poses are compared exactly, with no tolerance, so a rounding error in a copied pose
        // counts as a difference.
        if (a.Transform.LocalPosition != b.Transform.LocalPosition) Differ(path + ".LocalPosition", a.Transform.LocalPosition, b.Transform.LocalPosition);
        if (a.Transform.LocalRotation != b.Transform.LocalRotation) Differ(path + ".LocalRotation", a.Transform.LocalRotation, b.Transform.LocalRotation);

        var left = a.GetComponents<Component>();
        var right = b.GetComponents<Component>();
        if (!left.Select(c => c.GetType()).SequenceEqual(right.Select(c => c.GetType())))
            Differ(path + " components", string.Join(", ", left.Select(c => c.GetType().Name)), string.Join(", ", right.Select(c => c.GetType().Name)));
        // With unequal counts, the pairs up to the shorter length are still compared; the surplus
        // shows only in the components line above.
        for (int i = 0; i < Math.Min(left.Length, right.Length); i++)
        {
            _matched[left[i]] = right[i];
            components.Add((left[i], right[i], $"{path}/{left[i].GetType().Name}[{i}]"));
        }

        if (a.Transform.ChildCount != b.Transform.ChildCount) Differ(path + " children", a.Transform.ChildCount, b.Transform.ChildCount);
        for (int i = 0; i < Math.Min(a.Transform.ChildCount, b.Transform.ChildCount); i++)
        {
            var childA = a.Transform.GetChild(i).Owner;
            MatchObjects(childA, b.Transform.GetChild(i).Owner, path + "/" + childA.Name, components);
        }
    }

    /// <summary>Every instance field declared below <paramref name="stopAt"/>, public or not.</summary>
    private void CompareFields(string path, object a, object b, Type stopAt)
    {
        // Climbs the base classes one at a time because reflection on a derived type does not
        // return private fields of its bases; DeclaredOnly keeps inherited fields from being
        // visited twice.
        for (var type = a.GetType(); type is not null && type != stopAt; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                CompareValues($"{path}.{field.Name}", field.GetValue(a), field.GetValue(b));
        }
    }

    private void CompareValues(string path, object? a, object? b)
    {
        if (a is null || b is null)
        {
            if (a is not null || b is not null) Differ(path, a, b);
            return;
        }
        if (a.GetType() != b.GetType())
        {
            Differ(path + " class", a.GetType().Name, b.GetType().Name);
            return;
        }
        // The order of the cases matters: a string is also a sequence and must be settled here,
        // and engine objects must be matched by place before anything tries to look inside them.
        switch (a)
        {
            case string or Enum or Type:
            // Shares the Equals check with the case above. For floats, Equals treats NaN as equal
            // to NaN, which the != operator would not.
            case var _ when a.GetType().IsPrimitive:
                if (!a.Equals(b)) Differ(path, a, b);
                return;
            case Delegate da:
                var db = (Delegate)b;
                // Listeners belong to different trees or engines, so only their number is
                // compared, not their targets or methods.
                if (da.GetInvocationList().Length != db.GetInvocationList().Length) Differ(path + " listeners", da.GetInvocationList().Length, db.GetInvocationList().Length);
                return;
            case EngineObject ea:
                CompareEngineObjects(path, ea, (EngineObject)b);
                return;
        }
        // Handled before the look-up in _matched, since a value type is boxed anew at each read
        // and has no identity to remember. Structs of the library or the tests are opened field by
        // field, so that references inside them go through the matching too; others rely on
        // Equals.
        if (a.GetType().IsValueType)
        {
            if (a.GetType().Assembly == Library || a.GetType().Assembly == typeof(SceneTreeComparison).Assembly) CompareFields(path, a, b, typeof(object));
            else if (!a.Equals(b)) Differ(path, a, b);
            return;
        }
        // An object met before must lead to the same counterpart again: if two left fields share
        // one list, the right fields must share one as well.
        if (_matched.TryGetValue(a, out var earlier))
        {
            if (!ReferenceEquals(earlier, b)) Differ(path, "a shared reference", "a different one");
            return;
        }
        // Recorded before going inside, so that a cycle ends at the look-up above instead of
        // recursing forever.
        _matched[a] = b;
        if (a is IEnumerable sequenceA)
        {
            var left = sequenceA.Cast<object?>().ToList();
            var right = ((IEnumerable)b).Cast<object?>().ToList();
            if (left.Count != right.Count) Differ(path + " count", left.Count, right.Count);
            // Elements are paired by index, so the same items in another order are reported as
            // differences.
            for (int i = 0; i < Math.Min(left.Count, right.Count); i++) CompareValues($"{path}[{i}]", left[i], right[i]);
            return;
        }
        // The library's own records are compared inside; the engine's plain objects (a scene, a path) by kind only.
        if (a.GetType().Assembly == Library) CompareFields(path, a, b, typeof(object));
    }

    private void CompareEngineObjects(string path, EngineObject a, EngineObject b)
    {
        if (a.IsDestroyed != b.IsDestroyed) Differ(path + " destroyed", a.IsDestroyed, b.IsDestroyed);
        // A reference into the left tree must point at the exact counterpart in the right one. A
        // reference leading outside has no pair and may belong to another engine, so its described
        // place is compared instead.
        if (_matched.TryGetValue(a, out var match))
        {
            if (!ReferenceEquals(match, b)) Differ(path, Describe(a), Describe(b));
        }
        else if (Describe(a) != Describe(b))
        {
            Differ(path, Describe(a), Describe(b));
        }
    }

    /// <summary>Where an object outside the trees sits: its path from the scene root, and the component's index.</summary>
    private static string Describe(EngineObject engineObject) => engineObject switch
    {
        SceneObject obj => PathOf(obj.Transform),
        Transform transform => PathOf(transform) + " (transform)",
        Component component => $"{PathOf(component.Transform)}/{component.GetType().Name}[{Array.IndexOf(component.Owner.GetComponents<Component>(), component)}]",
        _ => engineObject.GetType().Name,
    };

    /// <summary>
    /// Builds the path from the root down: an object "Guard States" under "Guard" gives
    /// "Guard/Guard States".
    /// </summary>
    private static string PathOf(Transform transform) =>
        transform.Parent is null ? transform.Owner.Name : PathOf(transform.Parent) + "/" + transform.Owner.Name;

    /// <summary>
    /// The left value comes first: tags "Player" and "Enemy" on a root named Guard give "Guard.Tag:
    /// Player / Enemy".
    /// </summary>
    private void Differ(string path, object? a, object? b) => _differences.Add($"{path}: {a ?? "null"} / {b ?? "null"}");
}

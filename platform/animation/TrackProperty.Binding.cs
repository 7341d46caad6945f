using System.Numerics;

namespace Platform.Animation;

public sealed partial class TrackProperty
{
    private readonly Func<SceneObject, ITrackTarget?>? _resolve;

    private TrackProperty(string name, TrackValueKind kind, Func<SceneObject, ITrackTarget?> resolve)
        : this(name, kind)
    {
        _resolve = resolve;
    }

    /// <summary>The local position of the animated object's transform.</summary>
    public static TrackProperty LocalPosition { get; } = new("LocalPosition", TrackValueKind.Vector3,
        o => new TransformTarget(o.Transform, TransformPart.Position));

    /// <summary>The local rotation, keyed as Euler angles in degrees.</summary>
    public static TrackProperty LocalRotation { get; } = new("LocalRotation", TrackValueKind.Rotation,
        o => new TransformTarget(o.Transform, TransformPart.Rotation));

    public static TrackProperty LocalScale { get; } = new("LocalScale", TrackValueKind.Vector3,
        o => new TransformTarget(o.Transform, TransformPart.Scale));

    /// <summary>
    /// A float of a component of type <typeparamref name="T"/> on the animated object, for example a light's
    /// intensity: <c>TrackProperty.Float&lt;Lamp&gt;("Lamp.Intensity", l =&gt; l.Intensity, (l, v) =&gt; l.Intensity = v)</c>.
    /// Create each property once and share it, so that clips animating it blend.
    /// </summary>
    public static TrackProperty Float<T>(string name, Func<T, float> get, Action<T, float> set) where T : Component
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return ForComponent<T>(name, TrackValueKind.Float, c => new Vector4(get(c), 0f, 0f, 0f), (c, v) => set(c, v.X));
    }

    public static TrackProperty Vector3<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set) where T : Component
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return ForComponent<T>(name, TrackValueKind.Vector3, c => new Vector4(get(c), 0f), (c, v) => set(c, new Vector3(v.X, v.Y, v.Z)));
    }

    /// <summary>A colour of a component, for example a renderer's colour or a text's colour whose alpha fades.</summary>
    public static TrackProperty Color<T>(string name, Func<T, Color> get, Action<T, Color> set) where T : Component
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return ForComponent<T>(name, TrackValueKind.Color,
            c => { var color = get(c); return new Vector4(color.R, color.G, color.B, color.A); },
            (c, v) => set(c, new Color(v.X, v.Y, v.Z, v.W)));
    }

    private static TrackProperty ForComponent<T>(string name, TrackValueKind kind, Func<T, Vector4> read, Action<T, Vector4> write) where T : Component =>
        new(name, kind, o => o.GetComponent<T>() is { } component && component.IsSet() ? new ComponentTarget<T>(component, read, write) : null);

    /// <summary>The value on <paramref name="target"/>, or null when that object does not have it.</summary>
    internal ITrackTarget? Resolve(SceneObject target) => _resolve?.Invoke(target);

    private enum TransformPart
    {
        Position,
        Rotation,
        Scale,
    }

    private sealed class TransformTarget(Transform transform, TransformPart part) : ITrackTarget
    {
        public bool IsAlive => transform.Owner.IsSet();

        public Vector4 Read()
        {
            switch (part)
            {
                case TransformPart.Position: return new Vector4(transform.LocalPosition, 0f);
                case TransformPart.Scale: return new Vector4(transform.LocalScale, 0f);
                default:
                    var q = transform.LocalRotation;
                    return new Vector4(q.X, q.Y, q.Z, q.W);
            }
        }

        public void Write(Vector4 value)
        {
            switch (part)
            {
                case TransformPart.Position: transform.LocalPosition = new Vector3(value.X, value.Y, value.Z); break;
                case TransformPart.Scale: transform.LocalScale = new Vector3(value.X, value.Y, value.Z); break;
                default: transform.LocalRotation = new Quaternion(value.X, value.Y, value.Z, value.W); break;
            }
        }
    }

    private sealed class ComponentTarget<T>(T component, Func<T, Vector4> read, Action<T, Vector4> write) : ITrackTarget where T : Component
    {
        public bool IsAlive => component.IsSet();
        public Vector4 Read() => read(component);
        public void Write(Vector4 value) => write(component, value);
    }
}

using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// World values are cached and recomputed lazily after any change above them.
/// Left-handed, y up, z forward: <see cref="Forward"/> = Rotation * (0, 0, 1).
/// Like components, a transform reads as null once its object is destroyed.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Goes up whenever the world pose has been recomputed after a change; colliders compare it.</summary>
    internal int WorldVersion { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, keepWorldPose: true);
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int SiblingIndex => _parent is null ? Owner.Scene.RootIndexOf(Owner) : _parent._children.IndexOf(this);

    // --- local pose ---

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // --- world pose ---

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Setting it turns the object so that +z points along the value, keeping world up as up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // --- conversions ---

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotation only: a direction keeps its length.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    // --- turning and moving ---

    /// <summary>Turns +z toward <paramref name="worldPoint"/> with up as close to <paramref name="worldUp"/> as it can be.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1E-12f) return;
        Rotation = Quat.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Applies Euler angles (z, then x, then y) about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var turn = Quat.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (space == Space.Self) Rotation = Rotation * Quat.AngleAxis(degrees, axis);
        else Rotation = Quat.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 worldPoint, Vector3 axis, float degrees)
    {
        var turn = Quat.AngleAxis(degrees, axis);
        Position = worldPoint + Vector3.Transform(Position - worldPoint, turn);
        Rotation = turn * Rotation;
    }

    public void Translate(Vector3 translation, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space space = Space.Self) => Translate(new Vector3(x, y, z), space);

    // --- hierarchy ---

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world; otherwise its local values
    /// stay and it moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            if (parent.IsChildOf(this))
                throw new ArgumentException($"Cannot put '{Owner.Name}' under its own descendant '{parent.Owner.Name}'.", nameof(parent));
            if (!ReferenceEquals(parent.Owner.Engine, Owner.Engine))
                throw new ArgumentException("A parent must belong to the same engine.", nameof(parent));
        }
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (keepWorldPose)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }
        bool wasActive = Owner.ActiveInHierarchy;
        if (_parent is null) Owner.Scene.RemoveRoot(Owner);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Owner.Scene.AddRoot(Owner);
        else
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.Owner.Scene, Owner.Scene)) Owner.MoveToScene(parent.Owner.Scene);
        }
        if (keepWorldPose)
        {
            var parentScale = parent is null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
            _localPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocal);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
        }
        MarkDirty();
        Owner.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null)
        {
            Owner.Scene.SetRootIndex(Owner, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or lies above it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor)) return true;
        }
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/' ("Arm/Hand").</summary>
    public Transform? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var current = this;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return ReferenceEquals(current, this) ? null : current;
    }

    /// <summary>The first descendant (depth first, in hierarchy order) with this name, at any depth.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1E-12f ? a : a / b;

    private void MarkDirty()
    {
        if (_worldDirty) return;
        MarkSubtreeDirty();
    }

    // A clean transform has a clean parent (computing it cleans the parent first), so a dirty one has only dirty
    // descendants and the walk can stop there. Live colliders are queued for a re-sync when their transform turns
    // dirty; syncing cleans it, so a dirty transform's colliders are always queued already.
    private void MarkSubtreeDirty()
    {
        _worldDirty = true;
        if (Owner.LiveColliderCount > 0) Owner.Engine.Physics.OnTransformMoved(Owner);
        foreach (var child in _children)
        {
            if (!child._worldDirty) child.MarkSubtreeDirty();
        }
    }

    /// <summary>Recomputes the world pose if needed; true when it changed since <paramref name="seenVersion"/>.</summary>
    internal bool SyncWorld(ref int seenVersion)
    {
        EnsureWorld();
        if (seenVersion == WorldVersion) return false;
        seenVersion = WorldVersion;
        return true;
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Scale then rotate: the rotation's rows times the scale's axes, without a full matrix product (every mover's
        // transform is rebuilt each frame).
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parentMatrix = _parent.LocalToWorld;
            _localToWorld = local * parentMatrix;
            _worldPosition = _localToWorld.Translation;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
        WorldVersion++;
    }

    public override string ToString() => $"Transform({Owner.Name})";
}

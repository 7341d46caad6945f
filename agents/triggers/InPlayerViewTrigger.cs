using System.Numerics;
using Platform;
using Platform.Rendering;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// True when a check point of the agent's visible volume is on screen and the main camera's ray toward it first meets
/// the agent (or nothing). The volume is measured at <see cref="updateViewBounds"/>.
/// </summary>
/// <remarks>
/// <see cref="viewBounds"/> keeps its center in the local space of the measured object and its half-extents in world
/// units along the world axes: the check box moves with the agent but does not turn with it. The ray from the camera
/// is not stopped at the check point, so a collider behind the agent on the line of view also hides it.
/// </remarks>
public class InPlayerViewTrigger : BaseTrigger
{
    private const float SinglePointExtents = 0.001f;

    public CachePoint updateViewBounds = CachePoint.Awake;
    protected Camera? mainCamera = null;
    protected Bounds viewBounds = new(Vector3.Zero, Vector3.Zero);

    // Reused by every evaluation, so that watching an agent each frame allocates nothing.
    private readonly Vector3[] _checkPoints = new Vector3[9];
    private readonly List<MeshRenderer> _renderers = new();

    public override string DefaultDisplayName() => "In Player View";

    /// <summary>The measured volume: center local to the measured object, half-extents in world units.</summary>
    public Bounds ViewBounds => viewBounds;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (updateViewBounds == CachePoint.Awake)
        {
            var parent = Transform.Parent;
            viewBounds = GetCombinedBounds(parent ?? Transform);
        }
    }

    public override void Init(Zoziruzav fsm)
    {
        if (updateViewBounds == CachePoint.StateChanged) viewBounds = GetCombinedBounds(fsm.GetTransform());
        mainCamera = GetMainCamera();
        if (!IsSet(mainCamera)) Log.Warning("No main camera found, 'InPlayerViewTrigger' will not work without a main camera.", displayName);
    }

    public override bool Evaluate(Zoziruzav fsm)
    {
        var body = fsm.GetTransform();
        if (updateViewBounds == CachePoint.EveryFrame) viewBounds = GetCombinedBounds(body);
        if (!IsSet(mainCamera)) mainCamera = GetMainCamera();
        if (!IsSet(mainCamera)) return false;
        return CheckIfInPlayerCameraView(body, fsm.raycastLayers);
    }

    public virtual Camera? GetMainCamera() => Engine.GetSystem<RenderWorld>().MainCamera;

    /// <summary>
    /// The box around every active renderer of <paramref name="fsmTransform"/> and its children; without renderers a
    /// box of zero size at the object's origin.
    /// </summary>
    public virtual Bounds GetCombinedBounds(Transform fsmTransform)
    {
        fsmTransform.Owner.GetComponentsInChildren(_renderers);
        bool any = false;
        float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f, minZ = 0f, maxZ = 0f;
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled) continue;
            UpdateMinMaxBoundsValues(renderer.Bounds, ref minX, ref maxX, ref minY, ref maxY, ref minZ, ref maxZ, force: !any);
            any = true;
        }
        _renderers.Clear();
        if (!any) return new Bounds(Vector3.Zero, Vector3.Zero);
        var box = GetBoundsFromMinMaxValues(minX, maxX, minY, maxY, minZ, maxZ);
        box.Center = fsmTransform.InverseTransformPoint(box.Center);
        return box;
    }

    public bool CheckIfInPlayerCameraView(Transform fsmTransform, int raycastLayers)
    {
        int count = FillRaycastPoints(fsmTransform, _checkPoints);
        for (int i = 0; i < count; i++)
        {
            var point = _checkPoints[i];
            if (PointIsWithinScreenCoordinates(point) && NoRaycastAgainstBounds(fsmTransform, point, raycastLayers)) return true;
        }
        return false;
    }

    /// <summary>On screen and in front of the camera; every bound is strict, so a point on an edge is outside.</summary>
    public bool PointIsWithinScreenCoordinates(Vector3 checkPoint)
    {
        if (!IsSet(mainCamera)) return false;
        var screen = mainCamera.WorldToScreenPoint(checkPoint);
        return screen.Z > 0f && screen.X > 0f && screen.X < Screen.Width && screen.Y > 0f && screen.Y < Screen.Height;
    }

    /// <summary>True when the camera's ray toward the point hits nothing, or first hits the agent or a child of it.</summary>
    public bool NoRaycastAgainstBounds(Transform fsmTransform, Vector3 checkPoint, int raycastLayers)
    {
        if (!IsSet(mainCamera)) return false;
        var origin = mainCamera.Transform.Position;
        var direction = checkPoint - origin;
        if (direction.LengthSquared() <= 0f) return true;
        if (!Physics.Raycast(origin, Vector3.Normalize(direction), out var hit, mainCamera.FarClip, raycastLayers)) return true;
        var hitTransform = hit.Transform;
        return hitTransform is not null && hitTransform.IsChildOf(fsmTransform);
    }

    /// <summary>The box center, and for a box larger than a point its eight corners too, offset along the world axes.</summary>
    public Vector3[] GetRaycastPoints(Transform fsmTransform)
    {
        var points = new Vector3[9];
        int count = FillRaycastPoints(fsmTransform, points);
        return count == points.Length ? points : points[..count];
    }

    /// <summary>Writes the check points into <paramref name="points"/> (room for nine) and returns how many there are.</summary>
    private int FillRaycastPoints(Transform fsmTransform, Vector3[] points)
    {
        var c = fsmTransform.TransformPoint(viewBounds.Center);
        var e = viewBounds.Extents;
        points[0] = c;
        if (e.LengthSquared() <= SinglePointExtents) return 1;
        points[1] = c + new Vector3(e.X, e.Y, e.Z);
        points[2] = c + new Vector3(-e.X, e.Y, e.Z);
        points[3] = c + new Vector3(e.X, -e.Y, e.Z);
        points[4] = c + new Vector3(-e.X, -e.Y, e.Z);
        points[5] = c + new Vector3(e.X, e.Y, -e.Z);
        points[6] = c + new Vector3(-e.X, e.Y, -e.Z);
        points[7] = c + new Vector3(e.X, -e.Y, -e.Z);
        points[8] = c + new Vector3(-e.X, -e.Y, -e.Z);
        return 9;
    }

    /// <summary>Widens the six bounds by one renderer's box; with <paramref name="force"/> they are set from it.</summary>
    public void UpdateMinMaxBoundsValues(Bounds rendererBounds, ref float minX, ref float maxX, ref float minY, ref float maxY,
        ref float minZ, ref float maxZ, bool force)
    {
        var c = rendererBounds.Center;
        var e = rendererBounds.Extents;
        if (c.X - e.X < minX || force) minX = c.X - e.X;
        if (c.X + e.X > maxX || force) maxX = c.X + e.X;
        if (c.Y - e.Y < minY || force) minY = c.Y - e.Y;
        if (c.Y + e.Y > maxY || force) maxY = c.Y + e.Y;
        if (c.Z - e.Z < minZ || force) minZ = c.Z - e.Z;
        if (c.Z + e.Z > maxZ || force) maxZ = c.Z + e.Z;
    }

    public Bounds GetBoundsFromMinMaxValues(float minX, float maxX, float minY, float maxY, float minZ, float maxZ)
    {
        var center = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, (minZ + maxZ) / 2f);
        var size = new Vector3(maxX - minX, maxY - minY, maxZ - minZ);
        return new Bounds(center, size);
    }
}

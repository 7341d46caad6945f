using System.Collections;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Commands a group of units with the mouse, as in a strategy game: a drag with the left button selects the units
/// standing inside the dragged box on the ground, a right click on the ground sends the selection there in formation
/// (<see cref="AIFormationMoving"/>), and a right click on a player object sends it to attack that object
/// (<see cref="AIFormationAttacking"/>). A shrinking marker shows a move point, a pulsing one an attack point, and
/// the drag box is drawn on screen while the button is held.
/// </summary>
/// <remarks>
/// Needs <see cref="AIFormationMoving"/> and <see cref="AIFormationAttacking"/> on the same object. Scene conventions:
/// selectable units carry the tag "Enemy" (or are added with <see cref="AddSelectableUnit"/>), the ground is on the
/// layer "Terrain", player objects on "LocalPlayer", and a unit shows that it is selected by activating its child
/// object named "SelectionCylinder". The selection box is the one spanned on the ground by the points under the
/// cursor at press and release; a unit on its edge is not inside. Left-button work runs before right-button work
/// within a frame, and orders go to the current selection, empty or not.
/// </remarks>
public class FormationMouseSender : Component
{
    public const string SelectableTag = "Enemy";
    public const string TerrainLayerName = "Terrain";
    public const string PlayerLayerName = "LocalPlayer";
    public const string SelectionMarkerName = "SelectionCylinder";

    private const int LeftButton = 0;
    private const int RightButton = 1;

    /// <summary>Name of the seek state that move orders use.</summary>
    public string? unitMovingStateName = null;
    /// <summary>Name of the seek state that attack orders use.</summary>
    public string? unitSeekPlayerStateName = null;
    /// <summary>The marker shown at move and attack points.</summary>
    public ObjectTemplate? groupMovingIndicator = null;

    public AIFormationMoving? formationMovingScript = null;
    public AIFormationAttacking? formationAttackingScript = null;
    /// <summary>The left button is held.</summary>
    public bool isDragging = false;
    /// <summary>Ground point under the cursor when the left button went down.</summary>
    public Vector3 mouseDownPoint = Vector3.Zero;
    /// <summary>Ground point under the cursor when the left button came up.</summary>
    public Vector3 mouseUpPoint = Vector3.Zero;
    /// <summary>Cursor position at the press, in pixels, with y measured from the top of the screen.</summary>
    public Vector3 mouseDragStart = Vector3.Zero;
    public List<SceneObject> selectableUnits = new();
    public List<Zoziruzav> selectedAIs = new();
    /// <summary>Fill of the drag box, see-through so that the units being boxed stay in view.</summary>
    public Color dragBoxColor = new(0.55f, 0.85f, 1f, 0.18f);

    // Marker copies still showing, so that they go with this component rather than stay behind half-shrunk.
    private readonly List<SceneObject> _markers = new();
    private bool _warnedNoMarker;

    public void AddSelectableUnit(SceneObject newUnit) => selectableUnits.Add(newUnit);

    public void RemoveSelectableUnit(SceneObject deadUnit) => selectableUnits.Remove(deadUnit);

    protected override void OnBeforeFirstFrame()
    {
        formationMovingScript = Owner.GetComponent<AIFormationMoving>();
        formationAttackingScript = Owner.GetComponent<AIFormationAttacking>();
        mouseDownPoint = mouseUpPoint = mouseDragStart = Vector3.Zero;
        selectableUnits.AddRange(Scene.FindAllWithTag(SelectableTag));
        if (formationMovingScript is null || formationAttackingScript is null)
            Log.Error($"FormationMouseSender on '{Owner.Name}' needs an AIFormationMoving and an AIFormationAttacking on the same object; " +
                      "without them its orders go nowhere.", nameof(FormationMouseSender));
    }

    protected override void OnFrame()
    {
        bool hitSomething = TryRaycastUnderMouse(out var hit);
        if (Input.GetMouseButtonDown(LeftButton))
        {
            isDragging = true;
            var mouse = Input.MousePosition;
            mouseDragStart = new Vector3(mouse.X, Screen.Height - mouse.Y, 0f);
            if (hitSomething) mouseDownPoint = hit.Point;
        }
        if (Input.GetMouseButtonUp(LeftButton))
        {
            isDragging = false;
            if (hitSomething) mouseUpPoint = hit.Point;
            SelectUnitsInBox();
        }
        if (Input.GetMouseButtonDown(RightButton) && hitSomething) GiveOrder(hit);
    }

    private void SelectUnitsInBox()
    {
        foreach (var unit in selectedAIs)
            if (IsSet(unit)) ShowSelected(unit, false);
        selectedAIs.Clear();

        float minX = MathF.Min(mouseDownPoint.X, mouseUpPoint.X), maxX = MathF.Max(mouseDownPoint.X, mouseUpPoint.X);
        float minZ = MathF.Min(mouseDownPoint.Z, mouseUpPoint.Z), maxZ = MathF.Max(mouseDownPoint.Z, mouseUpPoint.Z);
        foreach (var candidate in selectableUnits)
        {
            // Units destroyed without being removed are passed over.
            if (!IsSet(candidate)) continue;
            var p = candidate.Transform.Position;
            if (!(p.X > minX && p.X < maxX && p.Z > minZ && p.Z < maxZ)) continue;
            var unit = candidate.GetComponentInChildren<Zoziruzav>();
            if (unit is null) continue;
            selectedAIs.Add(unit);
            ShowSelected(unit, true);
        }
        Log.Info("Total units: " + selectableUnits.Count + " - Selected: " + selectedAIs.Count, nameof(FormationMouseSender));
    }

    private void GiveOrder(RaycastHit hit)
    {
        var hitObject = hit.Transform.Owner;
        if (hitObject.Layer == Engine.Layers.NameToLayer(TerrainLayerName))
        {
            StartRoutine(ShowGoPoint(hit.Point));
            if (formationMovingScript is not null)
            {
                formationMovingScript.SetAIs(selectedAIs.ToArray());
                formationMovingScript.SendAIsTo(hit.Point, unitMovingStateName ?? string.Empty);
            }
        }
        if (hitObject.Layer == Engine.Layers.NameToLayer(PlayerLayerName))
        {
            // An attack order is ordinary play, not a failure.
            Log.Info("playerLayer", nameof(FormationMouseSender));
            var objective = hit.Transform.Root.Owner;
            StartRoutine(ShowAttackPoint(objective.Transform.Position));
            if (formationAttackingScript is not null)
            {
                formationAttackingScript.SetAIs(selectedAIs.ToArray());
                formationAttackingScript.SendAttack(objective, unitSeekPlayerStateName ?? string.Empty);
            }
        }
    }

    private bool TryRaycastUnderMouse(out RaycastHit hit)
    {
        hit = default;
        var camera = Engine.GetSystem<RenderWorld>().MainCamera;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray, out hit);
    }

    private static void ShowSelected(Zoziruzav unit, bool selected)
    {
        var marker = unit.Owner.Transform.Find(SelectionMarkerName);
        if (marker is not null) marker.Owner.SetActive(selected);
    }

    /// <summary>The move marker: a copy of <see cref="groupMovingIndicator"/> at <paramref name="point"/> that shrinks
    /// from 1.5 to 0.525 across over 40 frames, then goes.</summary>
    public IEnumerator ShowGoPoint(Vector3 point)
    {
        var marker = MakeMarker(point);
        if (marker is null) yield break;
        for (int i = 0; i < 40; i++)
        {
            float size = 1.5f - i / 40f;
            marker.Transform.LocalScale = new Vector3(size, 0.1f, size);
            yield return null;
        }
        RemoveMarker(marker);
    }

    /// <summary>The attack marker: a copy of <see cref="groupMovingIndicator"/> at <paramref name="objective"/> that
    /// pulses between 7 and 8 across for 100 frames, then goes.</summary>
    public IEnumerator ShowAttackPoint(Vector3 objective)
    {
        var marker = MakeMarker(objective);
        if (marker is null) yield break;
        bool growing = true;
        float size = 7f;
        for (int i = 0; i < 100; i++)
        {
            marker.Transform.LocalScale = new Vector3(size, 0.05f, size);
            size = growing ? size + 0.2f : size - 0.2f;
            if (size >= 8f) growing = false;
            else if (size <= 7f) growing = true;
            yield return null;
        }
        RemoveMarker(marker);
    }

    /// <summary>The marker copy, or null when no marker is set: the order goes out all the same.</summary>
    private SceneObject? MakeMarker(Vector3 at)
    {
        if (groupMovingIndicator is null)
        {
            if (!_warnedNoMarker)
                Log.Warning($"FormationMouseSender on '{Owner.Name}' has no groupMovingIndicator; orders show no marker.", nameof(FormationMouseSender));
            _warnedNoMarker = true;
            return null;
        }
        var marker = Scene.Instantiate(groupMovingIndicator, at, Quaternion.Identity);
        _markers.Add(marker);
        return marker;
    }

    private void RemoveMarker(SceneObject marker)
    {
        _markers.Remove(marker);
        marker.Destroy();
    }

    protected override void OnDestroyed()
    {
        foreach (var marker in _markers)
            if (IsSet(marker)) marker.Destroy();
        _markers.Clear();
    }

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        if (!isDragging) return;
        var mouse = Input.MousePosition;
        float width = mouse.X - mouseDragStart.X;
        float height = Screen.Height - mouse.Y - mouseDragStart.Y;
        // Dragged up or to the left the box grows the other way from the press; drawn from its top-left corner.
        float x = width < 0 ? mouseDragStart.X + width : mouseDragStart.X;
        float y = height < 0 ? mouseDragStart.Y + height : mouseDragStart.Y;
        gui.Box(new Rect(x, y, MathF.Abs(width), MathF.Abs(height)), "", dragBoxColor);
    }
}

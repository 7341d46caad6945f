using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Navigation;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Sandbox;

/// <summary>
/// The sandbox's showcases, one view each: Tab goes to the next, the digit keys to one by number. Choosing a view
/// moves the camera there and puts the marker at the view's start, so that it can walk among that showcase's
/// agents; the panel says what the view shows.
/// </summary>
public sealed class SandboxViews : Component
{
    public SceneObject? marker;
    public UiText? titleText;

    private readonly List<SandboxView> _views = new();

    public IReadOnlyList<SandboxView> Views => _views;

    public int Current { get; private set; }

    /// <summary>Adds a view and returns its number (from 1, as the digit keys count).</summary>
    public int Add(SandboxView view)
    {
        _views.Add(view);
        if (_views.Count == 1) ShowTitle();
        return _views.Count;
    }

    public void Show(int index)
    {
        if (_views.Count == 0) return;
        Current = (index % _views.Count + _views.Count) % _views.Count;
        var view = _views[Current];
        var camera = Engine.GetSystem<RenderWorld>().MainCamera;
        if (camera is not null)
        {
            camera.Transform.Position = view.Focus + view.CameraOffset;
            camera.Transform.LookAt(view.Focus, Vector3.UnitY);
        }
        if (view.MarkerStart is { } start && marker.IsSet())
        {
            var walker = marker.GetComponent<NavMeshAgent>();
            if (walker is not null) walker.Warp(start);
            else marker.Transform.Position = start;
        }
        ShowTitle();
        Log.Info($"Sandbox view {Current + 1}: {view.Title}", "Sandbox");
    }

    // Views are added while the scene is built; the title counts them once they are all there.
    protected override void OnBeforeFirstFrame() => ShowTitle();

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Tab)) Show(Current + 1);
        for (int digit = 1; digit <= 9 && digit <= _views.Count; digit++)
            if (Input.GetKeyDown(Key.Digit0 + digit)) Show(digit - 1);
    }

    private void ShowTitle()
    {
        if (!titleText.IsSet() || _views.Count == 0) return;
        var view = _views[Current];
        titleText.Text = string.Create(CultureInfo.InvariantCulture,
            $"{Current + 1}/{_views.Count} {view.Title} (Tab or 1-{Math.Min(9, _views.Count)}: showcases)\n{view.Help}");
    }
}

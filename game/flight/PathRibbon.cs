using System.Numerics;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Flight;

/// <summary>
/// Shows what is left of a flyer's path as thin bars in the world: from the flyer to the point it flies to, then on
/// from point to point. The bars are this component's own objects, kept for reuse and hidden when not needed.
/// </summary>
public sealed class PathRibbon : Component
{
    private const float Thickness = 0.12f;

    public FlightNavigator? flyer;
    public Color color = new(1f, 0.9f, 0.25f, 0.8f);

    private readonly List<MeshRenderer> _bars = new();
    private Mesh? _unitBox;

    protected override void OnLateFrame()
    {
        if (!flyer.IsSet()) return;
        var path = flyer.Path;
        int shown = 0;
        if (flyer.flying)
        {
            var from = flyer.Transform.Position;
            for (int i = flyer.PathIndex; i < path.Count; i++)
            {
                if (Vector3.DistanceSquared(from, path[i]) > 1e-4f) Place(shown++, from, path[i]);
                from = path[i];
            }
        }
        for (int i = shown; i < _bars.Count; i++)
            if (_bars[i].Owner.ActiveSelf) _bars[i].Owner.SetActive(false);
    }

    private void Place(int index, Vector3 from, Vector3 to)
    {
        while (_bars.Count <= index)
        {
            _unitBox ??= MeshFactory.Box(Vector3.One);
            var bar = Scene.CreateObject("Path bar", Transform);
            _bars.Add(bar.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = _unitBox;
                r.Color = color;
                r.Lighting = RenderLighting.Flat;
            }));
        }
        var barObject = _bars[index].Owner;
        if (!barObject.ActiveSelf) barObject.SetActive(true);
        var offset = to - from;
        barObject.Transform.SetPositionAndRotation((from + to) * 0.5f, Quat.LookRotation(offset, Vector3.UnitY));
        barObject.Transform.LocalScale = new Vector3(Thickness, Thickness, offset.Length());
    }
}

using System.Numerics;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Flight;

/// <summary>Draws the twelve edges of the flight area on the same object as thin translucent bars.</summary>
public sealed class AreaOutline : Component
{
    private const float Thickness = 0.08f;

    public Color color = new(0.3f, 0.95f, 1f, 0.55f);

    protected override void OnCreated()
    {
        var area = Owner.GetComponent<FlightArea>();
        if (area is null) return;
        var half = area.size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                // The edge runs along one axis; the other two sit at a corner of the box's cross-section.
                var offset = Vector3.Zero;
                int first = (axis + 1) % 3, second = (axis + 2) % 3;
                offset[first] = (corner & 1) == 0 ? -half[first] : half[first];
                offset[second] = (corner & 2) == 0 ? -half[second] : half[second];
                var size = new Vector3(Thickness);
                size[axis] = area.size[axis];
                var edge = Scene.CreateObject("Edge", Transform);
                edge.Transform.LocalPosition = offset;
                edge.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MeshFactory.Box(size);
                    r.Color = color;
                    r.Lighting = RenderLighting.Flat;
                });
            }
        }
    }
}

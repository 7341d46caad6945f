/*
 * Builds the scene objects that models are assembled from: Part makes a positioned child through
 * Child, then gives it a renderer through Show, while Turn supplies rotation matrices for placing
 * mesh pieces.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>Small helpers the model builders share: a named child with one renderer.</summary>
internal static class ModelParts
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        SceneObject child = parent.Scene.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Colour is set on the renderer rather than the mesh, so one mesh can serve parts of different
    /// colours.
    /// </summary>
    public static MeshRenderer Show(SceneObject target, Mesh mesh, Color color, RenderLighting lighting = RenderLighting.Lit) =>
        target.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = color;
            r.Lighting = lighting;
        });

    /// <summary>A child holding one renderer.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 localPosition = default,
        RenderLighting lighting = RenderLighting.Lit)
    {
        SceneObject child = Child(parent, name, localPosition);
        Show(child, mesh, color, lighting);
        return child;
    }

    /// <summary>
    /// Rotation only, with no offset, so whatever it places turns about the origin.
    /// </summary>
    public static Matrix4x4 Turn(float xDegrees, float yDegrees, float zDegrees) => Matrix4x4.CreateFromQuaternion(Quat.Euler(xDegrees, yDegrees, zDegrees));
}

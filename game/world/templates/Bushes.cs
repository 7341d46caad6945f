/*
 * Gives a bush its look only: the leaves go on a child object, while the caller adds colliders and
 * behaviour to the bush itself, as the level copy does with Light for hide points and Dark for its
 * thicket.
 */
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.World.Templates;

/// <summary>Low round bushes: the hide points and the thickets that swallow prey.</summary>
public static class Bushes
{
    public static readonly Color Light = ArtPalette.Leaf;
    public static readonly Color Dark = ArtPalette.LeafDark;

    public static void Build(SceneObject bush, Color colour)
    {
        Mesh mesh = ArtMeshes.Of(bush).Get("Bush", m => m.Blob(new Vector3(0, 0.5f, 0), new Vector3(1.2f, 0.75f, 1.0f), sides: 6, rings: 4));
        SceneObject leaves = bush.Scene.CreateObject("Leaves", bush.Transform);
        leaves.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Color = colour; });
    }
}

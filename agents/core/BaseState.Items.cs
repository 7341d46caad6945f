using System.Numerics;
using Platform;
using Platform.Audio;
using static Mindloom.EngineRefs;

namespace Mindloom;

public abstract partial class BaseState
{
    /// <summary>One playable sound of a state.</summary>
    [Serializable]
    public class Sound
    {
        public AudioClip? audioClip;
        public float audioVolume = 1f;
        public float audioPitch = 1f;
        /// <summary>Largest random deviation of the pitch, either way.</summary>
        public float audioPitchRandomness;
        public bool loopAudio;
    }

    /// <summary>Where items placed exactly go.</summary>
    public enum ItemSpawnMode
    {
        /// <summary>The position of the scene object that holds the state.</summary>
        AIPosition = 0,
        /// <summary><see cref="itemSpawnPoint"/>.</summary>
        SpawnPoint = 1,
        /// <summary>The position of <see cref="itemSpawnTfm"/>.</summary>
        Transform = 2,
    }

    /// <summary>
    /// Creates <see cref="totalAmount"/> items (rounded up) from random templates, at the mode's point or scattered
    /// half a unit around and 2 units above the state's object, and sends each new item "OnItemSpawned" with the agent.
    /// </summary>
    public void SpawnItems(Zoziruzav fsm)
    {
        if (spawnableItems.Length == 0)
        {
            Log.Warning("No items in the item list", displayName);
            return;
        }
        var statePosition = Transform.Position;
        var point = itemSpawnMode switch
        {
            ItemSpawnMode.SpawnPoint => itemSpawnPoint,
            ItemSpawnMode.Transform => IsSet(itemSpawnTfm) ? itemSpawnTfm.Position : statePosition,
            _ => statePosition,
        };
        if (!(totalAmount > 0f)) return;
        for (int k = 0; k < totalAmount; k++)
        {
            var template = spawnableItems[Random.Range(0, spawnableItems.Length)];
            if (template is null) continue;
            var position = exactPosition ? point : ScatteredPosition(statePosition, k);
            var item = Scene.Instantiate(template, position, Quaternion.Identity);
            item.SendMessage("OnItemSpawned", fsm);
        }
    }

    private Vector3 ScatteredPosition(Vector3 statePosition, int k)
    {
        float a = 2f * MathF.PI * MathF.Min(1f, k / totalAmount);
        float g = MathF.PI / (totalAmount + 1f);
        float r1 = Random.Value;
        float r2 = Random.Value;
        return statePosition + new Vector3(0.5f * MathF.Cos(a * r1 * g), 2f, 0.5f * MathF.Sin(a * r2 * g));
    }
}

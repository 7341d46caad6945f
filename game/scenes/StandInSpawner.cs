using System.Numerics;
using HawkRun.Hawk;
using Platform;

namespace HawkRun.Scenes;

/// <summary>Keeps rows of obstacles and prey stand-ins ahead of the rig and removes the rows it has left behind.</summary>
public sealed class StandInSpawner : Component
{
    public const float RowSpacing = 16;
    public const float SpawnAhead = 110;
    public const float RemoveBehind = 20;
    public const float FieldHalfWidth = 9;

    /// <summary>
    /// Obstacles stand in every third row only, and only from this far ahead of where the run started: the hawk
    /// flies (and could crash) during the start menu, and a new player first learns to steer.
    /// </summary>
    public const int RowsPerObstacle = 3;
    public const float ObstacleFreeRunStart = 60;

    public SceneObject rig = null!;
    public PlayerMovementTest playerMovement = null!;

    private readonly List<SceneObject> _placed = [];
    private ObjectTemplate _prey = null!;
    private ObjectTemplate _specialPrey = null!;
    private float _nextRowZ = 30;
    private int _rowCount;
    private float _firstObstacleZ = float.PositiveInfinity;

    protected override void OnCreated()
    {
        _prey = StandInWorld.Prey(GameTags.Prey);
        _specialPrey = StandInWorld.Prey(GameTags.SpecialPrey);
    }

    protected override void OnFrame()
    {
        float rigZ = rig.Transform.Position.Z;
        if (playerMovement.GameStart && float.IsPositiveInfinity(_firstObstacleZ)) _firstObstacleZ = rigZ + ObstacleFreeRunStart;
        while (_nextRowZ < rigZ + SpawnAhead)
        {
            PlaceRow(_nextRowZ);
            _nextRowZ += RowSpacing;
        }

        for (int i = _placed.Count - 1; i >= 0; i--)
        {
            SceneObject placed = _placed[i];
            if (placed.IsSet() && placed.Transform.Position.Z > rigZ - RemoveBehind) continue;
            if (placed.IsSet()) placed.Destroy();
            _placed.RemoveAt(i);
        }
    }

    // Two prey animals a row, and now and then an obstacle kept clear of them so that a dive on them is fair.
    private void PlaceRow(float z)
    {
        float obstacleX = Random.Range(-FieldHalfWidth, FieldHalfWidth);
        bool hasObstacle = z >= _firstObstacleZ && _rowCount++ % RowsPerObstacle == 0;
        if (hasObstacle) Place(StandInWorld.Obstacle, new Vector3(obstacleX, 0, z));
        for (int i = 0; i < 2; i++)
        {
            float x = Random.Range(-FieldHalfWidth, FieldHalfWidth);
            if (hasObstacle && MathF.Abs(x - obstacleX) < 2.5f) x = obstacleX + (x < obstacleX ? -2.5f : 2.5f);
            ObjectTemplate template = Random.Value < 0.2f ? _specialPrey : _prey;
            Place(template, new Vector3(x, 0, z + Random.Range(-4f, 4f)));
        }
    }

    private void Place(ObjectTemplate template, Vector3 position) =>
        _placed.Add(Scene.Instantiate(template, position, Quaternion.Identity));
}

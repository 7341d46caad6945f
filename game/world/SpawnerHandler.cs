using System.Numerics;
using Platform;

namespace HawkRun.World;

/// <summary>A spawner that swings left and right between two x limits and can copy its template where it is.</summary>
public sealed class SpawnerHandler : Component
{
    public const float LeftTurn = -0.5f;
    public const float RightTurn = 9.0f;

    public float movementSpeed = 5;
    public bool moveRight;
    public bool moveLeft;
    public ObjectTemplate instantiateObject = null!;

    // The turn tests come after the step, so each end is overshot by at most one frame's step.
    protected override void OnFrame()
    {
        Vector3 step = Vector3.UnitX * (Time.DeltaTime * movementSpeed);
        if (moveRight) Transform.Position += step;
        if (moveLeft) Transform.Position -= step;
        if (Transform.Position.X <= LeftTurn)
        {
            moveRight = true;
            moveLeft = false;
        }
        if (Transform.Position.X >= RightTurn)
        {
            moveRight = false;
            moveLeft = true;
        }
    }

    /// <summary>Copies <see cref="instantiateObject"/> at the spawner's current position; meant to be bound to an event.</summary>
    public void Instantiate()
    {
        SceneObject copy = Scene.Instantiate(instantiateObject);
        copy.Transform.Position = Transform.Position;
    }
}

using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>
/// The hawk's flight: forward at a speed that steps up during the first six minutes, steering by a held and
/// dragged pointer, the dive toward the dive target, the climb back to cruise height, and banking.
/// </summary>
public sealed class PlayerMovementTest : Component
{
    /// <summary>Below this height the hawk climbs and cannot be steered or start a dive.</summary>
    public const float CruiseFloor = 4.0f;

    /// <summary>Depth in front of the camera at which the pointer is turned into a steering point.</summary>
    public const float SteeringDepth = 10f;

    /// <summary>The six speed steps: seconds of game time from the hawk's start, and the speed from then on.</summary>
    public static readonly IReadOnlyList<(float AfterSeconds, float Speed)> SpeedSteps =
        [(60, 19.5f), (120, 20f), (180, 20.5f), (240, 21f), (300, 21.5f), (360, 22f)];

    public bool playerTouchMoveable;
    public bool eagleActionAttack;
    public bool GameStart;
    public float lastXVal;
    public float smooth = 1;
    public float speed = 6;
    public float smoothNormalRotation;
    public float attackSpeed = 5;
    public Animator playerAnimator = null!;
    public AudioSource hawkAttack = null!;
    public BoxCollider playerCol = null!;
    public SceneObject targetAttack = null!;
    public SceneObject targetNormal = null!;
    public SceneObject player = null!;
    public Quaternion targetRotation = Quaternion.Identity;
    public SceneObject attackButton = null!;
    public SceneObject swipeLogPointer = null!;
    public SceneObject tapLogPointer = null!;
    public Rigidbody rb = null!;
    public float timer;
    public float holdDur = 2;
    public bool TouchActive;
    public bool tapHint;
    public ForceMove cameraMovement = null!;

    protected override void OnBeforeFirstFrame()
    {
        targetRotation = Transform.Rotation;
        lastXVal = Transform.Position.X;

        // Game time: a pause or a crash holds the countdown to the next step.
        InvokeLater(nameof(increaseSpeedX1), SpeedSteps[0].AfterSeconds);
        InvokeLater(nameof(increaseSpeedX2), SpeedSteps[1].AfterSeconds);
        InvokeLater(nameof(increaseSpeedX3), SpeedSteps[2].AfterSeconds);
        InvokeLater(nameof(increaseSpeedX4), SpeedSteps[3].AfterSeconds);
        InvokeLater(nameof(increaseSpeedX5), SpeedSteps[4].AfterSeconds);
        InvokeLater(nameof(increaseSpeedX6), SpeedSteps[5].AfterSeconds);
    }

    public void increaseSpeedX1() => SetSpeed(SpeedSteps[0].Speed);
    public void increaseSpeedX2() => SetSpeed(SpeedSteps[1].Speed);
    public void increaseSpeedX3() => SetSpeed(SpeedSteps[2].Speed);
    public void increaseSpeedX4() => SetSpeed(SpeedSteps[3].Speed);
    public void increaseSpeedX5() => SetSpeed(SpeedSteps[4].Speed);
    public void increaseSpeedX6() => SetSpeed(SpeedSteps[5].Speed);

    private void SetSpeed(float unitsPerSecond)
    {
        speed = unitsPerSecond;
        cameraMovement.speed = unitsPerSecond;
        Log.Info("speed is now " + unitsPerSecond.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        rb.Velocity = new Vector3(0, 0, speed);

        if (eagleActionAttack)
        {
            Log.Info("EAGLE ATTACK!");
            attackButton.SetActive(false);
            player.Transform.Position = Vec3.MoveTowards(player.Transform.Position, targetAttack.Transform.Position, attackSpeed * dt);
        }
        else if (player.Transform.Position.Y <= CruiseFloor)
        {
            player.Transform.Position = Vec3.MoveTowards(player.Transform.Position, targetNormal.Transform.Position, speed * dt);
        }

        // Also inside a dive: a dive that starts high gets its solid collider back, which lets Attack() run again.
        if (player.Transform.Position.Y >= CruiseFloor)
        {
            attackButton.SetActive(true);
            playerCol.IsTrigger = false;
        }

        Camera camera = Engine.GetSystem<RenderWorld>().MainCamera!;
        TrackPointerOverHawk(camera);
        if (GameStart) Steer(camera, dt);
        if (GameStart && tapHint && !swipeLogPointer.ActiveInHierarchy) tapLogPointer.SetActive(true);
        TrackHold();
    }

    private void TrackPointerOverHawk(Camera camera)
    {
        Ray ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit) && hit.Collider.Owner.Name == GameTags.Player)
        {
            playerTouchMoveable = true;
            Log.Info("My player is clicked by mouse");
        }
        if (Physics.Raycast(ray.Origin, ray.Direction, out hit) && hit.Collider.Owner.Name != GameTags.Player)
        {
            playerTouchMoveable = false;
            Log.Info("My player is not clicked by mouse");
        }
    }

    private void Steer(Camera camera, float dt)
    {
        if (Input.TouchCount < 1 || !Input.IsPointerHeld || !TouchActive || !attackButton.ActiveInHierarchy) return;
        Touch touch = Input.GetTouch(0);
        if (touch.Phase is not (TouchPhase.Moved or TouchPhase.Stationary)) return;

        swipeLogPointer.SetActive(false);
        Vector3 pointed = camera.ScreenToWorldPoint(new Vector3(touch.Position, SteeringDepth));
        // The fraction grows with the frame time but starts at 0.2, so the hawk closes most of the gap in a few frames.
        Transform.Position = Vec3.Lerp(Transform.Position, pointed, dt + 0.2f);
    }

    private void TrackHold()
    {
        float now = (float)Time.Time;
        if (Input.PointerWentDown)
        {
            timer = now;
        }
        else if (Input.IsPointerHeld && now - timer > holdDur)
        {
            TouchActive = true;
            timer = float.PositiveInfinity; // recognised once per press
        }
        else if (!Input.IsPointerHeld)
        {
            TouchActive = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.FixedDeltaTime;
        float x = Transform.Position.X;
        if (x < lastXVal)
        {
            Log.Info("Decreased!");
            BankBy(x, 1f, dt);
        }
        else if (x > lastXVal)
        {
            Log.Info("Increased");
            BankBy(x, -1f, dt);
        }
        else
        {
            targetRotation = Quaternion.Identity;
        }
        Transform.Rotation = Quat.Lerp(Transform.Rotation, targetRotation, smoothNormalRotation * dt);
    }

    // The roll target keeps growing while the hawk keeps sliding the same way; there is deliberately no limit.
    private void BankBy(float x, float degrees, float dt)
    {
        lastXVal = x;
        targetRotation *= Quat.AngleAxis(degrees, Vector3.UnitZ);
        Transform.Rotation = Quat.Lerp(Transform.Rotation, targetRotation, smooth * 10 * dt);
    }

    /// <summary>Starts a dive; bound to the attack control. Refused while a dive still has a trigger collider or no run is played.</summary>
    public void Attack()
    {
        if (playerCol.IsTrigger || !GameStart) return;
        playerAnimator.SetBool(AnimatorBools.IsAttacking, true);
        eagleActionAttack = true;
        playerCol.IsTrigger = true;
        tapHint = false;
        tapLogPointer.SetActive(false);
        hawkAttack.Play();
        Log.Info("eagle fly!");
    }
}

using System.Numerics;
using Platform;
using Platform.Animation;

namespace HawkRun.Art;

/// <summary>
/// Sets a model's hop to the pace at which its parent moves over the ground: a rabbit that stands still sits, one
/// that walks hops slowly, one that flees hops fast. A rabbit that stops mid-hop lands first, then sits.
/// </summary>
public sealed class HopWithPace : Component
{
    /// <summary>Ground speed (units a second) below which the animal counts as standing still.</summary>
    public const float StillPace = 0.3f;

    /// <summary>Ground speed at which the hop plays at its own speed.</summary>
    public const float StridePace = 2.5f;

    public const float SlowestHop = 0.7f;
    public const float FastestHop = 1.8f;

    // The part of the hop, as a fraction of its loop, where the feet are on the ground.
    private const float LandedFrom = 0.85f;
    private const float LandedUntil = 0.02f;

    public string ClipName { get; set; } = RabbitModel.HopClipName;

    private AnimationClipState? _hop;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    protected override void OnCreated()
    {
        ClipAnimation? animation = Owner.GetComponent<ClipAnimation>();
        _hop = animation.IsSet() ? animation[ClipName] : null;
        // Sitting until the first pace is known; a still animal must not start with a hop.
        if (_hop != null) _hop.Speed = 0f;
    }

    protected override void OnLateFrame()
    {
        if (_hop == null) return;
        Transform mover = Transform.Parent.IsSet() ? Transform.Parent : Transform;
        Vector3 position = mover.Position;
        float dt = Time.DeltaTime;
        if (!_hasLastPosition || dt <= 0f)
        {
            _lastPosition = position;
            _hasLastPosition = true;
            if (dt <= 0f) return;
        }
        Vector3 step = position - _lastPosition;
        _lastPosition = position;
        float pace = new Vector2(step.X, step.Z).Length() / dt;

        if (pace > StillPace)
        {
            _hop.Speed = Math.Clamp(pace / StridePace, SlowestHop, FastestHop);
            return;
        }
        float phase = _hop.NormalizedTime - MathF.Floor(_hop.NormalizedTime);
        bool landed = phase >= LandedFrom || phase < LandedUntil;
        if (landed) _hop.Speed = 0f;
        else _hop.Speed = MathF.Max(_hop.Speed, 1f);
    }
}

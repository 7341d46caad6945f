namespace Platform.Animation;

/// <summary>
/// Runs every enabled animator and clip animation once per frame, after the per-frame callbacks and
/// routines and before the late-frame callbacks, so late-frame code (cameras, followers) sees this frame's
/// pose. Game code that sets parameters in its per-frame callback sees them take effect the same frame.
/// </summary>
public sealed class AnimationWorld : EngineSystem
{
    private readonly List<IAnimationPlayer> _players = new();
    private readonly HashSet<IAnimationPlayer> _registered = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAnimationPlayer> _running = new();

    /// <summary>
    /// Whether any renderer of an object is visible to a camera, for <see cref="AnimationCullingMode.BasedOnRenderers"/>.
    /// Set by whoever draws; objects without renderers should count as visible. While unset every object
    /// counts as visible, which keeps headless runs animating.
    /// </summary>
    public Func<SceneObject, bool>? VisibilityTest { get; set; }

    internal void Register(IAnimationPlayer player)
    {
        if (_registered.Add(player)) _players.Add(player);
    }

    internal void Unregister(IAnimationPlayer player)
    {
        if (_registered.Remove(player)) _players.Remove(player);
    }

    internal bool IsVisible(SceneObject target) => VisibilityTest == null || VisibilityTest(target);

    protected internal override void AfterFrame()
    {
        // Players may enable or disable others while they run (pose writes do not, but callers might).
        _running.Clear();
        _running.AddRange(_players);
        var time = Engine.Time;
        foreach (var player in _running)
        {
            if (!player.IsActiveAndEnabled) continue;
            float delta = player.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
            try
            {
                player.Evaluate(delta);
            }
            catch (Exception e)
            {
                // A throwing property setter stops only its own player this frame.
                Engine.Log.Error($"{player} failed to animate: {e}", nameof(AnimationWorld));
            }
        }
    }
}

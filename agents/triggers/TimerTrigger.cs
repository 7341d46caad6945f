namespace Mindloom;

/// <summary>
/// True once game time is past an expiry drawn as <see cref="duration"/> ± up to <see cref="plusOrMinusDuration"/>
/// (the difference of two uniform draws, so most often near the mean). <see cref="timerResetMode"/> says when a new
/// expiry is drawn; the first is drawn when the trigger is created.
/// </summary>
public class TimerTrigger : BaseTrigger
{
    public float duration = 1f;
    public float plusOrMinusDuration = 0f;
    public ResetMode timerResetMode = ResetMode.OnStateEnter;
    private float timerExpiration = 0f;

    public override string DefaultDisplayName() => "Timer";

    /// <summary>The drawn expiry, in game seconds.</summary>
    public float TimerExpiration => timerExpiration;

    protected override void OnCreated()
    {
        // The base step too, so that sub-triggers know their parent and a finder cached at creation is filled.
        base.OnCreated();
        ResetTimer();
    }

    public override void Init(Zoziruzav fsm)
    {
        if (timerResetMode == ResetMode.OnStateEnter) ResetTimer();
    }

    public override bool Evaluate(Zoziruzav fsm) => DidTimeExpire(Now);

    public override void OnTriggered()
    {
        if (timerResetMode == ResetMode.WhenTriggered) ResetTimer();
    }

    public void ResetTimer()
    {
        float r1 = Random.Value;
        float r2 = Random.Value;
        ResetTimer(Now, duration + (r1 * plusOrMinusDuration - r2 * plusOrMinusDuration));
    }

    public void ResetTimer(float currentTime, float duration) => timerExpiration = currentTime + duration;

    public bool DidTimeExpire(float currentTime) => timerExpiration < currentTime;
}

using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Always fires, into a state drawn from <see cref="states"/> by <see cref="weights"/>. Weights that sum to less than
/// 1 leave the remainder to <see cref="BaseTrigger.transitionState"/>, which is also the answer when there are no
/// candidates. It cannot be inverted.
/// </summary>
public class GoToRandomStateTrigger : BaseTrigger
{
    public BaseState[]? states = null;
    private BaseState? result = null;
    public float[]? weights = null;

    public override string DefaultDisplayName() => "Go To Random State";

    /// <summary>The state drawn by the last evaluation.</summary>
    public BaseState? Result => result;

    public override bool Evaluate(Zoziruzav fsm)
    {
        float draw = Random.Value;
        return GetRandomResult(fsm, out result, draw);
    }

    /// <summary>
    /// Walks the candidates, taking away each weight from what remains of 1, and takes the first whose step falls
    /// below <paramref name="randomValue"/>. A candidate without a weight counts as weight 0.
    /// </summary>
    public bool GetRandomResult(Zoziruzav fsm, out BaseState? resultState, float randomValue)
    {
        resultState = null;
        if (states is null || states.Length == 0)
        {
            Log.Warning("The 'Go To Random State Trigger' requires at least 1 possible state!", displayName);
            resultState = transitionState;
            return true;
        }
        float remaining = 1f;
        for (int i = 0; i < states.Length; i++)
        {
            float weight = weights is not null && i < weights.Length ? weights[i] : 0f;
            if (remaining - weight < randomValue)
            {
                resultState = states[i];
                return true;
            }
            remaining -= weight;
        }
        resultState = transitionState;
        return true;
    }

    public override void ChangeToTransitionState(Zoziruzav fsm)
    {
        if (IsSet(result) && result.CanSwitchToState()) fsm.ChangeActiveState(result);
    }

    public override bool CanInvertResult() => false;
}

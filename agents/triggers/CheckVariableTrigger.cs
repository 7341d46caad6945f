namespace Mindloom;

/// <summary>
/// Tests the agent's user variable at <see cref="varIndex"/>: a number against <see cref="numValue"/>, a truth value
/// against <see cref="boolValue"/>. A missing variable is false; a text that is no number reads as 0.
/// </summary>
public class CheckVariableTrigger : BaseTrigger
{
    public enum CheckCondition
    {
        LessThan = 0,
        GreaterThan = 1,
        EqualTo = 2,
    }

    public int varIndex = 0;
    public CheckCondition checkCondition = CheckCondition.LessThan;
    public int numValue = 1;
    public bool boolValue = false;

    public override bool Evaluate(Zoziruzav fsm)
    {
        var variables = fsm.userVariables;
        if (variables is null || varIndex < 0 || varIndex >= variables.Length) return false;
        var variable = variables[varIndex];
        if (variable is null) return false;
        return variable.varType switch
        {
            MindloomVariable.VarType.Float or MindloomVariable.VarType.Integer => CheckCount(variable),
            MindloomVariable.VarType.Boolean => variable.GetBoolValue() == boolValue,
            _ => false,
        };
    }

    /// <summary>The variable read as a decimal number (integers too), compared with <see cref="numValue"/>.</summary>
    public bool CheckCount(MindloomVariable selectedVar)
    {
        float value = selectedVar.GetFloatValue();
        float bound = numValue;
        return checkCondition switch
        {
            CheckCondition.LessThan => value < bound,
            CheckCondition.GreaterThan => value > bound,
            CheckCondition.EqualTo => value == bound,
            _ => false,
        };
    }
}

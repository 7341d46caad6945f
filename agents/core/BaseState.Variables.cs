namespace Mindloom;

public abstract partial class BaseState
{
    /// <summary>What a <see cref="Variable"/> record does to its user variable.</summary>
    public enum ChangeVariableMode
    {
        ChangeTo = 0,
        IncreaseBy = 1,
        DecreaseBy = 2,
    }

    /// <summary>One change to one of the agent's user variables, applied on entry.</summary>
    [Serializable]
    public struct Variable
    {
        public ChangeVariableMode changeVariableMode;
        /// <summary>Index into the agent's <see cref="Zoziruzav.userVariables"/>.</summary>
        public int selectedIndex;
        public float changingValue;
    }

    /// <summary>
    /// Applies <see cref="variables"/> in order. Raising and lowering read the old text as a number whatever the
    /// variable's type; a record that names no variable of the agent is logged and skipped.
    /// </summary>
    public void ChangeVars(Zoziruzav fsm)
    {
        var userVariables = fsm.userVariables;
        foreach (var change in variables)
        {
            if (change.selectedIndex < 0 || change.selectedIndex >= userVariables.Length || userVariables[change.selectedIndex] is null)
            {
                Log.Error($"State '{GetDisplayName()}' changes user variable {change.selectedIndex}, but agent '{fsm.Owner.Name}' has "
                          + $"{userVariables.Length}; the change is skipped.", displayName);
                continue;
            }
            var variable = userVariables[change.selectedIndex];
            switch (change.changeVariableMode)
            {
                case ChangeVariableMode.ChangeTo:
                    variable.value = variable.varType == MindloomVariable.VarType.Boolean
                        ? MindloomVariable.FormatBool(change.changingValue == 1f)
                        : MindloomVariable.FormatNumber(change.changingValue);
                    break;
                case ChangeVariableMode.IncreaseBy:
                    variable.value = MindloomVariable.FormatNumber(variable.GetFloatValue() + change.changingValue);
                    break;
                case ChangeVariableMode.DecreaseBy:
                    variable.value = MindloomVariable.FormatNumber(variable.GetFloatValue() - change.changingValue);
                    break;
            }
        }
    }
}

/*
 * Checks how entering a state rewrites an agent's user variables, and how a variable's text reads
 * back as a number or truth value. Most of the change tests go through Apply, which builds an
 * agent with one variable, steps the engine once and hands the same variable back for its text to
 * be checked. The reading tests use a variable alone, with no agent. Values are held as text, so
 * formatting, rounding and culture are part of what is checked.
 */
using System.Globalization;
using Mindloom.Tests.Doubles;
using static Mindloom.BaseState;

namespace Mindloom.Tests.Core;

public class VariableTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Enum.Parse is case-sensitive and throws on an unknown name, so a mistyped type in a data row
    /// fails its test.
    /// </summary>
    private static MindloomVariable.VarType Type(string name) => Enum.Parse<MindloomVariable.VarType>(name);

    /// <summary>Enters a state with the given changes on an agent with one variable; returns that variable.</summary>
    private MindloomVariable Apply(MindloomVariable variable, params Variable[] changes)
    {
        var (body, brain) = _world.CreateBody();
        var state = brain.AddComponent<ProbeState>(s => s.variables = changes);
        _world.CreateAgent(body, state, new BaseState[] { state }, z => z.userVariables = new[] { variable });
        // One frame is enough for the initial state to be entered and its changes written; the
        // variable must not be read before it.
        _world.Step();
        return variable;
    }

    /// <summary>
    /// Index 0 is the one variable that Apply gives the agent.
    /// </summary>
    private static Variable Change(ChangeVariableMode mode, float amount) =>
        new() { changeVariableMode = mode, selectedIndex = 0, changingValue = amount };

    /// <summary>
    /// ChangeTo on a Boolean gives "True" for 1 but "False" for 0.5, so a nonzero amount is not
    /// enough. In the last row a float can hold 1000000.25 exactly; the quarter is lost when the
    /// sum is written with seven digits.
    /// </summary>
    [Theory]
    [InlineData("Boolean", "False", ChangeVariableMode.ChangeTo, 1f, "True")]
    [InlineData("Boolean", "True", ChangeVariableMode.ChangeTo, 0.5f, "False")]
    [InlineData("Float", "0", ChangeVariableMode.ChangeTo, 3f, "3")]
    [InlineData("Integer", "7", ChangeVariableMode.ChangeTo, 2.5f, "2.5")]
    [InlineData("Float", "walk", ChangeVariableMode.IncreaseBy, 1f, "1")]      // unreadable text counts as 0
    [InlineData("Integer", "2", ChangeVariableMode.IncreaseBy, 0.5f, "2.5")]   // the type is not looked at
    [InlineData("Boolean", "True", ChangeVariableMode.IncreaseBy, 1f, "1")]
    [InlineData("Float", "5", ChangeVariableMode.DecreaseBy, 2f, "3")]
    [InlineData("Float", "0.1", ChangeVariableMode.IncreaseBy, 0.2f, "0.3")]   // seven significant digits
    [InlineData("Float", "1000000", ChangeVariableMode.IncreaseBy, 0.25f, "1000000")]
    public void ChangeVars_OnEntry_WritesTheNumberOrTruthText(string type, string before, ChangeVariableMode mode, float amount, string after)
    {
        var variable = Apply(new MindloomVariable("v", Type(type), before), Change(mode, amount));

        Assert.Equal(after, variable.value);
    }

    [Fact]
    public void ChangeVars_AppliesRecordsInOrder()
    {
        // The second record works on the text the first one left: 5 - 2 gives "3", then 3 + 0.5
        // gives "3.5".
        var variable = Apply(new MindloomVariable("v", MindloomVariable.VarType.Float, "5"),
            Change(ChangeVariableMode.DecreaseBy, 2f), Change(ChangeVariableMode.IncreaseBy, 0.5f));

        Assert.Equal("3.5", variable.value);
    }

    [Fact]
    public void ChangeVars_WithAnIndexTheAgentDoesNotHave_IsLoggedAndSkipped_AndTheOthersApply()
    {
        // The agent has a single variable, so index 3 is out of range. The bad record goes first,
        // so that reaching "6" proves the later one still ran.
        var bad = new Variable { changeVariableMode = ChangeVariableMode.ChangeTo, selectedIndex = 3, changingValue = 1f };
        var variable = Apply(new MindloomVariable("v", MindloomVariable.VarType.Float, "5"), bad, Change(ChangeVariableMode.IncreaseBy, 1f));

        Assert.Equal("6", variable.value);
        // CountLog adds up repeats, so 1 means the error was logged a single time and not merged
        // from several.
        Assert.Equal(1, _world.CountLog(Platform.LogLevel.Error, "changes user variable 3"));
    }

    /// <summary>
    /// A fraction read as an integer gives 0 and is not cut to 2. Truth text is accepted as "True"
    /// or "true" but not "TRUE", and unreadable text gives 0 or false without throwing. The
    /// variable is declared Float throughout, so the declared type does not stop the other readers.
    /// </summary>
    [Theory]
    [InlineData("3", 3f, 3, false)]
    [InlineData("2.5", 2.5f, 0, false)]
    [InlineData("-4", -4f, -4, false)]
    [InlineData("abc", 0f, 0, false)]
    [InlineData("True", 0f, 0, true)]
    [InlineData("true", 0f, 0, true)]
    [InlineData("TRUE", 0f, 0, false)]
    [InlineData("", 0f, 0, false)]
    public void Reads_NumberAndTruthText(string text, float asFloat, int asInt, bool asBool)
    {
        var variable = new MindloomVariable("v", MindloomVariable.VarType.Float, text);

        Assert.Equal(asFloat, variable.GetFloatValue());
        Assert.Equal(asInt, variable.GetIntValue());
        Assert.Equal(asBool, variable.GetBoolValue());
    }

    [Fact]
    public void DefaultVariable_IsATrueBooleanNamedMyVar()
    {
        var variable = new MindloomVariable();

        Assert.Equal(("MyVar", MindloomVariable.VarType.Boolean, "True"), (variable.name, variable.varType, variable.value));
        Assert.True(variable.IsBoolean());
        Assert.False(variable.IsFloat() || variable.IsInteger());
    }

    [Fact]
    public void NumberText_FollowsTheCurrentCulturesDecimalSeparator()
    {
        // The culture outlives the test on its thread, so it is put back in the finally block even
        // when an assertion fails; otherwise later tests could read and write decimal commas.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The comma counts both ways: "1,5" is read as 1.5, and the sum 2.5 is written as
            // "2,5".
            var variable = Apply(new MindloomVariable("v", MindloomVariable.VarType.Float, "1,5"), Change(ChangeVariableMode.IncreaseBy, 1f));

            Assert.Equal("2,5", variable.value);
            Assert.Equal(2.5f, variable.GetFloatValue());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void GetVariableNames_ListsTheNamesInOrder()
    {
        var (body, brain) = _world.CreateBody();
        var state = brain.AddComponent<ProbeState>();
        // No step is taken, so the names must be available as soon as the agent is created.
        var agent = _world.CreateAgent(body, state, new BaseState[] { state }, z => z.userVariables = new[]
        {
            new MindloomVariable("ammo", MindloomVariable.VarType.Integer, "3"),
            new MindloomVariable("alert", MindloomVariable.VarType.Boolean, "False"),
        });

        Assert.Equal(new[] { "ammo", "alert" }, agent.GetVariableNames());
    }
}

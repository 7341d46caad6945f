/*
 * Takes the length of the finder's target array at each evaluation and keeps nothing between
 * calls.
 */
namespace Mindloom;

/// <summary>Compares the number of objects the trigger's finder lists with <see cref="itemCount"/>.</summary>
public class ItemCountTrigger : BaseTrigger
{
    public enum ComparisonCondition
    {
        LessThan = 0,
        GreaterThan = 1,
        EqualTo = 2,
    }

    /// <summary>
    /// With these defaults the trigger holds only for an empty list: 0 &lt; 1.
    /// </summary>
    public ComparisonCondition comparisonCondition = ComparisonCondition.LessThan;
    public int itemCount = 1;

    public override bool Evaluate(Zoziruzav fsm) => CheckCount();

    public bool CheckCount()
    {
        // Entries are counted without an IsSet test, so an unset one still counts.
        int count = objectFinder.GetTransforms().Length;
        return comparisonCondition switch
        {
            ComparisonCondition.LessThan => count < itemCount,
            ComparisonCondition.GreaterThan => count > itemCount,
            ComparisonCondition.EqualTo => count == itemCount,
            _ => false,
        };
    }
}

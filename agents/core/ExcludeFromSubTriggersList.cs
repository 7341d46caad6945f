namespace Mindloom;

/// <summary>Marks a class that editing tools leave out of their list of sub-triggers. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExcludeFromSubTriggersList : Attribute
{
}

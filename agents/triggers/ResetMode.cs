namespace Mindloom;

/// <summary>When a timer trigger draws a new expiry time.</summary>
public enum ResetMode
{
    /// <summary>On every entry of the owning state.</summary>
    OnStateEnter = 0,
    /// <summary>After every firing.</summary>
    WhenTriggered = 1,
    /// <summary>Only once, when the trigger is created; it stays true once expired.</summary>
    Never = 2,
}

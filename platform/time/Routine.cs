using System.Collections;

namespace Platform;

/// <summary>
/// A timed routine started by a component. Its first part runs inside <see cref="Component.StartRoutine"/>;
/// afterwards it resumes in the routine phase of later frames. It yields <c>null</c> (next frame),
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> or a nested <see cref="IEnumerator"/> (run as a routine of the same component, waited for).
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, Condition, Routine }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Wait;
    internal int WaitFrame;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    /// <summary>Finished, stopped, or ended with its component or its object's hiding.</summary>
    public bool IsDone { get; internal set; }
}

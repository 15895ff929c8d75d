using System.Collections;

namespace Quorvale.Engine.Core;

/// <summary>
/// A running timed routine: an iterator on a behaviour, resumed by the host as its
/// current wait allows. Yielding another <see cref="Routine"/> waits for it to end;
/// yielding an <see cref="IEnumerator"/> runs it nested, in place.
/// </summary>
public sealed class Routine : IYieldCondition
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>The wait the routine is parked on (null: next frame).</summary>
    internal object? Current { get; set; }

    internal WaitKind Kind { get; set; }

    /// <summary>Frame in which the current wait began; waits never resume in that frame's routine phase.</summary>
    internal long YieldFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal long ParkSerial { get; set; }

    bool IYieldCondition.KeepWaiting => IsRunning;

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        Condition,
        EndOfFrame,
        PhysicsStep,
    }
}

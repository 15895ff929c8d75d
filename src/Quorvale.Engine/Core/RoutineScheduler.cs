/*
 * Start runs an iterator at once, up to its first wait; Park then records what the yielded value
 * waits for, and a later pass resumes the routine once IsReady agrees. The host drives the passes,
 * and the end-of-frame one also drops ended routines from the list. Stopping only clears
 * IsRunning, which the passes and the advancing loop check, so a body may stop itself or another
 * routine in the middle of a pass.
 */
using System.Collections;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// Runs a host's timed routines. Routines resume in three places of the frame: after
/// each physics step (<see cref="Wait.PhysicsStep"/>), in the routine phase after the
/// frame hooks (next frame, seconds, conditions, other routines) and at the end of the
/// frame (<see cref="Wait.EndOfFrame"/>). A routine that throws ends; its host logs the
/// exception and, when it rethrows hook exceptions, fails the frame with it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Time _time;
    /// <summary>
    /// Ended routines stay listed until the end-of-frame phase, so being in the list does not mean
    /// running.
    /// </summary>
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Snapshot reused by the passes; a pass must not be started from inside a routine, because
    /// clearing this list would break the outer loop.
    /// </summary>
    private readonly List<Routine> _pass = new();
    private long _parkSerial;

    internal RoutineScheduler(Time time)
    {
        _time = time;
    }

    /// <summary>Routines still running.</summary>
    public int Count => _routines.Count(r => r.IsRunning);

    /// <summary>
    /// The body runs synchronously before this returns, so one that never waits comes back already
    /// ended. A refused routine is also returned as ended, so another routine yielding it is not
    /// held up forever.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || owner.IsPendingDestroy || !owner.Object.IsLive)
        {
            Log.Warning($"Routine on '{owner}' was not started because its object is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    /// <summary>
    /// Matches the body as root or as a nested iterator now on the stack; either way the whole
    /// routine ends, outer iterators included.
    /// </summary>
    internal void Stop(Behaviour owner, IEnumerator body)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && (r.Root == body || r.Stack.Contains(body)))
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (Routine r in _routines)
        {
            if (r.IsRunning && r.Owner.Object == obj)
            {
                r.IsRunning = false;
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, seconds or a condition.</summary>
    internal void RunFramePhase() => RunPass(Routine.WaitKind.NextFrame);

    internal void RunPhysicsStepPhase() => RunPass(Routine.WaitKind.PhysicsStep);

    internal void RunEndOfFramePhase()
    {
        RunPass(Routine.WaitKind.EndOfFrame);
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void RunPass(Routine.WaitKind phase)
    {
        // Parks made from here on get higher serials: with 7 here the next park gets 8, which the
        // check below turns away.
        long passStart = _parkSerial;
        _pass.Clear();
        // A resumed body may start routines, which adds to _routines; looping over a copy keeps
        // the enumeration valid.
        _pass.AddRange(_routines);
        foreach (Routine r in _pass)
        {
            if (r.IsRunning && r.ParkSerial <= passStart && IsReady(r, phase))
            {
                Advance(r);
            }
        }
        _pass.Clear();
    }

    private bool IsReady(Routine r, Routine.WaitKind phase)
    {
        long frame = _time.FrameCount;
        switch (r.Kind)
        {
            case Routine.WaitKind.EndOfFrame:
                return phase == Routine.WaitKind.EndOfFrame;
            case Routine.WaitKind.PhysicsStep:
                return phase == Routine.WaitKind.PhysicsStep;
        }
        // A routine parked in frame 10 is ready in frame 11 at the earliest, even after a wait of
        // zero seconds. The two kinds handled above skip this test, so a physics wait can resume
        // in the frame it began.
        if (phase != Routine.WaitKind.NextFrame || frame <= r.YieldFrame)
        {
            return false;
        }
        return r.Kind switch
        {
            Routine.WaitKind.NextFrame => true,
            Routine.WaitKind.ScaledSeconds => _time.TimeAsDouble >= r.ResumeAt,
            Routine.WaitKind.RealSeconds => _time.UnscaledTimeAsDouble >= r.ResumeAt,
            Routine.WaitKind.Condition => !ConditionWaiting(r),
            _ => true,
        };
    }

    /// <summary>
    /// A condition that throws reports itself as still waiting, so IsReady refuses the routine just
    /// ended and it is not advanced.
    /// </summary>
    private static bool ConditionWaiting(Routine r)
    {
        try
        {
            return ((IYieldCondition)r.Current!).KeepWaiting;
        }
        catch (Exception ex)
        {
            r.IsRunning = false;
            r.Owner.Host.HookFailed($"Routine on '{r.Owner}' failed in its wait condition: {ex}", ex);
            return true;
        }
    }

    private void Advance(Routine r)
    {
        Host host = r.Owner.Host;
        // A body that starts another routine nests this call, so the previous behaviour is kept
        // and put back, even when an exception escapes.
        Behaviour? outer = host.RunningBehaviour;
        host.RunningBehaviour = r.Owner;
        try
        {
            AdvanceOwned(r);
        }
        finally
        {
            host.RunningBehaviour = outer;
        }
    }

    private void AdvanceOwned(Routine r)
    {
        while (r.IsRunning)
        {
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // Ends the whole stack: outer iterators are not resumed and cannot catch a nested
                // one's exception.
                r.IsRunning = false;
                r.Owner.Host.HookFailed($"Routine on '{r.Owner}' threw: {ex}", ex);
                return;
            }
            if (!r.IsRunning)
            {
                return; // stopped from inside its own body
            }
            if (!moved)
            {
                // The iterator that yielded the finished one continues in the same call, without
                // costing a frame.
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            Park(r, yielded);
            return;
        }
    }

    private void Park(Routine r, object? yielded)
    {
        r.Current = yielded;
        r.YieldFrame = _time.FrameCount;
        r.ParkSerial = ++_parkSerial;
        switch (yielded)
        {
            case WaitSeconds ws:
                r.Kind = ws.RealTime ? Routine.WaitKind.RealSeconds : Routine.WaitKind.ScaledSeconds;
                // A wait of 0.5 seconds parked at 10.0 gives 10.5; the first later frame whose
                // clock has reached that resumes it.
                r.ResumeAt = (ws.RealTime ? _time.UnscaledTimeAsDouble : _time.TimeAsDouble) + ws.Seconds;
                break;
            case IYieldCondition:
                r.Kind = Routine.WaitKind.Condition;
                break;
            case Wait.WaitMarker marker when ReferenceEquals(marker, Wait.EndOfFrame):
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case Wait.WaitMarker marker when ReferenceEquals(marker, Wait.PhysicsStep):
                r.Kind = Routine.WaitKind.PhysicsStep;
                break;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }
}

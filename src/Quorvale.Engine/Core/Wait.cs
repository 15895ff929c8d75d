namespace Quorvale.Engine.Core;

/// <summary>
/// What a timed routine may yield. <c>yield return null</c> waits one frame; the rest
/// are made here. Seconds waits resume in the routine phase of the first frame whose
/// clock has reached the target, so they never resume in the frame they were made.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after the frame is drawn, before destroys and scene loads.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    /// <summary>Resumes after the next physics step (its contacts delivered).</summary>
    public static readonly object PhysicsStep = new WaitMarker("PhysicsStep");

    /// <summary>Waits in scaled time: slowed by a time scale below 1, frozen at 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Waits in unscaled real time, ignoring the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    public static WaitUntil Until(Func<bool> condition) => new(condition, invert: false);

    public static WaitUntil While(Func<bool> condition) => new(condition, invert: true);

    internal sealed class WaitMarker
    {
        private readonly string _name;

        public WaitMarker(string name) => _name = name;

        public override string ToString() => _name;
    }
}

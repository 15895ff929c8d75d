using System.Diagnostics;
using Quorvale.Engine.Core;

namespace Quorvale.Bench;

/// <summary>
/// Times the behaviours' physics-step phase of a scene: a <see cref="Start"/> marker created
/// before the measured objects and an <see cref="End"/> marker created after them run first
/// and last in the phase, so the ticks between them hold exactly those objects' own steps.
/// </summary>
internal static class PhaseTimer
{
    private static readonly Stopwatch Clock = new();

    /// <summary>Ticks between the markers, summed over the steps since the last <see cref="Reset"/>.</summary>
    public static long Ticks { get; private set; }

    /// <summary>The summed ticks in microseconds.</summary>
    public static double Microseconds => Ticks * 1e6 / Stopwatch.Frequency;

    public static void Reset() => Ticks = 0;

    internal sealed class Start : Behaviour
    {
        protected override void OnPhysicsStep() => Clock.Restart();
    }

    internal sealed class End : Behaviour
    {
        protected override void OnPhysicsStep() => Ticks += Clock.ElapsedTicks;
    }
}

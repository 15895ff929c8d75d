using System.Diagnostics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

/// <summary>
/// The frame loop times its own phases. Nothing here bounds a time from above: a hook
/// that keeps busy for a known number of ticks shows where its time is booked.
/// </summary>
public class PhaseTimingTests
{
    /// <summary>Keeps busy in one hook until the wall clock has moved on by <see cref="BusyMilliseconds"/>.</summary>
    private sealed class Busy : Behaviour
    {
        public const double BusyMilliseconds = 3.0;

        public FramePhase Where { get; set; }

        private static void Spin()
        {
            long until = Stopwatch.GetTimestamp() + (long)(BusyMilliseconds * Stopwatch.Frequency / 1000.0);
            while (Stopwatch.GetTimestamp() < until)
            {
            }
        }

        protected internal override void OnStart()
        {
            if (Where == FramePhase.Start)
            {
                Spin();
            }
        }

        protected internal override void OnPhysicsStep()
        {
            if (Where == FramePhase.PhysicsStep)
            {
                Spin();
            }
        }

        protected internal override void OnFrame()
        {
            if (Where == FramePhase.Frame)
            {
                Spin();
            }
        }

        protected internal override void OnLateFrame()
        {
            if (Where == FramePhase.LateFrame)
            {
                Spin();
            }
        }
    }

    [Theory]
    [InlineData(FramePhase.Start)]
    [InlineData(FramePhase.PhysicsStep)]
    [InlineData(FramePhase.Frame)]
    [InlineData(FramePhase.LateFrame)]
    public void A_hooks_time_is_booked_to_its_own_phase(FramePhase where)
    {
        // One physics step a frame.
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        Assert.Equal(Enum.GetValues<FramePhase>().Length, host.PhaseTimings.Count);
        Assert.All(host.PhaseTimings, ms => Assert.Equal(0.0, ms));
        host.CreateObject("busy").AddComponent<Busy>().Where = where;

        host.Step();

        Assert.True(host.PhaseTimings[(int)where] >= Busy.BusyMilliseconds, $"{where}: {host.PhaseTimings[(int)where]} ms");
        Assert.All(host.PhaseTimings, ms => Assert.True(double.IsFinite(ms) && ms >= 0.0));
    }

    [Fact]
    public void Physics_phases_add_up_over_the_steps_of_a_frame_and_are_zero_without_one()
    {
        // Three steps in the first frame, none in the second.
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.06f });
        host.CreateObject("busy").AddComponent<Busy>().Where = FramePhase.PhysicsStep;
        host.Step();
        Assert.True(host.PhaseTimings[(int)FramePhase.PhysicsStep] >= 3 * Busy.BusyMilliseconds);

        host.RunFrame(0.001f);
        Assert.Equal(0.0, host.PhaseTimings[(int)FramePhase.PhysicsStep]);
        Assert.Equal(0.0, host.PhaseTimings[(int)FramePhase.PhysicsWorld]);
        Assert.Equal(0.0, host.PhaseTimings[(int)FramePhase.PhysicsRoutines]);
    }

    [Fact]
    public void The_overlay_line_lists_every_phase_in_the_loops_order()
    {
        var overlay = new FrameOverlay();
        Assert.Equal("", overlay.PhaseText);
        double[] first = { 0.1, 0.2, 1.5, 2.25, 0, 0.3, 0.05, 0.4, 4, 0.8, 0.6 };
        overlay.RecordPhases(first);
        Assert.Equal(
            "begin 0.1  start 0.2  step 1.5  world 2.3  step-rt 0.0  frame 0.3  rt 0.1  late 0.4  render 4.0  ui 0.8  end 0.6  ms",
            overlay.PhaseText);
        // Later frames are smoothed in rather than replacing the reading.
        overlay.RecordPhases(first.Select(ms => ms + 2.0).ToArray());
        Assert.Equal(1.6, overlay.AveragePhaseMilliseconds(FramePhase.PhysicsStep), 6);
    }
}

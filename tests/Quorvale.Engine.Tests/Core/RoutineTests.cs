/*
 * Checks at which frame a routine resumes, on a headless host with a fixed frame time. Setup makes
 * the host and a Runner that owns the routines; Mark, or an iterator local to the test, notes
 * host.FrameCount after a wait; RunFrames moves the clock, and the noted numbers are compared with
 * the expected frames. The tests also cover what ends a routine, how routines nest, and delayed
 * destruction.
 */
using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty because a routine only needs a behaviour to own it.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        // 0.02 s frames: exact in the clock, one physics step each.
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        Runner runner = host.CreateObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Calls wait again for each round, so every yield gets its own wait object. The frame is noted
    /// only once the wait is over: three rounds of null, started before the first frame, give 1, 2,
    /// 3.
    /// </summary>
    private static IEnumerator Mark(List<long> marks, Host host, Func<object?> wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait();
            marks.Add(host.FrameCount);
        }
    }

    // columns: time scale, wait seconds, real-time wait, frame (of 0.02 s) at which it resumes
    [Theory]
    [InlineData(1f, 1f, false, 50)]
    [InlineData(0.5f, 1f, false, 100)]
    [InlineData(0.5f, 1f, true, 50)]
    [InlineData(2f, 1f, false, 25)]
    public void SecondsWaitsFollowTheTimeScale(float scale, float seconds, bool real, long resumeFrame)
    {
        var (host, runner) = Setup();
        using (host)
        {
            host.Time.TimeScale = scale;
            var marks = new List<long>();
            runner.StartRoutine(Mark(marks, host, () => real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds)));
            host.RunFrames((int)resumeFrame + 5);
            long frame = Assert.Single(marks);
            // At scale 0.5 a scaled second takes 2 s of frames, 2 / 0.02 = 100, so frame 100 or
            // 101 passes.
            Assert.InRange(frame, resumeFrame, resumeFrame + 1);
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealOnes()
    {
        var (host, runner) = Setup();
        using (host)
        {
            host.Time.TimeScale = 0f;
            var scaled = new List<long>();
            var real = new List<long>();
            runner.StartRoutine(Mark(scaled, host, () => Wait.Seconds(0.1f)));
            runner.StartRoutine(Mark(real, host, () => Wait.RealSeconds(0.1f)));
            // 50 frames are 1 s of real time, ten times the wait, while scaled time stands still.
            host.RunFrames(50);
            Assert.Empty(scaled);
            Assert.Single(real);
        }
    }

    [Fact]
    public void NullWaitsOneFrameAndRunsToFirstYieldAtOnce()
    {
        var (host, runner) = Setup();
        using (host)
        {
            var marks = new List<long>();
            var started = new List<long>();
            IEnumerator Body()
            {
                started.Add(host.FrameCount);
                for (int i = 0; i < 3; i++)
                {
                    yield return null;
                    marks.Add(host.FrameCount);
                }
            }
            runner.StartRoutine(Body());
            // No frame has run yet, so the 0 shows that StartRoutine itself ran the body up to its
            // first yield.
            Assert.Equal(new long[] { 0 }, started);
            host.RunFrames(5);
            Assert.Equal(new long[] { 1, 2, 3 }, marks);
        }
    }

    [Fact]
    public void DeactivationKillsRoutinesAndReactivationDoesNotRevive()
    {
        var (host, runner) = Setup();
        using (host)
        {
            var marks = new List<long>();
            runner.StartRoutine(Mark(marks, host, () => null, times: 100));
            host.RunFrames(3);
            runner.Object.SetActive(false);
            host.RunFrames(3);
            runner.Object.SetActive(true);
            host.RunFrames(3);
            // 100 rounds were asked for, but the marks end with the deactivation after frame 3;
            // frames 7 to 9, run after the reactivation, add none.
            Assert.Equal(new long[] { 1, 2, 3 }, marks);

            using LogCapture log = Log.Capture();
            runner.Object.SetActive(false);
            // On an inactive object the call still returns a routine, one that is not running, and
            // logs a single warning.
            Routine r = runner.StartRoutine(Mark(marks, host, () => null));
            Assert.False(r.IsRunning);
            Assert.Single(log.Messages(LogLevel.Warning));
        }
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsRoutinesAndStopRoutineEndsOne()
    {
        var (host, runner) = Setup();
        using (host)
        {
            var a = new List<long>();
            var b = new List<long>();
            Routine ra = runner.StartRoutine(Mark(a, host, () => null, times: 100));
            runner.StartRoutine(Mark(b, host, () => null, times: 100));
            // Unlike deactivating the object, this leaves both routines running, so frames 1 and 2
            // are marked in both lists.
            runner.Enabled = false;
            host.RunFrames(2);
            runner.StopRoutine(ra);
            host.RunFrames(2);
            Assert.Equal(new long[] { 1, 2 }, a);
            Assert.Equal(new long[] { 1, 2, 3, 4 }, b);
            runner.StopAllRoutines();
            host.RunFrames(1);
            Assert.Equal(4, b.Count);
        }
    }

    [Fact]
    public void WaitsForStepsEndOfFrameConditionsAndNestedRoutines()
    {
        var (host, runner) = Setup();
        using (host)
        {
            var log = new List<string>();
            bool flag = false;
            IEnumerator Child()
            {
                yield return Wait.Until(() => flag);
                log.Add($"child@{host.FrameCount}");
            }
            IEnumerator Parent()
            {
                yield return Wait.PhysicsStep;
                // The expected False means the routine resumes in the frame of the step, but once
                // the step itself is over.
                log.Add($"step@{host.FrameCount}:{host.Time.InPhysicsStep}");
                yield return Wait.EndOfFrame;
                log.Add($"end@{host.FrameCount}");
                // Child starts at once and waits for flag, which turns true only after frame 3. It
                // ends in frame 4, and Parent, waiting on the routine, goes on in frame 5.
                yield return runner.StartRoutine(Child());
                log.Add($"parent@{host.FrameCount}");
                // The flag is already true, yet the wait inside still costs a frame: both entries
                // come at 6, with no extra frame between the child's end and the parent's next
                // line.
                yield return Child(); // nested iterator runs in place
                log.Add($"nested@{host.FrameCount}");
            }
            runner.StartRoutine(Parent());
            host.RunFrames(3);
            flag = true;
            host.RunFrames(3);
            Assert.Equal(new[] { "step@1:False", "end@1", "child@4", "parent@5", "child@6", "nested@6" }, log);
        }
    }

    [Fact]
    public void DestroyWithDelayUsesScaledTime()
    {
        var (host, _) = Setup();
        using (host)
        {
            SceneObject doomed = host.CreateObject("doomed");
            SceneObject.Destroy(doomed, 0.5f);
            // 0.5 s is 25 frames: 24 frames make 0.48 s, too early, and 26 make 0.52 s.
            host.RunFrames(24);
            Assert.False(doomed.IsDestroyed);
            host.RunFrames(2);
            Assert.True(doomed.IsDestroyed);
        }
    }
}

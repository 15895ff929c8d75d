/*
 * Makes one failure happen at a chosen place and watches what the host does with it. Build sets up
 * a Thrower, whose Site picks the place, and a Recorder created after it, whose late-frame entries
 * show whether the rest of the frame still ran. Each site is run with the default setting and
 * again with RethrowHookExceptions off. The last test covers a hook that throws while no frame is
 * running.
 */
using System.Collections;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Tests.Core;

namespace Quorvale.Engine.Tests.Hosting;

/// <summary>
/// A hook that throws fails a headless run: the frame finishes, then the frame call
/// rethrows the original exception; a host told to log and continue only logs it.
/// </summary>
public class HookExceptionTests
{
    /// <summary>Throws "boom" from the place named by <see cref="Site"/>, once.</summary>
    private sealed class Thrower : Behaviour
    {
        public string Site { get; set; } = "";

        /// <summary>
        /// Set before the exception is raised, so later frames run clean and the failure is logged
        /// once.
        /// </summary>
        private bool _thrown;

        private void Throw(string site)
        {
            if (Site == site && !_thrown)
            {
                _thrown = true;
                throw new InvalidOperationException("boom");
            }
        }

        protected internal override void OnStart()
        {
            Throw("OnStart");
            switch (Site)
            {
                case "routine":
                    StartRoutine(Failing());
                    break;
                case "wait condition":
                    StartRoutine(WaitingOnAFailingCondition());
                    break;
            }
        }

        protected internal override void OnPhysicsStep() => Throw("OnPhysicsStep");

        protected internal override void OnFrame()
        {
            Throw("OnFrame");
            if (Site == "template build" && !_thrown)
            {
                _thrown = true;
                // The exception comes from the template's builder, not from Throw, so _thrown has
                // to be set by hand above.
                Host.Instantiate(new Template("broken", _ => throw new InvalidOperationException("boom")), Vector3.Zero, Quaternion.Identity);
            }
            if (Site == "scene build" && !_thrown)
            {
                _thrown = true;
                // Inside a frame the load is put off until the frame's end, so the builder throws
                // after this hook has returned.
                Scenes.LoadScene("Broken");
            }
        }

        protected internal override void OnLateFrame() => Throw("OnLateFrame");

        private IEnumerator Failing()
        {
            // Code before the first yield would run inside StartRoutine, and so inside OnStart;
            // the yield moves the failure to a later resume of the routine.
            yield return null;
            Throw("routine");
        }

        private IEnumerator WaitingOnAFailingCondition()
        {
            yield return Wait.Until(() =>
            {
                // Throws at the first check; a later check would return false and keep the routine
                // waiting.
                Throw("wait condition");
                return false;
            });
        }
    }

    public static TheoryData<string> Sites => new()
    {
        "OnStart", "OnPhysicsStep", "OnFrame", "OnLateFrame", "routine", "wait condition", "template build", "scene build",
    };

    private static (HeadlessHost Host, List<string> Calls) Build(string site)
    {
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        host.Scenes.Register("Broken", _ => throw new InvalidOperationException("boom"));
        var calls = new List<string>();
        // Site is set after AddComponent returns, which is early enough because OnStart waits for
        // the first frame.
        host.CreateObject("thrower").AddComponent<Thrower>().Site = site;
        // Made after the thrower, so its hooks of a phase run after the throw; it survives
        // the broken scene's load.
        SceneObject after = host.CreateObject("after");
        after.AddComponent<Recorder>().Calls = calls;
        host.DontDestroyOnLoad(after);
        return (host, calls);
    }

    [Theory]
    [MemberData(nameof(Sites))]
    public void By_default_the_frame_finishes_and_then_rethrows_the_hooks_exception(string site)
    {
        (HeadlessHost host, List<string> calls) = Build(site);
        using var _ = host;
        using LogCapture log = Log.Capture();

        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => host.RunFrames(5));

        Assert.Equal("boom", thrown.Message);
        // RunFrames stops at the failing frame instead of running all five, so the count tells
        // which frame it was.
        long failedFrame = host.FrameCount;
        Assert.InRange(failedFrame, 1, 2);
        // The rest of the failing frame ran: the later behaviour got its late frame.
        Assert.Equal((int)failedFrame, calls.Count(c => c == "after:late"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
        // The failure was handed over once; the next frame runs clean.
        host.Step();
        Assert.Equal(failedFrame + 1, host.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_host_asked_to_continue_logs_the_exception_and_runs_on(string site)
    {
        (HeadlessHost host, List<string> calls) = Build(site);
        using var _ = host;
        host.RethrowHookExceptions = false;
        using LogCapture log = Log.Capture();

        host.RunFrames(5);

        Assert.Equal(5, host.FrameCount);
        // Five late frames in five frames: the failure cost the later behaviour none of its hooks.
        Assert.Equal(5, calls.Count(c => c == "after:late"));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void Outside_a_frame_a_throwing_hook_is_rethrown_at_once()
    {
        using var host = new HeadlessHost();
        SceneObject other = host.CreateObject("other");
        // A behaviour added to an inactive object does not wake yet, which leaves time to set
        // OnWakeAction.
        other.SetActive(false);
        Recorder waking = other.AddComponent<Recorder>();
        waking.OnWakeAction = _ => throw new InvalidOperationException("wake boom");

        // With no frame to finish first, the exception comes straight out of SetActive.
        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => other.SetActive(true));
        Assert.Equal("wake boom", thrown.Message);
    }
}

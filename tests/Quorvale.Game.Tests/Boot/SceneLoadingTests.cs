using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Boot;

namespace Quorvale.Game.Tests.Boot;

public sealed class SceneLoadingTests : IDisposable
{
    private const int BuildSteps = 3;
    private readonly HeadlessHost _host = new();
    private long _builtOnFrame = -1;

    public SceneLoadingTests()
    {
        _host.Scenes.Register("Start", _ => { });
        _host.Scenes.Register("Next", Steps);
        _host.Scenes.LoadScene("Start");
    }

    public void Dispose() => _host.Dispose();

    private IEnumerable<float> Steps(Scene scene)
    {
        for (int i = 1; i <= BuildSteps; i++)
        {
            yield return i / (float)BuildSteps;
        }
        _builtOnFrame = _host.FrameCount;
        scene.CreateObject("next root");
    }

    private sealed class Runner : Behaviour
    {
    }

    /// <summary>Runs the routine on a controller of the current scene; returns the frames until "Next" is active.</summary>
    private int FramesUntilNext(Func<SceneManager, IEnumerator> routine)
    {
        Runner runner = _host.CreateObject("controller").AddComponent<Runner>();
        long start = _host.FrameCount;
        runner.StartRoutine(routine(_host.Scenes));
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveSceneName == "Next", 600));
        Assert.True(runner.IsDestroyed); // the change took the controller and its routine with it
        return (int)(_host.FrameCount - start);
    }

    // A race start never holds activation: the track replaces the menu in the frame its build ends.
    [Fact]
    public void An_unheld_load_activates_as_soon_as_the_scene_is_built_and_a_held_one_a_frame_later()
    {
        var afterStart = new List<long>();
        int unheld = FramesUntilNext(s => SceneLoading.Unheld(s, "Next", () => afterStart.Add(_host.FrameCount)));
        long unheldBuilt = _builtOnFrame;
        Assert.Equal(new[] { 0L }, afterStart); // right after the load started, before any frame ran
        Assert.Equal(_host.FrameCount, unheldBuilt);

        _host.Scenes.LoadScene("Start");
        int held = FramesUntilNext(s => SceneLoading.HeldUntilBuilt(s, "Next"));
        Assert.Equal(BuildSteps + 1, unheld);
        // The held load starts in the first frame (after its frame of waiting) and needs one more frame to be let in.
        Assert.Equal(unheld + 1, held);
    }

    [Fact]
    public void The_gameplay_variant_pauses_a_second_once_built()
    {
        var calls = new List<string>();
        int frames = FramesUntilNext(s => SceneLoading.HeldWithPause(s, "Next", () => calls.Add("loading panel"), () => calls.Add("music off"), () => calls.Add("ad")));
        Assert.Equal(new[] { "loading panel", "music off", "ad" }, calls);
        Assert.InRange(frames * _host.FrameTime, 1f + (BuildSteps * _host.FrameTime), 1.15f + (BuildSteps * _host.FrameTime));
    }

    // Going home from a multiplayer game waits 2 seconds (the loading panel stays up) before the menu loads.
    [Fact]
    public void The_multiplayer_home_waits_two_seconds_then_loads_in_one_go()
    {
        var cleared = new List<string>();
        Runner runner = _host.CreateObject("controller").AddComponent<Runner>();
        runner.StartRoutine(SceneLoading.AfterDelay(_host.Scenes, "Next", 2f, () => cleared.Add(_host.Scenes.ActiveSceneName)));
        _host.Advance(1.95f);
        Assert.Equal("Start", _host.Scenes.ActiveSceneName);
        Assert.Empty(cleared);
        _host.Advance(0.1f);
        Assert.Equal("Next", _host.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Start" }, cleared); // the brake is cleared before the load, in the old scene
    }

    [Fact]
    public void A_name_that_is_not_a_scene_leaves_the_current_scene()
    {
        Runner runner = _host.CreateObject("controller").AddComponent<Runner>();
        using LogCapture log = Log.Capture();
        runner.StartRoutine(SceneLoading.HeldUntilBuilt(_host.Scenes, "Nowhere"));
        _host.RunFrames(10);
        Assert.Equal("Start", _host.Scenes.ActiveSceneName);
        Assert.Single(log.Messages(LogLevel.Error));
    }
}

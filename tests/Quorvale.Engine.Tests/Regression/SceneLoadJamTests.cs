using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Regression;

/// <summary>
/// Scene loads used to queue: a held load whose owner was gone blocked every later load
/// for good, and an asynchronous load still building replaced a newer plain load when it
/// finished. Now the latest request wins, an orphaned held load is dropped, and every
/// scene change leaves the clock at normal speed.
/// </summary>
public class SceneLoadJamTests
{
    /// <summary>A scene controller's load routine: an asynchronous load, held until <see cref="Release"/>.</summary>
    private sealed class Loader : Behaviour
    {
        public bool Release { get; set; }

        public SceneLoadOperation? Operation { get; private set; }

        public bool Ended { get; private set; }

        public IEnumerator Load(string name, bool hold)
        {
            Operation = Scenes.LoadSceneAsync(name)!;
            Operation.AllowActivation = !hold;
            while (!Operation.IsDone)
            {
                if (Release && Operation.Progress >= 0.9f)
                {
                    Operation.AllowActivation = true;
                }
                yield return null;
            }
            Ended = true;
        }
    }

    private sealed class Woken : Behaviour
    {
        public List<string>? Log { get; set; }

        protected internal override void OnWake() => Log?.Add(Object.Scene.Name);
    }

    /// <summary>A host with scenes A, B, C and Slow; each scene's objects log their scene when they wake.</summary>
    private static HeadlessHost Rig(out List<string> woke)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        woke = log;
        foreach (string name in new[] { "A", "B", "C" })
        {
            host.Scenes.Register(name, scene => Steps(scene, log, 3));
        }
        host.Scenes.Register("Slow", scene => Steps(scene, log, 20));
        host.Scenes.LoadScene("A");
        return host;
    }

    private static IEnumerable<float> Steps(Scene scene, List<string> woke, int count)
    {
        for (int i = 1; i <= count; i++)
        {
            scene.CreateObject($"{scene.Name}{i}").AddComponent<Woken>().Log = woke;
            yield return (float)i / count;
        }
    }

    private static Loader StartLoader(HeadlessHost host, string scene, bool hold, bool survive = false)
    {
        SceneObject obj = host.CreateObject($"loader for {scene}");
        if (survive)
        {
            host.DontDestroyOnLoad(obj);
        }
        Loader loader = obj.AddComponent<Loader>();
        loader.StartRoutine(loader.Load(scene, hold));
        return loader;
    }

    [Fact]
    public void A_held_load_whose_owner_is_destroyed_is_dropped_and_a_fresh_load_goes_ahead()
    {
        using HeadlessHost host = Rig(out List<string> woke);
        Loader orphaned = StartLoader(host, "B", hold: true);
        host.RunFrames(10);
        SceneLoadOperation held = orphaned.Operation!;
        Assert.Equal(0.9f, held.Progress);

        SceneObject.Destroy(orphaned.Object);
        host.Step();
        Assert.True(held.IsDropped);
        Assert.True(held.IsDone);
        Assert.Equal("A", host.Scenes.ActiveSceneName);

        Loader fresh = StartLoader(host, "C", hold: true);
        fresh.Release = true;
        Assert.True(host.RunUntil(() => host.Scenes.ActiveSceneName == "C", maxFrames: 20));
        Assert.True(fresh.Operation!.IsDone);
        Assert.False(fresh.Operation.IsDropped);
        // B's built objects never woke, then or later.
        host.RunFrames(10);
        Assert.DoesNotContain("B", woke);
    }

    [Fact]
    public void An_asynchronous_load_still_building_never_replaces_a_newer_plain_load()
    {
        using HeadlessHost host = Rig(out List<string> woke);
        Loader stale = StartLoader(host, "Slow", hold: false);
        host.RunFrames(3);

        // The loader's scene goes (and the loader with it) before the slow build is done.
        host.Scenes.LoadScene("C");
        host.RunFrames(40);

        Assert.Equal("C", host.Scenes.ActiveSceneName);
        Assert.True(stale.Operation!.IsDropped);
        Assert.DoesNotContain("Slow", woke);
        Assert.Equal(3, woke.Count(s => s == "C"));
    }

    // columns: whether the first load is held, whether its owner survives scene changes
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Of_two_asynchronous_loads_the_later_request_wins(bool holdFirst, bool firstSurvives)
    {
        using HeadlessHost host = Rig(out List<string> woke);
        Loader first = StartLoader(host, "Slow", hold: holdFirst, survive: firstSurvives);
        host.RunFrames(2);
        Loader second = StartLoader(host, "B", hold: true);
        second.Release = true;
        host.RunFrames(40);

        Assert.Equal("B", host.Scenes.ActiveSceneName);
        Assert.True(first.Operation!.IsDropped);
        Assert.DoesNotContain("Slow", woke);
        if (firstSurvives)
        {
            // A routine still waiting on the dropped load is not left polling forever.
            Assert.True(first.Ended);
        }
    }

    /// <summary>Sets the clock's speed when it wakes, as a scene that opens in slow motion would.</summary>
    private sealed class SlowMotion : Behaviour
    {
        protected internal override void OnWake() => Time.TimeScale = 0.25f;
    }

    // columns: how the next scene is loaded (plain between frames, plain during a frame, asynchronous)
    [Theory]
    [InlineData("plain")]
    [InlineData("plain in a frame")]
    [InlineData("asynchronous")]
    public void Every_scene_load_puts_the_time_scale_back_to_one(string how)
    {
        using HeadlessHost host = Rig(out _);
        host.Scenes.Register("Slow motion", scene => scene.CreateObject("slow").AddComponent<SlowMotion>());
        host.Time.TimeScale = 0.3f;
        switch (how)
        {
            case "plain":
                host.Scenes.LoadScene("B");
                break;
            case "plain in a frame":
                host.CreateObject("asks").AddComponent<Loader>().Invoke(() => host.Scenes.LoadScene("B"), 0f);
                host.RunFrames(2);
                break;
            default:
                StartLoader(host, "B", hold: false);
                Assert.True(host.RunUntil(() => host.Scenes.ActiveSceneName == "B", maxFrames: 20));
                break;
        }
        Assert.Equal("B", host.Scenes.ActiveSceneName);
        Assert.Equal(1f, host.Time.TimeScale);

        // A scene that picks its own speed as it wakes keeps it.
        host.Scenes.LoadScene("Slow motion");
        Assert.Equal(0.25f, host.Time.TimeScale);
    }
}

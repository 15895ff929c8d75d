/*
 * Covers how one scene replaces another. Builders are registered by name; a load runs the builder,
 * makes its scene active and destroys the old scene's objects unless they are marked to survive.
 * LoadScene swaps at once when no frame is running, and at the frame's end when a hook calls it.
 * The async test runs its load from a routine inside the scene being replaced, so the test reads
 * Loader's properties from outside to see how far it got.
 */
using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        public List<float> Seen { get; } = new();

        public bool Release { get; set; }

        public bool FinishedLoop { get; private set; }

        public IEnumerator Load(string name)
        {
            // The result is null for a name that is not registered, so name must be registered
            // before this runs.
            SceneLoadOperation op = Scenes.LoadSceneAsync(name)!;
            // While this is false the operation cannot finish, so the loop goes on recording 0.9
            // until the test sets Release.
            op.AllowActivation = false;
            while (!op.IsDone)
            {
                Seen.Add(op.Progress);
                if (Release && op.Progress >= 0.9f)
                {
                    op.AllowActivation = true;
                }
                yield return null;
            }
            FinishedLoop = true; // never reached: the load destroys this behaviour with its scene
        }
    }

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static because the scene builder makes the markers and the test holds no reference to
        /// them. The value outlives a test, so it is set to 0 before the load.
        /// </summary>
        public static int Woken;

        protected internal override void OnWake() => Woken++;
    }

    /// <summary>
    /// Each yield reports the share of the build done, 0.25, 0.5, 0.75 and 1, and lets the load
    /// spread over several frames.
    /// </summary>
    private static IEnumerable<float> FourSteps(Scene scene)
    {
        for (int i = 1; i <= 4; i++)
        {
            scene.CreateObject($"part{i}").AddComponent<Marker>();
            yield return i / 4f;
        }
    }

    [Fact]
    public void AsyncLoadRisesToPointNineHoldsThenActivatesAndDestroysTheOldScene()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Menu", FourSteps);
        host.Scenes.Register("Boot", _ => { });
        host.Scenes.LoadScene("Boot");
        Loader loader = host.CreateObject("loader").AddComponent<Loader>();
        Marker.Woken = 0;
        loader.StartRoutine(loader.Load("Menu"));

        host.RunFrames(10);
        Assert.Equal("Boot", host.Scenes.ActiveSceneName);
        Assert.Equal(0, Marker.Woken); // built objects do not wake while activation is held
        Assert.Equal(0.9f, loader.Seen[^1]);
        Assert.True(loader.Seen.Count >= 5);
        for (int i = 1; i < loader.Seen.Count; i++)
        {
            Assert.True(loader.Seen[i] >= loader.Seen[i - 1], "progress never falls");
        }
        // A value strictly between the ends shows that the build did not finish in a single frame.
        Assert.Contains(loader.Seen, p => p > 0f && p < 0.9f);

        loader.Release = true;
        host.RunFrames(3);
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
        Assert.Equal(4, Marker.Woken);
        Assert.True(loader.Object.IsDestroyed);
        Assert.False(loader.FinishedLoop);
        Assert.NotNull(host.Find("part3"));
    }

    [Fact]
    public void SurvivorsOutliveLoadsAndEverythingElseIsDestroyed()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", s => s.CreateObject("inA"));
        host.Scenes.Register("B", s => s.CreateObject("inB"));
        host.Scenes.LoadScene("A");
        SceneObject audio = host.CreateObject("AudioManager");
        SceneObject child = audio.CreateChild("source");
        host.DontDestroyOnLoad(child); // marks the whole root
        SceneObject plain = host.CreateObject("plain");

        host.Scenes.LoadScene("B");
        host.RunFrames(1);

        Assert.Equal("B", host.Scenes.ActiveSceneName);
        Assert.False(audio.IsDestroyed);
        // The same instance, so the object was carried over and not built again under its old
        // name.
        Assert.Same(audio, host.Find("AudioManager"));
        Assert.True(plain.IsDestroyed);
        Assert.Null(host.Find("inA"));
        Assert.NotNull(host.Find("inB"));
    }

    [Fact]
    public void LoadRequestedDuringAFrameHappensAtItsEnd()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", s => s.CreateObject("inA"));
        host.Scenes.Register("B", s => s.CreateObject("inB"));
        host.Scenes.LoadScene("A");
        var seen = new List<string>();
        var rec = host.Find("inA")!.AddComponent<Recorder>();
        rec.Calls = seen;
        // The load is asked for in OnFrame, yet inA still gets its late frame before it is
        // disabled and destroyed, all within one RunFrames(1).
        rec.OnFrameAction = r => r.Host.Scenes.LoadScene("B");
        host.RunFrames(1);
        // Wake and enabled are missing because AddComponent ran those hooks before Calls was
        // replaced. Step entries are filtered out, so the number of physics steps in the frame
        // does not matter.
        Assert.Equal(new[] { "inA:start", "inA:frame", "inA:late", "inA:disabled", "inA:destroyed" }, seen.Where(s => !s.EndsWith(":step", StringComparison.Ordinal)));
        Assert.Equal("B", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void UnknownSceneIsAnErrorThatChangesNothing()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", _ => { });
        host.Scenes.LoadScene("A");
        using LogCapture log = Log.Capture();
        Assert.Null(host.Scenes.LoadSceneAsync("Nope"));
        host.Scenes.LoadScene("Nope");
        Assert.Equal("A", host.Scenes.ActiveSceneName);
        // Both calls must log an error that names the missing scene and lists the registered ones,
        // hence the count of 2.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("'Nope'") && m.Contains("Registered scenes: A")));
    }
}

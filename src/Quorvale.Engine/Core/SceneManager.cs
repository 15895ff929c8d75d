using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// A host's scenes: builders registered by name (the first registered is the boot
/// scene), one active scene, and a scene of objects that survive loads. Loads requested
/// during a frame happen at the end of that frame, after destroys, so the code that asked
/// for the load finishes its frame undisturbed.
/// </summary>
public sealed class SceneManager
{
    public const string SurvivorsSceneName = "DontDestroyOnLoad";

    private readonly Host _host;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private string? _pendingLoad;

    internal SceneManager(Host host)
    {
        _host = host;
        Survivors = new Scene(SurvivorsSceneName, host);
        Survivors.Activate();
        ActiveScene = new Scene("Untitled", host);
        ActiveScene.Activate();
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>The scene holding objects marked to survive loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Registered scene names in registration order.</summary>
    public IReadOnlyList<string> RegisteredNames => _names;

    /// <summary>Raised after a scene became active, its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<Scene> build) => Register(name, scene => SingleStep(build, scene));

    /// <summary>
    /// Registers a scene built in steps: each yielded value is the builder's own estimate
    /// of how far it got (0..1); an asynchronous load runs one step per frame.
    /// </summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> buildSteps)
    {
        if (_builders.ContainsKey(name))
        {
            // Two builders for one name is a content mistake; the later one wins, loudly.
            Log.Warning($"Scene '{name}' was registered twice; the later builder replaces the earlier one.");
        }
        else
        {
            _names.Add(name);
        }
        _builders[name] = buildSteps;
    }

    /// <summary>Loads a scene, replacing the active one: now when called between frames, else at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!CheckRegistered(name))
        {
            return;
        }
        if (_host.InFrame)
        {
            _pendingLoad = name;
            return;
        }
        LoadNow(name);
    }

    /// <summary>Starts building a scene over the coming frames; null if the name is not registered.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!CheckRegistered(name))
        {
            return null;
        }
        var scene = new Scene(name, _host);
        var op = new SceneLoadOperation(name, scene, _builders[name](scene).GetEnumerator());
        _asyncLoads.Add(op);
        return op;
    }

    private bool CheckRegistered(string name)
    {
        if (_builders.ContainsKey(name))
        {
            return true;
        }
        Log.Error($"Scene '{name}' cannot be loaded because it is not registered. Registered scenes: {string.Join(", ", _names)}");
        return false;
    }

    internal void LoadNow(string name)
    {
        // A load asked for between frames builds for this host, whichever ran last on the thread.
        using Host.Scope scope = _host.Enter();
        var scene = new Scene(name, _host);
        using (IEnumerator<float> steps = _builders[name](scene).GetEnumerator())
        {
            while (BuildStep(scene, steps, out _))
            {
            }
        }
        Activate(scene);
    }

    /// <summary>Runs at the very end of a frame: a pending load first, then one step of the oldest asynchronous load.</summary>
    internal void EndOfFrame()
    {
        if (_pendingLoad != null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            LoadNow(name);
        }
        if (_asyncLoads.Count == 0)
        {
            return;
        }
        SceneLoadOperation op = _asyncLoads[0];
        if (!op.BuildFinished)
        {
            if (BuildStep(op.Scene, op.Steps, out float fraction))
            {
                op.Progress = Math.Max(op.Progress, 0.9f * Math.Clamp(fraction, 0f, 0.999f));
            }
            else
            {
                op.BuildFinished = true;
                op.Steps.Dispose();
                op.Progress = 0.9f;
            }
        }
        if (op.BuildFinished && op.AllowActivation)
        {
            _asyncLoads.RemoveAt(0);
            Activate(op.Scene);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    private static bool BuildStep(Scene scene, IEnumerator<float> steps, out float fraction)
    {
        fraction = 0f;
        try
        {
            if (!steps.MoveNext())
            {
                return false;
            }
            fraction = steps.Current;
            return true;
        }
        catch (Exception ex)
        {
            // Activate what was built rather than leave the player on a loading screen forever.
            Log.Error($"Building scene '{scene.Name}' failed: {ex}");
            return false;
        }
    }

    private void Activate(Scene scene)
    {
        Scene old = ActiveScene;
        old.Unload();
        _host.OnSceneUnloaded(old);
        ActiveScene = scene;
        scene.Activate();
        SceneLoaded?.Invoke(scene);
    }

    private static IEnumerable<float> SingleStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}

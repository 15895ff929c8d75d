using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// A host's scenes: builders registered by name (the first registered is the boot
/// scene), one active scene, and a scene of objects that survive loads. Loads requested
/// during a frame happen at the end of that frame, after destroys, so the code that asked
/// for the load finishes its frame undisturbed.
/// <para>
/// Loads never queue behind each other: the latest request wins and drops any load
/// still pending or building, so a slow or stuck load can never block a newer one or
/// replace it afterwards. A held asynchronous load whose owner (the behaviour whose
/// routine or hook asked for it) is destroyed is dropped too: nothing is left to let it
/// in. Every scene change puts the time scale back to 1, so a slow-motion or paused
/// scene never passes its clock on to the next.
/// </para>
/// </summary>
public sealed class SceneManager
{
    public const string SurvivorsSceneName = "DontDestroyOnLoad";

    private readonly Host _host;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private SceneLoadOperation? _asyncLoad;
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

    /// <summary>
    /// Loads a scene, replacing the active one: now when called between frames, else at the
    /// end of this frame. Any earlier load still pending or building is dropped.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!CheckRegistered(name))
        {
            return;
        }
        DropAsyncLoad($"a later load of '{name}' replaced it");
        if (_host.InFrame)
        {
            _pendingLoad = name;
            return;
        }
        _pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>
    /// Starts building a scene over the coming frames; null if the name is not registered.
    /// Any earlier load still pending or building is dropped.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!CheckRegistered(name))
        {
            return null;
        }
        if (_pendingLoad != null)
        {
            Log.Info($"Scene load of '{_pendingLoad}' dropped: a later load of '{name}' replaced it.");
            _pendingLoad = null;
        }
        DropAsyncLoad($"a later load of '{name}' replaced it");
        var scene = new Scene(name, _host);
        var op = new SceneLoadOperation(name, scene, StartBuild(scene), _host.RunningBehaviour);
        _asyncLoad = op;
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
        using (IEnumerator<float> steps = StartBuild(scene))
        {
            while (BuildStep(scene, steps, out _))
            {
            }
        }
        Activate(scene);
    }

    /// <summary>
    /// Runs at the very end of a frame: a pending load, or one step of the asynchronous load
    /// (activating it once built and allowed). A held load whose owner is gone is dropped.
    /// </summary>
    internal void EndOfFrame()
    {
        if (_pendingLoad != null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            LoadNow(name);
        }
        SceneLoadOperation? op = _asyncLoad;
        if (op == null)
        {
            return;
        }
        if (!op.AllowActivation && op.Owner is { } owner && (owner.IsDestroyed || owner.IsPendingDestroy))
        {
            DropAsyncLoad($"its owner '{owner}' was destroyed while it was held");
            return;
        }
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
        // A build step may itself have asked for another load, which dropped this one.
        if (op == _asyncLoad && op.BuildFinished && op.AllowActivation)
        {
            _asyncLoad = null;
            Activate(op.Scene);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    private void DropAsyncLoad(string reason)
    {
        SceneLoadOperation? op = _asyncLoad;
        if (op == null)
        {
            return;
        }
        _asyncLoad = null;
        Log.Info($"Scene load of '{op.SceneName}' dropped: {reason}.");
        op.Steps.Dispose();
        // Its objects never woke; they go without ever having been part of a loaded scene.
        op.Scene.Unload();
        op.IsDropped = true;
        op.IsDone = true;
    }

    /// <summary>Calls the scene's builder; one that throws before its first step builds nothing.</summary>
    private IEnumerator<float> StartBuild(Scene scene)
    {
        try
        {
            return _builders[scene.Name](scene).GetEnumerator();
        }
        catch (Exception ex)
        {
            _host.HookFailed($"Building scene '{scene.Name}' failed: {ex}", ex);
            return Enumerable.Empty<float>().GetEnumerator();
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
            scene.Host.HookFailed($"Building scene '{scene.Name}' failed: {ex}", ex);
            return false;
        }
    }

    private void Activate(Scene scene)
    {
        Scene old = ActiveScene;
        old.Unload();
        _host.OnSceneUnloaded(old);
        // After the old scene's tear-down (which may still touch the clock), before the new
        // scene wakes (which may choose its own).
        _host.Time.TimeScale = 1f;
        ActiveScene = scene;
        _host.StructureChanged();
        scene.Activate();
        SceneLoaded?.Invoke(scene);
    }

    private static IEnumerable<float> SingleStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}

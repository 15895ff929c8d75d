using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The frame loop and everything a running game shares: clock, scenes, input, store,
/// routines and engine systems. Two hosts can run side by side; <see cref="Current"/> is
/// the host whose frame is running on this thread, for the few static helpers.
/// </summary>
public abstract partial class Host : IDisposable
{
    [ThreadStatic]
    private static Host? _current;

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pass = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _timedDestroys = new();
    // Replaced, never changed in place: a system made lazily inside another system's
    // hook (a click handler that plays the first sound) must not break the loop running it.
    private List<IHostSystem> _systems = new();
    private readonly Dictionary<Type, object?> _systemCache = new();
    private readonly Dictionary<Type, (int Version, object? Found)> _findCache = new();
    private int _structureVersion;
    private readonly List<Behaviour>[] _phaseLists = { new(), new(), new() };
    private bool _behavioursDirty;
    private long _behavioursVersion;
    private long _phaseListsVersion = -1;
    private double _fixedAccumulator;
    private ExceptionDispatchInfo? _hookFailure;
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    // Ticks of the frame running now; copied to the published milliseconds once it is whole,
    // so a reader inside a frame sees the last complete one.
    private readonly long[] _phaseTicks = new long[PhaseCount];
    private readonly double[] _phaseTimings = new double[PhaseCount];

    protected Host(HostOptions options)
    {
        Options = options;
        RethrowHookExceptions = options.RethrowHookExceptions ?? false;
        Time = new Time { FixedDeltaTime = options.FixedDeltaTime };
        Routines = new RoutineScheduler(Time);
        Input = new InputState(options.Input ?? new NoInputSource());
        Store = options.Store ?? new MemoryProfileStore();
        Clock = options.Clock ?? new SystemClock();
        Random = new RandomSource(options.RandomSeed);
        App = new App(options.UrlOpener ?? new DesktopUrlOpener(), RequestQuit);
        Quality = new QualitySettings();
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>
    /// The host whose frame, hook or scene build is running on this thread; between those,
    /// the last host made or used on this thread; null when there is none (or it was disposed).
    /// </summary>
    public static Host? Current => _current;

    public HostOptions Options { get; }

    public Time Time { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public ProfileStore Store { get; }

    public IClock Clock { get; }

    public RandomSource Random { get; }

    public App App { get; }

    public QualitySettings Quality { get; }

    /// <summary>The system clipboard where the host can reach one; otherwise a clipboard of the host's own.</summary>
    public virtual IClipboard Clipboard { get; } = new MemoryClipboard();

    /// <summary>The first gamepad's motors, or null when the host has none to drive.</summary>
    public virtual IRumble? Rumble => null;

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    public long FrameCount => Time.FrameCount;

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>
    /// Whether an exception thrown in a hook (life-cycle and contact hooks, routines, UI handlers,
    /// template and scene builds) fails the run. When set, the frame still finishes, so the
    /// scene is left in a state a test can look at, and then the first such exception is
    /// rethrown from <see cref="RunFrame"/>; outside a frame it is rethrown at once. When clear,
    /// it is only logged and the game goes on. The headless host sets it, so a green test
    /// never hides a throw; the desktop host leaves it clear, so one faulty behaviour does not
    /// take a player's game down.
    /// </summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>
    /// The behaviour whose hook or routine is running on this host right now (null between
    /// hooks): what a scene load records as its owner.
    /// </summary>
    internal Behaviour? RunningBehaviour { get; set; }

    /// <summary>
    /// Milliseconds each phase of the last whole frame took, indexed by <see cref="FramePhase"/>
    /// (all 0 before the first). Measured on the wall clock for benchmarks and the F3 overlay;
    /// the loop itself never reads them, so a headless run stays exactly repeatable.
    /// </summary>
    public IReadOnlyList<double> PhaseTimings => _phaseTimings;

    /// <summary>Behaviours that have woken and are not destroyed.</summary>
    public int BehaviourCount => _behaviours.Count(b => !b.IsDestroyed);

    public IReadOnlyList<IHostSystem> Systems => _systems;

    /// <summary>Adds a system, placed by its <see cref="IHostSystem.Order"/> (after others of the same order).</summary>
    public void AddSystem(IHostSystem system)
    {
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        var next = new List<IHostSystem>(_systems);
        next.Insert(at, system);
        _systems = next;
        _systemCache.Clear();
    }

    /// <summary>The first system of this type (in phase order), looked up once per type until another system is added.</summary>
    public T? GetSystem<T>() where T : class
    {
        if (_systemCache.TryGetValue(typeof(T), out object? cached))
        {
            return (T?)cached;
        }
        T? found = null;
        foreach (IHostSystem s in _systems)
        {
            if (s is T t)
            {
                found = t;
                break;
            }
        }
        _systemCache[typeof(T)] = found;
        return found;
    }

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>
    /// Runs one whole frame. The order of its phases is fixed (each item names the
    /// <see cref="FramePhase"/> whose time it is recorded under in <see cref="PhaseTimings"/>):
    /// <list type="number">
    /// <item>clock advances (real delta capped, scaled by the time scale); input is read; systems begin the frame (<see cref="FramePhase.BeginFrame"/>);</item>
    /// <item>start phase: <c>OnStart</c> for behaviours enabled since the last start phase (<see cref="FramePhase.Start"/>);</item>
    /// <item>physics: as many fixed steps as the scaled time accumulated (at most <see cref="HostOptions.MaxPhysicsStepsPerFrame"/>,
    /// the rest dropped and counted in <see cref="Time.DroppedSteps"/>); each step runs <c>OnPhysicsStep</c> (<see cref="FramePhase.PhysicsStep"/>),
    /// then the physics system, which fires contact hooks (<see cref="FramePhase.PhysicsWorld"/>), then routines waiting on
    /// <see cref="Wait.PhysicsStep"/> (<see cref="FramePhase.PhysicsRoutines"/>);</item>
    /// <item>start phase again, for behaviours made during the steps (<see cref="FramePhase.Start"/>), then <c>OnFrame</c> (<see cref="FramePhase.Frame"/>);</item>
    /// <item>routines waiting a frame, seconds, a condition or another routine (<see cref="FramePhase.Routines"/>);</item>
    /// <item><c>OnLateFrame</c>, then systems' late frame (<see cref="FramePhase.LateFrame"/>);</item>
    /// <item>rendering: the host's own, then the systems' below <see cref="IHostSystem.UiOrder"/> (<see cref="FramePhase.Render"/>),
    /// then the rest, the UI on top (<see cref="FramePhase.Ui"/>);</item>
    /// <item>routines waiting on <see cref="Wait.EndOfFrame"/>; destroys requested this frame (and timed destroys now due),
    /// then scene loads; systems end the frame (<see cref="FramePhase.EndOfFrame"/>).</item>
    /// </list>
    /// Behaviours made during a frame start at the next start phase and get no hooks before it.
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("RunFrame called from inside a frame.");
        }
        Host? previous = _current;
        _current = this;
        InFrame = true;
        Array.Clear(_phaseTicks);
        long lap = Timestamp();
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.Update(Time.FrameCount, Time.UnscaledDeltaTime);
            foreach (IHostSystem s in _systems)
            {
                s.BeginFrame(this);
            }
            lap = Lap(FramePhase.BeginFrame, lap);
            RunStarts();
            lap = Lap(FramePhase.Start, lap);
            RunPhysics();
            lap = Timestamp();
            RunStarts();
            lap = Lap(FramePhase.Start, lap);
            RunPhase(Phase.Frame);
            lap = Lap(FramePhase.Frame, lap);
            Routines.RunFramePhase();
            lap = Lap(FramePhase.Routines, lap);
            RunPhase(Phase.LateFrame);
            foreach (IHostSystem s in _systems)
            {
                s.LateFrame(this);
            }
            lap = Lap(FramePhase.LateFrame, lap);
            Render();
            List<IHostSystem> systems = _systems;
            int next = 0;
            for (; next < systems.Count && systems[next].Order < IHostSystem.UiOrder; next++)
            {
                systems[next].Render(this);
            }
            lap = Lap(FramePhase.Render, lap);
            for (; next < systems.Count; next++)
            {
                systems[next].Render(this);
            }
            lap = Lap(FramePhase.Ui, lap);
            Routines.RunEndOfFramePhase();
            ProcessDestroys();
            Scenes.EndOfFrame();
            ProcessDestroys();
            CompactBehaviours();
            foreach (IHostSystem s in _systems)
            {
                s.EndFrame(this);
            }
            Lap(FramePhase.EndOfFrame, lap);
            PublishPhaseTimings();
        }
        finally
        {
            InFrame = false;
            _current = previous is { InFrame: true } ? previous : this;
        }
        if (_hookFailure != null)
        {
            ExceptionDispatchInfo failure = _hookFailure;
            _hookFailure = null;
            failure.Throw();
        }
    }

    /// <summary>Adds the ticks since <paramref name="since"/> to a phase; returns now, the next phase's start.</summary>
    private long Lap(FramePhase phase, long since)
    {
        long now = Timestamp();
        _phaseTicks[(int)phase] += now - since;
        return now;
    }

    private void PublishPhaseTimings()
    {
        for (int i = 0; i < PhaseCount; i++)
        {
            _phaseTimings[i] = _phaseTicks[i] * 1000.0 / TimestampFrequency;
        }
    }

    // Phase timings are the one wall-clock read of the shared loop. They only describe the
    // frame for benchmarks and the F3 overlay: nothing in the loop or the game reads them.
#pragma warning disable RS0030
    private static long Timestamp() => Stopwatch.GetTimestamp();

    private static readonly double TimestampFrequency = Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>Hosts that draw override this; it runs after late frame, before end-of-frame routines.</summary>
    protected virtual void Render()
    {
    }

    private void RunPhysics()
    {
        float fixedDt = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-7)
        {
            if (steps >= Options.MaxPhysicsStepsPerFrame)
            {
                // Falling behind: drop the debt rather than spiral into ever longer frames.
                long dropped = (long)(_fixedAccumulator / fixedDt);
                Time.DroppedSteps += dropped;
                _fixedAccumulator -= dropped * fixedDt;
                break;
            }
            _fixedAccumulator -= fixedDt;
            steps++;
            long lap = Timestamp();
            Time.InPhysicsStep = true;
            try
            {
                RunPhase(Phase.PhysicsStep);
                lap = Lap(FramePhase.PhysicsStep, lap);
                foreach (IHostSystem s in _systems)
                {
                    s.PhysicsStep(this, fixedDt);
                }
                Time.FixedTimeAsDouble += fixedDt;
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            lap = Lap(FramePhase.PhysicsWorld, lap);
            Routines.RunPhysicsStepPhase();
            Lap(FramePhase.PhysicsRoutines, lap);
        }
        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }
        Time.PhysicsInterpolation = (float)Math.Clamp(_fixedAccumulator / fixedDt, 0.0, 1.0);
    }

    private enum Phase
    {
        PhysicsStep,
        Frame,
        LateFrame,
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        Behaviour[] batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (Behaviour b in batch)
        {
            b.StartQueued = false;
            if (b.IsStarted || b.IsDestroyed || b.IsPendingDestroy)
            {
                continue;
            }
            if (!b.IsLiveEnabled)
            {
                continue; // re-queued when it is enabled again
            }
            b.IsStarted = true;
            Guard(b, "OnStart", b.OnStart);
        }
    }

    private void RunPhase(Phase phase)
    {
        if (_phaseListsVersion != _behavioursVersion)
        {
            RebuildPhaseLists();
        }
        // A snapshot, so behaviours made or destroyed by a hook do not disturb this pass.
        List<Behaviour> source = _phaseLists[(int)phase];
        _pass.Clear();
        _pass.AddRange(source);
        Behaviour? outer = RunningBehaviour;
        foreach (Behaviour b in _pass)
        {
            if (!b.IsLiveEnabled || !b.IsStarted || b.IsPendingDestroy || b.IsDestroyed)
            {
                continue;
            }
            RunningBehaviour = b;
            // Called directly rather than through Guard: a delegate per call per behaviour
            // is the largest cost of a frame with many behaviours.
            try
            {
                switch (phase)
                {
                    case Phase.PhysicsStep:
                        b.OnPhysicsStep();
                        break;
                    case Phase.Frame:
                        b.OnFrame();
                        break;
                    default:
                        b.OnLateFrame();
                        break;
                }
            }
            catch (Exception ex)
            {
                string hook = phase switch { Phase.PhysicsStep => "OnPhysicsStep", Phase.Frame => "OnFrame", _ => "OnLateFrame" };
                HookFailed($"{hook} of {b} threw: {ex}", ex);
            }
        }
        RunningBehaviour = outer;
        _pass.Clear();
    }

    private void ProcessDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double at) = _timedDestroys[i];
            if (obj.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (Time.TimeAsDouble >= at)
            {
                _timedDestroys.RemoveAt(i);
                SceneObject.Destroy(obj);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            object[] batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (object item in batch)
            {
                switch (item)
                {
                    case SceneObject obj:
                        obj.DestroyNow();
                        break;
                    case Component c when !c.IsDestroyed:
                        c.Object.DestroyComponentNow(c);
                        break;
                }
            }
        }
    }

    private void CompactBehaviours()
    {
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(b => b.IsDestroyed);
            _behavioursDirty = false;
        }
    }

    internal void Register(Behaviour b)
    {
        _behaviours.Add(b);
        _behavioursVersion++;
    }

    internal void Unregister()
    {
        _behavioursDirty = true;
        _behavioursVersion++;
    }

    private void RebuildPhaseLists()
    {
        foreach (List<Behaviour> list in _phaseLists)
        {
            list.Clear();
        }
        foreach (Behaviour b in _behaviours)
        {
            if (b.IsDestroyed)
            {
                continue;
            }
            if (b.Hooks.PhysicsStep)
            {
                _phaseLists[(int)Phase.PhysicsStep].Add(b);
            }
            if (b.Hooks.Frame)
            {
                _phaseLists[(int)Phase.Frame].Add(b);
            }
            if (b.Hooks.LateFrame)
            {
                _phaseLists[(int)Phase.LateFrame].Add(b);
            }
        }
        _phaseListsVersion = _behavioursVersion;
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    internal void QueueDestroy(object item) => _destroyQueue.Add(item);

    internal void ScheduleDestroy(SceneObject obj, float delaySeconds) => _timedDestroys.Add((obj, Time.TimeAsDouble + delaySeconds));

    internal void OnSceneUnloaded(Scene scene)
    {
        foreach (IHostSystem s in _systems)
        {
            s.SceneUnloaded(this, scene);
        }
    }

    /// <summary>Runs a hook; a throw is logged with the object and hook and handled by <see cref="HookFailed"/>.</summary>
    /// <summary>As <see cref="Guard(object, string, Action)"/>, with the hook's argument passed through rather than captured, so calling it allocates nothing.</summary>
    internal void Guard<TState>(object who, string hook, TState state, Action<TState> action)
    {
        using Scope scope = Enter();
        Behaviour? outer = RunningBehaviour;
        if (who is Behaviour b)
        {
            RunningBehaviour = b;
        }
        try
        {
            action(state);
        }
        catch (Exception ex)
        {
            HookFailed($"{hook} of {who} threw: {ex}", ex);
        }
        finally
        {
            RunningBehaviour = outer;
        }
    }

    internal void Guard(object who, string hook, Action action)
    {
        using Scope scope = Enter();
        Behaviour? outer = RunningBehaviour;
        if (who is Behaviour b)
        {
            RunningBehaviour = b;
        }
        try
        {
            action();
        }
        catch (Exception ex)
        {
            HookFailed($"{hook} of {who} threw: {ex}", ex);
        }
        finally
        {
            RunningBehaviour = outer;
        }
    }

    /// <summary>
    /// Where every caught hook exception goes: logged with <paramref name="logLine"/>, then,
    /// when <see cref="RethrowHookExceptions"/> is set, kept to be rethrown at the end of the
    /// frame (the first one wins), or rethrown now when no frame is running.
    /// </summary>
    internal void HookFailed(string logLine, Exception ex)
    {
        Log.Error(logLine);
        if (!RethrowHookExceptions)
        {
            return;
        }
        if (InFrame)
        {
            _hookFailure ??= ExceptionDispatchInfo.Capture(ex);
            return;
        }
        ExceptionDispatchInfo.Capture(ex).Throw();
    }

    /// <summary><see cref="HookFailed"/> of the current host, for code that holds no host (UI handler lists, resource factories).</summary>
    internal static void ReportHookFailure(string logLine, Exception ex)
    {
        if (_current != null)
        {
            _current.HookFailed(logLine, ex);
        }
        else
        {
            Log.Error(logLine);
        }
    }

    // ---- objects ----

    /// <summary>A new empty object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.ActiveScene.CreateObject(name);

    /// <summary>
    /// Builds a template: a root named after it, placed in world space (or, with
    /// <paramref name="keepLocal"/>, at the parent's origin), woken once the whole tree is built.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null, bool keepLocal = false, Scene? scene = null)
    {
        Scene target = parent?.Object.Scene ?? scene ?? Scenes.ActiveScene;
        SceneObject root = target.CreateDormantObject(template.Name);
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        if (!keepLocal)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        Host? previous = _current;
        _current = this;
        try
        {
            template.Build(root);
        }
        catch (Exception ex)
        {
            HookFailed($"Template '{template.Name}' failed to build: {ex}", ex);
        }
        finally
        {
            _current = previous is { InFrame: true } ? previous : this;
        }
        root.EndConstruction();
        return root;
    }

    /// <summary>Moves a root object (and its subtree) into the survivors' scene so loads leave it alone.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        SceneObject root = obj;
        while (root.Transform.Parent != null)
        {
            root = root.Transform.Parent.Object;
        }
        if (root.Scene == Scenes.Survivors)
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Scenes.Survivors);
        Scenes.Survivors.AddRoot(root);
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        yield return Scenes.ActiveScene;
        yield return Scenes.Survivors;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (Scene s in LoadedScenes())
        {
            SceneObject? found = s.Find(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (Scene s in LoadedScenes())
        {
            SceneObject? found = s.Find(o => o.Tag == tag);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag) =>
        LoadedScenes().SelectMany(s => s.AllObjects()).Where(o => o.Tag == tag).ToArray();

    /// <summary>
    /// The first component of a type on an active object of the loaded scenes. The answer
    /// is remembered per type until anything it could depend on changes (an object made,
    /// destroyed, switched on or off, reparented or moved in its siblings, a component
    /// added or removed, a scene loaded), so asking every frame costs a lookup, not a search.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        if (_findCache.TryGetValue(typeof(T), out (int Version, object? Found) hit) && hit.Version == _structureVersion)
        {
            return (T?)hit.Found;
        }
        T? found = SearchObjectOfType<T>();
        _findCache[typeof(T)] = (_structureVersion, found);
        return found;
    }

    /// <summary>Something a scene search depends on changed: remembered answers are stale.</summary>
    internal void StructureChanged() => _structureVersion++;

    /// <summary>Bumped whenever objects or components come, go, move in the hierarchy or switch on or off.</summary>
    internal int StructureVersion => _structureVersion;

    private T? SearchObjectOfType<T>() where T : class
    {
        T? found = SearchSceneFor<T>(Scenes.ActiveScene);
        return found ?? SearchSceneFor<T>(Scenes.Survivors);
    }

    private static T? SearchSceneFor<T>(Scene scene) where T : class
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = roots[i].FindComponentInSubtree<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class =>
        LoadedScenes().SelectMany(s => s.AllObjects()).SelectMany(o => o.GetComponents<T>()).ToArray();

    public virtual void Dispose()
    {
        // Systems that hold native memory (the physics world) let it go with their host.
        foreach (IHostSystem system in _systems)
        {
            (system as IDisposable)?.Dispose();
        }
        Store.Dispose();
        if (_current == this)
        {
            // A disposed host must not be what static helpers reach for afterwards.
            _current = null;
        }
        GC.SuppressFinalize(this);
    }
}

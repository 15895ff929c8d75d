using System.Collections;
using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Core;

/// <summary>
/// A component with an enabled flag, life-cycle hooks and timed routines.
/// The host calls the hooks in this fixed order (see <see cref="Host.RunFrame"/>):
/// <list type="number">
/// <item><see cref="OnWake"/> once, when the object is first active in a loaded scene (even if this behaviour is disabled);</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled and active;</item>
/// <item><see cref="OnStart"/> once, at the first start phase after it was enabled, before any of its steps or frames;</item>
/// <item><see cref="OnPhysicsStep"/> on every fixed step, then trigger and collision hooks of that step;</item>
/// <item><see cref="OnFrame"/> once a frame, then routines resume, then <see cref="OnLateFrame"/>;</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or before destruction;</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it was destroyed (only if it had woken).</item>
/// </list>
/// A hook that throws is logged as an error and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Disabled behaviours get no steps or frames; their routines keep running until the object is deactivated.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Object.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is live and active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && !IsPendingDestroy && IsLiveEnabled;

    internal bool IsStarted { get; set; }

    /// <summary>True between OnEnabled and OnDisabled as the host delivered them.</summary>
    internal bool IsLiveEnabled { get; set; }

    internal bool StartQueued { get; set; }

    internal HookMask Hooks { get; } = new();

    // ---- life cycle ----
    protected internal virtual void OnWake()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    // ---- contacts, fired by the physics layer after each step ----
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerStaying(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    protected internal virtual void OnCollisionStarted(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStaying(Collision collision)
    {
    }

    protected internal virtual void OnCollisionEnded(Collision collision)
    {
    }

    // ---- timed routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes as its waits
    /// allow. It dies when this behaviour's object is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            Host.Routines.Stop(routine);
        }
    }

    public void StopRoutine(IEnumerator? routine)
    {
        if (routine != null)
        {
            Host.Routines.Stop(this, routine);
        }
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay in scaled seconds, as a routine of this behaviour.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(InvokeAfter(action, delaySeconds));

    private static IEnumerator InvokeAfter(Action action, float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        action();
    }

    // ---- host services, for brevity in game code ----
    protected Time Time => Host.Time;

    protected InputState Input => Host.Input;

    protected ProfileStore Store => Host.Store;

    protected SceneManager Scenes => Host.Scenes;

    protected SceneObject? Find(string name) => Host.Find(name);

    protected SceneObject? FindWithTag(string tag) => Host.FindWithTag(tag);

    protected T? FindObjectOfType<T>() where T : class => Host.FindObjectOfType<T>();

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);

    protected SceneObject Instantiate(Template template, Transform? parent = null) =>
        Host.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepLocal: true);

    protected static void Destroy(SceneObject? obj, float delaySeconds = 0f) => SceneObject.Destroy(obj, delaySeconds);

    protected static void Destroy(Component? component) => SceneObject.Destroy(component);
}

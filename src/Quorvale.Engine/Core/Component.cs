using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// Data or behaviour attached to a scene object. Plain components have no life cycle;
/// derive from <see cref="Behaviour"/> for one. Components are made only through
/// <see cref="SceneObject.AddComponent{T}"/>, never constructed loose.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Object.Transform;

    /// <summary>The host running this component's scene.</summary>
    public Host Host => Object.Host;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>True once this component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when Destroy was requested; the destroy happens at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    internal bool IsWoken { get; set; }

    internal void Attach(SceneObject owner) => _object = owner;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => Object.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Called once when the component is attached, before any life-cycle hook (engine components register here).</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component goes live in an active object (engine components join their systems here).</summary>
    protected internal virtual void OnComponentActivated()
    {
    }

    /// <summary>Called when the component stops being live (deactivated, disabled or destroyed).</summary>
    protected internal virtual void OnComponentDeactivated()
    {
    }

    /// <summary>Called once when the component is destroyed, after deactivation.</summary>
    protected internal virtual void OnComponentDestroyed()
    {
    }

    public override string ToString() => _object == null ? GetType().Name : $"{Object.Name} ({GetType().Name})";
}

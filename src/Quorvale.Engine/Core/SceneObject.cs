/*
 * Keeps the life cycle of an object tree in step with its flags. SetActive, SetParent and
 * EndConstruction change a flag or link and then call RefreshActivation, which works out the
 * effective state from the top down and runs the wake, enable and disable hooks through the host.
 * Destroying has two stages: Destroy marks the subtree and queues it with the host, and DestroyNow
 * later silences the whole subtree before tearing it down. Hooks may change the tree while it is
 * being walked, so the stages that run them iterate over copies and re-read flags. Changes to
 * structure are reported with Host.StructureChanged.
 */
using System.Numerics;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// A named object in a scene: tag, layer, active flag, a transform, components and
/// children. Objects are made by a scene (<see cref="Scene.CreateObject"/>), as a child
/// (<see cref="CreateChild"/>) or from a <see cref="Template"/>; they belong to exactly
/// one scene of one host. Destroying is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeEffective. It can lag behind ActiveInHierarchy, for example while a
    /// template builds or before a refresh, and children read it from their parent instead of
    /// walking the chain.
    /// </summary>
    private bool _effectiveActive;
    /// <summary>
    /// While true, ComputeEffective returns false, so components added here or on children are
    /// attached but not woken.
    /// </summary>
    private bool _constructing;

    /// <summary>
    /// Neither joins the scene's root list nor activates the object; the creator does that, as
    /// CreateChild does through SetParent.
    /// </summary>
    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        scene.Host.StructureChanged();
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index 0..31; physics uses it to decide which pairs may touch.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object.</summary>
    public Scene Scene { get; private set; }

    public Host Host => Scene.Host;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.Object.ActiveInHierarchy ?? true);

    /// <summary>Active in its hierarchy, in a loaded scene, built and not destroyed: the state in which its behaviours run.</summary>
    public bool IsLive => _effectiveActive;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set for the whole subtree as soon as destruction is requested and not cleared again, while
    /// IsDestroyed follows at the actual tear-down.
    /// </summary>
    public bool IsPendingDestroy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- hierarchy ----

    /// <summary>Makes a new child object at the parent's origin.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Scene);
        // Keeping the local values leaves the child at local zero. SetParent also refreshes
        // activation, so under a live parent the child is live on return and components added to
        // it wake at once.
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        Host.StructureChanged();
        // Hooks run inside this call, for this object and its descendants, before SetActive
        // returns. Under an inactive parent the flag changes but no hook runs.
        RefreshActivation();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Interfaces and abstract classes are refused here; a type without a public parameterless
        // constructor passes this test and makes Activator throw instead.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    private void AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        // The component is attached and listed before any hook runs, so its own OnAttached can
        // already find it through GetComponent.
        component.Attach(this);
        _components.Add(component);
        Host.StructureChanged();
        if (component is Behaviour b)
        {
            b.Hooks.Resolve(b.GetType());
        }
        // Runs on inactive objects too, unlike waking. The effective state is read only
        // afterwards, so an OnAttached that deactivates the object also prevents the wake below.
        Host.Guard(component, "OnAttached", component.OnAttached);
        if (_effectiveActive)
        {
            ActivateComponent(component);
        }
    }

    /// <summary>
    /// Matches in the order components were added, and T may be an interface. A component queued
    /// for destruction is still returned until it is really destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null whenever the result
        // is false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>First match on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (Transform child in Transform.Children)
        {
            T? found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All matches on this object and below, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        // Tests the object's own flag, so an inactive ancestor above the starting object does not
        // empty the result. An inactive object hides its whole branch.
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }
        foreach (Transform child in Transform.Children)
        {
            child.Object.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root, ignoring active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.Object.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    // ---- creation from templates ----

    /// <summary>
    /// Builds a fresh copy of a template in the parent's scene (or the active scene of
    /// the running host), placed at a world position and rotation.
    /// </summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // The parent's host takes precedence over the running one, so the copy lands in the same
        // host as its parent.
        Host host = parent?.Object.Host ?? Host.Current ?? throw new InvalidOperationException("Instantiate without a parent needs a running host.");
        return host.Instantiate(template, position, rotation, parent);
    }

    /// <summary>
    /// Does not refresh activation, so it has to be called before the object goes live to hold back
    /// its wake hooks.
    /// </summary>
    internal void BeginConstruction() => _constructing = true;

    internal void EndConstruction()
    {
        _constructing = false;
        RefreshActivation();
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its subtree at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }
        // A delayed request leaves the object unmarked and fully live, so an immediate Destroy can
        // still overtake it. A zero or negative delay means this frame.
        if (delaySeconds > 0f)
        {
            obj.Host.ScheduleDestroy(obj, delaySeconds);
            return;
        }
        obj.MarkPendingDestroy();
        obj.Host.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        // When the whole object is already marked, its components are too, so this returns and the
        // object's own tear-down deals with them.
        if (component == null || component.IsDestroyed || component.IsPendingDestroy)
        {
            return;
        }
        component.IsPendingDestroy = true;
        component.Object.Host.QueueDestroy(component);
    }

    /// <summary>Destroys at once, outside the frame order; for tools and tests, not for game code.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        // A pending object is accepted as well; if it was queued earlier, the later DestroyNow
        // finds IsDestroyed set and does nothing.
        if (obj != null && !obj.IsDestroyed)
        {
            obj.MarkPendingDestroy();
            obj.DestroyNow();
        }
    }

    /// <summary>
    /// Marking stops new activation and hides the objects from the Find and Collect subtree
    /// searches at once. It does not run disable hooks: a live object stays live until DestroyNow
    /// or a refresh.
    /// </summary>
    private void MarkPendingDestroy()
    {
        IsPendingDestroy = true;
        Host.StructureChanged();
        foreach (Component c in _components)
        {
            c.IsPendingDestroy = true;
        }
        foreach (Transform child in Transform.Children)
        {
            child.Object.MarkPendingDestroy();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // First everything below goes quiet, then everything below is torn down, so no
        // OnDestroyed hook sees a sibling that is half gone.
        DeactivateSubtreeForDestroy();
        DestroySubtree();
        // Only the top object is unlinked, and only after the hooks, so OnDestroyed can still walk
        // up to the parents. Descendants stay linked to one another.
        if (Transform.Parent != null)
        {
            Transform.Parent.DetachChildForDestroy(Transform);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    private void DeactivateSubtreeForDestroy()
    {
        if (_effectiveActive)
        {
            // Cleared before the hooks, so a component added by one of them is not activated on a
            // dying object.
            _effectiveActive = false;
            foreach (Component c in _components.ToArray())
            {
                DeactivateComponent(c);
            }
        }
        // Outside the test above, so routines are also stopped on objects that were already
        // inactive.
        Host.Routines.StopAllOn(this);
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.Object.DeactivateSubtreeForDestroy();
        }
    }

    private void DestroySubtree()
    {
        foreach (Component c in _components.ToArray())
        {
            DestroyComponentState(c);
        }
        // Set after this object's own hooks but before its children's: a child's OnDestroyed sees
        // its parent destroyed, while the parent's hook saw the child still intact.
        IsDestroyed = true;
        Host.StructureChanged();
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.Object.DestroySubtree();
        }
    }

    /// <summary>
    /// Removes one component from a surviving object: disable, stop its routines, run the destroy
    /// hooks, then unlist it. The other components and their routines carry on.
    /// </summary>
    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        DeactivateComponent(component);
        if (component is Behaviour b)
        {
            Host.Routines.StopAll(b);
        }
        DestroyComponentState(component);
        _components.Remove(component);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // OnDestroyed pairs with OnWake, so a behaviour that never woke skips it;
        // OnComponentDestroyed runs either way.
        if (c is Behaviour b && c.IsWoken)
        {
            Host.Guard(b, "OnDestroyed", b.OnDestroyed);
        }
        Host.Guard(c, "OnComponentDestroyed", c.OnComponentDestroyed);
        c.IsDestroyed = true;
        Host.StructureChanged();
        if (c is Behaviour)
        {
            Host.Unregister();
        }
    }

    // ---- activation ----

    internal void MoveToScene(Scene scene)
    {
        // Changes ownership only, for the whole subtree. Root lists and activation are left to the
        // caller; SetParent handles both.
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.Object.MoveToScene(scene);
        }
    }

    private bool ComputeEffective()
    {
        if (IsDestroyed || IsPendingDestroy || _constructing || !_activeSelf)
        {
            return false;
        }
        SceneObject? parent = Transform.Parent?.Object;
        // A root depends on its scene being loaded, a child on its parent's cached state. The
        // parent must therefore be refreshed first: if A goes inactive, its child B with its own
        // flag still true computes false only once A's cache is false.
        return parent == null ? Scene.IsLoaded : parent._effectiveActive;
    }

    /// <summary>Brings this subtree's life-cycle state in line with its flags: wake and enable, or disable and stop routines.</summary>
    internal void RefreshActivation()
    {
        bool now = ComputeEffective();
        if (now != _effectiveActive)
        {
            // Stored before the hooks run, so a nested SetActive compares against the new state
            // instead of repeating this transition.
            _effectiveActive = now;
            if (now)
            {
                foreach (Component c in _components.ToArray())
                {
                    if (!_effectiveActive)
                    {
                        break; // a hook deactivated us again
                    }
                    ActivateComponent(c);
                }
            }
            else
            {
                foreach (Component c in _components.ToArray())
                {
                    DeactivateComponent(c);
                }
                // Deactivating the object stops its routines; merely disabling one behaviour goes
                // through DeactivateComponent and does not stop them here.
                Host.Routines.StopAllOn(this);
            }
        }
        // Children are visited even when this object did not change, because a moved or newly
        // built branch may be out of step further down.
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.Object.RefreshActivation();
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.IsPendingDestroy)
        {
            return;
        }
        if (c is not Behaviour b)
        {
            // A plain component has no enabled flag, so its hook runs at each activation. IsWoken
            // records that it was activated at least once, which DeactivateComponent checks.
            if (!c.IsWoken)
            {
                c.IsWoken = true;
            }
            Host.Guard(c, "OnComponentActivated", c.OnComponentActivated);
            return;
        }
        if (!b.IsWoken)
        {
            // Set before OnWake so that a nested activation cannot wake it twice. Waking happens
            // once, even for a behaviour whose Enabled is false.
            b.IsWoken = true;
            Host.Register(b);
            Host.Guard(b, "OnWake", b.OnWake);
        }
        // OnWake may have disabled the behaviour, deactivated or destroyed its object, or already
        // caused it to be enabled; each case must skip a second or unwanted OnEnabled.
        if (b.Enabled && _effectiveActive && !b.IsLiveEnabled && !b.IsDestroyed)
        {
            EnableBehaviour(b);
        }
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.IsLiveEnabled = true;
        Host.Guard(b, "OnComponentActivated", b.OnComponentActivated);
        Host.Guard(b, "OnEnabled", b.OnEnabled);
        // Disabling and re-enabling before the start has run must not queue it twice, and a
        // started behaviour is not started again.
        if (!b.IsStarted && !b.StartQueued)
        {
            b.StartQueued = true;
            Host.QueueStart(b);
        }
    }

    private void DeactivateComponent(Component c)
    {
        if (c is not Behaviour b)
        {
            if (c.IsWoken)
            {
                Host.Guard(c, "OnComponentDeactivated", c.OnComponentDeactivated);
            }
            return;
        }
        // Makes repeated calls harmless: a behaviour disabled earlier gets no second OnDisabled
        // when its object is deactivated or destroyed.
        if (b.IsLiveEnabled)
        {
            b.IsLiveEnabled = false;
            Host.Guard(b, "OnComponentDeactivated", b.OnComponentDeactivated);
            Host.Guard(b, "OnDisabled", b.OnDisabled);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // On an inactive or unwoken object no hook runs now; ActivateComponent reads Enabled when
        // the object goes live.
        if (!_effectiveActive || !b.IsWoken || b.IsDestroyed)
        {
            return;
        }
        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
        else
        {
            DeactivateComponent(b);
        }
    }

    internal SceneObject? FindInSubtree(Func<SceneObject, bool> match, bool includeInactive)
    {
        // Objects marked for destruction are skipped with their whole branch, even with
        // includeInactive.
        if (IsDestroyed || IsPendingDestroy || (!includeInactive && !_activeSelf))
        {
            return null;
        }
        if (match(this))
        {
            return this;
        }
        foreach (Transform child in Transform.Children)
        {
            SceneObject? found = child.Object.FindInSubtree(match, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live component of the type in this subtree, depth first, active objects only (the scene search's order).</summary>
    internal T? FindComponentInSubtree<T>() where T : class
    {
        if (IsDestroyed || IsPendingDestroy || !_activeSelf)
        {
            return null;
        }
        // Pending destruction was tested for the object only; a single component queued for
        // removal can still be found here.
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        // By index: a foreach over the read-only list would allocate an enumerator per object.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).Object.FindComponentInSubtree<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends parents before their children and does not clear the list, so one list can gather
    /// several roots.
    /// </summary>
    internal void CollectSubtree(List<SceneObject> into, bool includeInactive)
    {
        if (IsDestroyed || IsPendingDestroy || (!includeInactive && !_activeSelf))
        {
            return;
        }
        into.Add(this);
        foreach (Transform child in Transform.Children)
        {
            child.Object.CollectSubtree(into, includeInactive);
        }
    }
}

using System.Numerics;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// A named set of root objects. A scene that is still being built is not loaded: its
/// objects exist but none of their behaviours wake until the scene is activated.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, Host host)
    {
        Name = name;
        Host = host;
    }

    public string Name { get; }

    public Host Host { get; }

    /// <summary>Activated and running (the active scene or the survivors' scene).</summary>
    public bool IsLoaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent != null)
        {
            return parent.Object.CreateChild(name);
        }
        var obj = new SceneObject(name, this);
        _roots.Add(obj);
        Host.StructureChanged();
        obj.RefreshActivation();
        return obj;
    }

    /// <summary>A root that stays dormant until <see cref="SceneObject.EndConstruction"/>; templates build into it.</summary>
    internal SceneObject CreateDormantObject(string name)
    {
        var obj = new SceneObject(name, this);
        obj.BeginConstruction();
        _roots.Add(obj);
        Host.StructureChanged();
        return obj;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Host.Instantiate(template, position, rotation, parent ?? null, keepLocal: false, scene: this);

    /// <summary>The first object with this name anywhere in the scene (active ones only unless asked).</summary>
    public SceneObject? Find(string name, bool includeInactive = false) => Find(o => o.Name == name, includeInactive);

    public SceneObject? Find(Func<SceneObject, bool> match, bool includeInactive = false)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = root.FindInSubtree(match, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<SceneObject> AllObjects(bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject root in _roots)
        {
            root.CollectSubtree(list, includeInactive);
        }
        return list;
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
            Host.StructureChanged();
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        Host.StructureChanged();
    }

    internal void Activate()
    {
        IsLoaded = true;
        foreach (SceneObject root in _roots.ToArray())
        {
            root.RefreshActivation();
        }
    }

    internal void Unload()
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            root.DestroyNow();
        }
        _roots.Clear();
        IsLoaded = false;
        Host.StructureChanged();
    }

    public override string ToString() => Name;
}

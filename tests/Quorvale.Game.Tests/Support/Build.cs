using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Game.Tests.Support;

/// <summary>Builds an object tree the way a scene does: everything set before anything wakes.</summary>
public static class Build
{
    public static SceneObject Object(Host host, string name, Action<SceneObject> build) =>
        host.Instantiate(new Template(name, build), Vector3.Zero, Quaternion.Identity);

    /// <summary>A component configured before it wakes; returns it.</summary>
    public static T Component<T>(Host host, Action<T, SceneObject>? configure = null) where T : Component, new()
    {
        T? made = null;
        Object(host, typeof(T).Name, o =>
        {
            made = o.AddComponent<T>();
            configure?.Invoke(made, o);
        });
        return made!;
    }

    /// <summary>A child object, inactive when asked.</summary>
    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        SceneObject child = parent.CreateChild(name);
        child.SetActive(active);
        return child;
    }
}

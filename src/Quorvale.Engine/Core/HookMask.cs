using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvale.Engine.Core;

/// <summary>
/// Which per-step hooks a behaviour type overrides, found once per type, so the frame
/// loop skips the thousands of empty virtual calls a scene would otherwise make.
/// </summary>
internal sealed class HookMask
{
    private static readonly ConcurrentDictionary<Type, (bool Step, bool Frame, bool Late)> Cache = new();

    public bool PhysicsStep { get; private set; } = true;

    public bool Frame { get; private set; } = true;

    public bool LateFrame { get; private set; } = true;

    public void Resolve(Type type)
    {
        (bool step, bool frame, bool late) = Cache.GetOrAdd(type, static t => (
            Overrides(t, nameof(Behaviour.OnPhysicsStep)),
            Overrides(t, nameof(Behaviour.OnFrame)),
            Overrides(t, nameof(Behaviour.OnLateFrame))));
        PhysicsStep = step;
        Frame = frame;
        LateFrame = late;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

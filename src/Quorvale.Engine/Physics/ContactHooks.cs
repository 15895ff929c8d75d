/*
 * Answers whether a behaviour overrides a given trigger or collision hook. Wants looks up a bit
 * mask for the behaviour's runtime type and tests one bit; on a type's first query Resolve builds
 * that mask by reflection, and the cache keeps it for later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

/// <summary>Which trigger and collision hooks a behaviour type overrides, found once per type, so contacts nobody hears cost nothing.</summary>
internal static class ContactHooks
{
    /// <summary>
    /// Each hook has a bit of its own, so one int holds a type's whole set: entered and exited
    /// together give 1 | 4 = 5.
    /// </summary>
    public const int TriggerEntered = 1;
    public const int TriggerStaying = 2;
    public const int TriggerExited = 4;
    public const int CollisionStarted = 8;
    public const int CollisionStaying = 16;
    public const int CollisionEnded = 32;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    /// <summary>
    /// GetOrAdd may run Resolve twice when threads race, which is harmless because it gives the
    /// same mask for the same type.
    /// </summary>
    public static bool Wants(Behaviour b, int hook) => (Cache.GetOrAdd(b.GetType(), Resolve) & hook) != 0;

    private static int Resolve(Type type) =>
        (Overrides(type, nameof(Behaviour.OnTriggerEntered), typeof(Collider)) ? TriggerEntered : 0)
        | (Overrides(type, nameof(Behaviour.OnTriggerStaying), typeof(Collider)) ? TriggerStaying : 0)
        | (Overrides(type, nameof(Behaviour.OnTriggerExited), typeof(Collider)) ? TriggerExited : 0)
        | (Overrides(type, nameof(Behaviour.OnCollisionStarted), typeof(Collision)) ? CollisionStarted : 0)
        | (Overrides(type, nameof(Behaviour.OnCollisionStaying), typeof(Collision)) ? CollisionStaying : 0)
        | (Overrides(type, nameof(Behaviour.OnCollisionEnded), typeof(Collision)) ? CollisionEnded : 0);

    private static bool Overrides(Type type, string method, Type argument)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { argument });
        // GetMethod finds the most derived version, so a declaring type other than Behaviour means
        // some class in between overrides the hook.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

/*
 * Forwards static calls to the physics world of the current host. Each member goes through World,
 * which looks up Host.Current afresh on every call and throws InvalidOperationException when there
 * is none. No state is kept here, so a call always reaches the world of whichever host is current
 * at that moment.
 */
using System.Numerics;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Physics;

/// <summary>
/// Shorthand for the physics world of the host running on this thread
/// (<see cref="Host.Current"/>), for game code that casts rays or sets layers without a
/// host at hand. Everything here forwards to <see cref="PhysicsWorld"/>.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A constant because the methods below use it as a default argument, which must be known at
    /// compile time.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>The current host's physics world.</summary>
    public static PhysicsWorld World => PhysicsWorld.For(Host.Current ?? throw new InvalidOperationException("Physics needs a running host."));

    public static Vector3 Gravity
    {
        // Reads and writes the world's own value, so a change made here is seen by everything that
        // uses that world.
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// For callers that only need a yes or no: the hit is discarded, and with no includeTriggers
    /// argument the world's own default applies.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(centre, radius, layerMask, includeTriggers);

    /// <summary>
    /// Takes half extents, so a box 2 units wide needs 1 here, unlike BoxCollider.Size, which holds
    /// full edge lengths.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapBox(centre, halfExtents, rotation, layerMask, includeTriggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// Changes the setting for whole layers in the current host's world, where IgnoreCollision
    /// names just two colliders.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}

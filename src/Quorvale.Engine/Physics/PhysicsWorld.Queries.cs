using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvale.Engine.Physics;

// Ray casts, sphere casts and overlap tests against the world as it stands: pending
// collider changes and teleports are applied first. Triggers are left out unless asked for,
// and so are colliders that contain the ray's origin.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    private int _queryMask;
    private bool _queryTriggers;
    private Jitter2.Dynamics.RigidBody? _querySkipBody;
    private Collider? _queryAsker;

    /// <summary>The nearest collider along a ray from <paramref name="origin"/> (the direction need not be unit length).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        Prepare();
        return RaycastPrepared(origin, direction, out hit, maxDistance, layerMask, includeTriggers, skip: null, asker: null);
    }

    /// <summary>A ray cast that trusts the world is already prepared, skipping one body (a wheel's own car).</summary>
    internal bool RaycastPrepared(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers, PhysicsBody? skip, Collider? asker)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !JitterMath.IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }
        Vector3 unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _querySkipBody = skip?.Body;
        _queryAsker = asker;
        bool found = float.IsFinite(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        _querySkipBody = null;
        _queryAsker = null;
        if (!found || ColliderOf(proxy) is not Collider collider)
        {
            return false;
        }
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, collider);
        return true;
    }

    /// <summary>Sweeps a sphere along a direction; the hit point lies on the collider touched first.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        Prepare();
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !(radius > 0f) || !JitterMath.IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }
        Vector3 unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        JVector position = origin.ToJ();
        JVector sweep = unit.ToJ();
        bool found = float.IsFinite(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, position, sweep, maxDistance, _sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, position, sweep, _sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not Collider collider)
        {
            return false;
        }
        Vector3 n = normal.ToNumerics();
        // The sweep's normal points from the sphere into what it hit; a hit surface faces the other way.
        if (Vector3.Dot(n, unit) > 0f)
        {
            n = -n;
        }
        hit = new RaycastHit(pointB.ToNumerics(), n, lambda, collider);
        return true;
    }

    /// <summary>Every collider overlapping a sphere, each once.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var sphere = new SphereShape(Math.Max(radius, 1e-4f));
        return Overlap(sphere, centre, Quaternion.Identity, layerMask, includeTriggers);
    }

    /// <summary>Every collider overlapping a box given by its centre, half extents and rotation, each once.</summary>
    public Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var box = new BoxShape(Vector3.Max(JitterMath.Abs(halfExtents) * 2f, new Vector3(1e-4f)).ToJ());
        return Overlap(box, centre, rotation, layerMask, includeTriggers);
    }

    private Collider[] Overlap(RigidBodyShape probe, Vector3 centre, Quaternion rotation, int layerMask, bool includeTriggers)
    {
        if (_disposed)
        {
            return Array.Empty<Collider>();
        }
        Prepare();
        JQuaternion q = Quaternion.Normalize(rotation).ToJ();
        JVector p = centre.ToJ();
        probe.CalculateBoundingBox(q, p, out JBoundingBox box);
        _overlapCandidates.Clear();
        _world.DynamicTree.Query(_overlapCandidates, box);
        var found = new List<Collider>();
        foreach (IDynamicTreeProxy proxy in _overlapCandidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not Collider c || found.Contains(c))
            {
                continue;
            }
            if ((c.IsTrigger && !includeTriggers) || (layerMask & (1 << (c.Object.Layer & 31))) == 0)
            {
                continue;
            }
            JQuaternion qs = shape.RigidBody.Orientation;
            JVector ps = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(probe, shape, q, qs, p, ps))
            {
                found.Add(c);
            }
        }
        return found.ToArray();
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        Collider? c;
        if (proxy is TriangleShape triangle)
        {
            // Most candidates are triangles of static ground: their body knows its one collider.
            if (triangle.RigidBody == _querySkipBody || triangle.RigidBody?.Tag is not PhysicsBody body)
            {
                return false;
            }
            c = body.StaticCollider ?? body.ColliderForMesh(triangle.Mesh);
        }
        else if (proxy is ColliderShape shape)
        {
            if (_querySkipBody != null && shape.RigidBody == _querySkipBody)
            {
                return false;
            }
            c = shape.Collider;
        }
        else
        {
            return false;
        }
        if (c == null || (c.IsTrigger && !_queryTriggers))
        {
            return false;
        }
        if ((_queryMask & (1 << (c.Object.Layer & 31))) == 0)
        {
            return false;
        }
        return _queryAsker == null || _ignoredPairs.Count == 0 || CanTouch(_queryAsker, c);
    }

    /// <summary>The layers a collider's layer may touch, as a query mask.</summary>
    internal int LayersTouching(int layer) => unchecked((int)_layerCollides[layer & 31]);

    // A ray starting inside a shape reports distance 0 and no normal: that collider is not in the ray's way.
    private static bool AcceptRayResult(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;
}

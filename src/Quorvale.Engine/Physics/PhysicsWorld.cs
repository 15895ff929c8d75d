using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Physics;

/// <summary>
/// One host's physics: the simulation (Jitter2 inside, never shown), the bodies and
/// colliders of its scenes, the wheel solve, contact and trigger events, layers and
/// ignore pairs, and queries. Made on first use by <see cref="For"/>; the host steps it in
/// each physics step, after the behaviours' <c>OnPhysicsStep</c>.
/// <para>A step: apply forces and drag, solve the wheels (sub-stepped), advance the
/// simulation by the fixed step, write each moving body's pose to its transform, then
/// deliver trigger hooks (entered, staying, exited) and collision hooks (started, staying,
/// ended) to the active behaviours on the objects involved. Bodies are in touch from the
/// first step the solver pushes them apart (or their shapes overlap) until they are more
/// than 2 cm apart, so sliding, scraping and a step's hair-thin gap are one contact.
/// Gravity is (0, −9.81, 0).</para>
/// </summary>
public sealed partial class PhysicsWorld : IHostSystem, IDisposable
{
    /// <summary>Default for <see cref="TyreGrip"/>: a friction-curve value of 4 at full stiffness grips at about 1 g.</summary>
    public const float DefaultTyreGrip = 0.25f;

    /// <summary>Every layer, for queries' layer masks.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<PhysicsBody> _statics = new();
    private readonly HashSet<Collider> _colliders = new();
    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<PhysicsBody> _dirtyBodies = new();
    private readonly uint[] _layerCollides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly HashSet<long> _ignoredPairs = new();
    private bool _disposed;

    private PhysicsWorld(Host host)
    {
        Host = host;
        _world = new World
        {
            Gravity = new Vector3(0f, -9.81f, 0f).ToJ(),
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        // Without it a body sliding or rolling over a triangle mesh catches the inner
        // edges between triangles and hops (half a metre at 30 m/s), which also reads
        // as a string of collision ends and fresh starts.
        _world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        _rayPre = AcceptProxy;
        _rayPost = AcceptRayResult;
        _sweepPre = AcceptProxy;
    }

    /// <summary>The physics world of a host, made and added to it on first use.</summary>
    public static PhysicsWorld For(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        PhysicsWorld? world = host.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld(host);
            host.AddSystem(world);
        }
        return world;
    }

    public Host Host { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = (JitterMath.IsFinite(value) ? value : new Vector3(0f, -9.81f, 0f)).ToJ();
    }

    /// <summary>
    /// World factor in the tyre force law of <see cref="WheelCollider"/>:
    /// force = curve value × stiffness × wheel load × this.
    /// </summary>
    public float TyreGrip { get; set; } = DefaultTyreGrip;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _moving.Count;

    /// <summary>Static collider bodies in the world.</summary>
    public int StaticBodyCount => _statics.Count;

    internal World Engine => _world;

    // ---- layers and ignore pairs ----

    /// <summary>Stops (or restores) contacts and trigger events between two layers (0..31).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        ForgetAllContacts();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Stops (or restores) contacts and trigger events between two colliders, for example a car's own parts.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a.PhysicsId, b.PhysicsId);
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (changed)
        {
            a.Binding?.Body.ClearContactCache();
            b.Binding?.Body.ClearContactCache();
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a.PhysicsId, b.PhysicsId));

    /// <summary>Whether two colliders may touch by layer and ignore list (their triggers aside).</summary>
    internal bool CanTouch(Collider a, Collider b)
    {
        int la = a.Object.Layer & 31;
        int lb = b.Object.Layer & 31;
        if ((_layerCollides[la] & (1u << lb)) == 0)
        {
            return false;
        }
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a.PhysicsId, b.PhysicsId));
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        }
    }

    private void ForgetAllContacts()
    {
        foreach (PhysicsBody b in _moving)
        {
            b.Body.ClearContactCache();
        }
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The collider a shape in the engine was made for, or null for a shape that is not ours.</summary>
    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape cs => cs.Collider,
        TriangleShape ts => (ts.RigidBody?.Tag as PhysicsBody)?.ColliderForMesh(ts.Mesh),
        _ => null,
    };

    /// <summary>Keeps triggers out of the contact solver and applies layers and ignore pairs.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Collider? a = ColliderOf(proxyA);
            Collider? b = ColliderOf(proxyB);
            if (a == null || b == null)
            {
                return true;
            }
            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }
            return _owner.CanTouch(a, b);
        }
    }

    // ---- host hooks ----

    void IHostSystem.PhysicsStep(Host host, float fixedDeltaTime) => Step(fixedDeltaTime);

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _world.Dispose();
        }
    }
}

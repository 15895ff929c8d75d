using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorvale.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvale.Engine.Physics;

/// <summary>
/// One body of the physics engine and what our layer keeps for it: the component that
/// owns it (a <see cref="RigidBody"/>, or a static collider), the colliders and wheels it
/// carries, the centre of mass its shapes were built around, the last two poses for
/// interpolation and the transform versions that tell a teleport from our own write.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>Above this many shapes (a triangle mesh) a lookup by shape id goes through an index.</summary>
    private const int IndexedShapes = 16;

    private static int _nextId;
    private Dictionary<ulong, RigidBodyShape>? _shapeIndex;

    public PhysicsBody(PhysicsWorld world, JBody body, SceneObject obj, RigidBody? owner, Collider? staticCollider)
    {
        World = world;
        Body = body;
        Object = obj;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);

    public PhysicsWorld World { get; }

    public JBody Body { get; }

    /// <summary>The object whose transform the body follows and whose behaviours hear its collisions.</summary>
    public SceneObject Object { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public RigidBody? Owner { get; }

    /// <summary>The one collider of a static body.</summary>
    public Collider? StaticCollider { get; }

    public bool IsStatic => Owner == null;

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;

    public List<Collider> Colliders { get; } = new();

    public List<WheelCollider> Wheels { get; } = new();

    /// <summary>Every shape now in the engine for this body; call <see cref="ShapesChanged"/> after changing it.</summary>
    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>Shapes or mass must be rebuilt before the next step or query.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>Sprung masses of the wheels must be shared out again.</summary>
    public bool WheelsDirty { get; set; } = true;

    public bool Removed { get; set; }

    /// <summary>Centre of mass the shapes were built around, local to the object's pivot.</summary>
    public Vector3 CentreOfMass { get; set; }

    /// <summary>Object scale the shapes were built with (a change of scale rebuilds them).</summary>
    public Vector3 BuiltScale { get; set; }

    /// <summary>Transform versions up the object's chain after our last write or read.</summary>
    public long Stamp { get; set; }

    /// <summary>Smallest extent of the solid shapes, for deciding when a body is fast enough to sweep.</summary>
    public float Thickness { get; set; } = 1f;

    public Vector3 PreviousPivot { get; set; }

    public Vector3 CurrentPivot { get; set; }

    public Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    public Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    /// <summary>Velocities just before the step, for the relative velocity of new contacts.</summary>
    public Vector3 PreVelocity { get; set; }

    public Vector3 PreAngularVelocity { get; set; }

    /// <summary>Seconds a wheeled body has stood still with no input (see the wheel solve).</summary>
    public float RestTime { get; set; }

    /// <summary>Steps since the wheel solve asked the engine to put this body to sleep (0: not parking).</summary>
    public int ParkSteps { get; set; }

    public Vector3? MoveTarget { get; set; }

    public Quaternion? MoveRotationTarget { get; set; }

    /// <summary>A dynamic body's rendered pose blends its last two step poses.</summary>
    public bool Interpolates => IsDynamic && !Removed && Stamp == PhysicsWorld.ChainStamp(Object.Transform);

    /// <summary>The collider a triangle of this body's meshes belongs to.</summary>
    public Collider? ColliderForMesh(TriangleMesh mesh)
    {
        if (StaticCollider != null)
        {
            return StaticCollider;
        }
        foreach (Collider c in Colliders)
        {
            foreach (RigidBodyShape s in c.Shapes)
            {
                if (s is TriangleShape t && t.Mesh == mesh)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>This body's shape with an engine shape id, or null when it has none (any more).</summary>
    public RigidBodyShape? ShapeById(ulong id)
    {
        if (Shapes.Count <= IndexedShapes)
        {
            foreach (RigidBodyShape s in Shapes)
            {
                if (s.ShapeId == id)
                {
                    return s;
                }
            }
            return null;
        }
        if (_shapeIndex == null)
        {
            _shapeIndex = new Dictionary<ulong, RigidBodyShape>(Shapes.Count);
            foreach (RigidBodyShape s in Shapes)
            {
                _shapeIndex[s.ShapeId] = s;
            }
        }
        return _shapeIndex.GetValueOrDefault(id);
    }

    /// <summary>Forgets the shape index after <see cref="Shapes"/> changed.</summary>
    public void ShapesChanged() => _shapeIndex = null;

    /// <summary>World position of the centre of mass for a pivot pose.</summary>
    public Vector3 CentreFor(Vector3 pivot, Quaternion rotation) => pivot + Vector3.Transform(CentreOfMass, rotation);

    public void Wake()
    {
        if (!IsStatic)
        {
            Body.SetActivationState(true);
        }
    }
}

using Jitter2.Collision.Shapes;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

/// <summary>
/// Base of every collider. A collider moves with the nearest <see cref="RigidBody"/> on
/// its object or above it (several colliders under one body make a compound body); with
/// no body it is static. A trigger collider reports overlaps only (enter, stay every
/// physics step, exit), once per body that overlaps it, and never pushes anything. Its object's tag, name and layer are
/// what other code reads of it; the layer decides, with the world's layer matrix and
/// ignore pairs, which colliders may touch.
/// <para>Colliders join the physics world when they go live and leave it when disabled,
/// deactivated or destroyed; changes of shape take effect at the next physics step or query.</para>
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>Overlap-only volume: enter, stay and exit events, no contact response.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>
    /// On a trigger: report each collider of a body that enters, leaves or stays, rather than
    /// one event per body (the default, whatever number of colliders the body has). For a
    /// trigger that watches the parts of a car, such as a parking bay checking its corners.
    /// </summary>
    public bool ReportEachCollider { get; set; }

    /// <summary>Coefficient of friction against other colliders (0 slides freely); a body takes the largest of its colliders'.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0.4f;
            MarkShapeDirty();
        }
    }

    /// <summary>Restitution 0..1 (0 no bounce); a body takes the largest of its colliders'.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Binding != null ? Binding.Owner : PhysicsWorld.FindRigidBodyComponent(this);

    internal int PhysicsId { get; } = Interlocked.Increment(ref _nextId);

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The physics body whose shapes carry this collider (set by the world).</summary>
    internal PhysicsBody? Binding { get; set; }

    /// <summary>Shapes made for this collider at the last build, in the binding body's frame.</summary>
    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>Sum of transform versions from this collider up to its body, at the last build.</summary>
    internal long RelativeStamp { get; set; }

    /// <summary>Whether this collider is made of shapes (a wheel is a ray, not a shape).</summary>
    internal virtual bool HasShapes => true;

    /// <summary>Whether shapes of this kind carry mass (triangle meshes do not).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Makes this collider's shapes in a body's frame from its current world pose.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Tells the world this collider's shape or settings changed.</summary>
    protected void MarkShapeDirty() => World?.MarkColliderDirty(this);

    protected internal override void OnComponentActivated()
    {
        World = PhysicsWorld.For(Host);
        World.AddCollider(this);
    }

    protected internal override void OnComponentDeactivated()
    {
        World?.RemoveCollider(this);
    }
}

using System.Numerics;
using Jitter2.Dynamics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

/// <summary>
/// Makes its object move under physics. Every collider on the object or below it (down
/// to the next rigid body) belongs to this body, so a car is one body with its hull,
/// corner colliders and wheel colliders. After each physics step the object's transform
/// is set to the body's pose; writing <see cref="Position"/>, <see cref="Rotation"/> or the
/// transform teleports the body (velocities are kept).
/// <para>Forces, torques, impulses and velocity changes are gathered and applied at the
/// next physics step (see <see cref="ForceMode"/>). Damping law: each step the linear velocity
/// is divided by (1 + <see cref="Drag"/>·dt) and the angular velocity by
/// (1 + <see cref="AngularDrag"/>·dt), so drag 1 loses about 2 % a step at 50 steps a second
/// and a body never reverses from drag alone. The physics library's own damping is off.</para>
/// <para>Rendering between steps: <see cref="InterpolatedPosition"/> and
/// <see cref="InterpolatedRotation"/> blend the last two step poses by
/// <see cref="Time.PhysicsInterpolation"/>, one step behind the simulation; for objects
/// below the body, multiply their world matrix by <see cref="InterpolationCorrection"/>.</para>
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _explicitCentreOfMass;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _wantsSleep;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? Math.Clamp(value, 1e-4f, 1e9f) : 1f;
            MarkDirty();
        }
    }

    /// <summary>Linear drag per second (see the damping law on the type); 0 or more.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second (see the damping law on the type); 0 or more.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>
    /// Centre of mass in the object's local axes, relative to its pivot. Until set, it is the
    /// volume centre of the body's solid colliders; setting it fixes it there.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => AutomaticCenterOfMass ? Binding?.CentreOfMass ?? Vector3.Zero : _explicitCentreOfMass;
        set
        {
            _explicitCentreOfMass = JitterMath.IsFinite(value) ? value : Vector3.Zero;
            AutomaticCenterOfMass = false;
            MarkDirty();
        }
    }

    /// <summary>True while the centre of mass follows the colliders.</summary>
    public bool AutomaticCenterOfMass { get; private set; } = true;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; pushes dynamic bodies but feels no forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                MarkDirty();
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Binding != null)
            {
                Binding.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Sweeps the body every step so it cannot pass through thin walls. Fast bodies get this automatically.</summary>
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity
    {
        get => Binding != null ? Binding.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            Vector3 v = JitterMath.IsFinite(value) ? value : Vector3.Zero;
            if (Binding != null)
            {
                Binding.Body.Velocity = v.ToJ();
                Binding.Wake();
            }
            else
            {
                _velocity = v;
            }
        }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding != null ? Binding.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            Vector3 w = JitterMath.IsFinite(value) ? value : Vector3.Zero;
            if (Binding != null)
            {
                Binding.Body.AngularVelocity = w.ToJ();
                Binding.Wake();
            }
            else
            {
                _angularVelocity = w;
            }
        }
    }

    /// <summary>The object's world position; writing it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Binding?.World.TeleportFromTransform(Binding);
        }
    }

    /// <summary>The object's world rotation; writing it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Binding?.World.TeleportFromTransform(Binding);
        }
    }

    /// <summary>The pose to draw at this moment: the last two step poses blended by <see cref="Time.PhysicsInterpolation"/>.</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            PhysicsBody? b = Binding;
            if (b == null || !b.Interpolates)
            {
                return Transform.Position;
            }
            return Vector3.Lerp(b.PreviousPivot, b.CurrentPivot, Host.Time.PhysicsInterpolation);
        }
    }

    /// <summary>See <see cref="InterpolatedPosition"/>.</summary>
    public Quaternion InterpolatedRotation
    {
        get
        {
            PhysicsBody? b = Binding;
            if (b == null || !b.Interpolates)
            {
                return Transform.Rotation;
            }
            return Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, Host.Time.PhysicsInterpolation);
        }
    }

    /// <summary>
    /// Maps the current pose onto the interpolated one (row vectors, as the transform's
    /// matrices): a renderer draws an object below this body with its world matrix × this.
    /// Identity for a body that does not interpolate.
    /// </summary>
    public Matrix4x4 InterpolationCorrection
    {
        get
        {
            PhysicsBody? b = Binding;
            if (b == null || !b.Interpolates)
            {
                return Matrix4x4.Identity;
            }
            Matrix4x4 current = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4 drawn = Matrix4x4.CreateFromQuaternion(InterpolatedRotation) * Matrix4x4.CreateTranslation(InterpolatedPosition);
            return Matrix4x4.Invert(current, out Matrix4x4 inverse) ? inverse * drawn : Matrix4x4.Identity;
        }
    }

    /// <summary>True while the physics engine has put this body (and its island) to sleep.</summary>
    public bool IsSleeping => Binding != null ? !Binding.Body.IsActive : _wantsSleep;

    public void Sleep()
    {
        _wantsSleep = true;
        Binding?.Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        _wantsSleep = false;
        Binding?.Wake();
    }

    // ---- forces ----

    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;

    internal bool HasPendingForces =>
        PendingForce != Vector3.Zero || PendingAcceleration != Vector3.Zero || PendingImpulse != Vector3.Zero || PendingVelocityChange != Vector3.Zero ||
        PendingTorque != Vector3.Zero || PendingAngularAcceleration != Vector3.Zero || PendingAngularImpulse != Vector3.Zero || PendingAngularVelocityChange != Vector3.Zero;

    /// <summary>Adds a force at the centre of mass (world axes).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                PendingForce += force;
                break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque about the centre of mass (world axes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
            default:
                PendingTorque += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque its lever arm gives.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(position))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to a position over the next step, so it pushes what it meets; a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Binding != null)
        {
            Binding.MoveTarget = position;
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Turns a kinematic body to a rotation over the next step; a dynamic body is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Binding != null)
        {
            Binding.MoveRotationTarget = Quaternion.Normalize(rotation);
        }
        else
        {
            Rotation = rotation;
        }
    }

    /// <summary>Sets the centre of mass back to following the colliders.</summary>
    public void ResetCenterOfMass()
    {
        AutomaticCenterOfMass = true;
        MarkDirty();
    }

    // ---- vehicle sub-stepping (set through any of the body's wheel colliders) ----

    internal float VehicleSpeedThreshold { get; set; } = 5f;

    internal int VehicleStepsBelowThreshold { get; set; } = 10;

    internal int VehicleStepsAboveThreshold { get; set; } = 5;

    // ---- world bookkeeping ----

    internal PhysicsBody? Binding { get; set; }

    internal Vector3 ExplicitCentreOfMass => _explicitCentreOfMass;

    /// <summary>Velocities set before the body joined the world, handed over when it does.</summary>
    internal (Vector3 Linear, Vector3 Angular, bool Sleep) TakeInitialState()
    {
        (Vector3, Vector3, bool) state = (_velocity, _angularVelocity, _wantsSleep);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return state;
    }

    internal void ClearPendingForces()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
    }

    private void MarkDirty()
    {
        if (Binding != null)
        {
            Binding.World.MarkBodyDirty(Binding);
        }
    }

    protected internal override void OnComponentActivated() => PhysicsWorld.For(Host).AddBody(this);

    protected internal override void OnComponentDeactivated() => Binding?.World.RemoveBody(this);

    internal static MotionType MotionFor(RigidBody body) => body._isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}

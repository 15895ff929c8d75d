using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

/// <summary>
/// A ray-cast wheel on the rigid body above it. Each physics step it casts a ray from
/// <see cref="Center"/> (the wheel centre with the suspension fully compressed) down its
/// object's −Y axis for <see cref="SuspensionDistance"/> + <see cref="Radius"/>, skipping its
/// own body, and while it touches pushes the body with suspension and tyre forces at the
/// contact point. The wheel spins under <see cref="MotorTorque"/>, is slowed by
/// <see cref="BrakeTorque"/>, rolling resistance and bearing damping, and is turned by the
/// tyre's reaction, so it spins up against grip and locks under a brake stronger than the grip.
/// <para><b>Suspension.</b> Compression c runs from 0 (fully extended) to the suspension
/// distance D. Force = sprung mass × g + <see cref="SuspensionSpring"/>.Spring × (c − c₀) +
/// Damper × dc/dt, never pulling, with c₀ = (1 − TargetPosition) × D. The sprung mass is this
/// wheel's share of the body's weight (shared out from the wheels' places around the centre
/// of mass), so at rest the car sits at the target position whatever the spring rate. At full
/// compression a bump stop takes over as a hard contact, so a landing the spring cannot hold
/// stops there rather than sinking the body into the ground; its blow is not tyre load. The
/// ray starts one radius above <see cref="Center"/>, so a strut pushed just under the ground
/// still finds it and is pushed back out at 1 m/s.</para>
/// <para><b>Slips.</b> With v the ground speed of the contact point along the tyre's forward
/// direction, u = wheel angular speed × radius and V = max(|v|, 1 m/s):
/// forward slip = (u − v) / V, positive when the wheel spins faster than the ground moves
/// (wheel-spin), −1 for a locked wheel sliding forward; sideways slip = lateral contact
/// speed / V, about the tangent of the slip angle, positive when the tyre slides to its right.
/// Values of 0.1 to 0.3 mean the tyre is sliding.</para>
/// <para><b>Tyre force law.</b> Each direction's force = curve(|slip|) × curve stiffness ×
/// wheel load (the suspension force) × <see cref="PhysicsWorld.TyreGrip"/> (0.25 by default),
/// against the slip. So a curve value of 4 at stiffness 1 grips at about 1 g, 1 to 2 slides
/// controllably, and a stiffness of 0.04 leaves almost nothing (a spun-out rear steps out).
/// The two forces share one friction ellipse, and neither may do more in a sub-step than stop
/// the slip it opposes; below 1 m/s the tyre can hold up to its peak grip, so a car parked
/// on its brakes does not creep. Forces are worked out in <see cref="ConfigureVehicleSubsteps"/>
/// sub-steps inside each physics step, for the whole body at once.</para>
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private SuspensionSpring _spring = SuspensionSpring.Default;
    private (float Threshold, int Below, int Above)? _pendingSubsteps;

    /// <summary>Wheel centre with the suspension fully compressed, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = JitterMath.IsFinite(value) ? value : Vector3.Zero;
            MarkWheelsDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.5f;
    }

    /// <summary>Mass of the wheel in kg; its inertia is that of a disc, ½ m r².</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) ? Math.Max(0.01f, value) : 20f;
    }

    /// <summary>Travel of the suspension in metres.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0.3f;
    }

    public SuspensionSpring SuspensionSpring
    {
        get => _spring;
        set => _spring = new SuspensionSpring(
            float.IsFinite(value.Spring) ? Math.Max(0f, value.Spring) : 0f,
            float.IsFinite(value.Damper) ? Math.Max(0f, value.Damper) : 0f,
            float.IsFinite(value.TargetPosition) ? Math.Clamp(value.TargetPosition, 0f, 1f) : 0.5f);
    }

    public FrictionCurve ForwardFriction { get; set; } = FrictionCurve.DefaultForward;

    public FrictionCurve SidewaysFriction { get; set; } = FrictionCurve.DefaultSideways;

    /// <summary>Drive torque in N·m, positive rolling forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m (its sign is ignored); it slows the wheel toward standstill and holds it there.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the wheel's up axis, positive turning right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Bearing and drivetrain drag on the wheel, N·m per rad/s.</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Rolling-resistance coefficient: a torque of this × load × radius against the spin while on the ground.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Wheel speed in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => AngularSpeed * 60f / (2f * MathF.PI);

    /// <summary>Wheel speed in radians per second, positive rolling forward.</summary>
    public float AngularSpeed { get; internal set; }

    /// <summary>Stops the wheel turning (a car put back on its spot must not drive off on the spin it was left with).</summary>
    public void StopSpin() => AngularSpeed = 0f;

    public bool IsGrounded { get; internal set; }

    /// <summary>This wheel's share of its body's mass, carried by the suspension at rest.</summary>
    public float SprungMass { get; internal set; }

    /// <summary>Compression of the suspension after the last step, 0 (extended) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>Sub-steps the wheel solve took in the last physics step (0 while the body slept).</summary>
    public int LastSubstepCount { get; internal set; }

    internal WheelHit Hit { get; set; }

    /// <summary>The steer angle the last solve used; a change wakes a sleeping body.</summary>
    internal float SolvedSteerAngle { get; set; }

    internal float SpinAngle { get; set; }

    private float _turnAngle;
    private Quaternion _turn = Quaternion.Identity;

    /// <summary>
    /// The turn about the up axis for a steer angle in degrees. A held steer angle is the
    /// usual case, so its sine and cosine are kept from the step that first asked for it.
    /// </summary>
    internal Quaternion SteerTurn(float degrees)
    {
        if (degrees != _turnAngle)
        {
            _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
            _turnAngle = degrees;
        }
        return _turn;
    }

    /// <summary>The ground contact of the last step; false (and an empty hit) while in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? Hit : default;
        return IsGrounded;
    }

    /// <summary>Where the wheel is drawn: its centre at the current suspension travel, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        Vector3 top = t.TransformPoint(_center);
        position = top - t.Up * (_suspensionDistance - Compression);
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
        rotation = Quaternion.Concatenate(Quaternion.Concatenate(spin, steer), t.Rotation);
    }

    /// <summary>
    /// Sets how many sub-steps the wheel solve of this wheel's body takes per physics step:
    /// <paramref name="stepsBelowThreshold"/> while the body is slower than
    /// <paramref name="speedThreshold"/> m/s, <paramref name="stepsAboveThreshold"/> otherwise.
    /// It applies to every wheel of the body. Steps are kept within 1..100; until set, a body
    /// takes 10 below 5 m/s and 5 above.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        float threshold = float.IsFinite(speedThreshold) ? Math.Max(0f, speedThreshold) : 5f;
        int below = Math.Clamp(stepsBelowThreshold, 1, 100);
        int above = Math.Clamp(stepsAboveThreshold, 1, 100);
        RigidBody? body = AttachedRigidBody;
        if (body == null)
        {
            _pendingSubsteps = (threshold, below, above);
            return;
        }
        body.VehicleSpeedThreshold = threshold;
        body.VehicleStepsBelowThreshold = below;
        body.VehicleStepsAboveThreshold = above;
    }

    /// <summary>A sub-step setting made before the wheel found its body, handed over now.</summary>
    internal void ApplyPendingSubsteps(RigidBody body)
    {
        if (_pendingSubsteps is (float threshold, int below, int above))
        {
            body.VehicleSpeedThreshold = threshold;
            body.VehicleStepsBelowThreshold = below;
            body.VehicleStepsAboveThreshold = above;
            _pendingSubsteps = null;
        }
    }

    internal void AdvanceSpin(float dt)
    {
        float angle = SpinAngle + AngularSpeed * dt;
        SpinAngle = float.IsFinite(angle) ? angle % (2f * MathF.PI) : 0f;
    }

    internal override bool HasShapes => false;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
    }

    private void MarkWheelsDirty()
    {
        if (Binding != null)
        {
            Binding.WheelsDirty = true;
        }
    }
}

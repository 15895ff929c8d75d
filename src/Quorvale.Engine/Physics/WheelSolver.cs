using System.Numerics;
using System.Runtime.CompilerServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvale.Engine.Physics;

/// <summary>
/// The wheel solve of one body for one physics step (the law is described on
/// <see cref="WheelCollider"/>): one ray per wheel, then a number of sub-steps in which every
/// wheel's suspension and tyre impulses act on the body's velocities and the wheels' spin.
/// The body does not move during the sub-steps; its velocity does, and the suspension's
/// compression follows the velocity, so stiff tyres and springs stay stable at the fixed step.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Slips are measured against at least this ground speed (m/s), so they stay finite at a standstill.</summary>
    public const float SlipReferenceSpeed = 1f;

    /// <summary>Below this speed (m/s, rad/s) for <see cref="ParkedTime"/> seconds a wheeled body with no input goes to sleep.</summary>
    private const float ParkedSpeed = 0.05f;

    private const float ParkedTime = 1f;

    /// <summary>Steps a parked body may take to fall asleep before it counts as kept awake.</summary>
    private const int MaxParkingSteps = 3;

    /// <summary>
    /// How fast (m/s) a strut found past the end of its travel, the ground inside the tyre or
    /// above the strut's top, is pushed back out: quick enough to climb out of a hard landing
    /// or a teleport within a few steps, slow enough not to launch the car.
    /// </summary>
    private const float BumpStopRecoverySpeed = 1f;

    /// <summary>
    /// Below this cosine between the strut and the ground normal (a wall-like face under the
    /// ray) the bump stop leaves the contact alone and the compression rate stops growing.
    /// </summary>
    private const float MinimumStrutAlignment = 0.2f;

    [ThreadStatic]
    private static WheelState[]? _states;


    private struct WheelState
    {
        public bool Grounded;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Up;
        public Vector3 Forward;
        public Vector3 Side;
        public Vector3 Lever;
        public float InverseMassForward;
        public float InverseMassSide;
        public Vector3 GroundVelocity;
        public PhysicsBody? GroundBody;
        public Collider? GroundCollider;
        public float Compression;
        public float RestCompression;
        public float Load;
        public float ForwardSlip;
        public float SidewaysSlip;
        public Vector3 Reaction;

        // Per-step constants, so the sub-step loops do only dot products and scalar work.
        public Vector3 ArmNormal;
        public Vector3 ArmForward;
        public Vector3 ArmSide;
        public Vector3 TurnNormal;
        public Vector3 TurnForward;
        public Vector3 TurnSide;
        public float GroundRateNormal;
        public float StrutPerNormal;
        public float GroundAlong;
        public float GroundAcross;
        public float Omega;
        public float Radius;
        public float Inertia;
        public float MotorImpulse;
        public float Brake;
        public float Damping;
        public float RollingLever;
        public float Preload;
        public float Spring;
        public float Damper;
        public float Travel;
        public float StopRate;
        public FrictionCurve ForwardCurve;
        public FrictionCurve SideCurve;
        public float ForwardScale;
        public float SideScale;
        public float ForwardPeakValue;
        public float SidePeakValue;
    }

    public static void Solve(PhysicsWorld world, PhysicsBody pb, float dt)
    {
        RigidBody owner = pb.Owner!;
        JBody body = pb.Body;
        List<WheelCollider> wheels = pb.Wheels;
        bool asked = false;
        foreach (WheelCollider w in wheels)
        {
            w.ApplyPendingSubsteps(owner);
            if (w.MotorTorque != 0f || w.SteerAngle != w.SolvedSteerAngle)
            {
                asked = true;
            }
        }
        Vector3 gravity = owner.UseGravity ? world.Gravity : Vector3.Zero;
        if (!asked && pb.ParkSteps > 0)
        {
            if (!body.IsActive)
            {
                // Asleep now: leave it standing still, not drifting at the last compensating velocity.
                body.Velocity = default;
                body.AngularVelocity = default;
                pb.ParkSteps = 0;
            }
            else if (pb.ParkSteps++ <= MaxParkingSteps && body.Velocity.ToNumerics().LengthSquared() < 1e-6f)
            {
                // Waiting for the engine to put it to sleep (the last step left it at rest, nothing moved it):
                // set off gravity's coming step so it stays put.
                body.Velocity = (-gravity * dt).ToJ();
                body.AngularVelocity = default;
                return;
            }
            else
            {
                pb.ParkSteps = 0; // something moved it meanwhile (a push, a hit, a velocity set): drive on as normal
            }
        }
        if (!body.IsActive && !asked)
        {
            foreach (WheelCollider w in wheels)
            {
                w.LastSubstepCount = 0;
            }
            return; // asleep and nobody is asking anything of it
        }
        if (!body.IsActive || pb.ParkSteps > 0)
        {
            pb.ParkSteps = 0;
            body.Velocity = default;
            body.AngularVelocity = default;
            pb.Wake();
        }
        if (pb.WheelsDirty)
        {
            ShareSprungMass(pb);
        }

        int count = wheels.Count;
        if (_states == null || _states.Length < count)
        {
            _states = new WheelState[Math.Max(count, 8)];
        }
        WheelState[] states = _states;

        Vector3 centre = body.Position.ToNumerics();
        Vector3 v = body.Velocity.ToNumerics();
        Vector3 w0 = body.AngularVelocity.ToNumerics();
        float inverseMass = 1f / owner.Mass;
        Vector3 ix = PhysicsWorld.ApplyInverseInertia(body, Vector3.UnitX);
        Vector3 iy = PhysicsWorld.ApplyInverseInertia(body, Vector3.UnitY);
        Vector3 iz = PhysicsWorld.ApplyInverseInertia(body, Vector3.UnitZ);
        float g = gravity.Length();
        float grip = world.TyreGrip;

        int steps = v.Length() < owner.VehicleSpeedThreshold ? owner.VehicleStepsBelowThreshold : owner.VehicleStepsAboveThreshold;
        steps = Math.Clamp(steps, 1, 100);
        float h = dt / steps;
        for (int i = 0; i < count; i++)
        {
            Cast(world, pb, wheels[i], ref states[i], centre, inverseMass, ix, iy, iz);
            Prepare(wheels[i], ref states[i], h, g, grip, inverseMass, ix, iy, iz);
        }

        Vector3 angular = w0;
        for (int k = 0; k < steps; k++)
        {
            v += gravity * h;
            // All springs first, then all tyres: a spring's push rolls the body, and a tyre
            // that met that roll before the opposite spring undid it would drag the car sideways.
            for (int i = 0; i < count; i++)
            {
                Suspension(ref states[i], ref v, ref angular, inverseMass, h);
            }
            for (int i = 0; i < count; i++)
            {
                Tyre(ref states[i], ref v, ref angular, inverseMass);
            }
        }
        // The engine adds gravity for the whole step itself.
        v -= gravity * dt;
        body.Velocity = v.ToJ();
        body.AngularVelocity = angular.ToJ();
        SleepWhenParked(pb, wheels, v + gravity * dt, angular, asked, gravity, dt);

        for (int i = 0; i < count; i++)
        {
            WheelCollider w = wheels[i];
            ref WheelState s = ref states[i];
            w.AngularSpeed = float.IsFinite(s.Omega) ? s.Omega : 0f;
            w.LastSubstepCount = steps;
            w.SolvedSteerAngle = w.SteerAngle;
            w.IsGrounded = s.Grounded;
            w.Compression = s.Grounded ? Math.Min(s.Compression, s.Travel) : 0f;
            w.Hit = s.Grounded
                ? new WheelHit(s.Point, s.Normal, s.Forward, s.Side, s.Load, s.ForwardSlip, s.SidewaysSlip, s.GroundCollider)
                : default;
            if (s.Grounded && s.GroundBody is { IsDynamic: true } ground && s.Reaction != Vector3.Zero)
            {
                ground.Body.ApplyImpulse((-s.Reaction).ToJ(), s.Point.ToJ());
            }
            s.GroundBody = null;
            s.GroundCollider = null;
        }
    }

    /// <summary>
    /// Writing the body's velocity every step keeps the engine from ever putting a wheeled
    /// body to sleep, so a car standing still with nothing asked of it for a second is put
    /// to sleep here; input, a force or a hit wakes it.
    /// </summary>
    private static void SleepWhenParked(PhysicsBody pb, List<WheelCollider> wheels, Vector3 v, Vector3 angular, bool asked, Vector3 gravity, float dt)
    {
        bool still = !asked && v.LengthSquared() < ParkedSpeed * ParkedSpeed && angular.LengthSquared() < ParkedSpeed * ParkedSpeed;
        foreach (WheelCollider w in wheels)
        {
            still &= MathF.Abs(w.AngularSpeed) < ParkedSpeed;
        }
        pb.RestTime = still ? pb.RestTime + dt : 0f;
        if (pb.RestTime >= ParkedTime)
        {
            pb.RestTime = 0f;
            pb.ParkSteps = 1;
            pb.Body.Velocity = (-gravity * dt).ToJ();
            pb.Body.AngularVelocity = default;
            pb.Body.SetActivationState(false);
        }
    }

    private static void Cast(PhysicsWorld world, PhysicsBody pb, WheelCollider w, ref WheelState s, Vector3 centre, float inverseMass, Vector3 ix, Vector3 iy, Vector3 iz)
    {
        Core.Transform t = w.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 top = t.TransformPoint(w.Center);
        float travel = w.SuspensionDistance;
        float reach = travel + w.Radius;
        // The ray starts a wheel radius above the strut's top. Ground meshes are one-sided,
        // so a ray starting just under the surface (the strut driven below it by a landing
        // harder than the bump stop could catch, or a car set down too low) would miss the
        // ground for good and leave the car lying in it; from higher up it still finds it.
        float lift = w.Radius;
        s.Up = up;
        s.Reaction = Vector3.Zero;
        s.Load = 0f;
        s.ForwardSlip = 0f;
        s.SidewaysSlip = 0f;
        s.RestCompression = (1f - w.SuspensionSpring.TargetPosition) * travel;
        int mask = world.LayersTouching(w.Object.Layer);
        if (!world.RaycastPrepared(top + up * lift, -up, out RaycastHit hit, reach + lift, mask, includeTriggers: false, skip: pb, asker: w))
        {
            s.Grounded = false;
            s.Compression = 0f;
            return;
        }
        s.Grounded = true;
        s.GroundCollider = hit.Collider;
        s.Point = hit.Point;
        Vector3 n = hit.Normal;
        // Past the travel when the ground is within the tyre's radius of the strut's top or above it.
        float compression = reach + lift - hit.Distance;
        if (n.LengthSquared() < 1e-8f)
        {
            n = up;
            compression = travel;
        }
        s.Normal = Vector3.Normalize(n);
        s.Compression = Math.Max(compression, 0f);

        float steer = w.SteerAngle;
        Vector3 heading = steer == 0f
            ? Vector3.Transform(Vector3.UnitZ, rotation)
            : Vector3.Transform(Vector3.UnitZ, Quaternion.Concatenate(w.SteerTurn(steer), rotation));
        Vector3 side = Vector3.Cross(s.Normal, heading);
        if (side.LengthSquared() < 1e-8f)
        {
            side = Vector3.Transform(Vector3.UnitX, rotation);
        }
        s.Side = Vector3.Normalize(side);
        s.Forward = Vector3.Normalize(Vector3.Cross(s.Side, s.Normal));
        s.Lever = s.Point - centre;
        s.InverseMassForward = InverseMassAlong(s.Lever, s.Forward, inverseMass, ix, iy, iz);
        s.InverseMassSide = InverseMassAlong(s.Lever, s.Side, inverseMass, ix, iy, iz);

        PhysicsBody? ground = hit.Collider.Binding;
        s.GroundBody = ground;
        s.GroundVelocity = Vector3.Zero;
        if (ground != null && !ground.IsStatic)
        {
            Vector3 groundCentre = ground.Body.Position.ToNumerics();
            s.GroundVelocity = ground.Body.Velocity.ToNumerics() + Vector3.Cross(ground.Body.AngularVelocity.ToNumerics(), s.Point - groundCentre);
        }
    }

    private static float InverseMassAlong(Vector3 lever, Vector3 direction, float inverseMass, Vector3 ix, Vector3 iy, Vector3 iz)
    {
        Vector3 arm = Vector3.Cross(lever, direction);
        return inverseMass + Vector3.Dot(arm, Inertia(arm, ix, iy, iz));
    }

    private static Vector3 Inertia(Vector3 x, Vector3 ix, Vector3 iy, Vector3 iz) => ix * x.X + iy * x.Y + iz * x.Z;

    /// <summary>Works out what stays fixed through the sub-steps of one wheel.</summary>
    private static void Prepare(WheelCollider w, ref WheelState s, float h, float g, float grip, float inverseMass, Vector3 ix, Vector3 iy, Vector3 iz)
    {
        float radius = w.Radius;
        float inertia = 0.5f * w.Mass * radius * radius;
        s.Omega = w.AngularSpeed;
        s.Radius = radius;
        s.Inertia = inertia;
        s.MotorImpulse = w.MotorTorque * h / inertia;
        s.Brake = MathF.Abs(w.BrakeTorque) * h;
        s.Damping = w.WheelDampingRate * h;
        s.RollingLever = w.RollingResistance * radius * h;
        SuspensionSpring spring = w.SuspensionSpring;
        s.Preload = w.SprungMass * g;
        s.Spring = spring.Spring;
        s.Damper = spring.Damper;
        s.Travel = w.SuspensionDistance;
        s.ForwardCurve = w.ForwardFriction;
        s.SideCurve = w.SidewaysFriction;
        // The force law: curve value × stiffness × load × world grip, here as an impulse per sub-step.
        s.ForwardScale = s.ForwardCurve.Stiffness * grip * h;
        s.SideScale = s.SideCurve.Stiffness * grip * h;
        s.ForwardPeakValue = MathF.Max(s.ForwardCurve.ExtremumValue, s.ForwardCurve.AsymptoteValue);
        s.SidePeakValue = MathF.Max(s.SideCurve.ExtremumValue, s.SideCurve.AsymptoteValue);
        if (!s.Grounded)
        {
            return;
        }
        // A point's velocity along d is dot(v, d) + dot(ω, r × d); an impulse j along d turns the body by I⁻¹ (r × d) j.
        s.ArmNormal = Vector3.Cross(s.Lever, s.Normal);
        s.ArmForward = Vector3.Cross(s.Lever, s.Forward);
        s.ArmSide = Vector3.Cross(s.Lever, s.Side);
        s.TurnNormal = Inertia(s.ArmNormal, ix, iy, iz);
        // The compression is the ray's length lost, so it changes with the contact's speed
        // toward the ground along the normal, over the cosine between strut and normal: a car
        // pitched nose-down and moving level over flat ground neither compresses nor extends.
        float alignment = Vector3.Dot(s.Normal, s.Up);
        s.StrutPerNormal = 1f / MathF.Max(alignment, MinimumStrutAlignment);
        // How much one unit of impulse along the normal slows the compression.
        s.StopRate = alignment > MinimumStrutAlignment ? (inverseMass + Vector3.Dot(s.TurnNormal, s.ArmNormal)) * s.StrutPerNormal : 0f;
        s.TurnForward = Inertia(s.ArmForward, ix, iy, iz);
        s.TurnSide = Inertia(s.ArmSide, ix, iy, iz);
        s.GroundRateNormal = Vector3.Dot(s.GroundVelocity, s.Normal);
        s.GroundAlong = Vector3.Dot(s.GroundVelocity, s.Forward);
        s.GroundAcross = Vector3.Dot(s.GroundVelocity, s.Side);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Suspension(ref WheelState s, ref Vector3 v, ref Vector3 angular, float inverseMass, float h)
    {
        if (!s.Grounded)
        {
            return;
        }
        float rate = (s.GroundRateNormal - Vector3.Dot(v, s.Normal) - Vector3.Dot(angular, s.ArmNormal)) * s.StrutPerNormal;
        float compression = s.Compression + rate * h;
        if (compression > s.Travel && s.StopRate > 0f)
        {
            // Out of travel: the bump stop takes the blow the spring could not, as a hard
            // contact, so the strut goes no deeper (without it a hard landing drives the
            // body on through its suspension into the ground); a strut already past its end
            // is pushed back out at a bounded speed. Its blow does not count as tyre load.
            float limit = MathF.Max(s.Travel, s.Compression - BumpStopRecoverySpeed * h);
            if (compression > limit)
            {
                float slowed = (compression - limit) / h;
                float stop = slowed / s.StopRate;
                v += s.Normal * (stop * inverseMass);
                angular += s.TurnNormal * stop;
                s.Reaction += s.Normal * stop;
                rate -= slowed;
                compression = limit;
            }
        }
        s.Compression = Math.Max(compression, 0f);
        float load = Math.Max(0f, s.Preload + s.Spring * (MathF.Min(s.Compression, s.Travel) - s.RestCompression) + s.Damper * rate);
        s.Load = load;
        float j = load * h;
        v += s.Normal * (j * inverseMass);
        angular += s.TurnNormal * j;
        s.Reaction += s.Normal * j;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Tyre(ref WheelState s, ref Vector3 v, ref Vector3 angular, float inverseMass)
    {
        float radius = s.Radius;
        float inertia = s.Inertia;
        float omega = s.Omega + s.MotorImpulse;

        if (!s.Grounded)
        {
            s.Omega = SlowToward0(omega, s.Brake + s.Damping * MathF.Abs(omega), inertia);
            return;
        }

        float load = s.Load;
        // What brakes, rolling resistance and bearing drag can take off the wheel in this sub-step.
        float stopping = s.Brake + s.RollingLever * load + s.Damping * MathF.Abs(omega);

        float along = Vector3.Dot(v, s.Forward) + Vector3.Dot(angular, s.ArmForward) - s.GroundAlong;
        float across = Vector3.Dot(v, s.Side) + Vector3.Dot(angular, s.ArmSide) - s.GroundAcross;
        float reference = MathF.Max(MathF.Abs(along), SlipReferenceSpeed);
        float surface = omega * radius;
        float forwardSlip = (surface - along) / reference;
        float sidewaysSlip = across / reference;
        s.ForwardSlip = forwardSlip;
        s.SidewaysSlip = sidewaysSlip;

        float forwardScale = s.ForwardScale * load;
        float sideScale = s.SideScale * load;
        float forwardPeak = s.ForwardPeakValue * forwardScale;
        float sidePeak = s.SidePeakValue * sideScale;
        float forwardAvailable = s.ForwardCurve.Evaluate(forwardSlip) * forwardScale;
        float sideAvailable = s.SideCurve.Evaluate(sidewaysSlip) * sideScale;
        // Near a standstill the tyre holds like static friction, up to its peak.
        float moving = Math.Clamp(MathF.Sqrt(along * along + across * across) / SlipReferenceSpeed, 0f, 1f);
        forwardAvailable = MathF.Max(0f, forwardPeak + (forwardAvailable - forwardPeak) * moving);
        sideAvailable = MathF.Max(0f, sidePeak + (sideAvailable - sidePeak) * moving);

        // The impulse that would end the forward slip in this sub-step, first with the wheel
        // held still by its brake (if the brake can take the tyre's torque), else rolling
        // against the brake's full torque; the curve caps it.
        float jf;
        float lockedImpulse = -along / s.InverseMassForward;
        float brakeNeeded = lockedImpulse * radius - omega * inertia;
        if (MathF.Abs(brakeNeeded) <= stopping && MathF.Abs(lockedImpulse) <= forwardAvailable)
        {
            jf = lockedImpulse;
        }
        else
        {
            float wheelTerm = radius * radius / inertia;
            float free = (surface - along) / (s.InverseMassForward + wheelTerm);
            float spinAfter = omega - free * radius / inertia;
            float sense = spinAfter != 0f ? MathF.Sign(spinAfter) : MathF.Sign(omega);
            float braked = (surface - sense * stopping * radius / inertia - along) / (s.InverseMassForward + wheelTerm);
            jf = Math.Clamp(braked, -forwardAvailable, forwardAvailable);
        }
        float js = Math.Clamp(-across / s.InverseMassSide, -sideAvailable, sideAvailable);
        if (forwardPeak > 0f && sidePeak > 0f)
        {
            float ef = jf / forwardPeak;
            float es = js / sidePeak;
            float e = ef * ef + es * es;
            if (e > 1f)
            {
                float k = 1f / MathF.Sqrt(e);
                jf *= k;
                js *= k;
            }
        }

        // The tyre's reaction turns the wheel; then the brake takes what it can, never reversing it.
        s.Omega = SlowToward0(omega - jf * radius / inertia, stopping, inertia);

        v += (s.Forward * jf + s.Side * js) * inverseMass;
        angular += s.TurnForward * jf + s.TurnSide * js;
        s.Reaction += s.Forward * jf + s.Side * js;
    }

    /// <summary>Takes up to <paramref name="impulse"/> (N·m·s) of spin off the wheel without reversing it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SlowToward0(float omega, float impulse, float inertia)
    {
        float momentum = omega * inertia;
        if (MathF.Abs(momentum) <= impulse)
        {
            return 0f;
        }
        return omega - MathF.Sign(omega) * impulse / inertia;
    }

    /// <summary>
    /// Shares the body's mass among its wheels so that, at rest, their loads carry the
    /// weight and balance about the centre of mass: the shares closest to equal that do so.
    /// </summary>
    internal static void ShareSprungMass(PhysicsBody pb)
    {
        pb.WheelsDirty = false;
        List<WheelCollider> wheels = pb.Wheels;
        int n = wheels.Count;
        if (n == 0 || pb.Owner == null)
        {
            return;
        }
        float mass = pb.Owner.Mass;
        Quaternion inverse = Quaternion.Inverse(pb.Body.Orientation.ToNumerics());
        Vector3 centre = pb.Body.Position.ToNumerics();
        Span<float> x = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> z = n <= 16 ? stackalloc float[n] : new float[n];
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            WheelCollider w = wheels[i];
            Vector3 local = Vector3.Transform(w.Transform.TransformPoint(w.Center) - centre, inverse);
            x[i] = local.X;
            z[i] = local.Z;
            sx += local.X;
            sz += local.Z;
            sxx += local.X * local.X;
            sxz += local.X * local.Z;
            szz += local.Z * local.Z;
        }
        // m_i = mu + b x_i + e z_i with sum m = M and no moment about the centre of mass.
        double det = n * (sxx * szz - sxz * sxz) - sx * (sx * szz - sxz * sz) + sz * (sx * sxz - sxx * sz);
        double scale = Math.Max(1e-9, (double)n * (sxx + szz) * (sxx + szz));
        bool solved = Math.Abs(det) > 1e-6 * scale;
        double mu = mass / (double)n, b = 0, e = 0;
        if (solved)
        {
            // Cramer's rule with right-hand side (M, 0, 0).
            mu = mass * (sxx * szz - sxz * sxz) / det;
            b = -mass * (sx * szz - sz * sxz) / det;
            e = mass * (sx * sxz - sz * sxx) / det;
        }
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float share = (float)Math.Max(0.0, mu + b * x[i] + e * z[i]);
            wheels[i].SprungMass = share;
            total += share;
        }
        if (total <= 0f)
        {
            foreach (WheelCollider w in wheels)
            {
                w.SprungMass = mass / n;
            }
            return;
        }
        foreach (WheelCollider w in wheels)
        {
            w.SprungMass *= mass / total;
        }
    }
}

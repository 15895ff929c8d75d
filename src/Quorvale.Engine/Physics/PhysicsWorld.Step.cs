/*
 * Advances the simulation by one fixed step and carries poses between scene transforms and engine
 * bodies. Step loops over _moving once per phase, so all bodies have their queued forces applied
 * before any wheel is solved, and all wheels are solved before velocities are recorded. BeforeStep
 * turns queued forces, or a non-dynamic body's move target, into velocities; AfterStep reads the
 * resulting pose back and clears the target.
 */
using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvale.Engine.Physics;

// One physics step, in order: structure and transforms in, forces and drag, wheels,
// sweeping for fast bodies, the engine's step, poses out, then trigger and contact events.
public sealed partial class PhysicsWorld
{
    /// <summary>A body moving this fraction of its thinnest extent in one step is swept so it cannot pass through walls.</summary>
    private const float SweepFraction = 0.5f;

    /// <summary>Runs one fixed step of the given length (the host calls this; tools and benchmarks may too).</summary>
    public void Step(float dt)
    {
        // The negated comparison also rejects NaN; later code divides by dt.
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }
        Prepare();
        foreach (PhysicsBody pb in _moving)
        {
            BeforeStep(pb, dt);
        }
        foreach (PhysicsBody pb in _moving)
        {
            if (pb.Wheels.Count > 0 && pb.IsDynamic)
            {
                WheelSolver.Solve(this, pb, dt);
            }
        }
        foreach (PhysicsBody pb in _moving)
        {
            JBody b = pb.Body;
            // Taken after forces and wheels but before the solver, so it holds the velocity the
            // body brings into the step.
            pb.PreVelocity = b.Velocity.ToNumerics();
            pb.PreAngularVelocity = b.AngularVelocity.ToNumerics();
            if (pb.IsDynamic)
            {
                // With dt 0.02 and a thickness of 0.5, sweeping starts above 0.25 per step, a
                // speed of 12.5.
                bool fast = pb.PreVelocity.Length() * dt > SweepFraction * pb.Thickness;
                bool sweep = fast || pb.Owner!.ContinuousCollision;
                if (b.EnableCcd != sweep)
                {
                    b.EnableCcd = sweep;
                }
            }
        }

        _world.Step(dt, multiThread: false);

        foreach (PhysicsBody pb in _moving)
        {
            AfterStep(pb, dt);
        }
        // Must rise before GatherTriggers: a new pair has LastSeen -1, which at count 0 would
        // equal now - 1 and read as staying, not entered.
        StepCount++;
        GatherTriggers();
        GatherContacts();
        DeliverEvents();
    }

    private static void BeforeStep(PhysicsBody pb, float dt)
    {
        RigidBody owner = pb.Owner!;
        JBody b = pb.Body;
        if (!pb.IsDynamic)
        {
            owner.ClearPendingForces();
            if (pb.MoveTarget is Vector3 target)
            {
                // The speed that covers the gap in exactly one step: 0.1 m in 0.02 s gives 5 m/s.
                b.Velocity = ((target - owner.Transform.Position) / dt).ToJ();
            }
            if (pb.MoveRotationTarget is Quaternion turn)
            {
                b.AngularVelocity = AngularVelocityBetween(owner.Transform.Rotation, turn, dt).ToJ();
            }
            return;
        }
        if (owner.HasPendingForces)
        {
            ApplyPendingForces(pb, owner, dt);
        }
        if (b.IsActive && (owner.Drag > 0f || owner.AngularDrag > 0f))
        {
            // Dividing only shrinks the velocity: drag 100 at dt 0.02 leaves a third, where
            // multiplying by 1 - drag * dt would reverse it.
            b.Velocity = (b.Velocity.ToNumerics() / (1f + owner.Drag * dt)).ToJ();
            b.AngularVelocity = (b.AngularVelocity.ToNumerics() / (1f + owner.AngularDrag * dt)).ToJ();
        }
    }

    private static void ApplyPendingForces(PhysicsBody pb, RigidBody owner, float dt)
    {
        JBody b = pb.Body;
        float inverseMass = 1f / owner.Mass;
        // Forces and accelerations scale with dt, impulses and velocity changes act at once; only
        // forces and impulses are divided by mass.
        Vector3 dv = (owner.PendingForce * dt + owner.PendingImpulse) * inverseMass + owner.PendingAcceleration * dt + owner.PendingVelocityChange;
        Vector3 angularImpulse = owner.PendingTorque * dt + owner.PendingAngularImpulse;
        Vector3 dw = ApplyInverseInertia(b, angularImpulse) + owner.PendingAngularAcceleration * dt + owner.PendingAngularVelocityChange;
        owner.ClearPendingForces();
        // Inputs that cancel out do not wake a sleeping body.
        if (dv == Vector3.Zero && dw == Vector3.Zero)
        {
            return;
        }
        b.Velocity = (b.Velocity.ToNumerics() + dv).ToJ();
        b.AngularVelocity = (b.AngularVelocity.ToNumerics() + dw).ToJ();
        pb.Wake();
    }

    /// <summary>World inverse inertia times a world vector, from the body's local tensor and orientation.</summary>
    internal static Vector3 ApplyInverseInertia(JBody b, Vector3 world)
    {
        Quaternion q = b.Orientation.ToNumerics();
        // The inverse tensor is in body axes, so the vector is turned into them and the result
        // turned back.
        Vector3 local = Vector3.Transform(world, Quaternion.Conjugate(q));
        JSymmetricMatrix inverse = b.InverseInertia;
        return Vector3.Transform(JitterMath.Mul(inverse, local), q);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(from), to));
        // Both signs mean the same rotation; a positive W picks the short way, 10 degrees instead
        // of 350.
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private static void AfterStep(PhysicsBody pb, float dt)
    {
        JBody b = pb.Body;
        RigidBody owner = pb.Owner!;
        bool moved = pb.IsDynamic || pb.MoveTarget != null || pb.MoveRotationTarget != null;
        // The velocity served this one move; left in place, it would carry the body past its
        // target next step.
        if (!pb.IsDynamic && moved)
        {
            pb.MoveTarget = null;
            pb.MoveRotationTarget = null;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        if (!moved)
        {
            return;
        }
        Quaternion rotation = Quaternion.Normalize(b.Orientation.ToNumerics());
        // The engine positions a body by its centre of mass, the transform by its pivot, so the
        // rotated offset is taken off.
        Vector3 pivot = b.Position.ToNumerics() - Vector3.Transform(pb.CentreOfMass, rotation);
        pb.PreviousPivot = pb.CurrentPivot;
        pb.PreviousRotation = pb.CurrentRotation;
        pb.CurrentPivot = pivot;
        pb.CurrentRotation = rotation;
        Core.Transform t = owner.Transform;
        if (t.Position != pivot)
        {
            t.Position = pivot;
        }
        if (t.Rotation != rotation)
        {
            t.Rotation = rotation;
        }
        pb.Stamp = ChainStamp(t);
        foreach (WheelCollider w in pb.Wheels)
        {
            w.AdvanceSpin(dt);
        }
    }
}

using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.CarController;

// Anti-lock brakes, stability control, traction control and the steering helper. Each acts
// on what the model has just set for this step (or, for the helper, on the steering going
// into it), so switching one off leaves the car exactly as the model drives it.
public sealed partial class CarController
{
    /// <summary>Below this speed (m/s) the brakes may lock: a car must be able to stand on them.</summary>
    public const float AbsMinSpeed = 2f;

#pragma warning disable IDE1006 // The settings panel and the interface know the assists by these names.
    /// <summary>Anti-lock brakes: a braked wheel that starts to lock gets its brake eased until it rolls again.</summary>
    public bool ABS { get; set; }

    /// <summary>Stability control: yaw beyond what the steering asks for is damped, and the outer front wheel braked.</summary>
    public bool ESP { get; set; }

    /// <summary>Traction control: a driven wheel spinning past the limit loses drive in proportion.</summary>
    public bool TCS { get; set; }
#pragma warning restore IDE1006

    /// <summary>Counter-steers a slide: the car's sideslip beyond a few degrees is added to the steering.</summary>
    public bool SteeringHelper { get; set; } = true;

    /// <summary>Forward slip (against the roll) past which a braked wheel counts as locking.</summary>
    public float AbsSlipLimit { get; set; } = 0.2f;

    /// <summary>Share of the brake torque a locking wheel keeps.</summary>
    public float AbsRelease { get; set; } = 0.25f;

    /// <summary>Forward slip past which a driven wheel counts as spinning.</summary>
    public float TcsSlipLimit { get; set; } = 0.2f;

    /// <summary>How fast drive falls off with slip past the limit (1 / slip).</summary>
    public float TcsStrength { get; set; } = 4f;

    /// <summary>Yaw rate (rad/s) beyond the steering's before stability control acts.</summary>
    public float EspThreshold { get; set; } = 0.12f;

    /// <summary>Rate (1/s) at which stability control takes out the excess yaw.</summary>
    public float EspStrength { get; set; } = 4f;

    /// <summary>Sideways grip (in g) the stability control expects of the tyres when working out the yaw the steering can give.</summary>
    public float EspGrip { get; set; } = 0.9f;

    /// <summary>Sideslip (degrees) the steering helper lets pass: ordinary cornering.</summary>
    public float SteerHelperDeadZone { get; set; } = 3f;

    /// <summary>Share of the sideslip, measured against full lock, that the helper steers into.</summary>
    public float SteerHelperStrength { get; set; } = 0.9f;

    /// <summary>The anti-lock brakes eased a wheel in the last step.</summary>
    public bool ABSAct { get; private set; }

    public bool ESPAct { get; private set; }

    public bool TCSAct { get; private set; }

    /// <summary>The steering the helper added in the last step.</summary>
    public float SteerHelperCorrection { get; private set; }

    private float SteeringHelp(float steer)
    {
        SteerHelperCorrection = 0f;
        RigidBody? body = Body;
        if (!SteeringHelper || body == null || !AnyWheelGrounded())
        {
            return steer;
        }
        Vector3 local = Transform.InverseTransformDirection(body.Velocity);
        if (local.Z < 3f)
        {
            return steer; // slow or backwards: nothing to catch
        }
        float slipDegrees = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float beyond = MathF.Abs(slipDegrees) - SteerHelperDeadZone;
        if (beyond <= 0f)
        {
            return steer;
        }
        float lockDegrees = Math.Max(1f, Vehicle!.maxSteer);
        SteerHelperCorrection = MathF.Sign(slipDegrees) * beyond / lockDegrees * SteerHelperStrength;
        return Math.Clamp(steer + SteerHelperCorrection, -1f, 1f);
    }

    private void AntiLockBrakes(float brake)
    {
        ABSAct = false;
        float v = ForwardSpeed;
        if (!ABS || brake <= 0.05f || MathF.Abs(v) < AbsMinSpeed)
        {
            return;
        }
        bool handbrake = Inputs.Handbrake > 0.5f;
        foreach (CarWheel w in Vehicle!.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null || !w!.brake || (handbrake && w.Ebrake) || wc.BrakeTorque <= 0f || !wc.GetGroundHit(out WheelHit hit))
            {
                continue;
            }
            if (hit.ForwardSlip * MathF.Sign(v) < -AbsSlipLimit)
            {
                wc.BrakeTorque *= AbsRelease;
                ABSAct = true;
            }
        }
    }

    private void TractionControlSystem(float gas)
    {
        TCSAct = false;
        if (!TCS || gas <= 0f)
        {
            return;
        }
        float direction = CurrentGear < 0 ? -1f : 1f;
        foreach (CarWheel w in Vehicle!.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null || !w!.motor || wc.MotorTorque == 0f || !wc.GetGroundHit(out WheelHit hit))
            {
                continue;
            }
            float spin = hit.ForwardSlip * direction;
            if (spin > TcsSlipLimit)
            {
                wc.MotorTorque *= Math.Clamp(1f - (spin - TcsSlipLimit) * TcsStrength, 0f, 1f);
                TCSAct = true;
            }
        }
    }

    private void StabilityControl(float steer)
    {
        ESPAct = false;
        RigidBody? body = Body;
        float v = ForwardSpeed;
        if (!ESP || body == null || v < 5f || !AnyWheelGrounded())
        {
            return;
        }
        VehicleControl car = Vehicle!;
        float steerAngle = AverageSteerAngle() * MathUtil.Deg2Rad;
        float wanted = v * MathF.Tan(steerAngle) / _wheelbase;
        float possible = 9.81f * EspGrip / v;
        wanted = Math.Clamp(wanted, -possible, possible);
        float yaw = Vector3.Dot(body.AngularVelocity, Transform.Up);
        bool oversteer = MathF.Abs(yaw) > MathF.Abs(wanted) + EspThreshold || (MathF.Sign(yaw) != MathF.Sign(wanted) && MathF.Abs(yaw) > EspThreshold);
        if (!oversteer)
        {
            return;
        }
        ESPAct = true;
        float excess = yaw - wanted;
        float inertia = body.Mass * _wheelbase * _wheelbase * 0.3f;
        body.AddTorque(-Transform.Up * (excess * EspStrength * inertia));

        // The outer front wheel: on the left when the nose swings right.
        foreach (CarWheel w in car.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null || !w!.brake || !_isFront.TryGetValue(wc, out bool front) || !front)
            {
                continue;
            }
            float side = Transform.InverseTransformPoint(wc.Transform.Position).X;
            if (MathF.Sign(side) == -MathF.Sign(excess))
            {
                wc.BrakeTorque = Math.Max(wc.BrakeTorque, car.maxBrakeTorque * Math.Clamp(MathF.Abs(excess), 0f, 0.6f));
            }
        }
    }

    private float AverageSteerAngle()
    {
        float sum = 0f;
        int count = 0;
        foreach (CarWheel w in Vehicle!.wheels)
        {
            if (w?.collider != null && w.steerable)
            {
                sum += w.collider.SteerAngle;
                count++;
            }
        }
        return count == 0 ? 0f : sum / count;
    }

    private bool AnyWheelGrounded()
    {
        foreach (CarWheel w in Vehicle!.wheels)
        {
            if (w?.collider is { IsGrounded: true })
            {
                return true;
            }
        }
        return false;
    }
}

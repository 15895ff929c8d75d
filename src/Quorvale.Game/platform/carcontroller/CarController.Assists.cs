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

    /// <summary>Anti-lock brakes: a braked wheel that starts to lock gets its brake eased until it rolls again.</summary>
    public bool ABS { get; set; }

    /// <summary>Stability control: yaw beyond what the steering asks for is damped, and the outer front wheel braked.</summary>
    public bool ESP { get; set; }

    /// <summary>Traction control: a driven wheel spinning past the limit loses drive in proportion.</summary>
    public bool TCS { get; set; }

    /// <summary>Counter-steers a slide: the car's sideslip beyond a few degrees is added to the steering.</summary>
    public bool SteeringHelper { get; set; } = true;

    /// <summary>Forward slip (against the roll) past which a braked wheel counts as locking.</summary>
    public float AbsSlipLimit { get; set; } = 0.2f;

    /// <summary>Each step a wheel is locking its brake share is multiplied by this; it creeps back once the wheel rolls.</summary>
    public float AbsRelease { get; set; } = 0.6f;

    /// <summary>Share of full brake a wheel regains each step it rolls.</summary>
    public float AbsRecovery { get; set; } = 0.12f;

    /// <summary>Forward slip past which a driven wheel counts as spinning.</summary>
    public float TcsSlipLimit { get; set; } = 0.3f;

    /// <summary>Each step a driven wheel spins its drive share is multiplied by this; it creeps back once the wheel grips.</summary>
    public float TcsCut { get; set; } = 0.6f;

    /// <summary>Share of full drive a wheel regains each step it grips.</summary>
    public float TcsRecovery { get; set; } = 0.02f;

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

    // Per wheel, the share of brake (anti-lock) and of drive (traction control) it is allowed:
    // cut while the wheel locks or spins, given back step by step while it rolls, so each
    // wheel settles near the slip where the tyre grips best.
    private readonly Dictionary<WheelCollider, float> _brakeShare = new();
    private readonly Dictionary<WheelCollider, float> _driveShare = new();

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
        bool active = ABS && brake > 0.05f && MathF.Abs(v) >= AbsMinSpeed;
        bool handbrake = Inputs.Handbrake > 0.5f;
        foreach (CarWheel w in Vehicle!.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null)
            {
                continue;
            }
            if (!active || !w!.brake || (handbrake && w.Ebrake) || wc.BrakeTorque <= 0f || !wc.GetGroundHit(out WheelHit hit))
            {
                _brakeShare[wc] = 1f;
                continue;
            }
            float share = _brakeShare.TryGetValue(wc, out float s) ? s : 1f;
            if (hit.ForwardSlip * MathF.Sign(v) < -AbsSlipLimit)
            {
                share *= AbsRelease;
                ABSAct = true;
            }
            else
            {
                share = Math.Min(1f, share + AbsRecovery);
            }
            _brakeShare[wc] = share;
            wc.BrakeTorque *= share;
        }
    }

    private void TractionControlSystem(float gas)
    {
        TCSAct = false;
        float direction = CurrentGear < 0 ? -1f : 1f;
        foreach (CarWheel w in Vehicle!.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null)
            {
                continue;
            }
            if (!TCS || gas <= 0f || !w!.motor || wc.MotorTorque == 0f || !wc.GetGroundHit(out WheelHit hit))
            {
                _driveShare[wc] = 1f;
                continue;
            }
            float share = _driveShare.TryGetValue(wc, out float s) ? s : 1f;
            if (hit.ForwardSlip * direction > TcsSlipLimit)
            {
                share *= TcsCut;
                TCSAct = true;
            }
            else
            {
                share = Math.Min(1f, share + TcsRecovery);
            }
            _driveShare[wc] = share;
            wc.MotorTorque *= share;
        }
    }

    private void StabilityControl()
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

using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Vehicle;

// Motor, steering, air control, gear changes, brakes and the per-step drag, rpm and speed bookkeeping.
public sealed partial class VehicleControl
{
    /// <summary>A driven wheel above this rpm gets no drive (the rev limiter).</summary>
    private const float RevLimitRpm = 4000f;

    /// <summary>Above this rpm a driven wheel that slips as much as <see cref="WheelSpinSlip"/> gets no drive.</summary>
    private const float WheelSpinRpm = 2000f;

    private const float WheelSpinSlip = 0.3f;

    /// <summary>Brake torque holding a driven wheel whose drive is cut.</summary>
    private const float CutBrakeTorque = 200f;

    private const float ReverseTorqueShare = 0.4f;

    private const float ReverseWheelRpmLimit = 3000f;

    /// <summary>Wheel 0 turning slower than this (forward) with a zero or negative command means reversing.</summary>
    private const float ReverseEngageRpm = 20f;

    // Per wheel (list order): the rev limiter or the wheel-spin cut took this step's drive.
    // Braking, later in the same command, would otherwise release the cut's brake at once,
    // leaving a spinning wheel free to rev on; the cut's brake is the least the wheel gets
    // for the rest of the step. Reversing also cuts the forward drive, but the reverse
    // drive replaces it, so it gets no held brake (a car standing with the throttle
    // released counts as reversing and must end the command with its brakes off).
    private bool[] _revCut = Array.Empty<bool>();

    // The physics step the flags above belong to: a Braking call in a later step without
    // a drive command first must not hold a cut from the past.
    private double _revCutStep = double.NaN;

    /// <summary>
    /// The driver's command for this physics step: drive torque, reverse, steering and
    /// air control on every wheel, then gear changes, brakes and boost.
    /// </summary>
    public void HandleMotor(float accel, float steer, bool EBrake, bool ShiftUp, bool ShiftDown, bool Boost)
    {
        if (!IsSetUp)
        {
            return;
        }
        if (DisableControls)
        {
            ZeroAllTorques();
            return;
        }

        throttle = Shifting ? Math.Clamp(accel, -1f, 1f) : accel;
        steerInput = Math.Clamp(steer, -1f, 1f);
        float bodySpeed = BodySpeed;
        if (_revCut.Length != wheels.Count)
        {
            _revCut = new bool[wheels.Count];
        }
        _revCutStep = Time.FixedTimeAsDouble;

        for (int i = 0; i < wheels.Count; i++)
        {
            CarWheel w = wheels[i];
            _revCut[i] = false;
            WheelCollider? wc = w?.collider;
            if (wc == null)
            {
                continue;
            }
            if (w!.motor)
            {
                wc.GetGroundHit(out WheelHit hit);
                float rpm = wc.Rpm;
                bool revCut = rpm > RevLimitRpm || (rpm > WheelSpinRpm && MathF.Abs(hit.ForwardSlip) >= WheelSpinSlip);
                if (revCut || reversing)
                {
                    _revCut[i] = revCut;
                    wc.MotorTorque = 0f;
                    wc.BrakeTorque = CutBrakeTorque;
                }
                else if (m_currentSpeed > topSpeed || handBraking || (tractionControl && tcActive))
                {
                    wc.MotorTorque = 0f;
                }
                else
                {
                    wc.MotorTorque = maxTorque * (Math.Clamp(accel, 0f, 1f) + boostValue + clutchBoost) * GearTorqueFactor();
                    if (w.brake)
                    {
                        wc.BrakeTorque = 0f;
                    }
                }
            }
            else
            {
                wc.MotorTorque = 0f;
            }

            if (reversing)
            {
                wc.MotorTorque = m_currentSpeed < topReverseSpeed && MathF.Abs(wc.Rpm) < ReverseWheelRpmLimit
                    ? throttle * maxTorque * ReverseTorqueShare
                    : 0f;
            }

            if (w.steerable)
            {
                wc.SteerAngle = VehicleFormulas.SteerAngle(maxSteer, lowestSteer, bodySpeed, speedSteerRate, steer);
            }

            if (!wc.IsGrounded && m_currentSpeed > 5f && stuntAssist)
            {
                AirControl(accel, steer);
            }
        }

        GearShifting(ShiftUp, ShiftDown);
        Braking(EBrake);
        Boosting(Boost);
    }

    /// <summary>The current gear's torque factor at the current speed; a gear without a curve gives none.</summary>
    private float GearTorqueFactor() =>
        m_currentGear >= 0 && m_currentGear < powerCurves.Count && powerCurves[m_currentGear] != null
            ? powerCurves[m_currentGear].Evaluate(m_currentSpeed)
            : 0f;

    /// <summary>Air-control torques of one airborne wheel, scaled by mass and step time.</summary>
    private void AirControl(float accel, float steer)
    {
        RigidBody body = m_Rigidbody!;
        float scale = body.Mass * Dt;
        if (MathF.Abs(accel) < 0.01f)
        {
            body.AddTorque(Transform.Up * (yawSpeed * steer * scale));
        }
        if (MathF.Abs(steer) < 0.01f)
        {
            body.AddTorque(Transform.Right * (pitchSpeed * accel * scale));
        }
        if (MathF.Abs(accel) > 0.01f && MathF.Abs(steer) > 0.01f)
        {
            body.AddTorque(Transform.Forward * (rollSpeed * -steer * scale));
        }
    }

    private void ZeroAllTorques()
    {
        foreach (CarWheel w in wheels)
        {
            if (w?.collider != null)
            {
                w.collider.MotorTorque = 0f;
                w.collider.BrakeTorque = 0f;
            }
        }
    }

    /// <summary>Automatic: up at the next threshold, down when the revs sag or the handbrake is on. Manual: on request.</summary>
    internal void GearShifting(bool shiftingUp, bool shiftingDown)
    {
        if (Transmission == GearBox.Automatic)
        {
            if (m_currentGear < Gears - 1 && !Shifting && m_currentGear + 1 < privateGearRatio.Count
                && m_currentSpeed >= privateGearRatio[m_currentGear + 1] && WheelRpm(2) >= 0f)
            {
                StartRoutine(ShiftToAppropriateGear(m_currentGear + 1));
                if (EngineOptions.GearShiftClipVolume > 0f && EngineOptions.gearShiftClip != null && gearSound != null)
                {
                    gearSound.Play();
                }
            }
            if (m_currentGear >= 1
                && ((m_engineRPM < (EngineOptions.IdleRPM + EngineOptions.MaxRPM) * 0.5f && !Shifting) || handBraking))
            {
                // Every threshold below the speed starts a change; they end in the order
                // started, so the gear settles on the highest one.
                for (int i = 0; i < privateGearRatio.Count; i++)
                {
                    if (m_currentSpeed > privateGearRatio[i])
                    {
                        StartRoutine(ShiftToAppropriateGear(i));
                    }
                }
            }
            return;
        }

        if (m_currentGear < Gears - 1 && !Shifting && shiftingUp)
        {
            StartRoutine(ShiftToAppropriateGear(m_currentGear + 1));
        }
        if (m_currentGear >= 1 && shiftingDown)
        {
            // A down request is honoured even while another change is still in progress.
            StartRoutine(ShiftToAppropriateGear(m_currentGear - 1));
        }
    }

    /// <summary>A gear change: flames on, the change takes <see cref="gearShiftDelay"/>, flames off 0.1 s after.</summary>
    public IEnumerator ShiftToAppropriateGear(int gear)
    {
        Shifting = true;
        if (!boosting && throttle > 0f && !emitted)
        {
            PlayAll(EngineOptions.exhaustFlames);
            emitted = true;
        }
        yield return Wait.Seconds(gearShiftDelay);
        Shifting = false;
        m_currentGear = gear;
        yield return Wait.Seconds(0.1f);
        StopAll(EngineOptions.exhaustFlames);
        emitted = false;
    }

    /// <summary>Handbrake with its loose rear friction, the light drag brake off the throttle, and the foot brake.</summary>
    internal void Braking(bool HandBrake)
    {
        if (DisableControls)
        {
            ZeroAllTorques();
            return;
        }
        brake = Math.Clamp(brake, 0f, 1f);
        bool holdCuts = _revCutStep == Time.FixedTimeAsDouble;
        for (int i = 0; i < wheels.Count; i++)
        {
            CarWheel w = wheels[i];
            WheelCollider? wc = w?.collider;
            WheelData? r = i < m_wheelDatas.Count ? m_wheelDatas[i] : null;
            if (wc == null || r == null)
            {
                continue;
            }
            if (HandBrake)
            {
                handBraking = true;
                if (w!.Ebrake)
                {
                    wc.BrakeTorque = maxBrakeTorque * 1.5f;
                    SetWheelSlipProperties(wc.ForwardFriction.Stiffness, 0.05f / handBrakeSlipStrength, r.forwardSlip.ExtremumSlip, r.sidewaySlip.ExtremumSlip, wc);
                }
            }
            else
            {
                handBraking = false;
                wc.BrakeTorque = 0f;
                if (!inSpinout && !inDrift)
                {
                    RestoreFriction(r, wc);
                }
                if (MathF.Abs(throttle) < 0.1f && !inDrift && !inSpinout)
                {
                    wc.BrakeTorque = maxBrakeTorque * 0.05f;
                    if (w!.motor)
                    {
                        wc.MotorTorque = 0f;
                    }
                }
                else
                {
                    wc.BrakeTorque = 0f;
                }
            }

            if (throttle < 0f && !reversing)
            {
                if (w!.brake)
                {
                    brake = 1f;
                    wc.BrakeTorque = maxBrakeTorque;
                }
            }
            else
            {
                brake = 0f;
                if (!HandBrake)
                {
                    wc.BrakeTorque = 0f;
                }
            }

            if (holdCuts && i < _revCut.Length && _revCut[i])
            {
                wc.BrakeTorque = MathF.Max(wc.BrakeTorque, CutBrakeTorque);
            }
        }
    }

    /// <summary>Back to the wheel's resting friction (stiffness and extremum slip of both curves).</summary>
    private void RestoreFriction(WheelData r, WheelCollider wc) =>
        SetWheelSlipProperties(r.forwardSlip.Stiffness, r.sidewaySlip.Stiffness, r.forwardSlip.ExtremumSlip, r.sidewaySlip.ExtremumSlip, wc);

    /// <summary>Drag on dirt, engine rpm and the clutch kick from the driven wheels, then speed and the reversing flag.</summary>
    private void DrivetrainStep()
    {
        RigidBody body = m_Rigidbody!;
        float dt = Dt;
        Engine e = EngineOptions;
        foreach (CarWheel w in wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null)
            {
                continue;
            }
            // Each wheel overwrites the drag, so the last wheel in the list decides.
            bool onDirt = wc.IsGrounded && wc.GetGroundHit(out WheelHit hit) && hit.Collider != null && hit.Collider.CompareTag(DirtTag);
            body.Drag = onDirt ? initalDrag + (1f - dirtResistance) : initalDrag;

            if (!w!.motor)
            {
                continue;
            }
            clutchBoost = Math.Clamp(clutchBoost, 0f, revRate);
            if (handBraking)
            {
                float revs = MathF.Abs(throttle);
                m_engineRPM = MathUtil.Lerp(m_engineRPM, MathUtil.Lerp(e.IdleRPM, e.MaxRPM, revs), dt * revRate);
                clutchBoost = MathUtil.Lerp(clutchBoost, MathUtil.Lerp(0f, revRate, revs), dt * revRate);
            }
            else
            {
                m_engineRPM = VehicleFormulas.EngineRpmFromWheel(wc.Rpm, e.shiftRate, e.IdleRPM, e.MaxRPM, m_currentGear);
                clutchBoost = MathUtil.Lerp(clutchBoost, 0f, dt * 10f);
            }
        }
        m_currentSpeed = BodySpeed * VehicleFormulas.MphPerMetrePerSecond;
        reversing = throttle <= 0f && WheelRpm(0) < ReverseEngageRpm;
    }

    /// <summary>Rpm of wheel <paramref name="index"/>, or 0 when the list is shorter or the wheel has no collider.</summary>
    private float WheelRpm(int index) =>
        index < wheels.Count && wheels[index]?.collider is WheelCollider wc ? wc.Rpm : 0f;

    /// <summary>
    /// Back to a standing start: first gear, idle, no gear change, drift, spin-out or clutch
    /// kick under way, and every wheel's torques released. For a car put back on its spot.
    /// </summary>
    public void ResetDrive()
    {
        StopAllRoutines();
        Shifting = false;
        emitted = false;
        m_currentGear = 0;
        m_engineRPM = EngineOptions.IdleRPM;
        throttle = 0f;
        brake = 0f;
        steerInput = 0f;
        clutchBoost = 0f;
        reversing = false;
        handBraking = false;
        ResetSpinout();
        inDrift = false;
        slip = 0f;
        ZeroAllTorques();
        foreach (CarWheel w in wheels)
        {
            w?.collider?.StopSpin();
        }
        StopAll(EngineOptions.exhaustFlames);
    }
}

using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Vehicle;

// Downforce, spin-outs, traction control, drift assist and boost.
public sealed partial class VehicleControl
{
    private const float DownForceGain = 10f;

    private const float DriftAngularDrag = 1.6f;

    private const float RestingAngularDrag = 0.1f;

    private const float BoostTorqueBonus = 0.8f;

    /// <summary>Boost reserve used per second of boosting: the full 100 lasts five seconds, once.</summary>
    private const float BoostDrainPerSecond = 20f;

    private const float BoostMinimumSpeed = 5f;

    /// <summary>Pushes the car down in proportion to its speed, once per wheel on the ground.</summary>
    private void AddDownForce()
    {
        RigidBody body = m_Rigidbody!;
        if (body.IsSleeping)
        {
            // Parked: a force of any size would wake it, and the speed it reads is what the
            // solver left to hold it against gravity while it fell asleep, not a real one.
            return;
        }
        float push = BodySpeed * downForce * DownForceGain;
        foreach (CarWheel w in wheels)
        {
            if (w?.collider != null && w.collider.IsGrounded)
            {
                body.AddForce(-Transform.Up * push);
            }
        }
    }

    /// <summary>
    /// Full throttle with hard steering at low speed, held for <see cref="slipTime"/>,
    /// loosens the driven wheels sideways. The timer advances once per wheel record.
    /// </summary>
    private void Spinouts()
    {
        if (!SpinOuts || tractionControl || handBraking)
        {
            return;
        }
        float dt = Dt;
        for (int i = 0; i < m_wheelDatas.Count; i++)
        {
            WheelData r = m_wheelDatas[i];
            WheelCollider? wc = r?.wheel?.collider;
            if (r == null || wc == null)
            {
                continue;
            }
            if (MathF.Abs(steerInput) > 0.5f && throttle > 0.8f && m_currentSpeed < 35f)
            {
                if (inDrift)
                {
                    ResetSpinout();
                }
                else
                {
                    timer += dt;
                }
            }
            else
            {
                if (!inDrift)
                {
                    RestoreFriction(r, wc);
                }
                ResetSpinout();
            }

            if (r.wheel!.motor && timer >= slipTime)
            {
                SetWheelSlipProperties(r.forwardSlip.Stiffness, VehicleFormulas.SpinoutSidewaysStiffness(poweredWheels, wheels.Count),
                    r.forwardSlip.ExtremumSlip, r.sidewaySlip.ExtremumSlip, wc);
                inSpinout = true;
            }
        }
    }

    private void ResetSpinout()
    {
        timer = 0f;
        inSpinout = false;
    }

    /// <summary>Brakes and cuts the drive of any wheel slipping past the limit; the verdict of the last wheel stays in <see cref="tcActive"/>.</summary>
    private void TractionControl()
    {
        if (!tractionControl)
        {
            return;
        }
        foreach (CarWheel w in wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null)
            {
                continue;
            }
            wc.GetGroundHit(out WheelHit hit);
            // Signed on purpose: a slide to the left (negative slip) does not trigger it.
            if (hit.SidewaysSlip > tractionControlSlipLimit || hit.ForwardSlip > tractionControlSlipLimit)
            {
                tcActive = true;
                wc.MotorTorque = 0f;
                wc.BrakeTorque = maxBrakeTorque * 0.75f * MathF.Abs(hit.SidewaysSlip) + 1f;
            }
            else
            {
                tcActive = false;
            }
        }
    }

    /// <summary>
    /// While the car slides at speed, every wheel runs on a loose drift friction set and the
    /// body resists turning; once the slide ends the friction glides back to rest.
    /// </summary>
    private void DriftAssist()
    {
        if (!DriftHelper)
        {
            return;
        }
        RigidBody body = m_Rigidbody!;
        float dt = Dt;
        // Decided on the slip of the previous step's last wheel.
        inDrift = m_currentSpeed >= 10f && slip > driftAssistSlipLimit && !inSpinout && !handBraking;
        for (int i = 0; i < m_wheelDatas.Count; i++)
        {
            WheelData r = m_wheelDatas[i];
            WheelCollider? wc = r?.wheel?.collider;
            if (r == null || wc == null)
            {
                continue;
            }
            wc.GetGroundHit(out WheelHit hit);
            slip = MathF.Abs(hit.SidewaysSlip);
            if (inDrift)
            {
                body.AngularDrag = DriftAngularDrag;
                SetWheelSlipProperties(0.7f, 0.9f / driftStrength, 0.4f, 1.5f, wc);
            }
            else
            {
                body.AngularDrag = MathUtil.Lerp(body.AngularDrag, RestingAngularDrag, dt / 3f);
                if (!handBraking && !inSpinout)
                {
                    float t = dt * 0.25f;
                    FrictionCurve f = wc.ForwardFriction;
                    FrictionCurve s = wc.SidewaysFriction;
                    SetWheelSlipProperties(
                        MathUtil.Lerp(f.Stiffness, r.forwardSlip.Stiffness, t),
                        MathUtil.Lerp(s.Stiffness, r.sidewaySlip.Stiffness, t),
                        MathUtil.Lerp(f.ExtremumSlip, r.forwardSlip.ExtremumSlip, t),
                        MathUtil.Lerp(s.ExtremumSlip, r.sidewaySlip.ExtremumSlip, t),
                        wc);
                }
            }
        }
    }

    /// <summary>
    /// Boost while the button is held at speed and reserve is left: extra torque, flames
    /// and the boost loop. The reserve starts at 100 and never refills.
    /// </summary>
    internal void Boosting(bool boostButton)
    {
        if (BoostControl.boostClip == null)
        {
            return;
        }
        float dt = Dt;
        if (boostButton && boostLeft > 0f && BodySpeed > BoostMinimumSpeed)
        {
            boosting = true;
            boostValue = BoostTorqueBonus;
            boostLeft -= dt * BoostDrainPerSecond;
            PlayAll(BoostControl.boostFlames);
            if (boostSound != null && !boostSound.IsPlaying)
            {
                boostSound.Loop = true;
                boostSound.Volume = BoostControl.boostClipVolume;
                boostSound.Play();
            }
        }
        else
        {
            boosting = false;
            boostValue = 0f;
            if (boostLeft < 100f)
            {
                StopAll(BoostControl.boostFlames);
            }
            if (boostSound != null && boostSound.IsPlaying)
            {
                boostSound.Volume = MathUtil.Lerp(boostSound.Volume, 0f, dt);
                boostSound.Stop();
                boostSound.Loop = false;
            }
        }

        if (boostLeft < 0f)
        {
            boostLeft = 0f;
        }
        else if (boostLeft > 100f)
        {
            boostLeft = 100f;
            return;
        }

        if (!boosting && boostSound != null && boostSound.IsPlaying)
        {
            boostSound.Volume -= dt * 5f;
            boostSound.Loop = false;
        }
    }
}

using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>
/// Drives the playground's four-wheel rig from the keyboard: up/W accelerates (and brakes
/// when rolling backwards), down/S brakes and then reverses, left/right steer less as
/// speed rises, space is the handbrake on the rear wheels, R puts the car back on its
/// wheels on the ground where it stands, or, with no ground under it, where it last stood
/// on all four wheels. Wheels 2 and 3 are the driven rear pair.
/// </summary>
public sealed class PlaygroundDriver : Behaviour
{
    public const float DriveTorque = 900f;
    public const float ReverseTorque = 500f;
    public const float BrakeTorque = 2500f;
    public const float HandbrakeTorque = 5000f;

    /// <summary>The ground under an upset car is looked for from this far above it (m), so a car half in the ground still finds the surface.</summary>
    public const float GroundSearchHeight = 2f;

    /// <summary>How far below the car the ground may be (m) before it counts as having none.</summary>
    public const float GroundSearchDepth = 50f;

    /// <summary>A righted car is dropped from this height above the ground (m).</summary>
    public const float DropHeight = 1f;

    private Vector3? _lastFooting;
    private float _lastFootingHeading;

    public RigidBody? Body { get; set; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; set; } = Array.Empty<WheelCollider>();

    /// <summary>Speed along the car's heading, m/s (negative backwards).</summary>
    public float ForwardSpeed => Body == null ? 0f : Vector3.Dot(Body.Velocity, Transform.Forward);

    protected override void OnFrame()
    {
        if (Body != null && KeyBindings.Pressed(Input, DriveAction.Reset))
        {
            Right(Body);
        }
    }

    private void Right(RigidBody body)
    {
        // Keep the heading the nose points along, however the car lies.
        Vector3 nose = Transform.Forward;
        float heading = MathF.Abs(nose.X) + MathF.Abs(nose.Z) > 1e-4f ? MathF.Atan2(nose.X, nose.Z) * MathUtil.Rad2Deg : 0f;
        Vector3 at;
        if (GroundUnder(body, Transform.Position) is Vector3 ground)
        {
            at = ground;
        }
        else
        {
            // Off the world (or anywhere with nothing underneath): back to firm ground rather than righted in mid-air.
            at = _lastFooting ?? Vector3.Zero;
            heading = _lastFooting != null ? _lastFootingHeading : 0f;
        }
        body.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        body.Position = at + Vector3.UnitY * DropHeight;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The first surface below a point that is not the car itself, or null when there is none.</summary>
    private static Vector3? GroundUnder(RigidBody body, Vector3 point)
    {
        Vector3 from = point + Vector3.UnitY * GroundSearchHeight;
        float left = GroundSearchHeight + GroundSearchDepth;
        // The car's own roof is usually the first thing below the start; look past it.
        while (left > 0f && Engine.Physics.Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, left))
        {
            if (hit.RigidBody != body)
            {
                return hit.Point;
            }
            float past = hit.Distance + 0.01f;
            from -= Vector3.UnitY * past;
            left -= past;
        }
        return null;
    }

    private void RememberFooting()
    {
        // Where the tyres touched in the last step, not where the car is now: the two differ
        // once game code has moved the car, and only the first is known to be ground.
        Vector3 sum = Vector3.Zero;
        foreach (WheelCollider w in Wheels)
        {
            if (!w.GetGroundHit(out WheelHit hit))
            {
                return;
            }
            sum += hit.Point;
        }
        _lastFooting = sum / Wheels.Length;
        Vector3 nose = Transform.Forward;
        _lastFootingHeading = MathF.Atan2(nose.X, nose.Z) * MathUtil.Rad2Deg;
    }

    private float Axis(DriveAction positive, DriveAction negative) =>
        (KeyBindings.Held(Input, positive) ? 1f : 0f) - (KeyBindings.Held(Input, negative) ? 1f : 0f);

    protected override void OnPhysicsStep()
    {
        if (Body == null || Wheels.Length < 4)
        {
            return;
        }
        RememberFooting();
        // The game's shared driving keys, plus a gamepad's triggers and stick.
        float throttle = Math.Clamp(Axis(DriveAction.Throttle, DriveAction.Brake) + Input.RightTrigger - Input.LeftTrigger, -1f, 1f);
        float steer = Math.Clamp(Axis(DriveAction.SteerRight, DriveAction.SteerLeft) + (MathF.Abs(Input.LeftStick.X) > 0.1f ? Input.LeftStick.X : 0f), -1f, 1f);
        float speed = ForwardSpeed;
        float drive = 0f;
        float brake = 0f;
        if (throttle > 0.01f)
        {
            if (speed < -0.5f)
            {
                brake = throttle * BrakeTorque;
            }
            else
            {
                drive = throttle * DriveTorque;
            }
        }
        else if (throttle < -0.01f)
        {
            if (speed > 0.5f)
            {
                brake = -throttle * BrakeTorque;
            }
            else
            {
                drive = throttle * ReverseTorque;
            }
        }
        float lockAngle = 32f + (12f - 32f) * Math.Clamp(MathF.Abs(speed) / 35f, 0f, 1f);
        bool handbrake = KeyBindings.Held(Input, DriveAction.Handbrake) || Input.GetGamepadButton(GamepadButton.South);
        for (int i = 0; i < 4; i++)
        {
            WheelCollider w = Wheels[i];
            bool rear = i >= 2;
            w.MotorTorque = rear && !handbrake ? drive : 0f;
            w.BrakeTorque = rear && handbrake ? HandbrakeTorque : brake;
            w.SteerAngle = rear ? 0f : steer * lockAngle;
        }
    }
}

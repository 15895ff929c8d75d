using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>
/// Drives the playground's four-wheel rig from the keyboard: up/W accelerates (and brakes
/// when rolling backwards), down/S brakes and then reverses, left/right steer less as
/// speed rises, space is the handbrake on the rear wheels, R puts the car back on its
/// wheels where it stands. Wheels 2 and 3 are the driven rear pair.
/// </summary>
public sealed class PlaygroundDriver : Behaviour
{
    public const float DriveTorque = 900f;
    public const float ReverseTorque = 500f;
    public const float BrakeTorque = 2500f;
    public const float HandbrakeTorque = 5000f;

    public RigidBody? Body { get; set; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; set; } = Array.Empty<WheelCollider>();

    /// <summary>Speed along the car's heading, m/s (negative backwards).</summary>
    public float ForwardSpeed => Body == null ? 0f : Vector3.Dot(Body.Velocity, Transform.Forward);

    protected override void OnFrame()
    {
        if (Body != null && Input.GetKeyDown(Key.R))
        {
            // Keep the heading the nose points along, however the car lies.
            Vector3 nose = Transform.Forward;
            float heading = MathF.Abs(nose.X) + MathF.Abs(nose.Z) > 1e-4f ? MathF.Atan2(nose.X, nose.Z) * MathUtil.Rad2Deg : 0f;
            Body.Rotation = MathUtil.FromEuler(0f, heading, 0f);
            Body.Position = Transform.Position + Vector3.UnitY;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Body == null || Wheels.Length < 4)
        {
            return;
        }
        float throttle = Input.GetAxis(InputState.Vertical);
        float steer = Input.GetAxis(InputState.Horizontal);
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
        bool handbrake = Input.GetKey(Key.Space);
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

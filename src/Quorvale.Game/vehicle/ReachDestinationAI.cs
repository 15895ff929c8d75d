using System.Collections;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// A simple computer driver for a <see cref="VehicleControl"/>: flat out toward one
/// target (a fixed object, or the car tagged "Player" when chasing), backing up when it
/// has been nearly stopped for a while, and righting itself (optionally at a spawn point)
/// when it lies on its side or roof. It forces the automatic gearbox every step.
/// </summary>
public sealed class ReachDestinationAI : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Below this speed (m/s) the car counts as stuck, and a stopping car as stopped.</summary>
    private const float StuckSpeed = 2f;

    public ChaseData chaseType = ChaseData.ChaseObject;

    public Transform? target;

    /// <summary>Within <see cref="StopDistance"/>, command zero throttle first.</summary>
    public bool stayStoppedAtDestination;

    /// <summary>Seconds nearly stopped before backing up.</summary>
    public float reverseDelay = 3f;

    /// <summary>Seconds of backing up.</summary>
    public float reverseTime = 2f;

    /// <summary>Radius of the destination, metres.</summary>
    public float StopDistance = 10f;

    /// <summary>Seconds before an overturned car is flipped.</summary>
    public float respawnWait = 6f;

    /// <summary>Move an overturned car to <see cref="spawnPoint"/>.</summary>
    public bool SetSpawnPoint;

    public Vector3 spawnPoint;

    public VehicleControl? vehicle;

    public Transform? playerTransform;

    public float timer;

    public float reverTimer;

    public bool reversing;

    public bool flipNow;

    private RigidBody? _body;

    protected override void OnStart()
    {
        if (chaseType == ChaseData.ChasePlayer && Host.FindWithTag(PlayerTag) is SceneObject player)
        {
            // Taken once: a replacement "Player" car is not followed.
            playerTransform = player.Transform;
            target = playerTransform;
        }
        vehicle = GetComponent<VehicleControl>();
        _body = GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (vehicle == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        vehicle.Transmission = GearBox.Automatic;
        if (target != null)
        {
            Drive(dt);
        }
        Recover();
    }

    private void Drive(float dt)
    {
        Transform car = Transform;
        Vector3 aim = target!.Position;
        aim.Y = car.Position.Y;
        Vector3 p = car.InverseTransformPoint(aim);
        float d = p.Length();
        float steer = d > 1e-5f ? Math.Clamp(p.X / d, -1f, 1f) : 0f;
        float speed = _body?.Velocity.Length() ?? 0f;

        if (d <= StopDistance && stayStoppedAtDestination)
        {
            if (speed > StuckSpeed)
            {
                vehicle!.HandleMotor(0f, steer, false, true, true, false);
            }
        }
        else if (!reversing)
        {
            vehicle!.HandleMotor(1f, steer, false, true, true, false);
        }

        if (reversing)
        {
            CountReverse(dt);
        }
        else if (speed < StuckSpeed)
        {
            timer += dt;
            if (timer >= reverseDelay)
            {
                timer = 0f;
                reversing = true;
                CountReverse(dt);
            }
        }
        else
        {
            timer = 0f;
        }

        // This last command is the one whose torques reach the physics this step.
        vehicle!.HandleMotor(reversing ? -1f : 1f, steer, false, true, true, false);
    }

    private void CountReverse(float dt)
    {
        reverTimer += dt;
        if (reverTimer >= reverseTime)
        {
            reverTimer = 0f;
            reversing = false;
        }
    }

    private void Recover()
    {
        float roll = Transform.LocalEulerAngles.Z;
        if (roll > 80f && roll < 280f)
        {
            StartRoutine(FlipRoutine());
            if (SetSpawnPoint)
            {
                Transform.Position = spawnPoint;
            }
        }
    }

    private IEnumerator FlipRoutine()
    {
        flipNow = true;
        yield return Wait.Seconds(respawnWait);
        if (flipNow)
        {
            vehicle?.FlipCar();
            flipNow = false;
        }
    }
}

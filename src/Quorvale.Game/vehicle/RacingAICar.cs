using System.Collections;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// The computer driver of a <see cref="VehicleControl"/> that laps a circuit of
/// <see cref="WaypointNode"/> markers. Every physics step it steers at the next node,
/// brakes above the node's target speed, pulls the handbrake into sharp turns at speed,
/// backs up when stuck, and rights itself or returns to the last node passed after a
/// crash. Trigger zones along the track ask for boost or the handbrake and suppress the
/// stuck-reset; rammed hard by the human-driven car it may chase that car for a while.
/// Gear changes are left to the automatic gearbox.
/// </summary>
public sealed class RacingAICar : Behaviour
{
    public const string PlayerTag = "Player";
    public const string BrakeTag = "Brake";
    public const string BoostZoneTag = "BoostZone";
    public const string HandbrakeZoneTag = "HandbrakeZone";

    /// <summary>Below this speed (mph) the car counts as stuck.</summary>
    private const float StuckSpeed = 2f;

    /// <summary>Brakes only above this speed (mph), so a slow node never stops the car dead.</summary>
    private const float MinBrakingSpeed = 5f;

    /// <summary>Found on its side or roof slower than this (m/s), the car flips itself.</summary>
    private const float FlipMaxSpeed = 10f;

    /// <summary>Slower than this (m/s) outside a brake zone for the respawn wait, the car is put back.</summary>
    private const float ResetSpeed = 2f;

    /// <summary>A ram counts when the ramming car is faster than this (m/s).</summary>
    private const float RamSpeed = 10f;

    public WaypointNode? nextTarget;

    /// <summary>The last node passed: where a stuck car is put back.</summary>
    public WaypointNode? lastTarget;

    public VehicleControl? vehicle;

    /// <summary>May get angry when rammed by the human-driven car.</summary>
    public bool agressiveAI;

    public bool autoFindWaypoints = true;

    /// <summary>Delay of the flip and of the stuck-reset, seconds.</summary>
    public float respawnWait = 5f;

    /// <summary>Seconds nearly stopped before backing up.</summary>
    public float reverseWait = 3f;

    /// <summary>Seconds of backing up.</summary>
    public float reverseFor = 2f;

    /// <summary>Angle to the node (degrees) from which the handbrake is used.</summary>
    public float handbrakeThreshold = 60f;

    /// <summary>No handbrake below this speed (mph).</summary>
    public float handbrakeMinSpeed = 30f;

    public float angerTime = 10f;

    /// <summary>Angry: chasing the "Player" car instead of the nodes.</summary>
    public bool pissed;

    /// <summary>Degrees between the car's nose and the direction to <see cref="nextTarget"/>.</summary>
    public float angle;

    public RigidBody? rb;

    public float timer;

    public float reverTimer;

    public bool Rreversing;

    public bool handbrake;

    /// <summary>Inside a trigger tagged "Brake".</summary>
    public bool brake;

    public bool inBoostZone;

    public bool inHandbrakeZone;

    public float resetTimer;

    public bool flip;

    /// <summary>Share of each node's target speed the racer aims for (a race's difficulty sets it).</summary>
    public float targetSpeedScale = 1f;

    /// <summary>
    /// Within this distance (metres) of a node the racer already holds to the following node's
    /// speed when that is lower: a longer look ahead brakes earlier. 0 looks at the next node only.
    /// </summary>
    public float brakeLookahead;

    /// <summary>Whether boost zones are used.</summary>
    public bool useBoost = true;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        vehicle = GetComponent<VehicleControl>();
        if (autoFindWaypoints)
        {
            foreach (WaypointNode node in Host.FindObjectsOfType<WaypointNode>())
            {
                if (node.firstNode)
                {
                    nextTarget = node;
                }
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (vehicle == null || rb == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        // A circuit-less racer has nowhere to steer; it still rights itself.
        if (nextTarget != null && !nextTarget.IsDestroyed)
        {
            Drive(dt);
        }
        Recover(dt);
    }

    private void Drive(float dt)
    {
        Transform car = Transform;
        Vector3 nodePosition = nextTarget!.Transform.Position;
        angle = MathUtil.Angle(car.Forward, nodePosition - car.Position);

        Vector3 aim = nodePosition;
        if (pissed && Host.FindWithTag(PlayerTag) is SceneObject player)
        {
            aim = player.Transform.Position;
        }
        aim.Y = car.Position.Y;
        float steer = SteerToward(car, aim);

        float speed = vehicle!.m_currentSpeed;
        float target = nextTarget.targetSpeed * targetSpeedScale;
        if (brakeLookahead > 0f && nextTarget.nextPoint is { IsDestroyed: false } after
            && Vector3.Distance(car.Position, nodePosition) < brakeLookahead)
        {
            target = MathF.Min(target, after.targetSpeed * targetSpeedScale);
        }
        handbrake = (angle >= handbrakeThreshold || inHandbrakeZone) && speed >= handbrakeMinSpeed;

        float accel;
        if (speed > target && speed > MinBrakingSpeed)
        {
            accel = -1f;
        }
        else
        {
            accel = vehicle.Shifting ? 1f / (vehicle.m_currentGear + 1) : 1f;
        }

        bool backwards;
        if (!Rreversing && speed < StuckSpeed)
        {
            timer += dt;
            if (timer >= reverseWait)
            {
                timer = 0f;
                Rreversing = true;
                backwards = true;
            }
            else
            {
                backwards = false;
            }
        }
        else
        {
            timer = 0f;
            backwards = Rreversing;
        }

        if (backwards)
        {
            vehicle.HandleMotor(-1f, -steer, false, false, false, false);
            reverTimer += dt;
            if (reverTimer >= reverseFor)
            {
                reverTimer = 0f;
                Rreversing = false;
            }
        }
        else
        {
            vehicle.HandleMotor(accel, steer, handbrake, false, false, inBoostZone && useBoost);
            reverTimer = 0f;
        }
    }

    /// <summary>Sideways share of the direction to a point level with the car: -1 full left .. 1 full right.</summary>
    internal static float SteerToward(Transform car, Vector3 levelAim)
    {
        Vector3 p = car.InverseTransformPoint(levelAim);
        float length = p.Length();
        return length > 1e-5f ? Math.Clamp(p.X / length, -1f, 1f) : 0f;
    }

    private void Recover(float dt)
    {
        float roll = Transform.LocalEulerAngles.Z;
        float speed = rb!.Velocity.Length();
        if (roll > 80f && roll < 280f && speed < FlipMaxSpeed)
        {
            StartRoutine(FlipRoutine());
        }

        if (speed < ResetSpeed && !brake)
        {
            resetTimer += dt;
            if (resetTimer < respawnWait)
            {
                return;
            }
            if (lastTarget != null && !lastTarget.IsDestroyed)
            {
                Transform.Position = lastTarget.Transform.Position;
            }
            vehicle!.FlipCar();
            resetTimer = 0f;
        }
        else
        {
            resetTimer = 0f;
        }
    }

    private IEnumerator FlipRoutine()
    {
        flip = true;
        yield return Wait.Seconds(respawnWait);
        if (flip)
        {
            vehicle?.FlipCar();
            flip = false;
        }
    }

    private IEnumerator AngerRoutine(float seconds)
    {
        pissed = true;
        yield return Wait.Seconds(seconds);
        pissed = false;
    }

    protected override void OnTriggerEntered(Collider other) => Inside(other);

    protected override void OnTriggerStaying(Collider other) => Inside(other);

    private void Inside(Collider other)
    {
        switch (other.Tag)
        {
            case BrakeTag:
                brake = true;
                break;
            case WaypointNode.NodeTag:
                if (other.GetComponent<WaypointNode>() is WaypointNode node)
                {
                    nextTarget = node.nextPoint;
                    lastTarget = node;
                }
                break;
            case BoostZoneTag:
                inBoostZone = true;
                break;
            case HandbrakeZoneTag:
                inHandbrakeZone = true;
                break;
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        switch (other.Tag)
        {
            case BrakeTag:
                brake = false;
                break;
            case BoostZoneTag:
                inBoostZone = false;
                break;
            case HandbrakeZoneTag:
                inHandbrakeZone = false;
                break;
        }
    }

    protected override void OnCollisionStarted(Collision collision)
    {
        RigidBody? other = collision.Collider.AttachedRigidBody;
        if (other == null || !agressiveAI)
        {
            return;
        }
        if (other.GetComponent<VehicleControl>() != null
            && other.GetComponent<VehicleControlInput>() != null
            && SpeedAtImpact(other, collision) > RamSpeed)
        {
            StartRoutine(AngerRoutine(angerTime));
        }
    }

    /// <summary>
    /// How fast the other car was going when it hit. Contact events come after the step
    /// has pushed the two cars apart, so its velocity now is what is left after the ram;
    /// the impulse it gave this car is what it lost.
    /// </summary>
    internal static float SpeedAtImpact(RigidBody other, Collision collision)
    {
        if (other.IsKinematic || other.Mass <= 0f)
        {
            return other.Velocity.Length();
        }
        return (other.Velocity + (collision.Impulse / other.Mass)).Length();
    }
}

using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// The game's own wheeled vehicle, on the root object of a car beside its rigid body.
/// It turns a driver's commands (<see cref="HandleMotor"/>, called once per physics step
/// by a driver component) into wheel torques, steer angles and friction, runs its own
/// assists and bookkeeping every physics step, and keeps the visual wheels, engine
/// sound, brake lights and crash effects in step every frame. It never decides what the
/// driver wants. Set-up faults go to the error log with fixed texts, never as exceptions.
/// <para>Split by concern: wheels and presets (VehicleControl.Wheels.cs), motor, gears and
/// brakes (VehicleControl.Drivetrain.cs), assists and boost (VehicleControl.Assists.cs),
/// sound, lights, crashes and flipping (VehicleControl.Feedback.cs).</para>
/// </summary>
public sealed partial class VehicleControl : Behaviour
{
    public const string NoWheelsMessage =
        "no wheels found on the car. try entering a number for how many wheels you like. For now, the script will be disabled";

    public const string MissingColliderMessage = "One of the wheel elements is missing a wheel collider. Specifically, the object: ";

    public const string MissingWheelObjectMessage = "One of the wheel elements is missing a wheel object. Specifically, the object: ";

    public const string EmptyTireSlotMessage = "the Tireobj slot is empty.";

    public const string NoTireRendererMessage = "the tire doesn't have a mesh renderer on it. The radius could not be calculated";

    public const string NoWheelCollidersMessage = "you need to specify your wheel colliders";

    public const string NoWheelTransformMessage = "Please assign your wheel transform to the TireObj slot";

    /// <summary>Not a fixed text of the model: a car without a rigid body cannot drive, so it says so and stops.</summary>
    public const string NoRigidBodyMessage = "no rigid body found on the car. For now, the script will be disabled";

    public const string DirtTag = "Dirt";

    // ---- set-up ----
    public Handling CarHandlingType = Handling.Custom;

    /// <summary>Centre of mass in the vehicle's local space, given to the rigid body at start.</summary>
    public Vector3 centerOfMass;

    public GearBox Transmission = GearBox.Automatic;

    /// <summary>The wheels in a fixed order; entry 0 decides reversing and entry 2 the automatic up-change.</summary>
    public List<CarWheel> wheels = new();

    /// <summary>Rate per second at which keyboard steering ramps.</summary>
    public float steeringSpeed = 1f;

    /// <summary>Steer angle in degrees at standstill.</summary>
    public float maxSteer = 25f;

    /// <summary>Steer angle in degrees at and above <see cref="speedSteerRate"/>.</summary>
    public float lowestSteer = 10f;

    /// <summary>Speed in metres per second at which the steer angle has fallen to <see cref="lowestSteer"/>.</summary>
    public float speedSteerRate = 100f;

    /// <summary>Spin-out timer threshold in seconds.</summary>
    public float slipTime = 2.5f;

    /// <summary>
    /// The spin-out runs at all: demo and computer cars keep it; the player's car controller
    /// switches it off unless the player's handling asks for it.
    /// </summary>
    public bool SpinOuts = true;

    public float downForce = 5f;

    /// <summary>No drive torque above this, mph.</summary>
    public float topSpeed = 150f;

    /// <summary>No reverse torque at or above this, mph.</summary>
    public float topReverseSpeed = 50f;

    /// <summary>Full drive torque of one driven wheel.</summary>
    public float maxTorque = 2500f;

    public int Gears = 6;

    /// <summary>Seconds a gear change takes.</summary>
    public float gearShiftDelay = 0.1f;

    /// <summary>On ground tagged "Dirt" the drag rises by 1 minus this.</summary>
    public float dirtResistance = 0.5f;

    public float maxBrakeTorque = 2000f;

    /// <summary>Divisor of the handbrake's sideways stiffness.</summary>
    public float handBrakeSlipStrength = 1f;

    public bool DriftHelper = true;

    /// <summary>Divisor of the drift assist's sideways stiffness.</summary>
    public float driftStrength = 1f;

    public bool tractionControl;

    public float tractionControlSlipLimit = 0.3f;

    public float driftAssistSlipLimit = 0.1f;

    /// <summary>Air-control torques on.</summary>
    public bool stuntAssist;

    public float yawSpeed = 50f;

    public float pitchSpeed = 50f;

    public float rollSpeed = 50f;

    // ---- commands ----

    /// <summary>The last drive command: positive accelerates, negative brakes or reverses.</summary>
    public float throttle;

    /// <summary>1 while the foot brake acts, else 0.</summary>
    public float brake;

    /// <summary>The last steer command clamped to -1..1.</summary>
    public float steerInput;

    /// <summary>While set, every wheel gets zero motor and brake torque.</summary>
    public bool DisableControls;

    // ---- records ----
    public Engine EngineOptions = new();

    public CollisionFX CrashEffects = new();

    public Nitro BoostControl = new();

    // ---- state ----
    public RigidBody? m_Rigidbody;

    public List<WheelData> m_wheelDatas = new();

    /// <summary>Current forward gear, 0-based.</summary>
    public int m_currentGear;

    public float m_engineRPM;

    /// <summary>Current speed in mph.</summary>
    public float m_currentSpeed;

    /// <summary>Per gear, the speed in mph from which that gear is used; at least <see cref="Gears"/> entries, rising.</summary>
    public List<float> privateGearRatio = new();

    /// <summary>Per gear, speed in mph to a torque factor; at least <see cref="Gears"/> entries.</summary>
    public List<PowerCurve> powerCurves = new();

    public AudioSource? gearSound;

    public AudioSource? engineSound;

    public AudioSource? crashSound;

    public AudioSource? boostSound;

    public AudioSource? turboSound;

    /// <summary>Number of wheels with <see cref="CarWheel.motor"/>, counted at start.</summary>
    public int poweredWheels;

    /// <summary>A gear change is in progress.</summary>
    public bool Shifting;

    public bool reversing;

    /// <summary>0.8 while boosting, else 0.</summary>
    public float boostValue;

    public bool boosting;

    /// <summary>Boost reserve, 0..100; it never refills.</summary>
    public float boostLeft = 100f;

    /// <summary><see cref="maxTorque"/> / 1000, set at start.</summary>
    public float revRate;

    /// <summary>The rigid body's drag at start.</summary>
    public float initalDrag;

    /// <summary>Extra torque factor built up while the handbrake is held.</summary>
    public float clutchBoost;

    /// <summary>The spark effect instance (not a child of the vehicle).</summary>
    public SceneObject? sparkObject;

    public bool tcActive;

    /// <summary>Spin-out timer in seconds.</summary>
    public float timer;

    public bool inSpinout;

    public bool inDrift;

    /// <summary>Absolute sideways slip of the last wheel examined by drift assist.</summary>
    public float slip;

    /// <summary>Spin angle in degrees shared by the visual driven wheels.</summary>
    public float newRotValueMotor;

    /// <summary>Spin angle in degrees shared by the visual undriven wheels.</summary>
    public float newRotValueIdle;

    public bool handBraking;

    public bool emitted;

    /// <summary>Start-up ran to its end; a vehicle that failed its checks never simulates.</summary>
    public bool IsSetUp { get; private set; }

    private float Dt => Time.DeltaTime;

    /// <summary>Rigid-body speed in metres per second.</summary>
    private float BodySpeed => m_Rigidbody?.Velocity.Length() ?? 0f;

    protected override void OnStart()
    {
        // 1-2: the body, its drag, a light angular drag and the tuned centre of mass.
        m_Rigidbody = GetComponent<RigidBody>();
        if (m_Rigidbody == null)
        {
            Log.Error(NoRigidBodyMessage);
            Enabled = false;
            return;
        }
        initalDrag = m_Rigidbody.Drag;
        m_Rigidbody.AngularDrag = 0.1f;
        m_Rigidbody.CenterOfMass = centerOfMass;

        // 3: flames are off until a gear change or a boost lights them.
        StopAll(EngineOptions.exhaustFlames);
        StopAll(BoostControl.boostFlames);

        // 4
        boostLeft = 100f;
        revRate = maxTorque / 1000f;

        // 5
        if (wheels.Count == 0)
        {
            Log.Error(NoWheelsMessage);
            Enabled = false;
            return;
        }

        // 6
        m_wheelDatas = new List<WheelData>(new WheelData[wheels.Count]);
        SetupWheels();

        // 7
        SetupAudioAndEffects();

        // 8: again, as the set-up above may have been given a body late.
        m_Rigidbody = GetComponent<RigidBody>() ?? m_Rigidbody;
        initalDrag = m_Rigidbody.Drag;
        m_Rigidbody.AngularDrag = 0.1f;
        IsSetUp = true;
    }

    /// <summary>The vehicle's own step: assists first, then drag, engine rpm and clutch, then speed and reversing.</summary>
    protected override void OnPhysicsStep()
    {
        if (!IsSetUp)
        {
            return;
        }
        AddDownForce();
        Spinouts();
        TractionControl();
        DriftAssist();
        DrivetrainStep();
    }

    protected override void OnFrame()
    {
        if (!IsSetUp)
        {
            return;
        }
        AllignWheels();
        EngineSound();
        BrakeLights();
    }

    private static void StopAll(List<ParticleSystem> systems)
    {
        foreach (ParticleSystem ps in systems)
        {
            ps?.Stop();
        }
    }

    private static void PlayAll(List<ParticleSystem> systems)
    {
        foreach (ParticleSystem ps in systems)
        {
            ps?.Play();
        }
    }
}

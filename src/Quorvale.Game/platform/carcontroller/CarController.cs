using System.Collections;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The player-car controller: a component on every roster car, beside the car's own
/// <see cref="VehicleControl"/> (one physics model for every car in the game). Each physics
/// step it turns the driver's pedals and steering into the model's drive command, through
/// the player's gearbox (automatic, semi-automatic or manual shifting, neutral, a reverse
/// gear and auto-reverse), then lets its assists act on the wheels the model has just set:
/// anti-lock brakes, stability control, traction control and a steering helper. It also
/// carries the indicators, the delayed engine start, repair and reset, and the
/// customization the garage uses (wheels, cambers, ride height, save and load stats).
/// <para>Split by concern: gears (CarController.Gears.cs), assists (CarController.Assists.cs),
/// customization (CarController.Customization.cs), lamps and visuals (CarController.Visuals.cs).</para>
/// </summary>
public sealed partial class CarController : Behaviour, IPlayerVehicleAssists
{
    public const string NoVehicleModelMessage = "CarController needs a VehicleControl on the same object; the car will not drive.";

    private const float RepairSeconds = 2.5f;

    private Routine? _engineStart;

    /// <summary>The car becomes the player's car when it starts (roster cars do; traffic would not).</summary>
    public bool RegisterAsPlayerVehicle { get; set; } = true;

    /// <summary>Restore the stored camber, ride height and wheels when the car becomes the player's.</summary>
    public bool LoadStoredCustomization { get; set; } = true;

    /// <summary>Start the engine by itself shortly after the car starts.</summary>
    public bool AutoStartEngine { get; set; } = true;

    public float EngineStartDelay { get; set; } = 0.6f;

    /// <summary>When set, <see cref="Inputs"/> is written by someone else (a network copy, a test) and the driver's input is ignored.</summary>
    public bool ExternalInput { get; set; }

    /// <summary>The command of the last physics step (or, with <see cref="ExternalInput"/>, the next one).</summary>
    public CarControllerInputs Inputs;

    /// <summary>The car takes the driver's input; the manager sets this on registration.</summary>
    public bool CanControl { get; set; }

    public bool EngineRunning { get; private set; }

    public VehicleControl? Vehicle { get; private set; }

    private StillBatching? _batching;

    public RigidBody? Body => Vehicle?.m_Rigidbody ?? GetComponent<RigidBody>();

    /// <summary>Speed along the car's nose, metres per second (negative when rolling backwards).</summary>
    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    /// <summary>Speed in the unit the player chose (km/h or mph).</summary>
    public float SpeedInUnits => Settings.SpeedInUnits(Body?.Velocity.Length() ?? 0f);

    public CarControllerSettings Settings => CarControllerSettings.For(Host);

    /// <summary>This car is the scene's player car.</summary>
    public bool IsPlayerVehicle => CarControllerManager.Find(Host)?.ActivePlayerVehicle == this;

    /// <summary>Raised after the load-stats step restored the stored customization.</summary>
    public event Action<CarController>? StatsLoaded;

    protected override void OnWake()
    {
        Vehicle = GetComponent<VehicleControl>();
        CaptureWheels();
    }

    protected override void OnStart()
    {
        Vehicle ??= GetComponent<VehicleControl>();
        if (Vehicle == null)
        {
            Log.Error(NoVehicleModelMessage);
            Enabled = false;
            return;
        }
        _blinking = true;
        // Standing still (parked, on show) the car's meshes are merged with the static
        // geometry; the blinking lamps stay apart, since each blink would merge them again.
        _batching = GetComponent<StillBatching>() ?? Object.AddComponent<StillBatching>();
        foreach ((SceneObject lamp, _) in _indicators)
        {
            _batching.Exclude(lamp.Transform);
        }
        if (GetComponent<CarNetworkSync>()?.Link is { IsMine: false })
        {
            // Another player's car: it drives on their commands, never on ours.
            RegisterAsPlayerVehicle = false;
            ExternalInput = true;
        }
        ApplyStoredAssists();
        if (RegisterAsPlayerVehicle)
        {
            CarControllerManager.For(Host).RegisterPlayerVehicle(this);
        }
        if (AutoStartEngine)
        {
            StartEngine();
        }
        if (LoadStoredCustomization && RegisterAsPlayerVehicle)
        {
            // A frame later, so every component of the car (the look controller among them)
            // has started before the extensions of the step run.
            StartRoutine(LoadStatsNextFrame());
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Vehicle is not { IsSetUp: true })
        {
            return;
        }
        if (!ExternalInput)
        {
            Inputs = CanControl && IsPlayerVehicle ? DrivingInput.For(Host).Current : default;
        }
        Drive(Inputs);
    }

    protected override void OnLateFrame()
    {
        if (_batching != null)
        {
            // The player's car may pull away any moment: it is never merged.
            _batching.Hold = IsPlayerVehicle;
        }
        ApplyWheelVisuals();
        UpdateSlipSmoke();
        UpdateIndicators();
    }

    protected override void OnDestroyed() => CarControllerManager.Find(Host)?.Forget(this);

    // ---- engine ----

    /// <summary>Starts the engine after <see cref="EngineStartDelay"/>; it catches with a medium haptic.</summary>
    public void StartEngine()
    {
        if (EngineRunning || _engineStart is { IsRunning: true })
        {
            return;
        }
        _engineStart = StartRoutine(StartingEngine());
    }

    public void KillEngine()
    {
        StopRoutine(_engineStart);
        EngineRunning = false;
    }

    private IEnumerator StartingEngine()
    {
        yield return Wait.Seconds(EngineStartDelay);
        EngineRunning = true;
        CarHaptics.MediumImpact();
    }

    // ---- repair and reset ----

    /// <summary>Body dents creep back for a moment; selection haptic.</summary>
    public void Repair()
    {
        CarHaptics.Selection();
        VehicleDamageController? damage = GetComponent<VehicleDamageController>();
        if (damage != null)
        {
            StartRoutine(Repairing(damage));
        }
    }

    /// <summary>Puts the car back on its wheels where it is, stopped; selection haptic.</summary>
    public void ResetCar()
    {
        CarHaptics.Selection();
        if (Vehicle == null)
        {
            return;
        }
        Vehicle.FlipCar();
        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private IEnumerator Repairing(VehicleDamageController damage)
    {
        for (float t = 0f; t < RepairSeconds; t += Time.DeltaTime)
        {
            damage.Repair(true);
            yield return null;
        }
    }

    // ---- driving ----

    /// <summary>One physics step of driving: the gearbox shapes the command, the model runs it, the assists correct the wheels.</summary>
    private void Drive(CarControllerInputs input)
    {
        VehicleControl car = Vehicle!;
        float gas = Math.Clamp(input.Throttle, 0f, 1f);
        float brake = Math.Clamp(input.Brake, 0f, 1f);
        float steer = Math.Clamp(input.Steer, -1f, 1f);
        if (input.BrakeForced)
        {
            gas = 0f;
            brake = 1f;
        }
        if (!EngineRunning)
        {
            gas = 0f;
        }

        // The player's gears are this controller's (automatic or not); the model's own box stays out of it.
        car.Transmission = GearBox.Manual;
        ApplyModelAssists(car);
        AutomaticGears(gas);
        steer = SteeringHelp(LimitSteering(steer));

        (float accel, bool holdOnBrakes) = Command(gas, brake, input.BrakeForced);
        bool handbrake = input.Handbrake > 0.5f;
        car.HandleMotor(accel, steer, handbrake, false, false, input.Boost && EngineRunning);
        AfterMotor(brake, holdOnBrakes);
        BalanceBrakes(brake, handbrake);
        AntiLockBrakes(brake);
        TractionControlSystem(gas);
        StabilityControl();
    }

    /// <summary>The player's stored assist choices; a car starts as the player last set them.</summary>
    private void ApplyStoredAssists()
    {
        ABS = PrefManager.ABS == 1;
        ESP = PrefManager.ESP == 1;
        TCS = PrefManager.TCS == 1;
        SteeringHelper = PrefManager.steeringHelper == 1;
    }

    private IEnumerator LoadStatsNextFrame()
    {
        yield return null;
        if (IsPlayerVehicle)
        {
            LoadStats();
        }
    }
}

using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// The keyboard driver of a <see cref="VehicleControl"/> on the same object: every physics
/// step it shapes the keys into ramped steering and throttle and issues the drive command.
/// Pressing a direction first snaps its value to 0, then ramps it (steering at the car's
/// steering speed, throttle and brake at 25 a second); released steering decays, released
/// throttle drops to 0 at once. It also flips the car and repairs its body on request,
/// and marks the human-driven car for the gauges, the steering arms and the AI.
/// </summary>
public sealed class VehicleControlInput : Behaviour
{
    private const float PedalRate = 25f;
    private const float SteerReturnRate = 25f;

    public VehicleControl? car;

    public VehicleDamageController? damageController;

    /// <summary>Only <see cref="Controls.Keyboard"/> issues commands.</summary>
    public Controls ControlType = Controls.Keyboard;

    /// <summary>Read the named axes "Horizontal" and "Vertical" (and space as the handbrake) instead of the keys below.</summary>
    public bool useLegacyKBInput;

    public Key throttleKey = Key.Up;
    public Key brakeKey = Key.Down;
    public Key leftKey = Key.Left;
    public Key rightKey = Key.Right;
    public Key handBrakeKey = Key.Space;
    public Key upKey = Key.RightShift;
    public Key downKey = Key.LeftShift;
    public Key FlipKey = Key.Tab;
    public Key RepairKey = Key.Backspace;
    public Key BoostKey = Key.LeftControl;

    /// <summary>
    /// Reads the game's shared, rebindable driving keys (<see cref="KeyBindings"/>, and a gamepad)
    /// instead of the key fields above, so this car answers to the same keys as every other scene's.
    /// </summary>
    public bool sharedBindings;

    /// <summary>The input axis "Horizontal", refreshed every step.</summary>
    public float steeringAngle;

    /// <summary>Shaped steering, -1..1.</summary>
    public float steering;

    /// <summary>Shaped throttle, -1..1.</summary>
    public float throttle;

    public bool handbrake;

    public bool resetSteerL;
    public bool resetSteerR;
    public bool resetThrottle;
    public bool resetBrake;

    /// <summary>The legacy handbrake "button": the jump key of the default layout.</summary>
    private const Key LegacyHandbrakeKey = Key.Space;

    // Presses of the one-shot keys since the last physics step. A press shows for one frame,
    // and a frame need not hold a physics step (the window draws faster than the physics
    // runs), so they are caught every frame and used by the next step.
    private bool _flipPressed;
    private bool _upPressed;
    private bool _downPressed;

    // The frame whose presses a physics step has already used (several steps may share a frame).
    private long _usedFrame = -1;

    protected override void OnStart()
    {
        damageController = GetComponent<VehicleDamageController>();
        car = GetComponent<VehicleControl>();
    }

    protected override void OnFrame()
    {
        if (Time.FrameCount == _usedFrame)
        {
            return;
        }
        _flipPressed |= Pressed(FlipKey, DriveAction.Reset);
        _upPressed |= Pressed(upKey, DriveAction.ShiftUp);
        _downPressed |= Pressed(downKey, DriveAction.ShiftDown);
    }

    protected override void OnPhysicsStep()
    {
        // With the on-screen pad on, the keyboard still drives whenever a driving key is held:
        // the pad is an addition, never a replacement.
        bool keyboard = ControlType == Controls.Keyboard || (ControlType == Controls.Mobile && KeyboardInUse());
        if (!keyboard || car == null)
        {
            return;
        }
        InputState input = Input;
        float dt = Time.DeltaTime;

        steeringAngle = input.GetAxis(InputState.Horizontal);
        bool fresh = Time.FrameCount != _usedFrame;
        bool flip = _flipPressed || (fresh && Pressed(FlipKey, DriveAction.Reset));
        bool repair = Held(RepairKey, DriveAction.Repair);

        if (useLegacyKBInput)
        {
            steering = input.GetAxis(InputState.Horizontal);
            throttle = input.GetAxis(InputState.Vertical);
            handbrake = input.GetKey(LegacyHandbrakeKey);
        }
        else
        {
            handbrake = Held(handBrakeKey, DriveAction.Handbrake);
            Steer(Held(leftKey, DriveAction.SteerLeft), Held(rightKey, DriveAction.SteerRight), dt);
            Pedals(Held(throttleKey, DriveAction.Throttle), Held(brakeKey, DriveAction.Brake), dt);
            steering = Math.Clamp(steering, -1f, 1f);
            throttle = Math.Clamp(throttle, -1f, 1f);
        }

        if (flip)
        {
            car.FlipCar();
        }
        damageController?.Repair(repair);

        bool shiftUp = _upPressed || (fresh && Pressed(upKey, DriveAction.ShiftUp));
        bool shiftDown = _downPressed || (fresh && Pressed(downKey, DriveAction.ShiftDown));
        _flipPressed = _upPressed = _downPressed = false;
        _usedFrame = Time.FrameCount;
        bool boost = Held(BoostKey, DriveAction.Nitro);

        float accel = car.Shifting ? throttle / (car.m_currentGear + 1) : throttle;
        car.HandleMotor(accel, steering, handbrake, shiftUp, shiftDown, boost);
    }

    /// <summary>A driving key (pedals, steering, handbrake, nitro, repair) is held now.</summary>
    public bool KeyboardInUse() =>
        Held(throttleKey, DriveAction.Throttle) || Held(brakeKey, DriveAction.Brake)
        || Held(leftKey, DriveAction.SteerLeft) || Held(rightKey, DriveAction.SteerRight)
        || Held(handBrakeKey, DriveAction.Handbrake) || Held(BoostKey, DriveAction.Nitro) || Held(RepairKey, DriveAction.Repair);

    // The shared bindings take a gamepad too, so the demo cars drive from one without the touch pad.
    private bool Held(Key own, DriveAction shared) => sharedBindings ? KeyBindings.HeldOrPad(Input, shared) : Input.GetKey(own);

    private bool Pressed(Key own, DriveAction shared) => sharedBindings ? KeyBindings.PressedOrPad(Input, shared) : Input.GetKeyDown(own);

    /// <summary>Left wins over right; each direction snaps to 0 when first pressed, then ramps.</summary>
    private void Steer(bool left, bool right, float dt)
    {
        if (left)
        {
            if (!resetSteerL)
            {
                steering = 0f;
                resetSteerL = true;
            }
            resetSteerR = false;
            steering -= dt * car!.steeringSpeed;
        }
        else if (right)
        {
            if (!resetSteerR)
            {
                steering = 0f;
                resetSteerR = true;
            }
            resetSteerL = false;
            steering += dt * car!.steeringSpeed;
        }
        else
        {
            steering = MathUtil.Lerp(steering, 0f, dt * SteerReturnRate);
            resetSteerL = false;
            resetSteerR = false;
        }
    }

    /// <summary>Throttle wins over brake; each snaps to 0 when first pressed, then ramps; released, the pedal drops to 0.</summary>
    private void Pedals(bool accelerate, bool brake, float dt)
    {
        if (accelerate)
        {
            if (!resetThrottle)
            {
                throttle = 0f;
                resetThrottle = true;
            }
            resetBrake = false;
            throttle += dt * PedalRate;
        }
        else if (brake)
        {
            if (!resetBrake)
            {
                throttle = 0f;
                resetBrake = true;
            }
            resetThrottle = false;
            throttle -= dt * PedalRate;
        }
        else
        {
            throttle = 0f;
            resetThrottle = false;
            resetBrake = false;
        }
    }
}

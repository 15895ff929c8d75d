using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The driver's input for the player's car, gathered once a frame after the UI has seen the
/// pointer: the keyboard and a gamepad always work, and the on-screen controls add theirs.
/// Pedals take the strongest source, steering the sum (clamped). Shifts, the camera, reset
/// and repair keys act on the scene's player car and camera directly.
/// <para>Keyboard steering is speed-sensitive: the keys ramp the steering more slowly the
/// faster the car goes (the car controller also holds full lock to what the tyres can take).</para>
/// <para>Keys (<see cref="KeyBindings"/>, rebindable, by default): W/Up throttle, S/Down brake, A/D or Left/Right steer, Space handbrake, Left
/// Shift boost, E/Q shift up/down, N neutral, C camera, R reset, T repair. Gamepad: right
/// and left triggers, left stick, South handbrake, East boost, bumpers shift, North camera,
/// West reset.</para>
/// <para>While the scene's controls are locked (<see cref="CarControllerManager.ControlsLocked"/>)
/// nothing of this reaches the car, which holds its brake; while a text field is being
/// edited the keys read as released (the engine's input sees to that), so typing never drives.</para>
/// </summary>
public sealed class DrivingInput : IHostSystem
{
    /// <summary>Keyboard steering ramps toward the held direction at this rate per second at a standstill…</summary>
    public const float KeySteerRate = 4f;

    /// <summary>…more slowly with speed: at this speed (m/s) the ramp is half as fast, at twice it a third.</summary>
    public const float KeySteerFadeSpeed = 15f;

    /// <summary>Released, it falls back to centre at this rate.</summary>
    public const float KeyReturnRate = 8f;

    private readonly List<IDrivingControl> _controls = new();
    private float _keySteer;

    public int Order => IHostSystem.UiOrder + 10;

    /// <summary>What the car is given while its controls are locked: the brake held, nothing else.</summary>
    public static readonly CarControllerInputs Locked = new() { Brake = 1f, BrakeForced = true };

    /// <summary>The input gathered at the top of this frame.</summary>
    public CarControllerInputs Current { get; private set; }

    public static DrivingInput For(Host host)
    {
        DrivingInput? input = host.GetSystem<DrivingInput>();
        if (input == null)
        {
            input = new DrivingInput();
            host.AddSystem(input);
        }
        return input;
    }

    public void Register(IDrivingControl control)
    {
        if (!_controls.Contains(control))
        {
            _controls.Add(control);
        }
    }

    public void Unregister(IDrivingControl control) => _controls.Remove(control);

    void IHostSystem.BeginFrame(Host host)
    {
        InputState input = host.Input;
        float dt = host.Time.UnscaledDeltaTime;
        var inputs = new CarControllerInputs();

        bool throttleKey = KeyBindings.Held(input, DriveAction.Throttle);
        bool brakeKey = KeyBindings.Held(input, DriveAction.Brake);
        inputs.Throttle = Math.Max(throttleKey ? 1f : 0f, input.RightTrigger);
        inputs.Brake = Math.Max(brakeKey ? 1f : 0f, input.LeftTrigger);
        inputs.Handbrake = KeyBindings.Held(input, DriveAction.Handbrake) || input.GetGamepadButton(GamepadButton.South) ? 1f : 0f;
        inputs.Boost = KeyBindings.Held(input, DriveAction.Nitro) || input.GetGamepadButton(GamepadButton.East);

        float target = (KeyBindings.Held(input, DriveAction.SteerRight) ? 1f : 0f) - (KeyBindings.Held(input, DriveAction.SteerLeft) ? 1f : 0f);
        if (target != 0f && _keySteer != 0f && MathF.Sign(target) != MathF.Sign(_keySteer))
        {
            // The other key swings the steering through the centre at once, so a tap one way
            // and an equal tap back cancel out (a lane change ends running straight).
            _keySteer = 0f;
        }
        float speed = MathF.Abs(CarControllerManager.Find(host)?.ActivePlayerVehicle?.ForwardSpeed ?? 0f);
        float ramp = KeySteerRate / (1f + speed / KeySteerFadeSpeed);
        _keySteer = MoveTowards(_keySteer, target, (target == 0f ? KeyReturnRate : ramp) * dt);
        float stick = MathF.Abs(input.LeftStick.X) > 0.1f ? input.LeftStick.X : 0f;
        inputs.Steer = _keySteer + stick;

        foreach (IDrivingControl control in _controls.ToArray())
        {
            control.Contribute(ref inputs, dt);
        }
        inputs.Steer = Math.Clamp(inputs.Steer, -1f, 1f);

        CarControllerManager? manager = CarControllerManager.Find(host);
        if (manager is { ControlsLocked: true })
        {
            // The on-screen controls still ran above, so their pedals ramp as usual. Keyboard
            // steering starts from centre after the unlock, not from where keys held behind
            // the panel had ramped it.
            _keySteer = 0f;
            Current = Locked;
            return;
        }
        Current = inputs;
        Actions(manager, input);
    }

    private static void Actions(CarControllerManager? manager, InputState input)
    {
        CarController? car = manager?.ActivePlayerVehicle;
        if (car is { CanControl: true })
        {
            if (KeyBindings.Pressed(input, DriveAction.ShiftUp) || input.GetGamepadButtonDown(GamepadButton.RightBumper))
            {
                car.GearShiftUp();
            }
            if (KeyBindings.Pressed(input, DriveAction.ShiftDown) || input.GetGamepadButtonDown(GamepadButton.LeftBumper))
            {
                car.GearShiftDown();
            }
            if (KeyBindings.Pressed(input, DriveAction.Neutral))
            {
                car.NGear = !car.NGear;
            }
            if (KeyBindings.Pressed(input, DriveAction.Reset) || input.GetGamepadButtonDown(GamepadButton.West))
            {
                car.ResetCar();
            }
            if (KeyBindings.Pressed(input, DriveAction.Repair))
            {
                car.Repair();
            }
        }
        if (KeyBindings.Pressed(input, DriveAction.Camera) || input.GetGamepadButtonDown(GamepadButton.North))
        {
            manager?.ActivePlayerCamera?.ChangeCamera();
        }
    }

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;

    internal static Vector2 Clamp(Vector2 v, float radius) => v.Length() > radius ? Vector2.Normalize(v) * radius : v;
}

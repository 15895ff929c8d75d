using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// An on-screen pedal or steering button: held by the pointer (a mouse press on desktop,
/// a touch on a phone), its value ramps toward 1 at <see cref="Sensitivity"/> per second
/// and falls back at <see cref="Gravity"/>. Its pressed state can also be forced from
/// code, which the gameplay menus use on the brake to hold the car still while they are
/// open: forcing the brake locks the scene's car controls
/// (<see cref="CarControllerManager.ControlsLocked"/>), so the keyboard and a gamepad stop
/// driving too, and it keeps acting when the controls are hidden.
/// </summary>
public sealed class DrivingButton : Selectable, IDrivingControl
{
    private bool _forced;

    public DrivingButtonKind Kind { get; set; }

    public float Sensitivity { get; set; } = 8f;

    public float Gravity { get; set; } = 12f;

    /// <summary>The ramped value, 0..1.</summary>
    public float Value { get; private set; }

    /// <summary>Held by the pointer or forced.</summary>
    public bool Pressing => _forced || (IsPressed && IsActiveAndEnabled);

    /// <summary>The forced pressed state (the brake held by a menu).</summary>
    public bool IsForced => _forced;

    /// <summary>Forces the pressed state on, or clears the force (a pointer may still hold it).</summary>
    public void SetPressed(bool pressed)
    {
        _forced = pressed;
        if (pressed)
        {
            Value = 1f;
        }
        if (Kind == DrivingButtonKind.Brake)
        {
            CarControllerManager.For(Host).ControlsLocked = pressed;
        }
    }

    protected override void OnWake() => TargetGraphic ??= GetComponent<Image>();

    public void Contribute(ref CarControllerInputs inputs, float deltaTime)
    {
        bool held = Pressing;
        float target = held ? 1f : 0f;
        float rate = held ? Sensitivity : Gravity;
        Value = MathF.Abs(target - Value) <= rate * deltaTime ? target : Value + MathF.Sign(target - Value) * rate * deltaTime;
        switch (Kind)
        {
            case DrivingButtonKind.Gas:
                inputs.Throttle = MathF.Max(inputs.Throttle, Value);
                break;
            case DrivingButtonKind.Brake:
                inputs.Brake = MathF.Max(inputs.Brake, Value);
                inputs.BrakeForced |= _forced;
                break;
            case DrivingButtonKind.Left:
                inputs.Steer -= Value;
                break;
            case DrivingButtonKind.Right:
                inputs.Steer += Value;
                break;
            case DrivingButtonKind.Handbrake:
                inputs.Handbrake = MathF.Max(inputs.Handbrake, Value);
                break;
            case DrivingButtonKind.Boost:
                inputs.Boost |= held;
                break;
        }
    }
}

using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Showcase.Demo;

/// <summary>
/// Lets a gamepad work the on-screen controls: the left stick steers, the right trigger
/// accelerates and the left trigger brakes, the south button is the handbrake, the east
/// button boosts, the north button repairs and the west button recovers. It writes only
/// when the pad's state changes, so the mouse on the buttons keeps working beside it.
/// </summary>
public sealed class GamepadDriving : Behaviour
{
    private const float DeadZone = 0.2f;

    private (float Throttle, float Steer, bool Handbrake, bool Boost, bool Repair) _last;

    public MobileControls? Controls { get; set; }

    protected override void OnFrame()
    {
        MobileControls? controls = Controls;
        InputState input = Input;
        if (controls == null || !input.GamepadConnected)
        {
            return;
        }
        float steer = MathF.Abs(input.LeftStick.X) > DeadZone ? MathF.Sign(input.LeftStick.X) : 0f;
        float throttle = input.RightTrigger > DeadZone ? 1f : input.LeftTrigger > DeadZone ? -1f : 0f;
        (float Throttle, float Steer, bool Handbrake, bool Boost, bool Repair) now = (
            throttle,
            steer,
            input.GetGamepadButton(GamepadButton.South),
            input.GetGamepadButton(GamepadButton.East),
            input.GetGamepadButton(GamepadButton.North));
        if (now.Throttle != _last.Throttle)
        {
            controls.SetThrottle(now.Throttle);
        }
        if (now.Steer != _last.Steer)
        {
            controls.setSteer(now.Steer);
        }
        if (now.Handbrake != _last.Handbrake)
        {
            controls.HandBrakes(now.Handbrake);
        }
        if (now.Boost != _last.Boost)
        {
            controls.boosting(now.Boost);
        }
        if (now.Repair != _last.Repair)
        {
            controls.Repair(now.Repair);
        }
        if (input.GetGamepadButtonDown(GamepadButton.West))
        {
            controls.Recover();
        }
        _last = now;
    }
}

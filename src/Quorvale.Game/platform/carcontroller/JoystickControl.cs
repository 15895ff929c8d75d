using System.Numerics;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// An on-screen joystick: the knob dragged from the centre (up to <see cref="Radius"/>)
/// steers with its sideways part and works the pedals with its upright part, up for
/// throttle and down for brake. Let go, it springs back to the centre.
/// </summary>
public sealed class JoystickControl : Selectable, IDrivingControl
{
    /// <summary>Canvas units from the centre to full travel.</summary>
    public float Radius { get; set; } = 110f;

    /// <summary>-1..1 each way; y positive is up (throttle).</summary>
    public Vector2 Value { get; private set; }

    public RectTransform? Knob { get; set; }

    public void Contribute(ref CarControllerInputs inputs, float deltaTime)
    {
        if (IsPressed && IsActiveAndEnabled)
        {
            RectTransform rt = RectTransform;
            Vector2 offset = DrivingInput.Clamp(rt.ScreenToLocal(Host.Input.MousePosition) - rt.Size * 0.5f, Radius);
            Value = new Vector2(offset.X, -offset.Y) / Radius;
        }
        else
        {
            Value = Vector2.Lerp(Value, Vector2.Zero, Math.Clamp(deltaTime * 20f, 0f, 1f));
            if (Value.LengthSquared() < 1e-4f)
            {
                Value = Vector2.Zero;
            }
        }
        inputs.Steer += Value.X;
        inputs.Throttle = MathF.Max(inputs.Throttle, Math.Max(0f, Value.Y));
        inputs.Brake = MathF.Max(inputs.Brake, Math.Max(0f, -Value.Y));
        if (Knob != null)
        {
            Knob.AnchoredPosition = new Vector2(Value.X, -Value.Y) * Radius;
        }
    }
}

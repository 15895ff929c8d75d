using System.Numerics;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// An on-screen steering wheel turned by dragging round its centre: the angle dragged
/// (up to <see cref="MaxAngle"/> either way) is the steering; let go, it springs back. A
/// marker on the rim (the "Knob" child) shows the angle.
/// </summary>
public sealed class SteeringWheelControl : Selectable, IDrivingControl
{
    private bool _dragging;
    private float _lastPointerAngle;

    public float MaxAngle { get; set; } = 270f;

    /// <summary>Degrees per second the wheel turns back once released.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Degrees, positive clockwise (steering right).</summary>
    public float Angle { get; private set; }

    public float Value => Angle / MaxAngle;

    public RectTransform? Knob { get; set; }

    public void Contribute(ref CarControllerInputs inputs, float deltaTime)
    {
        if (IsPressed && IsActiveAndEnabled)
        {
            float pointer = PointerAngle();
            if (_dragging)
            {
                float delta = pointer - _lastPointerAngle;
                delta -= 360f * MathF.Round(delta / 360f);
                Angle = Math.Clamp(Angle + delta, -MaxAngle, MaxAngle);
            }
            _lastPointerAngle = pointer;
            _dragging = true;
        }
        else
        {
            _dragging = false;
            float back = ReturnSpeed * deltaTime;
            Angle = MathF.Abs(Angle) <= back ? 0f : Angle - MathF.Sign(Angle) * back;
        }
        inputs.Steer += Value;
        PlaceKnob();
    }

    /// <summary>The pointer's angle round the wheel's centre, degrees clockwise from straight up.</summary>
    private float PointerAngle()
    {
        RectTransform rt = RectTransform;
        Vector2 local = rt.ScreenToLocal(Host.Input.MousePosition) - rt.Size * 0.5f;
        return MathF.Atan2(local.X, -local.Y) * 180f / MathF.PI;
    }

    private void PlaceKnob()
    {
        if (Knob == null)
        {
            return;
        }
        float radius = RectTransform.SizeDelta.X * 0.4f;
        float a = Angle * MathF.PI / 180f;
        Knob.AnchoredPosition = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
    }
}

using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// Tilt steering for a desktop without a tilt sensor: while the right mouse button is
/// held, the pointer's distance from the middle of the screen is the tilt (half a screen
/// either way is full lock), or the comma and period keys tip it left and right. The tilt
/// eases toward its target like a phone rolled in the hands; the "Needle" shows it.
/// </summary>
public sealed class TiltSteering : Behaviour, IDrivingControl
{
    /// <summary>Tilt per second the keys add.</summary>
    public float KeyRate { get; set; } = 2.5f;

    /// <summary>How quickly the tilt follows the pointer (per second).</summary>
    public float Follow { get; set; } = 10f;

    /// <summary>-1 (tipped left) .. 1 (tipped right).</summary>
    public float Tilt { get; private set; }

    public RectTransform? Needle { get; set; }

    public void Contribute(ref CarControllerInputs inputs, float deltaTime)
    {
        if (!IsActiveAndEnabled)
        {
            Tilt = 0f;
            return;
        }
        InputState input = Host.Input;
        float keys = (input.GetKey(Key.Period) ? 1f : 0f) - (input.GetKey(Key.Comma) ? 1f : 0f);
        if (input.GetMouseButton(MouseButton.Right))
        {
            float half = Math.Max(1f, UiSystem.For(Host).ScreenSize.X * 0.5f);
            float target = Math.Clamp((input.MousePosition.X - half) / half, -1f, 1f);
            Tilt += (target - Tilt) * Math.Clamp(Follow * deltaTime, 0f, 1f);
        }
        else if (keys != 0f)
        {
            Tilt = Math.Clamp(Tilt + keys * KeyRate * deltaTime, -1f, 1f);
        }
        else
        {
            Tilt += (0f - Tilt) * Math.Clamp(Follow * 0.5f * deltaTime, 0f, 1f);
        }
        inputs.Steer += Tilt;
        if (Needle != null)
        {
            Needle.AnchoredPosition = new Vector2(Tilt * 150f, 0f);
        }
    }
}

using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Showcase.Demo;

/// <summary>
/// Draws the tachometer gauge's needle angle as a sweeping arc: the UI draws no rotated
/// rectangles, so the arc's radial fill follows the angle the gauge gives its needle
/// (30 degrees at idle, about 230 at the top).
/// </summary>
public sealed class TachometerDial : Behaviour
{
    /// <summary>Needle angle of a full arc.</summary>
    public const float FullSweep = 270f;

    public ShowCarStats? Gauge { get; set; }

    public Image? Arc { get; set; }

    protected override void OnLateFrame()
    {
        if (Gauge != null && Arc != null)
        {
            Arc.FillAmount = Math.Clamp(Gauge.speedFactor / FullSweep, 0f, 1f);
        }
    }
}

using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>The playground's read-out: speed, rear wheel rpm, the slips of a front and a rear tyre, and gate passes.</summary>
public sealed class PlaygroundHud : Behaviour
{
    public const string Keys = "Arrows or WASD drive   Space handbrake   R back on the wheels";

    public Text? Label { get; set; }

    public PlaygroundDriver? Driver { get; set; }

    public PlaygroundGate? Gate { get; set; }

    protected override void OnLateFrame()
    {
        if (Label == null || Driver == null || Driver.Wheels.Length < 4)
        {
            return;
        }
        WheelCollider front = Driver.Wheels[0];
        WheelCollider rear = Driver.Wheels[2];
        front.GetGroundHit(out WheelHit f);
        rear.GetGroundHit(out WheelHit r);
        CultureInfo c = CultureInfo.InvariantCulture;
        Label.Value = string.Create(c, $"{Keys}\n{Driver.ForwardSpeed * 3.6f,6:F0} km/h   rear {rear.Rpm,5:F0} rpm   front slip {f.ForwardSlip,5:F2} / {f.SidewaysSlip,5:F2}   rear slip {r.ForwardSlip,5:F2} / {r.SidewaysSlip,5:F2}   gate {Gate?.Passes ?? 0}");
    }
}

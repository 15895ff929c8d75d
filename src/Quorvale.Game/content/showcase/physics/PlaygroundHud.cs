using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>The playground's read-out: speed, rear wheel rpm, the slips of a front and a rear tyre, and gate passes.</summary>
public sealed class PlaygroundHud : Behaviour
{
    public const string Keys = "Arrows or WASD drive   Space handbrake   R back on the wheels";

    public Text? Label { get; set; }

    public PlaygroundDriver? Driver { get; set; }

    public PlaygroundGate? Gate { get; set; }

    private static string S(float slip) => VehicleFormulas.Fixed(slip, 2);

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
        // Rpm as a size (the wheel turns either way) and no "-0.00" when a slip is a hair below zero.
        Label.Value = string.Create(c, $"{Keys}\n{VehicleFormulas.WholeNumber(Driver.ForwardSpeed * 3.6f),6} km/h   rear {VehicleFormulas.Rpm(MathF.Abs(rear.Rpm)),5} rpm   front slip {S(f.ForwardSlip),5} / {S(f.SidewaysSlip),5}   rear slip {S(r.ForwardSlip),5} / {S(r.SidewaysSlip),5}   gate {Gate?.Passes ?? 0}");
    }
}

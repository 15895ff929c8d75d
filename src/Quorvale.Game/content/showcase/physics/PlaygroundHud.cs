using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>The playground's read-out: speed, rear wheel rpm, the slips of a front and a rear tyre, and gate passes.</summary>
public sealed class PlaygroundHud : Behaviour
{
    public const string Keys = "WASD or arrows drive   Space handbrake   R back on the wheels   F1 keys   Esc pause";

    public Text? Label { get; set; }

    public PlaygroundDriver? Driver { get; set; }

    public PlaygroundGate? Gate { get; set; }

    private static string S(float slip) => VehicleFormulas.Fixed(slip, 2);

    /// <summary>The keys as bound now (they can be rebound in the settings).</summary>
    private static string KeyLine() =>
        $"{KeyBindings.KeyLabel(KeyBindings.Get(DriveAction.Throttle))}{KeyBindings.KeyLabel(KeyBindings.Get(DriveAction.SteerLeft))}{KeyBindings.KeyLabel(KeyBindings.Get(DriveAction.Brake))}{KeyBindings.KeyLabel(KeyBindings.Get(DriveAction.SteerRight))} or arrows drive   "
        + $"{KeyBindings.KeyLabel(KeyBindings.Get(DriveAction.Handbrake))} handbrake   {KeyBindings.KeyLabel(KeyBindings.Get(DriveAction.Reset))} back on the wheels   F1 keys   Esc pause";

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
        Label.Value = string.Create(c, $"{KeyLine()}\n{VehicleFormulas.WholeNumber(Driver.ForwardSpeed * 3.6f),6} km/h   rear {VehicleFormulas.Rpm(MathF.Abs(rear.Rpm)),5} rpm   front slip {S(f.ForwardSlip),5} / {S(f.SidewaysSlip),5}   rear slip {S(r.ForwardSlip),5} / {S(r.SidewaysSlip),5}   gate {Gate?.Passes ?? 0}");
    }
}

using Quorvale.Engine.Physics;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// What a <see cref="VehicleControl"/> remembers of one wheel's friction: the curves as
/// they stood before the last preset was applied (the resting friction the assists return
/// to) and the curves the car was set up with (what the Custom preset restores).
/// </summary>
public sealed class WheelData
{
    /// <summary>The wheel this record belongs to (same index in <see cref="VehicleControl.wheels"/>).</summary>
    public CarWheel? wheel;

    /// <summary>Forward curve just before the last <see cref="VehicleControl.ChangeWheelPresets"/>.</summary>
    public FrictionCurve forwardSlip;

    /// <summary>Sideways curve just before the last <see cref="VehicleControl.ChangeWheelPresets"/>.</summary>
    public FrictionCurve sidewaySlip;

    /// <summary>The forward curve of the car's set-up, captured once at start.</summary>
    public FrictionCurve defaultWheelFrictionF;

    /// <summary>The sideways curve of the car's set-up, captured once at start.</summary>
    public FrictionCurve defaultWheelFrictionS;
}

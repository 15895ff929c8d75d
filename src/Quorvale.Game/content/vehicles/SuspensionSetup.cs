namespace Quorvale.Game.Content.Vehicles;

/// <summary>Suspension of every wheel of a <see cref="VehicleSetup"/>.</summary>
public sealed class SuspensionSetup
{
    /// <summary>Travel in metres.</summary>
    public float Distance { get; set; } = 0.2f;

    /// <summary>Spring rate in newtons per metre.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate in newton-seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Rest point as a fraction of the travel (0 fully extended, 1 fully compressed).</summary>
    public float TargetPosition { get; set; } = 0.5f;

    public float WheelMass { get; set; } = 20f;
}

namespace Quorvale.Game.Content.Vehicles;

/// <summary>The drivetrain, brakes and steering of a <see cref="VehicleSetup"/>.</summary>
public sealed class DriveSetup
{
    public float TopSpeed { get; set; } = 150f;

    public float TopReverseSpeed { get; set; } = 50f;

    /// <summary>Full drive torque of one driven wheel, in newton-metres.</summary>
    public float MaxTorque { get; set; } = 2500f;

    public int Gears { get; set; } = 6;

    public float GearShiftDelay { get; set; } = 0.1f;

    /// <summary>Per gear, the speed in mph from which it is used; rising, first entry 0.</summary>
    public float[] PrivateGearRatio { get; set; } = Array.Empty<float>();

    /// <summary>Per gear, [speed mph, torque factor] points of its torque curve.</summary>
    public float[][][] PowerCurves { get; set; } = Array.Empty<float[][]>();

    public float MaxBrakeTorque { get; set; } = 2000f;

    public float HandBrakeSlipStrength { get; set; } = 1f;

    public float DriftStrength { get; set; } = 1f;

    public float MaxSteer { get; set; } = 25f;

    public float LowestSteer { get; set; } = 10f;

    /// <summary>Speed in metres per second at which the lock has faded to <see cref="LowestSteer"/>.</summary>
    public float SpeedSteerRate { get; set; } = 100f;

    public float SteeringSpeed { get; set; } = 1f;

    public float DownForce { get; set; } = 5f;

    public float SlipTime { get; set; } = 2.5f;

    public float DirtResistance { get; set; } = 0.5f;
}

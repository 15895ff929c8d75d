namespace Quorvale.Game.Content.Vehicles;

/// <summary>The engine and its sound for a <see cref="VehicleSetup"/>.</summary>
public sealed class EngineSetup
{
    public float IdleRPM { get; set; } = 1000f;

    public float MaxRPM { get; set; } = 8500f;

    public float IdlePitch { get; set; } = 1f;

    public float MaxPitch { get; set; } = 3f;

    public float ShiftRate { get; set; } = 10f;

    /// <summary>Base frequency of the synthesised engine loop in hertz: low for big engines.</summary>
    public float SoundFrequency { get; set; } = 55f;

    /// <summary>Whether the engine has a turbo whistle.</summary>
    public bool Turbo { get; set; }
}

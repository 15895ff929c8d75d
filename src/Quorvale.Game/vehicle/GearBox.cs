namespace Quorvale.Game.Vehicle;

/// <summary>How a vehicle changes gear: by speed thresholds, or only when the driver asks.</summary>
public enum GearBox
{
    Automatic = 0,
    Manual = 1,
}

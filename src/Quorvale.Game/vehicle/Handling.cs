namespace Quorvale.Game.Vehicle;

/// <summary>Which tyre friction set VehicleControl.ChangeWheelPresets gives the wheels.</summary>
public enum Handling
{
    Drift = 0,
    Grip = 1,

    /// <summary>The friction each wheel was set up with, unchanged.</summary>
    Custom = 2,
}

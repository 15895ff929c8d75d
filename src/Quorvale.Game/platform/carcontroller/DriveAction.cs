namespace Quorvale.Game.Platform.CarController;

/// <summary>What a driving key does; every driving scene reads its keys through <see cref="KeyBindings"/>.</summary>
public enum DriveAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Nitro,
    ShiftUp,
    ShiftDown,
    Neutral,
    Camera,
    Reset,
    Repair,
}

namespace Quorvale.Game.Platform.CarController;

/// <summary>What an on-screen driving button does while held.</summary>
public enum DrivingButtonKind
{
    Gas,
    Brake,
    Left,
    Right,
    Handbrake,
    Boost,
}

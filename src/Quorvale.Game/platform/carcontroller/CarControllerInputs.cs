namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// What the driver asks of the car in one physics step: pedals and handbrake 0..1, steering
/// -1 (full left) to 1 (full right), boost held, and whether the brake is being held by
/// force (a menu is open), which stops the car without ever reversing it.
/// </summary>
public struct CarControllerInputs
{
    public float Throttle;

    public float Brake;

    public float Steer;

    public float Handbrake;

    public bool Boost;

    public bool BrakeForced;
}

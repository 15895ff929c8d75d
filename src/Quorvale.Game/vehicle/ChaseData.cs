namespace Quorvale.Game.Vehicle;

/// <summary>What a destination driver's target is: a fixed object, or the car tagged "Player".</summary>
public enum ChaseData
{
    ChaseObject = 0,
    ChasePlayer = 1,
}

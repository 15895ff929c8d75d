namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>What an access point offers; the numbers are the order the placement files name them in.</summary>
public enum AccessPoint
{
    TimeTrail = 0,
    Parking = 1,
    Racing = 2,
    Parkour = 3,
    Taxi = 4,
}

namespace Quorvale.Game.Platform.Racing;

/// <summary>The kinds of race a track runs; their names are shown and handed to the race scene as text.</summary>
public enum RaceType
{
    Circuit = 0,
    LapKnockout = 1,
    TimeTrial = 2,
    SpeedTrap = 3,
    Checkpoints = 4,
    Elimination = 5,
    Drift = 6,
}

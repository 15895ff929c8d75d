namespace Quorvale.Game.Platform.Racing;

/// <summary>Where a race is: on the grid, counting down, racing, or over.</summary>
public enum RacePhase
{
    Grid,
    Countdown,
    Racing,
    Finished,
}

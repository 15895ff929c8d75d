namespace Quorvale.Game.Gameplay;

/// <summary>The driving assists of the player's car that the settings panel switches.</summary>
public interface IPlayerVehicleAssists
{
    bool ABS { get; set; }

    bool ESP { get; set; }

    bool TCS { get; set; }

    bool SteeringHelper { get; set; }
}

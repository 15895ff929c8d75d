namespace Quorvale.Game.Gameplay;

/// <summary>The car controller's scene manager: the player's active car, if one is driven in this scene.</summary>
public interface ICarControllerSceneManager
{
    IPlayerVehicleAssists? ActivePlayerVehicle { get; }
}

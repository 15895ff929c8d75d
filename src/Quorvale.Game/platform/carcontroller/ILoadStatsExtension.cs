namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// A component on a car that adds to the car controller's load-stats step: it runs right
/// after the stored camber and suspension are restored, when the car has become the
/// player's car (the game re-applies its stored wheel design and size here).
/// </summary>
public interface ILoadStatsExtension
{
    void OnStatsLoaded(CarController vehicle);
}

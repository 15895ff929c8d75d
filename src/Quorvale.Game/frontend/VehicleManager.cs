namespace Quorvale.Game.Frontend;

/// <summary>The garage's car list; the index of a car here is its car id everywhere, the same as in the roster.</summary>
public sealed class VehicleManager
{
    public VehicleManager(IEnumerable<CarManagers> cars)
    {
        ArgumentNullException.ThrowIfNull(cars);
        carManager = cars.ToArray();
    }

    public CarManagers[] carManager;
}

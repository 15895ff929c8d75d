using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// Puts the player's cars where the game loads them from: every roster template under
/// "Network Vehicles/&lt;name&gt;" and "PlayerVehicles/&lt;name&gt;", the roster itself at
/// "Network Vehicles/VehicleRoster", and the changeable-wheels list; and fits the car
/// controller's settings and driver input to the host.
/// </summary>
public static class PlayerCars
{
    public const string RaceFolder = "PlayerVehicles";

    private static readonly Lazy<IReadOnlyList<Template>> Templates = new(() =>
        RosterCatalog.LoadAll().Select((car, id) => RosterCars.CreateTemplate(car, id)).ToArray());

    /// <summary>The roster templates in car-id order (built once per process).</summary>
    public static IReadOnlyList<Template> All => Templates.Value;

    /// <summary>
    /// The garage's car list: the garage records of content/roster/data/garage.json, in
    /// roster order, each with its roster template. A fresh list each call, so a scene that
    /// edits its copy leaves the next scene's alone.
    /// </summary>
    public static VehicleManager Garage() =>
        new(RosterCatalog.GarageRecords().Select((r, i) => new CarManagers
        {
            CarName = r.CarName,
            Speed = r.Speed,
            Handling = r.Handling,
            Break = r.Break,
            displayPrice = r.DisplayPrice,
            CarPrice = r.CarPrice,
            RvCount = r.RvCount,
            CarObj = All[i],
        }));

    public static void Register(Host host)
    {
        RegisterResources();
        CarControllerSettings.For(host);
        DrivingInput.For(host);
    }

    /// <summary>The resources alone; a path already registered keeps what it has.</summary>
    public static void RegisterResources()
    {
        foreach (Template template in All)
        {
            RegisterOnce(VehicleRoster.NetworkFolder + "/" + template.Name, template);
            RegisterOnce(RaceFolder + "/" + template.Name, template);
        }
        RegisterOnce(VehicleRoster.ResourcePath, new VehicleRoster(All));
        RegisterOnce(ChangableWheels.ResourcePath, RosterWheels.Designs);
    }

    private static void RegisterOnce(string path, object asset)
    {
        if (!Resources.Contains(path))
        {
            Resources.Register(path, asset);
        }
    }
}

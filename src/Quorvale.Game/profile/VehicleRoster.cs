using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Game.Profile;

/// <summary>
/// The one ordered list of drivable car templates; a car id is an index into
/// <see cref="vehicles"/>. Loaded from resources on a host's first use and kept by that
/// host (so a host whose resources differ never sees another host's roster). A failed
/// load caches nothing, so the next access tries again.
/// </summary>
public sealed class VehicleRoster
{
    public const string ResourcePath = "Network Vehicles/VehicleRoster";

    /// <summary>The folder where every roster template also lives under its own name.</summary>
    public const string NetworkFolder = "Network Vehicles";

    public VehicleRoster(IEnumerable<Template> vehicles)
    {
        this.vehicles = vehicles.ToArray();
    }

    /// <summary>Every drivable car, in car-id order. Nothing writes it at run time.</summary>
    public readonly Template[] vehicles;

    /// <summary>
    /// The current host's roster, loaded on its first access; null while the asset is missing
    /// or of the wrong type. Throws on a thread with no host.
    /// </summary>
    public static VehicleRoster? Instance
    {
        get
        {
            HostSlots slots = PerHost.Current.Slots;
            if (slots.Get<VehicleRoster>() is { } cached)
            {
                return cached;
            }
            VehicleRoster? loaded = Resources.Load<VehicleRoster>(ResourcePath);
            if (loaded != null)
            {
                slots.Set(loaded);
            }
            return loaded;
        }
    }
}

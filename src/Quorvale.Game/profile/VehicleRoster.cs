using Quorvale.Engine.Core;

namespace Quorvale.Game.Profile;

/// <summary>
/// The one ordered list of drivable car templates; a car id is an index into
/// <see cref="vehicles"/>. Loaded from resources on first use and kept for the run.
/// A failed load caches nothing, so the next access tries again.
/// </summary>
public sealed class VehicleRoster
{
    public const string ResourcePath = "Network Vehicles/VehicleRoster";

    /// <summary>The folder where every roster template also lives under its own name.</summary>
    public const string NetworkFolder = "Network Vehicles";

    private static readonly object Gate = new();
    private static VehicleRoster? _instance;

    public VehicleRoster(IEnumerable<Template> vehicles)
    {
        this.vehicles = vehicles.ToArray();
    }

    /// <summary>Every drivable car, in car-id order. Nothing writes it at run time.</summary>
    public readonly Template[] vehicles;

    /// <summary>The shared roster, loaded on first access; null while the asset is missing or of the wrong type.</summary>
    public static VehicleRoster? Instance
    {
        get
        {
            lock (Gate)
            {
                _instance ??= Resources.Load<VehicleRoster>(ResourcePath);
                return _instance;
            }
        }
    }

    /// <summary>Forgets the cached roster (tests only: a run keeps its roster).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            _instance = null;
        }
    }
}

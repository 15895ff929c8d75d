using Quorvale.Engine.Core;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Triggers;

namespace Quorvale.Game.Content.Missions;

/// <summary>
/// The city's level lists, read from their placement files with the missions' kinds. A
/// parking level's template also puts <see cref="ParkingLevels"/> on the level's root,
/// the watcher that completes it once the car stands parked in its bay.
/// </summary>
public static class MissionLevels
{
    public static LevelData Load(LevelKind kind, PlacementRegistry? registry = null)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Prepare(kind, LevelData.Load(kind, registry ?? MissionKinds.CreateRegistry()));
    }

    /// <summary>Fits a kind's loaded list with the marker its levels' roots carry.</summary>
    public static LevelData Prepare(LevelKind kind, LevelData levels)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(levels);
        if (kind != LevelKind.Parking)
        {
            return levels;
        }
        foreach (LevelsInfo? level in levels.levelInfo)
        {
            if (level?.parkingLevels is { } inner)
            {
                level.parkingLevels = new Template(inner.Name, root =>
                {
                    inner.Build(root);
                    ParkingLevels parking = root.AddComponent<ParkingLevels>();
                    parking.SpawnPoint = root.GetComponent<PlacedLevel>()?.SpawnPoint;
                });
            }
        }
        return levels;
    }
}

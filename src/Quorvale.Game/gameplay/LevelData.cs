using Quorvale.Game.Content.Placement;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// A kind's list of levels, read from its placement file: the place in the list is the
/// level's number in storage (the stored progress indexes it). A level the file's checks
/// skipped keeps its place as a hole, so one broken level never renumbers those after it;
/// <see cref="At"/> is the only way in, and returns null for a hole or past the end.
/// </summary>
public sealed class LevelData
{
    public LevelData(string name, IEnumerable<LevelsInfo?> levels)
    {
        Name = name;
        levelInfo = levels.ToList();
    }

    public string Name { get; }

    /// <summary>The levels in storage order; null where the file's level was skipped.</summary>
    public readonly IReadOnlyList<LevelsInfo?> levelInfo;

    /// <summary>Places in the list, holes included.</summary>
    public int Count => levelInfo.Count;

    /// <summary>The level at a stored index, or null when the index is past either end or the level was skipped.</summary>
    public LevelsInfo? At(int index) => index >= 0 && index < levelInfo.Count ? levelInfo[index] : null;

    /// <summary>The kind's levels from its file under content/data/placement, built with <paramref name="registry"/>'s kinds.</summary>
    public static LevelData Load(LevelKind kind, PlacementRegistry registry) =>
        FromPlacement(PlacementLoader.LoadContent(kind.File, registry));

    /// <summary>
    /// The levels of a placement file. Each template builds a fresh copy of its level whose
    /// root carries the <see cref="PlacedLevel"/> record with the car's start.
    /// </summary>
    public static LevelData FromPlacement(PlacementSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        int places = set.Levels.Count == 0 ? 0 : set.Levels.Max(l => l.Index) + 1;
        var levels = new LevelsInfo?[places];
        foreach (PlacementLevel level in set.Levels)
        {
            levels[level.Index] = new LevelsInfo
            {
                levelNo = level.Label,
                LevelCash = level.Cash,
                LevelTime = level.Time,
                LevelCheckPoint = level.CheckpointCount,
                parkingLevels = level.Template,
            };
        }
        return new LevelData(set.Name, levels);
    }
}

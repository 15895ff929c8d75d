using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The four kinds of level the city offers: the value stored under "GameModeType" while
/// one runs, the stored key that says which of its levels is next, and the placement file
/// that holds its levels.
/// </summary>
public sealed class LevelKind
{
    /// <summary>The "GameModeType" of free driving, when no level runs.</summary>
    public const int FreeDriving = 0;

    public static readonly LevelKind TimeTrial = new("time trial", 1, PrefKeys.CurrentLevel, "time-trial-levels");
    public static readonly LevelKind Parking = new("parking", 2, PrefKeys.ParkingLevels, "parking-levels");
    public static readonly LevelKind Parkour = new("parkour", 4, PrefKeys.ParkourLevels, "parkour-levels");
    public static readonly LevelKind Taxi = new("taxi", 5, PrefKeys.TaxiLevels, "taxi-levels");

    public static readonly IReadOnlyList<LevelKind> All = new[] { TimeTrial, Parking, Parkour, Taxi };

    private LevelKind(string name, int gameModeType, string indexKey, string file)
    {
        Name = name;
        GameModeType = gameModeType;
        IndexKey = indexKey;
        File = file;
    }

    public string Name { get; }

    public int GameModeType { get; }

    /// <summary>
    /// The stored key naming the level that starts: the level picked in the level list
    /// ("CurrentLevel") for a time trial, the kind's progress for the others.
    /// </summary>
    public string IndexKey { get; }

    /// <summary>The placement file of the kind's levels, under content/data/placement.</summary>
    public string File { get; }

    /// <summary>The index of the level that starts next, as stored.</summary>
    public int StoredIndex => PrefManager.Store.GetInt(IndexKey, 0);

    /// <summary>The kind running under a "GameModeType", or null for free driving or an unknown value.</summary>
    public static LevelKind? ByGameModeType(int gameModeType)
    {
        foreach (LevelKind kind in All)
        {
            if (kind.GameModeType == gameModeType)
            {
                return kind;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}

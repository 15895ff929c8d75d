using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.City;

/// <summary>
/// Which roster car the player drives into the city, and where it appears: the stored
/// "PlayerSelectedCar" on a spawn point picked at random. Neither a stored id the roster
/// does not have nor a city without spawn points stops the scene: each is one warning and
/// a default (the first car; a place on the main avenue).
/// </summary>
public static class PlayerSpawn
{
    /// <summary>In the north-bound inner lane of the main avenue, between the first two crossings north of the centre.</summary>
    public static readonly Vector3 FallbackPosition = new(1.75f, 0.3f, 50f);

    public static string UnknownCarWarning(int stored, int cars) => $"The stored car {stored} is not in the roster of {cars} cars; the first car is used.";
    public const string NoSpawnPointsWarning = "The city has no spawn points; the car starts on the main avenue.";

    /// <summary>The car of the stored id, or the first car (with a warning) when the roster has no such car.</summary>
    public static Template SelectedCar(IReadOnlyList<Template> roster, int stored)
    {
        ArgumentNullException.ThrowIfNull(roster);
        if (roster.Count == 0)
        {
            throw new InvalidOperationException("The roster has no cars to drive.");
        }
        if (stored >= 0 && stored < roster.Count)
        {
            return roster[stored];
        }
        Log.Warning(UnknownCarWarning(stored, roster.Count));
        return roster[0];
    }

    /// <summary>A spawn point's pose picked uniformly at random, or the fallback (with a warning) when there are none.</summary>
    public static (Vector3 Position, Quaternion Rotation) Pick(IReadOnlyList<Transform> spawns, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(spawns);
        ArgumentNullException.ThrowIfNull(random);
        if (spawns.Count == 0)
        {
            Log.Warning(NoSpawnPointsWarning);
            return (FallbackPosition, Quaternion.Identity);
        }
        Transform spawn = spawns[random.Range(0, spawns.Count)];
        return (spawn.Position, spawn.Rotation);
    }
}

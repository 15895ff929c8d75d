using Quorvale.Engine.Core;
using Quorvale.Engine.Storage;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.Racing;

/// <summary>
/// The set-up a race scene runs: laps, opponents, their difficulty, the race type, the
/// player's racer name and car. The menu hands it over through the store
/// (<see cref="Store"/>); a race scene starts from its own values and takes each stored key
/// only when it is there (<see cref="Read"/>), so a scene opened straight from the command
/// line still races. Values out of range are brought into it with one warning each.
/// </summary>
public sealed record RaceSettings
{
    public const string RaceTypeKey = "RaceType";
    public const string AiDifficultyKey = "AiDifficulty";
    public const string OpponentsKey = "Opponents";
    public const string LapsKey = "Laps";
    public const string IsRacingKey = "IsRacing";
    public const int MaxLaps = 1000;

    public int Laps { get; init; } = 3;

    /// <summary>Computer opponents; the racers are these plus the player.</summary>
    public int Opponents { get; init; } = 3;

    public AiDifficulty Difficulty { get; init; } = AiDifficulty.Meduim;

    public RaceType Type { get; init; } = RaceType.Circuit;

    public string PlayerName { get; init; } = "Driver";

    /// <summary>The stored car id, or null when none is stored (the scene then drives the first car).</summary>
    public int? PlayerCar { get; init; }

    /// <summary>The race set-up's hand-over, written when the player starts a race.</summary>
    public static void Store(ProfileStore store, RaceType type, AiDifficulty difficulty, int opponents, int laps)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(RaceTypeKey, type.ToString());
        store.SetString(AiDifficultyKey, AiDifficulties.HandOverText(difficulty));
        store.SetInt(OpponentsKey, opponents);
        store.SetInt(LapsKey, laps);
    }

    /// <summary>The scene's own set-up with every hand-over key that is stored put over it.</summary>
    public static RaceSettings Read(ProfileStore store, RaceSettings own, int maxOpponents)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(own);
        RaceSettings s = own;
        if (store.HasKey(PrefKeys.PlayerSelectedCar))
        {
            s = s with { PlayerCar = store.GetInt(PrefKeys.PlayerSelectedCar, 0) };
        }
        if (store.HasKey(PrefKeys.PlayerName) && store.GetString(PrefKeys.PlayerName, "") is { Length: > 0 } name)
        {
            s = s with { PlayerName = name };
        }
        if (store.HasKey(LapsKey))
        {
            s = s with { Laps = InRange(LapsKey, store.GetInt(LapsKey, s.Laps), 1, MaxLaps) };
        }
        if (store.HasKey(OpponentsKey))
        {
            s = s with { Opponents = InRange(OpponentsKey, store.GetInt(OpponentsKey, s.Opponents), 0, maxOpponents) };
        }
        if (store.HasKey(AiDifficultyKey) && AiDifficulties.FromHandOver(store.GetString(AiDifficultyKey, "")) is { } level)
        {
            s = s with { Difficulty = level };
        }
        if (store.HasKey(RaceTypeKey))
        {
            string text = store.GetString(RaceTypeKey, "");
            if (Enum.TryParse(text, ignoreCase: false, out RaceType type) && Enum.IsDefined(type) && !int.TryParse(text, out _))
            {
                s = s with { Type = type };
            }
            else
            {
                Log.Warning($"The stored race type '{text}' is not one of this game's; the race is a {s.Type}.");
            }
        }
        return s;
    }

    private static int InRange(string key, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        int kept = Math.Clamp(value, min, max);
        Log.Warning($"The stored \"{key}\" {value} is outside {min}..{max}; the race uses {kept}.");
        return kept;
    }
}

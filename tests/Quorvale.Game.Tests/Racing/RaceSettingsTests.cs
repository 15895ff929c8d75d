/*
 * Covers how a race's set-up passes through the profile store: RaceSettings.Store writes it, and
 * RaceSettings.Read lays the stored keys over a fallback set-up. The theory stores at most one
 * key, then compares six resulting fields as text and counts the warnings. A round trip follows
 * over the race types and three difficulties. The last test opens a scene with only a car stored
 * and checks the set-up that the running race holds.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Racing;

/// <summary>A race scene takes each handed-over key only when it is stored, and keeps its own value otherwise.</summary>
public sealed class RaceSettingsTests
{
    /// <summary>
    /// The fallback given to Read. Its values differ from the ones the rows store, so a kept value
    /// can be told from a stored one. PlayerCar is not set and prints as nothing, which is why most
    /// expected texts end in a space.
    /// </summary>
    private static readonly RaceSettings Own = new() { Laps = 7, Opponents = 2, Difficulty = AiDifficulty.Hard, Type = RaceType.Drift, PlayerName = "Scene" };

    // Columns: key, stored value (int or text), what the read set-up then holds (as text).
    [Theory]
    [InlineData(null, null, "7 2 Hard Drift Scene ")]
    [InlineData("Laps", 12, "12 2 Hard Drift Scene ")]
    [InlineData("Laps", 0, "1 2 Hard Drift Scene ")]
    [InlineData("Laps", 5000, "1000 2 Hard Drift Scene ")]
    [InlineData("Opponents", 4, "7 4 Hard Drift Scene ")]
    [InlineData("Opponents", 9, "7 5 Hard Drift Scene ")]
    [InlineData("Opponents", -1, "7 0 Hard Drift Scene ")]
    [InlineData("AiDifficulty", "Easy", "7 2 Easy Drift Scene ")]
    [InlineData("AiDifficulty", "Medium", "7 2 Meduim Drift Scene ")]
    [InlineData("AiDifficulty", "Custom", "7 2 Hard Drift Scene ")]
    [InlineData("AiDifficulty", "Meduim", "7 2 Hard Drift Scene ")]
    [InlineData("RaceType", "LapKnockout", "7 2 Hard LapKnockout Scene ")]
    [InlineData("RaceType", "Rally", "7 2 Hard Drift Scene ")]
    [InlineData("RaceType", "3", "7 2 Hard Drift Scene ")]
    [InlineData("PlayerName", "Ann", "7 2 Hard Drift Ann ")]
    [InlineData("PlayerName", "", "7 2 Hard Drift Scene ")]
    [InlineData("PlayerSelectedCar", 2, "7 2 Hard Drift Scene 2")]
    public void Each_key_counts_only_when_stored(string? key, object? value, string expected)
    {
        using var store = new MemoryProfileStore();
        // A null value matches neither case, so the first row reads an empty store.
        switch (value)
        {
            case int i:
                store.SetInt(key!, i);
                break;
            case string t:
                store.SetString(key!, t);
                break;
        }
        using LogCapture log = Log.Capture();
        RaceSettings s = RaceSettings.Read(store, Own, maxOpponents: 5);
        Assert.Equal(expected, $"{s.Laps} {s.Opponents} {s.Difficulty} {s.Type} {s.PlayerName} {s.PlayerCar}");
        // Numbers out of range and unknown race types give one warning; an unknown difficulty such
        // as "Custom" keeps Hard without one. For example, Opponents = 9 is read as 5 with a
        // warning, while Opponents = 4 is taken as it is.
        bool outOfRange = (key == "Laps" && value is 0 or 5000) || (key == "Opponents" && value is 9 or -1) || (key == "RaceType" && value is "Rally" or "3");
        Assert.Equal(outOfRange ? 1 : 0, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void The_hand_over_written_by_the_set_up_reads_back_the_same()
    {
        using var store = new MemoryProfileStore();
        foreach (RaceType type in Enum.GetValues<RaceType>())
        {
            foreach (AiDifficulty level in new[] { AiDifficulty.Easy, AiDifficulty.Meduim, AiDifficulty.Hard })
            {
                // Three opponents and four laps: the numbers differ, so swapping the two would
                // show. The store is shared by all passes, so a type or level that was not
                // overwritten would show as the value of an earlier pass.
                RaceSettings.Store(store, type, level, 3, 4);
                RaceSettings s = RaceSettings.Read(store, Own, 5);
                Assert.Equal((type, level, 3, 4), (s.Type, s.Difficulty, s.Opponents, s.Laps));
            }
        }
    }

    [Fact]
    public void A_race_scene_opened_without_a_hand_over_races_its_own_set_up_in_the_stored_car()
    {
        using var rig = new SceneRig();
        rig.Game.Store.SetInt(PrefKeys.PlayerSelectedCar, 2);
        using LogCapture log = Log.Capture();
        rig.Load(RaceTracks.All[2].SceneName, frames: 3);
        RaceManager race = RaceManager.Instance!;
        // Compares the whole set-up at once: apart from the stored car, it must equal a default
        // RaceSettings.
        Assert.Equal(new RaceSettings() with { PlayerCar = 2 }, race.Settings);
        Assert.Equal(race.Settings.Opponents + 1, race.Racers.Count);
        Assert.StartsWith(VehicleRoster.Instance!.vehicles[2].Name, race.PlayerCar!.Name, StringComparison.Ordinal);
        Assert.NotNull(race.PlayerCar.GetComponent<Game.Platform.CarController.CarController>());
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(RacePhase.Countdown, race.Phase);
        Assert.Equal(race.Racers.Count, race.Player!.Place); // the player starts at the back of the grid
    }
}

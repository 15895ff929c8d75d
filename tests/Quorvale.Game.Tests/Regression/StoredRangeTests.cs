using Microsoft.Data.Sqlite;
using Quorvale.Engine.Core;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// Regression: a stored MusicVolume of 1e308 read as +infinity, a shadow
/// distance of -1e308 as -infinity, a NULL float as NaN, a quality level of 99
/// and a language of int.MinValue went to the game as they were, and the menu
/// wrote them back. Each read is now held to its range, with one warning.
/// </summary>
public sealed class StoredRangeTests : IDisposable
{
    private readonly ProfileFile _profile = new();

    public void Dispose() => _profile.Dispose();

    // Columns: key, stored kind (1 int, 2 float), stored SQL value, what the game reads.
    public static TheoryData<string, int, string, Func<object>, object> Cases => new()
    {
        { PrefKeys.MusicVolume, 2, "1e308", () => PrefManager.MusicVolume, 1f },
        { PrefKeys.SettingGraphicShadowDistance, 2, "-1e308", () => PrefManager.SettingGraphicShadowDistance, 70f },
        { PrefKeys.SettingSteeringSensitivity, 2, "NULL", () => PrefManager.SettingSteeringSensitivity, 5f },
        { PrefKeys.SettingCameraFar, 2, "5000.0", () => PrefManager.SettingCameraFar, 1000f },
        { PrefKeys.MusicVolume, 2, "-0.5", () => PrefManager.MusicVolume, 0f },
        { PrefKeys.SettingGraphicQuality, 1, "99", () => PrefManager.SettingGraphicQuality, 2 },
        { PrefKeys.Language, 1, "-2147483648", () => PrefManager.Language, 0 },
        { PrefKeys.SettingCarControll, 1, "7", () => PrefManager.SettingCarControll, 1 },
        { PrefKeys.GameMode, 1, "-1", () => PrefManager.GameMode, 1 },
        { PrefKeys.TimeTrailLevels, 1, "-5", () => PrefManager.TimeTrailLevels, 0 },
        { PrefKeys.EnginUpgradeValue + "3", 2, "1e30", () => PrefManager.GetEnginUpgradeValue(3), 10f },
        { "bodyglossiness3", 2, "NULL", () => PrefManager.GetSavedCustomization("bodyglossiness", 3), 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_out_of_range_reads_as_a_sound_one_with_one_warning(string key, int kind, string sql, Func<object> read, object expected)
    {
        StoreRaw(key, kind, sql);
        using var scope = new PrefManagerScope(_profile.Open());
        using LogCapture log = Log.Capture();

        Assert.Equal(expected, read());
        Assert.Equal(expected, read());

        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"\"{key}\"", warning);
    }

    // The menu writes the settings it shows back to the profile: after a run on a
    // broken profile, the file holds only values that read without a warning.
    [Fact]
    public void The_menu_writes_back_only_sound_values()
    {
        StoreRaw(PrefKeys.MusicVolume, 2, "1e308");
        StoreRaw(PrefKeys.SettingGraphicShadowDistance, 2, "-1e308");
        StoreRaw(PrefKeys.SettingSteeringSensitivity, 2, "NULL");
        StoreRaw(PrefKeys.SettingGraphicQuality, 1, "99");
        StoreRaw(PrefKeys.Language, 1, "-2147483648");
        using (var rig = new SceneRig(_profile.Open()))
        {
            rig.Load(MenuScene.Name, frames: 10);
        }

        using var scope = new PrefManagerScope(_profile.Open());
        using LogCapture log = Log.Capture();
        var read = new object[]
        {
            PrefManager.MusicVolume, PrefManager.SettingGraphicShadowDistance, PrefManager.SettingSteeringSensitivity,
            PrefManager.SettingGraphicQuality, PrefManager.Language,
        };
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal(new object[] { 1f, 2, 0 }, new[] { read[0], read[3], read[4] });
        Assert.All(new[] { (float)read[1], (float)read[2] }, f => Assert.True(float.IsFinite(f)));
    }

    [Fact]
    public void The_language_count_matches_the_flags_on_the_settings_panel() =>
        Assert.Equal(PrefManager.LanguageCount, MenuSprites.Flags.Count);

    private void StoreRaw(string key, int kind, string sql)
    {
        using (_profile.Open())
        {
        }
        using var connection = new SqliteConnection($"Data Source={_profile.Path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"INSERT OR REPLACE INTO profile (key, kind, value) VALUES ($key, {kind}, {sql});";
        command.Parameters.AddWithValue("$key", key);
        command.ExecuteNonQuery();
    }
}

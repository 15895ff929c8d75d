/*
 * Pins the storage contract of PrefManager: the key, value kind and default behind each listed
 * property, the per-car keys, and the order of writes in a reset. PrefManager is static, so a test
 * opens a PrefManagerScope first, which puts a fresh store behind it, then compares what the
 * properties return with what the store holds. A changed key or default would lose or alter what
 * players have saved, so the expected texts are written out instead of being taken from the code.
 */
using System.Reflection;
using Quorvale.Engine.Storage;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Profile;

public sealed class PrefManagerTests
{
    // Columns: property, stored key, fresh-install value, a value to write.
    // The keys are what players' profiles hold, so each is pinned here letter by letter.
    public static TheoryData<string, string, object, object> GlobalKeys => new()
    {
        { "PlayerName", "PlayerName", "Driver", "Ana" },
        { "PlayerLocalMoney", "PlayerLocalMoney", 500, -40 },
        { "PlayerPremiumMoney", "PlayerPremiumMoney", 50, 2050 },
        { "PlayerSelectedCar", "PlayerSelectedCar", 0, 7 },
        { "GameMode", "GameMode", 1, 2 },
        { "GameModeType", "GameModeType", 0, 5 },
        { "CurrentLevel", "CurrentLevel", 0, 12 },
        { "TimeTrailLevels", "TimeTrailLevels", 0, 3 },
        { "ParkingLevels", "ParkingLevels", 0, 4 },
        { "ParkourLevels", "ParkourLevels", 0, 5 },
        { "TaxiLevels", "TaxiLevels", 0, 6 },
        { "IsPolicyAccept", "IsPolicyAccept", false, true },
        { "IsShowAd", "IsShowAd", 0, 1 },
        { "gameMusic", "gameMusic", 1, 0 },
        { "MusicVolume", "MusicVolume", 1f, 0.35f },
        { "soundEffect", "soundEffect", 1, 0 },
        { "EngineSoundEffect", "EngineSoundEffect", 1, 0 },
        { "Language", "Language", 0, 3 },
        { "SpeedUnit", "SpeedUnit", 0, 1 },
        { "Traffic", "Traffic", 0, 1 },
        { "TrafficDensity", "TrafficDensity", 15, 0 },
        { "SettingGraphicQuality", "SettingGraphicQuality", 2, 3 },
        { "SettingGraphicShadow", "SettingGraphicShadow", 0, 1 },
        { "SettingGraphicShadowDistance", "SettingGraphicShadowDistance", 70f, 120f },
        { "SettingCameraFar", "SettingCameraFar", 300f, 650f },
        { "SettingFPS", "SettingFPS", 1, 0 }, // vertical sync on by default
        { "SettingCarControll", "SettingCarControll", 1, 3 },
        { "SettingSteeringSensitivity", "SettingSteeringSensitivity", 5f, 2.5f },
        { "SettingCarAccelerateType", "SettingCarAccelerateType", 0, 1 },
        { "SettingVibration", "SettingVibration", 1, 0 },
        { "SettingGear", "SettingGear", 0, 1 },
        { "ABS", "abs", 0, 1 },
        { "ESP", "esp", 0, 1 },
        { "TCS", "tcp", 0, 1 },
        { "steeringHelper", "steeringHelper", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(GlobalKeys))]
    public void EachPropertyReadsItsDefaultWhenFreshAndStoresUnderItsKeyAndKind(string property, string key, object fresh, object written)
    {
        // The scope has to exist before a property is touched, and on this same thread, because
        // PrefManager finds its store through the thread's host.
        using var scope = new PrefManagerScope();
        // Reflection lets one test body serve the whole table; the properties are static, so the
        // target passed to GetValue and SetValue is null.
        PropertyInfo info = typeof(PrefManager).GetProperty(property, BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException($"PrefManager has no property {property}");

        Assert.Equal(fresh, info.GetValue(null));
        // Reading a default must not write it, or a later change of default would not reach that
        // profile.
        Assert.Empty(scope.Store.Keys);

        info.SetValue(null, written);

        // Exactly one key may appear, spelled as in the table: writing TCS, for instance, must
        // create only "tcp".
        Assert.Equal(new[] { key }, scope.Store.Keys);
        // The type of the written value picks the getter, and bools are kept as the int 1 or 0.
        // The fallbacks "absent", NaN and -1 match none of the written values, so a missing key
        // cannot pass for a stored one.
        object stored = written switch
        {
            string => scope.Store.GetString(key, "absent"),
            float => scope.Store.GetFloat(key, float.NaN),
            bool => scope.Store.GetInt(key, -1) == 1,
            _ => scope.Store.GetInt(key, -1),
        };
        Assert.Equal(written, stored);
        Assert.Equal(written, info.GetValue(null));
    }

    [Fact]
    public void FreshInstallOwnsNoCarUntilTheGarageMarksCarZero()
    {
        using var scope = new PrefManagerScope();
        // Car 0 has no special case here: it counts as locked until SetCarLockStatus writes its
        // flag.
        Assert.False(PrefManager.GetCarLockStatus(0));
        Assert.Equal(0, PrefManager.GetCarRVCount(0));
        Assert.Empty(scope.Store.Keys);

        PrefManager.SetCarLockStatus(0);

        Assert.True(PrefManager.GetCarLockStatus(0));
        Assert.False(PrefManager.GetCarLockStatus(1));
        Assert.Equal(1, scope.Store.GetInt("IsCarPurchasedOrUnlocked0"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void FlagsReadTrueOnlyForExactlyOne(int stored, bool expected)
    {
        using var scope = new PrefManagerScope();
        // Written straight to the store, because the property setter itself stores only 1 or 0 and
        // could not produce 2 or -1.
        scope.Store.SetInt("IsPolicyAccept", stored);
        scope.Store.SetInt("IsCarPurchasedOrUnlocked4", stored);

        Assert.Equal(expected, PrefManager.IsPolicyAccept);
        Assert.Equal(expected, PrefManager.GetCarLockStatus(4));
    }

    [Fact]
    public void IsPolicyAcceptStoresOneOrZero()
    {
        using var scope = new PrefManagerScope();
        PrefManager.IsPolicyAccept = true;
        // The fallback of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(1, scope.Store.GetInt("IsPolicyAccept", -1));
        PrefManager.IsPolicyAccept = false;
        Assert.Equal(0, scope.Store.GetInt("IsPolicyAccept", -1));
    }

    [Fact]
    public void RewardedVideoCountsOfCarOneAndCarElevenAreDistinctKeys()
    {
        using var scope = new PrefManagerScope();

        // The setter takes no count: each call adds one to the car's stored number, so two calls
        // for car 11 give 2.
        PrefManager.SetCarRVCount(1);
        PrefManager.SetCarRVCount(11);
        PrefManager.SetCarRVCount(11);

        Assert.Equal(1, scope.Store.GetInt("CarRVStatus1"));
        Assert.Equal(2, scope.Store.GetInt("CarRVStatus11"));
        // Sorted before comparing, so the test does not depend on the order in which the store
        // lists its keys.
        Assert.Equal(new[] { "CarRVStatus1", "CarRVStatus11" }, scope.Store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, PrefManager.GetCarRVCount(1));
        Assert.Equal(2, PrefManager.GetCarRVCount(11));
        Assert.Equal(0, PrefManager.GetCarRVCount(111));
    }

    // Columns: the per-car write for car 12, the key it must land on, the kind, the getter.
    public static TheoryData<string, Action, string, ProfileValueKind, Func<int, object>> PerCarOperations => new()
    {
        { "engine", () => PrefManager.SetEnginUpgradeValue(12, 7f), "EnginUpgradeValue12", ProfileValueKind.Float, id => PrefManager.GetEnginUpgradeValue(id) },
        { "tyre", () => PrefManager.SetTyreUpgradeValue(12, 7f), "TyreUpgradeValue12", ProfileValueKind.Float, id => PrefManager.GetTyreUpgradeValue(id) },
        { "suspension", () => PrefManager.SetSuspensionUpgradeValue(12, 7f), "SetSuspensionUpgradeValue12", ProfileValueKind.Float, id => PrefManager.GetSuspensionUpgradeValue(id) },
        { "vinyl", () => PrefManager.SetVinyleId(12, 7), "VinyleId12", ProfileValueKind.Int, id => PrefManager.GetVinyleId(id) },
        { "customization", () => PrefManager.SaveCustomization("rimglossiness", 12, 7f), "rimglossiness12", ProfileValueKind.Float, id => PrefManager.GetSavedCustomization("rimglossiness", id) },
    };

    [Theory]
    [MemberData(nameof(PerCarOperations))]
    public void PerCarValuesLiveUnderThePrefixAndThePlainCarId(string what, Action write, string key, ProfileValueKind kind, Func<int, object> read)
    {
        using var scope = new PrefManagerScope();

        // The table holds delegates, not results, so that PrefManager is called only here, after
        // the scope has put its store in place.
        write();

        Assert.Equal(new[] { key }, scope.Store.Keys);
        // The cast to object keeps 7 an int. Without it the conditional would turn both branches
        // into float, and a boxed 7f does not equal a boxed 7.
        object seven = kind == ProfileValueKind.Int ? (object)7 : 7f;
        object zero = kind == ProfileValueKind.Int ? (object)0 : 0f;
        object stored = kind == ProfileValueKind.Int ? (object)scope.Store.GetInt(key, -1) : scope.Store.GetFloat(key, -1f);
        Assert.Equal(seven, stored);
        Assert.Equal(seven, read(12));
        // Cars 1 and 120 are a shortened and a lengthened 12, so a key matched by its beginning
        // would show up here.
        Assert.True(zero.Equals(read(1)), $"{what} of car 1 is untouched");
        Assert.True(zero.Equals(read(120)), $"{what} of car 120 is untouched");
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.7f, true)]
    [InlineData(1.9999f, true)]
    [InlineData(0.99f, false)]
    [InlineData(2.0f, false)]
    [InlineData(0f, false)]
    [InlineData(-1.5f, false)]
    [InlineData(float.NaN, false)]
    public void IsSavedCustomizationCutsTowardZeroAndComparesWithOne(float stored, bool expected)
    {
        using var scope = new PrefManagerScope();
        PrefManager.SaveCustomization("bodypaint", 3, stored);

        // The fraction is dropped before the comparison: 1.9999 becomes 1 and counts as saved,
        // 0.99 becomes 0 and 2.0 stays 2, so neither does.
        Assert.Equal(expected, PrefManager.IsSavedCustomization("bodypaint", 3));
        Assert.False(PrefManager.IsSavedCustomization("bodypaint", 4), "an absent key is not saved");
    }

    [Fact]
    public void HasKeyTellsAStoredZeroFromAnAbsentKey()
    {
        using var scope = new PrefManagerScope();
        // A stored 0 reads the same as the default of a missing key, so only HasKey can tell them
        // apart.
        PrefManager.SaveCustomization("Spolier", 2, 0f);

        Assert.True(PrefManager.HasKey("Spolier", 2));
        Assert.False(PrefManager.HasKey("Spolier", 20));
        Assert.False(PrefManager.HasKey("Spolier", 0));
    }

    [Fact]
    public void ResetCarControllWritesTheControlDefaultsInOrderAndSwitchesAbsOn()
    {
        var recording = new RecordingProfileStore();
        using var scope = new PrefManagerScope(recording);
        // Both settings are moved off their defaults first, so the checks at the end show that the
        // reset really changed them.
        PrefManager.SettingCarControll = 3;
        PrefManager.SettingSteeringSensitivity = 9f;
        // Drops the two setup writes, leaving only those of the reset in the log.
        recording.Writes.Clear();

        PrefManager.ResetCarControll();

        // The list fixes order, key and kind at once. The reset is not a return to fresh-install
        // values throughout: abs becomes 1 although a new profile reads 0. It also covers
        // TrafficDensity.
        Assert.Equal(new (string, ProfileValue)[]
        {
            ("SettingCarControll", ProfileValue.FromInt(1)),
            ("SettingSteeringSensitivity", ProfileValue.FromFloat(5f)),
            ("SettingCarAccelerateType", ProfileValue.FromInt(0)),
            ("SettingVibration", ProfileValue.FromInt(1)),
            ("SettingGear", ProfileValue.FromInt(0)),
            ("abs", ProfileValue.FromInt(1)),
            ("esp", ProfileValue.FromInt(0)),
            ("tcp", ProfileValue.FromInt(0)),
            ("steeringHelper", ProfileValue.FromInt(1)),
            ("TrafficDensity", ProfileValue.FromInt(15)),
        }, recording.Writes);
        Assert.Equal(1, PrefManager.ABS);
        Assert.Equal(1, PrefManager.SettingCarControll);
        Assert.Equal(5f, PrefManager.SettingSteeringSensitivity);
    }

    [Fact]
    public void TheProfileFileKeepsWhatThePropertiesWrote()
    {
        // A new GUID gives each run its own directory, so no earlier profile can be picked up.
        string directory = Path.Combine(Path.GetTempPath(), "quorvale-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(directory, "profile.db");
        DateTime openedAt = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        try
        {
            // Leaving the block disposes the host and its store, so the second Open has to read
            // the values back from the file.
            using (new PrefManagerScope(SqliteProfileStore.Open(path, () => openedAt)))
            {
                // The subtraction reads the default of 500 and stores 380, the first value written
                // under that key.
                PrefManager.PlayerLocalMoney -= 120;
                PrefManager.PlayerName = "Ana";
                PrefManager.MusicVolume = 0.4f;
                PrefManager.SetCarRVCount(11);
                PrefManager.SaveCustomization("bodypaint", 11, 1f);
            }

            using (new PrefManagerScope(SqliteProfileStore.Open(path, () => openedAt)))
            {
                Assert.Equal(380, PrefManager.PlayerLocalMoney);
                Assert.Equal("Ana", PrefManager.PlayerName);
                Assert.Equal(0.4f, PrefManager.MusicVolume);
                Assert.Equal(1, PrefManager.GetCarRVCount(11));
                Assert.True(PrefManager.IsSavedCustomization("bodypaint", 11));
                // Never written in the first block, so the default still applies after reopening.
                Assert.Equal(50, PrefManager.PlayerPremiumMoney);
            }
        }
        finally
        {
            // Runs after both scopes have been disposed, since an open database file can block the
            // deletion on Windows.
            Directory.Delete(directory, recursive: true);
        }
    }
}

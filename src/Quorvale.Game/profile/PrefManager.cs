using Quorvale.Engine.Storage;

namespace Quorvale.Game.Profile;

/// <summary>
/// The game's typed view of the player's profile: one property per global key,
/// the per-car operations that append the car id to a prefix, and the generic
/// per-car customization operations. It keeps no state of its own. Every value
/// is stored as given and every read of an absent key returns the default below
/// without writing it back, so a fresh install and a profile that never touched
/// a setting read the same. Reads are held to each key's valid range (a choice
/// out of range reads as its default, a volume or distance is held to its ends,
/// a float that is not a number reads as its default, with one warning per key),
/// so a damaged or hand-edited profile never reaches the game as, say, an
/// infinite volume, and what the menu writes back is the sound value.
///
/// All reads and writes go through <see cref="Store"/>: the store of the host the
/// game is running in (<see cref="Quorvale.Engine.Hosting.Host.Current"/>, so two hosts
/// side by side each read and write their own profile). Used on a thread with no host,
/// it throws rather than guess at a profile.
/// </summary>
public static class PrefManager
{
    /// <summary>How many languages the settings panel offers; "Language" indexes them.</summary>
    public const int LanguageCount = 6;

    /// <summary>The highest engine, tyre and suspension upgrade level.</summary>
    public const float MaxUpgrade = 10f;

    /// <summary>The profile every operation reads and writes: the current host's store.</summary>
    public static ProfileStore Store => PerHost.Current.Store;

    public static string PlayerName
    {
        get => Store.GetString(PrefKeys.PlayerName, "Driver");
        set => Store.SetString(PrefKeys.PlayerName, value);
    }

    public static int PlayerLocalMoney
    {
        get => Store.GetInt(PrefKeys.PlayerLocalMoney, 500);
        set => Store.SetInt(PrefKeys.PlayerLocalMoney, value);
    }

    /// <summary>Adds to the cash, stopping at the largest int instead of wrapping (<see cref="Money.Add"/>).</summary>
    public static void AddLocalMoney(int amount) => PlayerLocalMoney = Money.Add(PlayerLocalMoney, amount);

    /// <summary>Adds to the second balance, stopping at the largest int instead of wrapping.</summary>
    public static void AddPremiumMoney(int amount) => PlayerPremiumMoney = Money.Add(PlayerPremiumMoney, amount);

    public static int PlayerPremiumMoney
    {
        get => Store.GetInt(PrefKeys.PlayerPremiumMoney, 50);
        set => Store.SetInt(PrefKeys.PlayerPremiumMoney, value);
    }

    public static int PlayerSelectedCar
    {
        get => Store.GetInt(PrefKeys.PlayerSelectedCar, 0, 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.PlayerSelectedCar, value);
    }

    /// <summary>The menu's mode: 0 free driving, 1 racing set-up, 2 level list, 3 multiplayer, 4 garage without a drive button.</summary>
    public static int GameMode
    {
        get => Store.GetInt(PrefKeys.GameMode, 1, 0, 4);
        set => Store.SetInt(PrefKeys.GameMode, value);
    }

    /// <summary>What the gameplay scene runs: 0 free driving, 1 time trial, 2 parking, 4 parkour, 5 taxi.</summary>
    public static int GameModeType
    {
        get => Store.GetInt(PrefKeys.GameModeType, 0, 0, 5);
        set => Store.SetInt(PrefKeys.GameModeType, value);
    }

    public static int CurrentLevel
    {
        get => Store.GetInt(PrefKeys.CurrentLevel, 0, 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.CurrentLevel, value);
    }

    public static int TimeTrailLevels
    {
        get => Store.GetInt(PrefKeys.TimeTrailLevels, 0, 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.TimeTrailLevels, value);
    }

    public static int ParkingLevels
    {
        get => Store.GetInt(PrefKeys.ParkingLevels, 0, 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.ParkingLevels, value);
    }

    public static int ParkourLevels
    {
        get => Store.GetInt(PrefKeys.ParkourLevels, 0, 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.ParkourLevels, value);
    }

    public static int TaxiLevels
    {
        get => Store.GetInt(PrefKeys.TaxiLevels, 0, 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.TaxiLevels, value);
    }

    /// <summary>True only when exactly 1 is stored; written as 1 or 0.</summary>
    public static bool IsPolicyAccept
    {
        get => Store.GetInt(PrefKeys.IsPolicyAccept, 0) == 1;
        set => Store.SetInt(PrefKeys.IsPolicyAccept, value ? 1 : 0);
    }

    public static int IsShowAd
    {
        get => Store.GetInt(PrefKeys.IsShowAd, 0);
        set => Store.SetInt(PrefKeys.IsShowAd, value);
    }

    public static int gameMusic
    {
        get => Store.GetInt(PrefKeys.GameMusic, 1, 0, 1);
        set => Store.SetInt(PrefKeys.GameMusic, value);
    }

    public static float MusicVolume
    {
        get => Store.GetFloat(PrefKeys.MusicVolume, 1f, 0f, 1f);
        set => Store.SetFloat(PrefKeys.MusicVolume, value);
    }

    public static int soundEffect
    {
        get => Store.GetInt(PrefKeys.SoundEffect, 1);
        set => Store.SetInt(PrefKeys.SoundEffect, value);
    }

    public static int EngineSoundEffect
    {
        get => Store.GetInt(PrefKeys.EngineSoundEffect, 1, 0, 1);
        set => Store.SetInt(PrefKeys.EngineSoundEffect, value);
    }

    public static int Language
    {
        get => Store.GetInt(PrefKeys.Language, 0, 0, LanguageCount - 1);
        set => Store.SetInt(PrefKeys.Language, value);
    }

    /// <summary>0 kilometres per hour, 1 miles per hour.</summary>
    public static int SpeedUnit
    {
        get => Store.GetInt(PrefKeys.SpeedUnit, 0, 0, 1);
        set => Store.SetInt(PrefKeys.SpeedUnit, value);
    }

    public static int Traffic
    {
        get => Store.GetInt(PrefKeys.Traffic, 0, 0, 1);
        set => Store.SetInt(PrefKeys.Traffic, value);
    }

    public static int TrafficDensity
    {
        get => Store.GetInt(PrefKeys.TrafficDensity, 15, 0, 30);
        set => Store.SetInt(PrefKeys.TrafficDensity, value);
    }

    public static int SettingGraphicQuality
    {
        // Never chosen: the level the host found fits the machine's renderer.
        get => Store.GetInt(PrefKeys.SettingGraphicQuality, PerHost.Current.Quality.SuggestedLevel, 0, 3);
        set => Store.SetInt(PrefKeys.SettingGraphicQuality, value);
    }

    public static int SettingGraphicShadow
    {
        get => Store.GetInt(PrefKeys.SettingGraphicShadow, 0, 0, 1);
        set => Store.SetInt(PrefKeys.SettingGraphicShadow, value);
    }

    public static float SettingGraphicShadowDistance
    {
        get => Store.GetFloat(PrefKeys.SettingGraphicShadowDistance, 70f, 0f, 150f);
        set => Store.SetFloat(PrefKeys.SettingGraphicShadowDistance, value);
    }

    public static float SettingCameraFar
    {
        get => Store.GetFloat(PrefKeys.SettingCameraFar, 300f, 100f, 1000f);
        set => Store.SetFloat(PrefKeys.SettingCameraFar, value);
    }

    public static int SettingFPS
    {
        get => Store.GetInt(PrefKeys.SettingFPS, 0, 0, 1);
        set => Store.SetInt(PrefKeys.SettingFPS, value);
    }

    /// <summary>0 steering wheel, 1 touch buttons, 2 tilt, 3 joystick.</summary>
    public static int SettingCarControll
    {
        get => Store.GetInt(PrefKeys.SettingCarControll, 1, 0, 3);
        set => Store.SetInt(PrefKeys.SettingCarControll, value);
    }

    public static float SettingSteeringSensitivity
    {
        get => Store.GetFloat(PrefKeys.SettingSteeringSensitivity, 5f, 1f, 10f);
        set => Store.SetFloat(PrefKeys.SettingSteeringSensitivity, value);
    }

    public static int SettingCarAccelerateType
    {
        get => Store.GetInt(PrefKeys.SettingCarAccelerateType, 0, 0, 1);
        set => Store.SetInt(PrefKeys.SettingCarAccelerateType, value);
    }

    /// <summary>Haptics fire only when this is exactly 1.</summary>
    public static int SettingVibration
    {
        get => Store.GetInt(PrefKeys.SettingVibration, 1, 0, 1);
        set => Store.SetInt(PrefKeys.SettingVibration, value);
    }

    /// <summary>0 automatic, 1 manual lever.</summary>
    public static int SettingGear
    {
        get => Store.GetInt(PrefKeys.SettingGear, 0, 0, 1);
        set => Store.SetInt(PrefKeys.SettingGear, value);
    }

    public static int ABS
    {
        get => Store.GetInt(PrefKeys.Abs, 0, 0, 1);
        set => Store.SetInt(PrefKeys.Abs, value);
    }

    public static int ESP
    {
        get => Store.GetInt(PrefKeys.Esp, 0, 0, 1);
        set => Store.SetInt(PrefKeys.Esp, value);
    }

    public static int TCS
    {
        get => Store.GetInt(PrefKeys.Tcs, 0, 0, 1);
        set => Store.SetInt(PrefKeys.Tcs, value);
    }

    public static int steeringHelper
    {
        get => Store.GetInt(PrefKeys.SteeringHelper, 1, 0, 1);
        set => Store.SetInt(PrefKeys.SteeringHelper, value);
    }

    /// <summary>Marks the car owned.</summary>
    public static void SetCarLockStatus(int carID) =>
        Store.SetInt(PrefKeys.ForCar(PrefKeys.IsCarPurchasedOrUnlocked, carID), 1);

    /// <summary>True when the car is owned (exactly 1 stored).</summary>
    public static bool GetCarLockStatus(int carID) =>
        Store.GetInt(PrefKeys.ForCar(PrefKeys.IsCarPurchasedOrUnlocked, carID), 0) == 1;

    /// <summary>Counts one more rewarded video watched toward unlocking the car.</summary>
    public static void SetCarRVCount(int carID)
    {
        string key = PrefKeys.ForCar(PrefKeys.CarRVStatus, carID);
        Store.SetInt(key, Store.GetInt(key, 0) + 1);
    }

    public static int GetCarRVCount(int carID) =>
        Store.GetInt(PrefKeys.ForCar(PrefKeys.CarRVStatus, carID), 0, 0, int.MaxValue);

    public static float GetEnginUpgradeValue(int vid) =>
        Store.GetFloat(PrefKeys.ForCar(PrefKeys.EnginUpgradeValue, vid), 0f, 0f, MaxUpgrade);

    public static void SetEnginUpgradeValue(int vid, float val) =>
        Store.SetFloat(PrefKeys.ForCar(PrefKeys.EnginUpgradeValue, vid), val);

    public static float GetTyreUpgradeValue(int vid) =>
        Store.GetFloat(PrefKeys.ForCar(PrefKeys.TyreUpgradeValue, vid), 0f, 0f, MaxUpgrade);

    public static void SetTyreUpgradeValue(int vid, float val) =>
        Store.SetFloat(PrefKeys.ForCar(PrefKeys.TyreUpgradeValue, vid), val);

    public static float GetSuspensionUpgradeValue(int vid) =>
        Store.GetFloat(PrefKeys.ForCar(PrefKeys.SetSuspensionUpgradeValue, vid), 0f, 0f, MaxUpgrade);

    public static void SetSuspensionUpgradeValue(int vid, float val) =>
        Store.SetFloat(PrefKeys.ForCar(PrefKeys.SetSuspensionUpgradeValue, vid), val);

    public static int GetVinyleId(int vid) =>
        Store.GetInt(PrefKeys.ForCar(PrefKeys.VinyleId, vid), 0, 0, int.MaxValue);

    public static void SetVinyleId(int vid, int val) =>
        Store.SetInt(PrefKeys.ForCar(PrefKeys.VinyleId, vid), val);

    /// <summary>Writes a per-car customization value under <paramref name="str"/> followed by the car id.</summary>
    public static void SaveCustomization(string str, int vid, float val) =>
        Store.SetFloat(PrefKeys.ForCar(str, vid), val);

    /// <summary>The value, any finite float; one that is not a number reads as 0.</summary>
    public static float GetSavedCustomization(string str, int vid) =>
        Store.GetFloat(PrefKeys.ForCar(str, vid), 0f, float.MinValue, float.MaxValue);

    /// <summary>
    /// True when the stored float, cut toward zero to a whole number, is 1: the
    /// paint markers are written as 1, and anything from 1 up to just below 2
    /// still counts as marked.
    /// </summary>
    public static bool IsSavedCustomization(string str, int vid) =>
        (int)MathF.Truncate(GetSavedCustomization(str, vid)) == 1;

    /// <summary>True when <paramref name="str"/> followed by the car id exists in the store, of any kind.</summary>
    public static bool HasKey(string str, int vid) =>
        Store.HasKey(PrefKeys.ForCar(str, vid));

    /// <summary>
    /// Writes the driving-control defaults, in this order. Anti-lock brakes are
    /// switched on here although an untouched profile reads them as off: a reset
    /// gives the player the assisted set-up.
    /// </summary>
    public static void ResetCarControll()
    {
        Store.SetInt(PrefKeys.SettingCarControll, 1);
        Store.SetFloat(PrefKeys.SettingSteeringSensitivity, 5f);
        Store.SetInt(PrefKeys.SettingCarAccelerateType, 0);
        Store.SetInt(PrefKeys.SettingVibration, 1);
        Store.SetInt(PrefKeys.SettingGear, 0);
        Store.SetInt(PrefKeys.Abs, 1);
        Store.SetInt(PrefKeys.Esp, 0);
        Store.SetInt(PrefKeys.Tcs, 0);
        Store.SetInt(PrefKeys.SteeringHelper, 1);
        Store.SetInt(PrefKeys.TrafficDensity, 15);
    }
}

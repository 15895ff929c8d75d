namespace Quorvale.Game.Profile;

/// <summary>
/// Every key name of the profile that <see cref="PrefManager"/> owns, in one
/// place. These strings are what the player's profile file holds, so they are
/// kept exactly as first shipped, misspellings included: renaming one loses
/// that value for every existing player.
/// </summary>
public static class PrefKeys
{
    // Global keys.
    public const string PlayerName = "PlayerName";
    public const string PlayerLocalMoney = "PlayerLocalMoney";
    public const string PlayerPremiumMoney = "PlayerPremiumMoney";
    public const string PlayerSelectedCar = "PlayerSelectedCar";
    public const string GameMode = "GameMode";
    public const string GameModeType = "GameModeType";
    public const string CurrentLevel = "CurrentLevel";
    public const string TimeTrailLevels = "TimeTrailLevels";
    public const string ParkingLevels = "ParkingLevels";
    public const string ParkourLevels = "ParkourLevels";
    public const string TaxiLevels = "TaxiLevels";
    public const string IsPolicyAccept = "IsPolicyAccept";
    public const string IsShowAd = "IsShowAd";
    public const string GameMusic = "gameMusic";
    public const string MusicVolume = "MusicVolume";
    public const string SoundEffect = "soundEffect";
    public const string EngineSoundEffect = "EngineSoundEffect";
    public const string Language = "Language";
    public const string SpeedUnit = "SpeedUnit";
    public const string Traffic = "Traffic";
    public const string TrafficDensity = "TrafficDensity";
    public const string SettingGraphicQuality = "SettingGraphicQuality";
    public const string SettingGraphicShadow = "SettingGraphicShadow";
    public const string SettingGraphicShadowDistance = "SettingGraphicShadowDistance";
    public const string SettingCameraFar = "SettingCameraFar";
    public const string SettingFPS = "SettingFPS";
    public const string SettingCarControll = "SettingCarControll";
    public const string SettingSteeringSensitivity = "SettingSteeringSensitivity";
    public const string SettingCarAccelerateType = "SettingCarAccelerateType";
    public const string SettingVibration = "SettingVibration";
    public const string SettingGear = "SettingGear";
    public const string Abs = "abs";
    public const string Esp = "esp";
    public const string Tcs = "tcp";
    public const string SteeringHelper = "steeringHelper";

    // Per-car prefixes: the car id follows in plain decimal digits.
    public const string IsCarPurchasedOrUnlocked = "IsCarPurchasedOrUnlocked";
    public const string CarRVStatus = "CarRVStatus";
    public const string EnginUpgradeValue = "EnginUpgradeValue";
    public const string TyreUpgradeValue = "TyreUpgradeValue";
    public const string SetSuspensionUpgradeValue = "SetSuspensionUpgradeValue";
    public const string VinyleId = "VinyleId";

    // Per-car customization prefixes, passed by the customization code to the
    // generic operations (all floats).
    public const string BodyPaint = "bodypaint";
    public const string RimPaint = "rimpaint";
    public const string CliperPaint = "cliperpaint";
    public const string WindowTintPaint = "windowtintpaint";
    public const string SmokePaint = "smokepaint";
    public const string BodyGlossiness = "bodyglossiness";
    public const string RimGlossiness = "rimglossiness";
    public const string CliperGlossiness = "cliperglossiness";
    public const string WindowTintGlossiness = "windowtintglossiness";
    public const string BodyMetallic = "bodymetallic";
    public const string RimMetallic = "rimmetallic";
    public const string CliperMetallic = "clipermetallic";
    public const string WindowTintTransparency = "windowtintTransparency";
    public const string CarWheelIndex = "CarWheelIndex";
    public const string CarWheelSizeIndex = "CarWheelSizeIndex";
    public const string Spolier = "Spolier";

    // Per-car saved colour prefixes (texts, RRGGBB), read and written by the
    // customization controller straight through the store.
    public const string SavedColorBody = "SavedColorBody";
    public const string SavedColorRim = "SavedColorRim";
    public const string SavedColorCliper = "SavedColorCliper";
    public const string SavedColorWindowTint = "SavedColorWindowTint";
    public const string SavedColorSmoke = "SavedColorSmoke";

    /// <summary>
    /// A per-car key: the prefix followed by the car id in invariant decimal
    /// digits, no separator, no leading zeros ("CarRVStatus" and 11 give
    /// "CarRVStatus11"), so existing profiles keep matching whatever the
    /// machine's culture.
    /// </summary>
    public static string ForCar(string prefix, int carId) =>
        prefix + carId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

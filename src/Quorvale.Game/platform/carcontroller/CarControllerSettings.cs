using Quorvale.Engine.Hosting;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The car controller's global settings for one host: which on-screen controls drive the
/// player's car, whether gears change by themselves, the speed unit and auto-reverse. They
/// start from the player's stored choices and are changed at run time by the settings
/// panel and the level starts; they are never stored here (the panel stores them).
/// </summary>
public sealed class CarControllerSettings : IHostSystem, ICarControllerSettings
{
    private MobileControllerType _controller = MobileControllerType.TouchScreen;

    /// <summary>The host's settings, made from its stored choices and added on first use.</summary>
    public static CarControllerSettings For(Host host)
    {
        CarControllerSettings? settings = host.GetSystem<CarControllerSettings>();
        if (settings == null)
        {
            settings = new CarControllerSettings();
            settings.LoadStoredChoices();
            host.AddSystem(settings);
        }
        return settings;
    }

    /// <summary>The on-screen controls shown for the player's car.</summary>
    public MobileControllerType MobileController => _controller;

    public bool UseAutomaticGear { get; set; } = true;

    public bool UseMph { get; set; }

    /// <summary>Holding the brake at a standstill drives backwards (automatic gears only).</summary>
    public bool AutoReverse { get; set; } = true;

    /// <summary>Raised after the controller type changes, so the on-screen controls can switch.</summary>
    public event Action<MobileControllerType>? ControllerChanged;

    public void SetMobileController(MobileControllerType type)
    {
        if (!Enum.IsDefined(type) || type == _controller)
        {
            return;
        }
        _controller = type;
        ControllerChanged?.Invoke(type);
    }

    /// <summary>A speed in metres per second in the chosen unit.</summary>
    public float SpeedInUnits(float metresPerSecond) => metresPerSecond * (UseMph ? 2.2369363f : 3.6f);

    public const string KmhLabel = "KM/H";
    public const string MphLabel = "MPH";

    /// <summary>The speedometer's unit caption for the chosen unit.</summary>
    public string SpeedUnitLabel => UseMph ? MphLabel : KmhLabel;

    private void LoadStoredChoices()
    {
        int stored = PrefManager.SettingCarControll;
        _controller = Enum.IsDefined(typeof(MobileControllerType), stored) ? (MobileControllerType)stored : MobileControllerType.TouchScreen;
        UseAutomaticGear = PrefManager.SettingGear == 0;
        UseMph = PrefManager.SpeedUnit != 0;
    }
}

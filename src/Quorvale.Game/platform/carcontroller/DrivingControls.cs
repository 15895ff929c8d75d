using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The on-screen driving controls on their canvas: the pedals, handbrake and boost, the
/// gear, camera, repair and reset buttons, the speed and gear read-outs, the info label,
/// and one steering panel per controller type (left and right buttons, a steering wheel,
/// tilt, a joystick), of which only the chosen one shows. The keyboard and a gamepad work
/// whichever panel shows. Build them with <see cref="DrivingControlsLayout"/>.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    private readonly Dictionary<MobileControllerType, SceneObject> _panels = new();
    private CarControllerSettings? _settings;

    public Canvas? Canvas { get; set; }

    /// <summary>The brake pedal: the gameplay menus force its pressed state.</summary>
    public DrivingButton? BrakeButton { get; set; }

    public DrivingButton? GasButton { get; set; }

    /// <summary>The alternative accelerator that comes on gradually; the settings show one of the two.</summary>
    public DrivingButton? GradualGasButton { get; set; }

    /// <summary>The pedals, hidden with the joystick (which works them itself).</summary>
    public SceneObject? Pedals { get; set; }

    /// <summary>Shift buttons, shown only with manual gears.</summary>
    public SceneObject? ShiftButtons { get; set; }

    public Text? SpeedText { get; set; }

    public Text? SpeedUnitText { get; set; }

    public Text? GearText { get; set; }

    public MobileControllerType Shown { get; private set; } = MobileControllerType.TouchScreen;

    public void SetPanel(MobileControllerType type, SceneObject panel) => _panels[type] = panel;

    public SceneObject? PanelFor(MobileControllerType type) => _panels.TryGetValue(type, out SceneObject? p) ? p : null;

    protected override void OnStart()
    {
        _settings = CarControllerSettings.For(Host);
        _settings.ControllerChanged += Show;
        Show(_settings.MobileController);
    }

    protected override void OnDestroyed()
    {
        if (_settings != null)
        {
            _settings.ControllerChanged -= Show;
        }
    }

    /// <summary>Shows the panel of <paramref name="type"/> and hides the others.</summary>
    public void Show(MobileControllerType type)
    {
        Shown = type;
        foreach ((MobileControllerType t, SceneObject panel) in _panels)
        {
            panel.SetActive(t == type);
        }
        Pedals?.SetActive(type != MobileControllerType.Joystick);
    }

    protected override void OnFrame()
    {
        CarController? car = CarControllerManager.Find(Host)?.ActivePlayerVehicle;
        CarControllerSettings settings = _settings ?? CarControllerSettings.For(Host);
        ShiftButtons?.SetActive(!settings.UseAutomaticGear);
        if (SpeedUnitText != null)
        {
            SpeedUnitText.Value = settings.SpeedUnitLabel;
        }
        if (SpeedText != null)
        {
            SpeedText.Value = car == null ? "0" : MathF.Round(car.SpeedInUnits).ToString(CultureInfo.InvariantCulture);
        }
        if (GearText != null)
        {
            GearText.Value = car?.GearText ?? "N";
        }
    }

    // ---- button actions (the canvas's buttons call these) ----

    /// <summary>The gear button: drive and reverse in turn; selection haptic.</summary>
    public void GearButton()
    {
        CarHaptics.Selection();
        CarController? car = CarControllerManager.Find(Host)?.ActivePlayerVehicle;
        if (car != null)
        {
            car.NGear = false;
            car.ChangeGear(car.CurrentGear < 0 ? 0 : CarController.ReverseGear);
        }
    }

    public void ShiftUp() => CarControllerManager.Find(Host)?.ActivePlayerVehicle?.GearShiftUp();

    public void ShiftDown() => CarControllerManager.Find(Host)?.ActivePlayerVehicle?.GearShiftDown();

    /// <summary>The dashboard's camera button (its haptic is the camera's).</summary>
    public void CameraButton() => CarControllerManager.Find(Host)?.ActivePlayerCamera?.ChangeCamera();

    public void RepairButton() => CarControllerManager.Find(Host)?.ActivePlayerVehicle?.Repair();

    public void ResetButton() => CarControllerManager.Find(Host)?.ActivePlayerVehicle?.ResetCar();
}

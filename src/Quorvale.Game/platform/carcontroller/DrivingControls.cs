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
/// <para>The controls on the canvas reach the driver's input through this one behaviour:
/// it joins <see cref="DrivingInput"/> when it wakes and passes every frame on to the
/// controls under it at its first frame, hidden panels included (they add nothing while
/// hidden, but a forced brake keeps acting), until it is destroyed.</para>
/// </summary>
public sealed class DrivingControls : Behaviour, IDrivingControl
{
    private readonly Dictionary<MobileControllerType, SceneObject> _panels = new();
    private IDrivingControl[]? _controls;
    private bool _registered;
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

    protected override void OnWake()
    {
        DrivingInput.For(Host).Register(this);
        _registered = true;
    }

    protected override void OnStart()
    {
        _settings = CarControllerSettings.For(Host);
        _settings.ControllerChanged += Show;
        Show(_settings.MobileController);
    }

    protected override void OnDestroyed()
    {
        if (_registered)
        {
            DrivingInput.For(Host).Unregister(this);
        }
        if (_settings != null)
        {
            _settings.ControllerChanged -= Show;
        }
    }

    void IDrivingControl.Contribute(ref CarControllerInputs inputs, float deltaTime)
    {
        // Gathered on the first frame, not on wake: this behaviour wakes as soon as it is
        // added, before the layout has built the controls under it.
        _controls ??= GetComponentsInChildren<IDrivingControl>(includeInactive: true).Where(c => c != this).ToArray();
        foreach (IDrivingControl control in _controls)
        {
            if (control is not Component { IsDestroyed: true })
            {
                control.Contribute(ref inputs, deltaTime);
            }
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

using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Profile;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Frontend;

// The wheel screens below customize: wheel design and size, camber and ride height. The
// car controller's operations go to the car on the turntable (it stands in for the
// player's car here without ever registering as it).
public sealed partial class MenuManager
{
    public SceneObject? _ChangeRimPanel;
    public SceneObject? _ChangeSuspensionPanel;

    public Slider? _ChangeWheelSlider;
    public Text? _ChangewheelPercentage;
    public Slider? _WheelSizeSlider;
    public Text? _ChangeWheelSizePercentage;
    public Slider? _CamberSlider;
    public Text? _camberPercentage;
    public Slider? _HeightSlider;
    public Text? _SuspensionPercentage;

    public void ChangeRim()
    {
        _ChangeRimPanel?.SetActive(true);
        _CustomizePanel?.SetActive(false);
        if (ShownLooks() is { } looks)
        {
            float design = PrefManager.GetSavedCustomization(PrefKeys.CarWheelIndex, looks.VehicleId);
            _ChangeWheelSlider?.SetValueWithoutNotify(design);
            // The screen opens on the stored design, fitted again, whether or not the slider moved.
            ChangeWheelsBySlider(_ChangeWheelSlider?.Value ?? design);
            // Shown as stored, not applied: the size is already on the car.
            float size = PrefManager.GetSavedCustomization(PrefKeys.CarWheelSizeIndex, looks.VehicleId);
            _WheelSizeSlider?.SetValueWithoutNotify(size);
            SetText(_ChangeWheelSizePercentage, Pattern(MathF.Truncate(_WheelSizeSlider?.Value ?? size) + 1f));
        }
        Back(RimBack, null);
        cameraOrbit?.ChangeWheelView();
        EditOn(StageChangeWheel);
    }

    public void RimBack()
    {
        _ChangeRimPanel?.SetActive(false);
        _CustomizePanel?.SetActive(true);
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        EditOff(StageChangeWheelBack);
    }

    public void ChangeSuspension()
    {
        _ChangeSuspensionPanel?.SetActive(true);
        _CustomizePanel?.SetActive(false);
        if (ShownCar() is { } car)
        {
            var store = PrefManager.Store;
            _CamberSlider?.SetValueWithoutNotify(store.GetFloat(car.Name + PlayerCar.FrontCamberKey, 0f));
            // The car controller stores the complement of the slider as the suspension target.
            _HeightSlider?.SetValueWithoutNotify(1f - store.GetFloat(car.Name + PlayerCar.FrontSuspensionKey, 0.5f));
            SetCambersBySlider(_CamberSlider?.Value ?? 0f);
            SetSuspensionTargetsBySlider(_HeightSlider?.Value ?? 0.5f);
        }
        Back(SuspensionBack, null);
        cameraOrbit?.ChangeWheelView();
        EditOn(StageChangeWheel);
    }

    /// <summary>Back from camber and height: only now are they stored, touched or not.</summary>
    public void SuspensionBack()
    {
        _ChangeSuspensionPanel?.SetActive(false);
        _CustomizePanel?.SetActive(true);
        ShownCar()?.SaveStats();
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        EditOff(StageChangeWheelBack);
    }

    /// <summary>The wheel design slider: fits that design and stores it.</summary>
    public void ChangeWheelsBySlider(float value)
    {
        ShownCar()?.ChangeWheels((int)MathF.Truncate(value), applyRadius: true);
        if (ShownLooks() is { } looks)
        {
            PrefManager.SaveCustomization(PrefKeys.CarWheelIndex, looks.VehicleId, value);
        }
        SetText(_ChangewheelPercentage, Pattern(value + 1f));
    }

    /// <summary>The wheel size slider: that tyre size on every wheel, stored.</summary>
    public void ChangeWheelSize(float value)
    {
        if (ShownLooks() is { } looks)
        {
            looks.WheelSize((int)MathF.Truncate(value));
            PrefManager.SaveCustomization(PrefKeys.CarWheelSizeIndex, looks.VehicleId, value);
        }
        SetText(_ChangeWheelSizePercentage, Pattern(value + 1f));
    }

    public void SetCambersBySlider(float value)
    {
        if (ShownCar() is { } car)
        {
            car.SetFrontCambers(value);
            car.SetRearCambers(value);
        }
        SetText(_camberPercentage, Percent(value * 50f));
    }

    public void SetSuspensionTargetsBySlider(float value)
    {
        ShownCar()?.SetAllSuspensionsTargetPos(value);
        SetText(_SuspensionPercentage, Percent(value * 100f));
    }

    /// <summary>The car controller of the car on the turntable.</summary>
    private PlayerCar? ShownCar() =>
        GetComponent<VehicleGarage>()?.carObj is { IsDestroyed: false, IsPendingDestroy: false } car ? car.GetComponent<PlayerCar>() : null;
}

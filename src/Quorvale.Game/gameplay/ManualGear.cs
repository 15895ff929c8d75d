using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The on-screen gearbox of the driving scenes: a spring-loaded lever (a slider from -1
/// to 1 that shifts one gear when pushed past either end and must be let go before the
/// next shift) and three position buttons, drive, neutral and reverse, each lit in its
/// own colour while chosen. It acts on the car-controller manager's player car and does
/// nothing to a car when there is none.
/// </summary>
public sealed class ManualGear : Behaviour
{
    /// <summary>How far the lever must be pushed (strictly beyond) to shift.</summary>
    public const float ShiftThreshold = 0.9f;

    public const int Drive = 0;
    public const int Neutral = 1;
    public const int Reverse = 2;

    public static readonly Colour DriveColour = new(0f, 1f, 0f, 1f);
    public static readonly Colour NeutralColour = new(0f, 0f, 1f, 1f);
    public static readonly Colour ReverseColour = new(1f, 0f, 0f, 1f);

#pragma warning disable IDE1006 // The lever's fields keep the names the scene content sets.
    /// <summary>Armed: the next push to an end shifts. A shift disarms it until the lever is let go.</summary>
    public bool isChangeGear = true;

    /// <summary>Backgrounds of the position buttons: drive, neutral, reverse.</summary>
    public List<Image> GearBg = new();
#pragma warning restore IDE1006

    /// <summary>Wires a lever: its value shifts, letting go of it springs it back and re-arms it.</summary>
    public void BindLever(Slider lever)
    {
        ArgumentNullException.ThrowIfNull(lever);
        lever.OnValueChanged.Add(ChangeGear);
        lever.OnReleased.Add(() => ResetValue(lever));
    }

    /// <summary>The lever moved to <paramref name="value"/> (-1..1): one shift per push past an end.</summary>
    public void ChangeGear(float value)
    {
        bool up = value > ShiftThreshold;
        if (!isChangeGear || (!up && value >= -ShiftThreshold))
        {
            return;
        }
        isChangeGear = false;
        CarController? car = PlayerCar();
        if (up)
        {
            car?.GearShiftUp();
        }
        else
        {
            car?.GearShiftDown();
        }
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.MediumImpact();
        }
    }

    /// <summary>The lever was let go: back to the middle, armed for the next shift.</summary>
    public void ResetValue(Slider slider)
    {
        ArgumentNullException.ThrowIfNull(slider);
        slider.Value = 0f;
        isChangeGear = true;
    }

    /// <summary>A position button: <see cref="Drive"/>, <see cref="Neutral"/> or <see cref="Reverse"/>.</summary>
    public void Gear(int gear)
    {
        foreach (Image background in GearBg)
        {
            if (background != null)
            {
                background.Colour = Colour.White;
            }
        }
        CarController? car = PlayerCar();
        if (car != null)
        {
            car.SemiAutomaticGear = true;
        }
        switch (gear)
        {
            case Drive:
                car?.ChangeGear(0);
                SetNeutral(car, false);
                Light(Drive, DriveColour);
                break;
            case Neutral:
                SetNeutral(car, true);
                Light(Neutral, NeutralColour);
                break;
            case Reverse:
                car?.ChangeGear(CarController.ReverseGear);
                SetNeutral(car, false);
                Light(Reverse, ReverseColour);
                break;
        }
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.Selection();
        }
    }

    private CarController? PlayerCar() => CarControllerManager.Find(Host)?.ActivePlayerVehicle;

    private static void SetNeutral(CarController? car, bool on)
    {
        if (car != null)
        {
            car.NGear = on;
        }
    }

    private void Light(int index, Colour colour)
    {
        if (index < GearBg.Count && GearBg[index] != null)
        {
            GearBg[index].Colour = colour;
        }
    }
}

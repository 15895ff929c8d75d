using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.CarController;

// The player's gearbox on top of the model's: a reverse gear (-1), neutral, gear changes
// that take the model's shift time, semi-automatic shifting and auto-reverse.
public sealed partial class CarController
{
    public const int ReverseGear = -1;

    private Routine? _gearChange;

    /// <summary>-1 reverse, 0 first gear, up to the model's top gear.</summary>
    public int CurrentGear { get; private set; }

    /// <summary>Neutral: the engine is out of gear and drives no wheel; the brakes still work.</summary>
    public bool NGear { get; set; }

    /// <summary>
    /// Forward gears change by themselves but the direction is the driver's: drive or
    /// reverse is chosen with <see cref="ChangeGear"/> (the gear lever) and the brake pedal
    /// only ever brakes.
    /// </summary>
    public bool SemiAutomaticGear { get; set; }

    /// <summary>A gear change is under way; the drive is out until it ends.</summary>
    public bool ChangingGear { get; private set; }

    /// <summary>The gear as the dashboard shows it: "N", "R" or the forward gear counted from 1.</summary>
    public string GearText =>
        NGear ? "N"
        : CurrentGear < 0 || (AutoReverses && Vehicle is { reversing: true } && ForwardSpeed < -0.5f) ? "R"
        : (CurrentGear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Brake at a standstill drives backwards: auto-reverse on, automatic gears, not semi-automatic.</summary>
    public bool AutoReverses => Settings.AutoReverse && Settings.UseAutomaticGear && !SemiAutomaticGear;

    /// <summary>One gear up (from reverse to first); a shift takes the car out of neutral.</summary>
    public void GearShiftUp()
    {
        if (ChangingGear || Vehicle == null)
        {
            return;
        }
        NGear = false;
        if (CurrentGear < Vehicle.Gears - 1)
        {
            ChangeGear(CurrentGear + 1);
        }
    }

    /// <summary>One gear down (from first to reverse); a shift takes the car out of neutral.</summary>
    public void GearShiftDown()
    {
        if (ChangingGear || Vehicle == null)
        {
            return;
        }
        NGear = false;
        if (CurrentGear > ReverseGear)
        {
            ChangeGear(CurrentGear - 1);
        }
    }

    /// <summary>The change-gear routine: the drive is out for the model's shift time, then <paramref name="gear"/> is in (-1 reverse, 0 first).</summary>
    public void ChangeGear(int gear)
    {
        if (Vehicle == null)
        {
            return;
        }
        StopRoutine(_gearChange);
        _gearChange = StartRoutine(ChangingGearRoutine(Math.Clamp(gear, ReverseGear, Math.Max(0, Vehicle.Gears - 1))));
    }

    private IEnumerator ChangingGearRoutine(int gear)
    {
        VehicleControl car = Vehicle!;
        ChangingGear = true;
        if (car.gearSound != null && car.EngineOptions.GearShiftClipVolume > 0f)
        {
            car.gearSound.Play();
        }
        yield return Wait.Seconds(Math.Max(0.02f, car.gearShiftDelay));
        CurrentGear = gear;
        if (gear >= 0)
        {
            car.m_currentGear = gear;
        }
        ChangingGear = false;
    }

    /// <summary>
    /// The model's drive command for the pedals in the current gear, and whether the car
    /// must be held on its brakes instead of being driven (the brake in reverse, neutral,
    /// a change in progress, a forced brake, or a stop with auto-reverse off).
    /// </summary>
    private (float Accel, bool HoldOnBrakes) Command(float gas, float brake, bool forced)
    {
        if (forced)
        {
            return (-1f, true);
        }
        if (NGear || ChangingGear)
        {
            return (-brake, true);
        }
        if (CurrentGear < 0)
        {
            // The model drives backwards on a negative command once the car has stopped.
            return (-gas, brake > 0f);
        }
        if (AutoReverses)
        {
            return (gas - brake, false);
        }
        return (gas > 0f ? gas - brake : -brake, brake > 0f);
    }

    /// <summary>
    /// Corrects the wheels the model has just set: no drive in neutral or during a change,
    /// and where the car must be held it is braked rather than driven backwards.
    /// </summary>
    private void AfterMotor(float brake, bool holdOnBrakes)
    {
        VehicleControl car = Vehicle!;
        bool neutral = NGear || ChangingGear;
        bool reversingAgainstDriver = holdOnBrakes && car.reversing && CurrentGear >= 0;
        bool brakingInReverse = holdOnBrakes && CurrentGear < 0;
        foreach (CarWheel w in car.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc == null)
            {
                continue;
            }
            if (neutral || reversingAgainstDriver || brakingInReverse)
            {
                wc.MotorTorque = 0f;
            }
            if ((reversingAgainstDriver || brakingInReverse || (neutral && brake > 0f)) && w!.brake)
            {
                wc.BrakeTorque = Math.Max(wc.BrakeTorque, car.maxBrakeTorque * brake);
            }
        }
        if (brake > 0f && holdOnBrakes)
        {
            car.brake = 1f; // brake lamps on, whichever way the car rolls
        }
    }
}

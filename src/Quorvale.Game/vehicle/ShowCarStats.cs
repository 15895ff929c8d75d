using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// One gauge of the keyboard-driven car: speed in mph or km/h, the gear, the engine rpm,
/// the boost reserve on a bar, or a tachometer needle. Follows whichever car carries a
/// <see cref="VehicleControlInput"/>, finding it again when that car goes away.
/// </summary>
public sealed class ShowCarStats : Behaviour
{
    /// <summary>Driven wheels turning backwards faster than this (rpm) show "R".</summary>
    private const float ReverseLabelRpm = -5f;

    public Text? statText;

    public StatMode statType;

    public VehicleControl? vehicle;

    public Slider? boostBar;

    /// <summary>The tachometer needle.</summary>
    public RectTransform? Tacho;

    /// <summary>Smoothed needle angle.</summary>
    public float speedFactor;

    /// <summary>Needle target angle.</summary>
    public float angle;

    protected override void OnStart()
    {
        statText = GetComponent<Text>();
    }

    protected override void OnFrame()
    {
        if (vehicle == null || vehicle.IsDestroyed || !vehicle.Object.ActiveInHierarchy)
        {
            VehicleControlInput? driver = FindObjectOfType<VehicleControlInput>();
            if (driver == null)
            {
                return;
            }
            vehicle = driver.GetComponent<VehicleControl>();
            if (vehicle == null)
            {
                return;
            }
        }

        Engine e = vehicle.EngineOptions;
        switch (statType)
        {
            case StatMode.SpeedInMPH:
                SetText(VehicleFormulas.WholeNumber(vehicle.m_currentSpeed));
                break;
            case StatMode.SpeedInKMH:
                float metresPerSecond = vehicle.m_Rigidbody?.Velocity.Length() ?? 0f;
                SetText(VehicleFormulas.WholeNumber(metresPerSecond * 3.6f));
                break;
            case StatMode.Gear:
                SetText(GearLabel(vehicle));
                break;
            case StatMode.EngineRPM:
                SetText(VehicleFormulas.Rpm(vehicle.m_engineRPM));
                break;
            case StatMode.BoostLeft:
                if (boostBar != null)
                {
                    boostBar.Value = vehicle.boostLeft / 100f;
                }
                break;
            case StatMode.Tachometer:
                angle = VehicleFormulas.TachoAngle(vehicle.m_engineRPM, e.IdleRPM, e.MaxRPM);
                speedFactor = MathUtil.Lerp(speedFactor, angle, Time.DeltaTime * 2.5f);
                if (Tacho != null)
                {
                    // Clockwise as the revs rise.
                    Tacho.Transform.LocalEulerAngles = new Vector3(0f, 0f, -speedFactor);
                }
                break;
        }
    }

    /// <summary>"R" rolling backwards, "N" at idle or mid-change, else the gear counted from 1.</summary>
    internal static string GearLabel(VehicleControl car)
    {
        bool backwards = false;
        foreach (CarWheel w in car.wheels)
        {
            if (w != null && w.motor && w.collider is WheelCollider wc && wc.Rpm < ReverseLabelRpm)
            {
                backwards = true;
                break;
            }
        }
        return VehicleFormulas.GearLabel(backwards, car.m_engineRPM, car.EngineOptions.IdleRPM, car.Shifting, car.m_currentGear);
    }

    private void SetText(string text)
    {
        if (statText != null)
        {
            statText.Value = text;
        }
    }
}

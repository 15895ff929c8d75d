using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// The on-screen driving controls: the panel's buttons set the raw inputs (throttle or
/// brake, left or right, handbrake, boost, repair, recover), and every physics step this
/// shapes them into ramped throttle and steering and drives the car that carries the
/// keyboard driver (<see cref="VehicleControlInput"/>, set to <see cref="Controls.Mobile"/>
/// so it stays idle). Unlike the keyboard, both values ramp at 3 a second from where they
/// are and glide back to 0 when released.
/// </summary>
public sealed class MobileControls : Behaviour
{
    private const float RampRate = 3f;
    private const float ReturnRate = 10f;

    /// <summary>The car driven, looked up every physics step.</summary>
    public VehicleControl? inspectedVehicle;

    /// <summary>Shaped throttle, -1..1.</summary>
    public float throttle;

    /// <summary>Shaped steering, -1..1.</summary>
    public float steering;

    public bool Ebrake;

    public bool boost;

    public bool repairng;

    /// <summary>Raw throttle button: 1 accelerate, -1 brake or reverse, 0 released.</summary>
    public float a1;

    /// <summary>Raw steering button: -1 left, 1 right, 0 released.</summary>
    public float s1;

    public void SetThrottle(float t) => a1 = t;

    public void setSteer(float s) => s1 = s;

    public void HandBrakes(bool hb) => Ebrake = hb;

    public void boosting(bool b) => boost = b;

    public void Repair(bool r) => repairng = r;

    /// <summary>Puts the driven car back on its wheels, once one has been found.</summary>
    public void Recover() => inspectedVehicle?.FlipCar();

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        steering = s1 == 0f ? MathUtil.Lerp(steering, 0f, dt * ReturnRate) : steering + (dt * RampRate * s1);
        throttle = a1 == 0f ? MathUtil.Lerp(throttle, 0f, dt * ReturnRate) : throttle + (dt * RampRate * a1);
        steering = Math.Clamp(steering, -1f, 1f);
        throttle = Math.Clamp(throttle, -1f, 1f);

        VehicleControlInput? driver = Host.FindObjectOfType<VehicleControlInput>();
        inspectedVehicle = driver?.GetComponent<VehicleControl>();
        VehicleControl? car = inspectedVehicle;
        // A held driving key has the car this step (the keyboard driver drives it).
        if (car == null || (driver != null && driver.ControlType == Controls.Mobile && driver.KeyboardInUse()))
        {
            return;
        }

        float accel = car.Shifting ? throttle / (car.m_currentGear + 1) : throttle;
        // Both gear requests stand every step: the automatic gearbox ignores them. Gear
        // changes, boost and braking then run a second time on the car directly, as the
        // panel has always driven it.
        car.HandleMotor(accel, steering, Ebrake, true, true, boost);
        car.GearShifting(true, true);
        car.Boosting(boost);
        car.Braking(Ebrake);

        car.GetComponent<VehicleDamageController>()?.Repair(repairng);
    }
}

using Quorvale.Engine.Core;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>
/// A driver for tests: every physics step it gives the vehicle on its object the command
/// held in its fields (or asks <see cref="Plan"/> for one), then lets the test look at the
/// wheels right after the command, before the physics moves anything.
/// </summary>
public sealed class TestDriver : Behaviour
{
    public float Accel;
    public float Steer;
    public bool EBrake;
    public bool ShiftUp;
    public bool ShiftDown;
    public bool Boost;

    /// <summary>When set, called before each command to change the fields above.</summary>
    public Action<TestDriver>? Plan;

    /// <summary>Called right before the command (the vehicle's inputs as it will read them).</summary>
    public Action<VehicleControl>? BeforeCommand;

    /// <summary>Called right after the command (the torques it wrote).</summary>
    public Action<VehicleControl>? AfterCommand;

    /// <summary>Physics steps driven so far.</summary>
    public int Steps;

    public VehicleControl Car => GetComponent<VehicleControl>()!;

    protected override void OnPhysicsStep()
    {
        VehicleControl car = Car;
        Plan?.Invoke(this);
        BeforeCommand?.Invoke(car);
        car.HandleMotor(Accel, Steer, EBrake, ShiftUp, ShiftDown, Boost);
        AfterCommand?.Invoke(car);
        ShiftUp = false;
        ShiftDown = false;
        Steps++;
    }
}

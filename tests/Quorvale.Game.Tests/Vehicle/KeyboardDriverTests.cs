/*
 * Checks how VehicleControlInput turns held and tapped keys into steering, throttle, gear and
 * recovery commands. Each test builds a rig through Keyboard, scripts keys on the host, advances
 * by fixed steps and reads the driver's own values or what reached the car. A step lasts 0.02 s,
 * so the expected numbers follow from rate times step count. Key state carries over between the
 * phases of a test, so their order is part of what is tested.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>The keyboard driver's shaping of keys into commands, on the test car.</summary>
public class KeyboardDriverTests
{
    private static (VehicleRig Rig, VehicleControlInput Input) Keyboard(Action<VehicleControl>? configure = null)
    {
        // The rig's own driver is left out so that the keyboard driver alone commands the car. It
        // is added before the test's configure runs.
        VehicleRig rig = VehicleRig.Create(withDriver: false, configure: car =>
        {
            car.Object.AddComponent<VehicleControlInput>();
            configure?.Invoke(car);
        });
        return (rig, rig.Root.GetComponent<VehicleControlInput>()!);
    }

    [Fact]
    public void SteeringSnapsToZeroWhenPressedRampsAtSteeringSpeedAndLeftWins()
    {
        (VehicleRig rig, VehicleControlInput input) = Keyboard(car => car.steeringSpeed = 2f);
        using var host = rig.Host;
        host.Script.Hold(Key.Right);
        rig.Steps(10);
        // 10 steps × 0.02 s × 2 a second = 0.4.
        Assert.Equal(0.4f, input.steering, 3);
        Assert.Equal(0.4f, rig.Car.steerInput, 3);

        // Left pressed while right is still held: left wins and starts from 0.
        host.Script.Hold(Key.Left);
        rig.Steps(5);
        // 5 steps give 0.2 to the left of zero; without the snap the ramp would still be at +0.2.
        Assert.Equal(-0.2f, input.steering, 3);
        rig.Steps(50);
        // Compared exactly because the ramp is clamped: 55 steps would otherwise reach -2.2.
        Assert.Equal(-1f, input.steering);

        host.Script.ReleaseAll();
        rig.Steps(1);
        // Releasing does not snap the wheel straight: one step halves the steering.
        Assert.Equal(-1f * 0.5f, input.steering, 3);
    }

    [Fact]
    public void ThrottleBeatsBrakeAndSwitchingStartsFromNeutral()
    {
        (VehicleRig rig, VehicleControlInput input) = Keyboard();
        using var host = rig.Host;
        host.Script.Hold(Key.Down);
        rig.Steps(3);
        Assert.Equal(-1f, input.throttle);

        host.Script.Hold(Key.Up);
        rig.Steps(1);
        // The throttle moves 0.5 a step. Up wins over the held Down and starts from 0; ramping on
        // from -1 would give -0.5 here.
        Assert.Equal(0.5f, input.throttle, 4);
        rig.Steps(1);
        Assert.Equal(1f, input.throttle);
        Assert.Equal(1f, rig.Car.throttle);

        host.Script.ReleaseAll();
        rig.Steps(1);
        // Unlike steering, a released throttle is back at zero within one step.
        Assert.Equal(0f, input.throttle);
    }

    [Fact]
    public void DuringAChangeTheThrottleIsDividedByTheGearNumber()
    {
        (VehicleRig rig, VehicleControlInput input) = Keyboard(car =>
        {
            car.Transmission = GearBox.Manual;
            car.gearShiftDelay = 0.4f;
        });
        using var host = rig.Host;
        host.Script.Hold(Key.Up);
        rig.Steps(30);
        host.Script.TapKey(Key.RightShift, host.FrameCount + 1);
        // Longer than the 0.4 s shift delay, so this change is over before the next tap.
        rig.Seconds(0.6f);
        host.Script.TapKey(Key.RightShift, host.FrameCount + 1);
        rig.Seconds(0.6f);
        Assert.Equal(2, rig.Car.m_currentGear);
        host.Script.TapKey(Key.RightShift, host.FrameCount + 1);
        // Only 0.06 s, so the third change is still running when the throttle is read.
        rig.Steps(3);
        Assert.True(rig.Car.Shifting);
        Assert.Equal(1f / 3f, rig.Car.throttle, 4);
    }

    // The on-screen pad is an addition: with it on, a held driving key still drives, and
    // with no key held the keyboard driver leaves the car to the pad.
    [Fact]
    public void OnMobileControlTheKeyboardStillDrivesWhileAKeyIsHeld()
    {
        (VehicleRig rig, VehicleControlInput input) = Keyboard();
        using var host = rig.Host;
        input.ControlType = Controls.Mobile;
        rig.Seconds(0.5f);
        Assert.Equal(0f, input.throttle);
        Assert.False(input.KeyboardInUse());

        host.Script.Hold(Key.Up);
        host.Script.Hold(Key.Left);
        rig.Seconds(1f);
        Assert.True(input.KeyboardInUse());
        Assert.True(rig.Car.throttle > 0f);
        Assert.True(input.steering < 0f);
        Assert.True(rig.Speed > 0.5f);
    }

    [Fact]
    public void TheFlipKeyWorksInLegacyModeAndRepairWithoutDamageDoesNothing()
    {
        (VehicleRig rig, VehicleControlInput input) = Keyboard();
        using var host = rig.Host;
        input.useLegacyKBInput = true;
        rig.Root.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 90f);
        rig.Seconds(2f);
        host.Script.Hold(Key.Backspace);
        // Read after the car has settled on its side, because the flip lifts it 3 units from where
        // it lies.
        float y = rig.Root.Transform.Position.Y;
        host.Script.TapKey(Key.Tab, host.FrameCount + 1);
        rig.Steps(1);
        Assert.Equal(y + 3f, rig.Root.Transform.Position.Y, 1);
        Assert.Equal(0f, MathUtil.Wrap180(rig.Root.Transform.EulerAngles.Z), 1);
        Assert.Null(input.damageController);
    }
}

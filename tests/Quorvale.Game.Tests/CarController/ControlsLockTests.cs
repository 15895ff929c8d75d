/*
 * Checks that locked controls override a held device, and that the lock follows the forced brake
 * pedal and ends with the scene. The rigs are created without scripted input, so key and gamepad
 * state passes through the game's own input reading. The lock belongs to the manager looked up
 * from the host, which the tests set directly or through the on-screen brake button.
 */
using System.Numerics;
using Quorvale.Engine.Input;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Tests.CarController;

/// <summary>The scene's "controls locked" state, which menus and panels set while they have the player's attention.</summary>
public class ControlsLockTests
{
    // Columns: the device driving (full throttle and right steering from it).
    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void Locked_controls_hold_the_brake_against_the_device_and_unlocking_gives_it_back(string device)
    {
        using PlayerCarRig rig = PlayerCarRig.Create(scriptedInput: false);
        if (device == "keyboard")
        {
            rig.Host.Script.Hold(Key.W);
            rig.Host.Script.Hold(Key.D);
        }
        else
        {
            rig.Host.Script.SetGamepad(new Vector2(1f, 0f), rightTrigger: 1f);
        }
        rig.Seconds(1.5f);
        Assert.True(rig.Car.ForwardSpeed > 3f, $"{rig.Car.ForwardSpeed:0.0} m/s");

        CarControllerManager manager = CarControllerManager.For(rig.Host);
        manager.ControlsLocked = true;
        // Throttle and steering are still held here, so the car can stop only if the lock
        // overrides them.
        Assert.True(rig.StepsUntilStopped() < 300);
        // Reset would put the car back on its wheels with a selection haptic; locked, it is not even asked.
        rig.Host.Script.HoldGamepad(GamepadButton.West);
        rig.Host.Script.Hold(Key.R);
        rig.Seconds(1f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);
        Assert.Equal(DrivingInput.Locked, rig.Car.Inputs);
        Assert.All(rig.Model.wheels, w => Assert.True(w.collider!.BrakeTorque > 0f));

        // Reset is let go before unlocking, so that it is not still held when the device is read
        // again.
        rig.Host.Script.ReleaseGamepad(GamepadButton.West);
        rig.Host.Script.Release(Key.R);
        manager.ControlsLocked = false;
        // The driving keys or stick were never released, so the car pulls away and steers without
        // a new press.
        rig.Seconds(1f);
        Assert.True(rig.Car.ForwardSpeed > 2f);
        Assert.True(rig.Car.Inputs.Steer > 0.5f);
    }

    [Fact]
    public void Forcing_the_brake_pedal_is_what_locks_the_controls_and_a_new_scene_starts_unlocked()
    {
        using PlayerCarRig rig = PlayerCarRig.Create(scriptedInput: false);
        DrivingControls controls = DrivingControlsLayout.Create(rig.Host.Scenes.ActiveScene);
        rig.Steps(2);
        controls.BrakeButton!.SetPressed(true);
        Assert.True(CarControllerManager.For(rig.Host).ControlsLocked);
        controls.BrakeButton.SetPressed(false);
        Assert.False(CarControllerManager.For(rig.Host).ControlsLocked);

        // The lock is left on across the scene change on purpose; the manager is then looked up
        // afresh, since the new scene must not inherit it.
        controls.BrakeButton.SetPressed(true);
        rig.Host.Scenes.Register("Next", _ => { });
        rig.Host.Scenes.LoadScene("Next");
        rig.Steps(2);
        Assert.False(CarControllerManager.For(rig.Host).ControlsLocked);
    }
}

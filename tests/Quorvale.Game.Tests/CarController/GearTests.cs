/*
 * Covers which gear the car is in and what the pedals do there, in automatic, semi-automatic,
 * manual and neutral. CurrentGear counts forward gears from 0 and uses -1 for reverse, while
 * GearText shows R and N. A requested change completes only after a delay, so the tests let time
 * pass before they read the gear. Inputs set through Drive stay in force until the next Drive, so
 * a pedal remains down through the waits. A car counts as held when its forward speed stays within
 * 0.2 m/s of zero.
 */
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.CarController;

public class GearTests
{
    [Fact]
    public void AutomaticGearsClimbAndTheBrakeBacksTheCarUpOnceStopped()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.AccelerateTo(25f);
        // Gears count from 0, so 1 means it has shifted up at least once.
        Assert.True(rig.Car.CurrentGear >= 1, $"still in gear {rig.Car.GearText} at 25 m/s");
        Assert.Equal(rig.Model.m_currentGear, rig.Car.CurrentGear);

        rig.Drive(brake: 1f);
        rig.StepsUntilStopped();
        // The brake stays down past the stop; holding it is what turns braking into reversing.
        rig.Seconds(2f);
        Assert.True(rig.Car.ForwardSpeed < -1f, $"auto-reverse should back up ({rig.Car.ForwardSpeed:0.0} m/s)");
        Assert.Equal("R", rig.Car.GearText);
    }

    [Fact]
    public void WithAutoReverseOffTheBrakeOnlyEverBrakes()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.Settings.AutoReverse = false;
        rig.AccelerateTo(12f);
        rig.Drive(brake: 1f);
        rig.StepsUntilStopped();
        // The same two seconds of held brake that make the car back up when auto-reverse is on.
        rig.Seconds(2f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);
        Assert.Equal(1f, rig.Model.brake); // the lamps show the car is held
    }

    [Fact]
    public void NeutralDrivesNothingButStillBrakes()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.Car.NGear = true;
        rig.Drive(throttle: 1f);
        rig.Seconds(2f);
        // Takes the whole velocity and not only the forward part, so movement in any direction
        // counts.
        Assert.InRange(rig.Body.Velocity.Length(), 0f, 0.3f);
        Assert.Equal("N", rig.Car.GearText);
        Assert.All(rig.Model.wheels, w => Assert.Equal(0f, w.collider!.MotorTorque));

        // Rolling in neutral, the brake still stops the car.
        rig.Car.NGear = false;
        // Neutral has to be off for the run-up, since AccelerateTo fails if the speed is not
        // reached.
        rig.AccelerateTo(10f);
        rig.Car.NGear = true;
        rig.Drive(brake: 1f);
        // StepsUntilStopped returns its cap of 2000 when the car never stops, so this bound
        // catches that case as well.
        Assert.True(rig.StepsUntilStopped() < 200);
        rig.Seconds(1f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);
    }

    [Fact]
    public void TheChangeGearRoutineTakesTheShiftTimeThenDrivesInTheTargetGear()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.Car.SemiAutomaticGear = true;
        rig.Car.ChangeGear(ReverseGear);
        Assert.True(rig.Car.ChangingGear);
        // The old gear is still reported while the change is under way.
        Assert.Equal(0, rig.Car.CurrentGear);
        // The wait follows the model's own shift delay, with 0.1 s to spare, so a retuned delay
        // does not break the test.
        rig.Seconds(rig.Model.gearShiftDelay + 0.1f);
        Assert.False(rig.Car.ChangingGear);
        Assert.Equal(-1, rig.Car.CurrentGear);
        Assert.Equal("R", rig.Car.GearText);

        // The pedal drives the way the gear points.
        rig.Drive(throttle: 0.6f);
        rig.Seconds(2f);
        Assert.True(rig.Car.ForwardSpeed < -2f, $"reverse gear should back up ({rig.Car.ForwardSpeed:0.0} m/s)");

        // The brake stops a reversing car and holds it; it never drives it forward.
        rig.Drive(brake: 1f);
        rig.StepsUntilStopped();
        rig.Seconds(1.5f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);

        // Semi-automatic: drive is chosen with the lever, and the brake does not back up.
        rig.Car.ChangeGear(0);
        rig.Seconds(0.3f);
        Assert.Equal(0, rig.Car.CurrentGear);
        rig.Drive(brake: 1f);
        rig.Seconds(2f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);
        rig.Drive(throttle: 1f);
        rig.Seconds(1.5f);
        Assert.True(rig.Car.ForwardSpeed > 3f);
    }

    [Fact]
    public void NeutralThenDriveLeavesNeutralOffAndFirstGearEngaged()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.Car.SemiAutomaticGear = true;
        rig.Car.NGear = true;
        rig.Car.ChangeGear(0);
        // Neutral is released with no step since the request, so the pending change must neither
        // put it back nor be lost.
        rig.Car.NGear = false;
        rig.Seconds(0.3f);
        Assert.Equal(0, rig.Car.CurrentGear);
        Assert.False(rig.Car.NGear);
        rig.Drive(throttle: 1f);
        rig.Seconds(1f);
        Assert.True(rig.Car.ForwardSpeed > 2f);
    }

    [Fact]
    public void ManualGearsShiftOnRequestThroughReverseAndStopAtTheTop()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.Settings.UseAutomaticGear = false;
        // The setting reaches the model's transmission on the next step.
        rig.Steps(1);
        Assert.Equal(GearBox.Manual, rig.Model.Transmission);

        rig.Car.GearShiftUp();
        rig.Car.GearShiftUp(); // ignored: a change is under way
        rig.Seconds(0.3f);
        // Two requests, one gear: 0 to 1.
        Assert.Equal(1, rig.Car.CurrentGear);
        Assert.Equal(1, rig.Model.m_currentGear);

        // A manual box stays in its gear however fast the car goes.
        rig.AccelerateTo(12f);
        rig.Seconds(2f);
        Assert.Equal(1, rig.Car.CurrentGear);

        rig.Car.GearShiftDown();
        // Each request needs its own wait, because one made during a change is ignored. The three
        // shifts down go 1 to 0, 0 to -1, and then stay at -1.
        rig.Seconds(0.3f);
        rig.Car.GearShiftDown();
        rig.Seconds(0.3f);
        Assert.Equal(-1, rig.Car.CurrentGear);
        rig.Car.GearShiftDown();
        rig.Seconds(0.3f);
        Assert.Equal(-1, rig.Car.CurrentGear);

        // From reverse it takes Gears shifts to reach the top, and the two extra push against the
        // end: with 5 gears, 7 requests go from -1 to 4 and stay there.
        for (int i = 0; i < rig.Model.Gears + 2; i++)
        {
            rig.Car.GearShiftUp();
            rig.Seconds(0.3f);
        }
        Assert.Equal(rig.Model.Gears - 1, rig.Car.CurrentGear);

        // A shift takes the car out of neutral.
        rig.Car.NGear = true;
        rig.Car.GearShiftDown();
        // Read without a step, so neutral has to clear in the request itself and not when the
        // change completes.
        Assert.False(rig.Car.NGear);
    }

    [Fact]
    public void AForcedBrakeHoldsTheCarWhateverThePedalsSay()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        rig.AccelerateTo(15f);
        rig.Drive(throttle: 1f, forced: true);
        Assert.True(rig.StepsUntilStopped() < 250);
        // Held for a while with the throttle down and auto-reverse on: it neither creeps nor backs up.
        rig.Seconds(3f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);

        // Drive builds a new input set, so leaving out forced also lifts the forced brake.
        rig.Drive(throttle: 1f);
        rig.Seconds(1f);
        Assert.True(rig.Car.ForwardSpeed > 2f);
    }

    /// <summary>
    /// The path is spelled out because in this namespace the bare name CarController means the
    /// namespace and not the class.
    /// </summary>
    private const int ReverseGear = global::Quorvale.Game.Platform.CarController.CarController.ReverseGear;
}

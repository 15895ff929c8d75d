/*
 * Checks what VehicleControl writes to its wheels, gears and body while a scripted driver works
 * the pedals. Each test builds a rig, changes settings in the configure callback, brings the car
 * to a speed and then sets driver inputs, which the following steps pick up. BeforeCommand and
 * AfterCommand run around the vehicle's command within a step, so values that change from step to
 * step are read there and not after the step. Wheels 0 and 1 are the front pair, 2 and 3 the rear
 * pair.
 */
using System.Numerics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Motor, gears, brakes and the vehicle's own per-step bookkeeping, on real physics.</summary>
public class DrivetrainTests
{
    [Fact]
    public void TheAutomaticBoxChangesUpAtTheThresholdNotBeforeAndNeverRestartsAChange()
    {
        // Declared outside the callback because the flame has to be created while the car is being
        // configured, yet the test watches it later.
        ParticleSystem? flame = null;
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.gearShiftDelay = 0.5f;
            flame = car.Root().CreateChild("Flame").AddComponent<ParticleSystem>();
            // Without this the flame could play from the start, and seeing it would say nothing
            // about the gear change.
            flame.PlayOnWake = false;
            car.EngineOptions.exhaustFlames.Add(flame);
        });
        using var host = rig.Host;
        rig.Steps(20);
        VehicleControl car = rig.Car;
        var speeds = new List<float>();
        int started = -1;
        // One speed is stored per command, before it runs, so speeds.Count - 1 in the next
        // callback is the index of the speed that this same command acted on.
        rig.Driver.BeforeCommand = c => speeds.Add(c.m_currentSpeed);
        rig.Driver.AfterCommand = c =>
        {
            if (started < 0 && c.Shifting)
            {
                started = speeds.Count - 1;
            }
        };
        rig.Driver.Accel = 1f;
        int shiftingSteps = 0;
        bool flameSeen = false;
        // Runs on through the change, not just to its start, and counts its steps: 0.5 s at 50
        // steps a second should give about 25.
        for (int i = 0; i < 600 && (started < 0 || car.Shifting); i++)
        {
            rig.Steps(1);
            if (car.Shifting)
            {
                shiftingSteps++;
                flameSeen |= flame!.IsPlaying;
                // The new gear counts from the end of the change, so the old one still has to be
                // reported while Shifting is true.
                Assert.Equal(0, car.m_currentGear);
            }
        }

        Assert.True(started > 0, "no change up");
        Assert.True(speeds[started] >= 20f, $"changed up at {speeds[started]} mph");
        // The speed one command earlier was still below 20 mph, so the change came on the first
        // command that saw the threshold passed.
        Assert.True(speeds[started - 1] < 20f);
        // One change of 0.5 s: a change started during it would have kept Shifting on.
        Assert.InRange(shiftingSteps, 24, 26);
        Assert.Equal(1, car.m_currentGear);
        Assert.True(flameSeen);
        Assert.True(car.emitted);
        rig.Steps(6);
        Assert.False(flame!.IsPlaying);
        Assert.False(car.emitted);
    }

    [Fact]
    public void AboveTopSpeedTheDrivenWheelsGetNoTorqueAndNoBrake()
    {
        VehicleRig rig = VehicleRig.Create(configure: car => car.topSpeed = 15f);
        using var host = rig.Host;
        int over = 0;
        rig.Driver.AfterCommand = c =>
        {
            if (c.m_currentSpeed > 15f)
            {
                over++;
                // Zero brake torque matters as much as zero motor torque: the limit works by
                // letting the car coast, not by slowing it.
                Assert.Equal(0f, rig.Wheel(2).MotorTorque);
                Assert.Equal(0f, rig.Wheel(2).BrakeTorque);
            }
        };
        rig.Driver.Accel = 1f;
        rig.Seconds(8f);
        // Makes sure the checks inside the callback ran at all, as they are skipped when the car
        // stays under its limit.
        Assert.True(over > 0);
        Assert.InRange(rig.Car.m_currentSpeed, 13f, 16f);
    }

    [Fact]
    public void HoldingBackBrakesUntilWheelZeroStopsThenDrivesBackwardsUpToTheReverseLimit()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.maxBrakeTorque = 900f;
            car.topReverseSpeed = 10f;
        });
        using var host = rig.Host;
        rig.AccelerateTo(25f);
        VehicleControl car = rig.Car;
        int braked = 0;
        // Starts as NaN so that a car that does not begin to reverse fails the comparison with 20
        // below, since comparisons with NaN are false.
        float engagedAtRpm = float.NaN;
        bool wasReversing = false;
        rig.Driver.BeforeCommand = c =>
        {
            // Catches the change from braking to reversing once, at the first command that finds
            // the flag set, and notes how fast wheel 0 was still turning.
            if (c.reversing && !wasReversing)
            {
                engagedAtRpm = rig.Wheel(0).Rpm;
            }
            wasReversing = c.reversing;
        };
        rig.Driver.AfterCommand = c =>
        {
            if (!c.reversing)
            {
                braked++;
                Assert.Equal(1f, c.brake);
                Assert.All(rig.Wheels, w => Assert.Equal(900f, w.BrakeTorque));
            }
            else if (c.m_currentSpeed < 10f)
            {
                // Reverse drive is cut on a wheel spinning at 3000 rpm or more, so the expected
                // torque depends on each wheel's own speed. Steps at or above the 10 mph limit are
                // left out.
                Assert.All(rig.Wheels, w => Assert.Equal(MathF.Abs(w.Rpm) < 3000f ? -320f : 0f, w.MotorTorque));
            }
        };
        rig.Driver.Accel = -1f;
        rig.Seconds(10f);

        Assert.True(braked > 20);
        Assert.True(engagedAtRpm < 20f, $"reversing began at {engagedAtRpm} rpm");
        // m_currentSpeed is positive in reverse too, so the direction has to come from the
        // velocity along the car's nose.
        float backwards = Vector3.Dot(rig.Body.Velocity, rig.Root.Transform.Forward);
        Assert.True(backwards < -2f, $"not driving backwards: {backwards} m/s");
        Assert.InRange(car.m_currentSpeed, 5f, 11f);
        // The pedal is still held back, but once reversing it acts as throttle, so the brake value
        // is zero.
        Assert.Equal(0f, car.brake);
    }

    [Fact]
    public void OffTheThrottleNothingBrakesAndAFeatherOfBrakeDragsTheOtherWheels()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            // Clearing the flag on the rear pair lets one test compare wheels that brake with
            // wheels that do not.
            car.wheels[2].brake = false;
            car.wheels[3].brake = false;
        });
        using var host = rig.Host;
        rig.AccelerateTo(20f);

        rig.Driver.Accel = 0f;
        rig.Steps(3);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.BrakeTorque));

        rig.Driver.Accel = -0.05f;
        rig.Steps(1);
        Assert.False(rig.Car.reversing);
        Assert.Equal(1500f, rig.Wheel(0).BrakeTorque);
        Assert.Equal(1500f, rig.Wheel(1).BrakeTorque);
        // A pedal at 5 % still gives the flagged front wheels the full 1500, while an unflagged
        // wheel is dragged in proportion to the pedal: 1500 × 0.05 = 75.
        Assert.Equal(75f, rig.Wheel(2).BrakeTorque, 3);
        Assert.Equal(0f, rig.Wheel(2).MotorTorque);
    }

    [Fact]
    public void TheHandbrakeLocksTheRearLoosensItsGripAndLettingGoRestoresIt()
    {
        VehicleRig rig = VehicleRig.Create(configure: car => car.handBrakeSlipStrength = 2f);
        using var host = rig.Host;
        rig.AccelerateTo(20f);
        rig.Driver.EBrake = true;
        // The command of the first step still drives (it reads the handbrake of the step before).
        rig.Steps(2);
        VehicleControl car = rig.Car;
        Assert.True(car.handBraking);
        for (int i = 2; i < 4; i++)
        {
            Assert.Equal(2250f, rig.Wheel(i).BrakeTorque);
            Assert.Equal(0.025f, rig.Wheel(i).SidewaysFriction.Stiffness, 5);
            Assert.Equal(0.15f, rig.Wheel(i).SidewaysFriction.ExtremumSlip, 5);
            // The handbrake cuts the drive.
            Assert.Equal(0f, rig.Wheel(i).MotorTorque);
        }
        // The front keeps its grip, so the loss is confined to the rear axle, which is what lets
        // the tail step out.
        Assert.Equal(1f, rig.Wheel(0).SidewaysFriction.Stiffness);

        // Switched off before the release, so that the exact comparison with the rig's friction
        // below does not depend on the drift aid.
        car.DriftHelper = false;
        rig.Driver.EBrake = false;
        rig.Steps(1);
        Assert.False(car.handBraking);
        Assert.All(rig.Wheels, w => Assert.Equal(VehicleRig.RigSideways, w.SidewaysFriction));
    }

    [Fact]
    public void TheManualBoxChangesOnRequestAndHonoursADownRequestDuringAnUpChange()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.Transmission = GearBox.Manual;
            car.gearShiftDelay = 0.5f;
        });
        using var host = rig.Host;
        rig.AccelerateTo(45f);
        VehicleControl car = rig.Car;
        // 45 mph is well past the 20 mph at which the automatic box changes up, so still being in
        // gear 0 shows that the manual box waits for a request.
        Assert.Equal(0, car.m_currentGear);

        rig.Driver.ShiftUp = true;
        rig.Seconds(0.7f);
        Assert.Equal(1, car.m_currentGear);

        rig.Driver.ShiftUp = true;
        rig.Steps(5);
        Assert.True(car.Shifting);
        // The down request comes 0.1 s into the second up change, and each change takes 0.5 s. The
        // up change ends near 0.5 s in gear 2 and the down change near 0.6 s. It lands in gear 0,
        // one below the gear engaged when it was asked for, not one below 2.
        rig.Driver.ShiftDown = true;
        rig.Seconds(0.45f);
        Assert.Equal(2, car.m_currentGear);
        rig.Seconds(0.2f);
        Assert.Equal(0, car.m_currentGear);
    }

    [Fact]
    public void DisableControlsZeroesEveryTorqueAndSkipsGearsBrakesAndBoost()
    {
        VehicleRig rig = VehicleRig.Create(configure: car => car.BoostControl.boostClip = Engine.Audio.Synth.Tone("boost", 80f, 0.5f));
        using var host = rig.Host;
        // 18 mph stays under the first change-up point, so gear 0 is still the expected gear when
        // the controls are cut.
        rig.AccelerateTo(18f);
        VehicleControl car = rig.Car;
        car.DisableControls = true;
        // Brake, boost and handbrake are all requested together, so each zero or unchanged value
        // below means that a request was ignored.
        rig.Driver.Accel = -1f;
        rig.Driver.Boost = true;
        rig.Driver.EBrake = true;
        rig.Seconds(1f);
        Assert.All(rig.Wheels, w =>
        {
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(0f, w.BrakeTorque);
        });
        Assert.False(car.handBraking);
        Assert.False(car.Shifting);
        Assert.Equal(0, car.m_currentGear);
        Assert.Equal(100f, car.boostLeft);
        Assert.Equal(0f, car.brake);
    }

    [Fact]
    public void DirtRaisesTheDragByOneMinusTheResistance()
    {
        VehicleRig rig = VehicleRig.Create(groundTag: VehicleControl.DirtTag, configure: car => car.dirtResistance = 0.7f);
        using var host = rig.Host;
        rig.Steps(10);
        // The asphalt drag of 0.02 plus 1 - 0.7 gives 0.32. The second rig confirms the 0.02.
        Assert.Equal(0.32f, rig.Body.Drag, 4);

        VehicleRig asphalt = VehicleRig.Create();
        using var host2 = asphalt.Host;
        asphalt.Steps(10);
        Assert.Equal(0.02f, asphalt.Body.Drag, 4);
    }

    [Fact]
    public void HandbrakeWithThrottleRevsTheEngineAndBuildsAClutchKickThatFadesAfterRelease()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        rig.Steps(20);
        VehicleControl car = rig.Car;
        Assert.Equal(car.EngineOptions.IdleRPM, car.m_engineRPM);

        rig.Driver.EBrake = true;
        rig.Driver.Accel = 1f;
        rig.Seconds(8f);
        Assert.True(car.clutchBoost > 0.75f * car.revRate, $"clutch {car.clutchBoost}");
        Assert.True(car.clutchBoost <= car.revRate);
        Assert.True(car.m_engineRPM > 0.9f * car.EngineOptions.MaxRPM);

        float kick = car.clutchBoost;
        float torque = 0f;
        // Overwritten on each command, so after two steps it holds the torque of the second one.
        rig.Driver.AfterCommand = c => torque = rig.Wheel(2).MotorTorque;
        rig.Driver.EBrake = false;
        // The release step's command still sees the handbrake of the step before; the next
        // one drives with the kick after one step of decay, which runs once per driven wheel
        // (two here): 0.8 squared.
        rig.Steps(2);
        // With a kick of 1, for example, the torque would be 800 × 1.64 = 1312. It is compared to
        // the nearest whole unit.
        Assert.Equal(800f * (1f + kick * 0.64f), torque, 0);
        rig.Seconds(1f);
        Assert.True(car.clutchBoost < 0.01f);
    }
}

/// <summary>
/// Gives configure callbacks a way to the car's scene object, because they run before the test has
/// a rig whose Root it could use.
/// </summary>
internal static class VehicleControlTestExtensions
{
    public static Engine.Core.SceneObject Root(this VehicleControl car) => car.Object;
}

using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Downforce, spin-outs, traction control, drift assist and boost, on real physics.</summary>
public class AssistTests
{
    // Columns: driven wheels, sideways stiffness of a spun-out driven wheel.
    [Theory]
    [InlineData(Drive.Rear, 0.04f)]
    [InlineData(Drive.All, 0.6f)]
    public void FullThrottleAndFullLockAtLowSpeedSpinsOutAfterAQuarterOfSlipTime(Drive drive, float stiffness)
    {
        VehicleRig rig = VehicleRig.Create(drive: drive, configure: car => car.DriftHelper = false);
        using var host = rig.Host;
        rig.AccelerateTo(20f);
        VehicleControl car = rig.Car;
        rig.Driver.Steer = 1f;
        int steps = 0;
        while (!car.inSpinout && steps < 200)
        {
            rig.Steps(1);
            steps++;
        }
        // The timer runs once per wheel record: four times the clock.
        Assert.InRange(steps * VehicleWorld.Step, car.slipTime / 4f - 0.03f, car.slipTime / 4f + 0.05f);
        Assert.True(car.m_currentSpeed < 35f);
        // Wheels before the crossing in that step are loosened on the next.
        rig.Steps(1);
        foreach (CarWheel w in car.wheels)
        {
            float expected = w.motor ? stiffness : 1f;
            Assert.Equal(expected, w.collider!.SidewaysFriction.Stiffness, 5);
        }

        // Easing off the throttle restores every wheel at once, in the vehicle's first step
        // that sees the new command (its step runs before the driver's in a physics step).
        rig.Driver.Accel = 0.5f;
        rig.Steps(2);
        Assert.False(car.inSpinout);
        Assert.Equal(0f, car.timer);
        Assert.All(rig.Wheels, w => Assert.Equal(VehicleRig.RigSideways, w.SidewaysFriction));
    }

    [Fact]
    public void WithTractionControlOnTheSpinOutNeverCounts()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.DriftHelper = false;
            car.tractionControl = true;
        });
        using var host = rig.Host;
        rig.Driver.Accel = 1f;
        rig.Driver.Steer = 1f;
        rig.Seconds(3f);
        Assert.Equal(0f, rig.Car.timer);
        Assert.False(rig.Car.inSpinout);
        Assert.All(rig.Wheels, w => Assert.True(w.SidewaysFriction.Stiffness > 0.5f));
    }

    // Columns: sideways velocity (m/s, + is to the car's right), whether traction control acts.
    [Theory]
    [InlineData(6f, true)]
    [InlineData(-6f, false)]
    public void TractionControlReadsSignedSlipsSoOnlyASlideToTheRightTriggersIt(float sideways, bool acts)
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.tractionControl = true;
            car.DriftHelper = false;
        });
        using var host = rig.Host;
        rig.Steps(20);
        var brakes = new float[4];
        var slips = new float[4];
        bool tc = false;
        // Read right after the vehicle's own step, before the driver writes its torques.
        rig.Driver.BeforeCommand = c =>
        {
            tc = c.tcActive;
            for (int i = 0; i < 4; i++)
            {
                brakes[i] = rig.Wheel(i).BrakeTorque;
                rig.Wheel(i).GetGroundHit(out WheelHit hit);
                slips[i] = hit.SidewaysSlip;
            }
        };
        rig.Body.Velocity = new Vector3(sideways, 0f, 0f);
        rig.Steps(2);
        Assert.Equal(acts, tc);
        for (int i = 0; i < 4; i++)
        {
            if (acts)
            {
                Assert.True(slips[i] > 0.3f, $"wheel {i} slip {slips[i]}");
                Assert.Equal(1500f * 0.75f * MathF.Abs(slips[i]) + 1f, brakes[i], 1);
            }
            else
            {
                Assert.True(slips[i] < -0.3f);
                Assert.Equal(0f, brakes[i]);
            }
        }
    }

    [Fact]
    public void DriftAssistEngagesOnlyAt10MphAndAboveOnTheLastStepsSlip()
    {
        VehicleRig rig = VehicleRig.Create(configure: car => car.driftStrength = 2f);
        using var host = rig.Host;
        rig.Steps(20);
        VehicleControl car = rig.Car;

        // A slide at 9 mph: slipping hard, but too slow.
        for (int i = 0; i < 10; i++)
        {
            rig.Body.Velocity = new Vector3(4f, 0f, 0f);
            rig.Steps(1);
            Assert.True(car.m_currentSpeed < 10f);
            Assert.False(car.inDrift);
        }

        // Straight ahead at 25 mph: fast enough, no slip.
        rig.AccelerateTo(25f);
        rig.Steps(5);
        Assert.False(car.inDrift);

        // Kick the car sideways at speed. The physics measures the slide in the first step,
        // the assist reads it in the second and engages on it in the third.
        rig.Body.Velocity = rig.Body.Velocity + new Vector3(5f, 0f, 0f);
        rig.Steps(2);
        Assert.False(car.inDrift);
        rig.Steps(1);
        Assert.True(car.slip > car.driftAssistSlipLimit);
        Assert.True(car.inDrift);
        Assert.Equal(1.6f, rig.Body.AngularDrag, 5);
        Assert.All(rig.Wheels, w =>
        {
            Assert.Equal(0.7f, w.ForwardFriction.Stiffness, 5);
            Assert.Equal(0.45f, w.SidewaysFriction.Stiffness, 5);
            Assert.Equal(0.4f, w.ForwardFriction.ExtremumSlip, 5);
            Assert.Equal(1.5f, w.SidewaysFriction.ExtremumSlip, 5);
        });

        // Once the slide is over the driver's braking step puts the resting friction back,
        // and the body's resistance to turning relaxes toward 0.1 over a few seconds.
        rig.Driver.Accel = 0.5f;
        for (int i = 0; i < 400 && car.inDrift; i++)
        {
            rig.Steps(1);
        }
        Assert.False(car.inDrift);
        rig.Steps(1);
        Assert.All(rig.Wheels, w => Assert.Equal(VehicleRig.RigSideways, w.SidewaysFriction));
        float drag = rig.Body.AngularDrag;
        Assert.InRange(drag, 0.3f, 1.6f);
        rig.Seconds(3f);
        Assert.InRange(rig.Body.AngularDrag, 0.1f, drag * 0.1f + 0.1f);
    }

    [Fact]
    public void DownforceGrowsWithSpeedOncePerWheelOnTheGround()
    {
        float Load(float downForce)
        {
            VehicleRig rig = VehicleRig.Create(configure: car => car.downForce = downForce);
            using var host = rig.Host;
            rig.AccelerateTo(40f);
            rig.Steps(5);
            float total = 0f;
            foreach (WheelCollider w in rig.Wheels)
            {
                w.GetGroundHit(out WheelHit hit);
                total += hit.Force;
            }
            return total / rig.Speed;
        }
        float none = Load(0f);
        float strong = Load(10f);
        // Four wheels × speed × 10 × 10 newtons per m/s, allowing for the suspension's bounce.
        Assert.InRange(strong - none, 300f, 500f);
    }

    [Fact]
    public void BoostNeedsSpeedDrains20ASecondAndNeverRefills()
    {
        ParticleSystem? flame = null;
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.BoostControl.boostClip = Synth.Tone("boost", 80f, 0.5f);
            flame = car.Object.CreateChild("Nitro").AddComponent<ParticleSystem>();
            flame.PlayOnWake = false;
            car.BoostControl.boostFlames.Add(flame);
        });
        using var host = rig.Host;
        VehicleControl car = rig.Car;
        rig.Steps(10);

        // At a standstill the button does nothing.
        rig.Driver.Boost = true;
        rig.Seconds(0.4f);
        Assert.Equal(100f, car.boostLeft);
        Assert.False(car.boosting);
        Assert.Equal(0f, car.boostValue);

        rig.Driver.Boost = false;
        rig.Driver.Accel = 1f;
        while (rig.Speed <= 5.5f)
        {
            rig.Steps(1);
        }
        float torqueWithBoost = 0f;
        rig.Driver.AfterCommand = c => torqueWithBoost = rig.Wheel(2).MotorTorque;
        rig.Driver.Boost = true;
        rig.Seconds(1f);
        Assert.Equal(80f, car.boostLeft, 1);
        Assert.True(car.boosting);
        Assert.Equal(0.8f, car.boostValue);
        Assert.Equal(800f * 1.8f, torqueWithBoost, 0);
        Assert.True(flame!.IsPlaying);
        Assert.True(car.boostSound!.IsPlaying);
        Assert.True(car.boostSound.Loop);

        rig.Seconds(4.5f);
        Assert.Equal(0f, car.boostLeft);
        Assert.False(car.boosting);
        Assert.Equal(0f, car.boostValue);
        Assert.False(car.boostSound.IsPlaying);
        Assert.False(flame.IsPlaying);

        rig.Driver.Boost = false;
        rig.Seconds(2f);
        rig.Driver.Boost = true;
        rig.Seconds(1f);
        Assert.Equal(0f, car.boostLeft);
        Assert.False(car.boosting);
    }

    [Fact]
    public void WithoutABoostClipTheButtonIsIgnored()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        rig.AccelerateTo(20f);
        rig.Driver.Boost = true;
        rig.Seconds(1f);
        Assert.Equal(100f, rig.Car.boostLeft);
        Assert.Equal(0f, rig.Car.boostValue);
        Assert.False(rig.Car.boosting);
    }
}

using System.Numerics;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Tests.CarController;

/// <summary>
/// Each assist changes a scripted manoeuvre of a roster car on real physics, measured
/// against the same manoeuvre with every assist off (the vehicle model driving alone, its
/// brakes not held to the tyres and its steering not shrunk with speed, so there is a
/// locking wheel or a slide for the assist to act on).
/// </summary>
public class AssistTests
{
    private static PlayerCarRig CarWith(string car, bool abs = false, bool esp = false, bool tcs = false, bool helper = false)
    {
        PlayerCarRig rig = PlayerCarRig.Create(car);
        rig.Car.ABS = abs;
        rig.Car.ESP = esp;
        rig.Car.TCS = tcs;
        rig.Car.SteeringHelper = helper;
        rig.Car.BrakeBalance = false;
        rig.Car.SpeedSensitiveSteering = false;
        // One tyre all round, as the model's own cars have: the car's grippier rear tyres
        // would keep the swerves below from ever sliding.
        FrictionCurve front = rig.Model.wheels.First(w => w.steerable).collider!.SidewaysFriction;
        for (int i = 0; i < rig.Model.wheels.Count; i++)
        {
            if (!rig.Model.wheels[i].steerable)
            {
                rig.Model.wheels[i].collider!.SidewaysFriction = front;
                rig.Model.m_wheelDatas[i].sidewaySlip = front;
            }
        }
        return rig;
    }

    /// <summary>A full stop from 25 m/s: distance, and how many wheel-steps a wheel spent locked.</summary>
    private static (float Distance, int LockedWheelSteps, int AbsSteps) Stop(PlayerCarRig rig)
    {
        rig.AccelerateTo(25f);
        Vector3 start = rig.Body.Position;
        rig.Drive(brake: 1f);
        int locked = 0;
        int acting = 0;
        for (int i = 0; i < 600 && rig.Car.ForwardSpeed > 0.5f; i++)
        {
            rig.Steps(1);
            acting += rig.Car.ABSAct ? 1 : 0;
            foreach (WheelCollider wc in rig.Model.wheels.Select(w => w.collider!))
            {
                wc.GetGroundHit(out WheelHit hit);
                locked += hit.ForwardSlip < -0.5f ? 1 : 0;
            }
        }
        return ((rig.Body.Position - start).Length(), locked, acting);
    }

    [Theory]
    [InlineData("Roadster")]
    [InlineData("Stallion")]
    public void AntiLockBrakesKeepTheWheelsRollingAndShortenTheStop(string car)
    {
        (float Distance, int Locked, int Acting) plain;
        using (PlayerCarRig rig = CarWith(car))
        {
            plain = Stop(rig);
        }
        (float Distance, int Locked, int Acting) abs;
        using (PlayerCarRig rig = CarWith(car, abs: true))
        {
            abs = Stop(rig);
        }
        Assert.True(plain.Locked > 150, $"without anti-lock the brakes should lock ({plain.Locked} wheel-steps)");
        Assert.Equal(0, plain.Acting);
        Assert.True(abs.Acting > 0);
        Assert.True(abs.Locked < plain.Locked / 4, $"locked {abs.Locked} with anti-lock against {plain.Locked}");
        Assert.True(abs.Distance < plain.Distance * 0.96f, $"stop {abs.Distance:0.0} m with anti-lock against {plain.Distance:0.0} m");
    }

    /// <summary>Two seconds of full throttle from a standstill: mean forward slip of the driven wheels, and the speed reached.</summary>
    private static (float Spin, float Speed) Launch(PlayerCarRig rig)
    {
        rig.Drive(throttle: 1f);
        float spin = 0f;
        int samples = 0;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            foreach (WheelCollider wc in rig.Model.wheels.Where(w => w.motor).Select(w => w.collider!))
            {
                wc.GetGroundHit(out WheelHit hit);
                spin += hit.ForwardSlip;
                samples++;
            }
        }
        return (spin / samples, rig.Car.ForwardSpeed);
    }

    [Fact]
    public void TractionControlStopsTheWheelSpinOfALaunchWithoutLosingTheLaunch()
    {
        (float Spin, float Speed) plain;
        using (PlayerCarRig rig = CarWith("Stallion"))
        {
            plain = Launch(rig);
        }
        (float Spin, float Speed) tcs;
        using (PlayerCarRig rig = CarWith("Stallion", tcs: true))
        {
            tcs = Launch(rig);
            Assert.True(rig.Car.TCSAct || tcs.Spin < 0.3f, $"mean slip {tcs.Spin:0.00} against {plain.Spin:0.00}, speed {tcs.Speed:0.0} against {plain.Speed:0.0}");
        }
        Assert.True(plain.Spin > 2f, $"the heavy rear-drive car should light up its tyres (mean slip {plain.Spin:0.00})");
        Assert.True(tcs.Spin < 0.4f, $"mean slip {tcs.Spin:0.00} with traction control");
        Assert.True(tcs.Speed > plain.Speed * 0.9f, $"{tcs.Speed:0.0} m/s with traction control against {plain.Speed:0.0}");
    }

    /// <summary>
    /// A swerve at 25 m/s: full right lock for 0.6 s, then the wheel straightened. Returns
    /// how far the heading carried on turning after the wheel was straight, and the peak
    /// sideslip (degrees) in that time.
    /// </summary>
    private static (float Overshoot, float PeakSlip) Swerve(PlayerCarRig rig)
    {
        rig.AccelerateTo(25f);
        rig.Drive(throttle: 0.3f);
        rig.Seconds(0.3f);
        rig.Drive(throttle: 0.3f, steer: 1f);
        rig.Seconds(0.6f);
        float straightened = rig.Heading;
        rig.Drive(throttle: 0.3f);
        float peakSlip = 0f;
        float furthest = straightened;
        for (int i = 0; i < 150; i++)
        {
            rig.Steps(1);
            Vector3 local = rig.Root.Transform.InverseTransformDirection(rig.Body.Velocity);
            peakSlip = MathF.Max(peakSlip, MathF.Abs(MathF.Atan2(local.X, MathF.Abs(local.Z)) * 57.29578f));
            furthest = MathF.Max(furthest, rig.Heading);
        }
        return (furthest - straightened, peakSlip);
    }

    [Fact]
    public void StabilityControlDampsTheYawOfASwerve()
    {
        (float Overshoot, float PeakSlip) plain;
        using (PlayerCarRig rig = CarWith("Stallion"))
        {
            plain = Swerve(rig);
        }
        (float Overshoot, float PeakSlip) esp;
        using (PlayerCarRig rig = CarWith("Stallion", esp: true))
        {
            esp = Swerve(rig);
        }
        Assert.True(plain.PeakSlip > 8f, $"the swerve should unsettle the car ({plain.PeakSlip:0.0}° of sideslip)");
        Assert.True(esp.Overshoot < plain.Overshoot * 0.7f, $"turned on {esp.Overshoot:0.0}° with stability control against {plain.Overshoot:0.0}°");
        Assert.True(esp.PeakSlip < plain.PeakSlip * 0.7f, $"sideslip {esp.PeakSlip:0.0}° against {plain.PeakSlip:0.0}°");
    }

    [Fact]
    public void SteeringHelperCounterSteersTheSlideAfterASwerve()
    {
        (float Overshoot, float PeakSlip) plain;
        using (PlayerCarRig rig = CarWith("Stallion"))
        {
            plain = Swerve(rig);
        }
        (float Overshoot, float PeakSlip) helped;
        using (PlayerCarRig rig = CarWith("Stallion", helper: true))
        {
            helped = Swerve(rig);
        }
        Assert.True(helped.Overshoot < plain.Overshoot * 0.8f, $"turned on {helped.Overshoot:0.0}° with the helper against {plain.Overshoot:0.0}°");
    }

    [Fact]
    public void SpinningWheelsSmokeAndStopOnceTheyGrip()
    {
        using PlayerCarRig rig = CarWith("Stallion");
        int driven = rig.Model.wheels.FindIndex(w => w.motor);
        int free = rig.Model.wheels.FindIndex(w => !w.motor);
        rig.Drive(throttle: 1f);
        rig.Seconds(1f);
        Assert.True(rig.Car.IsSmoking(driven));
        Assert.False(rig.Car.IsSmoking(free));
        rig.Drive(throttle: 0.15f);
        rig.Seconds(2f);
        Assert.False(rig.Car.IsSmoking(driven));
    }

    [Fact]
    public void TheSameScriptedDriveTwiceEndsInTheSameState()
    {
        (Vector3, Quaternion, float) Run()
        {
            using PlayerCarRig rig = CarWith("Roadster", abs: true, esp: true, tcs: true, helper: true);
            rig.Drive(throttle: 1f, steer: 0.4f);
            rig.Seconds(2f);
            rig.Drive(brake: 1f, steer: -0.5f);
            rig.Seconds(1.5f);
            return (rig.Body.Position, rig.Body.Rotation, rig.Car.ForwardSpeed);
        }
        Assert.Equal(Run(), Run());
    }
}

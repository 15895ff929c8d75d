using System.Numerics;
using Quorvale.Engine.Physics;
using Quorvale.Game.Tests.Vehicle;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// The rev-limit and wheel-spin cuts set a brake of 200 that the same command's braking
/// step used to release at once, so a cut wheel ended the step free to rev on (hidden
/// while the headless host swallowed the assertions thrown in the driver's hook). Both
/// tests record each step's command and check it after the frames have run.
/// </summary>
public class DrivetrainCutBrakeTests
{
    [Fact]
    public void OnJacksADrivenWheelGetsFullTorqueUpTo4000RpmAndIsHeldAbove()
    {
        // Held in the air without gravity, the wheels spin freely.
        VehicleRig rig = VehicleRig.Create(position: new Vector3(0f, 3f, 0f), configure: car => car.Root().GetComponent<RigidBody>()!.UseGravity = false);
        using var host = rig.Host;
        rig.Steps(5);
        var steps = new List<(float RpmBefore, float Motor, float Brake)>();
        float rpmBefore = 0f;
        rig.Driver.BeforeCommand = c => rpmBefore = rig.Wheel(2).Rpm;
        rig.Driver.AfterCommand = c => steps.Add((rpmBefore, rig.Wheel(2).MotorTorque, rig.Wheel(2).BrakeTorque));
        rig.Driver.Accel = 1f;
        rig.Seconds(3f);

        var cut = steps.Where(s => s.RpmBefore > 4000f).ToList();
        // In the air the slip is 0, so the wheel-spin cut does not apply between 2000 and 4000 rpm.
        var driven = steps.Where(s => s.RpmBefore > 2000f && s.RpmBefore <= 4000f).ToList();
        Assert.NotEmpty(cut);
        Assert.NotEmpty(driven);
        Assert.All(cut, s => Assert.Equal((0f, 200f), (s.Motor, s.Brake)));
        Assert.All(driven, s => Assert.Equal((800f, 0f), (s.Motor, s.Brake)));
        Assert.InRange(rig.Wheel(2).Rpm, 3500f, 4600f);
    }

    [Fact]
    public void AWheelSpinningPast2000RpmWithSlip03LosesItsDriveAndIsHeld()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.maxTorque = 3000f;
            foreach (CarWheel w in car.wheels)
            {
                w.collider!.ForwardFriction = VehicleRig.RigForward with { Stiffness = 0.3f };
            }
        });
        using var host = rig.Host;
        rig.Steps(20);
        var before = new (float Rpm, float Slip)[4];
        bool reversingBefore = false;
        var steps = new List<(float Rpm, float Slip, bool Reversing, float Motor, float Brake)>();
        rig.Driver.BeforeCommand = c =>
        {
            reversingBefore = c.reversing;
            for (int i = 2; i < 4; i++)
            {
                rig.Wheel(i).GetGroundHit(out WheelHit hit);
                before[i] = (rig.Wheel(i).Rpm, hit.ForwardSlip);
            }
        };
        rig.Driver.AfterCommand = c =>
        {
            for (int i = 2; i < 4; i++)
            {
                steps.Add((before[i].Rpm, before[i].Slip, reversingBefore, rig.Wheel(i).MotorTorque, rig.Wheel(i).BrakeTorque));
            }
        };
        rig.Driver.Accel = 1f;
        rig.Seconds(3f);

        static bool Cut((float Rpm, float Slip, bool Reversing, float Motor, float Brake) s) =>
            s.Rpm > 4000f || (s.Rpm > 2000f && MathF.Abs(s.Slip) >= 0.3f);
        var spinCuts = steps.Where(s => Cut(s) && s.Rpm <= 4000f).ToList();
        Assert.True(spinCuts.Count > 0, "the wheels never spun past 2000 rpm with slip 0.3");
        Assert.All(steps.Where(Cut), s => Assert.Equal((0f, 200f), (s.Motor, s.Brake)));
        // The first command after standing still reads the reversing flag of the step before:
        // it drives with the reverse share of the torque (forwards, as the command is positive)
        // and no brake is held.
        var reversing = steps.Where(s => s.Reversing && !Cut(s)).ToList();
        Assert.NotEmpty(reversing);
        Assert.All(reversing, s => Assert.Equal((1200f, 0f), (s.Motor, s.Brake)));
        var fullDrive = steps.Where(s => !s.Reversing && !Cut(s)).ToList();
        Assert.NotEmpty(fullDrive);
        Assert.All(fullDrive, s => Assert.Equal((3000f, 0f), (s.Motor, s.Brake)));
    }
}

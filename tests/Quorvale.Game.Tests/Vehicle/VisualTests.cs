/*
 * Checks how visible parts are posed from simulated state: tires from their wheel colliders,
 * shocks and axles from the transforms they connect, rim materials from wheel speed, and steering
 * parts from the input axis. The wheel tests drive a VehicleRig through physics steps, while the
 * suspension and steering tests build a few bare objects and run single frames. Expected poses are
 * worked out in the test from the same inputs the components read.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Visual wheels, suspension parts, the anti-wagon-wheel swap and the steering arms.</summary>
public class VisualTests
{
    [Fact]
    public void AnAirborneWheelHangsBelowItsTravelAndDrivenWheelsShareOneSpinAngle()
    {
        // In the air without gravity, spinning the rear wheels.
        VehicleRig rig = VehicleRig.Create(position: new Vector3(0f, 4f, 0f), configure: car => car.Object.GetComponent<RigidBody>()!.UseGravity = false);
        using var host = rig.Host;
        VehicleControl car = rig.Car;
        rig.Driver.Accel = 1f;
        rig.Steps(20);

        // The totals are read just before one more step, so the difference is what that step alone
        // added. A wheel adds Rpm * dt * 2 degrees: at 300 rpm that is 300 * 0.02 * 2 = 12.
        float motorBefore = car.newRotValueMotor;
        float idleBefore = car.newRotValueIdle;
        rig.Steps(1);
        float dt = VehicleWorld.Step;
        float rl = rig.Wheel(2).Rpm * dt * 2f;
        float rr = rig.Wheel(3).Rpm * dt * 2f;
        Assert.True(rl > 1f);
        // One accumulator for both driven wheels, advanced by each in list order.
        Assert.Equal(motorBefore + rl + rr, car.newRotValueMotor, 2);
        Assert.Equal(idleBefore + (rig.Wheel(0).Rpm + rig.Wheel(1).Rpm) * dt * 2f, car.newRotValueIdle, 2);
        AssertTire(car, 3, car.newRotValueMotor);
        // Wheel 2 is posed before wheel 3 adds its share, so its angle lags the final total by rr.
        // Changing the order of the wheel list would change which tire lags.
        AssertTire(car, 2, car.newRotValueMotor - rr);

        foreach (CarWheel w in car.wheels)
        {
            WheelCollider wc = w.collider!;
            // With the rig's 0.2 m travel the tire hangs 0.265 m below the collider's centre,
            // measured along the collider's own up axis so that a tilted car gives the right point
            // too.
            Vector3 expected = wc.Transform.TransformPoint(wc.Center) - wc.Transform.Up * (wc.SuspensionDistance + 0.065f);
            Assert.True(Vector3.Distance(expected, w.tireObj!.Position) < 1e-4f);
        }
    }

    private static void AssertTire(VehicleControl car, int index, float spin)
    {
        WheelCollider wc = car.wheels[index].collider!;
        // Concatenate applies its first argument first: spin and steering are local to the wheel,
        // and the collider's world rotation comes on top.
        Quaternion expected = Quaternion.Concatenate(MathUtil.FromEuler(spin, wc.SteerAngle, wc.Transform.Rotation.Z), wc.Transform.Rotation);
        Quaternion actual = car.wheels[index].tireObj!.Rotation;
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"wheel {index}: {actual} not {expected}");
    }

    [Fact]
    public void OnTheGroundEachVisualWheelSitsAtItsColliderPose()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        rig.Seconds(1f);
        foreach (CarWheel w in rig.Car.wheels)
        {
            // Contact is required first, because a wheel in the air is placed by the hanging rule
            // instead of the collider pose.
            Assert.True(w.collider!.IsGrounded);
            w.collider.GetWorldPose(out Vector3 pose, out _);
            Assert.True(Vector3.Distance(pose, w.tireObj!.Position) < 1e-4f);
        }
    }

    // Columns: spring axis, expected local scale for a 0.4 m shock with adjust 0.5.
    [Theory]
    [InlineData(SpringAxis.X, 0.6f, 1f, 1f)]
    [InlineData(SpringAxis.Y, 1f, 0.6f, 1f)]
    [InlineData(SpringAxis.Z, 1f, 1f, 0.6f)]
    [InlineData((SpringAxis)7, 0f, 0f, 0f)]
    public void ShocksAimAtEachOtherAndTheSpringStretchesWithTheirLength(SpringAxis axis, float x, float y, float z)
    {
        using var host = VehicleWorld.NewHost();
        SceneObject hubObject = host.CreateObject("Hub");
        SceneObject body = hubObject.CreateChild("ShockBody");
        SceneObject shaft = hubObject.CreateChild("ShockShaft");
        SceneObject spring = body.CreateChild("Spring");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        // The tiny Z offset keeps the two parts from being exactly in line with the vertical,
        // where a look rotation has no clear roll. The distance still comes to 0.4 m at the
        // precision tested.
        shaft.Transform.Position = new Vector3(0f, 0.6f, 0f) + new Vector3(0f, 0f, 0.0001f);
        SuspensionMovement rigParts = hubObject.AddComponent<SuspensionMovement>();
        rigParts.shocks.Add(new ShocksProperties { shockbody = body.Transform, shockShaft = shaft.Transform, spring = spring.Transform, springScaleAdjust = 0.5f, springDeformAxis = axis });
        host.RunFrame(0.02f);

        Assert.Equal(0.4f, rigParts.dist, 3);
        // The chosen axis gets 0.6 and the others 1. The undefined axis value 7 matches no case
        // and must leave a zero scale.
        Assert.Equal(new Vector3(x, y, z), spring.Transform.LocalScale);
        Assert.True(Vector3.Dot(body.Transform.Forward, -Vector3.UnitY) > 0.999f);
        Assert.True(Vector3.Dot(shaft.Transform.Forward, Vector3.UnitY) > 0.999f);
        // The hub was not assigned above, so the component must have fallen back to its own
        // transform.
        Assert.Same(hubObject.Transform, rigParts.hub);
    }

    [Fact]
    public void ASolidAxleRollsWithTheHeightDifferenceOfItsWheels()
    {
        using var host = VehicleWorld.NewHost();
        SceneObject car = host.CreateObject("Car");
        SceneObject axle = car.CreateChild("Axle");
        SceneObject left = car.CreateChild("Left");
        SceneObject right = car.CreateChild("Right");
        left.Transform.Position = new Vector3(-1f, 0.5f, 1f);
        // The wheels are 2 m apart, so a rise of 2 * tan(10°), about 0.35 m, tilts the line
        // between them by 10 degrees.
        right.Transform.Position = new Vector3(1f, 0.5f + 2f * MathF.Tan(10f * MathUtil.Deg2Rad), 1f);
        SuspensionMovement m = axle.AddComponent<SuspensionMovement>();
        m.solidAxle = true;
        m.wheel1 = left.Transform;
        m.wheel2 = right.Transform;
        host.RunFrame(0.02f);
        // wheel1 is lower, so the sign is negative: the axle rolls -10 degrees.
        Assert.Equal(-10f, MathUtil.Wrap180(axle.Transform.LocalEulerAngles.Z), 1);
        // The wheels have not moved, so the sign alone flips. A result of 10 rather than 0 also
        // shows that the roll is set afresh and not added to the last one.
        m.axleRotationDir = -1;
        host.RunFrame(0.02f);
        Assert.Equal(10f, MathUtil.Wrap180(axle.Transform.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void OnlyAWheelSpinningForwardFastGetsTheBlurredMaterial()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        Material normal = Material.CreateLit(Colour.Gray, name: "normal");
        Material fast = Material.CreateLit(Colour.White, name: "fast");
        SceneObject tire = rig.Car.wheels[2].tireObj!.Object;
        AntiWagonWheelEffect effect = tire.AddComponent<AntiWagonWheelEffect>();
        effect.inspectedWheel = rig.Wheel(2);
        effect.normalMat = normal;
        effect.fastMat = fast;
        effect.minRPM = 300f;
        MeshRenderer renderer = tire.GetComponent<MeshRenderer>()!;

        rig.Steps(5);
        Assert.Same(normal, renderer.SharedMaterial);
        // 30 mph is about 13.4 m/s, which is roughly 377 rpm for a 0.34 m wheel without slip and
        // so clears the threshold of 300. The extra step below lets the effect see that speed.
        rig.AccelerateTo(30f);
        Assert.True(rig.Wheel(2).Rpm >= 300f);
        rig.Steps(1);
        Assert.Same(fast, renderer.SharedMaterial);

        // Hard into reverse: backwards at speed never blurs.
        rig.Driver.Accel = -1f;
        for (int i = 0; i < 1500 && rig.Wheel(2).Rpm > -300f; i++)
        {
            rig.Steps(1);
        }
        // Tells a wheel that reached reverse speed from a loop that ran out at 1500 steps. The
        // magnitude now equals the blur threshold, so the sign must be what keeps the normal
        // material.
        Assert.True(rig.Wheel(2).Rpm <= -300f);
        Assert.Same(normal, renderer.SharedMaterial);
    }

    // Columns: steering axis, arm roll, steering-wheel roll.
    [Theory]
    [InlineData(0.4f, -20f, -20f)]
    [InlineData(1f, -30f, -50f)]
    [InlineData(-1f, 30f, 50f)]
    public void SteeringArmsAndWheelTurnWithTheAxisUpToTheirLimits(float axis, float arms, float wheel)
    {
        using var host = VehicleWorld.NewHost();
        SceneObject car = host.CreateObject("Car");
        car.SetActive(false);
        VehicleControlInput input = car.AddComponent<VehicleControlInput>();
        SteeringArmControl control = car.AddComponent<SteeringArmControl>();
        control.steerArms = car.CreateChild("Arms");
        // The starting pose has a tilt and a yaw so that the checks below can tell them apart: the
        // 12 degree tilt survives, the 30 degree yaw goes to zero, and the steering wheel takes on
        // the same tilt.
        control.steerArms.Transform.LocalEulerAngles = new Vector3(12f, 30f, 0f);
        control.steeringWheel = car.CreateChild("SteeringWheel");
        car.SetActive(true);
        host.RunFrame(0f);
        // Start-up has run in the zero-length frame, so the input can be switched off; otherwise
        // it could overwrite the axis set by hand on the next line.
        input.Enabled = false;
        input.steeringAngle = axis;
        host.RunFrame(0.02f);
        Vector3 a = control.steerArms.Transform.LocalEulerAngles;
        Vector3 w = control.steeringWheel.Transform.LocalEulerAngles;
        // Both parts roll by -50 times the axis, but the arms stop at 30 degrees: 0.4 gives -20
        // for both, while 1 gives -50 for the wheel and -30 for the arms.
        Assert.Equal(arms, MathUtil.Wrap180(a.Z), 2);
        Assert.Equal(0f, MathUtil.Wrap180(a.Y), 2);
        Assert.Equal(12f, a.X, 2);
        Assert.Equal(wheel, MathUtil.Wrap180(w.Z), 2);
        Assert.Equal(12f, w.X, 2);
    }
}

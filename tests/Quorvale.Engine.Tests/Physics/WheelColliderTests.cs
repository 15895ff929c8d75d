/*
 * Drives a four-wheel rig, or a lone wheel on a kart, through the physics step and checks
 * suspension, grip, sub-steps, wheel pose and repeatability against figures worked out by hand.
 * Most tests start from RigOnFlatGround, which returns a rig that has already settled, then set
 * torque, steering or velocity, advance the host and read the wheels' state and ground hits.
 * Inputs take effect only when the host steps, so the order is set, step, read. Whoever receives a
 * host from the helper must dispose it, hence the using blocks.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// The curves used when a test passes none. They differ only in the fourth value, 2 forward and
    /// 3 sideways.
    /// </summary>
    private static readonly FrictionCurve GripForward = new(0.1f, 4f, 1f, 2f, 1f);
    private static readonly FrictionCurve GripSideways = new(0.1f, 4f, 1f, 3f, 1f);

    /// <summary>
    /// Builds ground and rig, then runs one second so that the springs have taken the weight before
    /// the test begins. The caller owns the returned host.
    /// </summary>
    private static (HeadlessHost Host, Rig Rig) RigOnFlatGround(FrictionCurve? forward = null, FrictionCurve? sideways = null)
    {
        HeadlessHost host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host, size: 2000f, cells: 40);
        Rig rig = PhysicsKit.FourWheelRig(host, new Vector3(0f, 0.1f, 0f), forward ?? GripForward, sideways ?? GripSideways);
        host.Advance(1f);
        return (host, rig);
    }

    [Fact]
    public void RigSettlesAtItsTargetPositionStaysUprightAndDoesNotCreep()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            // Taken after the helper's one second of settling, so the 5 mm allowed below is for
            // drift over the next ten seconds, not for the first drop onto the springs.
            Vector3 settled = rig.Root.Transform.Position;
            host.Advance(10f);

            Assert.True(Vector3.Distance(settled, rig.Root.Transform.Position) < 0.005f, $"crept from {settled} to {rig.Root.Transform.Position}");
            Assert.True(rig.Root.Transform.Up.Y > 0.9999f);
            foreach (WheelCollider w in rig.Wheels)
            {
                Assert.True(w.IsGrounded);
                // The 1,200 kg rig shared evenly by four wheels, compared to the nearest whole
                // kilogram.
                Assert.Equal(300f, w.SprungMass, 0);
                // Target position 0.5 of a 0.25 m travel: compressed by about 0.125 m, carrying a quarter of the weight.
                Assert.InRange(w.Compression, 0.115f, 0.135f);
                Assert.True(w.GetGroundHit(out WheelHit hit));
                // 300 kg × 9.81 m/s² = 2,943 N, with about 100 N of room on either side.
                Assert.InRange(hit.Force, 2850f, 3050f);
                Assert.Equal("Ground", hit.Collider!.Name);
            }
            Assert.True(rig.Body.IsSleeping);
        }
    }

    [Fact]
    public void ParkedRigWakesWhenSomethingLandsOnItOrItIsDriven()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            // The rig has to be asleep first, or the later checks would not show that anything
            // woke it.
            host.Advance(3f);
            Assert.True(rig.Body.IsSleeping);
            float parked = rig.Root.Transform.Position.Y;

            PhysicsKit.Box(host, rig.Root.Transform.Position + new Vector3(0f, 3f, 0f), new Vector3(1f, 0.5f, 1f), mass: 400f, name: "Load");
            // From 3 m up the load falls for at most about 0.8 s, which leaves the springs the
            // rest of the time to take it.
            host.Advance(1.5f);
            // A third more weight on the springs: the car sits visibly lower, and it stays upright.
            Assert.True(rig.Root.Transform.Position.Y < parked - 0.02f, $"from {parked} to {rig.Root.Transform.Position.Y}");
            Assert.True(rig.Root.Transform.Up.Y > 0.999f);

            host.Advance(3f);
            // The torque alone has to get the loaded rig moving; nothing here sets its velocity or
            // wakes it by hand.
            rig.Drive(600f);
            host.Advance(1f);
            Assert.False(rig.Body.IsSleeping);
            Assert.True(rig.ForwardSpeed > 1f);
        }
    }

    [Fact]
    public void MotorTorqueAcceleratesAndBrakeTorqueStopsTheRig()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            rig.Drive(600f);
            // 1,200 / 0.34 = 3,529 N, or 2.94 m/s² on 1,200 kg. Five seconds of that give 14.7
            // m/s, just under the upper bound of 15.
            host.Advance(5f);
            float speed = rig.ForwardSpeed;
            // 1,200 N·m over 0.34 m on 1,200 kg: close to 2.9 m/s², less what rolling resistance takes.
            Assert.InRange(speed, 12f, 15f);
            Assert.True(MathF.Abs(rig.Root.Transform.Position.X) < 0.2f, "drove straight");
            WheelCollider rear = rig.Wheels[2];
            WheelCollider front = rig.Wheels[0];
            // Rolling wheels turn at ground speed: rpm = v / r × 60 / 2π.
            float rolling = speed / 0.34f * 60f / (2f * MathF.PI);
            // At 14 m/s, for example, rolling is 14 / 0.34 × 60 / 2π ≈ 393 rpm, and the undriven
            // front wheel may be 3 % off it.
            Assert.InRange(front.Rpm, rolling * 0.97f, rolling * 1.03f);
            Assert.True(rear.Rpm > front.Rpm, "driven wheels turn a little faster than the ground");

            rig.Brake(1500f);
            // RunUntil returns whether the condition came true within its limit, so a rig that
            // never stops fails here instead of hanging the test.
            Assert.True(host.RunUntil(() => rig.Speed < 0.05f, 500), $"still at {rig.Speed} m/s");
            // The brakes stay on, so this also checks that holding them neither pushes the stopped
            // rig nor turns its wheels.
            host.Advance(2f);
            Assert.True(rig.Speed < 0.01f);
            Assert.All(rig.Wheels, w => Assert.Equal(0f, w.Rpm, 3));
        }
    }

    [Fact]
    public void TorqueFarAboveGripSpinsTheDrivenWheels()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            // 6,000 / 0.34 is about 17,600 N at each driven tyre, some six times the 2,943 N it
            // carries at rest, so the tyres cannot hold it.
            rig.Drive(6000f);
            host.Advance(0.5f);

            foreach (WheelCollider w in rig.Rear)
            {
                Assert.True(w.GetGroundHit(out WheelHit hit));
                Assert.True(hit.ForwardSlip > 0.3f, $"forward slip {hit.ForwardSlip}");
            }
            // An undriven wheel on the same car is the control: it only rolls along, so its slip
            // stays near zero while the rear wheels spin.
            WheelCollider undriven = rig.Wheels[0];
            undriven.GetGroundHit(out WheelHit free);
            Assert.InRange(free.ForwardSlip, -0.05f, 0.05f);
            // Grip limits the push: at most about 1 g however hard the wheels spin.
            Assert.InRange(rig.ForwardSpeed, 1f, 5f);
        }
    }

    [Fact]
    public void BrakeFarAboveGripLocksTheWheelsWhileTheCarSlides()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            rig.Body.Velocity = rig.Root.Transform.Forward * 20f;
            // Gives the wheels a step at 20 m/s before the brakes come on.
            host.Step();
            rig.Brake(8000f);
            host.Advance(0.5f);

            // At about 1 g, half a second takes roughly 5 m/s off the 20, so the car must still be
            // moving well when the locked wheels are read.
            Assert.True(rig.Speed > 10f);
            foreach (WheelCollider w in rig.Wheels)
            {
                Assert.Equal(0f, w.Rpm);
                w.GetGroundHit(out WheelHit hit);
                // Slip of -1 is a tyre standing still while the ground passes under it at the full
                // speed of the car.
                Assert.Equal(-1f, hit.ForwardSlip, 2);
            }
        }
    }

    [Fact]
    public void HardTurnAtSpeedSlidesSidewaysAndRightIsPositive()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            rig.Body.Velocity = rig.Root.Transform.Forward * 20f;
            host.Step();
            rig.Steer(30f);
            host.Advance(0.3f);

            rig.Wheels[0].GetGroundHit(out WheelHit front);
            // Steered right of where the car goes, the tyre slides to its left.
            Assert.True(front.SidewaysSlip < -0.3f, $"sideways slip {front.SidewaysSlip}");
            // The rig faces +Z, so +X is to its right.
            Assert.True(rig.Body.Velocity.X > 1f, "the car turns right");
            // Fixes the sign convention: with the normal along +Y and forward along +Z, the cross
            // product is +X, so SidewaysDir points right.
            Assert.True(Vector3.Dot(front.SidewaysDir, Vector3.Cross(front.Normal, front.ForwardDir)) > 0.999f);
        }
    }

    [Fact]
    public void GripCurvesCornerAtAboutOneGWithoutRollingOverAndLowCurvesSlide()
    {
        // Makes a fresh rig with the given curves, turns it at about 20 m/s for 75 steps (1.5 s)
        // and returns the highest lateral acceleration of any step, in g.
        float GripOf(FrictionCurve forward, FrictionCurve sideways)
        {
            (HeadlessHost host, Rig rig) = RigOnFlatGround(forward, sideways);
            using (host)
            {
                rig.Body.Velocity = rig.Root.Transform.Forward * 20f;
                host.Step();
                rig.Steer(12f);
                float best = 0f;
                // Read after the step that follows the set velocity, so the first difference below
                // spans exactly one step.
                Vector3 before = rig.Body.Velocity;
                for (int i = 0; i < 75; i++)
                {
                    // Decided anew each step: torque below 20 m/s and none above, so the speed
                    // lost in the turn is made up without running away.
                    rig.Drive(rig.ForwardSpeed < 20f ? 900f : 0f);
                    host.Step();
                    // Lateral acceleration: the part of the change of velocity across the direction of travel.
                    Vector3 now = rig.Body.Velocity;
                    Vector3 accel = (now - before) / PhysicsKit.Step;
                    Vector3 travel = Vector3.Normalize(now);
                    // Takes away the part along the travel, so drive and drag do not count as
                    // grip. A sideways change of 0.2 m/s in a 0.02 s step gives 10 m/s², about
                    // 1.02 g.
                    best = MathF.Max(best, (accel - Vector3.Dot(accel, travel) * travel).Length());
                    before = now;
                    // Checked in every step, since a car that tipped and came back would look fine
                    // at the end. 0.9 allows a lean of about 26°.
                    Assert.True(rig.Root.Transform.Up.Y > 0.9f, "rolled over");
                }
                return best / 9.81f;
            }
        }

        Assert.InRange(GripOf(GripForward, GripSideways), 0.8f, 1.25f);
        float slide = GripOf(new FrictionCurve(0.4f, 1f, 0.8f, 0.5f, 1f), new FrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1f));
        // The whole range lies below the 0.8 g that the normal curves must reach, so the curves
        // have to make a real difference.
        Assert.InRange(slide, 0.15f, 0.35f);
    }

    [Fact]
    public void RearStiffnessOfFourHundredthsLetsTheRearStepOut()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            rig.Body.Velocity = rig.Root.Transform.Forward * 15f;
            host.Step();
            foreach (WheelCollider w in rig.Rear)
            {
                // Copies the sideways curve with only the stiffness changed. The front wheels keep
                // full grip, and that imbalance is what swings the tail out.
                w.SidewaysFriction = GripSideways with { Stiffness = 0.04f };
            }
            rig.Steer(8f);
            host.Advance(1.5f);

            // Heading has swung well past where the car is travelling.
            Vector3 heading = rig.Root.Transform.Forward;
            Vector3 travel = Vector3.Normalize(rig.Body.Velocity);
            // Rounding can bring the dot product of two unit vectors just above 1, where Acos
            // gives NaN; the clamp prevents that. A dot product of 0.8 would be 36.9° and pass.
            float slipAngle = MathF.Acos(Math.Clamp(Vector3.Dot(heading, travel), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(slipAngle > 30f, $"body slip angle {slipAngle}°");
        }
    }

    [Fact]
    public void SubStepsFollowTheConfiguredCountsAboveAndBelowTheThreshold()
    {
        (HeadlessHost host, Rig rig) = RigOnFlatGround();
        using (host)
        {
            // Called on one wheel, yet the checks read every wheel: the setting belongs to the
            // whole vehicle. Below 5 m/s it gives 12 sub-steps, above it 15.
            rig.Wheels[0].ConfigureVehicleSubsteps(5f, 12, 15);
            // So small a torque adds only about 0.01 m/s in one step, which keeps the rig far
            // below the threshold.
            rig.Drive(100f);
            host.Step();
            Assert.All(rig.Wheels, w => Assert.Equal(12, w.LastSubstepCount));

            rig.Body.Velocity = rig.Root.Transform.Forward * 8f;
            host.Step();
            Assert.All(rig.Wheels, w => Assert.Equal(15, w.LastSubstepCount));

            // The latest call replaces the earlier one, whichever wheel it is made on. 8 m/s is
            // now below the threshold of 20, so the count is 3.
            rig.Wheels[3].ConfigureVehicleSubsteps(20f, 3, 1);
            host.Step();
            Assert.All(rig.Wheels, w => Assert.Equal(3, w.LastSubstepCount));
        }
    }

    [Fact]
    public void SubStepsSetBeforeTheWheelJoinsItsBodyStillApply()
    {
        using HeadlessHost host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        var template = new Template("Kart", root =>
        {
            root.AddComponent<RigidBody>().Mass = 200f;
            WheelCollider w = root.CreateChild("Wheel").AddComponent<WheelCollider>();
            // Called while the template is still building the object, before any step has run, so
            // the wheel must keep the values until it is part of a vehicle.
            w.ConfigureVehicleSubsteps(5f, 7, 9);
        });
        SceneObject kart = host.Instantiate(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        host.Step();
        // The kart starts at rest and can gain only about 0.2 m/s by falling for one step, so the
        // low-speed count of 7 applies, not 9.
        Assert.Equal(7, kart.GetComponentInChildren<WheelCollider>()!.LastSubstepCount);
    }

    [Fact]
    public void WorldPoseHangsAtFullTravelInTheAirAndSpinsWithTheWheel()
    {
        using HeadlessHost host = PhysicsKit.NewHost();
        Rig rig = PhysicsKit.FourWheelRig(host, new Vector3(0f, 50f, 0f));
        // No ground is made and gravity is off, so the wheel hangs free and nothing but its own
        // torque acts on the rig.
        rig.Body.UseGravity = false;
        WheelCollider w = rig.Wheels[0];
        w.MotorTorque = 50f;
        host.RunFrames(10);

        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out WheelHit none));
        // A failed query must also leave the hit at its default value, not at some earlier
        // contact.
        Assert.Equal(default, none);
        w.GetWorldPose(out Vector3 position, out Quaternion rotation);
        Vector3 top = w.Transform.TransformPoint(w.Center);
        // With no load the spring is fully extended, so the wheel's centre sits the whole
        // suspension distance below its mounting point.
        Assert.Equal(top.Y - w.SuspensionDistance, position.Y, 4);
        Assert.True(w.Rpm > 10f, "a driven wheel in the air spins up");
        // Positive rpm is rolling forward: the pose turns about the wheel's +X, so its top moves toward +Z.
        float before = SpinAbout(rotation, w);
        host.Step();
        w.GetWorldPose(out _, out Quaternion later);
        // The raw difference can jump by a full turn: from 175° to -179° it reads -354°, which
        // wraps to the true 6°. Wrap180 works in degrees, hence the conversion there and back.
        float turned = MathUtil.Wrap180((SpinAbout(later, w) - before) * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
        // AngularSpeed is read after the step, so this requires the pose to turn by the speed the
        // step ended with.
        Assert.Equal(w.AngularSpeed * PhysicsKit.Step, turned, 3);
        Assert.True(turned > 0f);

        w.SteerAngle = 30f;
        w.MotorTorque = 0f;
        w.BrakeTorque = 1000f;
        host.Step();
        // Exactly zero after a single step: the brake stops the free wheel without making it swing
        // backwards.
        Assert.Equal(0f, w.Rpm);
        w.GetWorldPose(out _, out Quaternion steered);
        Assert.InRange(MathUtil.ToEuler(steered).Y, 29.9f, 30.1f);
    }

    /// <summary>The spin angle in a wheel pose: its turn about the wheel's own X axis, the steering left out.</summary>
    private static float SpinAbout(Quaternion pose, WheelCollider w)
    {
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad);
        // Concatenate applies its first argument first. The pose is spin, then steer, then the
        // wheel's rotation, so appending the inverse of the last two leaves the spin alone.
        Quaternion spin = Quaternion.Concatenate(pose, Quaternion.Inverse(Quaternion.Concatenate(steer, w.Transform.Rotation)));
        // For a turn of θ about X, X is sin(θ/2) and W is cos(θ/2), so a 90° spin gives 2 × 45°.
        // The result can lie outside ±180°, so callers wrap differences.
        return 2f * MathF.Atan2(spin.X, spin.W);
    }

    [Fact]
    public void SprungMassFollowsTheCentreOfMass()
    {
        using HeadlessHost host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        Rig rig = PhysicsKit.FourWheelRig(host, new Vector3(0f, 0.1f, 0f));
        // Centre of mass 0.65 m ahead of the middle of a 2.6 m wheelbase: 75 % on the front axle.
        rig.Body.CenterOfMass = new Vector3(0f, 0.45f, 0.65f);
        host.Advance(2f);

        // (1.3 + 0.65) / 2.6 = 75 % of 1,200 kg is 900 kg on the front axle, 450 kg a wheel; the
        // other 300 kg leave 150 kg for each rear wheel.
        Assert.Equal(450f, rig.Wheels[0].SprungMass, 0);
        Assert.Equal(150f, rig.Wheels[3].SprungMass, 0);
        Assert.Equal(1200f, rig.Wheels.Sum(w => w.SprungMass), 1);
        Assert.True(rig.Root.Transform.Up.Y > 0.9999f, "a car with its weight forward still sits level");
    }

    [Fact]
    public void TheSameDriveTwiceEndsInTheSameState()
    {
        // Builds a new host and rig on each call, so the two runs share no physics state.
        Vector3 Drive()
        {
            (HeadlessHost host, Rig rig) = RigOnFlatGround();
            using (host)
            {
                for (int i = 0; i < 200; i++)
                {
                    rig.Drive(i < 120 ? 900f : 0f);
                    // Steers 15° for steps 61 to 159 and -5° otherwise. The torque stops at step
                    // 120, so the run covers turning both under power and coasting.
                    rig.Steer(i is > 60 and < 160 ? 15f : -5f);
                    host.Step();
                }
                return rig.Root.Transform.Position;
            }
        }

        // Compared without a tolerance: the positions must agree to the last bit after 200 steps,
        // so any dependence on time, chance or unstable ordering would show.
        Assert.Equal(Drive(), Drive());
    }
}

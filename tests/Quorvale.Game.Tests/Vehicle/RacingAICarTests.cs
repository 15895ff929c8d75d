using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

public class RacingAICarTests
{
    [Fact]
    public void AtStartTheRacerHeadsForTheFirstNodeAndATouchedNodeSendsItToTheNext()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        WaypointNode far = AiCourse.Node(host, new Vector3(0f, 0f, 200f), name: "Far");
        WaypointNode start = AiCourse.Node(host, new Vector3(0f, 0f, 30f), first: true, name: "Start");
        start.nextPoint = far;
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host);
        host.Step();
        Assert.Same(start, ai.nextTarget);
        Assert.Null(ai.lastTarget);
        Assert.True(host.RunUntil(() => ai.lastTarget != null, 1000));
        Assert.Same(start, ai.lastTarget);
        Assert.Same(far, ai.nextTarget);
        Assert.True(rig.Car.throttle > 0f);
    }

    // A node with target speed 40 approached at 60 mph: full brake until below 40, then throttle again.
    [Fact]
    public void AboveTheNodesTargetSpeedTheRacerBrakesThenAcceleratesAgain()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        WaypointNode node = AiCourse.Node(host, new Vector3(0f, 0f, 2000f), first: true);
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host);
        Assert.True(host.RunUntil(() => rig.Car.m_currentSpeed >= 60f, 3000));
        node.targetSpeed = 40f;

        var commands = new List<(float Speed, float Throttle)>();
        for (int i = 0; i < 400; i++)
        {
            float speed = rig.Car.m_currentSpeed;
            host.Step();
            commands.Add((speed, rig.Car.throttle));
        }
        Assert.Equal(-1f, commands[0].Throttle);
        int released = commands.FindIndex(c => c.Throttle > 0f);
        Assert.True(released > 0, "the racer never let go of the brake");
        Assert.All(commands.Take(released), c => Assert.True(c.Speed > 40f, $"braked at {c.Speed} mph"));
        Assert.True(commands[released].Speed <= 40.5f, $"released at {commands[released].Speed} mph");
        // From then on it holds about the target speed.
        Assert.InRange(rig.Car.m_currentSpeed, 36f, 42f);
    }

    // Columns: speed (mph) when the node is 70 degrees off the nose, handbrake expected.
    [Theory]
    [InlineData(35f, true)]
    [InlineData(25f, false)]
    public void ANodeFarOffTheNoseTakesTheHandbrakeOnlyAtSpeed(float mph, bool expected)
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        WaypointNode node = AiCourse.Node(host, new Vector3(0f, 0f, 3000f), first: true);
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host);
        Assert.True(host.RunUntil(() => rig.Car.m_currentSpeed >= mph, 3000));
        Transform car = rig.Root.Transform;
        Vector3 offNose = Vector3.Transform(car.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 70f * MathUtil.Deg2Rad));
        node.Transform.Position = car.Position + (offNose * 200f);
        host.Step();
        Assert.InRange(ai.angle, 69f, 71f);
        Assert.Equal(expected, ai.handbrake);
        Assert.Equal(expected, rig.Car.handBraking);
    }

    // Driving through a "HandbrakeZone" at speed pulls the handbrake inside it and lets go after it.
    [Fact]
    public void AHandbrakeZoneAsksForTheHandbrakeOnlyWhileTheCarIsInside()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        AiCourse.Node(host, new Vector3(0f, 0f, 3000f), first: true);
        AiCourse.Zone(host, RacingAICar.HandbrakeZoneTag, new Vector3(0f, 1f, 150f), new Vector3(10f, 4f, 6f));
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host);
        Assert.True(host.RunUntil(() => ai.inHandbrakeZone, 3000));
        Assert.True(rig.Car.m_currentSpeed >= 30f, $"{rig.Car.m_currentSpeed} mph at the zone");
        host.Step();
        Assert.True(ai.handbrake);
        Assert.True(host.RunUntil(() => !ai.inHandbrakeZone, 200));
        host.Step();
        Assert.False(ai.handbrake);
    }

    // Held against a wall below 2 mph: after 3 s it backs up for 2 s steering the other
    // way, then drives forwards again.
    [Fact]
    public void AStuckRacerBacksUpAfterThreeSecondsForTwoSecondsSteeringTheOtherWay()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        // The node is ahead and to the right, behind a wall right in front of the car.
        AiCourse.Node(host, new Vector3(20f, 0f, 60f), first: true);
        VehicleWorld.Wall(host, new Vector3(0f, 1f, 3.2f), new Vector3(30f, 2f, 1f));
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host);
        var steps = new List<(bool Reversing, float Accel, float Steer, float Speed)>();
        for (int i = 0; i < 400; i++)
        {
            float speed = rig.Car.m_currentSpeed;
            host.Step();
            steps.Add((ai.Rreversing, rig.Car.throttle, rig.Car.steerInput, speed));
        }
        int backFrom = steps.FindIndex(s => s.Accel < 0f);
        int backTo = steps.FindIndex(backFrom, s => s.Accel > 0f);
        // It has stood below 2 mph for the 3 s before it backs up, and not longer.
        int stuckFrom = steps.FindLastIndex(backFrom, s => s.Speed >= 2f) + 1;
        // (a step more when the summed step times fall a hair short of 3)
        Assert.InRange((backFrom - stuckFrom + 1) * VehicleWorld.Step, 2.99f, 3.03f);
        Assert.InRange((backTo - backFrom) * VehicleWorld.Step, 1.98f, 2.06f);
        Assert.True(steps[backFrom - 1].Steer > 0f, "drives forwards steering right, toward the node");
        Assert.True(steps[backFrom + 5].Steer < 0f, "backs up steering left");
        Assert.Equal(-1f, steps[backFrom + 5].Accel);
        Assert.False(steps[backTo].Reversing);
    }

    // A car on its roof slower than 10 m/s is flipped upright once, 5 s after it was first
    // found so (inside a "Brake" zone, so the stuck-reset stays out of it).
    [Fact]
    public void ACarOnItsRoofIsFlippedUprightFiveSecondsLater()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        AiCourse.Node(host, new Vector3(0f, 0f, 300f), first: true);
        AiCourse.Zone(host, RacingAICar.BrakeTag, new Vector3(0f, 1f, 0f), new Vector3(12f, 6f, 12f));
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host, position: new Vector3(0f, 1.6f, 0f));
        rig.Root.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 180f);
        host.Step();
        Assert.True(ai.flip);
        Assert.True(ai.brake);
        float started = host.Time.TimeSinceStart;
        Assert.True(host.RunUntil(() => !ai.flip, 400));
        Assert.InRange(host.Time.TimeSinceStart - started, 4.95f, 5.05f);
        Assert.True(rig.Root.Transform.Up.Y > 0.95f, $"up {rig.Root.Transform.Up}");
        Assert.Equal(0f, ai.resetTimer);
        // It lands on its wheels and stays so.
        host.RunFrames(150);
        Assert.False(ai.flip);
        Assert.True(rig.Root.Transform.Up.Y > 0.95f);
    }

    // Slower than 2 m/s outside a brake zone for 5 s: back to the last node passed, righted
    // and lifted 3 units. Inside a "Brake" zone the car may stand for ever.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStandingCarIsPutBackAtTheLastNodeUnlessItStandsInABrakeZone(bool inBrakeZone)
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        WaypointNode passed = AiCourse.Node(host, new Vector3(0f, 0f, 15f), first: true, name: "Passed");
        passed.nextPoint = AiCourse.Node(host, new Vector3(0f, 0f, 400f), name: "Next");
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host);
        Assert.True(host.RunUntil(() => ai.lastTarget == passed, 1000));
        // Stop the car dead where it is, with its controls cut (as a crash into a wall would).
        host.RunFrames(25);
        rig.Car.DisableControls = true;
        rig.Body.Velocity = Vector3.Zero;
        Vector3 stoppedAt = rig.Root.Transform.Position;
        if (inBrakeZone)
        {
            AiCourse.Zone(host, RacingAICar.BrakeTag, stoppedAt, new Vector3(12f, 6f, 12f));
        }
        Assert.False(host.RunUntil(() => rig.Root.Transform.Position.Y > 1.5f, 400) && inBrakeZone, "a car in a brake zone was moved");
        if (!inBrakeZone)
        {
            Vector3 p = rig.Root.Transform.Position;
            Assert.Equal(0f, p.X, 1);
            Assert.Equal(15f, p.Z, 1);
        }
        else
        {
            Assert.True(Vector3.Distance(stoppedAt, rig.Root.Transform.Position) < 0.5f);
            Assert.Equal(0f, ai.resetTimer);
        }
    }

    // Columns: rammer has a keyboard driver, drones aggressive, ram speed (m/s), angry.
    [Theory]
    [InlineData(true, true, 12f, true)]
    [InlineData(false, true, 12f, false)]
    [InlineData(true, false, 12f, false)]
    [InlineData(true, true, 8f, false)]
    public void OnlyAHardRamByTheKeyboardDrivenCarMakesAnAggressiveRacerAngry(bool keyboard, bool aggressive, float ramSpeed, bool angry)
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        AiCourse.Node(host, new Vector3(0f, 0f, 5000f), first: true);
        (VehicleRig rig, RacingAICar ai) = AiCourse.Racer(host, configure: a => a.agressiveAI = aggressive);
        rig.Car.DisableControls = true;
        VehicleRig rammer = VehicleRig.Create(withDriver: false, ground: false, host: host, position: new Vector3(12f, 0.02f, 0f));
        rammer.Root.Transform.Rotation = MathUtil.FromEuler(0f, -90f, 0f);
        rammer.Root.Tag = RacingAICar.PlayerTag;
        if (keyboard)
        {
            rammer.Root.AddComponent<VehicleControlInput>();
        }
        else
        {
            rammer.Root.AddComponent<RacingAICar>();
        }
        host.RunFrames(20);
        rammer.Body.Velocity = new Vector3(-ramSpeed, 0f, 0f);
        bool hit = host.RunUntil(() => ai.pissed, 60);
        Assert.Equal(angry, hit);
        if (angry)
        {
            float started = host.Time.TimeSinceStart;
            // While angry it aims at the "Player" car (to its right, +X) instead of the node ahead.
            rig.Car.DisableControls = false;
            host.Step();
            Assert.True(rig.Car.steerInput > 0.5f, $"steer {rig.Car.steerInput}");
            Assert.True(host.RunUntil(() => !ai.pissed, 700));
            Assert.InRange(host.Time.TimeSinceStart - started, 9.9f, 10.05f);
        }
    }
}

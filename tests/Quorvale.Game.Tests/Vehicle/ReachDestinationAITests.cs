using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

public class ReachDestinationAITests
{
    private static (VehicleRig Rig, ReachDestinationAI Ai) Chaser(HeadlessHost host, Vector3 target, Action<ReachDestinationAI>? configure = null, Vector3? position = null)
    {
        SceneObject goal = host.CreateObject("Destination");
        goal.Transform.Position = target;
        VehicleRig rig = VehicleRig.Create(withDriver: false, host: host, position: position);
        ReachDestinationAI ai = rig.Root.AddComponent<ReachDestinationAI>();
        ai.target = goal.Transform;
        configure?.Invoke(ai);
        return (rig, ai);
    }

    // Others may set the manual gearbox; the driver puts the automatic back every step.
    [Fact]
    public void TheDriverForcesTheAutomaticGearboxEveryStep()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        (VehicleRig rig, _) = Chaser(host, new Vector3(0f, 0f, 500f));
        for (int i = 0; i < 5; i++)
        {
            rig.Car.Transmission = GearBox.Manual;
            host.Step();
            Assert.Equal(GearBox.Automatic, rig.Car.Transmission);
        }
        // Flat out it changes up by itself, the shift requests notwithstanding.
        Assert.True(host.RunUntil(() => rig.Car.m_currentGear >= 2, 1500));
    }

    [Fact]
    public void TheDriverSteersForTheTargetAndDrivesFlatOut()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        (VehicleRig rig, _) = Chaser(host, new Vector3(-60f, 0f, 60f));
        host.RunFrames(5);
        Assert.Equal(1f, rig.Car.throttle);
        Assert.True(rig.Car.steerInput < -0.5f, $"steer {rig.Car.steerInput}");
        Assert.True(host.RunUntil(() => Vector3.Distance(rig.Root.Transform.Position, new Vector3(-60f, 0f, 60f)) < 6f, 1500));
    }

    // Inside the stop radius with stayStoppedAtDestination the first command is a coast,
    // but the step still ends with a full-throttle final command.
    [Fact]
    public void WithinTheStopDistanceTheFinalCommandIsStillFullThrottle()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        (VehicleRig rig, _) = Chaser(host, new Vector3(0f, 0f, 6f), a => a.stayStoppedAtDestination = true);
        host.RunFrames(30);
        Assert.True(rig.Speed > 2f);
        host.Step();
        Assert.Equal(1f, rig.Car.throttle);
    }

    // Wedged against a wall: after 3 s it backs up for 2 s, steering with the same sign as
    // when driving forwards, then drives forwards again.
    [Fact]
    public void AWedgedCarBacksUpAfterThreeSecondsForTwoSecondsWithTheSameSteer()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        VehicleWorld.Wall(host, new Vector3(0f, 1f, 3.2f), new Vector3(30f, 2f, 1f));
        (VehicleRig rig, _) = Chaser(host, new Vector3(20f, 0f, 60f));
        var steps = new List<(float Accel, float Steer, float Speed)>();
        for (int i = 0; i < 400; i++)
        {
            float speed = rig.Speed;
            host.Step();
            steps.Add((rig.Car.throttle, rig.Car.steerInput, speed));
        }
        int backFrom = steps.FindIndex(s => s.Accel < 0f);
        int backTo = steps.FindIndex(backFrom, s => s.Accel > 0f);
        int stuckFrom = steps.FindLastIndex(backFrom, s => s.Speed >= 2f) + 1;
        // (a step more when the summed step times fall a hair short of 3)
        Assert.InRange((backFrom - stuckFrom + 1) * VehicleWorld.Step, 2.99f, 3.03f);
        Assert.InRange((backTo - backFrom) * VehicleWorld.Step, 1.98f, 2.03f);
        Assert.True(steps[backFrom - 1].Steer > 0f);
        Assert.True(steps[backFrom + 5].Steer > 0f, "backs up with the same steer sign");
    }

    // On its roof with a spawn point: moved there every step, flipped upright 6 s after it
    // was first found overturned.
    [Fact]
    public void AnOverturnedCarIsHeldAtTheSpawnPointAndFlippedSixSecondsLater()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        var spawn = new Vector3(30f, 1.5f, -20f);
        (VehicleRig rig, ReachDestinationAI ai) = Chaser(host, new Vector3(0f, 0f, 500f), a =>
        {
            a.SetSpawnPoint = true;
            a.spawnPoint = spawn;
        }, position: new Vector3(0f, 1.6f, 0f));
        rig.Root.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 180f);
        host.Step();
        float started = host.Time.TimeSinceStart;
        Assert.True(ai.flipNow);
        host.RunFrames(100);
        Assert.Equal(spawn.X, rig.Root.Transform.Position.X, 3);
        Assert.Equal(spawn.Z, rig.Root.Transform.Position.Z, 3);
        Assert.True(host.RunUntil(() => !ai.flipNow, 400));
        Assert.InRange(host.Time.TimeSinceStart - started, 5.95f, 6.05f);
        Assert.True(rig.Root.Transform.Up.Y > 0.95f);
    }

    // A chaser takes the "Player" car once at start; a replacement is not followed.
    [Fact]
    public void AChaserKeepsTheFirstPlayerCarItFound()
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        SceneObject first = host.CreateObject("First player");
        first.Tag = ReachDestinationAI.PlayerTag;
        first.Transform.Position = new Vector3(80f, 0f, 80f);
        VehicleRig rig = VehicleRig.Create(withDriver: false, host: host);
        ReachDestinationAI ai = rig.Root.AddComponent<ReachDestinationAI>();
        ai.chaseType = ChaseData.ChasePlayer;
        host.Step();
        Assert.Same(first.Transform, ai.target);
        Assert.Same(first.Transform, ai.playerTransform);

        SceneObject.Destroy(first);
        SceneObject second = host.CreateObject("Second player");
        second.Tag = ReachDestinationAI.PlayerTag;
        second.Transform.Position = new Vector3(-80f, 0f, 80f);
        host.RunFrames(20);
        Assert.Same(first.Transform, ai.target);
        Assert.True(rig.Car.steerInput > 0f, "still heading for the first car's last place, to the right");
    }
}

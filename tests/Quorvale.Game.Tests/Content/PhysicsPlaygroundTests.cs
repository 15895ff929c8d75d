/*
 * Drives the physics playground's car with scripted keys in a headless host and checks where it
 * ends up. LoadPlayground registers the scenes, loads the playground and runs two frames; each
 * test then lets the car settle for a second before holding keys, so the drop onto its wheels does
 * not disturb the result. The assertions use ranges, since the car is moved by simulation.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Physics;

namespace Quorvale.Game.Tests.Content;

public class PhysicsPlaygroundTests
{
    private static HeadlessHost LoadPlayground()
    {
        // A fixed frame of 0.02 s makes fifty frames one second of game time, whatever the speed
        // of the machine.
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(PhysicsPlayground.SceneName);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void HoldingUpDrivesTheCarThroughTheGateAndOntoTheTable()
    {
        using HeadlessHost host = LoadPlayground();
        SceneObject car = host.Find("PlaygroundCar")!;
        PlaygroundGate gate = host.FindObjectOfType<PlaygroundGate>()!;
        host.Advance(1f);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);

        host.Script.Hold(Key.Up);
        Assert.True(host.RunUntil(() => car.Transform.Position.Z > 60f, 1500), $"car at {car.Transform.Position}");

        Assert.Equal(1, gate.Passes);
        // Up the ramp and on the 2 m table, still on its wheels.
        Assert.InRange(car.Transform.Position.Y, 1.5f, 3.5f);
        // Up.Y is the cosine of the tilt, so 0.8 allows a lean of about 37 degrees.
        Assert.True(car.Transform.Up.Y > 0.8f);
    }

    [Fact]
    public void SteeringTurnsTheCarAndRPutsAnUpsetCarBackOnItsWheels()
    {
        using HeadlessHost host = LoadPlayground();
        SceneObject car = host.Find("PlaygroundCar")!;
        host.Advance(1f);
        host.Script.Hold(Key.Up);
        host.Script.Hold(Key.Right);
        host.Advance(3f);
        Assert.True(car.Transform.Position.X > 3f, $"car at {car.Transform.Position}");
        host.Script.ReleaseAll();

        // Roll it onto its roof and let it settle there.
        Engine.Physics.RigidBody body = car.GetComponent<Engine.Physics.RigidBody>()!;
        // Both velocities are cleared below, so that motion left from driving does not carry into
        // the roll.
        body.Rotation = MathUtil.FromEuler(0f, 40f, 170f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        host.Advance(2f);
        Assert.True(car.Transform.Up.Y < -0.5f, "on its roof");
        Vector3 nose = car.Transform.Forward;
        // The heading comes from the forward vector, 0 along +Z and 90 along +X, because Euler
        // angles of an upturned body can split the same turn differently.
        float heading = MathF.Atan2(nose.X, nose.Z) * MathUtil.Rad2Deg;

        host.Script.TapKey(Key.R, host.FrameCount + 1);
        host.Advance(3f);
        Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
        // Wrapping keeps headings on either side of north close: 1 against 359 gives -358, which
        // wraps to 2.
        Assert.InRange(MathUtil.Wrap180(car.Transform.EulerAngles.Y - heading), -3f, 3f);
    }
}

using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Physics;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// Holding Up from the start of the playground used to take the rig over the ramp course and
/// on off the far edge of the ground into nothing, where R righted it in mid-air.
/// </summary>
public class PlaygroundFallTests
{
    private const float Edge = PhysicsPlayground.GroundSize / 2f;

    private static (HeadlessHost Host, SceneObject Car) LoadPlayground()
    {
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(PhysicsPlayground.SceneName);
        host.RunFrames(2);
        return (host, host.Find("PlaygroundCar")!);
    }

    [Fact]
    public void HoldingUpForHalfAMinuteNeverLeavesTheGround()
    {
        (HeadlessHost host, SceneObject car) = LoadPlayground();
        using (host)
        {
            host.Script.Hold(Key.Up);
            float lowest = float.MaxValue;
            float farthest = 0f;
            for (int frame = 0; frame < 1500; frame++)
            {
                host.RunFrames(1);
                Vector3 p = car.Transform.Position;
                lowest = MathF.Min(lowest, p.Y);
                farthest = MathF.Max(farthest, p.Z);
                Assert.True(MathF.Abs(p.X) < Edge && MathF.Abs(p.Z) < Edge, $"off the ground at {p} after {frame} frames");
            }

            // Over the course and all the way to the far side, where the barrier stopped it.
            Assert.True(farthest > Edge - 20f, $"got no farther than z = {farthest}");
            // Landings squash the suspension, never the car into the ground.
            Assert.True(lowest > -0.2f, $"sank to {lowest}");
        }
    }

    [Fact]
    public void RRightsACarSunkInTheGroundOnTheSurfaceAndOneOffTheWorldWhereItLastStood()
    {
        (HeadlessHost host, SceneObject car) = LoadPlayground();
        using (host)
        {
            RigidBody body = car.GetComponent<RigidBody>()!;
            host.Advance(1f);

            // Upside down and half a metre into the ground, with nothing holding it up.
            body.Position = new Vector3(-41.3f, -0.8f, -38.1f);
            body.Rotation = MathUtil.FromEuler(0f, 0f, 180f);
            Right(host, car);
            Vector3 stood = car.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(-41.3f, -38.1f), new Vector2(stood.X, stood.Z)) < 1f, $"righted at {stood}");

            // Past the edge and falling: nothing under it, so back where it last stood on its wheels.
            body.Position = new Vector3(0f, -30f, Edge + 60f);
            body.Velocity = new Vector3(0f, -20f, 30f);
            Right(host, car);
            Assert.True(Vector3.Distance(stood, car.Transform.Position) < 1f, $"righted at {car.Transform.Position}, last stood at {stood}");
        }
    }

    private static void Right(HeadlessHost host, SceneObject car)
    {
        host.Script.TapKey(Key.R, host.FrameCount + 1);
        host.Advance(3f);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
        Assert.True(car.Transform.Up.Y > 0.99f, $"up {car.Transform.Up}");
        Assert.All(car.GetComponent<PlaygroundDriver>()!.Wheels, w => Assert.True(w.IsGrounded));
    }
}

using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Physics.Regression;

/// <summary>
/// A hard landing used to drive a car through its suspension: once the struts ran out of
/// travel nothing stopped the body but its own colliders, and once a strut's top was under
/// the one-sided ground its ray missed the ground for good. A car whose hull sits above its
/// struts' tops ended lying in the ground with every wheel in the air.
/// </summary>
public class WheelBottomOutTests
{
    /// <summary>The hull's centre 0.9 m up: its bottom is 0.15 m above the struts' tops, so only the wheels can hold the car up.</summary>
    private const float HighHull = 0.9f;

    /// <summary>Where the rig's root rests on flat ground (struts at their target position).</summary>
    private const float RideHeight = 0.02f;

    /// <summary>The root with every strut fully compressed: ride height less the other half of the 0.25 m travel.</summary>
    private const float FullyCompressed = RideHeight - 0.125f;

    // Columns: height the rig is dropped from, its forward speed (m/s), its pitch (degrees, positive nose down).
    // Nose down at speed is the landing off a ramp: a strut tilted forward and moving level
    // over flat ground must read as neither compressing nor extending, or the stop is fooled.
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(6f, 0f, 0f)]
    [InlineData(12f, 0f, 0f)]
    [InlineData(6f, 30f, 0f)]
    [InlineData(4f, 25f, 12f)]
    public void ALandingStopsAtTheEndOfTheTravelAndTheCarDrivesOnItsWheels(float height, float speed, float pitch)
    {
        using HeadlessHost host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host, size: 600f, cells: 60);
        Rig rig = PhysicsKit.FourWheelRig(host, new Vector3(0f, height, -200f), hullHeight: HighHull);
        rig.Root.Transform.Rotation = MathUtil.FromEuler(pitch, 0f, 0f);
        rig.Body.Velocity = new Vector3(0f, 0f, speed);

        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            host.RunFrames(1);
            lowest = MathF.Min(lowest, rig.Root.Transform.Position.Y);
        }

        // The bump stops caught it: no lower than full compression (give or take a sub-step's travel).
        Assert.True(lowest > FullyCompressed - 0.03f, $"sank to {lowest}");
        AssertOnItsWheels(rig);
    }

    // Columns: where the rig's root is set down (the struts' tops are 0.45 m above it).
    [Theory]
    [InlineData(-0.3f)]
    [InlineData(-0.55f)]
    [InlineData(-0.7f)]
    public void ACarSetDownWithItsStrutsUnderTheGroundClimbsBackOntoItsWheels(float rootHeight)
    {
        using HeadlessHost host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host, size: 200f, cells: 20);
        Rig rig = PhysicsKit.FourWheelRig(host, new Vector3(0f, rootHeight, 0f), hullHeight: HighHull);

        host.Advance(2f);

        AssertOnItsWheels(rig);
        // Pushed out at a walking pace, not launched.
        Assert.InRange(rig.Body.Velocity.Length(), 0f, 0.05f);
    }

    private static void AssertOnItsWheels(Rig rig)
    {
        Assert.All(rig.Wheels, w => Assert.True(w.IsGrounded, $"{w.Object.Name} in the air"));
        Assert.InRange(rig.Root.Transform.Position.Y, RideHeight - 0.03f, RideHeight + 0.03f);
        Assert.True(rig.Root.Transform.Up.Y > 0.99f, $"up {rig.Root.Transform.Up}");
    }
}

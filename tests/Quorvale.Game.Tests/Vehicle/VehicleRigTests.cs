/*
 * Builds finished cars from the demo set-ups and the roster and checks the visual parts that move
 * with them. Build puts ground and one car into a host the test owns; the test then runs frames
 * and compares materials, shock aim and steering roll with the simulated wheels and axis. The
 * hosts advance by VehicleWorld.Step per frame, so frame counts convert to time: 30 frames are 0.6
 * s.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>The visual rigs on the built cars: rim blur, suspension parts that follow the wheels, the steering column and wheel.</summary>
public class VehicleRigTests
{
    /// <summary>
    /// A roster name is looked up in PlayerCars.All, where Single throws unless exactly one
    /// template matches; any other name goes through VehicleSetups.Load. Each call adds its own
    /// ground and runs no frame, so the caller must step the host before reading simulated state.
    /// </summary>
    private static SceneObject Build(HeadlessHost host, string name, bool keyboard = false)
    {
        VehicleWorld.Ground(host);
        Template template = RosterCatalog.Names.Contains(name)
            ? PlayerCars.All.Single(t => t.Name == name)
            : DemoVehicles.CreateTemplate(VehicleSetups.Load(name));
        SceneObject car = host.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        if (keyboard)
        {
            car.AddComponent<VehicleControlInput>();
        }
        return car;
    }

    /// <summary>
    /// A name in both lists would come up twice and be built as the roster car both times, because
    /// Build asks the roster first.
    /// </summary>
    public static IEnumerable<object[]> AllCars => VehicleSetups.Names.Concat(RosterCatalog.Names).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_rim_blurs_once_its_wheel_spins_fast_and_only_then(string name)
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = VehicleWorld.Step, Store = new Engine.Storage.MemoryProfileStore() });
        SceneObject car = Build(host, name);
        host.RunFrames(5);
        VehicleControl model = car.GetComponent<VehicleControl>()!;
        AntiWagonWheelEffect[] blurs = car.GetComponentsInChildren<AntiWagonWheelEffect>();
        Assert.Equal(model.wheels.Count, blurs.Length);
        Assert.Equal(model.wheels.Select(w => w.collider), blurs.Select(b => b.inspectedWheel));
        Assert.All(blurs, b => Assert.Same(b.normalMat, b.GetComponent<MeshRenderer>()!.SharedMaterial));

        // Rolling at 30 m/s: the rims blur.
        for (int i = 0; i < 15; i++)
        {
            // The speed is set again before each frame so that losses cannot bleed it off while
            // the wheels spin up. For scale, a 0.34 m wheel rolling at 30 m/s turns at about 843
            // rpm.
            car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 30f);
            host.RunFrames(1);
        }
        Assert.All(blurs.Where(b => b.inspectedWheel!.Rpm >= b.minRPM), b => Assert.Same(b.fastMat, b.GetComponent<MeshRenderer>()!.SharedMaterial));
        // The check above would pass on an empty selection, so at least one wheel must really have
        // reached its threshold.
        Assert.Contains(blurs, b => b.inspectedWheel!.Rpm >= b.minRPM);
    }

    [Theory]
    [InlineData("Buggy")]
    [InlineData("BigRig")]
    [InlineData("Dune")]
    public void The_shocks_springs_and_arms_stay_on_the_wheels_through_a_drop_and_a_drive(string name)
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = VehicleWorld.Step, Store = new Engine.Storage.MemoryProfileStore() });
        SceneObject car = Build(host, name, keyboard: !RosterCatalog.Names.Contains(name));
        SuspensionMovement[] rigs = car.GetComponentsInChildren<SuspensionMovement>();
        Assert.Equal(car.GetComponent<VehicleControl>()!.wheels.Count, rigs.Length);

        void AssertAimed()
        {
            foreach (SuspensionMovement rig in rigs)
            {
                // The first shock and first linkage stand for the rig. A dot product above 0.999
                // allows about 2.6 degrees of error, and a 0.4 m shock must give a spring scale of
                // 0.36.
                ShocksProperties shock = rig.shocks[0];
                Transform body = shock.shockbody!, shaft = shock.shockShaft!;
                Vector3 along = Vector3.Normalize(shaft.Position - body.Position);
                Assert.True(Vector3.Dot(body.Forward, along) > 0.999f, $"{body.Object.Name} looks off its shaft");
                Assert.True(Vector3.Dot(shaft.Forward, -along) > 0.999f, $"{shaft.Object.Name} looks off its body");
                Assert.Equal(rig.dist * 0.9f, shock.spring!.LocalScale.Z, 3);
                Transform arm = rig.linkages[0].linkage!;
                Assert.True(Vector3.Dot(arm.Forward, Vector3.Normalize(rig.hub!.Position - arm.Position)) > 0.999f);
            }
        }

        host.RunFrames(30);
        AssertAimed();
        float rest = rigs[0].dist;

        // Dropped: the struts work, the shocks shorten and lengthen with them.
        car.Transform.Position += new Vector3(0f, 1f, 0f);
        // Both extremes start at the settled length, so movement either way from rest counts.
        // Sixty frames are 1.2 s, while a free fall of 1 m takes about 0.45 s, which leaves time
        // for the landing.
        float shortest = rest;
        float longest = rest;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            shortest = MathF.Min(shortest, rigs[0].dist);
            longest = MathF.Max(longest, rigs[0].dist);
        }
        Assert.True(longest - shortest > 0.05f, $"the shock only moved {longest - shortest:0.000} m");

        // Driving, wheels spinning: still aimed every frame.
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 15f);
        for (int i = 0; i < 20; i++)
        {
            host.RunFrames(1);
            AssertAimed();
        }
    }

    [Fact]
    public void The_keyboard_drivers_steering_turns_the_column_and_the_wheel_and_no_closed_hull_gets_one()
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = VehicleWorld.Step });
        SceneObject car = Build(host, "Compact", keyboard: true);
        SteeringArmControl steering = car.GetComponent<SteeringArmControl>()!;
        host.RunFrames(2);
        Assert.NotNull(steering.vehicle);
        Assert.Equal(0f, Normalised(steering.steeringWheel!.Transform.LocalEulerAngles.Z), 1);

        host.Script.Hold(Key.Right);
        host.Advance(1.5f);
        Assert.Equal(1f, steering.vehicle!.steeringAngle, 2);
        Assert.Equal(-50f, Normalised(steering.steeringWheel.Transform.LocalEulerAngles.Z), 1);
        Assert.Equal(-30f, Normalised(steering.steerArms!.Transform.LocalEulerAngles.Z), 1);

        using var other = new HeadlessHost(new HostOptions { HeadlessFrameTime = VehicleWorld.Step });
        Assert.Null(Build(other, "APC").GetComponent<SteeringArmControl>());
        Assert.NotNull(Build(other, "Buggy").GetComponent<SteeringArmControl>());
    }

    /// <summary>
    /// Folds degrees into -180 up to but not including 180: 310 gives 850 % 360 - 180 = -50, and
    /// 180 gives -180. The added 540 keeps the remainder from going negative for inputs down to
    /// -540.
    /// </summary>
    private static float Normalised(float degrees) => (degrees + 540f) % 360f - 180f;
}

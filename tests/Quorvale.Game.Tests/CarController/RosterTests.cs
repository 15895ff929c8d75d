/*
 * Checks the player car roster at three levels: the catalogue data, one instantiated car at a
 * time, and the body meshes compared with each other. The first test ties the roster, the resource
 * paths and the garage records to one shared order of names. The second runs once per catalogue
 * name, checks the parts on the car, then drives it under full throttle and full brake. Hosts are
 * created inside the tests and disposed there, so no scene object passes from one car's run to the
 * next.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.EngineSound;
using Quorvale.Game.Profile;
using Quorvale.Game.Stunts;
using Quorvale.Game.Tests.Vehicle;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.CarController;

public class RosterTests
{
    [Fact]
    public void TheRosterHoldsEightCarsWhereverTheGameLoadsThemAndTheGarageFollowsItsOrder()
    {
        using var host = new HeadlessHost();
        // Registration has to come first, because the roster instance and both resource paths
        // below are looked up after it.
        PlayerCars.RegisterResources();
        VehicleRoster roster = VehicleRoster.Instance!;
        string[] names = roster.vehicles.Select(t => t.Name).ToArray();
        // Eight is a minimum, so adding a car does not break this line, but the names must stay
        // distinct and in the catalogue's order.
        Assert.True(names.Length >= 8);
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.Equal(RosterCatalog.Names, names);
        foreach (Template t in roster.vehicles)
        {
            // Both paths must return the very same Template object as the roster, not an equal
            // copy.
            Assert.Same(t, Resources.Load<Template>("Network Vehicles/" + t.Name));
            Assert.Same(t, Resources.Load<Template>("PlayerVehicles/" + t.Name));
        }
        IReadOnlyList<GarageRecord> garage = RosterCatalog.GarageRecords();
        // The comparison is by position: garage record i must belong to roster car i.
        Assert.Equal(names, garage.Select(g => g.CarName));
        Assert.Equal(0, garage[0].CarPrice); // the first car is the one every player owns
        Assert.All(garage, g => Assert.InRange(g.Handling, 0f, 100f));
        Assert.NotNull(ChangableWheels.Instance);
    }

    /// <summary>
    /// One row per name gives each car its own test case, so a failure names the car.
    /// </summary>
    public static IEnumerable<object[]> Cars => RosterCatalog.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCarCarriesThePartsTheGameNeedsAndDrives(string name)
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = VehicleWorld.Step });
        VehicleWorld.Ground(host);
        // Single throws when no template, or more than one, has this name. The car starts 5 cm up
        // and settles onto the ground.
        SceneObject car = host.Instantiate(PlayerCars.All.Single(t => t.Name == name), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Assert.Equal(name, car.Name); // stats are stored by this name, so it must not change when instantiated

        // Corner colliders for the parking bays, and every collider tagged for the triggers.
        foreach (string corner in new[] { "FL", "FR", "BL", "BR" })
        {
            Assert.NotNull(car.Transform.Find(corner)?.Object.GetComponent<BoxCollider>());
        }
        // Inactive children are included, so parts that are switched off need the tag as well;
        // wheel colliders are exempt.
        Collider[] colliders = car.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c is not WheelCollider).ToArray();
        Assert.All(colliders, c => Assert.Equal("Player", c.Object.Tag));
        Assert.Equal("Player", car.Tag);

        foreach (Type needed in new[] { typeof(PlayerCar), typeof(StuntDetector), typeof(CarEngineSound), typeof(CustomizationParts), typeof(CarNetworkSync), typeof(Game.Vehicle.VehicleControl) })
        {
            // A derived class also satisfies the check, since IsInstanceOfType accepts subclasses.
            Assert.True(car.Components.Any(c => needed.IsInstanceOfType(c)), $"{name} has no {needed.Name}");
        }
        CustomizationParts parts = car.GetComponent<CustomizationParts>()!;
        Assert.NotEmpty(parts.BodySlots);
        Assert.NotNull(parts.GlassMaterial);
        Assert.NotNull(parts.RimMaterial);
        Assert.NotNull(parts.CaliperMaterial);
        Assert.NotNull(parts.SmokeMaterial);
        Assert.NotNull(parts.PassengerSeat);
        Assert.NotNull(parts.WheelSmokes);
        Assert.True(parts.Spoilers.Count >= 3);
        // Exactly one spoiler may be active, or two would show at once.
        Assert.Single(parts.Spoilers, s => s.ActiveSelf);
        Assert.Equal(car.GetComponent<Game.Vehicle.VehicleControl>()!.wheels.Count, parts.Wheels.Count);
        foreach (TyreCustomization wheel in parts.Wheels)
        {
            Assert.True(wheel.tyreStats.Count >= 4);
            Assert.Single(wheel.tyreStats, s => s.TyreObj!.ActiveSelf);
            // Together with the line above, this means the default size is the one active tyre.
            Assert.True(wheel.tyreStats[RosterCars.DefaultWheelSize].TyreObj!.ActiveSelf);
            Assert.NotNull(wheel.Cliper!.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>());
            Assert.Equal(1, wheel.Rim!.ChildCount);
        }

        // It drives and stops like a car.
        PlayerCar controller = car.GetComponent<PlayerCar>()!;
        // The test feeds Inputs itself from here on, and the short start delay lets the engine
        // start within the 20 idle frames.
        controller.ExternalInput = true;
        controller.EngineStartDelay = 0.1f;
        host.RunFrames(20);
        controller.Inputs = new CarControllerInputs { Throttle = 1f };
        host.RunFrames(300);
        // The 6 s in the message are the 300 frames at a step of 0.02 s; change them together.
        Assert.True(controller.ForwardSpeed > 12f, $"{name} reached {controller.ForwardSpeed:0.0} m/s in 6 s");
        // A dot product of 0.95 allows a tilt of about 18 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, $"{name} is not upright");
        // The new inputs replace the old ones whole, so the full throttle does not carry over into
        // the braking.
        controller.Inputs = new CarControllerInputs { Brake = 1f };
        host.RunFrames(250);
        Assert.True(controller.ForwardSpeed < 0.5f);
    }

    [Fact]
    public void EachCarIsItsOwnModel()
    {
        var bodies = PlayerCars.All.Select(t =>
        {
            using var host = new HeadlessHost();
            SceneObject car = host.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            // Vertex count and bounds are read before the host is disposed at the end of the
            // lambda. Two cars clash only when both values match.
            Mesh body = car.Transform.Find("Body")!.Object.GetComponent<MeshFilter>()!.SharedMesh!;
            return (body.VertexCount, body.Bounds.Size);
        }).ToArray();
        Assert.Equal(bodies.Length, bodies.Distinct().Count());
    }
}

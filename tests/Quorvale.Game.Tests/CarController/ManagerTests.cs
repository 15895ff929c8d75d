/*
 * Checks which car is the player's, how stored settings reach a new car, when its engine starts
 * and how a reset rights it. A car registers itself with the manager as it starts; the newest
 * registration takes control from the car before it. Most tests use the rig, whose before callback
 * fills the store ahead of the car. The engine-start test builds its own host, because the rig
 * shortens the start delay and steps past it.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Tests.Support;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.CarController;

public class ManagerTests
{
    [Fact]
    public void EachRosterCarMakesItselfThePlayersCarAndTheNewestOneWins()
    {
        using PlayerCarRig rig = PlayerCarRig.Create("Hatchback", scriptedInput: false);
        CarControllerManager manager = CarControllerManager.Find(rig.Host)!;
        Assert.Same(rig.Car, manager.ActivePlayerVehicle);
        Assert.True(rig.Car.CanControl);
        // The settings panel finds the manager through its interface and switches an assist.
        ICarControllerSceneManager? seen = rig.Host.FindObjectOfType<ICarControllerSceneManager>();
        Assert.Same(manager, seen);
        // Written through the interface and read back on the car, which shows that both reach the
        // same setting.
        seen!.ActivePlayerVehicle!.ABS = true;
        Assert.True(rig.Car.ABS);

        // Placed 10 m to the side so that the two cars do not touch.
        SceneObject second = rig.Host.Instantiate(PlayerCars.All[4], new Vector3(10f, 0.05f, 0f), Quaternion.Identity);
        // The new car takes over only once it has had steps to start in.
        rig.Steps(2);
        PlayerCar newer = second.GetComponent<PlayerCar>()!;
        Assert.Same(newer, manager.ActivePlayerVehicle);
        Assert.False(rig.Car.CanControl);

        // Only the player's car takes the keyboard.
        rig.Host.Script.Hold(Engine.Input.Key.W);
        rig.Seconds(1.5f);
        Assert.True(newer.ForwardSpeed > 1f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.1f, 0.1f);

        SceneObject.Destroy(second);
        rig.Steps(1);
        // Control does not fall back to the first car, although it is still in the scene.
        Assert.Null(manager.ActivePlayerVehicle);
    }

    [Fact]
    public void TheCarStartsWithThePlayersStoredAssistsAndSettings()
    {
        using PlayerCarRig rig = PlayerCarRig.Create(before: s =>
        {
            // These have to be in the store before the car is instantiated, because the car picks
            // them up as it starts.
            s.SetInt("abs", 1);
            s.SetInt("tcp", 1);
            s.SetInt("steeringHelper", 0);
            s.SetInt("SettingGear", 1);
            s.SetInt("SpeedUnit", 1);
            s.SetInt("SettingCarControll", (int)MobileControllerType.Joystick);
        });
        // In order: ABS from "abs", ESP, which has no stored value here and so shows its default,
        // TCS from "tcp", and the steering helper.
        Assert.Equal((true, false, true, false), (rig.Car.ABS, rig.Car.ESP, rig.Car.TCS, rig.Car.SteeringHelper));
        Assert.False(rig.Settings.UseAutomaticGear);
        Assert.True(rig.Settings.UseMph);
        Assert.Equal(MobileControllerType.Joystick, rig.Settings.MobileController);
        Assert.Same(rig.Settings, rig.Host.GetSystem<ICarControllerSettings>());

        rig.AccelerateTo(20f);
        // The factor turns m/s into mph, so 20 m/s reads about 44.7; after the switch below the
        // same speed reads 72 km/h.
        Assert.Equal(rig.Body.Velocity.Length() * 2.2369363f, rig.Car.SpeedInUnits, 3);
        rig.Settings.UseMph = false;
        // No step lies between the switch and this read, so the unit takes effect at once.
        Assert.Equal(rig.Body.Velocity.Length() * 3.6f, rig.Car.SpeedInUnits, 3);
    }

    [Fact]
    public void TheEngineCatchesAfterItsDelayWithAMediumHapticAndOnlyThenDrives()
    {
        var game = new GameHost(options: new Engine.Hosting.HostOptions { HeadlessFrameTime = 0.02f });
        using (game)
        {
            Tests.Vehicle.VehicleWorld.Ground(game.Host);
            // The haptics objects are in the scene before the car, so they are there when the
            // engine catches.
            Build.Object(game.Host, "Haptics", o =>
            {
                o.AddComponent<HapticFeedback>();
                o.AddComponent<HapticsHub>();
            });
            SceneObject root = game.Host.Instantiate(PlayerCars.All[0], new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            PlayerCar car = root.GetComponent<PlayerCar>()!;
            car.ExternalInput = true;
            // Full throttle from the start, so a car that stands still shows that the engine is
            // not yet driving it.
            car.Inputs = new CarControllerInputs { Throttle = 1f };
            // At 0.02 s a frame this is 0.2 s. The later runs end at 1 s, when the engine must be
            // running, and at 2 s, when the car must be moving.
            game.Host.RunFrames(10);
            Assert.False(car.EngineRunning);
            Assert.InRange(car.ForwardSpeed, -0.1f, 0.1f);
            Assert.DoesNotContain(HapticsDevice.For(game.Host).Record, e => e.Kind == HapticKind.MediumImpact);
            game.Host.RunFrames(40);
            Assert.True(car.EngineRunning);
            // Exactly one impact: a start that fired its haptic on more than one frame would fail
            // here.
            Assert.Single(HapticsDevice.For(game.Host).Record, e => e.Kind == HapticKind.MediumImpact);
            game.Host.RunFrames(50);
            Assert.True(car.ForwardSpeed > 1f);
        }
    }

    [Fact]
    public void ResetPutsACarOnItsRoofBackOnItsWheels()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        // Half a turn about the forward axis puts the roof down; the 1.5 m lift below keeps the
        // turned car out of the ground, and it falls onto its roof.
        rig.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        rig.Body.Position += new Vector3(0f, 1.5f, 0f);
        rig.Seconds(2f);
        Assert.True(Vector3.Dot(rig.Root.Transform.Up, Vector3.UnitY) < 0f);
        rig.Car.ResetCar();
        rig.Seconds(2f);
        // The dot product is the cosine of the tilt, so 0.95 allows about 18 degrees from upright.
        Assert.True(Vector3.Dot(rig.Root.Transform.Up, Vector3.UnitY) > 0.95f);
        Assert.True(rig.Model.wheels.All(w => w.collider!.IsGrounded));
    }
}
